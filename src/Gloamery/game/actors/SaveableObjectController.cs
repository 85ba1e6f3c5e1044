using Gloamery.Engine;

/// <summary>An object whose pose is saved at every stage start and restored on resume.</summary>
public class SaveableObjectController : Component
{
    public virtual void Save()
    {
    }

    public virtual void Load()
    {
    }
}

using Gloamery.Engine;

/// <summary>Marks a body part with the older skin enumeration; no behaviour.</summary>
public class Skin3D : Component
{
    public SkinType SkinType;
}

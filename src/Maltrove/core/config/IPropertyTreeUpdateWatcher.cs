namespace Maltrove.Config;

/// <summary>Told when the tree it was made from merged a patch.</summary>
public interface IPropertyTreeUpdateWatcher
{
    void OwnerPropertyTreeUpdated();
}

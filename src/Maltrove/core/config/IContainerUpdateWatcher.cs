namespace Maltrove.Config;

/// <summary>Told when the configuration it was made from merged a patch.</summary>
public interface IContainerUpdateWatcher
{
    void OwnerContainerUpdated();
}

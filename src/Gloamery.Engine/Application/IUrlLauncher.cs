namespace Gloamery.Engine;

/// <summary>Hands an already checked web address to the system (a browser). Tests replace it.</summary>
public interface IUrlLauncher
{
    /// <summary>Opens the address; answers whether the system took it.</summary>
    bool Launch(Uri address);
}

using Gloamery.Engine;

namespace Maltrove.CrossPromo.Tests.Support;

/// <summary>Takes the addresses the program opens in the system, without opening anything.</summary>
public sealed class RecordingLauncher : IUrlLauncher
{
    public List<Uri> Launched { get; } = [];

    public bool Launch(Uri address)
    {
        Launched.Add(address);
        return true;
    }
}

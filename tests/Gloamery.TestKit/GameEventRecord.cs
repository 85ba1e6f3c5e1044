namespace Gloamery.TestKit;

/// <summary>
/// One game event as the game sent it: its name, parameters, and whether a started analytics service
/// took it (in a world without services nothing is taken, and no once-only flag is written).
/// </summary>
public sealed record GameEventRecord(string Name, IReadOnlyDictionary<string, string> Parameters, bool HandedOver = true)
{
    /// <summary>"name", or "name:full_details" when the event carries its full details.</summary>
    public string Line => Parameters.TryGetValue("full_details", out var details) ? Name + ":" + details : Name;
}

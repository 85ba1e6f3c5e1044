namespace Gloamery.TestKit;

/// <summary>One game event as the game sent it: its name and parameters.</summary>
public sealed record GameEventRecord(string Name, IReadOnlyDictionary<string, string> Parameters)
{
    /// <summary>"name", or "name:full_details" when the event carries its full details.</summary>
    public string Line => Parameters.TryGetValue("full_details", out var details) ? Name + ":" + details : Name;
}

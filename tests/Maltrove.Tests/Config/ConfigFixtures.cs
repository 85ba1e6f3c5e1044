/*
 * Gives the configuration tests nodes to deserialize and patch. AudioNode has a field for each
 * shape a patch can meet, from single values to sequences, maps and nested objects, and counts its
 * updates; FrozenNode refuses them.
 */
using Maltrove.Config;

namespace Maltrove.Tests.Config;

public class AudioNode : ConfigNode
{
    public const string ConfigKey = "audio";

    public float volume = 1f;
    public string? title = "default";
    public List<int> levels = [1];
    public int[] slots = new int[2];
    public Dictionary<string, int> limits = new() { ["a"] = 1 };
    public Inner inner = new();
    public List<Inner> inners = [];
    public object? attachment;
#pragma warning disable CS0649 // Set only by a live configuration update.
    /// <summary>
    /// Private and unmarked, so a patch must leave it at 0, while the marked storedCount below can
    /// be set.
    /// </summary>
    private int hiddenCount;
    [Maltrove.Serialization.Json.SerializeToJson]
    private int storedCount;
#pragma warning restore CS0649

    public int UpdatedCount { get; private set; }

    public int HiddenCount => hiddenCount;

    public int StoredCount => storedCount;

    public override string Key => ConfigKey;

    public override void OnContentExternallyUpdated() => UpdatedCount++;
}

public class Inner
{
    public int depth;
    public string? label;
}

public class OtherNode : ConfigNode
{
    public override string Key => "other";
}

public class FrozenNode : ConfigNode
{
    public int value;

    public override string Key => "frozen";

    public override bool WantsExternalUpdates => false;
}

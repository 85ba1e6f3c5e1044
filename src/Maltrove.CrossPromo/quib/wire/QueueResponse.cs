using Maltrove.Serialization.Json;

namespace Maltrove.CrossPromo.Quib;

/// <summary>The answer of "api/queue".</summary>
public sealed class QueueResponse
{
    /// <summary>The app id the server answered for.</summary>
    [SerializeToJsonAs("app")]
    public string? appId;

    [SerializeToJsonAs("ad_units")]
    public QueueAdUnits? queueAdUnits;
}

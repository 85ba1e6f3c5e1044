using Gloamery.Engine;

namespace Maltrove.CrossPromo.Quib;

/// <summary>
/// Holds a runtime's <see cref="QuibExchangeSettings"/>. Only the settings are handed out, never the
/// module, so nothing that outlives its world (a download still queued) keeps the world through them.
/// </summary>
public sealed class QuibExchangeModule : EngineModule
{
    /// <summary>This runtime's waits and limits: the shipped ones until a tool or a test changes them.</summary>
    public QuibExchangeSettings Settings { get; } = new();
}

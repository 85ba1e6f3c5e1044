using Gloamery.Engine;

namespace Gloamery.Platform.Links;

/// <summary>Per-runtime state behind <see cref="ExternalLinks"/>: the store's web host and the links opened so far.</summary>
public sealed class ExternalLinksModule : EngineModule
{
    public string StoreWebHost { get; set; } = string.Empty;

    /// <summary>Every link handed to the system in this run, as the caller gave it (newest last).</summary>
    public List<string> Opened { get; } = [];
}

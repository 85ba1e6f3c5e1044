namespace Gloamery.Engine.Documents;

/// <summary>
/// Base of the game's content records (episodes, levels, skins, choices, sounds, lights): plain
/// objects read from documents of the form {"type": "EpisodeData", "fields": {...}} and loaded with
/// <c>Resources.Load&lt;T&gt;(path)</c>. One instance per document and runtime.
/// </summary>
public abstract class ContentRecord
{
    /// <summary>
    /// The document's file name without extension ("Episode1" for content/Episodes/Episode1.json).
    /// Saved keys that belong to a record embed it, so renaming the file moves the player's progress.
    /// </summary>
    public string AssetName { get; internal set; } = "";

    /// <summary>The resource path the record was loaded from ("Episodes/Episode1").</summary>
    public string ResourcePath { get; internal set; } = "";

    public override string ToString() => $"{GetType().Name} '{AssetName}'";
}

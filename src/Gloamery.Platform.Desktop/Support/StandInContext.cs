using Gloamery.Engine;

namespace Gloamery.Platform.Desktop;

/// <summary>What every desktop stand-in shares: the runtime, the answer queue, settings and directories.</summary>
/// <param name="Runtime">The running engine.</param>
/// <param name="Answers">Delivers answers on later frames.</param>
/// <param name="Settings">Latency, failures and scenarios.</param>
/// <param name="DataDirectory">Where journals and the installation's files go.</param>
/// <param name="ConfigDirectory">User configuration that wins over shipped defaults.</param>
/// <param name="ContentRoot">The read-only content folder.</param>
public sealed record StandInContext(
    EngineRuntime Runtime,
    DeferredAnswers Answers,
    StandInSettings Settings,
    string DataDirectory,
    string ConfigDirectory,
    string ContentRoot)
{
    /// <summary>The journal file of that name in the data directory's "journals" folder.</summary>
    public JsonLinesJournal Journal(string fileName) => new(Path.Combine(DataDirectory, "journals", fileName), Runtime.TimeProvider);

    /// <summary>
    /// An installation id kept in <paramref name="path"/> (see <see cref="StableIdFile"/>); on a stepped
    /// host a new one comes from the stand-ins' seed, so the same run writes the same ids.
    /// </summary>
    public string ReadOrCreateId(string path, string what) =>
        StableIdFile.ReadOrCreate(path, what, Runtime.IsClockStepped ? Settings.Seed : null);

    /// <summary>
    /// A stand-in's own piece on screen: <paramref name="current"/> while it and its node live, else a
    /// new <typeparamref name="T"/> on a new node named <paramref name="nodeName"/> in the persistent
    /// scene, prepared by <paramref name="setUp"/> with <paramref name="owner"/> (made on first use, and
    /// again once something has destroyed it).
    /// </summary>
    public T OnScreen<T, TOwner>(ref T? current, string nodeName, TOwner owner, Action<T, TOwner> setUp)
        where T : Component, new()
    {
        if (current is null || current.IsDestroyed || current.Node.IsDestroyed)
        {
            current = Runtime.CreateNode(nodeName, Runtime.PersistentScene).AddComponent<T>();
            setUp(current, owner);
        }

        return current;
    }
}

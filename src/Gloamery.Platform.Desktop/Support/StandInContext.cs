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
    public JsonLinesJournal Journal(string fileName) => new(Path.Combine(DataDirectory, "journals", fileName));
}

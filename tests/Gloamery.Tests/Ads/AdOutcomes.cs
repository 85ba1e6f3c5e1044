namespace Gloamery.Tests.Ads;

/// <summary>Continuations that write down which of them ran.</summary>
internal sealed class AdOutcomes
{
    public List<string> Ran { get; } = [];

    public Action Finished => () => Ran.Add("finished");

    public Action Skipped => () => Ran.Add("skipped");

    public Action Failed => () => Ran.Add("failed");

    public Action Closed => () => Ran.Add("closed");
}

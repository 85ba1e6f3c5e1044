namespace Maltrove.CrossPromo;

/// <summary>
/// Runs a chain of targets one after another until one answers true. A target that fails is logged
/// and the next one runs; nothing is raised to the caller.
/// </summary>
internal sealed record TargetChain(string TargetError, string NoTarget, string Unexpected)
{
    public static readonly TargetChain Impression = new(
        "[cp] Error when processing impression.\n{0}",
        "[cp] Could not find suitable target for impression!",
        "[cp] Unexpected error while processing impression.\n {0}.");

    public static readonly TargetChain Click = new(
        "[cp] Error when processing click.\n{0}",
        "[cp] Could not find suitable target for invoking click!",
        "[cp] Unexpected error while processing click.\n {0}.");

    /// <param name="first">Runs before any target (the impression's rotation step); its failure ends the run.</param>
    public async Task RunAsync<T>(IReadOnlyList<T> targets, Func<T, Task<bool>> execute, Action? first = null)
    {
        try
        {
            first?.Invoke();
            foreach (var target in targets.ToArray())
            {
                try
                {
                    if (await execute(target))
                    {
                        return;
                    }
                }
                catch (Exception e)
                {
                    Log.WarningFormat(TargetError, e);
                }
            }

            Log.Warning(NoTarget);
        }
        catch (Exception e)
        {
            Log.ErrorFormat(Unexpected, e.Message);
        }
    }
}

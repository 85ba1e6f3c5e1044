namespace Tarnwey;

/// <summary>Typed tuning values from remote configuration, each with its built-in default.</summary>
public static class RemoteData
{
    /// <summary>Offer skip only after a declined failure, in play-again runs and in completed episodes.</summary>
    public static bool IS_SKIP_ACTIVATE_ON_FAIL => false;
}

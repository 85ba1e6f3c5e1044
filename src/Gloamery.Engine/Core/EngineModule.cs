namespace Gloamery.Engine;

/// <summary>
/// A per-runtime subsystem (tweens, physics, saved settings, UI...). Created once by
/// <see cref="EngineRuntime.GetModule{T}"/>, which calls <see cref="Attach"/> so the module can
/// hook itself into the frame phases it needs.
/// </summary>
public abstract class EngineModule
{
    /// <summary>The runtime this module belongs to; set before <see cref="Attach"/> runs.</summary>
    public EngineRuntime Runtime { get; internal set; } = null!;

    /// <summary>Called once, on the main thread, when the module is first asked for.</summary>
    protected internal virtual void Attach(EngineRuntime runtime)
    {
    }

    /// <summary>Called when the runtime is disposed, in reverse creation order.</summary>
    protected internal virtual void Detach()
    {
    }
}

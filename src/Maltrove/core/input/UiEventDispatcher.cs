using Gloamery.Engine;
using Gloamery.Engine.Ui;

namespace Maltrove.Input;

/// <summary>
/// The persistent user-interface event dispatcher: while this component lives, the engine delivers the
/// finger to UI elements and scene objects (its pointer-event module is attached and switched on).
/// </summary>
public sealed class UiEventDispatcher : Component
{
    /// <summary>The engine's pointer-event module this dispatcher drives.</summary>
    public UiEvents? Events { get; private set; }

    /// <summary>Runs when the "Event System" object is created: attaches and enables pointer events.</summary>
    protected override void OnWake()
    {
        Events = Node.Runtime.GetModule<UiEvents>();
        Events.Enabled = true;
    }
}

/*
 * Creates one node in the engine's persistent scene at start-up, adds the dispatcher component to
 * it, and destroys the node at shutdown. Initialize leaves both fields null when the configuration
 * turns this off; a missing configuration means the defaults, which turn it on.
 */
using Gloamery.Engine;
using Maltrove.Logging;

namespace Maltrove.Input;

/// <summary>
/// Gives the application one persistent user-interface event dispatcher: the object "Event System"
/// with the <see cref="UiEventDispatcher"/>, which drives the engine's pointer events.
/// </summary>
[RequiredServices]
[InitializeAfterServices(typeof(ILoggerConfiguratorService))]
public class InputService : CoreService, IInputService
{
    public const string EventSystemObjectName = "Event System";

    private Component? eventSystem;
    private SceneNode? eventSystemNode;

    /// <summary>
    /// The component can be destroyed while the field still refers to it, so a destroyed one is
    /// reported as null.
    /// </summary>
    public virtual Component? EventSystem => eventSystem is { IsDestroyed: false } ? eventSystem : null;

    protected override void Initialize()
    {
        var config = Core.Config?.GetDeserializedPropertyTree<InputConfig>(InputConfig.ConfigKey) ?? new InputConfig();
        if (!config.createEventSystem)
        {
            return;
        }

        var runtime = EngineRuntime.Current;
        var node = eventSystemNode = runtime.CreateNode(EventSystemObjectName, runtime.PersistentScene);
        eventSystem = node.AddComponent<UiEventDispatcher>();
    }

    protected override void Deinitialize()
    {
        // Skips a node that was never created or is already destroyed.
        if (eventSystemNode is { IsDestroyed: false } node)
        {
            SceneNode.Destroy(node);
        }

        eventSystem = null;
        eventSystemNode = null;
    }
}

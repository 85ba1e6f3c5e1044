using Gloamery.Engine;
using Maltrove.Logging;

namespace Maltrove.Input;

/// <summary>
/// Gives the application one persistent user-interface event dispatcher: the object "Event System"
/// with the engine's dispatcher component and then its pointer input module.
/// </summary>
[RequiredServices]
[InitializeAfterServices(typeof(ILoggerConfiguratorService))]
public class InputService : CoreService, IInputService
{
    public const string EventSystemObjectName = "Event System";

    /// <summary>
    /// The component types put on "Event System", in order: the engine's event dispatcher first, then
    /// its standard pointer input module. The UI toolkit registers them.
    /// </summary>
    public static List<Type> DispatcherComponentTypes { get; } = [];

    private Component? eventSystem;
    private SceneNode? eventSystemNode;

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
        foreach (var type in DispatcherComponentTypes)
        {
            var added = node.AddComponent(type);
            eventSystem ??= added;
        }
    }

    protected override void Deinitialize()
    {
        if (eventSystemNode is { IsDestroyed: false } node)
        {
            SceneNode.Destroy(node);
        }

        eventSystem = null;
        eventSystemNode = null;
    }
}

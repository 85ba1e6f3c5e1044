using Gloamery.Engine;

namespace Gloamery.Platform.Java;

/// <summary>
/// The engine's door to the device's Java side: which classes exist (registered per runtime by the
/// composition root, or by a test), and messages from the device side to named scene objects.
/// </summary>
public static class JavaBridge
{
    private static JavaBridgeModule Module => EngineRuntime.Current.GetModule<JavaBridgeModule>();

    /// <summary>Provides a Java class on this platform (replaces an earlier one of the same name).</summary>
    public static void Register(JavaClassImplementation implementation) => Module.Register(implementation);

    public static bool Unregister(string className) => Module.Unregister(className);

    /// <summary>Whether a Java class of that name exists on this platform.</summary>
    public static bool IsAvailable(string className) => Module.Find(className) is not null;

    /// <summary>
    /// Sends a message from the device side: at the next main-thread drain, every active scene object
    /// named <paramref name="objectName"/> gets <paramref name="methodName"/>(<paramref name="message"/>)
    /// on each of its components that has that public method. Safe from any thread.
    /// </summary>
    public static void SendMessage(string objectName, string methodName, string message)
    {
        ArgumentException.ThrowIfNullOrEmpty(objectName);
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        var runtime = EngineRuntime.Current;
        runtime.MainThread.Post(() => runtime.SendMessageToNamed(objectName, methodName, message ?? string.Empty));
    }

    internal static JavaClassImplementation Resolve(string className)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        return Module.Find(className)
            ?? throw new JavaException($"Java class '{className}' is not available on this platform. Register an implementation with JavaBridge.Register (the desktop build registers its stand-ins at start-up).");
    }
}

/*
 * Holds the table of Java classes by exact name that JavaBridge changes and searches. The lock on
 * gate covers each access, so registration and lookup may come from different threads. The bundle
 * class is registered at construction, before outside code can add to the table.
 */
using Gloamery.Engine;

namespace Gloamery.Platform.Java;

/// <summary>The Java classes this runtime provides (see <see cref="JavaBridge"/>).</summary>
public sealed class JavaBridgeModule : EngineModule
{
    private readonly Dictionary<string, JavaClassImplementation> classes = new(StringComparer.Ordinal);
    private readonly object gate = new();

    public JavaBridgeModule()
    {
        Register(new BundleClass());
    }

    public void Register(JavaClassImplementation implementation)
    {
        ArgumentNullException.ThrowIfNull(implementation);
        lock (gate)
        {
            classes[implementation.ClassName] = implementation;
        }
    }

    public bool Unregister(string className)
    {
        lock (gate)
        {
            return classes.Remove(className);
        }
    }

    public JavaClassImplementation? Find(string className)
    {
        lock (gate)
        {
            // An unknown name gives null, which JavaBridge.Resolve turns into a JavaException.
            return classes.GetValueOrDefault(className);
        }
    }

    private sealed class BundleClass : JavaClassImplementation
    {
        public BundleClass()
            : base(JavaBundle.JavaClassName)
        {
        }

        /// <summary>
        /// The arguments are ignored, so a new bundle starts empty.
        /// </summary>
        public override JavaInstance Construct(object?[] args) => new JavaBundle();
    }
}

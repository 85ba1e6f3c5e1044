using System.Numerics;
using Gloamery.Engine;

namespace Maltrove.Native;

/// <summary>
/// Named receiver objects under the persistent parent "NativeProxyParent". The device side sends
/// messages to scene objects by name; these are the targets. Main thread.
/// </summary>
public static class NativeProxyUtility
{
    public const string NativeProxyParentName = "NativeProxyParent";

    private static readonly Dictionary<Type, Dictionary<string, Component>> proxies = new();
    private static SceneNode? nativeProxyParent;

    /// <summary>The persistent parent of every receiver, made again when it is gone.</summary>
    public static SceneNode NativeProxyParent
    {
        get
        {
            if (!IsAlive(nativeProxyParent))
            {
                var runtime = EngineRuntime.Current;
                nativeProxyParent = runtime.CreateNode(NativeProxyParentName, runtime.PersistentScene);
                nativeProxyParent.Transform.LocalPosition = Vector3.Zero;
                nativeProxyParent.Transform.LocalRotation = Quaternion.Identity;
            }

            return nativeProxyParent!;
        }
    }

    public static T GetOrAddNativeProxy<T>(string name)
        where T : Component, new() => GetOrAddNativeProxy<T>(name, null, []);

    public static T GetOrAddNativeProxy<T>(string name, params Type[] additionalComponents)
        where T : Component, new() => GetOrAddNativeProxy<T>(name, null, additionalComponents);

    /// <summary>
    /// The live receiver of type <typeparamref name="T"/> named <paramref name="name"/>, or a new one:
    /// an object of that name under <see cref="NativeProxyParent"/> with a <typeparamref name="T"/> and
    /// the additional components; <paramref name="initializer"/> sees them all before the object activates.
    /// </summary>
    public static T GetOrAddNativeProxy<T>(string name, Action<T, Component[]>? initializer, params Type[] additionalComponents)
        where T : Component, new()
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!proxies.TryGetValue(typeof(T), out var byName))
        {
            byName = new Dictionary<string, Component>(StringComparer.Ordinal);
            proxies[typeof(T)] = byName;
        }

        if (byName.TryGetValue(name, out var existing) && IsAlive(existing))
        {
            return (T)existing;
        }

        var parent = NativeProxyParent;
        var node = parent.Runtime.CreateNode(name, parent.Runtime.PersistentScene);
        node.SetActive(false);
        var main = node.AddComponent<T>();
        foreach (var type in additionalComponents ?? [])
        {
            node.AddComponent(type);
        }

        node.Transform.SetParent(parent.Transform, keepWorldPose: false);
        node.Transform.LocalPosition = Vector3.Zero;
        byName[name] = main;
        initializer?.Invoke(main, node.Components.ToArray());
        node.SetActive(true);
        return main;
    }

    /// <summary>The stored receiver, or nothing.</summary>
    public static T? GetNativeProxy<T>(string name)
        where T : Component =>
        proxies.TryGetValue(typeof(T), out var byName) && byName.TryGetValue(name, out var c) && IsAlive(c) ? (T)c : null;

    /// <summary>Forgets the receiver; true when it was still alive and its object is now destroyed.</summary>
    public static bool RemoveNativeProxy<T>(string name)
        where T : Component
    {
        if (!proxies.TryGetValue(typeof(T), out var byName) || !byName.Remove(name, out var c))
        {
            return false;
        }

        if (!IsAlive(c))
        {
            return false;
        }

        SceneNode.Destroy(c.Node);
        return true;
    }

    /// <summary>Forgets every receiver and the parent (tests start a new runtime each time).</summary>
    internal static void ResetForTests()
    {
        proxies.Clear();
        nativeProxyParent = null;
    }

    private static bool IsAlive(Component? c) => c is not null && !c.IsDestroyed && IsAlive(c.Node);

    private static bool IsAlive(SceneNode? n) =>
        n is not null && !n.IsDestroyed && !n.IsPendingDestroy && EngineRuntime.HasCurrent && ReferenceEquals(n.Runtime, EngineRuntime.Current);
}

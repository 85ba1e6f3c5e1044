using Gloamery.Engine;

namespace BraskTools;

/// <summary>
/// A scene component kept once per program and across scene loads: the first instance registers
/// and initialises, a later one logs and removes itself. <see cref="Instance"/> also finds an
/// instance already in the loaded scenes. <typeparamref name="T"/> is the subclass itself.
/// The registration belongs to one world: an instance of an earlier runtime counts as absent and a
/// new world initialises its own.
/// </summary>
public abstract class EngineSingleton<T> : Component
    where T : EngineSingleton<T>
{
    protected static T? m_Instance;
    protected static bool isInitialized;

    // The runtime in which isInitialized was set; a flag of another runtime is stale.
    private static EngineRuntime? s_initializedIn;

    /// <summary>Not read by the kit; kept for subclasses that mark a short-lived instance.</summary>
    public static bool isTemporaryInstance { get; protected set; }

    /// <summary>The registered instance, found in the loaded scenes (and initialised) when none is registered yet.</summary>
    public static T? Instance
    {
        get
        {
            if (!EngineRuntime.HasCurrent)
            {
                return null;
            }

            var runtime = EngineRuntime.Current;
            ForgetOtherWorlds(runtime);
            if (m_Instance is null || m_Instance.IsDestroyed)
            {
                m_Instance = SceneNode.FindFirst<T>();
                if (m_Instance is not null && !isInitialized)
                {
                    MarkInitialized(runtime);
                    m_Instance.Init();
                }
            }

            return m_Instance;
        }
    }

    /// <summary>Runs once, when the instance is registered.</summary>
    protected virtual void Init()
    {
    }

    protected override void OnWake()
    {
        ForgetOtherWorlds(Node.Runtime);
        if (SceneSingleton.Holds(m_Instance, this))
        {
            EngineLog.Error("Another instance of " + GetType().Name + " is already exist! Destroying self...");
            SceneNode.Destroy(this);
            return;
        }

        m_Instance = (T)this;
        Node.Runtime.Quitting += ClearRegistration;
        if (!isInitialized)
        {
            Node.MarkPersistent();
            MarkInitialized(Node.Runtime);
            Init();
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(m_Instance, this))
        {
            isInitialized = false;
            Node.Runtime.Quitting -= ClearRegistration;
        }
    }

    private static void MarkInitialized(EngineRuntime runtime)
    {
        isInitialized = true;
        s_initializedIn = runtime;
    }

    private static void ForgetOtherWorlds(EngineRuntime runtime)
    {
        if (m_Instance is not null && !ReferenceEquals(m_Instance.Node.Runtime, runtime))
        {
            m_Instance = null;
        }

        if (isInitialized && !ReferenceEquals(s_initializedIn, runtime))
        {
            isInitialized = false;
        }
    }

    private static void ClearRegistration()
    {
        m_Instance = null;
        isInitialized = false;
        s_initializedIn = null;
    }
}

using Gloamery.Engine;

namespace BraskTools;

/// <summary>
/// A scene component kept once per program and across scene loads: the first instance registers
/// and initialises, a later one logs and removes itself. <see cref="Instance"/> also finds an
/// instance already in the loaded scenes. <typeparamref name="T"/> is the subclass itself.
/// </summary>
public abstract class EngineSingleton<T> : Component
    where T : EngineSingleton<T>
{
    protected static T? m_Instance;
    protected static bool isInitialized;

    /// <summary>Not read by the kit; kept for subclasses that mark a short-lived instance.</summary>
    public static bool isTemporaryInstance { get; protected set; }

    /// <summary>The registered instance, found in the loaded scenes (and initialised) when none is registered yet.</summary>
    public static T? Instance
    {
        get
        {
            if (m_Instance is null || m_Instance.IsDestroyed)
            {
                m_Instance = SceneNode.FindFirst<T>();
                if (m_Instance is not null && !isInitialized)
                {
                    isInitialized = true;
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
        if (m_Instance is null || m_Instance.IsDestroyed)
        {
            m_Instance = (T)this;
        }
        else if (!ReferenceEquals(m_Instance, this))
        {
            EngineLog.Error("Another instance of " + GetType().Name + " is already exist! Destroying self...");
            SceneNode.Destroy(this);
            return;
        }

        Node.Runtime.Quitting += ClearRegistration;
        if (!isInitialized)
        {
            Node.MarkPersistent();
            isInitialized = true;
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

    private static void ClearRegistration() => m_Instance = null;
}

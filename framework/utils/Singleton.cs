using Bounce.Engine;

namespace Tarnix.Utils;

/// <summary>
/// A component of which one instance exists: the first registers itself, a later one removes its
/// whole object. Derived classes that override <see cref="Awake"/> call it first and stop when
/// <see cref="isDuplicate"/> is set.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    // The runtime keeps the one instance, so a new runtime starts without one.
    private static T? m_Instance
    {
        get => Runtime.CurrentOrNull?.GetService<T>();
        set => Runtime.Current.SetService(value);
    }

    public static T? instance
    {
        get => m_Instance;
        set => m_Instance = value;
    }

    public static bool IsInstanceExists => m_Instance != null && !m_Instance.IsDestroyed && !m_Instance.gameObject.IsDestroyed;

    /// <summary>Set when another instance was registered first; this object is on its way out.</summary>
    protected bool isDuplicate { get; private set; }

    protected override void Awake()
    {
        if (IsInstanceExists && !ReferenceEquals(m_Instance, this))
        {
            isDuplicate = true;
            gameObject.Destroy();
            return;
        }
        m_Instance = (T)this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(m_Instance, this)) m_Instance = null;
    }
}

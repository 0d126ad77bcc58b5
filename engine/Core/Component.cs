using System.Diagnostics.CodeAnalysis;
using Bounce.Engine.Physics;

namespace Bounce.Engine;

/// <summary>
/// Base of everything attached to a <see cref="GameObject"/>. Lifecycle: Awake (once, on the first
/// activation) → OnEnable → Start (once, before the first step or update) → FixedUpdate / Update /
/// LateUpdate → OnDisable → OnDestroy.
/// </summary>
// Every component keeps its methods and fields through trimming: the frame loop asks which hooks a
// kind overrides, messages are found by name, and copies re-point their fields.
[DynamicallyAccessedMembers(Members)]
public abstract class Component
{
    internal const DynamicallyAccessedMemberTypes Members =
        DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods |
        DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields;

    private bool _enabled = true;

    public GameObject gameObject { get; internal set; } = null!;
    public Transform transform => gameObject.transform;
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }
    public string name { get => gameObject.name; set => gameObject.name = value; }

    internal bool awakened;
    // Listed by the render registry (drawables only); a copy starts unlisted.
    internal bool inRegistry;
    internal bool started;
    internal bool enabledCalled;
    internal bool destroyed;
    internal int fixedSlot = -1, updateSlot = -1, lateSlot = -1, startSlot = -1;

    /// <summary>Whether the component takes part in the lifecycle while its object is active.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            gameObject?.RefreshComponent(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool isActiveAndEnabled => _enabled && !destroyed && gameObject != null && gameObject.activeInHierarchy;

    /// <summary>True once destroyed; references to it behave as missing.</summary>
    public bool IsDestroyed => destroyed;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public bool CompareTag(string t) => gameObject.CompareTag(t);

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    /// <summary>
    /// Asked each time the component is enabled: false leaves this one out of the per-frame calls
    /// although its kind has an <see cref="Update"/> (another object does its per-frame work).
    /// </summary>
    protected internal virtual bool UpdatesEachFrame => true;
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }

    protected internal virtual void OnCollisionEnter2D(Collision2D collision) { }
    protected internal virtual void OnCollisionStay2D(Collision2D collision) { }
    protected internal virtual void OnCollisionExit2D(Collision2D collision) { }
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }
    protected internal virtual void OnTriggerExit2D(Collider2D other) { }

    /// <summary>A field-for-field copy, the first step of instantiating.</summary>
    internal Component ShallowCopy() => (Component)MemberwiseClone();

    /// <summary>Called on the copy right after <see cref="GameObject.Instantiate"/> cloned it, before Awake.</summary>
    protected internal virtual void OnCloned(Component original) { }

    /// <summary>
    /// Whether a pooled copy of this kind that was used in play can be made a copy of the next
    /// build of its scene by <see cref="ResetForNewBuild"/>. A kind that keeps state from its use
    /// says so only when it undoes all of it there; otherwise such a copy is made anew.
    /// </summary>
    protected internal virtual bool ResetsForNewBuild => false;

    /// <summary>
    /// Undoes what play left in this used copy, so that it is, field by field, what a new copy of
    /// <paramref name="template"/> (the new build's) is once awake: the template's values, and what
    /// Awake made emptied. The pool then gives it the warm-up activation a new copy gets. Called with
    /// the copy switched off and outside every scene, after its shared references were swapped.
    /// </summary>
    protected internal virtual void ResetForNewBuild(Component template) { }

    // ---- routines -----------------------------------------------------------------------

    /// <summary>Starts a routine owned by this component; it runs to its first yield at once.</summary>
    public Routine StartCoroutine(System.Collections.IEnumerator routine) => Runtime.Current.Routines.Start(this, routine);
    public void StopCoroutine(Routine? routine) { if (routine is { } r) Runtime.Current.Routines.Stop(r); }
    public void StopAllCoroutines() => Runtime.Current.Routines.StopAll(this);

    /// <summary>Runs <paramref name="methodName"/>'s action after <paramref name="delay"/> seconds of game time.</summary>
    public Routine Invoke(Action action, float delay) => StartCoroutine(InvokeRoutine(action, delay));

    private static System.Collections.IEnumerator InvokeRoutine(Action action, float delay)
    {
        yield return new WaitForSeconds(delay);
        action();
    }

    public static void Destroy(GameObject? obj, float delay = 0f) => obj?.Destroy(delay);
    public static void Destroy(Component? component)
    {
        if (component == null || component.destroyed) return;
        component.gameObject.RemoveComponent(component);
    }
    public static GameObject Instantiate(GameObject template) => GameObject.Instantiate(template);
    public static GameObject Instantiate(GameObject template, Transform? parent) => GameObject.Instantiate(template, parent);
    public static GameObject Instantiate(GameObject template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) =>
        GameObject.Instantiate(template, position, rotation, parent);

    public override string ToString() => $"{gameObject?.name ?? "?"} ({GetType().Name})";
}

/// <summary>Name kept for readers used to the word: a component with an enabled switch.</summary>
public abstract class Behaviour : Component { }

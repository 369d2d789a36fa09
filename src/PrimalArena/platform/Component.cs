using System.Diagnostics.CodeAnalysis;
using System.Collections;
using System.Numerics;

namespace PrimalArena.Platform;

/// <summary>
/// Base of every behaviour. Hook order, once for everyone:
/// <list type="number">
/// <item><see cref="Awake"/> when the object joins the world (scene build, or at once inside the caller's
/// hook on instantiation), then <see cref="OnEnable"/> if it is shown; a hidden object waits for OnEnable.</item>
/// <item><see cref="Start"/> after every creation step of the scene and before the object's first fixed step
/// or frame: at the start of the next frame, or right after the fixed-step hooks for objects made in one.</item>
/// <item><see cref="FixedUpdate"/> for each fixed step owed by the scaled clock, followed by the physics reports
/// (<see cref="OnCollisionEnter"/>, <see cref="OnTriggerEnter"/>, <see cref="OnTriggerStay"/>, <see cref="OnTriggerExit"/>).</item>
/// <item><see cref="Update"/> once per frame, then interface input, then delayed sequences that are due.</item>
/// <item><see cref="OnDisable"/> when hidden; at the end of the frame of a destroy, children first,
/// <see cref="OnDisable"/> then <see cref="OnDestroy"/>.</item>
/// </list>
/// Public fields are the values a scene or template sets; private fields are working state.
/// </summary>
// The frame loop asks each type which hooks it overrides, and named messages look methods up by name:
// their public methods stay in a trimmed, natively compiled build.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)]
public abstract class Component
{
    GameObject _gameObject = null!;
    Transform _transform = null!;
    internal GameTime? time; // the world's clock, kept from the moment the component wakes

    public GameObject gameObject
    {
        get => _gameObject;
        internal set { _gameObject = value; _transform = value?.transform!; }
    }

    // Kept in fields: every frame hook reaches for them.
    public Transform transform => _transform;
    public World World => gameObject.World;
    public GameTime Time => time ?? gameObject.World.Time;

    bool _enabled = true;
    internal bool awoken;
    internal int listedAt = -1; // its place among the world's components
    internal bool started;
    internal bool destroyed;
    internal World.Hooks hooks; // which hooks the type overrides, set when it wakes

    /// <summary>A disabled component gets no frame, fixed-step or physics hooks.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (value && awoken) gameObject.world?.NoteActivation();
            if (awoken && this is Collider col) gameObject.world?.Physics.NoteChanged(col);
            if (awoken && gameObject.activeInHierarchy && !destroyed)
            {
                if (value) OnEnable(); else OnDisable();
            }
        }
    }

    /// <summary>True once the component or its object has been removed from the world.</summary>
    public bool IsDestroyed => destroyed || gameObject.IsDestroyed;

    // The object's activeInHierarchy, kept here by the object so the frame loop need not visit it.
    internal bool objectActive = true;

    internal bool Runs => _enabled && !destroyed && objectActive;

    /// <summary>Back to the state a fresh build leaves the platform's part in (a pooled instance made again).</summary>
    internal virtual void Renew()
    {
        time = null;
        awoken = false;
        started = false;
        destroyed = false;
        hooks = World.Hooks.None;
        objectActive = true;
        _enabled = true;
    }

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void FixedUpdate() { }
    public virtual void OnCollisionEnter(Collision collision) { }
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerStay(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }

    /// <summary>
    /// The tags of the other objects this component's trigger hooks act on; null (the default) for all.
    /// A promise: the hooks do nothing for any other tag, so the physics need not test or report those pairs.
    /// </summary>
    protected internal virtual IReadOnlyList<string>? TriggerTags => null;
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>() where T : class => gameObject.GetComponentInChildren<T>();

    public Coroutine StartCoroutine(IEnumerator routine) => World.Coroutines.Start(this, routine);
    public void StopAllCoroutines() => World.Coroutines.StopAll(this);

    public GameObject Instantiate(ObjectTemplate template) => World.Instantiate(template);
    public GameObject Instantiate(ObjectTemplate template, Vector3 position, Quaternion rotation) => World.Instantiate(template, position, rotation);
    public GameObject Instantiate(ObjectTemplate template, Transform parent) => World.Instantiate(template, parent);
    public void Destroy(GameObject? target, float delay = 0f) => World.Destroy(target, delay);
    public void Destroy(Component? target) => World.Destroy(target);
    public GameObject? Find(string name) => World.Find(name);

    /// <summary>Finds a scene object the calling step cannot go on without; a missing one is logged once, by name.</summary>
    public GameObject? FindNeeded(string name)
    {
        var g = World.Find(name);
        if (g == null) World.NoteMissing(this, name);
        return g;
    }

    public override string ToString() => $"{GetType().Name} on {gameObject?.name}";
}

/// <summary>
/// A component whose frame hook only changes how things look (spinning, fading, posing, effects): it runs
/// after the frame's other hooks, and not at all in a world that nothing draws. Its other hooks run as usual;
/// it must not draw from <see cref="World.Random"/> nor change anything play reads.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class VisualOnlyAttribute : Attribute { }

/// <summary>
/// A part of a look shown through <see cref="World.ShowLook(ObjectTemplate, Vector3, Quaternion)"/>: when
/// <see cref="Pooled"/>, it hides its object when done (to be shown again) instead of destroying it, and
/// <see cref="Restart"/> puts it back to its first frame before it shows again.
/// </summary>
public interface IPooledLook
{
    bool Pooled { set; }
    void Restart();
}

public static class ExistenceExtensions
{
    /// <summary>The one reference test game code uses: not null and not destroyed.</summary>
    public static bool Exists([NotNullWhen(true)] this GameObject? g) => g is not null && !g.IsDestroyed;
    public static bool Exists([NotNullWhen(true)] this Component? c) => c is not null && !c.IsDestroyed;
}

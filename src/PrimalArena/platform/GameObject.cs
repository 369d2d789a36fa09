using System.Numerics;
using System.Runtime.CompilerServices;

namespace PrimalArena.Platform;

/// <summary>
/// A scene object: name, tag, layer, active flag, transform and components. Objects are built
/// detached (by a scene builder or an object template) and join a world through
/// <see cref="World.Add"/> or <see cref="World.Instantiate(ObjectTemplate)"/>, which runs their creation hooks.
/// </summary>
public sealed class GameObject
{
    public string name;
    internal const string DefaultTag = "Untagged";
    string _tag = DefaultTag;
    public string tag
    {
        get => _tag;
        set
        {
            string old = _tag;
            _tag = value;
            tagBit = 0;
            if (world != null && !string.Equals(old, value, StringComparison.Ordinal)) world.Retagged(this, old);
        }
    }
    // The tag as one bit of the world's tag set (0 until asked for), and the tags some trigger hook of
    // this object listens to (every bit for a hook that listens to all): what the physics may skip.
    internal ulong tagBit;
    internal ulong triggerInterest;
    public int layer;
    public readonly Transform transform;

    internal readonly List<Component> components = new();
    internal World? world;
    // When it joined the world (the world's objects and tag lists are in this order), whether the world's
    // object list still holds it, and the tag list it stands in: a few removals find their places by
    // search instead of reading every object listed after them.
    internal long joinOrder;
    internal bool listed;
    /// <summary>Its removal is counted in <see cref="World.WatchedGone"/> (see <see cref="World.StillStands"/>).</summary>
    internal bool watchedGone;
    internal List<GameObject>? tagList;
    internal World.Hooks hooks; // every hook some component of it has had
    internal bool destroyed;
    internal bool destroyPending;
    bool _activeSelf = true;
    bool _activeInHierarchy = true;

    // Sets of objects (a bot's given-up items) hash them every step, and the runtime's identity hash is a
    // call into the runtime each time: an object keeps a number of its own. Sets enumerate in the order
    // items went in whatever their hashes, so the number leaves play as it was.
    [ThreadStatic] static int t_made;
    readonly int _hash = unchecked(++t_made * -1640531527);
    public override int GetHashCode() => _hash;
    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    // The pool of the template it was made from, when that template's gone instances are made again.
    internal object? pool;

    /// <summary>Back to the state a fresh build leaves the platform's part in, before it joins the world again (a pooled instance).</summary>
    internal void Renew()
    {
        world = null;
        listed = false;
        tagList = null;
        watchedGone = false;
        hooks = World.Hooks.None;
        destroyed = false;
        destroyPending = false;
        tagBit = 0;
        triggerInterest = 0;
        _activeSelf = true;
        _activeInHierarchy = true;
        DontDestroyOnLoad = false;
        _found = null;
        _foundAs = null;
        transform.Renew();
    }

    /// <summary>Survives scene loads (applies to the root object and its children).</summary>
    public bool DontDestroyOnLoad;

    public GameObject(string name = "GameObject")
    {
        this.name = name;
        transform = new Transform(this);
    }

    public GameObject(string name, Transform? parent) : this(name)
    {
        if (parent != null) transform.SetParent(parent, false);
    }

    public World World => world ?? throw new InvalidOperationException($"{name} is not in a world yet");
    public bool InWorld => world != null;
    public bool IsDestroyed => destroyed;
    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy;
    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string t) => tag == t;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActive();
    }

    internal void OnHierarchyChanged() => RefreshActive();

    void RefreshActive()
    {
        bool now = _activeSelf && (transform.parent == null || transform.parent.gameObject._activeInHierarchy);
        // Each object's state follows from its own flag and its parent's: where this one keeps its state,
        // so does everything below it (a creature's model let go at its death is not walked).
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        for (int i = 0; i < components.Count; i++) components[i].objectActive = now;
        if (now) world?.NoteActivation();
        if (world != null)
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Collider col) world.Physics.NoteChanged(col);
        if (world != null && !destroyed)
        {
            // Components a hook adds meanwhile wake already in the new state, so only the first n.
            int n = components.Count;
            for (int i = 0; i < n; i++)
            {
                var c = components[i];
                if (!c.awoken || c.destroyed || !c.enabled) continue;
                if (now) world.Guard(c, static x => x.OnEnable());
                else world.Guard(c, static x => x.OnDisable());
            }
        }
        // By index: a hook may reparent, and an interface enumerator would allocate.
        for (int i = 0; i < transform.childCount; i++) transform.GetChild(i).gameObject.RefreshActive();
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.gameObject != null && component.gameObject != this)
            throw new InvalidOperationException("a component belongs to one object");
        component.gameObject = this;
        component.objectActive = _activeInHierarchy;
        components.Add(component);
        world?.OnComponentAdded(component);
        return component;
    }

    /// <summary>Adds a component and lets the caller set its scene values before it wakes.</summary>
    public T AddComponent<T>(Action<T> setup) where T : Component, new()
    {
        var c = new T { gameObject = this };
        setup(c);
        return AddComponent(c);
    }

    // The component the last look-up found and the type it was asked for: creatures and food are asked
    // for the same one every step. Components only join at the end and a removed one is destroyed
    // first, so a found one that still stands is still the first of its type.
    Component? _found;
    Type? _foundAs;

    public T? GetComponent<T>() where T : class
    {
        var f = _found;
        if (f != null && _foundAs == typeof(T) && !f.destroyed) return Unsafe.As<T>(f);
        foreach (var c in components)
            if (!c.destroyed && c is T t)
            {
                _found = c;
                _foundAs = typeof(T);
                return t;
            }
        return null;
    }

    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < transform.childCount; i++)
        {
            var found = transform.GetChild(i).gameObject.GetComponentInChildren<T>();
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into) where T : class
    {
        foreach (var c in components)
            if (!c.destroyed && c is T t) into.Add(t);
        for (int i = 0; i < transform.childCount; i++) transform.GetChild(i).gameObject.GetComponentsInChildren(into);
    }

    /// <summary>Calls every public method of this name on the object's components; see <see cref="World.SendMessage"/>.</summary>
    public void SendMessage(string method, object? arg = null) => World.SendMessage(this, method, arg);

    public override string ToString() => name;

    // Convenience for builders.
    public GameObject At(Vector3 localPosition) { transform.localPosition = localPosition; return this; }
    public GameObject Scaled(Vector3 localScale) { transform.localScale = localScale; return this; }
    public GameObject Tagged(string t) { tag = t; return this; }
    public GameObject OnLayer(int l) { layer = l; return this; }
}

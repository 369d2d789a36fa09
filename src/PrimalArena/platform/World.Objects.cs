using System.Numerics;
using System.Reflection;
using System.Runtime.InteropServices;

namespace PrimalArena.Platform;

// Objects joining and leaving the world: adding, instantiating, waking components, destroying.
public sealed partial class World
{
    // ------------------------------------------------------------------ objects

    public void RegisterTemplate(ObjectTemplate template) => _resources[template.Name] = template;

    /// <summary>An object template from the game's resources by name, or null.</summary>
    public ObjectTemplate? LoadTemplate(string name) => _resources.TryGetValue(name, out var t) ? t : null;

    /// <summary>Adds a detached object tree to the world and runs its creation hooks.</summary>
    public GameObject Add(GameObject root)
    {
        if (root.InWorld) return root;
        var parent = root.transform.parent;
        if (parent != null && !parent.gameObject.InWorld) throw new InvalidOperationException($"{root.name}'s parent is not in the world");
        // A creation hook may add objects itself, so each depth of nesting has a list of its own.
        if (_addDepth == _addLists.Count) _addLists.Add(new List<GameObject>());
        var added = _addLists[_addDepth++];
        try
        {
            Collect(root, added);
            // New colliders find their bodies as they wake; nothing already in the world changes body.
            root.OnHierarchyChanged();
            // Creation hooks after the whole tree is in, so they can find each other.
            for (int k = 0; k < added.Count; k++)
            {
                var g = added[k];
                for (int i = 0; i < g.components.Count; i++) WakeComponent(g.components[i]);
            }
        }
        finally
        {
            added.Clear();
            _addDepth--;
        }
        return root;
    }

    // No hook runs while the tree is walked, so its children cannot change meanwhile.
    void Collect(GameObject g, List<GameObject> added)
    {
        if (!g.InWorld)
        {
            g.world = this;
            g.joinOrder = ++_joined;
            g.listed = true;
            _objects.Add(g);
            _objectJoins.Add(g.joinOrder);
            JoinTag(g);
            ObjectsAdded++;
            added.Add(g);
        }
        var t = g.transform;
        for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i).gameObject, added);
    }

    /// <summary>Adds an object as a child of a parent already in the world.</summary>
    public GameObject Add(GameObject child, Transform parent)
    {
        child.transform.SetParent(parent, false);
        return Add(child);
    }

    internal void OnComponentAdded(Component c)
    {
        if (!c.gameObject.InWorld) return;
        if (c is Rigidbody) Physics.MarkDirty(); // a new body changes which body colliders below it move with
        WakeComponent(c);
    }

    void WakeComponent(Component c)
    {
        if (c.awoken || c.destroyed) return;
        c.awoken = true;
        c.time = Time;
        c.listedAt = _components.Count;
        _components.Add(c);
        var hooks = HooksOf(c.GetType());
        c.hooks = hooks;
        c.gameObject.hooks |= hooks;
        if ((hooks & (Hooks.TriggerEnter | Hooks.TriggerStay | Hooks.TriggerExit)) != 0)
        {
            ulong before = c.gameObject.triggerInterest;
            c.gameObject.triggerInterest |= TagMask(c.TriggerTags);
            if (c.gameObject.triggerInterest != before) Physics.NoteChanged(c.gameObject);
        }
        if ((hooks & Hooks.Update) != 0) ((hooks & Hooks.VisualOnly) != 0 ? _visualUpdaters : _updaters).Add(c);
        if ((hooks & Hooks.FixedUpdate) != 0) _fixedUpdaters.Add(c);
        Guard(c, static x => x.Awake());
        if (!c.destroyed && c.enabled && c.gameObject.activeInHierarchy) Guard(c, static x => x.OnEnable());
        if (!c.destroyed) _toStart.Add(c);
    }

    /// <summary>
    /// Runs a component's Start again at the next pass, in turn with those of objects made now: a hidden
    /// object shown again in place of a new one starts when and as the new one would have.
    /// </summary>
    public void StartAgain(Component c)
    {
        if (!c.awoken || c.destroyed) return;
        c.started = false;
        _toStart.Add(c);
    }

    // Tags as bits, in the order first met; tags past the 63rd share the last bit, which every mask holds.
    readonly Dictionary<string, ulong> _tagBits = new(StringComparer.Ordinal);
    const ulong SharedTagBit = 1UL << 63;

    internal ulong TagBit(GameObject g) => g.tagBit != 0 ? g.tagBit : g.tagBit = TagBit(g.tag);

    ulong TagBit(string tag)
    {
        if (!_tagBits.TryGetValue(tag, out ulong bit))
            _tagBits[tag] = bit = _tagBits.Count < 63 ? 1UL << _tagBits.Count : SharedTagBit;
        return bit;
    }

    ulong TagMask(IReadOnlyList<string>? tags)
    {
        if (tags == null) return ulong.MaxValue;
        ulong mask = SharedTagBit;
        for (int i = 0; i < tags.Count; i++) mask |= TagBit(tags[i]);
        return mask;
    }

    /// <summary>Which per-frame hooks a component type overrides, looked up once per type.</summary>
    static Hooks HooksOf(Type type) => s_hooksByType.GetOrAdd(type, static t => FindHooks(t));

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Component types keep their public methods (see its attribute)")]
    static Hooks FindHooks(Type type)
    {
        var hooks = Hooks.None;
        if (Overrides(type, nameof(Component.Update))) hooks |= Hooks.Update;
        if (Overrides(type, nameof(Component.FixedUpdate))) hooks |= Hooks.FixedUpdate;
        if (Overrides(type, nameof(Component.OnCollisionEnter), typeof(Collision))) hooks |= Hooks.CollisionEnter;
        if (Overrides(type, nameof(Component.OnTriggerEnter), typeof(Collider))) hooks |= Hooks.TriggerEnter;
        if (Overrides(type, nameof(Component.OnTriggerStay), typeof(Collider))) hooks |= Hooks.TriggerStay;
        if (Overrides(type, nameof(Component.OnTriggerExit), typeof(Collider))) hooks |= Hooks.TriggerExit;
        if (type.IsDefined(typeof(VisualOnlyAttribute), inherit: true)) hooks |= Hooks.VisualOnly;
        return hooks;
    }

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Component types keep their public methods (see its attribute)")]
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Component types keep their public methods (see its attribute)")]
    static bool Overrides(Type type, string name, params Type[] parameters)
    {
        // A class between the type and Component that declares the hook overrides it (the hooks are not
        // hidden with "new" anywhere; the base definition is not asked for, which a native build cannot answer).
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
            if (t.GetMethod(name, BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly, parameters) is { IsVirtual: true }) return true;
        return false;
    }

    public GameObject Instantiate(ObjectTemplate template) => Add(Build(template));

    // Trees built ahead of their first use, by template, and whether the world was drawn when they were.
    readonly Dictionary<ObjectTemplate, (List<GameObject> Trees, bool Drawn)> _prepared = new();

    /// <summary>
    /// Builds instances of a template now, detached, for the next instantiations of it to take in place
    /// of fresh builds: what a match needs a known number of times (its end screen once, a corpse for each
    /// creature at most) is made with the match instead of in the frames it is needed. Building is all a
    /// template does, so what joins the world is the same either way. Tops the template's trees up to
    /// <paramref name="count"/>.
    /// </summary>
    public void Prepare(ObjectTemplate template, int count = 1)
    {
        if (!_prepared.TryGetValue(template, out var p) || p.Drawn != Drawn)
            _prepared[template] = p = (new List<GameObject>(count), Drawn);
        while (p.Trees.Count < count)
        {
            var tree = template.Build(Drawn);
            p.Trees.Add(tree);
            RoomToAdd(tree);
        }
    }

    // The lists a prepared tree goes through when it joins have room for it, so taking it makes nothing: the
    // one a top-level add gathers its objects in, and those its components wait in to start (held back
    // too, when it joins hidden, as an end screen behind a death card does).
    void RoomToAdd(GameObject tree)
    {
        if (_addLists.Count == 0) _addLists.Add(new List<GameObject>());
        int objects = 0, components = 0;
        Count(tree.transform);
        _addLists[0].EnsureCapacity(objects);
        _toStart.EnsureCapacity(_toStart.Count + components);
        _heldBack.EnsureCapacity(_heldBack.Count + components);
        _startBuffer.EnsureCapacity(_startBuffer.Count + components);

        void Count(Transform t)
        {
            objects++;
            components += t.gameObject.components.Count;
            for (int i = 0; i < t.childCount; i++) Count(t.GetChild(i));
        }
    }

    GameObject Build(ObjectTemplate template)
    {
        if (_prepared.TryGetValue(template, out var p) && p.Trees.Count > 0 && p.Drawn == Drawn)
        {
            var tree = p.Trees[^1];
            p.Trees.RemoveAt(p.Trees.Count - 1);
            return tree;
        }
        return FromPool(template) ?? template.Build(Drawn);
    }

    // Short-lived looks already made, by template: a hidden one is free to show again.
    readonly Dictionary<ObjectTemplate, List<GameObject>> _looks = new();

    /// <summary>
    /// Shows a short-lived look (an effect) at a place: one made before that has hidden itself comes back,
    /// restarted, else a fresh one is made. Nothing is made where nothing is drawn, so play never depends on
    /// it; the look's <see cref="IPooledLook"/> components hide it when done instead of destroying it.
    /// </summary>
    public GameObject? ShowLook(ObjectTemplate template, Vector3 position, Quaternion rotation)
    {
        if (!Drawn) return null;
        if (!_looks.TryGetValue(template, out var made)) _looks[template] = made = new List<GameObject>();
        for (int i = 0; i < made.Count; i++)
        {
            var g = made[i];
            if (!g.Exists()) { made.RemoveAt(i--); continue; } // gone with its scene
            if (g.activeSelf) continue;
            g.transform.localPosition = position;
            g.transform.localRotation = rotation;
            RestartLook(g.transform);
            g.SetActive(true);
            return g;
        }
        var fresh = template.Build();
        fresh.transform.localPosition = position;
        fresh.transform.localRotation = rotation;
        MarkPooled(fresh.transform);
        made.Add(fresh);
        return Add(fresh);
    }

    public GameObject? ShowLook(ObjectTemplate template, Vector3 position) => ShowLook(template, position, template.Rotation);

    static void MarkPooled(Transform t)
    {
        foreach (var c in t.gameObject.components) if (c is IPooledLook p) p.Pooled = true;
        for (int i = 0; i < t.childCount; i++) MarkPooled(t.GetChild(i));
    }

    static void RestartLook(Transform t)
    {
        foreach (var c in t.gameObject.components) if (c is IPooledLook p) p.Restart();
        for (int i = 0; i < t.childCount; i++) RestartLook(t.GetChild(i));
    }

    public GameObject Instantiate(ObjectTemplate template, Vector3 position, Quaternion rotation)
    {
        var g = Build(template);
        g.transform.localPosition = position;
        g.transform.localRotation = rotation;
        return Add(g);
    }

    /// <summary>Instance placed at a position with the template's own rotation.</summary>
    public GameObject Instantiate(ObjectTemplate template, Vector3 position) => Instantiate(template, position, template.Rotation);

    public GameObject Instantiate(ObjectTemplate template, Transform parent)
    {
        var g = Build(template);
        g.transform.SetParent(parent, false);
        return Add(g);
    }

    /// <summary>Marks an object (and its children) gone at the end of the frame, or after a delay in scaled time.</summary>
    public void Destroy(GameObject? target, float delay = 0f)
    {
        if (target == null || target.destroyed) return;
        if (delay > 0f) { _delayedDestroys.Add((target, Time.time + delay)); return; }
        if (target.destroyPending) return;
        target.destroyPending = true;
        _destroyQueue.Add(target);
    }

    public void Destroy(Component? target)
    {
        if (target == null || target.destroyed) return;
        _componentDestroyQueue.Add(target);
    }

    /// <summary>Removes an object and its children now, running their removal hooks.</summary>
    public void DestroyImmediate(GameObject target)
    {
        DestroyTree(target);
        CompactObjects();
    }

    // Leaves the object in the list (marked destroyed) so a batch of removals scans the list once.
    void DestroyTree(GameObject target)
    {
        if (target.destroyed) return;
        var t = target.transform;
        bool lone = t.childCount == 0; // only a lone object is made again: its children go first
        for (int i = t.childCount - 1; i >= 0; i--)
            if (i < t.childCount) DestroyTree(t.GetChild(i).gameObject);
        // By index: a removal hook may add a component, which then goes too.
        for (int i = 0; i < target.components.Count; i++) RemoveComponent(target.components[i]);
        target.destroyed = true;
        if (target.watchedGone)
        {
            target.watchedGone = false;
            WatchedGone++;
        }
        target.transform.DetachFromParentSilently();
        if (target.pool != null && lone) Retire(target);
        // Its colliders have left the physics already; every collider below it goes too.
        if (!target.listed) return;
        if (target.joinOrder < _firstRemovedJoin) _firstRemovedJoin = target.joinOrder;
        if (_removed.Count == _removedObjects && _removed.Count < MaxRemovedKept) _removed.Add(target);
        _removedObjects++;
    }

    // The objects removed since the list was last compacted, while there are few of them.
    const int MaxRemovedKept = 256;
    readonly List<GameObject> _removed = new(MaxRemovedKept);
    long _joined;
    // The join order of each listed object, beside the list: a search reads these, not the objects.
    readonly List<long> _objectJoins = new();

    void CompactObjects()
    {
        if (_removedObjects == 0) return;
        bool few = _removed.Count == _removedObjects;
        long firstJoin = _firstRemovedJoin;
        _firstRemovedJoin = long.MaxValue;
        _removedObjects = 0;
        if (few) { CompactObjects(CollectionsMarshal.AsSpan(_removed)); _removed.Clear(); return; }
        _removed.Clear();
        int keep = PlaceOf(CollectionsMarshal.AsSpan(_objectJoins), firstJoin);
        for (int i = keep; i < _objects.Count; i++)
        {
            var g = _objects[i];
            if (g.destroyed) { g.listed = false; g.tagList = null; continue; }
            _objectJoins[keep] = g.joinOrder;
            _objects[keep++] = g;
        }
        _objects.RemoveRange(keep, _objects.Count - keep);
        _objectJoins.RemoveRange(keep, _objectJoins.Count - keep);
        CompactTagged();
    }

    /// <summary>Takes a few removed objects out of the object list and their tag lists, found by search: the others are not read.</summary>
    void CompactObjects(ReadOnlySpan<GameObject> removed)
    {
        Span<int> at = stackalloc int[removed.Length];
        var joins = CollectionsMarshal.AsSpan(_objectJoins);
        for (int k = 0; k < removed.Length; k++)
        {
            var g = removed[k];
            at[k] = PlaceOf(joins, g.joinOrder);
            g.listed = false;
            var tagged = g.tagList;
            g.tagList = null;
            if (tagged == null) continue;
            int t = PlaceOf(tagged, g.joinOrder);
            if (t < tagged.Count && ReferenceEquals(tagged[t], g)) tagged.RemoveAt(t);
        }
        at.Sort();
        var items = CollectionsMarshal.AsSpan(_objects);
        int keep = at[0];
        for (int k = 0; k < at.Length; k++)
        {
            int start = at[k] + 1, end = k + 1 < at.Length ? at[k + 1] : items.Length;
            items[start..end].CopyTo(items[keep..]);
            joins[start..end].CopyTo(joins[keep..]);
            keep += end - start;
        }
        _objects.RemoveRange(keep, items.Length - keep);
        _objectJoins.RemoveRange(keep, joins.Length - keep);
    }

    static int PlaceOf(ReadOnlySpan<long> joins, long joinOrder)
    {
        int lo = 0, hi = joins.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (joins[mid] < joinOrder) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    /// <summary>Where an object that joined at <paramref name="joinOrder"/> stands (or would stand) in a list in joining order.</summary>
    static int PlaceOf(List<GameObject> list, long joinOrder)
    {
        var items = CollectionsMarshal.AsSpan(list);
        int lo = 0, hi = items.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (items[mid].joinOrder < joinOrder) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    void CompactComponents()
    {
        // A few gone ones (a food item eaten) leave holes where they were listed among all components, and
        // are looked for by reference in the shorter lists: neither reads the components the lists hold.
        bool few = _deadComponents == _dead.Count;
        _deadComponents = 0;
        _componentCompactions++;
        if (few)
        {
            var dead = CollectionsMarshal.AsSpan(_dead);
            if (!Unlist(dead)) CompactListed();
            Compact(_updaters, dead);
            Compact(_fixedUpdaters, dead);
            Compact(_visualUpdaters, dead);
            Compact(_toStart, dead);
            Compact(_heldBack, dead);
            _dead.Clear();
            return;
        }
        _dead.Clear();
        CompactListed();
        Compact(_updaters);
        Compact(_fixedUpdaters);
        Compact(_visualUpdaters);
        Compact(_toStart);
        Compact(_heldBack);
    }

    /// <summary>Leaves a hole where each gone component was listed; false where that cannot be done (too many holes).</summary>
    bool Unlist(ReadOnlySpan<Component> dead)
    {
        if (_listHoles + dead.Length > MaxListHoles) return false;
        var items = CollectionsMarshal.AsSpan(_components);
        foreach (var d in dead)
            if ((uint)d.listedAt >= (uint)items.Length || !ReferenceEquals(items[d.listedAt], d)) return false;
        foreach (var d in dead) items[d.listedAt] = null!;
        _listHoles += dead.Length;
        return true;
    }

    /// <summary>All components, without the gone ones and the holes, each told its new place.</summary>
    void CompactListed()
    {
        var items = CollectionsMarshal.AsSpan(_components);
        int keep = 0;
        for (int i = 0; i < items.Length; i++)
        {
            var c = items[i];
            if (c == null || c.destroyed) continue;
            c.listedAt = keep;
            items[keep++] = c;
        }
        _components.RemoveRange(keep, items.Length - keep);
        _listHoles = 0;
    }

    /// <summary>Drops the gone components from a list, keeping the order of the rest.</summary>
    static void Compact(List<Component> list, ReadOnlySpan<Component> dead)
    {
        // Many gone ones (a creature's whole tree): reading the few components of a short list is cheaper.
        if (dead.Length > 8) { Compact(list); return; }
        var items = CollectionsMarshal.AsSpan(list);
        // Nothing is written before the first gone one.
        int keep = 0;
        while (keep < items.Length && !Listed(items[keep], dead)) keep++;
        if (keep == items.Length) return;
        for (int i = keep + 1; i < items.Length; i++)
        {
            var c = items[i];
            if (!Listed(c, dead)) items[keep++] = c;
        }
        list.RemoveRange(keep, items.Length - keep);
    }

    static bool Listed(Component c, ReadOnlySpan<Component> among)
    {
        foreach (var d in among)
            if (ReferenceEquals(c, d)) return true;
        return false;
    }

    static void Compact(List<Component> list)
    {
        int keep = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.destroyed) list[keep++] = c;
        }
        list.RemoveRange(keep, list.Count - keep);
    }

    /// <summary>Something was shown or enabled: a component waiting to be shown may start.</summary>
    internal void NoteActivation() => _activated = true;

    void RemoveComponent(Component c)
    {
        if (c.destroyed) return;
        if (c.awoken)
        {
            if (c.enabled && c.gameObject.activeInHierarchy) Guard(c, static x => x.OnDisable());
            Guard(c, static x => x.OnDestroy());
        }
        c.destroyed = true;
        if (!c.awoken) return;
        _deadComponents++;
        if (_dead.Count < MaxDeadKept && _dead.Count + 1 == _deadComponents) _dead.Add(c);
    }

    // The gone components since the lists were last compacted, while there are few of them.
    const int MaxDeadKept = 256;
    const int MaxListHoles = 1024;
    int _listHoles;
    readonly List<Component> _dead = new(MaxDeadKept);

    void ApplyDestroys()
    {
        if (_delayedDestroys.Count > 0)
        {
            for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
            {
                var d = _delayedDestroys[i];
                if (d.Target.destroyed) { _delayedDestroys.RemoveAt(i); continue; }
                if (d.At <= Time.time + GameTime.Slack) { _delayedDestroys.RemoveAt(i); Destroy(d.Target); }
            }
        }
        for (int i = 0; i < _componentDestroyQueue.Count; i++)
        {
            var c = _componentDestroyQueue[i];
            RemoveComponent(c);
            c.gameObject.components.Remove(c);
            Physics.MarkDirty();
        }
        _componentDestroyQueue.Clear();
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyTree(_destroyQueue[i]);
        _destroyQueue.Clear();
        // Finding skips removed objects, so the list is compacted when asked for or when they pile up,
        // or when a pooled instance went, which can be made again only once nothing lists it.
        bool forPools = _compactForPools;
        _compactForPools = false;
        if (forPools || _removedObjects >= 256 || _removedObjects * 4 > _objects.Count) CompactObjects();
        if (forPools || _deadComponents >= 1024 || _deadComponents * 2 > _components.Count) CompactComponents();
    }
}

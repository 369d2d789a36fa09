using System.Runtime.CompilerServices;
using System.Numerics;
using System.Reflection;

namespace PrimalArena.Platform;

/// <summary>
/// One running game: its scenes, clock, physics, interface, settings, input, sound, analytics,
/// ad host, random source and log. Nothing mutable is process-wide, so worlds can run side by side.
/// </summary>
public sealed class World
{
    public readonly GameTime Time = new();
    public readonly InputState Input = new();
    public readonly ScreenInfo Screen = new();
    public readonly Log Log = new();
    public readonly AudioQueue Audio = new();
    public readonly PhysicsWorld Physics;
    public readonly UiSystem UI;
    public readonly CoroutineRunner Coroutines;
    public readonly RenderRegistry Rendering = new();

    public ISettingsStore Settings;
    public IAnalyticsSink Analytics;
    public IAdHost AdHost;
    public IRandom Random;
    public IClipboard Clipboard = new MemoryClipboard();

    readonly List<GameObject> _objects = new();
    readonly List<Component> _components = new();
    // Only components whose type overrides the hook, in the order they woke; during a frame these
    // lists only grow, so a pass walks the first n entries instead of copying them.
    readonly List<Component> _updaters = new();
    readonly List<Component> _fixedUpdaters = new();
    // Facts about types, the same for every world, so shared by all of them.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Hooks> s_hooksByType = new();
    // Components awaiting their start: those woken since the last pass, and those held back by a hidden
    // object or a disabled flag, which are looked at again only once something has been shown or enabled.
    // A pass takes the held ones first, then the fresh ones: the order they woke in.
    readonly List<Component> _toStart = new();
    readonly List<Component> _heldBack = new();
    readonly List<Component> _startBuffer = new();
    readonly List<(GameObject Target, double At)> _delayedDestroys = new();
    readonly List<GameObject> _destroyQueue = new();
    readonly List<List<GameObject>> _addLists = new();
    int _addDepth;
    readonly List<Component> _componentDestroyQueue = new();
    readonly List<SceneDefinition> _scenes = new();
    readonly Dictionary<string, ObjectTemplate> _resources = new(StringComparer.Ordinal);
    readonly Dictionary<(Type, string), MethodInfo[]> _messageCache = new();
    SceneDefinition? _pendingScene;
    // Destroyed components and objects leave their lists in batches (finding and the passes skip them
    // meanwhile); the object list is compacted, from the first one removed on, whenever it is asked for.
    int _deadComponents;
    int _firstRemovedObject = int.MaxValue;
    int _removedObjects;
    // Set when something was shown or enabled, so a held-back component may start.
    bool _activated;

    [Flags]
    internal enum Hooks
    {
        None = 0, Update = 1, FixedUpdate = 2,
        CollisionEnter = 4, TriggerEnter = 8, TriggerStay = 16, TriggerExit = 32,
    }

    /// <summary>Raised after a scene has been built and every creation hook has run; the argument is its name.</summary>
    public event Action<string>? SceneLoaded;

    public string ActiveSceneName { get; private set; } = "";
    public int ActiveSceneIndex { get; private set; } = -1;

    public World(ISettingsStore? settings = null, int seed = 1)
    {
        Physics = new PhysicsWorld(this);
        UI = new UiSystem(this);
        Coroutines = new CoroutineRunner(this);
        Settings = settings ?? new MemorySettingsStore();
        Analytics = new RecordingAnalyticsSink();
        AdHost = new RecordingAdHost();
        Random = new SeededRandom(seed);
    }

    /// <summary>The objects in the world, in the order they joined.</summary>
    public IReadOnlyList<GameObject> Objects
    {
        get
        {
            CompactObjects(); // removed objects leave the list lazily; whoever looks sees none
            return _objects;
        }
    }

    // The few components kept once per world (the ad manager, the bridge, the compliance tools).
    readonly Dictionary<Type, Component> _singles = new();

    /// <summary>The live single instance of a kind in this world, if any.</summary>
    public T? Single<T>() where T : Component
        => _singles.TryGetValue(typeof(T), out var c) && c.Exists() ? (T)c : null;

    /// <summary>Makes a component the single instance of its kind; false when a live one is already there.</summary>
    public bool ClaimSingle<T>(T component) where T : Component
    {
        if (Single<T>() is { } live && !ReferenceEquals(live, component)) return false;
        _singles[typeof(T)] = component;
        return true;
    }

    /// <summary>Objects that have joined this world so far, for telling the frames that create objects.</summary>
    public long ObjectsAdded { get; private set; }

    // ------------------------------------------------------------------ scenes

    /// <summary>Adds a scene to the build; its index is its position in the order of registration.</summary>
    public void RegisterScene(SceneDefinition scene) => _scenes.Add(scene);
    public void RegisterScene(string name, Action<World> build) => RegisterScene(new SceneDefinition(name, build));
    public IReadOnlyList<SceneDefinition> Scenes => _scenes;
    public bool HasScene(string name) => _scenes.Exists(s => s.Name == name);

    /// <summary>Asks for a scene by name; the load happens at the start of the next frame.</summary>
    public void LoadScene(string name)
    {
        var s = _scenes.Find(x => x.Name == name);
        if (s == null) { Log.Error($"no scene named \"{name}\""); return; }
        _pendingScene = s;
    }

    public void LoadScene(int index)
    {
        if (index < 0 || index >= _scenes.Count) { Log.Error($"no scene with index {index}"); return; }
        _pendingScene = _scenes[index];
    }

    public bool SceneLoadPending => _pendingScene != null;

    /// <summary>Loads a scene right away (start-up, tests). Inside a frame use <see cref="LoadScene(string)"/>.</summary>
    public void LoadSceneNow(string name)
    {
        LoadScene(name);
        ApplyPendingScene();
    }

    void ApplyPendingScene()
    {
        var scene = _pendingScene;
        if (scene == null) return;
        _pendingScene = null;

        // Everything not marked to survive goes now, with its removal hooks.
        var doomed = new List<GameObject>();
        foreach (var g in _objects)
            if (g.transform.parent == null && !g.DontDestroyOnLoad) doomed.Add(g);
        foreach (var g in doomed) DestroyTree(g);
        CompactObjects();
        _delayedDestroys.RemoveAll(d => d.Target.destroyed);
        UI.Clear();
        Audio.Clear();
        Time.fixedAccumulator = 0f;

        ActiveSceneName = scene.Name;
        ActiveSceneIndex = _scenes.IndexOf(scene);
        try { scene.Build(this); }
        catch (Exception e) { Log.Error($"scene \"{scene.Name}\" failed to build: {e}"); }
        // Each listener on its own, so one failing does not stop the others or the frame.
        if (SceneLoaded != null)
            foreach (var listener in SceneLoaded.GetInvocationList())
            {
                try { ((Action<string>)listener)(scene.Name); }
                catch (Exception e) { Log.Error($"scene-loaded listener failed: {e.Message}"); }
            }
    }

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
            g.worldIndex = _objects.Count;
            _objects.Add(g);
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
        _components.Add(c);
        var hooks = HooksOf(c.GetType());
        c.hooks = hooks;
        c.gameObject.hooks |= hooks;
        if ((hooks & Hooks.Update) != 0) _updaters.Add(c);
        if ((hooks & Hooks.FixedUpdate) != 0) _fixedUpdaters.Add(c);
        Guard(c, static x => x.Awake());
        if (!c.destroyed && c.enabled && c.gameObject.activeInHierarchy) Guard(c, static x => x.OnEnable());
        if (!c.destroyed) _toStart.Add(c);
    }

    /// <summary>Which per-frame hooks a component type overrides, looked up once per type.</summary>
    static Hooks HooksOf(Type type) => s_hooksByType.GetOrAdd(type, static t => FindHooks(t));

    static Hooks FindHooks(Type type)
    {
        var hooks = Hooks.None;
        if (Overrides(type, nameof(Component.Update))) hooks |= Hooks.Update;
        if (Overrides(type, nameof(Component.FixedUpdate))) hooks |= Hooks.FixedUpdate;
        if (Overrides(type, nameof(Component.OnCollisionEnter), typeof(Collision))) hooks |= Hooks.CollisionEnter;
        if (Overrides(type, nameof(Component.OnTriggerEnter), typeof(Collider))) hooks |= Hooks.TriggerEnter;
        if (Overrides(type, nameof(Component.OnTriggerStay), typeof(Collider))) hooks |= Hooks.TriggerStay;
        if (Overrides(type, nameof(Component.OnTriggerExit), typeof(Collider))) hooks |= Hooks.TriggerExit;
        return hooks;
    }

    static bool Overrides(Type type, string name, params Type[] parameters)
    {
        var m = type.GetMethod(name, BindingFlags.Public | BindingFlags.Instance, parameters);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }

    public GameObject Instantiate(ObjectTemplate template) => Add(template.Build());

    public GameObject Instantiate(ObjectTemplate template, Vector3 position, Quaternion rotation)
    {
        var g = template.Build();
        g.transform.localPosition = position;
        g.transform.localRotation = rotation;
        return Add(g);
    }

    /// <summary>Instance placed at a position with the template's own rotation.</summary>
    public GameObject Instantiate(ObjectTemplate template, Vector3 position) => Instantiate(template, position, template.Rotation);

    public GameObject Instantiate(ObjectTemplate template, Transform parent)
    {
        var g = template.Build();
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
        for (int i = t.childCount - 1; i >= 0; i--)
            if (i < t.childCount) DestroyTree(t.GetChild(i).gameObject);
        // By index: a removal hook may add a component, which then goes too.
        for (int i = 0; i < target.components.Count; i++) RemoveComponent(target.components[i]);
        target.destroyed = true;
        target.transform.DetachFromParentSilently();
        // Its colliders have left the physics already; every collider below it goes too.
        if (target.worldIndex < _firstRemovedObject) _firstRemovedObject = target.worldIndex;
        _removedObjects++;
    }

    void CompactObjects()
    {
        int from = _firstRemovedObject;
        if (from == int.MaxValue) return;
        _firstRemovedObject = int.MaxValue;
        _removedObjects = 0;
        int keep = from;
        for (int i = from; i < _objects.Count; i++)
        {
            var g = _objects[i];
            if (g.destroyed) { g.worldIndex = -1; continue; }
            g.worldIndex = keep;
            _objects[keep++] = g;
        }
        _objects.RemoveRange(keep, _objects.Count - keep);
    }

    void CompactComponents()
    {
        _deadComponents = 0;
        Compact(_components);
        Compact(_updaters);
        Compact(_fixedUpdaters);
        Compact(_toStart);
        Compact(_heldBack);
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
        if (c.awoken) _deadComponents++;
    }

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
        // Finding skips removed objects, so the list is compacted when asked for or when they pile up.
        if (_removedObjects >= 256 || _removedObjects * 4 > _objects.Count) CompactObjects();
        if (_deadComponents >= 1024 || _deadComponents * 2 > _components.Count) CompactComponents();
    }

    // ------------------------------------------------------------------ finding

    /// <summary>Raised by every find by name or tag with the name and whether an object answered; tests use it to catch names no scene holds.</summary>
    public event Action<string, bool>? LookedUp;

    /// <summary>An existing object by name; active objects are preferred.</summary>
    public GameObject? Find(string name)
    {
        GameObject? found = null;
        foreach (var g in _objects)
        {
            if (g.destroyed || g.name != name) continue;
            if (g.activeInHierarchy) { found = g; break; }
            found ??= g;
        }
        LookedUp?.Invoke(name, found != null);
        return found;
    }

    public GameObject? FindWithTag(string tag)
    {
        GameObject? found = null;
        foreach (var g in _objects) if (!g.destroyed && g.activeInHierarchy && g.tag == tag) { found = g; break; }
        LookedUp?.Invoke(tag, found != null);
        return found;
    }

    /// <summary>Active objects with a tag, in the order they joined the world.</summary>
    public List<GameObject> FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        FindAllWithTag(tag, list);
        return list;
    }

    /// <summary>Fills a list the caller keeps with the active objects of a tag, without allocating.</summary>
    public void FindAllWithTag(string tag, List<GameObject> into)
    {
        into.Clear();
        foreach (var g in _objects) if (!g.destroyed && g.activeInHierarchy && g.tag == tag) into.Add(g);
        LookedUp?.Invoke(tag, into.Count > 0);
    }

    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var c in _components) if (!c.destroyed && c is T t) return t;
        return null;
    }

    /// <summary>Fills a list the caller keeps with every live component of a type.</summary>
    public void FindObjectsOfType<T>(List<T> into) where T : class
    {
        into.Clear();
        foreach (var c in _components) if (!c.destroyed && c is T t) into.Add(t);
    }

    public List<T> FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) if (!c.destroyed && c is T t) list.Add(t);
        return list;
    }

    // ------------------------------------------------------------------ messages

    /// <summary>
    /// Calls the public instance method of that name on every component of the object. A method with one
    /// parameter gets <paramref name="arg"/>; one with none is called without. Returns whether any was found.
    /// </summary>
    public bool SendMessage(GameObject target, string method, object? arg = null)
    {
        if (target.destroyed) return false;
        bool any = false;
        foreach (var c in target.components.ToArray())
        {
            if (c.destroyed) continue;
            var key = (c.GetType(), method);
            if (!_messageCache.TryGetValue(key, out var methods))
            {
                methods = c.GetType().GetMethods(BindingFlags.Public | BindingFlags.Instance)
                    .Where(m => m.Name == method && m.GetParameters().Length <= 1).ToArray();
                _messageCache[key] = methods;
            }
            var chosen = methods.FirstOrDefault(m => m.GetParameters().Length == (arg == null ? 0 : 1) && Accepts(m, arg))
                         ?? methods.FirstOrDefault(m => Accepts(m, arg));
            if (chosen == null) continue;
            any = true;
            try
            {
                var ps = chosen.GetParameters();
                chosen.Invoke(c, ps.Length == 0 ? null : new[] { arg });
            }
            catch (TargetInvocationException e)
            {
                LogHookFailure(c, method, e.InnerException ?? e);
            }
        }
        return any;
    }

    static bool Accepts(MethodInfo m, object? arg)
    {
        var ps = m.GetParameters();
        if (ps.Length == 0) return true;
        if (arg == null) return !ps[0].ParameterType.IsValueType;
        return ps[0].ParameterType.IsInstanceOfType(arg);
    }

    public bool SendMessage(string objectName, string method, object? arg = null)
    {
        var g = Find(objectName);
        return g != null && SendMessage(g, method, arg);
    }

    // ------------------------------------------------------------------ the frame

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds, in the order of the frame model.</summary>
    public void Step(float realDelta)
    {
        Time.inFrame = true;
        try { RunFrame(realDelta); }
        finally { Time.inFrame = false; }
    }

    void RunFrame(float realDelta)
    {
        if (realDelta < 0f) realDelta = 0f;
        realDelta = MathF.Min(realDelta, Time.maximumDeltaTime);
        Time.unscaledDeltaTime = realDelta;
        Time.unscaledTime += realDelta;
        float scaled = realDelta * MathF.Max(Time.timeScale, 0f);
        Time.frameDelta = scaled;

        // 1. Pending scene load.
        ApplyPendingScene();

        // 2. Scene-start hooks.
        RunStarts();

        // 3. Fixed steps owed by the scaled clock.
        Time.fixedAccumulator += scaled;
        double frameEnd = Time.time + scaled;
        while (Time.fixedAccumulator >= Time.fixedDeltaTime && Time.fixedDeltaTime > 0f)
        {
            Time.fixedAccumulator -= Time.fixedDeltaTime;
            Time.inFixedStep = true;
            for (int i = 0, n = _fixedUpdaters.Count; i < n; i++)
            {
                var c = _fixedUpdaters[i];
                if (!c.Runs || !c.started) continue;
                try { c.FixedUpdate(); }
                catch (Exception e) { LogHookFailure(c, nameof(c.FixedUpdate), e); }
            }
            Time.inFixedStep = false;
            // Objects made or shown by fixed-step hooks start before the physics reports reach them,
            // else their first trigger begin would be dropped and only stays would follow.
            RunStarts();
            Time.inFixedStep = true;
            Physics.Step();
            Time.inFixedStep = false;
            Time.fixedStepCount++;
            RunStarts();
        }
        Time.time = frameEnd;

        // 4. Per-frame hooks, then interface input.
        for (int i = 0, n = _updaters.Count; i < n; i++)
        {
            var c = _updaters[i];
            if (!c.Runs || !c.started) continue;
            try { c.Update(); }
            catch (Exception e) { LogHookFailure(c, nameof(c.Update), e); }
        }
        UI.Process(Input);

        // 5. Delayed sequences that are due.
        Coroutines.Tick(scaled);

        // 6. Destructions that are due.
        ApplyDestroys();

        Time.frameCount++;
        Input.EndFrame();
    }

    void RunStarts()
    {
        if (_toStart.Count == 0 && !(_activated && _heldBack.Count > 0)) return;
        // Starts can create objects whose own starts wait for the next pass.
        _startBuffer.Clear();
        if (_activated)
        {
            _activated = false;
            int keep = 0;
            for (int i = 0; i < _heldBack.Count; i++)
            {
                var c = _heldBack[i];
                if (c.destroyed) continue;
                if (!c.gameObject.activeInHierarchy || !c.enabled) { _heldBack[keep++] = c; continue; }
                _startBuffer.Add(c);
            }
            _heldBack.RemoveRange(keep, _heldBack.Count - keep);
        }
        for (int i = 0; i < _toStart.Count; i++)
        {
            var c = _toStart[i];
            if (c.destroyed) continue;
            if (!c.gameObject.activeInHierarchy || !c.enabled) { _heldBack.Add(c); continue; } // starts when first shown
            _startBuffer.Add(c);
        }
        _toStart.Clear();
        foreach (var c in _startBuffer)
        {
            if (c.destroyed || c.started) continue;
            c.started = true;
            Guard(c, static x => x.Start());
        }
    }

    /// <summary>Runs a hook; a failure ends that hook only and is logged.</summary>
    internal void Guard(Component c, Action<Component> hook, [CallerArgumentExpression(nameof(hook))] string call = "")
    {
        try { hook(c); }
        catch (Exception e) { LogHookFailure(c, HookName(call), e); }
    }

    // Scene objects looked for in vain, by the looking component's type: each is said once.
    readonly HashSet<(Type, string)> _missingSaid = new();

    internal void NoteMissing(Component c, string name)
    {
        if (_missingSaid.Add((c.GetType(), name)))
            Log.Warn($"{c}: no scene object named \"{name}\"; the step that needs it stops here");
    }

    // Which component hooks have failed already: each is logged once, with its stack trace.
    readonly HashSet<(Component, string)> _hookFailuresSaid = new();

    void LogHookFailure(Component c, string hook, Exception e)
    {
        if (!_hookFailuresSaid.Add((c, hook))) return;
        Log.Error($"{c}: {hook} failed (later failures of it are not logged): {e}");
    }

    /// <summary>"static x => ((Button)x).Click()" reads "Click".</summary>
    static string HookName(string call)
    {
        int end = call.LastIndexOf('(');
        if (end <= 0) return call;
        int start = call.LastIndexOf('.', end - 1) + 1;
        return call[start..end];
    }

    /// <summary>Runs a hook that needs a value, without a closure.</summary>
    internal void Guard<T>(Component c, T state, Action<Component, T> hook, [CallerArgumentExpression(nameof(hook))] string call = "")
    {
        try { hook(c, state); }
        catch (Exception e) { LogHookFailure(c, HookName(call), e); }
    }

    /// <summary>Calls one contact or trigger hook on the object's running components that have it.</summary>
    internal void InvokeOn(GameObject g, Hooks hook, Collider other, Collision collision)
    {
        if ((g.hooks & hook) == 0) return;
        var list = g.components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if ((c.hooks & hook) == 0 || !c.Runs || !c.started) continue;
            try
            {
                switch (hook)
                {
                    case Hooks.CollisionEnter: c.OnCollisionEnter(collision); break;
                    case Hooks.TriggerEnter: c.OnTriggerEnter(other); break;
                    case Hooks.TriggerStay: c.OnTriggerStay(other); break;
                    case Hooks.TriggerExit: c.OnTriggerExit(other); break;
                }
            }
            catch (Exception e) { LogHookFailure(c, hook.ToString(), e); }
        }
    }
}


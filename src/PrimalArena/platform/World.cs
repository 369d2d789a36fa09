using System.Reflection;

namespace PrimalArena.Platform;

/// <summary>
/// One running game: its scenes, clock, physics, interface, settings, input, sound, analytics,
/// ad host, random source and log. Nothing mutable is process-wide, so worlds can run side by side.
/// </summary>
public sealed partial class World
{
    public readonly GameTime Time = new();
    public readonly InputState Input = new();
    public readonly ScreenInfo Screen = new();
    public readonly Log Log = new();
    public readonly AudioQueue Audio = new();
    public readonly PhysicsWorld Physics;
    public readonly UiSystem UI;
    /// <summary>The texts a player sees, in the language in use.</summary>
    public readonly TextCatalogue Texts;
    /// <summary>What the store's ad views leave free of the screen.</summary>
    public readonly SafeArea SafeArea;
    public readonly CoroutineRunner Coroutines;
    public readonly RenderRegistry Rendering = new();

    public ISettingsStore Settings;
    public IAnalyticsSink Analytics;
    public IAdHost AdHost;
    public IRandom Random;
    /// <summary>
    /// Draws for how things look (which of a food's looks grows), apart from <see cref="Random"/> so that a
    /// match plays the same whether or not anything is drawn and whatever the looks are.
    /// </summary>
    public IRandom LookRandom;
    public IClipboard Clipboard = new MemoryClipboard();

    /// <summary>
    /// The host's word that nobody has touched the game for a while: endless decorations (a turning stage)
    /// come to rest, so a still screen stops changing and need not be drawn again. Cleared at the next input.
    /// </summary>
    public bool Settled;

    readonly List<GameObject> _objects = new();
    readonly List<Component> _components = new();
    // Only components whose type overrides the hook, in the order they woke; during a frame these
    // lists only grow, so a pass walks the first n entries instead of copying them.
    readonly List<Component> _updaters = new();
    readonly List<Component> _fixedUpdaters = new();
    // Frame hooks that only change how things look: run after the others, and only when the world is drawn.
    readonly List<Component> _visualUpdaters = new();
    // Facts about types, the same for every world, so shared by all of them.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Hooks> s_hooksByType = new();
    // Components awaiting their start: those woken since the last pass, and those held back by a hidden
    // object or a disabled flag, which are looked at again only once something has been shown or enabled.
    // A pass takes the held ones first, then the fresh ones: the order they woke in.
    readonly List<Component> _toStart = new();
    readonly List<Component> _heldBack = new();
    readonly List<Component> _startBuffer = new();
    readonly List<(GameObject Target, double At)> _delayedDestroys = new(128); // sized for a match up front: corpses, sinking spawners, dropped models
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
    long _firstRemovedJoin = long.MaxValue;
    int _removedObjects;
    // Set when something was shown or enabled, so a held-back component may start.
    bool _activated;

    [Flags]
    internal enum Hooks
    {
        None = 0, Update = 1, FixedUpdate = 2,
        CollisionEnter = 4, TriggerEnter = 8, TriggerStay = 16, TriggerExit = 32,
        VisualOnly = 64,
    }

    /// <summary>Raised after a scene has been built and every creation hook has run; the argument is its name.</summary>
    public event Action<string>? SceneLoaded;

    public string ActiveSceneName { get; private set; } = "";
    public int ActiveSceneIndex { get; private set; } = -1;

    public World(ISettingsStore? settings = null, int seed = 1)
    {
        Physics = new PhysicsWorld(this);
        UI = new UiSystem(this);
        Texts = new TextCatalogue(this);
        SafeArea = new SafeArea(this);
        Coroutines = new CoroutineRunner(this);
        Settings = settings ?? new MemorySettingsStore(room: 32);
        Analytics = new RecordingAnalyticsSink();
        AdHost = new RecordingAdHost();
        Random = new SeededRandom(seed);
        LookRandom = new SeededRandom(unchecked(seed ^ 0x5EED10C)); // its own stream, not the match's
    }

    /// <summary>
    /// Whether anything shows this world. The headless host clears it: components that only change how
    /// things look (<see cref="VisualOnlyAttribute"/>) get no frame hook, and visual-only objects are not made.
    /// </summary>
    public bool Drawn { get; set; } = true;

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

    // State a layer above the platform keeps once per world (the published view), by its type.
    readonly Dictionary<Type, object> _attached = new();

    /// <summary>The one <typeparamref name="T"/> kept with this world, made by <paramref name="create"/> on first use.</summary>
    public T Attached<T>(Func<World, T> create) where T : class
    {
        if (_attached.TryGetValue(typeof(T), out var o)) return (T)o;
        var made = create(this);
        _attached[typeof(T)] = made;
        return made;
    }

    /// <summary>
    /// Goes up each time a watched transform (see <see cref="Transform.WatchPosition"/>) moves or leaves: one
    /// who kept the places of things that seldom move reads them again only when this has changed.
    /// </summary>
    internal int WatchedMoves;

    /// <summary>Goes up each time a watched object (see <see cref="StillStands"/>) is removed.</summary>
    internal int WatchedGone;

    /// <summary>
    /// Whether an object exists, as <see cref="ExistenceExtensions.Exists(GameObject?)"/> tells, for one who asks
    /// about the same object every frame: while no watched object has gone since the last answer that it stood
    /// (<paramref name="mark"/> keeps the count then), the object is not read again.
    /// </summary>
    internal bool StillStands(GameObject? g, ref GameObject? watched, ref int mark)
    {
        if (g != null && ReferenceEquals(g, watched) && mark == WatchedGone) return true;
        watched = null;
        if (!g.Exists()) return false;
        g.watchedGone = true;
        watched = g;
        mark = WatchedGone;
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

    /// <summary>The scene the next frame loads, or null.</summary>
    public string? PendingSceneName => _pendingScene?.Name;

    // A scene fills up as it plays (pooled items, prepared screens joining): once its first frame has made
    // what it starts with (the creatures), the lists of all objects and components get room for as many
    // again, so no later frame grows them.
    bool _roomAfterFrame;

    void MakeRoom()
    {
        _roomAfterFrame = false;
        _objects.EnsureCapacity(2 * _objects.Count);
        _objectJoins.EnsureCapacity(2 * _objects.Count);
        _components.EnsureCapacity(2 * _components.Count);
    }

    /// <summary>Loads a scene right away (start-up, tests). Inside a frame use <see cref="LoadScene(string)"/>.</summary>
    public void LoadSceneNow(string name)
    {
        LoadScene(name);
        if (!Time.inFrame && _pendingScene != null) Tape?.LoadingNow(name);
        ApplyPendingScene();
    }

    void ApplyPendingScene()
    {
        var scene = _pendingScene;
        if (scene == null) return;
        _pendingScene = null;
        // What the last scene changed is saved before the next one is built.
        Settings.Flush();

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
        _roomAfterFrame = true;
        // Each listener on its own, so one failing does not stop the others or the frame.
        if (SceneLoaded != null)
            foreach (var listener in SceneLoaded.GetInvocationList())
            {
                try { ((Action<string>)listener)(scene.Name); }
                catch (Exception e) { Log.Error($"scene-loaded listener failed: {e.Message}"); }
            }
    }
}

using System.Numerics;

namespace PrimalArena.Platform;

/// <summary>
/// A sound source is state: what was asked to play. The desktop host synthesises the named clip;
/// tests read <see cref="PlayCount"/>.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>Name of the synthesised clip (for example "eat", "kill", "levelup").</summary>
    public string clip = "";
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool playOnAwake;

    public int PlayCount { get; private set; }
    public bool isPlaying { get; private set; }

    public override void Awake()
    {
        if (playOnAwake) Play();
    }

    public void Play()
    {
        PlayCount++;
        isPlaying = true;
        World.Audio.Request(this);
    }

    public void Stop() => isPlaying = false;

    internal void Finished() { if (!loop) isPlaying = false; }
}

/// <summary>Sound requests waiting for the host to play them.</summary>
public sealed class AudioQueue
{
    readonly List<AudioSource> _pending = new();
    public int TotalRequests { get; private set; }

    internal void Request(AudioSource s)
    {
        TotalRequests++;
        if (_pending.Count < 64) _pending.Add(s);
    }

    /// <summary>Hands the pending requests to the host and clears them.</summary>
    public void Drain(List<AudioSource> into)
    {
        into.AddRange(_pending);
        foreach (var s in _pending) s.Finished();
        _pending.Clear();
    }

    internal void Clear()
    {
        foreach (var s in _pending) s.Finished();
        _pending.Clear();
    }
}

/// <summary>An animation player whose state is a set of named integer parameters ("Move", "Idle").</summary>
public sealed class Animator : Component
{
    readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    public string currentState = "";
    /// <summary>Seconds the current state has been shown, for the host's motion.</summary>
    public float stateTime;

    public void SetInteger(string name, int value) => _ints[name] = value;
    public int GetInteger(string name) => _ints.TryGetValue(name, out var v) ? v : 0;
    public IReadOnlyDictionary<string, int> Parameters => _ints;

    /// <summary>Plays a named state from its start.</summary>
    public void Play(string state)
    {
        currentState = state;
        stateTime = 0f;
    }

    public override void Update() => stateTime += Time.deltaTime;
}

/// <summary>
/// Unit shapes, centred on the object's origin: a 1×1×1 box, a sphere of diameter 1, a cylinder of
/// diameter 1 and height 1, a cone with a base of diameter 1 at y = -0.5 and its tip at y = 0.5,
/// a 1×1 plane at y = 0 facing up, a disc of diameter 1 at y = 0 facing up. Scale sizes them.
/// </summary>
public enum MeshShape { Box, Sphere, Cylinder, Cone, Plane, Disc }

/// <summary>A generated mesh drawn at its object's transform with a colour.</summary>
public sealed class MeshRenderer : Component, IRegistered
{
    public MeshShape shape = MeshShape.Box;
    public Color color = Color.White;
    /// <summary>Unlit meshes (effects, markers) ignore the light.</summary>
    public bool unlit;
    public bool castShadow;
    /// <summary>Drawing order among world meshes: higher draws later, on top.</summary>
    public int sortingOrder;

    internal int registryIndex = -1;
    int IRegistered.RegistryIndex { set => registryIndex = value; }

    public override void Awake() => World.Rendering.Add(this);
    public override void OnDestroy() => World.Rendering.Remove(this);
}

/// <summary>Text in the world, drawn facing the camera.</summary>
public sealed class WorldText : Component, IRegistered
{
    public string text = "";
    public Color color = Color.White;
    /// <summary>Height of a line in world units.</summary>
    public float size = 0.6f;
    /// <summary>Drawing order among world meshes: higher draws later, on top.</summary>
    public int sortingOrder;

    internal int registryIndex = -1;
    int IRegistered.RegistryIndex { set => registryIndex = value; }

    public override void Awake() => World.Rendering.Add(this);
    public override void OnDestroy() => World.Rendering.Remove(this);
}

/// <summary>A colour with components from 0 to 1.</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);

    public static Color Hex(uint rgb, float a = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, a);

    public Color WithAlpha(float alpha) => this with { a = alpha };
}

/// <summary>The view into the world: position and rotation of its object, field of view and culling mask.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    /// <summary>Layers drawn: bit n set draws layer n; -1 draws everything.</summary>
    public int cullingMask = -1;
    public Color backgroundColor = Color.Hex(0x87B7E0);

    public bool Draws(int layer) => (cullingMask & (1 << layer)) != 0;

    /// <summary>The tag of the main camera's object.</summary>
    public const string MainCameraTag = "MainCamera";

    /// <summary>The main camera: the first existing camera on an object tagged <see cref="MainCameraTag"/>.</summary>
    public static Camera? Main(World world)
    {
        // Walks the objects in place: FindAllWithTag would build a list on every call.
        var objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var g = objects[i];
            if (g.IsDestroyed || !g.activeInHierarchy || g.tag != MainCameraTag) continue;
            var c = g.GetComponent<Camera>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>The ray from the camera through a screen point (pixels, top-left origin).</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        var screen = World.Screen;
        float aspect = screen.width / (float)Math.Max(1, screen.height);
        float tanHalf = MathF.Tan(fieldOfView * 0.5f * Rot.Deg2Rad);
        float nx = (screenPoint.X / Math.Max(1, screen.width)) * 2f - 1f;
        float ny = 1f - (screenPoint.Y / Math.Max(1, screen.height)) * 2f;
        var local = new Vector3(nx * tanHalf * aspect, ny * tanHalf, 1f);
        var dir = Vector3.Normalize(Vector3.Transform(local, transform.rotation));
        return new Ray(transform.position, dir);
    }

    /// <summary>Screen position (pixels) of a world point; z is the depth along the view, negative behind.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var screen = World.Screen;
        var local = Vector3.Transform(world - transform.position, Quaternion.Inverse(transform.rotation));
        float aspect = screen.width / (float)Math.Max(1, screen.height);
        float tanHalf = MathF.Tan(fieldOfView * 0.5f * Rot.Deg2Rad);
        if (MathF.Abs(local.Z) < 1e-5f) local.Z = 1e-5f;
        float nx = local.X / (local.Z * tanHalf * aspect);
        float ny = local.Y / (local.Z * tanHalf);
        return new Vector3((nx + 1f) * 0.5f * screen.width, (1f - ny) * 0.5f * screen.height, local.Z);
    }
}

/// <summary>
/// The scene's light, where it wants one of its own: one directional light and a hemisphere ambient.
/// A scene without one gets the renderer's daylight. One per world; a second one removes itself.
/// </summary>
public sealed class SceneLight : Component
{
    /// <summary>The direction the light travels.</summary>
    public Vector3 direction = new(0.45f, -1f, 0.6f);
    public Color color = new(0.85f, 0.82f, 0.75f);
    public Color skyAmbient = new(0.42f, 0.46f, 0.55f);
    public Color groundAmbient = new(0.22f, 0.2f, 0.17f);

    public override void Awake()
    {
        if (!World.ClaimSingle(this)) Destroy(this);
    }
}

public readonly record struct Ray(Vector3 origin, Vector3 direction)
{
    public Vector3 GetPoint(float distance) => origin + direction * distance;
}

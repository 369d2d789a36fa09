using System.Numerics;
using PrimalArena.Match;
using PrimalArena.Platform;

namespace PrimalArena.Hud;

/// <summary>
/// On the match camera: works out each frame the sight lines from the camera to the player's creature
/// and to the creatures near it, so <see cref="Cover"/> in the way can fade and nobody waits unseen
/// under a tree. It changes only how things look.
/// </summary>
[VisualOnly]
public sealed class CoverFade : Component
{
    public const int MaxTargets = 8;
    /// <summary>Creatures this near the player's are kept in sight too.</summary>
    public float nearRadius = 14f;
    /// <summary>Height above a creature's feet that the sight line aims at.</summary>
    public float aimHeight = 1.2f;

    readonly Vector3[] _targets = new Vector3[MaxTargets];
    GameManager? _gm;

    public int TargetCount { get; private set; }
    public Vector3 Eye { get; private set; }
    public ReadOnlySpan<Vector3> Targets => _targets.AsSpan(0, TargetCount);

    public override void Awake() => World.ClaimSingle(this);

    public override void Start() => _gm = Find(SceneNames.GameManager)?.GetComponent<GameManager>();

    public override void Update()
    {
        Eye = transform.position;
        TargetCount = 0;
        if (_gm == null || !_gm.Player.Exists()) return;
        var player = _gm.Player!.transform.position;
        Add(player);
        var list = _gm.Enemys;
        float r2 = nearRadius * nearRadius;
        for (int i = 0; i < list.Count && TargetCount < MaxTargets; i++)
        {
            var e = list[i];
            if (!e.Exists() || e == _gm.Player) continue;
            var p = e!.transform.position;
            if (Vector3.DistanceSquared(p, player) <= r2) Add(p);
        }
    }

    void Add(Vector3 feet) => _targets[TargetCount++] = feet + new Vector3(0, aimHeight, 0);

    /// <summary>Whether a ball of cover blocks any sight line.</summary>
    public bool Blocks(Vector3 centre, float radius)
    {
        for (int i = 0; i < TargetCount; i++)
            if (DistanceToSegment(centre, Eye, _targets[i]) < radius) return true;
        return false;
    }

    static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 <= 1e-6f ? 0f : Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector3.Distance(p, a + ab * t);
    }
}

/// <summary>
/// A tree or rock that can stand between the camera and a creature: while it does, its meshes fade
/// to <see cref="fadedAlpha"/> of their colour's alpha, and come back when it no longer does.
/// </summary>
[VisualOnly]
public sealed class Cover : Component
{
    public float fadedAlpha = 0.3f;
    /// <summary>Alpha change per second, on the wall clock so it also settles while the game is paused.</summary>
    public float fadeSpeed = 4f;

    MeshRenderer[] _renderers = Array.Empty<MeshRenderer>();
    float[] _alpha = Array.Empty<float>();
    Vector3 _centreOffset;
    float _radius;
    float _k = 1f; // 1 solid, fadedAlpha faded

    public float Fade => _k;

    public override void Start()
    {
        var list = new List<MeshRenderer>();
        Collect(transform, list);
        _renderers = list.ToArray();
        _alpha = new float[_renderers.Length];
        // A ball round all the meshes: the middle of their centres, out to the farthest half extent.
        var sum = Vector3.Zero;
        for (int i = 0; i < _renderers.Length; i++) { _alpha[i] = _renderers[i].color.a; sum += _renderers[i].transform.position; }
        var centre = _renderers.Length > 0 ? sum / _renderers.Length : transform.position;
        float r = 0.5f;
        foreach (var m in _renderers)
        {
            var s = m.transform.lossyScale;
            float half = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z))) * 0.5f;
            r = MathF.Max(r, Vector3.Distance(m.transform.position, centre) + half);
        }
        _centreOffset = centre - transform.position;
        _radius = r;
    }

    static void Collect(Transform t, List<MeshRenderer> into)
    {
        var mr = t.gameObject.GetComponent<MeshRenderer>();
        if (mr != null) into.Add(mr);
        for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i), into);
    }

    public override void Update()
    {
        var fade = World.Single<CoverFade>();
        bool blocks = fade != null && fade.Blocks(transform.position + _centreOffset, _radius * 0.85f);
        float goal = blocks ? fadedAlpha : 1f;
        if (_k == goal) return;
        float step = fadeSpeed * Time.unscaledDeltaTime;
        _k = _k < goal ? MathF.Min(goal, _k + step) : MathF.Max(goal, _k - step);
        for (int i = 0; i < _renderers.Length; i++)
        {
            var m = _renderers[i];
            if (m.Exists()) m.color = m.color.WithAlpha(_alpha[i] * _k);
        }
    }
}

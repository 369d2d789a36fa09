using System.Numerics;
using PrimalArena.Match;
using PrimalArena.Platform;

namespace PrimalArena.Skills;

/// <summary>
/// On every creature model: grows the model holder at each level-up, plays the tail-drop effect and
/// dresses the model for its skills. Skill parts are small child meshes made on the first call and
/// fitted to the model's own extent, so they grow with it. They only show (the contact shape is measured
/// without them), so a world nothing draws gets none; the long neck still lifts the head there.
/// </summary>
public partial class OnModelEffect : Component
{
    public const float GrowthPerLevel = 0.15f;
    public const float TailEffectSeconds = 3f;

    public const string CrestName = "fx_crest";
    public const string WingsName = "fx_wings";
    public const string NeckName = "fx_neck";
    public const string PoisonName = "fx_poison";
    public const string SpikesName = "fx_spikes";
    public const string LegsName = "fx_legs";

    public int types;
    public GameObject? Tooth, Tail;
    public ObjectTemplate? tailEffect;
    public GameObject? Poison, Wings, jump;
    Vector3 startScale;
    public string[] tex = Array.Empty<string>();
    public MeshRenderer? body;

    GameObject? crest, wings, neck, poisonTint, spikes, legs;
    bool _neckGrown; // the head lifted where nothing is drawn, so no segments were made

    // Skill parts only show: a model in a world that nothing draws goes without them.
    bool Unseen => gameObject.InWorld && !World.Drawn;

    public Vector3 StartScale => startScale;

    public override void Start() => startScale = transform.localScale;

    /// <summary>Grows the holder (the creature's model place) by 0.15 on each axis.</summary>
    public void DoBig()
    {
        var holder = transform.parent;
        if (holder == null) return;
        holder.localScale += new Vector3(GrowthPerLevel);
    }

    public void effect_tailDrop(bool st)
    {
        if (st || tailEffect == null || !World.Drawn) return; // only a look
        var fx = World.Instantiate(tailEffect, transform.position, transform.rotation);
        World.Destroy(fx, TailEffectSeconds);
    }

    /// <summary>A red crest along the back for a predator; a herbivore hides it.</summary>
    public void effect_predator(bool st)
    {
        if (!st)
        {
            if (crest.Exists()) crest.SetActive(false);
            return;
        }
        if (Unseen) return;
        crest ??= Part(CrestName, b =>
        {
            var g = Group(CrestName);
            for (int i = 0; i < 3; i++)
            {
                float z = b.Center.Z + b.Size.Z * (0.25f - i * 0.18f);
                float h = b.Size.Y * (0.28f - i * 0.06f);
                Piece(g, MeshShape.Cone, new Color(0.85f, 0.12f, 0.1f),
                    new Vector3(b.Center.X, b.Max.Y + h * 0.4f, z), new Vector3(b.Size.X * 0.12f, h, b.Size.Z * 0.14f));
            }
            return g;
        });
        crest.SetActive(true);
    }

    /// <summary>How steeply the grown neck rises from the shoulders, in degrees above the body's line.</summary>
    public const float NeckRise = 62f;

    /// <summary>
    /// The body's own neck grows: tapered segments in the body's colour rise from the shoulders and the
    /// head sits on top. A model without a neck pivot gets the segments alone at its front.
    /// </summary>
    public void effect_longNeck()
    {
        if (neck != null)
        {
            neck.SetActive(true);
            return;
        }
        if (_neckGrown) return;
        bool unseen = Unseen;
        if (!unseen) _ = PartExtent(); // taken before the head moves, so later parts still fit the body
        var rig = GetComponent<CreatureRig>();
        if (rig?.neckPivot is { } pivot && rig.headPivot is { } head && head.parent == pivot)
        {
            neck = GrowNeck(pivot, head, unseen);
            _neckGrown = true;
            return;
        }
        if (unseen) return;
        neck = Part(NeckName, b =>
        {
            var g = Group(NeckName);
            g.transform.localPosition = new Vector3(b.Center.X, b.Max.Y - b.Size.Y * 0.15f, b.Max.Z - b.Size.Z * 0.2f);
            g.transform.localRotation = Rot.Euler(-NeckRise, 0f, 0f);
            NeckSegments(g, b.Size.Y * 0.9f, b.Size.X * 0.34f, b.Size.X * 0.2f, body?.color ?? new Color(0.55f, 0.5f, 0.4f));
            return g;
        });
    }

    GameObject? GrowNeck(Transform pivot, Transform head, bool unseen)
    {
        var bodyScale = body?.transform.localScale ?? Vector3.One;
        var old = pivot.Find("NeckMesh");
        float oldLen = head.localPosition.Z;
        float oldWidth = old?.localScale.X ?? bodyScale.X * 0.4f;
        float len = MathF.Max(oldLen * 1.2f, bodyScale.Y * 1.7f);
        old?.gameObject.SetActive(false);

        GameObject? g = null;
        if (!unseen)
        {
            g = Group(NeckName);
            NeckSegments(g, len, MathF.Max(bodyScale.X * 0.6f, oldWidth), MathF.Max(bodyScale.X * 0.4f, oldWidth), body?.color ?? new Color(0.55f, 0.5f, 0.4f));
            SetLayer(g.transform, gameObject.layer);
            g.transform.SetParent(pivot, false);
            if (gameObject.InWorld) World.Add(g);
        }

        // The neck rises steeply; the head on top looks ahead, a little up, as it did before.
        pivot.localRotation = Rot.Euler(-NeckRise, 0f, 0f);
        head.localPosition = new Vector3(0f, 0f, len);
        head.localRotation = Rot.Euler(NeckRise - 5f, 0f, 0f);
        return g;
    }

    /// <summary>Segments along the group's forward axis from its origin, thick at the base and thinner to the top, with round joints.</summary>
    static void NeckSegments(GameObject g, float len, float baseWidth, float topWidth, Color color)
    {
        const int count = 4;
        float step = len / count;
        // A rounded shoulder sunk into the body, so the neck grows out of it rather than off it.
        Piece(g, MeshShape.Sphere, color, new Vector3(0f, 0f, step * 0.15f), new Vector3(baseWidth * 1.25f, baseWidth * 1.1f, baseWidth * 1.35f));
        for (int i = 0; i < count; i++)
        {
            float w = baseWidth + (topWidth - baseWidth) * (i + 0.5f) / count;
            var seg = Piece(g, MeshShape.Cylinder, color, new Vector3(0f, 0f, step * (i + 0.5f)), new Vector3(w, step * 1.1f, w));
            seg.transform.localRotation = Rot.Euler(90f, 0f, 0f);
            float jw = baseWidth + (topWidth - baseWidth) * (i + 1f) / count;
            Piece(g, MeshShape.Sphere, color, new Vector3(0f, 0f, step * (i + 1f)), new Vector3(jw * 1.08f));
        }
    }

    /// <summary>A row of pale spikes along the back.</summary>
    public void effect_biggest()
    {
        if (Unseen) return;
        spikes ??= Part(SpikesName, b =>
        {
            var g = Group(SpikesName);
            for (int i = 0; i < 4; i++)
            {
                float z = b.Min.Z + b.Size.Z * (0.2f + i * 0.2f);
                Piece(g, MeshShape.Cone, new Color(0.93f, 0.9f, 0.8f),
                    new Vector3(b.Center.X, b.Max.Y + b.Size.Y * 0.08f, z), new Vector3(b.Size.X * 0.1f, b.Size.Y * 0.22f, b.Size.X * 0.1f));
            }
            return g;
        });
        spikes.SetActive(true);
    }

    /// <summary>A translucent green shell over the body.</summary>
    public void effect_poison()
    {
        if (Unseen) return;
        poisonTint ??= Part(PoisonName, b =>
        {
            var g = Group(PoisonName);
            var r = Piece(g, MeshShape.Sphere, new Color(0.35f, 0.95f, 0.25f, 0.35f), b.Center, b.Size * 1.08f);
            r.GetComponent<MeshRenderer>()!.unlit = true;
            return g;
        });
        poisonTint.SetActive(true);
    }

    /// <summary>Springs under the feet.</summary>
    public void effect_jump()
    {
        if (Unseen) return;
        legs ??= Part(LegsName, b =>
        {
            var g = Group(LegsName);
            float h = b.Size.Y * 0.18f;
            foreach (var (sx, sz) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
            {
                Piece(g, MeshShape.Cylinder, new Color(0.98f, 0.8f, 0.15f),
                    new Vector3(b.Center.X + sx * b.Size.X * 0.3f, b.Min.Y + h * 0.5f, b.Center.Z + sz * b.Size.Z * 0.3f),
                    new Vector3(b.Size.X * 0.1f, h, b.Size.X * 0.1f));
            }
            return g;
        });
        legs.SetActive(true);
    }

    /// <summary>Two thin wings at the sides.</summary>
    public void effect_flight()
    {
        if (Unseen) return;
        wings ??= Part(WingsName, b =>
        {
            var g = Group(WingsName);
            foreach (float side in new[] { -1f, 1f })
            {
                var w = Piece(g, MeshShape.Box, new Color(0.55f, 0.45f, 0.7f),
                    new Vector3(b.Center.X + side * b.Size.X * 0.85f, b.Center.Y + b.Size.Y * 0.25f, b.Center.Z),
                    new Vector3(b.Size.X * 0.9f, b.Size.Y * 0.05f, b.Size.Z * 0.5f));
                w.transform.localRotation = Rot.Euler(0f, 0f, side * 18f);
            }
            return g;
        });
        wings.SetActive(true);
    }

    /// <summary>How much of the player's model stays visible while it hides in grass.</summary>
    public const float HiddenAlpha = 0.3f;
    readonly List<MeshRenderer> _faded = new();
    readonly List<float> _fadedAlpha = new();

    /// <summary>The hidden player's model turns see-through, so the player sees it has vanished into the grass.</summary>
    public void effect_hidden(bool st, bool pred)
    {
        if (Unseen) return; // only a look
        if (st)
        {
            if (_faded.Count > 0) return;
            gameObject.GetComponentsInChildren(_faded);
            foreach (var r in _faded)
            {
                _fadedAlpha.Add(r.color.a);
                r.color = r.color.WithAlpha(r.color.a * HiddenAlpha);
            }
            return;
        }
        for (int i = 0; i < _faded.Count; i++)
            if (_faded[i].Exists()) _faded[i].color = _faded[i].color.WithAlpha(_fadedAlpha[i]);
        _faded.Clear();
        _fadedAlpha.Clear();
    }

    // ------------------------------------------------------------------ building the parts

    /// <summary>The model's extent in its own local units, from its meshes (unit shapes scaled by their transforms).</summary>
    internal readonly record struct Extent(Vector3 Min, Vector3 Max)
    {
        public Vector3 Size => Max - Min;
        public Vector3 Center => (Min + Max) * 0.5f;
    }

    // One list per thread to measure with: a world runs on one thread, and measuring calls nothing that measures.
    [ThreadStatic] static List<MeshRenderer>? t_renderers;

    internal Extent MeasureModel()
    {
        var renderers = t_renderers ??= new List<MeshRenderer>();
        renderers.Clear();
        gameObject.GetComponentsInChildren(renderers);
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        bool any = false;
        foreach (var r in renderers)
        {
            if (IsSkillPart(r.transform)) continue;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
                var local = transform.InverseTransformPoint(r.transform.TransformPoint(corner));
                min = Vector3.Min(min, local);
                max = Vector3.Max(max, local);
                any = true;
            }
        }
        renderers.Clear(); // holds no model past its measuring
        // A model without meshes gets a unit body standing on the ground.
        return any ? new Extent(min, max) : new Extent(new Vector3(-0.5f, 0f, -0.5f), new Vector3(0.5f, 1f, 0.5f));
    }

    // Skill parts may hang inside the rig (the neck's segments), so any group of them below the model counts.
    bool IsSkillPart(Transform t)
    {
        for (var p = t; p != null && p != transform; p = p.parent)
            if (p.gameObject.name.StartsWith("fx_", StringComparison.Ordinal)) return true;
        return false;
    }

    // The body's extent as it was before any skill reshaped it (the long neck moves the head).
    Extent? _partExtent;
    Extent PartExtent() => _partExtent ??= MeasureModel();

    GameObject Part(string name, Func<Extent, GameObject> build)
    {
        var existing = transform.Find(name);
        if (existing != null) return existing.gameObject;
        var root = build(PartExtent());
        SetLayer(root.transform, gameObject.layer);
        root.transform.SetParent(transform, false);
        return gameObject.InWorld ? World.Add(root) : root;
    }

    static GameObject Group(string name) => new(name);

    static void SetLayer(Transform t, int layer)
    {
        t.gameObject.layer = layer;
        foreach (var c in t.children) SetLayer(c, layer);
    }

    static GameObject Piece(GameObject group, MeshShape shape, Color color, Vector3 position, Vector3 scale)
    {
        var g = new GameObject(group.name + "_" + group.transform.childCount, group.transform);
        g.transform.localPosition = position;
        g.transform.localScale = scale;
        g.AddComponent(new MeshRenderer { shape = shape, color = color });
        return g;
    }
}

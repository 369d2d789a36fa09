using System.Globalization;
using System.Numerics;
using PrimalArena.Content;
using PrimalArena.Menu;
using PrimalArena.Platform;

namespace PrimalArena.Merge;

// What the merge board shows beyond its rules: the cell under a drag lit by what a drop would do,
// the 3D buttons lit under the pointer and greyed when they cannot act, the tutorial hand, pop-ins
// and screen texts that stay under a point of the board.

/// <summary>
/// Lights the merge board for the pointer: while dragging, the cell under it turns green when the drop
/// would merge, pale for a move or swap, and the trash red when it would keep the current skin; the buy
/// button greys when gold is short (and a grey stand-in shows while the board is full); a button that can
/// act brightens under the pointer.
/// </summary>
public class MergeBoardLook : Component
{
    public MergeSystem? board;
    public GameObject? trash;
    public GameObject? b_buy;
    public GameObject? b_buyOff;
    public GameObject? b_play;
    /// <summary>Shows the level of the current skin ("curSkin" + 1).</summary>
    public Text? skinLevel;

    public static readonly Color Merge = Color.Hex(0x66DD55);
    public static readonly Color Move = Color.Hex(0xF4EBC8);
    public static readonly Color Source = Color.Hex(0x8C7E62);
    public static readonly Color Refuse = Color.Hex(0xE53935);
    public static readonly Color Delete = Color.Hex(0xFF9A3C);

    /// <summary>What the last frame showed, for tests and for the look itself.</summary>
    public OnCell? Highlighted { get; private set; }
    public Color HighlightColor { get; private set; }
    public bool TrashRefusing { get; private set; }
    public GameObject? Hovered { get; private set; }
    public bool BuyDisabled { get; private set; }

    readonly List<(OnCell Cell, MeshRenderer Tile, Color Base)> _tiles = new();
    readonly List<(OnCell Cell, WorldText Label, GameObject? Plinth)> _levels = new();
    readonly Dictionary<OnCell, int> _shownLevel = new();
    int _shownCur = int.MinValue;
    readonly List<(MeshRenderer R, Color Base)> _trashParts = new();
    readonly List<(MeshRenderer R, Color Base)> _buyParts = new();
    readonly List<(MeshRenderer R, Color Base)> _playParts = new();

    public override void Start()
    {
        if (board != null)
            foreach (var cell in board.Cells)
            {
                var tile = cell.transform.Find("Tile")?.gameObject.GetComponent<MeshRenderer>();
                if (tile != null) _tiles.Add((cell, tile, tile.color));
                var label = cell.transform.Find("Level")?.gameObject.GetComponent<WorldText>();
                if (label != null) _levels.Add((cell, label, cell.transform.Find("Plinth")?.gameObject));
            }
        Collect(trash, _trashParts);
        Collect(b_buy, _buyParts);
        Collect(b_play, _playParts);
    }

    static void Collect(GameObject? root, List<(MeshRenderer, Color)> into)
    {
        if (root == null) return;
        var list = new List<MeshRenderer>();
        root.GetComponentsInChildren(list);
        foreach (var r in list) into.Add((r, r.color));
    }

    public override void Update()
    {
        if (board == null) return;
        var input = World.Input;
        ShowLevels();
        foreach (var (_, tile, c) in _tiles) tile.color = c;
        Highlighted = null;
        TrashRefusing = false;
        bool trashLit = false;
        Color trashColor = default;

        bool dragging = board.model.Exists() && board.curCell.Exists() && input.pointerHeld;
        bool hit = board.Cast(out var h);
        if (dragging)
        {
            foreach (var (cell, tile, _) in _tiles)
                if (cell == board.curCell) tile.color = Source;
            if (hit && h.gameObject.CompareTag(SceneNames.Tags.Respawn) && h.gameObject.GetComponent<OnCell>() is { } target)
            {
                bool merge = target.numSkin == board.pickSkin && target != board.curCell;
                HighlightColor = merge ? Merge : Move;
                Highlighted = target;
                foreach (var (cell, tile, _) in _tiles)
                    if (cell == target) tile.color = HighlightColor;
            }
            else if (hit && h.gameObject.CompareTag(SceneNames.Tags.Delete))
            {
                TrashRefusing = board.curCell!.numSkin == World.Settings.GetInt(PrefKeys.CurSkin);
                trashLit = true;
                trashColor = TrashRefusing ? Refuse : Delete;
            }
        }
        foreach (var (r, c) in _trashParts) r.color = trashLit ? Mix(c, trashColor, 0.7f) : c;

        BuyDisabled = World.Settings.GetInt(PrefKeys.Gold) < MergeSystem.Price;
        if (b_buyOff != null && b_buy != null) b_buyOff.SetActive(!b_buy.activeSelf);

        // Hover only when the pointer is free: a drag or a held press is not a hover.
        Hovered = null;
        if (!input.pointerHeld && hit && h.gameObject.CompareTag(SceneNames.Tags.Button))
        {
            var g = h.gameObject;
            if (g != b_buy || !BuyDisabled) Hovered = g;
        }
        foreach (var (r, c) in _buyParts) r.color = BuyDisabled ? Grey(c) : Hovered == b_buy ? Bright(c) : c;
        foreach (var (r, c) in _playParts) r.color = Hovered == b_play && b_play != null ? Bright(c) : c;
    }

    /// <summary>Skin levels count from 1 for the player: index 0 is level 1.</summary>
    void ShowLevels()
    {
        foreach (var (cell, label, plinth) in _levels)
        {
            int n = cell.numSkin;
            if (_shownLevel.TryGetValue(cell, out int shown) && shown == n) continue;
            _shownLevel[cell] = n;
            label.text = n >= 0 ? (n + 1).ToString(CultureInfo.InvariantCulture) : "";
            if (n < 0) { plinth?.SetActive(false); continue; }
            var c = SkinLevelLook.Colour(n);
            label.plate = c;
            label.color = SkinLevelLook.TextOn(c);
            if (plinth == null) continue;
            plinth.SetActive(true);
            if (plinth.GetComponent<MeshRenderer>() is { } r) r.color = c;
            float d = SkinLevelLook.PlinthSize(n) / MergeScene.CellScale;
            plinth.transform.localScale = new Vector3(d, 1f, d);
        }
        int cur = World.Settings.GetInt(PrefKeys.CurSkin);
        if (skinLevel != null && cur != _shownCur)
        {
            _shownCur = cur;
            skinLevel.Keyed("merge.level", cur + 1);
        }
    }

    public static Color Grey(Color c)
    {
        float l = 0.3f * c.r + 0.59f * c.g + 0.11f * c.b;
        l = 0.35f + 0.4f * l;
        return new Color(l, l, l, c.a);
    }

    public static Color Bright(Color c) => new(MathF.Min(1f, c.r * 1.2f + 0.08f), MathF.Min(1f, c.g * 1.2f + 0.08f), MathF.Min(1f, c.b * 1.2f + 0.08f), c.a);

    static Color Mix(Color a, Color b, float t) => new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a);
}

/// <summary>
/// How a skin level looks on the board, apart from its model: each level has its own colour, a wide
/// turn of hue from the last so neighbours never look alike, and the disc under it widens with the level.
/// </summary>
public static class SkinLevelLook
{
    /// <summary>The hue turn from one level to the next, in degrees (the golden angle: no two near levels meet).</summary>
    public const float HueStep = 137.5f;

    /// <summary>The colour of skin index <paramref name="skin"/> (level skin + 1); darker by tier so each band of eight steps on.</summary>
    public static Color Colour(int skin)
    {
        int n = Math.Max(skin, 0);
        float h = (n * HueStep + 20f) % 360f;
        // Every eighth level the colours grow deeper, so a high level never passes for a low one of the same hue.
        float s = 0.72f + 0.1f * Math.Min(n / 8, 2);
        float v = 0.95f - 0.1f * Math.Min(n / 8, 2);
        return FromHsv(h, s, v);
    }

    /// <summary>The disc's width under a skin of index <paramref name="skin"/>, in world units on the board.</summary>
    public static float PlinthSize(int skin) => 0.85f + 0.045f * Math.Clamp(skin, 0, 22);

    /// <summary>Black or white, whichever reads better on <paramref name="fill"/>.</summary>
    public static Color TextOn(Color fill) => Contrast(Color.Black, fill) >= Contrast(Color.White, fill) ? Color.Black : Color.White;

    /// <summary>The contrast ratio of two colours (1 to 21), from their relative luminance.</summary>
    public static float Contrast(Color a, Color b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    static float Luminance(Color c) => 0.2126f * Linear(c.r) + 0.7152f * Linear(c.g) + 0.0722f * Linear(c.b);

    static float Linear(float v) => v <= 0.03928f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);

    static Color FromHsv(float h, float s, float v)
    {
        float c = v * s, x = c * (1f - MathF.Abs(h / 60f % 2f - 1f)), m = v - c;
        var (r, g, b) = h < 60 ? (c, x, 0f) : h < 120 ? (x, c, 0f) : h < 180 ? (0f, c, x) : h < 240 ? (0f, x, c) : h < 300 ? (x, 0f, c) : (c, 0f, x);
        return new Color(r + m, g + m, b + m, 1f);
    }
}

/// <summary>Grows its object from nothing to its own scale with a small overshoot, then removes itself.</summary>
public class PopIn : Component
{
    public const float Duration = 0.3f;
    Vector3 _scale;
    float _t;

    // Set at once, so the first drawn frame already starts from nothing.
    public override void Awake()
    {
        _scale = transform.localScale;
        transform.localScale = Vector3.Zero;
    }

    public override void Update()
    {
        _t += Time.deltaTime;
        float k = Math.Clamp(_t / Duration, 0f, 1f);
        // An ease-out with overshoot: rises past full size and settles.
        const float s = 1.7f;
        float f = 1f + (s + 1f) * MathF.Pow(k - 1f, 3) + s * MathF.Pow(k - 1f, 2);
        transform.localScale = _scale * f;
        if (k >= 1f)
        {
            transform.localScale = _scale;
            Destroy(this);
        }
    }
}

/// <summary>A hand that shows the first move: it presses on one cell, carries over to the next and lets go.</summary>
public class TutorialHint : Component
{
    public Transform? from;
    public Transform? to;
    public Transform? hand;
    public float period = 2.2f;
    public float height = 1.2f;

    float _t;

    public override void Update()
    {
        if (from == null || to == null || hand == null) return;
        _t = (_t + Time.deltaTime) % period;
        float p = _t / period;
        // 0 to 0.2 press, 0.2 to 0.7 carry, 0.7 to 0.85 let go, then rest back at the start.
        float move = p < 0.2f ? 0f : p < 0.7f ? Smooth((p - 0.2f) / 0.5f) : p < 0.85f ? 1f : 1f - Smooth((p - 0.85f) / 0.15f);
        float press = p < 0.2f ? Smooth(p / 0.2f) : p < 0.7f ? 1f : p < 0.85f ? 1f - Smooth((p - 0.7f) / 0.15f) : 0f;
        var a = from.position;
        var b = to.position;
        var pos = Vector3.Lerp(a, b, move);
        hand.position = pos + Vector3.UnitY * (height - 0.5f * press + 0.4f * MathF.Sin(MathF.PI * move) * press);
    }

    static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }
}

/// <summary>Keeps an interface element on the screen point of a world position, so it stays under a 3D object.</summary>
public class ScreenFollow : Component
{
    public Transform? target;
    public Vector3 offset;
    /// <summary>
    /// When both are set: the objects above and below the element (each with the offset of its near
    /// edge). It stands midway between them on the screen and shrinks to the room they leave, since the
    /// interface keeps its size while the 3D view narrows (a store's banner, a small window) and it
    /// would cover them. Transforms, not points: a portrait window moves the pieces.
    /// </summary>
    public Transform? above, below;
    public Vector3 aboveEdge, belowEdge;
    /// <summary>Smallest shrink, so the text stays readable where the room is very tight.</summary>
    public const float MinScale = 0.75f;
    const float Margin = 4f;

    public override void Start() => Place();
    public override void Update() => Place();

    void Place()
    {
        var rt = GetComponent<RectTransform>();
        var cam = Camera.Main(World);
        if (rt == null || cam == null || target == null) return;
        var sp = cam.WorldToScreenPoint(target.position + offset);
        float scale = rt.Canvas?.ScaleFactor ?? 1f;
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        var at = new Vector2(sp.X, sp.Y) / scale;
        if (above != null && below != null)
        {
            float ya = cam.WorldToScreenPoint(above.position + aboveEdge).Y / scale, yb = cam.WorldToScreenPoint(below.position + belowEdge).Y / scale;
            float room = MathF.Abs(yb - ya) - 2 * Margin;
            float k = rt.sizeDelta.Y > 0 ? Math.Clamp(room / rt.sizeDelta.Y, MinScale, 1f) : 1f;
            transform.localScale = new Vector3(k, k, 1f);
            at.Y = (ya + yb) / 2f;
        }
        rt.anchoredPosition = at;
    }
}

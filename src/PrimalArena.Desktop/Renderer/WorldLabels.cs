using System.Globalization;
using System.Numerics;
using PrimalArena.Platform;
using PrimalArena.View;
using Rl = Raylib_cs;
using static Raylib_cs.Raylib;

namespace PrimalArena.Desktop.Renderer;

/// <summary>
/// Draws the texts that stand in the world (creatures' name plates above all) flat on the screen,
/// after the world and under the interface: a creature's name and level share one plate, nearer plates
/// keep their place and farther ones are nudged up out of their way, far plates are smaller, and a
/// plate that would land on a HUD panel is not drawn at all.
/// </summary>
sealed class WorldLabels
{
    const float MinPixels = 12f, MaxPixels = 26f;
    /// <summary>A badge (a text with a plate colour) is never drawn smaller than this.</summary>
    const float MinBadgePixels = 22f, MaxBadgePixels = 34f;

    readonly FontAtlas _fonts;
    readonly List<Plate> _plates = new();
    readonly List<RectF> _panels = new();
    readonly List<RectF> _placed = new();
    readonly List<MeshRenderer> _meshes = new();

    public WorldLabels(FontAtlas fonts) { _fonts = fonts; }

    /// <summary>One label on the screen: its rectangle, its depth, and what it says.</summary>
    public struct Plate
    {
        public RectF Rect;
        public float Depth;
        public bool Hidden;
        public string Name;
        public string Level;
        public Color NameColor;
        public float Pixels;
        /// <summary>A badge's fill; clear for a name plate.</summary>
        public Color Fill;
    }

    public IReadOnlyList<Plate> Plates => _plates;

    /// <summary>
    /// Places plates: nearest first, each kept whole inside <paramref name="free"/> (the window less a store's
    /// bands): pinned to its top and sides, and left out past its foot, where the creature under a plate is
    /// out of view too. Each later one moves up above any placed plate it overlaps, and is hidden when it then
    /// overlaps a panel or would leave the top.
    /// </summary>
    public static void Layout(List<Plate> plates, IReadOnlyList<RectF> panels, List<RectF> placed, RectF? free = null)
    {
        var area = free ?? new RectF(0f, 0f, float.PositiveInfinity, float.PositiveInfinity);
        float top = area.y, bottom = area.yMax, left = area.x, right = area.xMax;
        plates.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        placed.Clear();
        for (int i = 0; i < plates.Count; i++)
        {
            var p = plates[i];
            // Kept on screen at the top edge rather than lost above it.
            if (p.Rect.y < top) p.Rect = p.Rect with { y = top };
            // And whole at the sides: a plate half off the screen reads as another name.
            if (p.Rect.x < left) p.Rect = p.Rect with { x = left };
            else if (p.Rect.xMax > right) p.Rect = p.Rect with { x = MathF.Max(left, right - p.Rect.width) };
            for (int tries = 0; tries < 12; tries++)
            {
                int hit = -1;
                for (int j = 0; j < placed.Count; j++) if (Overlaps(p.Rect, placed[j])) { hit = j; break; }
                if (hit < 0) break;
                p.Rect = p.Rect with { y = placed[hit].y - p.Rect.height - 2f };
            }
            bool clash = p.Rect.y < top || p.Rect.yMax > bottom;
            for (int j = 0; j < placed.Count && !clash; j++) clash = Overlaps(p.Rect, placed[j]);
            for (int j = 0; j < panels.Count && !clash; j++) clash = Overlaps(p.Rect, panels[j]);
            p.Hidden = clash;
            if (!clash) placed.Add(p.Rect);
            plates[i] = p;
        }
    }

    /// <summary>Where a model stands on the screen: the boxes of its shown meshes, projected.</summary>
    public static bool ModelScreenRect(Camera cam, GameObject model, List<MeshRenderer> scratch, out RectF rect)
    {
        scratch.Clear();
        model.GetComponentsInChildren(scratch);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var m in scratch)
        {
            if (!m.enabled || !m.gameObject.activeInHierarchy) continue;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
                var sp = cam.WorldToScreenPoint(m.transform.TransformPoint(corner));
                if (sp.Z <= 0f) continue;
                x0 = MathF.Min(x0, sp.X); y0 = MathF.Min(y0, sp.Y);
                x1 = MathF.Max(x1, sp.X); y1 = MathF.Max(y1, sp.Y);
            }
        }
        scratch.Clear();
        rect = x1 > x0 ? new RectF(x0, y0, x1 - x0, y1 - y0) : default;
        return x1 > x0;
    }

    /// <summary>
    /// The player's own plate sits just over its creature's head: the plate's height in the world suits the
    /// biggest creatures, so over a small one it would float far above it. Never raised, only lowered.
    /// </summary>
    public static Vector2 OwnPlateAnchor(Vector2 anchor, float modelTop, float px) => anchor with { Y = MathF.Max(anchor.Y, modelTop - px * 0.25f) };

    /// <summary>The type size of a world text at a depth: its world size seen through the lens, within the plates' bounds.</summary>
    public static float PixelsOf(float worldSize, float depth, float tanHalf, int screenHeight, bool badge) =>
        Math.Clamp(worldSize / (depth * 2f * tanHalf) * screenHeight * 0.8f, badge ? MinBadgePixels : MinPixels, badge ? MaxBadgePixels : MaxPixels);

    /// <summary>A name plate standing on its anchor point: the name, and a level badge at its left end when it has one.</summary>
    public static RectF NamePlateRect(Vector2 anchor, float px, float nameWidth, bool withLevel)
    {
        float w = nameWidth + px * 0.8f + (withLevel ? px * 1.35f : 0f);
        float h = px * 1.35f;
        return new RectF(anchor.X - w * 0.5f, anchor.Y - h, w, h);
    }

    static bool Overlaps(RectF a, RectF b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

    /// <summary>The HUD's panels, from this frame's interface draw list: solid images that are no backdrop of the whole screen.</summary>
    static void CollectPanels(UiDrawList ui, ScreenInfo screen, List<RectF> into)
    {
        into.Clear();
        float screenArea = screen.width * (float)screen.height;
        foreach (var it in ui.Items)
        {
            if (it.Graphic is not Image img || img.color.a < 0.3f) continue;
            var r = it.Clipped ? RectClip.Intersect(it.Rect, it.Clip) : it.Rect;
            // A dim over the whole screen is no panel: the plates stay, dimmed with everything else under it.
            if (r.width * r.height >= screenArea * 0.9f) continue;
            if (img.shape == ImageShape.Icon && r.width < 80f) continue; // lone icons are covered by their panel
            into.Add(r);
        }
    }

    /// <param name="alsoPanel">A panel drawn outside the interface (the minimap), which plates keep out of too.</param>
    public void Draw(World world, Camera cam, UiDrawList ui, RectF? alsoPanel = null)
    {
        int width = world.Screen.width, height = world.Screen.height;
        float tanHalf = cam.CurrentLens.TanHalf;
        float near = MathF.Max(cam.nearClipPlane, 0.01f);
        _plates.Clear();
        var view = FrameView.Of(world);
        float ownTop = float.NaN;
        if (view.HasPlayer && view.PlayerModel != null && ModelScreenRect(cam, view.PlayerModel, _meshes, out var own)) ownTop = own.y;
        var texts = world.Rendering.WorldTexts;
        for (int i = 0; i < texts.Count; i++)
        {
            var wt = texts[i];
            if (!wt.enabled || wt.IsDestroyed || string.IsNullOrEmpty(wt.text)) continue;
            var g = wt.gameObject;
            if (!g.activeInHierarchy || !cam.Draws(g.layer)) continue;
            string name = g.name;
            if (name == "NicknameShadow" || name == "Level" && HasSibling(g, "Nickname")) continue; // drawn with the name
            var sp = cam.WorldToScreenPoint(g.transform.position);
            if (sp.Z < near || sp.X < -200 || sp.X > width + 200 || sp.Y < -100 || sp.Y > height + 100) continue;
            bool badge = wt.plate.a > 0.5f;
            float px = PixelsOf(wt.size, sp.Z, tanHalf, height, badge);
            if (badge)
            {
                float bw = MathF.Max(px * 1.3f, _fonts.Measure(wt.text, px).X + px * 0.6f), bh = px * 1.3f;
                _plates.Add(new Plate { Rect = new RectF(sp.X - bw * 0.5f, sp.Y - bh * 0.5f, bw, bh), Depth = sp.Z, Name = wt.text, Level = "", NameColor = wt.color, Pixels = px, Fill = wt.plate });
                continue;
            }
            string level = name == "Nickname" ? SiblingText(g, "Level") : "";
            var anchor = new Vector2(sp.X, sp.Y);
            if (!float.IsNaN(ownTop) && name == "Nickname" && g.transform.parent?.gameObject == view.PlayerPlate) anchor = OwnPlateAnchor(anchor, ownTop, px);
            _plates.Add(new Plate
            {
                Rect = NamePlateRect(anchor, px, _fonts.Measure(wt.text, px).X, level.Length > 0),
                Depth = sp.Z,
                Name = wt.text,
                Level = level,
                NameColor = wt.color,
                Pixels = px,
            });
        }
        CollectPanels(ui, world.Screen, _panels);
        if (alsoPanel is { } extra) _panels.Add(extra);
        // The part of the window a store's bands leave free.
        var (l, t, r, b) = world.SafeArea.Insets();
        Layout(_plates, _panels, _placed, new RectF(l, t, MathF.Max(0f, width - l - r), MathF.Max(0f, height - t - b)));
        // Far plates first, so nearer ones draw over them.
        for (int i = _plates.Count - 1; i >= 0; i--) if (!_plates[i].Hidden) DrawPlate(_plates[i]);
    }

    void DrawPlate(in Plate p)
    {
        var r = p.Rect;
        if (p.Fill.a > 0.5f)
        {
            // A badge: a light rim round an opaque fill, the text centred on it.
            var rim = new Rl.Rectangle(r.x - 2f, r.y - 2f, r.width + 4f, r.height + 4f);
            DrawRectangleRounded(rim, 0.6f, 8, new Rl.Color(255, 255, 255, 240));
            DrawRectangleRounded(new Rl.Rectangle(r.x, r.y, r.width, r.height), 0.6f, 8, Convert.ToRl(p.Fill with { a = 1f }));
            var ts = _fonts.Measure(p.Name, p.Pixels);
            _fonts.Draw(p.Name, new Vector2(r.x + (r.width - ts.X) * 0.5f, r.y + (r.height - p.Pixels) * 0.5f), p.Pixels, Convert.ToRl(p.NameColor with { a = 1f }));
            return;
        }
        DrawRectangleRounded(new Rl.Rectangle(r.x, r.y, r.width, r.height), 0.5f, 6, new Rl.Color(12, 16, 22, 150));
        float px = p.Pixels;
        float x = r.x + px * 0.4f;
        if (p.Level.Length > 0)
        {
            // The level in a gold badge at the left end of the plate.
            float d = px * 1.05f;
            var c = new Vector2(x + d * 0.5f, r.y + r.height * 0.5f);
            DrawCircleV(c, d * 0.5f, new Rl.Color(255, 224, 130, 235));
            float lp = px * (p.Level.Length > 1 ? 0.7f : 0.8f);
            var ls = _fonts.Measure(p.Level, lp);
            _fonts.Draw(p.Level, new Vector2(c.X - ls.X * 0.5f, c.Y - lp * 0.5f), lp, new Rl.Color(40, 30, 10, 255));
            x += d + px * 0.3f;
        }
        var col = p.NameColor;
        _fonts.Draw(p.Name, new Vector2(x + 1, r.y + (r.height - px) * 0.5f + 1), px, new Rl.Color(0, 0, 0, 160));
        _fonts.Draw(p.Name, new Vector2(x, r.y + (r.height - px) * 0.5f), px, Convert.ToRl(col with { a = 1f }));
    }

    static bool HasSibling(GameObject g, string name) => Sibling(g, name) != null;

    static string SiblingText(GameObject g, string name) => Sibling(g, name)?.GetComponent<WorldText>()?.text ?? "";

    static GameObject? Sibling(GameObject g, string name)
    {
        var parent = g.transform.parent;
        if (parent == null) return null;
        for (int i = 0; i < parent.childCount; i++)
        {
            var c = parent.GetChild(i).gameObject;
            if (c != g && c.name == name) return c;
        }
        return null;
    }
}

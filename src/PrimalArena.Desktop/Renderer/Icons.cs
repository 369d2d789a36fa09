using System.Numerics;
using PrimalArena.Platform;
using Rl = Raylib_cs;
using static Raylib_cs.Raylib;

namespace PrimalArena.Desktop.Renderer;

/// <summary>
/// Procedural pictures for <see cref="Image.sprite"/> names, drawn from primitives inside the
/// element's rectangle and tinted by the image colour. Unknown names get a rounded square with their first letter.
/// </summary>
static partial class Icons
{
    // Outlines are built on the stack, at most this many points each.
    const int MaxPoints = 40;

    static unsafe void Fan(ReadOnlySpan<Vector2> points, Rl.Color col)
    {
        fixed (Vector2* p = points) DrawTriangleFan(p, points.Length, col);
    }

    static unsafe void Strip(ReadOnlySpan<Vector2> points, Rl.Color col)
    {
        Flat.Strip(points, col);
    }

    /// <summary>Draws one picture into a rectangle; <c>c</c> is its centre and <c>s</c> its shorter side.</summary>
    delegate void Picture(RectF r, Vector2 c, float s, Color tint, FontAtlas fonts);

    // Every picture the renderer has, by its name; a name not here is drawn as its first letter.
    static readonly Dictionary<string, Picture> s_pictures = BuildPictures();

    static Dictionary<string, Picture> BuildPictures()
    {
        var all = new Dictionary<string, Picture>(StringComparer.Ordinal)
        {
            [Sprites.DietPredator] = (_, c, s, tint, _) => Predator(c, s, tint),
            [Sprites.DietHerbivore] = (_, c, s, tint, _) => Leaf(c, s, tint),
            [Sprites.Scavenger] = (_, c, s, tint, _) => Bone(c, s, tint),
            [Sprites.Tracker] = (_, c, s, tint, _) => Tracker(c, s, tint),
            [Sprites.Biggest] = (_, c, s, tint, _) => Crown(c, s, tint),
            [Sprites.Camouflage] = (_, c, s, tint, _) => Grass(c, s, tint),
            [Sprites.Jump] = (_, c, s, tint, _) => Jump(c, s, tint),
            [Sprites.JoystickBase] = (_, c, s, tint, _) => JoystickBase(c, s, tint),
            [Sprites.JoystickKnob] = (_, c, s, tint, _) => JoystickKnob(c, s, tint),
            [Sprites.MinimapFrame] = (_, _, _, _, _) => { },
            [Sprites.Coin] = (_, c, s, tint, _) => Coin(c, s, tint),
            [Sprites.Lock] = (_, c, s, tint, _) => Lock(c, s, tint),
            [Sprites.ArrowLeft] = (_, c, s, tint, _) => Arrow(c, s, tint, -1f),
            [Sprites.ArrowRight] = (_, c, s, tint, _) => Arrow(c, s, tint, 1f),
        };
        AddSkillPictures(all);
        AddAdPictures(all);
        return all;
    }

    /// <summary>Whether the renderer has a picture of this name (else it draws the name's first letter).</summary>
    public static bool Has(string name) => s_pictures.ContainsKey(name);

    public static void Draw(string name, RectF r, Color tint, FontAtlas fonts)
    {
        float s = MathF.Min(r.width, r.height);
        var c = new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f);
        if (s_pictures.TryGetValue(name, out var draw)) draw(r, c, s, tint, fonts);
        else Unknown(name, r, tint, fonts);
    }

    static Rl.Color Tinted(uint rgb, Color tint, float alpha = 1f) =>
        Convert.ToRl(new Color(((rgb >> 16) & 0xFF) / 255f * tint.r, ((rgb >> 8) & 0xFF) / 255f * tint.g, (rgb & 0xFF) / 255f * tint.b, alpha * tint.a));

    static Vector2 P(Vector2 c, float s, float x, float y) => new(c.X + x * s, c.Y + y * s);

    // A gold coin with a rim and a star-like stamp.
    static void Coin(Vector2 c, float s, Color tint)
    {
        DrawCircleV(c, s * 0.48f, Tinted(0xC8901E, tint));
        DrawCircleV(c, s * 0.4f, Tinted(0xFFC93C, tint));
        DrawRectangleRec(new Rl.Rectangle(c.X - s * 0.07f, c.Y - s * 0.24f, s * 0.14f, s * 0.48f), Tinted(0xE0A020, tint));
        DrawCircleV(P(c, s, -0.14f, -0.16f), s * 0.07f, Tinted(0xFFF3B0, tint, 0.8f));
    }

    // A padlock: a shackle ring over a body with a keyhole.
    static void Lock(Vector2 c, float s, Color tint)
    {
        DrawRing(P(c, s, 0, -0.1f), s * 0.17f, s * 0.26f, 180f, 360f, 24, Tinted(0xD8DEE6, tint));
        DrawRectangleRec(new Rl.Rectangle(c.X - s * 0.26f, c.Y - s * 0.12f, s * 0.09f, s * 0.14f), Tinted(0xD8DEE6, tint));
        DrawRectangleRec(new Rl.Rectangle(c.X + s * 0.17f, c.Y - s * 0.12f, s * 0.09f, s * 0.14f), Tinted(0xD8DEE6, tint));
        DrawRectangleRounded(new Rl.Rectangle(c.X - s * 0.36f, c.Y, s * 0.72f, s * 0.46f), 0.25f, 6, Tinted(0xF2B705, tint));
        DrawCircleV(P(c, s, 0, 0.18f), s * 0.07f, Tinted(0x5A4300, tint));
        DrawRectangleRec(new Rl.Rectangle(c.X - s * 0.03f, c.Y + s * 0.18f, s * 0.06f, s * 0.14f), Tinted(0x5A4300, tint));
    }

    // A fat chevron pointing left (-1) or right (+1).
    static void Arrow(Vector2 c, float s, Color tint, float dir)
    {
        var col = Tinted(0xFFFFFF, tint);
        var tip = P(c, s, 0.28f * dir, 0);
        var top = P(c, s, -0.12f * dir, -0.36f);
        var bottom = P(c, s, -0.12f * dir, 0.36f);
        Flat.Line(top, tip, s * 0.16f, col);
        Flat.Line(tip, bottom, s * 0.16f, col);
        DrawCircleV(tip, s * 0.08f, col);
        DrawCircleV(top, s * 0.08f, col);
        DrawCircleV(bottom, s * 0.08f, col);
    }

    // A red disc with a white fang.
    static void Predator(Vector2 c, float s, Color tint)
    {
        DrawCircleV(c, s * 0.48f, Tinted(0xC62828, tint));
        Flat.Triangle(P(c, s, -0.2f, -0.24f), P(c, s, 0.02f, 0.34f), P(c, s, 0.2f, -0.24f), Tinted(0xFFF8E1, tint));
        DrawRectangleRec(new Rl.Rectangle(c.X - s * 0.3f, c.Y - s * 0.3f, s * 0.6f, s * 0.08f), Tinted(0xFFF8E1, tint));
    }

    /// <summary>A leaf shape from its stem to its tip, widest in the middle.</summary>
    internal static void FillLeaf(Vector2 stem, Vector2 tip, float width, int n, Rl.Color col)
    {
        if (n < 2 || 2 * n + 2 > MaxPoints) throw new ArgumentOutOfRangeException(nameof(n));
        var axis = tip - stem;
        var normal = Vector2.Normalize(new Vector2(-axis.Y, axis.X));
        // The centre, both edges and the first edge point again to close the fan.
        Span<Vector2> points = stackalloc Vector2[MaxPoints];
        int k = 0;
        points[k++] = stem + axis * 0.5f;
        for (int i = 0; i <= n; i++)
        {
            float t = i / (float)n;
            points[k++] = stem + axis * t + normal * (MathF.Sin(t * MathF.PI) * width);
        }
        for (int i = n - 1; i >= 1; i--)
        {
            float t = i / (float)n;
            points[k++] = stem + axis * t - normal * (MathF.Sin(t * MathF.PI) * width);
        }
        points[k++] = points[1];
        Fan(points[..k], col);
    }

    // A green leaf with its midrib, leaning right.
    static void Leaf(Vector2 c, float s, Color tint)
    {
        var tip = P(c, s, 0.32f, -0.36f);
        var stem = P(c, s, -0.3f, 0.34f);
        FillLeaf(stem, tip, s * 0.26f, 16, Tinted(0x43A047, tint));
        var axis = tip - stem;
        Flat.Line(stem - axis * 0.12f, tip - axis * 0.15f, MathF.Max(1.5f, s * 0.04f), Tinted(0x1B5E20, tint));
    }

    // A bone: a bar with two knobs at each end.
    static void Bone(Vector2 c, float s, Color tint)
    {
        var col = Tinted(0xEFEBE0, tint);
        var a = P(c, s, -0.28f, 0.22f);
        var b = P(c, s, 0.28f, -0.22f);
        Flat.Line(a, b, s * 0.16f, col);
        var across = Vector2.Normalize(new Vector2(b.Y - a.Y, a.X - b.X)) * s * 0.08f;
        DrawCircleV(a + across, s * 0.1f, col);
        DrawCircleV(a - across, s * 0.1f, col);
        DrawCircleV(b + across, s * 0.1f, col);
        DrawCircleV(b - across, s * 0.1f, col);
    }

    // A target ring with an arrow head.
    static void Tracker(Vector2 c, float s, Color tint) => TrackerMark(c, s, Tinted(0xFFB300, tint));

    static void TrackerMark(Vector2 c, float s, Rl.Color col)
    {
        DrawRing(c, s * 0.3f, s * 0.4f, 0f, 360f, 40, col);
        DrawCircleV(c, s * 0.1f, col);
        Flat.Triangle(P(c, s, 0f, -0.5f), P(c, s, -0.12f, -0.3f), P(c, s, 0.12f, -0.3f), col);
    }

    // A golden crown.
    static void Crown(Vector2 c, float s, Color tint) => CrownMark(c, s, Tinted(0xFBC02D, tint), Tinted(0xD32F2F, tint));

    static void CrownMark(Vector2 c, float s, Rl.Color col, Rl.Color jewel)
    {
        DrawRectangleRec(new Rl.Rectangle(c.X - s * 0.36f, c.Y + s * 0.05f, s * 0.72f, s * 0.22f), col);
        Flat.Triangle(P(c, s, -0.36f, 0.06f), P(c, s, -0.36f, -0.3f), P(c, s, -0.12f, 0.06f), col);
        Flat.Triangle(P(c, s, -0.16f, 0.06f), P(c, s, 0f, -0.38f), P(c, s, 0.16f, 0.06f), col);
        Flat.Triangle(P(c, s, 0.12f, 0.06f), P(c, s, 0.36f, -0.3f), P(c, s, 0.36f, 0.06f), col);
        DrawCircleV(P(c, s, 0f, 0.16f), s * 0.05f, jewel);
    }

    // Three blades of grass.
    static void Grass(Vector2 c, float s, Color tint)
    {
        Flat.Triangle(P(c, s, -0.38f, 0.36f), P(c, s, -0.3f, -0.2f), P(c, s, -0.12f, 0.36f), Tinted(0x558B2F, tint));
        Flat.Triangle(P(c, s, -0.16f, 0.36f), P(c, s, 0.02f, -0.42f), P(c, s, 0.18f, 0.36f), Tinted(0x7CB342, tint));
        Flat.Triangle(P(c, s, 0.12f, 0.36f), P(c, s, 0.34f, -0.14f), P(c, s, 0.38f, 0.36f), Tinted(0x33691E, tint));
    }

    // An arrow rising over a ground bar.
    static void Jump(Vector2 c, float s, Color tint)
    {
        var col = Tinted(0x29B6F6, tint);
        Flat.Triangle(P(c, s, 0f, -0.42f), P(c, s, -0.3f, -0.06f), P(c, s, 0.3f, -0.06f), col);
        DrawRectangleRec(new Rl.Rectangle(c.X - s * 0.1f, c.Y - s * 0.08f, s * 0.2f, s * 0.3f), col);
        DrawRectangleRec(new Rl.Rectangle(c.X - s * 0.36f, c.Y + s * 0.3f, s * 0.72f, s * 0.08f), Tinted(0x795548, tint));
    }

    static void JoystickBase(Vector2 c, float s, Color tint)
    {
        DrawCircleV(c, s * 0.5f, Tinted(0x000000, tint, 0.28f));
        DrawRing(c, s * 0.46f, s * 0.5f, 0f, 360f, 64, Tinted(0xFFFFFF, tint, 0.6f));
    }

    static void JoystickKnob(Vector2 c, float s, Color tint)
    {
        DrawCircleV(c, s * 0.5f, Tinted(0xE0E0E0, tint, 0.9f));
        DrawCircleV(c, s * 0.34f, Tinted(0xFFFFFF, tint, 0.95f));
    }

    static void Unknown(string name, RectF r, Color tint, FontAtlas fonts)
    {
        float s = MathF.Min(r.width, r.height);
        var box = new Rl.Rectangle(r.x + (r.width - s) * 0.5f, r.y + (r.height - s) * 0.5f, s, s);
        DrawRectangleRounded(box, 0.3f, 6, Tinted(0x607D8B, tint));
        if (string.IsNullOrEmpty(name)) return;
        string letter = char.IsSurrogate(name[0]) && name.Length > 1 ? name[..2] : name[..1];
        letter = letter.ToUpperInvariant();
        fonts.Need(letter);
        float px = s * 0.6f;
        var size = fonts.Measure(letter, px);
        fonts.Draw(letter, new Vector2(box.X + (s - size.X) * 0.5f, box.Y + (s - size.Y) * 0.5f), px, Tinted(0xFFFFFF, tint));
    }
}

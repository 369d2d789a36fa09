using System.Numerics;
using PrimalArena.Platform;
using Rl = Raylib_cs;
using static Raylib_cs.Raylib;

namespace PrimalArena.Desktop.Renderer;

/// <summary>
/// The skill pictures: a dark rounded badge rimmed in the skill's colour with the picture in that colour.
/// The choice panel tints each icon with its slot colour; the HUD copies come untinted (white) and use
/// the skill's own colour instead, so both look alike.
/// </summary>
static partial class Icons
{
    /// <summary>Colours of one skill badge.</summary>
    readonly struct Badge
    {
        public readonly Rl.Color fg, bg, dark, light, soft;

        public Badge(Color main)
        {
            var back = Color.Hex(0x1B222B, main.a);
            fg = Convert.ToRl(main);
            bg = Convert.ToRl(Mix(back, main, 0.22f));
            dark = Convert.ToRl(Mix(Color.Hex(0x11161C, main.a), main, 0.12f));
            light = Convert.ToRl(Mix(main, Color.White.WithAlpha(main.a), 0.55f));
            soft = Convert.ToRl(Mix(back, main, 0.55f));
        }

        Badge(Rl.Color fg, Rl.Color bg, Rl.Color dark, Rl.Color light, Rl.Color soft)
        {
            this.fg = fg; this.bg = bg; this.dark = dark; this.light = light; this.soft = soft;
        }

        /// <summary>Colours for an emblem drawn large on the dark badge: its dark parts in the main colour.</summary>
        public Badge Picture() => new(bg, bg, fg, light, soft);
    }

    static Color Mix(Color a, Color b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    /// <summary>A skill's badge picture, drawn in the colours <paramref name="b"/>.</summary>
    delegate void Emblem(Vector2 c, float s, in Badge b);

    static void AddSkillPictures(Dictionary<string, Picture> all)
    {
        // Each skill of a family has a colour of its own, so they differ at a glance, not only by emblem.
        // Family members: their own picture fills the badge; the family's mark (an up arrow for
        // evolution, bolt for speed) sits small in the corner.
        void Add(string name, uint home, Emblem emblem) => all.Add(name, (_, c, s, tint, _) => Skill(home, emblem, c, s, tint));
        Add(Sprites.SkillGrazer, 0x26A69A, (c, s, in b) => { EmblemLeaf(P(c, s, 0.03f, 0.05f), s * 2.9f, b.fg); EvolveMark(c, s, b); });
        Add(Sprites.SkillForager, 0xEC407A, (c, s, in b) => { EmblemBerries(P(c, s, 0.02f, 0.04f), s * 2.9f, b.Picture()); EvolveMark(c, s, b); });
        Add(Sprites.SkillLean, 0x78909C, (c, s, in b) => { EmblemRibs(P(c, s, 0.03f, 0.04f), s * 2.7f, b.fg); EvolveMark(c, s, b); });
        Add(Sprites.SkillEvolution, 0x4FC3F7, (c, s, in b) => Evolution(c, s, b));
        Add(Sprites.SkillGroundRunner, 0x5C6BC0, (c, s, in b) => { EmblemFootprint(P(c, s, 0.04f, 0.02f), s * 2.8f, b.fg); EvolveMark(c, s, b); });
        Add(Sprites.SkillHunter, 0xD4E157, (c, s, in b) => { EmblemFang(P(c, s, 0.03f, 0.02f), s * 2.8f, b.fg); SpeedMark(c, s, b); });
        Add(Sprites.SkillSwift, 0xFFA726, (c, s, in b) => Swift(c, s, b));
        Add(Sprites.SkillLightBuild, 0xEEEEEE, (c, s, in b) => { EmblemFeather(P(c, s, 0.03f, 0.03f), s * 2.7f, b.fg, b.bg); SpeedMark(c, s, b); });
        Add(Sprites.SkillSprinter, 0xFFEE58, (c, s, in b) => { EmblemLeg(P(c, s, 0.04f, 0.03f), s * 2.7f, b.fg); SpeedMark(c, s, b); });
        Add(Sprites.SkillLongNeck, 0x9CCC65, (c, s, in b) => LongNeck(c, s, b));
        Add(Sprites.SkillTailDrop, 0xA1887F, (c, s, in b) => TailDrop(c, s, b));
        Add(Sprites.SkillTracker, 0xBA68C8, (c, s, in b) => TrackerMark(P(c, s, 0f, 0.045f), s * 0.74f, b.fg));
        Add(Sprites.SkillCamouflage, 0x43A047, (c, s, in b) => Camouflage(c, s, b));
        Add(Sprites.SkillPounce, 0xE53935, (c, s, in b) => Pounce(c, s, b));
        Add(Sprites.SkillBiggest, 0xFBC02D, (c, s, in b) => CrownMark(P(c, s, 0f, 0.03f), s * 0.92f, b.fg, b.dark));
        Add(Sprites.SkillRest, 0xBFC7CC, (c, s, in b) => Rest(c, s, b));
    }

    static void Skill(uint home, Emblem emblem, Vector2 c, float s, Color tint)
    {
        bool untinted = tint.r > 0.98f && tint.g > 0.98f && tint.b > 0.98f;
        var b = new Badge(untinted ? Color.Hex(home, tint.a) : tint);
        BadgeBack(c, s, b);
        emblem(c, s, b);
    }

    static void BadgeBack(Vector2 c, float s, in Badge b)
    {
        float side = s * 0.94f;
        var box = new Rl.Rectangle(c.X - side * 0.5f, c.Y - side * 0.5f, side, side);
        DrawRectangleRounded(box, 0.3f, 8, b.bg);
        DrawRectangleRoundedLinesEx(box, 0.3f, 8, MathF.Max(1.5f, s * 0.035f), b.soft);
    }

    /// <summary>A thick line with round ends.</summary>
    static void Stroke(Vector2 a, Vector2 e, float w, Rl.Color col)
    {
        Flat.Line(a, e, w, col);
        DrawCircleV(a, w * 0.5f, col);
        DrawCircleV(e, w * 0.5f, col);
    }

    /// <summary>A round-jointed line through the points.</summary>
    static void Polyline(ReadOnlySpan<Vector2> pts, float w, Rl.Color col)
    {
        for (int i = 0; i < pts.Length - 1; i++)
        {
            Flat.Line(pts[i], pts[i + 1], w, col);
            DrawCircleV(pts[i], w * 0.5f, col);
        }
        DrawCircleV(pts[^1], w * 0.5f, col);
    }

    static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Rl.Color col)
    {
        Flat.Triangle(a, b, c, col);
        Flat.Triangle(a, c, d, col);
    }

    /// <summary>A DNA double helix standing at <paramref name="x"/> between the two heights.</summary>
    static void Helix(Vector2 c, float s, float x, float top, float bottom, float amp, in Badge b)
    {
        Span<Vector2> pts = stackalloc Vector2[MaxPoints];
        const int n = 20;
        float turns = 1.25f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)(n - 1);
            float y = top + (bottom - top) * t;
            float phase = t * turns * MathF.Tau;
            pts[i] = P(c, s, x + amp * MathF.Sin(phase), y);
            pts[n + i] = P(c, s, x - amp * MathF.Sin(phase), y);
        }
        // Rungs where the strands stand apart.
        for (int k = 0; k < 7; k++)
        {
            float t = (k + 0.5f) / 7f;
            float y = top + (bottom - top) * t;
            float sin = MathF.Sin(t * turns * MathF.Tau);
            if (MathF.Abs(sin) < 0.3f) continue;
            Flat.Line(P(c, s, x + amp * sin, y), P(c, s, x - amp * sin, y), MathF.Max(1f, s * 0.03f), b.soft);
        }
        float w = MathF.Max(2f, s * 0.055f);
        Polyline(pts.Slice(n, n), w, b.soft);
        Polyline(pts[..n], w, b.fg);
    }

    /// <summary>An upward arrow: a chevron head over a short shaft.</summary>
    static void UpArrow(Vector2 c, float s, float x, float y, float size, Rl.Color col)
    {
        Flat.Triangle(P(c, s, x, y - size), P(c, s, x - size * 0.8f, y), P(c, s, x + size * 0.8f, y), col);
        var shaft = new Rl.Rectangle(c.X + (x - size * 0.28f) * s, c.Y + y * s - 1f, size * 0.56f * s, size * 0.9f * s);
        DrawRectangleRec(shaft, col);
    }

    static void Evolution(Vector2 c, float s, in Badge b)
    {
        Helix(c, s, -0.13f, -0.33f, 0.33f, 0.14f, b);
        UpArrow(c, s, 0.2f, -0.06f, 0.2f, b.fg);
        DrawRectangleRec(new Rl.Rectangle(c.X + 0.08f * s, c.Y + 0.25f * s, 0.24f * s, MathF.Max(2f, 0.05f * s)), b.fg);
    }

    // The family's mark in the top left corner: a small disc with an up arrow (evolution) or a bolt (speed).
    static void EvolveMark(Vector2 c, float s, in Badge b)
    {
        var at = P(c, s, -0.27f, -0.27f);
        DrawCircleV(at, s * 0.13f, b.fg);
        UpArrow(at, s, 0f, -0.075f, 0.13f, b.dark);
    }

    static void SpeedMark(Vector2 c, float s, in Badge b)
    {
        var at = P(c, s, -0.27f, -0.27f);
        DrawCircleV(at, s * 0.13f, b.fg);
        Bolt(P(at, s, -0.02f, 0f), s * 0.32f, 1f, b.dark);
    }

    // A leaf on its stalk.
    static void EmblemLeaf(Vector2 e, float s, Rl.Color col)
    {
        var tip = P(e, s, 0.08f, -0.09f);
        var stem = P(e, s, -0.07f, 0.07f);
        FillLeaf(stem, tip, s * 0.065f, 10, col);
        var axis = tip - stem;
        Flat.Line(stem, stem - axis * 0.25f, MathF.Max(1f, s * 0.02f), col);
    }

    // A bunch of three berries with a stalk.
    static void EmblemBerries(Vector2 e, float s, in Badge b)
    {
        float r = s * 0.05f;
        Flat.Line(P(e, s, 0f, -0.03f), P(e, s, 0.03f, -0.1f), MathF.Max(1f, s * 0.02f), b.dark);
        DrawCircleV(P(e, s, -0.045f, 0.0f), r, b.dark);
        DrawCircleV(P(e, s, 0.05f, 0.0f), r, b.dark);
        DrawCircleV(P(e, s, 0.0f, 0.07f), r, b.dark);
        DrawCircleV(P(e, s, -0.06f, -0.015f), r * 0.3f, b.fg);
        DrawCircleV(P(e, s, 0.035f, -0.015f), r * 0.3f, b.fg);
        DrawCircleV(P(e, s, -0.015f, 0.055f), r * 0.3f, b.fg);
    }

    // A thin rib cage: a spine and three curved ribs each side.
    static void EmblemRibs(Vector2 e, float s, Rl.Color col)
    {
        float w = MathF.Max(1f, s * 0.022f);
        Flat.Line(P(e, s, 0f, -0.1f), P(e, s, 0f, 0.1f), w * 1.3f, col);
        for (int i = 0; i < 3; i++)
        {
            float y = -0.06f + i * 0.055f;
            float half = 0.085f - i * 0.012f;
            Flat.Bezier(P(e, s, 0f, y), P(e, s, half, y - 0.01f), P(e, s, half * 0.85f, y + 0.05f), w, col);
            Flat.Bezier(P(e, s, 0f, y), P(e, s, -half, y - 0.01f), P(e, s, -half * 0.85f, y + 0.05f), w, col);
        }
    }

    // A three-toed footprint.
    static void EmblemFootprint(Vector2 e, float s, Rl.Color col)
    {
        var heel = P(e, s, 0f, 0.05f);
        DrawCircleV(heel, s * 0.045f, col);
        float w = MathF.Max(1.5f, s * 0.035f);
        Stroke(heel, P(e, s, -0.065f, -0.06f), w, col);
        Stroke(heel, P(e, s, 0f, -0.095f), w, col);
        Stroke(heel, P(e, s, 0.065f, -0.06f), w, col);
    }

    // A lightning bolt: upper slab, step and lower slab.
    static void Bolt(Vector2 c, float s, float k, Rl.Color col)
    {
        var a = P(c, s, 0.06f * k, -0.38f * k);
        var b = P(c, s, 0.22f * k, -0.38f * k);
        var cc = P(c, s, 0.08f * k, -0.07f * k);
        var d = P(c, s, 0.21f * k, -0.07f * k);
        var e = P(c, s, -0.1f * k, 0.38f * k);
        var f = P(c, s, -0.02f * k, 0.04f * k);
        var g = P(c, s, -0.16f * k, 0.04f * k);
        Quad(a, b, cc, g, col);
        Flat.Triangle(g, cc, f, col);
        Quad(cc, d, e, f, col);
    }

    static void SpeedLines(Vector2 c, float s, float x, float y, float k, Rl.Color col)
    {
        float w = MathF.Max(1.5f, s * 0.045f * k);
        Stroke(P(c, s, x - 0.1f * k, y - 0.14f * k), P(c, s, x + 0.04f * k, y - 0.14f * k), w, col);
        Stroke(P(c, s, x - 0.16f * k, y), P(c, s, x + 0.02f * k, y), w, col);
        Stroke(P(c, s, x - 0.1f * k, y + 0.14f * k), P(c, s, x + 0.0f * k, y + 0.14f * k), w, col);
    }

    static void Swift(Vector2 c, float s, in Badge b)
    {
        var at = P(c, s, 0.06f, 0f);
        SpeedLines(at, s, -0.22f, 0f, 1f, b.soft);
        Bolt(at, s, 0.95f, b.fg);
    }

    // A pair of curved fangs hanging from the jaw.
    static void EmblemFang(Vector2 e, float s, Rl.Color col)
    {
        DrawRectangleRounded(new Rl.Rectangle(e.X - s * 0.11f, e.Y - s * 0.1f, s * 0.22f, s * 0.045f), 0.6f, 4, col);
        Fang(P(e, s, -0.055f, -0.07f), s, 1f, col);
        Fang(P(e, s, 0.055f, -0.07f), s, -1f, col);
    }

    /// <summary>One fang from its root; <paramref name="side"/> 1 bends the tip inward from the left, -1 from the right.</summary>
    static void Fang(Vector2 root, float s, float side, Rl.Color col)
    {
        Span<Vector2> pts = stackalloc Vector2[MaxPoints];
        const int n = 6;
        var outerTop = P(root, s, -0.034f * side, 0f);
        var innerTop = P(root, s, 0.03f * side, 0f);
        var tip = P(root, s, 0.022f * side, 0.16f);
        var outerBow = P(root, s, -0.034f * side, 0.11f);
        var innerBow = P(root, s, 0.028f * side, 0.07f);
        int k = 0;
        pts[k++] = P(root, s, 0f, 0.05f);
        for (int i = 0; i <= n; i++)
            pts[k++] = Bezier(outerTop, outerBow, tip, i / (float)n);
        for (int i = 1; i <= n; i++)
            pts[k++] = Bezier(tip, innerBow, innerTop, i / (float)n);
        pts[k++] = pts[1];
        Fan(pts[..k], col);
    }

    // A feather: a curved quill with vanes.
    static void EmblemFeather(Vector2 e, float s, Rl.Color col, Rl.Color notch)
    {
        Span<Vector2> pts = stackalloc Vector2[MaxPoints];
        var tip = P(e, s, 0.085f, -0.105f);
        var end = P(e, s, -0.085f, 0.105f);
        var axis = tip - end;
        var normal = Vector2.Normalize(new Vector2(-axis.Y, axis.X));
        const int n = 10;
        int k = 0;
        pts[k++] = end + axis * 0.55f;
        for (int i = 0; i <= n; i++)
        {
            float t = 0.2f + 0.8f * i / n;
            pts[k++] = end + axis * t + normal * (MathF.Sin((t - 0.2f) / 0.8f * MathF.PI) * s * 0.055f);
        }
        for (int i = n - 1; i >= 1; i--)
        {
            float t = 0.2f + 0.8f * i / n;
            pts[k++] = end + axis * t - normal * (MathF.Sin((t - 0.2f) / 0.8f * MathF.PI) * s * 0.045f);
        }
        pts[k++] = pts[1];
        Fan(pts[..k], col);
        Flat.Line(end, tip, MathF.Max(1f, s * 0.018f), col);
        // Notches in the vanes, slanting back toward the quill.
        var dir = Vector2.Normalize(axis);
        float w = MathF.Max(1f, s * 0.016f);
        for (int i = 0; i < 2; i++)
        {
            var at = end + axis * (0.5f + i * 0.2f);
            Flat.Line(at + normal * (s * 0.01f), at + normal * (s * 0.07f) - dir * (s * 0.035f), w, notch);
            Flat.Line(at - normal * (s * 0.01f) + dir * (s * 0.02f), at - normal * (s * 0.06f) - dir * (s * 0.015f), w, notch);
        }
    }

    // Running legs in a long stride.
    static void EmblemLeg(Vector2 e, float s, Rl.Color col)
    {
        float thigh = MathF.Max(2f, s * 0.048f), shin = MathF.Max(1.5f, s * 0.034f);
        var hip = P(e, s, -0.005f, -0.075f);
        DrawCircleV(hip, s * 0.045f, col);
        // Front leg reaching forward.
        var fk = P(e, s, 0.065f, -0.02f);
        var fa = P(e, s, 0.065f, 0.075f);
        Stroke(hip, fk, thigh, col);
        Stroke(fk, fa, shin, col);
        Stroke(fa, P(e, s, 0.11f, 0.08f), shin, col);
        // Back leg pushing off.
        var bk = P(e, s, -0.045f, 0.0f);
        var ba = P(e, s, -0.09f, 0.08f);
        Stroke(hip, bk, thigh, col);
        Stroke(bk, ba, shin, col);
        Stroke(ba, P(e, s, -0.045f, 0.095f), shin, col);
    }

    // A long-necked head looking right, with sight arcs in front of it.
    static void LongNeck(Vector2 c, float s, in Badge b)
    {
        // Neck: a tapering curve from the shoulders up to the head.
        const int n = 14;
        var p0 = P(c, s, -0.2f, 0.32f);
        var p1 = P(c, s, -0.2f, -0.24f);
        var p2 = P(c, s, 0.02f, -0.24f);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)(n - 1);
            var q = Vector2.Lerp(Vector2.Lerp(p0, p1, t), Vector2.Lerp(p1, p2, t), t);
            DrawCircleV(q, s * (0.1f - 0.045f * t), b.fg);
        }
        // Shoulders standing on the ground.
        DrawCircleSector(P(c, s, -0.2f, 0.38f), s * 0.16f, 180f, 360f, 16, b.fg);
        // Head with a rounded snout.
        var head = new Rl.Rectangle(c.X - 0.02f * s, c.Y - 0.31f * s, 0.28f * s, 0.13f * s);
        DrawRectangleRounded(head, 0.9f, 8, b.fg);
        DrawCircleV(P(c, s, 0.03f, -0.26f), s * 0.075f, b.fg);
        DrawCircleV(P(c, s, 0.07f, -0.275f), s * 0.024f, b.dark);
        Flat.Line(P(c, s, 0.12f, -0.215f), P(c, s, 0.24f, -0.215f), MathF.Max(1f, s * 0.015f), b.dark);
        // Sight: two arcs ahead of the eye.
        float w = MathF.Max(1.5f, s * 0.035f);
        var eye = P(c, s, 0.07f, -0.275f);
        DrawRing(eye, s * 0.23f, s * 0.23f + w, -35f, 35f, 12, b.soft);
        DrawRing(eye, s * 0.3f, s * 0.3f + w, -30f, 30f, 12, b.soft);
    }

    // A lizard tail coming in from the left; its tip has snapped off with jagged ends and drops away.
    static void TailDrop(Vector2 c, float s, in Badge b)
    {
        var p0 = P(c, s, -0.3f, 0.0f);
        var p1 = P(c, s, 0.04f, -0.26f);
        var p2 = P(c, s, 0.38f, 0.0f);
        const float cut = 0.5f;
        var pivot = Bezier(p0, p1, p2, cut);
        var drop = new Vector2(0.06f * s, 0.13f * s);
        float turn = 0.3f; // radians the dropped tip has swung down
        float cos = MathF.Cos(turn), sin = MathF.Sin(turn);
        TailPiece(p0, p1, p2, 0f, cut, pivot, 1f, 0f, Vector2.Zero, s, b.fg);
        TailPiece(p0, p1, p2, cut, 1f, pivot, cos, sin, drop, s, b.fg);
        DrawCircleV(p0, s * TailRadius(0f), b.fg);
        // Bands across the scales, on both pieces.
        for (int k = 0; k < 4; k++)
        {
            float t = 0.14f + k * 0.22f;
            var q = Bezier(p0, p1, p2, t);
            var tan = Vector2.Normalize(Vector2.Lerp(p1 - p0, p2 - p1, t));
            var across = new Vector2(-tan.Y, tan.X) * (s * TailRadius(t) * 0.95f);
            var a = q - across;
            var e = q + across;
            if (t > cut) { a = Swing(a, pivot, cos, sin) + drop; e = Swing(e, pivot, cos, sin) + drop; }
            Flat.Line(a, e, MathF.Max(1.5f, s * 0.03f), b.soft);
        }
        // Jagged ends on both sides of the break.
        var dir = Vector2.Normalize(p2 - p0);
        float r = s * TailRadius(cut);
        Teeth(pivot, dir, r, s, b.fg);
        var tipDir = new Vector2(dir.X * cos - dir.Y * sin, dir.X * sin + dir.Y * cos);
        Teeth(pivot + drop, -tipDir, r, s, b.fg);
        // Snap marks off the break.
        float w = MathF.Max(1.5f, s * 0.03f);
        var mid = pivot + drop * 0.5f;
        Stroke(mid + new Vector2(-0.02f, -0.17f) * s, mid + new Vector2(-0.04f, -0.24f) * s, w, b.soft);
        Stroke(mid + new Vector2(0.05f, -0.15f) * s, mid + new Vector2(0.09f, -0.21f) * s, w, b.soft);
        Stroke(mid + new Vector2(-0.09f, 0.14f) * s, mid + new Vector2(-0.13f, 0.2f) * s, w, b.soft);
    }

    /// <summary>The tail between two curve parameters as a filled strip, swung about the pivot and moved.</summary>
    static void TailPiece(Vector2 p0, Vector2 p1, Vector2 p2, float from, float to, Vector2 pivot, float cos, float sin, Vector2 move, float s, Rl.Color col)
    {
        Span<Vector2> pts = stackalloc Vector2[MaxPoints];
        const int n = 16;
        int k = 0;
        for (int i = 0; i < n; i++)
        {
            float t = from + (to - from) * i / (n - 1);
            var q = Bezier(p0, p1, p2, t);
            var tan = Vector2.Normalize(Vector2.Lerp(p1 - p0, p2 - p1, t));
            var nrm = new Vector2(-tan.Y, tan.X) * (s * TailRadius(t));
            pts[k++] = Swing(q + nrm, pivot, cos, sin) + move;
            pts[k++] = Swing(q - nrm, pivot, cos, sin) + move;
        }
        Strip(pts[..k], col);
    }

    static Vector2 Bezier(Vector2 a, Vector2 m, Vector2 e, float t) => Vector2.Lerp(Vector2.Lerp(a, m, t), Vector2.Lerp(m, e, t), t);

    static Vector2 Swing(Vector2 q, Vector2 pivot, float cos, float sin)
    {
        var d = q - pivot;
        return pivot + new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
    }

    static float TailRadius(float t) => 0.125f - 0.11f * t;

    /// <summary>Three teeth standing out of a round end along <paramref name="dir"/>.</summary>
    static void Teeth(Vector2 at, Vector2 dir, float r, float s, Rl.Color col)
    {
        var across = new Vector2(-dir.Y, dir.X);
        for (int j = 0; j < 3; j++)
        {
            float u0 = -1f + j * 2f / 3f, u1 = u0 + 2f / 3f;
            float reach = j == 1 ? 0.05f : 0.035f;
            var a = at + across * (u0 * r * 0.95f);
            var e = at + across * (u1 * r * 0.95f);
            var apex = at + across * ((u0 + u1) * 0.5f * r) + dir * (s * reach);
            Flat.Triangle(a, e, apex, col);
            Flat.Triangle(a, e, at, col);
        }
    }

    // An eye peering out between grass blades.
    static void Camouflage(Vector2 c, float s, in Badge b)
    {
        Span<Vector2> pts = stackalloc Vector2[MaxPoints];
        // Almond eye.
        const int n = 12;
        var eye = P(c, s, 0f, -0.1f);
        float ew = 0.27f, eh = 0.15f;
        int k = 0;
        pts[k++] = eye;
        for (int i = 0; i <= n; i++)
        {
            float x = -ew + 2f * ew * i / n;
            float u = x / ew;
            pts[k++] = P(eye, s, x, -eh * (1f - u * u));
        }
        for (int i = n - 1; i >= 1; i--)
        {
            float x = -ew + 2f * ew * i / n;
            float u = x / ew;
            pts[k++] = P(eye, s, x, eh * (1f - u * u));
        }
        pts[k++] = pts[1];
        Fan(pts[..k], b.light);
        DrawCircleV(eye, s * 0.1f, b.fg);
        DrawCircleV(eye, s * 0.05f, b.dark);
        DrawCircleV(P(eye, s, 0.03f, -0.035f), s * 0.02f, b.light);
        // Blades in front: tall ones at the sides, short ones across the lower lid.
        Blade(c, s, -0.36f, -0.2f, -0.36f, b.soft);
        Blade(c, s, 0.2f, 0.36f, -0.34f, b.soft);
        Blade(c, s, -0.38f, -0.28f, -0.1f, b.fg);
        Blade(c, s, -0.26f, -0.08f, -0.02f, b.fg);
        Blade(c, s, -0.09f, 0.09f, -0.04f, b.fg);
        Blade(c, s, 0.08f, 0.25f, 0.0f, b.fg);
        Blade(c, s, 0.28f, 0.38f, -0.12f, b.fg);
    }

    static void Blade(Vector2 c, float s, float x0, float x1, float top, Rl.Color col)
    {
        float lean = (x0 + x1) * 0.15f;
        Flat.Triangle(P(c, s, x0, 0.38f), P(c, s, (x0 + x1) * 0.5f + lean, top), P(c, s, x1, 0.38f), col);
    }

    // A leaping arc ending in an arrow head, over the ground.
    static void Pounce(Vector2 c, float s, in Badge b)
    {
        Span<Vector2> pts = stackalloc Vector2[MaxPoints];
        const int n = 16;
        var p0 = P(c, s, -0.3f, 0.26f);
        var p1 = P(c, s, -0.06f, -0.52f);
        var p2 = P(c, s, 0.2f, 0.06f);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)(n - 1) * 0.92f;
            pts[i] = Vector2.Lerp(Vector2.Lerp(p0, p1, t), Vector2.Lerp(p1, p2, t), t);
        }
        Polyline(pts[..n], MathF.Max(2.5f, s * 0.08f), b.fg);
        var end = pts[n - 1];
        var dir = Vector2.Normalize(p2 - p1);
        var nrm = new Vector2(-dir.Y, dir.X);
        Flat.Triangle(end + dir * (s * 0.15f), end + nrm * (s * 0.12f) - dir * (s * 0.03f), end - nrm * (s * 0.12f) - dir * (s * 0.03f), b.fg);
        // Ground, with dust where the leap started.
        float w = MathF.Max(1.5f, s * 0.04f);
        Stroke(P(c, s, -0.34f, 0.34f), P(c, s, 0.34f, 0.34f), w, b.soft);
        DrawCircleV(P(c, s, -0.38f, 0.25f), s * 0.03f, b.soft);
        DrawCircleV(P(c, s, -0.2f, 0.26f), s * 0.025f, b.soft);
    }

    // "Zz": a big Z and a small one.
    static void Rest(Vector2 c, float s, in Badge b)
    {
        Zed(c, s, -0.1f, 0.1f, 0.34f, b.fg);
        Zed(c, s, 0.23f, -0.23f, 0.17f, b.fg);
    }

    static void Zed(Vector2 c, float s, float x, float y, float size, Rl.Color col)
    {
        float h = size * 0.5f;
        float w = MathF.Max(2f, s * size * 0.2f);
        var tl = P(c, s, x - h, y - h);
        var tr = P(c, s, x + h, y - h);
        var bl = P(c, s, x - h, y + h);
        var br = P(c, s, x + h, y + h);
        Stroke(tl, tr, w, col);
        Stroke(tr, bl, w, col);
        Stroke(bl, br, w, col);
    }
}

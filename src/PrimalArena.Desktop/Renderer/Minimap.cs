using System.Numerics;
using PrimalArena.Platform;
using PrimalArena.View;
using Rl = Raylib_cs;
using static Raylib_cs.Raylib;

namespace PrimalArena.Desktop.Renderer;

/// <summary>
/// The minimap in the bottom right corner of a match: the zone circle as it shrinks, the player's
/// creature with its heading, and the creatures the player can see, coloured as their markers are
/// (red: it can eat you, green: you can eat it). North is up, as the camera looks.
/// </summary>
sealed class Minimap
{
    const float SizeUnits = 190f, Margin = 22f;
    static readonly Rl.Color Back = new(10, 14, 20, 165);
    static readonly Rl.Color Edge = new(255, 255, 255, 60);
    static readonly Rl.Color ZoneColor = new(110, 200, 255, 230);
    static readonly Rl.Color ThreatColor = new(255, 64, 48, 255);
    static readonly Rl.Color Prey = new(96, 235, 96, 255);
    static readonly Rl.Color Other = new(235, 235, 235, 200);

    float _arena; // the zone's radius at its widest, the map's edge

    // The map is centred on the arena; the player moves over it.
    static Vector2 Map(Vector2 centre, float k, Vector3 p) => centre + new Vector2(p.X, -p.Z) * k;

    /// <summary>A mark's place on the map, pulled in so the whole mark (of radius <paramref name="mark"/>) stays inside the circle of radius r.</summary>
    public static Vector2 MapInside(Vector2 centre, float r, float k, Vector3 p, float mark)
    {
        var m = Map(centre, k, p) - centre;
        float room = MathF.Max(0f, r - mark), len = m.Length();
        return len > room ? centre + m * (room / len) : centre + m;
    }

    /// <summary>The interface scale the map is drawn at, from the window's size.</summary>
    public static float UiScale(ScreenInfo screen) => MathF.Sqrt(screen.width / 1280f * (screen.height / 720f));

    /// <summary>
    /// The square the map covers this frame, or none when no match is being played; name plates keep out
    /// of it. It is the HUD's minimap frame where the HUD has one (so it keeps to the safe area and the
    /// layout check sees it), else the bottom right corner.
    /// </summary>
    public static RectF? ScreenRect(FrameView view, World world)
    {
        if (!view.HasPlayer) return null;
        var frame = world.Find(Content.MatchHud.MinimapFrame);
        if (frame != null && frame.activeInHierarchy && frame.GetComponent<RectTransform>() is { } rt) return rt.GetScreenRect();
        var screen = world.Screen;
        float scale = UiScale(screen);
        float size = SizeUnits * scale, margin = Margin * scale;
        return new RectF(screen.width - margin - size, screen.height - margin - size, size, size);
    }

    public void Draw(FrameView view, World world, float uiScale)
    {
        if (!view.HasPlayer) { _arena = 0f; return; }
        _arena = MathF.Max(_arena, view.Zone);
        if (_arena <= 0f) return;
        if (ScreenRect(view, world) is not { } square) return;

        float size = MathF.Min(square.width, square.height);
        uiScale = size / SizeUnits;
        float r = size * 0.5f;
        var centre = square.center;
        float k = (r - 6f * uiScale) / (_arena * 1.08f);
        DrawCircleV(centre, r, Back);
        DrawRing(centre, r - 1.5f, r, 0, 360, 64, Edge);

        float zr = view.Zone * k;
        DrawRing(centre, MathF.Max(0f, zr - 2f * uiScale), zr, 0, 360, 72, ZoneColor);

        var creatures = view.Creatures;
        for (int i = 0; i < creatures.Count; i++)
        {
            var e = creatures[i];
            var col = e.Threat switch { Threat.Danger => ThreatColor, Threat.Prey => Prey, _ => Other };
            DrawCircleV(MapInside(centre, r, k, e.Position, 3.6f * uiScale), 3.6f * uiScale, col);
        }

        // The player: an arrow along its heading, white edged.
        var at = view.PlayerPosition;
        var f = view.PlayerForward;
        var dir = new Vector2(f.X, -f.Z);
        if (dir.LengthSquared() < 1e-6f) dir = new Vector2(0, -1);
        dir = Vector2.Normalize(dir);
        var side = new Vector2(-dir.Y, dir.X);
        float a = 9f * uiScale;
        var m = MapInside(centre, r, k, at, a);
        var tip = m + dir * a;
        var left = m - dir * a * 0.6f + side * a * 0.6f;
        var right = m - dir * a * 0.6f - side * a * 0.6f;
        Flat.Triangle(tip, right, left, new Rl.Color(255, 214, 64, 255));
        Flat.Triangle(tip, left, right, new Rl.Color(255, 214, 64, 255));
        Flat.TriangleLines(tip, left, right, Rl.Color.White);
    }
}

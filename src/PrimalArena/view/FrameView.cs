using System.Numerics;
using PrimalArena.Platform;

namespace PrimalArena.View;

/// <summary>How a creature stands to the player's, by the match's kill rule.</summary>
public enum Threat
{
    /// <summary>Neither may kill the other.</summary>
    Neutral,
    /// <summary>It may kill the player (asked first: a creature that is both counts as a danger).</summary>
    Danger,
    /// <summary>The player may kill it.</summary>
    Prey,
}

/// <summary>
/// How strongly each edge of the screen pulses for a creature that can kill the player and is closing in
/// from beyond that edge, 0 to 1 (1 at the screen's edge, 0 at <see cref="FrameView.PulseReach"/> beyond it).
/// Only the side: never where exactly nor how far, which stay the tracking skill's to tell.
/// </summary>
public readonly record struct EdgeThreat(float Left, float Right, float Top, float Bottom)
{
    public bool Any => Left > 0f || Right > 0f || Top > 0f || Bottom > 0f;
}

/// <summary>A creature the player can see this frame.</summary>
public readonly record struct CreatureView(Vector3 Position, Threat Threat);

/// <summary>
/// What the game shows this frame, as the desktop (window, sound, pacing) reads it: whether a match is on,
/// paused or over, the camera shake, the zone, the player and the creatures in view with their threat.
/// Published once at the end of every frame (and after a scene load), so every reader of one frame sees
/// the same; the desktop reads the match only through it. Readers must not keep it across frames: the one
/// object per world is filled again in place, so a steady frame allocates nothing.
/// To show something more, add a property here and fill it in <c>FrameView.Publish.cs</c>.
/// </summary>
public sealed partial class FrameView
{
    readonly List<CreatureView> _creatures = new();

    internal FrameView() { }

    /// <summary>The world's view, published from now on; the first call starts the publishing.</summary>
    public static FrameView Of(World world) => world.Attached(static w =>
    {
        var view = new FrameView();
        w.FrameEnded += view.Publish;
        w.SceneLoaded += _ => view.Publish(w);
        view.Publish(w);
        return view;
    });

    /// <summary>The world frame count this view was published at.</summary>
    public long Frame { get; internal set; }

    /// <summary>A match is being played: the scene has a match manager that is no menu's, and the match has not ended.</summary>
    public bool InMatch { get; internal set; }

    /// <summary>The match has ended and its end screen is up.</summary>
    public bool Over { get; internal set; }

    /// <summary>A match scene, played or over: <see cref="InMatch"/> or <see cref="Over"/>.</summary>
    public bool InMatchScene => InMatch || Over;

    /// <summary>A scene whose match manager is in its menu mode (the menu, the merge board).</summary>
    public bool InMenu { get; internal set; }

    /// <summary>The game clock stands still (time scale 0): the pause overlay, the skill panel.</summary>
    public bool Paused { get; internal set; }

    /// <summary>How far to move the picture this frame, in world units along the camera's right and up; never the camera itself.</summary>
    public Vector2 Shake { get; internal set; }

    /// <summary>The safe zone's radius around the arena's centre; 0 outside a match.</summary>
    public float Zone { get; internal set; }

    /// <summary>The player's creature is alive in a match being played; <see cref="PlayerPosition"/> and <see cref="PlayerForward"/> hold.</summary>
    public bool HasPlayer { get; internal set; }

    public Vector3 PlayerPosition { get; internal set; }
    public Vector3 PlayerForward { get; internal set; }

    /// <summary>What the player sees of its own creature: the model's holder and the name plate (its "Nickname" and "Level" texts); null without <see cref="HasPlayer"/>.</summary>
    public GameObject? PlayerModel { get; internal set; }
    public GameObject? PlayerPlate { get; internal set; }

    /// <summary>
    /// The other creatures the player can see: alive, not hidden in grass, and within the ground distance
    /// the camera shows around the player. Empty unless <see cref="HasPlayer"/>.
    /// </summary>
    public IReadOnlyList<CreatureView> Creatures => _creatures;

    /// <summary>How far beyond the view a closing threat starts to make its edge pulse, in world units.</summary>
    public const float PulseReach = 22f;

    /// <summary>The screen's edges that pulse for threats closing in from off screen; none unless <see cref="HasPlayer"/>.</summary>
    public EdgeThreat Edges { get; internal set; }

    /// <summary>The ground distance the camera shows around a point: the farthest screen corner on the ground.</summary>
    public static float ViewRange(Camera cam, Vector3 around)
    {
        var s = cam.World.Screen;
        float range = 0f;
        Span<Vector2> corners = stackalloc Vector2[] { new(0, 0), new(s.width, 0), new(0, s.height), new(s.width, s.height) };
        foreach (var c in corners)
        {
            var ray = cam.ScreenPointToRay(c);
            if (ray.direction.Y >= -1e-3f) return float.PositiveInfinity; // looking at the sky: everything is in view
            float t = -ray.origin.Y / ray.direction.Y;
            var hit = ray.GetPoint(t);
            range = MathF.Max(range, new Vector2(hit.X - around.X, hit.Z - around.Z).Length());
        }
        return range;
    }
}

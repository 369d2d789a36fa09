using PrimalArena.View;
using Rl = Raylib_cs;
using static Raylib_cs.Raylib;

namespace PrimalArena.Desktop.Renderer;

/// <summary>
/// A band of the threat colour that pulses along the screen's edge on the side a creature that can kill the
/// player is closing in from, stronger as it nears. It tells the side only; arrows and distances stay the
/// tracking skill's.
/// </summary>
sealed class EdgePulse
{
    const float BandAtFull = 0.11f; // of the screen's shorter side
    const float BeatsPerSecond = 1.6f;
    static readonly Rl.Color Threat = new(255, 48, 32, 255);

    public static void Draw(FrameView view, int width, int height, double time)
    {
        if (!view.InMatch || view.Paused || !view.Edges.Any) return;
        var e = view.Edges;
        // A beat between a third and the whole strength, so the band is never gone while the threat lasts.
        float beat = 0.66f + 0.34f * MathF.Sin((float)(time * BeatsPerSecond * 2 * Math.PI));
        float band = MathF.Min(width, height) * BandAtFull;
        if (Band(e.Left, beat, band, out var a, out var b, out int s)) DrawRectangleGradientH(0, 0, s, height, a, b);
        if (Band(e.Right, beat, band, out a, out b, out s)) DrawRectangleGradientH(width - s, 0, s, height, b, a);
        if (Band(e.Top, beat, band, out a, out b, out s)) DrawRectangleGradientV(0, 0, width, s, a, b);
        if (Band(e.Bottom, beat, band, out a, out b, out s)) DrawRectangleGradientV(0, height - s, width, s, b, a);
    }

    /// <summary>The band's colour at the edge, clear inside, and its depth; false for a quiet side.</summary>
    static bool Band(float k, float beat, float band, out Rl.Color edge, out Rl.Color inner, out int depth)
    {
        float strength = (0.35f + 0.65f * k) * beat;
        edge = new Rl.Color(Threat.R, Threat.G, Threat.B, (byte)(200 * Math.Clamp(strength, 0f, 1f)));
        inner = new Rl.Color(Threat.R, Threat.G, Threat.B, (byte)0);
        depth = (int)(band * (0.6f + 0.4f * k));
        return k > 0f;
    }
}

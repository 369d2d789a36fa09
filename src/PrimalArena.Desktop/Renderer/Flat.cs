using System.Numerics;
using Rl = Raylib_cs;
using static Raylib_cs.Raylib;

namespace PrimalArena.Desktop.Renderer;

/// <summary>
/// The flat shapes raylib draws as triangles or lines, drawn as quads from the shapes texture instead:
/// raylib starts a new draw at every change between triangles, lines and quads (and between its own white
/// texel and the atlas), so a skill badge of circles and strokes cost a draw per stroke. The triangles are
/// raylib's own, in its order, so the picture is the same.
/// </summary>
static unsafe class Flat
{
    /// <summary>As <c>DrawTriangle</c>: one triangle, a quad whose last two corners meet.</summary>
    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, Rl.Color col)
    {
        Vector2* p = stackalloc Vector2[3];
        p[0] = a; p[1] = b; p[2] = c;
        DrawTriangleFan(p, 3, col);
    }

    /// <summary>As <c>DrawTriangleStrip</c>, each triangle turned the way raylib turns it.</summary>
    public static void Strip(ReadOnlySpan<Vector2> points, Rl.Color col)
    {
        for (int i = 2; i < points.Length; i++)
        {
            if (i % 2 == 0) Triangle(points[i], points[i - 2], points[i - 1], col);
            else Triangle(points[i], points[i - 1], points[i - 2], col);
        }
    }

    /// <summary>As <c>DrawLineEx</c>: a band of the given thickness between two points.</summary>
    public static void Line(Vector2 from, Vector2 to, float thick, Rl.Color col)
    {
        var delta = to - from;
        float length = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y);
        if (length <= 0f || thick <= 0f) return;
        float scale = thick / (2f * length);
        var radius = new Vector2(-scale * delta.Y, scale * delta.X);
        Span<Vector2> strip = [from - radius, from + radius, to - radius, to + radius];
        Strip(strip, col);
    }

    /// <summary>A triangle's outline, one pixel wide.</summary>
    public static void TriangleLines(Vector2 a, Vector2 b, Vector2 c, Rl.Color col)
    {
        Line(a, b, 1f, col);
        Line(b, c, 1f, col);
        Line(c, a, 1f, col);
    }

    /// <summary>As <c>DrawEllipse</c>: 36 slices about the centre.</summary>
    public static void Ellipse(int centreX, int centreY, float radiusH, float radiusV, Rl.Color col)
    {
        var c = new Vector2(centreX, centreY);
        for (int i = 0; i < 360; i += 10)
        {
            float a0 = i * (MathF.PI / 180f), a1 = (i + 10) * (MathF.PI / 180f);
            Triangle(c, new Vector2(centreX + MathF.Cos(a1) * radiusH, centreY + MathF.Sin(a1) * radiusV),
                new Vector2(centreX + MathF.Cos(a0) * radiusH, centreY + MathF.Sin(a0) * radiusV), col);
        }
    }

    const int BezierDivisions = 24;

    /// <summary>As <c>DrawSplineSegmentBezierQuadratic</c>: a stroke along a quadratic curve.</summary>
    public static void Bezier(Vector2 p1, Vector2 c2, Vector2 p3, float thick, Rl.Color col)
    {
        Span<Vector2> points = stackalloc Vector2[2 * BezierDivisions + 2];
        var previous = p1;
        for (int i = 1; i <= BezierDivisions; i++)
        {
            float t = i / (float)BezierDivisions;
            float a = (1f - t) * (1f - t), b = 2f * (1f - t) * t, c = t * t;
            var current = new Vector2(a * p1.X + b * c2.X + c * p3.X, a * p1.Y + b * c2.Y + c * p3.Y);
            float dy = current.Y - previous.Y, dx = current.X - previous.X;
            float size = 0.5f * thick / MathF.Sqrt(dx * dx + dy * dy);
            if (i == 1)
            {
                points[0] = new Vector2(previous.X + dy * size, previous.Y - dx * size);
                points[1] = new Vector2(previous.X - dy * size, previous.Y + dx * size);
            }
            points[2 * i + 1] = new Vector2(current.X - dy * size, current.Y + dx * size);
            points[2 * i] = new Vector2(current.X + dy * size, current.Y - dx * size);
            previous = current;
        }
        Strip(points, col);
    }
}

using System.Numerics;

namespace PrimalArena.Platform;

/// <summary>Which screen edge a band of the store's ad views lies along.</summary>
public enum ScreenEdge { Bottom, Top, Left, Right }

/// <summary>
/// A standard band of one kind of ad view: the strip the view takes along an edge, as thick as
/// <see cref="size"/> units of a canvas scaled from the reference size (weight 0.5).
/// </summary>
public sealed class AdBand
{
    public string kind = "";
    public ScreenEdge edge = ScreenEdge.Bottom;
    public float size;
    public float referenceWidth = 2560, referenceHeight = 1440;

    /// <summary>The band's rectangle on a screen of a size, in pixels.</summary>
    public RectF On(ScreenInfo screen)
    {
        float w = MathF.Log2(Math.Max(1, screen.width) / referenceWidth);
        float h = MathF.Log2(Math.Max(1, screen.height) / referenceHeight);
        float px = size * MathF.Pow(2f, (w + h) * 0.5f);
        return edge switch
        {
            ScreenEdge.Top => new RectF(0, 0, screen.width, px),
            ScreenEdge.Left => new RectF(0, 0, px, screen.height),
            ScreenEdge.Right => new RectF(screen.width - px, 0, px, screen.height),
            _ => new RectF(0, screen.height - px, screen.width, px),
        };
    }
}

/// <summary>
/// What the store's ad views leave free of the screen. A host that draws the views itself reports the
/// rectangles it really draws (<see cref="Report"/>); where the host tells nothing (a phone's store gives
/// no sizes), every kind of view on show takes its standard band from the ad data (<see cref="Show"/>).
/// Screens lay out inside <see cref="Free"/>: a <see cref="RectTransform"/> with <c>safeArea</c> set
/// stretches over that rectangle instead of its whole parent.
/// </summary>
public sealed class SafeArea
{
    readonly World _world;
    readonly Dictionary<string, AdBand> _bands = new();
    readonly HashSet<string> _shown = new();
    readonly Dictionary<string, RectF> _reported = new();

    internal SafeArea(World world) { _world = world; }

    /// <summary>True once a host reports its own rectangles; the standard bands then stand aside.</summary>
    public bool HostReports { get; set; }

    /// <summary>Declares the standard band of a kind of view (from the ad data); declaring again replaces it.</summary>
    public void Declare(AdBand band) => _bands[band.kind] = band;

    public IReadOnlyCollection<AdBand> Bands => _bands.Values;

    /// <summary>A view of a kind went on or off screen (the game's own calls to the host).</summary>
    public void Show(string kind, bool on)
    {
        if (on) _shown.Add(kind); else _shown.Remove(kind);
    }

    /// <summary>The host draws a view in a rectangle of screen pixels; an empty one takes it away.</summary>
    public void Report(string source, RectF rect)
    {
        if (rect.width <= 0f || rect.height <= 0f) _reported.Remove(source);
        else _reported[source] = rect;
    }

    public void ClearReports() => _reported.Clear();

    /// <summary>The rectangles the ad views take now, in screen pixels, named by what takes them.</summary>
    public IEnumerable<(string Source, RectF Rect)> Taken()
    {
        if (HostReports)
        {
            foreach (var (k, r) in _reported) yield return (k, r);
            yield break;
        }
        foreach (var k in _shown)
            if (_bands.TryGetValue(k, out var b)) yield return (k, b.On(_world.Screen));
    }

    /// <summary>How far each edge's views reach into the screen, in pixels.</summary>
    public (float Left, float Top, float Right, float Bottom) Insets()
    {
        float l = 0, t = 0, r = 0, b = 0;
        float w = _world.Screen.width, h = _world.Screen.height;
        // Asked every frame by the camera and the layout: no iterator, no list.
        if (HostReports)
            foreach (var (_, rect) in _reported) Take(rect, w, h, ref l, ref t, ref r, ref b);
        else
            foreach (var k in _shown)
                if (_bands.TryGetValue(k, out var band)) Take(band.On(_world.Screen), w, h, ref l, ref t, ref r, ref b);
        // Never more than most of the screen, whatever a host reports.
        float capX = w * 0.45f, capY = h * 0.45f;
        return (Math.Clamp(l, 0, capX), Math.Clamp(t, 0, capY), Math.Clamp(r, 0, capX), Math.Clamp(b, 0, capY));
    }

    static void Take(RectF rect, float w, float h, ref float l, ref float t, ref float r, ref float b)
    {
        {
            // A view belongs to the edge it lies nearest; wide ones first to the top or bottom.
            float dTop = rect.y, dBottom = h - rect.yMax, dLeft = rect.x, dRight = w - rect.xMax;
            float nearest = MathF.Min(MathF.Min(dTop, dBottom), MathF.Min(dLeft, dRight));
            if (nearest == dBottom) b = MathF.Max(b, h - rect.y);
            else if (nearest == dTop) t = MathF.Max(t, rect.yMax);
            else if (nearest == dLeft) l = MathF.Max(l, rect.xMax);
            else r = MathF.Max(r, w - rect.x);
        }
    }

    /// <summary>The part of the screen that the ad views leave free, in pixels.</summary>
    public RectF Free()
    {
        var (l, t, r, b) = Insets();
        return new RectF(l, t, _world.Screen.width - l - r, _world.Screen.height - t - b);
    }
}

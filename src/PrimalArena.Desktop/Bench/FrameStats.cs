/*
 * Collects one sample per frame in parallel lists and reduces each list to median, 95th percentile
 * and maximum. Add appends to all the lists together, so an index means the same frame in each.
 * Nothing is summarised until it is asked for, and JsonMembers then writes the results as text for
 * a caller to put between its own braces.
 */
using System.Globalization;
using System.Text;

namespace PrimalArena.Desktop.Bench;

/// <summary>Per-frame figures of a window benchmark and their summary as JSON.</summary>
public sealed class FrameStats
{
    readonly List<double> _frameMs = new();
    readonly List<double> _stepMs = new();
    readonly List<double> _drawCalls = new();
    readonly List<double> _vertices = new();
    readonly List<double> _drawn = new();
    readonly List<double> _culled = new();

    public int Count => _frameMs.Count;

    public void Add(double frameMs, double stepMs, int drawCalls, long vertices, int drawn, int culled)
    {
        _frameMs.Add(frameMs);
        _stepMs.Add(stepMs);
        _drawCalls.Add(drawCalls);
        _vertices.Add(vertices);
        _drawn.Add(drawn);
        _culled.Add(culled);
    }

    public double MedianFrameMs => Percentile(_frameMs, 0.5);

    /// <summary>Nearest-rank percentile (p from 0 to 1); 0 for no samples.</summary>
    public static double Percentile(IReadOnlyList<double> values, double p)
    {
        if (values.Count == 0) return 0;
        // Sorts a copy, so the recorded lists stay in frame order; each call pays for a full sort.
        var sorted = values.ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(p * sorted.Length);
        // Four samples at p 0.5 give rank 2, the lower middle one, with no averaging; ten at 0.95
        // give rank 10, the largest. The clamp covers p = 0, whose rank 0 would index -1.
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    /// <summary>The figures as JSON members (without braces), indented by <paramref name="indent"/>.</summary>
    public string JsonMembers(string indent, bool rendererFigures = true)
    {
        var sb = new StringBuilder();
        // The closing member must pass last, which leaves out the comma that JSON forbids there.
        void Stat(string name, List<double> v, bool whole, bool last = false)
        {
            // The invariant culture keeps the decimal separator a point, as JSON needs; 16.6667
            // comes out as 16.667.
            string f(double x) => whole ? ((long)Math.Round(x)).ToString(CultureInfo.InvariantCulture) : x.ToString("0.###", CultureInfo.InvariantCulture);
            sb.Append(indent).Append('"').Append(name).Append("\": { \"median\": ").Append(f(Percentile(v, 0.5)))
              .Append(", \"p95\": ").Append(f(Percentile(v, 0.95)))
              .Append(", \"max\": ").Append(f(v.Count == 0 ? 0 : v.Max())).Append(" }").Append(last ? "\n" : ",\n");
        }
        Stat("frameMs", _frameMs, false);
        if (!rendererFigures)
        {
            Stat("drawCalls", _drawCalls, true);
            Stat("vertices", _vertices, true, last: true);
            return sb.ToString();
        }
        Stat("worldStepMs", _stepMs, false);
        Stat("drawCalls", _drawCalls, true);
        Stat("vertices", _vertices, true);
        Stat("meshesDrawn", _drawn, true);
        Stat("meshesCulled", _culled, true, last: true);
        return sb.ToString();
    }
}

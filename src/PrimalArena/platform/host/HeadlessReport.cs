using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace PrimalArena.Platform;

/// <summary>
/// What a headless run prints at its end. The fixed fields describe the run; <see cref="Extra"/> is
/// filled by <see cref="IReportContributor"/>s (match result, autopilot, ...).
/// </summary>
public sealed class HeadlessReport
{
    public int Seed { get; set; }
    public string Scene { get; set; } = "";
    public long Frames { get; set; }
    public double GameSeconds { get; set; }
    public double WallSeconds { get; set; }
    public int LogErrors { get; set; }
    public int LogWarnings { get; set; }
    /// <summary>"seconds" when the game time was reached, "frameCap" when the frame cap stopped a stalled game, else the reason given to <see cref="HeadlessHost.StopWhen"/>.</summary>
    public string StoppedBy { get; set; } = "";
    public SortedDictionary<string, object?> Extra { get; set; } = new(StringComparer.Ordinal);

    static readonly JsonSerializerOptions s_json = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DictionaryKeyPolicy = null,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    /// <summary>The report as JSON. Never throws: an extra too large or odd to write is replaced by why.</summary>
    public string ToJson()
    {
        try { return JsonSerializer.Serialize(this, s_json); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or JsonException or OutOfMemoryException)
        {
            var extra = Extra;
            Extra = new(StringComparer.Ordinal) { ["reportError"] = $"the extra fields could not be written ({e.GetType().Name}: {e.Message})" };
            try { return JsonSerializer.Serialize(this, s_json); }
            finally { Extra = extra; }
        }
    }

    /// <summary>Checks that a text is a report: an object with the fixed fields. Returns null when it is, else why not.</summary>
    public static string? Validate(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "not a JSON object";
            foreach (var (name, kind) in new[]
            {
                ("seed", JsonValueKind.Number), ("scene", JsonValueKind.String), ("frames", JsonValueKind.Number),
                ("gameSeconds", JsonValueKind.Number), ("wallSeconds", JsonValueKind.Number),
                ("logErrors", JsonValueKind.Number), ("extra", JsonValueKind.Object),
            })
            {
                if (!root.TryGetProperty(name, out var v)) return $"missing \"{name}\"";
                if (v.ValueKind != kind) return $"\"{name}\" is {v.ValueKind}, expected {kind}";
            }
            return null;
        }
        catch (JsonException e)
        {
            return "not JSON: " + e.Message;
        }
    }
}

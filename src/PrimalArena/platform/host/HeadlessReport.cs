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

    static readonly JsonWriterOptions s_json = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>The report as JSON. Never throws: an extra too large or odd to write is replaced by why.</summary>
    public string ToJson()
    {
        try { return Write(Extra); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or JsonException or OutOfMemoryException)
        {
            var why = new SortedDictionary<string, object?>(StringComparer.Ordinal) { ["reportError"] = $"the extra fields could not be written ({e.GetType().Name}: {e.Message})" };
            return Write(why);
        }
    }

    // Written by hand rather than by reflection, so the natively compiled build writes it the same.
    string Write(SortedDictionary<string, object?> extra)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(4096);
        using (var w = new Utf8JsonWriter(buffer, s_json))
        {
            w.WriteStartObject();
            w.WriteNumber("seed", Seed);
            w.WriteString("scene", Scene);
            w.WriteNumber("frames", Frames);
            WriteNumber(w, "gameSeconds", GameSeconds);
            WriteNumber(w, "wallSeconds", WallSeconds);
            w.WriteNumber("logErrors", LogErrors);
            w.WriteNumber("logWarnings", LogWarnings);
            w.WriteString("stoppedBy", StoppedBy);
            w.WritePropertyName("extra");
            WriteValue(w, extra, 1);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    const int MaxDepth = 64;

    static void WriteNumber(Utf8JsonWriter w, string name, double v)
    {
        w.WritePropertyName(name);
        WriteDouble(w, v);
    }

    // Not a number and the infinities are written as their names, as the report always has.
    static void WriteDouble(Utf8JsonWriter w, double v)
    {
        if (double.IsFinite(v)) w.WriteNumberValue(v);
        else w.WriteStringValue(double.IsNaN(v) ? "NaN" : v > 0 ? "Infinity" : "-Infinity");
    }

    static void WriteFloat(Utf8JsonWriter w, float v)
    {
        if (float.IsFinite(v)) w.WriteNumberValue(v);
        else w.WriteStringValue(float.IsNaN(v) ? "NaN" : v > 0 ? "Infinity" : "-Infinity");
    }

    /// <summary>The values contributors put in the extra fields: text, numbers, flags, JSON, maps by text and lists of them.</summary>
    static void WriteValue(Utf8JsonWriter w, object? v, int depth)
    {
        if (depth > MaxDepth) throw new JsonException($"the extra fields nest deeper than {MaxDepth}");
        switch (v)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case double d: WriteDouble(w, d); break;
            case float f: WriteFloat(w, f); break;
            case decimal m: w.WriteNumberValue(m); break;
            case short or byte or sbyte or ushort: w.WriteNumberValue(Convert.ToInt32(v, System.Globalization.CultureInfo.InvariantCulture)); break;
            case uint u: w.WriteNumberValue(u); break;
            case ulong ul: w.WriteNumberValue(ul); break;
            case Enum e: w.WriteNumberValue(Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture)); break;
            case JsonElement je: je.WriteTo(w); break;
            case System.Collections.IDictionary map:
                w.WriteStartObject();
                foreach (System.Collections.DictionaryEntry kv in map)
                {
                    w.WritePropertyName(kv.Key as string ?? throw new NotSupportedException("a map in the extra fields is keyed by something else than text"));
                    WriteValue(w, kv.Value, depth + 1);
                }
                w.WriteEndObject();
                break;
            case System.Collections.IEnumerable list:
                w.WriteStartArray();
                foreach (var item in list) WriteValue(w, item, depth + 1);
                w.WriteEndArray();
                break;
            default: WriteObject(w, v, depth); break;
        }
    }

    // Anything else by its public properties, named in camel case.
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "the game's own report types are kept whole in a trimmed build")]
    static void WriteObject(Utf8JsonWriter w, object v, int depth)
    {
        var props = v.GetType().GetProperties(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance);
        w.WriteStartObject();
        foreach (var p in props)
        {
            if (!p.CanRead || p.GetIndexParameters().Length > 0) continue;
            w.WritePropertyName(JsonNamingPolicy.CamelCase.ConvertName(p.Name));
            WriteValue(w, p.GetValue(v), depth + 1);
        }
        w.WriteEndObject();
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

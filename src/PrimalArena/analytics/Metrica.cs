using System.Buffers;
using System.Text;
using System.Text.Json;
using PrimalArena.Menu;
using PrimalArena.Platform;

namespace PrimalArena.Analytics;

/// <summary>
/// The analytics layer on the persistent object "AnalyticsHost". It owns the match counter
/// "lvl_count": its copy is read once at creation and every match start writes copy plus one.
/// Only the match reports exist so far; the rest of the event set comes with the analytics work.
/// </summary>
public partial class Metrica : Component
{
    float gameTimer;
    int lvl_count;

    /// <summary>The in-memory match count.</summary>
    public int LevelCount => lvl_count;

    public override void Awake() => lvl_count = World.Settings.GetInt(PrefKeys.LevelCount);

    public override void Update() => gameTimer += Time.deltaTime;

    /// <summary>Hands the event to the analytics sink; events sent at once flush its buffer.</summary>
    public void MetricaSender(string eventName, MetricaParams dict, bool sendNow)
    {
        World.Analytics.Report(eventName, dict.ToJson());
        if (sendNow) World.Analytics.Send();
    }

    /// <summary>A match starts: the counter rises by one and is stored. The passed count is not used.</summary>
    public void level_start(int level_number, string level_name, int level_count)
    {
        gameTimer = 0f;
        lvl_count += 1;
        World.Settings.SetInt(PrefKeys.LevelCount, lvl_count);
        var p = new MetricaParams()
            .Add("level_number", level_number)
            .Add("level_name", level_name)
            .Add("level_count", lvl_count)
            .Add("level_diff", "easy")
            .Add("level_type", "normal")
            .Add("game_mode", "classic");
        MetricaSender("level_start", p, true);
    }

    /// <summary>A match ends; "time" is whole seconds since its start. The passed count is not used.</summary>
    public void level_finish(int level_number, string level_name, int level_count, string winlose, int progress, int continues)
    {
        var p = new MetricaParams()
            .Add("level_number", level_number)
            .Add("level_name", level_name)
            .Add("level_count", lvl_count)
            .Add("level_diff", "easy")
            .Add("level_random", 0)
            .Add("level_type", "normal")
            .Add("game_mode", "classic")
            .Add("result", winlose)
            .Add("progress", progress)
            .Add("time", (int)gameTimer)
            .Add("continue", continues);
        MetricaSender("level_finish", p, true);
    }
}

/// <summary>An event's parameters: keys in insertion order, each an integer, string, boolean or float.</summary>
public sealed class MetricaParams
{
    readonly List<KeyValuePair<string, object?>> _items = new();

    public IReadOnlyList<KeyValuePair<string, object?>> Items => _items;

    public MetricaParams Add(string key, int value) { _items.Add(new(key, value)); return this; }
    public MetricaParams Add(string key, string? value) { _items.Add(new(key, value)); return this; }
    public MetricaParams Add(string key, bool value) { _items.Add(new(key, value)); return this; }
    public MetricaParams Add(string key, float value) { _items.Add(new(key, value)); return this; }

    /// <summary>One JSON object with the keys in order.</summary>
    public string ToJson()
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            foreach (var (key, value) in _items)
            {
                switch (value)
                {
                    case int i: w.WriteNumber(key, i); break;
                    case float f: w.WriteNumber(key, f); break;
                    case bool b: w.WriteBoolean(key, b); break;
                    case string s: w.WriteString(key, s); break;
                    default: w.WriteNull(key); break;
                }
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}

using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using PrimalArena.Menu;
using PrimalArena.Platform;

namespace PrimalArena.Analytics;

/// <summary>
/// The analytics layer on the persistent object "AnalyticsHost". Besides reporting it owns the match
/// counter "lvl_count" (its copy is read once at creation; every match start writes copy plus one),
/// times the match and the stage in scaled frame time across every scene, and hands the start-up
/// scene over to "Menu" once, 4.6 seconds after the host was created. Kept once per world: a later
/// copy (the start-up scene loaded again) removes itself.
/// </summary>
public partial class Metrica : Component
{
    float gameTimer;
    float gameTimerStage;
    int lvl_count;
    float timerLoad;

    /// <summary>Seconds the start-up scene waits before the menu.</summary>
    public const float StartUpSeconds = 4.6f;
    /// <summary>The scene the start-up hands over to.</summary>
    public const string MenuScene = "Menu";
    const float LoadDone = -9999f;

    /// <summary>The in-memory match count.</summary>
    public int LevelCount => lvl_count;
    /// <summary>Seconds since the last <see cref="level_start"/>.</summary>
    public float GameTimer => gameTimer;
    /// <summary>Seconds since the last <see cref="stage_start"/>.</summary>
    public float StageTimer => gameTimerStage;
    /// <summary>The start-up countdown: from 0 up, -9999 once the menu has been asked for.</summary>
    public float LoadTimer => timerLoad;
    /// <summary>Share of the start-up wait gone by, 0 to 1 (1 once the menu has been asked for).</summary>
    public float LoadProgress => timerLoad < 0f ? 1f : Math.Clamp(timerLoad / StartUpSeconds, 0f, 1f);

    public static Metrica? instance(World world) => world.Single<Metrica>();

    public override void Awake()
    {
        if (!World.ClaimSingle(this))
        {
            Destroy(gameObject);
            return;
        }
        lvl_count = World.Settings.GetInt(PrefKeys.LevelCount);
        gameObject.DontDestroyOnLoad = true;
    }

    /// <summary>For a host made outside the start-up scene (a test, a match run alone): no hand-over to the menu.</summary>
    public void SkipStartUp() => timerLoad = LoadDone;

    public override void Update()
    {
        float dt = Time.deltaTime;
        gameTimer += dt;
        gameTimerStage += dt;
        if (timerLoad >= 0f)
        {
            timerLoad += dt;
            if (timerLoad > StartUpSeconds)
            {
                timerLoad = LoadDone;
                World.LoadScene(MenuScene);
            }
        }
    }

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

    public void stage_start(int level_loop)
    {
        gameTimerStage = 0f;
        MetricaSender("stage_start", new MetricaParams().Add("level_loop", level_loop), true);
    }

    /// <summary>A stage ends; "time" stays a float. The match manager argument is not used.</summary>
    public void stage_finish(int stage_number, string winlose, int continuesDay, int score, PrimalArena.Match.GameManager? GM)
    {
        var p = new MetricaParams()
            .Add("stage_number", stage_number)
            .Add("result", winlose)
            .Add("time", gameTimerStage)
            .Add("continue", continuesDay)
            .Add("task_complete", continuesDay)
            .Add("score", score);
        MetricaSender("stage_finish", p, true);
    }

    public void skin_unlock(string skin_type, string skin_name, string skin_rarity, string unlock_type)
    {
        var p = new MetricaParams()
            .Add("skin_type", skin_type)
            .Add("skin_name", skin_name)
            .Add("skin_rarity", skin_rarity)
            .Add("unlock_type", unlock_type);
        MetricaSender("skin_unlock", p, false);
    }

    public void rate_us(string show_reason, int rate_result)
    {
        var p = new MetricaParams()
            .Add("show_reason", show_reason)
            .Add("rate_result", rate_result);
        MetricaSender("rate_us", p, false);
    }

    public void task_complete(int stage_number, string task_type, string task_name, int task_reward)
    {
        var p = new MetricaParams()
            .Add("stage_number", stage_number)
            .Add("task_type", task_type)
            .Add("task_name", task_name)
            .Add("task_reward", task_reward);
        MetricaSender("task_complete", p, false);
    }

    public void hard_currency(string item_id, int value, string category)
    {
        var p = new MetricaParams()
            .Add("item_id", item_id)
            .Add("value", value)
            .Add("category", category);
        MetricaSender("hard_currency", p, false);
    }

    /// <summary>"change_id" is left out when it is the text "null"; an absent one is sent as an absent value.</summary>
    public void menu_action(string action_type, string? change_id)
    {
        var p = new MetricaParams().Add("action_type", action_type);
        if (!string.Equals(change_id, "null", StringComparison.Ordinal)) p.Add("change_id", change_id);
        MetricaSender("menu_action", p, false);
    }

    public void pop_up(string pop_up_id, string show_reason, string result)
    {
        var p = new MetricaParams()
            .Add("pop_up_id", pop_up_id)
            .Add("show_reason", show_reason)
            .Add("result", result);
        MetricaSender("pop_up", p, false);
    }

    public void video_ads_watch(string ad_type, string placement, string result, bool connection) =>
        MetricaSender("video_ads_watch", VideoAd(ad_type, placement, result, connection), false);

    public void video_ads_available(string ad_type, string placement, string result, bool connection) =>
        MetricaSender("video_ads_available", VideoAd(ad_type, placement, result, connection), false);

    public void video_ads_started(string ad_type, string placement, string result, bool connection) =>
        MetricaSender("video_ads_started", VideoAd(ad_type, placement, result, connection), false);

    static MetricaParams VideoAd(string ad_type, string placement, string result, bool connection) =>
        new MetricaParams()
            .Add("ad_type", ad_type)
            .Add("placement", placement)
            .Add("result", result)
            .Add("connection", connection);

    /// <summary>A start-up step, by its label; "first_start" holds unless the stored "TechStart" is 1.</summary>
    public void technical(string step_name)
    {
        var p = new MetricaParams()
            .Add("step_name", StepLabel(step_name))
            .Add("first_start", World.Settings.GetInt(PrefKeys.TechStart) != 1);
        MetricaSender("technical", p, true);
    }

    public static string StepLabel(string? step_name) => step_name switch
    {
        "applovin" => "01_initialize_applovin",
        "gdpr" => "02_gdpr_check",
        "loadscene" => "03_load_scene_menu",
        "appsflyer" => "04_initialize_appsflyer",
        "finish" => "05_complete",
        _ => "null",
    };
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

    /// <summary>
    /// One JSON object with the keys in order. A float always carries a decimal point or an exponent,
    /// so a whole 83f reads back as a float ("83.0"), not as an integer; a float JSON cannot hold
    /// (infinite, not a number) goes as null.
    /// </summary>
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
                    case float f: WriteFloat(w, key, f); break;
                    case bool b: w.WriteBoolean(key, b); break;
                    case string s: w.WriteString(key, s); break;
                    default: w.WriteNull(key); break;
                }
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    static void WriteFloat(Utf8JsonWriter w, string key, float f)
    {
        if (!float.IsFinite(f)) { w.WriteNull(key); return; }
        string s = f.ToString("R", CultureInfo.InvariantCulture);
        if (s.IndexOfAny(['.', 'E', 'e']) < 0) s += ".0";
        w.WritePropertyName(key);
        w.WriteRawValue(s);
    }
}

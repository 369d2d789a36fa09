/*
 * Checks the analytics layer by raising its events in a small world and reading the JSON that the
 * recording sink receives. Host boots a scene holding Metrica and steps frames to advance its
 * timers. Raise turns a row's label into a call, and Shape reduces the resulting JSON to key names
 * and value kinds. Further tests cover level counts, elapsed times, the hand-over from start-up to
 * menu, and a second start-up.
 */
using System.Text.Json;
using PrimalArena.Analytics;
using PrimalArena.Menu;
using PrimalArena.Platform;

namespace PrimalArena.Tests.Analytics;

public class MetricaTests
{
    /// <summary>A world with a start-up scene holding the host, and a menu scene that counts its loads.</summary>
    sealed class Host
    {
        public readonly World World = new();
        public readonly RecordingAnalyticsSink Sink;
        public int MenuLoads;
        public Metrica Metrica => Metrica.instance(World)!;

        /// <summary>
        /// Settings are written before "Boot" is loaded, because Metrica takes its own copy of the
        /// level count and a later write would not reach it.
        /// </summary>
        public Host(Action<ISettingsStore>? settings = null)
        {
            settings?.Invoke(World.Settings);
            Sink = (RecordingAnalyticsSink)World.Analytics;
            World.RegisterScene("Boot", w =>
            {
                var g = new GameObject(SceneNames.AnalyticsHost);
                g.AddComponent(new Metrica());
                w.Add(g);
            });
            // Counting inside the scene builder records every load, so a repeated hand-over shows
            // even though the active scene's name would be the same.
            World.RegisterScene("Menu", w => { MenuLoads++; w.Add(new GameObject("MenuThing")); });
            World.LoadSceneNow("Boot");
        }

        /// <summary>
        /// The timers follow the scaled frame time, so frames times dt is the time that passes,
        /// unless timeScale has been changed.
        /// </summary>
        public void Run(int frames, float dt)
        {
            for (int i = 0; i < frames; i++) World.Step(dt);
        }
    }

    /// <summary>The keys of an event in order, each with its kind: i integer, f float, s string, b boolean, n null.</summary>
    static string Shape(string json)
    {
        // Values are left out on purpose: the shape pins the key order and the kinds while the
        // values are tested elsewhere.
        using var doc = JsonDocument.Parse(json);
        var parts = new List<string>();
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            // JSON has one number type, so the raw text decides: 1 is an integer, while 1.0 and
            // 1e3 count as floats. Arrays and objects become "?", which no expected shape
            // contains.
            string kind = p.Value.ValueKind switch
            {
                JsonValueKind.Number => p.Value.GetRawText().IndexOfAny(['.', 'e', 'E']) >= 0 ? "f" : "i",
                JsonValueKind.String => "s",
                JsonValueKind.True or JsonValueKind.False => "b",
                JsonValueKind.Null => "n",
                _ => "?",
            };
            parts.Add(p.Name + ":" + kind);
        }
        return string.Join(" ", parts);
    }

    /// <summary>
    /// Each row holds the label for Raise, the event name, the expected shape and whether the sink
    /// is told to send at once. The level, stage and technical events are sent immediately and the
    /// others are only recorded. The three menu_action rows share one event name, so the label has
    /// to be separate from it.
    /// </summary>
    public static TheoryData<string, string, string, bool> Events => new()
    {
        { "level_start", "level_start", "level_number:i level_name:s level_count:i level_diff:s level_type:s game_mode:s", true },
        { "level_finish", "level_finish", "level_number:i level_name:s level_count:i level_diff:s level_random:i level_type:s game_mode:s result:s progress:i time:i continue:i", true },
        { "stage_start", "stage_start", "level_loop:i", true },
        { "stage_finish", "stage_finish", "stage_number:i result:s time:f continue:i task_complete:i score:i", true },
        { "skin_unlock", "skin_unlock", "skin_type:s skin_name:s skin_rarity:s unlock_type:s", false },
        { "rate_us", "rate_us", "show_reason:s rate_result:i", false },
        { "task_complete", "task_complete", "stage_number:i task_type:s task_name:s task_reward:i", false },
        { "hard_currency", "hard_currency", "item_id:s value:i category:s", false },
        { "menu_action", "menu_action", "action_type:s change_id:s", false },
        { "menu_action null", "menu_action", "action_type:s", false },
        { "menu_action absent", "menu_action", "action_type:s change_id:n", false },
        { "pop_up", "pop_up", "pop_up_id:s show_reason:s result:s", false },
        { "video_ads_watch", "video_ads_watch", "ad_type:s placement:s result:s connection:b", false },
        { "video_ads_available", "video_ads_available", "ad_type:s placement:s result:s connection:b", false },
        { "video_ads_started", "video_ads_started", "ad_type:s placement:s result:s connection:b", false },
        { "technical", "technical", "step_name:s first_start:b", true },
    };

    /// <summary>
    /// A label without a case throws, so a new row in Events cannot pass without raising anything.
    /// </summary>
    static void Raise(Metrica m, string call)
    {
        switch (call)
        {
            case "level_start": m.level_start(1, "01_grass", 999); break;
            case "level_finish": m.level_finish(1, "01_grass", 999, "win", 100, 0); break;
            case "stage_start": m.stage_start(2); break;
            case "stage_finish": m.stage_finish(1, "win", 3, 40, null); break;
            case "skin_unlock": m.skin_unlock("hero", "4", "common", "specific_currency"); break;
            case "rate_us": m.rate_us("win", 5); break;
            case "task_complete": m.task_complete(1, "kill", "first", 50); break;
            case "hard_currency": m.hard_currency("gold", 500, "reward"); break;
            case "menu_action": m.menu_action("nickname", "Bob"); break;
            // This is the four-letter text, which drops change_id altogether. The next case passes
            // a real null, which keeps the key with a JSON null.
            case "menu_action null": m.menu_action("nickname", "null"); break;
            case "menu_action absent": m.menu_action("nickname", null); break;
            case "pop_up": m.pop_up("privacy", "start", "ok"); break;
            case "video_ads_watch": m.video_ads_watch("rewarded", "merge", "watched", true); break;
            case "video_ads_available": m.video_ads_available("rewarded", "merge", "ok", false); break;
            case "video_ads_started": m.video_ads_started("rewarded", "merge", "ok", true); break;
            case "technical": m.technical("gdpr"); break;
            default: throw new ArgumentException(call);
        }
    }

    [Theory]
    [MemberData(nameof(Events))]
    public void Each_event_has_its_keys_in_order_with_their_kinds(string call, string name, string shape, bool sentAtOnce)
    {
        var h = new Host();
        h.Run(4, 0.25f); // a whole float timer, which must still read as a float
        Raise(h.Metrica, call);
        var e = Assert.Single(h.Sink.Events);
        Assert.Equal(name, e.Name);
        Assert.Equal(shape, Shape(e.Json));
        // Sends counts the requests to send and not the events, so a buffered event leaves it at
        // 0.
        Assert.Equal(sentAtOnce ? 1 : 0, h.Sink.Sends);
    }

    [Fact]
    public void A_match_reports_the_count_it_started_with_and_its_whole_seconds()
    {
        // A stored count of 6 becomes 7 when the match starts, and the finish event must repeat
        // that 7 without counting again.
        var h = new Host(s => s.SetInt(PrefKeys.LevelCount, 6));
        h.Metrica.level_start(1, "02_sand", 999);
        // The .7 separates cutting off from rounding, since rounding would report 84. It also
        // keeps the float sum of 837 small steps well away from a whole second.
        h.Run(837, 0.1f); // 83.7 s
        h.World.Settings.SetInt(PrefKeys.LevelCount, 40); // another writer: the layer's copy stays the reference
        h.Metrica.level_finish(1, "02_sand", 999, "lose", 30, 0);

        using var start = JsonDocument.Parse(h.Sink.Events[0].Json);
        using var end = JsonDocument.Parse(h.Sink.Events[1].Json);
        Assert.Equal(7, start.RootElement.GetProperty("level_count").GetInt32());
        Assert.Equal(7, end.RootElement.GetProperty("level_count").GetInt32());
        Assert.Equal(83, end.RootElement.GetProperty("time").GetInt32());
        Assert.Equal("lose", end.RootElement.GetProperty("result").GetString());

        h.Metrica.level_start(1, "02_sand", 999);
        Assert.Equal(8, h.World.Settings.GetInt(PrefKeys.LevelCount)); // copy plus one, over the other writer's 40
    }

    [Fact]
    public void A_stage_reports_its_unrounded_time()
    {
        var h = new Host();
        // Half a second passes before the stage starts, so a timer that stage_start failed to
        // reset would report 2.25 and not 1.75.
        h.Run(2, 0.25f);
        h.Metrica.stage_start(1);
        h.Run(7, 0.25f);
        h.Metrica.stage_finish(1, "win", 2, 10, null);
        using var doc = JsonDocument.Parse(h.Sink.Events[^1].Json);
        var time = doc.RootElement.GetProperty("time");
        // Quarters are exact in binary floating point, so seven of them can be compared as raw
        // text.
        Assert.Equal("1.75", time.GetRawText());
        Assert.Equal(2, doc.RootElement.GetProperty("task_complete").GetInt32());
    }

    /// <summary>
    /// Step names match by exact case, and an unknown or empty one gets the text "null" as its
    /// label, not a JSON null. Only a TechStart of 1 makes first_start false: both 0 and 2 count as
    /// a first start.
    /// </summary>
    [Theory]
    [InlineData("applovin", 0, "01_initialize_applovin", true)]
    [InlineData("gdpr", 0, "02_gdpr_check", true)]
    [InlineData("loadscene", 0, "03_load_scene_menu", true)]
    [InlineData("appsflyer", 0, "04_initialize_appsflyer", true)]
    [InlineData("finish", 0, "05_complete", true)]
    [InlineData("GDPR", 0, "null", true)]
    [InlineData("", 0, "null", true)]
    [InlineData("gdpr", 1, "02_gdpr_check", false)]
    [InlineData("gdpr", 2, "02_gdpr_check", true)]
    public void Technical_steps_have_their_labels_and_first_start_follows_TechStart(string step, int techStart, string label, bool first)
    {
        var h = new Host(s => s.SetInt(PrefKeys.TechStart, techStart));
        h.Metrica.technical(step);
        using var doc = JsonDocument.Parse(Assert.Single(h.Sink.Events).Json);
        Assert.Equal(label, doc.RootElement.GetProperty("step_name").GetString());
        Assert.Equal(first, doc.RootElement.GetProperty("first_start").GetBoolean());
    }

    /// <summary>
    /// Omission depends on the exact lower-case text. Upper case and the empty string are sent as
    /// they are, and a real null is written as null.
    /// </summary>
    [Theory]
    [InlineData("null", """{"action_type":"open"}""")]
    [InlineData("NULL", """{"action_type":"open","change_id":"NULL"}""")]
    [InlineData("", """{"action_type":"open","change_id":""}""")]
    [InlineData(null, """{"action_type":"open","change_id":null}""")]
    public void Menu_action_leaves_out_only_the_text_null(string? changeId, string json)
    {
        var h = new Host();
        h.Metrica.menu_action("open", changeId);
        Assert.Equal(json, Assert.Single(h.Sink.Events).Json);
    }

    [Fact]
    public void The_start_up_hands_over_to_the_menu_once_after_4_6_seconds_and_the_timers_run_on()
    {
        var h = new Host();
        // Frames of 0.25 s cannot land on 4.6, so the threshold is bracketed: 18 frames give 4.5
        // and the nineteenth gives 4.75.
        h.Run(18, 0.25f); // 4.5 s
        Assert.False(h.World.SceneLoadPending);
        Assert.Equal(4.5f, h.Metrica.LoadTimer);
        h.Run(1, 0.25f); // 4.75 s: past 4.6, asked for now, loaded at the next frame
        Assert.True(h.World.SceneLoadPending);
        // Once the load has been requested the timer reads -9999, far below the threshold, and the
        // 40 frames run later bring no second load.
        Assert.Equal(-9999f, h.Metrica.LoadTimer);
        h.Run(1, 0.25f);
        Assert.Equal("Menu", h.World.ActiveSceneName);
        Assert.Equal(1, h.MenuLoads);

        var m = h.Metrica;
        Assert.True(m.gameObject.DontDestroyOnLoad);
        // Twenty frames of 0.25 s make 5: neither the scene change nor the reset of LoadTimer
        // disturbs the other two timers.
        Assert.Equal(5f, m.GameTimer);
        Assert.Equal(5f, m.StageTimer);
        h.Run(40, 0.25f);
        Assert.Equal(1, h.MenuLoads);
        Assert.Equal(15f, m.GameTimer);

        h.World.Time.timeScale = 0f; // the only pause: the timers stand still
        h.Run(40, 0.25f);
        Assert.Equal(15f, m.GameTimer);
        Assert.Equal(15f, m.StageTimer);
        h.World.Time.timeScale = 1f;
        h.Run(1, 0.25f);
        Assert.Equal(15.25f, m.StageTimer);
    }

    [Fact]
    public void A_second_start_up_keeps_the_first_host_and_does_not_hand_over_again()
    {
        var h = new Host(s => s.SetInt(PrefKeys.LevelCount, 3));
        // The instance is captured because h.Metrica looks it up afresh on each use, and the
        // comparison further down needs the object from before the second boot.
        var first = h.Metrica;
        h.Run(20, 0.25f);
        first.level_start(1, "01_grass", 999);
        h.World.LoadSceneNow("Boot");
        // Ten more seconds is well past 4.6, so a second host with its own running timer would
        // have loaded the menu again by now.
        h.Run(40, 0.25f);
        Assert.Same(first, h.Metrica);
        Assert.Single(h.World.FindObjectsOfType<Metrica>());
        Assert.Equal(1, h.MenuLoads);
        // The stored 3 plus one started level gives 4, which the surviving host must still hold
        // after the reboot.
        Assert.Equal(4, first.LevelCount);
    }
}

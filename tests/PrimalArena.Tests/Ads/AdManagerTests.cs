/*
 * Drives an AdManager through AdFixture and checks what the recording host and the log received. A
 * key request made with ShowAD passes the skip and count rules at once, but its cool-down check
 * and host call wait for a later Step, so most tests step before they assert. Setting
 * ShowBannerAble, in contrast, calls the host immediately. Ad results come back as messages to the
 * object "SDKManager" or as direct calls on the manager. The fixture clears calls and log lines
 * after start-up, so expected lists hold only what the test caused.
 */
using PrimalArena.Ads;
using PrimalArena.Platform;

namespace PrimalArena.Tests.Ads;

public class AdManagerTests
{
    /// <summary>
    /// The default record is a native patch with param 3, which is why expectations read
    /// "showNativePatch(3)"; the callback adjusts the rules under test.
    /// </summary>
    static BrixShowAD Patch(Action<BrixShowAD>? set = null)
    {
        var r = new BrixShowAD { showAdType = ShowAdType.showNativePatch, param = 3 };
        set?.Invoke(r);
        return r;
    }

    // isFirst × isInterval × interval × stopInterval: which of n requests reach the host.
    [Theory]
    [InlineData(true, false, 0, false, 3, new[] { 1, 2, 3 })]
    [InlineData(false, false, 0, false, 3, new[] { 2, 3 })]
    [InlineData(true, true, 2, false, 7, new[] { 1, 4, 7 })]
    [InlineData(false, true, 2, false, 6, new[] { 3, 6 })]
    [InlineData(true, true, 1, true, 5, new[] { 1, 3, 4, 5 })]
    [InlineData(false, true, 1, true, 5, new[] { 2, 3, 4, 5 })]
    [InlineData(false, true, 0, false, 5, new int[0])]
    [InlineData(true, true, 0, false, 3, new[] { 1, 2, 3 })]
    public void Requests_are_shown_by_the_first_skip_and_the_count(bool isFirst, bool isInterval, int interval, bool stopInterval, int requests, int[] shown)
    {
        // A skipped first request already uses up one count, a shown one stores the full interval.
        // With interval 2 and a first skip, request 1 stores 1, request 2 lowers it to 0, request
        // 3 is shown and stores 2, and request 6 is the next one shown. With stopInterval the
        // first request shown by the count ends the counting, so all later ones pass.
        var f = AdFixture.Keys(("k", Patch(r => { r.isFirst = isFirst; r.isInterval = isInterval; r.interval = interval; r.stopInterval = stopInterval; })));
        var got = new List<int>();
        for (int i = 1; i <= requests; i++)
        {
            int before = f.Host.Calls.Count;
            f.Manager.ShowAD("k");
            Assert.Equal(before, f.Host.Calls.Count); // never inside the request
            f.Step();
            if (f.Host.Calls.Count > before) got.Add(i);
        }
        Assert.Equal(shown, got);
        Assert.All(f.CallTexts(), c => Assert.Equal("showNativePatch(3)", c));
    }

    [Fact]
    public void Interval_zero_after_a_first_skip_stores_minus_one_and_never_shows()
    {
        var f = AdFixture.Keys(("k", Patch(r => { r.isFirst = false; r.isInterval = true; r.interval = 0; })));
        for (int i = 0; i < 4; i++) { f.Manager.ShowAD("k"); f.Step(); }
        // The skipped first request stores 0 - 1 = -1, and each of the three later requests takes
        // off one more, ending at -4. The count is therefore never 0, the value at which a request
        // is shown.
        Assert.Equal(-1 - 3, f.Manager.intervalPool["k"]);
        Assert.Empty(f.Host.Calls);
    }

    [Fact]
    public void The_log_lines_are_exact()
    {
        // All three rules are on at once, so the order of the log lines also fixes the order in
        // which the rules run. Even the skipped first request starts the cool-down.
        var f = AdFixture.Keys(("k", Patch(r => { r.isFirst = false; r.isInterval = true; r.interval = 1; r.isCD = true; r.CDTime = 5; })));
        f.Manager.ShowAD("k"); // first: skipped, count 0, cool-down 5
        f.Manager.ShowAD("k"); // count 0: shown, but the cool-down still runs
        // The frame counts down before it checks the waiting request, hence 5 - 0.25 = 4.75 in the
        // refusal. The unknown key is logged inside ShowAD itself and so comes last.
        f.Step(1, 0.25f);
        f.Manager.ShowAD("missing");
        Assert.Equal(new[]
        {
            "brix:::首次不弹出 , 下次调用弹出",
            "brix:::存在间隔 , 间隔次数 - 1",
            "brix:::存在时间间隔 ，开启计时",
            "brix:::无间隔 , 间隔次数 - 1",
            "brix:::存在间隔剩余间隔4.75秒",
            "brix:::error!!!!! 未找到对应key的广告",
        }, f.Brix());
        Assert.Empty(f.Host.Calls);
    }

    [Fact]
    public void None_build_runs_the_action_at_once_and_logs_the_key()
    {
        // No key table is filled and no frame is stepped: on this channel the action must run
        // inside ShowAD, without a lookup or a host call.
        var f = AdFixture.With(m => m.channel = Channel.NONE);
        int gold = 0;
        f.Manager.ShowAD("video", () => gold += 500);
        Assert.Equal(500, gold);
        Assert.Equal(new[] { "brix:::广告调用 : → video" }, f.Brix());
        Assert.Empty(f.Host.Calls);
    }

    [Fact]
    public void Logging_off_writes_nothing()
    {
        // The fixture turns logging on before it runs this callback, so the callback has the last
        // word.
        var f = AdFixture.With(m => { m.channel = Channel.NONE; m.isLog = false; });
        f.Manager.ShowAD("video");
        Assert.Empty(f.World.Log.Lines);
    }

    [Fact]
    public void A_key_without_a_row_or_record_is_logged_every_time_and_its_action_dropped()
    {
        // The two failures have different log lines: "nope" has no row at all, while "empty" has a
        // row whose record is null.
        var f = AdFixture.With(m =>
        {
            m.channel = Channel.HUAWEI;
            m.hwShowAd.Add(new ShowAdParam { key = "empty", showAdParam = null });
        });
        int ran = 0;
        f.Manager.ShowAD("nope", () => ran++);
        f.Manager.ShowAD("nope", () => ran++);
        f.Manager.ShowAD("empty", () => ran++);
        // Some frames pass before the check, so an action that was merely postponed would be
        // caught too.
        f.Step(3);
        Assert.Equal(0, ran);
        Assert.Equal(new[] { "brix:::error!!!!! 未找到对应key的广告", "brix:::error!!!!! 未找到对应key的广告", "brix:::error!!!!! 广告请求丢失" }, f.Brix());
        // A failed lookup leaves no entry in the pool, so the second request for the same key
        // fails and logs again.
        Assert.False(f.Manager.adParamPool.ContainsKey("nope"));
    }

    [Fact]
    public void The_working_copy_changes_and_the_configured_record_does_not()
    {
        // The test keeps a reference to the record it configured, to tell it apart from the pool's
        // copy. The skip sets isFirst and the key on the copy only; written to the configured
        // record, they would make the last two asserts fail.
        var configured = Patch(r => r.isFirst = false);
        var f = AdFixture.Keys(("k", configured));
        f.Manager.ShowAD("k");
        Assert.True(f.Manager.adParamPool["k"].isFirst);
        Assert.Equal("k", f.Manager.adParamPool["k"].key);
        Assert.False(configured.isFirst);
        Assert.Null(configured.key);
    }

    [Fact]
    public void A_thirty_second_cool_down_refuses_at_ten_seconds_and_accepts_at_thirty()
    {
        var f = AdFixture.Keys(("k", Patch(r => { r.isCD = true; r.CDTime = 30; })));
        f.Manager.ShowAD("k");
        f.Step(1, 0.25f);
        Assert.Single(f.Host.Calls);
        // These 39 steps take 9.75 s, and the step that handles the next request adds the last
        // 0.25 s, which leaves 30 - 10 = 20. Steps of 0.25 are exact in binary, so the logged
        // number has no rounding tail.
        f.Step(39, 0.25f); // 10 s after the accepted one
        f.World.Log.Lines.Clear();
        f.Manager.ShowAD("k");
        f.Step(1, 0.25f);
        Assert.Single(f.Host.Calls);
        Assert.Contains("brix:::存在间隔剩余间隔20秒", f.Brix());
        // The same split again: 79 steps leave 0.25 s, and the step with the request brings the
        // cool-down to 0, where it is accepted.
        f.Step(79, 0.25f); // 30 s after the accepted one
        f.Manager.ShowAD("k");
        f.Step(1, 0.25f);
        Assert.Equal(2, f.Host.Calls.Count);
        Assert.Equal(30f, f.Manager.CDTimePool["k"]); // a new cool-down, set after this frame's count-down
    }

    [Fact]
    public void Stop_cd_time_switches_the_cool_down_off_after_it_ran_out_once()
    {
        var f = AdFixture.Keys(("k", Patch(r => { r.isCD = true; r.CDTime = 1; r.stopCDTime = true; })));
        for (int i = 0; i < 4; i++) { f.Manager.ShowAD("k"); f.Step(1, 0.25f); }
        Assert.Single(f.Host.Calls); // the rest inside the first second
        // The loop's first request started the 1 s cool-down and its three later frames took 0.75
        // s, so 0.25 s is left for these steps to run out.
        f.Step(4, 0.25f);
        f.Manager.ShowAD("k"); f.Step(1, 0.25f); // ran out: accepted, rule off
        // This request comes one frame after an accepted one and would be refused if the rule were
        // still on.
        f.Manager.ShowAD("k"); f.Step(1, 0.25f);
        Assert.Equal(3, f.Host.Calls.Count);
        Assert.False(f.Manager.adParamPool["k"].isCD);
    }

    [Fact]
    public void A_delayed_request_outlives_a_scene_change_and_waits_in_game_time()
    {
        // Eleven steps before the pause give 2.75 s of the 3 s delay, and the single step after it
        // completes them. If paused frames counted, the request would go out during the ten steps
        // at time scale 0.
        var f = AdFixture.Keys(("cpat", Patch(r => r.delayTime = 3)));
        f.Manager.ShowAD("cpat");
        f.World.LoadScene("B");
        f.Step(11, 0.25f); // 2.75 s
        Assert.Equal("B", f.World.ActiveSceneName);
        Assert.Empty(f.Host.Calls);
        f.World.Time.timeScale = 0f;
        f.Step(10, 0.25f); // paused: the wait stands
        Assert.Empty(f.Host.Calls);
        f.World.Time.timeScale = 1f;
        f.Step(1, 0.25f);
        Assert.Equal(new[] { "showNativePatch(3)" }, f.CallTexts());
    }

    [Fact]
    public void Dispatch_sends_each_kind_to_its_host_method()
    {
        // The rows come from the enum itself, so a new kind joins the test on its own and fails it
        // until the expected list names its host method. Requests made in one frame reach the host
        // in the order they were made, here the order of the enum's values.
        var rows = Enum.GetValues<ShowAdType>().Select(t => (t.ToString(), new BrixShowAD { showAdType = t, param = 7, bannerIntervalTime = 9 })).ToArray();
        var f = AdFixture.Keys(rows);
        foreach (var (k, _) in rows) f.Manager.ShowAD(k);
        f.Step();
        Assert.Equal(new[]
        {
            "showBanner(7)", "closeBanner(7)", "showNativeBanner(7)", "closeNativeBanner(7)", "showInterstitialAd(7)",
            "showRewardVideo(7)", "showNativeInterstitialAd(7)", "showNativePatch(7)", "closeNativePatch(7)",
        }, f.CallTexts());
        // A banner's own refresh period is copied to the manager when it is shown.
        Assert.Equal(9f, f.Manager.setBannerIntervalTime);
    }

    /// <summary>
    /// Param 2 is the slot that close and failure reports must name to reach this request.
    /// </summary>
    static BrixShowAD Interstitial(bool pause = false) => new() { showAdType = ShowAdType.showNativeInterstitialAd, param = 2, isPause = pause };

    [Fact]
    public void A_pause_whose_close_report_never_comes_ends_after_a_bounded_wait_and_says_so()
    {
        var f = AdFixture.Keys(("nat", Interstitial(pause: true)));
        f.World.Time.timeScale = 0.75f;
        f.Manager.ShowAD("nat");
        f.Step();
        Assert.Equal(0f, f.World.Time.timeScale);
        // At the default 1/60 s per frame this stops about 2 s short of the limit, and the 240
        // frames below go about 2 s past it. The wait has to run on unscaled time, since the pause
        // itself holds the game clock at 0.
        f.Step(60 * (int)AdManager.MaxPauseWait - 120); // a host still showing its ad
        Assert.Equal(0f, f.World.Time.timeScale);
        f.Step(240);
        Assert.Equal(0.75f, f.World.Time.timeScale);
        Assert.Single(f.World.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("no close report"));
        // A close that comes after all changes nothing.
        f.World.SendMessage("SDKManager", "onAdClose", AdFixture.Report("61", "2"));
        Assert.Equal(0.75f, f.World.Time.timeScale);
    }

    [Fact]
    public void A_close_runs_the_action_once_and_before_the_game_resumes()
    {
        var f = AdFixture.Keys(("nat", Interstitial(pause: true)), ("pat", Patch()));
        f.World.Time.timeScale = 0.75f;
        var scaleSeenByAction = new List<float>();
        // The action records the time scale it sees and makes a request of its own. The single 0
        // in the list proves both that it ran once, despite two reports, and that it ran before
        // the scale was restored.
        f.Manager.ShowAD("nat", () => { scaleSeenByAction.Add(f.World.Time.timeScale); f.Manager.ShowAD("pat"); });
        f.Step();
        Assert.Equal(0f, f.World.Time.timeScale);
        f.World.SendMessage("SDKManager", "onAdClose", AdFixture.Report("61", "2"));
        f.World.SendMessage("SDKManager", "onAdClose", AdFixture.Report("61", "2"));
        Assert.Equal(new[] { 0f }, scaleSeenByAction);
        Assert.Equal(0.75f, f.World.Time.timeScale);
        Assert.Equal(new[] { "brix:::游戏暂停 : timeScale = 0", "brix:::游戏恢复 : timeScale = 0.75" }, f.Brix());
        // The request made inside the action waits for the next frame like any other.
        f.Step();
        Assert.Equal(new[] { "showNativeInterstitialAd(2)", "showNativePatch(3)" }, f.CallTexts());
    }

    [Fact]
    public void A_failed_interstitial_releases_the_action_like_a_close()
    {
        // This record does not pause the game, so the test covers the action alone: a failed ad
        // must not leave it waiting.
        var f = AdFixture.Keys(("nat", Interstitial()));
        int ran = 0;
        f.Manager.ShowAD("nat", () => ran++);
        f.Step();
        f.World.SendMessage("SDKManager", "onAdFailed", AdFixture.Report("61", "2"));
        Assert.Equal(1, ran);
    }

    [Fact]
    public void A_reward_runs_only_on_completion_of_its_slot()
    {
        // Close, failure and a completion for another slot all leave the reward pending. The
        // matching completion pays it, and the repeated one finds nothing left to pay, so gold
        // stops at 500.
        var f = AdFixture.Keys(("video", new BrixShowAD { showAdType = ShowAdType.showRewardVideo, param = 1 }));
        int gold = 0;
        f.Manager.ShowAD("video", () => gold += 500);
        f.Step();
        f.World.SendMessage("SDKManager", "onAdClose", AdFixture.Report("40", "1"));
        f.World.SendMessage("SDKManager", "onAdFailed", AdFixture.Report("40", "1"));
        f.World.SendMessage("SDKManager", "onAdComplete", AdFixture.Report("40", "2"));
        Assert.Equal(0, gold);
        f.World.SendMessage("SDKManager", "onAdComplete", AdFixture.Report("40", "1"));
        f.World.SendMessage("SDKManager", "onAdComplete", AdFixture.Report("40", "1"));
        Assert.Equal(500, gold);
    }

    // A slot is a decimal integer; spaces around it, a sign and leading zeros are fine, anything else is no slot.
    [Theory]
    [InlineData("1", true)]
    [InlineData(" 1 ", true)]
    [InlineData("+1", true)]
    [InlineData("001", true)]
    [InlineData("\t01\n", true)]
    [InlineData("-1", false)]
    [InlineData("1.0", false)]
    [InlineData("0x1", false)]
    [InlineData("1e0", false)]
    [InlineData("", false)]
    [InlineData("one", false)]
    [InlineData("١", false)]
    [InlineData("1 1", false)]
    [InlineData("4294967297", false)]
    public void Slot_texts_are_read_as_decimal_integers(string text, bool runs)
    {
        // The waiting video has slot 1, so the action runs only when the text reads as exactly 1.
        // "-1" is a valid integer but names another slot, and 4294967297 is 2^32 + 1, which would
        // wrap round to 1 if overflow were not rejected.
        var f = AdFixture.Keys(("video", new BrixShowAD { showAdType = ShowAdType.showRewardVideo, param = 1 }));
        int ran = 0;
        f.Manager.ShowAD("video", () => ran++);
        f.Step();
        f.Manager.RewardVideo(text);
        Assert.Equal(runs ? 1 : 0, ran);
    }

    [Fact]
    public void A_paused_request_that_no_close_will_follow_resumes_at_once()
    {
        // A pause is normally ended by a close report. Neither the video nor a request refused by
        // its cool-down gets one, so a pause held for either would have no report to end it.
        var f = AdFixture.Keys(
            ("cd", Interstitial(pause: true).Also(r => { r.isCD = true; r.CDTime = 30; })),
            ("video", new BrixShowAD { showAdType = ShowAdType.showRewardVideo, param = 1, isPause = true }));
        f.World.Time.timeScale = 0.5f;
        f.Manager.ShowAD("video");
        f.Step();
        Assert.Equal(0.5f, f.World.Time.timeScale); // a video reports no close
        f.Manager.ShowAD("cd");
        f.Step();
        // The first "cd" ad is shown and closed normally, so only the refused second request can
        // leave an entry in the dictionary.
        f.World.SendMessage("SDKManager", "onAdClose", AdFixture.Report("61", "2"));
        f.Manager.ShowAD("cd"); // refused by its cool-down
        f.Step();
        Assert.Equal(0.5f, f.World.Time.timeScale);
        Assert.Empty(f.Manager.nativeInterstitialClosePauseDict);
    }

    [Fact]
    public void Two_pauses_waiting_together_resume_to_the_scale_found_by_the_first()
    {
        // The scale to return to is taken when the first pause starts. The later requests meet a
        // scale of 0 or 1, and neither may replace the remembered 0.8.
        var f = AdFixture.Keys(("a", Interstitial(pause: true)), ("b", new BrixShowAD { showAdType = ShowAdType.showNativeInterstitialAd, param = 5, isPause = true }));
        f.World.Time.timeScale = 0.8f;
        f.Manager.ShowAD("a");
        f.Step();
        f.Manager.ShowAD("a"); // the same slot again, while the first waits
        f.World.Time.timeScale = 1f; // delayed requests need time to move
        f.Step();
        f.Manager.ShowAD("b");
        f.World.Time.timeScale = 1f;
        f.Step();
        // One report settles both requests for slot 2; if one of them still waited, the close of
        // slot 5 could not bring the scale back.
        f.Manager.NativeInterstitialClose("2");
        Assert.Equal(0f, f.World.Time.timeScale); // "b" still waits
        f.Manager.NativeInterstitialClose("5");
        Assert.Equal(0.8f, f.World.Time.timeScale);
    }

    // ---------------------------------------------------------------- banners

    static AdFixture Banners(Action<AdManager>? more = null) => AdFixture.With(m =>
    {
        // Two banners of different kinds, with scene "B" mapped to the second, so a load has to
        // change both the banner and the way it is closed.
        m.channel = Channel.NONE; // banners do not look at the channel
        m.isRefresh = true;
        m.bannerParam.Add(new BrixShowAD { showAdType = ShowAdType.showNativeBanner, param = 10 });
        m.bannerParam.Add(new BrixShowAD { showAdType = ShowAdType.showBanner, param = 11, bannerIntervalTime = 45 });
        m.sceneBanners.Add(new SceneBanner { sceneName = "B", bannerId = 1, interval = 20 });
        more?.Invoke(m);
    });

    [Fact]
    public void A_scene_load_swaps_the_banner_closing_the_old_one_by_its_kind()
    {
        // The banner at index 0 is shown as soon as the property is set, and the load of "B" moves
        // to index 1. The old banner must be closed with the method of its own kind before the new
        // one is shown.
        var f = Banners();
        f.Manager.ShowBannerAble = true;
        f.World.LoadScene("B");
        f.Step();
        Assert.Equal(new[] { "showNativeBanner(10)", "closeNativeBanner(10)", "showBanner(11)" }, f.CallTexts());
        Assert.Equal(20f, f.Manager.setBannerIntervalTime); // the scene's period over the record's 45
        Assert.Contains("brix:::当前banner下标1", f.Brix());
        f.Host.Calls.Clear();
        f.Manager.ShowBannerAble = false;
        Assert.Equal(new[] { "closeBanner(11)" }, f.CallTexts());
    }

    [Fact]
    public void The_banner_is_refreshed_every_period_while_it_should_show()
    {
        var f = Banners(m => m.setBannerIntervalTime = 1f);
        f.Manager.ShowBannerAble = true;
        // Eight steps make 2 s: one call for showing the banner and one at the end of each 1 s
        // period.
        f.Step(8, 0.25f);
        Assert.Equal(3, f.Host.Calls.Count); // shown, then at 1 s and 2 s
        f.Manager.ShowBannerAble = false;
        // Clearing after the switch-off drops the close call, so anything recorded later would be
        // a refresh.
        f.Host.Calls.Clear();
        f.Step(8, 0.25f);
        Assert.Empty(f.Host.Calls);
    }

    [Fact]
    public void A_banner_with_a_cool_down_refuses_its_own_close()
    {
        // Showing and closing pass through the same cool-down check. No frame runs between the
        // two, so the close meets the full 10 s and does not reach the host.
        var f = AdFixture.With(m => m.bannerParam.Add(new BrixShowAD { showAdType = ShowAdType.showBanner, param = 4, isCD = true, CDTime = 10 }));
        f.Manager.ShowBannerAble = true;
        f.Manager.ShowBannerAble = false;
        Assert.Equal(new[] { "showBanner(4)" }, f.CallTexts());
        Assert.Contains("brix:::存在间隔剩余间隔10秒", f.Brix());
    }

    [Fact]
    public void A_banner_index_that_names_nothing_keeps_the_callers_steps_going()
    {
        // The banner list is empty, so index 3 has no record. The setter must still return
        // normally and keep its value, because callers go on after it.
        var f = AdFixture.With(m => m.bannerId = 3);
        f.Manager.ShowBannerAble = true;
        Assert.True(f.Manager.ShowBannerAble);
        f.Manager.ShowBannerAble = false;
        f.Step(3);
        Assert.Empty(f.Host.Calls);
        Assert.Equal("brix:::请求的下标3", f.Brix()[0]);
    }

    // ---------------------------------------------------------------- start-up and the back key

    [Fact]
    public void Units_are_initialised_in_order_with_identifiers_built_from_the_style()
    {
        // The manager is built by hand because AdFixture.With clears the host calls made at
        // start-up, which are the subject here.
        var f = new AdFixture();
        var g = new GameObject("AdManager");
        var m = g.AddComponent<AdManager>(m =>
        {
            m.channel = Channel.HUAWEI;
            m.isLog = true;
            m.isTest = true;
            m.hwAdParams.Add(new HWData { adType = InitAdType.initNativeInterstitialAd, style = "1", adId = "X", testAdId = "T", param = 2, openId = "o", limit = 3 });
            m.hwAdParams.Add(null);
            m.hwAdParams.Add(new HWData { adType = InitAdType.initBanner, adId = "B", testAdId = "TB", param = 5 });
            m.hwAdParams.Add(new HWData { adType = InitAdType.initNativeBanner, style = "", adId = "N", testAdId = "TN", param = 0 });
            m.hwAdParams.Add(new HWData { adType = InitAdType.initNativePatch, style = "2", adId = "P", testAdId = "TP", param = 3 });
            m.hwAdParams.Add(new HWData { adType = InitAdType.initRewardVideo, adId = "R", testAdId = "TR", param = 1 });
            m.oppoAdParams.Add(new OPPOData { adId = "not this channel" });
        });
        f.World.Add(g);
        // With isTest on, the test identifiers are sent. Native units get a prefix for their kind
        // and the style, so style "2" with "TP" gives "NativePatch2_TP", while the plain banner
        // and the reward video send the identifier bare. The null row is logged and the rows after
        // it still run.
        Assert.Equal(new[]
        {
            "initNativeInterstitialAd(NativeStyle1_T,o,2,3)", "initBanner(TB,,5,-1)", "initNativeBanner(NativeBanner_TN,,0,-1)",
            "initNativePatch(NativePatch2_TP,,3,-1)", "initRewardVideo(TR,,1,-1)",
        }, f.CallTexts());
        Assert.Contains("brix:::error !!!!!! 广告参数为丢失", f.Brix());
        Assert.Same(m, AdManager.instance(f.World));
    }

    [Fact]
    public void A_second_manager_removes_itself_and_the_first_keeps_its_bridge()
    {
        // Reports are sent to an object by its name, so a second "SDKManager" would leave two
        // receivers for one ad result.
        var f = AdFixture.With(m => m.channel = Channel.NONE);
        var second = new GameObject("AdManager2");
        second.AddComponent<AdManager>();
        f.World.Add(second);
        f.Step();
        Assert.True(second.IsDestroyed);
        Assert.Same(f.Manager, AdManager.instance(f.World));
        Assert.Single(f.World.Objects, o => o.name == "SDKManager");
    }

    [Fact]
    public void The_back_key_reaches_the_host_only_while_no_field_is_typed_in()
    {
        var f = AdFixture.With(m => m.channel = Channel.NONE);
        var canvas = new GameObject("Canvas");
        canvas.AddComponent(new Canvas());
        var fieldObj = new GameObject("Field", canvas.transform);
        fieldObj.AddComponent(new RectTransform());
        var field = fieldObj.AddComponent(new InputField { text = "abc" });
        f.World.Add(canvas);
        f.Step();

        // Counts every quit call since the start, so the expected numbers below add up across the
        // key presses.
        int Quits() => f.Host.Calls.Count(c => c.Method == "onQuitGame" && c.Args.Length == 0);
        f.World.Input.PressKey(Key.Escape); f.Step();
        Assert.Equal(1, Quits());
        f.World.Input.PressKey(Key.Backspace); f.Step();
        Assert.Equal(2, Quits());
        // From here the focused field takes the keys: Backspace shortens "abc" to "ab", and Escape
        // only ends the edit. The next Escape finds no focused field and reaches the host again.
        field.Focus();
        f.World.Input.PressKey(Key.Backspace); f.Step();
        Assert.Equal(2, Quits());
        Assert.Equal("ab", field.text);
        f.World.Input.PressKey(Key.Escape); f.Step(); // cancels the edit instead
        Assert.Equal(2, Quits());
        Assert.Null(f.World.UI.FocusedField);
        f.World.Input.PressKey(Key.Escape); f.Step();
        Assert.Equal(3, Quits());
    }
}

static class RecordSetup
{
    /// <summary>
    /// Changes the given record and returns that same object, so a helper's result can be adjusted
    /// in the middle of an argument list.
    /// </summary>
    public static BrixShowAD Also(this BrixShowAD r, Action<BrixShowAD> set) { set(r); return r; }
}

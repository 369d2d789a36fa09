/*
 * Checks the desktop ad host together with the ad manager, the test views, the back key and the
 * command-line options that select them. Run and Menu build a world around the host, and both pump
 * the host before each world step. A show or close therefore takes effect over the following
 * frames, which is why the tests step between acting and asserting. With test views on, ads appear
 * on the BrixTestAds screen and report back; with them off, calls are only logged.
 */
using PrimalArena.Ads;
using PrimalArena.Content;
using PrimalArena.Desktop;
using PrimalArena.Desktop.Platform;
using PrimalArena.Platform;

namespace PrimalArena.Tests.Desktop;

public class DesktopAdHostTests
{
    const float Frame = 1f / 60f;

    /// <summary>A HUAWEI world on the desktop host with test views, stepped the way the window steps it.</summary>
    sealed class Run
    {
        public readonly World World = new();
        public readonly DesktopAdHost Host;
        public readonly AdManager Manager;
        public readonly AdChannelFile File = AdChannelData.Load(Channel.HUAWEI);

        /// <summary>
        /// The host is assigned before the ad content is registered and placed, so the manager's
        /// first calls already reach it. Debug logging is on from the beginning because many tests
        /// count log lines.
        /// </summary>
        public Run(bool testViews = true)
        {
            World.Log.DebugOn = true;
            Host = new DesktopAdHost(World, testViews);
            World.AdHost = Host;
            World.RegisterScene("Game0", _ => { });
            World.RegisterScene("Merge", _ => { });
            AdContent.Register(World, Channel.HUAWEI);
            Manager = AdContent.Place(World)!;
            World.LoadSceneNow("Game0");
        }

        /// <summary>
        /// Pump comes first in each frame, so a report left by an action between frames is handled
        /// within the next Step.
        /// </summary>
        public void Step(int frames = 1, float dt = Frame)
        {
            for (int i = 0; i < frames; i++)
            {
                Host.Pump();
                World.Step(dt);
            }
        }

        public BrixTestAds Screen => BrixTestAds.instance(World)!;
        /// <summary>
        /// Looks the slot up in the channel's data. First throws if the key is missing, so a
        /// renamed key fails here and not in a later assertion.
        /// </summary>
        public int Slot(string key) => File.keys.First(k => k.key == key).showAdParam!.param;
        public int Logged(string fragment) => World.Log.Lines.Count(l => l.Text.Contains(fragment, StringComparison.Ordinal));
    }

    [Fact]
    public void The_end_screens_interstitial_closes_into_its_follow_up_through_sdk_manager()
    {
        var r = new Run();
        r.Step();
        bool patRequested = false;
        // The follow-up requests another ad from inside the first one's close callback, so the
        // manager must cope with a new request while it is releasing the old one.
        r.Manager.ShowAD("nat", () => { patRequested = true; r.Manager.ShowAD("pat"); });
        r.Step(2);
        Assert.True(r.Screen.nativeInterstitial!.activeSelf);
        Assert.Equal(0f, r.World.Time.timeScale); // "nat" pauses until its close
        r.Screen.CloseNativeInterstitial();
        Assert.False(patRequested); // the host's report comes with the next frame
        r.Step();
        Assert.True(patRequested);
        Assert.Equal(1f, r.World.Time.timeScale);
        // A count of exactly one shows that the close travelled through SDKManager and was not
        // delivered twice.
        Assert.Equal(1, r.Logged($"SDKManager.onAdClose({{\"type\":\"61\",\"param\":\"{r.Slot("nat")}\""));
        // Seventy frames of 1/60 s are about 1.17 s, enough for the one-second wait of "pat" with
        // a small margin.
        r.Step(70); // "pat" waits a second
        Assert.True(r.Screen.nativePatch!.activeSelf);
        Assert.Equal(1, r.Logged($"ad host: showNativePatch({r.Slot("pat")})"));
    }

    [Theory]
    [InlineData(true, 500)]
    [InlineData(false, 0)]
    public void The_reward_video_pays_only_when_it_runs_to_the_end(bool watch, int gold)
    {
        var r = new Run();
        r.Step();
        int got = 0;
        r.Manager.ShowAD("video", () => got += 500);
        r.Step(2);
        // The view is looked for among the screen's components first and then through the child
        // named "rewardVideo", so the test does not depend on the first search succeeding.
        var view = r.Screen.GetComponentInChildren<TestVideoView>() ?? r.Screen.transform.Find("rewardVideo")!.gameObject.GetComponent<TestVideoView>()!;
        Assert.True(view.Playing);
        r.World.Time.timeScale = 0f; // the countdown runs in real time
        // These 290 frames are about 4.83 s and must not pay yet. The 20 frames after the check
        // bring the total to about 5.17 s, by which time the video has ended and its report has
        // arrived.
        if (watch) r.Step(4 * 60 + 50);
        else { r.Step(60); view.Skip(); }
        // This holds for both rows: the watched video is still running, and a skip made just now
        // has not been reported.
        Assert.Equal(0, got);
        r.Step(20);
        Assert.Equal(gold, got);
        Assert.False(view.gameObject.activeSelf);
        // The play line is logged once whether the video is watched or skipped.
        Assert.Equal(1, r.Logged("播放"));
        // A skip pays nothing, and says so.
        var toast = r.Screen.transform.Find("Toast")!.gameObject.GetComponent<TestToast>()!;
        Assert.Equal(!watch, toast.gameObject.activeSelf);
        if (!watch) Assert.Equal(r.World.Texts["toast.videoSkipped"], toast.label!.text);
    }

    [Fact]
    public void Without_a_player_an_interstitial_closes_by_itself_after_the_frames_asked()
    {
        var r = new Run();
        // The count is in frames and not game time, so it still runs while "nat" holds the time
        // scale at 0. The checks at 25 and then 35 frames bracket the 30 and leave room for the
        // frame in which the ad opens.
        r.Host.AutoCloseFrames = 30;
        r.Step();
        int ran = 0;
        r.Manager.ShowAD("nat", () => ran++);
        r.Step(25);
        Assert.True(r.Screen.nativeInterstitial!.activeSelf);
        r.Step(10);
        Assert.False(r.Screen.nativeInterstitial.activeSelf);
        Assert.Equal(1, ran);
        Assert.Equal(1f, r.World.Time.timeScale);
    }

    [Fact]
    public void A_slot_it_does_not_know_fails_and_the_follow_up_is_released()
    {
        var r = new Run();
        r.Step();
        // Initialising an unknown slot queues its failure at once, so the report is visible in
        // PendingReports before any pump.
        r.Host.Call("initNativeInterstitialAd", "", "", 77, -1);
        Assert.Contains(r.Host.PendingReports, p => p.Method == "onAdFailed" && p.Report.Contains("\"param\":\"77\""));
        int ran = 0;
        // The callback is stored by hand because slot 42 belongs to no key that ShowAD could
        // resolve. The host's failure must still release it, or whatever waits for the ad would
        // stay stuck.
        r.Manager.nativeInterstitialCloseDict[42] = () => ran++;
        r.Host.Call("showNativeInterstitialAd", 42); // never initialised
        r.Step();
        Assert.Equal(1, ran);
        // An unknown reward video also tells the player, through one toast, while the interstitial
        // above only releases its callback.
        r.Host.Call("showRewardVideo", 43);
        r.Step(2);
        Assert.Equal(1, r.Logged("ad host: showToast(\"广告加载失败\")"));
    }

    [Fact]
    public void The_banner_follows_the_scene_records()
    {
        var r = new Run();
        r.Manager.ShowBannerAble = true;
        r.World.LoadScene("Merge");
        r.Step(2);
        // The expected call is worked out from the scene's record, since bannerId is an index into
        // bannerParam and the record's type decides between the two show methods. Either way the
        // same banner object becomes active.
        var merge = r.File.sceneBanners.First(s => s.sceneName == "Merge");
        var record = r.File.bannerParam[merge.bannerId];
        Assert.Equal(1, r.Logged($"ad host: {(record.showAdType == ShowAdType.showBanner ? "showBanner" : "showNativeBanner")}({record.param})"));
        Assert.True(r.Screen.nativeBanner!.activeSelf);
        r.Manager.ShowBannerAble = false;
        r.Step();
        // Hiding at once is asserted only for a record without isCD, so the check depends on the
        // loaded data.
        if (!record.isCD) Assert.False(r.Screen.nativeBanner.activeSelf);
    }

    [Fact]
    public void Escape_opens_the_quit_prompt_which_stops_the_game_and_restores_the_scale_it_found()
    {
        var r = new Run(testViews: false);
        r.Step();
        // An odd scale is used because restoring a plain 1 would also pass if the prompt merely
        // reset the time.
        r.World.Time.timeScale = 0.35f;
        r.World.Input.PressKey(Key.Escape);
        r.Step(2); // answered once the frame is over
        Assert.True(r.Host.Prompt!.IsOpen);
        Assert.Equal(0f, r.World.Time.timeScale);
        r.World.Input.PressKey(Key.Escape); // again: "no"
        r.Step(2);
        Assert.False(r.Host.Prompt.IsOpen);
        Assert.Equal(0.35f, r.World.Time.timeScale);
        Assert.False(r.Host.QuitAsked);

        r.World.Input.PressKey(Key.Escape);
        r.Step(2);
        // Answering yes takes effect within the click: both the quit flag and the restored scale
        // are checked without another step.
        r.Host.Prompt.Root!.transform.Find("Card")!.Find("Yes")!.gameObject.GetComponent<Button>()!.Click();
        Assert.True(r.Host.QuitAsked);
        Assert.Equal(0.35f, r.World.Time.timeScale);
    }

    [Fact]
    public void A_wired_pause_overlay_takes_the_back_key_instead_of_the_prompt()
    {
        var r = new Run(testViews: false);
        int opened = 0;
        // With a handler assigned, the back key goes to it alone. Prompt is created only when it
        // is first needed, so null proves that it was never asked for.
        r.Host.QuitGameRequested = () => opened++;
        r.Step();
        r.World.Input.PressKey(Key.Escape);
        r.Step(2);
        Assert.Equal(1, opened);
        Assert.Null(r.Host.Prompt);
    }

    [Fact]
    public void Escape_that_puts_a_notice_away_is_no_back_key()
    {
        var r = new Run(testViews: false);
        r.Step();
        BrixTools.instance(r.World)!.ShowPrivacyPolicy();
        r.Step();
        var panel = BrixTools.instance(r.World)!.PrivacyPolicyObject!;
        // One key press may do only one thing. The open notice uses up this one, so Prompt stays
        // null until the next press finds nothing to close.
        r.World.Input.PressKey(Key.Escape);
        r.Step(2);
        Assert.False(panel.activeSelf);
        Assert.Null(r.Host.Prompt);
        r.World.Input.PressKey(Key.Escape); // nothing left to put away: now it asks
        r.Step(2);
        Assert.True(r.Host.Prompt!.IsOpen);
    }

    [Fact]
    public void With_test_views_off_calls_are_only_logged()
    {
        var r = new Run(testViews: false);
        r.Manager.ShowAD("video", () => { });
        r.Step(3);
        Assert.Null(BrixTestAds.instance(r.World));
        // No pending report means that nothing will come back for the request, so a follow-up
        // cannot be counted on when the views are off.
        Assert.Empty(r.Host.PendingReports);
        Assert.Equal(1, r.Logged($"ad host: showRewardVideo({r.Slot("video")})"));
    }

    /// <summary>
    /// The game's content is registered first and the ads second, so the channel passed in replaces
    /// the build's own. Three frames then let the menu settle before a button is pressed.
    /// </summary>
    static (World World, DesktopAdHost Host) Menu(Channel channel)
    {
        var world = new World();
        var host = new DesktopAdHost(world, testViews: false);
        world.AdHost = host;
        GameContent.Register(world);
        AdContent.Register(world, channel);
        AdContent.Place(world);
        world.LoadSceneNow("Menu");
        for (int i = 0; i < 3; i++) { host.Pump(); world.Step(Frame); }
        return (world, host);
    }

    /// <summary>
    /// Clicks and then runs one full frame in the same order as Run.Step, so the effects are in
    /// place on return. The button must exist, because a failed lookup throws.
    /// </summary>
    static void Press(World world, DesktopAdHost host, string button)
    {
        world.Find(button)!.GetComponent<Button>()!.Click();
        host.Pump();
        world.Step(Frame);
    }

    [Fact]
    public void In_a_store_build_the_menus_notice_buttons_open_the_dressed_panels()
    {
        var (world, host) = Menu(Channel.OPPO);
        Press(world, host, "YinsiButton");
        var tools = BrixTools.instance(world)!;
        Assert.True(tools.PrivacyPolicyObject!.activeSelf);
        Assert.Contains("OPPO", tools.PrivacyPolicyObject.GetComponent<BrixPrivacyPolicy>()!.content!.text);
        // The menu's own panel must stay closed, otherwise the player would get two notices from
        // one press.
        Assert.False(world.Find("YinsiPanel")!.activeSelf);
        Press(world, host, "ShilingButton");
        Assert.True(tools.AgeAppropriateTipsObject!.activeSelf);
    }

    [Fact]
    public void Without_ads_the_menu_keeps_its_own_panels_and_escape_closing_one_asks_nothing()
    {
        var (world, host) = Menu(Channel.NONE);
        Press(world, host, "YinsiButton");
        Assert.True(world.Find("YinsiPanel")!.activeSelf);
        Assert.Null(BrixTools.instance(world));
        world.Input.PressKey(Key.Escape);
        // Two frames are needed because the host answers Escape only once the frame is over, and a
        // wrongly opened prompt would appear in the second.
        for (int i = 0; i < 2; i++) { host.Pump(); world.Step(Frame); }
        Assert.False(world.Find("YinsiPanel")!.activeSelf);
        Assert.Null(host.Prompt);
    }

    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--channel", "NONE" }, Channel.NONE)]
    [InlineData(new[] { "--channel", "HUAWEI" }, Channel.HUAWEI)]
    [InlineData(new[] { "--channel", "XIAOMI" }, Channel.XIAOMI)]
    public void A_headless_world_carries_the_ads_of_the_channel_asked_for(string[] args, Channel? asked)
    {
        // Without an argument the expectation falls back to the build's own channel, so the first
        // row holds for whichever channel the build uses.
        var channel = asked ?? AdBuild.Channel;
        // The build's own channel comes with the game's content; another one must replace it.
        var o = Options.Parse(["--headless", .. args]);
        var world = PrimalArena.Desktop.Headless.HeadlessRun.CreateWorld(1, logWriter: null, o);
        var manager = AdContent.Place(world)!;
        Assert.Equal(channel, manager.channel);
        Assert.Equal(AdChannelData.Load(channel).isTest, manager.isTest);
        Assert.Empty(world.Log.Lines);
    }

    /// <summary>
    /// Channel names are read without regard to case. Choosing a real channel turns the test views
    /// on by itself and NONE leaves them off, but an explicit --ad-host wins either way: "off"
    /// silences OPPO and "test" works with no channel at all.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null, false)]
    [InlineData(new[] { "--channel", "huawei" }, Channel.HUAWEI, true)]
    [InlineData(new[] { "--channel", "NONE" }, Channel.NONE, false)]
    [InlineData(new[] { "--channel", "OPPO", "--ad-host", "off" }, Channel.OPPO, false)]
    [InlineData(new[] { "--ad-host", "test" }, null, true)]
    public void Channel_and_ad_host_come_from_the_command_line(string[] args, Channel? channel, bool views)
    {
        var o = Options.Parse(args);
        Assert.Equal(channel, o.Channel);
        Assert.Equal(views, o.AdHostTestViews(Channel.NONE));
    }

    /// <summary>
    /// .NET's enum parsing would accept numbers, comma-separated lists and surrounding spaces, so a
    /// plain parse would let several of these rows through. The option must accept nothing but a
    /// single exact name.
    /// </summary>
    [Theory]
    [InlineData("--channel", "4")]
    [InlineData("--channel", "HUAWEI,OPPO")]
    [InlineData("--channel", "OPPO,VIVO")] // their flags add up to XIAOMI
    [InlineData("--channel", "VIVO, OPPO")]
    [InlineData("--channel", " OPPO")]
    [InlineData("--channel", "")]
    [InlineData("--channel", "apple")]
    [InlineData("--ad-host", "phone")]
    public void A_bad_channel_or_host_is_a_usage_error(string flag, string value)
    {
        Assert.Throws<UsageException>(() => Options.Parse([flag, value]));
    }
}

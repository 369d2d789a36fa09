/*
 * Checks the ad overlay, the notice panels it carries and the buttons that open them or request
 * ads. Panel builds a bare overlay and one panel that dresses itself, for tests of size, colour
 * and insets. ChannelWorld and Button instead go through the registered content, for tests of
 * clicks, channels and follow-up requests. In those, a button is made only after the manager and
 * overlay exist, and its effects are read from the overlay's panel objects, the recorded host
 * calls or the log.
 */
using System.Globalization;
using System.Numerics;
using PrimalArena.Ads;
using PrimalArena.Content;
using PrimalArena.Platform;

namespace PrimalArena.Tests.Ads;

public class BrixToolsTests
{
    /// <summary>
    /// The rows fit 1 - 1920 / longer side: 2400 gives 1 - 0.8 = 0.2, and 3840 gives 0.5. A longer
    /// side of 1280 gives 1 - 1.5 = -0.5, which must stay negative instead of being raised to 0.
    /// </summary>
    [Theory]
    [InlineData(2400, 1080, 0.2f)]
    [InlineData(1080, 1920, 0f)]
    [InlineData(1280, 720, -0.5f)]
    [InlineData(3840, 2160, 0.5f)]
    public void The_overlay_weight_follows_the_longer_side_unclamped(int w, int h, float weight)
    {
        Assert.Equal(weight, BrixTools.ScalerWeight(w, h), 5);
        // The second half reads the same weight from the instantiated template, so the formula and
        // its use on the scaler are both covered.
        var world = new World();
        world.Screen.width = w;
        world.Screen.height = h;
        AdContent.Register(world, Channel.NONE);
        var tools = world.Instantiate(world.LoadTemplate("BrixTools")!);
        Assert.Equal("BrixTools", tools.name);
        Assert.Equal(weight, tools.GetComponent<CanvasScaler>()!.matchWidthOrHeight, 5);
        Assert.True(tools.DontDestroyOnLoad);
    }

    /// <summary>An overlay as tall as the screen (no scaler) and a panel whose picture has the given size.</summary>
    static BrixPanel Panel(int screenW, int screenH, int picW, int picH, Channel channel = Channel.NONE, bool privacy = true)
    {
        var world = new World();
        world.Screen.width = screenW;
        world.Screen.height = screenH;
        AdContent.Register(world, Channel.NONE);
        // The content is registered for NONE whatever the argument, and the tested channel is set
        // only on this manager. The manager must be in the world before the panel joins, because
        // the panel picks its record at that moment.
        var mgr = new GameObject("AdManager");
        mgr.AddComponent<AdManager>(m => m.channel = channel);
        world.Add(mgr);
        var tools = new GameObject("BrixTools");
        tools.AddComponent(new Canvas());
        world.Add(tools);

        var root = new GameObject("panelRoot", tools.transform);
        root.AddComponent(new RectTransform { anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = Vector2.Zero });
        // Panel and close control start one unit in size, so the sizes asserted later can only
        // come from dressing.
        var img = SceneParts.Ui("panel", root.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.One).AddComponent(new Image());
        var closeImg = SceneParts.Ui("close", img.transform, Vector2.One, Vector2.Zero, Vector2.One).AddComponent(new Image());
        var mask = SceneParts.Stretch("mask", img.transform).AddComponent(new Image());
        var text = SceneParts.Stretch("content", mask.transform).AddComponent(new Text());
        // The four insets all differ, so a swapped side shows up in the inset test.
        BrixPanelConfig Dress(string c, BrixWordColor col) => new()
        {
            content = c, color = col, top = 10, bottom = 20, left = 30, right = 40,
            panel = new Picture { width = picW, height = picH, color = "#102030" }, close = new Picture { sprite = "brix_close", shape = "Icon", width = 50, height = 60 },
        };
        // The order of the records matters: as the channel test shows, they serve HUAWEI, XIAOMI,
        // VIVO and OPPO in turn, while the separate Config dresses NONE.
        var configs = new List<BrixPanelConfig> { Dress("hw", BrixWordColor.WHITE), Dress("xm", BrixWordColor.BLACK), Dress("vivo", BrixWordColor.BLACK), Dress("oppo", BrixWordColor.WHITE) };
        BrixPanel p = privacy
            ? root.AddComponent(new BrixPrivacyPolicy { configs = configs, Config = Dress("none", BrixWordColor.BLACK), panel = img, close = closeImg, content = text, maskView = mask })
            : root.AddComponent(new BrixAgeAppropriate { configs = configs, Config = Dress("none", BrixWordColor.BLACK), panel = img, close = closeImg, content = text });
        world.Add(root); // dresses itself as it joins
        return p;
    }

    [Theory]
    [InlineData(1800, 1000, 400, 500, 1.7f)]   // landscape: to 0.85 of the overlay's height
    [InlineData(1800, 1000, 400, 900, 1f)]     // already large enough
    [InlineData(1000, 2000, 500, 300, 1.6f)]   // portrait: to 0.8 of the overlay's width
    [InlineData(1000, 2000, 900, 300, 1f)]
    public void A_small_panel_picture_grows_and_a_large_one_keeps_its_size(int sw, int sh, int pw, int ph, float scale)
    {
        // For a 400 by 500 picture on a 1000 high overlay the target is 850, so the scale is 850 /
        // 500 = 1.7. In portrait, 500 wide against a target of 800 gives 1.6. A picture of 900
        // already exceeds its target and is left alone.
        var p = Panel(sw, sh, pw, ph);
        Assert.Equal(new Vector2(pw, ph), p.panel!.GetComponent<RectTransform>()!.sizeDelta);
        var s = p.panel.transform.localScale;
        Assert.Equal(scale, s.X, 4);
        Assert.Equal(scale, s.Y, 4);
        // A grown panel ends with a z scale of 0, while one that is left alone keeps z at 1.
        Assert.Equal(scale == 1f ? 1f : 0f, s.Z);
    }

    [Theory]
    [InlineData(Channel.HUAWEI, "hw", 255f)]
    [InlineData(Channel.XIAOMI, "xm", 0f)]
    [InlineData(Channel.VIVO, "vivo", 0f)]
    [InlineData(Channel.OPPO, "oppo", 255f)]
    [InlineData(Channel.NONE, "none", 0f)]
    public void A_panel_dresses_for_the_channel(Channel channel, string text, float rgb)
    {
        var p = Panel(1280, 720, 800, 600, channel);
        // In English the catalogue holds the channel's notice; in Chinese it is the record's own text, at once.
        Assert.Equal(Catalogue.English["compliance.privacy." + channel], p.content!.text);
        // No step follows the switch, so the text has to change during the call itself.
        p.World.Texts.Switch(Language.Chinese);
        Assert.Equal(text, p.content!.text);
        // Red, green and blue run from 0 to 255 here, while alpha is 1 for opaque.
        Assert.Equal(new Color(rgb, rgb, rgb, 1f), p.content.color);
        Assert.Equal(new Vector2(50, 60), p.close!.GetComponent<RectTransform>()!.sizeDelta);
        Assert.Equal("brix_close", p.close.sprite);
        Assert.True(p.gameObject.DontDestroyOnLoad);
    }

    [Fact]
    public void Insets_go_to_the_mask_of_the_privacy_panel_and_the_text_of_the_age_notice()
    {
        var privacy = (BrixPrivacyPolicy)Panel(1280, 720, 800, 600, Channel.HUAWEI);
        var panelRect = privacy.panel!.GetComponent<RectTransform>()!.GetRect();
        var mask = privacy.maskView!.GetComponent<RectTransform>()!.GetRect();
        // Insets are given in the panel's own units, but GetRect returns them after scaling. An
        // 800 by 600 picture on a 720 high overlay grows by 612 / 600 = 1.02, so the left inset of
        // 30 measures 30.6.
        float k = privacy.panel.transform.localScale.X;
        Assert.Equal(panelRect.x + 30 * k, mask.x, 2);
        Assert.Equal(panelRect.y + 10 * k, mask.y, 2);
        Assert.Equal(panelRect.xMax - 40 * k, mask.xMax, 2);
        Assert.Equal(panelRect.yMax - 20 * k, mask.yMax, 2);

        var age = Panel(1280, 720, 800, 600, Channel.HUAWEI, privacy: false);
        var text = age.content!.GetComponent<RectTransform>()!;
        // The text stretches with its parent, so its sizeDelta is the negative sum of opposite
        // insets: -(30 + 40) across and -(10 + 20) down.
        Assert.Equal(new Vector2(-70, -30), text.sizeDelta);
    }

    /// <summary>
    /// Gives the click tests a manager and an overlay for any channel. "Merge" is registered only
    /// so that a test can leave "Menu".
    /// </summary>
    static (World World, BrixTools Tools) ChannelWorld(Channel channel)
    {
        var world = new World();
        world.RegisterScene("Menu", _ => { });
        world.RegisterScene("Merge", _ => { });
        AdContent.Register(world, channel);
        world.LoadSceneNow("Menu");
        var m = AdContent.Place(world)!;
        m.brixTools = true;
        // The overlay may already exist, as it does for channels whose data includes it. It is
        // instantiated here only when the lookup finds none, which avoids a second copy.
        var tools = BrixTools.instance(world) ?? world.Instantiate(world.LoadTemplate("BrixTools")!).GetComponent<BrixTools>()!;
        return (world, tools);
    }

    /// <summary>
    /// Puts a compliance button on a canvas of its own and runs one frame, so the button has
    /// settled for its channel before the caller uses it. The channel given here belongs to the
    /// button and may differ from the world's: one left at NONE still acts in a HUAWEI world.
    /// </summary>
    static BrixBtn Button(World world, BtnType type, Channel channel = Channel.NONE, bool isActive = true, string key = "", string callBack = "")
    {
        var canvas = SceneParts.Canvas();
        var b = AdContent.ComplianceButton(canvas.transform, type, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 50), "x", key, callBack, channel, isActive);
        world.Add(canvas);
        world.Step(1f / 60f);
        return b;
    }

    [Fact]
    public void A_privacy_click_shows_the_same_panel_again_at_scale_one()
    {
        var (world, tools) = ChannelWorld(Channel.HUAWEI);
        var btn = Button(world, BtnType.PRIVACY);
        btn.GetComponent<Button>()!.Click();
        var panel = tools.PrivacyPolicyObject!;
        Assert.True(panel.activeInHierarchy);
        Assert.Same(tools.transform, panel.transform.parent);
        Assert.Equal(tools.GetComponent<Canvas>()!.Rect, panel.GetComponent<RectTransform>()!.GetRect());
        Assert.Contains("AppGallery", panel.GetComponent<BrixPrivacyPolicy>()!.content!.text);
        // Hiding and shrinking the panel by hand makes the second click prove that it both
        // reactivates the object and resets its scale.
        panel.SetActive(false);
        panel.transform.localScale = new Vector3(0.2f, 0.2f, 1f);
        btn.GetComponent<Button>()!.Click();
        Assert.Same(panel, tools.PrivacyPolicyObject);
        Assert.True(panel.activeSelf);
        Assert.Equal(Vector3.One, panel.transform.localScale);
        // Counting by name catches a second panel that was created but not stored on the overlay.
        Assert.Single(world.Objects, o => o.name == "BrixPrivacyPolicy");
        // The panel's own close control hides it; the panels survive a scene change with the overlay.
        world.LoadScene("Merge");
        // LoadScene only requests the change, so a frame must pass before the next button is made
        // in the new scene.
        world.Step(1f / 60f);
        Button(world, BtnType.AGE).GetComponent<Button>()!.Click();
        Assert.True(tools.AgeAppropriateTipsObject!.activeSelf);
        Assert.False(panel.IsDestroyed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_button_of_another_channel_keeps_only_its_visibility(bool isActive)
    {
        var (world, tools) = ChannelWorld(Channel.OPPO);
        var btn = Button(world, BtnType.PRIVACY, Channel.VIVO, isActive);
        world.Step(1f / 60f);
        Assert.Equal(isActive, btn.gameObject.activeSelf);
        // Only the BrixBtn behaviour is removed. The plain Button remains and can still be
        // clicked, which is why the click below must open nothing.
        Assert.Null(btn.gameObject.GetComponent<BrixBtn>());
        btn.gameObject.GetComponent<Button>()!.Click();
        Assert.Null(tools.PrivacyPolicyObject);
    }

    [Fact]
    public void An_ad_button_requests_its_follow_up_key_only_after_the_video_completes()
    {
        var (world, _) = ChannelWorld(Channel.HUAWEI);
        var host = (RecordingAdHost)world.AdHost;
        var file = AdChannelData.Load(Channel.HUAWEI);
        // Slot numbers are read from the channel's data, so the test keeps working when the data
        // assigns others.
        int videoSlot = file.keys.First(k => k.key == "video").showAdParam!.param;
        int natSlot = file.keys.First(k => k.key == "nat").showAdParam!.param;
        var btn = Button(world, BtnType.AD_CLICK_EVENT, key: "video", callBack: "nat");
        // Start-up may already have made host calls, and these would upset the exact sequences
        // compared below.
        host.Calls.Clear();
        btn.GetComponent<Button>()!.Click();
        world.Step(1f / 60f);
        Assert.Equal(new[] { "showRewardVideo" }, host.Calls.Select(c => c.Method));
        // A further frame without a report shows that the follow-up waits for completion and not
        // for time to pass.
        world.Step(1f / 60f);
        Assert.Single(host.Calls);
        // Completion arrives the way a host delivers it, as a message to the "SDKManager" object.
        // It carries the video's slot, which ties the report to the waiting follow-up.
        world.SendMessage("SDKManager", "onAdComplete", AdFixture.Report("40", videoSlot.ToString(CultureInfo.InvariantCulture)));
        world.Step(1f / 60f);
        Assert.Equal(new[] { "showRewardVideo", "showNativeInterstitialAd" }, host.Calls.Select(c => c.Method));
        Assert.Equal(natSlot, host.Calls[1].Args[0]);
    }

    [Fact]
    public void An_accompanying_button_of_another_channel_still_requests_once()
    {
        var (world, _) = ChannelWorld(Channel.NONE);
        world.Log.Lines.Clear();
        var m = AdManager.instance(world)!;
        // The log line is the only evidence of the request, so logging must be on before the
        // button is created, because the request is made while it starts up.
        m.isLog = true;
        var btn = Button(world, BtnType.ACCOMPANYING, Channel.VIVO, key: "btn_patch");
        Assert.Equal(1, world.Log.Lines.Count(l => l.Text == "brix:::广告调用 : → btn_patch"));
        btn.gameObject.SetActive(false);
        btn.gameObject.SetActive(true); // the behaviour has gone: no second request
        Assert.Equal(1, world.Log.Lines.Count(l => l.Text == "brix:::广告调用 : → btn_patch"));
    }

    [Fact]
    public void Without_the_overlay_panel_clicks_do_nothing()
    {
        // ChannelWorld is not used here, because it would instantiate the overlay whose absence is
        // being tested.
        var world = new World();
        AdContent.Register(world, Channel.NONE);
        world.RegisterScene("Menu", _ => { });
        world.LoadSceneNow("Menu");
        AdContent.Place(world);
        Assert.Null(BrixTools.instance(world)); // NONE's data leaves the tools out
        var btn = Button(world, BtnType.AGE);
        btn.GetComponent<Button>()!.Click();
        Assert.DoesNotContain(world.Objects, o => o.name == "BrixAgeAppropriate");
    }
}

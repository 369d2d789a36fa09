using System.Numerics;
using System.Reflection;
using PrimalArena.Ads;
using PrimalArena.Platform;

namespace PrimalArena.Content;

/// <summary>The store channel this build was made for (the AdChannel property of the build, NONE by default).</summary>
public static class AdBuild
{
    public static readonly Channel Channel = Read();

    static Channel Read()
    {
        foreach (var a in typeof(AdBuild).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
            if (a.Key == "AdChannel" && Enum.TryParse<Channel>(a.Value, ignoreCase: true, out var c) && Enum.IsDefined(c)) return c;
        return Channel.NONE;
    }
}

/// <summary>
/// The ad objects of the build: the ad manager's object, the bridge "BrixAdBridge", the compliance
/// overlay "BrixTools" with its two panels, and the ad test screen. Their records come from the
/// channel data files.
/// </summary>
public static class AdContent
{
    public const string ManagerTemplate = "AdManager";
    public const string TestScreenTemplate = "BrixTestAds";

    /// <summary>Registers the ad templates for a channel; registering again replaces them.</summary>
    public static void Register(World world, Channel channel)
    {
        var log = world.Log;
        // The files are shared by every world: what the manager changes (a banner record's cool-down) is copied.
        foreach (var band in AdChannelData.SharedBandList) world.SafeArea.Declare(band);
        var own = AdChannelData.Shared(channel, log);
        var hw = channel == Channel.HUAWEI ? own : AdChannelData.Shared(Channel.HUAWEI, log);
        var xm = channel == Channel.XIAOMI ? own : AdChannelData.Shared(Channel.XIAOMI, log);
        var vivo = channel == Channel.VIVO ? own : AdChannelData.Shared(Channel.VIVO, log);
        var oppo = channel == Channel.OPPO ? own : AdChannelData.Shared(Channel.OPPO, log);
        var banners = own.bannerParam.Select(b => b?.Copy()).ToList();

        world.RegisterTemplate(new ObjectTemplate(ManagerTemplate, () =>
        {
            var g = new GameObject("AdManager");
            g.AddComponent<AdManager>(m =>
            {
                m.channel = channel;
                m.hwShowAd = new(hw.keys);
                m.xmShowAd = new(xm.keys);
                m.vivoShowAd = new(vivo.keys);
                m.oppoShowAd = new(oppo.keys);
                m.hwAdParams = hw.units.Select(u => (HWData?)u.CopyInto(new HWData())).ToList();
                m.xmAdParams = xm.units.Select(u => (XMData?)u.CopyInto(new XMData())).ToList();
                m.vivoAdParams = vivo.units.Select(u => (VIVOData?)u.CopyInto(new VIVOData())).ToList();
                m.oppoAdParams = oppo.units.Select(u => (OPPOData?)u.CopyInto(new OPPOData())).ToList();
                m.isTest = own.isTest;
                m.isLog = own.isLog;
                m.isRefresh = own.isRefresh;
                m.brixTools = own.brixTools;
                m.bannerParam = new(banners);
                m.setBannerIntervalTime = own.setBannerIntervalTime;
                m.bannerId = own.bannerId;
                m.sceneBanners = new(own.sceneBanners);
            });
            return g;
        }));

        world.RegisterTemplate(new ObjectTemplate("BrixAdBridge", () =>
        {
            var g = new GameObject("BrixAdBridge");
            g.AddComponent(new BrixBridge());
            return g;
        }));

        var privacyConfigs = new List<BrixPanelConfig>();
        var ageConfigs = new List<BrixPanelConfig>();
        foreach (var f in new[] { hw, xm, vivo, oppo })
        {
            privacyConfigs.Add(f.privacy ?? new BrixPrivacyPolicyConfig());
            ageConfigs.Add(f.age ?? new BrixAgeAppropriateConfig());
        }
        var none = channel == Channel.NONE ? own : AdChannelData.Shared(Channel.NONE, log);
        var privacy = new ObjectTemplate("BrixPrivacyPolicy", () => PanelObject(privacy: true, privacyConfigs, none.privacy));
        var age = new ObjectTemplate("BrixAgeAppropriate", () => PanelObject(privacy: false, ageConfigs, none.age));
        world.RegisterTemplate(privacy);
        world.RegisterTemplate(age);

        world.RegisterTemplate(new ObjectTemplate("BrixTools", () =>
        {
            var g = new GameObject("BrixToolsOverlay");
            g.AddComponent(new Canvas { sortingOrder = 950 });
            g.AddComponent(new CanvasScaler { referenceResolution = new Vector2(1920, 1080) });
            g.AddComponent(new BrixTools { privacyPolicy = privacy, AgeAppropriateTips = age });
            return g;
        }));

        world.RegisterTemplate(new ObjectTemplate(TestScreenTemplate, () => TestScreen(controls: true)));
    }

    /// <summary>Puts the ad manager's object into the world unless one is live; it survives every scene load.</summary>
    public static AdManager? Place(World world)
    {
        if (AdManager.instance(world) is { } live) return live;
        var t = world.LoadTemplate(ManagerTemplate);
        if (t == null) return null;
        world.Instantiate(t);
        return AdManager.instance(world);
    }

    // ---------------------------------------------------------------- panels

    /// <summary>
    /// Line height of a notice's text. Texts are not wrapped: the channels' notices break their own lines,
    /// about 56 characters long, and at this size such a line fits inside the narrower age panel's insets.
    /// </summary>
    public const float ContentFontSize = 28f;

    static GameObject PanelObject(bool privacy, List<BrixPanelConfig> configs, BrixPanelConfig? initial)
    {
        var root = new GameObject(privacy ? "BrixPrivacyPolicy" : "BrixAgeAppropriate");
        root.AddComponent(new RectTransform { anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = Vector2.Zero });
        root.AddComponent(new Image { color = new Color(0, 0, 0, 0.55f) }); // takes the presses meant for the game behind
        var panelObj = SceneParts.Ui("panel", root.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 600));
        var panel = panelObj.AddComponent(new Image { shape = ImageShape.Rounded });

        var closeObj = SceneParts.Ui("close", panelObj.transform, new Vector2(1f, 0f), new Vector2(-16, 16), new Vector2(72, 72), new Vector2(1f, 0f));
        var close = closeObj.AddComponent(new Image { shape = ImageShape.Icon, sprite = Sprites.AdClose });
        closeObj.AddComponent(new Button()).onClick += () => root.SetActive(false);

        Text content;
        Image? mask = null;
        if (privacy)
        {
            var maskObj = SceneParts.Stretch("maskView", panelObj.transform);
            mask = maskObj.AddComponent(new Image { color = new Color(1, 1, 1, 0.08f), shape = ImageShape.Rounded, raycastTarget = false });
            content = SceneParts.Stretch("content", maskObj.transform).AddComponent(new Text { fontSize = ContentFontSize, alignment = TextAnchor.UpperLeft });
        }
        else content = SceneParts.Stretch("content", panelObj.transform).AddComponent(new Text { fontSize = ContentFontSize, alignment = TextAnchor.UpperLeft });

        if (privacy)
            root.AddComponent(new BrixPrivacyPolicy { configs = configs, Config = initial, content = content, panel = panel, close = close, maskView = mask });
        else
            root.AddComponent(new BrixAgeAppropriate { configs = configs, Config = initial, content = content, panel = panel, close = close });
        return root;
    }

    // ---------------------------------------------------------------- test screen

    /// <summary>The four sample pictures; each is drawn in code and marked "TEST AD".</summary>
    public static List<Picture> SamplePictures() =>
    [
        new() { sprite = Sprites.TestAd0, shape = nameof(ImageShape.Icon), color = "#FFFFFF", width = 1000, height = 150 },
        new() { sprite = Sprites.TestAd1, shape = nameof(ImageShape.Icon), color = "#FFFFFF", width = 1000, height = 150 },
        new() { sprite = Sprites.TestAd2, shape = nameof(ImageShape.Icon), color = "#FFFFFF", width = 1000, height = 150 },
        new() { sprite = Sprites.TestAd3, shape = nameof(ImageShape.Icon), color = "#FFFFFF", width = 1000, height = 150 },
    ];

    /// <summary>
    /// The test screen: the three stand-in views, a rewarded-video countdown, a toast line and, when
    /// asked for, a column of controls at the right edge.
    /// </summary>
    public static GameObject TestScreen(bool controls)
    {
        // Not named "BrixTestAds": its start-up rule removes itself when an object of that name exists.
        var root = new GameObject("TestAdScreen");
        root.AddComponent(new Canvas { sortingOrder = 900 });
        root.AddComponent(new CanvasScaler { referenceResolution = new Vector2(2560, 1440), matchWidthOrHeight = 0.5f });

        var banner = SceneParts.Ui("nativeBanner", root.transform, new Vector2(0.5f, 0f), new Vector2(0, 0), new Vector2(900, 140), new Vector2(0.5f, 0f));
        banner.AddComponent(new Image { shape = ImageShape.Icon, sprite = Sprites.TestAd0, raycastTarget = false }); // presses go to the game beneath
        banner.SetActive(false);

        var patch = SceneParts.Ui("nativePatch", root.transform, new Vector2(0.5f, 1), new Vector2(0, -227), new Vector2(747, 227), new Vector2(0.5f, 1));
        patch.AddComponent(new Image { shape = ImageShape.Icon, sprite = Sprites.TestAd1, raycastTarget = false });
        patch.SetActive(false);

        var inter = SceneParts.Stretch("nativeInterstitial", root.transform);
        inter.AddComponent(new Image { color = new Color(0, 0, 0, 0.6f) });
        // Narrow enough, close cross included, for a portrait window's 1440 units.
        var interPanel = SceneParts.Ui("Panel", inter.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1360, 816));
        interPanel.AddComponent(new Image { shape = ImageShape.Icon, sprite = Sprites.TestAd2 });
        interPanel.AddComponent(new Hud.FitInside());
        var closeObj = SceneParts.Ui("Close", interPanel.transform, new Vector2(1, 0), new Vector2(37, -37), new Vector2(112, 112), new Vector2(1, 0));
        closeObj.AddComponent(new Image { shape = ImageShape.Icon, sprite = Sprites.AdClose });
        var closeButton = closeObj.AddComponent(new Button());
        inter.SetActive(false);

        var video = SceneParts.Stretch("rewardVideo", root.transform);
        video.AddComponent(new Image { color = Color.Hex(0x101418, 0.97f) });
        var videoPic = SceneParts.Ui("Picture", video.transform, new Vector2(0.5f, 0.45f), Vector2.Zero, new Vector2(1600, 800));
        videoPic.AddComponent(new Image { shape = ImageShape.Icon, sprite = Sprites.TestAd3 });
        var count = SceneParts.Label("Countdown", video.transform, new Vector2(0.5f, 0), new Vector2(0, 93), new Vector2(1867, 93), "", 64, Color.White);
        var skip = SceneParts.Button("Skip", video.transform, new Vector2(1, 0), new Vector2(-200, 93), new Vector2(293, 107), "", Color.Hex(0x546E7A), 48).Caption("testads.skip");
        var view = video.AddComponent(new TestVideoView { countdown = count, skip = skip });
        video.SetActive(false);

        var toastObj = SceneParts.Ui("Toast", root.transform, new Vector2(0.5f, 1), new Vector2(0, -267), new Vector2(1200, 107));
        toastObj.AddComponent(new Image { color = new Color(0, 0, 0, 0.75f), shape = ImageShape.Rounded, raycastTarget = false });
        var toastText = SceneParts.Stretch("Text", toastObj.transform).AddComponent(new Text { fontSize = 48, color = Color.White });
        toastObj.AddComponent(new TestToast { label = toastText });
        toastObj.SetActive(false);

        var ads = root.AddComponent(new BrixTestAds { nativeBanner = banner, nativeInterstitial = inter, nativePatch = patch, ads = SamplePictures() });
        // A patch sits over the game's own buttons, so the player can put it away.
        var patchClose = SceneParts.Ui("Close", patch.transform, new Vector2(1, 0), new Vector2(29, -29), new Vector2(75, 75), new Vector2(1, 0));
        patchClose.AddComponent(new Image { shape = ImageShape.Icon, sprite = Sprites.AdClose });
        patchClose.AddComponent(new Button()).onClick += ads.CloseNativePatch;
        closeButton.onClick += ads.CloseNativeInterstitial;
        _ = view;

        if (controls) Controls(root.transform, ads);
        return root;
    }

    static void Controls(Transform root, BrixTestAds ads)
    {
        // The tab keeps to the bottom right corner, in the strip a bottom banner takes anyway; the column opens above it.
        var column = SceneParts.Ui("Controls", root, new Vector2(1, 1), new Vector2(-16, -75), new Vector2(253, 821), new Vector2(1, 1));
        column.AddComponent(new Image { color = new Color(0, 0, 0, 0.35f), shape = ImageShape.Rounded });
        column.SetActive(false); // folded away until asked for, so the game's own buttons stay free
        // The tab sits where the column's title goes and stays on screen.
        var tab = SceneParts.Button("TestAdsTab", root, new Vector2(1, 1), new Vector2(-8, -8), new Vector2(227, 59), "", Color.Hex(0x6D4C00), 32).Caption("testads.tab");
        tab.GetComponent<RectTransform>()!.pivot = new Vector2(1, 1);
        tab.onClick += () => column.SetActive(!column.activeSelf);
        float y = 99;
        void Add(string caption, Action click, uint color = 0x37474F)
        {
            var b = SceneParts.Button(caption, column.transform, new Vector2(0.5f, 0), new Vector2(0, y), new Vector2(227, 69), "", Color.Hex(color), 32).Caption(CaptionKeys[caption]);
            b.onClick += click;
            y += 80;
        }
        Add("Banner", () => { if (ads.nativeBanner?.activeSelf == true) ads.CloseNativeBanner(); else ads.ShowNativeBanner(); });
        Add("Patch", () => { if (ads.nativePatch?.activeSelf == true) ads.CloseNativePatch(); else ads.ShowNativePatch(); });
        Add("Interstitial", () => ads.ShowNativeInterstitial(ads.NowNativeInterstitialParam));
        Add("Video", ads.PlayVideo);
        var world = () => ads.World;
        Add("Banner ad", () => { if (AdManager.instance(world()) is { } m) m.ShowBannerAble = !m.ShowBannerAble; }, 0x5D4037);
        // Requests through the manager, as the end screen ("nat", then "pat") and the reward button ("video") make them.
        AddCompliance(column.transform, "Ask nat", BtnType.AD_CLICK_EVENT, ref y, "nat", "pat");
        AddCompliance(column.transform, "Ask video", BtnType.AD_CLICK_EVENT, ref y, "video");
        AddCompliance(column.transform, "Privacy", BtnType.PRIVACY, ref y);
        AddCompliance(column.transform, "Age rating", BtnType.AGE, ref y);
    }

    // The controls are named in English; their captions come from the catalogue.
    static readonly Dictionary<string, string> CaptionKeys = new()
    {
        ["Banner"] = "testads.banner", ["Patch"] = "testads.patch", ["Interstitial"] = "testads.interstitial",
        ["Video"] = "testads.video", ["Banner ad"] = "testads.bannerAd", ["Ask nat"] = "testads.askNat",
        ["Ask video"] = "testads.askVideo", ["Privacy"] = "testads.privacy", ["Age rating"] = "testads.age",
    };

    static void AddCompliance(Transform parent, string caption, BtnType type, ref float y, string key = "", string callBack = "")
    {
        var b = ComplianceButton(parent, type, new Vector2(0.5f, 0), new Vector2(0, y), new Vector2(227, 69), "", key, callBack, fontSize: 32);
        b.GetComponent<Button>()?.Caption(CaptionKeys[caption]);
        y += 80;
    }

    /// <summary>
    /// A compliance button (a panel's opener or an ad request) for any screen: a rounded button with a
    /// caption and a <see cref="BrixBtn"/> of the given kind.
    /// </summary>
    public static BrixBtn ComplianceButton(Transform parent, BtnType type, Vector2 anchor, Vector2 position, Vector2 size, string caption,
        string key = "", string callBack = "", Channel channel = Channel.NONE, bool isActive = true, float fontSize = 24)
    {
        var button = SceneParts.Button("BrixBtn_" + type, parent, anchor, position, size, caption, Color.Hex(0x1565C0), fontSize);
        return button.gameObject.AddComponent(new BrixBtn { btnType = type, key = key, callBack = callBack, channel = channel, isActive = isActive });
    }
}

using System.Globalization;
using PrimalArena.Ads;
using PrimalArena.Content;
using PrimalArena.Platform;

namespace PrimalArena.Desktop.Platform;

/// <summary>
/// The ad host of the desktop build: it logs every call it receives and answers the back key. With
/// test views on it also stands in for a phone's ad services: the test screen's views in place of
/// native ads, a five-second video that can be skipped, and the same reports a phone host sends to
/// "SDKManager" (interstitial closed "61", video completed "40", a slot it does not know failed).
/// </summary>
public sealed class DesktopAdHost : IAdHost, IReplayCarried
{
    readonly World _world;
    readonly LoggingAdHost _log;
    readonly List<(string Method, string Report)> _reports = new();
    // Slots initialised, by the kind of ad they were initialised for.
    readonly Dictionary<int, string> _slots = new();
    QuitPrompt? _prompt;

    public DesktopAdHost(World world, bool testViews)
    {
        _world = world;
        _log = new LoggingAdHost(world.Log);
        TestViews = testViews;
        // The test views are drawn here, so their rectangles are known: they stand in for the standard bands.
        world.SafeArea.HostReports = testViews;
    }

    /// <summary>Show the test screen's views and answer like a phone host; off, calls are only logged.</summary>
    public bool TestViews { get; }

    /// <summary>
    /// Where the back key goes: the game's pause overlay with its quit choice. While nothing is wired
    /// here the host asks "Quit the game?" itself.
    /// </summary>
    public Action? QuitGameRequested;

    /// <summary>
    /// Headless runs have nobody to press the close cross: an interstitial then closes by itself after
    /// this many frames (0 leaves it to the player).
    /// </summary>
    public int AutoCloseFrames;
    int _interstitialFrames;
    bool _quitPending;

    /// <summary>The slots set up so far ("slot=kind;..."), which decide whether a show is served or fails.</summary>
    public string SaveForReplay() => string.Join(";", _slots.OrderBy(kv => kv.Key).Select(kv => $"{kv.Key.ToString(CultureInfo.InvariantCulture)}={kv.Value}"));

    public void RestoreForReplay(string state)
    {
        _slots.Clear();
        foreach (var part in state.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = part.IndexOf('=');
            if (eq > 0 && int.TryParse(part.AsSpan(0, eq), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int slot)) _slots[slot] = part[(eq + 1)..];
        }
    }

    /// <summary>Told of every report just before it is delivered (the match recorder writes it down).</summary>
    public Action<string, string>? Delivering;

    /// <summary>
    /// In a replay the reports come from the recording: this host still answers the game's calls (its
    /// views are part of what the match drew), but delivers nothing and closes nothing by itself.
    /// </summary>
    public bool Replaying { get; init; }

    /// <summary>Set when the player chose to quit; the window closes.</summary>
    public bool QuitAsked { get; set; }

    /// <summary>Reports waiting for the next frame, as a phone's would arrive after the call returns.</summary>
    public IReadOnlyList<(string Method, string Report)> PendingReports => _reports;

    public QuitPrompt? Prompt => _prompt;

    public void Call(string method, params object[] args)
    {
        _log.Call(method, args);
        if (method == "onQuitGame")
        {
            // Answered after the frame, once the game has had its say on the key.
            _quitPending = true;
            return;
        }
        if (!TestViews) return;
        switch (method)
        {
            case "initBanner": Init(args, "banner", null); break;
            case "initNativeBanner": Init(args, "nativeBanner", BrixBridge.TypeNativeBanner); break;
            case "initNativePatch": Init(args, "nativePatch", BrixBridge.TypeNativeBanner); break;
            case "initNativeInterstitialAd": Init(args, "nativeInterstitial", BrixBridge.TypeNativeInterstitial); break;
            case "initInterstitialAd": Init(args, "interstitial", null); break;
            case "initRewardVideo": Init(args, "rewardVideo", BrixBridge.TypeRewardVideo); break;
            case "showBanner":
            case "showNativeBanner": Screen()?.ShowNativeBanner(); break;
            case "closeBanner":
            case "closeNativeBanner": Screen()?.CloseNativeBanner(); break;
            case "showNativePatch": Screen()?.ShowNativePatch(); break;
            case "closeNativePatch": Screen()?.CloseNativePatch(); break;
            case "showNativeInterstitialAd": ShowInterstitial(Slot(args), native: true); break;
            case "showInterstitialAd": ShowInterstitial(Slot(args), native: false); break;
            case "closeNativeInterstitialAd": if (Screen() is { } s && s.nativeInterstitial?.activeSelf == true) s.CloseNativeInterstitial(); break;
            case "showRewardVideo": ShowVideo(Slot(args)); break;
            case "showToast": Toast(args.Length > 0 ? args[0] as string ?? "" : ""); break;
        }
    }

    static int Slot(object[] args) => args.Length > 0 && args[0] is int i ? i : int.MinValue;

    void Init(object[] args, string kind, string? failType)
    {
        string id = args.Length > 0 ? args[0] as string ?? "" : "";
        int slot = args.Length > 2 && args[2] is int p ? p : int.MinValue;
        // A unit without an identifier or a slot is one this host cannot serve.
        if (id.Length == 0 || slot < 0)
        {
            if (failType != null) Report("onAdFailed", failType, slot);
            return;
        }
        _slots[slot] = kind;
        if (failType != null) Report("onAdReady", failType, slot);
    }

    bool Knows(int slot, string kind) => _slots.TryGetValue(slot, out var k) && k == kind;

    void ShowInterstitial(int slot, bool native)
    {
        if (native && !Knows(slot, "nativeInterstitial"))
        {
            Report("onAdFailed", BrixBridge.TypeNativeInterstitial, slot);
            return;
        }
        var screen = Screen();
        if (screen == null) return;
        screen.interstitialClosed = closed =>
        {
            if (native) Report("onAdClose", BrixBridge.TypeNativeInterstitial, closed);
        };
        screen.ShowNativeInterstitial(slot);
        if (native) Report("onAdShow", BrixBridge.TypeNativeInterstitial, slot);
    }

    void ShowVideo(int slot)
    {
        if (!Knows(slot, "rewardVideo"))
        {
            Report("onAdFailed", BrixBridge.TypeRewardVideo, slot);
            return;
        }
        var screen = Screen();
        var view = screen?.gameObject.GetComponentInChildren<TestVideoView>() ?? FindVideoView(screen);
        if (screen == null || view == null) return;
        screen.PlayVideo();
        view.completed = done => Report("onAdComplete", BrixBridge.TypeRewardVideo, done);
        // A skipped video is reported by nothing (its reward stays pending), but the player is told it pays nothing.
        view.skipped = _ => Toast(_world.Texts["toast.videoSkipped"]);
        view.Play(slot);
        Report("onAdShow", BrixBridge.TypeRewardVideo, slot);
    }

    // The video view starts hidden, and a hidden child is still found through the tree.
    static TestVideoView? FindVideoView(BrixTestAds? screen)
    {
        var t = screen?.transform.Find("rewardVideo");
        return t?.gameObject.GetComponent<TestVideoView>();
    }

    void Toast(string text)
    {
        var t = Screen()?.transform.Find("Toast")?.gameObject.GetComponent<TestToast>();
        t?.Show(text);
    }

    /// <summary>The test screen, made the first time a view is needed; it survives scene loads.</summary>
    BrixTestAds? Screen()
    {
        if (BrixTestAds.instance(_world) is { } live) return live;
        var template = _world.LoadTemplate(AdContent.TestScreenTemplate);
        if (template == null) return null;
        _world.Instantiate(template);
        return BrixTestAds.instance(_world);
    }

    void Report(string method, string type, int slot)
    {
        string param = slot == int.MinValue ? "" : slot.ToString(CultureInfo.InvariantCulture);
        _reports.Add((method, $"{{\"type\":\"{type}\",\"param\":\"{param}\",\"msg\":\"desktop test host\"}}"));
    }

    /// <summary>Delivers the waiting reports to "SDKManager"; the window calls it before each frame.</summary>
    public void Pump()
    {
        if (Replaying)
        {
            _quitPending = false;
            _reports.Clear();
            if (TestViews && !BrixTestAds.instance(_world).Exists()) Screen();
            return;
        }
        if (_quitPending)
        {
            _quitPending = false;
            // A key that closed a panel or cancelled an edit was not the back key.
            if (!_world.Input.KeyUsedLastFrame(Key.Escape) && !_world.Input.KeyUsedLastFrame(Key.Backspace)) OnQuitGame();
        }
        if (TestViews && !BrixTestAds.instance(_world).Exists()) Screen(); // its controls are there from the start
        ReportViews();
        if (AutoCloseFrames > 0 && BrixTestAds.instance(_world) is { } screen && screen.nativeInterstitial?.activeSelf == true)
        {
            if (++_interstitialFrames >= AutoCloseFrames)
            {
                _interstitialFrames = 0;
                screen.CloseNativeInterstitial();
            }
        }
        else _interstitialFrames = 0;
        if (_reports.Count == 0) return;
        var batch = _reports.ToArray();
        _reports.Clear();
        foreach (var (method, report) in batch)
        {
            _world.Log.Debug($"ad host: → {BrixBridge.ObjectName}.{method}({report})");
            Delivering?.Invoke(method, report);
            _world.SendMessage(BrixBridge.ObjectName, method, report);
        }
    }

    /// <summary>Tells the safe area where the test views stand now: banner, patch and the test-ads tab.</summary>
    public void ReportViews()
    {
        if (!TestViews) return;
        var screen = BrixTestAds.instance(_world);
        Report(BrixBridge.BannerBand, screen?.nativeBanner);
        Report(BrixBridge.PatchBand, screen?.nativePatch);
        Report("testAdsTab", screen?.transform.Find("TestAdsTab")?.gameObject);
    }

    void Report(string source, GameObject? view)
    {
        var rt = view != null && view.activeInHierarchy ? view.GetComponent<RectTransform>() : null;
        _world.SafeArea.Report(source, rt?.GetScreenRect() ?? default);
    }

    void OnQuitGame()
    {
        if (QuitGameRequested != null)
        {
            QuitGameRequested();
            return;
        }
        _prompt ??= new QuitPrompt(_world, () => QuitAsked = true);
        // The back key again answers "no", as a desktop player expects of Escape.
        if (_prompt.IsOpen) _prompt.Close();
        else _prompt.Open();
    }
}

using System.Collections;
using System.Globalization;
using PrimalArena.Platform;

namespace PrimalArena.Ads;

/// <summary>
/// The one place through which the game asks for ads, kept once per world on an object that
/// survives scene loads. Game code asks only through <see cref="ShowAD"/> and <see cref="ShowBannerAble"/>.
/// Requests by key pass the key's rules (first-request skip, counting, cool-down, delay, pause) and go
/// to the bridge; the host's reports release the callers' follow-up actions.
/// </summary>
public class AdManager : Component
{
    public Channel channel = Channel.NONE;
    public List<ShowAdParam> hwShowAd = new();
    public List<ShowAdParam> oppoShowAd = new();
    public List<ShowAdParam> vivoShowAd = new();
    public List<ShowAdParam> xmShowAd = new();
    public List<HWData?> hwAdParams = new();
    public List<XMData?> xmAdParams = new();
    public List<OPPOData?> oppoAdParams = new();
    public List<VIVOData?> vivoAdParams = new();
    public bool isTest;
    public readonly Dictionary<int, Action?> rewardCompleteDict = new();
    public readonly Dictionary<int, Action?> nativeInterstitialCloseDict = new();
    public readonly Dictionary<int, Action> nativeInterstitialClosePauseDict = new();
    public bool isRefresh;
    bool showBannerAble;
    public List<BrixShowAD?> bannerParam = new();
    public float setBannerIntervalTime;
    public float timer;
    public int bannerId;
    public readonly Dictionary<string, int> intervalPool = new(StringComparer.Ordinal);
    public readonly Dictionary<string, BrixShowAD> adParamPool = new(StringComparer.Ordinal);
    public readonly Dictionary<string, float> CDTimePool = new(StringComparer.Ordinal);
    public bool brixTools;
    public bool isLog;
    public List<SceneBanner> sceneBanners = new();

    BrixBridge? bridge;
    bool subscribed;
    // The time scale found by the first of the pauses still waiting for their close.
    float pausedFrom = 1f;
    // Real seconds each waiting pause has waited.
    readonly Dictionary<int, float> pauseWaited = new();
    readonly List<int> _overdue = new();

    /// <summary>Real seconds a pause waits for its close report before the game goes on without it.</summary>
    public const float MaxPauseWait = 60f;

    /// <summary>The live manager of a world, if any.</summary>
    sealed class Carried
    {
        public bool ShowBannerAble { get; set; }
        public float Timer { get; set; }
        public int BannerId { get; set; }
        public float PausedFrom { get; set; }
        public Dictionary<string, int> Intervals { get; set; } = new();
        public Dictionary<string, float> CoolDowns { get; set; } = new();
        public Dictionary<string, BrixShowAD> Records { get; set; } = new();
    }

    static readonly System.Text.Json.JsonSerializerOptions s_carried = new() { IncludeFields = true };

    /// <summary>
    /// The counters a match inherits from the scenes before it (first-request skips, request counts,
    /// cool-downs, the banner clock), for a replay to start where the recorded match did. Pauses that
    /// wait for a close are not carried: a match starts with none.
    /// </summary>
    public string SaveForReplay() => System.Text.Json.JsonSerializer.Serialize(new Carried
    {
        ShowBannerAble = showBannerAble, Timer = timer, BannerId = bannerId, PausedFrom = pausedFrom,
        Intervals = new(intervalPool), CoolDowns = new(CDTimePool), Records = new(adParamPool),
    }, s_carried);

    public void RestoreForReplay(string json)
    {
        var c = System.Text.Json.JsonSerializer.Deserialize<Carried>(json, s_carried);
        if (c == null) return;
        showBannerAble = c.ShowBannerAble; timer = c.Timer; bannerId = c.BannerId; pausedFrom = c.PausedFrom;
        intervalPool.Clear(); foreach (var kv in c.Intervals) intervalPool[kv.Key] = kv.Value;
        CDTimePool.Clear(); foreach (var kv in c.CoolDowns) CDTimePool[kv.Key] = kv.Value;
        adParamPool.Clear(); foreach (var kv in c.Records) adParamPool[kv.Key] = kv.Value;
    }

    public static AdManager? instance(World world) => world.Single<AdManager>();

    public override void Awake()
    {
        if (!World.ClaimSingle(this))
        {
            Destroy(gameObject);
            return;
        }
        gameObject.DontDestroyOnLoad = true;

        var bridgeTemplate = World.LoadTemplate("BrixAdBridge");
        if (bridgeTemplate != null) Instantiate(bridgeTemplate);
        bridge = BrixBridge.instance(World);
        if (brixTools && World.LoadTemplate("BrixTools") is { } tools) Instantiate(tools);

        if (bridge != null)
        {
            bridge.RewardCompleteCallBack += RewardVideo;
            bridge.NativeInterstitialCloseCallBack += NativeInterstitialClose;
            bridge.NativeBannerCloseCallBack += NativeBannerClose;
            bridge.NativePatchCloseCallBack += NativePatchClose;
        }
        InitAdParam();
        World.SceneLoaded += OnSceneLoaded;
        subscribed = true;
    }

    public override void OnDestroy()
    {
        if (!subscribed) return;
        World.SceneLoaded -= OnSceneLoaded;
        if (bridge.Exists())
        {
            bridge.RewardCompleteCallBack -= RewardVideo;
            bridge.NativeInterstitialCloseCallBack -= NativeInterstitialClose;
            bridge.NativeBannerCloseCallBack -= NativeBannerClose;
            bridge.NativePatchCloseCallBack -= NativePatchClose;
        }
    }

    BrixBridge? Bridge => bridge.Exists() ? bridge : bridge = BrixBridge.instance(World);

    // ---------------------------------------------------------------- start-up

    void InitAdParam()
    {
        switch (channel)
        {
            case Channel.OPPO: InitAll(oppoAdParams, false); break;
            case Channel.VIVO: InitAll(vivoAdParams, false); break;
            case Channel.XIAOMI: InitAll(xmAdParams, false); break;
            case Channel.HUAWEI: InitAll(hwAdParams, isTest); break;
        }
    }

    void InitAll<T>(List<T?> units, bool testIds) where T : AdData
    {
        foreach (var u in units)
        {
            if (u == null) { ShowLog("error !!!!!! 广告参数为丢失"); continue; }
            InitAd(u.adType, testIds ? u.testAdId : u.adId, u.openId, u.param, u.limit, u.style);
        }
    }

    void InitAd(InitAdType adType, string adId, string openId, int param, int limit, string style)
    {
        var b = Bridge;
        if (b == null) return;
        switch (adType)
        {
            case InitAdType.initBanner: b.InitBanner(adId, openId, param, limit); break;
            case InitAdType.initNativeBanner: b.InitNativeBanner("NativeBanner" + style + "_" + adId, openId, param, limit); break;
            case InitAdType.initNativeInterstitialAd: b.InitNativeInterstitialAd("NativeStyle" + style + "_" + adId, openId, param, limit); break;
            case InitAdType.initRewardVideo: b.InitRewardVideo(adId, openId, param, limit); break;
            case InitAdType.initNativePatch: b.InitNativePatch("NativePatch" + style + "_" + adId, openId, param, limit); break;
        }
    }

    // ---------------------------------------------------------------- requests by key

    /// <summary>The game's request by ad key, with an optional follow-up action.</summary>
    public void ShowAD(string key, Action? callBack = null)
    {
        switch (channel)
        {
            case Channel.NONE:
                callBack?.Invoke();
                ShowLog("广告调用 : → " + key);
                break;
            case Channel.OPPO: ShowAdData(key, oppoShowAd, callBack); break;
            case Channel.VIVO: ShowAdData(key, vivoShowAd, callBack); break;
            case Channel.XIAOMI: ShowAdData(key, xmShowAd, callBack); break;
            case Channel.HUAWEI: ShowAdData(key, hwShowAd, callBack); break;
        }
    }

    void ShowAdData(string key, List<ShowAdParam> table, Action? callBack)
    {
        if (!adParamPool.TryGetValue(key, out var record))
        {
            record = SearchAdParam(key, table);
            if (record != null)
            {
                record.key = key;
                adParamPool[key] = record;
            }
        }
        if (record == null) return;

        if (record.isFirst)
        {
            if (!record.isInterval)
            {
                DelayTimeAd(record, callBack);
                return;
            }
            if (intervalPool.TryGetValue(key, out int left))
            {
                if (left != 0)
                {
                    ShowLog("存在间隔 , 间隔次数 - 1");
                    intervalPool[key] = left - 1;
                    return;
                }
                ShowLog("无间隔 , 间隔次数 - 1");
                if (record.stopInterval) record.isInterval = false;
            }
            DelayTimeAd(record, callBack);
            intervalPool[key] = record.interval;
            return;
        }

        ShowLog("首次不弹出 , 下次调用弹出");
        record.isFirst = true;
        if (record.isInterval)
        {
            ShowLog("存在间隔 , 间隔次数 - 1");
            if (!intervalPool.ContainsKey(key)) intervalPool[key] = record.interval - 1;
        }
        if (record.isCD)
        {
            ShowLog("存在时间间隔 ，开启计时");
            CDTimePool[key] = record.CDTime;
        }
    }

    /// <summary>A fresh copy of the first row's record for the key, or null (logged).</summary>
    BrixShowAD? SearchAdParam(string key, List<ShowAdParam> table)
    {
        foreach (var row in table)
        {
            if (row.key != key) continue;
            if (row.showAdParam == null)
            {
                ShowLog("error!!!!! 广告请求丢失");
                return null;
            }
            return row.showAdParam.Copy();
        }
        ShowLog("error!!!!! 未找到对应key的广告");
        return null;
    }

    void DelayTimeAd(BrixShowAD record, Action? callBack) => StartCoroutine(Delayed(record, callBack));

    IEnumerator Delayed(BrixShowAD record, Action? callBack)
    {
        yield return new WaitForSeconds(record.delayTime); // in game time, and never inside the request
        RequestAd(record, record.param, callBack);
    }

    void RequestAd(BrixShowAD? record, int param, Action? callBack)
    {
        if (record == null)
        {
            ShowLog("error !!!!!! 广告请求丢失");
            return;
        }
        bool paused = false;
        if (record.isPause)
        {
            Pause(param);
            paused = true;
        }
        if (record.isCD)
        {
            string cdKey = record.key ?? "";
            if (CDTimePool.TryGetValue(cdKey, out float left))
            {
                if (left > 0f)
                {
                    ShowLog("存在间隔剩余间隔" + Num(left) + "秒");
                    // No ad will show, so no close report will resume the game.
                    if (paused) Resume(param);
                    return;
                }
                ShowLog("无间隔 ，弹出 ，开始计时");
                CDTimePool[cdKey] = record.CDTime;
                if (record.stopCDTime) record.isCD = false;
            }
            else
            {
                ShowLog("无间隔 ，弹出 ，开始计时");
                CDTimePool[cdKey] = record.CDTime;
            }
        }
        var b = Bridge;
        switch (record.showAdType)
        {
            case ShowAdType.showBanner:
                if (record.bannerIntervalTime != 0) setBannerIntervalTime = record.bannerIntervalTime;
                b?.ShowBanner(param);
                break;
            case ShowAdType.closeBanner: b?.CloseBanner(param); break;
            case ShowAdType.showNativeBanner:
                if (record.bannerIntervalTime != 0) setBannerIntervalTime = record.bannerIntervalTime;
                b?.ShowNativeBanner(param);
                break;
            case ShowAdType.closeNativeBanner: b?.CloseNativeBanner(param); break;
            case ShowAdType.showInterstitialAd: b?.ShowInterstitialAd(param); break;
            case ShowAdType.showRewardVideo: ShowRewardVideo(param, callBack); break;
            case ShowAdType.showNativeInterstitialAd:
                nativeInterstitialCloseDict[param] = callBack;
                b?.ShowNativeInterstitialAd(param);
                break;
            case ShowAdType.showNativePatch: b?.ShowNativePatch(param); break;
            case ShowAdType.closeNativePatch: b?.CloseNativePatch(param); break;
        }
        // Only a native interstitial reports its close; any other kind would leave the game paused for good.
        if (paused && record.showAdType != ShowAdType.showNativeInterstitialAd) Resume(param);
    }

    void Pause(int param)
    {
        // A second pause while one waits would remember the 0 the first one set.
        if (nativeInterstitialClosePauseDict.Count == 0) pausedFrom = Time.timeScale;
        Time.timeScale = 0f;
        pauseWaited[param] = 0f;
        ShowLog("游戏暂停 : timeScale = " + Num(Time.timeScale));
        nativeInterstitialClosePauseDict[param] = () =>
        {
            if (nativeInterstitialClosePauseDict.Count > 0) return; // another pause still waits for its close
            Time.timeScale = pausedFrom;
            ShowLog("游戏恢复 : timeScale = " + Num(pausedFrom));
        };
    }

    void Resume(int param)
    {
        pauseWaited.Remove(param);
        if (!nativeInterstitialClosePauseDict.Remove(param, out var resume)) return;
        resume();
    }

    /// <summary>Shows a rewarded video and keeps its follow-up for the completion report.</summary>
    public void ShowRewardVideo(int param, Action? callBack)
    {
        Bridge?.ShowRewardVideo(param);
        rewardCompleteDict[param] = callBack;
    }

    public void ShowToast(string msg)
    {
        // Only a phone host shows toasts; the bridge's host stands for it on every platform here.
        Bridge?.ShowToast(msg);
    }

    // ---------------------------------------------------------------- host reports

    /// <summary>
    /// A slot number as the host writes it: a decimal integer, with spaces around it, a sign or leading
    /// zeros allowed. Anything else is no slot.
    /// </summary>
    public static bool TryParseSlot(string? text, out int slot)
        => int.TryParse(text, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign,
            CultureInfo.InvariantCulture, out slot);

    public void RewardVideo(string param)
    {
        if (!TryParseSlot(param, out int slot)) return;
        if (rewardCompleteDict.Remove(slot, out var action)) action?.Invoke();
    }

    public void NativeInterstitialClose(string param)
    {
        if (!TryParseSlot(param, out int slot)) return;
        if (nativeInterstitialCloseDict.Remove(slot, out var action)) action?.Invoke();
        Resume(slot); // after the action, so the action runs before the game moves on
    }

    public void NativeBannerClose(string param) { }
    public void NativePatchClose(string param) { }

    // ---------------------------------------------------------------- banners

    /// <summary>Whether the banner should be on screen; writing shows or closes the current banner.</summary>
    public bool ShowBannerAble
    {
        get => showBannerAble;
        set
        {
            showBannerAble = value;
            if (value)
            {
                timer = 0f;
                ShowLog("请求的下标" + bannerId.ToString(CultureInfo.InvariantCulture));
                if (CurrentBanner() is { } b) RequestAd(b, b.param, null);
                return;
            }
            ShowLog("请求的下标" + bannerId.ToString(CultureInfo.InvariantCulture));
            if (CurrentBanner() is not { } record) return;
            var close = record.Copy();
            close.showAdType = record.showAdType == ShowAdType.showNativeBanner ? ShowAdType.closeNativeBanner : ShowAdType.closeBanner;
            RequestAd(close, record.param, null);
        }
    }

    /// <summary>The banner record at <see cref="bannerId"/>; an index that names none is logged and skipped.</summary>
    BrixShowAD? CurrentBanner()
    {
        if (bannerId >= 0 && bannerId < bannerParam.Count && bannerParam[bannerId] is { } b) return b;
        ShowLog("error !!!!!! banner下标无效" + bannerId.ToString(CultureInfo.InvariantCulture));
        return null;
    }

    public void SetBannerId(int id)
    {
        if (id != bannerId) ShowBannerAble = false;
        bannerId = id;
        ShowLog("当前banner下标" + id.ToString(CultureInfo.InvariantCulture));
        ShowBannerAble = true;
    }

    void OnSceneLoaded(string sceneName)
    {
        if (!isRefresh) return;
        foreach (var entry in sceneBanners)
        {
            if (entry.sceneName != sceneName) continue;
            SetBannerId(entry.bannerId);
            setBannerIntervalTime = entry.interval;
        }
    }

    // ---------------------------------------------------------------- every frame

    public override void Update()
    {
        Subtraction();
        EndOverduePauses();
        var input = World.Input;
        // On a desktop Backspace deletes text and Escape cancels an edit: while a field is being typed in,
        // neither is the back key.
        if ((input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.Backspace)) && World.UI.FocusedField == null)
            Bridge?.OnQuitGame();
        timer += Time.deltaTime;
        // A period of 0 would ask the host for a banner on every frame.
        if (isRefresh && setBannerIntervalTime > 0f && timer >= setBannerIntervalTime)
        {
            timer = 0f;
            if (showBannerAble)
            {
                ShowLog("请求的下标" + bannerId.ToString(CultureInfo.InvariantCulture));
                if (CurrentBanner() is { } b) RequestAd(b, b.param, null);
            }
        }
    }

    /// <summary>A host that never reports the close would keep the game paused for good: the wait is bounded.</summary>
    void EndOverduePauses()
    {
        if (pauseWaited.Count == 0) return;
        _overdue.Clear();
        foreach (var param in pauseWaited.Keys) _overdue.Add(param);
        foreach (var param in _overdue)
        {
            float waited = pauseWaited[param] + Time.unscaledDeltaTime;
            pauseWaited[param] = waited;
            if (waited < MaxPauseWait) continue;
            World.Log.Warn($"ads: the interstitial of slot {param.ToString(CultureInfo.InvariantCulture)} sent no close report in {MaxPauseWait.ToString(CultureInfo.InvariantCulture)} s; the game goes on");
            Resume(param);
        }
    }

    readonly List<string> _cdKeys = new();

    void Subtraction()
    {
        if (CDTimePool.Count == 0) return;
        float dt = Time.deltaTime;
        _cdKeys.Clear();
        foreach (var k in CDTimePool.Keys) _cdKeys.Add(k);
        foreach (var k in _cdKeys)
        {
            float v = CDTimePool[k] - dt;
            CDTimePool[k] = v <= 0f ? 0f : v;
        }
    }

    /// <summary>The manager's only log: on when <see cref="isLog"/> is set, every line prefixed "brix:::".</summary>
    public void ShowLog(string msg)
    {
        if (isLog) World.Log.Info("brix:::" + msg);
    }

    /// <summary>A number as the log writes it: plain decimal, no exponent, no group separators.</summary>
    static string Num(float v) => v.ToString("0.#######", CultureInfo.InvariantCulture);
}

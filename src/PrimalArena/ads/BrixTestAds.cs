using System.Globalization;
using System.Numerics;
using PrimalArena.Platform;

namespace PrimalArena.Ads;

/// <summary>
/// Stands in for the host's native ad views while the game is tried without the store's ad services:
/// sample pictures in place of a native banner, patch and interstitial, and the interstitial's close
/// reported to the ad manager by slot number, as the host's close report would be.
/// </summary>
public sealed class BrixTestAds : Component
{
    public const string ObjectName = "BrixTestAds";

    int nowNativeInterstitialParam;
    public GameObject? nativeBanner;
    public GameObject? nativeInterstitial;
    public GameObject? nativePatch;
    public List<Picture> ads = new();

    /// <summary>
    /// When set, an interstitial close goes here (a host that answers through its own reports) instead of
    /// straight to the ad manager.
    /// </summary>
    public Action<int>? interstitialClosed;

    public static BrixTestAds? instance(World world) => world.Single<BrixTestAds>();

    public int NowNativeInterstitialParam => nowNativeInterstitialParam;

    public override void Awake()
    {
        // A later copy goes at once, before it draws anything.
        if (!World.ClaimSingle(this)) Destroy(gameObject);
    }

    public override void Start()
    {
        if (World.Find(ObjectName) is { } other && other != gameObject) Destroy(gameObject);
        gameObject.DontDestroyOnLoad = true;
    }

    public void ShowNativeBanner() => ShowView(nativeBanner, banner: true);

    public void ShowNativeInterstitial(int param)
    {
        nowNativeInterstitialParam = param;
        ShowView(nativeInterstitial, banner: false, imageOn: nativeInterstitial?.transform.Find("Panel")?.gameObject);
    }

    public void ShowNativePatch() => ShowView(nativePatch, banner: false);

    public void CloseNativeBanner() => nativeBanner?.SetActive(false);
    public void CloseNativePatch() => nativePatch?.SetActive(false);

    public void CloseNativeInterstitial()
    {
        nativeInterstitial?.SetActive(false);
        if (interstitialClosed != null)
        {
            interstitialClosed(nowNativeInterstitialParam);
            return;
        }
        var manager = AdManager.instance(World);
        if (manager != null)
            World.SendMessage(manager.gameObject, nameof(AdManager.NativeInterstitialClose), nowNativeInterstitialParam.ToString(CultureInfo.InvariantCulture));
    }

    public void PlayVideo() => World.Log.Info("播放");

    void ShowView(GameObject? view, bool banner, GameObject? imageOn = null)
    {
        if (view == null) return;
        view.SetActive(false);
        if (banner && World.Screen.width > World.Screen.height && view.GetComponent<RectTransform>() is { } rt)
        {
            // Bottom centre of the screen (anchors count y downward here).
            rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1f);
            rt.pivot = new Vector2(0.5f, 1f);
            rt.anchoredPosition = Vector2.Zero;
            rt.sizeDelta = new Vector2(1000, 150);
        }
        int i = World.Random.Range(0, 4);
        var image = (imageOn ?? view).GetComponent<Image>();
        if (image != null && i < ads.Count)
        {
            // The picture fills the view as the view is laid out; only its look is taken.
            image.sprite = ads[i].sprite;
            image.shape = Enum.TryParse<ImageShape>(ads[i].shape, out var s) ? s : ImageShape.Rect;
            image.color = Picture.ParseColor(ads[i].color);
        }
        view.SetActive(true);
    }
}

/// <summary>
/// A stand-in rewarded video: a countdown in real time (the game may stand still meanwhile) that
/// completes at 0 or can be skipped.
/// </summary>
public sealed class TestVideoView : Component
{
    public float seconds = 5f;
    public Text? countdown;
    public Button? skip;
    public Action<int>? completed;
    public Action<int>? skipped;

    float left;
    int slot;
    bool playing;

    public bool Playing => playing;
    public float Left => left;

    public override void Awake()
    {
        if (skip != null) skip.onClick += Skip;
    }

    public void Play(int param)
    {
        slot = param;
        left = seconds;
        playing = true;
        Show();
        gameObject.SetActive(true);
    }

    public override void Update()
    {
        if (!playing) return;
        left -= Time.unscaledDeltaTime;
        if (left <= 0f)
        {
            End();
            completed?.Invoke(slot);
            return;
        }
        Show();
    }

    public void Skip()
    {
        if (!playing) return;
        End();
        skipped?.Invoke(slot);
    }

    void End()
    {
        playing = false;
        gameObject.SetActive(false);
    }

    void Show()
    {
        int s = (int)MathF.Ceiling(MathF.Max(left, 0f));
        if (countdown != null && (countdown.args is not [int shown] || shown != s)) countdown.Keyed("testads.countdown", s);
    }
}

/// <summary>A short message at the bottom of the screen that goes by itself, in real time.</summary>
public sealed class TestToast : Component
{
    public Text? label;
    public float seconds = 2.5f;
    float left;

    public void Show(string text)
    {
        // A message the catalogue knows (the bridge's own failure toast) shows in the language in use.
        if (label != null)
        {
            var key = KeyOf(text);
            if (key != null) label.Keyed(key); else label.SetPlain(text);
        }
        left = seconds;
        gameObject.SetActive(true);
    }

    public override void Update()
    {
        left -= Time.unscaledDeltaTime;
        if (left <= 0f) gameObject.SetActive(false);
    }

    string? KeyOf(string text)
    {
        foreach (var lang in Languages.All)
            foreach (var (k, v) in World.Texts.Entries(lang))
                if (v == text && k.StartsWith("toast.", StringComparison.Ordinal)) return k;
        return null;
    }
}

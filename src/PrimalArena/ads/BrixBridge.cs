using System.Text.Json;
using System.Text.Json.Serialization;
using PrimalArena.Platform;

namespace PrimalArena.Ads;

public delegate void RewardCompleteCallBackDelegate(string param);
public delegate void NativeBannerCloseCallBackDelegate(string param);
public delegate void NativeInterstitialCloseCallBackDelegate(string param);
public delegate void NativePatchCloseCallBackDelegate(string param);

/// <summary>A host report: the ad kind as a code, the slot and a free text, all as text.</summary>
public sealed class CallBackInfo
{
    public string? type;
    public string? param;
    public string? msg;
}

/// <summary>
/// The game's only contact with the host that holds the ad services. Operations go out as host calls
/// by method name; the host's reports come back as named messages to the object "SDKManager".
/// </summary>
public sealed class BrixBridge : Component
{
    public const string ObjectName = "SDKManager";
    /// <summary>Nesting past this cannot be a report: deeper text is refused.</summary>
    public const int MaxReportDepth = 256;

    public const string TypeRewardVideo = "40";
    public const string TypeNativeBanner = "60";
    public const string TypeNativeInterstitial = "61";

    public event RewardCompleteCallBackDelegate? RewardCompleteCallBack;
    public event NativeBannerCloseCallBackDelegate? NativeBannerCloseCallBack;
    public event NativeInterstitialCloseCallBackDelegate? NativeInterstitialCloseCallBack;
    public event NativePatchCloseCallBackDelegate? NativePatchCloseCallBack;

    /// <summary>The live bridge of a world, if any.</summary>
    public static BrixBridge? instance(World world) => world.Single<BrixBridge>();

    public override void Awake()
    {
        gameObject.name = ObjectName; // first, also for a copy about to go
        if (!World.ClaimSingle(this))
        {
            Destroy(gameObject);
            return;
        }
        gameObject.DontDestroyOnLoad = true;
    }

    // ---------------------------------------------------------------- outgoing

    void Call(string method, params object[] args) => World.AdHost?.Call(method, args);

    public void InitBanner(string adId, string openId, int param, int limit) => Call("initBanner", adId, openId, param, limit);
    // The views that take a strip of the screen tell the safe area, for hosts that report no size.
    public void ShowBanner(int param) { World.SafeArea.Show(BannerBand, true); Call("showBanner", param); }
    public void CloseBanner(int param) { World.SafeArea.Show(BannerBand, false); Call("closeBanner", param); }
    public void InitInterstitialAd(string adId, string openId, int param, int limit) => Call("initInterstitialAd", adId, openId, param, limit);
    public void ShowInterstitialAd(int param) => Call("showInterstitialAd", param);
    public void InitRewardVideo(string adId, string openId, int param, int limit) => Call("initRewardVideo", adId, openId, param, limit);
    public void ShowRewardVideo(int param) => Call("showRewardVideo", param);
    public void InitNativeBanner(string adId, string openId, int param, int limit) => Call("initNativeBanner", adId, openId, param, limit);
    public void InitNativePatch(string adId, string openId, int param, int limit) => Call("initNativePatch", adId, openId, param, limit);
    public void ShowNativePatch(int param) { World.SafeArea.Show(PatchBand, true); Call("showNativePatch", param); }
    public void CloseNativePatch(int param) { World.SafeArea.Show(PatchBand, false); Call("closeNativePatch", param); }
    public void ShowNativeBanner(int param) { World.SafeArea.Show(BannerBand, true); Call("showNativeBanner", param); }
    public void CloseNativeBanner(int param) { World.SafeArea.Show(BannerBand, false); Call("closeNativeBanner", param); }

    /// <summary>The kinds of view in the ad bands file.</summary>
    public const string BannerBand = "banner", PatchBand = "patch";
    public void InitNativeInterstitialAd(string adId, string openId, int param, int limit) => Call("initNativeInterstitialAd", adId, openId, param, limit);
    public void ShowNativeInterstitialAd(int param) => Call("showNativeInterstitialAd", param);
    public void CloseNativeInterstitialAd(int param) => Call("closeNativeInterstitialAd", param);
    public void OnQuitGame() => Call("onQuitGame");
    public void ShowToast(string msg) => Call("showToast", msg ?? "");

    // ---------------------------------------------------------------- incoming

    public void onAdReady() { }
    public void onAdReady(string report) { }
    public void onAdShow() { }
    public void onAdShow(string report) { }
    public void onAdClick() { }
    public void onAdClick(string report) { }

    public void onAdClose(string report)
    {
        var info = Parse(report);
        if (info == null) return;
        if (info.type == TypeNativeBanner)
        {
            World.SafeArea.Show(PatchBand, false); // the player closed it; a banner has no cross
            NativePatchCloseCallBack?.Invoke(info.param ?? "");
            NativeBannerCloseCallBack?.Invoke(info.param ?? "");
        }
        else if (info.type == TypeNativeInterstitial) NativeInterstitialCloseCallBack?.Invoke(info.param ?? "");
    }

    public void onAdFailed(string report)
    {
        var info = Parse(report);
        if (info == null) return;
        if (info.type == TypeRewardVideo) ShowToast("广告加载失败");
        else if (info.type == TypeNativeInterstitial) NativeInterstitialCloseCallBack?.Invoke(info.param ?? "");
    }

    public void onAdComplete(string report)
    {
        var info = Parse(report);
        if (info == null) return;
        if (info.type == TypeRewardVideo) RewardCompleteCallBack?.Invoke(info.param ?? "");
    }

    /// <summary>
    /// A report as the host sends it, or null when it is not one: not a JSON object, or no "type".
    /// Only "type" and "param" are read: every other member ("msg" among them) is skipped whatever its
    /// length or depth, so the work stays one pass over the text. Never throws.
    /// </summary>
    public static CallBackInfo? Parse(string? report)
    {
        if (string.IsNullOrEmpty(report)) return null;
        try
        {
            var reader = new Utf8JsonReader(System.Text.Encoding.UTF8.GetBytes(report), new JsonReaderOptions { MaxDepth = MaxReportDepth });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return null;
            var info = new CallBackInfo();
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                bool isType = reader.ValueTextEquals("type"u8), isParam = !isType && reader.ValueTextEquals("param"u8);
                reader.Read();
                if (!isType && !isParam) { reader.Skip(); continue; }
                // The two read members are text; any other kind is no report of the host's.
                if (reader.TokenType != JsonTokenType.String && reader.TokenType != JsonTokenType.Null) return null;
                string? text = reader.GetString();
                if (isType) info.type = text; else info.param = text;
            }
            if (reader.TokenType != JsonTokenType.EndObject || reader.Read()) return null; // unclosed, or more after it
            return info.type == null ? null : info;
        }
        catch (JsonException) { return null; }
        catch (InvalidOperationException) { return null; } // text the reader cannot decode
    }
}

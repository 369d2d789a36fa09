namespace PrimalArena.Ads;

/// <summary>The build's store channel.</summary>
public enum Channel
{
    NONE = 0,
    OPPO = 1,
    VIVO = 2,
    XIAOMI = 3,
    HUAWEI = 4,
}

/// <summary>Which initialisation a unit record asks of the host.</summary>
public enum InitAdType
{
    initBanner = 0,
    initNativeBanner = 1,
    initNativeInterstitialAd = 2,
    initRewardVideo = 3,
    initNativePatch = 4,
}

/// <summary>What an accepted request does.</summary>
public enum ShowAdType
{
    showBanner = 0,
    closeBanner = 1,
    showNativeBanner = 2,
    closeNativeBanner = 3,
    showInterstitialAd = 4,
    showRewardVideo = 5,
    showNativeInterstitialAd = 6,
    showSplashAd = 7,
    showNativePatch = 8,
    closeNativePatch = 9,
}

/// <summary>An ad unit to initialise at start-up.</summary>
public class AdData
{
    public Channel channel;
    public InitAdType adType = InitAdType.initNativeBanner;
    public string openId = "";
    public int param;
    public int limit = -1;
    public string style = "";
    public string adId = "";
    public string testAdId = "";

    /// <summary>Takes every field but the channel, which belongs to the record's kind.</summary>
    public T CopyInto<T>(T target) where T : AdData
    {
        target.adType = adType;
        target.openId = openId;
        target.param = param;
        target.limit = limit;
        target.style = style;
        target.adId = adId;
        target.testAdId = testAdId;
        return target;
    }
}

public sealed class HWData : AdData { public HWData() { channel = Channel.HUAWEI; } }
public sealed class OPPOData : AdData { public OPPOData() { channel = Channel.OPPO; } }
public sealed class VIVOData : AdData { public VIVOData() { channel = Channel.VIVO; } }
public sealed class XMData : AdData { public XMData() { channel = Channel.XIAOMI; } }

/// <summary>How requests for one ad key are shown.</summary>
public sealed class BrixShowAD
{
    public bool isFirst = true;
    public bool isInterval;
    public int interval;
    public ShowAdType showAdType = ShowAdType.showBanner;
    public bool stopInterval;
    public int param;
    public bool isPause;
    public bool isCD;
    public int CDTime;
    public bool stopCDTime;
    public int delayTime;
    public int bannerIntervalTime;
    public string? key;

    /// <summary>A field-by-field duplicate; later changes to either leave the other alone.</summary>
    public BrixShowAD Copy() => (BrixShowAD)MemberwiseClone();
}

/// <summary>One row of a channel's key table.</summary>
public struct ShowAdParam
{
    public string key;
    public BrixShowAD? showAdParam;
}

/// <summary>Which banner a scene shows.</summary>
public struct SceneBanner
{
    public string sceneName;
    public int bannerId;
    public int interval;
}

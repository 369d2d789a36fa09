using PrimalArena.Platform;

namespace PrimalArena.Ads;

/// <summary>
/// The one place through which the game asks for ads, kept once per world on an object that
/// survives scene loads. Game code asks only through <see cref="ShowAD"/> and <see cref="ShowBannerAble"/>.
/// This is the slice a build without ads needs; the channel key tables, the bridge and banners
/// come with the rest of the ad work.
/// </summary>
public class AdManager : Component
{
    public Channel channel = Channel.NONE;
    public bool isLog;

    bool showBannerAble;

    /// <summary>The live manager of a world, if any.</summary>
    public static AdManager? instance(World world) => world.Single<AdManager>();

    public override void Awake()
    {
        if (!World.ClaimSingle(this))
        {
            Destroy(gameObject);
            return;
        }
        gameObject.DontDestroyOnLoad = true;
    }

    /// <summary>Whether the banner should be on screen.</summary>
    public bool ShowBannerAble
    {
        get => showBannerAble;
        set => showBannerAble = value;
    }

    /// <summary>The game's request by ad key, with an optional follow-up action.</summary>
    public void ShowAD(string key, Action? callBack = null)
    {
        if (channel == Channel.NONE)
        {
            callBack?.Invoke();
            ShowLog("广告调用 : → " + key);
        }
    }

    /// <summary>The manager's only log: on when <see cref="isLog"/> is set, every line prefixed "brix:::".</summary>
    public void ShowLog(string msg)
    {
        if (isLog) World.Log.Info("brix:::" + msg);
    }
}

/*
 * Drives the on-screen test ads through their show and close methods and checks what becomes
 * visible, where it sits and what reaches the ad manager. Screen builds a fresh world for each
 * case, with a single "nat" key on slot 3, and returns the fixture with the live component. The
 * tests call that component directly and read the outcome from the world's time scale, log and UI
 * objects.
 */
using System.Numerics;
using PrimalArena.Ads;
using PrimalArena.Content;
using PrimalArena.Platform;

namespace PrimalArena.Tests.Ads;

public class BrixTestAdsTests
{
    /// <summary>
    /// The size is set before the template is instantiated, so the component meets the requested
    /// orientation from its first frame, which the single step then runs.
    /// </summary>
    static (AdFixture F, BrixTestAds Ads) Screen(int w = 1280, int h = 720)
    {
        var f = AdFixture.Keys(("nat", new BrixShowAD { showAdType = ShowAdType.showNativeInterstitialAd, param = 3, isPause = true }));
        f.World.Screen.width = w;
        f.World.Screen.height = h;
        var ads = f.World.Instantiate(f.World.LoadTemplate(AdContent.TestScreenTemplate)!).GetComponent<BrixTestAds>()!;
        f.Step();
        return (f, ads);
    }

    [Fact]
    public void Closing_the_interstitial_reports_its_slot_to_the_manager()
    {
        var (f, ads) = Screen();
        int ran = 0;
        f.Manager.ShowAD("nat", () => ran++);
        f.Step();
        Assert.Equal(0f, f.World.Time.timeScale);
        // The slot has to match the param of 3 given to "nat" in Screen, since the close is
        // reported by slot and that is how the manager finds the follow-up counted in ran.
        ads.ShowNativeInterstitial(3);
        Assert.True(ads.nativeInterstitial!.activeSelf);
        ads.CloseNativeInterstitial();
        Assert.False(ads.nativeInterstitial.activeSelf);
        Assert.Equal(1, ran);
        Assert.Equal(1f, f.World.Time.timeScale);
    }

    [Fact]
    public void Each_show_picks_one_of_the_first_four_pictures()
    {
        var (f, ads) = Screen();
        var scripted = new ScriptedRandom();
        f.World.Random = scripted;
        var image = ads.nativePatch!.GetComponent<Image>()!;
        // Neighbouring indices differ, so a picture left over from the previous show would fail
        // the comparison.
        foreach (int i in new[] { 2, 0, 3 })
        {
            scripted.Ints.Enqueue(i);
            ads.ShowNativePatch();
            Assert.Equal(ads.ads[i].sprite, image.sprite);
            Assert.True(ads.nativePatch.activeSelf);
        }
        Assert.True(ads.ads.Count >= 4);
        // Four distinct sprites are needed for the loop to prove anything: with duplicates, a
        // wrong index could still match.
        Assert.Equal(4, ads.ads.Take(4).Select(a => a.sprite).Distinct().Count());
    }

    [Theory]
    [InlineData(1280, 720, true)]
    [InlineData(720, 1280, false)]
    public void The_banner_sits_at_the_bottom_centre_in_landscape_only(int w, int h, bool moved)
    {
        var (_, ads) = Screen(w, h);
        var rt = ads.nativeBanner!.GetComponent<RectTransform>()!;
        var before = (rt.anchorMin, rt.sizeDelta);
        ads.ShowNativeBanner();
        if (moved)
        {
            Assert.Equal(new Vector2(1000, 150), rt.sizeDelta);
            var r = rt.GetRect();
            var canvas = rt.Canvas!.Rect;
            // Rect y grows downwards, so equal yMax values mean that the banner touches the bottom
            // edge.
            Assert.Equal(canvas.yMax, r.yMax, 2);
            Assert.Equal(canvas.width / 2, r.center.X, 2);
        }
        else Assert.Equal(before, (rt.anchorMin, rt.sizeDelta));
        ads.CloseNativeBanner();
        Assert.False(ads.nativeBanner.activeSelf);
    }

    [Fact]
    public void Play_video_logs_without_the_prefix_whether_or_not_logging_is_on()
    {
        var (f, ads) = Screen();
        f.Manager.isLog = false;
        f.World.Log.Lines.Clear();
        ads.PlayVideo();
        Assert.Equal(new[] { "播放" }, f.World.Log.Lines.Select(l => l.Text));
    }

    [Fact]
    public void A_second_screen_removes_itself()
    {
        var (f, ads) = Screen();
        var second = f.World.Instantiate(f.World.LoadTemplate(AdContent.TestScreenTemplate)!);
        f.Step();
        Assert.True(second.IsDestroyed);
        Assert.Same(ads, BrixTestAds.instance(f.World));
        Assert.True(ads.gameObject.DontDestroyOnLoad);
    }
}

/*
 * Checks the ad records' defaults and the data file each channel ships, then the channel manager
 * built from them. AdChannelData.Text gives a channel's JSON, Parse turns it into a file object or
 * throws, and Validate returns a list of problems that is empty for a good file. FromText serves
 * the case where reading must not throw, answering bad input with an empty file and a logged
 * error. The last test goes the full way: AdContent places a manager in a World, and the ad host's
 * recorded calls show which units were set up.
 */
using System.Text.Json;
using PrimalArena.Ads;
using PrimalArena.Content;

namespace PrimalArena.Tests.Ads;

public class AdRecordTests
{
    [Fact]
    public void Fresh_records_hold_their_defaults()
    {
        var a = new AdData();
        Assert.Equal(InitAdType.initNativeBanner, a.adType);
        Assert.Equal(-1, a.limit);
        Assert.All(new[] { a.openId, a.style, a.adId, a.testAdId }, s => Assert.Equal("", s));
        Assert.Equal(4, (int)new HWData().channel);
        Assert.Equal(new[] { 1, 2, 3 }, new[] { (int)new OPPOData().channel, (int)new VIVOData().channel, (int)new XMData().channel });

        var r = new BrixShowAD();
        Assert.True(r.isFirst);
        Assert.False(r.isInterval || r.isCD || r.isPause || r.stopInterval || r.stopCDTime);
        Assert.Equal(0, r.interval + r.delayTime + r.CDTime + r.bannerIntervalTime + r.param);
        Assert.Null(r.key);
        var copy = r.Copy();
        copy.isFirst = false;
        copy.key = "k";
        Assert.True(r.isFirst);
        Assert.Null(r.key);
    }

    /// <summary>
    /// One case runs for each Channel value, so a value added to the enum is tested at once and
    /// needs a data file.
    /// </summary>
    public static TheoryData<Channel> Channels => new(Enum.GetValues<Channel>());

    [Theory]
    [MemberData(nameof(Channels))]
    public void Every_channel_ships_a_data_file_that_reads_and_holds_together(Channel channel)
    {
        string? text = AdChannelData.Text(channel);
        Assert.NotNull(text);
        var file = AdChannelData.Parse(text); // strict: a stray member or a wrong kind throws
        Assert.Empty(AdChannelData.Validate(file, channel));
        // NONE must still have a file that parses and validates, but it owes no keys.
        if (channel == Channel.NONE) return;
        var keys = file.keys.Select(k => k.key).ToHashSet();
        Assert.Superset(AdChannelData.GameKeys.ToHashSet(), keys);
        Assert.Equal(ShowAdType.showRewardVideo, file.keys.First(k => k.key == "video").showAdParam!.showAdType);
        Assert.Equal(ShowAdType.showNativeInterstitialAd, file.keys.First(k => k.key == "nat").showAdParam!.showAdType);
        // The records show off the rules: a first-request skip, counting, a cool-down, a delay and a pause.
        var records = file.keys.Select(k => k.showAdParam!).ToList();
        Assert.Contains(records, r => !r.isFirst);
        Assert.Contains(records, r => r.isInterval);
        Assert.Contains(records, r => r.isCD);
        Assert.Contains(records, r => r.delayTime > 0);
        Assert.Contains(records, r => r.isPause);
    }

    [Theory]
    [MemberData(nameof(Channels))]
    public void Every_line_of_a_channels_notices_fits_inside_its_panel(Channel channel)
    {
        // Notices are not wrapped, so each line must fit between the insets. Widths are estimated from
        // the game's Latin font (about 0.46 of the line height a character) and full-width Chinese.
        var file = AdChannelData.Parse(AdChannelData.Text(channel)!);
        foreach (var (what, config) in new (string, BrixPanelConfig?)[] { ("privacy", file.privacy), ("age", file.age) })
        {
            if (config?.panel == null) continue;
            float room = config.panel.width - config.left - config.right;
            Assert.True(room > 0, $"{what}: insets leave no room");
            var lines = config.content.Split('\n');
            foreach (var line in lines)
            {
                // Each character below U+2E80 counts 0.46 and the rest count 1, so two Latin and
                // two Chinese characters come to 2.92 times ContentFontSize.
                float width = line.Sum(c => c >= '\u2E80' ? 1f : 0.46f) * AdContent.ContentFontSize;
                Assert.True(width <= room, $"{channel} {what}: \"{line}\" is about {width:0} wide, the panel has {room}");
            }
            // Blank lines take height as well: two lines of text with an empty one between them
            // count as three.
            float height = lines.Length * AdContent.ContentFontSize;
            Assert.True(height <= config.panel.height - config.top - config.bottom, $"{channel} {what}: {lines.Length} lines do not fit the panel's height");
        }
    }

    [Theory]
    [InlineData("{\"channel\":4,\"unknown\":1}")]
    [InlineData("{\"channel\":\"four\"}")]
    [InlineData("{\"channel\":4,\"keys\":[{\"key\":\"nat\",\"showAdParam\":{\"isFirst\":\"yes\"}}]}")]
    [InlineData("{\"channel\":4,")]
    [InlineData("[]")]
    public void A_malformed_file_is_refused(string json)
    {
        // ThrowsAny also accepts subclasses of JsonException, which the reader throws for broken
        // syntax such as the cut-off text.
        Assert.ThrowsAny<JsonException>(() => AdChannelData.Parse(json));
    }

    [Theory]
    [InlineData("{\"channel\":4,")]
    [InlineData("{\"channel\":3}")]
    [InlineData(null)]
    public void The_game_plays_on_without_ads_when_a_file_will_not_do(string? text)
    {
        var log = new PrimalArena.Platform.Log();
        // Cut-off text, a readable file that names channel 3 and a null all end the same way: an
        // empty file stamped with the channel asked for, and exactly one Error line.
        var f = AdChannelData.FromText(text, Channel.HUAWEI, log);
        Assert.Equal(Channel.HUAWEI, f.channel);
        Assert.Empty(f.keys);
        Assert.Empty(f.units);
        Assert.Single(log.Lines, l => l.Level == PrimalArena.Platform.LogLevel.Error);
    }

    [Fact]
    public void An_inconsistent_file_is_reported()
    {
        // Starts from the shipped file, which validates without problems, so the messages looked
        // for below come from the three edits.
        var f = AdChannelData.Parse(AdChannelData.Text(Channel.HUAWEI)!);
        f.keys.RemoveAll(k => k.key == "video");
        f.sceneBanners.Add(new SceneBanner { sceneName = "Menu", bannerId = 9, interval = 5 });
        // Only param is taken from the first unit, and that alone should bring the "appears twice"
        // message.
        f.units.Add(new AdData { param = f.units[0].param, adId = "a", testAdId = "b" });
        var problems = AdChannelData.Validate(f, Channel.HUAWEI);
        Assert.Contains(problems, p => p.Contains("\"video\""));
        Assert.Contains(problems, p => p.Contains("indexes no banner (9)"));
        Assert.Contains(problems, p => p.Contains("appears twice"));
        Assert.NotEmpty(AdChannelData.Validate(f, Channel.OPPO));
    }

    [Fact]
    public void The_default_build_is_made_without_ads()
    {
        Assert.Equal(Channel.NONE, AdBuild.Channel);
    }

    [Fact]
    public void A_channel_manager_template_takes_its_files_records()
    {
        var world = new PrimalArena.Platform.World();
        AdContent.Register(world, Channel.HUAWEI);
        var m = AdContent.Place(world)!;
        var file = AdChannelData.Load(Channel.HUAWEI);
        Assert.Equal(Channel.HUAWEI, m.channel);
        Assert.Equal(file.keys.Count, m.hwShowAd.Count);
        Assert.Equal(file.units.Count, m.hwAdParams.Count);
        Assert.NotEmpty(m.oppoShowAd);
        Assert.Equal(file.bannerParam.Count, m.bannerParam.Count);
        Assert.True(m.brixTools);
        Assert.NotNull(PrimalArena.Ads.BrixTools.instance(world));
        Assert.Same(m, AdContent.Place(world)); // placing again keeps the live one
        var host = (PrimalArena.Platform.RecordingAdHost)world.AdHost;
        // Place has run twice by now, so a count equal to the number of units also shows that the
        // second call set nothing up again.
        Assert.Equal(file.units.Count, host.Calls.Count(c => c.Method.StartsWith("init", StringComparison.Ordinal)));
        // The cast means each recorded call must lead with a string id; a call such as
        // showBanner(1) at this stage would fail the test.
        Assert.All(host.Calls, c => Assert.Contains("test-", (string)c.Args[0])); // HUAWEI runs on test ids
    }
}

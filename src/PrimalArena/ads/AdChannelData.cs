using System.Text.Json;
using System.Text.Json.Serialization;
using PrimalArena.Platform;

namespace PrimalArena.Ads;

/// <summary>
/// One channel's ad data as shipped in the assembly: its units, key table, banner records, scene
/// banners, the manager's flags and the dress of the two compliance panels.
/// </summary>
public sealed class AdChannelFile
{
    public Channel channel;
    public bool isTest;
    public bool isLog;
    public bool isRefresh;
    public bool brixTools;
    public float setBannerIntervalTime;
    public int bannerId;
    public List<AdData> units = new();
    public List<ShowAdParam> keys = new();
    public List<BrixShowAD> bannerParam = new();
    public List<SceneBanner> sceneBanners = new();
    public BrixPrivacyPolicyConfig? privacy;
    public BrixAgeAppropriateConfig? age;
}

/// <summary>The standard bands of the ad views, one file for every channel.</summary>
public sealed class AdBandsFile
{
    public List<AdBand> bands = new();
}

[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow, MaxDepth = 16, UseStringEnumConverter = true)]
[JsonSerializable(typeof(AdChannelFile))]
[JsonSerializable(typeof(AdBandsFile))]
internal sealed partial class AdDataJson : JsonSerializerContext;

// The ad manager's counters carried into a replay; generated, so the native build can read them.
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(AdManager.Carried))]
internal sealed partial class AdCarriedJson : JsonSerializerContext;

/// <summary>Reads the channel data files embedded in the assembly.</summary>
public static class AdChannelData
{
    /// <summary>The keys the game's own code requests; every channel with ads must hold them.</summary>
    public static readonly string[] GameKeys = ["nat", "pat", "cpat", "video"];

    public static string ResourceName(Channel channel) => $"PrimalArena.ads.{channel}.json";

    /// <summary>The embedded text of a channel's file, or null when the build has none.</summary>
    public static string? Text(Channel channel)
    {
        using var s = typeof(AdChannelData).Assembly.GetManifestResourceStream(ResourceName(channel));
        if (s == null) return null;
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }

    public const string BandsResource = "PrimalArena.ad_bands.json";

    /// <summary>The standard band of each kind of ad view, declared once for all channels.</summary>
    public static List<AdBand> Bands()
    {
        using var s = typeof(AdChannelData).Assembly.GetManifestResourceStream(BandsResource)
            ?? throw new InvalidOperationException("the build lacks its ad bands file");
        return (JsonSerializer.Deserialize(s, AdDataJson.Default.AdBandsFile) ?? new AdBandsFile()).bands;
    }

    /// <summary>Parses a data file strictly: unknown members, wrong kinds and bad JSON throw.</summary>
    public static AdChannelFile Parse(string json)
        => JsonSerializer.Deserialize(json, AdDataJson.Default.AdChannelFile) ?? throw new JsonException("the file holds null");

    /// <summary>
    /// A channel's data for the game. A file that is missing, unreadable or inconsistent is logged and
    /// replaced by an empty one, so the game plays on without ads.
    /// </summary>
    public static AdChannelFile Load(Channel channel, Log? log = null) => FromText(Text(channel), channel, log);

    /// <summary>A channel's data from a file's text, or an empty one (logged) when the text will not do.</summary>
    public static AdChannelFile FromText(string? text, Channel channel, Log? log = null)
    {
        var (file, problem) = Read(text, channel);
        if (problem != null) log?.Error(problem);
        return file;
    }

    static (AdChannelFile File, string? Problem) Read(string? text, Channel channel)
    {
        if (text == null) return (new AdChannelFile { channel = channel }, $"ads: no data file for channel {channel}");
        try
        {
            var file = Parse(text);
            var problems = Validate(file, channel);
            if (problems.Count == 0) return (file, null);
            return (new AdChannelFile { channel = channel }, $"ads: data file for {channel}: {string.Join("; ", problems)}");
        }
        catch (JsonException e)
        {
            return (new AdChannelFile { channel = channel }, $"ads: data file for {channel} cannot be read: {e.Message}");
        }
    }

    // The embedded files never change, and a sweep makes a world per seed on many threads: each channel
    // is read once per process and shared.
    static readonly Lazy<(AdChannelFile File, string? Problem)>[] SharedFiles =
        Enum.GetValues<Channel>().Select(c => new Lazy<(AdChannelFile, string?)>(() => Read(Text(c), c))).ToArray();
    static readonly Lazy<List<AdBand>> SharedBands = new(Bands);

    /// <summary>
    /// <see cref="Load"/>'s result, read once per process and shared by every world: read only, never
    /// changed (a world copies what it changes). A bad file is logged to every log that asks.
    /// </summary>
    public static AdChannelFile Shared(Channel channel, Log? log = null)
    {
        var (file, problem) = SharedFiles[(int)channel].Value;
        if (problem != null) log?.Error(problem);
        return file;
    }

    /// <summary><see cref="Bands"/> read once per process; read only.</summary>
    public static IReadOnlyList<AdBand> SharedBandList => SharedBands.Value;

    /// <summary>What is wrong with a channel's data, empty when nothing.</summary>
    public static List<string> Validate(AdChannelFile f, Channel expected)
    {
        var p = new List<string>();
        if (f.channel != expected) p.Add($"channel is {f.channel}, expected {expected}");
        if (f.units == null || f.keys == null || f.bannerParam == null || f.sceneBanners == null)
        {
            p.Add("a list is null");
            return p;
        }
        var slots = new HashSet<int>();
        foreach (var u in f.units)
        {
            if (u == null) { p.Add("a unit is null"); continue; }
            if (!Enum.IsDefined(u.adType)) p.Add($"unit {u.param}: unknown adType {(int)u.adType}");
            if (string.IsNullOrEmpty(u.adId) || string.IsNullOrEmpty(u.testAdId)) p.Add($"unit {u.param}: empty adId or testAdId");
            if (!slots.Add(u.param)) p.Add($"unit slot {u.param} appears twice");
        }
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var row in f.keys)
        {
            if (string.IsNullOrEmpty(row.key)) { p.Add("a key row has no key"); continue; }
            if (!keys.Add(row.key)) p.Add($"key {row.key} appears twice");
            if (row.showAdParam == null) { p.Add($"key {row.key} has no record"); continue; }
            CheckRecord(row.showAdParam, $"key {row.key}", p);
            if (NeedsUnit(row.showAdParam.showAdType) && !slots.Contains(row.showAdParam.param))
                p.Add($"key {row.key} names slot {row.showAdParam.param}, which no unit initialises");
        }
        if (expected != Channel.NONE)
            foreach (var k in GameKeys)
                if (!keys.Contains(k)) p.Add($"the key table lacks \"{k}\"");
        for (int i = 0; i < f.bannerParam.Count; i++)
        {
            var b = f.bannerParam[i];
            if (b == null) { p.Add($"banner {i} is null"); continue; }
            CheckRecord(b, $"banner {i}", p);
            if (b.showAdType != ShowAdType.showBanner && b.showAdType != ShowAdType.showNativeBanner)
                p.Add($"banner {i} is not a banner kind");
        }
        if (f.bannerParam.Count > 0 && (f.bannerId < 0 || f.bannerId >= f.bannerParam.Count)) p.Add($"bannerId {f.bannerId} indexes no banner");
        foreach (var s in f.sceneBanners)
        {
            if (string.IsNullOrEmpty(s.sceneName)) p.Add("a scene banner has no scene name");
            if (s.bannerId < 0 || s.bannerId >= f.bannerParam.Count) p.Add($"scene banner {s.sceneName} indexes no banner ({s.bannerId})");
            if (s.interval <= 0) p.Add($"scene banner {s.sceneName} has no refresh period");
        }
        CheckPanel(f.privacy, "privacy", p);
        CheckPanel(f.age, "age", p);
        return p;
    }

    static bool NeedsUnit(ShowAdType t) => t is ShowAdType.showRewardVideo or ShowAdType.showNativeInterstitialAd
        or ShowAdType.showNativePatch or ShowAdType.closeNativePatch or ShowAdType.showNativeBanner or ShowAdType.closeNativeBanner;

    static void CheckRecord(BrixShowAD r, string what, List<string> p)
    {
        if (!Enum.IsDefined(r.showAdType)) p.Add($"{what}: unknown showAdType {(int)r.showAdType}");
        if (r.interval < 0 || r.CDTime < 0 || r.delayTime < 0 || r.bannerIntervalTime < 0) p.Add($"{what}: a negative count or time");
        if (r.isCD && r.CDTime == 0) p.Add($"{what}: a cool-down of 0 seconds");
        if (r.key != null) p.Add($"{what}: key is written by the manager, not the data");
    }

    static void CheckPanel(BrixPanelConfig? c, string what, List<string> p)
    {
        if (c == null) { p.Add($"no {what} panel dress"); return; }
        if (string.IsNullOrWhiteSpace(c.content)) p.Add($"{what} panel: no notice text");
        if (!Enum.IsDefined(c.color)) p.Add($"{what} panel: unknown colour {(int)c.color}");
        if (c.top < 0 || c.bottom < 0 || c.left < 0 || c.right < 0) p.Add($"{what} panel: a negative inset");
        CheckPicture(c.panel, $"{what} panel background", p);
        CheckPicture(c.close, $"{what} panel close", p);
        if (c.panel != null && (c.left + c.right >= c.panel.width || c.top + c.bottom >= c.panel.height))
            p.Add($"{what} panel: the insets leave no room for the text");
    }

    static void CheckPicture(Picture? pic, string what, List<string> p)
    {
        if (pic == null) { p.Add($"{what}: no picture"); return; }
        if (pic.width <= 0 || pic.height <= 0) p.Add($"{what}: picture size {pic.width}x{pic.height}");
        if (!Enum.TryParse<ImageShape>(pic.shape, out _)) p.Add($"{what}: unknown shape \"{pic.shape}\"");
        if (pic.color.Length != 7 || pic.color[0] != '#' || !uint.TryParse(pic.color.AsSpan(1), System.Globalization.NumberStyles.HexNumber, null, out _))
            p.Add($"{what}: colour \"{pic.color}\" is not #RRGGBB");
    }
}

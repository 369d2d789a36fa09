using PrimalArena.Ads;
using PrimalArena.Content;
using PrimalArena.Platform;

namespace PrimalArena.Tests.Ads;

/// <summary>A world with two empty scenes, the ad templates and a manager configured by the test.</summary>
sealed class AdFixture
{
    public readonly World World = new();
    public readonly RecordingAdHost Host = new();
    public AdManager Manager = null!;

    public AdFixture()
    {
        World.AdHost = Host;
        World.RegisterScene("A", _ => { });
        World.RegisterScene("B", _ => { });
        AdContent.Register(World, Channel.NONE);
        World.LoadSceneNow("A");
    }

    /// <summary>A HUAWEI manager whose key table holds the given rows, logging on.</summary>
    public static AdFixture Keys(params (string Key, BrixShowAD Record)[] rows) => With(m =>
    {
        m.channel = Channel.HUAWEI;
        foreach (var (k, r) in rows) m.hwShowAd.Add(new ShowAdParam { key = k, showAdParam = r });
    });

    public static AdFixture With(Action<AdManager> setup)
    {
        var f = new AdFixture();
        var g = new GameObject("AdManager");
        f.Manager = g.AddComponent<AdManager>(m => { m.isLog = true; setup(m); });
        f.World.Add(g);
        f.Host.Calls.Clear(); // the start-up inits are tested on their own
        f.World.Log.Lines.Clear();
        return f;
    }

    public BrixBridge Bridge => BrixBridge.instance(World)!;

    public void Step(int frames = 1, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) World.Step(dt);
    }

    /// <summary>Host calls by name with their arguments, e.g. "showRewardVideo(1)".</summary>
    public List<string> CallTexts() => Host.Calls.Select(c => $"{c.Method}({string.Join(",", c.Args)})").ToList();

    public List<string> Brix() => World.Log.Lines.Where(l => l.Text.StartsWith("brix:::", StringComparison.Ordinal)).Select(l => l.Text).ToList();

    public static string Report(string type, string param) => $"{{\"type\":\"{type}\",\"param\":\"{param}\"}}";
}

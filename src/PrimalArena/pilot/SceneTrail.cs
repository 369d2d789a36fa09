using PrimalArena.Platform;

namespace PrimalArena.Pilot;

/// <summary>The scenes a run went through, with the game time each was loaded at, for the report's "scenes".</summary>
public sealed class SceneTrail : IReportContributor
{
    readonly List<(string Scene, double Time)> _loads = new();

    public SceneTrail(World world)
    {
        world.SceneLoaded += name => _loads.Add((name, world.Time.time));
    }

    public IReadOnlyList<(string Scene, double Time)> Loads => _loads;

    public void AddToReport(World world, IDictionary<string, object?> extra)
    {
        var list = new List<Dictionary<string, object?>>(_loads.Count);
        foreach (var (scene, time) in _loads)
            list.Add(new Dictionary<string, object?> { ["scene"] = scene, ["gameSeconds"] = Math.Round(time, 3) });
        extra["scenes"] = list;
    }
}

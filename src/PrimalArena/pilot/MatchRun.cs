using PrimalArena.Content;
using PrimalArena.Match;
using PrimalArena.Menu;
using PrimalArena.Platform;
using PrimalArena.Skills;

namespace PrimalArena.Pilot;

/// <summary>How a match ended, as the headless report and the tests read it.</summary>
public sealed record MatchResult(
    bool Finished,
    bool Win,
    int Place,
    int Gold,
    int GoldInStore,
    double GameSeconds,
    IReadOnlyList<string> Places,
    int Deaths,
    int LevelUps,
    int PlayerLevelUps,
    bool ZoneDeath,
    int PlayerSkills,
    int BotSkills);

/// <summary>Runs one match scene headless with the autopilot, to its end or a time limit.</summary>
public static class MatchRun
{
    public static World CreateWorld(int seed, ISettingsStore? settings = null)
    {
        var world = new World(settings, seed);
        GameContent.Register(world);
        return world;
    }

    /// <summary>Loads the scene and adds the pilot (when asked) and the match watcher.</summary>
    public static MatchStats Begin(World world, string scene, bool autoplay)
    {
        world.LoadSceneNow(scene);
        var host = new GameObject("MatchWatch");
        var stats = host.AddComponent(new MatchStats());
        if (autoplay) host.AddComponent(new Autopilot());
        world.Add(host);
        return stats;
    }

    /// <summary>Steps the world until the match has ended (plus a short tail) or maxSeconds of game time pass.</summary>
    public static MatchResult Play(World world, MatchStats stats, float dt, double maxSeconds)
    {
        long frameCap = (long)(maxSeconds / dt * 4) + 1000; // a paused match cannot hang the run
        double tailUntil = double.MaxValue;
        for (long f = 0; f < frameCap && world.Time.time < maxSeconds; f++)
        {
            world.Step(dt);
            if (stats.Manager is { gameFinished: true } && tailUntil == double.MaxValue) tailUntil = world.Time.time + 0.5;
            if (world.Time.time >= tailUntil) break;
        }
        return Result(world, stats);
    }

    public static MatchResult Result(World world, MatchStats stats)
    {
        var gm = stats.Manager;
        bool finished = gm is { gameFinished: true };
        var sm = world.Find("SkillManager")?.GetComponent<SkillManager>();
        var places = new List<string>();
        if (gm != null)
            for (int i = 1; i < gm.LeaderString.Count && i <= 20; i++) places.Add(gm.LeaderString[i]);
        return new MatchResult(
            finished,
            finished && gm!.playerNum == 1,
            gm?.playerNum ?? 0,
            finished ? gm!.gold : 0,
            world.Settings.GetInt(PrefKeys.Gold),
            stats.EndTime >= 0 ? stats.EndTime : world.Time.time,
            places,
            stats.Deaths,
            stats.LevelUps,
            stats.PlayerLevelUps,
            stats.ZoneDeath,
            sm?.PlayerSkillsApplied ?? 0,
            sm?.BotSkillsApplied ?? 0);
    }
}

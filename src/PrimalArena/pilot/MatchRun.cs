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

    /// <summary>Loads a match scene with a watcher (and the autopilot when asked).</summary>
    public static MatchWatch Begin(World world, string scene, bool autoplay)
    {
        var watch = new MatchWatch(world, autoplay);
        world.LoadSceneNow(scene);
        return watch;
    }

    /// <summary>Steps the world until the match has ended (plus a short tail) or maxSeconds of game time pass.</summary>
    public static MatchResult Play(World world, MatchWatch watch, float dt, double maxSeconds)
    {
        long frameCap = (long)(maxSeconds / dt * 4) + 1000; // a paused match cannot hang the run
        for (long f = 0; f < frameCap && world.Time.time < maxSeconds && !watch.EndedFor(0.5); f++)
        {
            watch.BeforeFrame(world);
            world.Step(dt);
        }
        return watch.Result ?? throw new InvalidOperationException("the scene holds no match");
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

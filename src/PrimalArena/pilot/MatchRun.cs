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
    int BotSkills,
    int PlayerKills,
    PlayerDeath? Death);

/// <summary>
/// One match scene run headless with a <see cref="MatchWatch"/> (and the autopilot when asked), for
/// tests and benchmarks: <see cref="Host"/> steps it, <see cref="Play"/> runs it to its end.
/// </summary>
public sealed class MatchRun
{
    /// <summary>How long a run goes on after the match has ended, so the end screen and the gold settle.</summary>
    public const double Tail = 0.5;
    /// <summary>The reason a run that saw the match end reports.</summary>
    public const string StoppedByMatchEnd = "matchEnd";

    public HeadlessHost Host { get; }
    public MatchWatch Watch { get; }
    public World World => Host.World;

    MatchRun(HeadlessHost host, MatchWatch watch)
    {
        Host = host;
        Watch = watch;
    }

    /// <summary>A world with the game's scenes and templates registered.</summary>
    public static World CreateWorld(int seed, ISettingsStore? settings = null)
    {
        var world = new World(settings, seed);
        GameContent.Register(world);
        return world;
    }

    /// <summary>A fresh world of that seed with the match scene loaded.</summary>
    public static MatchRun Start(int seed, string scene, bool autoplay = true, ISettingsStore? settings = null,
        float frameTime = HeadlessHost.DefaultFrameTime)
        => Start(CreateWorld(seed, settings), scene, autoplay, frameTime);

    /// <summary>Loads a match scene in the world with a watcher attached to a new headless host.</summary>
    public static MatchRun Start(World world, string scene, bool autoplay = true, float frameTime = HeadlessHost.DefaultFrameTime)
    {
        var host = new HeadlessHost(world, frameTime);
        var watch = new MatchWatch(world, autoplay);
        watch.Attach(host);
        host.Load(scene);
        return new MatchRun(host, watch);
    }

    /// <summary>The match has ended and its tail has run.</summary>
    public bool Over => Watch.EndedFor(Tail);

    /// <summary>Runs until the match has ended (plus the tail) or maxSeconds of game time pass.</summary>
    public MatchResult Play(double maxSeconds)
    {
        Host.RunFor(maxSeconds);
        return Result;
    }

    public MatchResult Result => Watch.Result ?? throw new InvalidOperationException("the scene holds no match");

    public static MatchResult ResultOf(World world, MatchStats stats)
    {
        var gm = stats.Manager;
        bool finished = gm is { gameFinished: true };
        var sm = world.Find(SceneNames.SkillManager)?.GetComponent<SkillManager>();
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
            sm?.BotSkillsApplied ?? 0,
            stats.PlayerKills,
            gm?.PlayerDeath);
    }
}

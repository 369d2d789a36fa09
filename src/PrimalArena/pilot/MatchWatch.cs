using PrimalArena.Match;
using PrimalArena.Platform;

namespace PrimalArena.Pilot;

/// <summary>
/// Follows the matches a host runs: puts a <see cref="MatchStats"/> into every match scene that loads,
/// drives the autopilot when asked, and writes the last match into the headless report.
/// </summary>
public sealed class MatchWatch : IReportContributor
{
    readonly World _world;
    public readonly Autopilot? Pilot;
    public MatchStats? Stats { get; private set; }

    public MatchWatch(World world, bool autoplay)
    {
        _world = world;
        Pilot = autoplay ? new Autopilot() : null;
        world.SceneLoaded += OnSceneLoaded;
    }

    void OnSceneLoaded(string scene)
    {
        var gm = _world.FindObjectOfType<GameManager>();
        if (gm == null || gm.menu) { Stats = null; return; }
        var host = new GameObject("MatchWatch");
        Stats = host.AddComponent(new MatchStats());
        _world.Add(host);
    }

    /// <summary>
    /// Lets a host fly the pilot before every step; a headless host also reports the match and, when
    /// <paramref name="stopAtEnd"/>, stops its runs once the match has been over for <see cref="MatchRun.Tail"/>.
    /// </summary>
    public void Attach(GameHost host, bool stopAtEnd = true)
    {
        if (Pilot != null) host.BeforeStep += Pilot.Drive;
        if (host is HeadlessHost headless)
        {
            headless.Contributors.Add(this);
            if (stopAtEnd) headless.StopWhen(MatchRun.StoppedByMatchEnd, _ => EndedFor(MatchRun.Tail));
        }
    }

    /// <summary>The match has been over for at least this many game seconds.</summary>
    public bool EndedFor(double seconds) => Stats is { EndTime: >= 0 } s && _world.Time.time >= s.EndTime + seconds;

    public MatchResult? Result => Stats == null ? null : MatchRun.ResultOf(_world, Stats);

    public void AddToReport(World world, IDictionary<string, object?> extra)
    {
        var r = Result;
        if (r == null) return;
        extra["match"] = new Dictionary<string, object?>
        {
            ["finished"] = r.Finished,
            ["result"] = !r.Finished ? "running" : r.Win ? "win" : "lose",
            ["place"] = r.Place,
            ["gold"] = r.Gold,
            ["goldInStore"] = r.GoldInStore,
            ["gameSeconds"] = Math.Round(r.GameSeconds, 3),
            ["places"] = r.Places.Select((name, i) => new Dictionary<string, object?> { ["place"] = i + 1, ["nickname"] = name }).ToList(),
            ["deaths"] = r.Deaths,
            ["levelUps"] = r.LevelUps,
            ["playerLevelUps"] = r.PlayerLevelUps,
            ["playerKills"] = r.PlayerKills,
            ["zoneDeath"] = r.ZoneDeath,
            ["skillsTakenByPlayer"] = r.PlayerSkills,
            ["skillsTakenByBots"] = r.BotSkills,
            ["autoplay"] = Pilot != null,
            // How the player died, as the death card tells it; absent for a win or a match still running.
            ["death"] = r.Death is not { } death ? null : death.Cause == DeathCause.Creature
                ? new Dictionary<string, object?>
                {
                    ["cause"] = death.CauseName,
                    ["nickname"] = death.Nickname,
                    ["level"] = death.Level,
                    ["predator"] = death.Predator,
                    ["reason"] = world.Texts.Get(Language.English, death.ReasonKey),
                }
                : new Dictionary<string, object?> { ["cause"] = death.CauseName, ["reason"] = world.Texts.Get(Language.English, death.ReasonKey) },
        };
    }
}

using System.Globalization;
using PrimalArena.Platform;

namespace PrimalArena.Hud;

/// <summary>How a match went for the player, as the end screen tells it.</summary>
public readonly record struct MatchSummary(int Kills, int Level, int Seconds)
{
    /// <summary>The time as minutes and seconds ("2:05").</summary>
    public string Time => TextArg.MinutesSecondsText(Seconds);
}

/// <summary>
/// The player's bests (most kills, highest level, longest survival), kept in a store the host gives: the
/// desktop's is a small file of its own beside the preferences, never the game's settings. A run without
/// one keeps them in memory for the run.
/// </summary>
public sealed class MatchBests : Component
{
    public const string KillsKey = "bestKills", LevelKey = "bestLevel", SecondsKey = "bestSeconds";

    public ISettingsStore Store = new MemorySettingsStore();

    public override void Awake() => World.ClaimSingle(this);

    /// <summary>The world's bests, or a fresh in-memory keeper when the host gave none.</summary>
    public static MatchBests Of(World world) => world.Single<MatchBests>() ?? new MatchBests();

    /// <summary>Keeps what this match beat and returns the catalogue keys of the bests it beat, in a fixed order.</summary>
    public List<string> Record(MatchSummary m)
    {
        var beaten = new List<string>(3);
        Record(m, beaten);
        return beaten;
    }

    void Record(MatchSummary m, List<string> beaten)
    {
        Beat(KillsKey, m.Kills, "end.best.kills", beaten);
        Beat(LevelKey, m.Level, "end.best.level", beaten);
        Beat(SecondsKey, m.Seconds, "end.best.time", beaten);
        if (beaten.Count > 0) Store.Flush();
    }

    /// <summary>
    /// Records a match in the world's bests and fills <paramref name="beaten"/> with what it beat. Where the
    /// host gave no keeper, the match beats an empty record (what a fresh keeper would say) and nothing is kept.
    /// </summary>
    public static void Record(World world, MatchSummary m, List<string> beaten)
    {
        beaten.Clear();
        if (world.Single<MatchBests>() is { } keeper) { keeper.Record(m, beaten); return; }
        if (m.Kills > 0) beaten.Add("end.best.kills");
        if (m.Level > 0) beaten.Add("end.best.level");
        if (m.Seconds > 0) beaten.Add("end.best.time");
    }

    void Beat(string key, int value, string name, List<string> beaten)
    {
        if (value <= Store.GetInt(key)) return;
        Store.SetInt(key, value);
        beaten.Add(name);
    }
}

/// <summary>Names of the end screen's lines about the match.</summary>
public static class MatchEndTexts
{
    public const string Stats = "t_stats", Best = "t_best";
}

using PrimalArena.Platform;

namespace PrimalArena.Replay;

/// <summary>
/// Where the end screen meets the replays of its world: the match just recorded (for its summary) and
/// the host's answer to "Watch". One per world.
/// </summary>
public sealed class ReplayDesk
{
    public static ReplayDesk Of(World world) => world.Attached(static _ => new ReplayDesk());

    /// <summary>The recording of the match that ended last; none while one is being recorded.</summary>
    public ReplayFile? Last { get; internal set; }

    /// <summary>Set by a host that can play a replay (the window); the end screen offers "Watch" only then.</summary>
    public Action<ReplayFile>? Watch;

    /// <summary>The replays the host keeps, newest first; the menu offers its "Replays" list only when set.</summary>
    public Func<IReadOnlyList<ReplayListing>>? Kept;

    /// <summary>Plays one of <see cref="Kept"/>.</summary>
    public Action<ReplayListing>? WatchKept;
}

/// <summary>One kept replay as the menu lists it.</summary>
public readonly record struct ReplayListing(string Path, DateTime Date, string Stage, bool Finished, int Place, double Seconds, int Kills)
{
    public static ReplayListing Of(string path, ReplayFile f) =>
        new(path, f.Header.Date, f.Header.Stage, f.Footer.Finished, f.Footer.Place, f.Footer.EndTime - f.Header.Time, f.Footer.Kills);
}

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
}

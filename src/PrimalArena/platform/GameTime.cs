namespace PrimalArena.Platform;

/// <summary>
/// The world's clock. Frame time and fixed steps are scaled by <see cref="timeScale"/>; a scale of 0
/// is the only pause: no fixed step, scaled timer or delayed sequence moves while frames go on.
/// </summary>
public sealed class GameTime
{
    /// <summary>The global time scale; 0 pauses the game.</summary>
    public float timeScale = 1f;

    /// <summary>Length of one fixed physics step in game seconds.</summary>
    public float fixedDeltaTime = 0.02f;

    /// <summary>Longest frame the clock accepts, so a stall does not owe a burst of fixed steps.</summary>
    public float maximumDeltaTime = 1f / 3f;

    /// <summary>Seconds a wait may fall short and still count as over: float frame times do not sum exactly.</summary>
    internal const double Slack = 1e-6;

    internal bool inFixedStep;
    /// <summary>True while a frame runs.</summary>
    internal bool inFrame;
    internal float fixedAccumulator;

    /// <summary>Scaled length of the current step: the fixed step inside fixed-step hooks, the frame otherwise.</summary>
    public float deltaTime => inFixedStep ? fixedDeltaTime : frameDelta;

    /// <summary>Real length of the current frame.</summary>
    public float unscaledDeltaTime { get; internal set; }

    internal float frameDelta;

    /// <summary>Scaled game seconds since the world started.</summary>
    public double time { get; internal set; }

    /// <summary>Real seconds since the world started.</summary>
    public double unscaledTime { get; internal set; }

    public long frameCount { get; internal set; }
    public long fixedStepCount { get; internal set; }
}

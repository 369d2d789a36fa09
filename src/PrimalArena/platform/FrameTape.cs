namespace PrimalArena.Platform;

/// <summary>
/// Follows a world's frames for a recorder or a replay: what the match consumes from outside (the
/// frame time, the steering it reads, the choices made between frames) passes through here, so it
/// can be written down or fed back.
/// </summary>
public interface IFrameTape
{
    /// <summary>Before a frame runs, with the real seconds it was given.</summary>
    void FrameStarting(float realDelta);
    /// <summary>Inside the frame, right after the interface has handled its input.</summary>
    void InterfaceDone();
    /// <summary>After the frame has run.</summary>
    void FrameEnded();
    /// <summary>A scene is about to be loaded outside a frame (the start of a run).</summary>
    void LoadingNow(string scene);
    /// <summary>The player's steering as one step reads it: a recorder notes it, a replay replaces it.</summary>
    void Steering(ref bool held, ref float horizontal, ref float vertical);
}

/// <summary>An ad host whose state a match inherits (which slots it has set up), carried into a replay.</summary>
public interface IReplayCarried
{
    string SaveForReplay();
    void RestoreForReplay(string state);
}

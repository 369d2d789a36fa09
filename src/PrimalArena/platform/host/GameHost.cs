namespace PrimalArena.Platform;

/// <summary>
/// The one frame loop. A host reads input, steps the world by the time its clock gives, and presents
/// the result; the window host draws and plays sound, the headless host runs a fixed clock as fast as
/// the CPU allows. Helpers that live outside the world (the autopilot, a replay hash) hang on
/// <see cref="BeforeStep"/> and <see cref="AfterStep"/>.
/// </summary>
public abstract class GameHost
{
    protected GameHost(World world) => World = world;

    public World World { get; }

    /// <summary>Frames this host has run.</summary>
    public long Frames { get; private set; }

    /// <summary>After the input is read, before the world steps: where a pilot fills the input.</summary>
    public event Action<World>? BeforeStep;

    /// <summary>After the world has stepped, before the frame is presented.</summary>
    public event Action<World>? AfterStep;

    /// <summary>Loads a scene at once (the start of a run).</summary>
    public void Load(string scene) => World.LoadSceneNow(scene);

    /// <summary>Runs one frame: input, the pilot, the world step, watchers, presenting.</summary>
    public void Frame()
    {
        ReadInput();
        BeforeStep?.Invoke(World);
        World.Step(NextFrameTime());
        Frames++;
        AfterStep?.Invoke(World);
        Present();
    }

    /// <summary>Fills the world's input and screen size for the coming frame.</summary>
    protected virtual void ReadInput() { }

    /// <summary>The real seconds the coming frame lasts.</summary>
    protected abstract float NextFrameTime();

    /// <summary>Shows the stepped world (drawing, sound).</summary>
    protected virtual void Present() { }
}

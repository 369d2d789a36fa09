using System.Collections;

namespace PrimalArena.Platform;

/// <summary>Yield this from a delayed sequence to wait in scaled game time.</summary>
public sealed class WaitForSeconds
{
    public readonly float Seconds;
    public WaitForSeconds(float seconds) { Seconds = seconds; }
}

/// <summary>A running delayed sequence; stops when its owner's object is destroyed.</summary>
public sealed class Coroutine
{
    internal readonly Component owner;
    internal readonly IEnumerator routine;
    internal double waitLeft;
    /// <summary>First frame whose tick may resume it: a sequence started inside a frame waits for the next.</summary>
    internal long readyFrame;
    internal bool done;

    internal Coroutine(Component owner, IEnumerator routine)
    {
        this.owner = owner;
        this.routine = routine;
    }

    public bool IsDone => done;
}

/// <summary>
/// Delayed sequences. A sequence runs to its first yield when started; a yielded
/// <see cref="WaitForSeconds"/> waits in scaled time, anything else waits one frame.
/// </summary>
public sealed class CoroutineRunner
{
    readonly World _world;
    readonly List<Coroutine> _running = new();
    readonly List<Coroutine> _buffer = new();

    internal CoroutineRunner(World world) { _world = world; }

    public int Count => _running.Count;

    public Coroutine Start(Component owner, IEnumerator routine)
    {
        var time = _world.Time;
        var co = new Coroutine(owner, routine) { readyFrame = time.inFrame ? time.frameCount + 1 : time.frameCount };
        _running.Add(co);
        Advance(co);
        return co;
    }

    public void StopAll(Component owner)
    {
        foreach (var co in _running) if (co.owner == owner) co.done = true;
    }

    public void Stop(Coroutine? co)
    {
        if (co != null) co.done = true;
    }

    internal void Tick(float scaledDelta)
    {
        if (scaledDelta <= 0f || _running.Count == 0) return; // paused: nothing moves
        _buffer.Clear();
        _buffer.AddRange(_running);
        long frame = _world.Time.frameCount;
        foreach (var co in _buffer)
        {
            if (co.done) continue;
            if (co.owner.IsDestroyed) { co.done = true; continue; }
            if (co.readyFrame > frame || !co.owner.gameObject.activeInHierarchy) continue;
            if (co.waitLeft > 0.0)
            {
                co.waitLeft -= scaledDelta;
                if (co.waitLeft > GameTime.Slack) continue;
            }
            Advance(co);
        }
        _running.RemoveAll(static c => c.done);
    }

    void Advance(Coroutine co)
    {
        try
        {
            if (!co.routine.MoveNext()) { co.done = true; return; }
        }
        catch (Exception e)
        {
            co.done = true;
            _world.Log.Error($"delayed sequence of {co.owner} failed: {e}");
            return;
        }
        // Any yield waits at least until the next frame's tick; a wait also until its time is spent.
        co.waitLeft = co.routine.Current is WaitForSeconds w ? Math.Max(w.Seconds, 0f) : 0.0;
    }
}

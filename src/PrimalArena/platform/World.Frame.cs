using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace PrimalArena.Platform;

// The frame in its order, and the guards that keep one failing hook from stopping the others.
public sealed partial class World
{
    // ------------------------------------------------------------------ the frame

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds, in the order of the frame model.</summary>
    public void Step(float realDelta)
    {
        Tape?.FrameStarting(realDelta);
        Time.inFrame = true;
        try { RunFrame(realDelta); }
        finally { Time.inFrame = false; }
        if (_roomAfterFrame) MakeRoom();
        Tape?.FrameEnded();
        // A failing listener is logged and does not stop the next frame.
        try { FrameEnded?.Invoke(this); }
        catch (Exception e) { Log.Error($"frame-end listener failed: {e.Message}"); }
    }

    /// <summary>
    /// Raised after every frame has run whole: where a layer above the platform publishes what the frame
    /// left (the view the desktop draws from), so every reader of the frame sees the same.
    /// </summary>
    public event Action<World>? FrameEnded;

    /// <summary>A recorder or a replay that follows the frames; nothing when null.</summary>
    public IFrameTape? Tape;

    void RunFrame(float realDelta)
    {
        if (realDelta < 0f) realDelta = 0f;
        realDelta = MathF.Min(realDelta, Time.maximumDeltaTime);
        Time.unscaledDeltaTime = realDelta;
        Time.unscaledTime += realDelta;
        float scaled = realDelta * MathF.Max(Time.timeScale, 0f);
        Time.frameDelta = scaled;

        // 1. Pending scene load.
        ApplyPendingScene();

        // 2. Scene-start hooks.
        RunStarts();

        // 3. Fixed steps owed by the scaled clock.
        Time.fixedAccumulator += scaled;
        double frameEnd = Time.time + scaled;
        while (Time.fixedAccumulator >= Time.fixedDeltaTime && Time.fixedDeltaTime > 0f)
        {
            Time.fixedAccumulator -= Time.fixedDeltaTime;
            Time.inFixedStep = true;
            Walk<FixedUpdateHook>(_fixedUpdaters);
            Time.inFixedStep = false;
            // Objects made or shown by fixed-step hooks start before the physics reports reach them,
            // else their first trigger begin would be dropped and only stays would follow.
            RunStarts();
            Time.inFixedStep = true;
            Physics.Step();
            Time.inFixedStep = false;
            Time.fixedStepCount++;
            RunStarts();
        }
        Time.time = frameEnd;

        // 4. Per-frame hooks, then interface input.
        Walk<UpdateHook>(_updaters);
        // Looks follow the frame's play, so they come after it (and not at all where nothing is drawn).
        if (Drawn) Walk<UpdateHook>(_visualUpdaters);
        UI.Process(Input);
        Tape?.InterfaceDone();

        // 5. Delayed sequences that are due.
        Coroutines.Tick(scaled);

        // 6. Destructions that are due.
        ApplyDestroys();

        Time.frameCount++;
        Input.EndFrame();
    }

    void RunStarts()
    {
        if (_toStart.Count == 0 && !(_activated && _heldBack.Count > 0)) return;
        // Starts can create objects whose own starts wait for the next pass.
        _startBuffer.Clear();
        if (_activated)
        {
            _activated = false;
            int keep = 0;
            for (int i = 0; i < _heldBack.Count; i++)
            {
                var c = _heldBack[i];
                if (c.destroyed) continue;
                if (!c.gameObject.activeInHierarchy || !c.enabled) { _heldBack[keep++] = c; continue; }
                _startBuffer.Add(c);
            }
            _heldBack.RemoveRange(keep, _heldBack.Count - keep);
        }
        for (int i = 0; i < _toStart.Count; i++)
        {
            var c = _toStart[i];
            if (c.destroyed) continue;
            if (!c.gameObject.activeInHierarchy || !c.enabled) { _heldBack.Add(c); continue; } // starts when first shown
            _startBuffer.Add(c);
        }
        _toStart.Clear();
        foreach (var c in _startBuffer)
        {
            if (c.destroyed || c.started) continue;
            c.started = true;
            Guard(c, static x => x.Start());
        }
    }

    /// <summary>Runs a hook; a failure ends that hook only and is logged.</summary>
    internal void Guard(Component c, Action<Component> hook, [CallerArgumentExpression(nameof(hook))] string call = "")
    {
        try { hook(c); }
        catch (Exception e) { LogHookFailure(c, HookName(call), e); }
    }

    // Scene objects looked for in vain, by the looking component's type: each is said once.
    readonly HashSet<(Type, string)> _missingSaid = new();

    internal void NoteMissing(Component c, string name)
    {
        if (_missingSaid.Add((c.GetType(), name)))
            Log.Warn($"{c}: no scene object named \"{name}\"; the step that needs it stops here");
    }

    // Which component hooks have failed already: each is logged once, with its stack trace.
    readonly HashSet<(Component, string)> _hookFailuresSaid = new();

    void LogHookFailure(Component c, string hook, Exception e)
    {
        if (!_hookFailuresSaid.Add((c, hook))) return;
        Log.Error($"{c}: {hook} failed (later failures of it are not logged): {e}");
    }

    /// <summary>"static x => ((Button)x).Click()" reads "Click".</summary>
    static string HookName(string call)
    {
        int end = call.LastIndexOf('(');
        if (end <= 0) return call;
        int start = call.LastIndexOf('.', end - 1) + 1;
        return call[start..end];
    }

    /// <summary>Runs a hook that needs a value, without a closure.</summary>
    internal void Guard<T>(Component c, T state, Action<Component, T> hook, [CallerArgumentExpression(nameof(hook))] string call = "")
    {
        try { hook(c, state); }
        catch (Exception e) { LogHookFailure(c, HookName(call), e); }
    }

    /// <summary>
    /// Calls a frame hook on each running, started component of a hook list: as a span (during a frame a
    /// list only grows, so its first entries stay where they are), under one guard taken up again past a
    /// failing hook, as a guard around each call would keep the walk's locals in memory. The hook is a
    /// struct type, so each walk is compiled with its call in place.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void Walk<THook>(List<Component> list) where THook : struct, IFrameHook
    {
        var items = CollectionsMarshal.AsSpan(list);
        for (int i = 0; i < items.Length; i++)
        {
            try
            {
                for (; i < items.Length; i++)
                {
                    var c = items[i];
                    if (c.Runs && c.started) default(THook).Call(c);
                }
            }
            catch (Exception e) { LogHookFailure(list[i], THook.Name, e); }
        }
    }

    interface IFrameHook
    {
        static abstract string Name { get; }
        void Call(Component c);
    }

    readonly struct UpdateHook : IFrameHook
    {
        public static string Name => nameof(Component.Update);
        public void Call(Component c) => c.Update();
    }

    readonly struct FixedUpdateHook : IFrameHook
    {
        public static string Name => nameof(Component.FixedUpdate);
        public void Call(Component c) => c.FixedUpdate();
    }

    /// <summary>Calls one contact or trigger hook on the object's running components that have it.</summary>
    internal void InvokeOn(GameObject g, Hooks hook, Collider other, Collision collision)
    {
        if ((g.hooks & hook) == 0) return;
        var list = g.components; // hooks may add to it; nothing leaves it before the frame's end
        for (int i = 0; i < list.Count; i++)
        {
            // One guard over the walk, taken up again after a failure: a guard per hook would keep the
            // walk's locals in memory.
            try
            {
                for (; i < list.Count; i++)
                {
                    var c = list[i];
                    if ((c.hooks & hook) == 0 || !c.Runs || !c.started) continue;
                    switch (hook)
                    {
                        case Hooks.CollisionEnter: c.OnCollisionEnter(collision); break;
                        case Hooks.TriggerEnter: c.OnTriggerEnter(other); break;
                        case Hooks.TriggerStay: c.OnTriggerStay(other); break;
                        case Hooks.TriggerExit: c.OnTriggerExit(other); break;
                    }
                }
            }
            catch (Exception e) { LogHookFailure(list[i], hook.ToString(), e); }
        }
    }
}

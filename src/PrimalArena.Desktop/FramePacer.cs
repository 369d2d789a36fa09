using System.Diagnostics;
using System.Numerics;
using PrimalArena.Platform;
using PrimalArena.View;
using static Raylib_cs.Raylib;

namespace PrimalArena.Desktop;

/// <summary>
/// Keeps an idle game from keeping the machine busy. The window asks for vertical sync; where the display
/// gives none (a virtual screen, some drivers) a frame that ends early sleeps out the rest of 1/60 s. In
/// menus and on paused screens, once the pointer and keys have been still for a moment, frames come at
/// <see cref="FramePacing.IdleHz"/>, and while the window is hidden or minimised at <see cref="FramePacing.HiddenHz"/>
/// (the choice is <see cref="FramePacing.Choose"/>; this class only watches the input and waits).
/// Sleeping, never spinning: the point is a quiet fan. Under software GL a frame costs a core or two for a
/// tenth of a second, so the idle rate has to be this low to be felt; the first move after a still spell
/// is seen within a quarter of a second, and from then on every frame is drawn again.
/// </summary>
sealed class FramePacer
{
    const double ActiveHz = FramePacing.ActiveHz;

    readonly Stopwatch _clock = Stopwatch.StartNew();
    double _frameStart;
    double _lastInput = double.NegativeInfinity;

    /// <summary>The pace the next frame keeps to.</summary>
    public Pace Pace { get; private set; }

    /// <summary>The rate of that pace, in frames a second.</summary>
    public double TargetHz { get; private set; } = ActiveHz;

    /// <summary>Call once per frame with whether the player (mouse, keys, pad) did anything; an autopilot's steering is no one's input.</summary>
    public void NoteInput(bool any)
    {
        if (any) _lastInput = _clock.Elapsed.TotalSeconds;
    }

    /// <summary>Call once per frame after the world step: chooses the next frame's pace and settles the world's decorations.</summary>
    public void Observe(World world)
    {
        double idle = _clock.Elapsed.TotalSeconds - _lastInput;
        var view = FrameView.Of(world);
        bool hidden = IsWindowHidden() || IsWindowMinimized();
        Pace = FramePacing.Choose(view, idle, hidden);
        TargetHz = FramePacing.Hz(Pace);
        world.Settled = FramePacing.Settles(view, idle, hidden);
    }

    /// <summary>Call right after the frame is shown: sleeps what is left of the frame's share of a second.</summary>
    public void Wait()
    {
        double interval = 1.0 / TargetHz;
        double end = _frameStart + interval;
        // What the frame's own poll (at the end of drawing) saw comes first: the wait's first poll would
        // overwrite it, and a click or key made while the frame was drawn would be lost.
        bool pending = TargetHz < ActiveHz && InputArrived();
        while (!pending)
        {
            double left = end - _clock.Elapsed.TotalSeconds;
            if (left <= 0.001) break;
            if (TargetHz >= ActiveHz)
            {
                Thread.Sleep(TimeSpan.FromSeconds(left)); // the rest of a 60 Hz frame is too short to lose a click in
                break;
            }
            // A slow frame sleeps in short slices and looks at the input between them: raylib keeps only what
            // the last poll saw, so a click or a key tap made during one long sleep would be lost. Any input
            // ends the wait at once, and the next frame reads exactly what this poll saw.
            Thread.Sleep(TimeSpan.FromSeconds(Math.Min(left, Slice)));
            PollInputEvents();
            if (pending = InputArrived()) break;
        }
        // A frame that ran long starts the next one from now, so the game never races to catch up; so does
        // one woken early by input, else the next frame's share would reach into the future and its plain
        // sleep (at the full rate) would swallow the click that follows a move.
        double now = _clock.Elapsed.TotalSeconds;
        _frameStart = pending ? now : Math.Max(now, _frameStart + interval);
    }

    const double Slice = 0.01;

    // Keys and characters a poll of the wait took from raylib's queues (the next poll would empty them).
    readonly Queue<int> _keys = new();
    readonly Queue<int> _chars = new();

    /// <summary>The next key pressed while the window waited, before raylib's own queue is read.</summary>
    public int TakeKey() => _keys.Count > 0 ? _keys.Dequeue() : GetKeyPressed();

    /// <summary>The next character typed while the window waited, before raylib's own queue is read.</summary>
    public int TakeChar() => _chars.Count > 0 ? _chars.Dequeue() : GetCharPressed();

    bool InputArrived()
    {
        bool any = false;
        for (int k = GetKeyPressed(); k != 0; k = GetKeyPressed()) { _keys.Enqueue(k); any = true; }
        for (int c = GetCharPressed(); c > 0; c = GetCharPressed()) { _chars.Enqueue(c); any = true; }
        return any
            || IsMouseButtonPressed(Raylib_cs.MouseButton.Left) || IsMouseButtonReleased(Raylib_cs.MouseButton.Left)
            || GetMouseDelta() != Vector2.Zero || GetMouseWheelMove() != 0f || IsWindowResized();
    }
}

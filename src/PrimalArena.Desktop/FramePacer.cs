using System.Diagnostics;
using PrimalArena.Desktop.Platform;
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

    /// <summary>Call right after the frame is shown: sleeps what is left of the frame's share of a second, polling the input meanwhile.</summary>
    public void Wait(InputPump input)
    {
        double interval = 1.0 / TargetHz;
        double end = _frameStart + interval;
        // What the frame's own poll (at the end of drawing) saw comes first.
        bool slow = TargetHz < ActiveHz;
        bool pending = input.Take() && slow;
        while (!pending)
        {
            double left = end - _clock.Elapsed.TotalSeconds;
            if (left <= 0.001) break;
            // The wait sleeps in short slices and polls between them, so that keys are read soon after
            // they come (see InputPump). On a slowed screen any input ends the wait at once.
            Thread.Sleep(TimeSpan.FromSeconds(Math.Min(left, slow ? SlowSlice : Slice)));
            pending = input.Poll() && slow;
        }
        // A frame that ran long starts the next one from now, so the game never races to catch up; so does
        // one woken early by input, else the next frame's share would reach into the future.
        double now = _clock.Elapsed.TotalSeconds;
        _frameStart = pending ? now : Math.Max(now, _frameStart + interval);
    }

    /// <summary>Seconds between the polls of a wait; a key bound for one character by an input tool keeps its meaning for a few hundredths of a second.</summary>
    public const double Slice = 0.002;
    const double SlowSlice = 0.01;
}

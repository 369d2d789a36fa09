using PrimalArena.View;

namespace PrimalArena.Desktop;

/// <summary>The rate a frame keeps to.</summary>
public enum Pace
{
    /// <summary>Every frame, at <see cref="FramePacing.ActiveHz"/>.</summary>
    Full,
    /// <summary>A still menu or paused screen, at <see cref="FramePacing.IdleHz"/>.</summary>
    Idle,
    /// <summary>A hidden or minimised window, at <see cref="FramePacing.HiddenHz"/>.</summary>
    Hidden,
}

/// <summary>
/// The pacer's rule, apart from its waiting: which rate the next frame keeps to, from the frame's view, the
/// seconds since the last input and whether the window is hidden. A match scene (its end screen included)
/// runs at the full rate; a menu, the end screen or a paused screen (the overlay, the skill panel) slows
/// down once the input has been still for <see cref="IdleAfter"/>, and a little later its decorations
/// settle. On a slowed screen a frame that would look like the last one is not drawn at all (the window's
/// picture key), so a still screen costs only its step and the input's polling.
/// </summary>
public static class FramePacing
{
    public const double ActiveHz = 60, IdleHz = 4, HiddenHz = 1;
    /// <summary>Seconds without input before a menu or paused screen slows down.</summary>
    public const double IdleAfter = 1.0;
    /// <summary>Seconds without input before endless decorations (a turning stage) come to rest.</summary>
    public const double SettleAfter = 3.0;

    public static Pace Choose(FrameView view, double idleSeconds, bool hidden)
    {
        if (hidden) return Pace.Hidden;
        // A match in play keeps moving unless its clock stands still; its end screen is a still screen.
        if (idleSeconds >= IdleAfter && (view.Paused || !view.InMatch)) return Pace.Idle;
        return Pace.Full;
    }

    /// <summary>Whether the world should be <see cref="PrimalArena.Platform.World.Settled"/>: a slowed screen left alone for <see cref="SettleAfter"/>, or a hidden window.</summary>
    public static bool Settles(FrameView view, double idleSeconds, bool hidden) =>
        hidden || (idleSeconds >= SettleAfter && Choose(view, idleSeconds, hidden) == Pace.Idle);

    public static double Hz(Pace pace) => pace switch
    {
        Pace.Idle => IdleHz,
        Pace.Hidden => HiddenHz,
        _ => ActiveHz,
    };
}

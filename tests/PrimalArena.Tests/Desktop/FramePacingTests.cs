using PrimalArena.Desktop;
using PrimalArena.View;

namespace PrimalArena.Tests.Desktop;

public class FramePacingTests
{
    public enum Screen { Playing, Paused, EndScreen, PausedEndScreen, Menu, PausedMenu, NoMatch }

    static FrameView View(Screen s) => s switch
    {
        Screen.Playing => new FrameView { InMatch = true },
        Screen.Paused => new FrameView { InMatch = true, Paused = true },
        Screen.EndScreen => new FrameView { Over = true },
        Screen.PausedEndScreen => new FrameView { Over = true, Paused = true },
        Screen.Menu => new FrameView { InMenu = true },
        Screen.PausedMenu => new FrameView { InMenu = true, Paused = true },
        _ => new FrameView(),
    };

    [Theory]
    // A match in play never slows down, however still the player is.
    [InlineData(Screen.Playing, 0.0, false, Pace.Full)]
    [InlineData(Screen.Playing, 60.0, false, Pace.Full)]
    // A paused match, the end screen, menus and scenes without a match idle once the input has been still long enough.
    [InlineData(Screen.EndScreen, 0.5, false, Pace.Full)]
    [InlineData(Screen.EndScreen, 60.0, false, Pace.Idle)]
    [InlineData(Screen.Paused, 0.5, false, Pace.Full)]
    [InlineData(Screen.Paused, 1.0, false, Pace.Idle)]
    [InlineData(Screen.Paused, 60.0, false, Pace.Idle)]
    [InlineData(Screen.PausedEndScreen, 2.0, false, Pace.Idle)]
    [InlineData(Screen.Menu, 0.99, false, Pace.Full)]
    [InlineData(Screen.Menu, 2.0, false, Pace.Idle)]
    [InlineData(Screen.PausedMenu, 2.0, false, Pace.Idle)]
    [InlineData(Screen.NoMatch, 2.0, false, Pace.Idle)]
    // A hidden window is slowest whatever it shows, input or not.
    [InlineData(Screen.Playing, 0.0, true, Pace.Hidden)]
    [InlineData(Screen.Paused, 60.0, true, Pace.Hidden)]
    [InlineData(Screen.Menu, 0.0, true, Pace.Hidden)]
    public void The_pace_follows_the_view_and_the_input_idle_time(Screen screen, double idle, bool hidden, Pace want)
        => Assert.Equal(want, FramePacing.Choose(View(screen), idle, hidden));

    [Theory]
    // Decorations come to rest a while after a screen has slowed down, never in a match in play unless hidden.
    [InlineData(Screen.Menu, 2.0, false, false)]
    [InlineData(Screen.Menu, 3.0, false, true)]
    [InlineData(Screen.Paused, 10.0, false, true)]
    [InlineData(Screen.EndScreen, 10.0, false, true)]
    [InlineData(Screen.Playing, 60.0, false, false)]
    [InlineData(Screen.Playing, 0.0, true, true)]
    public void Decorations_settle_on_a_screen_left_alone(Screen screen, double idle, bool hidden, bool want)
        => Assert.Equal(want, FramePacing.Settles(View(screen), idle, hidden));
}

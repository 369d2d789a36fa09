/*
 * Drives the pause overlay inside a real World, without a graphics window, and checks what it does
 * to the clock, the preferences, the scene and the window. Match builds the set each test starts
 * from: a stepped world, an overlay over in-memory preferences, a recording FakeWindow and a
 * FocusNavigator. Input then comes either through world.Input and world.Step, as a pointer would,
 * or through the navigator, as keys would. Effects show only once the world is stepped, so the
 * order of input, step and assertion matters. The last test leaves the world out and covers how
 * preferences are stored on disk.
 */
using System.Numerics;
using PrimalArena.Content;
using PrimalArena.Desktop.Overlay;
using PrimalArena.Desktop.Platform;
using PrimalArena.Platform;

namespace PrimalArena.Tests.Desktop;

public class PauseOverlayTests
{
    const float Frame = 1f / 60f;

    /// <summary>
    /// Records calls instead of touching a real window, so a test can check the value passed and
    /// also that the call came exactly once.
    /// </summary>
    sealed class FakeWindow : IWindowControl
    {
        public readonly List<bool> Fullscreen = new();
        public int Quits;
        public void SetFullscreen(bool on) => Fullscreen.Add(on);
        public void Quit() => Quits++;
    }

    /// <summary>
    /// The screen size is set before the scene loads, and five frames are stepped so that the scene
    /// is running before the overlay exists. The memory store means preferences start from their
    /// defaults and no test leaves a file behind.
    /// </summary>
    static (World World, PauseOverlay Overlay, FakeWindow Window, FocusNavigator Focus) Match(string scene = GameContent.FirstStage)
    {
        var world = new World(seed: 3);
        world.Screen.width = 1280;
        world.Screen.height = 720;
        GameContent.Register(world);
        world.LoadSceneNow(scene);
        for (int i = 0; i < 5; i++) world.Step(Frame);
        var window = new FakeWindow();
        var overlay = new PauseOverlay(world, new DesktopPreferences(new MemorySettingsStore()), window);
        return (world, overlay, window, new FocusNavigator());
    }

    /// <summary>
    /// Press and release each get a frame of their own; without the step between them the world
    /// would never see the pointer held down. This works with the clock stopped too, because Step
    /// still handles input at time scale 0.
    /// </summary>
    static void Tap(World world, Vector2 at)
    {
        world.Input.Press(at);
        world.Step(Frame);
        world.Input.Release();
        world.Step(Frame);
    }

    static Vector2 Centre(Component c) => c.GetComponent<RectTransform>()!.GetScreenRect().center;

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)] // the skill panel's own pause
    [InlineData(0.5f)]
    public void In_a_match_it_stops_the_clock_and_gives_back_exactly_the_time_scale_it_found(float found)
    {
        // The cases 0 and 0.5 matter most: an overlay that simply set the scale to 1 on closing
        // would pass the first case and undo the skill panel's pause in the second.
        var (world, overlay, _, _) = Match();
        world.Time.timeScale = found;
        overlay.Open();
        Assert.True(overlay.IsOpen);
        Assert.Equal(0f, world.Time.timeScale);
        // Half a second of frames must leave the game time exactly equal, not merely close.
        double before = world.Time.time;
        for (int i = 0; i < 30; i++) world.Step(Frame);
        Assert.Equal(before, world.Time.time);
        overlay.Toggle();
        Assert.False(overlay.IsOpen);
        Assert.Equal(found, world.Time.timeScale);
    }

    [Fact]
    public void Outside_a_match_it_leaves_the_clock_alone_and_it_stays_across_scene_loads()
    {
        var (world, overlay, _, _) = Match(DemoScene.Name);
        world.Time.timeScale = 1f;
        overlay.Open();
        Assert.Equal(1f, world.Time.timeScale);
        // The load is requested here and given two frames to happen, after which the overlay's
        // object must still be found in the new scene.
        world.LoadScene(GameContent.FirstStage);
        world.Step(Frame);
        world.Step(Frame);
        Assert.NotNull(world.Find(PauseOverlay.ObjectName));
        overlay.Close();
        overlay.Open();
        Assert.True(world.Find(PauseOverlay.ObjectName)!.activeInHierarchy);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1280, 480)] // short and wide
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    [InlineData(600, 900)] // tall
    public void Every_row_lies_on_the_screen_whatever_the_window_shape(int width, int height)
    {
        var (world, overlay, _, _) = Match();
        // The size changes after the scene was built at 1280x720, so the layout has to follow the
        // current screen; the step after Open lets it do so before anything is measured.
        world.Screen.width = width;
        world.Screen.height = height;
        overlay.Open();
        world.Step(Frame);
        var screen = new RectF(0, 0, width, height);
        var panel = world.Find(PauseOverlay.ObjectName)!.transform.Find("Panel")!.gameObject.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.True(Inside(panel, screen), $"panel {panel} leaves the {width}x{height} screen");
        foreach (var b in overlay.Buttons)
        {
            var r = b.GetComponent<RectTransform>()!.GetScreenRect();
            Assert.True(Inside(r, screen), $"{b.gameObject.name} at {r} leaves the {width}x{height} screen");
        }
    }

    /// <summary>
    /// Half a pixel of slack on every side absorbs rounding: on a 1280 wide screen a right edge at
    /// 1280.4 passes and one at 1280.6 fails.
    /// </summary>
    static bool Inside(RectF r, RectF screen) => r.x >= screen.x - 0.5f && r.y >= screen.y - 0.5f && r.xMax <= screen.xMax + 0.5f && r.yMax <= screen.yMax + 0.5f;

    [Fact]
    public void Keys_alone_move_the_focus_change_a_slider_and_press_resume()
    {
        var (world, overlay, _, focus) = Match();
        world.Time.timeScale = 1f;
        overlay.Open();
        world.Step(Frame);
        // Moves the focus off the first row beforehand, so that First has something to undo.
        focus.Move(world, 1);
        focus.Move(world, 1);
        focus.First(world); // the window does this as the overlay opens
        Assert.Equal("Resume", focus.Focused!.gameObject.name);
        // Only the overlay's buttons take part while it is up, in reading order.
        var seen = new List<string>();
        // The name is noted before each move, so the list starts at Resume and the last move is
        // the one that has to wrap.
        for (int i = 0; i < overlay.Buttons.Count; i++) { seen.Add(focus.Focused!.gameObject.name); focus.Move(world, 1); }
        Assert.Equal(new[] { "Resume", "MasterVolume", "EffectsVolume", "MusicVolume", "Fullscreen", "ShowFrameRate", "WorldResolution", "Language", "QuitToMenu", "QuitGame" }, seen);
        Assert.Equal("Resume", focus.Focused!.gameObject.name); // wraps round
        focus.Move(world, -1);
        Assert.Equal("QuitGame", focus.Focused!.gameObject.name);

        // From QuitGame, one move wraps to Resume and the next reaches MasterVolume, the row the
        // nudges below act on.
        focus.Move(world, 1);
        focus.Move(world, 1);
        int master = overlay.Preferences.MasterVolume;
        Assert.True(focus.Nudge(world, -1));
        Assert.True(focus.Nudge(world, -1));
        Assert.Equal(master - 2 * OverlaySlider.Step, overlay.Preferences.MasterVolume);
        focus.Move(world, -1);
        // Nudge returns whether the focused row took the change, so a caller can tell a slider
        // from a plain button.
        Assert.False(focus.Nudge(world, 1)); // Resume is no slider
        Assert.True(focus.Activate(world));
        Assert.False(overlay.IsOpen);
        Assert.Equal(1f, world.Time.timeScale);
    }

    [Fact]
    public void The_pointer_drags_a_slider_and_presses_the_toggles_and_quit()
    {
        var (world, overlay, window, _) = Match();
        overlay.Open();
        world.Step(Frame);
        // The press lands at a quarter of the track and the pointer is then moved to 0.6 while
        // still held. Ending on 60 rather than 25 proves that the value follows the drag and not
        // just the first press.
        var slider = world.Find("EffectsVolume")!.GetComponent<OverlaySlider>()!;
        var track = slider.track!.GetScreenRect();
        world.Input.Press(new Vector2(track.x + track.width * 0.25f, track.center.Y));
        world.Step(Frame);
        world.Input.pointerPosition = new Vector2(track.x + track.width * 0.6f, track.center.Y);
        world.Input.Press(world.Input.pointerPosition);
        world.Step(Frame);
        world.Input.Release();
        world.Step(Frame);
        Assert.Equal(60, overlay.Preferences.EffectsVolume);
        // The gain is the master volume times the row's own: the default 80 and the dragged 60
        // give 0.8 * 0.6 = 0.48.
        Assert.Equal(0.8f * 0.6f, overlay.Preferences.EffectsGain, 3);

        // A press on the caption part of a row does not move its value.
        Tap(world, new Vector2(track.x - 150, track.center.Y));
        Assert.Equal(60, overlay.Preferences.EffectsVolume);

        Tap(world, Centre(world.Find("Fullscreen")!.GetComponent<Button>()!));
        Assert.True(overlay.Preferences.Fullscreen);
        // Comparing the whole list also catches a second call to the window for a single press.
        Assert.Equal(new[] { true }, window.Fullscreen);
        Assert.Equal("Fullscreen (F11): On", world.Find("Fullscreen")!.GetComponentInChildren<Text>()!.text);
        Tap(world, Centre(world.Find("ShowFrameRate")!.GetComponent<Button>()!));
        Assert.True(overlay.Preferences.ShowFrameRate);

        // The 3D resolution goes 100, 75, 50 and back to full; the row says which.
        var resolution = world.Find("WorldResolution")!;
        Assert.Equal("3D resolution: 100%", resolution.GetComponentInChildren<Text>()!.text);
        var seen = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            Tap(world, Centre(resolution.GetComponent<Button>()!));
            seen.Add(overlay.Preferences.WorldResolution);
        }
        Assert.Equal(new[] { 75, 50, 100 }, seen);
        // A fourth press takes the cycle from 100 to 75 again, to check that the caption follows
        // the value after it has changed.
        Tap(world, Centre(resolution.GetComponent<Button>()!));
        Assert.Equal("3D resolution: 75%", resolution.GetComponentInChildren<Text>()!.text);

        Tap(world, Centre(world.Find("QuitGame")!.GetComponent<Button>()!));
        Assert.Equal(1, window.Quits);
        Assert.False(overlay.IsOpen);
    }

    [Fact]
    public void In_the_menu_the_closed_up_quit_row_is_pressed_where_it_is_drawn()
    {
        var (world, overlay, window, _) = Match(MenuScene.Name);
        for (int i = 0; i < 3; i++) world.Step(Frame);
        overlay.Open();
        world.Step(Frame);
        // The row for leaving a match is hidden in the menu and the rows below close the gap. The
        // tap goes to the rectangle read after that, so drawing and hit testing must agree on the
        // moved position.
        Assert.False(world.Find("QuitToMenu")!.activeSelf);
        var quit = world.Find("QuitGame")!.GetComponent<RectTransform>()!.GetScreenRect();
        var panel = world.Find(PauseOverlay.ObjectName)!.transform.Find("Panel")!.gameObject.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.True(quit.yMax <= panel.yMax && quit.y >= panel.y, $"quit row {quit} outside the panel {panel}");
        Tap(world, quit.center);
        Assert.Equal(1, window.Quits);
    }

    [Fact]
    public void Quit_to_menu_leaves_the_match_with_the_clock_running()
    {
        var (world, overlay, _, _) = Match();
        // The one way out that does not restore the scale it found: giving back 0 here would leave
        // the menu frozen, so the scale must end at 1.
        world.Time.timeScale = 0f; // the skill panel is up
        overlay.Open();
        Tap(world, Centre(world.Find("QuitToMenu")!.GetComponent<Button>()!));
        world.Step(Frame);
        Assert.False(overlay.IsOpen);
        Assert.Equal(1f, world.Time.timeScale);
        Assert.Equal(MenuScene.Name, world.ActiveSceneName);
    }

    [Fact]
    public void Preferences_live_in_their_own_file_beside_the_settings_and_come_back_next_run()
    {
        using var dir = new TempFolder();
        string settings = dir.File("settings.json");
        string path = DesktopPreferences.PathBeside(settings);
        Assert.Equal(dir.File("preferences.json"), path);

        var firstStore = new FileSettingsStore(path);
        var first = new DesktopPreferences(firstStore);
        Assert.Equal(80, first.MasterVolume);
        Assert.Null(first.Window);
        Assert.Equal(100, first.WorldResolution); // full until the player picks less
        first.WorldResolution = 50;
        // The setter clamps: 140 is stored as 100, as the second store confirms after reading the
        // file.
        first.MusicVolume = 140; // out of range: kept to the slider's end
        first.Fullscreen = true;
        first.Window = (10, 20, 1600, 900);
        Assert.False(File.Exists(settings)); // the game's settings are not touched
        firstStore.Dispose(); // the run's end saves what waits

        var againStore = new FileSettingsStore(path);
        var again = new DesktopPreferences(againStore);
        Assert.Equal(100, again.MusicVolume);
        Assert.True(again.Fullscreen);
        Assert.Equal((10, 20, 1600, 900), again.Window);
        Assert.Equal(50, again.WorldResolution);
        // Writing through the store goes round the property's setter, so it is the getter that
        // must reject 7. It falls back to the full 100 and does not clamp to the nearest allowed
        // value, 50.
        again.Store.SetInt("worldResolution", 7); // a hand-edited file: nothing below half is drawn
        Assert.Equal(100, again.WorldResolution);

        // Disposing comes first because it writes whatever is still waiting; done later, it could
        // replace the broken text written next.
        againStore.Dispose();
        File.WriteAllText(path, "{ broken");
        using var brokenStore = new FileSettingsStore(path);
        var broken = new DesktopPreferences(brokenStore);
        // Text that cannot be parsed gives the defaults without throwing, and the fullscreen
        // choice saved earlier is gone.
        Assert.Equal(80, broken.MasterVolume);
        Assert.False(broken.Fullscreen);
    }
}

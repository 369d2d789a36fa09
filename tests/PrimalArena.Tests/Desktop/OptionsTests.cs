/*
 * Pins down how command-line text becomes an Options value and which mistakes end in a
 * UsageException. Options.Parse takes its arguments as an array, so the tests hand it literal
 * lists and need no window or world. Two neighbours of the parser are checked as well:
 * Program.SeedFor, which turns options and a clock time into a seed, and HeadlessHost.FrameCap,
 * which turns seconds and frame time into a limit on frames. The tests share no state and can run
 * in any order.
 */
using PrimalArena.Desktop;

namespace PrimalArena.Tests.Desktop;

public class OptionsTests
{
    [Fact]
    public void Headless_flags_are_read()
    {
        // The seed and the frame time differ from their defaults (1 and 1/60), so a flag that was
        // skipped would show. The -7 also proves that a leading minus does not make a value look
        // like the next option.
        var o = Options.Parse(["--headless", "--seconds", "12.5", "--seed", "-7", "--dt", "0.02", "--scene", "Demo", "--settings", "s.json", "--autoplay", "--max-frames", "99"]);
        Assert.True(o.Headless);
        Assert.Equal(12.5f, o.Seconds);
        Assert.Equal(-7, o.Seed);
        Assert.True(o.SeedGiven);
        Assert.Equal(0.02f, o.FrameTime);
        Assert.Equal("Demo", o.Scene);
        Assert.Equal("s.json", o.SettingsPath);
        Assert.True(o.Autoplay);
        Assert.Equal(99, o.MaxFrames);
    }

    [Fact]
    public void The_window_draws_a_fresh_seed_each_launch_unless_one_is_given_and_headless_runs_stay_seeded()
    {
        // The clock time is passed in rather than read, which keeps the test repeatable: two
        // launches one millisecond apart must already get different seeds.
        var t0 = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        var window = Options.Parse([]);
        int a = Program.SeedFor(window, t0), b = Program.SeedFor(window, t0.AddMilliseconds(1));
        Assert.NotEqual(a, b);
        Assert.True(a >= 0 && b >= 0);
        Assert.Equal(5, Program.SeedFor(Options.Parse(["--seed", "5"]), t0));
        // Headless without --seed falls back to the fixed seed 1 and ignores the time, so two runs
        // of the same command can be compared.
        Assert.Equal(1, Program.SeedFor(Options.Parse(["--headless"]), t0));
        Assert.Equal(9, Program.SeedFor(Options.Parse(["--headless", "--seed", "9"]), t0));
    }

    [Fact]
    public void Defaults_are_one_sixtieth_of_a_second_and_thirty_frames_for_a_screenshot()
    {
        var h = Options.Parse(["--headless"]);
        Assert.Equal(1f / 60f, h.FrameTime);
        Assert.Equal(1, h.Seed);
        Assert.False(h.SeedGiven); // a windowed launch then draws its own
        Assert.Null(h.SettingsPath);
        var w = Options.Parse(["--screenshot", "a.png"]);
        Assert.Equal(30, w.Frames);
        Assert.Equal(12, Options.Parse(["--screenshot", "a.png", "--frames", "12"]).Frames);
        // Zero cannot be typed, since the accepted range is 50 to 100, so it is free to mean that
        // no resolution was asked for.
        Assert.Equal(0, w.WorldResolution); // the kept preference decides
        Assert.Equal(75, Options.Parse(["--3d-resolution", "75"]).WorldResolution);
    }

    /// <summary>
    /// Each row holds a fragment of the expected message, then the arguments. In the row with
    /// --seconds followed by --seed, an option name is not swallowed as the missing value. The -h
    /// and --help row shows that two spellings count as one option.
    /// </summary>
    [Theory]
    [InlineData("unknown option --fast", "--fast")]
    [InlineData("unexpected argument", "stray")]
    [InlineData("--seed needs a value", "--seed")]
    [InlineData("--seed expects a whole number", "--seed", "abc")]
    [InlineData("--seconds needs a value", "--headless", "--seconds", "--seed", "1")]
    [InlineData("--seconds must be greater than 0", "--headless", "--seconds", "0")]
    [InlineData("--seconds expects a number", "--headless", "--seconds", "NaN")]
    [InlineData("--dt must be at most 1 second", "--headless", "--dt", "2")]
    [InlineData("--frames must be at least 1", "--screenshot", "x.png", "--frames", "0")]
    [InlineData("--screenshot needs a window", "--headless", "--screenshot", "x.png")]
    [InlineData("--seconds needs --headless", "--seconds", "3")]
    [InlineData("--seconds must be at most 86400", "--headless", "--seconds", "4e16")]
    [InlineData("--seconds must be at most 86400", "--headless", "--seconds", "1e30")]
    [InlineData("--seconds must be at most 86400", "--headless", "--seconds", "1e12")]
    [InlineData("--dt must be at least", "--headless", "--dt", "1e-30")]
    [InlineData("--seed is given more than once", "--seed", "1", "--seed", "2")]
    [InlineData("--headless is given more than once", "--headless", "--headless")]
    [InlineData("--settings is given more than once", "--settings", "a.json", "--settings", "b.json")]
    [InlineData("--help is given more than once", "-h", "--help")]
    [InlineData("the name must end in .png", "--screenshot", "shot")]
    [InlineData("the name must end in .png", "--screenshot", "shot.jpg")]
    [InlineData("--seeds expects a range like 1..1000", "--headless", "--autoplay", "--seeds", "7")]
    [InlineData("--seeds expects a range like 1..1000", "--headless", "--autoplay", "--seeds", "1..x")]
    [InlineData("--seeds runs from the lower seed to the higher", "--headless", "--autoplay", "--seeds", "9..3")]
    [InlineData("--seeds needs --autoplay", "--headless", "--seeds", "1..3")]
    [InlineData("--seeds needs --headless", "--autoplay", "--seeds", "1..3")]
    [InlineData("--seeds and --seed cannot be combined", "--headless", "--autoplay", "--seeds", "1..3", "--seed", "2")]
    [InlineData("drop --settings and --analytics", "--headless", "--autoplay", "--seeds", "1..3", "--settings", "s.json")]
    [InlineData("--bench-frames needs a window", "--headless", "--bench-frames", "5")]
    [InlineData("--3d-resolution must be at least 50", "--3d-resolution", "25")]
    [InlineData("--3d-resolution must be at most 100", "--3d-resolution", "150")]
    [InlineData("--3d-resolution needs a window", "--headless", "--3d-resolution", "75")]
    [InlineData("--verify needs --replay FILE", "--headless", "--verify")]
    [InlineData("--verify checks a replay headless", "--replay", "a.parep", "--verify")]
    [InlineData("--seed cannot be combined with --replay", "--replay", "a.parep", "--headless", "--seed", "3")]
    [InlineData("--autoplay cannot be combined with --replay", "--replay", "a.parep", "--autoplay")]
    [InlineData("--record writes one match", "--headless", "--autoplay", "--seeds", "1..3", "--record", "a.parep")]
    public void Bad_command_lines_say_what_is_wrong(string message, params string[] args)
    {
        // Only a fragment is compared, so the wording around it may change without breaking the
        // rows.
        var e = Assert.Throws<UsageException>(() => Options.Parse(args));
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// 60 s at 1/60 is 3600 frames, times four is 14400. One second would give only 240, so the
    /// expected 600 shows that short runs get a higher floor. The third row passes what an int can
    /// hold, and the last must stop at long.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(60f, 1f / 60f, 14400L)]
    [InlineData(1f, 1f / 60f, 600L)]
    [InlineData(86400f, 1e-4f, 3_456_000_000L)]
    [InlineData(4e16f, 1f / 60f, long.MaxValue)] // the product does not fit a long
    public void The_frame_cap_is_four_times_the_frames_and_never_wraps(float seconds, float dt, long atLeast)
    {
        long cap = PrimalArena.Platform.HeadlessHost.FrameCap(seconds, dt);
        Assert.True(cap >= atLeast, $"cap {cap}");
        Assert.True(cap > 0);
    }
}

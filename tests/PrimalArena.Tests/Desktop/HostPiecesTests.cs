/*
 * Checks the separate pieces of the desktop host without opening a window: the logging ad host,
 * the glyph atlas packer, the shipped fonts, the sound and music synthesis, the OpenGL version and
 * error parsing, and the key queue. The tests share no state and can run in any order. Most call a
 * pure function and compare its result, while the font tests read the font files from the test's
 * output folder.
 */
using PrimalArena.Desktop.Audio;
using PrimalArena.Desktop.Platform;
using PrimalArena.Desktop.Renderer;
using PrimalArena.Platform;

namespace PrimalArena.Tests.Desktop;

public class HostPiecesTests
{
    [Fact]
    public void The_ad_host_writes_each_call_to_the_debug_log_which_is_off_by_default()
    {
        var log = new Log();
        var said = new List<string>();
        // The writer sees each line as it is logged while Lines keeps it, so the two are checked
        // apart.
        log.Writer = (_, text) => said.Add(text);
        var host = new LoggingAdHost(log);
        host.Call("onQuitGame");
        Assert.Empty(log.Lines);
        Assert.Empty(said);

        log.DebugOn = true;
        host.Call("showBanner", "pat", 3, "玩家");
        host.Call("hideBanner");
        // Strings are written in quotes and numbers bare, so an argument "3" can be told from 3.
        Assert.Equal((LogLevel.Debug, "ad host: showBanner(\"pat\", 3, \"玩家\")"), log.Lines[0]);
        Assert.Equal("ad host: hideBanner()", log.Lines[1].Text);
        Assert.Equal(2, said.Count);
    }

    [Fact]
    public void Packed_glyphs_never_overlap_and_stay_inside_the_atlas()
    {
        // A few wide glyphs (the case raylib's own guess gets wrong) and many small ones.
        foreach (var (w, h, count) in new[] { (60, 66, 7), (30, 34, 7), (18, 24, 400), (1, 1, 1) })
        {
            // Widths run from w to w + 4 and heights from h down to h - 2, so a row holds glyphs
            // of mixed size. With a count of 1 only i = 0 is used, and the glyph stays 1 by 1.
            var widths = Enumerable.Range(0, count).Select(i => w + i % 5).ToArray();
            var heights = Enumerable.Range(0, count).Select(i => h - i % 3).ToArray();
            var r = AtlasPacker.Pack(widths, heights, 2);
            var boxes = new List<(int X0, int Y0, int X1, int Y1)>();
            for (int i = 0; i < count; i++)
            {
                var (x, y) = r.Positions[i];
                // The padding of 2 must be free on all four sides: a glyph 60 wide at x = 2 needs
                // an atlas at least 64 wide.
                Assert.True(x >= 2 && y >= 2 && x + widths[i] + 2 <= r.Width && y + heights[i] + 2 <= r.Height, $"glyph {i} of {count} inside {r.Width}x{r.Height}");
                boxes.Add((x, y, x + widths[i], y + heights[i]));
            }
            // Each pair is compared once. Two boxes overlap only if their spans cross on both
            // axes, and the strict comparisons let boxes that merely touch pass.
            for (int i = 0; i < boxes.Count; i++)
                for (int j = i + 1; j < boxes.Count; j++)
                    Assert.False(boxes[i].X0 < boxes[j].X1 && boxes[j].X0 < boxes[i].X1 && boxes[i].Y0 < boxes[j].Y1 && boxes[j].Y0 < boxes[i].Y1, $"glyphs {i} and {j} overlap");
        }
    }

    [Fact]
    public void The_shipped_fonts_split_latin_and_chinese_between_them()
    {
        string dir = AppContext.BaseDirectory;
        var latin = FontFace.Load(Path.Combine(dir, FontAtlas.PrimaryFile));
        var cjk = FontFace.Load(Path.Combine(dir, FontAtlas.FallbackFile));
        // Casting a char to a code point holds only for characters outside the surrogate range, as
        // all of these are.
        foreach (int cp in "Aa09 ·".Select(c => (int)c)) Assert.True(latin.Has(cp), $"latin face has U+{cp:X4}");
        foreach (int cp in "玩家原始竞技场".Select(c => (int)c))
        {
            Assert.False(latin.Has(cp), $"latin face lacks U+{cp:X4}");
            Assert.True(cjk.Has(cp), $"fallback face has U+{cp:X4}");
        }
        Assert.False(cjk.Has('A')); // why the Latin face is needed at all
        Assert.False(latin.Has(0x10FFFD));
        Assert.InRange(latin.AscentRatio, 0.6f, 0.95f);
        Assert.InRange(cjk.EmRatio, 0.5f, 1.2f);
    }

    [Theory]
    [InlineData(0x41, 0x41)]        // Latin
    [InlineData(0x73A9, 0x73A9)]    // Chinese, from the fallback face
    [InlineData(0x1F600, 0x1F600)]  // an emoji the fallback face has
    [InlineData(0x05D0, 0x05D0)]    // Hebrew, from the fallback face
    [InlineData(0x1F468, 0xFFFD)]   // a member of an emoji family no face has: the replacement mark
    [InlineData(0x1F98E, 0xFFFD)]   // a newer emoji
    [InlineData(0x10350, 0xFFFD)]   // a script no face has
    [InlineData(0x200D, -1)]        // the joiner between family members: shapes, is not drawn
    [InlineData(0xFE0F, -1)]        // an emoji selector
    [InlineData(0x07, -1)]          // a control
    public void A_character_no_shipped_face_has_is_drawn_as_the_replacement_mark(int cp, int drawn)
    {
        string dir = AppContext.BaseDirectory;
        var faces = new[] { FontFace.Load(Path.Combine(dir, FontAtlas.PrimaryFile)), FontFace.Load(Path.Combine(dir, FontAtlas.FallbackFile)) };
        // A character counts as drawable if either face has it, whichever one that is.
        bool Has(int c) => faces[0].Has(c) || faces[1].Has(c);
        // Must hold for the rows that expect U+FFFD to mean anything: a mark that neither face has
        // could not stand in for a missing character.
        Assert.True(Has(FontAtlas.ReplacementMark), "the mark itself can be drawn");
        Assert.Equal(drawn, FontAtlas.Shown(cp, Has));
    }

    [Fact]
    public void Every_clip_is_audible_bounded_and_short()
    {
        var seen = new HashSet<string>();
        // The extra name checks that a sound outside the list still gets a clip, and one that
        // differs from all the named ones.
        foreach (var name in SoundSynth.Names.Append("something-new"))
        {
            var pcm = SoundSynth.Generate(name);
            // Between a hundredth of a second and one second of samples.
            Assert.InRange(pcm.Length, SoundSynth.SampleRate / 100, SoundSynth.SampleRate);
            // The sample is widened to int first because Math.Abs throws on the smallest short,
            // -32768.
            Assert.True(pcm.Max(s => Math.Abs((int)s)) > 3000, $"{name} is audible");
            Assert.True(Math.Abs((int)pcm[0]) < 200 && Math.Abs((int)pcm[^1]) < 200, $"{name} starts and ends quietly");
            // Clips are compared by their first 400 samples, so two that differ only later would
            // count as the same.
            Assert.True(seen.Add(string.Join(",", pcm.Take(400))), $"{name} differs from the others");
        }
    }

    [Theory]
    [InlineData(MusicSynth.Menu, 96)]
    [InlineData(MusicSynth.Match, 118)]
    public void Music_loops_are_whole_bars_audible_unclipped_and_join_without_a_jump(string name, int bpm)
    {
        var pcm = MusicSynth.Generate(name);
        float seconds = pcm.Length / (float)SoundSynth.SampleRate;
        // 8 bars of 4 beats at 60 / bpm seconds a beat: 20 s at 96 and about 16.27 s at 118. A
        // loop that is cut short or has a tail would drop out of time when it repeats.
        Assert.Equal(8 * 4 * 60f / bpm, seconds, 2);
        int peak = pcm.Max(v => Math.Abs((int)v));
        // The upper bound leaves room below 32767, the largest 16-bit sample, so a clipped loop
        // fails here.
        Assert.InRange(peak, 4000, 30000);
        // The last sample leads into the first as any two neighbours do: no click at the seam.
        int seam = Math.Abs(pcm[^1] - pcm[0]);
        // The largest step between neighbours anywhere in the loop sets the measure, since a fixed
        // limit would depend on how loud the music is.
        int typical = 0;
        for (int i = 1; i < pcm.Length; i++) typical = Math.Max(typical, Math.Abs(pcm[i] - pcm[i - 1]));
        Assert.True(seam <= typical, $"seam jump {seam} against the largest step {typical}");
        Assert.NotEqual(MusicSynth.Generate(MusicSynth.Menu).Length, MusicSynth.Generate(MusicSynth.Match).Length);
    }

    /// <summary>
    /// The number must open the text and have digits on both sides of the dot; anything else gives
    /// null and not a partial version. The minor part may have several digits, as in 3.10, and what
    /// follows it is ignored.
    /// </summary>
    [Theory]
    [InlineData("3.0 Mesa 24.2.8", 3, 0)]
    [InlineData("4.5 (Core Profile) Mesa 24.2.8", 4, 5)]
    [InlineData("2.1", 2, 1)]
    [InlineData("3.10.2 vendor", 3, 10)]
    [InlineData("OpenGL ES 3.2", null, null)]
    [InlineData("", null, null)]
    [InlineData(null, null, null)]
    [InlineData("3.", null, null)]
    public void The_display_check_reads_the_version_a_context_reports(string? text, int? major, int? minor)
    {
        var v = DisplayCheck.ParseVersion(text);
        Assert.Equal(major, v?.Major);
        Assert.Equal(minor, v?.Minor);
    }

    /// <summary>
    /// The error code has to be read as a whole number in its place: 655430 begins with the digits
    /// of 65543 yet is no refusal, and the right words without the code, or the code without the
    /// GLFW prefix, don't count either.
    /// </summary>
    [Theory]
    // The window library's words for a context or pixel format the display will not give.
    [InlineData("GLFW: Error: 65543 Description: GLX: Failed to create context: GLXBadFBConfig", true)]
    [InlineData("GLFW: Error: 65542 Description: GLX: OpenGL profile requested but GLX_ARB_create_context_profile is unavailable", true)]
    [InlineData("GLFW: Error: 65545 Description: GLX: Failed to find a suitable GLXFBConfig", true)]
    // Other errors, and other lines that merely mention a context, are not a refusal.
    [InlineData("GLFW: Error: 65544 Description: X11: Failed to open display", false)]
    [InlineData("GLFW: Error: 655430 Description: something else", false)]
    [InlineData("GLFW: Error: Description: GLX: Failed to create context", false)]
    [InlineData("GLX: Failed to create context (65543)", false)]
    [InlineData("", false)]
    public void A_refused_context_is_told_from_the_window_librarys_other_errors(string text, bool refused) =>
        Assert.Equal(refused, NativeLog.IsContextRefused(text));

    [Theory]
    // Ctrl pressed and let go within one frame: only its queued press tells of it.
    [InlineData(new[] { Raylib_cs.KeyboardKey.LeftControl, Raylib_cs.KeyboardKey.A }, false, Key.SelectAll, true)]
    [InlineData(new[] { Raylib_cs.KeyboardKey.RightControl, Raylib_cs.KeyboardKey.C }, false, Key.Copy, true)]
    [InlineData(new[] { Raylib_cs.KeyboardKey.LeftControl, Raylib_cs.KeyboardKey.Left, Raylib_cs.KeyboardKey.V }, false, Key.Paste, true)]
    // Ctrl held down from an earlier frame.
    [InlineData(new[] { Raylib_cs.KeyboardKey.A }, true, Key.SelectAll, true)]
    // No Ctrl, or its press after the letter's: a plain letter.
    [InlineData(new[] { Raylib_cs.KeyboardKey.A }, false, Key.SelectAll, false)]
    [InlineData(new[] { Raylib_cs.KeyboardKey.A, Raylib_cs.KeyboardKey.LeftControl }, false, Key.SelectAll, false)]
    public void A_shortcut_whose_ctrl_press_is_queued_counts_though_ctrl_was_let_go_within_the_frame(
        Raylib_cs.KeyboardKey[] queued, bool ctrlHeld, Key shortcut, bool pressed)
    {
        if (OperatingSystem.IsMacOS()) return; // Command there
        var queue = new Queue<Raylib_cs.KeyboardKey>(queued);
        var input = new InputState();
        // ReadKeyQueue draws keys until it gets Null, so the delegate must return Null once the
        // queue is empty. The order of the queue decides the result: a Ctrl press turns only the
        // letters after it into shortcuts.
        PrimalArena.Desktop.GameWindow.ReadKeyQueue(() => queue.Count > 0 ? queue.Dequeue() : Raylib_cs.KeyboardKey.Null, ctrlHeld, (_, _) => false, input);
        Assert.Equal(pressed, input.GetKeyDown(shortcut));
    }
}

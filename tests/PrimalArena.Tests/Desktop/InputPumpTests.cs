/*
 * Drives InputPump with a scripted window library to show that input seen in several polls of one
 * frame is neither lost nor counted twice. Each Seen is what one poll reports, and Scripted steps
 * through them. The pump gathers either in its own Poll, or in Take after Polled has told it of a
 * poll made elsewhere. The gathered input stays readable until EndFrame, which clears it for the
 * next frame.
 */
using System.Numerics;
using PrimalArena.Desktop.Platform;
using PrimalArena.Platform;
using Rl = Raylib_cs;

namespace PrimalArena.Tests.Desktop;

public class InputPumpTests
{
    /// <summary>What one poll of the window library saw; the next poll forgets it, as raylib does.</summary>
    sealed record Seen(int[]? Keys = null, string Chars = "", Rl.KeyboardKey[]? Released = null, Rl.KeyboardKey[]? Repeated = null,
        bool MouseDown = false, bool MouseUp = false, float Wheel = 0f, Rl.GamepadButton Pad = Rl.GamepadButton.Unknown);

    sealed class Scripted(params Seen[] polls) : IRawInput
    {
        /// <summary>
        /// Starts before the first entry, so nothing is seen until the first poll; past the last
        /// entry the polls are empty again.
        /// </summary>
        int _at = -1;
        readonly Queue<int> _keys = new(), _chars = new();
        Seen Now => _at >= 0 && _at < polls.Length ? polls[_at] : new Seen();

        public void Poll()
        {
            _at++;
            // Keys and characters left unread are dropped at the next poll, so a pump that doesn't
            // drain them in time loses them and the test fails.
            _keys.Clear();
            _chars.Clear();
            foreach (int k in Now.Keys ?? []) _keys.Enqueue(k);
            // Characters are queued as code points: "é😀" is three chars but two entries, since a
            // surrogate pair is stepped over as one.
            for (int i = 0; i < Now.Chars.Length; i += char.IsSurrogatePair(Now.Chars, i) ? 2 : 1) _chars.Enqueue(char.ConvertToUtf32(Now.Chars, i));
        }

        public int NextKey() => _keys.Count > 0 ? _keys.Dequeue() : 0;
        public int NextChar() => _chars.Count > 0 ? _chars.Dequeue() : 0;
        public bool KeyReleased(Rl.KeyboardKey key) => Now.Released?.Contains(key) ?? false;
        public bool KeyRepeated(Rl.KeyboardKey key) => Now.Repeated?.Contains(key) ?? false;
        /// <summary>
        /// One flag serves for all mouse buttons, whichever is asked for.
        /// </summary>
        public bool MousePressed(Rl.MouseButton button) => Now.MouseDown;
        public bool MouseReleased(Rl.MouseButton button) => Now.MouseUp;
        public Vector2 MouseDelta => Vector2.Zero;
        public float Wheel => Now.Wheel;
        public bool Resized => false;
        public bool PadPressed(Rl.GamepadButton button) => Now.Pad == button;
    }

    // The stream as text: characters as themselves, a key press as [Key], a repeat as [Key+].
    static string Stream(InputPump pump)
    {
        var s = new System.Text.StringBuilder();
        // Taking empties the pump's stream, so a second call returns only what came in since.
        while (pump.TakeNext(out var t))
            s.Append(t.Char > 0 ? char.ConvertFromUtf32(t.Char) : $"[{t.Key}{(t.Repeat ? "+" : "")}]");
        return s.ToString();
    }

    [Fact]
    public void Keys_and_characters_of_every_poll_reach_the_frame_once_each_and_in_order()
    {
        // Two polls of the wait, one before the swap, and the library's own after it.
        var raw = new Scripted(new Seen(Chars: "ש"), new Seen(), new Seen(Keys: [(int)Rl.KeyboardKey.Backspace], Chars: "é😀"),
            new Seen(Chars: "ß", Repeated: [Rl.KeyboardKey.Backspace]));
        var pump = new InputPump(raw);
        // Poll tells whether it saw anything: the first entry holds a character, the second is
        // empty.
        Assert.True(pump.Poll());
        Assert.False(pump.Poll());
        pump.Poll();
        // The library polls by itself here, behind the pump's back; Polled then announces it, and
        // Take fetches what it saw.
        raw.Poll();
        pump.Polled();
        pump.Take();
        // A second look at the same poll finds nothing new, and no frame gets a character twice.
        Assert.False(pump.Take());
        // Within one poll the library keeps presses, repeats and characters apart: presses come first.
        Assert.Equal("ש[Backspace]é😀[Backspace+]ß", Stream(pump));
        // Ending the frame must not make the last poll look new, or the ß and the repeat would
        // come a second time.
        pump.EndFrame();
        pump.Take();
        Assert.Equal("", Stream(pump));
    }

    [Fact]
    public void A_ctrl_let_go_in_an_earlier_poll_of_the_frame_still_makes_a_shortcut()
    {
        if (OperatingSystem.IsMacOS()) return; // Command there
        var raw = new Scripted(
            new Seen(Keys: [(int)Rl.KeyboardKey.LeftControl, (int)Rl.KeyboardKey.A]),
            new Seen(Released: [Rl.KeyboardKey.LeftControl, Rl.KeyboardKey.A]),
            new Seen(Keys: [(int)Rl.KeyboardKey.Backspace], Repeated: [Rl.KeyboardKey.Backspace]));
        var pump = new InputPump(raw);
        pump.Poll();
        pump.Poll();
        pump.Poll();
        var input = new InputState();
        // By now Ctrl is up in the library, but the pump still knows of its release in the second
        // poll. That release is passed as the held flag, and the queued Ctrl press comes before
        // the A.
        PrimalArena.Desktop.GameWindow.ReadKeyQueue(pump.TakeKey, pump.Released(Rl.KeyboardKey.LeftControl), (_, _) => false, input);
        Assert.True(input.GetKeyDown(Key.SelectAll));
        Assert.True(input.GetKeyDown(Key.Backspace));
        Assert.True(pump.Repeated(Rl.KeyboardKey.Backspace));
        pump.EndFrame();
        // Releases and queued keys last for one frame; a release kept longer would turn a later
        // plain letter into a shortcut.
        Assert.False(pump.Released(Rl.KeyboardKey.LeftControl));
        Assert.Equal(Rl.KeyboardKey.Null, pump.TakeKey());
    }

    [Fact]
    public void Clicks_wheel_and_pad_presses_of_several_polls_add_up_for_one_frame()
    {
        var raw = new Scripted(
            new Seen(MouseDown: true, Wheel: 1f, Pad: Rl.GamepadButton.RightFaceDown),
            new Seen(MouseUp: true, Wheel: 2f),
            new Seen(Wheel: 0.5f));
        var pump = new InputPump(raw);
        pump.Poll();
        pump.Poll();
        raw.Poll();
        pump.Polled();
        pump.Take();
        pump.Take(); // the same poll's wheel counts once
        Assert.True(pump.MousePressed);
        Assert.True(pump.MouseReleased);
        // 1 + 2 + 0.5 over three polls; counting the last poll at both calls of Take would give 4.
        Assert.Equal(3.5f, pump.Wheel);
        Assert.True(pump.PadPressed(Rl.GamepadButton.RightFaceDown));
        Assert.False(pump.PadPressed(Rl.GamepadButton.LeftFaceDown));
        pump.EndFrame();
        Assert.False(pump.MousePressed || pump.MouseReleased || pump.AnyPadPressed);
        Assert.Equal(0f, pump.Wheel);
    }
}

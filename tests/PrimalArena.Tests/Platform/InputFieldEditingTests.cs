using System.Numerics;
using PrimalArena.Platform;

namespace PrimalArena.Tests.Platform;

public class InputFieldEditingTests
{
    /// <summary>A focused field 300 units wide in the middle of a 1280×720 canvas, text 20 units high, centred.</summary>
    sealed class Fixture
    {
        public readonly World World = new();
        public readonly InputField Field;
        public readonly List<string> Ends = new();

        public Fixture(string text, int limit = 16)
        {
            var canvas = Fx.Obj("Canvas");
            canvas.AddComponent(new Canvas());
            canvas.AddComponent(new CanvasScaler());
            var f = Fx.Obj("Field", parent: canvas.transform);
            f.AddComponent(new RectTransform { sizeDelta = new Vector2(300, 50) });
            f.AddComponent(new Image());
            var label = Fx.Obj("Text", parent: f.transform);
            label.AddComponent(new RectTransform { anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = Vector2.Zero });
            var t = label.AddComponent(new Text { fontSize = 20 });
            Field = f.AddComponent(new InputField { text = text, textComponent = t, characterLimit = limit });
            Field.onEndEdit += Ends.Add;
            World.Add(canvas);
            World.Step(Fx.Frame);
            Field.Focus(); // the caret goes to the end
        }

        public void Frame() => World.Step(Fx.Frame);

        /// <summary>
        /// Runs a script of space-separated steps, one frame each: L R H E (Left Right Home End), a leading +
        /// holds Shift, A C X V (select all, copy, cut, paste), B D (Backspace Delete), 'text' types.
        /// </summary>
        public void Run(string script)
        {
            foreach (var step in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                Press(step);
                Frame();
                World.Input.shiftHeld = false;
            }
        }

        /// <summary>Runs the steps of a script (no Shift) within one frame, as a host gives the keys and texts of a slow frame.</summary>
        public void RunInOneFrame(string script)
        {
            foreach (var step in script.Split(' ', StringSplitOptions.RemoveEmptyEntries)) Press(step);
            Frame();
        }

        void Press(string step)
        {
            if (step[0] == '\'') { World.Input.Type(step.Trim('\'').Replace('_', ' ')); return; }
            World.Input.shiftHeld = step[0] == '+';
            World.Input.PressKey(step.TrimStart('+') switch
            {
                "L" => Key.Left,
                "R" => Key.Right,
                "H" => Key.Home,
                "E" => Key.End,
                "A" => Key.SelectAll,
                "C" => Key.Copy,
                "X" => Key.Cut,
                "V" => Key.Paste,
                "B" => Key.Backspace,
                "D" => Key.Delete,
                var s => throw new ArgumentException(s),
            });
        }
    }

    [Theory]
    [InlineData("abc", "L L 'X'", "aXbc", 2, 2)]
    [InlineData("abc", "H 'Z'", "Zabc", 1, 1)]
    [InlineData("abc", "H E 'Z'", "abcZ", 4, 4)]
    [InlineData("abc", "+L +L 'Z'", "aZ", 2, 2)]             // typing replaces the selection
    [InlineData("abc", "+H", "abc", 0, 3)]
    [InlineData("abc", "H +E", "abc", 3, 0)]
    [InlineData("abc", "+L +L L", "abc", 1, 1)]              // an arrow collapses a selection to its side
    [InlineData("abc", "H +R +R R", "abc", 2, 2)]
    [InlineData("abc", "A B", "", 0, 0)]
    [InlineData("abc", "A C E V", "abcabc", 6, 6)]
    [InlineData("abc", "H +R X E V", "bca", 3, 3)]
    [InlineData("abc", "H D", "bc", 0, 0)]
    [InlineData("abc", "H B", "abc", 0, 0)]                  // nothing before the caret
    [InlineData("abc", "E D", "abc", 3, 3)]                  // nothing after it
    [InlineData("abc", "L +H D", "c", 0, 0)]
    [InlineData("a😀b", "L B", "ab", 1, 1)]                  // a surrogate pair goes whole
    [InlineData("a😀b", "L +L 'x'", "axb", 2, 2)]
    [InlineData("a😀b", "H R R D", "a😀", 3, 3)]
    [InlineData("玩家", "H R '之'", "玩之家", 2, 2)]
    [InlineData("玩家 1", "'\u0007\t\r'", "玩家 1", 4, 4)]   // control characters are dropped
    public void Editing_keys_move_select_and_change_the_text(string text, string script, string result, int caret, int anchor)
    {
        var f = new Fixture(text);
        f.Run(script);
        Assert.Equal(result, f.Field.text);
        Assert.Equal(result, f.Field.textComponent!.text);
        Assert.Equal(caret, f.Field.caretPosition);
        Assert.Equal(anchor, f.Field.selectionAnchor);
    }

    [Theory]
    [InlineData("abc", "B B", "a")]                   // each press counts, not only the key
    [InlineData("", "'ab' B 'c'", "ac")]              // in the order they came
    [InlineData("abc", "H 'x' E 'y'", "xabcy")]
    [InlineData("abc", "L L D D", "a")]
    [InlineData("abc", "A 'x' 'y'", "xy")]
    public void Keys_and_texts_of_one_frame_edit_in_the_order_they_came(string text, string script, string result)
    {
        var f = new Fixture(text);
        f.RunInOneFrame(script);
        Assert.Equal(result, f.Field.text);
    }

    [Theory]
    [InlineData("abcdef", 8, "A C E V", "abcdefab")]           // a paste stops at the limit
    [InlineData("abcd", 4, "A 'xyz'", "xyz")]                  // the selection's room counts
    [InlineData("abcd", 4, "'x'", "abcd")]
    [InlineData("", 3, "'😀😀😀😀'", "😀😀😀")]                   // the limit counts characters, not UTF-16 units
    [InlineData("", 16, "'玩家_95313'", "玩家 95313")]
    public void The_limit_holds_for_typing_and_pasting(string text, int limit, string script, string result)
    {
        var f = new Fixture(text, limit);
        f.Run(script);
        Assert.Equal(result, f.Field.text);
    }

    [Fact]
    public void Pasted_text_loses_its_control_characters_and_copy_leaves_the_text_alone()
    {
        var f = new Fixture("ab");
        f.World.Clipboard.SetText("x\ny\tz\r\n");
        f.Run("H V");
        Assert.Equal("xyzab", f.Field.text);
        f.Run("A C");
        Assert.Equal("xyzab", f.World.Clipboard.GetText());
        Assert.Equal("xyzab", f.Field.text);
    }

    [Fact]
    public void Enter_ends_the_edit_once_and_Escape_puts_the_text_back_without_ending_it()
    {
        var f = new Fixture("Rex");
        f.Run("'y'");
        f.World.Input.PressKey(Key.Enter);
        f.Frame();
        Assert.Equal(new[] { "Rexy" }, f.Ends);
        Assert.False(f.Field.isFocused);

        f.Field.Focus();
        f.Run("A 'Tyrant'");
        f.World.Input.PressKey(Key.Escape);
        f.Frame();
        Assert.Equal("Rexy", f.Field.text);
        Assert.Equal("Rexy", f.Field.textComponent!.text);
        Assert.False(f.Field.isFocused);
        Assert.Null(f.World.UI.FocusedField);
        Assert.Single(f.Ends);
    }

    [Fact]
    public void A_click_places_the_caret_between_characters_and_a_drag_selects()
    {
        // "abcd" at 20 units: 11 a character by the stand-in measure, 44 wide, centred on x 640: 618 to 662.
        var f = new Fixture("abcd");
        var input = f.World.Input;
        void Click(float x)
        {
            input.Press(new Vector2(x, 360));
            f.Frame();
            input.Release();
            f.Frame();
        }
        Click(633f);
        Assert.Equal(1, f.Field.caretPosition); // left of b's middle
        Click(636f);
        Assert.Equal(2, f.Field.caretPosition);
        Click(500f);
        Assert.Equal(0, f.Field.caretPosition);  // left of the text, inside the box
        Assert.False(f.Field.HasSelection);

        input.Press(new Vector2(620, 360));
        f.Frame();
        input.Press(new Vector2(650, 360)); // held and moved
        f.Frame();
        input.Press(new Vector2(780, 360));
        f.Frame();
        input.Release();
        f.Frame();
        Assert.Equal(0, f.Field.SelectionStart);
        Assert.Equal(4, f.Field.SelectionEnd);
        Assert.True(f.Field.isFocused);

        Click(100f); // elsewhere: editing ends
        Assert.False(f.Field.isFocused);
        Assert.Equal(new[] { "abcd" }, f.Ends);
    }

    [Theory]
    [InlineData("玩家 95313")]
    [InlineData("霸王龙霸王龙霸王龙霸王龙霸王龙霸王")]
    [InlineData("WWWWWWWWWWWWWWWW")]
    public void The_shown_text_shrinks_to_stay_inside_its_box(string text)
    {
        var box = new RectF(0, 0, 404, 56);
        InputField.Fit(text, box, 28, TextAnchor.MiddleCenter, UiSystem.ApproximateWidth, out float size, out float left);
        float width = UiSystem.ApproximateWidth(text, size);
        Assert.True(size <= 28f);
        Assert.True(left >= box.x + InputField.Padding(28) - 0.01f, $"left {left}");
        Assert.True(left + width <= box.xMax - InputField.Padding(28) + 0.01f, $"right {left + width}");
        if (UiSystem.ApproximateWidth(text, 28) <= box.width - 2 * InputField.Padding(28)) Assert.Equal(28f, size);
    }
}

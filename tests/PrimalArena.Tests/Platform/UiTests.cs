/*
 * Drives the canvas UI through simulated input and checks layout, clicks, text entry and canvas
 * scaling. Helpers build a canvas and buttons, and Tap presses and releases over two frames, since
 * input set on world.Input is acted on in the next World.Step. Expected places are worked out by
 * hand in screen pixels with y running down, mostly on a 1280 by 720 screen whose middle is (640,
 * 360). The last class asks CanvasScaler for its factor directly, without a world.
 */
using System.Numerics;
using PrimalArena.Platform;

namespace PrimalArena.Tests.Platform;

public class UiTests
{
    static GameObject Canvas()
    {
        var canvas = Fx.Obj("Canvas");
        canvas.AddComponent(new Canvas());
        // The reference size equals the screen size most tests rely on, which makes the scale 1
        // and lets them give positions in pixels.
        canvas.AddComponent(new CanvasScaler { referenceResolution = new Vector2(1280, 720), matchWidthOrHeight = 0.5f });
        return canvas;
    }

    /// <summary>
    /// Both anchors are the same point, so the button does not stretch: size is its full size, and
    /// offset leads from that point of the parent to the button's pivot.
    /// </summary>
    static Button AddButton(Transform parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Vector2 pivot)
    {
        var g = Fx.Obj(name, parent: parent);
        g.AddComponent(new RectTransform { anchorMin = anchor, anchorMax = anchor, anchoredPosition = offset, sizeDelta = size, pivot = pivot });
        g.AddComponent(new Image());
        return g.AddComponent(new Button());
    }

    /// <summary>
    /// Steps a frame after the press and another after the release, so the UI sees them as two
    /// events; a click is counted on the release.
    /// </summary>
    static void Tap(World world, Vector2 at)
    {
        world.Input.Press(at);
        world.Step(Fx.Frame);
        world.Input.Release();
        world.Step(Fx.Frame);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    public void Bottom_right_button_on_a_scaled_canvas_is_hit_where_it_is_drawn(int width, int height)
    {
        var world = new World();
        world.Screen.width = width;
        world.Screen.height = height;
        var canvas = Canvas();
        // Anchor and pivot are both (1, 1), the bottom right corner. At 1920 by 1080 the scale is
        // 1.5, so the right edge lies at 1920 - 60 = 1860, the left at 1560, the bottom at 1035
        // and the top at 915.
        var button = AddButton(canvas.transform, "ok", new Vector2(1, 1), new Vector2(-40, -30), new Vector2(200, 80), new Vector2(1, 1));
        world.Add(canvas);
        world.Step(Fx.Frame);

        // Half-way between matching width and height: the geometric mean of the two ratios.
        float scale = MathF.Sqrt(width / 1280f * (height / 720f));
        // In screen pixels: right edge 40 units in from the right, bottom edge 30 units up from the bottom.
        float right = width - 40 * scale, bottom = height - 30 * scale;
        float left = right - 200 * scale, top = bottom - 80 * scale;
        var rect = button.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.Equal(left, rect.x, 2);
        Assert.Equal(top, rect.y, 2);
        Assert.Equal(200 * scale, rect.width, 2);

        // Three pixels inside two opposite corners must hit; three pixels outside the left and
        // bottom edges, and the middle of the screen, must miss. Together they tie the hit area to
        // the drawn rectangle.
        Tap(world, new Vector2(left + 3, top + 3));
        Assert.Equal(1, button.ClickCount);
        Tap(world, new Vector2(right - 3, bottom - 3));
        Assert.Equal(2, button.ClickCount);
        Tap(world, new Vector2(left - 3, (top + bottom) / 2));
        Tap(world, new Vector2((left + right) / 2, bottom + 3));
        Tap(world, new Vector2(width / 2f, height / 2f));
        Assert.Equal(2, button.ClickCount);
    }

    [Fact]
    public void Press_on_a_button_covered_by_another_target_does_nothing_and_release_elsewhere_cancels()
    {
        var world = new World();
        var canvas = Canvas();
        var under = AddButton(canvas.transform, "under", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200), new Vector2(0.5f, 0.5f));
        // A later sibling lies on top. It has an Image but no Button, and still takes the press
        // away from the button beneath.
        var cover = Fx.Obj("cover", parent: canvas.transform);
        cover.AddComponent(new RectTransform { sizeDelta = new Vector2(100, 100) });
        cover.AddComponent(new Image());
        world.Add(canvas);

        Tap(world, new Vector2(640, 360));
        Assert.Equal(0, under.ClickCount);
        // x = 720 lies within the button, which spans 540 to 740, but outside the cover, which
        // spans 590 to 690.
        Tap(world, new Vector2(640 + 80, 360)); // on the uncovered rim
        Assert.Equal(1, under.ClickCount);

        // With raycastTarget off the cover no longer counts as a target, and the same tap reaches
        // the button.
        cover.GetComponent<Image>()!.raycastTarget = false;
        Tap(world, new Vector2(640, 360));
        Assert.Equal(2, under.ClickCount);

        world.Input.Press(new Vector2(640, 360));
        world.Step(Fx.Frame);
        Assert.True(under.IsPressed);
        // The pointer leaves before the release with no frame between, so the release must be
        // judged by where the pointer is now, not by where it was pressed.
        world.Input.pointerPosition = new Vector2(10, 10);
        world.Input.Release();
        world.Step(Fx.Frame);
        Assert.Equal(2, under.ClickCount);
    }

    [Fact]
    public void A_press_on_one_button_released_over_another_clicks_neither()
    {
        var world = new World();
        var canvas = Canvas();
        // The buttons span 390 to 590 and 690 to 890 across, so the two points tapped below are
        // their centres and neither button covers the other.
        var a = AddButton(canvas.transform, "a", new Vector2(0.5f, 0.5f), new Vector2(-150, 0), new Vector2(200, 100), new Vector2(0.5f, 0.5f));
        var b = AddButton(canvas.transform, "b", new Vector2(0.5f, 0.5f), new Vector2(150, 0), new Vector2(200, 100), new Vector2(0.5f, 0.5f));
        world.Add(canvas);
        var onA = new Vector2(640 - 150, 360);
        var onB = new Vector2(640 + 150, 360);

        // Both directions are tried, so that the result cannot depend on which button was added
        // first.
        foreach (var (from, to) in new[] { (onA, onB), (onB, onA) })
        {
            world.Input.Press(from);
            world.Step(Fx.Frame);
            world.Input.pointerPosition = to;
            world.Step(Fx.Frame); // dragged across
            world.Input.Release();
            world.Step(Fx.Frame);
            Assert.Equal((0, 0), (a.ClickCount, b.ClickCount));
            Assert.False(a.IsPressed || b.IsPressed);
        }
        // Each still clicks on a press and release of its own.
        Tap(world, onB);
        Tap(world, onA);
        Assert.Equal((1, 1), (a.ClickCount, b.ClickCount));
    }

    [Fact]
    public void Elements_inside_a_scaled_parent_shrink_with_it()
    {
        var world = new World();
        var canvas = Fx.Obj("Canvas");
        // There is no scaler on this canvas, so the panel's scale is the one thing that changes
        // sizes here.
        canvas.AddComponent(new Canvas());
        var panel = Fx.Obj("panel", parent: canvas.transform);
        panel.AddComponent(new RectTransform { sizeDelta = new Vector2(400, 400) }); // centred on (640, 360)
        var button = AddButton(panel.transform, "b", new Vector2(1, 0.5f), new Vector2(-50, 0), new Vector2(100, 100), new Vector2(0.5f, 0.5f));
        world.Add(canvas);

        Tap(world, new Vector2(790, 360)); // button centre: 640 + 200 - 50
        Assert.Equal(1, button.ClickCount);

        // Halving the panel about its centre halves the button's distance from it as well, 150 to
        // 75, so the button's centre moves to 715 and its size drops to 50. The old centre at 790
        // then misses.
        panel.transform.localScale = new Vector3(0.5f, 0.5f, 1f);
        var rect = button.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.Equal(new RectF(640 + 75 - 25, 360 - 25, 50, 50), rect);
        Tap(world, new Vector2(790, 360));
        Assert.Equal(1, button.ClickCount);
        Tap(world, new Vector2(715, 360));
        Assert.Equal(2, button.ClickCount);

        panel.transform.localScale = new Vector3(1f, 0f, 1f); // a banner folded away
        // With a height of zero the button has no area left, so even a tap on its middle line must
        // not click it.
        Tap(world, new Vector2(790, 360));
        Assert.Equal(2, button.ClickCount);
    }

    [Fact]
    public void Input_field_takes_focus_on_press_and_types_text_including_chinese_and_backspace()
    {
        var world = new World();
        var canvas = Canvas();
        var f = Fx.Obj("field", parent: canvas.transform);
        f.AddComponent(new RectTransform { sizeDelta = new Vector2(300, 60) });
        f.AddComponent(new Image());
        var label = Fx.Obj("label", parent: f.transform).AddComponent(new Text());
        var field = f.AddComponent(new InputField { text = "Rex", textComponent = label, characterLimit = 8 });
        var changes = new List<string>();
        var ends = new List<string>();
        field.onValueChanged += changes.Add;
        field.onEndEdit += ends.Add;
        world.Add(canvas);
        world.Step(Fx.Frame);
        Assert.Equal("Rex", label.text);

        // Text typed without a focused field is dropped, not saved up: it does not turn up once
        // the field gains focus either.
        world.Input.Type("ignored");
        world.Step(Fx.Frame);
        Assert.Equal("Rex", field.text); // nothing is focused yet

        Tap(world, new Vector2(640, 360));
        Assert.True(field.isFocused);
        Assert.Same(field, world.UI.FocusedField);

        world.Input.Type("龙王");
        world.Step(Fx.Frame);
        world.Input.PressKey(Key.Backspace);
        world.Step(Fx.Frame);
        // The line break is left out of the text. All that is typed before one step arrives
        // together, so onValueChanged fires once for it and not per character.
        world.Input.Type("霸\n王!");
        world.Step(Fx.Frame);
        Assert.Equal("Rex龙霸王!", field.text);
        Assert.Equal("Rex龙霸王!", label.text);
        Assert.Equal(new[] { "Rex龙王", "Rex龙", "Rex龙霸王!" }, changes);

        // The text holds seven characters by now, so one more fits and the rest of the input is
        // cut off.
        world.Input.Type("abcdef");
        world.Step(Fx.Frame);
        Assert.Equal("Rex龙霸王!a", field.text); // limit of 8

        // A press outside the field, which spans 490 to 790 by 330 to 390, ends the edit;
        // onEndEdit then reports the final text a single time.
        Tap(world, new Vector2(10, 10));
        Assert.False(field.isFocused);
        Assert.Equal(new[] { "Rex龙霸王!a" }, ends);
        world.Input.Type("x");
        world.Step(Fx.Frame);
        Assert.Equal("Rex龙霸王!a", field.text);
    }

    [Fact]
    public void Hidden_field_loses_focus_and_takes_no_more_text()
    {
        var world = new World();
        var canvas = Canvas();
        var f = Fx.Obj("field", parent: canvas.transform);
        f.AddComponent(new RectTransform { sizeDelta = new Vector2(300, 60) });
        f.AddComponent(new Image());
        var field = f.AddComponent(new InputField());
        world.Add(canvas);
        Tap(world, new Vector2(640, 360));
        Assert.True(field.isFocused);

        f.SetActive(false);
        world.Input.Type("x");
        // The frame run while the field is hidden is where it must lose focus; showing it again
        // must not give the focus back, so "y" is lost like "x".
        world.Step(Fx.Frame);
        f.SetActive(true);
        world.Input.Type("y");
        world.Step(Fx.Frame);
        Assert.False(field.isFocused);
        Assert.Null(world.UI.FocusedField);
        Assert.Equal("", field.text);
    }
}

public class CanvasScalerExpandTests
{
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(800, 600, 0.625f)]   // narrow: the width decides
    [InlineData(1280, 480, 0.6667f)] // wide and short: the height decides
    [InlineData(2560, 1440, 2f)]
    public void Expand_fits_the_whole_reference_size_in_the_screen(int w, int h, float scale)
    {
        // The factor is the smaller of the two ratios to 1280 by 720, the size the scaler has when
        // none is set. At 800 by 600 these are 0.625 and 0.833, so 0.625 wins.
        var s = new CanvasScaler { expand = true };
        float f = s.ScaleFactor(new ScreenInfo { width = w, height = h });
        Assert.Equal(scale, f, 3);
        // The small slack allows for float rounding where one side fits exactly.
        Assert.True(1280 * f <= w + 0.01f && 720 * f <= h + 0.01f);
    }
}

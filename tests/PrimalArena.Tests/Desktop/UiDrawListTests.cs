/*
 * Checks which graphics UiDrawList picks from a world, in what order, and with what clip and font
 * size. Each test builds canvases from SceneParts, adds them to a fresh 1280 by 720 world and
 * steps it before building the list. Changes made later to the objects show only in a newly built
 * list, which is why Drawn builds one on each call. The mask test also sends presses through the
 * world's input, to hold drawing and hit-testing to the same clip.
 */
using System.Numerics;
using PrimalArena.Content;
using PrimalArena.Desktop.Renderer;
using PrimalArena.Hud;
using PrimalArena.Platform;

namespace PrimalArena.Tests.Desktop;

public class UiDrawListTests
{
    /// <summary>
    /// The pixel positions expected in these tests follow from this size; its centre is (640, 360).
    /// </summary>
    static World Screen()
    {
        var world = new World();
        world.Screen.width = 1280;
        world.Screen.height = 720;
        return world;
    }

    /// <summary>
    /// Builds a new list from the world's present state and keeps only the graphics, in drawing
    /// order.
    /// </summary>
    static List<Graphic> Drawn(World world)
    {
        var list = new UiDrawList();
        list.Build(world);
        return list.Items.Select(i => i.Graphic).ToList();
    }

    [Fact]
    public void Banner_folded_to_zero_height_draws_neither_its_band_nor_its_text()
    {
        var world = Screen();
        var canvas = SceneParts.Canvas();
        var banner = SceneParts.Ui("InfoText", canvas.transform, new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(920, 84));
        var band = banner.AddComponent(new Image { color = new Color(0, 0, 0, 0.5f) });
        var label = SceneParts.Stretch("t_info", banner.transform);
        var text = label.AddComponent(new Text { fontSize = 44 });
        var info = banner.AddComponent(new InfoText { t_info = label, speed = 3f, ColorTemplate = new[] { Color.White, Color.Red } });
        world.Add(canvas);
        world.Step(1f / 60f);

        info.ShowText("YOU ARE DEAD", 1);
        // One step of 0.2 s catches the banner while it is still unfolding, so both band and text
        // are drawn but the text is below its full 44 pixels: between 13.2 and 39.6.
        world.Step(0.2f);
        var list = new UiDrawList();
        list.Build(world);
        var half = list.Items.Single(i => i.Graphic == text);
        Assert.Contains(list.Items, i => i.Graphic == band);
        // Part way up, the words are as tall as the band lets them be.
        Assert.InRange(half.FontPixels, 44f * 0.3f, 44f * 0.9f);

        // Five seconds in ordinary frames, enough for the banner to open, stay and fold back to
        // zero height.
        for (int i = 0; i < 60 * 5; i++) world.Step(1f / 60f);
        Assert.Equal(0f, banner.transform.localScale.Y);
        Assert.Equal("YOU ARE DEAD", text.text); // the model keeps the words; only the scale hides them
        Assert.DoesNotContain(band, Drawn(world));
        Assert.DoesNotContain(text, Drawn(world));
    }

    [Fact]
    public void Hidden_panels_disabled_graphics_and_clear_colours_are_left_out_and_the_rest_keep_their_order()
    {
        var world = Screen();
        var back = SceneParts.Canvas("Back", order: 0);
        var front = SceneParts.Canvas("Front", order: 5);
        var top = SceneParts.Panel("Top", front.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100), Color.White);
        var under = SceneParts.Panel("Under", back.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100), Color.White);
        var panel = SceneParts.Panel("Panel", back.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 200), Color.White);
        var inPanel = SceneParts.Label("InPanel", panel.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 40), "hi", 20, Color.White);
        var off = SceneParts.Panel("Off", back.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50, 50), Color.White);
        var clear = SceneParts.Panel("Clear", back.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50, 50), Color.Clear);
        var empty = SceneParts.Label("Empty", back.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50, 50), "", 20, Color.White);
        // Added front first: the canvas order, not the order of adding, decides.
        world.Add(front);
        world.Add(back);
        world.Step(1f / 60f);
        // The back canvas (order 0) comes before the front one (order 5). Within a canvas a parent
        // is drawn before its child, and the child before the parent's next sibling, so the label
        // in the panel lies between the panel and the one added after it.
        Assert.Equal(new Graphic[] { under, panel, inPanel, off, top }, Drawn(world));

        // Two ways of hiding: switching off the panel's object also takes the label inside it,
        // while disabling a component removes just that graphic.
        panel.gameObject.SetActive(false);
        off.enabled = false;
        Assert.Equal(new Graphic[] { under, top }, Drawn(world));
        Assert.DoesNotContain(clear, Drawn(world));
        Assert.DoesNotContain(empty, Drawn(world));

        panel.gameObject.SetActive(true);
        // A zero scale on one axis is enough to drop the panel and its child, even though both are
        // active again. The other disabled panel is still off, so the same two graphics remain.
        panel.transform.localScale = new Vector3(1, 0, 1);
        Assert.Equal(new Graphic[] { under, top }, Drawn(world));
    }

    [Fact]
    public void Texts_under_a_mask_carry_its_clip_and_those_wholly_outside_it_are_not_drawn()
    {
        var world = Screen();
        var canvas = SceneParts.Canvas();
        // A 200×100 window at the screen centre: x 540..740, y 310..410.
        var view = SceneParts.Ui("View", canvas.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        view.AddComponent(new RectMask());
        // Centred at x 790 and 200 wide, this label covers 690..890. The window ends at 740, so
        // only its first 50 pixels show.
        var across = SceneParts.Label("Across", view.transform, new Vector2(0.5f, 0.5f), new Vector2(150, 0), new Vector2(200, 40), "half in", 20, Color.White);
        // An offset of 200 with a half height of 20 puts the label at least 180 from the window's
        // centre, well beyond the window's half height of 50.
        var outside = SceneParts.Label("Outside", view.transform, new Vector2(0.5f, 0.5f), new Vector2(0, 200), new Vector2(200, 40), "gone", 20, Color.White);
        // Same offset as the label before it, but its parent is the canvas, so no mask applies and
        // it must be drawn unclipped.
        var free = SceneParts.Label("Free", canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(0, 200), new Vector2(200, 40), "free", 20, Color.White);
        world.Add(canvas);
        world.Step(1f / 60f);

        var list = new UiDrawList();
        list.Build(world);
        var a = list.Items.Single(i => i.Graphic == across);
        Assert.True(a.Clipped);
        // The clip is the whole window of the mask, not the part where label and window overlap.
        Assert.Equal(new RectF(540, 310, 200, 100), a.Clip);
        Assert.DoesNotContain(list.Items, i => i.Graphic == outside);
        var f = list.Items.Single(i => i.Graphic == free);
        Assert.False(f.Clipped);

        // The mask cuts hits too: the clipped-away half of a button takes no press.
        var button = SceneParts.Button("B", view.transform, new Vector2(0.5f, 0.5f), new Vector2(150, 0), new Vector2(200, 40), "b", Color.White);
        world.Step(1f / 60f);
        // The button covers x 690..890. A press at 800 is on the button but past the window's edge
        // at 740, while the later one at 700 is inside both. Each press and release gets its own
        // step so that the world sees them as separate events.
        world.Input.Press(new Vector2(800, 360));
        world.Step(1f / 60f);
        world.Input.Release();
        world.Step(1f / 60f);
        Assert.Equal(0, button.ClickCount);
        world.Input.Press(new Vector2(700, 360));
        world.Step(1f / 60f);
        world.Input.Release();
        world.Step(1f / 60f);
        Assert.Equal(1, button.ClickCount);
    }
}

/*
 * Checks keyboard focus in real scenes: the order in which FocusNavigator visits targets and what
 * activating one does. Each test builds a stepped world with Scene, calls First, then walks with
 * Move. A menu button is clicked by Activate directly, while a target in the merge world yields a
 * PendingTap that the test must feed to the input itself.
 */
using PrimalArena.Merge;
using PrimalArena.Content;
using PrimalArena.Desktop.Overlay;
using PrimalArena.Platform;

namespace PrimalArena.Tests.Desktop;

public class FocusNavigatorTests
{
    const float Frame = 1f / 60f;

    /// <summary>
    /// Content is registered before the scene loads, and ten frames, about 0.17 s, let it settle.
    /// </summary>
    static World Scene(string name)
    {
        var world = new World(seed: 2);
        world.Screen.width = 1280;
        world.Screen.height = 720;
        GameContent.Register(world);
        world.LoadSceneNow(name);
        for (int i = 0; i < 10; i++) world.Step(Frame);
        return world;
    }

    [Fact]
    public void On_the_merge_board_the_keys_reach_the_buttons_in_the_world_and_press_play_with_a_tap_where_it_is()
    {
        var world = Scene(MergeScene.Name);
        var focus = new FocusNavigator();
        var names = new List<string>();
        focus.First(world);
        for (int i = 0; i < 8; i++)
        {
            // Focus is either a UI button or a world target; "-" marks neither.
            names.Add(focus.Focused?.gameObject.name ?? focus.FocusedTarget?.name ?? "-");
            focus.Move(world, 1);
        }
        Assert.Contains("b_home", names);
        Assert.Contains("b_play", names);
        while (focus.FocusedTarget?.name != "b_play") focus.Move(world, 1);

        Assert.True(focus.Activate(world));
        var tap = Assert.NotNull(focus.PendingTap);
        // Press and release need a step each to be seen as separate input.
        world.Input.Press(tap);
        world.Step(Frame);
        world.Input.Release();
        world.Step(Frame);
        world.Step(Frame);
        Assert.StartsWith("Game", world.ActiveSceneName);
    }

    [Fact]
    public void The_menu_is_walked_in_reading_order_and_enter_presses_the_focused_button()
    {
        var world = Scene(MenuScene.Name);
        var focus = new FocusNavigator();
        focus.First(world);
        var rects = new List<RectF>();
        var seen = new HashSet<Button>();
        // Stops when focus wraps to a button already seen.
        while (focus.Focused is { } b && seen.Add(b))
        {
            Assert.True(focus.TryGetRing(world, out var r), "the focused button shows its ring");
            rects.Add(r);
            focus.Move(world, 1);
        }
        Assert.True(rects.Count >= 4, "the menu has its buttons");
        // Rows are 8 units high: y 101 and 103 both round to 13, so x must grow.
        for (int i = 1; i < rects.Count; i++)
            Assert.True(MathF.Round(rects[i].y / 8f) > MathF.Round(rects[i - 1].y / 8f)
                || (MathF.Round(rects[i].y / 8f) == MathF.Round(rects[i - 1].y / 8f) && rects[i].x > rects[i - 1].x), "reading order");
        long before = world.UI.Clicks;
        Assert.True(focus.Activate(world));
        Assert.Equal(before + 1, world.UI.Clicks);
    }
}

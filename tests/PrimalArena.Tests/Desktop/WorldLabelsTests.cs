/*
 * Checks how WorldLabels.Layout places name plates: whole inside the free area, clear of each
 * other and off the panels. Layout changes the plates it is given, so the tests call it on a list
 * and then read each plate's Rect and Hidden. The last test takes its panel from a real stage,
 * through Minimap.ScreenRect, and checks that the panel is gone once play is over.
 */
using PrimalArena.Merge;
using PrimalArena.Content;
using PrimalArena.Desktop.Renderer;
using PrimalArena.Match;
using PrimalArena.Platform;
using PrimalArena.View;

namespace PrimalArena.Tests.Desktop;

public class WorldLabelsTests
{
    /// <summary>
    /// Every plate is 100 by 30 with x and y at its top left corner; a smaller depth is nearer to
    /// the viewer.
    /// </summary>
    static WorldLabels.Plate P(string name, float x, float y, float depth) =>
        new() { Name = name, Level = "1", Rect = new RectF(x, y, 100, 30), Depth = depth };

    /// <summary>
    /// Strict comparisons, so plates that only share an edge do not count as overlapping.
    /// </summary>
    static bool Overlap(RectF a, RectF b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

    [Theory]
    [InlineData(-40f, 300f, 0f, 300f, false, 0f)]       // half off the left edge
    [InlineData(1230f, 300f, 1180f, 300f, false, 0f)]   // half off the right edge of a 1280-wide screen
    [InlineData(600f, 300f, 600f, 300f, false, 0f)]     // well inside: left alone
    [InlineData(600f, -12f, 600f, 0f, false, 0f)]       // half off the top: pinned to it
    [InlineData(600f, 700f, 600f, 700f, true, 0f)]      // half past the foot: its creature is out of view, so no half plate
    [InlineData(600f, 10f, 600f, 40f, false, 40f)]      // under a store's top band: pinned below it
    [InlineData(600f, 660f, 600f, 660f, true, -75f)]    // into a store's bottom band: left out, not drawn under it
    public void A_plate_stays_whole_in_the_part_of_the_screen_a_stores_bands_leave_free(float x, float y, float shownX, float shownY, bool hidden, float band)
    {
        // A positive band takes the top of a 1280 x 720 window, a negative one its foot.
        var free = band >= 0 ? new RectF(0, band, 1280, 720 - band) : new RectF(0, 0, 1280, 720 + band);
        // Worked cases: x 1230 moves to 1280 - 100 = 1180. With a top band of 40, y 10 moves to
        // 40. With a bottom band of 75 the free area ends at 645, and a plate at 660 is hidden,
        // not moved up.
        var plates = new List<WorldLabels.Plate> { P("edge", x, y, depth: 10) };
        WorldLabels.Layout(plates, new List<RectF>(), new List<RectF>(), free);
        Assert.Equal(hidden, plates[0].Hidden);
        if (!hidden) Assert.Equal((shownX, shownY), (plates[0].Rect.x, plates[0].Rect.y));
    }

    [Fact]
    public void Overlapping_plates_are_nudged_apart_the_nearest_keeps_its_place_and_none_lands_on_a_panel()
    {
        var plates = new List<WorldLabels.Plate>
        {
            P("far", 510, 405, depth: 40),
            P("near", 500, 400, depth: 10),
            P("mid", 540, 395, depth: 20),
            P("underPanel", 1100, 60, depth: 15), // where the survivor counters are
            P("offTop", 200, -20, depth: 12),
        };
        var panels = new List<RectF> { new(1006, 20, 250, 108) };
        // No free area is passed, yet the plate at y -20 is still expected at the top edge.
        WorldLabels.Layout(plates, panels, new List<RectF>());

        var near = plates.Single(p => p.Name == "near");
        // The smallest depth wins the contested spot and keeps its exact position.
        Assert.Equal(new RectF(500, 400, 100, 30), near.Rect);
        var shown = plates.Where(p => !p.Hidden).ToList();
        for (int i = 0; i < shown.Count; i++)
            for (int j = i + 1; j < shown.Count; j++)
                Assert.False(Overlap(shown[i].Rect, shown[j].Rect), $"{shown[i].Name} overlaps {shown[j].Name}");
        // This plate lies wholly inside the panel (x 1006..1256, y 20..128), and is hidden instead
        // of pushed out.
        Assert.True(plates.Single(p => p.Name == "underPanel").Hidden);
        // Both rivals overlapped the near plate and must have moved up, so that their lower edge
        // is at or above its top at 400. The pairwise loop covers the two against each other.
        Assert.True(plates.Single(p => p.Name == "mid").Rect.yMax <= near.Rect.y);
        Assert.True(plates.Single(p => p.Name == "far").Rect.yMax <= near.Rect.y);
        var top = plates.Single(p => p.Name == "offTop");
        Assert.False(top.Hidden);
        Assert.Equal(0f, top.Rect.y);
    }

    [Fact]
    public void Plates_keep_out_of_the_minimap_while_a_match_is_played_and_only_then()
    {
        var world = new World(seed: 2);
        world.Screen.width = 1000;
        world.Screen.height = 600;
        GameContent.Register(world);
        world.LoadSceneNow(GameContent.FirstStage);
        for (int i = 0; i < 3; i++) world.Step(1f / 60f);

        var map = Minimap.ScreenRect(FrameView.Of(world), world);
        Assert.NotNull(map);
        var r = map!.Value;
        Assert.True(r.xMax <= 1000 && r.yMax <= 600 && r.x > 500 && r.y > 300, $"the map at {r} is not in the bottom right corner");
        // The first plate starts 10 pixels inside the map. The second ends at x 200, left of any
        // map that passed the check above.
        var plates = new List<WorldLabels.Plate> { P("overMap", r.x + 10, r.y + 10, depth: 5), P("clear", 100, 300, depth: 6) };
        WorldLabels.Layout(plates, new List<RectF> { r }, new List<RectF>());
        Assert.True(plates.Single(p => p.Name == "overMap").Hidden);
        Assert.False(plates.Single(p => p.Name == "clear").Hidden);

        // Ends the match by setting the flag directly, with no need to play it out; the map must
        // then have no screen area, and none in the merge scene either.
        world.Find(SceneNames.GameManager)!.GetComponent<GameManager>()!.gameFinished = true;
        world.Step(1f / 60f);
        Assert.Null(Minimap.ScreenRect(FrameView.Of(world), world));
        world.LoadSceneNow(MergeScene.Name);
        Assert.Null(Minimap.ScreenRect(FrameView.Of(world), world));
    }
}

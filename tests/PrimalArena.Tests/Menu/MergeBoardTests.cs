/*
 * Checks the merge board by playing the built scene through MergeBoardFixture: a case writes a
 * board into the store with Board, presses, drags and releases at screen points taken from the
 * scene's camera, then compares the stored cells, the gold, the current skin and what is shown.
 * Cells are named from 1, and -1 means empty. The expected boards come from With, which fills in
 * the empty cells, so a comparison also catches a stray write elsewhere. Ad requests and clicks
 * are counted against a number taken beforehand, because building the scene may already have added
 * some.
 */
using System.Globalization;
using System.Numerics;
using PrimalArena.Merge;
using PrimalArena.Content;
using PrimalArena.Hud;
using PrimalArena.Match;
using PrimalArena.Menu;
using PrimalArena.Platform;
using static PrimalArena.Tests.Menu.MergeBoardFixture;

namespace PrimalArena.Tests.Menu;

public class MergeBoardTests
{
    /// <summary>
    /// Highest valid skin index; larger ones are lowered to it by the board.
    /// </summary>
    const int Last = Skins.Count - 1;

    static int[] Empty(int n = 20) => Enumerable.Repeat(-1, n).ToArray();

    /// <summary>
    /// Builds a full board from (cell, skin) pairs. Cell names start at 1 and array indexes at 0,
    /// so With((2, 1)) is -1, 1 and then eighteen times -1.
    /// </summary>
    static int[] With(params (int Cell, int Skin)[] cells)
    {
        var b = Empty();
        foreach (var (cell, skin) in cells) b[cell - 1] = skin;
        return b;
    }

    /// <summary>
    /// The prepare step leaves out the first-visit flag in all rows. Whether cells are stored then
    /// decides between an existing board and a first visit, and the flag must be set in either
    /// case.
    /// </summary>
    [Theory]
    // Cells stored without the flag: the player's board stays, the flag comes back, no tutorial.
    [InlineData(new[] { 5, 5, 3, -1, 9 }, 12, false)]
    // Only some cells stored: those stay; a missing one reads as skin 0.
    [InlineData(new[] { 7, 100, 100 }, 9, false)]
    // Neither flag nor cells: a first visit.
    [InlineData(new int[0], 12, true)]
    public void A_board_file_without_its_first_visit_flag_keeps_the_skins_it_stores(int[] cells, int curSkin, bool firstVisit)
    {
        var fx = new MergeBoardFixture(s =>
        {
            s.SetInt(PrefKeys.CurSkin, curSkin);
            // 100 marks a cell whose key the file lacks.
            for (int i = 0; i < cells.Length; i++)
                if (cells[i] != 100) s.SetInt(PrefKeys.SkinCell((i + 1).ToString(CultureInfo.InvariantCulture)), cells[i]);
        });
        Assert.Equal(1, fx.Store.GetInt(PrefKeys.FirstSettings));
        Assert.Equal(firstVisit, fx.Board().tutorial!.activeSelf);
        if (firstVisit)
        {
            Assert.Equal(With((1, 0), (2, 0)), fx.StoredBoard());
            // The stored 12 is overwritten: a first visit starts from skin 0 whatever the store
            // held.
            Assert.Equal(0, fx.CurSkin);
            return;
        }
        Assert.Equal(curSkin, fx.CurSkin);
        for (int i = 0; i < cells.Length; i++)
            Assert.Equal(cells[i] == 100 ? 0 : cells[i], fx.Stored(i + 1));
    }

    /// <summary>
    /// Covers the starting board and the life of the hint. Later steps build on earlier ones: the
    /// pick that hides the hint must come before the reload, which then runs in the same world on
    /// the same store.
    /// </summary>
    [Fact]
    public void First_visit_writes_two_starting_skins_and_shows_the_tutorial_until_the_first_pick()
    {
        var fx = new MergeBoardFixture();
        var board = fx.Board();

        Assert.Equal(1, fx.Store.GetInt(PrefKeys.FirstSettings));
        Assert.Equal(0, fx.CurSkin);
        Assert.Equal(With((1, 0), (2, 0)), fx.StoredBoard());
        Assert.Equal(Skins.Count, fx.World.Find(SceneNames.GameManager)!.GetComponent<GameManager>()!.skins.Count);
        Assert.True(fx.Cell(1).model.Exists());
        Assert.True(fx.Cell(2).model.Exists());
        Assert.False(fx.Cell(3).model.Exists());
        Assert.True(board.tutorial!.activeSelf);
        Assert.True(board.b_buy!.activeSelf);
        Assert.Equal("+5%", fx.Text("t_speed"));
        Assert.Equal("+3%", fx.Text("t_grow"));
        Assert.Equal("0", fx.Text("gold"));
        Assert.Equal(1, fx.World.Find("skinRespawn")!.transform.childCount);

        // A press on an empty cell picks nothing and leaves the hint; a press on a skin hides it.
        fx.Click(fx.OverCell(7));
        Assert.True(board.tutorial.activeSelf);
        fx.PressAt(fx.OverCell(1));
        Assert.False(board.tutorial.activeSelf);
        // The pick is checked while the pointer is still down, as letting go ends it.
        Assert.Equal(0, board.pickSkin);
        Assert.Same(fx.Cell(1), board.curCell);
        fx.ReleaseAt(fx.OverCell(1));

        // The next visit keeps the board and shows no hint.
        fx.World.LoadSceneNow(MergeScene.Name);
        fx.Run(2);
        Assert.False(fx.Board().tutorial!.activeSelf);
        Assert.Equal(With((1, 0), (2, 0)), fx.StoredBoard());
    }

    /// <summary>
    /// The bought skin trails curSkin by a gap that widens as curSkin grows, and is 0 at the low
    /// end. The rows sit on both sides of each step: 8 gives 5 (3 behind) and 9 gives 5 (4 behind),
    /// 14 and 15 both give 10, 18 and 19 both give 13, 21 and 22 both give 15. At 30 the gap of 7
    /// gives 23, past the last skin.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 0)]
    [InlineData(4, 1)]
    [InlineData(8, 5)]
    [InlineData(9, 5)]
    [InlineData(10, 6)]
    [InlineData(14, 10)]
    [InlineData(15, 10)]
    [InlineData(18, 13)]
    [InlineData(19, 13)]
    [InlineData(21, 15)]
    [InlineData(22, 15)]
    [InlineData(30, Last)] // 23 is lowered to the last skin
    public void Buying_places_the_skin_of_the_curSkin_table_in_the_first_empty_cell(int curSkin, int bought)
    {
        // Cell "1" holds a skin, so the first empty cell is "2".
        var fx = new MergeBoardFixture(Board(curSkin, 500, Math.Min(curSkin, Last)));
        fx.Click(fx.Over("b_buy"));

        // The store and the cell object are written separately, so both are checked; if they
        // differed, the board would change on the next visit.
        Assert.Equal(bought, fx.Stored(2));
        Assert.Equal(bought, fx.Cell(2).numSkin);
        Assert.True(fx.Cell(2).model.Exists());
        Assert.All(fx.StoredBoard().Skip(2), s => Assert.Equal(-1, s));
        // The 500 gold written above is exactly one purchase, so the full amount must be accepted
        // and nothing left.
        Assert.Equal(0, fx.Gold);
        Assert.Equal("0", fx.Text("gold"));
        Assert.Equal(1, fx.Plays("s_selectSkill"));
        Assert.Equal(curSkin, fx.CurSkin);
        // Exactly one live effect object is expected, which shows that a single click did not buy
        // or announce twice.
        Assert.Single(fx.World.Objects, o => o.name == "NewSkinEffect" && !o.IsDestroyed);
        Assert.NotNull(fx.World.Find("b_buy")!.GetComponent<ButtonClickEffect>());
    }

    [Fact]
    public void Buying_with_too_little_gold_or_a_full_board_changes_nothing()
    {
        // One gold short of the 500 price, the nearest amount that must be refused.
        var fx = new MergeBoardFixture(Board(10, 499, 3));
        var before = fx.StoredBoard();
        fx.Click(fx.Over("b_buy"));
        Assert.Equal(before, fx.StoredBoard());
        Assert.Equal(499, fx.Gold);
        Assert.Equal(0, fx.Plays("s_selectSkill"));
        Assert.True(fx.Look().BuyDisabled);
        Assert.Null(fx.Look().Hovered); // a greyed button does not light up under the pointer
        Assert.Equal(fx.World.Texts.Format("merge.noGold", MergeSystem.Price), fx.Text("Hint"));

        // Twenty skins: the button goes, a grey stand-in shows, and buying takes no gold.
        var full = new MergeBoardFixture(Board(4, 900, Enumerable.Repeat(2, 20).ToArray()));
        Assert.False(full.World.Find("b_buy")!.activeSelf);
        Assert.True(full.World.Find("b_buy_off")!.activeSelf);
        // Called directly, since the hidden button can no longer be clicked; the purchase has to
        // check for a free cell itself before it takes gold.
        full.Board().TryBuy(MergeSystem.Price);
        Assert.Equal(900, full.Gold);
        Assert.All(full.StoredBoard(), s => Assert.Equal(2, s));
        Assert.Equal("merge.boardFull", full.Board().Notice);
    }

    [Fact]
    public void Merging_raises_curSkin_once_with_one_nat_request()
    {
        // The 1000 gold pays for the two purchases later in this case.
        var fx = new MergeBoardFixture(Board(0, 1000, 0, 0));
        int nat = fx.AdRequests("nat");
        // The merged skin ends up in the cell it was dropped on, and the cell it came from is
        // emptied.
        fx.Drag(1, 2);

        Assert.Equal(With((2, 1)), fx.StoredBoard());
        Assert.Equal(1, fx.CurSkin);
        Assert.Equal(nat + 1, fx.AdRequests("nat"));
        Assert.Equal(new[] { Unlock(1) }, fx.Events("skin_unlock"));
        Assert.Equal(1, fx.Plays("s_levelUp"));
        Assert.Single(fx.World.Objects, o => o.name == "MergeEffect" && !o.IsDestroyed);
        Assert.Equal("+6%", fx.Text("t_speed"));
        Assert.Equal("+5%", fx.Text("t_grow"));
        var shown = fx.World.Find("skinRespawn")!.transform;
        Assert.Contains(shown.children, c => c.gameObject.name == "Skin1" && !c.gameObject.IsDestroyed);
        // The merged cell's model must carry the pop-in component, so the new skin is seen to
        // appear.
        Assert.NotNull(fx.Cell(2).model!.GetComponent<PopIn>());

        // Two bought skins (0, as "curSkin" is 1) merged again make a second 1: no rise, no request.
        fx.Click(fx.Over("b_buy"));
        // The first purchase fills cell 1, emptied by the merge, and the second skips the occupied
        // cell 2 and goes to 3.
        fx.Click(fx.Over("b_buy"));
        Assert.Equal(With((1, 0), (2, 1), (3, 0)), fx.StoredBoard());
        fx.Drag(1, 3);
        Assert.Equal(With((2, 1), (3, 1)), fx.StoredBoard());
        Assert.Equal(1, fx.CurSkin);
        // The request and the event depend on curSkin rising, not on the merge itself, so a second
        // skin 1 adds neither.
        Assert.Equal(nat + 1, fx.AdRequests("nat"));
        Assert.Single(fx.Events("skin_unlock"));

        // And those two make a 2.
        fx.Drag(3, 2);
        Assert.Equal(With((2, 2)), fx.StoredBoard());
        Assert.Equal(2, fx.CurSkin);
        // One more than before: the rise from 1 to 2 counts, the merge without a rise in between
        // does not.
        Assert.Equal(nat + 2, fx.AdRequests("nat"));
        Assert.Equal(new[] { Unlock(1), Unlock(2) }, fx.Events("skin_unlock"));
    }

    /// <summary>
    /// The exact JSON of an unlock event. It is compared as text, so a change in field order or
    /// spacing fails as well.
    /// </summary>
    static string Unlock(int skin) =>
        $"{{\"skin_type\":\"hero\",\"skin_name\":\"{skin}\",\"skin_rarity\":\"common\",\"unlock_type\":\"specific_currency\"}}";

    /// <summary>
    /// The ad request must not hang on the analytics object: with no host there is no event, yet
    /// the request is still made.
    /// </summary>
    [Fact]
    public void Without_the_analytics_host_a_rise_still_asks_for_the_nat_ad()
    {
        var fx = new MergeBoardFixture(Board(0, 0, 0, 0), analytics: false);
        int nat = fx.AdRequests("nat");
        fx.Drag(1, 2);
        Assert.Equal(1, fx.CurSkin);
        Assert.Equal(nat + 1, fx.AdRequests("nat"));
        Assert.Empty(fx.Events("skin_unlock"));
    }

    /// <summary>
    /// The index stops at the end of the list, where one more would point past it. The two skins
    /// still become one, so a cell is freed although nothing new is gained.
    /// </summary>
    [Fact]
    public void Two_skins_of_the_last_index_merge_into_one_of_the_last_index()
    {
        var fx = new MergeBoardFixture(Board(Last, 0, Last, Last));
        fx.Drag(1, 2);
        Assert.Equal(With((2, Last)), fx.StoredBoard());
        Assert.Equal(Last, fx.CurSkin);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(720, 720)]
    [InlineData(600, 800)]
    public void On_a_narrow_window_the_whole_board_and_its_buttons_stay_on_screen_and_a_drag_still_merges(int width, int height)
    {
        var fx = new MergeBoardFixture(Board(0, 1000, 0, 0));
        // The size is changed after the scene was built, so a frame has to run before the camera's
        // view is measured.
        fx.World.Screen.width = width;
        fx.World.Screen.height = height;
        fx.Run(1);
        float half = MergeScene.TileSize / 2;
        var edges = new List<(string What, Vector3 At)>();
        // The four corner cells stand for the whole board: first, end of the first row, start of
        // the last row, last. With 20 cells, five columns would make them 1, 5, 16 and 20.
        foreach (int cell in new[] { 1, MergeScene.Columns, PrefKeys.LastCell - MergeScene.Columns + 1, PrefKeys.LastCell })
            foreach (var corner in new[] { new Vector3(-half, 0, -half), new Vector3(half, 0, half), new Vector3(-half, 0, half), new Vector3(half, 0, -half) })
                edges.Add(($"cell {cell}", fx.World.Find(cell.ToString(CultureInfo.InvariantCulture))!.transform.position + corner));
        foreach (var name in new[] { "b_buy", "b_play", "skinRespawnBase" })
            foreach (float dx in new[] { -2f, 2f })
                edges.Add((name, fx.World.Find(name)!.transform.position + new Vector3(dx, 0, 0)));
        // The points go through the scene's camera into pixels, so the test covers the framing for
        // each window shape and not just the layout in the world.
        foreach (var (what, at) in edges)
        {
            var p = fx.Screen(at);
            Assert.True(p.X >= 0 && p.X <= width && p.Y >= 0 && p.Y <= height, $"{what} at {p} is off the {width}x{height} screen");
        }

        // OverCell works the screen points out anew, so this drag also shows that picking follows
        // the changed view.
        fx.Drag(1, 2);
        Assert.Equal(With((2, 1)), fx.StoredBoard());
    }

    [Fact]
    public void Different_skins_swap_and_a_skin_moves_onto_an_empty_cell()
    {
        var fx = new MergeBoardFixture(Board(3, 0, 1, 3));
        // Dropping skin 1 on skin 3 exchanges them; the silent s_levelUp shows that it did not
        // count as a merge.
        fx.Drag(1, 2);
        Assert.Equal(With((1, 3), (2, 1)), fx.StoredBoard());
        Assert.Equal(0, fx.Plays("s_levelUp"));
        // Cell 20 is empty, so the skin just moves and its old cell becomes -1.
        fx.Drag(2, 20);
        Assert.Equal(With((1, 3), (20, 1)), fx.StoredBoard());
        Assert.Equal(3, fx.CurSkin);
    }

    /// <summary>
    /// The current skin is refused because curSkin points at it. The warning is read while the
    /// model hangs over the trash, before the release, since that is when it has to be visible.
    /// </summary>
    [Fact]
    public void The_trash_keeps_the_current_skin_and_deletes_any_other()
    {
        var fx = new MergeBoardFixture(Board(4, 0, 4, 2));
        var trash = fx.Over("Trash");

        fx.PressAt(fx.OverCell(1));
        fx.MoveTo(trash);
        Assert.True(fx.Look().TrashRefusing);
        fx.ReleaseAt(trash);
        Assert.Equal(With((1, 4), (2, 2)), fx.StoredBoard());
        // The sound plays for the refusal too, which is why the count is 2 after the real
        // deletion.
        Assert.Equal(1, fx.Plays("s_kill"));
        Assert.Equal("merge.noTrashCurrent", fx.Board().Notice);
        Assert.Equal(fx.World.Texts["merge.noTrashCurrent"], fx.Text("Hint"));

        fx.PressAt(fx.OverCell(2));
        fx.MoveTo(trash);
        Assert.False(fx.Look().TrashRefusing);
        fx.ReleaseAt(trash);
        Assert.Equal(With((1, 4)), fx.StoredBoard());
        Assert.Equal(2, fx.Plays("s_kill"));
        Assert.Equal(4, fx.CurSkin);

        // The refusal stands a few seconds, then the hint comes back.
        fx.Run((int)(MergeSystem.NoticeSeconds * 60) + 2);
        Assert.Null(fx.Board().Notice);
        Assert.Equal(fx.World.Texts["merge.hint"], fx.Text("Hint"));
    }

    [Fact]
    public void A_drop_on_nothing_or_on_its_own_cell_puts_the_model_back()
    {
        var fx = new MergeBoardFixture(Board(2, 0, 2, 1));
        var before = fx.StoredBoard();
        // Taken before the drag, so that the check below shows one click sound for the whole drag.
        int clicks = fx.Clicks;

        // Off the board: the top edge of the screen looks past the floor, at nothing.
        var nothing = new Vector2(640, 2);
        // Proves that the chosen point really looks at nothing. If the camera or floor changed,
        // the case fails here instead of quietly testing a drop on the floor.
        Assert.False(fx.World.Physics.Raycast(fx.Camera.ScreenPointToRay(nothing), out _, MergeSystem.RayLength));
        fx.Drag(fx.OverCell(1), nothing);
        Assert.Equal(before, fx.StoredBoard());
        Assert.Equal(clicks + 1, fx.Clicks);
        var model = fx.Cell(1).model!;
        // While dragged, the model is away from its place; a failed drop has to restore the parent
        // as well as the zero offset, or it would stay floating.
        Assert.Same(fx.Cell(1).transform, model.transform.parent);
        Assert.Equal(Vector3.Zero, model.transform.localPosition);
        // A pickSkin of -1 together with a null model is the state of an empty hand, which the
        // next press starts from.
        Assert.Equal(-1, fx.Board().pickSkin);
        Assert.Null(fx.Board().model);

        // Onto the floor between cells, and onto its own cell.
        fx.Drag(fx.OverCell(1), fx.Screen(MergeScene.CellPosition(0) + new Vector3(MergeScene.CellPitch * 0.5f, 0, 0)));
        fx.Drag(1, 1);
        Assert.Equal(before, fx.StoredBoard());
        Assert.Equal(Vector3.Zero, fx.Cell(1).model!.transform.localPosition);
    }

    [Fact]
    public void The_dragged_model_floats_over_the_point_under_the_pointer_and_the_target_lights_up()
    {
        // Cells 1 and 2 hold the same skin and cell 3 another, so one drag passes over a merge
        // target and then a swap target.
        var fx = new MergeBoardFixture(Board(2, 0, 2, 2, 1));
        var look = fx.Look();
        fx.PressAt(fx.OverCell(1));
        var model = fx.Board().model!;

        // The offset leaves the tile, so the ray meets plain floor and no cell may light up.
        var between = MergeScene.CellPosition(5) + new Vector3(1.3f, 0, 0);
        fx.MoveTo(fx.Screen(between));
        Assert.True(fx.World.Physics.Raycast(fx.Camera.ScreenPointToRay(fx.Screen(between)), out var floorHit, 100f));
        Assert.Equal(floorHit.point.Y + MergeSystem.DragLift, model.transform.position.Y, 4);
        // Lifting the model straight up would shift it on screen under a slanted camera; it has to
        // be raised along the pointer's ray, here to within half a pixel.
        Assert.True(Vector2.Distance(fx.Screen(between), fx.Screen(model.transform.position)) < 0.5f, "the model stays under the pointer");
        Assert.Null(look.Highlighted);

        fx.MoveTo(fx.OverCell(2));
        Assert.Same(fx.Cell(2), look.Highlighted);
        Assert.Equal(MergeBoardLook.Merge, look.HighlightColor);
        // The look object's own record and the colour on the tile are checked separately, as the
        // first could be right with nothing drawn.
        Assert.Equal(MergeBoardLook.Merge, fx.World.Find("2")!.transform.Find("Tile")!.gameObject.GetComponent<MeshRenderer>()!.color);
        fx.MoveTo(fx.OverCell(3));
        Assert.Equal(MergeBoardLook.Move, look.HighlightColor);
        fx.MoveTo(fx.OverCell(1));
        Assert.Equal(MergeBoardLook.Move, look.HighlightColor); // its own cell: the drop changes nothing
        fx.ReleaseAt(fx.OverCell(1));
        // The release frame may still show the target, so one more frame runs before the light
        // must be out.
        fx.Run(1);
        Assert.Null(look.Highlighted);
    }

    /// <summary>
    /// The stage comes from the store. A number without a scene, 7 here, falls back to the first
    /// stage.
    /// </summary>
    [Theory]
    [InlineData(0, "Game0")]
    [InlineData(1, "Game1")]
    [InlineData(7, "Game0")] // no such stage: the first one rather than a dead button
    public void A_press_on_play_loads_the_stored_stage(int stage, string scene)
    {
        var fx = new MergeBoardFixture(s => s.SetInt(PrefKeys.StageNum, stage));
        var play = fx.World.Find("b_play")!;
        // Only the position is set, with no press, so that hovering is tested before the click.
        fx.World.Input.pointerPosition = fx.Over("b_play");
        fx.Run(1);
        Assert.Same(play, fx.Look().Hovered);
        int clicks = fx.Clicks;
        fx.PressAt(fx.Over("b_play"));
        Assert.Equal(clicks + 1, fx.Clicks);
        Assert.NotNull(play.GetComponent<ButtonClickEffect>());
        // The load is requested on the press, not on the release; the release frame below then
        // carries it out.
        Assert.True(fx.World.SceneLoadPending);
        Assert.Equal(-1, fx.Board().pickSkin);
        fx.ReleaseAt(fx.Over("b_play"));
        Assert.Equal(scene, fx.World.ActiveSceneName);
    }

    /// <summary>
    /// With the ad manager present the reward runs within the call, so 120 becomes 620 at once.
    /// Without it the gold must stay untouched.
    /// </summary>
    [Fact]
    public void The_video_adds_its_gold_only_when_the_ad_manager_runs_the_reward()
    {
        var fx = new MergeBoardFixture(Board(0, 120, 0));
        fx.Board().Add();
        Assert.Equal(620, fx.Gold);
        Assert.Equal("620", fx.Text("gold"));
        Assert.Equal(1, fx.AdRequests("video"));
        Assert.Equal(fx.World.Texts.Format("merge.videoPaid", MergeSystem.VideoReward), fx.Text("Hint"));
        Assert.Equal(MergeSystem.RewardColour, fx.Board().hint!.color); // not in the refusals' red

        var bare = new MergeBoardFixture(Board(0, 120, 0), ads: false);
        bare.Board().Add();
        Assert.Equal(120, bare.Gold);
        Assert.Equal("merge.videoWatch", bare.Board().Notice); // nothing paid: the line still says what pays
    }

    [Fact]
    public void Each_level_has_a_badge_and_disc_of_its_own_colour_and_neighbours_never_look_alike()
    {
        for (int n = 0; n < Skins.Count; n++)
        {
            var c = SkinLevelLook.Colour(n);
            // Digits read on the badge at a glance (4.5:1 is the usual floor for small text).
            Assert.True(SkinLevelLook.Contrast(SkinLevelLook.TextOn(c), c) >= 4.5f, $"level {n + 1}");
            // The first level has no lower neighbour to be compared with.
            if (n == 0) continue;
            var p = SkinLevelLook.Colour(n - 1);
            // The colour distance is the sum of the three channel differences, from 0 for the same
            // colour up to 3 for black against white.
            float step = MathF.Abs(c.r - p.r) + MathF.Abs(c.g - p.g) + MathF.Abs(c.b - p.b);
            Assert.True(step >= 0.6f, $"level {n + 1} against {n}: {step}");
            Assert.True(SkinLevelLook.PlinthSize(n) > SkinLevelLook.PlinthSize(n - 1));
        }

        // The third cell is given as empty, to check that no badge text or disc is left on it.
        var fx = new MergeBoardFixture(Board(5, 0, 5, 2, -1));
        WorldText Badge(int cell) => fx.Cell(cell).transform.Find("Level")!.gameObject.GetComponent<WorldText>()!;
        GameObject Disc(int cell) => fx.Cell(cell).transform.Find("Plinth")!.gameObject;
        // Badges show the level, which is the skin index plus one: skin 5 reads "6".
        Assert.Equal("6", Badge(1).text);
        Assert.Equal(SkinLevelLook.Colour(5), Badge(1).plate);
        Assert.Equal(SkinLevelLook.Colour(5), Disc(1).GetComponent<MeshRenderer>()!.color);
        Assert.Equal(SkinLevelLook.Colour(2), Badge(2).plate);
        Assert.True(Disc(1).transform.localScale.X > Disc(2).transform.localScale.X);
        Assert.Equal("", Badge(3).text);
        Assert.False(Disc(3).activeSelf);
    }

    /// <summary>
    /// Lowering happens in two places with different effects: SetNumSkin writes the lowered index
    /// to the store, while StartCell lowers only what the cell holds and shows.
    /// </summary>
    [Fact]
    public void Cells_lower_a_skin_index_past_the_last_skin()
    {
        var fx = new MergeBoardFixture(Board(0, 0, 0));
        fx.Cell(5).SetNumSkin(Skins.Count + 4);
        Assert.Equal(Last, fx.Stored(5));
        Assert.False(fx.Cell(5).model.Exists()); // the model waits for the next rebuild

        // A stored index past the end shows the last skin but stays as it is in the store.
        fx.Store.SetInt(PrefKeys.SkinCell("6"), 40);
        fx.Cell(6).StartCell();
        Assert.Equal(Last, fx.Cell(6).numSkin);
        Assert.Equal(40, fx.Stored(6));
        Assert.Equal($"Skin{Last}", fx.Cell(6).model!.name);
    }

    [Fact]
    public void A_press_on_a_screen_button_does_not_reach_the_board()
    {
        var fx = new MergeBoardFixture(Board(0, 0, 0));
        var home = fx.World.Find("b_home")!.GetComponent<RectTransform>()!.GetScreenRect().center;
        // The button lies over the scene, so the same press could also send a ray into the board;
        // pickSkin must stay -1.
        fx.PressAt(home);
        Assert.Equal(-1, fx.Board().pickSkin);
        fx.ReleaseAt(home);
        Assert.Equal(1, fx.World.Find("b_home")!.GetComponent<Button>()!.ClickCount);
    }

    /// <summary>
    /// Follows a merge all the way into a match: the store carries curSkin from the board to the
    /// player's model and speed.
    /// </summary>
    [Fact]
    public void The_next_match_wears_the_best_skin_and_runs_faster_for_it()
    {
        var fx = new MergeBoardFixture(Board(9, 0, 10, 10));
        fx.Drag(1, 2);
        // The current skin takes the merged index itself, going from 9 straight to 11, and is not
        // just raised by one.
        Assert.Equal(11, fx.CurSkin);
        fx.Click(fx.Over("b_play"));
        fx.Run(2);

        Assert.Equal("Game0", fx.World.ActiveSceneName);
        // The bots carry the same component, so the player is the one not marked as a bot; Single
        // also fails if there are two.
        var player = fx.World.FindObjectsOfType<Controll>().Single(c => !c.Bot);
        Assert.Equal("Skin11", player.model!.name);
        // Each skin index adds 1/25 to the base speed, so skin 11 adds 0.44.
        Assert.Equal(Creatures.BaseSpeed + 11 / 25f, player.Speed, 5);
    }
}

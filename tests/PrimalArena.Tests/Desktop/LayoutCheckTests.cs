/*
 * Runs the layout check on real scenes, both to show that the shipped screens have no faults and
 * to show that planted faults are found. A test opens a world for an ad channel, steps a few
 * frames, and calls CheckScreen with a window size. It then reads the faults or the screen
 * rectangles, which are only good for that size. Screen y grows downwards, so one thing is above
 * another when its yMax is at most the other's y. The second class goes on to the joystick, the
 * skins scene and the skill choice.
 */
using System.Numerics;
using PrimalArena.Ads;
using PrimalArena.Content;
using PrimalArena.Desktop.Layout;
using PrimalArena.Platform;
using Xunit;

namespace PrimalArena.Tests.Desktop;

public class LayoutCheckTests
{
    /// <summary>
    /// Shared by the tests of this class, so that the fonts are loaded once.
    /// </summary>
    static readonly TextMeasure Measure = TextMeasure.Shipped(AppContext.BaseDirectory);

    /// <summary>
    /// Opens the menu, lets the plant action spoil it, and returns the faults. The plant runs after
    /// the first frames, so the scene's own start can't undo it, and before the check, which has to
    /// see it.
    /// </summary>
    static List<LayoutFault> Menu(Channel channel, int w, int h, Action<World>? plant = null)
    {
        var world = LayoutCheck.NewWorld(channel, Language.English, Measure, out var ads);
        world.LoadSceneNow(MenuScene.Name);
        // Both the ads and the world have to be moved on by hand; a few frames let the scene start
        // and its ad calls go through.
        for (int i = 0; i < 5; i++) { ads.Pump(); world.Step(1f / 60f); }
        plant?.Invoke(world);
        return LayoutCheck.CheckScreen(world, ads, Measure, w, h, "main");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_huawei_menu_keeps_play_clear_of_the_banner_the_host_draws_or_its_standard_band(bool phoneHost)
    {
        var world = LayoutCheck.NewWorld(Channel.HUAWEI, Language.English, Measure, out var ads, phoneHost);
        world.LoadSceneNow(MenuScene.Name);
        for (int i = 0; i < 5; i++) { ads.Pump(); world.Step(1f / 60f); }
        // Comes before the rectangles are read, since the banner's and the button's places follow
        // from the window size given here.
        Assert.Empty(LayoutCheck.CheckScreen(world, ads, Measure, 1280, 720, "main"));
        var banner = world.SafeArea.Taken().Single(t => t.Source == "banner").Rect;
        var play = world.Find(SceneNames.PlayButton)!.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.True(play.yMax <= banner.y, $"PLAY {play} ends above the banner at {banner}");
    }

    [Fact]
    public void A_button_moved_into_the_banner_is_found()
    {
        var faults = Menu(Channel.HUAWEI, 1280, 720, w =>
        {
            var rt = w.Find(SceneNames.PlayButton)!.GetComponent<RectTransform>()!;
            // Were this left on, the button would still be laid out inside the safe area and kept
            // off the banner.
            rt.safeArea = false;
            rt.transform.SetParent(w.Find(SceneNames.Canvas)!.transform, false); // out of the safe area, onto the bottom edge
            // An anchor y of 1 is the bottom edge, and the offset of -40 moves the button up from
            // there into the banner's band.
            rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1f);
            rt.anchoredPosition = new Vector2(0, -40);
        });
        Assert.Contains(faults, f => f.Kind == "ad" && f.Element.EndsWith(SceneNames.PlayButton, StringComparison.Ordinal) && f.Other == "banner");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_match_is_checked_under_the_banner_the_menu_put_up_and_its_death_card_keeps_clear(bool phoneHost)
    {
        var world = LayoutCheck.Open(Channel.HUAWEI, Language.English, Measure, "Game0", "death", out var ads, phoneHost);
        Assert.Empty(LayoutCheck.CheckScreen(world, ads, Measure, 800, 600, "death"));
        // Makes sure the clean result above was reached with a banner up, not because there was
        // none.
        Assert.Contains(world.SafeArea.Taken(), t => t.Source == "banner");
        // Laid out over the whole window, the card's foot lies under the banner, and the check says so.
        world.Find("DeathCardHost")!.GetComponent<RectTransform>()!.safeArea = false;
        Assert.Contains(LayoutCheck.CheckScreen(world, ads, Measure, 800, 600, "death"),
            f => f.Kind == "ad" && f.Element.Contains("DeathCard", StringComparison.Ordinal) && f.Other == "banner");
    }

    [Theory]
    [InlineData(Channel.NONE, false, 1280, 720)]
    [InlineData(Channel.NONE, false, 800, 600)]
    [InlineData(Channel.HUAWEI, true, 1280, 720)]
    [InlineData(Channel.HUAWEI, false, 800, 600)]
    public void In_play_the_banner_and_the_panels_leave_the_players_creature_and_plate_in_view(Channel channel, bool phoneHost, int w, int h)
    {
        var world = LayoutCheck.Open(channel, Language.English, Measure, "Game0", "play", out var ads, phoneHost);
        Assert.Empty(LayoutCheck.CheckScreen(world, ads, Measure, w, h, "play"));
        var player = LayoutCheck.PlayerInView(world, Measure);
        // The order matters: the code below takes the creature from index 0 and the plate from
        // index 1.
        Assert.Equal(["player's creature", "player's name plate"], player.Select(p => p.Name));
        // This banner is the match's message text, not the ad banner of the other tests.
        var banner = world.Find(SceneNames.InfoText)!.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.True(banner.height > 0 && banner.y >= 0, $"the banner is drawn, at {banner}");
        foreach (var (name, rect) in player)
        {
            Assert.True(rect.width > 5 && rect.height > 5 && rect.x > 0 && rect.xMax < w, $"{name} at {rect} lies in the window's middle");
            Assert.True(banner.yMax <= rect.y, $"the banner {banner} ends above the {name} at {rect}");
        }
        // The plate stands on the creature's head, not far over it.
        var (body, plate) = (player[0].Rect, player[1].Rect);
        // The gap from the plate's foot to the creature's top may be at most 2% of the window's
        // height, 14.4 pixels at 720 and 12 at 600. A negative gap would mean that the plate
        // covers the head.
        Assert.InRange(body.y - plate.yMax, 0f, 0.02f * h);
    }

    [Fact]
    public void The_banner_back_in_the_middle_is_found_over_the_players_plate()
    {
        var world = LayoutCheck.Open(Channel.NONE, Language.English, Measure, "Game0", "play", out var ads);
        var rt = world.Find(SceneNames.InfoText)!.GetComponent<RectTransform>()!;
        // Both anchors at one point, 0.3 of the way down, put the text back over the place where
        // the player's plate is drawn.
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.3f);
        rt.anchoredPosition = Vector2.Zero;
        rt.sizeDelta = new Vector2(920, 84);
        var faults = LayoutCheck.CheckScreen(world, ads, Measure, 1280, 720, "play");
        Assert.Contains(faults, f => f.Kind == "player" && f.Element.EndsWith(SceneNames.InfoText, StringComparison.Ordinal) && f.Other == "player's name plate");
    }

    [Fact]
    public void A_text_too_long_for_its_box_is_found_by_the_fonts_widths()
    {
        // "iiii" and "WWWW" have one length; only real glyph widths tell that one fits and one does not.
        var fits = Menu(Channel.NONE, 1280, 720, w => w.Find("Subtitle")!.GetComponent<Text>()!.SetPlain(new string('i', 60)));
        Assert.DoesNotContain(fits, f => f.Kind == "text");
        var faults = Menu(Channel.NONE, 1280, 720, w => w.Find("Subtitle")!.GetComponent<Text>()!.SetPlain(new string('W', 60)));
        Assert.Contains(faults, f => f.Kind == "text" && f.Element.EndsWith("Subtitle", StringComparison.Ordinal));
    }

    [Fact]
    public void Two_panels_over_each_other_and_a_panel_past_the_edge_are_found()
    {
        var faults = Menu(Channel.NONE, 800, 600, w =>
        {
            w.Find("NameBox")!.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(-700, 60); // onto the title
            w.Find("GoldBox")!.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(-40, 52);   // past the left edge
        });
        // A pair is reported once, with either panel as the element, so the test asks that exactly
        // one of the two names is NameBox.
        Assert.Contains(faults, f => f.Kind == "overlap" && f.Element.EndsWith("NameBox", StringComparison.Ordinal) != f.Other.EndsWith("NameBox", StringComparison.Ordinal));
        Assert.Contains(faults, f => f.Kind == "window" && f.Element.EndsWith("GoldBox", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_host_that_draws_the_standard_band_of_a_shown_banner_is_kept_free()
    {
        var world = new World();
        // Only the channel's declared bands are known here, as no ad host is there to report a
        // real rectangle.
        foreach (var band in AdChannelData.Bands()) world.SafeArea.Declare(band);
        world.Screen.width = 1280;
        world.Screen.height = 720;
        // A declared band takes no room until its ad is shown, and gives it back when the ad is
        // hidden.
        world.SafeArea.Show("banner", true);
        var (l, t, r, b) = world.SafeArea.Insets();
        Assert.Equal((0f, 0f, 0f), (l, t, r));
        // A window 1280 wide is half the canvas's 2560, so 150 units become 75 pixels.
        Assert.Equal(75f, b, 1); // 150 units of the 2560 x 1440 ad canvas
        world.SafeArea.Show("banner", false);
        Assert.Equal(0f, world.SafeArea.Insets().Bottom);
    }
}

/// <summary>
/// Checks places where a screen piece has to keep clear of its neighbours in states the plain menu
/// and match tests don't reach: a stick put down by a press, a panel fitted between two objects of
/// the 3D scene, and a second skill choice with a row of skills already taken. The worlds are
/// driven by presses, clicks and steps, as a player would.
/// </summary>
public class StickClearanceTests
{
    [Fact]
    public void A_press_just_above_the_hint_puts_the_stick_beside_it_not_over_it_and_it_still_steers()
    {
        var measure = TextMeasure.Shipped(AppContext.BaseDirectory);
        var world = LayoutCheck.NewWorld(Channel.NONE, Language.English, measure, out var ads);
        world.LoadSceneNow("Game0");
        for (int i = 0; i < 5; i++) { ads.Pump(); world.Step(1f / 60f); }
        // A skill offered at the start is taken first: its backdrop would take the press.
        while (world.Find("SelectSkills") is { } panel && panel.activeInHierarchy)
        {
            // One click takes a skill, and the step lets the panel close or the next choice open
            // before the loop looks again.
            panel.GetComponentInChildren<Button>()!.Click();
            world.Step(1f / 60f);
        }
        PrimalArena.Pilot.ScreenStates.Refresh(world, "play", keys => keys.First());
        var stick = world.Find(SceneNames.Joystick)!.GetComponent<PrimalArena.Hud.Joystick>()!;
        stick.ShowAt(new Vector2(-1000, -1000)); // and away again: only the press below counts
        stick.stickBase!.gameObject.SetActive(false);
        stick.knob!.gameObject.SetActive(false);
        var hint = world.Find("Hints")!.GetComponent<RectTransform>()!.GetScreenRect();

        // Only 20 pixels above the hint's top edge and within its left part, so a stick centred on
        // the thumb would reach down over the hint.
        var press = new Vector2(hint.x + 150, hint.y - 20);
        world.Input.Press(press);
        // The press is only queued until the world steps, so the stick can't be active before
        // this.
        world.Step(1f / 60f);
        Assert.True(stick.Active);
        var b = stick.stickBase!.GetScreenRect();
        // Rectangles that don't meet give an intersection with no width or no height, so one of
        // the two is enough to prove them apart.
        var o = RectClip.Intersect(b, hint);
        Assert.True(o.width <= 0 || o.height <= 0, $"the stick {b} lies on the hint {hint}");
        // The stick may move aside, but by less than its own height, or it would no longer be
        // under the thumb.
        Assert.True(Vector2.Distance(b.center, press) < b.height, "the stick stays near the thumb");
    }

    [Theory]
    [InlineData(Channel.NONE, 1280, 720)]
    [InlineData(Channel.NONE, 800, 600)]
    [InlineData(Channel.HUAWEI, 1280, 720)]
    [InlineData(Channel.HUAWEI, 800, 600)]
    [InlineData(Channel.HUAWEI, 1920, 1080)]
    [InlineData(Channel.HUAWEI, 720, 1280)] // portrait: the pieces move
    public void The_skins_bonus_panel_stands_between_the_pedestal_and_the_play_button(Channel channel, int w, int h)
    {
        var measure = TextMeasure.Shipped(AppContext.BaseDirectory);
        var world = LayoutCheck.Open(channel, Language.Chinese, measure, PrimalArena.Merge.MergeScene.Name, "main", out var ads);
        Assert.Empty(LayoutCheck.CheckScreen(world, ads, measure, w, h, "main"));
        // The pedestal and the play button are objects in the 3D scene, so their edges are
        // projected to pixels before they can be compared with the panel. The camera has to be
        // read after CheckScreen has set the window size.
        var cam = Camera.Main(world)!;
        // The pedestal's front rim is the upper limit for the panel, and the back edge of the play
        // button, below, is the lower one.
        float rim = cam.WorldToScreenPoint(world.Find("skinRespawnBase")!.transform.position + PrimalArena.Merge.MergeScene.PedestalFront).Y;
        float play = cam.WorldToScreenPoint(world.Find("b_play")!.transform.position + PrimalArena.Merge.MergeScene.PlayBack).Y;
        var panel = world.Find("Bonuses")!.GetComponent<RectTransform>()!.GetScreenRect();
        // Within a pixel: at its smallest the panel takes the whole room in a store build.
        Assert.True(panel.y >= rim - 1 && panel.yMax <= play + 1, $"the panel {panel} lies between the pedestal's rim at {rim:0} and the play button at {play:0}");
    }

    [Theory]
    [InlineData(Channel.NONE, 1280, 720)]
    [InlineData(Channel.HUAWEI, 800, 600)]
    public void A_second_skill_choice_shows_the_taken_row_under_its_frame_and_clear_of_all(Channel channel, int w, int h)
    {
        var measure = TextMeasure.Shipped(AppContext.BaseDirectory);
        var world = LayoutCheck.Open(channel, Language.Chinese, measure, "Game0", "skills", out var ads);
        // Takes the first skill offered, so that the next choice has something to show in its
        // taken row.
        world.Find("SelectSkills")!.GetComponentInChildren<Button>()!.Click();
        for (int i = 0; i < 3; i++) { ads.Pump(); world.Step(1f / 60f); }
        // Opens the second choice directly, without waiting for the player to earn it.
        world.Find(SceneNames.SkillManager)!.GetComponent<PrimalArena.Skills.SkillManager>()!.ShowSkills();
        Assert.Empty(LayoutCheck.CheckScreen(world, ads, measure, w, h, "skills"));
        // The first panel may still be listed though it is destroyed or hidden, so both are
        // filtered out; Single then fails if two choices are open at once.
        var panel = world.FindObjectsOfType<PrimalArena.Skills.SelectSkills>().Single(p => !p.IsDestroyed && p.gameObject.activeInHierarchy);
        var frame = panel.transform.Find("Frame")!.gameObject.GetComponent<RectTransform>()!.GetScreenRect();
        var taken = panel.transform.Find("Taken")!.gameObject.GetComponent<RectTransform>()!.GetScreenRect();
        // The row starts at or below the frame's foot and ends inside the window, where a small
        // height such as 600 leaves the least room.
        Assert.True(taken.y >= frame.yMax && taken.yMax <= h, $"the taken row {taken} under the frame {frame}, in the window");
    }
}

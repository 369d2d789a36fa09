/*
 * Checks the menu scene through MenuFixture: the first-start name, the nickname field with its
 * code words, the white fades, the panels and the scene each button leads to. A case fills a
 * settings store, builds the fixture, which loads the menu and runs one frame, then acts through
 * keys and pointer and reads the store and the active scene. Scene loads take two frames: one asks
 * for the load and the next performs it, so checks on the active scene run extra frames first. Two
 * cases build their own World, one for a menu without its field and one for the real showcase
 * scenes.
 */
using System.Globalization;
using PrimalArena.Content;
using PrimalArena.Ads;
using PrimalArena.Menu;
using PrimalArena.Platform;

namespace PrimalArena.Tests.Menu;

public class MenuManagerTests
{
    const string Code = "qwer"; // a skin code word of the test's own, so no test depends on the build's

    [Fact]
    public void First_start_draws_a_name_from_25432_to_95313_once_and_a_second_launch_shows_the_same()
    {
        // Picking max - 1 gives the highest name the draw can produce, 95313 for an excluded bound
        // of 95314.
        var random = new BoundsRandom((min, max) => max - 1);
        var first = new MenuFixture(random: random);
        Assert.Equal(new[] { (25432, 95314) }, random.Asked); // upper bound excluded
        Assert.Equal(1, first.Prefs.GetInt(PrefKeys.FirstStart));
        Assert.Equal("玩家 95313", first.Prefs.GetString(PrefKeys.Nickname));
        Assert.Equal("玩家 95313", first.Field.text);
        Assert.Equal("0", first.World.Find("Gold")!.GetComponent<Text>()!.text);

        // This source would answer 25432, so a second draw would show in the name as well as in
        // the list of bounds.
        var again = new BoundsRandom((min, max) => min);
        var second = new MenuFixture(first.Prefs, again);
        Assert.Empty(again.Asked);
        Assert.Equal("玩家 95313", second.Field.text);
    }

    [Fact]
    public void Scene_start_turns_the_banner_on_and_shows_the_stored_gold()
    {
        var prefs = new MemorySettingsStore();
        prefs.SetInt(PrefKeys.Gold, 1234);
        var m = new MenuFixture(prefs);
        Assert.True(m.World.Single<AdManager>()!.ShowBannerAble);
        Assert.Equal("1234", m.World.Find("Gold")!.GetComponent<Text>()!.text);

        // Without an ad manager the start must still reach the name, and log no error on the way.
        var alone = new MenuFixture(adManager: false); // the menu opened on its own
        Assert.Null(alone.World.Single<AdManager>());
        Assert.Equal(0, alone.World.Log.Lines.Count(l => l.Level == LogLevel.Error));
        Assert.StartsWith(MenuManager.NicknamePrefix, alone.Field.text);
    }

    [Fact]
    public void Without_the_field_the_start_stops_before_name_and_gold_and_a_name_change_writes_nothing()
    {
        var prefs = new MemorySettingsStore();
        // With the first-start flag already set, no name is drawn and no flag is written, which
        // leaves only the missing field to be tested.
        prefs.SetInt(PrefKeys.FirstStart, 1);
        prefs.SetInt(PrefKeys.Gold, 50);
        var world = new World(prefs);
        var gold = new GameObject("Gold").AddComponent(new Text { text = "old" });
        // The menu is assembled by hand with its gold text but no nickname field; the text starts
        // as "old", so a start that went on to show the gold would replace it with "50".
        var menu = new GameObject(SceneNames.MenuManager).AddComponent(new MenuManager { gold = gold });
        world.Add(gold.gameObject);
        world.Add(menu.gameObject);
        world.Step(MenuFixture.Dt);
        // Counted after the start has run, so that only writes made by ChangeNickname can raise
        // it.
        int writes = prefs.Writes;
        menu.ChangeNickname();
        Assert.Equal("old", gold.text);
        Assert.Equal(writes, prefs.Writes);
        Assert.Equal(1f - 2f * MenuFixture.Dt, menu.TimerWhite, 5); // the fade still began
    }

    /// <summary>
    /// Rows for the name entry below. A blank text shorter than 16 characters is refused, while 16
    /// blanks are stored as a name. A code word is stored as the nickname too, besides its effect:
    /// one takes the level count from 3 to 19, one brings gold to 9999999, and the skin word picks
    /// a skin. The skin number must be written plainly: 0, 6 and 22 work, while 23, "06" and "6 "
    /// are just names, as is a code in other letter case.
    /// </summary>
    public static TheoryData<string, string, int, int, int> Names => new()
    {
        // typed text, stored nickname after, lvl_count, Gold, curSkin (the store starts at 3, 0, 3)
        { "", "Old", 3, 0, 3 },
        { " ", "Old", 3, 0, 3 },
        { new string(' ', 15), "Old", 3, 0, 3 },
        { new string(' ', 16), new string(' ', 16), 3, 0, 3 },
        // Any white space looks blank: ideographic, no-break, em and thin spaces count as spaces.
        { "\u3000\u3000", "Old", 3, 0, 3 },
        { "\u00A0 \u2003\u2009", "Old", 3, 0, 3 },
        { new string('\u3000', 15), "Old", 3, 0, 3 },
        { new string('\u3000', 16), new string('\u3000', 16), 3, 0, 3 },
        { "8316demo", "8316demo", 19, 0, 3 },
        { "8316cash", "8316cash", 3, 9999999, 3 },
        { "8316Cash", "8316Cash", 3, 0, 3 },
        { Code + "6", Code + "6", 3, 0, 6 },
        { Code + "0", Code + "0", 3, 0, 0 },
        { Code + "22", Code + "22", 3, 0, 22 },
        { Code + "23", Code + "23", 3, 0, 3 },
        { Code + "06", Code + "06", 3, 0, 3 },
        { Code + "6 ", Code + "6 ", 3, 0, 3 },
        { "Rex the Tyrant", "Rex the Tyrant", 3, 0, 3 },
    };

    /// <summary>
    /// The limit is 16 whole characters, so 17 emoji are cut to 16, which is 32 UTF-16 units;
    /// cutting at 16 units would show only 8. An empty stored name stays empty and is not replaced
    /// by a drawn one.
    /// </summary>
    [Theory]
    [InlineData(10_000, 16)]
    [InlineData(17, 16)]
    [InlineData(16, 16)]
    [InlineData(0, 0)]
    public void A_stored_name_longer_than_the_field_allows_is_shown_and_played_clipped(int length, int shown)
    {
        var prefs = new MemorySettingsStore();
        prefs.SetInt(PrefKeys.FirstStart, 1);
        // Emoji take two UTF-16 units each: the limit counts characters, and never splits one.
        prefs.SetString(PrefKeys.Nickname, string.Concat(Enumerable.Repeat("😀", length)));
        var m = new MenuFixture(prefs);
        Assert.Equal(string.Concat(Enumerable.Repeat("😀", shown)), m.Field.text);
        // The field and the name read for play must be clipped by the same rule, or the match
        // would show another name than the menu.
        Assert.Equal(m.Field.text, Nicknames.Stored(prefs));
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void A_name_entered_in_the_field_is_stored_or_runs_its_hidden_code(string typed, string nickname, int matches, int gold, int skin)
    {
        // The level count and the skin both start at 3 and gold is left unset, reading 0, so each
        // code's effect differs from the starting values.
        var prefs = new MemorySettingsStore();
        prefs.SetInt(PrefKeys.FirstStart, 1);
        prefs.SetString(PrefKeys.Nickname, "Old");
        prefs.SetInt(PrefKeys.LevelCount, 3);
        prefs.SetInt(PrefKeys.CurSkin, 3);
        var m = new MenuFixture(prefs, skinCode: Code);

        m.EnterName(typed);

        Assert.Equal(nickname, prefs.GetString(PrefKeys.Nickname));
        Assert.Equal(nickname, m.Field.text); // a blank name shows the stored one again
        Assert.Equal(matches, prefs.GetInt(PrefKeys.LevelCount));
        Assert.Equal(gold, prefs.GetInt(PrefKeys.Gold));
        Assert.Equal(skin, prefs.GetInt(PrefKeys.CurSkin));
        // The shown gold follows the cash code at once, and a code says what it did.
        Assert.Equal(gold.ToString(CultureInfo.InvariantCulture), m.World.Find("Gold")!.GetComponent<Text>()!.text);
        var notice = m.World.Find("CodeNotice")!.GetComponent<Text>()!;
        // A row counts as a code when one of the three values left its start. A new row whose code
        // sets a value to what it already was, such as skin 3, would be misjudged here.
        bool code = matches != 3 || gold != 0 || skin != 3;
        Assert.Equal(code, notice.gameObject.activeSelf);
        if (code) Assert.StartsWith("Code: ", notice.text);
        // Two frames are enough for a load asked for by mistake to be carried out and show up as
        // another scene.
        m.Frames(2);
        Assert.Equal("Menu", m.World.ActiveSceneName);
    }

    [Theory]
    [InlineData("wisp1", "Showcase1")]
    [InlineData("wisp3", "Showcase3")]
    [InlineData("wisp4", "Showcase4")]
    public void A_showcase_code_stores_MegaMan_and_opens_its_showcase(string typed, string scene)
    {
        var m = new MenuFixture();
        m.EnterName(typed);
        // The fixed showcase name is stored, not the word that was typed.
        Assert.Equal(MenuManager.ShowcaseName, m.Prefs.GetString(PrefKeys.Nickname));
        // The Enter frame inside EnterName asks for the scene; this one loads it.
        m.Frames(1);
        Assert.Equal(scene, m.World.ActiveSceneName);
    }

    [Fact]
    public void Escape_in_a_showcase_goes_back_to_the_menu_and_is_no_back_key()
    {
        var world = new World();
        // The fixture's showcase scenes are empty, so the real ones are registered here to get
        // their Escape handling.
        GameContent.Register(world);
        world.LoadSceneNow("Showcase2");
        world.Step(1f / 60f);
        world.Input.PressKey(Key.Escape);
        world.Step(1f / 60f);
        // Must be read right after the step that handled the key, since it speaks of the last
        // frame only.
        Assert.True(world.Input.KeyUsedLastFrame(Key.Escape), "the way back must not also open the pause overlay");
        world.Step(1f / 60f);
        Assert.Equal("Menu", world.ActiveSceneName);
    }

    /// <summary>
    /// The number must be a single digit from the known range and the word in lower case; otherwise
    /// the text is stored as typed and no scene opens.
    /// </summary>
    [Theory]
    [InlineData("wisp0")]
    [InlineData("wisp5")]
    [InlineData("Wisp3")]
    [InlineData("wisp33")]
    public void Near_showcase_codes_are_plain_names(string typed)
    {
        var m = new MenuFixture();
        m.EnterName(typed);
        Assert.Equal(typed, m.Prefs.GetString(PrefKeys.Nickname));
        m.Frames(2);
        Assert.Equal("Menu", m.World.ActiveSceneName);
    }

    [Fact]
    public void The_build_skin_code_word_is_four_lower_case_letters_and_the_menu_uses_it()
    {
        Assert.Matches("^[a-z]{4}$", BuildSettings.SkinCodeWord);
        // No skin word is passed in, so the fixture leaves the menu with the one it was built
        // with.
        var m = new MenuFixture();
        Assert.Equal(BuildSettings.SkinCodeWord, m.Menu.skinCode);
        m.EnterName(BuildSettings.SkinCodeWord + "6");
        Assert.Equal(6, m.Prefs.GetInt(PrefKeys.CurSkin));
    }

    [Fact]
    public void Fade_in_takes_half_a_second_then_the_overlay_goes_off_and_play_fades_out_into_the_stage()
    {
        // The fade moves by 2 per second, which is 1/32 for a frame of 1/64 s. The frame run by
        // the fixture leaves 31/32 of the white.
        var m = new MenuFixture(); // one frame run: the start frame already faded one step
        Assert.Equal(1f - 2f * MenuFixture.Dt, m.WhiteBg.color.a, 5);
        // Thirty more frames make 31 steps, leaving 1/32, so the overlay must still be drawn.
        m.Frames(30);
        Assert.Equal(1f - 31 * 2f * MenuFixture.Dt, m.Menu.TimerWhite, 5);
        Assert.True(m.WhiteBg.enabled);
        m.Frames(1); // 32 frames of 1/64 s: exactly 0
        Assert.Equal(0f, m.Menu.TimerWhite);
        // The overlay is switched off in the frame after the timer has reached 0, not in the same
        // one.
        m.Frames(1);
        Assert.False(m.WhiteBg.enabled);

        m.Prefs.SetInt(PrefKeys.StageNum, 2);
        m.Press("PlayButton"); // the press frame and the release frame, which clicks
        Assert.False(m.World.Find("MainMenu").Exists());
        Assert.True(m.WhiteBg.enabled);
        // The fade-out starts at 0.01 in the click frame and has not advanced yet, which fixes the
        // frame count that follows.
        Assert.Equal(0.01f, m.Menu.TimerWhite2, 5);
        Assert.Equal(1, m.Obj("MenuManager").GetComponent<AudioSource>()!.PlayCount);
        // 0.01 + 31/32 is about 0.979, still short of the end, so no load may have been asked for.
        m.Frames(31);
        Assert.Equal(0.01f + 31 * 2f * MenuFixture.Dt, m.WhiteBg.color.a, 4);
        Assert.Equal("Menu", m.World.ActiveSceneName);
        // The 32nd step would reach 1.01; the timer is held at 1 and the load is requested in that
        // same frame.
        m.Frames(1); // passes 1: the load is asked for
        Assert.Equal(1f, m.Menu.TimerWhite2);
        Assert.True(m.World.SceneLoadPending);
        m.Frames(1);
        Assert.Equal("Game2", m.World.ActiveSceneName);
    }

    [Fact]
    public void Play_during_the_fade_in_shows_the_fade_out_colour()
    {
        // Five fade-in steps have run by the time play is called, so the white is still at about
        // 0.84 and both fades overlap.
        var m = new MenuFixture();
        m.Frames(4);
        m.Menu.B_Play();
        m.Frames(1);
        // Both branches ran; the fade-out's alpha was set last.
        Assert.Equal(0.01f + 2f * MenuFixture.Dt, m.WhiteBg.color.a, 5);
        Assert.True(m.Menu.TimerWhite > 0f);
        // The fade-out needs 32 frames and the load one more. No stage number is stored, so the
        // first stage opens.
        m.Frames(40);
        Assert.Equal("Game0", m.World.ActiveSceneName);
    }

    [Fact]
    public void Merge_loads_at_once_and_the_panels_open_and_close_by_button_and_Escape()
    {
        var m = new MenuFixture();
        // Longer than the 33 frames the fade-in and its switch-off take, so the overlay is out of
        // the picture.
        m.Frames(40);
        var shiling = m.Obj("ShilingPanel");
        var yinsi = m.Obj("YinsiPanel");
        Assert.False(shiling.activeSelf);
        Assert.False(yinsi.activeSelf);

        m.Press("ShilingButton");
        Assert.True(shiling.activeSelf);
        m.Press("CloseButton"); // only the open panel's close button can be hit
        Assert.False(shiling.activeSelf);

        m.Press("YinsiButton");
        Assert.True(yinsi.activeSelf);
        m.Press("MergeButton"); // behind the panel's backdrop: no click
        // A click that got through the backdrop would load its scene in this frame.
        m.Frames(1);
        Assert.Equal("Menu", m.World.ActiveSceneName);
        m.Tap(Key.Escape);
        Assert.False(yinsi.activeSelf);

        // While the name is being edited, Escape cancels the edit and leaves a panel alone.
        m.Menu.OpenShiling();
        m.Field.Focus();
        m.Tap(Key.Escape);
        Assert.True(shiling.activeSelf);
        Assert.False(m.Field.isFocused);
        m.Tap(Key.Escape);
        Assert.False(shiling.activeSelf);

        m.Press("MergeButton");
        m.Frames(1); // the release frame asked, the next frame loads
        Assert.Equal("Merge", m.World.ActiveSceneName);
    }
}

/*
 * Builds a match scene by hand, puts the end screen on its canvas and checks what the player sees
 * and can press. Each test makes one Fixture, whose constructor stores the settings, loads the
 * scene, fills in the placing and the names, then creates the screen and steps one frame. After
 * that the tests read the screen's components, the log and the stored settings, or click a button
 * through the world's input and look at which scene loaded. The order inside the constructor
 * matters, since each stage uses what the one before it set up.
 */
using System.Globalization;
using System.Numerics;
using PrimalArena.Ads;
using PrimalArena.Content;
using PrimalArena.Hud;
using PrimalArena.Match;
using PrimalArena.Menu;
using PrimalArena.Platform;

namespace PrimalArena.Tests.Results;

public class EndScreenTests
{
    /// <summary>A match scene reduced to what the end screen reads: the canvas, the match manager and the ad manager.</summary>
    sealed class Fixture
    {
        public readonly World World = new();
        /// <summary>
        /// Set by the "Game1" scene callback, so it is null until that scene loads, and loading the
        /// scene again points it at a new manager.
        /// </summary>
        public GameManager GM = null!;
        public GameObject Screen = null!;
        public readonly List<string> Loaded = new();

        /// <summary>
        /// The two callbacks run at different moments: names edits the finished name list, so it
        /// can overwrite any entry, the player's included; beforeScreen runs with the scene loaded
        /// but no end screen yet, which lets a test raise a banner the screen will find on arrival.
        /// </summary>
        public Fixture(int place, int matches, string nickname = "Me", Action<List<string>>? names = null, Action<World>? beforeScreen = null)
        {
            // Stored before the scene loads, so anything reading the match count or nickname on
            // loading or later finds the test's values.
            World.Settings.SetInt(PrefKeys.LevelCount, matches);
            World.Settings.SetString(PrefKeys.Nickname, nickname);
            World.SceneLoaded += Loaded.Add;
            World.RegisterScene("Boot", w => { });
            World.RegisterScene("Game1", w =>
            {
                var canvas = w.Add(SceneParts.Canvas("Canvas"));
                var info = new GameObject(SceneNames.InfoText, canvas.transform);
                var label = new GameObject(SceneNames.InfoLabel, info.transform);
                label.AddComponent(new Text());
                // The second argument of ShowText picks from these colours by index: 1 gives red,
                // which the title test expects.
                info.AddComponent(new InfoText { t_info = label, speed = 3f, ColorTemplate = [Color.White, Color.Red, Color.Green, Color.Yellow] });
                w.Add(info);
                var gm = new GameObject(SceneNames.GameManager);
                GM = gm.AddComponent(new GameManager { menu = true });
                w.Add(gm);
            });
            // Empty, but registered so that the buttons have a scene of that name to load.
            World.RegisterScene("Merge", w => { });
            World.RegisterScene("Game", w => { });
            // Added outside the scene callbacks, so loading "Game1" again makes no second manager.
            var ads = new GameObject("AdManager");
            ads.AddComponent(new AdManager { isLog = true });
            World.Add(ads);
            World.LoadSceneNow("Game1");

            GM.playerNum = place;
            // Entry 0 is a blank filler, so the index is the place: entry 7 is "bot7", and the
            // list ends at 20.
            for (int i = 0; i <= 20; i++) GM.LeaderString.Add(i == 0 ? "" : "bot" + i);
            // A place past 20 has no entry, so the nickname goes into entry 1 to stay within the
            // list; at such a place the rows are all blank anyway.
            GM.LeaderString[place <= 20 ? place : 1] = nickname;
            names?.Invoke(GM.LeaderString);
            beforeScreen?.Invoke(World);
            Screen = World.Instantiate(MatchEnd.GameFinish, World.Find(SceneNames.Canvas)!.transform);
            // One frame for the new screen to run before a test reads it.
            World.Step(1f / 60f);
        }

        public GameFinish Finish => Screen.GetComponent<GameFinish>()!;
        public PlayerTextFinish[] Rows => Screen.GetComponentInChildren<PlayerLables>()!.ptf.Select(r => r!).ToArray();
        public List<string> AdLines => World.Log.Lines.Select(l => l.Text).Where(t => t.StartsWith("brix:::", StringComparison.Ordinal)).ToList();

        /// <summary>
        /// Clicks as a player would, at the middle of the button's rectangle on screen, so a button
        /// that is misplaced or covered can fail the test where calling its handler would not.
        /// </summary>
        public void Press(string button)
        {
            var b = FindIn(Screen.transform, button)!.GetComponent<Button>()!;
            var at = b.GetComponent<RectTransform>()!.GetScreenRect().center;
            World.Input.Press(at);
            World.Step(1f / 60f);
            World.Input.Release();
            World.Step(1f / 60f); // the click asks for a scene
            World.Step(1f / 60f); // which loads at the start of the next frame
        }

        /// <summary>
        /// Searches depth first, the starting object included, and returns the first match or null;
        /// names must match in case, as in "b_restart" and "B_Next".
        /// </summary>
        static GameObject? FindIn(Transform t, string name)
        {
            if (t.gameObject.name == name) return t.gameObject;
            for (int i = 0; i < t.childCount; i++)
                if (FindIn(t.GetChild(i), name) is { } g) return g;
            return null;
        }
    }

    /// <summary>
    /// The count wraps after a full row, not on reaching it: 20 and 40 matches fill all twenty
    /// circles and set the stage to 1, while 21 and 41 start again with one circle and stage 0.
    /// Zero matches leave the row empty.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0)]
    [InlineData(7, 7, 0)]
    [InlineData(20, 20, 1)]
    [InlineData(21, 1, 0)]
    [InlineData(40, 20, 1)]
    [InlineData(41, 1, 0)]
    [InlineData(0, 0, 0)]
    public void The_circles_show_the_matches_of_the_current_twenty(int matches, int yellow, int stage)
    {
        var fx = new Fixture(place: 5, matches);
        var circles = fx.Finish.circles;
        Assert.Equal(20, circles.Length);
        for (int i = 0; i < 20; i++)
            Assert.Equal(i < yellow ? GameFinish.Played : MatchEnd.CircleColour, circles[i]!.color);
        Assert.Equal(yellow, fx.Finish.lvl_count);
        Assert.Equal(stage, fx.World.Settings.GetInt(PrefKeys.StageNum));
        Assert.Equal(matches, fx.World.Settings.GetInt(PrefKeys.LevelCount)); // the reduction is not stored
    }

    /// <summary>
    /// Row i shows place + i while that is at most 20, so 21 - place rows are filled, between none
    /// and ten. From place 15 the rows read 15 to 20 and the last four stay blank.
    /// </summary>
    [Theory]
    [InlineData(1, 10)]
    [InlineData(15, 6)]
    [InlineData(20, 1)]
    [InlineData(21, 0)]
    public void The_list_runs_from_the_players_place_down_to_twenty(int place, int filled)
    {
        var fx = new Fixture(place, matches: 3);
        var rows = fx.Rows;
        for (int i = 0; i < 10; i++)
        {
            string num = i < filled ? (place + i).ToString(CultureInfo.InvariantCulture) : "";
            Assert.Equal(num, rows[i].t_num!.text);
        }
        // Out of the top twenty there is no player row to check; the loop above has already shown
        // the numbers blank.
        if (filled == 0) return;
        Assert.Equal("Me", rows[0].playerName!.text);
        Assert.Equal(PlayerTextFinish.PlayerRow, rows[0].bg!.color);
        Assert.Equal(1.1f, rows[0].transform.localScale.X, 5);
        for (int i = 1; i < filled; i++)
        {
            Assert.Equal("bot" + (place + i), rows[i].playerName!.text);
            Assert.Equal(1f, rows[i].transform.localScale.X);
            Assert.NotEqual(PlayerTextFinish.PlayerRow, rows[i].bg!.color);
        }
    }

    [Fact]
    public void A_bot_with_the_players_nickname_is_marked_too_and_an_empty_entry_shows_no_name()
    {
        // With the player at 12, entry 14 lands in row 2 and entry 16 in row 4.
        var fx = new Fixture(place: 12, matches: 3, names: n => { n[14] = "Me"; n[16] = ""; });
        var rows = fx.Rows;
        Assert.Equal(PlayerTextFinish.PlayerRow, rows[0].bg!.color);
        Assert.Equal(PlayerTextFinish.PlayerRow, rows[2].bg!.color);
        Assert.Equal(1.1f, rows[2].transform.localScale.Y, 5);
        // Grown, a marked row still keeps inside the list and off the rows beside it.
        fx.World.Step(1f / 60f);
        var list = rows[0].transform.parent!.gameObject.GetComponent<RectTransform>()!.GetScreenRect();
        var rects = rows.Select(r => r.bg!.GetComponent<RectTransform>()!.GetScreenRect()).ToList();
        Assert.True(rects[2].x >= list.x && rects[2].xMax <= list.xMax, $"the marked row {rects[2]} leaves the list {list}");
        // Screen y grows downwards here, so each row's yMax must not pass the y of the next one.
        Assert.True(rects[1].yMax <= rects[2].y && rects[2].yMax <= rects[3].y, $"the marked row {rects[2]} meets {rects[1]} or {rects[3]}");
        Assert.Equal("", rows[4].playerName!.text);
        Assert.Equal("16", rows[4].t_num!.text);
    }

    [Fact]
    public void The_screen_asks_for_nat_then_its_pat_follow_up_and_next_asks_for_cpat_before_the_merge_board()
    {
        var fx = new Fixture(place: 3, matches: 2);
        // No ads in this build: the follow-up runs at once, inside the "nat" request, before its line.
        Assert.Equal(["brix:::广告调用 : → pat", "brix:::广告调用 : → nat"], fx.AdLines);

        var ads = AdManager.instance(fx.World)!;
        fx.Press("B_Next");
        Assert.Equal("brix:::广告调用 : → cpat", fx.AdLines[^1]);
        // Two lines from the screen's start and one from the click, so Next asked just once.
        Assert.Equal(3, fx.AdLines.Count);
        Assert.Equal("Merge", fx.World.ActiveSceneName);
        Assert.Same(ads, AdManager.instance(fx.World)); // the manager outlives the match
    }

    [Theory]
    [InlineData("b_restart", "Game1")]
    [InlineData("B_NextList", "Game")]
    public void The_other_buttons_restart_the_match_or_load_Game(string button, string scene)
    {
        var fx = new Fixture(place: 3, matches: 2);
        // Forgets the fixture's own load of "Game1", which would otherwise be mixed up with the
        // restart's.
        fx.Loaded.Clear();
        fx.Press(button);
        Assert.Equal([scene], fx.Loaded);
        Assert.Equal(2, fx.AdLines.Count); // only the start's requests
    }

    [Fact]
    public void The_place_reads_as_an_ordinal_and_the_result_is_the_screens_own_title_from_the_start()
    {
        // 11, 12 and 13 take "th" although they end in 1, 2 and 3.
        Assert.Equal(["1st", "2nd", "3rd", "4th", "11th", "12th", "13th", "20th"],
            new[] { 1, 2, 3, 4, 11, 12, 13, 20 }.Select(FinishPlace.Ordinal));

        var fx = new Fixture(place: 2, matches: 2, beforeScreen: w => w.Find(SceneNames.InfoText)!.GetComponent<InfoText>()!.ShowText("YOU ARE DEAD", 1));
        Assert.Equal("2nd", fx.Screen.transform.Find("Content")!.Find("t_place")!.gameObject.GetComponent<Text>()!.text);

        var title = fx.Screen.transform.Find("Content")!.Find("t_result")!.gameObject.GetComponent<Text>()!;
        var banner = fx.World.Find(SceneNames.InfoText)!.GetComponent<InfoText>()!;
        Assert.Equal("YOU ARE DEAD", title.text);
        Assert.Equal(Color.Red, title.color);
        // Read in one place: the title at once, the banner put away rather than left over the screen.
        for (int i = 0; i < 60 * 5; i++)
        {
            // Five seconds of frames, so a banner that came back later, or a title that faded,
            // would be caught.
            fx.World.Step(1f / 60f);
            Assert.True(title.enabled);
            Assert.False(banner.Growing || banner.Holding);
            Assert.Equal(0f, banner.transform.localScale.Y);
        }
        // A banner raised while the screen is up (the standoff's) becomes the title.
        banner.ShowText("banner.standoff", 3);
        // The banner is taken over during a frame, so the title is read only after this step.
        fx.World.Step(1f / 60f);
        Assert.Equal("banner.standoff", title.key);
        Assert.False(banner.Growing || banner.Holding);
    }

    [Fact]
    public void The_layout_stays_whole_in_any_window()
    {
        var fx = new Fixture(place: 2, matches: 2);
        var content = fx.Screen.transform.Find("Content")!.gameObject;
        // At the default window size, 1280 by 720, the content is not scaled.
        Assert.Equal(1f, content.transform.localScale.X);
        var rect = content.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.True(rect.x >= 0 && rect.xMax <= 1280 && rect.y >= 0 && rect.yMax <= 720, rect.ToString());

        foreach (var (w, h) in new[] { (1600, 500), (720, 1280), (800, 600) }) // wide and low, portrait, small
        {
            fx.World.Screen.width = w;
            fx.World.Screen.height = h;
            // The layout answers to the new size during a frame, so the rectangle is read again
            // after it.
            fx.World.Step(1f / 60f);
            rect = content.GetComponent<RectTransform>()!.GetScreenRect();
            // Half a pixel is allowed on each side for rounding in the scaled layout.
            Assert.True(rect.x >= -0.5f && rect.xMax <= w + 0.5f && rect.y >= -0.5f && rect.yMax <= h + 0.5f, $"{w}x{h}: {rect}");
        }
    }
}

/*
 * Tests the stage selector twice: alone, with plain objects for its parts, and inside the full
 * menu scene. Selector stores a match count, wires the parts and steps the world once, so a test
 * begins with its stage already shown. The tests then step with the arrows and read back the lock,
 * the count text, the stored stage number and the position of the row of stages.
 */
using System.Numerics;
using PrimalArena.Content;
using PrimalArena.Menu;
using PrimalArena.Platform;

namespace PrimalArena.Tests.Menu;

public class SelectLocationTests
{
    /// <summary>A selector of four stages (0 to 3) with plain objects for its parts.</summary>
    sealed class Selector
    {
        public readonly World World;
        public readonly MemorySettingsStore Prefs = new();
        public readonly SelectLocation Sel;
        public readonly GameObject Play = new("Play"), Lock = new("Lock"), Row = new("Row");
        public readonly Text Name = new(), Count = new() { text = "start" };
        public readonly AudioSource Click = new();

        public Selector(int matches, int stage = 0)
        {
            Prefs.SetInt(PrefKeys.LevelCount, matches);
            Prefs.SetInt(PrefKeys.StageNum, -1); // to tell "not written" apart
            World = new World(Prefs);
            var menu = new GameObject(SceneNames.MenuManager);
            menu.AddComponent(Click);
            var texts = new GameObject("Texts");
            texts.AddComponent(Name);
            new GameObject("Count", texts.transform).AddComponent(Count);
            var g = new GameObject("SelectLocation");
            // The initializer fills the fields before AddComponent receives the component, so no
            // hook can meet a missing part.
            Sel = g.AddComponent(new SelectLocation
            {
                stage = stage, maxStage = 3, stageNames = new[] { "A", "B", "C", "D" },
                b_play = Play, lockObjects = Lock, stagesVisual = Row.transform, stageName = Name, t_count = Count,
            });
            foreach (var o in new[] { menu, texts, Play, Lock, Row, g }) World.Add(o);
            World.Step(1f / 60f);
        }
    }

    /// <summary>
    /// Stage n needs 20 * n matches: with 19, stage 1 stays locked and reads "19 / 20", and with 20
    /// it opens. A locked stage leaves the -1 that Selector stored, so the last column also shows
    /// whether the number was written.
    /// </summary>
    public static TheoryData<int, int, bool, string, int> Table => new()
    {
        // matches, stage shown, unlocked, count text, stageNum after
        { 0, 0, true, "start", 0 },
        { 0, 1, false, "0 / 20", -1 },
        { 19, 1, false, "19 / 20", -1 },
        { 20, 1, true, "start", 1 },
        { 20, 2, false, "20 / 40", -1 },
        { 40, 2, true, "start", 2 },
        { 59, 3, false, "59 / 60", -1 },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void A_stage_unlocks_at_twenty_matches_per_index(int matches, int stage, bool unlocked, string count, int stageNum)
    {
        var s = new Selector(matches, stage);
        Assert.Equal(unlocked, s.Play.activeSelf);
        Assert.Equal(!unlocked, s.Lock.activeSelf);
        Assert.Equal(count, s.Count.text);
        Assert.Equal(stageNum, s.Prefs.GetInt(PrefKeys.StageNum));
        Assert.Equal(new[] { "A", "B", "C", "D" }[stage], s.Name.text);
        // The row moves 100 units per stage, so stage 2 puts it at x = 200.
        Assert.Equal(new Vector3(100 * stage, 0, 0), s.Row.transform.position);
        Assert.Equal(0, s.Click.PlayCount); // the start makes no sound
    }

    /// <summary>
    /// Stages run from 0 to 3. From 1, a step of 5 reaches 6 and lands on 0, where a remainder by 4
    /// would give 2. From 2, a step of -5 reaches -3 and lands on 3, where a wrapped remainder
    /// would give 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(3, 1, 0)]
    [InlineData(0, -1, 3)]
    [InlineData(1, 5, 0)]   // past the end: the first, not a modulo
    [InlineData(2, -5, 3)]  // below 0: the last
    [InlineData(3, -1, 2)]
    public void Arrows_step_and_wrap_to_the_opposite_end_with_a_click(int from, int step, int to)
    {
        // 100 matches exceed the 60 that stage 3 needs, so every target is unlocked and its number
        // gets stored.
        var s = new Selector(100, from);
        s.Sel.b_arrow(step);
        Assert.Equal(to, s.Sel.stage);
        Assert.Equal(to, s.Prefs.GetInt(PrefKeys.StageNum));
        Assert.Equal(new Vector3(100 * to, 0, 0), s.Row.transform.position);
        Assert.Equal(1, s.Click.PlayCount);
    }

    [Fact]
    public void A_locked_stage_after_an_unlocked_one_keeps_the_unlocked_one_to_play_and_the_count_is_read_once()
    {
        // 25 matches open stage 1 (20) but not stage 2 (40), so the second arrow shows a locked
        // stage while the stored number stays 1.
        var s = new Selector(25);
        s.Sel.b_arrow(1);
        Assert.Equal(1, s.Prefs.GetInt(PrefKeys.StageNum));
        s.Sel.b_arrow(1);
        Assert.Equal("25 / 40", s.Count.text);
        Assert.Equal(1, s.Prefs.GetInt(PrefKeys.StageNum));
        Assert.False(s.Play.activeSelf);

        s.Prefs.SetInt(PrefKeys.LevelCount, 40); // a change while the menu is open shows at its next start
        // Leaving stage 2 and coming back shows its text anew. A fresh read would find 40 matches
        // and unlock it, so "25 / 40" proves the count from the start is still used.
        s.Sel.b_arrow(-1);
        s.Sel.b_arrow(1);
        Assert.Equal("25 / 40", s.Count.text);
    }

    [Fact]
    public void The_menu_shows_the_diorama_of_the_selected_stage_in_front_of_its_camera()
    {
        var prefs = new MemorySettingsStore();
        prefs.SetInt(PrefKeys.LevelCount, 7);
        var m = new MenuFixture(prefs);
        var row = m.Obj("StagesVisual").transform;
        Assert.Equal(MenuScene.StageList.Length, row.childCount);
        Assert.Equal("Grassland", m.Obj("StageName").GetComponent<Text>()!.text);
        Assert.Equal(0f, row.GetChild(0).position.X, 3);

        // The whole row shifts by +100: the desert comes from -100 to 0, and the grassland goes
        // from 0 to 100.
        m.Press("ArrowRight");
        Assert.Equal(0f, row.GetChild(1).position.X, 3); // the desert now stands where the grassland stood
        Assert.Equal(100f, row.GetChild(0).position.X, 3);
        Assert.Equal("7 / 20", m.Obj("Count").GetComponent<Text>()!.text);
        Assert.True(m.Obj("Lock").activeSelf);
        Assert.False(m.Obj("PlayButton").activeSelf);
        // The desert needs 20 matches and only 7 are stored, so the number to play remains the
        // grassland's 0.
        Assert.Equal(0, m.Prefs.GetInt(PrefKeys.StageNum));

        // The camera looks at the origin, and the stage's ground is in view.
        var cam = Camera.Main(m.World)!;
        var p = cam.WorldToScreenPoint(row.GetChild(1).position);
        Assert.InRange(p.X, 0, m.World.Screen.width);
        Assert.InRange(p.Y, 0, m.World.Screen.height);
        // A point behind a camera can also project inside the screen bounds, so the depth must be
        // checked as well.
        Assert.True(p.Z > 0);
        // The name may sit on the renderer's own object or on its parent, so both are tried.
        Assert.Contains(row.GetChild(1).GetComponentsInChildrenList<MeshRenderer>(), r => r.gameObject.name == "Cactus" || r.transform.parent?.gameObject.name == "Cactus");

        m.Press("ArrowLeft");
        Assert.True(m.Obj("PlayButton").activeSelf);
        // One click for each of the two arrow presses; opening the menu added none.
        Assert.Equal(2, m.Obj(SceneNames.MenuManager).GetComponent<AudioSource>()!.PlayCount);
    }
}

static class ComponentListExtensions
{
    /// <summary>
    /// Returns the list that the runtime's method only fills, so that the call can stand inside an
    /// assertion.
    /// </summary>
    public static List<T> GetComponentsInChildrenList<T>(this Transform t) where T : class
    {
        var list = new List<T>();
        t.gameObject.GetComponentsInChildren(list);
        return list;
    }
}

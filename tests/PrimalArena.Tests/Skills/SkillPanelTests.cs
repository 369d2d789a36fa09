/*
 * Drives the skill choice panel through a SkillFixture world, then checks the catalogue that
 * supplies its icons. The path followed is the same in most panel tests: OpenPanel freezes the
 * time scale at 0, a click on an icon applies its slot and sets the scale back to 1, and the next
 * Step takes the panel off the screen. Fixed draws make outcomes predictable: with 6, 9, 12 the
 * first holder gives longNeck and the second gives tracking. The catalogue tests need no match and
 * build only a canvas with the info banner.
 */
using System.Numerics;
using PrimalArena.Content;
using PrimalArena.Match;
using PrimalArena.Platform;
using PrimalArena.Skills;

namespace PrimalArena.Tests.Skills;

public class SkillPanelTests
{
    /// <summary>
    /// The order matters: holder i must carry the slot found in X, Y or Z of skills3, and the tests
    /// pair them by index. The panel must be open already, as the holders are taken to be set.
    /// </summary>
    static GameObject[] Holders(SelectSkills p) => new[] { p.sk1!, p.sk2!, p.sk3! };

    /// <summary>
    /// Goes through the input at the centre of the target's screen rectangle, so it also proves
    /// that the icon can be hit there, which a direct Click() does not. Press and release each get
    /// a step of their own, so the game sees them in separate frames.
    /// </summary>
    static void PressOnScreen(SkillFixture f, GameObject target)
    {
        var at = target.GetComponent<RectTransform>()!.GetScreenRect().center;
        f.World.Input.Press(at);
        f.Step();
        f.World.Input.Release();
        f.Step();
    }

    [Fact]
    public void Opening_pauses_the_match_and_puts_three_catalogue_icons_under_the_holders()
    {
        var f = new SkillFixture();
        var panel = f.OpenPanel();
        Assert.Equal(0f, f.World.Time.timeScale);
        Assert.Same(f.Canvas.transform, panel.transform.parent);
        Assert.Equal(new Vector3(0, -300, 0), panel.transform.localPosition);

        // The three slot numbers travel as floats in one vector, hence the casts before they are
        // compared or used in a name.
        var slots = new[] { (int)panel.skills3.X, (int)panel.skills3.Y, (int)panel.skills3.Z };
        Assert.Equal(3, slots.Distinct().Count());
        var holders = Holders(panel);
        for (int i = 0; i < 3; i++)
        {
            var icon = SkillFixture.IconIn(holders[i]);
            Assert.Equal(slots[i], icon.skillnum);
            Assert.Equal("Skill" + slots[i], icon.gameObject.name);
            Assert.Same(panel.transform, icon.transform.parent!.parent);
        }

        // Thirty steps at scale 0 must add nothing to the clock, so exact equality is right here.
        // The panel must also still be open, since nobody has chosen.
        double frozenAt = f.World.Time.time;
        f.Step(30);
        Assert.Equal(frozenAt, f.World.Time.time);
        Assert.NotNull(f.Panel);
    }

    [Fact]
    public void Pressing_an_icon_applies_its_slot_plays_the_sound_and_resumes()
    {
        // The draws fill the holders in order, so sk2 holds slot 9, and pressing it must set
        // tracking and leave the other two flags alone.
        var f = new SkillFixture(SkillFixture.Draws(6, 9, 12));
        var panel = f.OpenPanel();
        PressOnScreen(f, SkillFixture.IconIn(panel.sk2).gameObject);

        Assert.True(f.Controll.tracking);
        Assert.False(f.Controll.longNeck || f.Controll.camouflage);
        // skillDescription holds a text key, so the expected banner is that key looked up in the
        // world's texts.
        Assert.Equal(f.World.Texts[f.SM.skillDescription[9]], f.BannerText.text);
        Assert.Equal(1, f.SelectSound.PlayCount);
        Assert.Equal(1f, f.World.Time.timeScale);
        Assert.Null(f.Panel);
        // Only an active panel counts as a failure: a closed one can stay on the canvas, because a
        // later choice opens the same object again.
        Assert.DoesNotContain(f.Canvas.transform.children, c => c.gameObject.name == "SelectSkills" && c.gameObject.activeInHierarchy);
    }

    [Fact]
    public void Panel_after_the_match_has_finished_neither_pauses_nor_stays()
    {
        var f = new SkillFixture();
        f.GM.gameFinished = true;
        f.SM.ShowSkills();
        f.Step();
        Assert.Equal(1f, f.World.Time.timeScale);
        Assert.Null(f.Panel);
    }

    [Fact]
    public void Open_panel_closes_when_the_match_finishes_and_takes_its_pause_with_it()
    {
        var f = new SkillFixture();
        f.OpenPanel();
        Assert.Equal(0f, f.World.Time.timeScale);
        // The flag is set by hand, without GameEnd, so the panel has to notice it during the step
        // and give back the pause by itself.
        f.GM.gameFinished = true;
        f.Step();
        Assert.Null(f.Panel);
        Assert.Equal(1f, f.World.Time.timeScale);
    }

    [Fact]
    public void A_match_that_ends_as_the_panel_opens_runs_on()
    {
        var f = new SkillFixture();
        f.OpenPanel();
        f.GM.GameEnd(false);
        Assert.Equal(1f, f.World.Time.timeScale); // the end screen is never frozen
        f.Step();
        Assert.Null(f.Panel);
        // A scale of 1 alone does not prove that the match runs, so the clock is also seen to
        // move.
        double t = f.World.Time.time;
        f.Step(3);
        Assert.True(f.World.Time.time > t);
    }

    [Fact]
    public void One_panel_applies_one_skill_however_many_presses_reach_it_in_a_frame()
    {
        var f = new SkillFixture(SkillFixture.Draws(6, 9, 12));
        var panel = f.OpenPanel();
        // The buttons are collected first and then clicked with no step between, so all four
        // clicks fall in one frame. The first one wins: slot 6 sets longNeck, while the repeat on
        // the same icon and the clicks on slots 9 and 12 must do nothing.
        var icons = Holders(panel).Select(h => SkillFixture.IconIn(h).GetComponent<Button>()!).ToArray();
        icons[0].Click();
        icons[0].Click();
        icons[1].Click();
        icons[2].Click();

        Assert.True(f.Controll.longNeck);
        Assert.False(f.Controll.tracking || f.Controll.camouflage);
        Assert.Equal(1, f.SM.PlayerSkillsApplied);
        Assert.Equal(1, f.SelectSound.PlayCount);
        f.Step();
        Assert.Null(f.Panel);
        Assert.Equal(1f, f.World.Time.timeScale);
    }

    [Fact]
    public void Pressing_after_the_players_creature_is_gone_applies_nothing_but_resumes()
    {
        var f = new SkillFixture(SkillFixture.Draws(6, 9, 12));
        var panel = f.OpenPanel();
        // The object stops existing for the game, but the C# reference to its Controll stays
        // readable, which is how the test can check later that longNeck was not set.
        f.World.Destroy(f.Player);
        f.Step();
        Assert.False(f.Player.Exists());

        SkillFixture.IconIn(panel.sk1).GetComponent<Button>()!.Click();
        Assert.False(f.Controll.longNeck);
        // An empty banner shows that no skill was announced. The click still counts as a choice,
        // so the sound plays once and time resumes before the next step.
        Assert.Equal("", f.BannerText.text);
        Assert.Equal(1, f.SelectSound.PlayCount);
        Assert.Equal(1f, f.World.Time.timeScale);
        f.Step();
        Assert.Null(f.Panel);
        Assert.DoesNotContain(f.World.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_later_choice_opens_the_closed_panel_again_in_front_with_icons_that_read_as_new_ones()
    {
        // The first offer, then an exhausted draw (rest icons), then the world's own draws twice.
        var f = new SkillFixture(SkillFixture.Draws(new[] { 6, 9, 12 }.Concat(Enumerable.Repeat(2, 1002)).ToArray()));
        var first = f.OpenPanel();
        // Keeps the icons of the previous opening. They are compared only at opening 3, because 2
        // and 3 both show catalogue icons, while 0 to 1 and 1 to 2 change between catalogue and
        // rest icons.
        OnSkill[]? shown = null;
        for (int opening = 0; opening < 4; opening++)
        {
            var panel = opening == 0 ? first : f.OpenPanel();
            Assert.Same(first, panel);
            Assert.Equal(0f, f.World.Time.timeScale);
            Assert.Same(panel.transform, f.Canvas.transform.GetChild(f.Canvas.transform.childCount - 1));
            Assert.Single(f.World.FindObjectsOfType<SelectSkills>(), p => p.gameObject.activeInHierarchy);
            var icons = Holders(panel).Select(SkillFixture.IconIn).ToArray();
            var slots = new[] { (int)panel.skills3.X, (int)panel.skills3.Y, (int)panel.skills3.Z };
            for (int i = 0; i < 3; i++) AssertReadsAsNew(f, icons[i], slots[i]);
            // Comparing two booleans checks both directions: opening 1 must show nothing but rest
            // icons, and no other opening may do so.
            Assert.Equal(opening == 1, icons.All(i => i.GetComponent<Image>()!.sprite == OnSkill.RestSprite));
            // Rest icons and the catalogue's are made anew for each other; the catalogue's are dressed again.
            if (opening == 3) Assert.Equal(shown, icons);
            shown = icons;
            // The count stays at 1 after two and three choices as well, so the panel must not
            // gather another "Taken" child at each opening.
            Assert.Equal(opening >= 1 ? 1 : 0, panel.transform.children.Count(c => c.gameObject.name == "Taken"));

            icons[0].GetComponent<Button>()!.Click();
            f.Step();
            Assert.Null(f.Panel);
            Assert.Equal(1f, f.World.Time.timeScale);
            // Something joins the canvas after the panel: the next opening still stands in front of it.
            f.World.Add(new GameObject("LaterHud", f.Canvas.transform));
        }
    }

    /// <summary>
    /// Makes a fresh icon for the slot and compares the shown one with it, so anything left over
    /// from an earlier offer, such as a colour, a caption or a size, fails the test.
    /// </summary>
    static void AssertReadsAsNew(SkillFixture f, OnSkill icon, int slot)
    {
        // A slot outside the templates stands for a rest icon: 999 is past the end of the array,
        // so the reference comes from BuildRestIcon.
        var made = slot >= 0 && slot < f.SM.skillTemplates.Length
            ? f.World.Instantiate(f.SM.skillTemplates[slot], f.Canvas.transform)
            : f.World.Add(OnSkill.BuildRestIcon(), f.Canvas.transform);
        var g = icon.gameObject;
        Assert.Equal(made.name, g.name);
        Assert.Equal(slot, icon.skillnum);
        var (image, madeImage) = (g.GetComponent<Image>()!, made.GetComponent<Image>()!);
        Assert.Equal((madeImage.sprite, madeImage.color), (image.sprite, image.color));
        var parts = g.transform.children.Where(c => c.gameObject.name != "Total").ToArray(); // what the offer adds, only where drawn
        // The equal count rules out extra parts, and the loop below finds each expected part by
        // name, so together they leave no room for a stale one.
        Assert.Equal(made.transform.childCount, parts.Length);
        foreach (var part in made.transform.children)
        {
            var same = g.transform.Find(part.gameObject.name)!;
            Assert.Equal(part.gameObject.GetComponent<Text>()!.text, same.gameObject.GetComponent<Text>()!.text);
            Assert.Equal(part.gameObject.GetComponent<RectTransform>()!.sizeDelta, same.gameObject.GetComponent<RectTransform>()!.sizeDelta);
        }
        // The reference icon was put on the live canvas, so it goes at once, before the test looks
        // at the panel and canvas again.
        f.World.DestroyImmediate(made);
    }

    [Fact]
    public void Exhausted_draw_offers_rest_icons_that_change_nothing_and_resume()
    {
        var f = new SkillFixture(SkillFixture.Draws(Enumerable.Repeat(2, 1002).ToArray()));
        var panel = f.OpenPanel();
        foreach (var holder in Holders(panel))
        {
            var icon = SkillFixture.IconIn(holder);
            Assert.Equal(OnSkill.RestSprite, icon.GetComponent<Image>()!.sprite);
            Assert.Equal(999, icon.skillnum);
        }
        // Taken before the press, so the comparison afterwards shows that a rest icon changes
        // neither value.
        float speed = f.Controll.Speed, evo = f.Controll.evoCoef;

        PressOnScreen(f, SkillFixture.IconIn(panel.sk3).gameObject);
        Assert.Equal((speed, evo), (f.Controll.Speed, f.Controll.evoCoef));
        Assert.Equal("", f.BannerText.text);
        Assert.Equal(1f, f.World.Time.timeScale);
        Assert.Null(f.Panel);
    }
}

public class SkillCatalogContentTests
{
    /// <summary>
    /// The banner is a child of the canvas and gets its components first, so the single Add brings
    /// in a complete interface. InfoText points at the very object it sits on.
    /// </summary>
    static World SceneWithInterface(out GameObject canvas)
    {
        var world = new World();
        canvas = SceneParts.Canvas();
        var info = new GameObject(SceneNames.InfoText, canvas.transform);
        info.AddComponent(new Hud.InfoText { t_info = info, ColorTemplate = SkillFixture.BannerColors });
        info.AddComponent(new Text());
        world.Add(canvas);
        return world;
    }

    [Fact]
    public void Catalogue_joins_the_scene_with_fourteen_slots_that_read_differently()
    {
        var world = SceneWithInterface(out var canvas);
        var g = SkillCatalogContent.Build(world, canvas.transform);
        Assert.True(g.InWorld);
        Assert.Same(g, world.Find(SceneNames.SkillManager));
        var sm = g.GetComponent<SkillManager>()!;
        Assert.Equal(14, sm.SlotCount);
        Assert.Equal(14, sm.skillDescription.Distinct().Count());
        Assert.All(sm.skillDescription, d => Assert.False(string.IsNullOrWhiteSpace(d)));

        // The icons must be in the scene from the start but switched off, so this lookup has to
        // find inactive objects too.
        foreach (var (name, _) in SkillCatalogContent.HudIcons)
        {
            var icon = world.Find(name);
            Assert.NotNull(icon);
            Assert.False(icon!.activeSelf);
        }

        // No step follows ShowSkills, so the panel and its heading must exist as soon as the call
        // returns. The heading is compared in English, the language a new world shows.
        sm.ShowSkills();
        var panel = world.FindObjectOfType<SelectSkills>();
        Assert.NotNull(panel);
        Assert.Contains(panel!.gameObject.transform.children, t => t.gameObject.GetComponent<Text>()?.text == "Choose a skill");
    }

    [Fact]
    public void Slot_icon_is_a_pressable_picture_with_a_caption()
    {
        var world = SceneWithInterface(out var canvas);
        for (int slot = 0; slot < 14; slot++)
        {
            // The position in SkillSlots.All must equal the slot number the icon carries,
            // otherwise a press would apply a different skill from the one shown.
            var icon = world.Instantiate(SkillCatalogContent.IconTemplate(SkillSlots.All[slot]), canvas.transform);
            Assert.Equal(slot, icon.GetComponent<OnSkill>()!.skillnum);
            Assert.Equal(ImageShape.Icon, icon.GetComponent<Image>()!.shape);
            Assert.False(string.IsNullOrEmpty(icon.GetComponent<Image>()!.sprite));
            Assert.NotNull(icon.GetComponent<Button>());
            Assert.NotNull(icon.GetComponentInChildren<Text>());
            Assert.Equal(new Vector2(180, 220), icon.GetComponent<RectTransform>()!.sizeDelta);
        }
    }

    [Theory]
    [InlineData(true, 10)]
    [InlineData(false, 9)]
    public void Diet_marker_is_left_out_by_the_other_diets_camera(bool forPredators, int layer)
    {
        var food = new GameObject("Food");
        var marker = SkillCatalogContent.DietMarker(forPredators, food.transform);
        var layers = new List<int>();
        // Walks the whole tree, because a single nested child on another layer would be seen by
        // the wrong camera.
        void Walk(Transform t) { layers.Add(t.gameObject.layer); foreach (var c in t.children) Walk(c); }
        Walk(marker.transform);
        Assert.All(layers, l => Assert.Equal(layer, l));

        var cam = new Camera();
        // Both masks are tried on the same layer: layer 10 must be drawn with the predator mask
        // and not with the herbivore one, and layer 9 the other way round.
        cam.cullingMask = Controll.PredatorCullingMask;
        Assert.Equal(forPredators, cam.Draws(layer));
        cam.cullingMask = Controll.HerbivoreCullingMask;
        Assert.Equal(!forPredators, cam.Draws(layer));
    }
}

/*
 * Walks the game's screens and checks that the words a player sees come from the text catalogue of
 * the current language. The first test visits each scene and state in a fresh world, lets it
 * settle, then inspects both the UI draw list and the texts placed in the world, gathering
 * failures as it goes. The second opens the pause overlay and the quit prompt together, compares
 * their texts with the catalogue's formatting, then switches language.
 */
using PrimalArena.Ads;
using PrimalArena.Content;
using PrimalArena.Desktop.Layout;
using PrimalArena.Desktop.Renderer;
using PrimalArena.Pilot;
using PrimalArena.Platform;
using Xunit;

namespace PrimalArena.Tests.Texts;

public class VisibleTextTests
{
    /// <summary>
    /// Static because xUnit builds a new instance of the class for each test case, so the measure
    /// is loaded once and shared.
    /// </summary>
    static readonly TextMeasure Measure = TextMeasure.Shipped(AppContext.BaseDirectory);

    // A text needs no entry when it holds no word: numbers, signs, "7 / 20", "+9%".
    static bool Wordless(string s) => !s.Any(char.IsLetter);

    [Theory]
    [InlineData(Channel.NONE, Language.English)]
    [InlineData(Channel.NONE, Language.Chinese)]
    [InlineData(Channel.HUAWEI, Language.Chinese)]
    [InlineData(Channel.HUAWEI, Language.English)]
    public void Every_text_on_every_screen_comes_from_the_catalogue_of_the_language_in_use(Channel channel, Language language)
    {
        var entries = Catalogue.Of(language);
        var problems = new List<string>();
        // This world only supplies the scene names; each state below gets its own, so nothing one
        // state changes carries into the next.
        var probe = LayoutCheck.NewWorld(channel, language, Measure, out _);
        foreach (var scene in probe.Scenes.Select(s => s.Name))
            foreach (var state in ScreenStates.Of(scene))
            {
                var world = LayoutCheck.NewWorld(channel, language, Measure, out var ads);
                world.LoadSceneNow(scene);
                // Five frames of 1/60 s, about 0.08 s of game time, with the ads pumped before
                // each step, all before the state is entered.
                for (int i = 0; i < 5; i++) { ads.Pump(); world.Step(1f / 60f); }
                ScreenStates.Enter(world, state);
                LayoutCheck.CheckScreen(world, ads, Measure, 1280, 720, state);
                var list = new UiDrawList();
                list.Build(world);
                foreach (var it in list.Items)
                {
                    if (it.Graphic is not Text t || t.text.Length == 0) continue;
                    string where = $"{scene}/{state}: {LayoutInspector.PathOf(t)} \"{t.text}\"";
                    // A keyed text is judged by its key alone: the entry must exist in this
                    // language, but the wording shown is not compared here.
                    if (t.key.Length > 0)
                    {
                        if (!entries.ContainsKey(t.key)) problems.Add(where + $" has no entry \"{t.key}\"");
                        continue;
                    }
                    // Without a key, a text passes if marked verbatim or if it has no letters.
                    // Otherwise each non-blank line must occur, trimmed and case-sensitive, inside
                    // some entry; different lines may match different entries.
                    if (t.verbatim || Wordless(t.text)) continue;
                    // A scrolled window of an entry's lines, or a store record's notice, which the catalogue holds too.
                    if (t.text.Split('\n').All(line => line.Trim().Length == 0 || entries.Values.Any(e => e.Contains(line.Trim(), StringComparison.Ordinal)))) continue;
                    problems.Add(where + " is outside the catalogue");
                }
                foreach (var wt in world.Rendering.WorldTexts)
                {
                    // World texts are read straight from the world and not from the draw list, so
                    // inactive ones have to be skipped here.
                    if (!wt.gameObject.activeInHierarchy || wt.text.Length == 0) continue;
                    if (wt.key.Length > 0 ? !entries.ContainsKey(wt.key) : !(wt.verbatim || Wordless(wt.text) || IsName(world, wt.text)))
                        problems.Add($"{scene}/{state}: world text \"{wt.text}\"");
                }
            }
        // Asserting once at the end lets a single run report every offending text with its scene
        // and state.
        Assert.Empty(problems);
    }

    [Theory]
    [InlineData(Language.English)]
    [InlineData(Language.Chinese)]
    public void The_pause_overlay_and_the_quit_prompt_speak_the_language_in_use_and_follow_a_switch(Language language)
    {
        var world = LayoutCheck.NewWorld(Channel.NONE, language, Measure, out _);
        world.LoadSceneNow(MenuScene.Name);
        world.Step(1f / 60f);
        var overlay = new PrimalArena.Desktop.Overlay.PauseOverlay(world, new PrimalArena.Desktop.Overlay.DesktopPreferences(new MemorySettingsStore()), null);
        overlay.Open();
        new PrimalArena.Desktop.Platform.QuitPrompt(world, () => { }).Open();
        world.Step(1f / 60f);
        var list = new UiDrawList();
        list.Build(world);
        // The list holds the live Text objects, not copies of their strings, which the check after
        // the language switch relies on.
        var shown = list.Items.Select(i => i.Graphic).OfType<Text>().Where(t => t.text.Length > 0 && RootName(t) is "PauseOverlay" or "QuitPrompt").ToList();
        Assert.NotEmpty(shown);
        Assert.All(shown, t => Assert.True(t.key.Length > 0 || Wordless(t.text), $"\"{t.text}\" is outside the catalogue"));
        Assert.All(shown.Where(t => t.key.Length > 0), t => Assert.Equal(world.Texts.Format(world.Texts.Language, t.key, t.args), t.text));

        // The language row switches at once and keeps the choice.
        overlay.NextLanguage();
        var other = language == Language.Chinese ? Language.English : Language.Chinese;
        Assert.Equal(other, world.Texts.Language);
        Assert.Equal(other, overlay.Preferences.Language);
        // No step runs after the switch, so the texts already on screen must have changed within
        // the call itself.
        Assert.Contains(shown, t => t.text == Catalogue.Of(other)["pause.resume"]);
    }

    static string RootName(Component c)
    {
        var t = c.transform;
        while (t.parent != null) t = t.parent;
        // A component on a root object yields that object's own name, since the loop never runs.
        return t.gameObject.name;
    }

    // Name plates show nicknames and bots' names, which are never translated.
    static bool IsName(World world, string text)
    {
        var creatures = new List<PrimalArena.Match.Controll>();
        world.FindObjectsOfType(creatures);
        // The match is exact, so a plate that adds anything to the nickname does not count as a
        // name.
        return creatures.Any(c => c.nickname == text) || text == world.Settings.GetString(PrimalArena.Menu.PrefKeys.Nickname);
    }
}

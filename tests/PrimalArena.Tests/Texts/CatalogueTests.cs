/*
 * Checks the two language catalogues against each other and against the fonts, then the way texts
 * follow the language of their world. A text either holds plain words or a key with arguments, and
 * a keyed one is written again when Texts.Switch changes the language. KeyedOnRead and
 * NumberOnRead put off that writing until the text is read, and must give the same result.
 */
using PrimalArena.Content;
using PrimalArena.Desktop.Renderer;
using PrimalArena.Platform;
using System.Text;
using Xunit;

namespace PrimalArena.Tests.Texts;

public class CatalogueTests
{
    [Fact]
    public void Both_catalogues_hold_the_same_keys_and_no_entry_is_blank()
    {
        var zh = Catalogue.Chinese.Keys.ToHashSet();
        var en = Catalogue.English.Keys.ToHashSet();
        // Except works one way only, so both directions are needed to prove the key sets equal.
        Assert.Empty(zh.Except(en));
        Assert.Empty(en.Except(zh));
        foreach (var l in Languages.All)
            foreach (var (k, v) in Catalogue.Of(l))
                Assert.False(string.IsNullOrWhiteSpace(v), $"{l.Code()} {k} is blank");
    }

    [Fact]
    public void Entries_take_the_same_placeholders_in_both_languages()
    {
        // The placeholders are sorted because word order differs between languages: "{1} {0}" and
        // "{0} {1}" both give "{0},{1}". One used twice in a single language still fails.
        static string Holes(string s) => string.Join(",", System.Text.RegularExpressions.Regex.Matches(s, @"\{\d\}").Select(m => m.Value).Order());
        foreach (var (k, en) in Catalogue.English)
            Assert.True(Holes(en) == Holes(Catalogue.Chinese[k]), $"{k}: {Holes(en)} against {Holes(Catalogue.Chinese[k])}");
    }

    [Fact]
    public void The_chinese_catalogue_reads_in_chinese()
    {
        // Product names, file paths and key names may stay Latin; a line of words may not.
        int latinOnly = Catalogue.Chinese.Count(e => e.Value.Any(char.IsLetter) && !e.Value.Any(c => c >= 0x2E80));
        var allowed = new[] { "testads.askNat", "testads.askVideo", "fps" };
        var offenders = Catalogue.Chinese.Where(e => e.Value.Any(char.IsLetter) && !e.Value.Any(c => c >= 0x2E80) && !allowed.Contains(e.Key)).Select(e => e.Key);
        Assert.Empty(offenders);
        Assert.True(latinOnly <= allowed.Length);
    }

    [Fact]
    public void Every_character_of_every_entry_has_a_glyph_in_the_shipped_fonts()
    {
        string dir = AppContext.BaseDirectory;
        var faces = new[] { FontFace.Load(Path.Combine(dir, FontAtlas.PrimaryFile)), FontFace.Load(Path.Combine(dir, FontAtlas.FallbackFile)) };
        var missing = new List<string>();
        foreach (var l in Languages.All)
            foreach (var (k, v) in Catalogue.Of(l))
                foreach (var r in v.EnumerateRunes())
                {
                    // Control characters such as a line break have no glyph to look for. Going by
                    // runes keeps a character outside the basic plane as one code point instead of
                    // two halves, and either font may supply it.
                    if (Rune.IsControl(r)) continue;
                    if (!faces.Any(f => f.Has(r.Value))) missing.Add($"{l.Code()} {k}: U+{r.Value:X4}");
                }
        Assert.Empty(missing);
    }

    [Fact]
    public void A_switch_rewrites_keyed_texts_at_once_hidden_ones_too_and_leaves_plain_ones()
    {
        var world = new World();
        var root = new GameObject("Root");
        root.AddComponent(new RectTransform());
        var keyed = new GameObject("Keyed", root.transform).AddComponent(new Text().Keyed("hud.kills", 3));
        var hidden = new GameObject("Hidden", root.transform);
        var hiddenText = hidden.AddComponent(new Text().Keyed("menu.play"));
        var plain = new GameObject("Plain", root.transform).AddComponent(new Text { text = "42" });
        var label = new GameObject("Label").AddComponent(new WorldText { key = "merge.trash" });
        world.Add(root);
        world.Add(label.gameObject);
        // Hidden before the switch, so its Chinese text below proves that inactive objects are
        // rewritten as well.
        hidden.SetActive(false);
        Assert.Equal("Kills 3", keyed.text);
        Assert.Equal("TRASH", label.text);

        Language? changed = null;
        world.Texts.Changed += l => changed = l;
        world.Texts.Switch(Language.Chinese);
        Assert.Equal("击杀 3", keyed.text);
        Assert.Equal("开始", hiddenText.text);
        Assert.Equal("42", plain.text);
        Assert.Equal("回收", label.text);
        Assert.Equal(Language.Chinese, changed);

        // An entry inside an entry follows the language too.
        keyed.Keyed("pause.fps", new TextKey("pause.on"));
        // The argument is itself a key, so it is looked up in the current language: 开 now, and On
        // after the switch back.
        Assert.Equal("显示帧率：开", keyed.text);
        world.Texts.Switch(Language.English);
        Assert.Equal("Show frame rate: On", keyed.text);
    }

    [Fact]
    public void A_text_filled_on_read_reads_as_keyed_would_have_made_it_in_the_language_it_shows()
    {
        var world = new World();
        Text Add(string name) => world.Add(new GameObject(name)).AddComponent(new Text());
        var args = new TextArgs("Rex", 7, new TextKey("death.predator"));
        var onRead = Add("OnRead").KeyedOnRead("death.who", args);
        var keyed = Add("Keyed").Keyed("death.who", "Rex", 7, new TextKey("death.predator"));
        Assert.Equal("death.who", onRead.key);
        // This is the first read of onRead, so the text is made here and must match the one that
        // was written at once.
        Assert.Equal(keyed.text, onRead.text);
        Assert.Equal(keyed.args, onRead.args);

        // Left unread through a switch, it reads in the language it shows then; once read, it follows later switches.
        var stats = Add("Stats").KeyedOnRead("end.stats", new TextArgs(3, 4, TextArg.MinutesSeconds(125)));
        // stats has not been read yet, so its first read must already be Chinese. 125 seconds show
        // as 2:05.
        world.Texts.Switch(Language.Chinese);
        Assert.Equal(world.Texts.Format(Language.Chinese, "end.stats", [3, 4, "2:05"]), stats.text);
        // The text has been read by now, so this switch has to rewrite it like any other keyed
        // text.
        world.Texts.Switch(Language.English);
        Assert.Equal("Kills 3  ·  Highest level 4  ·  Survived 2:05", stats.text);

        // A number of the game's own; writing the text over an unread one drops it.
        var gold = Add("Gold");
        gold.NumberOnRead(1500);
        // A number has no key and no arguments, so a language switch has nothing to look up for
        // it.
        Assert.Equal(("1500", "", null), (gold.text, gold.key, gold.args));
        gold.NumberOnRead(20);
        // The 20 is still unread at this point, and the later read must give "x" instead of
        // bringing the number back.
        gold.text = "x";
        Assert.Equal("x", gold.text);

        // Outside a world it is keyed as usual and filled in when it joins one.
        var later = new GameObject("Later").AddComponent(new Text()).KeyedOnRead("end.best1", new TextArgs(new TextKey("end.best.kills")));
        world.Add(later.gameObject);
        Assert.Equal("New personal best: most kills!", later.text);
    }

    [Fact]
    public void A_missing_key_shows_as_itself_and_is_logged_once()
    {
        var world = new World();
        // Reading the key twice shows that the fallback is repeated while the log line is not.
        Assert.Equal("no.such.key", world.Texts["no.such.key"]);
        Assert.Equal("no.such.key", world.Texts["no.such.key"]);
        Assert.Single(world.Log.Lines, l => l.Text.Contains("no.such.key"));
    }
}

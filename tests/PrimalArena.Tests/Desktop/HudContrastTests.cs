/*
 * Measures the contrast of text against what is drawn behind it in the match and in the menu. A
 * test opens a screen through LayoutCheck, lays it out for a window size, and collects for a text
 * the colours of the pictures beneath it. Those colours are blended from the bottom up over a
 * white or a black ground, the text's own colour goes on top, and the two luminances give the
 * ratio. In the menu the ground is the sky's colour and no picture may lie between.
 */
using PrimalArena.Ads;
using PrimalArena.Content;
using PrimalArena.Desktop.Layout;
using PrimalArena.Platform;
using Xunit;

namespace PrimalArena.Tests.Desktop;

/// <summary>
/// The match's panels are see-through, and creatures of any colour walk under them: every text on a panel
/// keeps a readable contrast whatever lies behind, a white creature or a black one.
/// </summary>
public class HudContrastTests
{
    // The usual bar for reading: 4.5 to 1, and 3 to 1 for large type.
    const float Needed = 4.5f, NeededLarge = 3f, LargeType = 24f;

    [Fact]
    public void Every_text_on_a_match_panel_reads_over_a_white_or_a_black_creature()
    {
        var measure = TextMeasure.Shipped(AppContext.BaseDirectory);
        var world = LayoutCheck.Open(Channel.NONE, Language.English, measure, "Game0", "play", out var ads);
        // Called for the layout at this window size, which the rectangles read below depend on;
        // the faults it returns are not looked at here.
        LayoutCheck.CheckScreen(world, ads, measure, 1280, 720, "play");
        var texts = new List<Text>();
        world.Find(SceneNames.Canvas)!.GetComponentsInChildren(texts);
        var poor = new List<string>();
        int checkedTexts = 0;
        foreach (var t in texts)
        {
            if (!t.enabled || !t.gameObject.activeInHierarchy || string.IsNullOrEmpty(t.text)) continue;
            var backdrop = Backdrop(t);
            if (backdrop.Count == 0) continue; // stands on the world itself, with its shadow
            checkedTexts++;
            foreach (var behind in new[] { Color.White, Color.Black })
            {
                // The fold starts from the creature's colour and lays each picture over the
                // result, so the list has to be bottom first.
                var under = backdrop.Aggregate(behind, Over);
                // A see-through text lets its ground shine through, so the colour that is really
                // seen is compared and not t.color itself.
                float ratio = Contrast(Over(under, t.color), under);
                float need = t.fontSize >= LargeType ? NeededLarge : Needed;
                if (ratio < need) poor.Add($"{LayoutInspector.PathOf(t)} \"{t.text}\" {ratio:0.0}:1 over {(behind == Color.White ? "white" : "black")}");
            }
        }
        // Keeps the test from passing on nothing, for instance if the panels were renamed or not
        // open.
        Assert.True(checkedTexts > 20, $"only {checkedTexts} texts on panels were found");
        Assert.True(poor.Count == 0, string.Join("\n", poor));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void The_menus_titles_read_on_its_sky(int w, int h)
    {
        var measure = TextMeasure.Shipped(AppContext.BaseDirectory);
        var world = LayoutCheck.Open(Channel.NONE, Language.Chinese, measure, MenuScene.Name, "main", out var ads);
        LayoutCheck.CheckScreen(world, ads, measure, w, h, "main");
        foreach (var name in new[] { "Title", "Subtitle", "StageName" })
        {
            var t = world.Find(name)!.GetComponent<Text>()!;
            // A picture behind the title would make the comparison with the bare sky below
            // meaningless.
            Assert.Empty(Backdrop(t)); // on the sky itself
            float need = t.fontSize >= LargeType ? NeededLarge : Needed;
            float ratio = Contrast(Over(MenuScene.Sky, t.color), MenuScene.Sky);
            Assert.True(ratio >= need, $"{name} \"{t.text}\" {ratio:0.0}:1 on the sky");
        }
    }

    // The pictures drawn under a text, bottom first: each ancestor's, and what its earlier children draw under the text's middle.
    static List<Color> Backdrop(Text t)
    {
        var chain = new List<Transform>();
        for (var x = t.transform; x != null; x = x.parent) chain.Add(x);
        chain.Reverse();
        var middle = t.GetComponent<RectTransform>()!.GetScreenRect().center;
        var list = new List<Color>();
        // Stops before the last link, which is the text's own object.
        for (int i = 0; i < chain.Count - 1; i++)
        {
            AddPicture(chain[i].gameObject, list);
            var next = chain[i + 1];
            // Children are drawn in order, so only those before the branch that leads to the text
            // lie under it. A sibling adds its own picture alone; its children are not searched.
            for (int c = 0; c < chain[i].childCount && chain[i].GetChild(c) != next; c++)
            {
                var sibling = chain[i].GetChild(c).gameObject;
                if (sibling.activeInHierarchy && sibling.GetComponent<RectTransform>() is { } rt && rt.GetScreenRect().Contains(middle)) AddPicture(sibling, list);
            }
        }
        return list;
    }

    static void AddPicture(GameObject g, List<Color> into)
    {
        // Only filled shapes that are enabled and not fully transparent can change the colour
        // behind a text.
        if (g.GetComponent<Image>() is { enabled: true } img && img.shape is ImageShape.Rect or ImageShape.Rounded or ImageShape.Circle && img.color.a > 0f)
            into.Add(img.color);
    }

    /// <summary>
    /// Ordinary alpha blending: white at alpha 0.5 over black gives 0.5 in each channel.
    /// </summary>
    static Color Over(Color under, Color top) => new(
        top.r * top.a + under.r * (1 - top.a), top.g * top.a + under.g * (1 - top.a), top.b * top.a + under.b * (1 - top.a));

    static float Luminance(Color c)
    {
        // Undoes the sRGB curve, because the weights below hold for linear light only.
        static float Lin(float v) => v <= 0.03928f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * Lin(c.r) + 0.7152f * Lin(c.g) + 0.0722f * Lin(c.b);
    }

    static float Contrast(Color a, Color b)
    {
        float la = Luminance(a), lb = Luminance(b);
        // The lighter one goes on top, so the order of the arguments doesn't matter. White on
        // black gives 1.05 / 0.05 = 21, and equal colours give 1.
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }
}

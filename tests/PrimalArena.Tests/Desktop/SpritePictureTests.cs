/*
 * Gathers sprite names from three sources and checks that Icons has a picture for each: the
 * constants and skill tables, the live scenes, and the ad data. Each test builds a list of pairs,
 * where the name is used and the name itself, and passes it to AllHavePictures. The scene and ad
 * tests first assert that a known sprite was gathered, because an empty list would pass without
 * checking anything.
 */
using System.Text.Json;
using PrimalArena.Ads;
using PrimalArena.Content;
using PrimalArena.Desktop.Renderer;
using PrimalArena.Pilot;
using PrimalArena.Platform;
using PrimalArena.Skills;

namespace PrimalArena.Tests.Desktop;

/// <summary>
/// Pictures are asked for by name. The names in code are constants, so a misspelt one does not build; a
/// name whose picture is missing (or one misspelt in the ad data) would draw as a lone letter, and fails here.
/// </summary>
public class SpritePictureTests
{
    /// <summary>
    /// Collects all the missing names before failing, so one run reports the whole list with the
    /// place each is used. An empty name means no picture is wanted and is skipped.
    /// </summary>
    static void AllHavePictures(IEnumerable<(string Where, string Sprite)> named)
    {
        var missing = named.Where(n => n.Sprite.Length > 0 && !Icons.Has(n.Sprite)).Select(n => $"{n.Where}: \"{n.Sprite}\"").Distinct().ToList();
        Assert.True(missing.Count == 0, "no picture for " + string.Join(", ", missing));
    }

    [Fact]
    public void Every_named_sprite_and_every_skill_has_a_picture()
        => AllHavePictures(Sprites.All.Select(s => ("Sprites", s))
            .Concat(SkillSlots.All.Select(s => ($"skill slot {s.Number}", s.Sprite)))
            .Concat(SkillCatalogContent.HudIcons.Select(i => (i.Name, i.Sprite)))
            .Append(("the skill panel's rest", OnSkill.RestSprite)));

    [Fact]
    public void Every_image_of_every_scene_has_a_picture()
    {
        var world = MatchRun.CreateWorld(seed: 1);
        var named = new List<(string, string)>();
        var images = new List<Image>();
        foreach (var scene in world.Scenes.Select(s => s.Name).ToList())
        {
            world.LoadSceneNow(scene);
            // A few frames let components that set up or change their images while running do so
            // before the walk.
            for (int i = 0; i < 3; i++) world.Step(1f / 60f);
            foreach (var g in world.Objects)
            {
                // Only root objects are searched, since the search already reaches their children;
                // starting from children too would visit the same images again.
                if (g.transform.parent != null) continue;
                g.GetComponentsInChildren(images);
                named.AddRange(images.Select(img => ($"{scene}/{img.gameObject.name}", img.sprite)));
            }
            // The gauge sprites sit in fields of the component, not only on images, so they are
            // added separately. A scene without the component adds nothing.
            var shkala = world.Single<Hud.Shkala>() ?? world.Objects.Select(o => o.GetComponent<Hud.Shkala>()).FirstOrDefault(s => s != null);
            if (shkala != null) named.AddRange([($"{scene} gauges", shkala.s_predator), ($"{scene} gauges", shkala.s_herbivore)]);
        }
        Assert.Contains(named, n => n.Item2 == Sprites.Coin); // the walk saw the menu
        AllHavePictures(named);
    }

    [Fact]
    public void Every_picture_the_ad_data_names_has_one()
    {
        var named = new List<(string, string)>();
        foreach (var channel in Enum.GetValues<Channel>())
        {
            string? json = AdChannelData.Text(channel);
            // A channel without ad data has nothing to check.
            if (json == null) continue;
            using var doc = JsonDocument.Parse(json);
            Collect(doc.RootElement, $"ads.{channel}", named);
        }
        Assert.Contains(named, n => n.Item2 == Sprites.AdClose);
        AllHavePictures(named);
    }

    /// <summary>
    /// Walks objects and arrays to any depth and records each string property called "sprite". The
    /// label stays that of the channel, so a failure names the channel but not the path inside its
    /// JSON. Plain values end the walk.
    /// </summary>
    static void Collect(JsonElement e, string where, List<(string, string)> into)
    {
        if (e.ValueKind == JsonValueKind.Object)
            foreach (var p in e.EnumerateObject())
            {
                if (p.Name == "sprite" && p.Value.ValueKind == JsonValueKind.String) into.Add((where, p.Value.GetString()!));
                else Collect(p.Value, where, into);
            }
        else if (e.ValueKind == JsonValueKind.Array)
            foreach (var x in e.EnumerateArray()) Collect(x, where, into);
    }
}

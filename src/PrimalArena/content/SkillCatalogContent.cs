using System.Numerics;
using PrimalArena.Hud;
using PrimalArena.Platform;
using PrimalArena.Skills;

namespace PrimalArena.Content;

/// <summary>
/// The skill catalogue of a match scene: the slot icons and texts of <see cref="SkillSlots"/>, the choice panel, the
/// player's skill icons on the HUD, the tail and poison indicators of a creature, and the diet markers.
/// </summary>
public static class SkillCatalogContent
{
    public const string PanelTitle = "skill.choose";

    /// <summary>Layer hidden from a predator's camera: markers that matter to plant eaters only.</summary>
    public const int HerbivoreMarkerLayer = 9;
    /// <summary>Layer hidden from a herbivore's camera: markers that matter to meat eaters only.</summary>
    public const int PredatorMarkerLayer = 10;

    public static readonly Vector2 IconSize = new(180, 220);

    /// <summary>The HUD icons the skill operations show for the player, with their pictures.</summary>
    public static readonly IReadOnlyList<(string Name, string Sprite)> HudIcons = new[]
    {
        (SceneNames.TrackerIcon, Sprites.SkillTracker),
        (SceneNames.BiggestIcon, Sprites.SkillBiggest),
        (SceneNames.CamouflageIcon, Sprites.SkillCamouflage),
        (SceneNames.JumpIcon, Sprites.SkillPounce),
    };

    /// <summary>
    /// Builds the "SkillManager" object and adds it to the world, so call it after "Canvas" and "InfoText"
    /// are in (the catalogue finds them when it is created). The four HUD skill icons are built hidden
    /// under <paramref name="canvas"/> unless the world already holds objects of those names.
    /// </summary>
    public static GameObject Build(World world, Transform canvas)
    {
        for (int i = 0; i < HudIcons.Count; i++)
        {
            var (name, sprite) = HudIcons[i];
            if (world.Find(name) != null) continue;
            var icon = SkillHudIcon(name, sprite, canvas, i);
            if (canvas.gameObject.InWorld) world.Add(icon);
        }
        return world.Add(Create());
    }

    /// <summary>The "SkillManager" object, not yet in a world.</summary>
    public static GameObject Create()
    {
        var g = new GameObject(SceneNames.SkillManager);
        g.AddComponent(new SkillManager
        {
            SelectSkills = PanelTemplate(),
            skillDescription = SkillSlots.All.Select(s => DescriptionKey(s)).ToArray(),
            skillTemplates = IconTemplates.ToArray(),
            CanDressIcon = CanDress,
            DressIcon = Dress,
        });
        return g;
    }

    /// <summary>The catalogue keys of a slot's texts.</summary>
    public static string DescriptionKey(SkillSlot s) => $"skill.{s.Number}.desc";
    public static string CaptionKey(SkillSlot s) => $"skill.{s.Number}.name";
    public static string DetailKey(SkillSlot s) => $"skill.{s.Number}.detail";

    /// <summary>The description without the name in front ("Swift: +1 speed" gives "+1 speed").</summary>
    public static string DetailOf(SkillSlot s)
    {
        int colon = s.Description.IndexOf(": ", StringComparison.Ordinal);
        return colon >= 0 ? s.Description[(colon + 2)..] : s.Description;
    }

    /// <summary>The icons of the catalogue's slots, by number, made once: a choice panel dresses one it has again as another slot's.</summary>
    public static readonly IReadOnlyList<ObjectTemplate> IconTemplates = SkillSlots.All.Select(IconTemplate).ToArray();

    // An icon's name and the keys of its texts, by slot, so dressing an icon anew makes no strings.
    static readonly string[] IconNames = SkillSlots.All.Select(s => "Skill" + s.Number).ToArray();
    static readonly string[] CaptionKeys = SkillSlots.All.Select(CaptionKey).ToArray();
    static readonly string[] DetailKeys = SkillSlots.All.Select(DetailKey).ToArray();

    /// <summary>Whether an icon made from <paramref name="made"/> can be dressed as <paramref name="wanted"/>'s: both are the catalogue's own.</summary>
    public static bool CanDress(ObjectTemplate? made, ObjectTemplate wanted) =>
        made != null && IndexOf(made) >= 0 && IndexOf(wanted) >= 0;

    static int IndexOf(ObjectTemplate t)
    {
        for (int i = 0; i < IconTemplates.Count; i++) if (ReferenceEquals(IconTemplates[i], t)) return i;
        return -1;
    }

    /// <summary>
    /// Makes an icon of <see cref="IconTemplates"/> read as another slot's, as one made from that slot's
    /// template would: name, picture, colour, slot number and the keys of its caption and detail.
    /// </summary>
    public static void Dress(GameObject icon, ObjectTemplate wanted)
    {
        int slot = IndexOf(wanted);
        var s = SkillSlots.All[slot];
        icon.name = IconNames[slot];
        var image = icon.GetComponent<Image>()!;
        image.sprite = s.Sprite;
        image.color = s.Color;
        icon.GetComponent<OnSkill>()!.skillnum = s.Number;
        icon.transform.Find("Caption")!.gameObject.GetComponent<Text>()!.Keyed(CaptionKeys[slot]);
        icon.transform.Find("Detail")!.gameObject.GetComponent<Text>()!.Keyed(DetailKeys[slot]);
    }

    /// <summary>The icon of one slot: picture, caption, what it does and a button that takes the slot.</summary>
    public static ObjectTemplate IconTemplate(SkillSlot s)
    {
        int slot = s.Number;
        return new ObjectTemplate("Skill" + slot, () =>
        {
            var g = new GameObject("Skill" + slot);
            g.AddComponent(new RectTransform { sizeDelta = IconSize });
            g.AddComponent(new Image { shape = ImageShape.Icon, sprite = s.Sprite, color = s.Color });
            var button = g.AddComponent(new Button());
            var onSkill = g.AddComponent(new OnSkill { skillnum = slot });
            button.onClick += onSkill.B_SelectSkill;

            var caption = new GameObject("Caption", g.transform);
            caption.AddComponent(new RectTransform
            {
                anchorMin = new Vector2(0, 1), anchorMax = new Vector2(1, 1), pivot = new Vector2(0.5f, 0f),
                anchoredPosition = new Vector2(0, 8), sizeDelta = new Vector2(40, 44),
            });
            caption.AddComponent(new Text { fontSize = 26, color = Color.White, shadow = true }.Keyed(CaptionKey(s)));

            // What the skill does, in a line under its name.
            var detail = new GameObject("Detail", g.transform);
            detail.AddComponent(new RectTransform
            {
                anchorMin = new Vector2(0, 1), anchorMax = new Vector2(1, 1), pivot = new Vector2(0.5f, 0f),
                anchoredPosition = new Vector2(0, 50), sizeDelta = new Vector2(50, 26),
            });
            detail.AddComponent(new Text { fontSize = 17, color = Color.Hex(0xCFD8DC) }.Keyed(DetailKey(s)));
            return g;
        });
    }

    /// <summary>
    /// The choice panel: a translucent backdrop over the whole screen, a frame with the title and three
    /// holders side by side. Its root hangs from the top centre of the canvas, so the panel's own
    /// placement (300 down) puts it in the middle of the screen.
    /// </summary>
    public static ObjectTemplate PanelTemplate() => new("SelectSkills", () =>
    {
        var root = new GameObject("SelectSkills");
        root.AddComponent(new RectTransform
        {
            anchorMin = new Vector2(0.5f, 0f), anchorMax = new Vector2(0.5f, 0f),
            anchoredPosition = new Vector2(0, 300), sizeDelta = new Vector2(800, 400),
        });
        var t = root.transform;
        var backdrop = SceneParts.Panel("Backdrop", t, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(6000, 6000), new Color(0, 0, 0, 0.55f));
        backdrop.raycastTarget = true; // the match behind takes no presses while choosing
        // Reaches a little below the panel, so the descriptions and totals under the names keep a margin.
        SceneParts.Panel("Frame", t, new Vector2(0.5f, 0.5f), new Vector2(0, 26), new Vector2(800, 452), new Color(0.1f, 0.12f, 0.16f, 0.85f), ImageShape.Rounded);
        SceneParts.Label("Title", t, new Vector2(0.5f, 0f), new Vector2(0, 42), new Vector2(720, 56), "", 42, Color.White).Keyed(PanelTitle);

        var holders = new GameObject[3];
        for (int i = 0; i < 3; i++)
            holders[i] = SceneParts.Ui("sk" + (i + 1), t, new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 250, 20), IconSize);
        root.AddComponent(new SelectSkills { sk1 = holders[0], sk2 = holders[1], sk3 = holders[2] });
        return root;
    });

    /// <summary>One of the player's skill icons on the HUD, hidden until its skill is taken.</summary>
    public static GameObject SkillHudIcon(string name, string sprite, Transform canvas, int index)
    {
        var g = SceneParts.Ui(name, canvas, new Vector2(1f, 0.5f), new Vector2(-56, -111 + index * 74), new Vector2(64, 64));
        g.AddComponent(new Image { shape = ImageShape.Icon, sprite = sprite, raycastTarget = false });
        g.SetActive(false);
        return g;
    }

    /// <summary>
    /// A spinning marker over something only one diet cares about: for predators (meat, corpses) it sits
    /// on layer 10, which a herbivore's camera leaves out; for plant eaters (plants) on layer 9, which a
    /// predator's camera leaves out. Built detached under <paramref name="parent"/>: when the parent is
    /// already in the world, add the marker with <see cref="World.Add(GameObject)"/>.
    /// </summary>
    public static GameObject DietMarker(bool forPredators, Transform parent)
    {
        int layer = forPredators ? PredatorMarkerLayer : HerbivoreMarkerLayer;
        var color = forPredators ? Color.Hex(0xE53935) : Color.Hex(0x7CB342);
        var g = new GameObject(forPredators ? "DietMarker_predator" : "DietMarker_herbivore", parent) { layer = layer };
        g.transform.localPosition = new Vector3(0, 1.4f, 0);
        g.AddComponent(new Rotate { RotVector3 = new Vector3(0, 90, 0) });
        var tip = SceneParts.Mesh("Tip", MeshShape.Cone, color, Vector3.Zero, new Vector3(0.35f, 0.45f, 0.35f), g.transform);
        tip.transform.localRotation = Rot.Euler(180, 0, 0); // points down at the food
        tip.layer = layer;
        tip.GetComponent<MeshRenderer>()!.unlit = true;
        return g;
    }
}

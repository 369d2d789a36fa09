using System.Numerics;
using PrimalArena.Hud;
using PrimalArena.Platform;

namespace PrimalArena.Content;

/// <summary>
/// The interface of a match on the scene object "Canvas": gauges, diet icons, level, survivor
/// counters, skill icons, danger panel, banner and the on-screen joystick.
/// </summary>
public static class MatchHud
{
    // Opaque enough to read over a creature that walks under it.
    static readonly Color Panel = new(0.05f, 0.07f, 0.1f, 0.86f);

    public const string MinimapFrame = "MinimapFrame";

    // The banner's gap: from the gauges' right edge (24 + 430) and the counters' left edge (24 + 250), 16 apart.
    const float BannerLeft = 24 + 430 + 16, BannerRight = 24 + 250 + 16, BannerHeight = 84;

    public static GameObject Build(World world)
    {
        var canvas = SceneParts.Canvas(SceneNames.Canvas);
        var c = canvas.transform;

        // Everything of the running match sits under one object, which the match end hides.
        var ui = SceneParts.Stretch(SceneNames.UI, c);
        ui.GetComponent<RectTransform>()!.safeArea = true;

        // Gauges, top left.
        var shkalaObj = SceneParts.Ui(SceneNames.Gauges, ui.transform, new Vector2(0, 0), new Vector2(24, 20), new Vector2(430, 130), new Vector2(0, 0));
        shkalaObj.AddComponent(new Image { color = Panel, shape = ImageShape.Rounded, raycastTarget = false });
        var lvlBadge = SceneParts.Panel("LevelBadge", shkalaObj.transform, new Vector2(0, 0), new Vector2(50, 44), new Vector2(72, 72), Color.Hex(0x1E88E5), ImageShape.Circle);
        lvlBadge.raycastTarget = false;
        var tLvl = SceneParts.Label(SceneNames.LevelText, lvlBadge.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(72, 72), "1", 40, Color.White);
        _ = tLvl;
        SceneParts.Label("LvlCaption", shkalaObj.transform, new Vector2(0, 0), new Vector2(50, 96), new Vector2(90, 24), "", 18, Color.Hex(0xB3E5FC)).Keyed("hud.level");

        var evoBack = Bar(shkalaObj.transform, "EvoBack", new Vector2(100, 20), new Vector2(310, 28));
        // Deep enough that the white caption reads on the filled part as on the empty one.
        var evo = Fill(evoBack.transform, "skal_evo", Color.Hex(0x0277BD), 0f);
        SceneParts.Label("EvoCaption", evoBack.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 28), "", 18, Color.White).Keyed("hud.evolution");

        var foodBack = Bar(shkalaObj.transform, "FoodBack", new Vector2(100, 62), new Vector2(250, 24));
        var foodRed = Fill(foodBack.transform, "skal_food_red", Color.Hex(0xE53935), 1f);
        var food = Fill(foodBack.transform, "skal_food", Color.Hex(0xFFB300), 1f);
        foodRed.gameObject.AddComponent(new ShkalaFoodRed { skala_lerp = food });
        SceneParts.Label("FoodCaption", foodBack.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(240, 24), "", 16, Color.Hex(0x3E2723)).Keyed("hud.food");
        var rate = SceneParts.Label(SceneNames.FoodRateText, shkalaObj.transform, new Vector2(0, 0), new Vector2(385, 70), new Vector2(60, 28), "0", 24, Color.White);
        // What the number is: the hunger rate (0, or a minus for a moment after a poisonous bite).
        SceneParts.Label("FoodRateCaption", shkalaObj.transform, new Vector2(0, 0), new Vector2(385, 94), new Vector2(80, 18), "", 14, Color.Hex(0xB3E5FC)).Keyed("hud.foodRate");

        var status = SceneParts.Panel(SceneNames.DietStatus, shkalaObj.transform, new Vector2(0, 0), new Vector2(125, 106), new Vector2(36, 36), Color.White, ImageShape.Icon);
        status.sprite = Sprites.DietHerbivore;
        status.raycastTarget = false;
        var scav = SceneParts.Panel(SceneNames.Scavenger, shkalaObj.transform, new Vector2(0, 0), new Vector2(168, 106), new Vector2(36, 36), Color.White, ImageShape.Icon);
        scav.sprite = Sprites.Scavenger;
        scav.raycastTarget = false;

        shkalaObj.AddComponent(new Shkala
        {
            skal_evo = evo,
            skal_food = food,
            t_fooRate = rate,
            i_status = status,
            i_scavenger = scav,
        });

        // Skill icons under the gauges; the player's creature hides them at start.
        string[] icons = { SceneNames.TrackerIcon, SceneNames.BiggestIcon, SceneNames.CamouflageIcon, SceneNames.JumpIcon };
        string[] sprites = { Sprites.Tracker, Sprites.Biggest, Sprites.Camouflage, Sprites.Jump };
        for (int i = 0; i < icons.Length; i++)
        {
            var icon = SceneParts.Panel(icons[i], ui.transform, new Vector2(0, 0), new Vector2(50 + 58 * i, 186), new Vector2(50, 50), Color.White, ImageShape.Icon);
            icon.sprite = sprites[i];
            icon.raycastTarget = false;
        }

        // Survivor counters, top right.
        var counters = SceneParts.Ui("Counters", ui.transform, new Vector2(1, 0), new Vector2(-24, 20), new Vector2(250, 60), new Vector2(1, 0));
        counters.AddComponent(new Image { color = Panel, shape = ImageShape.Rounded, raycastTarget = false });
        Icon(counters.transform, "HerbIcon", Sprites.DietHerbivore, new Vector2(30, 30));
        SceneParts.Label(SceneNames.HerbivoreCount, counters.transform, new Vector2(0, 0), new Vector2(85, 30), new Vector2(60, 40), "0", 32, Color.Hex(0xC5E1A5));
        Icon(counters.transform, "PredatorIcon", Sprites.DietPredator, new Vector2(150, 30));
        SceneParts.Label(SceneNames.PredatorCount, counters.transform, new Vector2(0, 0), new Vector2(205, 30), new Vector2(60, 40), "0", 32, Color.Hex(0xEF9A9A));

        // Danger panel with its countdown; shown by the player's creature outside the zone.
        // Just below the creature, which the camera holds in the window's middle with its feet at 0.56 of the
        // window's height whatever its shape: placed from there, so a store's bottom band, which lifts the
        // panels at the foot, cannot lift it onto the creature.
        var danger = SceneParts.Ui("DangerPanel", ui.transform, new Vector2(0.5f, 0.575f), Vector2.Zero, new Vector2(460, 108), new Vector2(0.5f, 0));
        danger.AddComponent(new Image { color = new Color(0.55f, 0.05f, 0.05f, 0.86f), shape = ImageShape.Rounded, raycastTarget = false });
        var ringBack = SceneParts.Panel("CountdownBack", danger.transform, new Vector2(0, 0.5f), new Vector2(64, 0), new Vector2(88, 88), new Color(0, 0, 0, 0.35f), ImageShape.Circle);
        ringBack.raycastTarget = false;
        var countdown = SceneParts.Panel(SceneNames.DangerZone, danger.transform, new Vector2(0, 0.5f), new Vector2(64, 0), new Vector2(88, 88), Color.Hex(0xFFCA28), ImageShape.Ring);
        countdown.fillMethod = FillMethod.Radial360;
        countdown.raycastTarget = false;
        SceneParts.Label("DangerText", danger.transform, new Vector2(0, 0.5f), new Vector2(290, -16), new Vector2(320, 40), "", 30, Color.White).Keyed("hud.zone");
        SceneParts.Label("DangerHint", danger.transform, new Vector2(0, 0.5f), new Vector2(290, 22), new Vector2(320, 30), "", 18, Color.Hex(0xFFE0B2)).Keyed("hud.zoneHint");

        // The minimap's square, bottom right: the renderer draws the map into it.
        var map = SceneParts.Panel(MinimapFrame, ui.transform, new Vector2(1, 1), new Vector2(-22, -22), new Vector2(190, 190), Color.White, ImageShape.Icon);
        map.GetComponent<RectTransform>()!.pivot = new Vector2(1, 1);
        map.sprite = Sprites.MinimapFrame;
        map.raycastTarget = false;

        // The banner stands high, in the gap between the gauges and the counters, where it hides neither
        // the player's creature and plate in the middle nor a panel; it grows from zero height when a
        // message arrives, and its type shrinks to fit the gap.
        var bannerHost = SceneParts.Stretch("BannerHost", c);
        bannerHost.GetComponent<RectTransform>()!.safeArea = true;
        var infoObj = new GameObject(SceneNames.InfoText, bannerHost.transform);
        infoObj.AddComponent(new RectTransform
        {
            anchorMin = new Vector2(0, 0), anchorMax = new Vector2(1, 0), pivot = new Vector2(0.5f, 0.5f),
            anchoredPosition = new Vector2((BannerLeft - BannerRight) * 0.5f, 20 + BannerHeight * 0.5f),
            sizeDelta = new Vector2(-(BannerLeft + BannerRight), BannerHeight),
        });
        infoObj.AddComponent(new Image { color = Panel, shape = ImageShape.Rounded, raycastTarget = false });
        var infoLabel = SceneParts.Stretch(SceneNames.InfoLabel, infoObj.transform);
        infoLabel.AddComponent(new Text { text = "", fontSize = 40, color = Color.White, shadow = true });
        infoObj.AddComponent(new InfoText
        {
            t_info = infoLabel,
            speed = 3f,
            ColorTemplate = new[]
            {
                Color.Hex(0xFFFFFF), // a skill taken
                Color.Hex(0xFF5252), // "YOU ARE DEAD"
                Color.Hex(0xFFD740), // "YOU ARE WIN", "YOU ARE POISONED"
                Color.Hex(0x69F0AE), // "ENEMY DROPPED TAIL"
            },
        });

        // The death card, low on the screen so the killer stays in view above it; over the match's interface.
        var deathHost = SceneParts.Stretch("DeathCardHost", c);
        deathHost.GetComponent<RectTransform>()!.safeArea = true;
        var deathCard = SceneParts.Ui("DeathCard", deathHost.transform, new Vector2(0.5f, 1), new Vector2(0, -170), new Vector2(820, 210));
        deathCard.AddComponent(new Image { color = new Color(0.06f, 0.04f, 0.05f, 0.9f), shape = ImageShape.Rounded });
        var dTitle = SceneParts.Label("DeathTitle", deathCard.transform, new Vector2(0.5f, 0), new Vector2(0, 34), new Vector2(780, 48), "", 38, Color.Hex(0xFF6E60));
        var dWho = SceneParts.Label("DeathWho", deathCard.transform, new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(780, 34), "", 28, Color.White);
        var dWhy = SceneParts.Label("DeathWhy", deathCard.transform, new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(780, 30), "", 22, Color.Hex(0xFFE0B2));
        var dNext = SceneParts.Button(DeathCard.NextButton, deathCard.transform, new Vector2(0.5f, 0), new Vector2(0, 170), new Vector2(220, 46), "", Color.Hex(0x546E7A), 24).Caption("death.next");
        deathHost.AddComponent(new DeathCard { card = deathCard, title = dTitle, who = dWho, reason = dWhy, next = dNext });
        deathCard.SetActive(false);

        // The stick appears wherever the pointer goes down outside a button.
        var stick = SceneParts.Stretch(SceneNames.Joystick, c);
        var stickBase = SceneParts.Ui("StickBase", stick.transform, Vector2.Zero, Vector2.Zero, new Vector2(200, 200));
        stickBase.AddComponent(new Image { color = new Color(1, 1, 1, 0.25f), shape = ImageShape.Circle, raycastTarget = false });
        var knob = SceneParts.Ui("StickKnob", stick.transform, Vector2.Zero, Vector2.Zero, new Vector2(90, 90));
        knob.AddComponent(new Image { color = new Color(1, 1, 1, 0.7f), shape = ImageShape.Circle, raycastTarget = false });
        stick.AddComponent(new Joystick { radius = 90, keepClearOf = ["Hints", "DangerPanel"], stickBase = stickBase.GetComponent<RectTransform>(), knob = knob.GetComponent<RectTransform>() });

        // Gains, survivors, kills and the kill feed; it builds its own widgets under "UI".
        canvas.AddComponent(new MatchFeedback());
        canvas.AddComponent(new FirstMatchHints());

        world.Add(canvas);
        return canvas;
    }

    static GameObject Bar(Transform parent, string name, Vector2 topLeft, Vector2 size)
    {
        var g = SceneParts.Ui(name, parent, new Vector2(0, 0), topLeft, size, new Vector2(0, 0));
        g.AddComponent(new Image { color = new Color(0, 0, 0, 0.5f), shape = ImageShape.Rounded, raycastTarget = false });
        return g;
    }

    static Image Fill(Transform bar, string name, Color color, float fill)
    {
        var g = new GameObject(name, bar);
        g.AddComponent(new RectTransform { anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = new Vector2(-6, -6) });
        return g.AddComponent(new Image { color = color, fillAmount = fill, fillMethod = FillMethod.Horizontal, shape = ImageShape.Rect, raycastTarget = false });
    }

    static void Icon(Transform parent, string name, string sprite, Vector2 at)
    {
        var img = SceneParts.Panel(name, parent, new Vector2(0, 0), at, new Vector2(40, 40), Color.White, ImageShape.Icon);
        img.sprite = sprite;
        img.raycastTarget = false;
    }
}

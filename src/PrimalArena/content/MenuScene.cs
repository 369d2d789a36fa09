using System.Numerics;
using PrimalArena.Ads;
using PrimalArena.Hud;
using PrimalArena.Match;
using PrimalArena.Menu;
using PrimalArena.Platform;

namespace PrimalArena.Content;

/// <summary>
/// The main menu: a turning diorama of each stage in a row behind the widgets, the gold, the nickname
/// field, the stage arrows with the lock, play, merge, and the age-rating and privacy panels.
/// </summary>
public static class MenuScene
{
    public const string Name = "Menu";

    /// <summary>The stages in their order, with the names the selector shows.</summary>
    public static readonly (StageStyle Style, string Title)[] StageList =
    {
        (Stages.Grassland, "stage.0"),
        (Stages.Desert, "stage.1"),
    };

    /// <summary>Most characters of a nickname: room for "玩家 95313" and for names of about sixteen characters.</summary>
    public const int NicknameLimit = Nicknames.Limit;

    static readonly Color Dark = new(0.08f, 0.1f, 0.14f, 0.72f);
    /// <summary>The sky behind the menu, and the ink of the texts that stand on it (white read at 1.6:1 there).</summary>
    public static readonly Color Sky = Color.Hex(0xA9D4EE), Ink = Color.Hex(0x1B2F45);

    public static void Build(World world)
    {
        var cam = SceneParts.MainCamera(world, new Vector3(0, 15, -27), new Vector3(27, 0, 0), 36);
        cam.backgroundColor = Sky;
        cam.gameObject.AddComponent(new KeepWidth { fieldOfView = 36 });

        // The row of dioramas: stage i at x = -100 i, so the row placed at 100 × stage shows that stage at the origin.
        var row = new GameObject("StagesVisual");
        for (int i = 0; i < StageList.Length; i++)
        {
            var d = Stages.Diorama(StageList[i].Style, seen: world.Drawn);
            d.transform.localPosition = new Vector3(-SelectLocation.Spacing * i, 0, 0);
            d.AddComponent(new Rotate { RotVector3 = new Vector3(0, 9f, 0) });
            d.transform.SetParent(row.transform, false);
        }
        world.Add(row);

        // The match manager in its menu mode only holds the skins.
        world.Add(new GameObject("GameManager").With(new GameManager { menu = true, skins = Skins.Templates() }));

        var canvas = SceneParts.Canvas();
        canvas.GetComponent<CanvasScaler>()!.expand = true; // the whole layout fits any window shape
        var ct = canvas.transform;
        var main = SceneParts.Stretch(SceneNames.MainMenu, ct);
        main.GetComponent<RectTransform>()!.safeArea = true;
        var m = main.transform;

        // Gold, top left.
        var goldBox = SceneParts.Panel("GoldBox", m, new Vector2(0, 0), new Vector2(150, 52), new Vector2(250, 64), Dark, ImageShape.Rounded);
        SceneParts.Ui("Coin", goldBox.transform, new Vector2(0, 0.5f), new Vector2(36, 0), new Vector2(44, 44)).AddComponent(new Image { shape = ImageShape.Icon, sprite = Sprites.Coin });
        var gold = SceneParts.Label("Gold", goldBox.transform, new Vector2(0, 0.5f), new Vector2(160, 0), new Vector2(170, 56), "0", 34, Color.Hex(0xFFD54F), TextAnchor.MiddleLeft);

        // Title.
        var title = SceneParts.Label("Title", m, new Vector2(0.5f, 0), new Vector2(0, 44), new Vector2(380, 56), "", 44, Ink).Keyed("menu.title");
        var subtitle = SceneParts.Label("Subtitle", m, new Vector2(0.5f, 0), new Vector2(0, 88), new Vector2(380, 28), "", 22, Ink).Keyed("menu.subtitle");

        // Nickname, top right.
        var nameBox = SceneParts.Panel("NameBox", m, new Vector2(1, 0), new Vector2(-232, 60), new Vector2(428, 104), Dark, ImageShape.Rounded);
        SceneParts.Label("NameCaption", nameBox.transform, new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(400, 26), "", 19, Color.Hex(0xDDE6EE)).Keyed("menu.nickname");
        var field = SceneParts.Field(SceneNames.NicknameField, nameBox.transform, new Vector2(0.5f, 1), new Vector2(0, -36), new Vector2(404, 56), "", 28);
        field.characterLimit = NicknameLimit;

        // Stage name and the arrows.
        var stageName = SceneParts.Label("StageName", m, new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(640, 56), "", 40, Ink);
        var left = ArrowButton("ArrowLeft", m, new Vector2(0, 0.5f), new Vector2(100, 10), Sprites.ArrowLeft);
        var right = ArrowButton("ArrowRight", m, new Vector2(1, 0.5f), new Vector2(-100, 10), Sprites.ArrowRight);

        // The lock over a locked stage.
        var lockObj = SceneParts.Panel("Lock", m, new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(330, 190), new Color(0.05f, 0.06f, 0.09f, 0.7f), ImageShape.Rounded).gameObject;
        SceneParts.Ui("LockIcon", lockObj.transform, new Vector2(0.5f, 0), new Vector2(0, 52), new Vector2(72, 72)).AddComponent(new Image { shape = ImageShape.Icon, sprite = Sprites.Lock });
        var count = SceneParts.Label("Count", lockObj.transform, new Vector2(0.5f, 0), new Vector2(0, 118), new Vector2(300, 44), "", 38, Color.White);
        SceneParts.Label("CountCaption", lockObj.transform, new Vector2(0.5f, 0), new Vector2(0, 160), new Vector2(320, 26), "", 19, Color.Hex(0xDDE6EE)).Keyed("menu.unlock");

        // Play, merge and the two panel buttons. Play stands high enough that a store build's bottom banner
        // leaves its caption readable through the pulse.
        var play = SceneParts.Button(SceneNames.PlayButton, m, new Vector2(0.5f, 1), new Vector2(0, -112), new Vector2(340, 104), "", Color.Hex(0xF57C00), 44).Caption("menu.play");
        play.gameObject.AddComponent(new ButtonZfix());
        var merge = SceneParts.Button("MergeButton", m, new Vector2(1, 1), new Vector2(-150, -112), new Vector2(230, 84), "", Color.Hex(0x2E9E5B), 30).Caption("menu.merge");
        var shilingButton = SceneParts.Button("ShilingButton", m, new Vector2(0, 1), new Vector2(130, -124), new Vector2(220, 54), "", Color.Hex(0x3C6E9E), 20).Caption("menu.age");
        var yinsiButton = SceneParts.Button("YinsiButton", m, new Vector2(0, 1), new Vector2(130, -58), new Vector2(220, 54), "", Color.Hex(0x3C6E9E), 20).Caption("menu.privacy");

        var shiling = InfoPanel("ShilingPanel", ct, "menu.ageTitle", "menu.ageBody", out var closeShiling);
        var yinsi = InfoPanel("YinsiPanel", ct, "menu.privacyTitle", "menu.privacyBody", out var closeYinsi);

        // The white fade lies over everything and lets presses through.
        var fadeCanvas = SceneParts.Canvas("FadeCanvas", order: 100);
        var white = SceneParts.Stretch("WhiteBg", fadeCanvas.transform).AddComponent(new Image { color = Color.White, raycastTarget = false });

        var mmObj = new GameObject(SceneNames.MenuManager);
        mmObj.AddComponent(new AudioSource { clip = "click" });
        var notice = SceneParts.Label("CodeNotice", nameBox.transform, new Vector2(0.5f, 1), new Vector2(0, 22), new Vector2(520, 30), "", 18, Color.Hex(0xFFE082));
        notice.shadow = true;
        notice.gameObject.SetActive(false);
        var mm = mmObj.AddComponent(new MenuManager { whiteBg = white, gold = gold, codeNotice = notice, ShilingPanel = shiling, YinsiPanel = yinsi });

        var sel = new GameObject("SelectLocation").AddComponent(new SelectLocation
        {
            stage = 0,
            maxStage = StageList.Length - 1,
            stageNames = Array.ConvertAll(StageList, s => s.Title),
            b_play = play.gameObject,
            lockObjects = lockObj,
            stagesVisual = row.transform,
            stageName = stageName,
            t_count = count,
        });

        // A portrait window stacks the menu down its height: title, nickname, stage, then the buttons.
        canvas.AddComponent(new PortraitLayout { scaler = canvas.GetComponent<CanvasScaler>() })
            .Place(title, new Vector2(0.5f, 0), new Vector2(0, 140), new Vector2(380, 56))
            .Place(subtitle, new Vector2(0.5f, 0), new Vector2(0, 184), new Vector2(380, 28))
            .Place(nameBox, new Vector2(0.5f, 0), new Vector2(0, 275), new Vector2(428, 104))
            .Place(stageName, new Vector2(0.5f, 0), new Vector2(0, 380), new Vector2(640, 56))
            .Place(left, new Vector2(0, 0.5f), new Vector2(70, 10), new Vector2(104, 104))
            .Place(right, new Vector2(1, 0.5f), new Vector2(-70, 10), new Vector2(104, 104))
            .Place(play, new Vector2(0.5f, 1), new Vector2(0, -330), new Vector2(340, 104))
            .Place(merge, new Vector2(0.5f, 1), new Vector2(0, -215), new Vector2(300, 84))
            .Place(shilingButton, new Vector2(0.5f, 1), new Vector2(-120, -80), new Vector2(220, 54))
            .Place(yinsiButton, new Vector2(0.5f, 1), new Vector2(120, -80), new Vector2(220, 54));

        // The replays the host keeps, under the gold; only where a host keeps them (the window).
        if (Replay.ReplayDesk.Of(world).Kept != null)
        {
            var replays = SceneParts.Button("ReplaysButton", m, new Vector2(0, 0), new Vector2(150, 120), new Vector2(250, 48), "", Color.Hex(0x5E35B1), 22).Caption("menu.replays");
            replays.onClick += () => ReplayList.Toggle(world);
            canvas.GetComponent<PortraitLayout>()!.Place(replays, new Vector2(0.5f, 1), new Vector2(0, -440), new Vector2(300, 56));
        }

        play.onClick += mm.B_Play;
        merge.onClick += mm.B_Merge;
        // A store build shows the channel's own notices from the compliance overlay; a build without ads its own panels.
        if (AdManager.instance(world) is { channel: not Channel.NONE })
        {
            shilingButton.gameObject.AddComponent(new BrixBtn { btnType = BtnType.AGE });
            yinsiButton.gameObject.AddComponent(new BrixBtn { btnType = BtnType.PRIVACY });
        }
        else
        {
            shilingButton.onClick += mm.OpenShiling;
            yinsiButton.onClick += mm.OpenYinsi;
        }
        closeShiling.onClick += mm.CloseShiling;
        closeYinsi.onClick += mm.CloseYinsi;
        left.onClick += () => sel.b_arrow(-1);
        right.onClick += () => sel.b_arrow(1);
        field.onEndEdit += _ => mm.ChangeNickname();

        world.Add(canvas);
        world.Add(fadeCanvas);
        world.Add(mmObj);
        world.Add(sel.gameObject);
    }

    static GameObject With(this GameObject g, Component c)
    {
        g.AddComponent(c);
        return g;
    }

    static Button ArrowButton(string name, Transform parent, Vector2 anchor, Vector2 position, string sprite)
    {
        var g = SceneParts.Ui(name, parent, anchor, position, new Vector2(104, 104));
        g.AddComponent(new Image { color = Dark, shape = ImageShape.Circle });
        var b = g.AddComponent(new Button());
        SceneParts.Ui("Arrow", g.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60, 60))
            .AddComponent(new Image { shape = ImageShape.Icon, sprite = sprite, raycastTarget = false });
        return b;
    }

    /// <summary>A hidden panel over a dimmed screen: a title, scrolled text and a close button.</summary>
    static GameObject InfoPanel(string name, Transform canvas, string titleKey, string bodyKey, out Button close)
    {
        var root = SceneParts.Stretch(name, canvas);
        root.AddComponent(new Image { color = new Color(0, 0, 0, 0.55f) }); // takes the presses meant for the menu behind
        var win = SceneParts.Panel("Window", root.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(860, 560), Color.Hex(0xF4F1EA), ImageShape.Rounded);
        win.GetComponent<RectTransform>()!.safeArea = true;
        var w = win.transform;
        var heading = SceneParts.Label("Title", w, new Vector2(0.5f, 0), new Vector2(0, 42), new Vector2(780, 50), "", 34, Color.Hex(0x2A3440)).Keyed(titleKey);
        var body = SceneParts.Label("Body", w, new Vector2(0.5f, 0.5f), new Vector2(-12, 0), new Vector2(760, 380), "", 21, Color.Hex(0x2A3440), TextAnchor.UpperLeft);
        var track = SceneParts.Panel("Track", w, new Vector2(1, 0.5f), new Vector2(-30, 0), new Vector2(10, 380), new Color(0, 0, 0, 0.1f), ImageShape.Rounded);
        var thumb = SceneParts.Stretch("Thumb", track.transform);
        thumb.AddComponent(new Image { color = new Color(0.16f, 0.2f, 0.25f, 0.55f), shape = ImageShape.Rounded });
        win.gameObject.AddComponent(new ScrollText { key = bodyKey, view = body, thumb = thumb.GetComponent<RectTransform>() });
        close = SceneParts.Button("CloseButton", w, new Vector2(0.5f, 1), new Vector2(0, -44), new Vector2(220, 58), "", Color.Hex(0x3C6E9E), 24).Caption("menu.close");
        // Taller and narrower in a portrait window; the text wraps to the new width.
        root.AddComponent(new PortraitLayout())
            .Place(win, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(680, 960))
            .Place(heading, new Vector2(0.5f, 0), new Vector2(0, 42), new Vector2(620, 50))
            .Place(body, new Vector2(0.5f, 0.5f), new Vector2(-12, 0), new Vector2(580, 760))
            .Place(track, new Vector2(1, 0.5f), new Vector2(-30, 0), new Vector2(10, 760));
        root.SetActive(false);
        return root;
    }
}

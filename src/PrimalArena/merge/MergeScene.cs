using System.Globalization;
using System.Numerics;
using PrimalArena.Hud;
using PrimalArena.Match;
using PrimalArena.Menu;
using PrimalArena.Content;
using PrimalArena.Platform;

namespace PrimalArena.Merge;

/// <summary>
/// The merge board seen from above at an angle: twenty cells on a wooden board at the left, the buy
/// button and the trash bin beside it, the enlarged current skin turning on a pedestal at the right
/// with its bonuses under it and the play button below; gold, home and the reward video on screen.
/// </summary>
public static class MergeScene
{
    public const string Name = "Merge";

    public const int Columns = 5, Rows = 4;
    public const float CellPitch = 2.6f;
    public const float TileSize = 2.4f;
    /// <summary>A cell's models are this size of their templates, so the big skins fit a cell.</summary>
    public const float CellScale = 0.6f;
    public static readonly Vector3 BoardCentre = new(-6f, 0f, 0.6f);
    public static readonly Vector3 LookAt = new(-0.4f, 0f, -0.9f);
    public static readonly Vector3 CameraOffset = new(0f, 24f, -16.5f);
    public const float FieldOfView = 32f;

    public static readonly Vector3 BuyAt = new(2.6f, 0f, 2.3f);
    public static readonly Vector3 TrashAt = new(2.6f, 0f, -2.6f);
    public static readonly Vector3 ShowcaseAt = new(8.6f, 0f, 2.2f);
    public static readonly Vector3 PlayAt = new(8.6f, 0f, -5.0f);
    /// <summary>The pedestal's lowest front point and the play button's highest back point, from each one's middle.</summary>
    public static readonly Vector3 PedestalFront = new(0, -0.35f, -2.1f), PlayBack = new(0, 0.55f, 1.1f);

    static readonly Color Wood = Color.Hex(0x7A5533);
    static readonly Color TileColour = Color.Hex(0xD8C9A0);
    static readonly Color Gold = Color.Hex(0xFFC928);
    static readonly Color PanelColour = new(0.05f, 0.07f, 0.1f, 0.6f);

    public static readonly ObjectTemplate MergeEffect = new("MergeEffect", () =>
    {
        var g = Effects.Burst("MergeEffect", Color.Hex(0xFFE066, 0.95f), 12, 0.6f, 1.8f, 0.8f);
        var ring = SceneParts.Mesh("Ring", MeshShape.Disc, Color.Hex(0xFFF59D, 0.6f), new Vector3(0, -0.4f, 0), new Vector3(2.2f, 1, 2.2f), g.transform);
        ring.GetComponent<MeshRenderer>()!.unlit = true;
        return g;
    });

    public static readonly ObjectTemplate NewEffect = new("NewSkinEffect", () =>
        Effects.Burst("NewSkinEffect", Color.Hex(0x7FE0FF, 0.9f), 8, 0.45f, 1.3f, 0.7f));

    public static void Build(World world)
    {
        var cam = SceneParts.MainCamera(world, LookAt + CameraOffset,
            new Vector3(MathF.Atan2(CameraOffset.Y, -CameraOffset.Z) * Rot.Rad2Deg, 0, 0), FieldOfView);
        cam.backgroundColor = Color.Hex(0x3B6E8F);
        cam.gameObject.AddComponent(new KeepWidth { fieldOfView = FieldOfView });

        foreach (var (name, clip) in new[] { (SceneNames.LevelUpSound, "levelup"), (SceneNames.KillSound, "kill"), (SceneNames.SelectSkillSound, "select") })
        {
            var s = new GameObject(name);
            s.AddComponent(new AudioSource { clip = clip });
            world.Add(s);
        }

        // The skin list comes first: the board and its cells find it when they are created.
        var gmObj = new GameObject(SceneNames.GameManager);
        gmObj.AddComponent(new GameManager { menu = true, skins = BoardSkins() });
        world.Add(gmObj);

        // Ground, board and an invisible floor under everything, so a drag always has a point to follow.
        world.Add(SceneParts.Mesh("Ground", MeshShape.Plane, Color.Hex(0x6E9F4E), new Vector3(0, -0.42f, 0), new Vector3(120, 1, 100)));
        var boardBase = SceneParts.Mesh("Board", MeshShape.Box, Wood, BoardCentre + new Vector3(0, -0.22f, 0),
            new Vector3(Columns * CellPitch + 0.8f, 0.36f, Rows * CellPitch + 0.8f));
        world.Add(boardBase);
        var floor = new GameObject("Floor");
        floor.transform.localPosition = new Vector3(0, -0.25f, 0);
        floor.AddComponent(new BoxCollider { size = new Vector3(34, 0.4f, 22) });
        world.Add(floor);

        var canvas = SceneParts.Canvas(SceneNames.Canvas);
        // Scaled like the board's view (see KeepWidth), so the panels under 3D objects keep their places on any window shape.
        canvas.GetComponent<CanvasScaler>()!.expand = true;
        var ui = canvas.transform;
        // The panels and buttons keep to what a store's banner and patch leave free; the bonuses follow the pedestal.
        var safeRoot = SceneParts.Stretch("SafeArea", ui);
        safeRoot.GetComponent<RectTransform>()!.safeArea = true;
        var safe = safeRoot.transform;

        // Gold, top left of centre, with a coin.
        var goldPanel = SceneParts.Panel("GoldPanel", safe, new Vector2(0, 0), new Vector2(330, 46), new Vector2(230, 60), PanelColour, ImageShape.Rounded);
        goldPanel.raycastTarget = false;
        var coin = SceneParts.Panel("Coin", goldPanel.transform, new Vector2(0, 0.5f), new Vector2(34, 0), new Vector2(44, 44), Gold, ImageShape.Circle);
        coin.raycastTarget = false;
        var coinInner = SceneParts.Panel("CoinFace", coin.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(28, 28), Color.Hex(0xE0A800), ImageShape.Circle);
        coinInner.raycastTarget = false;
        var goldText = SceneParts.Label("gold", goldPanel.transform, new Vector2(0, 0.5f), new Vector2(155, 0), new Vector2(150, 50), "0", 36, Color.Hex(0xFFE082), TextAnchor.MiddleLeft);

        var home = SceneParts.Button("b_home", safe, new Vector2(0, 0), new Vector2(110, 46), new Vector2(150, 60), "", Color.Hex(0x546E7A), 28).Caption("merge.home");
        var video = SceneParts.Button("Add", safe, new Vector2(1, 0), new Vector2(-150, 46), new Vector2(250, 60), "", Color.Hex(0x8E24AA), 26).Caption("merge.video");
        var title = SceneParts.Label("Title", safe, new Vector2(0.5f, 0), new Vector2(60, 46), new Vector2(400, 60), "", 44, Color.White).Keyed("merge.title");
        // Under the board, above the strip a store build's bottom banner takes.
        var hint = SceneParts.Label("Hint", safe, new Vector2(0.32f, 1), new Vector2(0, -120), new Vector2(760, 36),
            "", 22, Color.Hex(0xF1F8E9)).Keyed("merge.hint");
        hint.shadow = true; // pale on the light green ground, it needs the dark edge to be read

        // The bonuses of the current skin, kept under the pedestal.
        var showcase = new GameObject("skinRespawnBase");
        showcase.transform.localPosition = ShowcaseAt;
        var bonus = SceneParts.Ui("Bonuses", ui, Vector2.Zero, Vector2.Zero, new Vector2(250, 124));
        bonus.AddComponent(new Image { color = PanelColour, shape = ImageShape.Rounded, raycastTarget = false });
        var follow = bonus.AddComponent(new ScreenFollow { target = showcase.transform, offset = new Vector3(0, 0, -3.5f) });
        var skinLevel = SceneParts.Label("SkinLevel", bonus.transform, new Vector2(0, 0), new Vector2(125, 22), new Vector2(230, 36), "", 26, Color.Hex(0xFFE082)).Keyed("merge.level", 1);
        SceneParts.Label("SpeedCaption", bonus.transform, new Vector2(0, 0), new Vector2(76, 62), new Vector2(124, 36), "", 24, Color.Hex(0xB3E5FC), TextAnchor.MiddleLeft).Keyed("merge.speed");
        var tSpeed = SceneParts.Label("t_speed", bonus.transform, new Vector2(0, 0), new Vector2(188, 62), new Vector2(100, 36), "+5%", 28, Color.White, TextAnchor.MiddleRight);
        SceneParts.Label("GrowCaption", bonus.transform, new Vector2(0, 0), new Vector2(76, 100), new Vector2(124, 36), "", 24, Color.Hex(0xC5E1A5), TextAnchor.MiddleLeft).Keyed("merge.growth");
        var tGrow = SceneParts.Label("t_grow", bonus.transform, new Vector2(0, 0), new Vector2(188, 100), new Vector2(100, 36), "+3%", 28, Color.White, TextAnchor.MiddleRight);

        // The pedestal and the turning anchor of the enlarged skin.
        SceneParts.Mesh("Pedestal", MeshShape.Cylinder, Color.Hex(0x9EA7AD), new Vector3(0, -0.1f, 0), new Vector3(4.2f, 0.5f, 4.2f), showcase.transform);
        SceneParts.Mesh("PedestalTop", MeshShape.Cylinder, Color.Hex(0xC9D1D6), new Vector3(0, 0.17f, 0), new Vector3(3.8f, 0.06f, 3.8f), showcase.transform);
        var skinRespawn = new GameObject("skinRespawn", showcase.transform);
        skinRespawn.transform.localPosition = new Vector3(0, 0.2f, 0);
        skinRespawn.transform.localScale = new Vector3(0.72f);
        skinRespawn.AddComponent(new Rotate { RotVector3 = new Vector3(0, 22, 0) });
        world.Add(showcase);

        var buy = BuyButton("b_buy", Color.Hex(0x43A047), collider: true);
        buy.transform.localPosition = BuyAt;
        world.Add(buy);
        var buyOff = BuyButton("b_buy_off", Color.Hex(0x43A047), collider: false);
        buyOff.transform.localPosition = BuyAt;
        foreach (var r in Renderers(buyOff)) r.color = MergeBoardLook.Grey(r.color);
        buyOff.SetActive(false);
        world.Add(buyOff);

        var play = PlayButton();
        play.transform.localPosition = PlayAt;
        world.Add(play);
        // The bonus panel keeps between the pedestal's front rim and the play button's back edge.
        follow.above = showcase.transform;
        follow.aboveEdge = PedestalFront;
        follow.below = play.transform;
        follow.belowEdge = PlayBack;

        var trash = Trash();
        trash.transform.localPosition = TrashAt;
        world.Add(trash);

        // A portrait window stacks the pieces under the board and the buttons in rows, so the board fills the width.
        var portraitLook = new Vector3(-6f, 0f, -5.2f);
        canvas.AddComponent(new PortraitLayout { scaler = canvas.GetComponent<CanvasScaler>() })
            .Place(home, new Vector2(0, 0), new Vector2(95, 46), new Vector2(150, 60))
            .Place(goldPanel, new Vector2(0.5f, 0), new Vector2(-20, 46), new Vector2(230, 60))
            .Place(video, new Vector2(1, 0), new Vector2(-135, 46), new Vector2(230, 60))
            .Place(title, new Vector2(0.5f, 0), new Vector2(0, 118), new Vector2(400, 56))
            .Place(hint, new Vector2(0.5f, 1), new Vector2(0, -56), new Vector2(660, 36))
            .Move(buy, new Vector3(-11.4f, 0f, -8.4f))
            .Move(buyOff, new Vector3(-11.4f, 0f, -8.4f))
            .Move(trash, new Vector3(-7f, 0f, -8.8f))
            .Move(showcase, new Vector3(-2.4f, 0f, -8f))
            .Move(play, new Vector3(-6f, 0f, -14.4f))
            .Move(floor, new Vector3(-6f, -0.25f, -4.6f)) // under the board and the pieces below it
            .View(cam, portraitLook + CameraOffset * 1.05f, 48f, 9f / 16f);

        // The board: the cells are the only children of the board object, in name order.
        var boardObj = new GameObject("MergeSystem");
        boardObj.AddComponent(new AudioSource { clip = "click" });
        var cells = new List<GameObject>();
        for (int i = 0; i < Columns * Rows; i++)
        {
            int col = i % Columns, row = i / Columns;
            var cell = new GameObject((i + 1).ToString(CultureInfo.InvariantCulture), boardObj.transform) { tag = SceneNames.Tags.Respawn };
            cell.transform.localPosition = CellPosition(i);
            cell.transform.localScale = new Vector3(CellScale);
            float k = 1f / CellScale;
            cell.AddComponent(new BoxCollider { size = new Vector3(TileSize, 0.3f, TileSize) * k, center = new Vector3(0, -0.1f, 0) * k });
            cell.AddComponent(new OnCell());
            var tile = SceneParts.Mesh("Tile", MeshShape.Box, (col + row) % 2 == 0 ? TileColour : Color.Hex(0xCDBE93),
                new Vector3(0, -0.05f, 0) * k, new Vector3(TileSize, 0.1f, TileSize) * k, cell.transform);
            _ = tile;
            // A disc in the level's colour under the skin, wider for a higher level (the look sets both).
            var plinth = SceneParts.Mesh("Plinth", MeshShape.Disc, SkinLevelLook.Colour(0), new Vector3(0, 0.012f, 0) * k, new Vector3(1.4f, 1f, 1.4f) * k, cell.transform);
            plinth.SetActive(false);
            // The skin's level in a badge of the same colour on the tile's near corner, so equal skins are easy to tell.
            var level = new GameObject("Level", cell.transform);
            level.transform.localPosition = new Vector3(-0.8f, 0.25f, -0.8f) * k;
            level.AddComponent(new WorldText { text = "", size = 0.9f, color = SkinLevelLook.TextOn(SkinLevelLook.Colour(0)), plate = SkinLevelLook.Colour(0) });
            cells.Add(cell);
        }

        // The hand of the first visit, from cell "1" to cell "2".
        var tutorial = new GameObject("tutorial");
        var hand = new GameObject("Hand", tutorial.transform);
        var finger = SceneParts.Mesh("Arrow", MeshShape.Cone, Color.Hex(0xFFFFFF), new Vector3(0, 0.35f, 0), new Vector3(0.7f, 0.7f, 0.7f), hand.transform);
        finger.transform.localEulerAngles = new Vector3(180, 0, 0);
        finger.GetComponent<MeshRenderer>()!.unlit = true;
        var shaft = SceneParts.Mesh("Shaft", MeshShape.Cylinder, Color.Hex(0xFFFFFF), new Vector3(0, 1.05f, 0), new Vector3(0.3f, 0.8f, 0.3f), hand.transform);
        shaft.GetComponent<MeshRenderer>()!.unlit = true;
        foreach (var r in Renderers(tutorial)) r.sortingOrder = 500;
        tutorial.AddComponent(new TutorialHint { from = cells[0].transform, to = cells[1].transform, hand = hand.transform, height = 0.9f });

        var board = boardObj.AddComponent(new MergeSystem
        {
            skinRespawn = skinRespawn,
            b_buy = buy,
            gold = goldText,
            merge_effect = MergeEffect,
            new_effect = NewEffect,
            tutorial = tutorial,
            t_speed = tSpeed,
            t_grow = tGrow,
            hint = hint,
        });
        world.Add(tutorial);
        world.Add(boardObj);
        world.Add(canvas);

        home.onClick += board.b_home;
        video.onClick += board.Add;

        var look = new GameObject("MergeLook");
        look.AddComponent(new MergeBoardLook { board = board, trash = trash, b_buy = buy, b_buyOff = buyOff, b_play = play, skinLevel = skinLevel });
        world.Add(look);
    }

    /// <summary>
    /// The 23 skins as the board shows them: the match's models, the big ones scaled down and the small
    /// ones up a little, so each fits a cell while a higher skin still stands larger.
    /// </summary>
    public static List<ObjectTemplate> BoardSkins()
    {
        var list = new List<ObjectTemplate>(Skins.Count);
        for (int i = 0; i < Skins.Count; i++)
        {
            int skin = i;
            list.Add(new ObjectTemplate($"Skin{skin}", () =>
            {
                var m = Skins.Model(skin);
                m.transform.localScale = new Vector3(BoardFit(skin));
                return m;
            }));
        }
        return list;
    }

    /// <summary>The board's scale of a skin's model: its shown size grows as the 0.4th power of the match size.</summary>
    public static float BoardFit(int skin) => MathF.Pow(Skins.SizeOf(skin), -0.6f);

    /// <summary>Where cell <paramref name="index"/> (0 for "1") sits: rows of five from the far left corner.</summary>
    public static Vector3 CellPosition(int index)
    {
        int col = index % Columns, row = index / Columns;
        return BoardCentre + new Vector3((col - (Columns - 1) * 0.5f) * CellPitch, 0, ((Rows - 1) * 0.5f - row) * CellPitch);
    }

    static List<MeshRenderer> Renderers(GameObject root)
    {
        var list = new List<MeshRenderer>();
        root.GetComponentsInChildren(list);
        return list;
    }

    static GameObject BuyButton(string name, Color top, bool collider)
    {
        var g = new GameObject(name) { tag = collider ? SceneNames.Tags.Button : "Untagged" };
        if (collider) g.AddComponent(new BoxCollider { size = new Vector3(3.2f, 1.0f, 2.4f), center = new Vector3(0, 0.4f, 0) });
        SceneParts.Mesh("Base", MeshShape.Box, Color.Hex(0x2E6B30), new Vector3(0, 0.15f, 0), new Vector3(3.2f, 0.3f, 2.4f), g.transform);
        SceneParts.Mesh("Top", MeshShape.Box, top, new Vector3(0, 0.42f, 0), new Vector3(2.9f, 0.26f, 2.1f), g.transform);
        SceneParts.Mesh("Coin", MeshShape.Cylinder, Gold, new Vector3(-0.85f, 0.62f, 0.1f), new Vector3(0.8f, 0.14f, 0.8f), g.transform);
        SceneParts.Mesh("CoinFace", MeshShape.Cylinder, Color.Hex(0xE0A800), new Vector3(-0.85f, 0.66f, 0.1f), new Vector3(0.55f, 0.1f, 0.55f), g.transform);
        var label = new GameObject("Label", g.transform);
        label.transform.localPosition = new Vector3(0.35f, 0.9f, 0.1f);
        label.AddComponent(new WorldText { key = "merge.buy", size = 0.62f, color = Color.White });
        var label2 = new GameObject("Caption", g.transform);
        label2.transform.localPosition = new Vector3(0, 0.6f, -1.6f);
        label2.AddComponent(new WorldText { key = "merge.newSkin", size = 0.42f, color = Color.Hex(0xE8F5E9) });
        return g;
    }

    static GameObject PlayButton()
    {
        var g = new GameObject("b_play") { tag = SceneNames.Tags.Button };
        g.AddComponent(new BoxCollider { size = new Vector3(4.6f, 1.0f, 2.2f), center = new Vector3(0, 0.4f, 0) });
        SceneParts.Mesh("Base", MeshShape.Box, Color.Hex(0xB26A00), new Vector3(0, 0.15f, 0), new Vector3(4.6f, 0.3f, 2.2f), g.transform);
        SceneParts.Mesh("Top", MeshShape.Box, Color.Hex(0xFFA726), new Vector3(0, 0.42f, 0), new Vector3(4.3f, 0.26f, 1.9f), g.transform);
        var arrow = SceneParts.Mesh("Arrow", MeshShape.Cone, Color.White, new Vector3(-1.4f, 0.7f, 0), new Vector3(0.7f, 0.5f, 0.7f), g.transform);
        arrow.transform.localEulerAngles = new Vector3(0, 0, -90);
        var label = new GameObject("Label", g.transform);
        // On the face of the button, clear of the bonus panel above it (a plate over a panel is not drawn).
        label.transform.localPosition = new Vector3(0.35f, 0.6f, -0.25f);
        label.AddComponent(new WorldText { key = "merge.play", size = 0.85f, color = Color.White });
        return g;
    }

    /// <summary>A bin: a ribbed grey body with a lid and a red cross on the ground before it.</summary>
    static GameObject Trash()
    {
        var g = new GameObject("Trash") { tag = SceneNames.Tags.Delete };
        g.AddComponent(new BoxCollider { size = new Vector3(2.8f, 1.8f, 2.8f), center = new Vector3(0, 0.8f, 0) });
        SceneParts.Mesh("Mat", MeshShape.Disc, Color.Hex(0x8E3B35), new Vector3(0, 0.01f, 0), new Vector3(2.9f, 1, 2.9f), g.transform);
        SceneParts.Mesh("Bin", MeshShape.Cylinder, Color.Hex(0x78858C), new Vector3(0, 0.65f, 0), new Vector3(1.6f, 1.3f, 1.6f), g.transform);
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3f;
            SceneParts.Mesh("Rib", MeshShape.Box, Color.Hex(0x5C676D), new Vector3(MathF.Sin(a) * 0.8f, 0.65f, MathF.Cos(a) * 0.8f), new Vector3(0.12f, 1.2f, 0.12f), g.transform);
        }
        SceneParts.Mesh("Lid", MeshShape.Cylinder, Color.Hex(0x90A4AE), new Vector3(0, 1.38f, 0), new Vector3(1.85f, 0.16f, 1.85f), g.transform);
        SceneParts.Mesh("Handle", MeshShape.Box, Color.Hex(0x5C676D), new Vector3(0, 1.55f, 0), new Vector3(0.7f, 0.16f, 0.2f), g.transform);
        var label = new GameObject("Label", g.transform);
        label.transform.localPosition = new Vector3(0, 2.2f, 0);
        label.AddComponent(new WorldText { key = "merge.trash", size = 0.5f, color = Color.Hex(0xFFCDD2) });
        return g;
    }
}

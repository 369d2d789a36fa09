using System.Numerics;
using PrimalArena.Hud;
using PrimalArena.Platform;

namespace PrimalArena.Content;

/// <summary>
/// The end screen, made a child of "Canvas" when the match ends. Laid out on a 900 × 720 block in
/// the middle of the screen, shrunk to fit when the window is smaller: the place in large type at
/// the top, the match's result ("YOU ARE WIN" / "YOU ARE DEAD") below it, the
/// twenty stage-progress circles in a row, the results list on the left, the gold ("t_gold") and the
/// three buttons on the right.
/// </summary>
public static class MatchEnd
{
    public static readonly ObjectTemplate GameFinish = new("GameFinish", Build);

    public static readonly Color CircleColour = new(0.3f, 0.34f, 0.4f, 1f);
    static readonly Color Card = new(0.06f, 0.08f, 0.11f, 0.88f);
    static readonly Color Caption = Color.Hex(0xB3C7D6);
    public const float Width = 900, Height = 720;

    static GameObject Build()
    {
        var root = new GameObject("GameFinish");
        root.AddComponent(new RectTransform { anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = Vector2.Zero });
        root.AddComponent(new Image { color = new Color(0, 0, 0, 0.5f), raycastTarget = true });
        var finish = root.AddComponent(new GameFinish());

        var content = SceneParts.Ui("Content", root.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Width, Height));
        content.GetComponent<RectTransform>()!.safeArea = true;
        content.AddComponent(new FitInside());
        var top = new Vector2(0.5f, 0);

        // A card under the place, the result, the stats and the progress: drawn straight over the dimmed
        // world, a red title over a red creature could not be read.
        var head = SceneParts.Panel("HeadCard", content.transform, top, new Vector2(0, 172), new Vector2(Width, 332), Card, ImageShape.Rounded);
        head.raycastTarget = false;

        // The match's result ("YOU ARE WIN" / "YOU ARE DEAD"), the screen's own title under the place.
        var title = SceneParts.Label("t_result", content.transform, top, new Vector2(0, 212), new Vector2(900, 56), "", 44, Color.White);
        title.shadow = true;
        title.gameObject.AddComponent(new ResultTitle());

        // The place.
        SceneParts.Label("PlaceCaption", content.transform, top, new Vector2(0, 36), new Vector2(400, 30), "", 24, Caption).Keyed("end.placeCaption");
        var place = SceneParts.Label("t_place", content.transform, top, new Vector2(0, 104), new Vector2(500, 100), "", 88, Color.White);
        place.shadow = true;
        place.gameObject.AddComponent(new FinishPlace());

        // How the match went, under the result, and a best beaten beside the place.
        SceneParts.Label(MatchEndTexts.Stats, content.transform, top, new Vector2(0, 256), new Vector2(860, 26), "", 21, Color.White);
        var best = SceneParts.Label(MatchEndTexts.Best, content.transform, top, new Vector2(0, 162), new Vector2(860, 26), "", 21, Color.Hex(0xFFD54F));
        best.shadow = true;

        // Stage progress: one circle per match of the current twenty.
        SceneParts.Label("ProgressCaption", content.transform, top, new Vector2(0, 282), new Vector2(700, 26), "", 18, Caption).Keyed("end.progress");
        var row = SceneParts.Ui("Circles", content.transform, top, new Vector2(0, 314), new Vector2(850, 36));
        for (int i = 0; i < 20; i++)
        {
            var c = SceneParts.Panel("circle" + (i + 1), row.transform, new Vector2(0.5f, 0.5f), new Vector2(-399 + 42 * i, 0), new Vector2(32, 32), CircleColour, ImageShape.Circle);
            c.raycastTarget = false;
            finish.circles[i] = c;
        }

        // The results list, the player's own place on top.
        var list = SceneParts.Panel("PlayerLables", content.transform, top, new Vector2(-180, 496), new Vector2(540, 304), Card, ImageShape.Rounded);
        list.raycastTarget = false;
        var lables = list.gameObject.AddComponent(new PlayerLables());
        for (int i = 0; i < 10; i++)
        {
            // Narrow and low enough that the player's own row, grown by a tenth, stays inside the list and off its neighbours.
            var r = SceneParts.Ui("Row" + (i + 1), list.transform, new Vector2(0.5f, 0), new Vector2(0, 21 + 29 * i), new Vector2(480, 26));
            var bg = r.AddComponent(new Image { color = new Color(1, 1, 1, 0), shape = ImageShape.Rounded, raycastTarget = false });
            var num = SceneParts.Label("t_num", r.transform, new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(64, 26), "", 22, Color.Hex(0xFFE082));
            var name = SceneParts.Label("playerName", r.transform, new Vector2(0, 0.5f), new Vector2(280, 0), new Vector2(360, 26), "", 22, Color.White, TextAnchor.MiddleLeft);
            name.verbatim = true;
            lables.ptf[i] = r.AddComponent(new PlayerTextFinish { t_num = num, playerName = name, bg = bg });
        }

        // Gold and the buttons.
        var goldBox = SceneParts.Panel("GoldBox", content.transform, top, new Vector2(285, 392), new Vector2(330, 100), Card, ImageShape.Rounded);
        goldBox.raycastTarget = false;
        SceneParts.Label("GoldCaption", goldBox.transform, new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(300, 28), "", 22, Color.Hex(0xFFE082)).Keyed("end.gold");
        SceneParts.Label(SceneNames.GoldText, goldBox.transform, new Vector2(0.5f, 0), new Vector2(0, 66), new Vector2(300, 60), "0", 54, Color.Hex(0xFFD54F)).shadow = true;

        var next = SceneParts.Button("B_Next", content.transform, top, new Vector2(285, 482), new Vector2(330, 60), "", Color.Hex(0x43A047), 30).Caption("end.next");
        next.onClick += finish.B_Next;
        var restart = SceneParts.Button("b_restart", content.transform, top, new Vector2(285, 550), new Vector2(330, 56), "", Color.Hex(0xEF6C00), 28).Caption("end.restart");
        restart.onClick += finish.b_restart;
        var again = SceneParts.Button("B_NextList", content.transform, top, new Vector2(285, 616), new Vector2(330, 56), "", Color.Hex(0x1E88E5), 28).Caption("end.newMatch");
        again.onClick += lables.B_Next;

        // Under the results: the match again, and its charts (shown once its recording is there).
        var watch = SceneParts.Button("B_Watch", content.transform, top, new Vector2(-315, 684), new Vector2(260, 44), "", Color.Hex(0x5E35B1), 24).Caption("end.watch");
        watch.onClick += finish.B_Watch;
        var details = SceneParts.Button("B_Details", content.transform, top, new Vector2(-45, 684), new Vector2(260, 44), "", Color.Hex(0x546E7A), 24).Caption("end.details");
        details.onClick += finish.B_Details;
        finish.watchButton = watch.gameObject;
        finish.detailsButton = details.gameObject;
        watch.gameObject.SetActive(false);
        details.gameObject.SetActive(false);
        return root;
    }
}

using System.Numerics;
using PrimalArena.Match;
using PrimalArena.Platform;

namespace PrimalArena.Content;

/// <summary>
/// A small end screen: the gold booked ("t_gold") and a button that plays again. The full results
/// screen replaces it later; keep it free of match logic.
/// </summary>
public static class MatchEnd
{
    public static readonly ObjectTemplate GameFinish = new("GameFinish", Build);

    static GameObject Build()
    {
        var root = new GameObject("GameFinish");
        root.AddComponent(new RectTransform { anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = Vector2.Zero });
        root.AddComponent(new Image { color = new Color(0, 0, 0, 0.45f), raycastTarget = true });
        var card = SceneParts.Panel("Card", root.transform, new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(520, 260), new Color(0.08f, 0.1f, 0.14f, 0.92f), ImageShape.Rounded);
        SceneParts.Label("GoldCaption", card.transform, new Vector2(0.5f, 0), new Vector2(0, 42), new Vector2(480, 40), "GOLD EARNED", 28, Color.Hex(0xFFE082));
        SceneParts.Label(SceneNames.GoldText, card.transform, new Vector2(0.5f, 0), new Vector2(0, 100), new Vector2(480, 70), "0", 64, Color.Hex(0xFFD54F));
        var again = SceneParts.Button("B_Restart", card.transform, new Vector2(0.5f, 1), new Vector2(0, -52), new Vector2(260, 64), "PLAY AGAIN", Color.Hex(0x43A047));
        again.gameObject.AddComponent(new RestartButton());
        return root;
    }
}

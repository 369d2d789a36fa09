/*
 * Puts up a simple menu card for a world that has no menu scene yet. Register only hands over a
 * builder; BuildMenu later lays out the card and gives each button a PlaceholderButton, which
 * hooks itself to the click and picks the scene to load. The canvas joins the world last, with all
 * its parts in place.
 */
using System.Globalization;
using System.Numerics;
using PrimalArena.Menu;
using PrimalArena.Platform;

namespace PrimalArena.Content;

/// <summary>
/// A stand-in for the main menu until it is built: it says so and offers the buttons that keep the
/// road of the game open. A scene already registered under the same name (the real one) wins.
/// </summary>
public static class PlaceholderScenes
{
    public const string Menu = "Menu";
    public const string Merge = MergeScene.Name;

    public static void Register(World world)
    {
        // Only scenes registered so far are seen, so the real menu has to register before this
        // runs.
        if (!world.HasScene(Menu)) world.RegisterScene(Menu, BuildMenu);
    }

    static void BuildMenu(World world)
    {
        var (canvas, card) = Card("MAIN MENU", "The main menu is not built yet.\nPlay starts the stored stage.");
        // Anchor y is 0 at the top and 1 at the bottom, so -70 lifts the buttons off the lower
        // edge; centres 280 apart leave a gap of 30.
        var play = SceneParts.Button(SceneNames.PlayButton, card.transform, new Vector2(0.5f, 1), new Vector2(-140, -70), new Vector2(250, 76), "PLAY", Color.Hex(0x43A047), 36);
        play.gameObject.AddComponent(new PlaceholderButton { action = PlaceholderButton.Action.PlayStage });
        var merge = SceneParts.Button("MergeButton", card.transform, new Vector2(0.5f, 1), new Vector2(140, -70), new Vector2(250, 76), "SKINS", Color.Hex(0x1E88E5), 36);
        merge.gameObject.AddComponent(new PlaceholderButton { action = PlaceholderButton.Action.Merge });
        world.Add(canvas);
    }

    static (GameObject Canvas, GameObject Card) Card(string title, string text)
    {
        var canvas = SceneParts.Canvas();
        var back = SceneParts.Stretch("Backdrop", canvas.transform);
        back.AddComponent(new Image { color = Color.Hex(0x23402A), raycastTarget = false });
        var card = SceneParts.Panel("Card", canvas.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720, 420), new Color(0.06f, 0.09f, 0.07f, 0.92f), ImageShape.Rounded);
        card.raycastTarget = false;
        SceneParts.Label("Title", card.transform, new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(680, 70), title, 56, Color.Hex(0xFFE082)).shadow = true;
        SceneParts.Label("Note", card.transform, new Vector2(0.5f, 0), new Vector2(0, 145), new Vector2(680, 90), text, 28, Color.White);
        return (canvas, card.gameObject);
    }
}

/// <summary>A stand-in scene's button: the stored stage's match, the merge board or the menu.</summary>
public sealed class PlaceholderButton : Component
{
    public enum Action { PlayStage, Merge, Menu }

    public Action action;

    public override void Awake()
    {
        // The Button must already be on this object; without one the component does nothing.
        var b = GetComponent<Button>();
        if (b != null) b.onClick += Press;
    }

    void Press()
    {
        switch (action)
        {
            case Action.PlayStage:
                // A stored 3 gives "Game3", or the first stage if no scene has that name. The
                // invariant culture keeps the name the same under any locale.
                string stage = "Game" + World.Settings.GetInt(PrefKeys.StageNum).ToString(CultureInfo.InvariantCulture);
                World.LoadScene(World.HasScene(stage) ? stage : GameContent.FirstStage);
                break;
            case Action.Merge: World.LoadScene(PlaceholderScenes.Merge); break;
            case Action.Menu: World.LoadScene(PlaceholderScenes.Menu); break;
        }
    }
}

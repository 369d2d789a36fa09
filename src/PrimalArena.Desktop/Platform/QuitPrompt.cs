/*
 * Pauses the world behind a yes/no card. Open builds the card when there is none, remembers the
 * current time scale and sets it to zero; Close hides the card and writes the remembered scale
 * back. Both buttons go through Close, and yes then runs the quit action given to the constructor.
 * Between uses the card is kept hidden, not destroyed.
 */
using System.Numerics;
using PrimalArena.Content;
using PrimalArena.Platform;

namespace PrimalArena.Desktop.Platform;

/// <summary>
/// "Quit the game?" with yes and no. While it is open the game stands still; closing it puts back
/// the time scale it found.
/// </summary>
public sealed class QuitPrompt
{
    readonly World _world;
    readonly Action _quit;
    GameObject? _root;
    float _foundScale;

    public QuitPrompt(World world, Action quit)
    {
        _world = world;
        _quit = quit;
    }

    public bool IsOpen => _root.Exists() && _root.activeSelf;
    public GameObject? Root => _root;

    public void Open()
    {
        // A second Open would save the zero scale as the found one, and Close would then leave the
        // game standing still.
        if (IsOpen) return;
        if (!_root.Exists()) _root = Build();
        _foundScale = _world.Time.timeScale;
        _world.Time.timeScale = 0f;
        (_world.Tape as Replay.MatchRecorder)?.TimeScaleSet();
        _root.SetActive(true);
    }

    public void Close()
    {
        // With no prompt open the saved scale is stale, or 0 before the first Open, and must not
        // reach the clock.
        if (!IsOpen) return;
        _root!.SetActive(false);
        _world.Time.timeScale = _foundScale;
        (_world.Tape as Replay.MatchRecorder)?.TimeScaleSet();
    }

    GameObject Build()
    {
        var root = SceneParts.Canvas("QuitPrompt", 0.5f, order: 1000);
        root.DontDestroyOnLoad = true;
        var dim = SceneParts.Stretch("Dim", root.transform);
        dim.AddComponent(new Image { color = new Color(0, 0, 0, 0.6f) });
        var card = SceneParts.Panel("Card", root.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520, 240), Color.Hex(0x1C2430, 0.97f), ImageShape.Rounded);
        SceneParts.Label("Question", card.transform, new Vector2(0.5f, 0f), new Vector2(0, 70), new Vector2(480, 60), "", 40, Color.White).Keyed("quit.question");
        var yes = SceneParts.Button("Yes", card.transform, new Vector2(0.25f, 1f), new Vector2(10, -60), new Vector2(190, 64), "", Color.Hex(0xC62828)).Caption("quit.yes");
        var no = SceneParts.Button("No", card.transform, new Vector2(0.75f, 1f), new Vector2(-10, -60), new Vector2(190, 64), "", Color.Hex(0x43A047)).Caption("quit.no");
        // Close comes first, so the quit action runs with the time scale already restored.
        yes.onClick += () => { Close(); _quit(); };
        no.onClick += Close;
        root.SetActive(false);
        _world.Add(root);
        return root;
    }
}

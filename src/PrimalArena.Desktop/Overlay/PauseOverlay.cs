using System.Numerics;
using PrimalArena.Content;
using PrimalArena.Platform;
using PrimalArena.View;

namespace PrimalArena.Desktop.Overlay;

/// <summary>What the overlay asks of the window it runs in.</summary>
public interface IWindowControl
{
    void SetFullscreen(bool on);
    void Quit();
}

/// <summary>
/// The pause and settings overlay: resume, volume sliders, fullscreen, frame rate, 3D resolution, quit to the menu,
/// quit the game. It lives on its own canvas above every other and survives scene loads, so the match,
/// the menu and the merge board share it. In a match it stops the clock and gives back exactly the time
/// scale it found, whoever set it (the skill panel keeps its own pause).
/// Open it through <see cref="Open"/>, <see cref="Toggle"/> or <see cref="Request"/> only.
/// </summary>
public sealed class PauseOverlay
{
    public const string ObjectName = "PauseOverlay";
    public const int SortingOrder = 1000;

    static readonly Color RowColor = Color.Hex(0x2E3B48);
    static readonly Color QuitColor = Color.Hex(0x8E2C2C);

    readonly World _world;
    readonly DesktopPreferences _prefs;
    readonly IWindowControl? _window;
    GameObject? _root;
    Text? _fullscreenText, _fpsText, _resolutionText, _languageText;
    Button? _menuButton;
    RectTransform? _quitRow, _panelRect;
    float _quitY;
    const float RowStep = 56f, PanelHeight = 702f;
    readonly List<Button> _buttons = new();
    float _foundScale = 1f;
    bool _pausedMatch;

    public PauseOverlay(World world, DesktopPreferences prefs, IWindowControl? window)
    {
        _world = world;
        _prefs = prefs;
        _window = window;
    }

    public bool IsOpen { get; private set; }
    public event Action? Opened;
    public event Action? Closed;
    /// <summary>The overlay's buttons in reading order, for keyboard and gamepad focus.</summary>
    public IReadOnlyList<Button> Buttons => _buttons;
    public DesktopPreferences Preferences => _prefs;
    /// <summary>Fires when a volume slider moves.</summary>
    public event Action? VolumesChanged;

    /// <summary>The one way in for the back key (Escape, gamepad Start, the ad host's quit request).</summary>
    public void Request() => Toggle();

    public void Toggle()
    {
        if (IsOpen) Close(); else Open();
    }

    public void Open()
    {
        if (IsOpen) return;
        EnsureBuilt();
        _pausedMatch = InMatch();
        if (_pausedMatch)
        {
            _foundScale = _world.Time.timeScale;
            _world.Time.timeScale = 0f;
            (_world.Tape as Replay.MatchRecorder)?.TimeScaleSet();
        }
        // In the menu there is no menu to quit to; the rows below close up.
        bool toMenu = _pausedMatch || !InMenu();
        _menuButton!.gameObject.SetActive(toMenu);
        _quitRow!.anchoredPosition = _quitRow.anchoredPosition with { Y = toMenu ? _quitY : _quitY - RowStep };
        _panelRect!.sizeDelta = _panelRect.sizeDelta with { Y = toMenu ? PanelHeight : PanelHeight - RowStep };
        RefreshTexts();
        _root!.SetActive(true);
        IsOpen = true;
        Opened?.Invoke();
    }

    public void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        if (_root.Exists()) _root.SetActive(false);
        if (_pausedMatch)
        {
            _world.Time.timeScale = _foundScale;
            (_world.Tape as Replay.MatchRecorder)?.TimeScaleSet();
        }
        _pausedMatch = false;
        Closed?.Invoke();
    }

    public void SetFullscreen(bool on)
    {
        if (_prefs.Fullscreen == on) return;
        _prefs.Fullscreen = on;
        _window?.SetFullscreen(on);
        RefreshTexts();
    }

    bool InMatch() => FrameView.Of(_world).InMatch;

    bool InMenu() => FrameView.Of(_world).InMenu || _world.ActiveSceneName == MenuScene;

    /// <summary>The scene "Quit to menu" goes to: the menu when the game has one, else its start scene.</summary>
    string MenuScene => _world.HasScene(Content.MenuScene.Name) ? Content.MenuScene.Name : GameContent.StartScene(_world);

    void QuitToMenu()
    {
        Close();
        // Leaving a match ends any pause it was in; the menu starts with the clock running.
        _world.Time.timeScale = 1f;
        (_world.Tape as Replay.MatchRecorder)?.TimeScaleSet();
        _world.LoadScene(MenuScene);
    }

    void EnsureBuilt()
    {
        if (_root.Exists()) return;
        _buttons.Clear();
        var canvas = SceneParts.Canvas(ObjectName, order: SortingOrder);
        // The panel is nearly as tall as the reference screen: scale it to fit, so a short window keeps it whole.
        canvas.GetComponent<CanvasScaler>()!.expand = true;
        canvas.DontDestroyOnLoad = true;
        var c = canvas.transform;
        // The dim covers and blocks everything below.
        SceneParts.Stretch("Dim", c).AddComponent(new Image { color = new Color(0, 0, 0, 0.6f) });
        var panel = SceneParts.Panel("Panel", c, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, PanelHeight), Color.Hex(0x18222C, 0.97f), ImageShape.Rounded);
        _panelRect = panel.GetComponent<RectTransform>();
        var p = panel.transform;
        SceneParts.Label("Title", p, new Vector2(0.5f, 0f), new Vector2(0, 44), new Vector2(500, 56), "", 44, Color.White).Keyed("pause.title");

        float y = 112f;
        const float step = RowStep;
        var resume = Row(p, "Resume", y, "pause.resume", RowColor);
        resume.onClick += Close;
        y += step;
        Slider(p, "MasterVolume", y, "pause.master", _prefs.MasterVolume, v => { _prefs.MasterVolume = v; VolumesChanged?.Invoke(); });
        y += step;
        Slider(p, "EffectsVolume", y, "pause.effects", _prefs.EffectsVolume, v => { _prefs.EffectsVolume = v; VolumesChanged?.Invoke(); });
        y += step;
        Slider(p, "MusicVolume", y, "pause.music", _prefs.MusicVolume, v => { _prefs.MusicVolume = v; VolumesChanged?.Invoke(); });
        y += step;
        var full = Row(p, "Fullscreen", y, "", RowColor);
        _fullscreenText = full.GetComponentInChildren<Text>();
        full.onClick += () => SetFullscreen(!_prefs.Fullscreen);
        y += step;
        var fps = Row(p, "ShowFrameRate", y, "", RowColor);
        _fpsText = fps.GetComponentInChildren<Text>();
        fps.onClick += () => { _prefs.ShowFrameRate = !_prefs.ShowFrameRate; RefreshTexts(); };
        y += step;
        var resolution = Row(p, "WorldResolution", y, "", RowColor);
        _resolutionText = resolution.GetComponentInChildren<Text>();
        resolution.onClick += () => { _prefs.WorldResolution = _prefs.NextWorldResolution(); RefreshTexts(); };
        y += step;
        var language = Row(p, "Language", y, "", RowColor);
        _languageText = language.GetComponentInChildren<Text>();
        language.onClick += NextLanguage;
        y += step;
        _menuButton = Row(p, "QuitToMenu", y, "pause.toMenu", RowColor);
        _menuButton.onClick += QuitToMenu;
        y += step;
        var quit = Row(p, "QuitGame", y, "pause.quit", QuitColor);
        quit.onClick += () => { Close(); _window?.Quit(); };
        _quitRow = quit.GetComponent<RectTransform>();
        _quitY = y;
        SceneParts.Label("Keys", p, new Vector2(0.5f, 1f), new Vector2(0, -30), new Vector2(560, 30),
            "", 17, Color.Hex(0x90A4AE)).Keyed("pause.keys");

        _world.Add(canvas);
        canvas.SetActive(false);
        _root = canvas;
    }

    Button Row(Transform parent, string name, float y, string caption, Color color)
    {
        var b = SceneParts.Button(name, parent, new Vector2(0.5f, 0f), new Vector2(0, y), new Vector2(500, 52), "", color, 26);
        if (caption.Length > 0) b.Caption(caption);
        _buttons.Add(b);
        return b;
    }

    void Slider(Transform parent, string name, float y, string caption, int value, Action<int> changed)
    {
        var g = SceneParts.Ui(name, parent, new Vector2(0.5f, 0f), new Vector2(0, y), new Vector2(500, 52));
        g.AddComponent(new Image { color = RowColor, shape = ImageShape.Rounded });
        var button = g.AddComponent(new Button());
        _buttons.Add(button);
        SceneParts.Label("Caption", g.transform, new Vector2(0f, 0.5f), new Vector2(105, 0), new Vector2(190, 40), "", 22, Color.White, TextAnchor.MiddleLeft).Keyed(caption);
        var track = SceneParts.Panel("Track", g.transform, new Vector2(0f, 0.5f), new Vector2(310, 0), new Vector2(200, 16), new Color(0, 0, 0, 0.5f), ImageShape.Rounded);
        track.raycastTarget = false;
        var fill = SceneParts.Panel("Fill", track.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 16), Color.Hex(0x4FC3F7), ImageShape.Rounded);
        fill.raycastTarget = false;
        fill.fillMethod = FillMethod.Horizontal;
        var valueText = SceneParts.Label("Value", g.transform, new Vector2(1f, 0.5f), new Vector2(-36, 0), new Vector2(70, 40), "", 22, Color.Hex(0xB3E5FC));
        var slider = g.AddComponent(new OverlaySlider { track = track.GetComponent<RectTransform>(), fill = fill, valueText = valueText, value = value });
        slider.onValueChanged += changed;
        // A press on the row moves the focus to it; its value follows the drag, not the click.
    }

    /// <summary>Switches to the other language at once and keeps it in the preferences.</summary>
    public void NextLanguage()
    {
        var next = _world.Texts.Language == Language.Chinese ? Language.English : Language.Chinese;
        _prefs.Language = next;
        _world.Texts.Switch(next);
        RefreshTexts();
    }

    void RefreshTexts()
    {
        _fullscreenText?.Keyed("pause.fullscreen", new TextKey(_prefs.Fullscreen ? "pause.on" : "pause.off"));
        _fpsText?.Keyed("pause.fps", new TextKey(_prefs.ShowFrameRate ? "pause.on" : "pause.off"));
        _resolutionText?.Keyed("pause.resolution", _prefs.WorldResolution);
        _languageText?.Keyed("pause.language", new TextKey("lang.name"));
    }
}

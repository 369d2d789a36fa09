using System.Numerics;
using PrimalArena.Match;
using PrimalArena.Platform;

namespace PrimalArena.Hud;

/// <summary>
/// Where the interface keeps what it remembers about the player that is no game state (hints seen).
/// The desktop host backs it with its preferences file; without a host it lives in memory only.
/// </summary>
public sealed class HudMemory : Component
{
    public ISettingsStore Store = new MemorySettingsStore();

    public override void Awake() => World.ClaimSingle(this);

    /// <summary>The world's memory, or a fresh one in memory when the host gave none.</summary>
    public static ISettingsStore Of(World world) => world.Single<HudMemory>()?.Store ?? new MemorySettingsStore();
}

/// <summary>
/// Short hints in the player's first matches, one at a time at the bottom of the screen, each until the
/// player dismisses it ("Got it"), or all of them at once ("No more hints"). What was dismissed is kept
/// in <see cref="HudMemory"/>, never in the game's settings. They wait while the skill choice is up, and
/// one already shown steps aside for it.
/// </summary>
public sealed class FirstMatchHints : Component
{
    public const string SeenKey = "hintsSeen";
    public const string MatchesKey = "hintMatches";
    /// <summary>After this many matches no hint shows, dismissed or not.</summary>
    public const int HintMatches = 3;
    const float Gap = 1.2f;

    public enum Hint { Diet, Markers, Pickups, Zone }

    static string Words(Hint h, bool predator) => h switch
    {
        Hint.Diet when predator => "hint.predator",
        Hint.Diet => "hint.herbivore",
        Hint.Markers => "hint.markers",
        Hint.Pickups => "hint.pickups",
        _ => "hint.zone",
    };

    ISettingsStore _memory = null!;
    GameManager? _gm;
    Controll? _player;
    GameObject? _panel;
    Text? _text;
    Hint? _showing;
    float _wait = Gap;
    bool _active;

    public Hint? Showing => _showing;
    public string ShownText => _showing != null && _text != null ? _text.text : "";

    public override void Start()
    {
        _memory = HudMemory.Of(World);
        _gm = Find(SceneNames.GameManager)?.GetComponent<GameManager>();
        int matches = _memory.GetInt(MatchesKey);
        _active = _gm is { menu: false } && matches < HintMatches && !AllSeen();
        if (!_active) return;
        _memory.SetInt(MatchesKey, matches + 1);
        Build((Find(SceneNames.UI) ?? gameObject).transform);
    }

    bool AllSeen() => (_memory.GetInt(SeenKey) & 0xF) == 0xF;

    bool Seen(Hint h) => (_memory.GetInt(SeenKey) & (1 << (int)h)) != 0;

    void Build(Transform ui)
    {
        var panel = new GameObject("Hints");
        // At the foot of the part a store's bottom band leaves free, below the zone warning under the creature.
        panel.AddComponent(new RectTransform { anchorMin = new Vector2(0.5f, 1), anchorMax = new Vector2(0.5f, 1), anchoredPosition = new Vector2(0, -12), sizeDelta = new Vector2(820, 100), pivot = new Vector2(0.5f, 1) });
        panel.AddComponent(new Image { color = new Color(0.04f, 0.06f, 0.09f, 0.82f), shape = ImageShape.Rounded });
        var textObj = new GameObject("t_hint", panel.transform);
        textObj.AddComponent(new RectTransform { anchorMin = new Vector2(0, 0), anchorMax = new Vector2(1, 1), anchoredPosition = new Vector2(-85, 0), sizeDelta = new Vector2(-200, -12) });
        _text = textObj.AddComponent(new Text { fontSize = 20, color = Color.White, alignment = TextAnchor.MiddleLeft });
        var ok = Button(panel.transform, "HintOk", new Vector2(-90, -28), new Vector2(150, 40), "hint.ok", Color.Hex(0x2E7D32), 22);
        ok.onClick += Dismiss;
        var none = Button(panel.transform, "HintsOff", new Vector2(-90, 24), new Vector2(150, 32), "hint.off", Color.Hex(0x455A64), 16);
        none.onClick += DismissAll;
        World.Add(panel, ui);
        panel.SetActive(false);
        _panel = panel;
    }

    static Button Button(Transform parent, string name, Vector2 at, Vector2 size, string caption, Color color, float fontSize)
    {
        var g = new GameObject(name, parent);
        g.AddComponent(new RectTransform { anchorMin = new Vector2(1, 0.5f), anchorMax = new Vector2(1, 0.5f), anchoredPosition = at, sizeDelta = size });
        g.AddComponent(new Image { color = color, shape = ImageShape.Rounded });
        var b = g.AddComponent(new Button());
        var t = new GameObject("Text", g.transform);
        t.AddComponent(new RectTransform { anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = Vector2.Zero });
        t.AddComponent(new Text { fontSize = fontSize, color = Color.White }.Keyed(caption));
        return b;
    }

    public override void Update()
    {
        if (!_active || _panel == null) return;
        // Nothing while the skill choice (or anything else) holds the match still, nor once it is over; a
        // hint already up steps aside meanwhile (the skill panel's foot and a store's band share its place)
        // and comes back after.
        if (_player == null || !_player.gameObject.Exists())
            _player = _gm?.Player.Exists() == true ? _gm.Player!.GetComponent<Controll>() : null;
        var player = _player;
        bool still = player == null || !player.PlayerStarted || Time.timeScale == 0f || _gm!.gameFinished;
        if (_showing != null)
        {
            if (_panel.activeSelf == still) _panel.SetActive(!still);
            return;
        }
        if (still) return;
        _wait -= Time.deltaTime;
        if (_wait > 0f) return;
        for (var h = Hint.Diet; h <= Hint.Zone; h++)
        {
            if (Seen(h)) continue;
            _showing = h;
            _text!.Keyed(Words(h, player!.predator));
            _panel.SetActive(true);
            return;
        }
        _active = false;
    }

    /// <summary>The shown hint will not come again.</summary>
    public void Dismiss()
    {
        if (_showing is not { } h) return;
        _memory.SetInt(SeenKey, _memory.GetInt(SeenKey) | (1 << (int)h));
        Hide();
    }

    /// <summary>No hint will come again.</summary>
    public void DismissAll()
    {
        _memory.SetInt(SeenKey, _memory.GetInt(SeenKey) | 0xF);
        _active = false;
        Hide();
    }

    void Hide()
    {
        _showing = null;
        _wait = Gap;
        _panel?.SetActive(false);
    }
}

using System.Globalization;
using System.Numerics;
using PrimalArena.Match;
using PrimalArena.Platform;

namespace PrimalArena.Hud;

/// <summary>
/// What a match gives back to the player, on the match canvas: a floating "+N" over the player's creature
/// at each evolution gain, the survivors ("Alive 14 / 20") and the player's kills, a kill feed in the bottom
/// right corner above the minimap, and a short camera shake at the player's kills and death for the host to apply.
/// It only watches the match; it changes nothing in it.
/// </summary>
public sealed class MatchFeedback : Component
{
    public const float GainSeconds = 1.3f;
    public const float FeedSeconds = 7f;
    public const int FeedLines = 5;
    const float GainRise = 70f;
    const int GainPool = 8;
    /// <summary>Canvas units from the bottom edge to the feed: the minimap's height and margins.</summary>
    public const float FeedBottom = 226f;

    public static readonly Color OwnKillColor = Color.Hex(0xFFD740);
    public static readonly Color OwnDeathColor = Color.Hex(0xFF6E6E);
    public static readonly Color FeedColor = Color.Hex(0xECEFF1);
    public static readonly Color GainColor = Color.Hex(0x80D8FF);

    GameManager? _gm;
    Controll? _player;
    int _lastProgress = -1;
    bool _killPending;
    Text? _alive, _kills;
    readonly Text?[] _feedTexts = new Text?[FeedLines];
    readonly List<(string Key, object?[] Args, Color Color, float Age)> _feed = new();
    readonly List<Gain> _gains = new();
    RectTransform? _area, _feedRect;
    AudioSource? _zoneWarn;
    bool _outside;

    sealed class Gain
    {
        public RectTransform Rect = null!;
        public Text Text = null!;
        public float Age = GainSeconds;
        public Vector3 At;
    }

    public int Kills { get; private set; }
    /// <summary>0 to 1; the shake is its square, so small knocks stay small.</summary>
    public float Trauma { get; private set; }
    /// <summary>How far to move the camera this frame, in world units along its right and up.</summary>
    public Vector2 CameraShake { get; private set; }

    /// <summary>The match has ended: the end screen is the player's business now, not the plates over the field.</summary>
    public bool MatchOver => _gm != null && _gm.gameFinished;
    /// <summary>The kill feed as shown, newest first.</summary>
    public IEnumerable<string> Feed => _feed.Select(f => World.Texts.Format(f.Key, f.Args));
    /// <summary>The "+N" texts now floating.</summary>
    public IEnumerable<string> Gains => _gains.Where(g => g.Age < GainSeconds).Select(g => g.Text.text);

    public override void Awake() => World.ClaimSingle(this);

    public override void Start()
    {
        for (int i = 0; i < _gainTexts.Length; i++) _gainTexts[i] = "+" + i.ToString(CultureInfo.InvariantCulture);
        _gm = Find(SceneNames.GameManager)?.GetComponent<GameManager>();
        if (_gm != null) _gm.CreatureDied += OnDied;
        var ui = Find(SceneNames.UI) ?? gameObject;
        _area = ui.GetComponent<RectTransform>();
        Build(ui.transform);
    }

    public override void OnDestroy()
    {
        if (_gm != null) _gm.CreatureDied -= OnDied;
    }

    void Build(Transform ui)
    {
        var panel = new GameObject("AlivePanel");
        panel.AddComponent(new RectTransform { anchorMin = new Vector2(1, 0), anchorMax = new Vector2(1, 0), anchoredPosition = new Vector2(-24, 88), sizeDelta = new Vector2(250, 40), pivot = new Vector2(1, 0) });
        panel.AddComponent(new Image { color = new Color(0.05f, 0.07f, 0.1f, 0.86f), shape = ImageShape.Rounded, raycastTarget = false });
        _alive = Label(panel.transform, "t_alive", new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(140, 32), new Vector2(0, 0.5f), 22, Color.White, TextAnchor.MiddleLeft);
        _kills = Label(panel.transform, "t_kills", new Vector2(1, 0.5f), new Vector2(-14, 0), new Vector2(100, 32), new Vector2(1, 0.5f), 22, OwnKillColor, TextAnchor.MiddleRight);
        _kills.Keyed("hud.kills", 0);
        World.Add(panel, ui);

        // The feed's backing grows with its lines, so the words read on any ground.
        var feed = new GameObject("KillFeed");
        // Bottom right, over the minimap, clear of the player in the middle; it grows upward.
        _feedRect = feed.AddComponent(new RectTransform { anchorMin = new Vector2(1, 1), anchorMax = new Vector2(1, 1), anchoredPosition = new Vector2(-24, -FeedBottom), sizeDelta = new Vector2(360, 0), pivot = new Vector2(1, 1) });
        feed.AddComponent(new Image { color = new Color(0.05f, 0.07f, 0.1f, 0.72f), shape = ImageShape.Rounded, raycastTarget = false });
        for (int i = 0; i < FeedLines; i++)
        {
            var t = Label(feed.transform, "FeedLine" + i, new Vector2(1, 0), new Vector2(-12, 4 + i * 28), new Vector2(340, 28), new Vector2(1, 0), 20, FeedColor, TextAnchor.MiddleRight);
            t.shadow = true;
            _feedTexts[i] = t;
        }
        World.Add(feed, ui);

        var warn = new GameObject("s_zoneWarn");
        _zoneWarn = warn.AddComponent(new AudioSource { clip = "warn", volume = 0.8f });
        World.Add(warn, ui);

        for (int i = 0; i < GainPool; i++)
        {
            var g = new GameObject("Gain" + i);
            var rt = g.AddComponent(new RectTransform { anchorMin = Vector2.Zero, anchorMax = Vector2.Zero, sizeDelta = new Vector2(200, 50) });
            var t = g.AddComponent(new Text { fontSize = 34, color = Color.Clear, shadow = true });
            _gains.Add(new Gain { Rect = rt, Text = t });
            World.Add(g, ui);
        }
    }

    static Text Label(Transform parent, string name, Vector2 anchor, Vector2 at, Vector2 size, Vector2 pivot, float fontSize, Color color, TextAnchor align)
    {
        var g = new GameObject(name, parent);
        g.AddComponent(new RectTransform { anchorMin = anchor, anchorMax = anchor, anchoredPosition = at, sizeDelta = size, pivot = pivot });
        return g.AddComponent(new Text { fontSize = fontSize, color = color, alignment = align });
    }

    void OnDied(Controll dead, Controll? killer)
    {
        bool mine = killer != null && !killer.Bot;
        bool me = !dead.Bot;
        if (mine) Kills++;
        if (!World.Drawn) return; // the feed and the shake are only seen
        object who = me ? new TextKey("feed.youObject") : Name(dead);
        var line = killer != null
            ? ("feed.ate", new object?[] { mine ? new TextKey("feed.you") : Name(killer), who })
            : (dead.foodCur <= 0f ? "feed.starved" : "feed.zone", new object?[] { me ? new TextKey("feed.you") : Name(dead) });
        Post(line.Item1, line.Item2, mine ? OwnKillColor : me ? OwnDeathColor : FeedColor);
        if (mine)
        {
            _killPending = true;
            Trauma = MathF.Max(Trauma, 0.55f);
        }
        if (me) Trauma = 1f;
        ShowFeed();
    }

    /// <summary>Puts a line on top of the kill feed: a catalogue entry with its names.</summary>
    public void Post(string key, object?[] args, Color color)
    {
        _feed.Insert(0, (key, args, color, 0f));
        if (_feed.Count > FeedLines) _feed.RemoveAt(_feed.Count - 1);
        ShowFeed();
    }

    static object Name(Controll c) => string.IsNullOrEmpty(c.nickname) ? new TextKey("feed.someone") : c.shownName;

    public override void Update()
    {
        float dt = Time.deltaTime;
        _player ??= _gm?.Player.Exists() == true ? _gm.Player!.GetComponent<Controll>() : null;
        WatchZone();
        if (!World.Drawn) return; // the rest is only seen
        WatchProgress();
        AgeGains(dt);
        for (int i = 0; i < _feed.Count; i++) _feed[i] = _feed[i] with { Age = _feed[i].Age + dt };
        _feed.RemoveAll(f => f.Age > FeedSeconds);
        ShowFeed();
        ShowCounts();

        // The shake runs on the wall clock, so it settles even when the match stops at its end.
        float udt = Time.unscaledDeltaTime;
        Trauma = MathF.Max(0f, Trauma - udt * 1.6f);
        float t = (float)Time.unscaledTime;
        float s = Trauma * Trauma * 0.9f;
        CameraShake = s <= 0f ? Vector2.Zero : new Vector2(MathF.Sin(t * 41f) + 0.5f * MathF.Sin(t * 97f + 1f), MathF.Sin(t * 47f + 2f) + 0.5f * MathF.Sin(t * 89f)) * (s / 1.5f);
    }

    // A warning sound as the player leaves the zone and its countdown starts.
    void WatchZone()
    {
        bool outside = _player != null && _player.PlayerStarted && _player.dztimer < Controll.DangerSeconds;
        if (outside && !_outside) _zoneWarn?.Play();
        _outside = outside;
    }

    // Evolution as one growing number: a level is a full bar.
    void WatchProgress()
    {
        if (_player == null || !_player.PlayerStarted) return;
        int progress = _player.level * 100 + (int)_player.evoCur;
        if (_lastProgress >= 0 && progress > _lastProgress)
        {
            ShowGain(GainText(progress - _lastProgress), _killPending);
            _killPending = false;
        }
        _lastProgress = progress;
    }

    // Pick-ups come every few seconds; their numbers are made once, not at each one.
    readonly string[] _gainTexts = new string[201];

    string GainText(int n)
    {
        if (n < 0 || n >= _gainTexts.Length) return "+" + n.ToString(CultureInfo.InvariantCulture);
        return _gainTexts[n];
    }

    void ShowGain(string text, bool kill)
    {
        Gain? g = null;
        foreach (var x in _gains) if (g == null || x.Age > g.Age) g = x; // the oldest makes way
        if (g == null || _player == null) return;
        g.Age = 0f;
        g.At = _player.transform.position;
        g.Text.text = text;
        g.Text.fontSize = kill ? 46 : 32;
        g.Text.color = kill ? OwnKillColor : GainColor;
    }

    void AgeGains(float dt)
    {
        var cam = Camera.Main(World);
        var canvas = _area?.Canvas;
        float scale = canvas?.ScaleFactor ?? 1f;
        for (int i = 0; i < _gains.Count; i++)
        {
            var g = _gains[i];
            if (g.Age >= GainSeconds) { g.Text.color = Color.Clear; continue; }
            g.Age += dt;
            float k = Math.Clamp(g.Age / GainSeconds, 0f, 1f);
            if (cam == null || k >= 1f) { g.Text.color = Color.Clear; continue; }
            var sp = cam.WorldToScreenPoint(g.At + new Vector3(0, 3f, 0));
            if (sp.Z <= 0f) { g.Text.color = Color.Clear; continue; }
            g.Rect.anchoredPosition = new Vector2(sp.X / scale, sp.Y / scale - GainRise * k - 10f);
            g.Text.color = g.Text.color.WithAlpha(k < 0.6f ? 1f : 1f - (k - 0.6f) / 0.4f);
        }
    }

    void ShowFeed()
    {
        if (_feedRect != null) _feedRect.sizeDelta = new Vector2(360, _feed.Count == 0 ? 0 : 8 + _feed.Count * 28);
        for (int i = 0; i < FeedLines; i++)
        {
            var t = _feedTexts[i];
            if (t == null) continue;
            if (i < _feed.Count)
            {
                var f = _feed[i];
                float fade = f.Age > FeedSeconds - 1f ? MathF.Max(0f, FeedSeconds - f.Age) : 1f;
                if (t.key != f.Key || !ReferenceEquals(t.args, f.Args)) t.Keyed(f.Key, f.Args);
                t.color = f.Color.WithAlpha(fade);
            }
            else if (t.text.Length > 0) t.SetPlain("");
        }
    }

    int _shownAlive = -1, _shownTotal = -1, _shownKills;
    // Counter texts for every count a match can show, made when the field size is known.
    string[] _aliveTexts = Array.Empty<string>();
    object?[][] _aliveArgs = Array.Empty<object?[]>();
    readonly string?[] _killTexts = new string?[41];
    readonly object?[]?[] _killArgs = new object?[]?[41];
    Language _countsLanguage;

    void ShowCounts()
    {
        if (_gm == null) return;
        int alive = 0, total = _gm.Enemys.Count;
        for (int i = 0; i < total; i++) if (_gm.Enemys[i].Exists()) alive++;
        var texts = World.Texts;
        if (total != _shownTotal || texts.Language != _countsLanguage)
        {
            _shownTotal = total;
            _countsLanguage = texts.Language;
            _aliveTexts = new string[total + 1];
            _aliveArgs = new object?[total + 1][];
            for (int i = 0; i <= total; i++)
            {
                _aliveArgs[i] = new object?[] { i, total };
                _aliveTexts[i] = texts.Format("hud.alive", _aliveArgs[i]);
            }
            Array.Clear(_killTexts);
            _shownAlive = -1;
            _shownKills = -1;
        }
        if (_alive != null && alive != _shownAlive)
        {
            _shownAlive = alive;
            int a = Math.Min(alive, total);
            _alive.ShowEntry("hud.alive", _aliveArgs[a], _aliveTexts[a]);
        }
        if (_kills != null && Kills != _shownKills)
        {
            _shownKills = Kills;
            if (Kills < _killTexts.Length)
            {
                _killArgs[Kills] ??= new object?[] { Kills };
                _killTexts[Kills] ??= texts.Format("hud.kills", _killArgs[Kills]!);
                _kills.ShowEntry("hud.kills", _killArgs[Kills], _killTexts[Kills]!);
            }
            else _kills.Keyed("hud.kills", Kills);
        }
    }
}

using System.Globalization;
using System.Numerics;
using PrimalArena.Ads;
using PrimalArena.Match;
using PrimalArena.Menu;
using PrimalArena.Platform;

namespace PrimalArena.Hud;

/// <summary>
/// The end screen: asks for the end-of-match ad ("nat", then "pat"), colours the 20 stage-progress
/// circles by the matches of the current cycle and offers the buttons that leave the match.
/// </summary>
public class GameFinish : Component
{
    public Image?[] circles = new Image?[20];
    public int lvl_count;
    /// <summary>"Watch" and "Details": shown once the match's recording is there (a world that records it).</summary>
    public GameObject? watchButton, detailsButton;

    /// <summary>The colour of a circle whose match has been played.</summary>
    public static readonly Color Played = new(1f, 0.92156863f, 0.015686275f, 1f);
    public const int Cycle = 20;

    public override void Start()
    {
        var ads = AdManager.instance(World);
        ads?.ShowAD("nat", () => ads.ShowAD("pat"));
        lvl_count = World.Settings.GetInt(PrefKeys.LevelCount);
        SetCircles();
    }

    /// <summary>Reduces the count to the current cycle of 20 (21 is 1 again), colours that many circles; the 20th sets stage 1.</summary>
    public void SetCircles()
    {
        if (lvl_count > Cycle) lvl_count = ((lvl_count - 21) % Cycle) + 1;
        for (int i = 0; i < Cycle && i < circles.Length; i++)
        {
            var c = circles[i];
            if (i < lvl_count && c != null) c.color = Played;
        }
        if (lvl_count == Cycle) World.Settings.SetInt(PrefKeys.StageNum, 1);
    }

    /// <summary>Next: the interstitial key "cpat", then the merge board.</summary>
    public void B_Next()
    {
        AdManager.instance(World)?.ShowAD("cpat");
        World.LoadScene("Merge");
    }

    public override void Update()
    {
        var desk = Replay.ReplayDesk.Of(World);
        bool recorded = desk.Last != null;
        if (detailsButton.Exists() && detailsButton!.activeSelf != recorded) detailsButton.SetActive(recorded);
        bool watch = recorded && desk.Watch != null;
        if (watchButton.Exists() && watchButton!.activeSelf != watch) watchButton.SetActive(watch);
    }

    /// <summary>Plays the match just ended again, in the host's replay player.</summary>
    public void B_Watch()
    {
        var desk = Replay.ReplayDesk.Of(World);
        if (desk.Last is { } file) desk.Watch?.Invoke(file);
    }

    /// <summary>Charts of the match just ended, from its recording.</summary>
    public void B_Details()
    {
        if (Replay.ReplayDesk.Of(World).Last is { } file) MatchCharts.Toggle(World, file);
    }

    /// <summary>The same match again, by its scene index.</summary>
    public void b_restart() => World.LoadScene(World.ActiveSceneIndex);
}

/// <summary>The results list: the places from the player's own down to 20, at most ten rows.</summary>
public class PlayerLables : Component
{
    GameManager? GM;
    public PlayerTextFinish?[] ptf = new PlayerTextFinish?[10];

    public const int LastPlace = 20;

    public override void Start()
    {
        GM = Find(SceneNames.GameManager)?.GetComponent<GameManager>();
        if (GM == null) return;
        int p = GM.playerNum;
        if (p > LastPlace) return;
        for (int i = 0; i < ptf.Length; i++)
        {
            ptf[i]?.StartIt(p + i);
            if (p + i >= LastPlace) break;
        }
    }

    /// <summary>The list's button: the match scene "Game".</summary>
    public void B_Next() => World.LoadScene("Game");
}

/// <summary>One row of the results list: place and nickname; the player's nickname is marked.</summary>
public class PlayerTextFinish : Component
{
    public Text? t_num;
    public Text? playerName;
    public Image? bg;
    GameManager? GM;

    /// <summary>The background of a row that carries the player's nickname.</summary>
    public static readonly Color PlayerRow = new(0.75f, 0f, 0.9f, 1f);

    public void StartIt(int leaderNum)
    {
        if (leaderNum <= 0) return; // 0 is never a place
        GM = Find(SceneNames.GameManager)?.GetComponent<GameManager>();
        if (GM == null) return;
        if (t_num != null) t_num.text = leaderNum.ToString(CultureInfo.InvariantCulture);
        if (playerName == null) return;
        var names = GM.LeaderString;
        playerName.text = leaderNum < names.Count ? names[leaderNum] ?? "" : "";
        if (playerName.text == Nicknames.Stored(World.Settings))
        {
            if (bg != null) bg.color = PlayerRow;
            transform.localScale *= 1.1f;
        }
    }
}

/// <summary>The player's place in large type: "1st", "15th".</summary>
public class FinishPlace : Component
{
    public override void Start()
    {
        var gm = Find(SceneNames.GameManager)?.GetComponent<GameManager>();
        var t = GetComponent<Text>();
        if (gm == null || t == null) return;
        if (gm.playerNum <= 0) t.SetPlain(Ordinal(gm.playerNum));
        else t.Keyed(OrdinalKey(gm.playerNum), gm.playerNum);
    }

    /// <summary>The catalogue entry of a place: "end.place.st" for 1, 21, 31…, "end.place.th" for 11 to 13.</summary>
    public static string OrdinalKey(int n)
    {
        int tens = n % 100;
        return "end.place." + (tens is >= 11 and <= 13 ? "th" : (n % 10) switch { 1 => "st", 2 => "nd", 3 => "rd", _ => "th" });
    }

    public static string Ordinal(int n)
    {
        string s = n.ToString(CultureInfo.InvariantCulture);
        if (n <= 0) return s;
        int tens = n % 100;
        string suffix = tens is >= 11 and <= 13 ? "th" : (n % 10) switch { 1 => "st", 2 => "nd", 3 => "rd", _ => "th" };
        return s + suffix;
    }
}

/// <summary>
/// The end screen's own title: the match's result, in its place on the end screen from the moment the
/// screen shows. What the banner says at the match end is the title's text; a banner still up when the
/// screen shows is put away, so the result is read in one place and never behind the screen's dim.
/// </summary>
public class ResultTitle : Component
{
    InfoText? _banner;
    Text? _own;

    public override void Start()
    {
        _own = GetComponent<Text>();
        _banner = Find(SceneNames.InfoText)?.GetComponent<InfoText>();
        Take();
    }

    public override void Update()
    {
        if (_banner.Exists() && (_banner!.Growing || _banner.Holding)) Take();
        if (_own != null) _own.enabled = _own.text.Length > 0;
    }

    void Take()
    {
        var shown = _banner?.t_info?.GetComponent<Text>();
        if (_own == null || shown == null) return;
        if (shown.key.Length > 0) _own.Keyed(shown.key, shown.args ?? Array.Empty<object?>());
        else _own.SetPlain(shown.text);
        _own.color = shown.color;
        _banner!.Hide();
    }
}

/// <summary>Shrinks its element (never grows it) so it fits inside its parent whatever the window's shape.</summary>
public class FitInside : Component
{
    RectTransform? _rt;
    RectTransform? _parent;
    float _lastW = -1, _lastH = -1;

    public override void Start()
    {
        _rt = GetComponent<RectTransform>();
        _parent = transform.parent?.gameObject.GetComponent<RectTransform>();
        Fit();
    }

    public override void Update() => Fit();

    void Fit()
    {
        if (_rt == null || _parent == null) return;
        var p = _parent.GetRect();
        if (_rt.safeArea) p = _rt.InsideSafeArea(p);
        if (p.width == _lastW && p.height == _lastH) return;
        _lastW = p.width;
        _lastH = p.height;
        var size = _rt.sizeDelta;
        float s = MathF.Min(1f, MathF.Min(p.width / MathF.Max(size.X, 1f), p.height / MathF.Max(size.Y, 1f)));
        transform.localScale = new Vector3(s, s, 1f);
    }
}

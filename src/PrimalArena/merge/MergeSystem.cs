using System.Globalization;
using System.Numerics;
using PrimalArena.Ads;
using PrimalArena.Analytics;
using PrimalArena.Hud;
using PrimalArena.Match;
using PrimalArena.Content;
using PrimalArena.Menu;
using PrimalArena.Platform;

namespace PrimalArena.Merge;

/// <summary>
/// The merge board. The cells are the direct children of this object; the board's content lives only
/// in the settings store and every rebuild makes all models again from it. The player buys skins,
/// drags one onto an equal one to merge them into the next, swaps, moves and trashes them; the best
/// skin ever on the board becomes "curSkin", which only ever rises.
/// </summary>
public class MergeSystem : Component
{
    public const int Price = 500;
    public const int VideoReward = 500;
    /// <summary>How far the pointer's ray reaches into the board.</summary>
    public const float RayLength = 100f;
    /// <summary>A dragged model floats this far above the point under the pointer.</summary>
    public const float DragLift = 0.6f;
    /// <summary>Effects spawn this far above a cell.</summary>
    public const float EffectRise = 0.5f;
    /// <summary>The enlarged skin is this many times its template's size.</summary>
    public const float ShowcaseScale = 1.7f;
    /// <summary>The match scene of stage 0.</summary>
    public const string FirstStage = StagePlay.FirstStage;
    /// <summary>How long a notice stands in the hint line before the hint comes back.</summary>
    public const float NoticeSeconds = 3f;
    // Deep red: it reads on the green ground, and tells a refusal from the pale hint.
    public static readonly Color NoticeColour = Color.Hex(0x6A1010);
    // Deep blue for gold paid: a reward in the refusal's red read as one more refusal.
    public static readonly Color RewardColour = Color.Hex(0x102A5C);
    static readonly Color HintColour = Color.Hex(0xF1F8E9);

    float noticeLeft;
    /// <summary>The catalogue key of the notice on show, or null when the hint shows.</summary>
    public string? Notice { get; private set; }

    GameManager? GM;
    public GameObject? skinRespawn;
    public GameObject? b_buy;
    public Text? gold;
    public ObjectTemplate? merge_effect;
    public ObjectTemplate? new_effect;
    public GameObject? tutorial;
    public Text? t_speed;
    public Text? t_grow;
    /// <summary>The board's hint line; a refusal or a reward is said on it for <see cref="NoticeSeconds"/>.</summary>
    public Text? hint;
    public GameObject? model;
    public GameObject? curCellObj;
    public int pickSkin = -1;
    public OnCell? curCell;
    Metrica? metrica;
    int bestSkin;

    Camera? cam;
    Ray lastRay;
    AudioSource? click;
    // Models made by the last rebuild that should pop in rather than appear.
    OnCell? popCell;

    /// <summary>The highest skin index the last rebuild found.</summary>
    public int BestSkin => bestSkin;

    /// <summary>The cells in board order.</summary>
    public IEnumerable<OnCell> Cells
    {
        get
        {
            for (int i = 0; i < transform.childCount; i++)
            {
                var cell = transform.GetChild(i).gameObject.GetComponent<OnCell>();
                if (cell != null) yield return cell;
            }
        }
    }

    /// <summary>First settings: the first visit writes the starting board and keeps the tutorial on show.</summary>
    public override void Awake()
    {
        var settings = World.Settings;
        if (settings.GetInt(PrefKeys.FirstSettings) == 1)
        {
            tutorial?.SetActive(false);
        }
        else if (Cells.Any(c => settings.HasInt(c.Key)))
        {
            // The flag is lost but the board is there (a damaged or hand-edited file): the skins are
            // the player's, so this is no first visit. The flag comes back; cells and skin stay.
            settings.SetInt(PrefKeys.FirstSettings, 1);
            tutorial?.SetActive(false);
        }
        else
        {
            settings.SetInt(PrefKeys.CurSkin, 0);
            settings.SetInt(PrefKeys.SkinCell("1"), 0);
            settings.SetInt(PrefKeys.SkinCell("2"), 0);
            for (int i = 3; i <= PrefKeys.LastCell; i++) settings.SetInt(PrefKeys.SkinCell(i.ToString(CultureInfo.InvariantCulture)), -1);
            settings.SetInt(PrefKeys.FirstSettings, 1);
        }
        GM = Find(SceneNames.GameManager)?.GetComponent<GameManager>();
        // The cells start out as the store holds them, so the first rebuild knows which are empty.
        foreach (var cell in Cells) cell.numSkin = settings.GetInt(cell.Key);
    }

    public override void Start()
    {
        metrica = Find(SceneNames.AnalyticsHost)?.GetComponent<Metrica>();
        cam = Camera.Main(World);
        click = GetComponent<AudioSource>();
        ShowGold();
        RefreshCells(false);
    }

    void ShowGold()
    {
        if (gold != null) gold.text = World.Settings.GetInt(PrefKeys.Gold).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Skin index of a bought skin for a stored "curSkin" of <paramref name="c"/>, before the cell lowers it.</summary>
    public static int BoughtSkin(int c)
    {
        int n = c - 3;
        if (n >= 6) n = c - 4;
        if (n >= 11) n = c - 5;
        if (n >= 14) n = c - 6;
        if (n >= 16) n = c - 7;
        return Math.Max(n, 0);
    }

    /// <summary>Rebuilds the board from the store; with <paramref name="makenew"/> the first empty cell gets a bought skin.</summary>
    public void RefreshCells(bool makenew)
    {
        var settings = World.Settings;
        int shownBefore = settings.GetInt(PrefKeys.CurSkin);
        bestSkin = 0;
        bool emptyCell = false;
        bool newSkin = makenew;
        foreach (var cell in Cells)
        {
            bool empty = cell.numSkin < 0; // as the cell held it before this reload
            if (empty && newSkin)
            {
                if (new_effect != null) World.Instantiate(new_effect, cell.transform.position + Vector3.UnitY * EffectRise);
                cell.SetNumSkin(BoughtSkin(settings.GetInt(PrefKeys.CurSkin)));
                newSkin = false;
                empty = false;
                popCell = cell;
            }
            if (empty) emptyCell = true;
            cell.StartCell();
            if (cell.numSkin > bestSkin)
            {
                bestSkin = cell.numSkin;
                if (bestSkin > settings.GetInt(PrefKeys.CurSkin))
                {
                    settings.SetInt(PrefKeys.CurSkin, bestSkin);
                    if (metrica != null) metrica.skin_unlock("hero", bestSkin.ToString(CultureInfo.InvariantCulture), "common", "specific_currency");
                    AdManager.instance(World)?.ShowAD("nat");
                }
            }
        }

        if (skinRespawn != null)
        {
            var anchor = skinRespawn.transform;
            for (int i = 0; i < anchor.childCount; i++) Destroy(anchor.GetChild(i).gameObject);
        }
        int c = settings.GetInt(PrefKeys.CurSkin);
        if (skinRespawn != null && GM != null && GM.skins.Count > 0)
        {
            // A stored skin out of range shows the nearest one rather than nothing.
            var shown = Instantiate(GM.skins[Math.Clamp(c, 0, GM.skins.Count - 1)], skinRespawn.transform);
            shown.transform.localScale *= ShowcaseScale;
            if (c > shownBefore) shown.AddComponent(new PopIn());
        }
        b_buy?.SetActive(emptyCell);
        if (t_speed != null) t_speed.text = "+" + (c + 5).ToString(CultureInfo.InvariantCulture) + "%";
        if (t_grow != null) t_grow.text = "+" + (2 * c + 3).ToString(CultureInfo.InvariantCulture) + "%";

        if (popCell != null && popCell.model.Exists()) popCell.model.AddComponent(new PopIn());
        popCell = null;
    }

    /// <summary>Press, hold and release of the pointer, in that order, each with its own ray from the camera.</summary>
    public override void Update()
    {
        if (Notice != null && (noticeLeft -= Time.deltaTime) <= 0f)
        {
            Notice = null;
            if (hint != null) { hint.Keyed("merge.hint"); hint.color = HintColour; }
        }
        var input = World.Input;
        if (input.pointerDown && !PressOnInterface(input.pointerPosition)) Press();
        if (input.pointerHeld && model.Exists() && Cast(out var held))
            model.transform.position = Lifted(held.point);
        if (input.pointerUp) Release();
    }

    /// <summary>
    /// A point <see cref="DragLift"/> above the hit, moved back along the pointer's ray so the model
    /// stays right under the pointer on screen.
    /// </summary>
    Vector3 Lifted(Vector3 hitPoint)
    {
        var dir = lastRay.direction;
        if (dir.Y > -0.05f) return hitPoint + Vector3.UnitY * DragLift;
        return hitPoint - dir * (DragLift / -dir.Y);
    }

    // A press on a screen widget belongs to the widget, not to the board under it.
    bool PressOnInterface(Vector2 at) => World.UI.HitTest(at) != null;

    /// <summary>The first collider under the pointer within <see cref="RayLength"/>.</summary>
    public bool Cast(out RaycastHit hit)
    {
        hit = default;
        if (!cam.Exists()) cam = Camera.Main(World);
        if (cam == null) return false;
        lastRay = cam.ScreenPointToRay(World.Input.pointerPosition);
        return World.Physics.Raycast(lastRay, out hit, RayLength);
    }

    void Press()
    {
        if (!Cast(out var hit)) return;
        var g = hit.gameObject;
        if (g.CompareTag(SceneNames.Tags.Respawn))
        {
            var cell = g.GetComponent<OnCell>();
            if (cell == null || cell.numSkin < 0) return;
            model = cell.model;
            pickSkin = cell.numSkin;
            curCell = cell;
            curCellObj = g;
            tutorial?.SetActive(false);
        }
        else if (g.CompareTag(SceneNames.Tags.Button))
        {
            if (g.name == "b_play")
            {
                click?.Play();
                World.LoadScene(StagePlay.SceneFor(World));
                g.AddComponent(new ButtonClickEffect());
            }
            else if (g.name == "b_buy")
            {
                TryBuy(Price);
                g.AddComponent(new ButtonClickEffect());
            }
        }
    }

    void Release()
    {
        if (Cast(out var hit) && curCell.Exists())
        {
            var g = hit.gameObject;
            if (g.CompareTag(SceneNames.Tags.Respawn))
            {
                var target = g.GetComponent<OnCell>();
                if (target != null)
                {
                    if (target.numSkin == pickSkin && g != curCellObj)
                    {
                        target.SetNumSkin(pickSkin + 1);
                        curCell.SetNumSkin(-1);
                        if (merge_effect != null) World.Instantiate(merge_effect, target.transform.position + Vector3.UnitY * EffectRise);
                        Find(SceneNames.LevelUpSound)?.GetComponent<AudioSource>()?.Play();
                        popCell = target;
                    }
                    else
                    {
                        curCell.SetNumSkin(target.numSkin);
                        target.SetNumSkin(pickSkin);
                    }
                }
            }
            else if (g.CompareTag(SceneNames.Tags.Delete))
            {
                if (curCell.numSkin != World.Settings.GetInt(PrefKeys.CurSkin)) curCell.SetNumSkin(-1);
                else Say("merge.noTrashCurrent");
                Find(SceneNames.KillSound)?.GetComponent<AudioSource>()?.Play();
            }
        }
        RefreshCells(false);
        click?.Play();
        curCell = null;
        model = null;
        curCellObj = null;
        pickSkin = -1;
    }

    /// <summary>Buys a skin for <paramref name="g"/> gold into the first empty cell; too little gold or a full board only says why.</summary>
    public void TryBuy(int g)
    {
        var settings = World.Settings;
        if (settings.GetInt(PrefKeys.Gold) < g) { Say("merge.noGold", g); return; }
        // A full board would take the gold and place nothing.
        if (!HasEmptyCell()) { Say("merge.boardFull"); return; }
        settings.SetInt(PrefKeys.Gold, settings.GetInt(PrefKeys.Gold) - g);
        ShowGold();
        RefreshCells(true);
        Find(SceneNames.SelectSkillSound)?.GetComponent<AudioSource>()?.Play();
    }

    /// <summary>Whether some cell is empty now.</summary>
    public bool HasEmptyCell()
    {
        foreach (var cell in Cells) if (cell.numSkin < 0) return true;
        return false;
    }

    public void b_home() => World.LoadScene("Menu");

    /// <summary>A reward video; its completion, whenever the ad manager runs it, adds the reward.</summary>
    public void Add()
    {
        // Said first: a video the player skips pays nothing, and a phone's host reports no skip.
        Say("merge.videoWatch", VideoReward);
        AdManager.instance(World)?.ShowAD("video", () =>
        {
            Gold.Add(World.Settings, VideoReward);
            ShowGold();
            Say("merge.videoPaid", VideoReward);
            if (hint != null) hint.color = RewardColour;
        });
    }

    /// <summary>Shows a catalogue text in the hint line for a few seconds, in the notice colour.</summary>
    public void Say(string key, params object?[] args)
    {
        Notice = key;
        noticeLeft = NoticeSeconds;
        if (hint != null) { hint.Keyed(key, args); hint.color = NoticeColour; }
    }
}

/// <summary>One board cell: its skin index (-1 when empty) kept under "skin" followed by the cell's name.</summary>
public class OnCell : Component
{
    /// <summary>Turn of a cell's model about its own up axis.</summary>
    public const float ModelTurn = 50f;

    GameManager? GM;
    public int numSkin = -1;
    public GameObject? model;

    public string Key => PrefKeys.SkinCell(gameObject.name);

    public override void Awake() => GM = Find(SceneNames.GameManager)?.GetComponent<GameManager>();

    /// <summary>Stores a skin index, lowered to the last skin; the model is not rebuilt here.</summary>
    public void SetNumSkin(int n)
    {
        if (GM != null && n >= GM.skins.Count) n = GM.skins.Count - 1;
        numSkin = n;
        World.Settings.SetInt(Key, numSkin);
    }

    /// <summary>Reloads the index from the store and rebuilds the model.</summary>
    public void StartCell()
    {
        numSkin = World.Settings.GetInt(Key);
        CreateModel();
    }

    public void CreateModel()
    {
        if (model.Exists()) Destroy(model);
        model = null;
        if (numSkin < 0 || GM == null || GM.skins.Count == 0) return;
        if (numSkin >= GM.skins.Count) numSkin = GM.skins.Count - 1;
        model = Instantiate(GM.skins[numSkin], transform);
        model.transform.localRotation *= Rot.Yaw(ModelTurn);
    }
}

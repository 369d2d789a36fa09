using System.Globalization;
using System.Numerics;
using PrimalArena.Analytics;
using PrimalArena.Hud;
using PrimalArena.Menu;
using PrimalArena.Platform;

namespace PrimalArena.Match;

/// <summary>
/// The match manager of a scene, on the object "GameManager": places and starts the creatures,
/// shrinks the zone, counts survivors, records places, ends the match and books the gold.
/// In the menu and merge scenes (<see cref="menu"/> set) it only holds the skin list.
/// </summary>
public partial class GameManager : Component, IDeathListener
{
    public bool menu;
    public GameObject? Player;
    public ObjectTemplate? CharacterTemplate;
    public int gold;
    public List<ObjectTemplate> skins = new();
    public float gameZone;
    public List<GameObject?> Enemys = new();
    public List<string> LeaderString = new();
    public int leaderNum;
    public int playerNum;
    public List<ObjectTemplate> Effects = new();
    public ObjectTemplate? GameFinish;
    public GameObject? GameZone;
    public List<string> selectedName = new();
    public bool nicklistsetted;
    public int totalPlayers;
    public float totalPlDelay;
    public Text? t_totalHerb;
    public Text? t_totalPredator;
    public InfoText? infoText;
    public GameObject? Canvas;
    public bool gameFinished;
    public Metrica? metrica;
    public bool ShowLevelSkills;
    /// <summary>Game time of the latest death (0 before the first): how long the match has stood still.</summary>
    public double LastDeathTime;

    public const float MinZone = 14f;
    const float ZoneShrink = 0.65f;
    const int FirstPlace = 20;

    // Counter texts change only when a count does.
    int shownHerb = -1, shownPredator = -1;

    // Kept once per world, so the desktop layers that ask every frame whether a match is on need no search.
    public override void Awake() => World.ClaimSingle(this);

    /// <summary>The current scene's match manager, in a match or in its menu mode; null in a scene without one.</summary>
    public static GameManager? Of(World world) => world.Single<GameManager>();

    /// <summary>A match is being played: the scene's manager is no menu's and the match has not ended.</summary>
    public static bool MatchOn(World world) => Of(world) is { menu: false, gameFinished: false };

    public override void Start()
    {
        var host = Find(SceneNames.AnalyticsHost);
        if (host != null) metrica = host.GetComponent<Metrica>();
        if (menu) return;
        leaderNum = FirstPlace;
        _startedAt = Time.time;
        // Filled once now, so the list has room for every item when a standoff first counts them.
        World.FindAllWithTag(SceneNames.Tags.Evo, _evoLeft);
        _evoLeft.Clear();
        RespawnPlayers();
        GameZone = Find(SceneNames.GameZone);
        Canvas = Find(SceneNames.Canvas);
        t_totalHerb = Find(SceneNames.HerbivoreCount)?.GetComponent<Text>();
        t_totalPredator = Find(SceneNames.PredatorCount)?.GetComponent<Text>();
        infoText = Find(SceneNames.InfoText)?.GetComponent<InfoText>();
        if (metrica != null)
        {
            string? stage = StageName();
            if (stage != null) metrica.level_start(1, stage, 999);
        }
    }

    /// <summary>The analytics name of the stage played (the stored one outside a numbered stage scene); none for a negative stage.</summary>
    string? StageName()
    {
        int stage = StagePlay.StageOf(World.ActiveSceneName) ?? World.Settings.GetInt(PrefKeys.StageNum);
        return stage == 0 ? "01_grass" : stage > 0 ? "02_sand" : null;
    }

    /// <summary>The player on one random spawn point, a new bot on every other one; then every creature starts.</summary>
    public void RespawnPlayers()
    {
        var spawns = World.FindAllWithTag(SceneNames.Tags.Respawn);
        int playerIndex = World.Random.Range(0, spawns.Count);
        for (int i = 0; i < spawns.Count; i++)
        {
            var point = spawns[i];
            GameObject? creature;
            if (i == playerIndex)
            {
                creature = Player;
                if (Player != null) Player.transform.position = point.transform.position;
            }
            else
            {
                if (CharacterTemplate == null) return;
                creature = World.Instantiate(CharacterTemplate, point.transform.position);
                var c = creature.GetComponent<Controll>();
                if (c != null) c.Bot = true;
            }
            Destroy(point);
            while (Enemys.Count <= i) Enemys.Add(null);
            Enemys[i] = creature;
        }
        for (int i = 0; i < Enemys.Count; i++)
            if (Enemys[i].Exists()) Enemys[i]!.GetComponent<Controll>()?.StartPlayer();
    }

    public override void Update()
    {
        if (menu) return;
        float dt = Time.deltaTime;
        gameZone -= ZoneShrink * dt;
        if (gameZone < MinZone) gameZone = MinZone;
        if (GameZone == null) return;
        var scale = GameZone.transform.localScale;
        GameZone.transform.localScale = new Vector3(gameZone, scale.Y, gameZone);

        totalPlDelay -= dt;
        if (totalPlDelay >= 0f) return;
        totalPlDelay = 1f;
        ShowTotalPlayers();
        if (totalPlayers <= 1 && !gameFinished)
        {
            playerNum = 1;
            if (leaderNum >= 0 && leaderNum < LeaderString.Count)
                LeaderString[leaderNum] = Nicknames.Stored(World.Settings);
            GameEnd(true);
        }
        else if (!gameFinished && Player.Exists() && NoMoveLeft())
        {
            // Nothing can change any more: the player keeps the place it stands on and the match ends.
            playerNum = leaderNum;
            if (leaderNum >= 0 && leaderNum < LeaderString.Count)
                LeaderString[leaderNum] = Nicknames.Stored(World.Settings);
            GameEnd(false);
            ShowText(StandoffText, 3);
        }
    }

    public const string StandoffText = "banner.standoff";
    readonly List<GameObject> _evoLeft = new();

    /// <summary>A list for a bot's look over the evolution items, one at a time, with room for them all (see <see cref="Start"/>).</summary>
    internal List<GameObject> EvoScratch => _evoLeft;

    /// <summary>
    /// Every creature left is a predator that can kill none of the others, and no evolution item is left
    /// that anyone takes: no level can change, so no kill can ever happen and the match could never end.
    /// </summary>
    bool NoMoveLeft()
    {
        for (int i = 0; i < Enemys.Count; i++)
        {
            var a = Enemys[i];
            if (!a.Exists()) continue;
            var ca = a.GetComponent<Controll>();
            if (ca == null || !ca.PlayerStarted) continue;
            if (!ca.predator) return false;
            for (int j = 0; j < Enemys.Count; j++)
                if (j != i && Enemys[j].Exists() && ca.CheckKill(Enemys[j])) return false;
        }
        World.FindAllWithTag(SceneNames.Tags.Evo, _evoLeft);
        int items = 0;
        foreach (var e in _evoLeft) if (e.Exists()) items++;
        if (items != _evoSeen)
        {
            _evoSeen = items;
            _evoSeenSince = Time.time;
        }
        if (items == 0) return true;
        // Items that nobody has taken through a long standoff are out of everyone's reach (bots give up
        // items they cannot get to), so they cannot change a level either.
        return Time.time - LastDeathTime >= UntakenSeconds && Time.time - _evoSeenSince >= UntakenSeconds;
    }

    /// <summary>How long a standoff's evolution items may lie untaken before they count as out of reach.</summary>
    public const float UntakenSeconds = 300f;
    int _evoSeen = -1;
    double _evoSeenSince;

    /// <summary>Counts the living creatures, predators and the rest, and shows both counts.</summary>
    public void ShowTotalPlayers() => totalPlayers = ShowDietCounts();

    /// <summary>
    /// Shows how many plant eaters and predators are alive and returns their sum. Also run whenever a
    /// creature's diet is settled or changes, so the counts are true from the match's first frame rather
    /// than from the next once-a-second count.
    /// </summary>
    public int ShowDietCounts()
    {
        int herb = 0, pred = 0;
        for (int i = 0; i < Enemys.Count; i++)
        {
            var e = Enemys[i];
            if (!e.Exists()) continue;
            var c = e!.GetComponent<Controll>();
            if (c == null) continue;
            if (c.predator) pred++; else herb++;
        }
        if (herb != shownHerb && t_totalHerb != null)
        {
            shownHerb = herb;
            t_totalHerb.text = herb.ToString(CultureInfo.InvariantCulture);
        }
        if (pred != shownPredator && t_totalPredator != null)
        {
            shownPredator = pred;
            t_totalPredator.text = pred.ToString(CultureInfo.InvariantCulture);
        }
        return herb + pred;
    }

    /// <summary>Told of every death of the match: who died and, for a contact kill, who ate them.</summary>
    public event Action<Controll, Controll?>? CreatureDied;

    /// <summary>How the player's creature died; null while it lives or once it has won.</summary>
    public PlayerDeath? PlayerDeath { get; private set; }

    /// <summary>Told once, when the player's creature dies, with how it died (before the match end).</summary>
    public event Action<PlayerDeath>? PlayerDied;

    internal void NoteDeath(Controll dead, Controll? killer, DeathCause cause)
    {
        if (!dead.Bot && PlayerDeath == null)
        {
            PlayerDeath = killer != null
                ? new PlayerDeath(DeathCause.Creature, killer.nickname, killer.level, killer.predator, killer.KillBranchOf(dead), killer.gameObject) { ShownName = killer.shownName }
                : new PlayerDeath(cause, "", 0, false, KillBranch.PlainPlantEater, null);
            PlayerDied?.Invoke(PlayerDeath.Value);
        }
        CreatureDied?.Invoke(dead, killer);
    }

    /// <summary>Writes a dead creature's name at the place it takes; the next death takes the place above.</summary>
    public void FillLeader(string str)
    {
        LastDeathTime = Time.time;
        if (leaderNum >= 0 && leaderNum < LeaderString.Count) LeaderString[leaderNum] = str;
        leaderNum -= 1;
    }

    public void SetPlayerLeader() => playerNum = leaderNum;

    /// <summary>A creature died: it takes the next place from the back; the player's death ends the match.</summary>
    public void OnDied(Controll creature)
    {
        if (!creature.Bot) SetPlayerLeader();
        FillLeader(creature.nickname);
        if (!creature.Bot) GameEnd(false);
    }

    public void ShowText(string s, int col) => infoText?.ShowText(s, col);

    /// <summary>Gold for a finishing place, by the number of matches started.</summary>
    public static int GoldFor(int place, int matchCount)
    {
        int g = 3100 - 100 * place;
        return matchCount switch
        {
            0 or 1 => 500,
            3 => 1000,
            4 => Math.Min(g, 1500),
            5 => Math.Min(g, 2500),
            _ => g,
        };
    }

    /// <summary>Ends the match once: banner, end screen, gold, report.</summary>
    public void GameEnd(bool win)
    {
        if (gameFinished) return;
        gameFinished = true;
        // No pause outlives the match: the end screen runs on the normal clock.
        Time.timeScale = 1f;
        Find(SceneNames.Joystick)?.SetActive(false);
        Find(SceneNames.UI)?.SetActive(false);
        GameObject? screen = null;
        if (GameFinish != null && Canvas != null) screen = Instantiate(GameFinish, Canvas.transform);
        // A death card up first keeps the end screen back until it goes.
        if (screen != null && !win) World.Single<Hud.DeathCard>()?.Hold(screen);
        if (win) ShowText("banner.win", 2);
        else ShowText("banner.dead", 1);
        Find(SceneNames.EndGameSound)?.GetComponent<AudioSource>()?.Play();

        var settings = World.Settings;
        gold = GoldFor(playerNum, settings.GetInt(PrefKeys.LevelCount));
        Gold.Add(settings, gold);
        settings.Flush();
        var goldText = (screen != null ? FindInTree(screen.transform, SceneNames.GoldText) : Find(SceneNames.GoldText))?.GetComponent<Text>();
        goldText?.NumberOnRead(gold); // made when drawn or read: a world nothing draws never writes it
        ShowSummary(screen);

        if (metrica == null) return;
        string? stage = StageName();
        if (stage != null) metrica.level_finish(1, stage, 999, win ? "win" : "lose", 105 - 5 * playerNum, 0);
    }

    double _startedAt;
    readonly List<string> _beaten = new(3); // the bests the match beat, for the end screen

    /// <summary>The player's match in numbers; set at the match end.</summary>
    public Hud.MatchSummary? Summary { get; private set; }

    /// <summary>Kills, highest level and time survived on the end screen, and a line for each best beaten.</summary>
    void ShowSummary(GameObject? screen)
    {
        var pc = Player != null ? Player.GetComponent<Controll>() : null;
        if (pc == null) return;
        var m = new Hud.MatchSummary(pc.kills, pc.level, (int)(Time.time - _startedAt));
        Summary = m;
        var beaten = _beaten;
        Hud.MatchBests.Record(World, m, beaten);
        if (screen == null) return;
        // Filled in when drawn or read, so the frame the match ends in makes no string.
        FindInTree(screen.transform, Hud.MatchEndTexts.Stats)?.GetComponent<Text>()?.KeyedOnRead("end.stats", new TextArgs(m.Kills, m.Level, TextArg.MinutesSeconds(m.Seconds)));
        var best = FindInTree(screen.transform, Hud.MatchEndTexts.Best)?.GetComponent<Text>();
        if (best == null) return;
        if (beaten.Count == 0) best.SetPlain("");
        else if (beaten.Count == 1) best.KeyedOnRead("end.best1", new TextArgs(new TextKey(beaten[0])));
        else if (beaten.Count == 2) best.KeyedOnRead("end.best2", new TextArgs(new TextKey(beaten[0]), new TextKey(beaten[1])));
        else best.KeyedOnRead("end.best3", new TextArgs(new TextKey(beaten[0]), new TextKey(beaten[1]), new TextKey(beaten[2])));
    }

    static GameObject? FindInTree(Transform root, string name)
    {
        if (root.gameObject.name == name) return root.gameObject;
        for (int i = 0; i < root.childCount; i++)
        {
            var found = FindInTree(root.GetChild(i), name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>A bot name: four times in five from the list, else "玩家" and a number.</summary>
    public string GenerateNickname()
    {
        if (!nicklistsetted)
        {
            selectedName = new List<string>(BotNames.All);
            nicklistsetted = true;
        }
        var rnd = World.Random;
        if (rnd.Range(0, 5) != 0 && selectedName.Count > 0) return selectedName[rnd.Range(0, selectedName.Count)];
        return "玩家" + rnd.Range(1131, 98340).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>An instance of <see cref="Effects"/>[num] at a position, with the template's own rotation.</summary>
    public void DoEffect(Vector3 vec, int num)
    {
        if (num < 0 || num >= Effects.Count) return;
        World.ShowLook(Effects[num], vec);
    }
}

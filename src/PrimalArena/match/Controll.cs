using System.Globalization;
using System.Numerics;
using PrimalArena.Hud;
using PrimalArena.Menu;
using PrimalArena.Platform;
using PrimalArena.Skills;

namespace PrimalArena.Match;

/// <summary>
/// The creature controller shared by the player and every bot (<see cref="Bot"/> tells them apart).
/// It holds the whole creature state; its operations are split over partial files beside this one by
/// concern: start, evolution and the frame order here, then steering, combat, the bot's operations (whose
/// working parts are the <see cref="BotBrain"/> it holds) and the skill operations.
/// </summary>
public partial class Controll : Component
{
    public bool Bot;
    public float Speed;
    public int foodRate;
    public float foodCur;
    public float evoCur;
    /// <summary>Evolution that fills the bar and raises the level.</summary>
    public const float EvoFull = 100f;
    public int level;
    /// <summary>Creatures this one has killed on contact (a dropped tail is no kill).</summary>
    public int kills;
    public bool predator;
    public bool scavenger;
    public bool longNeck;
    public bool biggest;
    public bool tailDropping;
    public bool tracking;
    public bool poison;
    public bool flight;
    public bool camouflage;
    public bool jump;
    public GameObject? model;
    public Animator? animator;
    public MeshRenderer? s_indicate;
    public GameObject? eatTarget;
    public WorldText? t_nickname;
    public WorldText? t_nicknameSdw;
    public WorldText? t_level;
    public ObjectTemplate? corpse;
    public GameObject? arrow;
    public GameObject? attention;
    public GameObject? i_droptail;
    public GameObject? i_poison;
    public GameObject? eyeHidden;
    public GameObject? ii_tracker, ii_biggest, ii_camouflage, ii_jump;
    public Shkala? shkala;
    public float timerFood;
    public GameObject? CharacterUI;
    public SkillManager? SM;
    public GameManager? GM;
    public bool PlayerStarted;
    public float evoCoef;
    public float tailDropSpeed;
    public float jumpSpeed;
    public bool hidden;
    public float raycastTimer;
    public bool immortal;
    public string nickname = "";
    /// <summary>
    /// The name as plates, the kill feed and the death card show it: the nickname, with a mark (" II",
    /// " III") on a second or third creature of the match that drew the same one, so two of a name never
    /// read as one. The nickname itself (and the places it fills) stays as drawn.
    /// </summary>
    public string shownName = "";
    public GameObject? Target;
    public int targetPrior;
    public BotPivotsMove? BotPivotsMove;
    public GameObject? Player;
    public float timerRangePlayer;
    public bool playerTrackerDone;
    public bool botfear;
    public float timerBotMove;
    public AudioSource? s_eat, s_evoPick, s_kill, s_levelUp, s_bush;
    public Text? t_lvl;
    public GameObject? modelPlace;
    public GameObject? i_dangeonzone;
    public float dztimer;
    /// <summary>The player's speed before any skill, so the choice panel can show what skills added.</summary>
    public float startSpeed { get; internal set; }

    /// <summary>Where markers and plates go when they must be out of sight.</summary>
    public static readonly Vector3 Parked = new(0, 999, 0);

    // The HUD diet icon is refreshed once on the first frame, after the gauges' own start.
    bool dietShown;

    readonly BotBrain brain;

    public Controll() => brain = new BotBrain(this);

    public override void Awake()
    {
        if (Bot) return;
        s_eat = FindSound(SceneNames.EatSound);
        s_evoPick = FindSound(SceneNames.EvoPickSound);
        s_kill = FindSound(SceneNames.KillSound);
        s_levelUp = FindSound(SceneNames.LevelUpSound);
        s_bush = FindSound(SceneNames.BushSound);
        t_lvl = Find(SceneNames.LevelText)?.GetComponent<Text>();
    }

    AudioSource? FindSound(string name) => Find(name)?.GetComponent<AudioSource>();

    /// <summary>Called once by the match manager after every creature has been placed.</summary>
    public void StartPlayer()
    {
        timerFood = 1f;
        evoCoef = 1f;
        foodCur = 100f;
        SM = Find(SceneNames.SkillManager)?.GetComponent<SkillManager>();
        GM = FindNeeded(SceneNames.GameManager)?.GetComponent<GameManager>();
        if (GM != null) Listen(GM); // the places and the match end
        if (GM == null || modelPlace == null) return;

        var rnd = World.Random;
        if (Bot)
        {
            Speed += rnd.Range(0.01f, 0.64f);
            evoCoef = rnd.Range(0.3f, 0.81f);
            BotPivotsMove = Find(SceneNames.BotPivotsMove)?.GetComponent<BotPivotsMove>();
            Player = GM.Player;
            nickname = GM.GenerateNickname();
            if (GM.skins.Count == 0) return;
            model = Instantiate(GM.skins[rnd.Range(0, GM.skins.Count)], modelPlace.transform);
            animator = model.GetComponentInChildren<Animator>();
            animator?.SetInteger("Move", 2);
            MeasureFootprint();
        }
        else
        {
            if (Camera.Main(World)?.GetComponent<CameraMovement>() is { } cameraMovement)
            {
                Listen(cameraMovement);
                cameraMovement.SnapToHero();
            }
            if (t_lvl != null) t_lvl.text = level.ToString(CultureInfo.InvariantCulture);
            shkala = FindNeeded(SceneNames.Gauges)?.GetComponent<Shkala>();
            if (shkala == null) return;
            shkala.heroControll = this;
            Listen(shkala);
            shkala.ChangeFoodRate(foodRate);
            nickname = Nicknames.Stored(World.Settings);
            if (s_indicate != null) s_indicate.enabled = false;
            attention?.SetActive(false);
            eyeHidden?.transform.SetParent(null);
            i_dangeonzone = FindNeeded(SceneNames.DangerZone);
            var panel = i_dangeonzone?.transform.parent;
            if (panel == null) return;
            panel.gameObject.SetActive(false);
            // A full countdown from the start, so a player placed outside the zone is warned first.
            dztimer = DangerSeconds;
            ii_tracker = FindNeeded(SceneNames.TrackerIcon);
            ii_biggest = FindNeeded(SceneNames.BiggestIcon);
            ii_camouflage = FindNeeded(SceneNames.CamouflageIcon);
            ii_jump = FindNeeded(SceneNames.JumpIcon);
            if (ii_tracker == null || ii_biggest == null || ii_camouflage == null || ii_jump == null) return;
            ii_tracker.SetActive(false);
            ii_biggest.SetActive(false);
            ii_camouflage.SetActive(false);
            ii_jump.SetActive(false);
            if (GM.skins.Count == 0) return;
            // A stored skin outside the list (a hand-edited or older file) reads as the nearest one.
            int curSkin = Math.Clamp(World.Settings.GetInt(PrefKeys.CurSkin), 0, GM.skins.Count - 1);
            Speed += curSkin / 25f;
            startSpeed = Speed;
            model = Instantiate(GM.skins[curSkin], modelPlace.transform);
            animator = model.GetComponentInChildren<Animator>();
            MeasureFootprint();
        }

        shownName = MarkedName();
        if (t_nickname != null) t_nickname.text = shownName;
        if (t_nicknameSdw != null) t_nicknameSdw.text = shownName;
        GetEvo(100);
        if (CharacterUI.Exists()) CharacterUI.transform.position = transform.position;
        PlayerStarted = true;
    }

    static readonly string[] NameMarks = { "", " II", " III", " IV", " V", " VI" };

    string MarkedName()
    {
        if (GM == null || string.IsNullOrEmpty(nickname)) return nickname;
        int before = 0;
        foreach (var e in GM.Enemys)
        {
            if (!e.Exists() || e == gameObject) continue;
            var other = e!.GetComponent<Controll>();
            // Only those that started before this one: the first keeps the plain name.
            if (other != null && other.PlayerStarted && other.nickname == nickname) before++;
        }
        return before == 0 ? nickname : nickname + NameMarks[Math.Min(before, NameMarks.Length - 1)];
    }

    /// <summary>Adds evolution (scaled by <see cref="evoCoef"/>); a full bar levels the creature up once per call.</summary>
    public void GetEvo(int cnt)
    {
        evoCur += (int)(evoCoef * cnt);
        if (evoCur >= EvoFull)
        {
            evoCur -= EvoFull;
            if (GM == null) return;
            if (!Bot)
            {
                s_levelUp?.Play();
                if (GM.ShowLevelSkills)
                {
                    GM.DoEffect(transform.position + new Vector3(0, 1, 0), 1);
                    if (SM == null) return;
                    SM.ShowSkills();
                }
            }
            else if (GM.ShowLevelSkills)
            {
                if (SM == null) return;
                SM.ApplySkill((int)SM.SkillRandom(gameObject).X, gameObject);
            }
            level += 1;
            string lvl = level.ToString(CultureInfo.InvariantCulture);
            if (t_level != null) t_level.text = lvl;
            if (!Bot && t_lvl != null) t_lvl.text = lvl;
            NotifyLevelUp();
            model?.GetComponent<OnModelEffect>()?.DoBig();
            FitContact();
        }
        else if (!Bot) s_evoPick?.Play();
        NotifyEvolution();
    }

    /// <summary>Changes the food gauge; an empty gauge kills.</summary>
    public void GetFood(float cnt)
    {
        foodCur = MathF.Min(foodCur + cnt, 100f);
        if (foodCur <= 0f)
        {
            foodCur = 0f;
            pendingCause = DeathCause.Hunger;
            Death(1);
        }
        if (Bot) return;
        NotifyFood();
        if (cnt > 0f) s_eat?.Play();
    }

    /// <summary>Shows the food rate on the HUD; the argument is not used.</summary>
    public void SetHungry(int cnt)
    {
        if (!Bot) NotifyFoodRate();
    }

    public void SetCharacterUI(GameObject g) => CharacterUI = g;

    void HungerTick(float dt)
    {
        timerFood -= 0.4f * dt;
        if (timerFood >= 0f) return;
        timerFood = 1f;
        bool changed = foodRate != 0;
        foodRate = 0;
        // Keep the HUD number true to the value it shows.
        if (changed) SetHungry(0);
    }

    public override void Update()
    {
        float dt = Time.deltaTime;
        if (PlayerStarted)
        {
            if (!dietShown && !Bot && shkala != null)
            {
                dietShown = true;
                shkala.ChangeFoodIcons(predator, scavenger);
            }
            HungerTick(dt);
            DecayBonuses(dt);
            if (!Bot) DangerZone(dt);
            else
            {
                brain.Step(dt);
                brain.CheckPlayer(dt);
            }
        }
        if (jump) JumpSensing(dt);
    }

    public override void FixedUpdate()
    {
        if (!PlayerStarted) return;
        if (!Bot) JoystickSteering();
        // The name plate and the eye marker only show.
        if (World.Drawn && CharacterUI.Exists()) PlaceMarkers();
    }
}

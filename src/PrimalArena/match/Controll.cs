using System.Numerics;
using PrimalArena.Hud;
using PrimalArena.Platform;
using PrimalArena.Skills;

namespace PrimalArena.Match;

/// <summary>
/// The creature controller shared by the player and every bot (<see cref="Bot"/> tells them apart).
/// It holds the whole creature state; its operations are split over partial files by concern:
/// start, evolution and the frame order here, steering, combat, the bot brain and the skill operations
/// next to it.
/// </summary>
public partial class Controll : Component
{
    public bool Bot;
    public float Speed;
    public int foodRate;
    public float foodCur;
    public float evoCur;
    public int level;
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
}

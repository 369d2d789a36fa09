namespace PrimalArena;

/// <summary>
/// The names by which components find the objects of a scene. Content builds objects under these names,
/// game code looks them up by them, and tests build fixtures with them; a test walks every registered
/// scene and checks that each name looked up is there.
/// </summary>
public static class SceneNames
{
    // Managers
    public const string GameManager = "GameManager";
    public const string SkillManager = "SkillManager";
    /// <summary>The persistent analytics object; a scene opened on its own (a match started directly) may have none.</summary>
    public const string AnalyticsHost = "AnalyticsHost";

    // Stage
    public const string GameZone = "GameZone";
    public const string BotPivotsMove = "BotPivotsMove";
    public const string Corpse = "Corpse";
    public const string Evo = "Evo";
    public const string Grass = "Grass";
    public const string MainCamera = "Main Camera";

    // Interface
    public const string Canvas = "Canvas";
    /// <summary>The button that starts a match from the menu (the autopilot presses it too).</summary>
    public const string PlayButton = "PlayButton";

    // Menu
    public const string MenuManager = "MenuManager";
    public const string MainMenu = "MainMenu";
    /// <summary>The nickname field of the menu.</summary>
    public const string NicknameField = "InputField";
    /// <summary>Everything of the running match's interface; the match end hides it.</summary>
    public const string UI = "UI";
    public const string Joystick = "Joystick";
    public const string InfoText = "InfoText";
    public const string InfoLabel = "t_info";
    public const string Gauges = "SHKALA";
    public const string LevelText = "t_lvl";
    public const string FoodRateText = "t_fooRate";
    public const string GoldText = "t_gold";
    public const string HerbivoreCount = "t_totalHerb";
    public const string PredatorCount = "t_totalPredator";
    public const string DangerZone = "i_dangeonzone";
    public const string DietStatus = "i_status";
    public const string Scavenger = "i_scavenger";
    public const string TrackerIcon = "ii_tracker";
    public const string BiggestIcon = "ii_biggest";
    public const string CamouflageIcon = "ii_camouflage";
    public const string JumpIcon = "ii_jump";

    // On a creature
    public const string DropTailMarker = "i_droptail";
    public const string PoisonMarker = "i_poison";

    // Sounds
    public const string EatSound = "s_eat";
    public const string EvoPickSound = "s_evoPick";
    public const string KillSound = "s_kill";
    public const string LevelUpSound = "s_levelUp";
    public const string BushSound = "s_bush";
    public const string EndGameSound = "s_end_game";
    public const string SelectSkillSound = "s_selectSkill";

    /// <summary>The tags game code tests and finds objects by.</summary>
    public static class Tags
    {
        /// <summary>Every creature, the player's and the bots'.</summary>
        public const string Player = "Player";
        public const string Food = "Food";
        public const string Evo = "Evo";
        public const string Grass = "Grass";
        /// <summary>Spawn points of a stage; cells of the merge board.</summary>
        public const string Respawn = "Respawn";
        /// <summary>The merge board's pressable models (the play stand).</summary>
        public const string Button = "Button";
        /// <summary>The merge board's bin.</summary>
        public const string Delete = "Delete";
        public const string MainCamera = Platform.Camera.MainCameraTag;
    }
}

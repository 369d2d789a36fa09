using System.Reflection;

namespace PrimalArena;

/// <summary>
/// The pictures an image can show (<see cref="Platform.Image.sprite"/>), by name. Content, skills and the
/// renderer's pictures all use these, so a misspelt one fails the build; the ad data names its pictures
/// in its JSON, and a test holds those, the scenes' images and the skill slots to pictures the renderer has.
/// </summary>
public static class Sprites
{
    // Diet and HUD marks
    public const string DietPredator = "diet_predator";
    public const string DietHerbivore = "diet_herbivore";
    public const string Scavenger = "scavenger";
    public const string Tracker = "tracker";
    public const string Biggest = "biggest";
    public const string Camouflage = "camouflage";
    public const string Jump = "jump";
    public const string JoystickBase = "joystick_base";
    public const string JoystickKnob = "joystick_knob";
    /// <summary>The minimap's place in the interface: nothing is drawn for it there, the renderer's map fills it.</summary>
    public const string MinimapFrame = "minimap_frame";

    // Menu
    public const string Coin = "coin";
    public const string Lock = "lock";
    public const string ArrowLeft = "arrow_left";
    public const string ArrowRight = "arrow_right";

    // Skill badges
    public const string SkillGrazer = "skill_grazer";
    public const string SkillForager = "skill_forager";
    public const string SkillHunter = "skill_hunter";
    public const string SkillLean = "skill_lean";
    public const string SkillSwift = "skill_swift";
    public const string SkillEvolution = "skill_evolution";
    public const string SkillLongNeck = "skill_long_neck";
    public const string SkillLightBuild = "skill_light_build";
    public const string SkillTailDrop = "skill_tail_drop";
    public const string SkillTracker = "skill_tracker";
    public const string SkillSprinter = "skill_sprinter";
    public const string SkillGroundRunner = "skill_ground_runner";
    public const string SkillCamouflage = "skill_camouflage";
    public const string SkillPounce = "skill_pounce";
    public const string SkillBiggest = "skill_biggest";
    /// <summary>The skill panel's rest button.</summary>
    public const string SkillRest = "skill_rest";

    // Ads and compliance
    public const string AdClose = "brix_close";
    public const string TestAd0 = "brix_testad_0";
    public const string TestAd1 = "brix_testad_1";
    public const string TestAd2 = "brix_testad_2";
    public const string TestAd3 = "brix_testad_3";

    /// <summary>Every name above.</summary>
    public static IReadOnlyList<string> All { get; } = typeof(Sprites)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.IsLiteral && f.FieldType == typeof(string))
        .Select(f => (string)f.GetRawConstantValue()!)
        .ToArray();
}

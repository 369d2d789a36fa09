using PrimalArena.Match;
using PrimalArena.Platform;

namespace PrimalArena.Skills;

/// <summary>
/// One numbered skill slot, described once: when it may be offered to a creature, what taking it does,
/// and how its icon and banner text look. <see cref="Offer"/> null means the slot reads no creature
/// state and is on offer to anyone (even without a controller).
/// </summary>
public sealed record SkillSlot(
    int Number,
    string Caption,
    string Sprite,
    string Description,
    Color Color,
    Func<Controll, bool>? Offer,
    Action<Controll> Apply);

/// <summary>The kinds of effect a skill has, for adding them up on the choice panel.</summary>
public enum SkillEffect { Speed, Evolution, OwnKind }

/// <summary>The skill slots in number order; the catalogue content builds its icons and texts from them.</summary>
public static class SkillSlots
{
    // Each skill of a family has a colour of its own, so the badges differ at a glance.
    static readonly Color Evolution = Color.Hex(0x4FC3F7);
    static readonly Color Speed = Color.Hex(0xFFA726);

    public static readonly SkillSlot Grazer = new(0, "Grazer", Sprites.SkillGrazer, "Grazer: evolve 5% faster", Color.Hex(0x26A69A),
        c => !c.predator, c => c.s_evolution());
    public static readonly SkillSlot Forager = new(1, "Forager", Sprites.SkillForager, "Forager: evolve 5% faster", Color.Hex(0xEC407A),
        c => !c.scavenger, c => c.s_evolution());
    public static readonly SkillSlot HuntersStride = new(2, "Hunter's stride", Sprites.SkillHunter, "Hunter's stride: +1 speed", Color.Hex(0xD4E157),
        c => c.predator, c => c.s_swift());
    public static readonly SkillSlot LeanTimes = new(3, "Lean times", Sprites.SkillLean, "Lean times: evolve 5% faster", Color.Hex(0x78909C),
        c => c.foodRate < -1, c => c.s_evolution());
    public static readonly SkillSlot Swift = new(4, "Swift", Sprites.SkillSwift, "Swift: +1 speed", Speed,
        null, c => c.s_swift());
    public static readonly SkillSlot EvolutionSlot = new(5, "Evolution", Sprites.SkillEvolution, "Evolution: evolve 5% faster", Evolution,
        null, c => c.s_evolution());
    public static readonly SkillSlot LongNeck = new(6, "Long neck", Sprites.SkillLongNeck, "Long neck: see farther", Color.Hex(0x9CCC65),
        c => !c.longNeck, c => c.s_longNeck());
    public static readonly SkillSlot LightBuild = new(7, "Light build", Sprites.SkillLightBuild, "Light build: +1 speed", Color.Hex(0xEEEEEE),
        c => !c.biggest, c => c.s_swift());
    public static readonly SkillSlot TailDrop = new(8, "Tail drop", Sprites.SkillTailDrop, "Tail drop: survive one bite", Color.Hex(0xA1887F),
        c => !c.tailDropping, c => c.s_droptail());
    public static readonly SkillSlot Tracker = new(9, "Tracker", Sprites.SkillTracker, "Tracker: arrows point to nearby rivals", Color.Hex(0xBA68C8),
        c => !c.tracking, c => c.s_tracking());
    public static readonly SkillSlot Sprinter = new(10, "Sprinter", Sprites.SkillSprinter, "Sprinter: +1 speed", Color.Hex(0xFFEE58),
        c => !c.poison, c => c.s_swift());
    public static readonly SkillSlot GroundRunner = new(11, "Ground runner", Sprites.SkillGroundRunner, "Ground runner: evolve 5% faster", Color.Hex(0x5C6BC0),
        c => !c.flight, c => c.s_evolution());
    public static readonly SkillSlot Camouflage = new(12, "Camouflage", Sprites.SkillCamouflage, "Camouflage: hide in tall grass", Color.Hex(0x43A047),
        c => !c.camouflage, c => c.s_camouflage());
    public static readonly SkillSlot Pounce = new(13, "Pounce", Sprites.SkillPounce, "Pounce: lunge at prey ahead", Color.Hex(0xE53935),
        c => !c.jump && c.predator, c => c.s_jump());

    /// <summary>Every slot with a rule and an effect, indexed by its number.</summary>
    public static readonly IReadOnlyList<SkillSlot> All = new[]
    {
        Grazer, Forager, HuntersStride, LeanTimes, Swift, EvolutionSlot, LongNeck,
        LightBuild, TailDrop, Tracker, Sprinter, GroundRunner, Camouflage, Pounce,
    };

    /// <summary>What a slot does to the numbers a player can add up: speed, evolution, or something of its own.</summary>
    public static SkillEffect EffectOf(SkillSlot s) =>
        s.Description.EndsWith("+1 speed", StringComparison.Ordinal) ? SkillEffect.Speed
        : s.Description.EndsWith("evolve 5% faster", StringComparison.Ordinal) ? SkillEffect.Evolution
        : SkillEffect.OwnKind;

    /// <summary>Two slots whose effect is the same (two names for +1 speed, say).</summary>
    public static bool SameEffect(SkillSlot a, SkillSlot b) => a != b && EffectOf(a) != SkillEffect.OwnKind && EffectOf(a) == EffectOf(b);

    /// <summary>The slot of a number, or null for a number outside the ruled slots.</summary>
    public static SkillSlot? Of(int number) => number >= 0 && number < All.Count ? All[number] : null;
}

using PrimalArena.Platform;

namespace PrimalArena.Match;

/// <summary>What ended a creature.</summary>
public enum DeathCause { Creature, Zone, Hunger }

/// <summary>
/// Which branch of the kill rule let a predator eat its prey, the one fact a player needs to read why
/// (<see cref="Controll.KillBranchOf"/>, beside the rule itself).
/// </summary>
public enum KillBranch
{
    /// <summary>A biggest predator eats every creature that is not biggest.</summary>
    BiggestOverAll,
    /// <summary>A biggest predator on a biggest plant eater: only the biggest eat the biggest.</summary>
    BiggestOverBiggest,
    /// <summary>A flying predator on a flying plant eater: only flyers catch flyers.</summary>
    FlyerOverFlyer,
    /// <summary>Between predators, the strictly higher level eats.</summary>
    HigherLevel,
    /// <summary>Predators eat plant eaters that neither fly nor are biggest.</summary>
    PlainPlantEater,
}

/// <summary>How the player's creature died, kept by the match manager for the death card and the report (a value: a death makes no object).</summary>
public readonly record struct PlayerDeath(DeathCause Cause, string Nickname, int Level, bool Predator, KillBranch Branch, GameObject? Killer)
{
    /// <summary>The killer's name as its plate shows it (with the mark that tells two of one name apart).</summary>
    public string ShownName { get; init; } = Nickname;

    /// <summary>The catalogue key of the one-line reason.</summary>
    public string ReasonKey => Cause switch
    {
        DeathCause.Zone => "death.reason.zone",
        DeathCause.Hunger => "death.reason.hunger",
        _ => Branch switch
        {
            KillBranch.BiggestOverAll => "death.reason.biggest",
            KillBranch.BiggestOverBiggest => "death.reason.biggestOnBiggest",
            KillBranch.FlyerOverFlyer => "death.reason.flyer",
            KillBranch.HigherLevel => "death.reason.level",
            _ => "death.reason.plain",
        },
    };

    /// <summary>The report's name of the cause: "creature", "zone" or "hunger".</summary>
    public string CauseName => Cause switch { DeathCause.Zone => "zone", DeathCause.Hunger => "hunger", _ => "creature" };
}

/*
 * Checks the numbers and the grouping behind the offers, without a world. TotalOf turns a slot and
 * a Controll into a text key with its values, and SameEffect tells which different slots overlap.
 */
using PrimalArena.Match;
using PrimalArena.Platform;
using PrimalArena.Skills;

namespace PrimalArena.Tests.Skills;

/// <summary>The choice panel adds up what the player has and would have, and names offers that do the same.</summary>
public class SkillTotalsTests
{
    /// <summary>
    /// Speed totals are gains over the start speed: 6.5 - 4 gives "2.5", and the cap gives 6.7 - 4
    /// = "2.7". Evolution is a percentage above 1, so 1.1 reads as 10 and 3 as 200.
    /// </summary>
    [Theory]
    [InlineData(4.12f, 5.12f, 1f, "Swift", "skill.total.speed", "1", "2")]
    [InlineData(4f, 6.5f, 1f, "Light build", "skill.total.speed", "2.5", "2.7")]     // the cap at 6.7 trims the last step
    [InlineData(4f, 6.7f, 1f, "Sprinter", "skill.total.speedMax", "2.7", null)]
    [InlineData(4f, 4f, 1.1f, "Evolution", "skill.total.evo", 10, 15)]
    [InlineData(4f, 4f, 3f, "Grazer", "skill.total.evoMax", 200, null)]
    [InlineData(4f, 4f, 1f, "Tracker", "skill.total.new", null, null)]
    public void Totals_are_what_the_player_has_and_will_have(float start, float speed, float evo, string caption, string key, object? now, object? then)
    {
        var pc = new GameObject("p").AddComponent(new Controll { startSpeed = start, Speed = speed, evoCoef = evo });
        var slot = SkillSlots.All.Single(s => s.Caption == caption);
        var (k, args) = SelectSkills.TotalOf(slot, pc);
        Assert.Equal(key, k);
        // Nulls are dropped, so a maxed total expects one value and a new ability none.
        Assert.Equal(new[] { now, then }.Where(a => a != null), args);
    }

    [Fact]
    public void Offers_of_one_effect_are_told_apart_from_the_rest()
    {
        Assert.True(SkillSlots.SameEffect(SkillSlots.Swift, SkillSlots.LightBuild));
        Assert.True(SkillSlots.SameEffect(SkillSlots.Grazer, SkillSlots.EvolutionSlot));
        Assert.False(SkillSlots.SameEffect(SkillSlots.Swift, SkillSlots.EvolutionSlot));
        Assert.False(SkillSlots.SameEffect(SkillSlots.Tracker, SkillSlots.Camouflage));
        // A slot never counts as a duplicate of itself.
        Assert.False(SkillSlots.SameEffect(SkillSlots.Swift, SkillSlots.Swift));
    }
}

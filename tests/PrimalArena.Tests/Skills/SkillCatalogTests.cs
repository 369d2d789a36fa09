/*
 * Checks how SkillManager offers, applies and draws numbered skill slots, mostly on a creature
 * from SkillFixture. skchecked decides from the flags and food rate on a Controll whether a slot
 * may be offered, ApplySkill changes that Controll and shows a text to the player, and SkillRandom
 * draws three slots that must pass skchecked. The draw tests feed a scripted random source, so the
 * order and number of attempts can be checked exactly. One test reads the content catalogue
 * directly, because the others rely on a slot's number being its index.
 */
using PrimalArena.Content;
using PrimalArena.Skills;
using PrimalArena.Match;
using PrimalArena.Platform;

namespace PrimalArena.Tests.Skills;

public class SkillOfferTests
{
    /// <summary>
    /// Attribute arguments must be constants, so the rows below name a state and this table turns
    /// the name into a change to the creature. A name used in a row must exist here exactly, or the
    /// lookup throws.
    /// </summary>
    static readonly Dictionary<string, Action<Controll>> States = new()
    {
        ["plain"] = _ => { },
        ["predator"] = c => c.predator = true,
        ["scavenger"] = c => c.scavenger = true,
        ["foodRate 0"] = c => c.foodRate = 0,
        ["foodRate -1"] = c => c.foodRate = -1,
        ["foodRate -2"] = c => c.foodRate = -2,
        ["longNeck"] = c => c.longNeck = true,
        ["biggest"] = c => c.biggest = true,
        ["tailDropping"] = c => c.tailDropping = true,
        ["tracking"] = c => c.tracking = true,
        ["poison"] = c => c.poison = true,
        ["flight"] = c => c.flight = true,
        ["camouflage"] = c => c.camouflage = true,
        ["predator with jump"] = c => { c.predator = true; c.jump = true; },
        ["every flag"] = c =>
        {
            // foodRate is left alone. Slots 4, 5, 14 and 40 are tested with this state to show
            // that none of these flags blocks them.
            c.predator = c.scavenger = c.longNeck = c.biggest = c.tailDropping = true;
            c.tracking = c.poison = c.flight = c.camouflage = c.jump = true;
        },
    };

    /// <summary>
    /// Slot 3 needs a food rate below -1: it is refused at 0 and -1 and offered at -2. Slots 14 and
    /// 40 lie past the 14 fixed records and are still offered.
    /// </summary>
    [Theory]
    [InlineData(0, "plain", true)]
    [InlineData(0, "predator", false)]
    [InlineData(1, "plain", true)]
    [InlineData(1, "scavenger", false)]
    [InlineData(2, "plain", false)]
    [InlineData(2, "predator", true)]
    [InlineData(3, "foodRate 0", false)]
    [InlineData(3, "foodRate -1", false)]
    [InlineData(3, "foodRate -2", true)]
    [InlineData(4, "every flag", true)]
    [InlineData(5, "every flag", true)]
    [InlineData(6, "plain", true)]
    [InlineData(6, "longNeck", false)]
    [InlineData(7, "plain", true)]
    [InlineData(7, "biggest", false)]
    [InlineData(8, "plain", true)]
    [InlineData(8, "tailDropping", false)]
    [InlineData(9, "plain", true)]
    [InlineData(9, "tracking", false)]
    [InlineData(10, "plain", true)]
    [InlineData(10, "poison", false)]
    [InlineData(11, "plain", true)]
    [InlineData(11, "flight", false)]
    [InlineData(12, "plain", true)]
    [InlineData(12, "camouflage", false)]
    [InlineData(13, "plain", false)]
    [InlineData(13, "predator", true)]
    [InlineData(13, "predator with jump", false)]
    [InlineData(14, "every flag", true)]
    [InlineData(40, "every flag", true)]
    [InlineData(-1, "plain", false)]
    public void Slot_is_offered_only_when_its_rule_holds(int slot, string state, bool offered)
    {
        var f = new SkillFixture();
        States[state](f.Controll);
        // skchecked answers with the slot's own number when it is offered and with -1 when it is
        // refused.
        Assert.Equal(offered ? slot : -1, f.SM.skchecked(slot, f.Controll));
    }

    /// <summary>
    /// Slots 1, 7, 10 and 11 change evoCoef or Speed, while their rules look at scavenger, biggest,
    /// poison and flight, so they stay on offer. The other slots here set the very flag that their
    /// rule reads.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(7, true)]
    [InlineData(10, true)]
    [InlineData(11, true)]
    [InlineData(6, false)]
    [InlineData(8, false)]
    [InlineData(9, false)]
    [InlineData(12, false)]
    [InlineData(13, false)]
    public void Taking_a_slot_removes_it_from_offer_only_when_its_effect_sets_its_own_flag(int slot, bool offeredAgain)
    {
        var f = new SkillFixture();
        f.Controll.predator = true; // so slot 13 is on offer
        // Proves that the slot was on offer beforehand, so a later -1 can only come from applying
        // it.
        Assert.Equal(slot, f.SM.skchecked(slot, f.Controll));
        f.SM.ApplySkill(slot, f.Player);
        Assert.Equal(offeredAgain ? slot : -1, f.SM.skchecked(slot, f.Controll));
    }

    [Fact]
    public void Tail_slot_comes_back_after_the_tail_is_dropped()
    {
        var f = new SkillFixture();
        f.SM.ApplySkill(8, f.Player);
        Assert.Equal(-1, f.SM.skchecked(8, f.Controll));
        // The rule reads the live flag and keeps no memory of slots taken, so clearing the flag is
        // enough to bring the slot back.
        f.Controll.tailDropping = false;
        Assert.Equal(8, f.SM.skchecked(8, f.Controll));
    }

    [Fact]
    public void Each_slot_record_sits_at_its_number_and_the_content_catalogue_follows_them()
    {
        // Numbers serve as indexes into the texts and templates, so a record inserted in the
        // middle without renumbering would pair a skill with the wrong text.
        for (int i = 0; i < SkillSlots.All.Count; i++) Assert.Equal(i, SkillSlots.All[i].Number);
        var sm = Content.SkillCatalogContent.Create().GetComponent<SkillManager>()!;
        // skillDescription holds keys, not texts; each key is looked up in the English catalogue
        // before it is compared.
        Assert.Equal(SkillSlots.All.Select(s => s.Description), sm.skillDescription.Select(k => Catalogue.English[k]));
        Assert.Equal(SkillSlots.All.Count, sm.skillTemplates.Length);
    }
}

public class SkillApplyTests
{
    /// <summary>
    /// Puts the fields a skill can change into one string, so a slot that also touches an unrelated
    /// field fails the comparison. Rounding to three decimals hides float noise.
    /// </summary>
    static string Snapshot(Controll c) =>
        $"speed {c.Speed:0.###} evo {c.evoCoef:0.###} food {c.foodRate} pred {c.predator} scav {c.scavenger} " +
        $"neck {c.longNeck} big {c.biggest} tail {c.tailDropping} track {c.tracking} poison {c.poison} " +
        $"fly {c.flight} camo {c.camouflage} jump {c.jump}";

    [Theory]
    [InlineData(0, "evo")]
    [InlineData(1, "evo")]
    [InlineData(2, "speed")]
    [InlineData(3, "evo")]
    [InlineData(4, "speed")]
    [InlineData(5, "evo")]
    [InlineData(6, "neck")]
    [InlineData(7, "speed")]
    [InlineData(8, "tail")]
    [InlineData(9, "track")]
    [InlineData(10, "speed")]
    [InlineData(11, "evo")]
    [InlineData(12, "camo")]
    [InlineData(13, "jump")]
    [InlineData(14, "")]
    [InlineData(999, "")]
    [InlineData(-1, "")]
    public void Slot_applies_the_operation_of_its_column(int slot, string changed)
    {
        // The extra slot gets number 14, with a template and a fifteenth text but no record in the
        // fixed table, so applying it must leave the creature as it was.
        var f = new SkillFixture(extraSlots: 1, descriptions: SkillSlots.All.Select(s => s.Description).Append("Rest: nothing").ToArray());
        // The expected creature comes from an untouched fixture with Speed 5 and evoCoef 1; one
        // step of either gives 6 or 1.05.
        var expected = new SkillFixture().Controll;
        switch (changed)
        {
            case "evo": expected.evoCoef = 1.05f; break;
            case "speed": expected.Speed = 6f; break;
            case "neck": expected.longNeck = true; break;
            case "tail": expected.tailDropping = true; break;
            case "track": expected.tracking = true; break;
            case "camo": expected.camouflage = true; break;
            case "jump": expected.jump = true; break;
        }
        f.SM.ApplySkill(slot, f.Player);
        Assert.Equal(Snapshot(expected), Snapshot(f.Controll));
    }

    /// <summary>
    /// The result is the smaller of speed + 1 and 6.7. From 6.0 that is 7.0 cut to 6.7, and a speed
    /// of 7.5, already above the cap, is pulled down to 6.7.
    /// </summary>
    [Theory]
    [InlineData(6.0f, 1, 6.7f)]
    [InlineData(6.0f, 2, 6.7f)]
    [InlineData(5.0f, 1, 6.0f)]
    [InlineData(7.5f, 1, 6.7f)]
    public void Swift_adds_one_speed_up_to_6_7(float start, int times, float expected)
    {
        var f = new SkillFixture();
        f.Controll.Speed = start;
        for (int i = 0; i < times; i++) f.SM.ApplySkill(4, f.Player);
        Assert.Equal(expected, f.Controll.Speed, 4);
    }

    /// <summary>
    /// The sum is capped, not refused: 2.98 + 0.05 = 3.03 becomes 3.
    /// </summary>
    [Theory]
    [InlineData(2.98f, 3f)]
    [InlineData(1f, 1.05f)]
    [InlineData(3f, 3f)]
    public void Evolution_adds_five_hundredths_up_to_3(float start, float expected)
    {
        var f = new SkillFixture();
        f.Controll.evoCoef = start;
        f.SM.ApplySkill(5, f.Player);
        Assert.Equal(expected, f.Controll.evoCoef, 4);
    }

    [Fact]
    public void Player_sees_the_description_in_colour_0_and_a_bot_sees_nothing()
    {
        var f = new SkillFixture();
        // A known text goes up first, so that a bot's skill leaving the banner alone can be told
        // from one that clears it.
        f.Banner.ShowText("before", 2);
        var bot = f.Creature("Bot", bot: true, out var botControll, out _);
        f.SM.ApplySkill(6, bot);
        Assert.True(botControll.longNeck);
        Assert.Equal("before", f.BannerText.text);

        f.SM.ApplySkill(6, f.Player);
        Assert.Equal(f.World.Texts[f.SM.skillDescription[6]], f.BannerText.text);
        Assert.Equal(SkillFixture.BannerColors[0], f.BannerText.color);
        Assert.True(f.Banner.Growing);
    }

    [Fact]
    public void Slot_beyond_the_fixed_table_shows_its_text_and_an_exhausted_number_shows_none()
    {
        var texts = SkillSlots.All.Select(s => s.Description).Append("Deep breath: nothing happens").ToArray();
        var f = new SkillFixture(descriptions: texts, extraSlots: 1);
        f.SM.ApplySkill(14, f.Player);
        Assert.Equal("Deep breath: nothing happens", f.BannerText.text);

        // Emptied so that the text of slot 14 cannot be taken for output of the next call.
        f.BannerText.text = "";
        // A draw that runs out of attempts gives numbers far past the table, so applying one must
        // neither show a text nor log an error.
        f.SM.ApplySkill(1999, f.Player);
        Assert.Equal("", f.BannerText.text);
        Assert.DoesNotContain(f.World.Log.Lines, l => l.Level == LogLevel.Error);
    }
}

/// <summary>
/// SkillRandom fills x, y and z in that order. A candidate is drawn again when skchecked refuses it
/// or an earlier place holds it; y must also differ from x in its text, a rule z does not have.
/// </summary>
public class SkillDrawTests
{
    // Duplicated texts make the second slot's rule visible: 4, 7 and 10 read alike, so do 0, 1, 3, 5 and 11.
    static string[] SharedTexts() => Enumerable.Range(0, 14).Select(i => i switch
    {
        4 or 7 or 10 or 2 => "Fast",
        0 or 1 or 3 or 5 or 11 => "Evolve",
        _ => "Skill " + i,
    }).ToArray();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Draw_gives_three_offered_slots_and_the_second_never_shares_the_first_text(bool predator)
    {
        var f = new SkillFixture(descriptions: SharedTexts());
        f.Controll.predator = predator;
        int thirdSharesText = 0;
        for (int i = 0; i < 400; i++)
        {
            // The three slot numbers travel as the float components of a vector and are cast back
            // to int here.
            var v = f.SM.SkillRandom(f.Player);
            int x = (int)v.X, y = (int)v.Y, z = (int)v.Z;
            Assert.True(x != y && y != z && x != z, $"repeated slot in ({x}, {y}, {z})");
            Assert.NotEqual(f.SM.skillDescription[x], f.SM.skillDescription[y]);
            foreach (var s in new[] { x, y, z }) Assert.Equal(s, f.SM.skchecked(s, f.Controll));
            if (f.SM.skillDescription[z] == f.SM.skillDescription[x] || f.SM.skillDescription[z] == f.SM.skillDescription[y]) thirdSharesText++;
        }
        Assert.True(thirdSharesText > 0, "the third slot may repeat a text and should sometimes do so");
        // This word is logged when the attempts run out, so its absence shows that all 400 draws
        // finished normally.
        Assert.False(f.World.Log.Contains("ASFASFA"));
    }

    [Fact]
    public void Draw_rejects_and_retries_in_order()
    {
        // x: 2 and 13 need a predator, 4 is taken. y: 4 is x, 7 reads like 4, 5 is taken.
        // z: 4 and 5 are taken, 2 is refused, 7 may repeat the first text.
        var random = SkillFixture.Draws(2, 13, 4, 4, 7, 5, 4, 5, 2, 7);
        var f = new SkillFixture(random, SharedTexts());
        Assert.Equal(new System.Numerics.Vector3(4, 5, 7), f.SM.SkillRandom(f.Player));
        // Three draws settle x (2, 13, 4), three settle y (4, 7, 5) and four settle z (4, 5, 2,
        // 7), ten in all.
        Assert.Equal(10, random.IntDraws);
    }

    [Fact]
    public void Spent_budget_leaves_every_slot_at_its_value_plus_1000()
    {
        // The budget of 1000 attempts is shared. The first place uses all of it on refusals, and
        // the other two still get one attempt each, which makes 1002 draws. A refused place holds
        // -1, and -1 + 1000 = 999.
        var random = SkillFixture.Draws(Enumerable.Repeat(2, 1002).ToArray()); // 2 is never offered to a herbivore
        var f = new SkillFixture(random);
        Assert.Equal(new System.Numerics.Vector3(999, 999, 999), f.SM.SkillRandom(f.Player));
        Assert.Equal(1002, random.IntDraws);
        Assert.True(f.World.Log.Contains("ASFASFA"));
    }

    [Fact]
    public void Slot_found_on_the_last_attempt_still_ends_outside_and_the_rest_take_one_attempt_each()
    {
        // After 999 refusals, 6 is accepted on attempt 1000. The budget is then spent, so 1000 is
        // added even to a valid slot, and 5 and 4 are taken on their single attempts: 1006, 1005,
        // 1004.
        var random = SkillFixture.Draws(Enumerable.Repeat(2, 999).Concat(new[] { 6, 5, 4 }).ToArray());
        var f = new SkillFixture(random);
        Assert.Equal(new System.Numerics.Vector3(1006, 1005, 1004), f.SM.SkillRandom(f.Player));
        Assert.Equal(1002, random.IntDraws);
    }
}

using System.Numerics;
using PrimalArena.Content;
using PrimalArena.Match;
using PrimalArena.Platform;

namespace PrimalArena.Tests.Match;

/// <summary>
/// What touches is what the player sees: the contact circle is fitted to the creature's model and grows
/// with it, and the ring under a bot is drawn at that circle. A vertical capsule cannot follow a long
/// body exactly; its edge lies within half the difference of the model's half-width and head reach of
/// the flank and the nose, and that is the tolerance these cases hold it to.
/// </summary>
public class ContactShapeTests
{
    const float Margin = 0.05f;

    /// <summary>A predator player and a plant-eating bot, both wearing <paramref name="skin"/>, grown by the given levels.</summary>
    static MatchFixture Pair(int skin, int playerLevels, int botLevels)
    {
        var fx = new MatchFixture(bots: 1, player: c => c.predator = true, bot: c => c.predator = false);
        fx.Skins.Clear();
        fx.Skins.Add(new ObjectTemplate($"Skin{skin}", () => Skins.Model(skin)));
        fx.Begin();
        fx.GM.ShowLevelSkills = false; // levels without skill draws, so the rule stays predator on plant eater
        fx.FirstBot.evoCoef = 1f;
        for (int i = 0; i < playerLevels; i++) fx.Player.GetEvo(100);
        for (int i = 0; i < botLevels; i++) fx.FirstBot.GetEvo(100);
        return fx;
    }

    public static TheoryData<int, int, int, bool> Cases => new()
    {
        // skin, player levels, bot levels, nose to nose (else flank to flank)
        { 0, 0, 0, true }, { 0, 0, 0, false },
        { 11, 0, 6, true }, { 11, 0, 6, false },
        { 22, 3, 10, true }, { 22, 3, 10, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Bodies_touch_where_their_models_meet_within_the_tolerance(int skin, int playerLevels, int botLevels, bool noseToNose)
    {
        // Where the two models meet, and how far the contact may begin from there.
        float Meet(MatchFixture f) => noseToNose
            ? f.Player.Footprint.HeadReach + f.FirstBot.Footprint.HeadReach
            : f.Player.Footprint.HalfWidth + f.FirstBot.Footprint.HalfWidth;
        float Tolerance(MatchFixture f) =>
            0.5f * (f.Player.Footprint.HeadReach - f.Player.Footprint.HalfWidth) +
            0.5f * (f.FirstBot.Footprint.HeadReach - f.FirstBot.Footprint.HalfWidth);

        // Models overlapping by more than the tolerance: a contact, and the predator eats.
        var near = Pair(skin, playerLevels, botLevels);
        // (Along a flank the circle stands out past the body, so there any overlap at all is a contact.)
        float overlap = MathF.Max(Meet(near) - Tolerance(near) - Margin, 0.5f * Meet(near));
        Assert.True(Kills(near, noseToNose, overlap),
            "models that overlap past the tolerance should be in contact");

        // Models apart by more than the tolerance: no contact.
        var far = Pair(skin, playerLevels, botLevels);
        Assert.False(Kills(far, noseToNose, Meet(far) + Tolerance(far) + Margin), "models apart past the tolerance should not touch");
    }

    [Fact]
    public void The_contact_grows_with_the_model_and_the_ring_is_drawn_at_it()
    {
        var fx = Pair(skin: 22, playerLevels: 0, botLevels: 0);
        var bot = fx.FirstBot;
        float before = bot.ContactRadius;
        for (int i = 0; i < 4; i++) bot.GetEvo(100);
        Assert.Equal(before * 1.6f, bot.ContactRadius, 3); // 0.15 of growth a level
        Assert.Equal(bot.ContactRadius, bot.GetComponent<CapsuleCollider>()!.radius, 4);
        Assert.Equal(2f * bot.ContactRadius, bot.s_indicate!.transform.localScale.X, 4);
        var (w, h) = bot.Footprint;
        Assert.InRange(bot.ContactRadius, w, h); // never thinner than the body nor longer than its reach
    }

    /// <summary>Places the bot at the given distance from the player (ahead and facing it, or beside and facing the same way) and steps once.</summary>
    static bool Kills(MatchFixture fx, bool noseToNose, float distance)
    {
        Assert.True(distance > 0f, "the case needs room between the centres");
        var p = fx.PlayerObject.transform;
        var b = fx.FirstBot.transform;
        p.position = Vector3.Zero;
        p.rotation = Rot.Yaw(0);
        b.position = noseToNose ? new Vector3(0, 0, distance) : new Vector3(distance, 0, 0);
        b.rotation = Rot.Yaw(noseToNose ? 180 : 0);
        fx.Player.Speed = 0f;
        var bot = fx.FirstBot;
        bot.Speed = 0f;
        fx.World.Step(0.02f);
        return !bot.PlayerStarted;
    }
}

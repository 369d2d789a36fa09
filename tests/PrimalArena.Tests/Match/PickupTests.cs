/*
 * Checks food spawners, food and evolution items against the fixture's player and bot. Spawner
 * adds a FoodRespawn before Begin, so the start pass draws its delays and normally makes its first
 * item. Contact is made by moving a creature onto an item and stepping the world once, and time is
 * then run on to see what the spawner does next. The drawn delays are random, so tests either fix
 * them or work out the expected time from the drawn value.
 */
using System.Numerics;
using PrimalArena.Match;
using PrimalArena.Platform;

namespace PrimalArena.Tests.Match;

public class PickupTests
{
    /// <summary>
    /// The setup callback runs before the spawner is attached and added, so kind and delays are
    /// settled when its start code reads them. Call it before Begin if the start pass is to include
    /// it.
    /// </summary>
    static FoodRespawn Spawner(MatchFixture fx, Vector3 at, Action<FoodRespawn>? setup = null)
    {
        var g = new GameObject("spawner").At(at);
        var s = new FoodRespawn
        {
            foodHerb = MatchFixture.FoodTemplate("Herb"),
            foodPredator = MatchFixture.FoodTemplate("Meat", predator: true),
            foodCorpse = MatchFixture.FoodTemplate("Corpse food", scavenger: true),
        };
        setup?.Invoke(s);
        g.AddComponent(s);
        fx.World.Add(g);
        return s;
    }

    /// <summary>
    /// Scavenger is decided first: with both flags set, corpse food is made and not meat.
    /// </summary>
    [Theory]
    [InlineData(false, false, "Herb")]
    [InlineData(true, false, "Meat")]
    [InlineData(false, true, "Corpse food")]
    [InlineData(true, true, "Corpse food")]
    public void A_spawner_makes_food_of_its_kind(bool predator, bool scavenger, string made)
    {
        var fx = new MatchFixture(bots: 1);
        var s = Spawner(fx, new Vector3(5, 0, 5), x => { x.predator = predator; x.scavenger = scavenger; });
        fx.Begin();
        Assert.Equal(made, s.curFood!.name);
        Assert.Same(s.transform, s.curFood.transform.parent);
    }

    [Fact]
    public void Undrawn_delays_are_drawn_at_start_and_the_first_zone_test_comes_1_to_5_seconds_later()
    {
        var fx = new MatchFixture(bots: 1);
        fx.GM.gameZone = 50f;
        // At 80 units it lies outside the zone of 50, so the first zone test must condemn it.
        var s = Spawner(fx, new Vector3(80, 0, 0));
        fx.Begin();
        Assert.InRange(s.time_min, 0f, 4f);
        Assert.InRange(s.time_max, 10f, 20f);
        Assert.InRange(s.timer, s.time_min, s.time_max);
        var food = s.curFood!;

        float t = 0f;
        // The cap of 6 seconds lies just above the longest possible wait of 5, so a spawner that
        // never reacts fails the check below and doesn't hang the test.
        while (!s.startDestroy && t < 6f)
        {
            fx.World.Step(MatchFixture.Frame);
            t += MatchFixture.Frame;
        }
        // The wait depends on the drawn minimum: time_min 0 gives 5 seconds and time_min 4 gives
        // 1.
        Assert.Equal(5f - s.time_min, t, 1);

        float y = s.transform.position.Y;
        fx.Run(1f);
        // It sinks one unit a second and is gone after about two, taking its food with it.
        Assert.Equal(y - 1f, s.transform.position.Y, 1);
        Assert.True(s.gameObject.Exists());
        fx.Run(1.1f);
        Assert.False(s.gameObject.Exists());
        Assert.False(food.Exists());
    }

    [Fact]
    public void A_spawner_inside_the_zone_stays()
    {
        var fx = new MatchFixture(bots: 1);
        var s = Spawner(fx, new Vector3(10, 0, 0));
        fx.Begin();
        // Longer than the 5 seconds within which the first zone test comes, so the spawner has
        // been tested and kept.
        fx.Run(12f);
        Assert.False(s.startDestroy);
        Assert.True(s.curFood.Exists());
    }

    [Fact]
    public void A_dont_respawn_at_start_spawner_makes_its_first_item_on_its_first_frame()
    {
        var fx = new MatchFixture(bots: 1);
        var s = Spawner(fx, new Vector3(10, 0, 0), x => x.dontRespAtStart = true);
        fx.Begin();
        Assert.Null(s.curFood);
        fx.Run(MatchFixture.Frame);
        Assert.True(s.curFood.Exists());
    }

    [Fact]
    public void A_creature_eats_food_of_its_kind_and_the_spawner_grows_the_next_after_its_delay()
    {
        var fx = new MatchFixture(bots: 1);
        var at = new Vector3(10, 0, 0);
        // Equal bounds leave nothing to chance, so the delay is exactly 3 seconds.
        var s = Spawner(fx, at, x => { x.time_min = 3f; x.time_max = 3f; });
        fx.Begin();
        var first = s.curFood!;
        fx.Player.foodCur = 50f;
        fx.PlayerObject.transform.position = at;
        fx.World.Step(0.02f);

        // The fixture's food gives 20, which takes 50 to 70, and the gauge shows that as 0.7 of a
        // full 100.
        Assert.Equal(70f, fx.Player.foodCur);
        Assert.Equal(0.7f, fx.Shkala.skal_food!.fillAmount, 4);
        Assert.Equal(1, fx.Sound(SceneNames.EatSound).PlayCount);
        // Moved away, or the player would eat the next item as soon as it grew.
        fx.PlayerObject.transform.position = Vector3.Zero;
        fx.World.Step(MatchFixture.Frame);
        Assert.False(first.Exists());

        // About 2.85 seconds have passed since the meal at the first check and 3.15 at the second,
        // one on each side of the delay.
        fx.Run(2.8f);
        Assert.False(s.curFood.Exists());
        fx.Run(0.3f);
        Assert.True(s.curFood.Exists());
        Assert.NotSame(first, s.curFood);
    }

    [Fact]
    public void Food_of_another_kind_is_left_alone()
    {
        var fx = new MatchFixture(bots: 1);
        var at = new Vector3(10, 0, 0);
        // The fixture's player is no predator unless told so, which makes meat the wrong kind for
        // it.
        var s = Spawner(fx, at, x => x.predator = true);
        fx.Begin();
        fx.Player.foodCur = 50f;
        fx.PlayerObject.transform.position = at;
        fx.Run(0.5f);
        Assert.Equal(50f, fx.Player.foodCur);
        Assert.True(s.curFood.Exists());
    }

    [Fact]
    public void A_food_item_wears_one_of_its_variants()
    {
        var fx = new MatchFixture(bots: 1);
        var food = MatchFixture.Item("Herb", SceneNames.Tags.Food, g => g.AddComponent(new OnFood
        {
            foods = { MatchFixture.Marker("leaf"), MatchFixture.Marker("berry") },
        }));
        // Placed before Begin, so the variant is picked in the start pass. Exactly one is added,
        // as a child of the item.
        var item = fx.Place(food, new Vector3(10, 0, 0));
        fx.Begin();
        Assert.Equal(1, item.transform.childCount);
        Assert.Contains(item.transform.GetChild(0).gameObject.name, new[] { "leaf", "berry" });
    }

    [Fact]
    public void An_evolution_item_is_taken_once_even_when_two_creatures_touch_it_together()
    {
        var fx = new MatchFixture(bots: 1).Begin();
        var at = new Vector3(10, 0, 0);
        var evo = fx.Place(MatchFixture.Item(SceneNames.Evo, SceneNames.Tags.Evo, g => g.AddComponent(new OnEvo { evoCount = 30 })), at);
        // Speed 0 keeps the bot from walking off, and clearing its evolution makes any gain show
        // as a value above zero.
        fx.FirstBot.Speed = 0f;
        fx.FirstBot.evoCur = 0f;
        // Bot and player stand 0.4 to either side, and with radii of 0.5 both overlap the item in
        // the same step. The exclusive or below fails if both gain from it, and also if neither
        // does.
        fx.FirstBot.transform.position = at + new Vector3(0.4f, 0, 0);
        fx.PlayerObject.transform.position = at - new Vector3(0.4f, 0, 0);
        fx.World.Step(0.02f);

        Assert.False(evo.Exists());
        Assert.True((fx.Player.evoCur > 0) ^ (fx.FirstBot.evoCur > 0));
    }
}

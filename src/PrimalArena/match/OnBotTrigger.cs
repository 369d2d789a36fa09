/*
 * Turns what a bot's trigger touches into targets for the creature it hangs on. Start takes that
 * creature from the parent object, and the trigger handlers do nothing until it has set startit.
 * Items are offered for as long as contact lasts, other creatures only on entry, and both go
 * through BotTarget with a priority. The handlers judge food and prey by diet copies that Update
 * renews every three seconds, so a diet change can reach them late.
 */
using PrimalArena.Platform;

namespace PrimalArena.Match;

/// <summary>
/// A bot's sense: a trigger on a child of the creature that offers food of its kind, evolution,
/// prey and predators to flee. The player's creature has none.
/// </summary>
public class OnBotTrigger : Component
{
    const float RefreshSeconds = 3f;
    const float HungryBelow = 30f;

    public GameObject? Player;
    public Controll? controll;
    public float timer;
    public bool predator;
    public bool scavenger;
    public bool startit;
    public int poisonRnd;

    public override void Start()
    {
        Player = transform.parent?.gameObject;
        controll = Player?.GetComponent<Controll>();
        // The upper bound is exclusive, giving 2 to 7; with 5, poisonous prey becomes acceptable
        // once four or fewer creatures are counted.
        poisonRnd = World.Random.Range(2, 8);
        if (controll == null) return;
        if (!controll.Bot)
        {
            Destroy(gameObject);
            return;
        }
        predator = controll.predator;
        scavenger = controll.scavenger;
        startit = true;
    }

    public override void Update()
    {
        timer -= Time.deltaTime;
        if (timer >= 0f) return;
        timer = RefreshSeconds;
        if (controll == null) return;
        predator = controll.predator;
        scavenger = controll.scavenger;
    }

    /// <summary>Whether a creature of this diet eats the food item.</summary>
    public static bool Eats(OnFood food, bool predator, bool scavenger)
    {
        // The predator flag is tested first, so it outranks scavenger; an item with neither flag
        // feeds any non-predator, scavengers included.
        if (food.predator) return predator;
        if (food.scavenger) return scavenger;
        return !predator;
    }

    static readonly string[] Senses = [SceneNames.Tags.Food, SceneNames.Tags.Evo, SceneNames.Tags.Player];
    protected internal override IReadOnlyList<string> TriggerTags => Senses;

    public override void OnTriggerStay(Collider other)
    {
        if (!startit || controll == null) return;
        // An offer below the target's priority changes nothing: most steps, nothing need be looked at.
        int held = controll.targetPrior;
        if (held >= Controll.PriorEvo) return;
        var g = other.gameObject;
        if (g.CompareTag(SceneNames.Tags.Food))
        {
            if (held >= Controll.PriorFood) return;
            var food = g.GetComponent<OnFood>();
            if (food != null && Eats(food, predator, scavenger)) controll.BotTarget(g, Controll.PriorFood);
        }
        else if (g.CompareTag(SceneNames.Tags.Evo)) controll.BotTarget(g, Controll.PriorEvo);
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!startit || controll == null) return;
        var g = other.gameObject;
        if (!g.CompareTag(SceneNames.Tags.Player)) return;
        var c = g.GetComponent<Controll>();
        if (c == null || c == controll) return;

        if (predator && !c.hidden && controll.CheckKill(g))
        {
            var gm = controll.GM;
            // Poisonous prey is taken only when food is below 30 or few creatures remain.
            if (!c.poison || controll.foodCur < HungryBelow || (gm != null && gm.totalPlayers < poisonRnd))
                controll.BotTarget(g, Controll.PriorCreature);
        }

        if (c.hidden || !c.predator) return;
        // A predator this bot can kill is no threat, even if its poison ruled it out above.
        if (controll.CheckKill(g)) return;
        // The roll gives 0 or 1, so about half of such entries cause no reaction.
        if (World.Random.Range(0, 2) == 0)
        {
            controll.BotFear();
            controll.BotTarget(g, Controll.PriorCreature);
        }
    }
}

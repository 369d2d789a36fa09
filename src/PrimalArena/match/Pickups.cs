using System.Numerics;
using PrimalArena.Platform;

namespace PrimalArena.Match;

/// <summary>Keeps one food item of its kind in the stage and sinks away once the zone has passed it.</summary>
public class FoodRespawn : Component
{
    const float ZoneCheckSeconds = 5f;
    const float SinkSeconds = 2f;

    public bool dontRespAtStart;
    public ObjectTemplate? foodHerb;
    public ObjectTemplate? foodPredator;
    public ObjectTemplate? foodCorpse;
    public bool predator;
    public bool scavenger;
    public float time_min;
    public float time_max;
    public GameObject? curFood;
    public GameManager? GM;
    public float timer;
    public float timerZone;
    public bool startDestroy;

    // The item last seen standing, and the world's count of watched removals then: it is not read every frame.
    GameObject? _standing;
    int _standingMark;
    World? _world;

    public override void Start()
    {
        var rnd = World.Random;
        if (time_min == 0f) time_min = rnd.Range(0f, 4f);
        if (time_max == 0f) time_max = rnd.Range(10f, 20f);
        if (!dontRespAtStart) DoFood();
        GM = Find(SceneNames.GameManager)?.GetComponent<GameManager>();
        timerZone = time_min;
    }

    public void DoFood()
    {
        var template = scavenger ? foodCorpse : predator ? foodPredator : foodHerb;
        if (template == null) return;
        curFood = Instantiate(template, transform);
        timer = World.Random.Range(time_min, time_max);
    }

    public override void Update()
    {
        float dt = Time.deltaTime;
        if (startDestroy)
        {
            transform.position -= transform.up * dt;
            return;
        }
        if (!(_world ??= World).StillStands(curFood, ref _standing, ref _standingMark))
        {
            curFood = null; // let it go: a gone item may be made again as another spawner's
            timer -= dt;
            if (timer < 0f) DoFood();
        }
        timerZone += dt;
        if (timerZone > ZoneCheckSeconds)
        {
            timerZone = 0f;
            if (GM != null && transform.position.Length() > GM.gameZone)
            {
                startDestroy = true;
                Destroy(gameObject, SinkSeconds);
            }
        }
    }
}

/// <summary>A food item: plant food, meat (<see cref="predator"/>) or corpse food (<see cref="scavenger"/>).</summary>
public class OnFood : Component
{
    public int eatCount;
    public bool predator;
    public bool scavenger;
    public List<ObjectTemplate> foods = new();

    bool eaten;

    // A pooled item made again comes back uneaten.
    public override void Awake() => eaten = false;

    public override void Start()
    {
        // Only a look: it comes from the looks' own draws, and is not made where nothing is drawn.
        if (foods.Count == 0 || !World.Drawn) return;
        Instantiate(foods[World.LookRandom.Range(0, foods.Count)], transform);
    }

    static readonly string[] Creatures = [SceneNames.Tags.Player];
    protected internal override IReadOnlyList<string> TriggerTags => Creatures;

    // A creature eats food of its own kind on touch; its spawner grows the next item.
    public override void OnTriggerEnter(Collider other)
    {
        if (eaten || !other.gameObject.CompareTag(SceneNames.Tags.Player)) return;
        var c = other.gameObject.GetComponent<Controll>();
        if (c == null || !c.PlayerStarted || !OnBotTrigger.Eats(this, c.predator, c.scavenger)) return;
        eaten = true;
        c.GetFood(eatCount);
        Destroy(gameObject);
    }
}

/// <summary>An evolution item: gives its evolution to the first creature that touches it.</summary>
public class OnEvo : Component
{
    public int evoCount;
    public ObjectTemplate? effect;

    bool eaten;

    static readonly string[] Creatures = [SceneNames.Tags.Player];
    protected internal override IReadOnlyList<string> TriggerTags => Creatures;

    public override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.CompareTag(SceneNames.Tags.Player)) DoEat(other.gameObject);
    }

    public void DoEat(GameObject trg)
    {
        var c = trg.GetComponent<Controll>();
        // Taken once, and never by a creature that has already died.
        if (eaten || c == null || !c.PlayerStarted) return;
        eaten = true;
        c.GetEvo(evoCount);
        if (effect != null) World.ShowLook(effect, trg.transform.position + new Vector3(0, 0.5f, 0), trg.transform.rotation);
        Destroy(gameObject);
    }
}

/*
 * Builds the match scene that the manager and pickup tests share, without loading any game
 * content. The constructor adds the objects in code, with the player already built and the bots
 * left as a template, and Begin runs the start pass that places them. Between the two a test can
 * still change fields, such as the zone size or extra spawners, and have them count from the
 * start. After that Run moves time on, and Bots, Count and Sound read the state of the world. The
 * static template makers build fresh objects on each call, so tests can also use them for items of
 * their own.
 */
using System.Numerics;
using PrimalArena.Analytics;
using PrimalArena.Hud;
using PrimalArena.Match;
using PrimalArena.Platform;
using PrimalArena.Skills;

namespace PrimalArena.Tests.Match;

/// <summary>
/// A small match scene built in code: the match manager, the catalogue, the HUD objects the player
/// looks up, spawn points, wander points, a player creature and a bot template.
/// Nothing runs until <see cref="Begin"/>.
/// </summary>
public sealed class MatchFixture
{
    /// <summary>
    /// Default step of 1/30 second. Tests that need a single short contact step World directly with
    /// a smaller value.
    /// </summary>
    public const float Frame = 1f / 30f;

    public readonly World World;
    public readonly GameManager GM;
    public readonly GameObject PlayerObject;
    public readonly Controll Player;
    public readonly Shkala Shkala;
    public readonly InfoText Info;
    public readonly CameraMovement CameraMovement;
    public readonly GameObject DangerPanel;
    public readonly Image DangerImage;
    public readonly BotPivotsMove Pivots;
    public readonly List<ObjectTemplate> Skins = new();
    /// <summary>
    /// Stays null unless the fixture is made with analytics on.
    /// </summary>
    public Metrica? Metrica;

    /// <summary>
    /// The player callback runs once, inside this constructor; the bot callback runs each time the
    /// bot template is built. When spawns is given it needs at least bots + 1 points, since one is
    /// read for every creature, the player included; a shorter list throws.
    /// </summary>
    public MatchFixture(int bots = 0, int seed = 1, IRandom? random = null, Action<Controll>? player = null,
        Action<Controll>? bot = null, bool analytics = false, IReadOnlyList<Vector3>? spawns = null, Action<World>? prepare = null)
    {
        World = new World(seed: seed);
        if (random != null) World.Random = random;
        // Runs after the random source is set and before any object exists, so it can write
        // settings that start code will read, but it can't look up scene objects.
        prepare?.Invoke(World);
        var w = World;

        if (analytics)
        {
            var host = new GameObject(SceneNames.AnalyticsHost) { DontDestroyOnLoad = true };
            Metrica = host.AddComponent(new Metrica());
            w.Add(host);
            Metrica.SkipStartUp(); // no start-up scene here to hand over from

        }

        var cam = new GameObject(SceneNames.MainCamera) { tag = SceneNames.Tags.MainCamera };
        cam.AddComponent(new Camera { fieldOfView = 20f });
        CameraMovement = cam.AddComponent(new CameraMovement { view = 20f });
        w.Add(cam);

        var canvas = new GameObject(SceneNames.Canvas);
        canvas.AddComponent(new Canvas());
        w.Add(canvas);

        var shkala = new GameObject(SceneNames.Gauges);
        Shkala = shkala.AddComponent(new Shkala
        {
            skal_evo = Child<Image>(shkala, "evo"),
            skal_food = Child<Image>(shkala, "food"),
            t_fooRate = Child<Text>(shkala, "rate"),
            i_status = Child<Image>(shkala, "status"),
            i_scavenger = Child<Image>(shkala, "scav"),
        });
        w.Add(shkala);

        var info = new GameObject(SceneNames.InfoText);
        var infoLabel = new GameObject("label", info.transform);
        infoLabel.AddComponent(new Text());
        Info = info.AddComponent(new InfoText
        {
            t_info = infoLabel,
            ColorTemplate = new[] { Color.White, Color.Red, Color.Green, Color.Yellow },
        });
        w.Add(info);

        var panel = new GameObject("DangerPanel");
        var dz = new GameObject(SceneNames.DangerZone, panel.transform);
        DangerImage = dz.AddComponent(new Image());
        DangerPanel = panel;
        w.Add(panel);

        // Bare objects under the names the game looks up. They carry no behaviour, so a test can
        // only check that they exist, are active or are scaled.
        foreach (var name in new[] { SceneNames.TrackerIcon, SceneNames.BiggestIcon, SceneNames.CamouflageIcon, SceneNames.JumpIcon, SceneNames.Joystick, SceneNames.UI, SceneNames.GameZone })
            w.Add(new GameObject(name));
        foreach (var name in new[] { SceneNames.LevelText, SceneNames.HerbivoreCount, SceneNames.PredatorCount })
        {
            var t = new GameObject(name);
            t.AddComponent(new Text());
            w.Add(t);
        }
        foreach (var name in new[] { SceneNames.EatSound, SceneNames.EvoPickSound, SceneNames.KillSound, SceneNames.LevelUpSound, SceneNames.BushSound, SceneNames.EndGameSound })
        {
            var s = new GameObject(name);
            // The clip is named after its object, and Sound finds the source by that same name to
            // read its play count.
            s.AddComponent(new AudioSource { clip = name });
            w.Add(s);
        }

        var pivots = new GameObject(SceneNames.BotPivotsMove);
        Pivots = pivots.AddComponent(new BotPivotsMove());
        for (int i = 0; i < 4; i++)
        {
            // The index picks the corner: 0 is (40, 40), 1 is (-40, 40), 2 is (40, -40) and 3 is
            // (-40, -40) on the ground plane.
            var p = new GameObject("pivot" + i).At(new Vector3(i % 2 == 0 ? 40 : -40, 0, i < 2 ? 40 : -40));
            w.Add(p);
            Pivots.pivots.Add(p);
        }
        w.Add(pivots);

        var sm = new GameObject(SceneNames.SkillManager);
        sm.AddComponent(new SkillManager());
        w.Add(sm);

        for (int i = 0; i < 3; i++) Skins.Add(SkinTemplate("Skin" + i));

        // One spawn point for each bot and one for the player, so bots: 4 gives 5. The same number
        // sizes the Enemys list below.
        int count = bots + 1;
        for (int i = 0; i < count; i++)
        {
            var at = spawns != null ? spawns[i] : SpreadPoint(i, count);
            w.Add(new GameObject("spawn" + i).Tagged(SceneNames.Tags.Respawn).At(at));
        }

        // Built here and not by the manager, so tests hold the player and its controller before
        // Begin.
        PlayerObject = CreatureTemplate("Player", player).Build();
        w.Add(PlayerObject);
        Player = PlayerObject.GetComponent<Controll>()!;

        var gmObject = new GameObject(SceneNames.GameManager);
        GM = gmObject.AddComponent(new GameManager
        {
            Player = PlayerObject,
            CharacterTemplate = CreatureTemplate("Bot", bot),
            skins = Skins,
            gameZone = 100f,
            Enemys = new List<GameObject?>(new GameObject?[count]),
            LeaderString = new List<string>(new string[21]),
            Effects = new List<ObjectTemplate> { Marker("fx_grass"), Marker("fx_level"), Marker("fx_kill") },
            GameFinish = new ObjectTemplate("GameFinish", () =>
            {
                var g = new GameObject("GameFinish");
                new GameObject(SceneNames.GoldText, g.transform).AddComponent(new Text());
                return g;
            }),
        });
        w.Add(gmObject);
    }

    /// <summary>Runs the scene-start pass (placing and starting every creature).</summary>
    public MatchFixture Begin()
    {
        // A step of zero seconds lets start code run while no match time passes, so durations in
        // the tests count from here.
        World.Step(0f);
        return this;
    }

    /// <summary>
    /// Rounds to whole frames: 0.1 seconds at the default frame is 3 steps and 3.7 seconds is 111.
    /// A time below half a frame runs no step at all.
    /// </summary>
    public void Run(float seconds, float frame = Frame)
    {
        int n = (int)MathF.Round(seconds / frame);
        for (int i = 0; i < n; i++) World.Step(frame);
    }

    /// <summary>
    /// Reads the slots anew on each enumeration and passes over empty or destroyed ones. A test
    /// that kills bots one after another should take a list first, or the set changes under it.
    /// </summary>
    public IEnumerable<Controll> Bots
    {
        get
        {
            foreach (var e in GM.Enemys)
            {
                var c = e.Exists() ? e.GetComponent<Controll>() : null;
                if (c != null && c.Bot) yield return c;
            }
        }
    }

    /// <summary>
    /// Throws when no bot is left, and also before Begin, while the slots are still empty.
    /// </summary>
    public Controll FirstBot => Bots.First();

    /// <summary>
    /// Matches the exact name and skips destroyed objects, which may still be listed in the world.
    /// </summary>
    public int Count(string objectName)
    {
        int n = 0;
        foreach (var g in World.Objects) if (!g.IsDestroyed && g.name == objectName) n++;
        return n;
    }

    /// <summary>A pickup item: a trigger sphere with a tag.</summary>
    public static ObjectTemplate Item(string name, string tag, Action<GameObject> setup) => new(name, () =>
    {
        var g = new GameObject(name) { tag = tag };
        g.AddComponent(new SphereCollider { radius = 0.5f, isTrigger = true });
        setup(g);
        return g;
    });

    public static ObjectTemplate FoodTemplate(string name, bool predator = false, bool scavenger = false, int eatCount = 20) =>
        Item(name, SceneNames.Tags.Food, g => g.AddComponent(new OnFood { eatCount = eatCount, predator = predator, scavenger = scavenger }));

    public GameObject Place(ObjectTemplate template, Vector3 at) => World.Instantiate(template, at);

    public AudioSource Sound(string name) => World.Find(name)!.GetComponent<AudioSource>()!;

    static Vector3 SpreadPoint(int i, int count)
    {
        // Far apart, so creatures neither touch nor sense each other unless a test moves them.
        float a = i * MathF.Tau / Math.Max(count, 1);
        return new Vector3(MathF.Sin(a) * 60f, 0, MathF.Cos(a) * 60f);
    }

    static T Child<T>(GameObject parent, string name) where T : Component, new()
    {
        var g = new GameObject(name, parent.transform);
        return g.AddComponent(new T());
    }

    /// <summary>
    /// An empty named object, enough where a test only needs to see which template was built.
    /// </summary>
    public static ObjectTemplate Marker(string name) => new(name, () => new GameObject(name));

    public static ObjectTemplate SkinTemplate(string name) => new(name, () =>
    {
        var g = new GameObject(name);
        g.AddComponent(new Animator());
        g.AddComponent(new OnModelEffect { tailEffect = Marker("fx_tail") });
        return g;
    });

    /// <summary>A creature: controller, body on layer 8, children for model, texts, markers, name plate and sense.</summary>
    public static ObjectTemplate CreatureTemplate(string name, Action<Controll>? setup = null) => new(name, () =>
    {
        var root = new GameObject(name) { tag = SceneNames.Tags.Player, layer = 8 };
        var t = root.transform;
        // The children are made first, already parented to the root, so that every reference is
        // filled before the controller is attached.
        var c = new Controll
        {
            Speed = 5f,
            modelPlace = new GameObject("modelPlace", t),
            t_nickname = new GameObject("nick", t).AddComponent(new WorldText()),
            t_nicknameSdw = new GameObject("nickSdw", t).AddComponent(new WorldText()),
            t_level = new GameObject("level", t).AddComponent(new WorldText()),
            s_indicate = new GameObject("indicate", t).AddComponent(new MeshRenderer()),
            eatTarget = new GameObject("eatTarget", t),
            attention = new GameObject("attention", t),
            i_droptail = new GameObject(SceneNames.DropTailMarker, t),
            i_poison = new GameObject(SceneNames.PoisonMarker, t),
            eyeHidden = new GameObject("eyeHidden", t),
            corpse = Marker(SceneNames.Corpse),
        };
        var arrow = new GameObject("arrow", t);
        arrow.AddComponent(new OnArrow());
        c.arrow = arrow;
        // Runs before the controller joins the root, so it can set plain fields such as predator
        // and override the defaults above, but it comes too early to reach the collider or the
        // body.
        setup?.Invoke(c);
        root.AddComponent(c);
        root.AddComponent(new CapsuleCollider { radius = 0.5f, height = 2f, center = new Vector3(0, 0.5f, 0) });
        root.AddComponent(new Rigidbody());
        new GameObject("plate", t).AddComponent(new OnCharacterUI());
        // The sense is a separate child with its own larger trigger, so being noticed at 6 units
        // stays apart from being touched by the body, whose radius is 0.5.
        var sense = new GameObject("sense", t);
        sense.AddComponent(new SphereCollider { radius = 6f, isTrigger = true, center = new Vector3(0, 1, 0) });
        sense.AddComponent(new OnBotTrigger());
        return root;
    });
}

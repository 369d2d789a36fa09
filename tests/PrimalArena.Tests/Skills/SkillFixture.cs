using System.Numerics;
using PrimalArena.Content;
using PrimalArena.Hud;
using PrimalArena.Match;
using PrimalArena.Platform;
using PrimalArena.Skills;

namespace PrimalArena.Tests.Skills;

/// <summary>
/// A match scene cut down to what the skills touch: canvas, banner, selection sound, main camera,
/// match manager, gauges, the player's creature with a model, and the catalogue (added last, as a scene would).
/// </summary>
sealed class SkillFixture
{
    public const float Frame = 1f / 60f;
    public static readonly Color[] BannerColors = { Color.White, Color.Red, Color.Green, Color.Yellow };

    public readonly World World;
    public readonly GameObject Canvas;
    public readonly InfoText Banner;
    public readonly Text BannerText;
    public readonly AudioSource SelectSound;
    public readonly Camera Camera;
    public readonly CameraMovement CameraMovement;
    public readonly GameManager GM;
    public readonly Shkala Shkala;
    public readonly GameObject Player;
    public readonly Controll Controll;
    public readonly OnModelEffect Model;
    public readonly SkillManager SM;

    /// <param name="descriptions">Replaces the catalogue's texts (same length or longer for extra slots).</param>
    /// <param name="extraSlots">Slots added after the 14 of the catalogue.</param>
    public SkillFixture(IRandom? random = null, string[]? descriptions = null, int extraSlots = 0)
    {
        World = new World(seed: 7);
        if (random != null) World.Random = random;

        Canvas = SceneParts.Canvas();
        var info = SceneParts.Ui(SceneNames.InfoText, Canvas.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 80));
        var tInfo = SceneParts.Stretch(SceneNames.InfoLabel, info.transform);
        BannerText = tInfo.AddComponent(new Text());
        Banner = info.AddComponent(new InfoText { t_info = tInfo, ColorTemplate = BannerColors, speed = 2f });
        var shkala = new GameObject(SceneNames.Gauges, Canvas.transform);
        Shkala = shkala.AddComponent(new Shkala
        {
            i_status = SceneParts.Ui(SceneNames.DietStatus, shkala.transform, Vector2.Zero, Vector2.Zero, new Vector2(40, 40)).AddComponent(new Image()),
            i_scavenger = SceneParts.Ui(SceneNames.Scavenger, shkala.transform, Vector2.Zero, Vector2.Zero, new Vector2(40, 40)).AddComponent(new Image()),
            t_fooRate = SceneParts.Ui(SceneNames.FoodRateText, shkala.transform, Vector2.Zero, Vector2.Zero, new Vector2(40, 40)).AddComponent(new Text()),
        });
        for (int i = 0; i < SkillCatalogContent.HudIcons.Count; i++)
        {
            var (name, sprite) = SkillCatalogContent.HudIcons[i];
            SkillCatalogContent.SkillHudIcon(name, sprite, Canvas.transform, i);
        }
        World.Add(Canvas);

        var sound = new GameObject(SceneNames.SelectSkillSound);
        SelectSound = sound.AddComponent(new AudioSource { clip = "select" });
        World.Add(sound);

        var camObj = new GameObject(SceneNames.MainCamera) { tag = SceneNames.Tags.MainCamera };
        Camera = camObj.AddComponent(new Camera { fieldOfView = 20f });
        CameraMovement = camObj.AddComponent(new CameraMovement { view = 20f });
        World.Add(camObj);

        Player = Creature("Player", bot: false, out Controll, out Model);
        Controll.shkala = Shkala;
        Controll.Listen(Shkala); // as the player's start does
        Controll.ii_tracker = World.Find(SceneNames.TrackerIcon);
        Controll.ii_biggest = World.Find(SceneNames.BiggestIcon);
        Controll.ii_camouflage = World.Find(SceneNames.CamouflageIcon);
        Controll.ii_jump = World.Find(SceneNames.JumpIcon);

        var gm = new GameObject(SceneNames.GameManager);
        // Menu mode keeps the manager from running a match around the fixture.
        GM = gm.AddComponent(new GameManager { menu = true, Player = Player });
        World.Add(gm);

        var smObj = SkillCatalogContent.Create();
        SM = smObj.GetComponent<SkillManager>()!;
        if (descriptions != null) SM.skillDescription = descriptions;
        if (extraSlots > 0)
        {
            var extra = Enumerable.Range(SM.skillTemplates.Length, extraSlots).Select(n => new ObjectTemplate("Extra" + n, () =>
            {
                var g = new GameObject("Extra" + n);
                g.AddComponent(new RectTransform { sizeDelta = new Vector2(180, 220) });
                var b = g.AddComponent(new Button());
                var s = g.AddComponent(new OnSkill { skillnum = n });
                b.onClick += s.B_SelectSkill;
                return g;
            }));
            SM.skillTemplates = SM.skillTemplates.Concat(extra).ToArray();
        }
        World.Add(smObj);
    }

    /// <summary>A creature with a name plate, tail and poison indicators and a one-box model under its model place.</summary>
    public GameObject Creature(string name, bool bot, out Controll controll, out OnModelEffect model)
    {
        var root = new GameObject(name) { tag = SceneNames.Tags.Player };
        var plate = new GameObject("t_nickname", root.transform);
        var (tail, poison) = Creatures.SkillMarkers(root.transform);
        var place = new GameObject("modelPlace", root.transform);
        var modelObj = new GameObject("model", place.transform);
        SceneParts.Mesh("body", MeshShape.Box, Color.White, new Vector3(0, 0.5f, 0), new Vector3(1, 1, 2), modelObj.transform);
        model = modelObj.AddComponent(new OnModelEffect());
        controll = root.AddComponent(new Controll
        {
            Bot = bot, Speed = 5f, evoCoef = 1f,
            t_nickname = plate.AddComponent(new WorldText()),
            i_droptail = tail, i_poison = poison,
            model = modelObj, modelPlace = place,
        });
        World.Add(root);
        return root;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(Frame);
    }

    /// <summary>The panel open now (a closed one stays hidden for the next choice).</summary>
    public SelectSkills? Panel => SelectSkills.Open(World);

    /// <summary>Opens the choice panel and runs the frame in which it starts.</summary>
    public SelectSkills OpenPanel()
    {
        SM.ShowSkills();
        Step();
        return Panel ?? throw new InvalidOperationException("no panel opened");
    }

    public static OnSkill IconIn(GameObject? holder) =>
        holder!.transform.children.Single().gameObject.GetComponent<OnSkill>()!;

    /// <summary>A scripted source that answers the given slot numbers in turn.</summary>
    public static ScriptedRandom Draws(params int[] slots)
    {
        var r = new ScriptedRandom();
        foreach (var s in slots) r.Ints.Enqueue(s);
        return r;
    }
}

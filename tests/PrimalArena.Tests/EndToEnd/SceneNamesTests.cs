using PrimalArena.Content;
using PrimalArena.Pilot;
using PrimalArena.Platform;

namespace PrimalArena.Tests.EndToEnd;

/// <summary>
/// Components find each other by name and tag. Every scene the game registers is played (a match by
/// the autopilot to its end, any other scene for a while), and every name or tag looked up on the way
/// must have answered at least once: a name renamed on one side only fails here, naming scene and name.
/// </summary>
public class SceneNamesTests
{
    /// <summary>Names a scene may lack: the persistent analytics object comes from the start-up scene, so a scene opened on its own has none.</summary>
    static readonly HashSet<string> MayBeAbsent = new() { SceneNames.AnalyticsHost };

    const double OtherSceneSeconds = 10;
    const double MatchSeconds = 900;

    public static IEnumerable<object[]> RegisteredScenes()
    {
        var world = MatchRun.CreateWorld(seed: 1);
        return world.Scenes.Select(s => new object[] { s.Name });
    }

    [Theory]
    [MemberData(nameof(RegisteredScenes))]
    public void Every_name_looked_up_in_a_registered_scene_is_there(string scene)
    {
        var missing = NamesNeverFound(MatchRun.CreateWorld(seed: 3), scene);
        missing.ExceptWith(MayBeAbsent);
        Assert.True(missing.Count == 0, $"scene \"{scene}\" looked up names it never held: {string.Join(", ", missing.Order())}");
    }

    [Fact]
    public void A_name_no_object_carries_is_reported()
    {
        var world = new World();
        world.RegisterScene("Fixture", w =>
        {
            w.Add(new GameObject(SceneNames.Canvas));
            w.Add(new GameObject("Looker")).AddComponent(new Looker());
        });
        var missing = NamesNeverFound(world, "Fixture");
        Assert.Equal(new[] { "Canvaz" }, missing.Order());
    }

    sealed class Looker : Component
    {
        public override void Start()
        {
            Find(SceneNames.Canvas);
            Find("Canvaz");
        }
    }

    /// <summary>Plays the scene and returns the names and tags the game looked up that never answered.</summary>
    static HashSet<string> NamesNeverFound(World world, string scene)
    {
        var asked = new HashSet<string>();
        var answered = new HashSet<string>();
        bool piloting = false;
        world.LookedUp += (name, found) =>
        {
            if (piloting) return;
            asked.Add(name);
            if (found) answered.Add(name);
        };
        var host = new HeadlessHost(world);
        var watch = new MatchWatch(world, autoplay: true);
        // The pilot looks for what a player would look at (the play button) in every scene; only the game's own lookups count.
        host.BeforeStep += _ => piloting = true;
        watch.Attach(host);
        host.BeforeStep += _ => piloting = false;
        host.StopWhen("played", w => watch.Stats == null ? w.Time.time >= OtherSceneSeconds : watch.EndedFor(MatchRun.Tail));
        host.Load(scene);
        host.RunFor(MatchSeconds);
        asked.ExceptWith(answered);
        return asked;
    }
}

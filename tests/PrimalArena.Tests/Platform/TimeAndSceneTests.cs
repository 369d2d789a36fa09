/*
 * Pins down how World.Step orders time and scene loads. TimeTests counts frames, fixed steps and
 * coroutine marks through small probe components, at time scales of one, a half and zero.
 * SceneTests registers scenes as build callbacks, asks for loads and reads the order of events
 * from a log shared by Recorder components. World.Run(n) stands for n frames, 60 of them to a
 * second, so waits can be checked as frame counts.
 */
using System.Collections;
using System.Numerics;
using PrimalArena.Platform;

namespace PrimalArena.Tests.Platform;

public class TimeTests
{
    sealed class Clocked : Component
    {
        public int fixedSteps, frames;
        public float scaledSum, fixedDeltaSeen;
        public float timer = 1f;
        /// <summary>
        /// Time.deltaTime is read inside the fixed step on purpose: there it must be the fixed step
        /// length, 0.02, and not the frame's.
        /// </summary>
        public override void FixedUpdate() { fixedSteps++; fixedDeltaSeen = Time.deltaTime; }
        public override void Update() { frames++; scaledSum += Time.deltaTime; timer -= Time.deltaTime; }
    }

    /// <summary>
    /// Notes the frame number at each stage of a coroutine, so a test can tell exactly how many
    /// frames each yield took.
    /// </summary>
    sealed class Sequence : Component
    {
        public readonly List<(string Step, long Frame)> marks = new();
        public float wait = 0.5f;
        public bool startInUpdate;
        bool _started;

        public override void Start() { if (!startInUpdate) StartCoroutine(Run()); }
        public override void Update()
        {
            // Update runs each frame; without the flag a new coroutine would start every time and
            // add marks of its own.
            if (startInUpdate && !_started) { _started = true; StartCoroutine(Run()); }
        }

        IEnumerator Run()
        {
            marks.Add(("begin", Time.frameCount));
            yield return null;
            marks.Add(("after one frame", Time.frameCount));
            yield return new WaitForSeconds(wait);
            marks.Add(("after wait", Time.frameCount));
        }
    }

    [Fact]
    public void Time_scale_zero_freezes_fixed_steps_timers_sequences_and_delayed_destroys_while_frames_and_buttons_go_on()
    {
        var world = new World();
        var clocked = world.Add(Fx.Obj("clock")).AddComponent(new Clocked());
        // The wait and the delayed destroy are both 0.1 s, about six frames, so the 120 frozen
        // frames would be plenty for either if time still ran.
        var seq = world.Add(Fx.Obj("seq")).AddComponent(new Sequence { wait = 0.1f });
        var doomed = world.Add(Fx.Obj("doomed"));
        world.Destroy(doomed, 0.1f);

        var canvas = Fx.Obj("Canvas");
        canvas.AddComponent(new Canvas());
        var buttonObj = Fx.Obj("button", parent: canvas.transform);
        buttonObj.AddComponent(new RectTransform { sizeDelta = new Vector2(100, 100) });
        buttonObj.AddComponent(new Image());
        var button = buttonObj.AddComponent(new Button());
        world.Add(canvas);

        // One frame at normal speed lets Start run and the coroutine reach its first yield, so
        // "begin" is already marked when time freezes.
        world.Step(Fx.Frame);
        world.Time.timeScale = 0f;
        int fixedBefore = clocked.fixedSteps, framesBefore = clocked.frames;
        long frameCountBefore = world.Time.frameCount;
        float timerBefore = clocked.timer;
        double timeBefore = world.Time.time;
        // Cleared after the live frame, so the sum holds what the frozen frames add and nothing
        // else.
        clocked.scaledSum = 0f;

        for (int i = 0; i < 120; i++)
        {
            // The press and the release fall in separate frames at the middle of the screen, where
            // the button lies; a click while frozen shows that input does not hang on game time.
            if (i == 60) world.Input.Press(new Vector2(640, 360));
            if (i == 61) world.Input.Release();
            world.Step(Fx.Frame);
        }

        Assert.Equal(fixedBefore, clocked.fixedSteps);
        Assert.Equal(framesBefore + 120, clocked.frames);
        Assert.Equal(frameCountBefore + 120, world.Time.frameCount);
        Assert.Equal(0f, clocked.scaledSum);
        Assert.Equal(timerBefore, clocked.timer);
        Assert.Equal(timeBefore, world.Time.time);
        Assert.Single(seq.marks); // only "begin": even a one-frame wait is frozen
        Assert.True(doomed.Exists());
        Assert.Equal(1, button.ClickCount);

        world.Time.timeScale = 1f;
        // Ten frames are enough for the rest of the one-frame wait and the six frames of 0.1 s,
        // and for the destroy that was put off.
        world.Run(10);
        Assert.True(clocked.fixedSteps > fixedBefore);
        Assert.Equal(0.02f, clocked.fixedDeltaSeen);
        Assert.Equal(3, seq.marks.Count);
        Assert.False(doomed.Exists());
    }

    [Fact]
    public void Half_time_scale_owes_half_the_fixed_steps()
    {
        var world = new World();
        var c = world.Add(Fx.Obj("c")).AddComponent(new Clocked());
        world.Time.timeScale = 0.5f;
        world.Run(120); // 2 real seconds, 1 game second, 50 fixed steps of 0.02
        // 1 s over 0.02 s makes 50 steps, but the summed frame times may round to just under a
        // second and leave the last step still owed.
        Assert.InRange(c.fixedSteps, 49, 50);
        Assert.Equal(1.0, world.Time.time, 4);
        Assert.Equal(2.0, world.Time.unscaledTime, 4);
    }

    [Theory]
    [InlineData(false)] // started in Start, before the frame's sequences run
    [InlineData(true)]  // started in Update, also before they run
    public void Sequence_waits_one_whole_frame_on_null_and_the_full_time_on_a_wait(bool startInUpdate)
    {
        var world = new World();
        var seq = world.Add(Fx.Obj("seq")).AddComponent(new Sequence { wait = 0.5f, startInUpdate = startInUpdate });
        world.Run(100);

        Assert.Equal(3, seq.marks.Count);
        long begin = seq.marks[0].Frame;
        Assert.Equal(begin + 1, seq.marks[1].Frame);
        Assert.Equal(begin + 1 + 30, seq.marks[2].Frame); // 0.5 s at 60 frames a second
    }

    [Fact]
    public void Sequence_stops_when_its_object_is_destroyed()
    {
        var world = new World();
        var seq = world.Add(Fx.Obj("seq")).AddComponent(new Sequence { wait = 0.5f });
        world.Run(5);
        world.Destroy(seq.gameObject);
        world.Run(60);
        // After five frames the coroutine has made its first two marks and sits in the 30-frame
        // wait. The 60 frames that follow would bring the third mark if it were still alive.
        Assert.Equal(2, seq.marks.Count);
        Assert.Equal(0, world.Coroutines.Count);
    }
}

public class SceneTests
{
    sealed class Loader : Component
    {
        public string target = "";
        public bool go;
        /// <summary>
        /// The flag is dropped before the call because this component sits on an object that
        /// survives the load; left up, it would ask for the scene again each frame.
        /// </summary>
        public override void Update() { if (go) { go = false; World.LoadScene(target); } }
    }

    [Fact]
    public void Load_asked_in_a_frame_happens_at_the_start_of_the_next_with_survivors_and_one_notification()
    {
        var world = new World();
        var log = new List<string>();
        world.RegisterScene("A", w =>
        {
            var keeper = Fx.Obj("keeper");
            keeper.DontDestroyOnLoad = true;
            // The child carries no flag of its own: it must survive because its parent does.
            Fx.Obj("keeperChild", parent: keeper.transform);
            keeper.AddComponent(new Recorder { log = log, id = "keeper" });
            keeper.AddComponent(new Loader { target = "B" });
            w.Add(keeper);
            w.Add(Fx.Obj("local")).AddComponent(new Recorder { log = log, id = "local" });
        });
        world.RegisterScene("B", w => w.Add(Fx.Obj("bObject")).AddComponent(new Recorder { log = log, id = "b" }));
        var loaded = new List<(string Name, bool BuiltYet)>();
        // Looking for bObject inside the listener shows when the event comes: true for "B" means
        // that the scene was already built. For "A" it is false, as that scene has no such object.
        world.SceneLoaded += name => loaded.Add((name, world.Find("bObject") != null));

        world.LoadSceneNow("A");
        Assert.Equal(new[] { ("A", false) }, loaded);
        world.Run(3);
        var keeper = world.Find("keeper")!;
        var local = world.Find("local")!;

        keeper.GetComponent<Loader>()!.go = true;
        // The keeper asks for the load in its Update during this frame, so the frame must end with
        // the load pending and the old scene whole.
        world.Step(Fx.Frame);
        Assert.True(world.SceneLoadPending);
        Assert.True(local.Exists(), "the load must wait for the next frame");
        Assert.Equal("A", world.ActiveSceneName);

        // Emptied here so that the first entries checked below come from the frame that does the
        // load.
        log.Clear();
        world.Step(Fx.Frame);
        Assert.False(local.Exists());
        Assert.True(keeper.Exists());
        Assert.NotNull(world.Find("keeperChild"));
        Assert.NotNull(world.Find("bObject"));
        Assert.Equal("B", world.ActiveSceneName);
        // The index follows the order of registration: "A" is 0 and "B" is 1.
        Assert.Equal(1, world.ActiveSceneIndex);
        Assert.Equal(new[] { ("A", false), ("B", true) }, loaded);
        // The old scene goes first, the new one wakes, then the frame runs with the survivor.
        Assert.Equal(new[] { "local.OnDisable", "local.OnDestroy", "b.Awake", "b.OnEnable", "b.Start" }, log.Take(5));
        Assert.DoesNotContain("keeper.OnDestroy", log);
        Assert.Contains("keeper.Update", log);
    }

    [Fact]
    public void Load_by_index_unknown_names_and_failing_listeners_are_logged_not_thrown()
    {
        var world = new World();
        world.RegisterScene("A", w => w.Add(Fx.Obj("inA")));
        world.RegisterScene("B", w => w.Add(Fx.Obj("inB")));
        // Index 1 is the second scene registered, "B".
        world.LoadScene(1);
        world.Step(Fx.Frame);
        Assert.NotNull(world.Find("inB"));
        var heard = new List<string>();
        // The failing listener is added first, so the name in heard proves that its exception does
        // not keep later listeners from being called.
        world.SceneLoaded += _ => throw new InvalidOperationException("listener broke");
        world.SceneLoaded += heard.Add;
        world.LoadScene("A");
        world.Step(Fx.Frame);
        Assert.Equal(new[] { "A" }, heard);
        Assert.True(world.Log.Contains("listener broke"));

        // Neither request names a registered scene, 7 being past the two there are; the active
        // scene must stay as it was and the name must reach the log.
        world.LoadScene("Nowhere");
        world.LoadScene(7);
        world.Step(Fx.Frame);
        Assert.Equal("A", world.ActiveSceneName);
        Assert.True(world.Log.Contains("Nowhere"));
    }
}

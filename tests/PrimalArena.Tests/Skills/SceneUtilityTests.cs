/*
 * Runs small scene components in a World and checks the transform, sorting order or lifetime they
 * leave behind. xUnit builds a new instance of the class for each test case, so the world field is
 * not shared between tests. Spawn puts a component on an object in that world, and Step advances
 * it in frames of 1/60 s. A call to world.Step(0f) lets components start without time passing,
 * which gives the timed tests an exact starting point.
 */
using System.Numerics;
using PrimalArena.Hud;
using PrimalArena.Platform;

namespace PrimalArena.Tests.Skills;

/// <summary>The scene utilities at a fixed frame time of 1/60 s.</summary>
public class SceneUtilityTests
{
    const float Frame = 1f / 60f;
    readonly World world = new();

    /// <summary>
    /// The scale is set before the component is attached and the object enters the world, so a
    /// component that reads its resting scale at a hook finds the requested value. With null the
    /// transform keeps its default scale.
    /// </summary>
    GameObject Spawn(Component c, Vector3? scale = null)
    {
        var g = new GameObject("thing");
        if (scale != null) g.transform.localScale = scale.Value;
        g.AddComponent(c);
        return world.Add(g);
    }

    void Step(int frames)
    {
        for (int i = 0; i < frames; i++) world.Step(Frame);
    }

    [Fact]
    public void Rotate_turns_about_its_own_axes_per_second()
    {
        var g = Spawn(new Rotate { RotVector3 = new Vector3(0, 90, 0) });
        g.transform.localRotation = Rot.Euler(30, 0, 0); // tilted: the turn is about its own up axis
        Step(60);
        // Multiplying the yaw on the right applies it in the tilted object's own frame; on the
        // left it would turn about the world's up axis. Sixty frames make one second, hence the
        // full 90 degrees.
        var expected = Rot.Euler(30, 0, 0) * Rot.Yaw(90);
        // A quaternion and its negative describe the same rotation, so the absolute dot product is
        // compared.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, g.transform.localRotation)) > 0.9999f);
    }

    [Fact]
    public void ScaleZeroPos_pops_up_from_nothing_then_drops_itself_keeping_the_scale()
    {
        var pop = new ScaleZeroPos();
        // The starting scale of 3 is not the target: the pop runs from 0 and is still at most 1
        // after 20 frames.
        var g = Spawn(pop, new Vector3(3));
        world.Step(0f); // started, no time passed
        Assert.Equal(Vector3.Zero, g.transform.localScale);
        Step(20); // a third of a second
        Assert.True(g.transform.localScale.X > 0.95f && g.transform.localScale.X <= 1f, $"scale {g.transform.localScale.X}");

        Step(212); // 3.87 s
        Assert.False(pop.IsDestroyed);
        Step(10); // 4.03 s
        Assert.True(pop.IsDestroyed);
        Assert.True(g.Exists());
        // With the component gone nothing may write the scale any more, so a value set by hand has
        // to survive the next frames.
        g.transform.localScale = new Vector3(0.5f);
        Step(5);
        Assert.Equal(new Vector3(0.5f), g.transform.localScale);
    }

    [Fact]
    public void DestroySec_removes_its_object_after_its_lifetime()
    {
        var g = Spawn(new DestroySec { timeDestroy = 2f });
        // 118 frames are 1.97 s and 121 are 2.02 s, which brackets the lifetime of 2 s while
        // leaving room for rounding in the summed frame times.
        Step(118);
        Assert.True(g.Exists());
        Step(3);
        Assert.False(g.Exists());
    }

    [Theory]
    [InlineData(0, 600)]
    [InlineData(5, 5)]
    public void OnTextLayer_sets_the_drawing_order(int order, int expected)
    {
        var g = new GameObject("label");
        var mesh = g.AddComponent(new MeshRenderer());
        var text = g.AddComponent(new WorldText());
        g.AddComponent(new OnTextLayer { Order = order });
        world.Add(g);
        Step(1);
        Assert.Equal(expected, mesh.sortingOrder);
        Assert.Equal(expected, text.sortingOrder);
    }

    [Fact]
    public void AnimatorPlay_and_removeRender_act_at_their_hooks()
    {
        var g = new GameObject("prop");
        var anim = g.AddComponent(new Animator());
        var mesh = g.AddComponent(new MeshRenderer());
        g.AddComponent(new AnimatorPlay());
        g.AddComponent(new removeRender());
        // By the time the object is in the world removeRender has acted, but AnimatorPlay waits
        // for the first frame: Move is 0 here and 2 after Step(1).
        world.Add(g);
        Assert.False(mesh.enabled); // at creation
        Assert.Equal(0, anim.GetInteger("Move"));
        Step(1);
        Assert.Equal(2, anim.GetInteger("Move"));
    }

    [Fact]
    public void ButtonClickEffect_bounces_to_1_1_and_settles_at_1_then_removes_itself()
    {
        var effect = new ButtonClickEffect();
        var g = Spawn(effect, new Vector3(2, 3, 4));
        world.Step(0f);
        Assert.Equal(new Vector3(0.8f), g.transform.localScale);

        float peak = 0f;
        int frames = 0;
        // The cap of 60 frames ends the loop if the effect fails to remove itself; the range check
        // on frames then fails.
        while (!effect.IsDestroyed && frames < 60)
        {
            Step(1);
            frames++;
            peak = MathF.Max(peak, g.transform.localScale.X);
            // Growing from 0.8 to 1.1 in 0.2 s is 1.5 per second, so after 8 frames (0.133 s) the
            // scale is 0.8 + 0.2 = 1.0.
            if (frames == 8) Assert.InRange(g.transform.localScale.X, 0.99f, 1.01f); // still growing
        }
        Assert.Equal(1.1f, peak, 4);
        Assert.InRange(frames, 15, 18); // about 0.2 s up, 0.07 s down
        Assert.Equal(Vector3.One, g.transform.localScale);
    }

    [Fact]
    public void ButtonZfix_breathes_between_its_rest_and_1_2_times_it()
    {
        var g = Spawn(new ButtonZfix(), new Vector3(1));
        float min = float.MaxValue, max = 0f;
        var peaks = new List<int>();
        float prev = 1f;
        bool rising = false;
        for (int i = 1; i <= 60 * 4; i++)
        {
            Step(1);
            float s = g.transform.localScale.X;
            if (i == 1) Assert.True(s < 1f, "the pulse starts by shrinking");
            // A peak is noted on the first falling frame after a rising one, one frame late. The
            // lag is the same for both peaks, so their distance still gives the period.
            if (rising && s < prev) peaks.Add(i);
            rising = s > prev;
            prev = s;
            min = MathF.Min(min, s);
            max = MathF.Max(max, s);
        }
        // The scale may run up to 0.006 past either end, because it can cross a limit within a
        // frame before it turns round.
        Assert.InRange(min, 0.994f, 1f);
        Assert.InRange(max, 1.2f, 1.206f);
        Assert.True(peaks.Count >= 2);
        Assert.InRange((peaks[1] - peaks[0]) * Frame, 1.3f, 1.42f);
    }

    [Fact]
    public void Utilities_stand_still_while_the_match_is_paused()
    {
        var spin = Spawn(new Rotate { RotVector3 = new Vector3(0, 90, 0) });
        var pulse = Spawn(new ButtonZfix(), new Vector3(1));
        var doomed = Spawn(new DestroySec { timeDestroy = 0.5f });
        var pop = new ScaleZeroPos();
        var popping = Spawn(pop);
        // The components must start before time is stopped: the popping object has its zero scale
        // from this step, and the later checks expect it unchanged.
        world.Step(0f);
        world.Time.timeScale = 0f;
        // 120 frames would be 2 s of running time, four times the life of the doomed object, so
        // surviving shows that its clock stood still.
        Step(120);
        Assert.Equal(Quaternion.Identity, spin.transform.localRotation);
        Assert.Equal(Vector3.One, pulse.transform.localScale);
        Assert.Equal(Vector3.Zero, popping.transform.localScale);
        Assert.True(doomed.Exists());

        world.Time.timeScale = 1f;
        // 32 frames are 0.53 s, just past the 0.5 s lifetime, while the pop lasts about 4 s and is
        // still there.
        Step(32);
        Assert.False(doomed.Exists());
        Assert.False(pop.IsDestroyed);
    }

    [Fact]
    public void A_settled_world_stops_the_turning_and_lets_the_breathing_come_to_rest_until_it_is_touched_again()
    {
        var spin = Spawn(new Rotate { RotVector3 = new Vector3(0, 90, 0) });
        var pulse = Spawn(new ButtonZfix(), new Vector3(1));
        world.Step(0f);
        Step(100); // well into a breath: the button is larger than at rest
        Assert.True(pulse.transform.localScale.X > 1.05f);
        world.Settled = true;
        var turned = spin.transform.localRotation;
        Step(150);
        Assert.Equal(turned, spin.transform.localRotation);
        float rest = pulse.transform.localScale.X;
        Assert.InRange(rest, 0.99f, 1f); // breathed out to its resting size
        // A further half second with exactly the same scale shows that the pulse has stopped, and
        // was not merely caught at its low point.
        Step(30);
        Assert.Equal(rest, pulse.transform.localScale.X);

        world.Settled = false;
        // One frame turns the object by 90 / 60 = 1.5 degrees, enough to differ from the stored
        // rotation.
        Step(1);
        Assert.NotEqual(turned, spin.transform.localRotation);
    }
}

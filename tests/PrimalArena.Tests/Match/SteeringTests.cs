/*
 * Checks how the player's creature turns, moves, lunges and carries its name plate, in matches
 * with one bot built by MatchFixture. Steering is driven in two ways: Steered publishes stick axes
 * and the world is then stepped, or a single step runs and MovePlayer is called directly with a
 * move vector. The jump cases put a motionless bot at a chosen distance and read jumpSpeed. Poses
 * are set by hand after Begin, so the expected numbers start from a known position and facing.
 */
using System.Numerics;
using PrimalArena.Match;
using PrimalArena.Platform;

namespace PrimalArena.Tests.Match;

public class SteeringTests
{
    /// <summary>
    /// Returns a begun match with the player at the origin, unrotated, and the pointer already
    /// down. No step has run on the new pose yet, so the caller's first Step is the first to act on
    /// the stick.
    /// </summary>
    static MatchFixture Steered(float h, float v)
    {
        var fx = new MatchFixture(bots: 1).Begin();
        fx.PlayerObject.transform.position = Vector3.Zero;
        fx.PlayerObject.transform.rotation = Quaternion.Identity;
        fx.World.Input.pointerHeld = true;
        fx.World.Input.PublishAxis(Axis.Horizontal, h);
        fx.World.Input.PublishAxis(Axis.Vertical, v);
        return fx;
    }

    [Fact]
    public void Stick_length_does_not_matter_only_its_direction()
    {
        var soft = Steered(0.3f, 0f);
        var full = Steered(1f, 0f);
        var a = soft.PlayerObject.transform;
        var b = full.PlayerObject.transform;
        // The path is summed frame by frame because the creature curves while it turns, so the
        // straight distance from the start would come out shorter than the 5 units walked.
        float path = 0f;
        for (int i = 0; i < 30; i++)
        {
            var before = a.position;
            soft.World.Step(MatchFixture.Frame);
            full.World.Step(MatchFixture.Frame);
            path += Vector3.Distance(before, a.position);
        }

        Assert.Equal(b.position.X, a.position.X, 4);
        Assert.Equal(b.position.Z, a.position.Z, 4);
        Assert.True(a.position.X > 0.5f);
        // A stick to the right is a yaw of 90 degrees. The lower bound leaves room for a turn that
        // closes in on its heading, the upper one only for rounding.
        Assert.InRange(a.eulerAngles.Y, 85f, 90.01f);
        Assert.Equal(5f, path, 1); // one second along the facing at full speed
        Assert.Equal(2, soft.Player.animator!.GetInteger("Move"));
    }

    [Fact]
    public void Turning_back_keeps_advancing_and_a_lifted_finger_stops_the_creature()
    {
        var fx = Steered(0f, -1f);
        var t = fx.PlayerObject.transform;
        // Short on purpose: the half turn must still be under way here, or Z would no longer grow.
        fx.World.Step(0.02f);
        Assert.True(t.position.Z > 0f); // still advancing along the old facing while it turns
        fx.Run(1.5f);
        // Compared as an angle difference, so that a yaw just past 180 passes whether it reads as
        // 180.5 or -179.5.
        Assert.InRange(Rot.DeltaAngle(t.eulerAngles.Y, 180f), -1f, 1f);

        fx.World.Input.Release();
        // The release needs one step to take effect, so the resting position is sampled after it
        // and not before.
        fx.World.Step(0.02f);
        var stopped = t.position;
        fx.Run(0.5f);
        Assert.Equal(stopped, t.position);
        Assert.Equal(0, fx.Player.animator!.GetInteger("Move"));

        // A finger down on a centred stick changes nothing.
        fx.World.Input.pointerHeld = true;
        fx.World.Input.PublishAxis(Axis.Vertical, 0f);
        fx.Run(0.5f);
        Assert.Equal(stopped, t.position);
        Assert.Equal(0, fx.Player.animator.GetInteger("Move"));
    }

    [Fact]
    public void The_heading_is_taken_from_the_move_vector_brought_into_the_unit_square()
    {
        var fx = new MatchFixture(bots: 1).Begin();
        fx.World.Step(0.1f); // a frame long enough to turn all the way
        // MovePlayer is called after the step and no further step follows, so the whole turn must
        // happen inside that call.
        var t = fx.PlayerObject.transform;
        fx.Player.MovePlayer(new Vector2(250f, -40f));
        // The vector is scaled by its larger part: (250, -40) / 250 = (1, -0.16), which is 99.09
        // degrees. Clamping each part by itself would give (1, -1) and 135 degrees instead. The
        // factor turns radians into degrees.
        float expected = MathF.Atan2(1f, -0.16f) * 57.29578f;
        Assert.Equal(expected, t.eulerAngles.Y, 2);
        Assert.Equal(99.09f, t.eulerAngles.Y, 1);
    }

    [Fact]
    public void A_creature_at_the_top_of_the_scene_turns_and_moves_as_one_under_a_plain_parent()
    {
        // The top-level creature keeps its facing with its turn; the other reads it back after turning.
        var top = new MatchFixture(bots: 1).Begin();
        var held = new MatchFixture(bots: 1).Begin();
        var holder = held.World.Add(new GameObject("holder"));
        held.PlayerObject.transform.SetParent(holder.transform);
        foreach (var fx in new[] { top, held })
        {
            fx.PlayerObject.transform.position = new Vector3(1f, 0f, 2f);
            fx.PlayerObject.transform.rotation = Quaternion.Identity;
            fx.World.Step(MatchFixture.Frame);
        }
        // Repeated moves let a turn go on, the others change it abruptly, one of them to nearly
        // the opposite direction. Sixty steps run the list ten times, so a small difference
        // between the two creatures has time to grow.
        Vector2[] moves = [new(100f, 0f), new(100f, 0f), new(0f, 100f), new(-30f, -100f), new(-30f, -100f), new(5f, 100f)];
        for (int step = 0; step < 60; step++)
        {
            var move = moves[step % moves.Length];
            top.Player.MovePlayer(move);
            held.Player.MovePlayer(move);
            // Compared without a tolerance: both ways of keeping the facing must give the very
            // same floats at each step.
            Assert.Equal(held.PlayerObject.transform.position, top.PlayerObject.transform.position);
            Assert.Equal(held.PlayerObject.transform.rotation, top.PlayerObject.transform.rotation);
        }
        // Guards against a pass in which neither creature has moved at all.
        Assert.NotEqual(new Vector3(1f, 0f, 2f), top.PlayerObject.transform.position);
    }

    [Fact]
    public void A_jumper_lunges_at_killable_prey_ahead_within_reach()
    {
        // The reach ends somewhere between 7.5 and 9 units; a change that moves it out of that
        // span fails one of the rows.
        foreach (var (ahead, lunges) in new[] { (5f, true), (7.5f, true), (9f, false) })
        {
            var fx = new MatchFixture(bots: 1, player: c => { c.jump = true; c.predator = true; }).Begin();
            var p = fx.PlayerObject.transform;
            p.position = Vector3.Zero;
            p.rotation = Quaternion.Identity;
            var bot = fx.FirstBot;
            // A bot that walked would change the distance under test before the step is over.
            bot.Speed = 0f;
            bot.transform.position = new Vector3(0, 0, ahead);
            fx.World.Step(MatchFixture.Frame);
            // Comparing the two truth values covers both outcomes: a bonus of exactly 4 is
            // required for the near prey and ruled out for the far one.
            Assert.True((fx.Player.jumpSpeed == 4f) == lunges, $"prey {ahead} ahead");
        }
    }

    [Fact]
    public void The_jump_bonus_lasts_two_thirds_of_a_second_and_no_lunge_at_a_creature_it_cannot_kill()
    {
        // Only jump is set here, not predator. The prey at 4 units is nearer than distances that
        // set off a lunge for a predator, so the kill rule alone explains the 0 below.
        var fx = new MatchFixture(bots: 1, player: c => c.jump = true).Begin();
        var p = fx.PlayerObject.transform;
        p.position = Vector3.Zero;
        p.rotation = Quaternion.Identity;
        fx.FirstBot.Speed = 0f;
        fx.FirstBot.transform.position = new Vector3(0, 0, 4);
        fx.Run(0.5f);
        Assert.Equal(0f, fx.Player.jumpSpeed);

        // The bonus is set by hand, as no lunge will start it. Falling evenly from 4 over two
        // thirds of a second, it would have 0.4 left after 0.6 s and be used up by 0.7 s.
        fx.Player.jumpSpeed = 4f;
        fx.Run(0.6f);
        Assert.True(fx.Player.jumpSpeed > 0f);
        fx.Run(0.1f);
        Assert.True(fx.Player.jumpSpeed <= 0f);
        // The countdown may end slightly below zero, hence the looser check before; one more frame
        // must bring it to exactly 0.
        fx.Run(MatchFixture.Frame);
        Assert.Equal(0f, fx.Player.jumpSpeed);
    }

    [Fact]
    public void The_name_plate_follows_the_creature_while_it_is_visible()
    {
        var fx = new MatchFixture(bots: 1).Begin();
        fx.FirstBot.Speed = 0f;
        fx.Run(0.2f);
        var p = fx.Player;
        Assert.Equal(fx.PlayerObject.transform.position, p.CharacterUI!.transform.position);
        Assert.Equal(Controll.Parked, p.eyeHidden!.transform.position);
        var bot = fx.FirstBot;
        Assert.Equal(bot.transform.position, bot.CharacterUI!.transform.position);
    }
}

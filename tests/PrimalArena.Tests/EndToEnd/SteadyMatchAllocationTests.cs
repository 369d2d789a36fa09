using PrimalArena.Pilot;

namespace PrimalArena.Tests.EndToEnd;

[Collection(AllocationCollection.Name)]
public class SteadyMatchAllocationTests
{
    [Fact]
    public void Match_frames_that_create_no_object_allocate_nothing()
    {
        var run = MatchRun.Start(seed: 7, "Game0");
        var (world, watch) = (run.World, run.Watch);
        // Warm up: past the first skill choice, then five more seconds, so every list has grown.
        for (int f = 0; f < 2000 && watch.Pilot!.SkillsPicked == 0; f++) Frame();
        Assert.True(watch.Pilot!.SkillsPicked > 0, "the autopilot should have chosen a skill");
        for (int f = 0; f < 300; f++) Frame();

        // Spawning an effect or a food item builds objects and allocates, and so may the frame a skill is
        // chosen (its banner text); every other frame must not.
        int quiet = 0;
        var offenders = new List<string>();
        for (int f = 0; f < 600; f++)
        {
            long added = world.ObjectsAdded;
            int picked = watch.Pilot.SkillsPicked;
            long? bytes = AllocationCollection.Measure(Frame);
            if (world.ObjectsAdded != added || watch.Pilot.SkillsPicked != picked || bytes is null) continue;
            quiet++;
            if (bytes != 0) offenders.Add($"frame {world.Time.frameCount}: {bytes} B");
        }

        Assert.False(watch.EndedFor(0), "the match should still be running, or the frames measured nothing");
        Assert.True(quiet > 450, $"most frames should create no object and meet no collection ({quiet} of 600 did)");
        Assert.True(offenders.Count == 0, "allocating frames: " + string.Join(", ", offenders.Take(10)));

        void Frame() => run.Host.Step();
    }
}

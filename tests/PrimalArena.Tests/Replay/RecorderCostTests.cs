using PrimalArena.Pilot;
using PrimalArena.Platform;
using PrimalArena.Replay;

namespace PrimalArena.Tests.Replay;

/// <summary>The recorder's per-frame path allocates nothing, hash frames included; the shortcuts it takes write what the long way wrote.</summary>
[Collection(AllocationCollection.Name)]
public class RecorderCostTests
{
    [Fact]
    public void Recording_a_steady_frame_allocates_nothing_nor_does_keeping_a_state_hash()
    {
        // The same match recorded once first: the buffers the recorder grows into come from a shared pool,
        // which holds them after that, as it does when other recordings ran before (a test run alone met an empty one).
        var first = MatchRun.CreateWorld(104);
        first.Tape = new CountingTape(new MatchRecorder(first, 104, "NONE", false));
        MatchRun.Start(first, "Game0", autoplay: true, frameTime: 1f / 60f).Play(600);
        // A long match: its frames run past what a small buffer would hold, so one that grew would show.
        var world = MatchRun.CreateWorld(104);
        var recorder = new MatchRecorder(world, 104, "NONE", false);
        var tape = new CountingTape(recorder);
        world.Tape = tape;
        var run = MatchRun.Start(world, "Game0", autoplay: true, frameTime: 1f / 60f);
        // Past the first second, where the first frames set things up.
        run.Host.Step(120);
        Assert.True(recorder.Recording);

        var offenders = new List<string>();
        int hashFrames = 0;
        for (int f = 0; f < 9000 && recorder.Recording; f++)
        {
            tape.Bytes = 0;
            run.Host.Frame();
            if (!recorder.Recording) break;   // the match ended: that frame builds the file
            if (recorder.FramesRecorded % recorder.HashEvery == 0) hashFrames++;
            if (tape.Bytes != 0) offenders.Add($"frame {recorder.FramesRecorded}: {tape.Bytes} B");
        }
        Assert.True(hashFrames >= 8000 / recorder.HashEvery, $"the match should run on through many hash frames ({hashFrames} did)");
        Assert.True(recorder.FrameBytes > 80_000, $"the frames should have taken a fair buffer ({recorder.FrameBytes} bytes)");
        Assert.True(offenders.Count == 0, "allocating frames: " + string.Join(", ", offenders.Take(10)));
    }

    [Theory]
    [InlineData(0u)]
    [InlineData(1u)]
    [InlineData(0x80u)]
    [InlineData(0x3F800000u)]   // 1f
    [InlineData(0xBF800000u)]   // -1f
    [InlineData(0x80000000u)]   // -0f
    [InlineData(0xFFFFFFFFu)]
    [InlineData(0x12345678u)]
    public void Mixing_32_bits_hashes_as_mixing_them_widened_to_64(uint value)
    {
        foreach (ulong h in new[] { Fnv.Offset, 0UL, 0xDEADBEEFCAFEF00DUL })
            Assert.Equal(Fnv.Mix(h, (ulong)value), Fnv.Mix(h, value));
    }

    [Fact]
    public void Frames_come_back_as_written_steering_bit_for_bit_minus_zero_included()
    {
        SteeringRead[][] frames =
        [
            [new(true, 0f, 1f)],
            [new(true, -0f, 1f)],    // equal to the one before as numbers, not to the steering's angle
            [new(true, -0f, 1f), new(false, 0f, -0f)],
            [],
            // More reads than a one-byte count holds.
            [.. Enumerable.Range(0, 200).Select(i => new SteeringRead(i % 3 == 0, i % 2 * 0.5f, -1f))],
            [new(true, 0.25f, -1f)],
        ];
        var writer = new FrameWriter();
        writer.Reset();
        foreach (var reads in frames)
        {
            writer.BeginFrame(1f / 60f);
            foreach (var r in reads) writer.Read(r);
            writer.EndFrame([]);
        }
        // A frame the recording stopped inside leaves nothing behind.
        writer.BeginFrame(0.5f);
        writer.Read(new SteeringRead(true, 1f, 1f));
        writer.DropFrame();
        var reader = new FrameReader(writer.ToArray());
        writer.Release();
        foreach (var expected in frames)
        {
            Assert.True(reader.Next());
            var got = reader.Reads.ToArray();
            Assert.Equal(expected.Length, got.Length);
            for (int i = 0; i < got.Length; i++)
            {
                Assert.Equal(expected[i].Held, got[i].Held);
                Assert.Equal(BitConverter.SingleToUInt32Bits(expected[i].Horizontal), BitConverter.SingleToUInt32Bits(got[i].Horizontal));
                Assert.Equal(BitConverter.SingleToUInt32Bits(expected[i].Vertical), BitConverter.SingleToUInt32Bits(got[i].Vertical));
            }
        }
        Assert.False(reader.Next());
    }
}

using System.Diagnostics;
using System.Text;
using System.Text.Json;
using PrimalArena.Pilot;
using PrimalArena.Platform;

namespace PrimalArena.Desktop.Headless;

/// <summary>
/// Plays every seed of a range headless with the autopilot, spread over the cores, one world per seed,
/// each run exactly as a single <c>--headless --autoplay --seed N</c> run with the same options, and
/// sums them up in one JSON object. Progress goes to stderr while it runs.
/// </summary>
static class SeedSweep
{
    /// <summary>One seed's match as the summary lists it.</summary>
    /// <param name="Replay">With --verify: "identical", "differs at frame N", or why the recording could not be checked.</param>
    public sealed record Entry(int Seed, string Result, int Place, double GameSeconds, int Kills, int LevelUps,
        int SkillsTaken, string StoppedBy, int LogErrors, string? Replay = null);

    public static Entry PlayOne(Options o, int seed, string scene) => PlayOne(o, seed, scene, out _, measureSetUp: false);

    /// <param name="setUpCpuNs">With <paramref name="measureSetUp"/>: this thread's processor time for making the world and
    /// for every frame a scene was built in (the build, the new objects' starts and that frame's updates).</param>
    internal static Entry PlayOne(Options o, int seed, string scene, out long setUpCpuNs, bool measureSetUp)
    {
        long setUp = 0, at = measureSetUp ? SeedTimes.ThreadCpuNs() : 0;
        bool building = true; // until the first frame has run: the world, the first scene's build
        Action<HeadlessHost>? measure = !measureSetUp ? null : host =>
        {
            host.BeforeStep += w =>
            {
                if (building || !w.SceneLoadPending) return;
                building = true;
                at = SeedTimes.ThreadCpuNs();
            };
            host.AfterStep += _ =>
            {
                if (!building) return;
                building = false;
                setUp += SeedTimes.ThreadCpuNs() - at;
            };
        };
        var world = HeadlessRun.CreateWorld(seed, logWriter: null, o);
        Replay.MatchRecorder? recorder = null;
        Replay.ReplayFile? recorded = null;
        if (o.Verify && world.AdHost is Platform.DesktopAdHost ads)
        {
            recorder = new Replay.MatchRecorder(world, seed, (o.Channel ?? Content.AdBuild.Channel).ToString(), ads.TestViews);
            ads.Delivering = recorder.HostReport;
            recorder.Completed += f => recorded = f;
        }
        var watch = new MatchWatch(world, o.Autoplay);
        var report = HeadlessRun.Play(world, watch, o, seed, scene, measure, details: false);
        setUpCpuNs = setUp;
        recorder?.Stop();
        var r = watch.Result;
        string result = r == null ? "none" : !r.Finished ? "running" : r.Win ? "win" : "lose";
        return new Entry(seed, result, r?.Place ?? 0, Math.Round(r?.GameSeconds ?? report.GameSeconds, 3), r?.PlayerKills ?? 0,
            r?.PlayerLevelUps ?? 0, r?.PlayerSkills ?? 0, report.StoppedBy, report.LogErrors,
            recorder == null ? null : Check(recorded));
    }

    /// <summary>Packs the recording as a file would hold it, reads it back and plays it through a fresh world.</summary>
    internal static string Check(Replay.ReplayFile? recorded)
    {
        if (recorded == null) return "no match recorded";
        Replay.ReplayFile file;
        try { file = Replay.ReplayFile.Parse(recorded.ToBytes()); }
        catch (Replay.ReplayRefusedException e) { return "refused: " + e.Message; }
        var (world, player, ads, _) = Replays.ReplayWorlds.Create(file, null);
        var host = new Replay.ReplayHost(world, player);
        host.BeforeStep += _ => ads.Pump();
        host.RunToEnd();
        return player.FirstDifference is { } at ? $"differs at frame {at}: {player.Difference}" : "identical";
    }

    /// <summary>How many seeds a sweep plays on one thread before it spreads over the cores.</summary>
    internal const int WarmSeeds = 3;

    public static Entry[] Run(Options o, string scene, TextWriter? progress)
    {
        int count = o.SeedTo - o.SeedFrom + 1;
        var entries = new Entry[count];
        int done = 0;
        var clock = Stopwatch.StartNew();
        using var ticker = progress == null ? null : new Timer(_ =>
            progress.Write($"\rsweep: {Volatile.Read(ref done)}/{count} seeds, {clock.Elapsed.TotalSeconds:0.0} s"), null, 250, 250);
        var times = SeedTimes.FromEnvironment(count);
        void Play(int i)
        {
            long cpu0 = times == null ? 0 : SeedTimes.ThreadCpuNs(), wall0 = clock.ElapsedTicks, bytes0 = GC.GetAllocatedBytesForCurrentThread();
            entries[i] = PlayOne(o, o.SeedFrom + i, scene, out long setUpNs, measureSetUp: times != null);
            times?.Add(i, o.SeedFrom + i, wall0, clock.ElapsedTicks, SeedTimes.ThreadCpuNs() - cpu0, GC.GetAllocatedBytesForCurrentThread() - bytes0, setUpNs);
            Interlocked.Increment(ref done);
        }
        // The first seeds play on this thread alone. Until the runtime has recompiled the hot code, every
        // thread runs it unoptimised and bumps profile counts that all threads share, while one background
        // thread does the recompiling for them all: on 11 cores that cost about 12 core-seconds at the start
        // of every sweep. A few seeds on one thread warm the code for far less.
        int warm = Math.Min(count, WarmSeeds);
        for (int i = 0; i < warm; i++) Play(i);
        // Then seeds are handed out one at a time: a match that runs to the time limit costs many short ones,
        // and a chunk stuck behind it would idle the other cores at the end.
        var seeds = System.Collections.Concurrent.Partitioner.Create(Enumerable.Range(warm, count - warm), System.Collections.Concurrent.EnumerablePartitionerOptions.NoBuffering);
        Parallel.ForEach(seeds, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, Play);
        ticker?.Dispose();
        times?.Write();
        progress?.WriteLine($"\rsweep: {count}/{count} seeds, {clock.Elapsed.TotalSeconds:0.0} s; collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} (gen 0/1/2), paused {GC.GetTotalPauseDuration().TotalSeconds:0.00} s");
        return entries;
    }

    /// <summary>The summary: the range, overall figures, then every seed.</summary>
    public static string ToJson(Options o, string scene, IReadOnlyList<Entry> entries, double wallSeconds)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("scene", scene);
            w.WriteNumber("seedFrom", o.SeedFrom);
            w.WriteNumber("seedTo", o.SeedTo);
            w.WriteNumber("matches", entries.Count);
            w.WriteNumber("wallSeconds", Math.Round(wallSeconds, 3));

            int wins = entries.Count(e => e.Result == "win");
            int finished = entries.Count(e => e.Result is "win" or "lose");
            w.WriteStartObject("overall");
            w.WriteNumber("finished", finished);
            w.WriteNumber("wins", wins);
            w.WriteNumber("winRate", entries.Count == 0 ? 0 : Math.Round(wins / (double)entries.Count, 4));
            Spread(w, "place", entries.Select(e => (double)e.Place));
            Spread(w, "gameSeconds", entries.Select(e => e.GameSeconds));
            Spread(w, "kills", entries.Select(e => (double)e.Kills));
            // A match that ran out of game time or frames before it ended.
            w.WriteNumber("hitTimeLimit", entries.Count(e => e.StoppedBy != MatchRun.StoppedByMatchEnd));
            w.WriteNumber("logErrors", entries.Sum(e => e.LogErrors));
            if (o.Verify)
            {
                w.WriteStartObject("replays");
                w.WriteNumber("checked", entries.Count);
                w.WriteNumber("identical", entries.Count(e => e.Replay == "identical"));
                w.WriteStartArray("notIdentical");
                foreach (var e in entries.Where(e => e.Replay != "identical")) w.WriteNumberValue(e.Seed);
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndObject();

            w.WriteStartArray("seeds");
            foreach (var e in entries)
            {
                w.WriteStartObject();
                w.WriteNumber("seed", e.Seed);
                w.WriteString("result", e.Result);
                w.WriteNumber("place", e.Place);
                w.WriteNumber("gameSeconds", e.GameSeconds);
                w.WriteNumber("kills", e.Kills);
                w.WriteNumber("levelUps", e.LevelUps);
                w.WriteNumber("skillsTaken", e.SkillsTaken);
                w.WriteString("stoppedBy", e.StoppedBy);
                if (e.Replay != null) w.WriteString("replay", e.Replay);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    // Mean, standard deviation (population), least and most.
    static void Spread(Utf8JsonWriter w, string name, IEnumerable<double> values)
    {
        var v = values.ToArray();
        double mean = v.Length == 0 ? 0 : v.Average();
        double sd = v.Length == 0 ? 0 : Math.Sqrt(v.Sum(x => (x - mean) * (x - mean)) / v.Length);
        w.WriteStartObject(name);
        w.WriteNumber("mean", Math.Round(mean, 3));
        w.WriteNumber("sd", Math.Round(sd, 3));
        w.WriteNumber("min", v.Length == 0 ? 0 : v.Min());
        w.WriteNumber("max", v.Length == 0 ? 0 : v.Max());
        w.WriteEndObject();
    }
}

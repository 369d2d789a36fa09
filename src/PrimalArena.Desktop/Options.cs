using System.Globalization;

namespace PrimalArena.Desktop;

/// <summary>A command line that cannot be run: the message goes to stderr and the exit code is 2.</summary>
public sealed class UsageException(string message) : Exception(message);

/// <summary>What the command line asked for.</summary>
public sealed class Options
{
    public const float DefaultHeadlessSeconds = 60f;
    /// <summary>With the autopilot a run lasts until the match ends, at most this long.</summary>
    public const float DefaultAutoplaySeconds = 1800f;
    public const float DefaultFrameTime = 1f / 60f;
    /// <summary>The longest headless run asked for in game seconds (one day), and the shortest frame.</summary>
    public const float MaxSeconds = 86400f, MinFrameTime = 1e-4f;

    public bool Help;
    /// <summary>Write the debug log too (every ad host call among it).</summary>
    public bool Debug;
    public bool Headless;
    public string? Scene;
    public int Seed = 1;
    public bool SeedGiven;
    /// <summary>Headless sweep: every seed from <see cref="SeedFrom"/> to <see cref="SeedTo"/>, both included.</summary>
    public bool SeedsGiven;
    public int SeedFrom, SeedTo;
    /// <summary>Game seconds a headless run lasts.</summary>
    public float Seconds = DefaultHeadlessSeconds;
    public bool SecondsGiven;
    /// <summary>Fixed frame time of a headless run.</summary>
    public float FrameTime = DefaultFrameTime;
    /// <summary>Headless safety cap; 0 picks one from the seconds and frame time.</summary>
    public long MaxFrames;
    public string? SettingsPath;
    public string? AnalyticsPath;
    public string? ScreenshotPath;
    /// <summary>Windowed: frames to run before the screenshot (or before quitting without one).</summary>
    public int Frames;
    /// <summary>Reserved for the player's autopilot in headless runs.</summary>
    public bool Autoplay;
    /// <summary>Windowed: measure this many frames of the scene (default Game0) after a warm-up and print JSON.</summary>
    public int BenchFrames;
    public const int BenchWarmupFrames = 120;
    /// <summary>Windowed: the 3D world's resolution in percent of the window's (50 to 100), in place of the kept preference; 0 when not given.</summary>
    public int WorldResolution;
    public string? CheckPngPath;
    public string? CheckReportPath;
    /// <summary>The store channel to run as, in place of the build's own.</summary>
    public Ads.Channel? Channel;
    /// <summary>The language for this run (--lang zh|en), in place of the kept or the system's.</summary>
    public PrimalArena.Platform.Language? Language;
    /// <summary>Check the layout of every screen and print what is wrong as JSON.</summary>
    public bool CheckLayout;
    /// <summary>Windowed: after the start, show a screen state as the layout check does (play, skills, end, age, privacy).</summary>
    public string? State;
    /// <summary>Desktop ad host with test views ("test") or calls logged only ("off"); null picks by channel.</summary>
    public string? AdHost;

    /// <summary>Write the match's replay to this file (the last match of the run, when it plays several).</summary>
    public string? RecordPath;
    /// <summary>Play this replay instead of a game.</summary>
    public string? ReplayPath;
    /// <summary>With --replay: exit 1 unless the replay ends in the recorded state; with --seeds: record and check every seed.</summary>
    public bool Verify;

    /// <summary>Whether the ad host shows test views: asked for, or by default in any channel but NONE.</summary>
    public bool AdHostTestViews(Ads.Channel buildChannel) => AdHost != null ? AdHost == "test" : (Channel ?? buildChannel) != Ads.Channel.NONE;

    public const string Usage = """
        Usage: PrimalArena [options]

          --headless            run without window or sound, print a JSON report on stdout
          --seconds S           headless: game seconds to run (default 60)
          --dt X                headless: fixed frame time in seconds (default 1/60)
          --max-frames N        headless: stop after N frames even if the game is paused
          --autoplay            headless: let the autopilot steer the player
          --scene NAME          scene to start in (default: the game's first scene)
          --seed N              seed of the world's random source (default 1 headless, fresh per windowed launch)
          --seeds A..B          headless with --autoplay: play every seed from A to B over all cores, print one JSON summary
          --settings PATH       settings file to use (headless default: in memory only)
          --analytics PATH      analytics log to append to (headless default: in memory only)
          --screenshot FILE     windowed: save frame N (see --frames) as PNG and quit
          --frames N            windowed: frames to run before the screenshot or quitting (default 30 with --screenshot)
          --bench-frames N      windowed: play N measured frames (after a warm-up) at a fixed frame time, print frame figures as JSON
          --3d-resolution P     windowed: draw the 3D world at P percent of the window's size (50 to 100, default the kept
                                preference, 100 at first), stretched to fill it; the interface stays full size
          --channel NAME        store channel to run as: NONE, OPPO, VIVO, XIAOMI or HUAWEI (default: the build's)
          --ad-host MODE        desktop ad host: test (test ad views) or off (calls logged with --debug); default test in a channel
          --debug               write the debug log as well (every call to the ad host)
          --lang zh|en          language for this run (default: the one chosen before, else the system's)
          --record FILE         write the match's replay to FILE (windowed runs also keep the last 50 in the data folder)
          --replay FILE         play a recorded match (in the window, or as fast as it can with --headless)
          --verify              with --replay: exit 0 when it ends as recorded, 1 naming the first frame that differs;
                                with --seeds: record every seed's match and check its replay
          --state NAME          windowed: put the scene in a state the layout check lays out (play: banner, zone warning, hint, feed; skills; death; end; age; privacy)
          --check-layout        lay out every scene in every channel, language and window size; print faults as JSON, fail if any
          --check-png FILE      print the number of distinct colours of a PNG; fail if it has only one
          --check-report FILE   validate a headless JSON report
          --help                show this text
        """;

    public static Options Parse(IReadOnlyList<string> args)
    {
        var o = new Options();
        bool framesGiven = false, dtGiven = false, maxFramesGiven = false;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Which of two values was meant cannot be told, so neither is taken.
            if (a.StartsWith('-') && !seen.Add(a == "-h" ? "--help" : a)) throw new UsageException($"{a} is given more than once");
            switch (a)
            {
                case "--help": case "-h": o.Help = true; break;
                case "--headless": o.Headless = true; break;
                case "--debug": o.Debug = true; break;
                case "--autoplay": o.Autoplay = true; break;
                case "--scene": o.Scene = Value(args, ref i); break;
                case "--seeds": (o.SeedFrom, o.SeedTo) = Range(args, ref i); o.SeedsGiven = true; break;
                case "--seed": o.Seed = Int(args, ref i, int.MinValue); o.SeedGiven = true; break;
                case "--seconds":
                    o.Seconds = Float(args, ref i, positive: true);
                    if (o.Seconds > MaxSeconds) throw new UsageException($"--seconds must be at most {MaxSeconds} (one day of game time), not {args[i]}");
                    o.SecondsGiven = true;
                    break;
                case "--dt":
                    o.FrameTime = Float(args, ref i, positive: true);
                    if (o.FrameTime > 1f) throw new UsageException("--dt must be at most 1 second");
                    if (o.FrameTime < MinFrameTime) throw new UsageException($"--dt must be at least {MinFrameTime} seconds, not {args[i]}");
                    dtGiven = true;
                    break;
                case "--max-frames": o.MaxFrames = Int(args, ref i, 1); maxFramesGiven = true; break;
                case "--settings": o.SettingsPath = Value(args, ref i); break;
                case "--analytics": o.AnalyticsPath = Value(args, ref i); break;
                case "--screenshot":
                    o.ScreenshotPath = Value(args, ref i);
                    if (!o.ScreenshotPath.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        throw new UsageException($"--screenshot saves PNG files; the name must end in .png, not \"{o.ScreenshotPath}\"");
                    break;
                case "--frames": o.Frames = Int(args, ref i, 1); framesGiven = true; break;
                case "--bench-frames": o.BenchFrames = Int(args, ref i, 1); break;
                case "--check-png": o.CheckPngPath = Value(args, ref i); break;
                case "--3d-resolution":
                    o.WorldResolution = Int(args, ref i, Overlay.DesktopPreferences.MinWorldResolution);
                    if (o.WorldResolution > 100) throw new UsageException($"--3d-resolution must be at most 100, not {o.WorldResolution}");
                    break;
                case "--channel":
                {
                    string v = Value(args, ref i);
                    // One of the names, whole: the enum parser also takes numbers and "A,B" lists.
                    string? name = Array.Find(Enum.GetNames<Ads.Channel>(), n => string.Equals(n, v, StringComparison.OrdinalIgnoreCase));
                    if (name == null)
                        throw new UsageException($"--channel expects NONE, OPPO, VIVO, XIAOMI or HUAWEI, not \"{v}\"");
                    o.Channel = Enum.Parse<Ads.Channel>(name);
                    break;
                }
                case "--lang":
                {
                    string v = Value(args, ref i);
                    if (v != "zh" && v != "en") throw new UsageException($"--lang expects zh or en, not \"{v}\"");
                    o.Language = v == "zh" ? PrimalArena.Platform.Language.Chinese : PrimalArena.Platform.Language.English;
                    break;
                }
                case "--check-layout": o.CheckLayout = true; break;
                case "--state":
                {
                    string v = Value(args, ref i);
                    if (v is not ("play" or "skills" or "death" or "end" or "age" or "privacy")) throw new UsageException($"--state expects play, skills, death, end, age or privacy, not \"{v}\"");
                    o.State = v;
                    break;
                }
                case "--ad-host":
                {
                    string v = Value(args, ref i);
                    if (v != "test" && v != "off") throw new UsageException($"--ad-host expects test or off, not \"{v}\"");
                    o.AdHost = v;
                    break;
                }
                case "--check-report": o.CheckReportPath = Value(args, ref i); break;
                case "--record": o.RecordPath = Value(args, ref i); break;
                case "--replay": o.ReplayPath = Value(args, ref i); break;
                case "--verify": o.Verify = true; break;
                default:
                    throw new UsageException(a.StartsWith('-') ? $"unknown option {a}" : $"unexpected argument \"{a}\"");
            }
        }

        if (o.Help) return o;
        if (o.ReplayPath != null)
        {
            // A replay brings its own stage, seed, channel and input.
            foreach (var (given, flag) in new[] { (o.Scene != null, "--scene"), (o.SeedGiven, "--seed"), (o.SeedsGiven, "--seeds"), (o.Autoplay, "--autoplay"),
                         (o.Channel != null, "--channel"), (o.AdHost != null, "--ad-host"), (o.RecordPath != null, "--record"), (o.BenchFrames > 0, "--bench-frames"),
                         (o.SecondsGiven, "--seconds"), (dtGiven, "--dt"), (maxFramesGiven, "--max-frames"), (o.SettingsPath != null, "--settings"), (o.AnalyticsPath != null, "--analytics") })
                if (given) throw new UsageException($"{flag} cannot be combined with --replay: the recording brings its own");
        }
        if (o.Verify && o.ReplayPath == null && !o.SeedsGiven) throw new UsageException("--verify needs --replay FILE (or --seeds A..B)");
        if (o.Verify && o.ReplayPath != null && !o.Headless) throw new UsageException("--verify checks a replay headless; add --headless");
        if (o.RecordPath != null && o.SeedsGiven) throw new UsageException("--record writes one match; a sweep checks its replays with --verify instead");
        if (o.RecordPath != null && o.BenchFrames > 0) throw new UsageException("--record cannot be combined with --bench-frames");
        if (o.Autoplay && !o.SecondsGiven) o.Seconds = DefaultAutoplaySeconds;
        if (o.Headless)
        {
            if (o.ScreenshotPath != null) throw new UsageException("--screenshot needs a window; it cannot be combined with --headless");
            if (framesGiven) throw new UsageException("--frames is for windowed runs; use --seconds or --max-frames with --headless");
            if (o.BenchFrames > 0) throw new UsageException("--bench-frames needs a window; it cannot be combined with --headless");
            if (o.WorldResolution > 0) throw new UsageException("--3d-resolution needs a window; it cannot be combined with --headless");
            if (o.SeedsGiven)
            {
                if (!o.Autoplay) throw new UsageException("--seeds needs --autoplay: without the pilot no match ends");
                if (o.SeedGiven) throw new UsageException("--seeds and --seed cannot be combined");
                // Parallel matches cannot share one file.
                if (o.SettingsPath != null || o.AnalyticsPath != null) throw new UsageException("--seeds keeps every match's settings and analytics in memory; drop --settings and --analytics");
            }
        }
        else
        {
            if (o.SecondsGiven) throw new UsageException("--seconds needs --headless");
            if (o.SeedsGiven) throw new UsageException("--seeds needs --headless");
            if (dtGiven) throw new UsageException("--dt needs --headless");
            if (maxFramesGiven) throw new UsageException("--max-frames needs --headless");
            if (o.ScreenshotPath != null && !framesGiven) o.Frames = 30;
        }
        return o;
    }

    static string Value(IReadOnlyList<string> args, ref int i)
    {
        string flag = args[i];
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new UsageException($"{flag} needs a value");
        string v = args[++i];
        if (v.Length == 0) throw new UsageException($"{flag} needs a non-empty value");
        return v;
    }

    /// <summary>A range of whole numbers "A..B" with A at most B.</summary>
    static (int From, int To) Range(IReadOnlyList<string> args, ref int i)
    {
        string flag = args[i];
        string v = Value(args, ref i);
        int dots = v.IndexOf("..", StringComparison.Ordinal);
        if (dots <= 0
            || !int.TryParse(v.AsSpan(0, dots), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int from)
            || !int.TryParse(v.AsSpan(dots + 2), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int to))
            throw new UsageException($"{flag} expects a range like 1..1000, not \"{v}\"");
        if (to < from) throw new UsageException($"{flag} runs from the lower seed to the higher, not {v}");
        if ((long)to - from >= 1_000_000) throw new UsageException($"{flag} takes at most a million seeds");
        return (from, to);
    }

    static int Int(IReadOnlyList<string> args, ref int i, int min)
    {
        string flag = args[i];
        string v = Value(args, ref i);
        if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
            throw new UsageException($"{flag} expects a whole number, not \"{v}\"");
        if (n < min) throw new UsageException($"{flag} must be at least {min}, not {n}");
        return n;
    }

    static float Float(IReadOnlyList<string> args, ref int i, bool positive)
    {
        string flag = args[i];
        string v = Value(args, ref i);
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float x) || !float.IsFinite(x))
            throw new UsageException($"{flag} expects a number, not \"{v}\"");
        if (positive && x <= 0f) throw new UsageException($"{flag} must be greater than 0, not {v}");
        return x;
    }
}

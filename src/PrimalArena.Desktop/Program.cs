using PrimalArena.Content;
using PrimalArena.Desktop.Platform;
using PrimalArena.Pilot;
using PrimalArena.Platform;
using static Raylib_cs.Raylib;

namespace PrimalArena.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        StartupTimes.Mark("main");
        Options o;
        try { o = Options.Parse(args); }
        catch (UsageException e) { return UsageError(e.Message); }

        if (o.Help) { Console.WriteLine(Options.Usage); return 0; }
        if (o.CheckPngPath != null) return CheckPng(o.CheckPngPath);
        if (o.CheckReportPath != null) return CheckReport(o.CheckReportPath);
        // A replay touches none of the player's files.
        if (o.ReplayPath != null)
            return o.Headless ? Replays.ReplayWorlds.RunHeadless(o.ReplayPath, o.Verify, Console.Out, Console.Error) : Replays.ReplayWindow.Run(o.ReplayPath, o);

        // A sweep plays in a child process with a collector made for many worlds at once.
        if (o.SeedsGiven && Headless.SweepProcess.ShouldRelaunch && Headless.SweepProcess.Relaunch(args) is { } exitCode) return exitCode;

        // A player's launch draws a fresh seed, else every first start would pick the same nickname
        // and every match would repeat; headless runs keep theirs so a run can be repeated.
        if (o.BenchFrames == 0) o.Seed = SeedFor(o, DateTime.UtcNow);
        if (o.CheckLayout) return Layout.LayoutCheck.Run(Console.Out);
        // A window opens while the world is put together on another thread: the window costs a few tenths
        // of a second under software GL, and the world's first build as long again where the code is compiled
        // at start (not in the native build). Nothing of the world is touched until both are done.
        bool windowed = !o.Headless && o.BenchFrames == 0;
        var making = windowed ? Task.Run(() => MakeWorld(o)) : null;
        var (world, adHost, scene) = making == null ? MakeWorld(o) : default;
        if (making == null && !world.HasScene(scene)) return NoSuchScene(world, scene);

        var folders = UserFolders.ForThisMachine();
        // Headless runs keep away from the player's files unless told otherwise.
        string? settingsPath = o.SettingsPath ?? (o.Headless ? null : folders.SettingsFile);
        FileSettingsStore? store = null;
        // What the settings say on opening goes to the world's log once there is one.
        var storeLog = new Log();
        if (settingsPath != null)
        {
            // A window's preferences live beside the settings, and are kept in memory with them.
            store = new FileSettingsStore(settingsPath, storeLog, keptWhat: o.Headless || o.BenchFrames > 0 ? "settings" : "settings and preferences");
            if (store.OwnedByAnother && !o.Headless)
            {
                store.Dispose();
                Console.Error.WriteLine($"error: Primal Arena is already running (it holds {store.TargetPath}); close it first, or pass another --settings file");
                return 1;
            }
        }
        StartupTimes.Mark("settings");
        if (!o.Headless && DisplayCheck.Problem() is { } noDisplay)
        {
            // Said before anything else the window would say, as the one line the player sees.
            store?.Dispose();
            Console.Error.WriteLine($"error: {noDisplay}");
            return 1;
        }
        StartupTimes.Mark("display check");
        if (making != null)
        {
            var early = new Log { Writer = WriteAll };
            int? failed = GameWindow.Open(o, early);
            if (failed == null) (world, adHost, scene) = making.GetAwaiter().GetResult();
            if (failed != null || !world.HasScene(scene))
            {
                if (failed == null) GameWindow.Close();
                store?.Dispose();
                return failed ?? NoSuchScene(world, scene);
            }
        }
        if (store != null)
        {
            foreach (var (level, text) in storeLog.Lines)
            {
                if (level == LogLevel.Error) world.Log.Error(text);
                else if (level == LogLevel.Warning) world.Log.Warn(text);
                else world.Log.Info(text);
            }
            store.UseLog(world.Log);
            world.Settings = store;
            // A stop by signal still saves what waits.
            AppDomain.CurrentDomain.ProcessExit += (_, _) => store.Flush();
        }
        string? analyticsPath = o.AnalyticsPath ?? (o.Headless ? null : folders.AnalyticsFile);
        FileAnalyticsSink? analytics = analyticsPath != null ? new FileAnalyticsSink(analyticsPath, world.Log) : null;
        if (analytics != null) world.Analytics = analytics;

        // Every match is recorded: the window's always, a headless run's when asked.
        Replay.MatchRecorder? recorder = null;
        if (!o.SeedsGiven && o.BenchFrames == 0 && (!o.Headless || o.RecordPath != null))
        {
            recorder = new Replay.MatchRecorder(world, o.Seed, (o.Channel ?? AdBuild.Channel).ToString(), adHost.TestViews);
            adHost.Delivering = recorder.HostReport;
            // A run told to use other files keeps its replays beside them, away from the player's.
            string dataFolder = o.SettingsPath != null ? Path.GetDirectoryName(Path.GetFullPath(o.SettingsPath))! : folders.DataFolder;
            var shelf = o.Headless ? null : new Replays.ReplayShelf(Path.Combine(dataFolder, Replays.ReplayShelf.FolderName), world.Log);
            Replays.ReplayWorlds.SaveTo(recorder, o.RecordPath, shelf, world.Log);
            // The end screen's "Watch" opens the match just saved in a replay window.
            if (!o.Headless && (shelf != null || o.RecordPath != null))
                Replay.ReplayDesk.Of(world).Watch = _ =>
                {
                    string? saved = shelf?.LastSaved ?? o.RecordPath;
                    if (saved != null && File.Exists(saved)) Replays.ReplayWorlds.OpenInNewWindow(saved, world.Log);
                };
            if (!o.Headless && shelf != null)
            {
                var desk = Replay.ReplayDesk.Of(world);
                desk.Kept = shelf.Listings;
                desk.WatchKept = r => Replays.ReplayWorlds.OpenInNewWindow(r.Path, world.Log);
            }
        }
        // SIGINT and SIGTERM end the run between frames, so the match's replay is written whole; a second one ends it at once.
        var stop = new StopSignal();
        using var onInt = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, stop.Handle);
        using var onTerm = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, stop.Handle);

        var watch = new MatchWatch(world, o.Autoplay);
        FileSettingsStore? prefsStore = null, bestsStore = null;
        // The ad manager stands before the first scene and survives every load.
        AdContent.Place(world);
        try
        {
            if (o.Headless)
            {
                if (o.SeedsGiven)
                {
                    var clock = System.Diagnostics.Stopwatch.StartNew();
                    var entries = Headless.SeedSweep.Run(o, scene, Console.Error);
                    Console.Out.WriteLine(Headless.SeedSweep.ToJson(o, scene, entries, clock.Elapsed.TotalSeconds));
                    return 0;
                }
                Console.Out.WriteLine(Headless.HeadlessRun.Play(world, watch, o, o.Seed, scene, host => stop.Stop = host.RequestStop).ToJson());
                return 0;
            }
            if (o.BenchFrames > 0)
            {
                var bench = new Bench.FrameBench(world);
                watch.Attach(bench, stopAtEnd: false);
                string? json = bench.Run(scene, o.Seed, Options.BenchWarmupFrames, o.BenchFrames, o.ScreenshotPath, o.WorldResolution > 0 ? o.WorldResolution : 100);
                if (json == null) return 1;
                Console.Out.WriteLine(json);
                return 0;
            }
            // Desktop preferences sit beside the settings file, in a file of their own.
            prefsStore = PreferencesBeside(settingsPath, store, world.Log);
            var prefs = new Overlay.DesktopPreferences(prefsStore ?? (ISettingsStore)new MemorySettingsStore());
            // The player's bests: the desktop's, in a small file of their own beside the preferences.
            bestsStore = prefsStore != null ? new FileSettingsStore(BestsBeside(settingsPath!), world.Log) : null;
            var bests = new GameObject("Bests") { DontDestroyOnLoad = true };
            bests.AddComponent(new Hud.MatchBests { Store = bestsStore ?? (ISettingsStore)new MemorySettingsStore() });
            world.Add(bests);
            // The first start takes the system's language and keeps it; --lang speaks for one run only.
            var startLanguage = prefs.StartLanguage(SystemLocale.Detect);
            world.Texts.Switch(o.Language ?? startLanguage);
            var window = new GameWindow(world, o, prefs) { QuitWhen = () => adHost.QuitAsked || stop.Requested };
            window.BeforeStep += _ => adHost.Pump();
            if (o.State is { } state)
            {
                // Once the scene has settled, its passing elements as the layout check shows them, kept up.
                int frame = 0;
                window.BeforeStep += _ =>
                {
                    if (++frame == 30) ScreenStates.Enter(world, state);
                    else if (frame > 30) ScreenStates.Refresh(world, state, keys => keys.OrderByDescending(k => world.Texts[k].Length).First());
                };
            }
            // The back key reaches the overlay one way: the ad manager's back key, then the host's onQuitGame.
            adHost.QuitGameRequested = window.Overlay.Request;
            watch.Attach(window);
            return window.Run(scene);
        }
        finally
        {
            // However the run ends, a match in progress is written as far as it went.
            recorder?.Stop();
            analytics?.Dispose();
            prefsStore?.Dispose();
            bestsStore?.Dispose();
            store?.Dispose();
        }
    }

    /// <summary>The first signal asks the run to stop between frames; a second is left to end the process.</summary>
    sealed class StopSignal
    {
        volatile bool _requested;
        public bool Requested => _requested;
        public Action? Stop;

        public void Handle(System.Runtime.InteropServices.PosixSignalContext context)
        {
            if (_requested) return;
            _requested = true;
            context.Cancel = true;
            Stop?.Invoke();
        }
    }

    /// <summary>The world with the game's content, its ad host and the scene to open first.</summary>
    static (World World, DesktopAdHost AdHost, string Scene) MakeWorld(Options o)
    {
        var world = new World(seed: o.Seed);
        world.Log.Writer = o.Headless ? WriteProblems : WriteAll;
        world.Log.DebugOn = o.Debug;
        GameContent.Register(world);
        if (o.Language is { } runLanguage) world.Texts.Switch(runLanguage);
        var adHost = Headless.HeadlessRun.SetUpAds(world, o);
        string scene = o.Scene ?? (o.BenchFrames > 0 ? "Game0" : GameContent.StartScene(world));
        StartupTimes.Mark("content");
        return (world, adHost, scene);
    }

    static int NoSuchScene(World world, string scene) =>
        UsageError($"no scene named \"{scene}\"; the scenes are: {string.Join(", ", world.Scenes.Select(s => s.Name))}");

    /// <summary>
    /// The preferences file beside the settings, or null to keep them in memory: where the settings
    /// are not a file this run may write (a device, a folder, read-only, ...), neither are they.
    /// </summary>
    internal static FileSettingsStore? PreferencesBeside(string? settingsPath, FileSettingsStore? settings, Log log) =>
        settingsPath != null && settings is { MemoryOnly: false }
            ? new FileSettingsStore(Overlay.DesktopPreferences.PathBeside(settingsPath), log)
            : null;

    /// <summary>The bests file beside a settings file ("bests.json", next to the preferences).</summary>
    internal static string BestsBeside(string settingsFile) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(settingsFile)) ?? ".", "bests.json");

    internal static int SeedFor(Options o, DateTime now) => o.Headless || o.SeedGiven ? o.Seed : FreshSeed(now);

    /// <summary>A seed from the clock, mixed so launches a moment apart differ in every bit.</summary>
    internal static int FreshSeed(DateTime now)
    {
        ulong x = (ulong)now.Ticks;
        x ^= x >> 33; x *= 0xff51afd7ed558ccdUL; x ^= x >> 33; x *= 0xc4ceb9fe1a85ec53UL; x ^= x >> 33;
        return (int)(x & 0x7FFFFFFF);
    }

    static int UsageError(string message)
    {
        Console.Error.WriteLine($"error: {message}");
        Console.Error.WriteLine("Run with --help for the options.");
        return 2;
    }

    static void WriteProblems(LogLevel level, string text)
    {
        if (level != LogLevel.Info) Console.Error.WriteLine($"{level.ToString().ToLowerInvariant()}: {text}");
    }

    static void WriteAll(LogLevel level, string text) =>
        Console.Error.WriteLine(level == LogLevel.Info ? text : $"{level.ToString().ToLowerInvariant()}: {text}");

    /// <summary>Counts the distinct colours of a PNG; one colour (or none) means a blank picture.</summary>
    static unsafe int CheckPng(string path)
    {
        if (!File.Exists(path)) { Console.Error.WriteLine($"check-png: {path} does not exist"); return 1; }
        SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        var img = LoadImage(path);
        if (img.Data == null || img.Width <= 0 || img.Height <= 0) { Console.Error.WriteLine($"check-png: {path} is not a readable image"); return 1; }
        var colors = LoadImageColors(img);
        var distinct = new HashSet<uint>();
        try
        {
            int n = img.Width * img.Height;
            for (int i = 0; i < n; i++)
            {
                var c = colors[i];
                distinct.Add((uint)(c.R << 24 | c.G << 16 | c.B << 8 | c.A));
            }
        }
        finally
        {
            UnloadImageColors(colors);
            UnloadImage(img);
        }
        Console.WriteLine($"check-png: {path}: {img.Width}x{img.Height}, {distinct.Count} distinct colours");
        return distinct.Count > 1 ? 0 : 1;
    }

    /// <summary>A report is a few kilobytes; anything past this is not one.</summary>
    internal const int MaxReportBytes = 16 << 20;

    static int CheckReport(string path)
    {
        if (!File.Exists(path)) { Console.Error.WriteLine($"check-report: {path} does not exist"); return 1; }
        string? text = ReadReport(path, out string? notOne);
        if (text == null) { Console.Error.WriteLine($"check-report: {path}: not a report ({notOne})"); return 1; }
        string? problem = HeadlessReport.Validate(text);
        if (problem != null) { Console.Error.WriteLine($"check-report: {path}: {problem}"); return 1; }
        Console.WriteLine($"check-report: {path}: a valid report");
        return 0;
    }

    /// <summary>The text of a plain file of a report's size, else null and why: a device or a pipe may never end.</summary>
    internal static string? ReadReport(string path, out string? why)
    {
        why = null;
        if (PosixFiles.KindOf(path) != PathKind.Regular) { why = "not a plain file"; return null; }
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read);
            var buffer = new byte[MaxReportBytes + 1];
            int n = 0, read;
            while (n < buffer.Length && (read = fs.Read(buffer, n, buffer.Length - n)) > 0) n += read;
            if (n > MaxReportBytes) { why = $"larger than {MaxReportBytes >> 20} MiB"; return null; }
            return System.Text.Encoding.UTF8.GetString(buffer, 0, n);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = e.Message;
            return null;
        }
    }
}

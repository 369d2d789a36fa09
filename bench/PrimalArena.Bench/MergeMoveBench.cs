using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using PrimalArena.Content;
using PrimalArena.Desktop.Bench;
using PrimalArena.Desktop.Platform;
using PrimalArena.Desktop.Renderer;
using PrimalArena.Menu;
using PrimalArena.Merge;
using PrimalArena.Platform;
using static Raylib_cs.Raylib;

namespace PrimalArena.Bench;

/// <summary>
/// The frame of a merge move in the real window: the merge board with a settings file of its own, a pointer
/// scripted to drag one skin onto its twin (press, four frames of carrying, release), round after round, and
/// every frame drawn through the game's presenter at a fixed 1/60 s step without vertical sync. Prints the
/// release frames (where the merge and its settings writes happen) beside all the others, and the ratio,
/// twice in one run: with the store as it is (written behind), and with every change saved at once on the
/// game thread (each SetInt a synced save, as the store did before it wrote behind).
/// Run: <c>dotnet run -c Release --project bench/PrimalArena.Bench -- merge [--rounds N]</c> under a display.
/// </summary>
public static class MergeMoveBench
{
    public static int Run(IReadOnlyList<string> args)
    {
        int rounds = 10;
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] == "--rounds" && i + 1 < args.Count) rounds = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else { Console.Error.WriteLine($"merge: unknown option {args[i]}"); return 2; }
        }
        Console.WriteLine("{");
        foreach (bool synced in new[] { false, true })
        {
            string folder = Path.Combine(Path.GetTempPath(), "primal-arena-merge-bench-" + Environment.ProcessId);
            Directory.CreateDirectory(folder);
            try
            {
                using var file = new FileSettingsStore(Path.Combine(folder, "settings.json"));
                ISettingsStore store = synced ? new SavedAtOnce(file) : file;
                var world = new World(store, seed: 7);
                world.Log.Writer = (level, text) => { if (level != LogLevel.Info) Console.Error.WriteLine($"{level}: {text}"); };
                GameContent.Register(world);
                string? figures = new Host(world).Run(rounds, store);
                if (figures == null) return 1;
                Console.WriteLine($"  \"{(synced ? "savedAtOnce" : "writtenBehind")}\": {figures}{(synced ? "" : ",")}");
            }
            finally
            {
                try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
            }
        }
        Console.WriteLine("}");
        return 0;
    }

    /// <summary>The store with every change saved before the call returns.</summary>
    sealed class SavedAtOnce(ISettingsStore inner) : ISettingsStore
    {
        public int GetInt(string key) => inner.GetInt(key);
        public string GetString(string key) => inner.GetString(key);
        public bool HasInt(string key) => inner.HasInt(key);
        public void SetInt(string key, int value) { inner.SetInt(key, value); inner.Flush(); }
        public void SetString(string key, string value) { inner.SetString(key, value); inner.Flush(); }
        public void Flush() => inner.Flush();
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The presenter lives only inside Run, which disposes it.")]
    sealed class Host(World world) : GameHost(world)
    {
        Presenter? _presenter;

        protected override float NextFrameTime() => FrameBench.FrameTime;

        protected override void Present() => _presenter!.Present(World);

        public string? Run(int rounds, ISettingsStore store)
        {
            if (!FrameBench.OpenWindow("Primal Arena (merge move benchmark)")) return null;
            var presenter = _presenter = new Presenter(AppContext.BaseDirectory);
            World.UI.MeasureText = (text, size) => presenter.Fonts.Measure(text, size).X;
            var release = new List<double>();
            var other = new List<double>();
            var clock = Stopwatch.StartNew();
            double last = 0;
            void Measured(bool isRelease)
            {
                Frame();
                double now = clock.Elapsed.TotalMilliseconds;
                (isRelease ? release : other).Add(now - last);
                last = now;
            }
            try
            {
                World.Screen.width = GetScreenWidth();
                World.Screen.height = GetScreenHeight();
                int merges = 0;
                for (int round = 0; round < rounds && !WindowShouldClose(); round++)
                {
                    // Every cell holds the first skin, so each pair merges.
                    store.SetInt(PrefKeys.FirstSettings, 1);
                    store.SetInt(PrefKeys.CurSkin, 0);
                    for (int c = PrefKeys.FirstCell; c <= PrefKeys.LastCell; c++) store.SetInt(PrefKeys.SkinCell(c.ToString(CultureInfo.InvariantCulture)), 0);
                    store.Flush();
                    Load(MergeScene.Name);
                    for (int i = 0; i < 30; i++) { Frame(); last = clock.Elapsed.TotalMilliseconds; } // models built, tutorial settled
                    for (int from = 2; from <= PrefKeys.LastCell; from += 2)
                    {
                        var a = Over(from);
                        var b = Over(from - 1);
                        World.Input.Press(a);
                        Measured(false);
                        for (int i = 1; i <= 4; i++) { World.Input.Press(Vector2.Lerp(a, b, i / 4f)); Measured(false); }
                        World.Input.pointerPosition = b;
                        World.Input.Release();
                        Measured(true);
                        for (int i = 0; i < 4; i++) Measured(false);
                        if (World.Settings.GetInt(PrefKeys.SkinCell((from - 1).ToString(CultureInfo.InvariantCulture))) == 1) merges++;
                    }
                }
                var inv = CultureInfo.InvariantCulture;
                double relMedian = FrameStats.Percentile(release, 0.5), otherMedian = FrameStats.Percentile(other, 0.5);
                string F(double x) => x.ToString("0.###", inv);
                return $"{{ \"merges\": {merges}, \"releaseFrameMs\": {{ \"median\": {F(relMedian)}, \"p95\": {F(FrameStats.Percentile(release, 0.95))}, \"max\": {F(release.Count > 0 ? release.Max() : 0)} }}, " +
                       $"\"otherFrameMs\": {{ \"median\": {F(otherMedian)}, \"p95\": {F(FrameStats.Percentile(other, 0.95))} }}, \"ratio\": {F(otherMedian > 0 ? relMedian / otherMedian : 0)} }}";
            }
            finally
            {
                presenter.Dispose();
                CloseWindow();
            }
        }

        Vector2 Over(int cell)
        {
            var p = Camera.Main(World)!.WorldToScreenPoint(World.Find(cell.ToString(CultureInfo.InvariantCulture))!.transform.position);
            return new Vector2(p.X, p.Y);
        }
    }
}

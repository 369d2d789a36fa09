using System.Diagnostics;
using System.Globalization;
using PrimalArena.Desktop.Renderer;
using PrimalArena.Platform;
using Rl = Raylib_cs;
using static Raylib_cs.Raylib;

namespace PrimalArena.Desktop.Bench;

/// <summary>
/// Plays a scene in the real window at a fixed frame time (so the same seed gives the same frames), without
/// vertical sync or pacing, and measures every frame after a warm-up: wall time from one frame's start to
/// the next's, the world step, and the renderer's draw calls, vertices and culled meshes.
/// </summary>
public static class FrameBench
{
    public const int Width = 1280, Height = 720;
    public const float FrameTime = 1f / 60f;

    /// <summary>Opens the window the way the game does, minus vertical sync. False when there is no display.</summary>
    public static bool OpenWindow(string title)
    {
        SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        SetConfigFlags(Rl.ConfigFlags.Msaa4xHint);
        InitWindow(Width, Height, title);
        if (IsWindowReady()) return true;
        Console.Error.WriteLine("error: could not open a window (is there a display?)");
        return false;
    }

    /// <summary>Runs the benchmark and returns its JSON, or null when no window opened.</summary>
    public static string? Run(World world, string scene, int seed, int warmup, int frames, Action<World>? beforeFrame)
        => Run(world, scene, seed, warmup, frames, beforeFrame, out _);

    public static string? Run(World world, string scene, int seed, int warmup, int frames, Action<World>? beforeFrame, out double medianFrameMs)
    {
        medianFrameMs = 0;
        if (!OpenWindow("Primal Arena (frame benchmark)")) return null;
        SetExitKey(Rl.KeyboardKey.Null);
        var stats = new FrameStats();
        var fonts = new FontAtlas(AppContext.BaseDirectory);
        var scenes = new SceneRenderer(fonts);
        var ui = new UiRenderer(fonts);
        try
        {
            world.Screen.width = GetScreenWidth();
            world.Screen.height = GetScreenHeight();
            world.LoadSceneNow(scene);
            var clock = Stopwatch.StartNew();
            double frameStart = 0;
            for (int frame = 0; frame < warmup + frames && !WindowShouldClose(); frame++)
            {
                double t0 = clock.Elapsed.TotalMilliseconds;
                beforeFrame?.Invoke(world);
                world.Step(FrameTime);
                double stepMs = clock.Elapsed.TotalMilliseconds - t0;

                var cam = Camera.Main(world);
                ui.Prepare(world);
                scenes.PrepareTexts(world);
                fonts.Sync();
                BeginDrawing();
                ClearBackground(Renderer.Convert.ToRl(cam?.backgroundColor ?? Color.Hex(0x202830)));
                if (cam != null) scenes.Draw(world, cam, world.Screen.width, world.Screen.height);
                ui.Draw(world, world.Time.unscaledTime);
                EndDrawing();

                double end = clock.Elapsed.TotalMilliseconds;
                if (frame >= warmup)
                    stats.Add(end - frameStart, stepMs, scenes.DrawCalls, scenes.Vertices, scenes.DrawnMeshes, scenes.CulledMeshes);
                frameStart = end;
            }
        }
        finally
        {
            scenes.Dispose();
            fonts.Dispose();
            CloseWindow();
        }
        medianFrameMs = stats.MedianFrameMs;
        return "{\n" +
               $"  \"scene\": \"{scene}\",\n  \"seed\": {seed.ToString(CultureInfo.InvariantCulture)},\n" +
               $"  \"width\": {Width},\n  \"height\": {Height},\n  \"msaa\": 4,\n" +
               $"  \"warmupFrames\": {warmup},\n  \"frames\": {stats.Count},\n" +
               stats.JsonMembers("  ") + "}";
    }
}

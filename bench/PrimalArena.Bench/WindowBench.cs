using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using PrimalArena.Content;
using PrimalArena.Desktop.Bench;
using PrimalArena.Desktop.Renderer;
using PrimalArena.Pilot;
using PrimalArena.Platform;
using Rl = Raylib_cs;
using static Raylib_cs.Raylib;

namespace PrimalArena.Bench;

/// <summary>
/// The window benchmark: a bare raylib floor (a fixed number of lit meshes, one <c>DrawMesh</c> each, with
/// the game's shader, resolution and MSAA) measured right beside a seeded autoplayed match in the same
/// process, floor before and after the game so both see the same machine. Prints one JSON object with
/// the ratio of the game's median frame to the floor's.
/// Run: <c>dotnet run -c Release --project bench/PrimalArena.Bench -- window [--frames N] [--warmup N] [--seed S] [--meshes M]</c>
/// under a display (Xvfb with <c>LIBGL_ALWAYS_SOFTWARE=1</c> on a machine without one).
/// </summary>
public static class WindowBench
{
    public static int Run(IReadOnlyList<string> args)
    {
        int frames = 600, warmup = 120, seed = 7, meshes = 300;
        string scene = "Game0";
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Next() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{a} needs a value");
            switch (a)
            {
                case "--frames": frames = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--warmup": warmup = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--seed": seed = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--meshes": meshes = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--scene": scene = Next(); break;
                default: Console.Error.WriteLine($"window: unknown option {a}"); return 2;
            }
        }

        var floorBefore = Floor(meshes, warmup, frames);
        if (floorBefore == null) return 1;

        var world = new World(seed: seed);
        world.Log.Writer = (level, text) => { if (level != LogLevel.Info) Console.Error.WriteLine($"{level}: {text}"); };
        GameContent.Register(world);
        var host = new FrameBench(world);
        new MatchWatch(world, autoplay: true).Attach(host, stopAtEnd: false);
        string? game = host.Run(scene, seed, warmup, frames);
        if (game == null) return 1;
        double gameMedian = host.MedianFrameMs;

        var floorAfter = Floor(meshes, warmup, frames);
        if (floorAfter == null) return 1;

        double floorMedian = (floorBefore.MedianFrameMs + floorAfter.MedianFrameMs) / 2;
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine("{");
        Console.WriteLine($"  \"game\": {game.Replace("\n", "\n  ")},");
        Console.WriteLine($"  \"floor\": {{\n    \"meshes\": {meshes},\n    \"before\": {{\n{floorBefore.JsonMembers("      ", rendererFigures: false)}    }},\n    \"after\": {{\n{floorAfter.JsonMembers("      ", rendererFigures: false)}    }}\n  }},");
        Console.WriteLine($"  \"floorMedianFrameMs\": {floorMedian.ToString("0.###", inv)},");
        Console.WriteLine($"  \"ratio\": {(floorMedian > 0 ? gameMedian / floorMedian : 0).ToString("0.###", inv)}");
        Console.WriteLine("}");
        return 0;
    }

    /// <summary>
    /// The bare loop: the given number of meshes from the game's unit shapes at their finest, spread over
    /// the view of a match camera, one immediate draw each with the game's lit shader.
    /// </summary>
    static unsafe FrameStats? Floor(int count, int warmup, int frames)
    {
        if (!FrameBench.OpenWindow("Primal Arena (bare floor)")) return null;
        var shader = new LitShader();
        var material = LoadMaterialDefault();
        material.Shader = shader.Lit;
        var shapes = new[]
        {
            GenMeshSphere(0.5f, 16, 24), GenMeshCube(1f, 1f, 1f), GenMeshCylinder(0.5f, 1f, 24), GenMeshCone(0.5f, 1f, 24),
        };
        var colors = new[] { new Rl.Color(90, 160, 80, 255), new Rl.Color(140, 130, 120, 255), new Rl.Color(200, 180, 60, 255), new Rl.Color(60, 120, 200, 255) };
        var models = new Matrix4x4[count];
        var rnd = new Random(1);
        for (int i = 0; i < count; i++)
        {
            float s = 0.6f + rnd.NextSingle() * 2.4f;
            var p = new Vector3(rnd.NextSingle() * 44f - 22f, s * 0.5f, rnd.NextSingle() * 26f - 13f);
            models[i] = Desktop.Renderer.Convert.ToRaylib(Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromYawPitchRoll(rnd.NextSingle() * 6f, 0, 0) * Matrix4x4.CreateTranslation(p));
        }
        var ground = GenMeshPlane(60f, 40f, 1, 1);
        long vertices = ground.TriangleCount * 3;
        for (int i = 0; i < count; i++) vertices += VerticesPerDraw(shapes[i & 3]);

        // A match camera: up and behind, looking down at about 50 degrees.
        var camPos = new Vector3(0, 22, -18);
        var view = Matrix4x4.CreateLookAt(camPos, Vector3.Zero, Vector3.UnitY);
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(60f * MathF.PI / 180f, FrameBench.Width / (float)FrameBench.Height, 0.3f, 1000f);
        var stats = new FrameStats();
        var clock = Stopwatch.StartNew();
        double last = 0;
        var dummy = new Rl.Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, Rl.CameraProjection.Perspective);
        try
        {
            for (int frame = 0; frame < warmup + frames && !WindowShouldClose(); frame++)
            {
                BeginDrawing();
                ClearBackground(new Rl.Color(135, 183, 224, 255));
                shader.SetFrameUniforms(camPos);
                BeginMode3D(dummy);
                Rl.Rlgl.SetMatrixProjection(Desktop.Renderer.Convert.ToRaylib(proj));
                Rl.Rlgl.SetMatrixModelView(Desktop.Renderer.Convert.ToRaylib(view));
                material.Maps[(int)Rl.MaterialMapIndex.Albedo].Color = new Rl.Color(110, 170, 80, 255);
                DrawMesh(ground, material, Matrix4x4.Identity);
                for (int i = 0; i < count; i++)
                {
                    material.Maps[(int)Rl.MaterialMapIndex.Albedo].Color = colors[i & 3];
                    DrawMesh(shapes[i & 3], material, models[i]);
                }
                EndMode3D();
                DrawText("floor", 10, 10, 20, Rl.Color.Black);
                EndDrawing();
                double now = clock.Elapsed.TotalMilliseconds;
                if (frame >= warmup) stats.Add(now - last, 0, count + 1, vertices, count + 1, 0);
                last = now;
            }
        }
        finally
        {
            var builtin = new Rl.Shader { Id = Rl.Rlgl.GetShaderIdDefault(), Locs = Rl.Rlgl.GetShaderLocsDefault() };
            material.Shader = builtin;
            UnloadMaterial(material);
            foreach (var m in shapes) UnloadMesh(m);
            UnloadMesh(ground);
            shader.Dispose();
            CloseWindow();
        }
        return stats;
    }

    static unsafe long VerticesPerDraw(in Rl.Mesh m) => m.Indices != null ? m.TriangleCount * 3 : m.VertexCount;
}

/*
 * Checks the renderer's matrices by projecting points by hand and comparing the pixels with what
 * the game camera reports. CameraAt builds a world around one camera, and OnScreen does the work
 * of the GPU: view, projection, divide by W, scale to pixels. The last test needs neither and
 * looks only at how a matrix is laid out for raylib.
 */
using System.Numerics;
using PrimalArena.Desktop.Renderer;
using PrimalArena.Platform;

namespace PrimalArena.Tests.Desktop;

/// <summary>
/// The GPU path (view and projection matrices) must put things where the game's own camera math
/// says they are, with the game's +x on the right of the screen.
/// </summary>
public class ProjectionTests
{
    static (World World, Camera Cam) CameraAt(Vector3 position, Vector3 euler)
    {
        var world = new World();
        var g = new GameObject("cam") { tag = SceneNames.Tags.MainCamera };
        g.transform.localPosition = position;
        g.transform.localEulerAngles = euler;
        var cam = g.AddComponent(new Camera { fieldOfView = 50f, nearClipPlane = 0.3f, farClipPlane = 500f });
        world.Add(g);
        return (world, cam);
    }

    static Vector2 OnScreen(Camera cam, Vector3 p, int w, int h)
    {
        // Numerics multiplies row vectors from the left, so the view comes before the projection.
        // The cast keeps the aspect ratio at 1.78 for 1280x720, where integer division would give
        // 1.
        var m = SceneRenderer.ViewOf(cam.transform) * SceneRenderer.PerspectiveForwardZ(cam.fieldOfView, w / (float)h, cam.nearClipPlane, cam.farClipPlane);
        var clip = Vector4.Transform(new Vector4(p, 1f), m);
        Assert.True(clip.W > 0f, "the point is in front of the camera");
        float z = clip.Z / clip.W;
        Assert.InRange(z, -1f, 1f);
        // Clip x and y run from -1 to 1. Zero lands on 640 of 1280, and y is flipped because pixel
        // rows count down from the top.
        return new Vector2((clip.X / clip.W + 1f) * 0.5f * w, (1f - clip.Y / clip.W) * 0.5f * h);
    }

    [Theory]
    [InlineData(0f, 28f)]
    [InlineData(90f, 10f)]
    [InlineData(-135f, 45f)]
    public void Matrices_agree_with_the_game_camera(float yaw, float pitch)
    {
        var (world, cam) = CameraAt(new Vector3(1, 7, -11), new Vector3(pitch, yaw, 0));
        world.Screen.width = 1280; world.Screen.height = 720;
        foreach (var offset in new[] { new Vector3(0, 0, 10), new Vector3(3, -2, 12), new Vector3(-4, 1, 20) })
        {
            // The offset is turned with the camera, so the point stays in front of it at every yaw
            // and pitch.
            var p = cam.transform.position + Vector3.Transform(offset, cam.transform.rotation);
            var expected = cam.WorldToScreenPoint(p);
            var got = OnScreen(cam, p, 1280, 720);
            // Compared to one decimal place of a pixel.
            Assert.Equal(expected.X, got.X, 1);
            Assert.Equal(expected.Y, got.Y, 1);
        }
    }

    [Fact]
    public void Plus_x_is_on_the_right_and_plus_y_is_up()
    {
        var (_, cam) = CameraAt(Vector3.Zero, Vector3.Zero); // looking along +z
        var centre = OnScreen(cam, new Vector3(0, 0, 10), 1280, 720);
        Assert.Equal(640f, centre.X, 1);
        Assert.True(OnScreen(cam, new Vector3(2, 0, 10), 1280, 720).X > 700f, "+x lands right of centre");
        Assert.True(OnScreen(cam, new Vector3(0, 2, 10), 1280, 720).Y < 300f, "+y lands above centre");
    }

    [Fact]
    public void Raylib_gets_the_translation_where_it_reads_it()
    {
        // raylib's m12, m13, m14 sit at memory slots 3, 7 and 11: M14, M24, M34 of the numerics struct.
        var m = PrimalArena.Desktop.Renderer.Convert.ToRaylib(Matrix4x4.CreateTranslation(5, 6, 7));
        // CreateTranslation stores 5, 6, 7 in M41, M42 and M43, so the conversion has to transpose
        // the matrix.
        Assert.Equal((5f, 6f, 7f), (m.M14, m.M24, m.M34));
    }
}

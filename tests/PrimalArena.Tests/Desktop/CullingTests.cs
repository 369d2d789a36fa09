using System.Numerics;
using PrimalArena.Desktop.Renderer;
using PrimalArena.Platform;

namespace PrimalArena.Tests.Desktop;

/// <summary>Culling may keep what is off screen, but must never drop what shows.</summary>
public class CullingTests
{
    static Camera Cam()
    {
        var g = new GameObject("cam");
        return g.AddComponent(new Camera { fieldOfView = 60f, nearClipPlane = 0.3f, farClipPlane = 100f });
    }

    // View space: +x right, +y up, +z forward. At depth 10 the half height is 10·tan 30° ≈ 5.77, the half width ≈ 10.26.
    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, true)]     // straight ahead
    [InlineData(0f, 0f, -2f, 0.5f, false)]    // behind
    [InlineData(0f, 0f, -0.1f, 0.5f, true)]   // reaches past the near plane
    [InlineData(0f, 0f, 100.4f, 0.5f, true)]  // pokes through the far plane
    [InlineData(0f, 0f, 101f, 0.5f, false)]   // beyond it
    [InlineData(10.5f, 0f, 10f, 0.5f, true)]  // its edge crosses the right border
    [InlineData(11.5f, 0f, 10f, 0.5f, false)] // wholly to the right
    [InlineData(-11.5f, 0f, 10f, 0.5f, false)]
    [InlineData(0f, 6f, 10f, 0.5f, true)]     // crosses the top border
    [InlineData(0f, -7f, 10f, 0.5f, false)]   // wholly below
    [InlineData(40f, 0f, 10f, 40f, true)]     // large and off to the side, but overlapping
    public void Spheres_are_kept_when_any_part_is_in_view(float x, float y, float z, float r, bool seen)
    {
        var f = new Frustum(Cam(), 16f / 9f);
        Assert.Equal(seen, f.Sees(new Vector3(x, y, z), r));
    }

    [Fact]
    public void Every_point_that_projects_on_screen_is_seen()
    {
        var cam = Cam();
        var f = new Frustum(cam, 16f / 9f);
        var proj = SceneRenderer.PerspectiveForwardZ(cam.fieldOfView, 16f / 9f, cam.nearClipPlane, cam.farClipPlane);
        var rnd = new Random(3);
        for (int i = 0; i < 2000; i++)
        {
            var p = new Vector3(rnd.NextSingle() * 80 - 40, rnd.NextSingle() * 50 - 25, rnd.NextSingle() * 110 - 5);
            var clip = Vector4.Transform(new Vector4(p, 1), proj);
            bool onScreen = clip.W > 0 && MathF.Abs(clip.X) <= clip.W && MathF.Abs(clip.Y) <= clip.W && MathF.Abs(clip.Z) <= clip.W;
            if (onScreen) Assert.True(f.Sees(p, 0.001f), $"{p} is on screen but culled");
        }
    }
}

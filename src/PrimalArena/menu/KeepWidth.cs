using PrimalArena.Platform;

namespace PrimalArena.Menu;

/// <summary>
/// Keeps a fixed camera's horizontal view on windows narrower than the shape its scene was laid out for:
/// the vertical field of view widens instead, so the sides of the scene stay on screen. Wider windows keep
/// the laid-out vertical view.
/// </summary>
public class KeepWidth : Component
{
    /// <summary>The vertical field of view, in degrees, at the laid-out shape.</summary>
    public float fieldOfView = 60f;
    /// <summary>Width over height of the laid-out shape.</summary>
    public float aspect = 16f / 9f;

    public override void Start() => Apply();
    public override void Update() => Apply();

    void Apply()
    {
        var cam = GetComponent<Camera>();
        if (cam == null) return;
        cam.fieldOfView = FieldOfViewFor(fieldOfView, aspect, World.Screen.width / (float)Math.Max(1, World.Screen.height));
    }

    /// <summary>The vertical field of view that shows at least the laid-out width and height at the given shape.</summary>
    public static float FieldOfViewFor(float laidOutFov, float laidOutAspect, float aspect)
    {
        if (aspect >= laidOutAspect || aspect <= 0f) return laidOutFov;
        float tanHalf = MathF.Tan(laidOutFov * 0.5f * Rot.Deg2Rad) * laidOutAspect / aspect;
        return 2f * MathF.Atan(tanHalf) * Rot.Rad2Deg;
    }
}

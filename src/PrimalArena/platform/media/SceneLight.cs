using System.Numerics;

namespace PrimalArena.Platform;

/// <summary>
/// The scene's light, where it wants one of its own: one directional light and a hemisphere ambient.
/// A scene without one gets the renderer's daylight. One per world; a second one removes itself.
/// </summary>
public sealed class SceneLight : Component
{
    /// <summary>The direction the light travels.</summary>
    public Vector3 direction = new(0.45f, -1f, 0.6f);
    public Color color = new(0.85f, 0.82f, 0.75f);
    public Color skyAmbient = new(0.42f, 0.46f, 0.55f);
    public Color groundAmbient = new(0.22f, 0.2f, 0.17f);

    public override void Awake()
    {
        if (!World.ClaimSingle(this)) Destroy(this);
    }
}

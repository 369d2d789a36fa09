using System.Numerics;

namespace PrimalArena.Platform;

/// <summary>The view into the world: position and rotation of its object, field of view and culling mask.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    /// <summary>Layers drawn: bit n set draws layer n; -1 draws everything.</summary>
    public int cullingMask = -1;
    public Color backgroundColor = Color.Hex(0x87B7E0);

    public bool Draws(int layer) => (cullingMask & (1 << layer)) != 0;

    /// <summary>The tag of the main camera's object.</summary>
    public const string MainCameraTag = "MainCamera";

    /// <summary>The main camera: the first existing camera on an object tagged <see cref="MainCameraTag"/>.</summary>
    public static Camera? Main(World world)
    {
        // Walks the objects in place: FindAllWithTag would build a list on every call.
        var objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var g = objects[i];
            if (g.IsDestroyed || !g.activeInHierarchy || g.tag != MainCameraTag) continue;
            var c = g.GetComponent<Camera>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>The ray from the camera through a screen point (pixels, top-left origin).</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        var screen = World.Screen;
        float aspect = screen.width / (float)Math.Max(1, screen.height);
        float tanHalf = MathF.Tan(fieldOfView * 0.5f * Rot.Deg2Rad);
        float nx = (screenPoint.X / Math.Max(1, screen.width)) * 2f - 1f;
        float ny = 1f - (screenPoint.Y / Math.Max(1, screen.height)) * 2f;
        var local = new Vector3(nx * tanHalf * aspect, ny * tanHalf, 1f);
        var dir = Vector3.Normalize(Vector3.Transform(local, transform.rotation));
        return new Ray(transform.position, dir);
    }

    /// <summary>Screen position (pixels) of a world point; z is the depth along the view, negative behind.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var screen = World.Screen;
        var local = Vector3.Transform(world - transform.position, Quaternion.Inverse(transform.rotation));
        float aspect = screen.width / (float)Math.Max(1, screen.height);
        float tanHalf = MathF.Tan(fieldOfView * 0.5f * Rot.Deg2Rad);
        if (MathF.Abs(local.Z) < 1e-5f) local.Z = 1e-5f;
        float nx = local.X / (local.Z * tanHalf * aspect);
        float ny = local.Y / (local.Z * tanHalf);
        return new Vector3((nx + 1f) * 0.5f * screen.width, (1f - ny) * 0.5f * screen.height, local.Z);
    }
}

public readonly record struct Ray(Vector3 origin, Vector3 direction)
{
    public Vector3 GetPoint(float distance) => origin + direction * distance;
}

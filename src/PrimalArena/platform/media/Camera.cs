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

    /// <summary>
    /// How the view falls on the screen. The field of view spans the part of the screen the store's ad
    /// views leave free, centred on it, so what the camera looks at (the player's creature, the board)
    /// stays clear of a banner; the picture still fills the whole screen. Without ad views this is the
    /// plain centred projection.
    /// </summary>
    public readonly record struct Lens(float TanHalf, float Aspect, float ShiftX, float ShiftY);

    public Lens LensOn(ScreenInfo screen, RectF free)
    {
        float w = Math.Max(1, screen.width), h = Math.Max(1, screen.height);
        float tanHalf = MathF.Tan(fieldOfView * 0.5f * Rot.Deg2Rad);
        if (free.width <= 0f || free.height <= 0f || (free.width >= w && free.height >= h)) return new Lens(tanHalf, w / h, 0f, 0f);
        float fullAspect = w / h;
        float scale = h / free.height;
        float cx = free.x + free.width * 0.5f, cy = free.y + free.height * 0.5f;
        return new Lens(tanHalf * scale, fullAspect, cx / w * 2f - 1f, 1f - cy / h * 2f);
    }

    /// <summary>The lens for the world's screen and safe area now.</summary>
    public Lens CurrentLens => LensOn(World.Screen, World.SafeArea.Free());

    /// <summary>The ray from the camera through a screen point (pixels, top-left origin).</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        var screen = World.Screen;
        var lens = CurrentLens;
        float aspect = lens.Aspect;
        float tanHalf = lens.TanHalf;
        float nx = (screenPoint.X / Math.Max(1, screen.width)) * 2f - 1f - lens.ShiftX;
        float ny = 1f - (screenPoint.Y / Math.Max(1, screen.height)) * 2f - lens.ShiftY;
        var local = new Vector3(nx * tanHalf * aspect, ny * tanHalf, 1f);
        var dir = Vector3.Normalize(Vector3.Transform(local, transform.rotation));
        return new Ray(transform.position, dir);
    }

    /// <summary>Screen position (pixels) of a world point; z is the depth along the view, negative behind.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var screen = World.Screen;
        var local = Vector3.Transform(world - transform.position, Quaternion.Inverse(transform.rotation));
        var lens = CurrentLens;
        float aspect = lens.Aspect;
        float tanHalf = lens.TanHalf;
        if (MathF.Abs(local.Z) < 1e-5f) local.Z = 1e-5f;
        float nx = local.X / (local.Z * tanHalf * aspect) + lens.ShiftX;
        float ny = local.Y / (local.Z * tanHalf) + lens.ShiftY;
        return new Vector3((nx + 1f) * 0.5f * screen.width, (1f - ny) * 0.5f * screen.height, local.Z);
    }
}

public readonly record struct Ray(Vector3 origin, Vector3 direction)
{
    public Vector3 GetPoint(float distance) => origin + direction * distance;
}

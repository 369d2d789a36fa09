using System.Numerics;
using PrimalArena.Menu;
using PrimalArena.Platform;

namespace PrimalArena.Hud;

/// <summary>
/// A screen's second arrangement for windows taller than wide: the canvas takes a 720 × 1280 reference,
/// the elements named here move to their portrait places (stacked rather than side by side), and 3D
/// pieces and the camera may move too. Turning the window back restores the landscape arrangement.
/// </summary>
public sealed class PortraitLayout : Component
{
    public CanvasScaler? scaler;

    readonly List<(RectTransform Rt, Vector2 Anchor, Vector2 Position, Vector2 Size)> _portrait = new();
    readonly List<(RectTransform Rt, Vector2 Min, Vector2 Max, Vector2 Position, Vector2 Size)> _landscape = new();
    readonly List<(Transform T, Vector3 Portrait, Vector3 Landscape)> _pieces = new();
    (Transform T, Vector3 Position, float Fov, float Aspect)? _camera;
    Vector3 _cameraLandscape;
    float _fovLandscape, _aspectLandscape;
    bool? _shown;

    public bool Portrait => World.Screen.height > World.Screen.width;

    /// <summary>Where an element stands in portrait: anchored at one point of its parent.</summary>
    public PortraitLayout Place(Component element, Vector2 anchor, Vector2 position, Vector2 size)
    {
        if (element.GetComponent<RectTransform>() is { } rt) _portrait.Add((rt, anchor, position, size));
        return this;
    }

    /// <summary>Where a 3D piece stands in portrait.</summary>
    public PortraitLayout Move(GameObject piece, Vector3 position)
    {
        _pieces.Add((piece.transform, position, piece.transform.localPosition));
        return this;
    }

    /// <summary>Where the camera stands in portrait, and the view its <see cref="KeepWidth"/> keeps there.</summary>
    public PortraitLayout View(Camera camera, Vector3 position, float fieldOfView, float aspect)
    {
        _camera = (camera.transform, position, fieldOfView, aspect);
        return this;
    }

    public override void Start()
    {
        foreach (var (rt, _, _, _) in _portrait) _landscape.Add((rt, rt.anchorMin, rt.anchorMax, rt.anchoredPosition, rt.sizeDelta));
        if (_camera is { } c)
        {
            _cameraLandscape = c.T.localPosition;
            var keep = c.T.gameObject.GetComponent<KeepWidth>();
            _fovLandscape = keep?.fieldOfView ?? 60f;
            _aspectLandscape = keep?.aspect ?? 16f / 9f;
        }
        Apply();
    }

    public override void Update() => Apply();

    void Apply()
    {
        bool portrait = Portrait;
        if (_shown == portrait) return;
        _shown = portrait;
        if (scaler != null) scaler.referenceResolution = portrait ? new Vector2(720, 1280) : new Vector2(1280, 720);
        if (portrait)
            foreach (var (rt, anchor, position, size) in _portrait)
            {
                rt.anchorMin = rt.anchorMax = anchor;
                rt.anchoredPosition = position;
                rt.sizeDelta = size;
            }
        else
            foreach (var (rt, min, max, position, size) in _landscape)
            {
                rt.anchorMin = min;
                rt.anchorMax = max;
                rt.anchoredPosition = position;
                rt.sizeDelta = size;
            }
        foreach (var (t, p, l) in _pieces) t.localPosition = portrait ? p : l;
        if (_camera is { } c)
        {
            c.T.localPosition = portrait ? c.Position : _cameraLandscape;
            if (c.T.gameObject.GetComponent<KeepWidth>() is { } keep)
            {
                keep.fieldOfView = portrait ? c.Fov : _fovLandscape;
                keep.aspect = portrait ? c.Aspect : _aspectLandscape;
                // At once, not at the camera's next frame: a press this frame finds the board where it is drawn.
                if (c.T.gameObject.GetComponent<Camera>() is { } cam)
                    cam.fieldOfView = KeepWidth.FieldOfViewFor(keep.fieldOfView, keep.aspect, World.Screen.width / (float)Math.Max(1, World.Screen.height));
            }
        }
    }
}

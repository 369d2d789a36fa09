using System.Numerics;
using PrimalArena.Menu;
using PrimalArena.Platform;

namespace PrimalArena.Match;

/// <summary>
/// The follow camera: trails the player at a fixed offset and sweeps the field of view toward a
/// target that level-ups and skills widen, never beyond 25 degrees.
/// </summary>
public class CameraMovement : Component, ILevelUpListener
{
    public const float MaxView = 25f;
    public const float SweepRate = 7f;

    public float speed = 3f;
    public Vector3 vectorCorrection;
    public GameObject? hero;
    public float view = 20f;
    public bool doview;
    public float correct;

    Camera? cam;

    public override void Start()
    {
        cam = GetComponent<Camera>();
        if (cam != null) cam.fieldOfView = view + 0.3f * World.Settings.GetInt(PrefKeys.Zoom);
    }

    public void SetFieldView(float x, float c)
    {
        correct = c;
        view = MathF.Min(view + x, MaxView);
        doview = true;
    }

    /// <summary>
    /// Puts the camera at its place behind the hero at once: the match starts on the player's spawn point,
    /// where a slide from the scene's camera place would leave the creature at the screen's edge.
    /// </summary>
    public void SnapToHero()
    {
        if (hero.Exists()) transform.position = hero!.transform.position + vectorCorrection;
    }

    /// <summary>Each level-up of the followed creature widens the view a little.</summary>
    public void OnLevelUp(Controll creature) => SetFieldView(0.2f, 1f);

    public override void FixedUpdate()
    {
        float dt = Time.fixedDeltaTime;
        if (hero.Exists())
            transform.position = Rot.Lerp(transform.position, hero!.transform.position + vectorCorrection, dt * speed);
        if (doview && cam != null)
        {
            cam.fieldOfView += dt * correct * SweepRate;
            if ((correct == 1f && cam.fieldOfView > view) || (correct != 1f && cam.fieldOfView < view))
            {
                cam.fieldOfView = view;
                doview = false;
            }
        }
    }
}

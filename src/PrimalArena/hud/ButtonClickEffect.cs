/*
 * Moves the scale at a constant rate in two phases held in step, both in scaled game time; only
 * the component is destroyed, not its object.
 */
using System.Collections;
using System.Numerics;
using PrimalArena.Platform;

namespace PrimalArena.Hud;

/// <summary>A one-shot bounce of a pressed button: from 0.8 up to 1.1, back to 1, then it removes itself.</summary>
public class ButtonClickEffect : Component
{
    public const float StartFactor = 0.8f;
    public const float PeakFactor = 1.1f;
    public const float Speed = 1.5f;

    float speed;
    float start_x;
    int step;

    public override void Start()
    {
        // Resetting to one first makes start_x 1 whatever scale was left behind, so an interrupted
        // bounce can't become the resting size.
        transform.localScale = Vector3.One;
        start_x = transform.localScale.X;
        transform.localScale *= StartFactor;
        speed = Speed;
    }

    public override void Update()
    {
        float dt = Time.deltaTime;
        float x = transform.localScale.X;
        if (step == 0)
        {
            // From 0.8 to 1.1 at 1.5 per second takes about 0.2 s.
            float nx = x + dt * speed;
            transform.localScale = new Vector3(nx);
            if (nx > start_x * PeakFactor)
            {
                transform.localScale = new Vector3(start_x * PeakFactor);
                step = 1;
            }
        }
        else
        {
            float nx = x - dt * speed;
            transform.localScale = new Vector3(nx);
            if (nx < start_x)
            {
                // Undoes any overshoot from a long frame, ending exactly at rest.
                transform.localScale = new Vector3(start_x);
                Destroy(this);
            }
        }
    }
}

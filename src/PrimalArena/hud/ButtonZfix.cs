using System.Collections;
using System.Numerics;
using PrimalArena.Platform;

namespace PrimalArena.Hud;

/// <summary>
/// An endless breathing of its object between its resting scale and <see cref="scale"/> times it. While the
/// world is <see cref="World.Settled"/> it breathes out to its resting scale and stays there until the next input.
/// </summary>
public class ButtonZfix : Component
{
    public const float DefaultScale = 1.2f;
    public const float DefaultSpeed = 0.3f;

    float sc;
    float startSc;
    int step;
    public float scale;
    public float speed;

    public override void Start()
    {
        sc = startSc = transform.localScale.X;
        if (speed == 0f) speed = DefaultSpeed;
        if (scale == 0f) scale = DefaultScale;
        step = 1;
    }

    public override void Update()
    {
        if (World.Settled)
        {
            if (sc <= startSc) return;
            step = 1;
        }
        float d = Time.deltaTime * speed;
        if (step != 0)
        {
            sc -= d;
            transform.localScale = new Vector3(sc);
            if (sc < startSc) step = 0;
        }
        else
        {
            sc += d;
            transform.localScale = new Vector3(sc);
            if (sc > startSc * scale) step = 1;
        }
    }
}

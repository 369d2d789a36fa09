using System.Collections;
using System.Numerics;
using PrimalArena.Platform;

namespace PrimalArena.Hud;

/// <summary>Pops its object up from nothing to full size, then drops itself and leaves the scale as reached.</summary>
public class ScaleZeroPos : Component
{
    public const float Lifetime = 4f;
    public const float Rate = 15f;

    public override void Start()
    {
        transform.localScale = Vector3.Zero;
        StartCoroutine(RemoveSelf());
    }

    IEnumerator RemoveSelf()
    {
        yield return new WaitForSeconds(Lifetime);
        Destroy(this);
    }

    public override void Update()
    {
        float dt = Time.deltaTime;
        transform.localScale = Rot.Lerp(transform.localScale, Vector3.One, dt * Rate);
    }
}

using System.Collections;
using System.Numerics;
using PrimalArena.Platform;

namespace PrimalArena.Hud;

/// <summary>Destroys its object <see cref="timeDestroy"/> seconds after it starts.</summary>
public class DestroySec : Component
{
    public float timeDestroy;

    public override void Start() => Destroy(gameObject, timeDestroy);
}

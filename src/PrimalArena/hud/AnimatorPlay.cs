using System.Collections;
using System.Numerics;
using PrimalArena.Platform;

namespace PrimalArena.Hud;

/// <summary>Starts its object's animation in the moving state.</summary>
public class AnimatorPlay : Component
{
    public override void Start() => GetComponent<Animator>()?.SetInteger("Move", 2);
}

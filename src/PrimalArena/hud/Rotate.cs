using System.Collections;
using System.Numerics;
using PrimalArena.Platform;

namespace PrimalArena.Hud;

/// <summary>
/// Spins its object about its own axes, <see cref="RotVector3"/> degrees per second; it rests while the
/// world is <see cref="World.Settled"/> and turns on from where it stood at the next input.
/// </summary>
[VisualOnly]
public class Rotate : Component
{
    public Vector3 RotVector3;

    // The frame time rarely changes, so the turn of one frame is kept while it stays the same.
    Vector3 _lastTurn = new(float.NaN);
    Quaternion _turn;

    public override void Update()
    {
        if (World.Settled) return;
        var d = RotVector3 * Time.deltaTime;
        if (!SameBits(d, _lastTurn)) { _lastTurn = d; _turn = Rot.Euler(d.X, d.Y, d.Z); }
        transform.localRotation *= _turn;
    }

    static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);
}

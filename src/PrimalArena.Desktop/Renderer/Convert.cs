using System.Numerics;
using PrimalArena.Platform;
using Rl = Raylib_cs;

namespace PrimalArena.Desktop.Renderer;

static class Convert
{
    public static Rl.Color ToRl(Color c) => new(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));

    public static Rl.Color ToRl(Color c, float alphaScale) => new(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a * alphaScale));

    /// <summary>A colour held as red, green, blue and alpha in 0..1 (an instance's colour).</summary>
    public static Rl.Color ToRl(Vector4 c) => new(Byte(c.X), Byte(c.Y), Byte(c.Z), Byte(c.W));

    static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>
    /// System.Numerics matrices act on row vectors (translation in M41..M43); raylib's Matrix holds the
    /// same numbers for column vectors (translation in m12..m14), so the memory raylib reads is the transpose.
    /// </summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 rowVectorMatrix) => Matrix4x4.Transpose(rowVectorMatrix);
}

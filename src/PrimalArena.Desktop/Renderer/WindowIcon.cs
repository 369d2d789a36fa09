using System.Numerics;
using Rl = Raylib_cs;
using static Raylib_cs.Raylib;

namespace PrimalArena.Desktop.Renderer;

/// <summary>The game's window icon, drawn in code like everything else: a green badge with a bared fang.</summary>
static class WindowIcon
{
    public const int Size = 64;

    public static void Apply()
    {
        var img = GenImageColor(Size, Size, new Rl.Color(0, 0, 0, 0));
        try
        {
            var c = new Vector2(Size / 2f, Size / 2f);
            ImageDrawCircleV(ref img, c, 31, new Rl.Color(27, 94, 32, 255));
            ImageDrawCircleV(ref img, c, 27, new Rl.Color(67, 160, 71, 255));
            // Upper jaw and two fangs.
            ImageDrawRectangle(ref img, 14, 18, 36, 9, new Rl.Color(240, 236, 220, 255));
            ImageDrawTriangle(ref img, new Vector2(18, 26), new Vector2(25, 48), new Vector2(30, 26), new Rl.Color(255, 255, 255, 255));
            ImageDrawTriangle(ref img, new Vector2(34, 26), new Vector2(40, 44), new Vector2(45, 26), new Rl.Color(255, 255, 255, 255));
            ImageDrawCircleV(ref img, new Vector2(44, 14), 4, new Rl.Color(255, 214, 64, 255));
            SetWindowIcon(img); // copies the pixels
        }
        finally { UnloadImage(img); }
    }
}

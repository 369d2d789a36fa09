using System.Numerics;
using System.Text;

namespace PrimalArena.Platform;

/// <summary>The size of the screen in pixels.</summary>
public sealed class ScreenInfo
{
    public int width = 1280;
    public int height = 720;
}

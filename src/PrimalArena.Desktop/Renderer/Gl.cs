using System.Runtime.InteropServices;

namespace PrimalArena.Desktop.Renderer;

/// <summary>
/// The few OpenGL calls the window library does not offer, taken from the system's GL library (they are
/// OpenGL 1.1 entry points, exported by it on every desktop system). Where it cannot be found nothing is
/// <see cref="Available"/>, and the callers draw as they would without these calls.
/// </summary>
static unsafe class Gl
{
    public const uint ColorBufferBit = 0x4000, DepthBufferBit = 0x100, StencilBufferBit = 0x400;
    public const uint ClipDistance0 = 0x3000;

    static readonly delegate* unmanaged[Stdcall]<uint, void> s_clear, s_enable, s_disable;

    public static bool Available { get; }

    static Gl()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glClear", out var clear) &&
                NativeLibrary.TryGetExport(lib, "glEnable", out var enable) &&
                NativeLibrary.TryGetExport(lib, "glDisable", out var disable))
            {
                s_clear = (delegate* unmanaged[Stdcall]<uint, void>)clear;
                s_enable = (delegate* unmanaged[Stdcall]<uint, void>)enable;
                s_disable = (delegate* unmanaged[Stdcall]<uint, void>)disable;
                Available = true;
                return;
            }
        }
    }

    public static void Clear(uint mask) => s_clear(mask);
    public static void Enable(uint cap) => s_enable(cap);
    public static void Disable(uint cap) => s_disable(cap);
}

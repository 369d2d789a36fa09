using System.Runtime.InteropServices;

namespace PrimalArena.Desktop.Platform;

/// <summary>
/// Looks for a display the window can open on before the graphics library tries: on Linux that library
/// crashes the process when there is none. Elsewhere the system always has one.
/// </summary>
static unsafe class DisplayCheck
{
    /// <summary>Why no window can open here, or null when one can (as far as can be told).</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        string? name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
            return string.IsNullOrEmpty(wayland)
                ? "no display: DISPLAY is not set (start the game from a desktop session)"
                : "no X11 display: DISPLAY is not set (the game needs X11 or XWayland)";
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return "cannot open a window: the X11 library (libX11.so.6) is not installed";
        try
        {
            var open = (delegate* unmanaged[Cdecl]<sbyte*, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var close = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            var query = (delegate* unmanaged[Cdecl]<IntPtr, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension");
            // The name is passed on, not left to the library: it reads the process's own environment.
            IntPtr display;
            var bytes = System.Text.Encoding.UTF8.GetBytes(name + "\0");
            fixed (byte* n = bytes) display = open((sbyte*)n);
            if (display == IntPtr.Zero) return $"cannot open the display \"{name}\" (is an X server running there, and may this user use it?)";
            try
            {
                int opcode, eventBase, errorBase;
                fixed (byte* glx = "GLX\0"u8)
                {
                    if (query(display, glx, &opcode, &eventBase, &errorBase) == 0)
                        return $"the display \"{name}\" offers no OpenGL (its X server has no GLX extension)";
                }
            }
            finally { close(display); }
        }
        catch (EntryPointNotFoundException) { return null; } // an odd library: let the window try
        if (!NativeLibrary.TryLoad("libGL.so.1", out _))
            return "cannot open a window: no OpenGL library (libGL.so.1) is installed (Mesa provides one)";
        return null;
    }
}

using System.Globalization;
using System.Runtime.InteropServices;

namespace PrimalArena.Desktop.Platform;

/// <summary>
/// Looks for a display the window can open on before the graphics library tries: on Linux that library
/// crashes the process when there is none, or when the display's OpenGL is older than it needs.
/// Elsewhere the system always has one.
/// <para>Before the window only the cheap part is checked (a display, its GLX extension, an OpenGL library):
/// asking the display for a context of its own cost a tenth of a second of every start under software GL.
/// Whether the display gives the 3.3 core context is answered by the window's own attempt: the window
/// library reports a refused context before it would crash, and <see cref="ContextProblem"/> then names the
/// version the display does offer (see <see cref="NativeLog"/>).</para>
/// <para>The check's connection to the X server stays open until <see cref="Release"/> (called once the
/// window is up): an X server with no other client resets when its last client leaves, and the window
/// library's own connection, made just then, would fail.</para>
/// </summary>
static unsafe class DisplayCheck
{
    /// <summary>The OpenGL version the renderer asks for: a 3.3 core profile.</summary>
    public const int NeedMajor = 3, NeedMinor = 3;

    static IntPtr s_display;
    static IntPtr s_x11;
    static IntPtr s_gl;
    static string? s_checked;
    static string? s_checkedFor;

    /// <summary>Why no window can open here, or null when one can (as far as can be told). Checked once per display.</summary>
    public static string? Problem()
    {
        string where = $"{Environment.GetEnvironmentVariable("DISPLAY")}|{Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")}";
        if (s_checkedFor != where)
        {
            Release();
            s_checked = Check();
            s_checkedFor = where;
        }
        return s_checked;
    }

    /// <summary>Lets the check's connection go, once the window has its own.</summary>
    public static void Release()
    {
        if (s_display == IntPtr.Zero) return;
        var close = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(s_x11, "XCloseDisplay");
        close(s_display);
        s_display = IntPtr.Zero;
    }

    static string? Check()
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
        IntPtr display;
        try
        {
            var open = (delegate* unmanaged[Cdecl]<sbyte*, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var query = (delegate* unmanaged[Cdecl]<IntPtr, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension");
            // The name is passed on, not left to the library: it reads the process's own environment.
            var bytes = System.Text.Encoding.UTF8.GetBytes(name + "\0");
            fixed (byte* n = bytes) display = open((sbyte*)n);
            if (display == IntPtr.Zero) return $"cannot open the display \"{name}\" (is an X server running there, and may this user use it?)";
            s_x11 = x11;
            s_display = display;
            int opcode, eventBase, errorBase;
            fixed (byte* glx = "GLX\0"u8)
            {
                if (query(display, glx, &opcode, &eventBase, &errorBase) == 0)
                {
                    Release();
                    return $"the display \"{name}\" offers no OpenGL (its X server has no GLX extension)";
                }
            }
        }
        catch (EntryPointNotFoundException) { return null; } // an odd library: let the window try
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl))
        {
            Release();
            return "cannot open a window: no OpenGL library (libGL.so.1) is installed (Mesa provides one)";
        }
        s_gl = gl;
        return null;
    }

    /// <summary>True from a passed check until <see cref="Release"/>: the window is being opened.</summary>
    public static bool Opening => s_display != IntPtr.Zero;

    /// <summary>
    /// Why the display refused the window's context: the OpenGL version it offers, when older than the
    /// renderer needs. Null when that is not the reason or cannot be told. Asked only once a context was
    /// refused, on the check's own connection.
    /// </summary>
    public static string? ContextProblem() =>
        s_display != IntPtr.Zero && s_gl != IntPtr.Zero ? GlVersionProblem(s_x11, s_gl, s_display) : null;

    // GLX and GL names used below.
    const int GlxRgbaBit = 0x1, GlxPbufferBit = 0x4, GlxRenderType = 0x8011, GlxDrawableType = 0x8010;
    const int GlxRgbaType = 0x8014, GlxPbufferWidth = 0x8041, GlxPbufferHeight = 0x8040;
    const int GlxContextMajor = 0x2091, GlxContextMinor = 0x2092, GlxContextProfileMask = 0x9126, GlxCoreProfileBit = 0x1;
    const uint GlVersion = 0x1F02;

    static int s_xErrors;

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    static int CountXError(IntPtr display, IntPtr error)
    {
        // The X library's own handler ends the process; a failed context is an answer here, not a crash.
        s_xErrors++;
        return 0;
    }

    /// <summary>
    /// Whether the display gives the context the renderer asks for; if not, which version it offers.
    /// Null when it does, or when the check itself cannot be made (the window library then tries).
    /// </summary>
    static string? GlVersionProblem(IntPtr x11, IntPtr gl, IntPtr display)
    {
        try
        {
            var setHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>, IntPtr>)NativeLibrary.GetExport(x11, "XSetErrorHandler");
            var sync = (delegate* unmanaged[Cdecl]<IntPtr, int, int>)NativeLibrary.GetExport(x11, "XSync");
            var xfree = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(x11, "XFree");
            var defaultScreen = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(x11, "XDefaultScreen");
            var chooseConfig = (delegate* unmanaged[Cdecl]<IntPtr, int, int*, int*, IntPtr*>)NativeLibrary.GetExport(gl, "glXChooseFBConfig");
            var getProc = (delegate* unmanaged[Cdecl]<byte*, IntPtr>)NativeLibrary.GetExport(gl, "glXGetProcAddressARB");
            var newContext = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int, IntPtr, int, IntPtr>)NativeLibrary.GetExport(gl, "glXCreateNewContext");
            var destroyContext = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, void>)NativeLibrary.GetExport(gl, "glXDestroyContext");
            var createPbuffer = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int*, IntPtr>)NativeLibrary.GetExport(gl, "glXCreatePbuffer");
            var destroyPbuffer = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, void>)NativeLibrary.GetExport(gl, "glXDestroyPbuffer");
            var makeCurrent = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, IntPtr, int>)NativeLibrary.GetExport(gl, "glXMakeContextCurrent");
            var getString = (delegate* unmanaged[Cdecl]<uint, byte*>)NativeLibrary.GetExport(gl, "glGetString");

            int* configAttribs = stackalloc int[] { GlxRenderType, GlxRgbaBit, GlxDrawableType, GlxPbufferBit, 0 };
            int count = 0;
            IntPtr* configs = chooseConfig(display, defaultScreen(display), configAttribs, &count);
            if (configs == null || count == 0) return null;
            IntPtr config = configs[0];
            xfree((IntPtr)configs);

            var previous = setHandler(&CountXError);
            try
            {
                IntPtr createAttribs;
                fixed (byte* fn = "glXCreateContextAttribsARB\0"u8) createAttribs = getProc(fn);
                if (createAttribs != IntPtr.Zero)
                {
                    var create = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)createAttribs;
                    int* want = stackalloc int[] { GlxContextMajor, NeedMajor, GlxContextMinor, NeedMinor, GlxContextProfileMask, GlxCoreProfileBit, 0 };
                    s_xErrors = 0;
                    IntPtr core = create(display, config, IntPtr.Zero, 1, want);
                    sync(display, 0);
                    if (core != IntPtr.Zero && s_xErrors == 0)
                    {
                        destroyContext(display, core);
                        return null;
                    }
                    if (core != IntPtr.Zero) destroyContext(display, core);
                }
                // No such context: find the version the display does offer, to name it.
                string found = "an unknown version";
                int* size = stackalloc int[] { GlxPbufferWidth, 1, GlxPbufferHeight, 1, 0 };
                s_xErrors = 0;
                IntPtr pbuffer = createPbuffer(display, config, size);
                IntPtr legacy = newContext(display, config, GlxRgbaType, IntPtr.Zero, 1);
                sync(display, 0);
                if (pbuffer != IntPtr.Zero && legacy != IntPtr.Zero && s_xErrors == 0 && makeCurrent(display, pbuffer, pbuffer, legacy) != 0)
                {
                    byte* text = getString(GlVersion);
                    if (ParseVersion(text == null ? null : Marshal.PtrToStringUTF8((IntPtr)text)) is { } v)
                    {
                        found = $"{v.Major}.{v.Minor}";
                        // A legacy context may report less than a core one would give; never refuse on that alone.
                        if (v.Major > NeedMajor || (v.Major == NeedMajor && v.Minor >= NeedMinor)) found = "";
                    }
                    makeCurrent(display, IntPtr.Zero, IntPtr.Zero, IntPtr.Zero);
                }
                if (legacy != IntPtr.Zero) destroyContext(display, legacy);
                if (pbuffer != IntPtr.Zero) destroyPbuffer(display, pbuffer);
                sync(display, 0);
                if (found.Length == 0) return null;
                return $"the display offers OpenGL {found}; the game needs OpenGL {NeedMajor}.{NeedMinor} (update the graphics driver, or try LIBGL_ALWAYS_SOFTWARE=1)";
            }
            finally
            {
                sync(display, 0);
                setHandler((delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)previous);
            }
        }
        catch (EntryPointNotFoundException) { return null; }
    }

    /// <summary>The major and minor number at the start of a GL_VERSION text ("3.0 Mesa 24.2.8"), or null.</summary>
    public static (int Major, int Minor)? ParseVersion(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        int dot = text.IndexOf('.');
        if (dot <= 0) return null;
        int end = dot + 1;
        while (end < text.Length && char.IsAsciiDigit(text[end])) end++;
        if (end == dot + 1) return null;
        if (!int.TryParse(text.AsSpan(0, dot), NumberStyles.None, CultureInfo.InvariantCulture, out int major)) return null;
        if (!int.TryParse(text.AsSpan(dot + 1, end - dot - 1), NumberStyles.None, CultureInfo.InvariantCulture, out int minor)) return null;
        return (major, minor);
    }
}

using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using PrimalArena.Platform;
using Rl = Raylib_cs;

namespace PrimalArena.Desktop.Platform;

/// <summary>
/// Routes the graphics library's log into the game's log, warnings and errors only, and keeps the sound
/// system's own error printing off the terminal (the game says in one line that it plays silently).
/// The native side has a single callback per process, so the log it writes to is held here while a
/// window runs; one process runs one window.
/// </summary>
static unsafe class NativeLog
{
    static Log? s_log;
    static Action<string>? s_onFatal;
    static bool s_alsaQuiet;

    /// <summary>Starts routing into <paramref name="log"/>; <paramref name="onFatal"/> runs when the library says it cannot go on.</summary>
    public static void Route(Log log, Action<string>? onFatal = null)
    {
        s_log = log;
        s_onFatal = onFatal;
        Rl.Raylib.SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        Rl.Raylib.SetTraceLogCallback(&OnLibraryLog);
        QuietAlsa();
    }

    public static void Stop()
    {
        Rl.Raylib.SetTraceLogCallback(null);
        s_log = null;
        s_onFatal = null;
    }

    /// <summary>The message texts the library writes when it cannot open a window; it would crash right after.</summary>
    public static bool IsFatal(string text) =>
        text.Contains("Failed to initialize GLFW", StringComparison.Ordinal)
        || text.Contains("Failed to initialize Window", StringComparison.Ordinal)
        || text.Contains("Failed to initialize platform", StringComparison.Ordinal);

    /// <summary>
    /// The window library's errors for a context or pixel format the display will not give (API, version
    /// or format unavailable); raised while the window opens, the library crashes right after.
    /// </summary>
    public static bool IsContextRefused(string text)
    {
        const string Prefix = "GLFW: Error: ";
        if (!text.StartsWith(Prefix, StringComparison.Ordinal)) return false;
        int end = Prefix.Length;
        while (end < text.Length && char.IsAsciiDigit(text[end])) end++;
        return int.TryParse(text.AsSpan(Prefix.Length, end - Prefix.Length), System.Globalization.NumberStyles.None,
            System.Globalization.CultureInfo.InvariantCulture, out int code) && code is 0x10006 or 0x10007 or 0x10009;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnLibraryLog(int level, sbyte* text, sbyte* args)
    {
        try
        {
            string message = Rl.Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            // A refused context is said as the one line naming the display's OpenGL, before the library
            // goes on to crash on the window it did not get.
            if (DisplayCheck.Opening && IsContextRefused(message))
            {
                string? old = DisplayCheck.ContextProblem();
                if (old != null || s_onFatal == null)
                {
                    Console.Error.WriteLine($"error: {old ?? $"could not open a window ({message})"}");
                    Environment.Exit(1);
                }
                s_onFatal(message);
                return;
            }
            var log = s_log;
            if ((Rl.TraceLogLevel)level >= Rl.TraceLogLevel.Error) log?.Error($"graphics: {message}");
            else if ((Rl.TraceLogLevel)level >= Rl.TraceLogLevel.Warning)
            {
                // The sound bank says this itself, with what the game does about it.
                if (!message.StartsWith("AUDIO: Failed to initialize", StringComparison.Ordinal)) log?.Warn($"graphics: {message}");
            }
            if (IsFatal(message)) s_onFatal?.Invoke(message);
        }
        catch (Exception) { } // nothing may escape into native code
    }

    // The sound system prints its configuration errors (no card, no device) straight to stderr.
    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    static extern int SndLibErrorSetHandler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnAlsaError(sbyte* file, int line, sbyte* function, int err, sbyte* format) { }

    static void QuietAlsa()
    {
        if (s_alsaQuiet || !OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out _)) return;
        try
        {
            _ = SndLibErrorSetHandler(&OnAlsaError); // it fails only for a library without the hook, which then keeps its lines
            s_alsaQuiet = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}

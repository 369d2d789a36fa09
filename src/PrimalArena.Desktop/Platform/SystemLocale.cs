using System.Runtime.InteropServices;
using PrimalArena.Platform;

namespace PrimalArena.Desktop.Platform;

/// <summary>
/// The player's language as the system states it. The build runs with invariant globalisation, so the
/// culture says nothing: Linux and other Unix systems are read from LC_ALL, LC_MESSAGES and LANG (the
/// first one set wins, as the C library reads them); Windows and macOS are asked through their own calls.
/// Anything but Chinese gives English.
/// </summary>
public static class SystemLocale
{
    public static Language Detect() => Detect(Environment.GetEnvironmentVariable, SystemName());

    /// <summary>The rule, with the environment and the system's own answer given.</summary>
    public static Language Detect(Func<string, string?> env, string? systemName)
    {
        if (systemName != null) return Languages.TryParse(systemName, out var s) ? s : Language.English;
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var v = env(name);
            if (string.IsNullOrEmpty(v)) continue;
            return Languages.TryParse(v, out var l) ? l : Language.English;
        }
        return Language.English;
    }

    // The locale name from the system's own call, or null where the environment is the answer.
    static string? SystemName()
    {
        try
        {
            if (OperatingSystem.IsWindows()) return WindowsName();
            if (OperatingSystem.IsMacOS()) return MacName();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
        {
        }
        return null;
    }

    [DllImport("kernel32.dll", CharSet = CharSet.Unicode)]
    static extern int GetUserDefaultLocaleName([Out] char[] name, int size);

    static string? WindowsName()
    {
        var buffer = new char[85];
        int n = GetUserDefaultLocaleName(buffer, buffer.Length);
        return n > 1 ? new string(buffer, 0, n - 1) : null;
    }

    const string CoreFoundation = "/System/Library/Frameworks/CoreFoundation.framework/CoreFoundation";
    [DllImport(CoreFoundation)] static extern IntPtr CFLocaleCopyPreferredLanguages();
    [DllImport(CoreFoundation)] static extern long CFArrayGetCount(IntPtr array);
    [DllImport(CoreFoundation)] static extern IntPtr CFArrayGetValueAtIndex(IntPtr array, long index);
    [DllImport(CoreFoundation)] static extern bool CFStringGetCString(IntPtr s, byte[] buffer, long size, uint encoding);
    [DllImport(CoreFoundation)] static extern void CFRelease(IntPtr cf);

    static string? MacName()
    {
        var list = CFLocaleCopyPreferredLanguages();
        if (list == IntPtr.Zero) return null;
        try
        {
            if (CFArrayGetCount(list) == 0) return null;
            var first = CFArrayGetValueAtIndex(list, 0);
            var buffer = new byte[128];
            if (!CFStringGetCString(first, buffer, buffer.Length, 0x08000100)) return null; // UTF-8
            int end = Array.IndexOf(buffer, (byte)0);
            return System.Text.Encoding.UTF8.GetString(buffer, 0, end < 0 ? buffer.Length : end);
        }
        finally { CFRelease(list); }
    }
}

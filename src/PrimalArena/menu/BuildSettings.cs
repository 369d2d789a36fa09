using System.Reflection;

namespace PrimalArena.Menu;

/// <summary>Values fixed when the game is built (project properties), read from the assembly.</summary>
public static class BuildSettings
{
    /// <summary>The word in front of the hidden skin codes; empty when the build set none.</summary>
    public static readonly string SkinCodeWord = Read("SkinCodeWord");

    static string Read(string key)
    {
        foreach (var a in typeof(BuildSettings).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
            if (a.Key == key) return a.Value ?? "";
        return "";
    }
}

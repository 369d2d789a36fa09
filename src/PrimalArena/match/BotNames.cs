using System.Reflection;

namespace PrimalArena.Match;

/// <summary>The bot nickname pool, embedded in the assembly as one line split at ",".</summary>
public static class BotNames
{
    const string Resource = "PrimalArena.bot_nicknames.txt";
    static readonly Lazy<string[]> s_all = new(Load);

    /// <summary>Every entry, duplicates included; immutable data shared by every world.</summary>
    public static IReadOnlyList<string> All => s_all.Value;

    static string[] Load()
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(Resource)
            ?? throw new InvalidOperationException($"missing resource {Resource}");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().TrimEnd('\r', '\n').Split(',');
    }
}

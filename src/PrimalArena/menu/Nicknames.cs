using System.Text;
using PrimalArena.Platform;

namespace PrimalArena.Menu;

/// <summary>The player's name as the game shows it: what the store holds, kept to the name field's limit.</summary>
public static class Nicknames
{
    /// <summary>Most characters (Unicode scalars) of a name, as the name field allows.</summary>
    public const int Limit = 16;

    /// <summary>The stored name; one longer than the field allows (a damaged or hand-edited file) is cut to it.</summary>
    public static string Stored(ISettingsStore settings) => InputField.Clip(settings.GetString(PrefKeys.Nickname), Limit);

    /// <summary>Empty, or 1 to <paramref name="most"/> white-space characters of any kind and nothing else.</summary>
    public static bool IsBlank(string text, int most)
    {
        int n = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (!Rune.IsWhiteSpace(rune) || ++n > most) return false;
        }
        return true;
    }
}

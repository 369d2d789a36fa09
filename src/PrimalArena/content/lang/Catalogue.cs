using PrimalArena.Platform;

namespace PrimalArena.Content;

/// <summary>
/// Every text a player can see, one catalogue per language: <see cref="Chinese"/> (Catalogue.zh-Hans.cs)
/// and <see cref="English"/> (Catalogue.en.cs). How to use it:
/// <list type="bullet">
/// <item>A new text: add one entry under the same key to BOTH catalogues. Keys are dotted names by screen
/// ("menu.play", "end.gold"); {0}, {1}… are filled in with numbers or names, written the invariant way.</item>
/// <item>A widget's text: <c>SceneParts.Label(..., "", ...).Keyed("end.gold")</c>, a button's caption:
/// <c>SceneParts.Button(...).Caption("end.next")</c>; a text written while the game runs:
/// <c>text.Keyed("hud.kills", kills)</c>. Keyed texts follow a language switch at once.</item>
/// <item>A plain string where no widget holds it: <c>World.Texts["key"]</c> or <c>World.Texts.Format("key", args)</c>.</item>
/// <item>Numbers and signs need no key (<c>text.SetPlain("12")</c>); nicknames and bot names are never
/// translated: mark their widget <c>verbatim = true</c>. Log lines, analytics fields and stored keys stay as they are.</item>
/// </list>
/// Tests hold both catalogues to the same keys, every visible text to an entry (or a number, or a
/// verbatim name), and every entry to the shipped fonts' glyphs. The layout check measures both languages.
/// </summary>
public static partial class Catalogue
{
    /// <summary>The entries of a language.</summary>
    public static IReadOnlyDictionary<string, string> Of(Language language) => language == Language.Chinese ? Chinese : English;

    /// <summary>Every world starts with both catalogues (tests' worlds too); the language is English until switched.</summary>
    // The library's own initialiser: the platform layer may not name the content, so the content hands it the entries.
#pragma warning disable CA2255
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install() => TextCatalogue.Builtin = Of;

    /// <summary>Shows a catalogue entry on a button's caption.</summary>
    public static Button Caption(this Button button, string key, params object?[] args)
    {
        button.GetComponentInChildren<Text>()?.Keyed(key, args);
        return button;
    }
}

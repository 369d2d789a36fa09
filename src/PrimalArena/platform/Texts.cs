using System.Globalization;

namespace PrimalArena.Platform;

/// <summary>An argument of a catalogue entry that is itself an entry, so it follows a language switch too.</summary>
public readonly record struct TextKey(string Key);

/// <summary>
/// One argument of a catalogue entry kept as it came, with no object made for it: a number, a text, an
/// entry (<see cref="TextKey"/>) or a time in minutes and seconds. <see cref="ToObject"/> gives what
/// <see cref="Text.Keyed"/> would have been given.
/// </summary>
public readonly struct TextArg
{
    enum Kind : byte { Text, Number, Key, MinutesSeconds }

    readonly Kind _kind;
    readonly int _number;
    readonly string? _text;

    TextArg(Kind kind, int number, string? text)
    {
        _kind = kind;
        _number = number;
        _text = text;
    }

    public static implicit operator TextArg(int number) => new(Kind.Number, number, null);
    public static implicit operator TextArg(string? text) => new(Kind.Text, 0, text);
    public static implicit operator TextArg(TextKey key) => new(Kind.Key, 0, key.Key);

    /// <summary>A time as <see cref="MinutesSecondsText"/> writes it.</summary>
    public static TextArg MinutesSeconds(int seconds) => new(Kind.MinutesSeconds, seconds, null);

    /// <summary>Whole seconds as minutes and seconds: "2:05".</summary>
    public static string MinutesSecondsText(int seconds) =>
        (seconds / 60).ToString(CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00", CultureInfo.InvariantCulture);

    public object? ToObject() => _kind switch
    {
        Kind.Number => _number,
        Kind.Key => new TextKey(_text!),
        Kind.MinutesSeconds => MinutesSecondsText(_number),
        _ => _text,
    };
}

/// <summary>Up to three <see cref="TextArg"/>s, held without an array.</summary>
public readonly struct TextArgs
{
    readonly TextArg _a, _b, _c;
    readonly int _count;

    public TextArgs(TextArg a) { _a = a; _count = 1; }
    public TextArgs(TextArg a, TextArg b) { _a = a; _b = b; _count = 2; }
    public TextArgs(TextArg a, TextArg b, TextArg c) { _a = a; _b = b; _c = c; _count = 3; }

    public int Count => _count;

    /// <summary>The arguments as <see cref="Text.Keyed"/> keeps them: null when there are none.</summary>
    public object?[]? ToObjects() => _count switch
    {
        0 => null,
        1 => [_a.ToObject()],
        2 => [_a.ToObject(), _b.ToObject()],
        _ => [_a.ToObject(), _b.ToObject(), _c.ToObject()],
    };
}

/// <summary>The languages the game speaks, one at a time.</summary>
public enum Language { English, Chinese }

public static class Languages
{
    public static readonly Language[] All = [Language.Chinese, Language.English];

    /// <summary>The catalogue's code: "zh-Hans" or "en".</summary>
    public static string Code(this Language l) => l == Language.Chinese ? "zh-Hans" : "en";

    /// <summary>Reads "zh", "zh-Hans", "zh_CN.UTF-8", "en", "en_GB" and the like; false for anything else.</summary>
    public static bool TryParse(string? s, out Language language)
    {
        language = Language.English;
        if (string.IsNullOrWhiteSpace(s)) return false;
        var t = s.Trim().ToLowerInvariant();
        if (t is "c" or "posix") return false;
        if (t.StartsWith("zh", StringComparison.Ordinal)) { language = Language.Chinese; return true; }
        if (t.StartsWith("en", StringComparison.Ordinal)) { language = Language.English; return true; }
        return false;
    }
}

/// <summary>
/// The world's texts: one catalogue per language, keyed by a short dotted name ("menu.play"). The game
/// asks for a key and gets the entry of the language in use; switching the language rewrites every
/// keyed text in the world at once. The entries themselves are content (PrimalArena.Content.Catalogue).
/// </summary>
public sealed class TextCatalogue
{
    readonly World _world;
    readonly Dictionary<Language, IReadOnlyDictionary<string, string>> _entries = new();
    readonly HashSet<string> _reported = new();

    /// <summary>
    /// The game's own catalogues, which every new world starts with. Set once, by the content's module
    /// initialiser, and never changed: the entries are read-only data, not world state.
    /// </summary>
    internal static Func<Language, IReadOnlyDictionary<string, string>>? Builtin;

    internal TextCatalogue(World world)
    {
        _world = world;
        if (Builtin != null)
            foreach (var l in Languages.All) _entries[l] = Builtin(l);
    }

    public Language Language { get; private set; } = Language.English;

    /// <summary>Raised after a switch, once every keyed text shows the new language.</summary>
    public event Action<Language>? Changed;

    public void Load(Language language, IReadOnlyDictionary<string, string> entries) => _entries[language] = entries;

    public IReadOnlyDictionary<string, string> Entries(Language language) =>
        _entries.TryGetValue(language, out var e) ? e : new Dictionary<string, string>();

    public bool Has(string key) => Entries(Language).ContainsKey(key);

    /// <summary>The entry for a key in the language in use; a missing key shows as itself and is logged once.</summary>
    public string this[string key] => Get(Language, key);

    public string Get(Language language, string key)
    {
        if (_entries.TryGetValue(language, out var e) && e.TryGetValue(key, out var s)) return s;
        if (_reported.Add(language.Code() + ":" + key)) _world.Log.Warn($"texts: no {language.Code()} entry for \"{key}\"");
        return key;
    }

    /// <summary>The entry with {0}, {1}… filled in, numbers written the invariant way.</summary>
    public string Format(string key, params object?[] args) => Format(Language, key, args);

    public string Format(Language language, string key, object?[]? args)
    {
        var s = Get(language, key);
        if (args == null || args.Length == 0) return s;
        object?[] filled = args;
        for (int i = 0; i < args.Length; i++)
            if (args[i] is TextKey k)
            {
                if (ReferenceEquals(filled, args)) filled = (object?[])args.Clone();
                filled[i] = Get(language, k.Key);
            }
        try { return string.Format(CultureInfo.InvariantCulture, s, filled); }
        catch (FormatException) { return s; }
    }

    /// <summary>Switches the language and rewrites every keyed text of the world, hidden ones included.</summary>
    public void Switch(Language language)
    {
        if (language == Language) return;
        Language = language;
        // Every object of the world is in this list, children and hidden ones too.
        foreach (var g in _world.Objects)
            foreach (var c in g.components)
                if (c.destroyed) continue;
                else if (c is Text txt) txt.Relocalize();
                else if (c is WorldText wt) wt.Relocalize();
        Changed?.Invoke(language);
    }
}

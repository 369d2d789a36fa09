using PrimalArena.Platform;

namespace PrimalArena.Desktop.Overlay;

/// <summary>
/// What the desktop remembers that is no game state: volumes, fullscreen, frame rate shown, window size
/// and place, hints seen. Kept in its own small file beside the settings file ("preferences.json"),
/// written by the same store as the settings: replaced atomically on every change.
/// </summary>
public sealed class DesktopPreferences
{
    public const string FileName = "preferences.json";
    const string Version = "version";

    public ISettingsStore Store { get; }

    public DesktopPreferences(ISettingsStore store)
    {
        Store = store;
        if (store.GetInt(Version) == 0)
        {
            // A new file: absent integers read 0, so the defaults are written once.
            store.SetInt("volumeMaster", 80);
            store.SetInt("volumeEffects", 100);
            store.SetInt("volumeMusic", 60);
            store.SetInt(Version, 1);
        }
    }

    /// <summary>0 to 100.</summary>
    public int MasterVolume { get => Percent("volumeMaster"); set => Store.SetInt("volumeMaster", Math.Clamp(value, 0, 100)); }
    public int EffectsVolume { get => Percent("volumeEffects"); set => Store.SetInt("volumeEffects", Math.Clamp(value, 0, 100)); }
    public int MusicVolume { get => Percent("volumeMusic"); set => Store.SetInt("volumeMusic", Math.Clamp(value, 0, 100)); }

    public bool Fullscreen { get => Store.GetInt("fullscreen") != 0; set => Store.SetInt("fullscreen", value ? 1 : 0); }
    public bool ShowFrameRate { get => Store.GetInt("showFps") != 0; set => Store.SetInt("showFps", value ? 1 : 0); }

    /// <summary>The resolutions the 3D world can be drawn at, in percent of the window's; the first is the default.</summary>
    public static ReadOnlySpan<int> WorldResolutions => [100, 75, 50];
    public const int MinWorldResolution = 50;

    /// <summary>The 3D world's resolution in percent of the window's: full unless the player chose less (a slow machine).</summary>
    public int WorldResolution
    {
        // Absent reads 0: full resolution.
        get { int v = Store.GetInt("worldResolution"); return v >= MinWorldResolution && v <= 100 ? v : 100; }
        set => Store.SetInt("worldResolution", Math.Clamp(value, MinWorldResolution, 100));
    }

    /// <summary>The next resolution in <see cref="WorldResolutions"/> after the current one (back to full after the lowest).</summary>
    public int NextWorldResolution()
    {
        var all = WorldResolutions;
        int at = all.IndexOf(WorldResolution);
        return all[(at + 1) % all.Length];
    }

    /// <summary>The language chosen ("zh-Hans" or "en"), or null before the first start has chosen one.</summary>
    public Language? Language
    {
        get => Languages.TryParse(Store.GetString("language"), out var l) ? l : null;
        set { if (value is { } l) Store.SetString("language", l.Code()); }
    }

    /// <summary>The language to start in: the one kept, else the system's (kept from now on).</summary>
    public Language StartLanguage(Func<Language> system)
    {
        if (Language is { } kept) return kept;
        var l = system();
        Language = l;
        return l;
    }

    /// <summary>The windowed size and place last left, or null when never saved or not sensible.</summary>
    public (int X, int Y, int Width, int Height)? Window
    {
        get
        {
            int w = Store.GetInt("windowWidth"), h = Store.GetInt("windowHeight");
            if (w < 320 || h < 240 || w > 16384 || h > 16384) return null;
            return (Store.GetInt("windowX"), Store.GetInt("windowY"), w, h);
        }
        set
        {
            if (value is not { } v) return;
            Store.SetInt("windowX", v.X);
            Store.SetInt("windowY", v.Y);
            Store.SetInt("windowWidth", v.Width);
            Store.SetInt("windowHeight", v.Height);
        }
    }

    /// <summary>Effects loudness 0 to 1: the master slider times the effects slider.</summary>
    public float EffectsGain => MasterVolume / 100f * (EffectsVolume / 100f);
    public float MusicGain => MasterVolume / 100f * (MusicVolume / 100f);

    int Percent(string key) => Math.Clamp(Store.GetInt(key), 0, 100);

    /// <summary>The preferences file that sits beside a settings file.</summary>
    public static string PathBeside(string settingsFile) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(settingsFile)) ?? ".", FileName);
}

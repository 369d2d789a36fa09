/*
 * Computes the paths of the settings and analytics files for one operating system, without
 * creating any folder. ForThisMachine gathers the real system, environment and special folders,
 * while the constructor takes them as given. Each folder property picks its base by system at
 * every read and adds the app folder; the file properties add a file name to that.
 */
namespace PrimalArena.Desktop.Platform;

public enum HostOs { Linux, Windows, MacOS }

/// <summary>Where the game keeps its files on the player's machine.</summary>
public sealed class UserFolders
{
    public const string AppFolder = "PrimalArena";
    public const string SettingsFileName = "settings.json";
    public const string AnalyticsFileName = "analytics.jsonl";

    readonly HostOs _os;
    readonly Func<string, string?> _env;
    readonly string _home;
    readonly string _appData;
    readonly string _localAppData;

    /// <summary>Folders worked out from explicit inputs, so they can be checked without touching a real home.</summary>
    public UserFolders(HostOs os, Func<string, string?> env, string home, string appData = "", string localAppData = "")
    {
        _os = os; _env = env; _home = home; _appData = appData; _localAppData = localAppData;
    }

    public static UserFolders ForThisMachine()
    {
        // Any system other than Windows and macOS counts as Linux here, and so gets the XDG
        // folders.
        var os = OperatingSystem.IsWindows() ? HostOs.Windows : OperatingSystem.IsMacOS() ? HostOs.MacOS : HostOs.Linux;
        return new UserFolders(os, Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData),
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData));
    }

    /// <summary>
    /// On Linux with home /home/p and XDG_CONFIG_HOME unset this gives /home/p/.config/PrimalArena;
    /// with the variable set to /cfg it gives /cfg/PrimalArena.
    /// </summary>
    public string SettingsFolder => _os switch
    {
        HostOs.Windows => Path.Combine(_appData, AppFolder),
        HostOs.MacOS => Path.Combine(_home, "Library", "Application Support", AppFolder),
        _ => Path.Combine(Xdg("XDG_CONFIG_HOME", Path.Combine(_home, ".config")), AppFolder),
    };

    /// <summary>
    /// Windows takes the local application data here, where the settings use the other one; on
    /// macOS this is the same folder as SettingsFolder.
    /// </summary>
    public string DataFolder => _os switch
    {
        HostOs.Windows => Path.Combine(_localAppData, AppFolder),
        HostOs.MacOS => Path.Combine(_home, "Library", "Application Support", AppFolder),
        _ => Path.Combine(Xdg("XDG_DATA_HOME", Path.Combine(_home, ".local", "share")), AppFolder),
    };

    public string SettingsFile => Path.Combine(SettingsFolder, SettingsFileName);
    public string AnalyticsFile => Path.Combine(DataFolder, AnalyticsFileName);

    // The XDG rules ignore relative or empty values.
    string Xdg(string variable, string fallback)
    {
        string? v = _env(variable);
        return !string.IsNullOrEmpty(v) && Path.IsPathRooted(v) ? v : fallback;
    }
}

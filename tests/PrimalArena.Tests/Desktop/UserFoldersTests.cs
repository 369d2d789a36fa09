/*
 * Checks where UserFolders puts the settings and analytics files on each system. The system, the
 * environment lookup and the base folders are all passed in, so each row gives the same answer on
 * any machine and touches no real folder.
 */
using PrimalArena.Desktop.Platform;

namespace PrimalArena.Tests.Desktop;

public class UserFoldersTests
{
    /// <summary>
    /// Columns are the system, the two XDG values, then the expected settings and analytics paths.
    /// The MacOS row sets an XDG folder to show that it has no effect there.
    /// </summary>
    public static TheoryData<HostOs, string?, string?, string, string> Cases => new()
    {
        { HostOs.Linux, null, null, "/h/.config/PrimalArena/settings.json", "/h/.local/share/PrimalArena/analytics.jsonl" },
        { HostOs.Linux, "/xdg/cfg", "/xdg/data", "/xdg/cfg/PrimalArena/settings.json", "/xdg/data/PrimalArena/analytics.jsonl" },
        // Relative or empty XDG values are ignored.
        { HostOs.Linux, "rel/cfg", "", "/h/.config/PrimalArena/settings.json", "/h/.local/share/PrimalArena/analytics.jsonl" },
        { HostOs.MacOS, "/xdg/cfg", null, "/h/Library/Application Support/PrimalArena/settings.json", "/h/Library/Application Support/PrimalArena/analytics.jsonl" },
        { HostOs.Windows, null, null, "/roaming/PrimalArena/settings.json", "/local/PrimalArena/analytics.jsonl" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Files_live_in_the_folders_of_each_system(HostOs os, string? xdgConfig, string? xdgData, string settings, string analytics)
    {
        var env = new Dictionary<string, string?> { ["XDG_CONFIG_HOME"] = xdgConfig, ["XDG_DATA_HOME"] = xdgData };
        var f = new UserFolders(os, k => env.GetValueOrDefault(k), "/h", "/roaming", "/local");
        // Separators are made alike first, because joining paths on Windows puts in backslashes.
        Assert.Equal(settings, f.SettingsFile.Replace('\\', '/'));
        Assert.Equal(analytics, f.AnalyticsFile.Replace('\\', '/'));
    }
}

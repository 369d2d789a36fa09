using PrimalArena.Desktop.Platform;
using PrimalArena.Platform;

namespace PrimalArena.Tests.Desktop;

public class FileSettingsStoreTests
{
    [Fact]
    public void Writes_survive_a_reload_including_chinese_text()
    {
        using var tmp = new TempFolder();
        string path = tmp.File("nested/settings.json");
        var store = new FileSettingsStore(path);
        Assert.False(File.Exists(path));

        store.SetInt("Gold", 1250);
        store.SetInt("lvl_count", -3);
        store.SetString("Nickname", "玩家 12345");
        store.SetString("quote", "a \"b\" \\ c\nd");
        Assert.True(File.Exists(path));

        var again = new FileSettingsStore(path);
        Assert.Equal(1250, again.GetInt("Gold"));
        Assert.Equal(-3, again.GetInt("lvl_count"));
        Assert.Equal("玩家 12345", again.GetString("Nickname"));
        Assert.Equal("a \"b\" \\ c\nd", again.GetString("quote"));
        // Human-readable: the nickname is in the file as itself, not as escapes.
        Assert.Contains("玩家 12345", File.ReadAllText(path));
    }

    [Fact]
    public void Absent_keys_read_zero_and_empty()
    {
        using var tmp = new TempFolder();
        var store = new FileSettingsStore(tmp.File("settings.json"));
        store.SetInt("Gold", 5);
        var again = new FileSettingsStore(tmp.File("settings.json"));
        Assert.Equal(0, again.GetInt("missing"));
        Assert.Equal("", again.GetString("missing"));
        Assert.Equal("", again.GetString("Gold")); // ints and strings are separate maps
    }

    [Fact]
    public void Reads_come_from_memory_after_the_load()
    {
        using var tmp = new TempFolder();
        string path = tmp.File("settings.json");
        new FileSettingsStore(path).SetInt("Gold", 7);
        var store = new FileSettingsStore(path);
        File.Delete(path);
        Assert.Equal(7, store.GetInt("Gold"));
    }

    [Fact]
    public void A_write_broken_before_the_rename_leaves_the_old_file_intact()
    {
        using var tmp = new TempFolder();
        string path = tmp.File("settings.json");
        var log = new Log();
        var store = new FileSettingsStore(path, log);
        store.SetInt("Gold", 100);
        store.SetString("Nickname", "old");
        string before = File.ReadAllText(path);

        // A crash left a half-written temp file behind earlier.
        File.WriteAllText(path + ".tmp", "{\"ints\": {\"Gold\": 9");
        store.BeforeReplace = () => throw new IOException("power cut");
        store.SetInt("Gold", 999);

        Assert.Equal(before, File.ReadAllText(path));
        Assert.True(log.Contains("could not save"), "the failed save is logged");
        Assert.Equal(999, store.GetInt("Gold")); // this run keeps the value

        var reloaded = new FileSettingsStore(path);
        Assert.Equal(100, reloaded.GetInt("Gold"));
        Assert.Equal("old", reloaded.GetString("Nickname"));
        Assert.Null(reloaded.MovedAsidePath);

        // The next good write replaces the stray temp file and lands.
        store.BeforeReplace = null;
        store.SetInt("Gold", 1000);
        Assert.Equal(1000, new FileSettingsStore(path).GetInt("Gold"));
    }

    [Theory]
    [InlineData("{\"ints\": {\"Gold\": 12")]            // cut off mid-write
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"ints\": {\"Gold\": \"lots\"}}")]     // wrong type
    [InlineData("")]
    public void A_corrupt_file_is_moved_aside_and_the_defaults_are_read(string content)
    {
        using var tmp = new TempFolder();
        string path = tmp.File("settings.json");
        File.WriteAllText(path, content);
        var log = new Log();

        var store = new FileSettingsStore(path, log, clock: () => new DateTime(2026, 12, 23, 14, 15, 0));

        Assert.Equal(0, store.GetInt("Gold"));
        Assert.False(File.Exists(path));
        Assert.Equal(path + ".corrupt-20261223-141500", store.MovedAsidePath);
        Assert.Equal(content, File.ReadAllText(store.MovedAsidePath!));
        Assert.Single(log.Lines, l => l.Text.Contains("moved it to"));

        // Starting over writes a fresh file and keeps the moved one.
        store.SetInt("Gold", 3);
        Assert.Equal(3, new FileSettingsStore(path).GetInt("Gold"));
        Assert.True(File.Exists(store.MovedAsidePath));
    }

    [Fact]
    public void A_second_corrupt_file_in_the_same_second_does_not_overwrite_the_first()
    {
        using var tmp = new TempFolder();
        string path = tmp.File("settings.json");
        var clock = () => new DateTime(2026, 1, 2, 3, 4, 5);
        File.WriteAllText(path, "first");
        var a = new FileSettingsStore(path, clock: clock);
        File.WriteAllText(path, "second");
        var b = new FileSettingsStore(path, clock: clock);
        Assert.NotEqual(a.MovedAsidePath, b.MovedAsidePath);
        Assert.Equal("first", File.ReadAllText(a.MovedAsidePath!));
        Assert.Equal("second", File.ReadAllText(b.MovedAsidePath!));
    }
}

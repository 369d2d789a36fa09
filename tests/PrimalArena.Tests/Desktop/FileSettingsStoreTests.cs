using PrimalArena.Desktop.Platform;
using PrimalArena.Platform;

namespace PrimalArena.Tests.Desktop;

public class FileSettingsStoreTests
{
    /// <summary>Opens the file as a new run would, reads one value and closes it again.</summary>
    static int ReadInt(string path, string key)
    {
        using var store = new FileSettingsStore(path);
        return store.GetInt(key);
    }

    [Fact]
    public void Writes_survive_a_reload_including_chinese_text()
    {
        using var tmp = new TempFolder();
        string path = tmp.File("nested/settings.json");
        var store = new FileSettingsStore(path);
        Assert.False(File.Exists(path));
        Assert.True(File.Exists(path + ".lock"), "a running game holds the lock next to the file");

        store.SetInt("Gold", 1250);
        store.SetInt("lvl_count", -3);
        store.SetString("Nickname", "玩家 12345");
        store.SetString("quote", "a \"b\" \\ c\nd");
        Assert.True(File.Exists(path));
        store.Dispose();

        using var again = new FileSettingsStore(path);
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
        using (var store = new FileSettingsStore(tmp.File("settings.json"))) store.SetInt("Gold", 5);
        using var again = new FileSettingsStore(tmp.File("settings.json"));
        Assert.Equal(0, again.GetInt("missing"));
        Assert.Equal("", again.GetString("missing"));
        Assert.Equal("", again.GetString("Gold")); // ints and strings are separate maps
    }

    [Fact]
    public void Reads_come_from_memory_after_the_load()
    {
        using var tmp = new TempFolder();
        string path = tmp.File("settings.json");
        using (var first = new FileSettingsStore(path)) first.SetInt("Gold", 7);
        using var store = new FileSettingsStore(path);
        File.Delete(path);
        Assert.Equal(7, store.GetInt("Gold"));
    }

    [Fact]
    public void A_write_broken_before_the_rename_leaves_the_old_file_intact()
    {
        using var tmp = new TempFolder();
        string path = tmp.File("settings.json");
        var log = new Log();
        using var store = new FileSettingsStore(path, log);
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

        using (var reloaded = new FileSettingsStore(path, exclusive: false))
        {
            Assert.Equal(100, reloaded.GetInt("Gold"));
            Assert.Equal("old", reloaded.GetString("Nickname"));
            Assert.Null(reloaded.MovedAsidePath);
        }

        // The next good write replaces the stray temp file and lands.
        store.BeforeReplace = null;
        store.SetInt("Gold", 1000);
        store.Dispose();
        Assert.Equal(1000, ReadInt(path, "Gold"));
    }

    [Theory]
    [InlineData("{\"ints\": {\"Gold\": 12")]            // cut off mid-write
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"ints\": {\"Gold\": \"lots\"}}")]     // wrong type
    [InlineData("")]
    // Valid JSON of another shape is not the store's file either.
    [InlineData("{\"Gold\":1200,\"Nickname\":\"Bob\"}")]
    [InlineData("{\"Ints\": {\"Gold\": 5}, \"strings\": {}}")]
    [InlineData("{\"ints\": {\"Gold\": 5}, \"ints\": {\"Gold\": 6}}")]
    [InlineData("{\"ints\": {\"Gold\": 5, \"Gold\": 6}}")]
    [InlineData("{\"ints\": {}, \"strings\": {}, \"version\": 2}")]
    [InlineData("{\"ints\": {\"Gold\": 1.5}}")]
    [InlineData("{\"ints\": {\"Gold\": 1e3}}")]
    [InlineData("{\"ints\": {\"Gold\": 4294967296}}")]
    [InlineData("{\"ints\": [1, 2]}")]
    [InlineData("{\"strings\": {\"Nickname\": 5}}")]
    [InlineData("{\"strings\": {\"Nickname\": null}}")]
    [InlineData("null")]
    public void A_corrupt_file_is_moved_aside_and_the_defaults_are_read(string content)
    {
        using var tmp = new TempFolder();
        string path = tmp.File("settings.json");
        File.WriteAllText(path, content);
        var log = new Log();

        using var store = new FileSettingsStore(path, log, clock: () => new DateTime(2026, 12, 23, 14, 15, 0));

        Assert.Equal(0, store.GetInt("Gold"));
        Assert.False(File.Exists(path));
        Assert.Equal(path + ".corrupt-20261223-141500", store.MovedAsidePath);
        Assert.Equal(content, File.ReadAllText(store.MovedAsidePath!));
        Assert.Single(log.Lines, l => l.Text.Contains("moved it to"));

        // Starting over writes a fresh file and keeps the moved one.
        store.SetInt("Gold", 3);
        store.Dispose();
        Assert.Equal(3, ReadInt(path, "Gold"));
        Assert.True(File.Exists(store.MovedAsidePath));
    }

    [Fact]
    public void A_second_corrupt_file_in_the_same_second_does_not_overwrite_the_first()
    {
        using var tmp = new TempFolder();
        string path = tmp.File("settings.json");
        var clock = () => new DateTime(2026, 1, 2, 3, 4, 5);
        File.WriteAllText(path, "first");
        using var a = new FileSettingsStore(path, clock: clock, exclusive: false);
        File.WriteAllText(path, "second");
        using var b = new FileSettingsStore(path, clock: clock, exclusive: false);
        Assert.NotEqual(a.MovedAsidePath, b.MovedAsidePath);
        Assert.Equal("first", File.ReadAllText(a.MovedAsidePath!));
        Assert.Equal("second", File.ReadAllText(b.MovedAsidePath!));
    }

    const string GoodFile = "{\"ints\": {\"Gold\": 40}, \"strings\": {}}";

    [Fact]
    public void A_bad_file_that_cannot_be_moved_aside_is_left_alone_and_the_run_keeps_defaults_in_memory()
    {
        using var tmp = new TempFolder();
        // Any suffix makes this name longer than a file name may be.
        string path = tmp.File(new string('s', 250) + ".json");
        File.WriteAllText(path, "{\"Gold\": 1200}");
        var log = new Log();

        using var store = new FileSettingsStore(path, log);
        store.SetInt("Gold", 500);

        Assert.Equal("{\"Gold\": 1200}", File.ReadAllText(path));
        Assert.Equal(500, store.GetInt("Gold"));
        Assert.True(store.MemoryOnly);
        Assert.Null(store.MovedAsidePath);
        var said = Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains(path, said.Text);
        Assert.Contains("moved aside", said.Text);
        Assert.Contains("memory only", said.Text);
        Assert.Equal(Path.GetFileName(path), Path.GetFileName(Assert.Single(Directory.GetFiles(tmp.Path))));
    }

    [Fact]
    public void A_bad_file_in_a_read_only_folder_is_left_alone()
    {
        if (OperatingSystem.IsWindows() || Environment.UserName == "root") return; // root writes anyway
        using var tmp = new TempFolder();
        string dir = Directory.CreateDirectory(tmp.File("ro")).FullName;
        string path = Path.Combine(dir, "settings.json");
        File.WriteAllText(path, "not json");
        File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            var log = new Log();
            using var store = new FileSettingsStore(path, log);
            store.SetInt("Gold", 5);
            Assert.True(store.MemoryOnly);
            Assert.Equal("not json", File.ReadAllText(path));
            Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
        }
        finally { File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute); }
    }

    [Fact]
    public void Paths_that_are_not_regular_files_are_never_written_nor_moved()
    {
        if (OperatingSystem.IsWindows()) return;
        using var tmp = new TempFolder();
        string folder = Directory.CreateDirectory(tmp.File("a-folder")).FullName;
        string pipe = tmp.File("a-pipe");
        using (var mk = System.Diagnostics.Process.Start("mkfifo", pipe)) mk.WaitForExit();

        foreach (var path in new[] { "/dev/null", folder, pipe })
        {
            var kindBefore = PosixFiles.KindOf(path);
            Assert.NotEqual(PathKind.Regular, kindBefore);
            var log = new Log();
            using (var store = new FileSettingsStore(path, log))
            {
                store.SetInt("Gold", 9);
                Assert.Equal(9, store.GetInt("Gold"));
                Assert.True(store.MemoryOnly, path);
            }
            Assert.Equal(kindBefore, PosixFiles.KindOf(path));
            Assert.Single(log.Lines, l => l.Text.Contains(path) && l.Text.Contains("memory only"));
        }
        Assert.Empty(Directory.GetFiles(folder));
        Assert.Equal(new[] { "a-folder", "a-pipe" }, Directory.GetFileSystemEntries(tmp.Path).Select(Path.GetFileName).Order().ToArray());
    }

    [Fact]
    public void Saving_writes_through_a_link_and_keeps_the_file_mode()
    {
        if (OperatingSystem.IsWindows()) return;
        using var tmp = new TempFolder();
        string real = tmp.File("real/settings.json");
        Directory.CreateDirectory(Path.GetDirectoryName(real)!);
        File.WriteAllText(real, GoodFile);
        var secret = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        File.SetUnixFileMode(real, secret);
        string link = tmp.File("settings.json");
        File.CreateSymbolicLink(link, real);

        using (var store = new FileSettingsStore(link))
        {
            Assert.Equal(40, store.GetInt("Gold"));
            store.SetInt("Gold", 41);
        }

        Assert.NotNull(new FileInfo(link).LinkTarget);
        Assert.Equal(41, ReadInt(real, "Gold"));
        Assert.Equal(secret, File.GetUnixFileMode(real));
        Assert.Empty(Directory.GetFiles(tmp.Path, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_read_only_file_is_read_but_never_replaced()
    {
        if (OperatingSystem.IsWindows()) return;
        using var tmp = new TempFolder();
        string path = tmp.File("settings.json");
        File.WriteAllText(path, GoodFile);
        File.SetUnixFileMode(path, UnixFileMode.UserRead);
        var log = new Log();

        using var store = new FileSettingsStore(path, log);
        Assert.Equal(40, store.GetInt("Gold"));
        store.SetInt("Gold", 99);

        Assert.Equal(GoodFile, File.ReadAllText(path));
        Assert.Equal(UnixFileMode.UserRead, File.GetUnixFileMode(path));
        Assert.Single(log.Lines, l => l.Text.Contains("read-only"));
    }

    [Fact]
    public void Only_one_store_owns_the_file_at_a_time()
    {
        using var tmp = new TempFolder();
        string path = tmp.File("settings.json");
        var owner = new FileSettingsStore(path);
        owner.SetInt("Gold", 100);

        var log = new Log();
        using (var second = new FileSettingsStore(path, log))
        {
            Assert.True(second.OwnedByAnother);
            Assert.True(second.MemoryOnly);
            Assert.Equal(100, second.GetInt("Gold")); // starts from what the owner saved
            second.SetInt("Gold", 600);
            Assert.Single(log.Lines, l => l.Text.Contains("another running game"));
        }
        owner.SetInt("Gold", 200); // the owner's saves are not overwritten by the other run
        Assert.Equal(200, ReadIntShared(path));
        owner.Dispose();

        // Once the owner is gone the next run owns the file.
        using var next = new FileSettingsStore(path);
        Assert.False(next.OwnedByAnother);
        next.SetInt("Gold", 300);
        Assert.Equal(300, ReadIntShared(path));
    }

    static int ReadIntShared(string path)
    {
        using var store = new FileSettingsStore(path, exclusive: false);
        return store.GetInt("Gold");
    }

    [Fact]
    public void The_folder_is_synced_after_each_save()
    {
        if (OperatingSystem.IsWindows()) return; // a rename there is committed with the file
        using var tmp = new TempFolder();
        using var store = new FileSettingsStore(tmp.File("settings.json"));
        store.SetInt("Gold", 1);
        store.SetInt("Gold", 2);
        Assert.Equal(2, store.FolderSyncs);
        Assert.True(PosixFiles.SyncFolder(tmp.Path));
        Assert.False(PosixFiles.SyncFolder(tmp.File("missing")));
    }
}

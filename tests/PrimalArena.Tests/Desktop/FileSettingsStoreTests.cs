/*
 * Exercises FileSettingsStore against real files in a temporary folder: what survives a reload,
 * what counts as a damaged file, who owns the file, and when and in which steps a save reaches the
 * disk. A typical test opens a store, changes values, then opens a second store on the same path
 * to see what was written. While a store is open it holds a lock beside its file, so a test either
 * disposes it first or reads with `exclusive: false`, as the ReadIntShared helpers do.
 * WatchedSteps stands between the store and the file system to record or break single steps, and
 * ChangeCounter wraps a store to compare changed keys with saves.
 */
using PrimalArena.Desktop.Platform;
using PrimalArena.Platform;

namespace PrimalArena.Tests.Desktop;

public class FileSettingsStoreTests
{
    /// <summary>Opens the file as a new run would, reads one value and closes it again.</summary>
    static int ReadInt(string path, string key)
    {
        // Opens with the default exclusive ownership, so callers dispose their own store first;
        // otherwise this one would run as a second, memory-only store.
        using var store = new FileSettingsStore(path);
        return store.GetInt(key);
    }

    /// <summary>
    /// The path lies in a folder that does not exist yet, so opening must create the folder for the
    /// lock. The settings file itself appears after the first save. The quote, backslash and
    /// newline check JSON escaping in both directions.
    /// </summary>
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
        // The store is closed within this statement, which releases the lock before the next one
        // opens the same path.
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
        // With the file gone, 7 can come from nowhere but the values loaded in the constructor.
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
        // Puts the nickname on disk before the snapshot below is taken, whether or not string
        // writes wait.
        store.Flush();
        string before = File.ReadAllText(path);

        // A crash left a half-written temp file behind earlier.
        File.WriteAllText(path + ".tmp", "{\"ints\": {\"Gold\": 9");
        // Fails after the temp file has been written but before it takes the real name. The store
        // must catch the exception: SetInt returns normally, and the failure shows in the log.
        store.BeforeReplace = () => throw new IOException("power cut");
        store.SetInt("Gold", 999);

        Assert.Equal(before, File.ReadAllText(path));
        Assert.True(log.Contains("could not save"), "the failed save is logged");
        Assert.Equal(999, store.GetInt("Gold")); // this run keeps the value

        // The first store is still open and holds the lock, hence `exclusive: false`. It reads 100
        // because the 999 never got past the temp file.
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

    /// <summary>
    /// Parsing is strict, and one bad entry condemns the whole file. 1e3 is refused although it
    /// equals 1000, and 4294967296 is 2^32, beyond an int. Duplicate names are refused at both
    /// levels instead of letting the last one win, and unknown or differently cased sections are
    /// refused too.
    /// </summary>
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
    [InlineData("{\"ints\": null}")]
    // Escapes the runtime cannot turn into a string: a lone surrogate, in a value or a key.
    [InlineData("{\"strings\": {\"Nickname\": \"\\ud800\"}}")]
    [InlineData("{\"strings\": {\"Nickname\": \"a\\udc00b\"}}")]
    [InlineData("{\"strings\": {\"\\ud800\": \"x\"}}")]
    [InlineData("{\"ints\": {\"\\udfff\": 1}}")]
    public void A_corrupt_file_is_moved_aside_and_the_defaults_are_read(string content)
    {
        using var tmp = new TempFolder();
        string path = tmp.File("settings.json");
        File.WriteAllText(path, content);
        var log = new Log();

        // The fixed clock makes the suffix predictable: 14:15:00 ends the name with 141500.
        using var store = new FileSettingsStore(path, log, clock: () => new DateTime(2026, 12, 23, 14, 15, 0));

        Assert.Equal(0, store.GetInt("Gold"));
        Assert.False(File.Exists(path));
        Assert.Equal(path + ".corrupt-20261223-141500", store.MovedAsidePath);
        Assert.Equal(content, File.ReadAllText(store.MovedAsidePath!));
        Assert.Single(log.Lines, l => l.Text.Contains("moved it to"));

        // Starting over writes a fresh file and keeps the moved one.
        store.SetInt("Gold", 3);
        // The `using` disposes the store again at the end of the test, so Dispose must tolerate a
        // second call. MovedAsidePath stays readable afterwards.
        store.Dispose();
        Assert.Equal(3, ReadInt(path, "Gold"));
        Assert.True(File.Exists(store.MovedAsidePath));
    }

    /// <summary>
    /// Both stores see the same second, so the time stamp alone gives equal names; the store has to
    /// find a free one instead of overwriting. `exclusive: false` lets both be open on one path.
    /// </summary>
    [Fact]
    public void A_second_corrupt_file_in_the_same_second_does_not_overwrite_the_first()
    {
        using var tmp = new TempFolder();
        string path = tmp.File("settings.json");
        var clock = () => new DateTime(2026, 1, 2, 3, 4, 5);
        File.WriteAllText(path, "first");
        using var a = new FileSettingsStore(path, clock: clock, exclusive: false);
        // The first store has moved its file away, so this creates a new file at the same path.
        File.WriteAllText(path, "second");
        using var b = new FileSettingsStore(path, clock: clock, exclusive: false);
        Assert.NotEqual(a.MovedAsidePath, b.MovedAsidePath);
        Assert.Equal("first", File.ReadAllText(a.MovedAsidePath!));
        Assert.Equal("second", File.ReadAllText(b.MovedAsidePath!));
    }

    /// <summary>
    /// The smallest file with both sections and a value to read; the tests that use it compare or
    /// reload the number 40.
    /// </summary>
    const string GoodFile = "{\"ints\": {\"Gold\": 40}, \"strings\": {}}";

    /// <summary>
    /// 250 letters plus ".json" make 255 characters, the usual limit for one file name, so neither
    /// a ".corrupt-" copy nor a ".lock" file can be created beside it. The store then has to give
    /// up saving, because writing would destroy the bad file without a copy.
    /// </summary>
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
        // The folder holds the bad file and nothing else: no lock, temp file or partial copy was
        // left behind.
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
        // Without write permission on the folder the file can still be read, but nothing in the
        // folder can be created, renamed or deleted.
        File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        // The finally block gives write permission back before `tmp` is disposed, since entries of
        // a folder without it cannot be deleted. The store is disposed earlier, at the end of the
        // try block, while the folder is still read-only.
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

    /// <summary>
    /// Renaming a temp file over such a path would replace a device or pipe with a plain file.
    /// Opening a pipe for reading blocks while it has no writer, so the store must look at the kind
    /// of path before it opens it, or this test hangs.
    /// </summary>
    [Fact]
    public void Paths_that_are_not_regular_files_are_never_written_nor_moved()
    {
        if (OperatingSystem.IsWindows()) return;
        using var tmp = new TempFolder();
        string folder = Directory.CreateDirectory(tmp.File("a-folder")).FullName;
        string pipe = tmp.File("a-pipe");
        // Waits for the command to end, so the pipe exists before the loop uses it.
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
            // Checked after the store is disposed, so a last save on closing would be noticed as
            // well.
            Assert.Equal(kindBefore, PosixFiles.KindOf(path));
            Assert.Single(log.Lines, l => l.Text.Contains(path) && l.Text.Contains("memory only"));
        }
        Assert.Empty(Directory.GetFiles(folder));
        // Sorted because the order of a directory listing is not guaranteed. The exact list also
        // rules out lock and temp files.
        Assert.Equal(new[] { "a-folder", "a-pipe" }, Directory.GetFileSystemEntries(tmp.Path).Select(Path.GetFileName).Order().ToArray());
    }

    /// <summary>
    /// A rename onto the link's own path would turn the link into a regular file and leave the
    /// target stale, so the store must resolve the link and replace the target. The replacement is
    /// a new file, so the owner-only mode has to be carried over to it.
    /// </summary>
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
        // Searches both folders, since the temp file could have been made beside the link or
        // beside its target.
        Assert.Empty(Directory.GetFiles(tmp.Path, "*.tmp", SearchOption.AllDirectories));
    }

    /// <summary>
    /// On Unix a rename needs write permission on the folder, not on the file it replaces. The save
    /// would therefore succeed here unless the store checks the file's own mode first.
    /// </summary>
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

    /// <summary>
    /// The second store is a usable copy in memory: it loads 100, accepts 600, and neither saves
    /// that value nor releases the owner's lock when it closes.
    /// </summary>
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
        // Runs after the second store has closed, so a late write of 600 would show up in the read
        // below.
        owner.SetInt("Gold", 200); // the owner's saves are not overwritten by the other run
        Assert.Equal(200, ReadIntShared(path));
        owner.Dispose();

        // Once the owner is gone the next run owns the file.
        using var next = new FileSettingsStore(path);
        Assert.False(next.OwnedByAnother);
        next.SetInt("Gold", 300);
        Assert.Equal(300, ReadIntShared(path));
    }

    /// <summary>
    /// Reads Gold from disk while another store may still own the file; it takes no lock.
    /// </summary>
    static int ReadIntShared(string path)
    {
        using var store = new FileSettingsStore(path, exclusive: false);
        return store.GetInt("Gold");
    }

    /// <summary>
    /// A rename changes the folder, and on Unix that change can be lost in a power cut until the
    /// folder itself is synced. Two saves therefore need two folder syncs. For a missing folder
    /// SyncFolder reports false instead of throwing.
    /// </summary>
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

    public static TheoryData<string, byte[]> DamagedBytes()
    {
        // Joins raw bytes between two encoded pieces of JSON, because encoding a C# string as
        // UTF-8 could not produce these invalid sequences.
        static byte[] Json(string before, byte[] bad, string after) =>
            [.. System.Text.Encoding.UTF8.GetBytes(before), .. bad, .. System.Text.Encoding.UTF8.GetBytes(after)];
        // The last row is well-formed JSON whose text alone has MaxFileBytes characters; the JSON
        // around it pushes the file over the limit, so size is its one defect.
        return new()
        {
            { "a raw 0xFF in a string", Json("{\"strings\": {\"Nickname\": \"a", [0xFF], "b\"}}") },
            { "a raw 0xFF in a key", Json("{\"ints\": {\"", [0xFF], "\": 1}}") },
            { "a cut-off character", Json("{\"strings\": {\"Nickname\": \"", [0xE4, 0xB8], "\"}}") },
            { "an overlong slash", Json("{\"strings\": {\"Nickname\": \"", [0xC0, 0xAF], "\"}}") },
            { "an encoded surrogate", Json("{\"strings\": {\"Nickname\": \"", [0xED, 0xA0, 0x80], "\"}}") },
            { "far larger than any settings", Json("{\"strings\": {\"Nickname\": \"", System.Text.Encoding.ASCII.GetBytes(new string('x', FileSettingsStore.MaxFileBytes)), "\"}}") },
        };
    }

    /// <summary>
    /// Content is compared as bytes, since decoding it as text would replace the invalid parts and
    /// hide a difference. `why` names the failing row in the assertion message.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedBytes))]
    public void Text_the_runtime_cannot_decode_or_an_absurd_size_is_a_damaged_file(string why, byte[] content)
    {
        using var tmp = new TempFolder();
        string path = tmp.File("settings.json");
        File.WriteAllBytes(path, content);
        var log = new Log();

        using (var store = new FileSettingsStore(path, log))
        {
            Assert.Equal("", store.GetString("Nickname"));
            // Once the damaged file has been moved, the path is free and the store saves normally;
            // compare the tests where moving fails.
            Assert.False(store.MemoryOnly, why);
            Assert.Equal(content, File.ReadAllBytes(store.MovedAsidePath!));
            Assert.Single(log.Lines, l => l.Text.Contains("moved it to"));
            store.SetInt("Gold", 3);
        }
        // The next launch starts from what the first left: a good file.
        var again = new Log();
        using var next = new FileSettingsStore(path, again);
        Assert.Equal(3, next.GetInt("Gold"));
        // A good file opens without a word in the log.
        Assert.Empty(again.Lines);
    }

    /// <summary>The real steps, each one noted as it is taken; a step can be made to fail.</summary>
    sealed class WatchedSteps : StoreFileSteps
    {
        /// <summary>
        /// File names without their folder, in the order the steps are taken, so that a test can
        /// compare the list with fixed text.
        /// </summary>
        public readonly List<string> Trace = new();
        /// <summary>
        /// One managed thread id for each temp file created, which tells a save on the calling
        /// thread from one on the store's writer thread.
        /// </summary>
        public readonly List<int> Threads = new();
        public bool DiskFull;
        /// <summary>
        /// Asked before each move. Returning true makes the move throw, while null or false lets
        /// the real move run. The function may touch files itself first.
        /// </summary>
        public Func<string, string, bool>? MoveFails;
        public bool DeleteFails;

        public override FileStream CreateTemp(string path, UnixFileMode? mode)
        {
            Trace.Add("create " + Path.GetFileName(path));
            Threads.Add(Environment.CurrentManagedThreadId);
            return base.CreateTemp(path, mode);
        }

        public override void Write(FileStream file, byte[] bytes)
        {
            // Thrown before the trace entry, so a failed write leaves a "create" without a
            // "write". The empty temp file already exists by then.
            if (DiskFull) throw new IOException("No space left on device");
            Trace.Add("write " + Path.GetFileName(file.Name));
            base.Write(file, bytes);
        }

        public override void Sync(FileStream file)
        {
            Trace.Add("sync " + Path.GetFileName(file.Name));
            base.Sync(file);
        }

        public override void Replace(string temp, string target)
        {
            Trace.Add($"replace {Path.GetFileName(target)}");
            base.Replace(temp, target);
        }

        public override bool SyncFolder(string folder)
        {
            Trace.Add("sync folder");
            return base.SyncFolder(folder);
        }

        /// <summary>
        /// A hook that copies the file and then returns true leaves both the original and the copy
        /// in place, which a plain exception would not imitate.
        /// </summary>
        public override void Move(string from, string to)
        {
            // As a move across file systems does: the copy is made, then the original cannot go.
            if (MoveFails?.Invoke(from, to) == true) throw new IOException("Device or resource busy");
            base.Move(from, to);
        }

        public override void Delete(string path)
        {
            if (DeleteFails) throw new IOException("Device or resource busy");
            base.Delete(path);
        }
    }

    /// <summary>
    /// One hour outlasts a test run, so the writer thread's delay does not expire and each counted
    /// save comes from a gold write, a Flush or a Dispose.
    /// </summary>
    static readonly TimeSpan Never = TimeSpan.FromHours(1);

    /// <summary>
    /// The order protects against power loss. If the rename came before the temp file's sync, the
    /// real name could point to content that never reached the disk; the folder sync then makes the
    /// rename itself durable. The exact list also shows that the second save repeats the same steps
    /// with no others between.
    /// </summary>
    [Fact]
    public void A_save_syncs_the_temp_file_before_it_replaces_the_old_one_and_the_folder_after()
    {
        using var tmp = new TempFolder();
        var steps = new WatchedSteps();
        using var store = new FileSettingsStore(tmp.File("settings.json"), steps);
        store.SetInt("Gold", 1);
        store.SetInt("Gold", 2);
        string[] one = ["create settings.json.tmp", "write settings.json.tmp", "sync settings.json.tmp", "replace settings.json", "sync folder"];
        Assert.Equal([.. one, .. one], steps.Trace);
    }

    [Fact]
    public void Changed_keys_are_saved_together_behind_the_game_and_gold_before_its_write_returns()
    {
        using var tmp = new TempFolder();
        string path = tmp.File("settings.json");
        var steps = new WatchedSteps();
        var store = new FileSettingsStore(path, steps, writeDelay: Never);
        // A merge move: several cells at once.
        for (int i = 1; i <= 5; i++) store.SetInt("skin" + i, i);
        Assert.Equal(0, store.Saves);
        Assert.True(store.Dirty);
        Assert.False(File.Exists(path));

        store.SetInt("Gold", 70); // gold: written before SetInt returns, with what waited
        // Saves counts file writes, not keys: five skins and the gold went out in one.
        Assert.Equal(1, store.Saves);
        Assert.Equal(5, ReadIntShared(path, "skin5"));

        store.SetString("Nickname", "Ann");
        store.Flush(); // as at a match end or a scene change
        // The nickname waited for this Flush; had SetString saved by itself, the count would
        // already have been 2 and now be 3.
        Assert.Equal(2, store.Saves);
        store.Flush(); // nothing changed: nothing written
        Assert.Equal(2, store.Saves);

        store.SetInt("s_zoom", 3);
        store.Dispose(); // the exit saves the rest
        Assert.Equal(3, store.Saves);
        Assert.Equal(3, ReadInt(path, "s_zoom"));
        Assert.Equal("Ann", new FileSettingsStore(path, exclusive: false).GetString("Nickname"));
    }

    /// <summary>
    /// The sole trigger here is the 10 ms delay. The 20 second limit keeps a stuck writer from
    /// hanging the run, and the Dirty check after the loop tells a real save from a timeout.
    /// </summary>
    [Fact]
    public void Without_a_flush_the_writer_thread_saves_within_its_delay()
    {
        using var tmp = new TempFolder();
        string path = tmp.File("settings.json");
        var steps = new WatchedSteps();
        using var store = new FileSettingsStore(path, steps, writeDelay: TimeSpan.FromMilliseconds(10));
        store.SetInt("skin1", 4);
        store.SetInt("skin2", 5);
        var until = DateTime.UtcNow.AddSeconds(20);
        while (store.Dirty && DateTime.UtcNow < until) Thread.Sleep(5);
        Assert.False(store.Dirty);
        Assert.Equal(5, ReadIntShared(path, "skin2"));
        // The test's own thread must not have created the temp file, so the game thread does not
        // wait for the disk.
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, steps.Threads);
    }

    /// <summary>
    /// Two failed saves raise FailedSaves to 2 but log one line, so a full disk does not flood the
    /// log. The first success afterwards adds one recovery line, and later successes add none.
    /// </summary>
    [Fact]
    public void A_failing_save_is_said_once_per_outage_and_once_when_saving_works_again()
    {
        using var tmp = new TempFolder();
        string path = tmp.File("settings.json");
        var steps = new WatchedSteps();
        var log = new Log();
        using var store = new FileSettingsStore(path, steps, log);
        store.SetInt("Gold", 777);
        steps.DiskFull = true;
        store.SetInt("Gold", 1277);
        store.SetInt("Gold", 1300);
        Assert.Equal(2, store.FailedSaves);
        var said = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, said.Level);
        Assert.Contains("could not save", said.Text);
        Assert.Contains("No space left", said.Text);
        // The write failed before the replace step, so the last good value is still in the file.
        Assert.Equal(777, ReadIntShared(path, "Gold"));

        steps.DiskFull = false;
        // No value has changed since the failure; the save happens because failed changes remain
        // pending, and it writes the latest value, 1300.
        store.Flush(); // what failed is tried again
        Assert.Equal(1300, ReadIntShared(path, "Gold"));
        Assert.Equal(2, log.Lines.Count);
        Assert.Contains("saved again", log.Lines[1].Text);
        store.SetInt("Gold", 1400);
        Assert.Equal(2, log.Lines.Count);
    }

    /// <summary>
    /// Each launch sees a clock one minute later and would choose a new name, so the store must
    /// compare contents with the existing copies to avoid adding one per start.
    /// </summary>
    [Fact]
    public void A_damaged_file_that_cannot_be_moved_keeps_one_copy_however_often_the_game_starts()
    {
        using var tmp = new TempFolder();
        string path = tmp.File("settings.json");
        var steps = new WatchedSteps
        {
            MoveFails = (from, to) => { File.Copy(from, to); return true; },
            DeleteFails = true,
        };
        var clock = new DateTime(2026, 1, 2, 3, 4, 5);
        File.WriteAllText(path, "{ damaged");
        for (int run = 0; run < 3; run++)
        {
            var log = new Log();
            using var store = new FileSettingsStore(path, steps, log, clock: () => clock.AddMinutes(run));
            Assert.True(store.MemoryOnly);
            Assert.Single(log.Lines);
        }
        Assert.Equal("{ damaged", File.ReadAllText(path));
        Assert.Single(Directory.GetFiles(tmp.Path, "settings.json.corrupt-*"));

        // Other damage is another copy; the same damage once more, where it can be moved, is not.
        steps.MoveFails = null;
        steps.DeleteFails = false;
        // The first content is new and adds a second copy. The other matches the copy kept from
        // the failed launches, so MovedAsidePath must name a file with that content while the
        // total stays at two.
        foreach (var content in new[] { "{ other damage", "{ damaged" })
        {
            File.WriteAllText(path, content);
            using var store = new FileSettingsStore(path, steps, clock: () => clock.AddHours(1));
            Assert.False(store.MemoryOnly);
            Assert.Equal(content, File.ReadAllText(store.MovedAsidePath!));
        }
        Assert.Equal(2, Directory.GetFiles(tmp.Path, "settings.json.corrupt-*").Length);
        Assert.False(File.Exists(path));
    }

    /// <summary>
    /// As the helper for Gold, but for a given key.
    /// </summary>
    static int ReadIntShared(string path, string key)
    {
        using var store = new FileSettingsStore(path, exclusive: false);
        return store.GetInt(key);
    }

    /// <summary>Counts the writes that change a value: each was a synced save before the store wrote behind.</summary>
    sealed class ChangeCounter(ISettingsStore inner) : ISettingsStore
    {
        /// <summary>
        /// Compared with the file's Saves to show how many changes one save carries.
        /// </summary>
        public int Changes;
        public int GetInt(string key) => inner.GetInt(key);
        public string GetString(string key) => inner.GetString(key);
        public bool HasInt(string key) => inner.HasInt(key);
        /// <summary>
        /// Compares before passing the value on, so writing 3 over 3 is not counted. An absent key
        /// reads 0, so writing 0 to it is not counted either, though the inner store still receives
        /// the call.
        /// </summary>
        public void SetInt(string key, int value) { if (inner.GetInt(key) != value) Changes++; inner.SetInt(key, value); }
        public void SetString(string key, string value) { if (inner.GetString(key) != value) Changes++; inner.SetString(key, value); }
        public void Flush() => inner.Flush();
    }

    [Fact]
    public void A_merge_move_saves_the_file_once_and_not_inside_its_frame()
    {
        using var tmp = new TempFolder();
        string path = tmp.File("settings.json");
        using var file = new FileSettingsStore(path, writeDelay: Never);
        var store = new ChangeCounter(file);
        var fx = new PrimalArena.Tests.Menu.MergeBoardFixture(PrimalArena.Tests.Menu.MergeBoardFixture.Board(0, 1000, 0, 0), store: store);
        // Taken after the fixture is built, so writes made while setting up the board do not count
        // towards the move.
        int saves = file.Saves, changes = store.Changes;

        fx.Drag(1, 2);
        Assert.Equal(1, fx.CurSkin); // the move took place
        Assert.True(store.Changes - changes >= 3, $"{store.Changes - changes} keys changed"); // two cells and the skin
        // The changed keys are waiting in memory: the drag itself caused no file write.
        Assert.Equal(saves, file.Saves);

        file.Flush();
        Assert.Equal(saves + 1, file.Saves);
        // `file` is still open and owns the lock, so the value is read through a shared store.
        Assert.Equal(1, ReadIntShared(path, PrimalArena.Menu.PrefKeys.CurSkin));
    }
}

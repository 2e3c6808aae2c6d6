/*
 * Tests the key-value store from its in-memory calls down to the file on disk. The usual pattern
 * is to set values, Flush, then open a second store on the same path, because only a fresh
 * instance shows what really reached the file. Other tests damage or block the file first and read
 * the outcome from the DiagnosticLog, LastFlushSucceeded and MovedAsidePath. Cases that need
 * another process, such as a kill during a write or a held lock, drive the probe, and the last
 * classes cover the host's save notice and stores reached through symbolic links.
 */
using System.Text;
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Engine;

public class StoreTests
{
    /// <summary>
    /// Without a log the store gets a silent one of its own; tests that check messages pass theirs
    /// in and read its Lines.
    /// </summary>
    private static KeyValueStore Open(string path, DiagnosticLog? log = null) => new(path, log ?? new DiagnosticLog { EchoToConsole = false });

    [Fact]
    public void Get_with_default_set_has_delete_all_and_flush_round_trip()
    {
        using var dir = new TempFolder();
        string path = dir.File("prefs.store");
        var store = Open(path);
        Assert.Equal(7, store.GetInt("level", 7));
        // Asking with a default must not create the key, so it is still absent after the GetInt
        // above.
        Assert.False(store.HasKey("level"));
        store.SetInt("level", 3);
        store.SetInt("Level", -5);                        // keys are case-sensitive
        // Tab and newline separate fields and lines in the file, so a key containing them only
        // survives if it is escaped on writing and restored on reading; the backslash checks that
        // the escape character is itself escaped.
        store.SetInt("odd\tkey\nwith\\escapes", int.MinValue);
        store.SetInt("end 2", 9);                         // looks like the last line of the file
        store.SetInt("", int.MaxValue);
        Assert.True(store.HasKey("level"));
        store.Flush();
        Assert.True(store.LastFlushSucceeded);

        var again = Open(path);
        Assert.Equal(3, again.GetInt("level"));
        Assert.Equal(-5, again.GetInt("Level"));
        Assert.Equal(int.MinValue, again.GetInt("odd\tkey\nwith\\escapes"));
        Assert.Equal(9, again.GetInt("end 2"));
        Assert.Equal(int.MaxValue, again.GetInt(""));
        // The five are level, Level, the odd key, "end 2" and the empty key; a merged or dropped
        // key would change the count.
        Assert.Equal(5, again.Count);

        again.DeleteAll();
        Assert.Equal(1, again.GetInt("level", 1));
        // DeleteAll changes memory only, so the flush is needed before a fresh store sees zero
        // keys.
        again.Flush();
        Assert.Equal(0, Open(path).Count);
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp"));
    }

    [Fact]
    public void Writes_without_a_flush_do_not_reach_the_file()
    {
        using var dir = new TempFolder();
        string path = dir.File("p.store");
        var store = Open(path);
        store.SetInt("a", 1);
        store.Flush();
        store.SetInt("a", 2);
        // The first store now holds 2 in memory, while the file still has the 1 from the last
        // flush.
        Assert.Equal(1, Open(path).GetInt("a"));
    }

    [Fact]
    public void A_value_written_by_one_process_is_read_by_the_next()
    {
        using var dir = new TempFolder();
        string path = dir.File("sub/dir/prefs.store");      // folders that do not exist yet
        Assert.Equal("ok", Probe.Run("store-set", path, "level", "3"));
        Assert.Equal("3", Probe.Run("store-get", path, "level"));
        // "level" is a prefix of this key, so "absent" shows that lookups compare whole keys.
        Assert.Equal("absent", Probe.Run("store-get", path, "levelUnlock"));
        Assert.Equal(3, Open(path).GetInt("level"));
    }

    [Fact]
    public void A_process_killed_while_writing_leaves_a_whole_readable_file()
    {
        using var dir = new TempFolder();
        string path = dir.File("prefs.store");
        // The file is carried over between attempts, so each later probe starts from what the
        // previous kill left behind.
        for (int attempt = 0; attempt < 5; attempt++)
        {
            using (var p = Probe.Start("store-hammer", path))
            {
                // Blocks until the probe reports in. By then its first round is on disk, so there
                // is a file to check however early the kill comes.
                Assert.Equal("started", p.StandardOutput.ReadLine());
                // The delay grows through 30, 67, 104, 141 and 178 ms, so the kills land at
                // different points of the writing loop.
                Thread.Sleep(30 + attempt * 37);
                p.Kill(entireProcessTree: true);
                p.WaitForExit();
            }
            var log = new DiagnosticLog { EchoToConsole = false };
            var store = Open(path, log);
            Assert.Empty(log.Lines);                         // nothing was moved aside
            int round = store.GetInt("round", -1);
            Assert.True(round >= 1, "the first round was flushed before 'started'");
            // A round gives "round" and all 200 keys the same number, so a file mixing two rounds
            // fails here; the default of -1 makes a missing key fail as well.
            for (int k = 0; k < 200; k++)
                Assert.Equal(round, store.GetInt("key" + k, -1));
        }
    }

    /// <summary>
    /// Most cases start from a valid file with level 4 and levelUnlock 5 and spoil one thing.
    /// Cutting at "levelUnlock" leaves only whole lines but loses the closing one. Changing 4 to 9
    /// keeps every line well formed and the count right, so only a check that covers the values
    /// themselves can notice it.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles()
    {
        byte[] good = KeyValueStore.Serialize(new Dictionary<string, int> { ["level"] = 4, ["levelUnlock"] = 5 });
        string goodText = Encoding.UTF8.GetString(good);
        return new TheoryData<string, byte[]>
        {
            { "garbage", Encoding.UTF8.GetBytes("this is not a store\nlevel=4\n") },
            { "truncated", good[..(good.Length - 7)] },
            { "truncated at a line end", Encoding.UTF8.GetBytes(goodText[..(goodText.IndexOf("levelUnlock", StringComparison.Ordinal))]) },
            { "wrong count", Encoding.UTF8.GetBytes(goodText.Replace("end 2 ", "end 3 ")) },
            { "changed value", Encoding.UTF8.GetBytes(goodText.Replace("level\t4", "level\t9")) },
            { "empty file", Array.Empty<byte>() },
            { "binary", new byte[] { 0, 255, 254, 1, 2, 3, 0x80, 0x81, 10, 0 } },
            { "header only", Encoding.UTF8.GetBytes(KeyValueStore.Header + "\n") },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_logged_moved_aside_and_the_store_starts_empty(string kind, byte[] content)
    {
        using var dir = new TempFolder();
        string path = dir.File("prefs.store");
        File.WriteAllBytes(path, content);
        var log = new DiagnosticLog { EchoToConsole = false };
        var store = Open(path, log);

        Assert.Equal(0, store.Count);
        Assert.Equal(1, store.GetInt("level", 1));
        // Exactly one line is expected: the fixed start and end are checked, and the reason in the
        // brackets may differ from case to case.
        string line = Assert.Single(log.Lines);
        Assert.StartsWith($"The store file '{path}' could not be read (", line);
        Assert.EndsWith("and the game starts with an empty store.", line);
        Assert.False(File.Exists(path));
        Assert.NotNull(store.MovedAsidePath);
        Assert.Equal(content, File.ReadAllBytes(store.MovedAsidePath!));   // kept for inspection, untouched
        // The kind only names the case in the test output; the discard marks the parameter as
        // used.
        _ = kind;

        // With the bad file out of the way, the same store instance must be able to save to the
        // original path.
        store.SetInt("level", 2);
        store.Flush();
        Assert.Equal(2, Open(path).GetInt("level"));
    }

    [Fact]
    public void Two_bad_files_in_a_row_are_both_kept()
    {
        using var dir = new TempFolder();
        string path = dir.File("prefs.store");
        File.WriteAllText(path, "one");
        Open(path);
        File.WriteAllText(path, "two");
        // The second open follows at once, so its set-aside name must differ from the first or one
        // of the copies would be lost.
        Open(path);
        Assert.Equal(2, Directory.GetFiles(dir.Path, "prefs.store.corrupt-*").Length);
    }

    [Fact]
    public void A_leftover_temporary_file_from_a_cut_write_is_ignored()
    {
        using var dir = new TempFolder();
        string path = dir.File("prefs.store");
        var store = Open(path);
        store.SetInt("level", 6);
        store.Flush();
        // Stands for a write that was cut off before it replaced the real file. Opening must take
        // 6 from the real file and also delete this remnant.
        File.WriteAllText(path + ".tmp", "half a fi");
        var again = Open(path);
        Assert.Equal(6, again.GetInt("level"));
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void A_flush_that_cannot_write_logs_keeps_the_values_and_a_later_flush_succeeds()
    {
        using var dir = new TempFolder();
        string sub = Path.Combine(dir.Path, "ro");
        Directory.CreateDirectory(sub);
        string path = Path.Combine(sub, "prefs.store");
        // A read-only folder where permissions bind; for root (which writes anywhere) a folder in the file's place.
        bool asRoot = OperatingSystem.IsWindows() || Environment.UserName == "root";
        // Windows takes this branch too, because SetUnixFileMode is not supported there.
        if (asRoot)
            Directory.CreateDirectory(path);
        else
            File.SetUnixFileMode(sub, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        var log = new DiagnosticLog { EchoToConsole = false };
        var store = Open(path, log);
        store.SetInt("level", 2);
        store.Flush();
        Assert.False(store.LastFlushSucceeded);
        // Contains rather than Single, because opening a path occupied by a folder logs a line of
        // its own before the save fails.
        Assert.Contains(log.Lines, l => l.StartsWith($"Could not save the store to '{path}'", StringComparison.Ordinal));
        Assert.Equal(2, store.GetInt("level"));
        Assert.False(File.Exists(path + ".tmp"));

        if (asRoot)
            Directory.Delete(path);
        else
            File.SetUnixFileMode(sub, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // No value is set between the two flushes, so the failed one must have left the change
        // pending; otherwise this call would have nothing to write and the 2 would be lost.
        store.Flush();
        Assert.True(store.LastFlushSucceeded);
        Assert.Equal(2, Open(path).GetInt("level"));
    }

    [Fact]
    public void A_path_that_cannot_be_a_folder_is_logged_not_thrown()
    {
        using var dir = new TempFolder();
        string blocker = dir.File("file");
        File.WriteAllText(blocker, "x");
        var log = new DiagnosticLog { EchoToConsole = false };
        // The parent of this path is a regular file, so the folder can be neither found nor
        // created.
        var store = Open(Path.Combine(blocker, "prefs.store"), log);
        store.SetInt("a", 1);
        store.Flush();
        Assert.False(store.LastFlushSucceeded);
        // One line for opening and flushing together: the open and the failed save must not both
        // complain.
        Assert.Single(log.Lines);
    }

    [Fact]
    public void The_engine_store_front_uses_the_configured_file()
    {
        using var dir = new TempFolder();
        string path = dir.File("p.store");
        // Each host lives in its own block, so the first is disposed before the second starts and
        // the value can only come back through the file at StorePath.
        using (var host = new HeadlessHost(new EngineOptions { StorePath = path, EchoLogToConsole = false }))
        {
            Store.SetInt("PolicyAgreed", 1);
            Store.Flush();
        }
        using (var host = new HeadlessHost(new EngineOptions { StorePath = path, EchoLogToConsole = false }))
        {
            Assert.True(Store.HasKey("PolicyAgreed"));
            Assert.Equal(1, Store.GetInt("PolicyAgreed"));
            Store.DeleteKey("PolicyAgreed");
            Assert.Equal(0, Store.GetInt("PolicyAgreed"));
        }
    }
}

/// <summary>Stores that meet other processes and things that are not store files.</summary>
public class StoreRobustnessTests
{
    private static (KeyValueStore Store, DiagnosticLog Log) Open(string path)
    {
        var log = new DiagnosticLog { EchoToConsole = false };
        return (new KeyValueStore(path, log), log);
    }

    [Fact]
    public void The_lock_of_a_store_is_held_by_one_process_at_a_time()
    {
        using var dir = new TempFolder();
        string path = dir.File("data/store.txt");
        using (System.Diagnostics.Process holder = Probe.Start("store-lock", path))
        {
            holder.StandardInput.AutoFlush = true;
            // The line confirms that the probe has the lock; trying earlier would be a race that
            // this process might win.
            Assert.Equal("held", holder.StandardOutput.ReadLine());
            Assert.Null(StoreLock.TryTake(path, out bool elsewhere));
            Assert.True(elsewhere);
            // Closing its input ends the probe, and waiting for the exit makes sure the lock is
            // free before it is taken below.
            holder.StandardInput.Close();
            Assert.True(holder.WaitForExit(20_000));
        }
        using StoreLock? mine = StoreLock.TryTake(path, out bool busy);
        Assert.NotNull(mine);
        Assert.False(busy);
        // And within this process a second taker is turned away too.
        Assert.Null(StoreLock.TryTake(path, out busy));
        Assert.True(busy);
    }

    [Fact]
    public void Saves_use_a_temp_file_of_their_own_and_loading_clears_only_those_of_ended_processes()
    {
        using var dir = new TempFolder();
        string path = dir.File("store.txt");
        // An id of 2147483640, far above what systems normally hand out, stands for a process that
        // has ended.
        string deadTemp = KeyValueStore.TempName(path, int.MaxValue - 7);
        string liveTemp = KeyValueStore.TempName(path, 1);     // the init process is always running
        File.WriteAllText(deadTemp, "half a fi");
        File.WriteAllText(liveTemp, "another process is writing this");
        var (store, _) = Open(path);
        Assert.False(File.Exists(deadTemp));
        Assert.True(File.Exists(liveTemp));
        store.SetInt("LevelUnlock", 2);
        store.Flush();
        Assert.True(store.LastFlushSucceeded);
        Assert.Equal(2, Open(path).Store.GetInt("LevelUnlock"));
        // The store's own temp file is gone after the save, and the one of the running process is
        // still left alone.
        Assert.Equal(new[] { liveTemp }, Directory.GetFiles(dir.Path, "*.tmp"));
    }

    public static TheoryData<string> HostileKinds => new() { "fifo", "link to /dev/zero", "directory", "oversize" };

    [Theory]
    [MemberData(nameof(HostileKinds))]
    public async Task Something_that_is_not_a_store_file_is_set_aside_without_hanging(string kind)
    {
        using var dir = new TempFolder();
        string path = dir.File("store.txt");
        // Each kind defeats a plain read in its own way: a fifo blocks until someone writes,
        // /dev/zero never ends, a directory cannot be opened as a file, and the oversize file is
        // one byte over the limit, made by setting its length rather than writing data.
        switch (kind)
        {
            case "fifo":
                using (var mk = System.Diagnostics.Process.Start("mkfifo", path))
                    mk.WaitForExit();
                break;
            case "link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "directory":
                Directory.CreateDirectory(path);
                break;
            case "oversize":
                using (var fs = File.Create(path))
                    fs.SetLength(KeyValueStore.MaxFileBytes + 1);
                break;
        }
        // Opened on another thread so that a blocked read fails the test after 20 seconds instead
        // of stalling the run. Awaiting the task afterwards also brings out any exception it
        // threw.
        Task<(KeyValueStore, DiagnosticLog)> opening = Task.Run(() => Open(path));
        Assert.True(await Task.WhenAny(opening, Task.Delay(20_000)) == opening, "opening the store hung");
        var (store, log) = await opening;
        Assert.Equal(0, store.Count);
        Assert.Contains(log.Lines, l => l.Contains("could not be read", StringComparison.Ordinal));
        if (kind != "directory")
        {
            // Set aside, so the game's next save makes a proper file there.
            store.SetInt("LevelUnlock", 3);
            store.Flush();
            Assert.True(store.LastFlushSucceeded);
            Assert.Equal(3, Open(path).Store.GetInt("LevelUnlock"));
        }
    }
}

/// <summary>A save that does not reach the disk: the host is told (and tells the player once); the game is not.</summary>
public class StoreSaveProblemTests
{
    public static TheoryData<string> Blocks => new() { "a file where its folder goes", "a folder where its temp file goes" };

    [Theory]
    [MemberData(nameof(Blocks))]
    public void A_failed_save_is_one_notice_until_a_save_works_again(string block)
    {
        using var dir = new TempFolder();
        string path = dir.File("data/store.txt");
        // The second kind of block puts a folder exactly where this process would write its temp
        // file, hence the full path and the current process id.
        string blocker = block == "a file where its folder goes" ? dir.File("data") : KeyValueStore.TempName(Path.GetFullPath(path), Environment.ProcessId);
        var log = new DiagnosticLog { EchoToConsole = false };
        var store = new KeyValueStore(path, log);
        var notices = new HostNotices(store, null);
        // Set up after the store was opened, so opening meets a clean path and the trouble first
        // shows in Flush.
        if (block == "a file where its folder goes")
            File.WriteAllText(blocker, "");
        else
            Directory.CreateDirectory(blocker);

        store.SetInt("levelUnlock", 2);
        store.Flush();
        Assert.False(store.LastFlushSucceeded);
        string? first = notices.SaveLine;
        Assert.NotNull(first);
        Assert.StartsWith("progress could not be saved: ", first);
        Assert.Equal(HostNotices.Reason(store.SaveProblem!), first!["progress could not be saved: ".Length..]);

        // Later failures do not make new notices.
        store.SetInt("levelUnlock", 3);
        store.Flush();
        // Same compares the object, not the text: a second failure must keep the existing notice
        // rather than build an equal new one.
        Assert.Same(first, notices.SaveLine);

        if (block == "a file where its folder goes")
            File.Delete(blocker);
        else
            Directory.Delete(blocker);
        // The value 3 was set before the second failed flush and not again since, so this flush
        // must retry it; success then clears both the problem and the notice.
        store.Flush();
        Assert.True(store.LastFlushSucceeded);
        Assert.Null(store.SaveProblem);
        Assert.Null(notices.SaveLine);
        Assert.Equal(3, new KeyValueStore(path, log).GetInt("levelUnlock"));
    }
}

/// <summary>A store file that is a link to the real one (kept in a synced folder, say) is saved where it points.</summary>
public class StoreLinkTests
{
    [Theory]
    [InlineData("absolute link")]
    [InlineData("relative link")]
    [InlineData("link to a link")]
    [InlineData("link to a file not made yet")]
    public void A_save_through_a_link_reaches_the_file_it_points_at_and_keeps_the_link(string kind)
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir.File("game"));
        Directory.CreateDirectory(dir.File("sync"));
        string path = dir.File("game/store.txt"), target = dir.File("sync/progress.txt");
        var log = new DiagnosticLog { EchoToConsole = false };
        // Skipped for the last kind, which leaves a dangling link whose target the save itself has
        // to create.
        if (kind != "link to a file not made yet")
        {
            var first = new KeyValueStore(target, log);
            first.SetInt("levelUnlock", 1);
            first.Flush();
        }
        switch (kind)
        {
            case "relative link":
                // A relative target counts from the link's own folder, game, so this leads to
                // sync/progress.txt; resolving it against the working directory would miss the
                // file.
                File.CreateSymbolicLink(path, "../sync/progress.txt");
                break;
            case "link to a link":
                File.CreateSymbolicLink(dir.File("sync/middle.txt"), target);
                File.CreateSymbolicLink(path, dir.File("sync/middle.txt"));
                break;
            // Covers both the absolute link and the link to a file not made yet, which differ only
            // in whether the target already exists.
            default:
                File.CreateSymbolicLink(path, target);
                break;
        }

        var store = new KeyValueStore(path, log);
        store.SetInt("levelUnlock", 4);
        store.Flush();

        Assert.True(store.LastFlushSucceeded);
        // Replacing path itself with a new file would still read back 4 but lose the link, so the
        // link is checked separately from the value.
        Assert.NotNull(new FileInfo(path).LinkTarget);
        Assert.Null(new FileInfo(target).LinkTarget);
        Assert.Equal(4, new KeyValueStore(target, log).GetInt("levelUnlock"));
        Assert.Equal(4, new KeyValueStore(path, log).GetInt("levelUnlock"));
        // Both folders are checked, since a temp file could be left beside the link or beside the
        // target.
        Assert.Empty(Directory.GetFiles(dir.File("game"), "*.tmp"));
        Assert.Empty(Directory.GetFiles(dir.File("sync"), "*.tmp"));
    }
}

/*
 * Starts the built game as separate processes and judges them by exit code, output and the files
 * they leave. Record makes a replay file from an autoplay run, Load reads it into a Replay, and
 * Game plays it back under a home directory chosen by the test. Copy and Rewrite derive altered
 * replays from a recorded one, to see them refused or seen to diverge. Exit code 0 means the run
 * ended as recorded, 1 that it diverged and 2 that the file was refused. The last test needs no
 * process and checks the file format in memory.
 */
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Groundwork.Desktop;
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Game;

/// <summary>
/// Replays through the game's command line: a scripted run recorded with --record in one process is played
/// again with --replay --headless in another and ends the same; files that cannot be played are refused; a
/// changed input shows where the replay parted from the run; and a replay leaves the player's progress alone.
/// </summary>
public sealed class ReplayTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each theory row has a directory of its own
    /// and rows cannot see each other's files or stores.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "groundwork-replay-" + Guid.NewGuid().ToString("N"));

    private static string AppDll => Path.Combine(AppContext.BaseDirectory, "groundwork.dll");

    /// <summary>
    /// A test that writes nothing leaves no directory, and the DirectoryNotFoundException this
    /// raises is an IOException, so it ends quietly here.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(root, true);
        }
        catch (IOException)
        {
        }
    }

    private (int code, string output, string errors) Game(string home, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(AppDll);
        foreach (string a in args)
            psi.ArgumentList.Add(a);
        // Pointing these variables into home gives the process a store of its own: calls with the
        // same home share progress, calls with different homes do not.
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
        psi.Environment["XDG_STATE_HOME"] = Path.Combine(home, "state");
        psi.Environment["XDG_CACHE_HOME"] = Path.Combine(home, "cache");
        using Process p = Process.Start(psi)!;
        // Both streams are read while the process runs. If they were read only after the wait, a
        // child that filled a pipe would block on writing and never exit.
        Task<string> output = p.StandardOutput.ReadToEndAsync(), errors = p.StandardError.ReadToEndAsync();
        // The limit is in milliseconds, so ten minutes; past it the child and its own children are
        // killed, and the test fails with the arguments in the message.
        if (!p.WaitForExit(600_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not finish: " + string.Join(' ', args));
        }
        return (p.ExitCode, output.Result.Trim(), errors.Result.Trim());
    }

    private string Record(int level, string name, params string[] more)
    {
        string file = Path.Combine(root, name);
        var args = new List<string> { "--autoplay", level.ToString(CultureInfo.InvariantCulture), "--headless", "--record", file };
        args.AddRange(more);
        // Recording gets a home apart from the one a test replays in, so progress made while
        // recording cannot pass for the player's.
        var (code, output, errors) = Game(Path.Combine(root, "recorder-" + name), args.ToArray());
        Assert.True(code == 0, $"recording level {level} exited {code}: {output} {errors}");
        Assert.StartsWith($"Autoplay level {level}: success", output);
        return file;
    }

    private static Replay Load(string file) => Replay.Read(file, out string? problem) ?? throw new InvalidOperationException(problem);

    /// <summary>
    /// A missing store gives a fixed text instead of a hash. Two missing stores therefore compare
    /// equal, so a test that wants an unchanged store must first check that there is one.
    /// </summary>
    private static string StoreDigest(string home)
    {
        string store = Path.Combine(home, "data", "groundwork", "store.txt");
        return File.Exists(store) ? Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(store))) : "no store";
    }

    /// <summary>
    /// Each row starts three processes: one records the level, one plays level 2 to give the
    /// player's home a store, and one replays the file in that home. A seed adds --jitter to the
    /// recording; with null the replay must carry no seed.
    /// </summary>
    [Theory]
    [InlineData(1, null)]
    [InlineData(2, null)]
    [InlineData(3, null)]
    [InlineData(4, null)]
    [InlineData(5, null)]
    [InlineData(6, null)]
    [InlineData(7, null)]
    [InlineData(8, null)]
    [InlineData(9, null)]
    [InlineData(10, null)]
    [InlineData(11, null)]
    [InlineData(12, null)]
    [InlineData(13, null)]
    [InlineData(14, null)]
    [InlineData(15, null)]
    [InlineData(16, null)]
    [InlineData(17, null)]
    [InlineData(18, null)]
    [InlineData(19, null)]
    [InlineData(1, 4)]
    [InlineData(5, 7)]
    [InlineData(8, 3)]
    public void A_recorded_run_replayed_in_another_process_ends_as_it_was_recorded_and_leaves_the_store_alone(int level, int? seed)
    {
        string file = seed is int s ? Record(level, $"level{level}-{s}.gwr", "--jitter", s.ToString(CultureInfo.InvariantCulture)) : Record(level, $"level{level}.gwr");
        Replay recorded = Load(file);
        Assert.Equal(level, recorded.Level);
        Assert.Equal(seed, recorded.Seed);
        Assert.NotNull(recorded.End);
        Assert.True(recorded.End!.Success);

        // Played where a player's progress is: it must be there, byte for byte, afterwards.
        string home = Path.Combine(root, "player");
        Assert.Equal(0, Game(home, "--autoplay", "2", "--headless").code);
        string before = StoreDigest(home);
        Assert.NotEqual("no store", before);

        var (code, output, errors) = Game(home, "--replay", file, "--headless");
        Assert.True(code == 0, $"replay exited {code}: {output} {errors}");
        // The whole output has to be the line built from the recorded end, so a replay ending with
        // another time or state fails here even with exit code 0.
        Assert.Equal(Replays.ResultLine(level, recorded.End), output);
        // The expected line above comes from the game's own ResultLine; this pins its wording and
        // the 16 hex digits of the state separately.
        Assert.Matches(@"^Replay level \d+: success, completed after \d+\.\d s of game time, final state [0-9a-f]{16}$", output);
        Assert.Equal(before, StoreDigest(home));
    }

    /// <summary>
    /// Serialises the changed copy afresh, so that the file is refused for the version or level it
    /// names and not as damaged.
    /// </summary>
    private static string Rewrite(Replay r, Func<Replay, Replay> change)
    {
        Replay c = change(r);
        return Encoding.UTF8.GetString(c.Serialize());
    }

    /// <summary>
    /// Null keeps the value of r. The lists are new but the frame objects in them are shared, so
    /// add or replace entries in the copy and leave the frames themselves as they are.
    /// </summary>
    private static Replay Copy(Replay r, string? version = null, int? level = null)
    {
        var c = new Replay { GameVersion = version ?? r.GameVersion, Level = level ?? r.Level, Seed = r.Seed, FrameSeconds = r.FrameSeconds, End = r.End };
        c.Store.AddRange(r.Store);
        c.Frames.AddRange(r.Frames);
        c.Checks.AddRange(r.Checks);
        return c;
    }

    [Fact]
    public void Files_that_cannot_be_played_are_refused_with_a_reason_and_exit_code_2()
    {
        string file = Record(8, "level8.gwr");
        byte[] bytes = File.ReadAllBytes(file);
        Replay r = Load(file);
        byte[] damaged = (byte[])bytes.Clone();
        damaged[damaged.Length / 2] ^= 0x04;
        // The other-format case is edited in the raw text and not serialised again, yet format 7
        // is the reason expected, so the format has to be judged before the check for damage.
        var cases = new (string name, byte[] content, string reason)[]
        {
            ("damaged", damaged, "damaged"),
            ("truncated", bytes[..(bytes.Length / 2)], "damaged"),
            ("empty", Array.Empty<byte>(), "damaged"),
            ("other-format", Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(bytes).Replace("groundwork replay 1\n", "groundwork replay 7\n")), "format 7"),
            ("other-version", Encoding.UTF8.GetBytes(Rewrite(r, x => Copy(x, version: "0.9.1"))), "recorded by groundwork 0.9.1"),
            ("no-such-level", Encoding.UTF8.GetBytes(Rewrite(r, x => Copy(x, level: 99))), "level 99"),
            ("not-a-replay", Encoding.UTF8.GetBytes("store 1\nsum 00000000\n"), "damaged"),
        };
        string home = Path.Combine(root, "refused");
        foreach (var (name, content, reason) in cases)
        {
            string bad = Path.Combine(root, name + ".gwr");
            File.WriteAllBytes(bad, content);
            var (code, output, errors) = Game(home, "--replay", bad, "--headless");
            Assert.True(code == 2, $"{name}: exit {code}: {output} {errors}");
            Assert.Equal("", output);
            Assert.StartsWith("groundwork: cannot play the replay '", errors);
            Assert.Contains(reason, errors);
        }
        var (missingCode, _, missing) = Game(home, "--replay", Path.Combine(root, "none.gwr"), "--headless");
        Assert.Equal(2, missingCode);
        Assert.Contains("there is no such file", missing);
        // The refused files were all played in this one home, so no store here means that none of
        // the attempts wrote progress.
        Assert.Equal("no store", StoreDigest(home));
    }

    [Fact]
    public void A_replay_with_one_input_changed_says_at_which_step_it_diverged()
    {
        Replay r = Load(Record(8, "level8.gwr"));
        // The longest hold of a key in play, let go one frame early in the middle of it.
        int longest = -1, startFrame = 0, at = 0;
        for (int i = 0; i < r.Frames.Count; i++)
        {
            // More than 4 frames leaves frames on both sides of the split: a hold of 5 becomes 2
            // and 3. Of equally long holds the first is kept.
            if (r.Frames[i].Down.Length > 0 && r.Frames[i].Count > 4 && (longest < 0 || r.Frames[i].Count > r.Frames[longest].Count))
            {
                longest = i;
                startFrame = at;
            }
            // Added after the test above, so startFrame counts the frames before the hold and not
            // the hold itself. With entries of 3 and 10 frames, the second being the hold, it is
            // 3.
            at += r.Frames[i].Count;
        }
        Assert.True(longest >= 0, "the run holds no key");
        ReplayFrame held = r.Frames[longest];
        int before = held.Count / 2;
        // The copy keeps the check hashes of the unchanged run; those are what the replay is
        // compared with and must part from.
        var changed = Copy(r);
        changed.Frames.RemoveAt(longest);
        // The two parts add up to the old count, so later frames keep their step numbers. The
        // second part sets only its count and an empty Down, so nothing is held in it.
        changed.Frames.InsertRange(longest, new[]
        {
            new ReplayFrame { Count = before, Down = held.Down, Pressed = held.Pressed, Released = held.Released, Click = held.Click, Axes = held.Axes },
            new ReplayFrame { Count = held.Count - before, Down = Array.Empty<Key>() },
        });
        string file = Path.Combine(root, "changed.gwr");
        changed.Write(file);

        var (code, output, errors) = Game(Path.Combine(root, "changed"), "--replay", file, "--headless");
        Assert.True(code == 1, $"exit {code}: {output} {errors}");
        var m = System.Text.RegularExpressions.Regex.Match(output, @"^Replay level 8: replay diverged at step (\d+)$");
        Assert.True(m.Success, output);
        int step = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        // The first frame without the key is frame startFrame + before + 1; the run's hash is compared every
        // CheckEvery frames, so the parting is seen at the first check after it.
        int firstChanged = startFrame + before + 1;
        // For a hold of 10 frames after 3 others, before is 5 and firstChanged 3 + 5 + 1 = 9, so
        // steps from 9 to 9 + CheckEvery are accepted.
        Assert.InRange(step, firstChanged, firstChanged + Replay.CheckEvery);
    }

    [Fact]
    public void A_replay_reads_back_as_it_was_written_and_any_flipped_bit_is_refused()
    {
        // The values are chosen to be awkward for a text format: spaces, a tab, an equals sign and
        // a semicolon inside names, negative numbers and fractions.
        var r = new Replay { GameVersion = "1.2.3+abc def", Level = 4, Seed = 9, FrameSeconds = 0.02f, End = new ReplayEnd(true, 12.5, 15.04, 0xfeedface12345678UL) };
        r.Store.Add(new KeyValuePair<string, int>("Level", 4));
        r.Store.Add(new KeyValuePair<string, int>("odd key\twith=signs;", -3));
        r.Frames.Add(new ReplayFrame { Count = 3, Down = new[] { Key.W, Key.D }, Pressed = new[] { Key.D }, Released = Array.Empty<Key>() });
        r.Frames.Add(new ReplayFrame { Count = 1, Click = new System.Numerics.Vector2(640.25f, 361f), Axes = new[] { new KeyValuePair<string, float>("boom arm", -0.37f) } });
        r.Checks.Add(0x0123456789abcdefUL);
        byte[] bytes = r.Serialize();

        Replay back = Replay.Parse(bytes, out string? problem) ?? throw new InvalidOperationException(problem);
        // Comparing the bytes covers the fields that are not checked one by one below.
        Assert.Equal(bytes, back.Serialize());
        Assert.Equal("1.2.3+abc def", back.GameVersion);
        Assert.Equal(new[] { Key.W, Key.D }, back.Frames[0].Down);
        Assert.Equal(-0.37f, back.Frames[1].Axes[0].Value);
        Assert.Equal(new System.Numerics.Vector2(640.25f, 361f), back.Frames[1].Click);
        Assert.Equal(r.End, back.End);
        // FrameCount adds up the counts of the entries, 3 + 1, and is not the number of entries.
        Assert.Equal(4, back.FrameCount);

        // Flips the lowest bit of each byte in turn. Parse has to answer with null and a reason;
        // an exception would fail the test as well.
        for (int i = 0; i < bytes.Length; i++)
        {
            byte[] flipped = (byte[])bytes.Clone();
            flipped[i] ^= 0x01;
            Assert.Null(Replay.Parse(flipped, out string? why));
            Assert.NotNull(why);
        }
    }
}

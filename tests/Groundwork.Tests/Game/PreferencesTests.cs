/*
 * Tests the saved player record: its values when nothing is stored, that one write saves all its
 * keys, and that a reset clears the store. Each host opens a store, and disposing it and opening
 * another on the same path plays the part of a restart. Preferences.Instance is static but has to
 * follow the current host, so a test reads it only while that host is open. Set and Get map the
 * stored key names to properties for the data-driven test.
 */
using Groundwork.Game.Core;
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Game;

public class PreferencesTests
{
    /// <summary>
    /// The keys a write must store. A new key also needs an entry in Writes and an arm in both Set
    /// and Get.
    /// </summary>
    private static readonly string[] Keys = { "level", "levelUnlock", "score", "rateUs", "control", "swordSelected", "sword1Unlock", "sword2Unlock" };

    [Fact]
    public void First_run_reads_the_absent_key_values()
    {
        using var host = GameTestKit.Host(GameTestKit.NewStorePath());
        Preferences p = Preferences.Instance;
        // Listed by expected value, not in key order: five values that read 1, then three that
        // read 0.
        Assert.Equal(new[] { 1, 1, 1, 1, 1, 0, 0, 0 }, new[] { p.Level, p.LevelUnlock, p.RateUs, p.Control, p.SwordSelected, p.Score, p.Sword1Unlock, p.Sword2Unlock });
        // Reading the defaults must not write them to the store.
        Assert.Equal(0, host.Engine.Store.Count);
    }

    /// <summary>
    /// Each value differs from that key's default, so a write that was lost cannot pass for one
    /// that was kept.
    /// </summary>
    public static TheoryData<string, int> Writes => new()
    {
        { "level", 3 },
        { "levelUnlock", 7 },
        { "score", 120 },
        { "rateUs", 9 },
        { "control", 2 },
        { "swordSelected", 4 },
        { "sword1Unlock", 1 },
        { "sword2Unlock", 1 },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void One_write_survives_a_restart_and_stores_the_whole_record(string key, int value)
    {
        string path = GameTestKit.NewStorePath();
        using (var host = GameTestKit.Host(path))
        {
            Set(Preferences.Instance, key, value);
        }
        // The first host is disposed by now, so the values have to come from the file.
        using (var host = GameTestKit.Host(path))
        {
            foreach (string k in Keys)
                Assert.True(host.Engine.Store.HasKey(k), k);
            Assert.Equal(value, Get(Preferences.Instance, key));
            // The other keys are present too, but with their defaults: 0 for the score and the two
            // unlocks, 1 for the rest.
            foreach (string k in Keys)
                if (k != key)
                    Assert.Equal(k is "score" or "sword1Unlock" or "sword2Unlock" ? 0 : 1, Get(Preferences.Instance, k));
        }
    }

    [Fact]
    public void Writing_the_same_value_still_flushes_the_record()
    {
        string path = GameTestKit.NewStorePath();
        using var host = GameTestKit.Host(path);
        // Level already reads 1, so nothing changes in value, yet the file must be written with
        // the whole record.
        Preferences.Instance.Level = 1;
        Assert.True(File.Exists(path));
        string text = File.ReadAllText(path);
        foreach (string k in Keys)
            Assert.Contains(k + "\t", text);
    }

    [Fact]
    public void Reset_deletes_every_key_including_the_consent_flag()
    {
        string path = GameTestKit.NewStorePath();
        using (var host = GameTestKit.Host(path))
        {
            // This key is not part of the record, so its removal shows that the reset clears more
            // than its own keys.
            Store.SetInt("PolicyAgreed", 1);
            Preferences.Instance.Level = 5;
            Preferences.Instance.LevelUnlock = 6;
            Preferences.Instance.Reset();
            // The values in memory must go back to the defaults as well, without a restart.
            Assert.Equal(1, Preferences.Instance.Level);
            Assert.Equal(1, Preferences.Instance.LevelUnlock);
            Assert.False(Store.HasKey("PolicyAgreed"));
            Assert.Equal(0, host.Engine.Store.Count);
        }
        // Opening the path again shows that the deletion reached the file.
        using (var host = GameTestKit.Host(path))
        {
            Assert.Equal(0, host.Engine.Store.Count);
            Assert.Equal(1, Preferences.Instance.Level);
        }
    }

    [Fact]
    public void A_new_engine_reads_its_own_store_not_the_last_runs_record()
    {
        using (var host = GameTestKit.Host())
            Preferences.Instance.Level = 8;
        // The 8 set under the first host must not linger in the static instance.
        using (var host = GameTestKit.Host())
            Assert.Equal(1, Preferences.Instance.Level);
    }

    /// <summary>
    /// An unknown key sets nothing.
    /// </summary>
    private static void Set(Preferences p, string key, int v)
    {
        switch (key)
        {
            case "level": p.Level = v; break;
            case "levelUnlock": p.LevelUnlock = v; break;
            case "score": p.Score = v; break;
            case "rateUs": p.RateUs = v; break;
            case "control": p.Control = v; break;
            case "swordSelected": p.SwordSelected = v; break;
            case "sword1Unlock": p.Sword1Unlock = v; break;
            case "sword2Unlock": p.Sword2Unlock = v; break;
        }
    }

    /// <summary>
    /// The last arm takes sword2Unlock and anything unknown, so a key missing here reads that value
    /// instead of failing.
    /// </summary>
    private static int Get(Preferences p, string key) => key switch
    {
        "level" => p.Level,
        "levelUnlock" => p.LevelUnlock,
        "score" => p.Score,
        "rateUs" => p.RateUs,
        "control" => p.Control,
        "swordSelected" => p.SwordSelected,
        "sword1Unlock" => p.Sword1Unlock,
        _ => p.Sword2Unlock,
    };
}

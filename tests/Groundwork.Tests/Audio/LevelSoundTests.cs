/*
 * Plays levels by autopilot with a recording audio backend and checks which sounds started and
 * stopped, and when. Play runs one level and returns the recording with two times: when the player
 * got control and when the run ended. The first five levels are checked closely from a fixed
 * table; later ones get a looser check, split over share classes that call back into the shared
 * method here.
 */
using Groundwork.Content;
using Groundwork.Content.Autoplay;
using Groundwork.Content.Scenes;
using Groundwork.Game.Core;
using Groundwork.Platform;
using Groundwork.Tests.Game;
using Xunit;

namespace Groundwork.Tests.Audio;

/// <summary>Each level played by its autopilot into a recording: what a player hears from start to end.</summary>
public class LevelSoundTests
{
    /// <summary>
    /// The flag says whether a hydraulics sound must be heard; level 2 must have none, so the check
    /// works both ways.
    /// </summary>
    public static TheoryData<int, bool> Levels => new()
    {
        { 1, true },
        { 2, false },
        { 3, true },
        { 4, true },
        { 5, true },
    };

    /// <summary>Every level after the first five, whatever machine it hands over.</summary>
    public static TheoryData<int> LaterLevels()
    {
        var data = new TheoryData<int>();
        for (int level = 6; level <= LevelBuilders.All.Count; level++)
            data.Add(level);
        // A theory without data fails in xUnit, so level 0 stands for "no later levels" and the
        // check returns at once on it.
        if (data.Count == 0)
            data.Add(0);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_machine_sounds_from_the_hand_over_to_the_hand_back(int level, bool hasHydraulics)
    {
        (RecordingAudioBackend rec, double handOver, double completed) = Play(level);

        List<AudioEvent> engine = rec.Events.Where(e => e.Voice == "engine sound").ToList();
        AudioEvent firstStart = engine.First(e => e.Kind == AudioEventKind.Start);
        // If control was never handed over, the time is still NaN, the comparison is false and the
        // test fails here.
        Assert.True(firstStart.UnscaledTime >= handOver, $"engine at {firstStart.UnscaledTime}, player control at {handOver}");
        Assert.Contains(rec.Events, e => e.Kind == AudioEventKind.Start && e.Clip == "engine start");
        // After the end nothing of the machine is heard any more.
        AudioEvent last = engine.Last();
        Assert.True(last.Kind is AudioEventKind.Stop or AudioEventKind.Pause, last.ToString());
        // Pausing may lag the end of the run, so five seconds are allowed.
        Assert.True(last.UnscaledTime <= completed + 5, $"engine went quiet at {last.UnscaledTime}, level ended at {completed}");
        Assert.True(last.UnscaledTime - firstStart.UnscaledTime > 10, "the machine was heard only briefly");
        Assert.Equal(hasHydraulics, rec.Events.Any(e => e.Kind == AudioEventKind.Start && e.Clip == "hydraulics"));
    }

    [Fact]
    public void Every_share_of_the_later_levels_table_has_its_class() =>
        TableShares.AssertEveryShareHasItsClass(typeof(LaterLevelSoundShare), LaterLevelSoundShare.Shares, LaterLevels());

    // Run in shares, one class each (LaterLevelSoundShare), so that they play side by side.
    internal static void Every_later_level_sounds_its_machine_while_it_is_played(int level)
    {
        if (level == 0)
            return;
        (RecordingAudioBackend rec, double handOver, _) = Play(level);
        string[] machineVoices = ["engine sound", "hydraulic sound", "one-shot"];
        // Later machines need not have an engine voice, so one sound from any of the three voices
        // is enough. The success clip is left out, as it would pass the check without the machine
        // making a sound.
        Assert.Contains(rec.Events, e => e.Kind == AudioEventKind.Start && e.UnscaledTime >= handOver && machineVoices.Contains(e.Voice) && e.Clip != "success");
    }

    /// <summary>
    /// The recording is read after the host is disposed on return, so it must not depend on the
    /// engine.
    /// </summary>
    private static (RecordingAudioBackend Rec, double HandOver, double Completed) Play(int level)
    {
        using HeadlessHost host = GameTestKit.Host(GameTestKit.NewStorePath());
        var rec = new RecordingAudioBackend();
        host.Engine.Audio.UseBackend(rec);
        GameContent.Register(host.Engine.Scenes);
        Preferences.Instance.LevelUnlock = level;

        double handOver = double.NaN;
        // Each engine step is followed by a device sync, which passes the sounds on to the
        // backend. The hand-over is the first step at which time runs in the gameplay scene with a
        // game manager present; the NaN test keeps later steps from overwriting it.
        void Step(float dt)
        {
            host.Engine.Step(dt);
            host.Engine.Audio.SyncDevice();
            if (double.IsNaN(handOver) && Time.TimeScale > 0f && GameManager.instance != null && host.Engine.Scenes.Active.Name == GameplayScene.Name)
                handOver = host.Engine.Clock.UnscaledTime;
        }
        int code = AutoplayRunner.Run(host.Engine, level, Step, LevelBuilders.All);
        Assert.True(code == 0, string.Join("\n", host.Engine.Log.Lines.TakeLast(8)));
        // Taken before the extra steps below, so that the quiet-down time is measured from the end
        // of the run.
        double completed = host.Engine.Clock.UnscaledTime;
        // Past the moment the game pauses all audio after a completion.
        for (int i = 0; i < 200; i++)
            Step(AutoplayRunner.FrameTime);

        // Written as a negated comparison so that a NaN gain is caught along with zero and
        // negative ones.
        Assert.DoesNotContain(rec.Events, e => e.Kind == AudioEventKind.Start && !(e.Gain > 0f));
        Assert.Contains(rec.Events, e => e.Kind == AudioEventKind.Start && e.Clip == "success");
        Assert.Contains(rec.Events, e => e.Kind == AudioEventKind.Start && e.Clip == "site ambience");
        return (rec, handOver, completed);
    }
}

/// <summary>One share of the later levels table: a class of its own, so that it runs beside the other shares.</summary>
public abstract class LaterLevelSoundShare
{
    /// <summary>
    /// Must match the number of share classes below, whose Share values run from 0 to 2; raising it
    /// needs another class, or some levels would go unplayed.
    /// </summary>
    public const int Shares = 3;

    // Each share's class names its own Cases: its share of LevelSoundTests.LaterLevels().
    [Theory]
#pragma warning disable xUnit1015
    [MemberData("Cases")]
#pragma warning restore xUnit1015
    public void Every_later_level_sounds_its_machine_while_it_is_played(int level) => LevelSoundTests.Every_later_level_sounds_its_machine_while_it_is_played(level);
}

public class LaterLevelSound1Tests : LaterLevelSoundShare { public static int Share => 0; public static TheoryData<int> Cases => TableShares.Share(LevelSoundTests.LaterLevels(), Share, Shares); }
public class LaterLevelSound2Tests : LaterLevelSoundShare { public static int Share => 1; public static TheoryData<int> Cases => TableShares.Share(LevelSoundTests.LaterLevels(), Share, Shares); }
public class LaterLevelSound3Tests : LaterLevelSoundShare { public static int Share => 2; public static TheoryData<int> Cases => TableShares.Share(LevelSoundTests.LaterLevels(), Share, Shares); }

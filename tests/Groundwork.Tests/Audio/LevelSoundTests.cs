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
    public static TheoryData<int, bool> Levels => new()
    {
        { 1, true },
        { 2, false },
        { 3, true },
        { 4, true },
        { 5, true },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_machine_sounds_from_the_hand_over_to_the_hand_back(int level, bool hasHydraulics)
    {
        using HeadlessHost host = GameTestKit.Host(GameTestKit.NewStorePath());
        var rec = new RecordingAudioBackend();
        host.Engine.Audio.UseBackend(rec);
        GameContent.Register(host.Engine.Scenes);
        Preferences.Instance.LevelUnlock = level;

        double handOver = double.NaN;
        void Step(float dt)
        {
            host.Engine.Step(dt);
            host.Engine.Audio.SyncDevice();
            if (double.IsNaN(handOver) && Time.TimeScale > 0f && GameManager.instance != null && host.Engine.Scenes.Active.Name == GameplayScene.Name)
                handOver = host.Engine.Clock.UnscaledTime;
        }
        int code = AutoplayRunner.Run(host.Engine, level, Step, LevelBuilders.All);
        Assert.True(code == 0, string.Join("\n", host.Engine.Log.Lines.TakeLast(8)));
        double completed = host.Engine.Clock.UnscaledTime;
        // Past the moment the game pauses all audio after a completion.
        for (int i = 0; i < 200; i++)
            Step(AutoplayRunner.FrameTime);

        List<AudioEvent> engine = rec.Events.Where(e => e.Voice == "engine sound").ToList();
        AudioEvent firstStart = engine.First(e => e.Kind == AudioEventKind.Start);
        Assert.True(firstStart.UnscaledTime >= handOver, $"engine at {firstStart.UnscaledTime}, player control at {handOver}");
        Assert.Contains(rec.Events, e => e.Kind == AudioEventKind.Start && e.Clip == "engine start");
        // After the end nothing of the machine is heard any more.
        AudioEvent last = engine.Last();
        Assert.True(last.Kind is AudioEventKind.Stop or AudioEventKind.Pause, last.ToString());
        Assert.True(last.UnscaledTime <= completed + 5, $"engine went quiet at {last.UnscaledTime}, level ended at {completed}");
        Assert.True(last.UnscaledTime - firstStart.UnscaledTime > 10, "the machine was heard only briefly");

        Assert.DoesNotContain(rec.Events, e => e.Kind == AudioEventKind.Start && !(e.Gain > 0f));
        Assert.Equal(hasHydraulics, rec.Events.Any(e => e.Kind == AudioEventKind.Start && e.Clip == "hydraulics"));
        Assert.Contains(rec.Events, e => e.Kind == AudioEventKind.Start && e.Clip == "success");
        Assert.Contains(rec.Events, e => e.Kind == AudioEventKind.Start && e.Clip == "site ambience");
    }
}

/*
 * Plays a level's opening twice, once untouched and once with Enter held, and compares how the two
 * end. Play runs one pass on a host of its own and returns the scene's objects with the clock
 * time, while Ended tells it when the opening is over. The skipped pass must end more than 3 s
 * earlier on the engine clock and leave the objects of the full run in the same on or off state.
 */
using Groundwork.Content;
using Groundwork.Content.Scenes;
using Groundwork.Content.Ui;
using Groundwork.Game.Core;
using Groundwork.Platform;
using Groundwork.Tests.Game;
using Xunit;

namespace Groundwork.Tests.Levels;

/// <summary>Holding Enter through an opening lands in the state its full run ends in, without speeding time up.</summary>
public class HoldToSkipTests
{
    private static bool Ended(int level)
    {
        // The sign of the end differs: level 1 is over when its vehicle obeys the player, level 2
        // when the cutscene object exists but is switched off. A missing cutscene counts as not
        // ended.
        if (level == 1)
            return GameManager.instance!.vehicle[0]!.GetComponent<VehicleController>()!.PlayerControl;
        return Objects.FindFirst<Level2Cutscene>(true) is { } cut && !cut.GameObject.ActiveSelf;
    }

    // Every object of the gameplay scene with whether it is on, and which machine the player has.
    private static SortedDictionary<string, bool> Snapshot(Platform.Engine e)
    {
        var all = new SortedDictionary<string, bool>(StringComparer.Ordinal);
        void Visit(GameObject go, string path)
        {
            // Siblings with the same name share a path, so the first one visited is the one
            // recorded. A Label is left out itself, but its children are still visited.
            string p = path + "/" + go.Name;
            // Typed texts, spoken captions and hint lines follow their own timers, not the scene's steps.
            if (go.GetComponent<Label>() == null && !all.ContainsKey(p))
                all[p] = go.ActiveSelf;
            foreach (Transform t in go.Transform.Children)
                Visit(t.GameObject, p);
        }
        foreach (GameObject root in e.Scenes.Active.RootObjects)
            Visit(root, "");
        return all;
    }

    private static (SortedDictionary<string, bool> state, double time) Play(int level, bool skip)
    {
        using HeadlessHost host = GameTestKit.Host(GameTestKit.NewStorePath());
        GameContent.Register(host.Engine.Scenes);
        host.Engine.Input.AlwaysRun = true;
        Preferences.Instance.Level = level;
        host.Engine.Scenes.LoadSceneNow(GameplayScene.Name);
        host.Frame();
        Objects.FindFirst<MissionUI>()!.btnCloseBriefing();
        host.Frames(50);
        HoldToSkip skipper = Objects.FindFirst<HoldToSkip>()!;
        Assert.True(skipper.Running);
        Assert.True(skipper.prompt!.ActiveSelf);
        if (skip)
            host.Engine.Input.Simulated.Press(Key.Enter);
        // The cap of 3000 frames keeps a stuck opening from looping forever; the check of Ended
        // below then fails the test.
        for (int i = 0; i < 3000 && !Ended(level); i++)
        {
            host.Engine.Input.Frame();
            host.Frame();
        }
        host.Engine.Input.Simulated.Release(Key.Enter);
        Assert.True(Ended(level));
        // One more frame after the release gives the skipper time to stop before the time scale,
        // the prompt and Running are checked.
        host.Engine.Input.Frame();
        host.Frame();
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(skipper.prompt.ActiveSelf || skipper.Running);
        return (Snapshot(host.Engine), host.Engine.Clock.Time);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Skipping_the_opening_lands_in_the_full_runs_state(int level)
    {
        (SortedDictionary<string, bool> full, double fullTime) = Play(level, skip: false);
        (SortedDictionary<string, bool> skipped, double skippedTime) = Play(level, skip: true);
        Assert.True(skippedTime < fullTime - 3.0, $"skipped at {skippedTime:0.0} s, full run {fullTime:0.0} s");
        // The comparison goes over the full run's paths. A path missing from the skipped run
        // counts as a difference, but an object found only in the skipped run is not reported.
        var differ = full.Where(kv => !skipped.TryGetValue(kv.Key, out bool on) || on != kv.Value).Select(kv => $"{kv.Key}={kv.Value}").ToList();
        Assert.True(differ.Count == 0, string.Join("\n", differ));
    }
}

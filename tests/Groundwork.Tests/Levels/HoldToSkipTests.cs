using System.Numerics;
using Groundwork.Content;
using Groundwork.Content.Scenes;
using Groundwork.Content.Ui;
using Groundwork.Game.Core;
using Groundwork.Platform;
using Groundwork.Tests.Game;
using Xunit;

namespace Groundwork.Tests.Levels;

/// <summary>
/// Holding Enter through an opening lands in the state its full run ends in, without speeding time up: the same
/// objects on, the same texts on screen and the same actors in the same places, then and for the first half
/// minute of play after it.
/// </summary>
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

    // Seconds of play after the opening at which the two runs are compared.
    private static readonly float[] After = { 0f, 3f, 8f, 15f, 30f };

    // Moves on its own clock in the live surroundings, not as a step of the opening: the yard worker's round.
    private static readonly string[] OwnClock = { "YardWorker" };

    private static bool Ambient(GameObject go)
    {
        for (Transform? t = go.Transform; t != null; t = t.Parent)
        {
            if (Array.IndexOf(OwnClock, t.GameObject.Name) >= 0)
                return true;
            if (t.GameObject.GetComponent<AnimationController>() is { Clip.Loop: true })
                return true;
        }
        return false;
    }

    /// <summary>
    /// Every object of the gameplay scene with whether it is on, the text of every label on screen, and where every
    /// object on screen is.
    /// </summary>
    private sealed record Scene(SortedDictionary<string, string> Flags, Dictionary<string, (Vector3 At, bool Physical)> Places);

    private static Scene Snapshot(Platform.Engine e)
    {
        var flags = new SortedDictionary<string, string>(StringComparer.Ordinal);
        var places = new Dictionary<string, (Vector3, bool)>(StringComparer.Ordinal);
        void Visit(GameObject go, string path)
        {
            string p = path + "/" + go.Name;
            // The promotion row picks its games in an order of its own.
            if (flags.ContainsKey(p + " on") || go.Name.StartsWith("PromoIcon", StringComparison.Ordinal))
                return;
            flags[p + " on"] = go.ActiveSelf ? "on" : "off";
            if (go.ActiveInHierarchy)
            {
                if (go.GetComponent<Label>() is { } label)
                    flags[p + " text"] = label.Text;
                else if (go.GetComponent<RectTransform>() == null && !Ambient(go))
                    places[p] = (go.Transform.Position, go.GetComponentInParent<RigidBody>() != null || go.GetComponent<FollowCamera>() != null);
            }
            foreach (Transform t in go.Transform.Children)
                Visit(t.GameObject, p);
        }
        foreach (GameObject root in e.Scenes.Active.RootObjects)
            Visit(root, "");
        return new Scene(flags, places);
    }

    private static (List<Scene> states, double time) Play(int level, bool skip, float skipAt = 1f)
    {
        using HeadlessHost host = GameTestKit.Host(GameTestKit.NewStorePath());
        GameContent.Register(host.Engine.Scenes);
        host.Engine.Input.AlwaysRun = true;
        Preferences.Instance.Level = level;
        host.Engine.Scenes.LoadSceneNow(GameplayScene.Name);
        host.Frame();
        HoldToSkip skipper = Objects.FindFirst<HoldToSkip>()!;
        // Under the briefing the prompt is not shown: Enter there is the briefing's START.
        for (int i = 0; i < 30; i++)
        {
            host.Engine.Input.Frame();
            host.Frame();
            Assert.False(skipper.prompt!.ActiveInHierarchy);
        }
        Objects.FindFirst<MissionUI>()!.btnCloseBriefing();
        while (host.Engine.Clock.Time < skipAt)
        {
            host.Engine.Input.Frame();
            host.Frame();
        }
        Assert.True(skipper.Running);
        Assert.True(skipper.prompt!.ActiveSelf);
        if (skip)
            host.Engine.Input.Simulated.Press(Key.Enter);
        for (int i = 0; i < 3000 && !Ended(level); i++)
        {
            host.Engine.Input.Frame();
            host.Frame();
        }
        host.Engine.Input.Simulated.Release(Key.Enter);
        Assert.True(Ended(level));
        double ended = host.Engine.Clock.Time;
        host.Engine.Input.Frame();
        host.Frame();
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(skipper.prompt.ActiveSelf || skipper.Running);
        var states = new List<Scene>();
        foreach (float s in After)
        {
            while (host.Engine.Clock.Time < ended + s)
            {
                host.Engine.Input.Frame();
                host.Frame();
            }
            states.Add(Snapshot(host.Engine));
        }
        return (states, ended);
    }

    [Theory]
    // level, seconds of the opening seen before Enter is held
    [InlineData(1, 1f)]
    [InlineData(1, 10f)] // the foreman's pickup on its way in
    [InlineData(1, 30f)] // the foreman talking
    [InlineData(2, 1f)]
    [InlineData(2, 8f)] // the tool cart arrived, the foreman talking
    public void Skipping_the_opening_lands_in_the_full_runs_state(int level, float skipAt)
    {
        (List<Scene> full, double fullTime) = Play(level, skip: false);
        (List<Scene> skipped, double skippedTime) = Play(level, skip: true, skipAt);
        Assert.True(skippedTime < fullTime - 3.0, $"skipped at {skippedTime:0.0} s, full run {fullTime:0.0} s");
        var differ = new List<string>();
        for (int i = 0; i < After.Length; i++)
        {
            foreach (KeyValuePair<string, string> kv in full[i].Flags)
                if (!skipped[i].Flags.TryGetValue(kv.Key, out string? was) || was != kv.Value)
                    differ.Add($"{After[i]} s after: {kv.Key} = '{kv.Value}' in the full run, '{was}' after the skip");
            foreach (KeyValuePair<string, (Vector3 At, bool Physical)> kv in full[i].Places)
            {
                // The player's machine, what rides on it and the camera behind it settle by physics over the opening's length.
                float near = kv.Value.Physical ? 0.5f : 0.05f;
                if (skipped[i].Places.TryGetValue(kv.Key, out (Vector3 At, bool) was) && Vector3.Distance(was.At, kv.Value.At) > near)
                    differ.Add($"{After[i]} s after: {kv.Key} at {kv.Value.At} in the full run, {was.At} after the skip");
            }
        }
        Assert.True(differ.Count == 0, string.Join("\n", differ.Take(60)) + $"\n({differ.Count} in all)");
    }
}

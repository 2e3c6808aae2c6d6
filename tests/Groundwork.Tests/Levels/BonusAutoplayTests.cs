/*
 * Plays the crane bonus levels through with the autoplay script on a headless engine and checks
 * both the result and how the physics behaved on the way. The runner is handed a callback that
 * steps the engine first and then samples two probes, so they see every frame as the step left it.
 * The probes only collect figures and faults; the assertions come after the run has ended. A
 * second, smaller class lints the references of the same level list.
 */
using System.Numerics;
using Groundwork.Content;
using Groundwork.Content.Autoplay;
using Groundwork.Content.Levels.Bonus;
using Groundwork.Content.Scenes;
using Groundwork.Game.Core;
using Groundwork.Game.Machines;
using Groundwork.Platform;
using Groundwork.Tests.Game;
using Xunit;

namespace Groundwork.Tests.Levels;

public class BonusAutoplayTests
{
    private readonly Xunit.Abstractions.ITestOutputHelper output;

    public BonusAutoplayTests(Xunit.Abstractions.ITestOutputHelper output) => this.output = output;

    // The loads of each level, by the name their counting zone counts.
    public static TheoryData<int, string> Levels() => new()
    {
        { 11, Level11RoofLift.LoadName },
        { 12, Level12TowerCrane.LoadName },
        { 13, Level13Shipyard.LoadName },
        { 14, Level14PipeYard.LoadName },
    };

    /// <summary>
    /// Watches the loads and ropes of the level each frame: nothing may turn NaN, no load may move faster than
    /// 20 m/s, and no rope's end may hang farther from its anchor than twice the rope's length.
    /// </summary>
    private sealed class StabilityProbe
    {
        private readonly string loadName;
        private readonly List<Transform> loads = new();
        private readonly List<Vector3> last = new();
        private readonly List<Rope> ropes = new();
        public float MaxSpeed, MaxStretch;
        public readonly List<string> Faults = new();

        public StabilityProbe(string loadName) => this.loadName = loadName;

        /// <summary>
        /// Depth first through the whole subtree; the children of a match are searched too. The
        /// order found is the index shared by loads and last.
        /// </summary>
        private void Collect(Transform t)
        {
            if (t.GameObject.Name == loadName)
                loads.Add(t);
            foreach (Transform c in t.Children)
                Collect(c);
        }

        public void Sample(float dt)
        {
            GameManager? gm = GameManager.instance;
            if (gm == null || gm.levelManager == null)
                return;
            // The search waits for the first frame with an active level. If it finds no load, the
            // fault it adds keeps this condition false from then on, so the fault is reported once
            // and not on every frame.
            if (loads.Count == 0 && Faults.Count == 0)
            {
                GameObject? group = gm.levelManager.Levels.FirstOrDefault(g => g != null && g.ActiveSelf);
                if (group == null)
                    return;
                Collect(group.Transform);
                // Seeded with the present positions, so the first speed measured is 0 and not the
                // distance from the origin over one frame.
                last.AddRange(loads.Select(t => t.Position));
                group.GetComponentsInChildren(ropes, includeInactive: true);
                if (loads.Count == 0)
                    Faults.Add("no " + loadName + " in the level");
            }
            for (int i = 0; i < loads.Count; i++)
            {
                Vector3 p = loads[i].Position;
                if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
                    Faults.Add($"{loadName} {i} at {p}");
                // Displacement over one frame, so a jump counts as speed too: at 60 frames a
                // second, 0.5 m in a frame reads as 30 m/s.
                MaxSpeed = MathF.Max(MaxSpeed, Vector3.Distance(p, last[i]) / dt);
                last[i] = p;
            }
            foreach (Rope r in ropes)
            {
                // A rope without links has no end to measure; EndLink is taken as set below.
                if (r.LinkCount == 0)
                    continue;
                foreach (RopeLink link in r.Links)
                {
                    Vector3 q = link.Transform.Position;
                    if (!float.IsFinite(q.X) || !float.IsFinite(q.Y) || !float.IsFinite(q.Z))
                        Faults.Add($"rope link at {q}");
                }
                float reach = Vector3.Distance(r.Transform.Position, r.EndLink!.Transform.Position);
                // Dividing by at least one link length keeps a rope reeled nearly in from giving a
                // huge ratio: length 0.1, link 0.5 and reach 0.4 give 0.8, not 4.
                MaxStretch = MathF.Max(MaxStretch, reach / MathF.Max(r.Length, r.LinkLength));
            }
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_script_wins_the_bonus_level_with_the_real_physics_and_the_loads_stay_sane(int level, string loadName)
    {
        using HeadlessHost host = GameTestKit.Host(GameTestKit.NewStorePath());
        ILevelBuilder[] levels = BonusLevels.List();
        GameContent.Register(host.Engine.Scenes, levels);
        // Starting with this level as the highest unlocked one lets the win show as a rise of one,
        // 12 to 13 for example.
        Preferences.Instance.LevelUnlock = level;
        var probe = new StabilityProbe(loadName);
        var success = new SuccessTextProbe();

        int code = AutoplayRunner.Run(host.Engine, level, dt =>
        {
            host.Engine.Step(dt);
            probe.Sample(dt);
            success.Sample();
        }, levels);

        string report = host.Engine.Log.Lines.LastOrDefault(l => l.StartsWith("Autoplay level", StringComparison.Ordinal)) ?? "(no report)";
        output.WriteLine($"{report}; fastest load {probe.MaxSpeed:0.0} m/s, rope stretch {probe.MaxStretch:0.00}");
        Assert.True(code == 0, report);
        Assert.Contains("Level Complete", host.Engine.Log.Lines);
        Assert.DoesNotContain("Game Over Fun", host.Engine.Log.Lines);
        // The list holds ten campaign slots and four bonus levels, so level 14 is the last: its
        // win leaves the unlock at 14 and shows the game-complete panel, which must stay off for
        // the others.
        bool last = level == levels.Length;
        Assert.Equal(last ? level : level + 1, Preferences.Instance.LevelUnlock);
        Assert.Equal(last, GameManager.instance!.pnGameComplete!.ActiveSelf);

        Assert.Empty(probe.Faults);
        Assert.Empty(success.Faults);
        // The lower bound proves that a load was found and moved; without a sample the speed would
        // still be 0.
        Assert.InRange(probe.MaxSpeed, 0.1f, 20f);
        Assert.InRange(probe.MaxStretch, 0f, 2f);
    }
}

public class BonusLevelLintTests
{
    [Fact]
    public void Every_reference_of_the_bonus_levels_is_set() => ContentLintTests.AssertAllSet(GameplayScene.Name, BonusLevels.List());
}

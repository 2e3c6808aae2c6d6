using System.Globalization;
using System.Numerics;
using Groundwork.Content;
using Groundwork.Content.Autoplay;
using Groundwork.Content.Kit;
using Groundwork.Content.Scenes;
using Groundwork.Content.Ui;
using Groundwork.Platform;
using Groundwork.Tests.Game;
using Xunit;
using Timer = Groundwork.Game.Core.Timer;

namespace Groundwork.Tests.Levels;

/// <summary>
/// What the screen says against what is there: the goal distance along each level's scripted run against the
/// distance measured in the world from the part that has to reach the goal, the compass in every camera view, the
/// countdown's first frame and the keys the hints name.
/// </summary>
public class ReadoutTests
{
    /// <summary>
    /// Per level: the phases whose distance is checked, each with the object the distance must read from (or the
    /// objects, as the step goes: "Lifter|Pallet" is the forks, then the pallet on them), and whether the phase ends
    /// by that object arriving ("!": then it is at its goal, 0 m, in the frame the level counts it).
    /// </summary>
    public static TheoryData<int, string> Table() => new()
    {
        { 1, "drive=LoaderCollider!" },
        { 2, "to-stop=BodyCollider! to-site=BodyCollider!" },
        { 3, "load=Lifter|Pallet! to-spot=BodyHinge! to-bay=LoadCollider" },
        { 4, "dig=HandTrigger! dump=HandTrigger! drive=LoaderCollider! roll=WheelZone" },
        { 5, "dig=HandTrigger! dump=HandTrigger!" },
        { 6, "to-gate=Bulldozer! piles=BladeContact" },
        { 7, "scoop1=HandTrigger carry1=HandTrigger! carry2=HandTrigger! carry3=HandTrigger! drive=LoaderCollider" },
        { 8, "to-bed=CementMixer! drum-on=CementMixer pour=CementMixer" },
        { 9, "hole1=BitTip! hole2=BitTip! hole3=BitTip! hole4=BitTip!" },
        { 10, "reach1=Grab! carry1=Grab! reach2=Grab! carry2=Grab! reach3=Grab! carry3=Grab! drive=BodyCollider!" },
        { 11, "take-1=Grab! set-1=TileCrate!" },
        { 12, "take-1=Grab! set-1=FloorPanel! take-2=Grab! take-3=Grab!" },
        // The magnet reads to its reach of the plate (where it takes it), the plate to the hull floor that counts it.
        { 13, "take-1=MagnetPoint! set-1=SteelPlate! take-2=MagnetPoint! set-2=SteelPlate!" },
        { 14, "take-1=Grab! set-1=Pipe! take-2=Grab! set-2=Pipe!" },
        { 15, "cut=CutterTrigger!" },
        { 16, "take-1=Hand! set-1=RedPart|BluePart! take-2=Hand! set-2=RedPart|BluePart! take-4=Hand! set-4=RedPart|BluePart!" },
        { 17, "couple=Hitch! haul=HayTrailer! release=HayTrailer!" },
        { 18, "drive=CementMixer! park=MixtureCollider" },
        { 19, "climb=Spaceship! land=Spaceship!" },
    };

    private sealed class Seen
    {
        public readonly List<(float Shown, float Measured, float Slack, string Mover)> Frames = new();
        public float? Arrived;
    }

    [Fact]
    public void Every_share_of_the_goal_distance_table_has_its_class() =>
        TableShares.AssertEveryShareHasItsClass(typeof(GoalDistanceShare), GoalDistanceShare.Shares, Table());

    // Run in shares, one class each (GoalDistanceShare), so that they play side by side.
    internal static void The_goal_distance_is_the_world_distance_from_what_must_reach_the_goal(int level, string rows)
    {
        var expect = new Dictionary<string, (string Mover, bool Arrives)>();
        foreach (string row in rows.Split(' '))
        {
            string[] kv = row.Split('=');
            expect[kv[0]] = (kv[1].TrimEnd('!'), kv[1].EndsWith('!'));
        }
        using HeadlessHost host = GameTestKit.Host(GameTestKit.NewStorePath());
        GameContent.Register(host.Engine.Scenes);
        LevelPhases? row0 = null;
        var seen = new Dictionary<string, Seen>();
        (string? Phase, BoxCollider? Box, Transform? Mover, Transform? Goal) last = default;
        int result = AutoplayRunner.Run(host.Engine, level, dt =>
        {
            host.Engine.Step(dt);
            if (host.Engine.Scenes.Active.Name != GameplayScene.Name)
                return;
            if (row0 == null || row0.IsDestroyed)
                row0 = Objects.FindFirst<LevelPhases>();
            LevelPhase? p = row0?.CurrentPhase;
            GoalMarker? m = row0?.Marker;
            // The frame the level counts an arrival is the first of the next phase: measure the last phase's mover
            // to its goal there, with the objects it had.
            if (last.Phase != null && p?.Name != last.Phase && seen.TryGetValue(last.Phase, out Seen? was) && was.Arrived == null)
                was.Arrived = Measure(last.Box, last.Mover, last.Goal, out _);
            if (p == null || m == null || !expect.ContainsKey(p.Name) || m.Goal == null || !m.Showing)
                return;
            string text = m.DistanceText;
            Assert.EndsWith(" m", text);
            float shown = float.Parse(text[..^2], CultureInfo.InvariantCulture);
            BoxCollider? box = p.MoverBox?.Invoke();
            Transform? mover = box?.Transform ?? p.Mover?.Invoke() ?? m.Mover;
            Assert.NotNull(mover);
            float measured = Measure(box, mover!, m.Goal, out float slack);
            last = (p.Name, box, mover, m.Goal);
            if (!seen.TryGetValue(p.Name, out Seen? s))
                seen[p.Name] = s = new Seen();
            s.Frames.Add((shown, measured, slack, mover!.GameObject.Name));
        });
        Assert.Equal(0, result);
        var problems = new List<string>();
        foreach ((string phase, (string mover, bool arrives)) in expect)
        {
            if (!seen.TryGetValue(phase, out Seen? s) || s.Frames.Count < 3)
            {
                problems.Add($"{phase}: hardly seen");
                continue;
            }
            List<(float Shown, float Measured, float Slack, string Mover)> f = s.Frames;
            // Every frame of the phase, and the three moments the readout table names: its start, middle and end.
            for (int i = 0; i < f.Count; i++)
            {
                if (Array.IndexOf(mover.Split('|'), f[i].Mover) < 0)
                    problems.Add($"{phase} frame {i}: reads from {f[i].Mover}, not {mover}");
                // The grid's measure is at most its slack above the true distance.
                if (f[i].Shown > f[i].Measured + 0.51f || f[i].Shown < f[i].Measured - f[i].Slack - 0.51f)
                    problems.Add($"{phase} frame {i}/{f.Count}: shows {f[i].Shown} m, measured {f[i].Measured:0.00} m");
                if (problems.Count > 20)
                    break;
            }
            // Where the level counts the arrival the distance is nil: the goal's place is where it counts.
            if (arrives && !(s.Arrived < 0.05f))
                problems.Add($"{phase}: counted {s.Arrived?.ToString("0.00") ?? "never"} m from its goal, not at it");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    private static float Measure(BoxCollider? box, Transform? mover, Transform? goal, out float slack)
    {
        slack = 0f;
        if (goal == null || mover == null || goal.GameObject.IsDestroyed || mover.GameObject.IsDestroyed)
            return float.NaN;
        if (box != null)
            return FromBox(box, goal, out slack);
        if (mover.GameObject.GetComponent<SphereCollider>() is { } ball)
        {
            Vector3 middle = mover.TransformPoint(ball.Center);
            float radius = Vector3.Distance(mover.TransformPoint(ball.Center + new Vector3(0f, ball.Radius, 0f)), middle);
            return MathF.Max(0f, ToGoal(middle, goal) - radius);
        }
        return ToGoal(mover.Position, goal);
    }

    // The test's own measure: the goal is its object's box where it has one, else its point; a moving box is
    // sampled on a grid, a way of its own to the nearest point.
    private static float ToGoal(Vector3 p, Transform goal)
    {
        if (goal.GameObject.GetComponent<GoalArea>() is { } area)
            return Vector3.Distance(p, area.Nearest(p));
        BoxCollider? region = goal.GameObject.GetComponent<BoxCollider>();
        if (region == null)
            return Vector3.Distance(p, goal.Position);
        Vector3 local = goal.InverseTransformPoint(p) - region.Center;
        Vector3 h = region.Size / 2f;
        Vector3 near = new(Math.Clamp(local.X, -h.X, h.X), Math.Clamp(local.Y, -h.Y, h.Y), Math.Clamp(local.Z, -h.Z, h.Z));
        return Vector3.Distance(p, goal.TransformPoint(near + region.Center));
    }

    private static float FromBox(BoxCollider box, Transform goal, out float slack)
    {
        const int n = 7;
        Transform t = box.Transform;
        // Half a grid cell's diagonal: no point of the box is further than this from a grid point.
        slack = Vector3.Distance(t.TransformPoint(box.Center + box.Size / (n - 1)), t.TransformPoint(box.Center)) / 2f;
        float best = float.MaxValue;
        for (int x = 0; x < n; x++)
            for (int y = 0; y < n; y++)
                for (int z = 0; z < n; z++)
                {
                    Vector3 at = box.Center + (new Vector3(x, y, z) / (n - 1) - new Vector3(0.5f)) * box.Size;
                    best = MathF.Min(best, ToGoal(t.TransformPoint(at), goal));
                }
        return best;
    }

    [Fact]
    public void The_compass_points_the_same_way_in_every_camera_view()
    {
        using HeadlessHost host = GameTestKit.Host(GameTestKit.NewStorePath());
        GameContent.Register(host.Engine.Scenes);
        var bearings = new List<(CameraView View, float Bearing, float Expected)>();
        bool done = false;
        int frames = 0;
        AutoplayRunner.Run(host.Engine, 9, dt =>
        {
            host.Engine.Step(dt);
            if (done || host.Engine.Scenes.Active.Name != GameplayScene.Name)
                return;
            LevelPhases? row = Objects.FindFirst<LevelPhases>();
            if (row?.CurrentPhase?.Name != "hole1" || row.Marker?.Goal == null || ++frames < 30)
                return;
            FollowCamera follow = Objects.FindFirst<FollowCamera>()!;
            Transform rig = Objects.FindFirst<VehicleRecovery>(true)!.Controlled!.Transform;
            // Turned off straight behind, as level 9's view is, so a camera-relative arrow would differ.
            follow.OrbitYaw = 40f;
            for (int v = 0; v < 3; v++)
            {
                host.Engine.Step(dt);
                Vector3 to = row.Marker.Goal.Position - rig.Position;
                float expected = MathF.Atan2(Vector3.Dot(to, rig.Right), Vector3.Dot(to, rig.Forward)) * 180f / MathF.PI;
                bearings.Add((follow.View, row.Marker.Bearing, expected));
                follow.CycleView();
            }
            done = true;
        });
        Assert.True(done);
        Assert.Equal(new[] { CameraView.Follow, CameraView.Cabin, CameraView.Overhead }, bearings.Select(b => b.View));
        foreach ((CameraView view, float bearing, float expected) in bearings)
            Assert.True(MathF.Abs(bearing - expected) < 1f, $"{view}: the arrow points {bearing:0.0} degrees, the goal lies {expected:0.0} degrees off the machine's heading");
    }

    [Theory]
    [MemberData(nameof(GameTestKit.EveryLevel), MemberType = typeof(GameTestKit))]
    public void A_countdown_shows_its_starting_value_from_the_first_frame(int level)
    {
        using HeadlessHost host = GameTestKit.PlayScene(level);
        var timers = new List<Timer>();
        Objects.FindAll(timers, includeInactive: true);
        foreach (Timer t in timers)
        {
            Assert.NotNull(t.timerText);
            Assert.Equal(t.seconds.ToString(CultureInfo.InvariantCulture), t.timerText!.Text);
        }
    }

    /// <summary>Levels 1-9: a phase's hint and the key it must name once the roles are rebound (F→K, U→J, W→I, Q→Z, H→L).</summary>
    public static TheoryData<int, string, string> HintKeys() => new()
    {
        { 1, "drive", "(I to drive, A/D to steer)" },
        { 1, "unload", "(J)" },
        { 2, "to-stop", "(I to drive, A/D to steer)" },
        { 2, "to-site", "(I, A/D)" },
        { 3, "to-spot", "(I to drive, A/D to steer)" },
        { 4, "drive", "(I to drive, A/D to steer)" },
        { 4, "roll", "(I, A/D)" },
        { 7, "carry1", "raise the boom (R) and drive (I, A/D)" },
        { 7, "drive", "(I to drive, A/D to steer)" },
        { 9, "hole1", "Drive the rig (I, A/D)" },
        { 3, "load", "DOWN (K)" },
        { 3, "tip", "TIP (J)" },
        { 4, "dig", "swing Z/E, boom R/K, stick T/G, bucket Y/L" },
        { 4, "dump", "dump it (L)" },
        { 4, "unload", "(J)" },
        { 5, "dig", "swing Z/E, boom R/K" },
        { 5, "dump", "dump it (L)" },
        { 6, "to-gate", "I to drive" },
        { 6, "piles", "blade down (K)" },
        { 7, "scoop1", "lower the boom (K)" },
        { 8, "to-bed", "I to drive" },
        { 9, "hole1", "lower the boom (K)" },
    };

    [Theory]
    [MemberData(nameof(HintKeys))]
    public void A_hint_names_the_key_the_table_has_now(int level, string phase, string names)
    {
        using HeadlessHost host = GameTestKit.Host(GameTestKit.NewStorePath());
        GameContent.Register(host.Engine.Scenes);
        GameKeys.EnsureInstalled();
        foreach ((Key role, Key chosen) in new[] { (Key.F, Key.K), (Key.U, Key.J), (Key.W, Key.I), (Key.Q, Key.Z), (Key.H, Key.L) })
            Assert.True(KeyRoles.Rebind(role, chosen));
        Groundwork.Game.Core.Preferences.Instance.LevelUnlock = level;
        Groundwork.Game.Core.Preferences.Instance.Level = level;
        host.Engine.Scenes.LoadScene(GameplayScene.Name);
        host.Frames(3);
        LevelPhases row = Objects.FindFirst<LevelPhases>(true)!;
        LevelPhase p = row.Phases.Single(x => x.Name == phase);
        Assert.Contains(names, KeyText.Fill(p.Hint!));
    }

    [Fact]
    public void A_key_rebound_while_a_level_runs_shows_in_its_hint_at_once()
    {
        using HeadlessHost host = GameTestKit.Host(GameTestKit.NewStorePath());
        GameContent.Register(host.Engine.Scenes);
        Groundwork.Game.Core.Preferences.Instance.LevelUnlock = 9;
        Groundwork.Game.Core.Preferences.Instance.Level = 9;
        host.Engine.Scenes.LoadScene(GameplayScene.Name);
        host.Frames(3);
        Objects.FindFirst<Groundwork.Game.Core.MissionUI>(true)!.btnCloseBriefing();
        host.Frames(3);
        LevelPhases row = Objects.FindFirst<LevelPhases>(true)!;
        Assert.Contains("lower the boom (F)", row.ShownHint);
        Assert.True(KeyRoles.Rebind(Key.F, Key.K));
        host.Frames(1);
        Assert.Contains("lower the boom (K)", row.ShownHint);
    }

    [Fact]
    public void Level_7_names_lowering_the_bucket_while_it_is_held_over_the_bed_above_the_dump_zone()
    {
        using HeadlessHost host = GameTestKit.Host(GameTestKit.NewStorePath());
        GameContent.Register(host.Engine.Scenes);
        string? before = null, above = null, after = null;
        int frames = 0;
        AutoplayRunner.Run(host.Engine, 7, dt =>
        {
            host.Engine.Step(dt);
            LevelPhases? row = host.Engine.Scenes.Active.Name == GameplayScene.Name ? Objects.FindFirst<LevelPhases>() : null;
            if (after != null || row?.CurrentPhase?.Name != "carry1" || ++frames < 5)
                return;
            before = row.ShownHint;
            Transform zone = GameObject.Find("LoaderPointer")!.Transform;
            BoxCollider box = zone.GameObject.GetComponent<BoxCollider>()!;
            Transform hand = GameObject.Find("HandTrigger")!.Transform;
            Transform digger = hand.GameObject.GetComponentInParent<VehicleController>()!.Transform;
            // The whole machine lifted so its bucket hangs a metre over the zone's top, over the middle of the bed.
            Vector3 over = zone.TransformPoint(box.Center + new Vector3(0f, box.Size.Y / 2f + 1f, 0f));
            Vector3 back = digger.Position;
            digger.Position += over - hand.Position;
            host.Engine.Step(dt);
            above = row.ShownHint;
            digger.Position = back;
            host.Engine.Step(dt);
            after = row.ShownHint;
        });
        Assert.NotNull(after);
        Assert.Contains("raise the boom", before);
        Assert.Equal("Load 1 of 3: lower the bucket into the truck's bed (F)", above);
        Assert.Equal(before, after);
    }

    // Whole metres from a metre up, tenths below it, and 0 only at the goal: a bucket a hand's width short of the
    // pile does not read as there.
    [Theory]
    [InlineData(0f, "0 m")]
    [InlineData(0.04f, "0 m")]
    [InlineData(0.09f, "0.1 m")]
    [InlineData(0.46f, "0.5 m")]
    [InlineData(0.94f, "0.9 m")]
    [InlineData(0.96f, "1 m")]
    [InlineData(12.4f, "12 m")]
    [InlineData(12.6f, "13 m")]
    public void The_distance_reads_in_tenths_below_a_metre_and_0_only_at_the_goal(float metres, string shown)
        => Assert.Equal(shown, GoalMarker.TextOf(GoalMarker.Tenths(metres)));
}

/// <summary>One share of the goal distance table: a class of its own, so that it runs beside the other shares.</summary>
public abstract class GoalDistanceShare
{
    public const int Shares = 3;

    // Each share's class names its own Cases: its share of ReadoutTests.Table().
    [Theory]
#pragma warning disable xUnit1015
    [MemberData("Cases")]
#pragma warning restore xUnit1015
    public void The_goal_distance_is_the_world_distance_from_what_must_reach_the_goal(int level, string rows) => ReadoutTests.The_goal_distance_is_the_world_distance_from_what_must_reach_the_goal(level, rows);
}

public class GoalDistance1Tests : GoalDistanceShare { public static int Share => 0; public static TheoryData<int, string> Cases => TableShares.Share(ReadoutTests.Table(), Share, Shares); }
public class GoalDistance2Tests : GoalDistanceShare { public static int Share => 1; public static TheoryData<int, string> Cases => TableShares.Share(ReadoutTests.Table(), Share, Shares); }
public class GoalDistance3Tests : GoalDistanceShare { public static int Share => 2; public static TheoryData<int, string> Cases => TableShares.Share(ReadoutTests.Table(), Share, Shares); }

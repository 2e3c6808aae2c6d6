using System.Numerics;
using Groundwork.Game.Core;
using Groundwork.Game.Machines;
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Levels;

/// <summary>
/// The jointed tools (buckets, booms, the cutter head, the dozer blade, the drill boom) held with their keys into
/// the ground, scenery or a machine they cannot move: they stop at it and throw nothing. Each case is played twice,
/// with the machine's tool guard off first, to show the keys do drive the tool into what is in the way.
/// </summary>
public class ToolGuardTests
{
    public enum ToolMess { CompactBucketIntoTheGround, BucketDownOntoAWall, HouseSwungIntoAWall, BucketIntoAParkedMachine, CutterIntoTheCliff, BladeUpIntoABeam, DrillBoomDownOntoARock }

    private sealed record Setup(int Level, (string Axis, float Value)[] Held, float Seconds, Action<GameObject>? Place = null);

    private static GameObject Wall(Vector3 at, Vector3 size, float kinematicMass = 0f)
    {
        var wall = new GameObject("TestObstacle");
        wall.Transform.Position = at;
        BoxCollider box = wall.AddComponent<BoxCollider>();
        box.Size = size;
        if (kinematicMass > 0f)
        {
            RigidBody rb = wall.AddComponent<RigidBody>();
            rb.Mass = kinematicMass;
            rb.IsKinematic = true;
        }
        return wall;
    }

    private static Setup For(ToolMess mess) => mess switch
    {
        // The compact excavator's boom down and stick out reach below its tracks.
        ToolMess.CompactBucketIntoTheGround => new(7, [("ExcvatorArm", -1f), ("ExcvatorForeArm", -1f)], 8f),
        // A wall just under the bucket's sweep in front of the excavator; boom down with the stick curled in.
        ToolMess.BucketDownOntoAWall => new(4, [("ExcvatorArm", -1f), ("ExcvatorForeArm", 1f)], 10f,
            m => Wall(m.Transform.TransformPoint(new Vector3(0.2f, 1.1f, 8.5f)), new Vector3(4f, 2.2f, 3f))),
        // A wall beside the excavator, in the way of the arm as the house swings round.
        ToolMess.HouseSwungIntoAWall => new(5, [("ExcvatorBody", 1f)], 8f,
            m => Wall(m.Transform.TransformPoint(new Vector3(6f, 3f, 3f)), new Vector3(2f, 6f, 2f))),
        // A 40 t machine (kinematic: it does not give way) parked under the bucket's way down.
        ToolMess.BucketIntoAParkedMachine => new(4, [("ExcvatorArm", -1f), ("ExcvatorForeArm", 1f)], 10f,
            m => Wall(m.Transform.TransformPoint(new Vector3(0.2f, 1.1f, 8.5f)), new Vector3(3f, 2.2f, 4f), 40000f)),
        // The cutter a little nearer the face, off the marked blocks, its boom lowered and stick reached out into it.
        ToolMess.CutterIntoTheCliff => new(15, [("ExcvatorForeArm", -1f), ("ExcvatorArm", -1f)], 8f,
            m => m.Transform.Position = new Vector3(-7.25f, m.Transform.Position.Y, 3.5f)),
        // A beam just over the raised blade's way.
        ToolMess.BladeUpIntoABeam => new(6, [("BulldozerArm", 1f)], 6f,
            m => Wall(m.Transform.TransformPoint(new Vector3(0f, 1.6f, 2.7f)), new Vector3(5f, 0.4f, 1.5f))),
        // A rock under the drill boom's way down.
        ToolMess.DrillBoomDownOntoARock => new(9, [(Groundwork.Content.Levels.Level9DrillingRig.BoomAxis, -1f)], 6f,
            m => Wall(m.Transform.TransformPoint(new Vector3(0f, 0.4f, 6f)), new Vector3(3f, 2.4f, 3f))),
        _ => throw new ArgumentOutOfRangeException(nameof(mess)),
    };

    private sealed record Outcome(float Up, float Moved, float Rise, float Deepest, string DeepestPart);

    private static Outcome Play(ToolMess mess, bool guarded)
    {
        Setup s = For(mess);
        using HeadlessHost host = LevelHost.Start(s.Level);
        GameObject machine = GameManager.instance!.vehicle[s.Level - 1]!;
        ToolGuard guard = machine.GetComponent<ToolGuard>()!;
        guard.Enabled = guarded;
        host.RunFor(0.5f);
        s.Place?.Invoke(machine);
        host.RunFor(1f);
        Vector3 start = machine.Transform.Position;
        foreach (var (axis, value) in s.Held)
            host.Engine.Axes.Set(axis, value);
        float up = 1f, moved = 0f, rise = 0f, deepest = 0f;
        string deepestPart = "";
        int steps = (int)(s.Seconds * 60f);
        for (int i = 0; i < steps; i++)
        {
            host.Frame();
            up = MathF.Min(up, machine.Transform.Up.Y);
            moved = MathF.Max(moved, new Vector2(machine.Transform.Position.X - start.X, machine.Transform.Position.Z - start.Z).Length());
            rise = MathF.Max(rise, machine.Transform.Position.Y - start.Y);
            for (int b = 0; b < guard.boxes.Count; b++)
            {
                float d = Into(guard.boxes[b], machine.Transform, guard.takes);
                if (d > deepest)
                {
                    deepest = d;
                    deepestPart = guard.boxes[b].Part.GameObject.Name;
                }
            }
        }
        return new Outcome(up, moved, rise, deepest, deepestPart);
    }

    // How far (m) a tool box has gone into something that does not give way: the largest inset at which the box
    // still overlaps a static or kinematic collider, tried in 5 cm steps.
    private static float Into(ToolBox box, Transform machine, Predicate<Collider>? takes)
    {
        var hits = new List<Collider>();
        Vector3 half = box.Size * Vector3.Abs(box.Part.LossyScale) / 2f;
        Vector3 centre = box.Part.TransformPoint(box.Center);
        float deepest = 0f;
        for (float inset = 0.05f; inset < MathF.Min(half.X, MathF.Min(half.Y, half.Z)); inset += 0.05f)
        {
            hits.Clear();
            Groundwork.Platform.Physics.OverlapBox(centre, box.Part.Rotation, half - new Vector3(inset), hits, machine);
            bool solid = false;
            foreach (Collider c in hits)
                if (!c.IsTrigger && (c.AttachedRigidBody == null || c.AttachedRigidBody.IsKinematic) && takes?.Invoke(c) != true)
                    solid = true;
            if (!solid)
                break;
            deepest = inset;
        }
        return deepest;
    }

    [Theory]
    [InlineData(ToolMess.CompactBucketIntoTheGround)]
    [InlineData(ToolMess.BucketDownOntoAWall)]
    [InlineData(ToolMess.HouseSwungIntoAWall)]
    [InlineData(ToolMess.BucketIntoAParkedMachine)]
    [InlineData(ToolMess.CutterIntoTheCliff)]
    [InlineData(ToolMess.BladeUpIntoABeam)]
    [InlineData(ToolMess.DrillBoomDownOntoARock)]
    public void A_tool_held_into_what_it_cannot_move_stops_there_and_throws_nothing(ToolMess mess)
    {
        Outcome free = Play(mess, guarded: false);
        Assert.True(free.Deepest >= 0.15f, $"{mess}: unguarded, the keys do not drive the tool into anything (deepest {free.Deepest:0.00} m)");

        Outcome o = Play(mess, guarded: true);
        Assert.True(o.Deepest < 0.1f, $"{mess}: {o.DeepestPart} went {o.Deepest:0.00} m into what is in the way");
        Assert.True(o.Up > 0.97f, $"{mess}: the machine tipped (up {o.Up:0.000})");
        Assert.True(o.Rise < 0.1f && o.Moved < 0.3f, $"{mess}: the machine was thrown ({o.Rise:0.00} m up, {o.Moved:0.00} m aside)");
    }
}

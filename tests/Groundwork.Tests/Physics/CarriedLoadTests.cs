using System.Numerics;
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Physics;

/// <summary>
/// A load held in a bucket, on forks or on a hook is a body with gravity and collider off below the machine's
/// body: it must go where the machine takes it, and fall as a body of its own once released.
/// </summary>
public class CarriedLoadTests
{
    private sealed class Rig
    {
        public required GameObject Machine;
        public required RigidBody MachineBody;
        public required Transform Arm;
        public required GameObject Load;
        public required List<GameObject> Stones;
    }

    /// <summary>A machine body with an arm, and a load of stones in the arm's "bucket" as the level's heap is held.</summary>
    private static Rig Build(int stones = 6)
    {
        PhysicsFixtures.Ground(400f);
        var machine = PhysicsFixtures.Box("Machine", new Vector3(0f, 1.5f, 0f), new Vector3(3f, 1f, 5f), 20000f);
        RigidBody body = machine.GetComponent<RigidBody>()!;
        body.UseGravity = false;
        body.Drag = 0f;
        body.AngularDrag = 0f;
        var armRoot = new GameObject("Boom", machine.Transform);
        armRoot.Transform.LocalPosition = new Vector3(0f, 1f, 2f);
        var arm = new GameObject("Bucket", armRoot.Transform);
        arm.Transform.LocalPosition = new Vector3(0f, 0f, 4f);
        var load = new GameObject("Heap");
        load.Transform.Position = new Vector3(20f, 0.3f, 0f);
        var list = new List<GameObject>();
        for (int i = 0; i < stones; i++)
        {
            var s = new GameObject("Stone" + i, load.Transform) { Tag = "Stones" };
            s.Transform.LocalPosition = new Vector3(0.2f * (i % 3), 0.15f * (i / 3), 0f);
            s.AddComponent<BoxCollider>().Size = new Vector3(0.15f, 0.15f, 0.15f);
            RigidBody rb = s.AddComponent<RigidBody>();
            rb.Mass = 4f;
            rb.UseGravity = false;
            s.GetComponent<BoxCollider>()!.Enabled = false;
            list.Add(s);
        }
        return new Rig { Machine = machine, MachineBody = body, Arm = arm.Transform, Load = load, Stones = list };
    }

    private static void Scoop(HeadlessHost host, Rig r)
    {
        host.Frames(5);
        r.Load.Transform.SetParent(r.Arm, false);
        r.Load.Transform.LocalPosition = Vector3.Zero;
        host.Frames(2);
    }

    public static TheoryData<string> Motions => new() { "drive", "turn on the spot", "swing the arm", "all at once" };

    private static void Move(Rig r, string motion, float t)
    {
        if (motion is "drive" or "all at once")
            r.MachineBody.Velocity = r.Machine.Transform.Forward * 4f;
        if (motion is "turn on the spot" or "all at once")
            r.MachineBody.AngularVelocity = new Vector3(0f, 1.2f, 0f);
        if (motion is "swing the arm" or "all at once")
            r.Arm.Parent!.LocalRotation = Rotations.FromEuler(0f, 40f * MathF.Sin(t * 2f), 0f);
    }

    [Theory]
    [MemberData(nameof(Motions))]
    public void A_held_load_stays_in_its_bucket_while_the_machine_moves(string motion)
    {
        using var host = new HeadlessHost();
        Rig r = Build();
        Scoop(host, r);
        var start = r.Stones.Select(s => r.Arm.InverseTransformPoint(s.Transform.Position)).ToList();

        for (float t = 0f; t < 3f; t += host.FrameTime)
        {
            Move(r, motion, t);
            host.Frame();
        }

        Assert.True(Vector3.Distance(r.Machine.Transform.Position, new Vector3(0f, 1.5f, 0f)) > 2f || motion != "drive");
        for (int i = 0; i < r.Stones.Count; i++)
        {
            Vector3 local = r.Arm.InverseTransformPoint(r.Stones[i].Transform.Position);
            Assert.True(Vector3.Distance(local, start[i]) < 0.01f, $"{r.Stones[i].Name} moved {Vector3.Distance(local, start[i]):F2} m in the bucket");
            // The simulation holds the stone where it is drawn, not where the heap once was.
            RigidBody rb = r.Stones[i].GetComponent<RigidBody>()!;
            Vector3 simulated = rb.Proxy!.Body.Position.ToN();
            Assert.True(Vector3.Distance(simulated, r.Stones[i].Transform.Position) < 0.6f,
                $"{r.Stones[i].Name}'s body is {Vector3.Distance(simulated, r.Stones[i].Transform.Position):F2} m from its transform");
        }
    }

    [Fact]
    public void A_released_load_falls_where_it_hung_with_the_machines_motion_and_then_stays_behind()
    {
        using var host = new HeadlessHost();
        Rig r = Build();
        Scoop(host, r);
        for (float t = 0f; t < 1f; t += host.FrameTime)
        {
            Move(r, "turn on the spot", t);
            host.Frame();
        }
        var hung = r.Stones.Select(s => s.Transform.Position).ToList();

        // Released as the dump does it: collider on, gravity on, then the heap put back in the world.
        foreach (GameObject s in r.Stones)
        {
            s.GetComponent<BoxCollider>()!.Enabled = true;
            s.GetComponent<RigidBody>()!.UseGravity = true;
        }
        r.Load.Transform.SetParent(null, true);
        host.Frame();
        Vector3 v = r.Stones[0].GetComponent<RigidBody>()!.Velocity;
        Assert.True(new Vector3(v.X, 0f, v.Z).Length() > 1f, $"a stone let go of a turning bucket keeps its swing, has {v}");

        r.MachineBody.AngularVelocity = Vector3.Zero;
        // The machine rises away: a stone still carried would go up with it.
        r.MachineBody.Velocity = new Vector3(0f, 3f, 0f);
        host.RunFor(3f);

        for (int i = 0; i < r.Stones.Count; i++)
        {
            GameObject s = r.Stones[i];
            Assert.InRange(s.Transform.Position.Y, 0f, 0.5f);
            // Thrown off a bucket swinging at about 7 m/s from 2.5 m up: a few metres out, not the heap's old place 20 m off.
            Assert.True(Vector3.Distance(s.Transform.Position, hung[i]) < 12f, $"{s.Name} landed {Vector3.Distance(s.Transform.Position, hung[i]):F1} m from where it hung");
            Assert.True(r.Arm.Position.Y > 8f);
        }
    }

    [Fact]
    public void A_load_released_while_still_below_the_machine_is_simulated_again()
    {
        using var host = new HeadlessHost();
        Rig r = Build(1);
        Scoop(host, r);
        GameObject stone = r.Stones[0];
        stone.GetComponent<BoxCollider>()!.Enabled = true;
        stone.GetComponent<RigidBody>()!.UseGravity = true;
        r.MachineBody.Velocity = new Vector3(5f, 0f, 0f);
        host.RunFor(2f);

        // It stays a child of the bucket, but falls out of it and lies on the ground behind.
        Assert.Same(r.Load.Transform, stone.Transform.Parent);
        Assert.InRange(stone.Transform.Position.Y, 0f, 0.3f);
        Assert.True(stone.Transform.Position.X < r.Arm.Position.X - 3f);
    }

    [Fact]
    public void A_weightless_body_without_colliders_at_the_top_of_the_scene_stays_simulated()
    {
        // A thruster craft: no gravity, no collider, no body above it; it must still be pushed by forces.
        using var host = new HeadlessHost();
        var craft = new GameObject("Craft");
        RigidBody rb = craft.AddComponent<RigidBody>();
        rb.UseGravity = false;
        rb.Drag = 0f;
        host.Frame();
        rb.AddForce(new Vector3(0f, 0f, 3f), ForceMode.VelocityChange);
        host.RunFor(1f);
        Assert.InRange(craft.Transform.Position.Z, 2.5f, 3.5f);
    }

    [Fact]
    public void A_collider_moved_from_one_body_to_another_keeps_its_shape()
    {
        using var host = new HeadlessHost();
        var a = PhysicsFixtures.Box("A", new Vector3(0f, 5f, 0f), Vector3.One, 10f);
        var b = PhysicsFixtures.Box("B", new Vector3(6f, 5f, 0f), Vector3.One, 10f);
        a.GetComponent<RigidBody>()!.UseGravity = false;
        b.GetComponent<RigidBody>()!.UseGravity = false;
        var part = new GameObject("Rock", a.Transform);
        part.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
        MeshCollider rock = part.AddComponent<MeshCollider>();
        rock.Mesh = Primitives.Sphere;
        host.Frames(2);
        object? shape = rock.Shape;
        Assert.NotNull(shape);

        part.Transform.SetParent(b.Transform, false);
        host.Frames(2);
        Assert.Same(shape, rock.Shape);
        Assert.Same(b.GetComponent<RigidBody>()!.Proxy, rock.Owner);
        // And it collides where it is now: a ray from above meets it on top of B.
        Assert.True(Platform.Physics.Raycast(new Vector3(6f, 9f, 0f), -Vector3.UnitY, out RaycastHit hit, 10f));
        Assert.Same(rock, hit.Collider);

        // Into the scenery and back again.
        part.Transform.SetParent(null, true);
        host.Frames(2);
        Assert.Same(shape, rock.Shape);
        part.Transform.SetParent(a.Transform, true);
        host.Frames(2);
        Assert.Same(shape, rock.Shape);
    }

    public static TheoryData<float, float, float, bool> StoneScales => new()
    {
        // A unit scale read back off a turned parent: float steps off 1 on each axis.
        { 1.0000001f, 0.99999994f, 1.0000004f, true },
        { 1f, 1f, 1f, true },
        // Real scales keep hulls of their own, the small and the uneven ones too.
        { 1.5f, 1.5f, 1.5f, false },
        { 1f, 1.001f, 1f, false },
    };

    [Theory]
    [MemberData(nameof(StoneScales))]
    public void A_stone_at_unit_scale_shares_the_meshs_hull(float x, float y, float z, bool shared)
    {
        using var host = new HeadlessHost();
        var stone = new GameObject("Stone");
        stone.Transform.Position = new Vector3(0f, 5f, 0f);
        stone.Transform.LocalScale = new Vector3(x, y, z);
        stone.AddComponent<RigidBody>().UseGravity = false;
        MeshCollider rock = stone.AddComponent<MeshCollider>();
        rock.Mesh = Primitives.Sphere;
        host.Frames(2);

        HullData unit = ShapeFactory.HullOf(Primitives.Sphere)!;
        HullData hull = Assert.IsAssignableFrom<HullShape>(rock.Shape).Hull;
        if (shared)
        {
            Assert.Same(unit, hull);
        }
        else
        {
            Assert.NotSame(unit, hull);
            Assert.Equal(unit.Max.Y * y, hull.Max.Y, 5);
            Assert.Equal(unit.Max.X * x, hull.Max.X, 5);
        }
    }

    [Fact]
    public void Hulls_of_a_point_set_are_worked_out_once_and_match_the_library()
    {
        Mesh sphere = Primitives.Sphere;
        HullData hull = ShapeFactory.HullOf(sphere)!;
        var library = new Jitter2.Collision.Shapes.PointCloudShape(hull.Points);
        library.CalculateMassInertia(out var li, out var lc, out float lm);
        var ours = new HullShape(hull, Vector3.Zero.ToJ());
        ours.CalculateMassInertia(out var oi, out var oc, out float om);
        Assert.Equal(lm, om, 5);
        Assert.Equal(li.M11, oi.M11, 5);
        Assert.Equal(li.M22, oi.M22, 5);
        Assert.Equal(li.M12, oi.M12, 5);

        // Shifted, as a body's centre of mass moves it: the same as the library's shape shifted.
        var shift = new Jitter2.LinearMath.JVector(0.3f, -0.2f, 0.5f);
        library.Shift = shift;
        ours.Shift = shift;
        library.CalculateMassInertia(out li, out lc, out lm);
        ours.CalculateMassInertia(out oi, out oc, out om);
        Assert.Equal(lc.X, oc.X, 4);
        Assert.Equal(lc.Z, oc.Z, 4);
        Assert.Equal(li.M11, oi.M11, 4);
        Assert.Equal(li.M22, oi.M22, 4);
        Assert.Equal(li.M33, oi.M33, 4);
        Assert.Equal(li.M13, oi.M13, 4);
    }
}

/*
 * Checks that the physics simulation follows the transform tree: when a script moves an object, an
 * ancestor or a whole branch, the body must move in the simulation as well, asleep or not. The
 * body tests build a small tree in a headless host, step it, change the tree, step again and
 * compare. Several of them look from the physics side, with a downward ray or the body's own pose,
 * because a transform reads right even when its body stayed behind. The remaining tests cover the
 * version counter on tree roots and the agreement of batched rays with single ones.
 */
using System.Numerics;
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Physics;

public class SceneSyncTests
{
    /// <summary>
    /// Puts the crate two levels below the root, so a move of the root can reach it only through
    /// the holder. It is placed in the world first and parented afterwards; root and holder stand
    /// at the origin.
    /// </summary>
    private static (GameObject Root, GameObject Crate, RigidBody Body) SleepingCrateUnder(string rootName, Vector3 at)
    {
        var root = new GameObject(rootName);
        var holder = new GameObject("Holder", root.Transform);
        var crate = PhysicsFixtures.Box("Crate", at, new Vector3(1f, 1f, 1f), 10f);
        crate.Transform.SetParent(holder.Transform, true);
        return (root, crate, crate.GetComponent<RigidBody>()!);
    }

    /// <summary>
    /// Fails the test when the body is still awake at the limit, so the steps that follow start
    /// from a body that is really asleep.
    /// </summary>
    private static void SettleAsleep(HeadlessHost host, RigidBody body)
    {
        Assert.True(host.RunUntil(() => body.IsSleeping, 10f), "the crate should fall asleep on the ground");
    }

    /// <summary>
    /// The result is the world height of the first surface hit, not a length. The ray starts 5
    /// above the point and reaches 20. At a point with Y = 0, bare ground gives about 0 and the top
    /// of a resting 1 m crate about 1, which is why callers test against 0.05 and 0.9.
    /// </summary>
    private static float GroundDistanceBelow(Vector3 point)
    {
        Assert.True(Platform.Physics.Raycast(point + Vector3.UnitY * 5f, -Vector3.UnitY, out RaycastHit hit, 20f));
        return hit.Point.Y;
    }

    [Fact]
    public void A_sleeping_body_follows_when_an_ancestor_far_up_is_moved()
    {
        using var host = new HeadlessHost();
        PhysicsFixtures.Ground(500f);
        // The crate is 1 m high, so a centre at 0.6 lets it drop 0.1 onto the ground before it
        // falls asleep.
        var (root, crate, body) = SleepingCrateUnder("Yard", new Vector3(0f, 0.6f, 0f));
        SettleAsleep(host, body);

        // Only the root is written, and a single frame has to be enough to carry the sleeping body
        // along.
        root.Transform.Position = new Vector3(30f, 0f, 0f);
        host.Frame();

        Assert.Equal(30f, crate.Transform.Position.X, 2);
        // The simulation carries the crate there too: a ray at the old place meets the ground, at the new one the crate.
        Assert.True(GroundDistanceBelow(new Vector3(0f, 0f, 0f)) < 0.05f);
        Assert.True(GroundDistanceBelow(new Vector3(30f, 0f, 0f)) > 0.9f);
    }

    [Fact]
    public void A_body_carried_into_another_tree_follows_that_tree_afterwards()
    {
        using var host = new HeadlessHost();
        PhysicsFixtures.Ground(500f);
        var (_, crate, body) = SleepingCrateUnder("YardA", new Vector3(0f, 0.6f, 0f));
        var other = new GameObject("YardB");
        SettleAsleep(host, body);

        // The holder (not the body itself) changes trees; the body is told nothing directly.
        crate.Transform.Parent!.SetParent(other.Transform, true);
        // After the change of tree the crate must be asleep again; otherwise the move of YardB
        // below would be tested on an awake body.
        host.Frames(2);
        SettleAsleep(host, body);
        // YardB stood at the origin and the crate near x = 0, z = 0, so this shift should bring
        // the crate to z = -25.
        other.Transform.Position = new Vector3(0f, 0f, -25f);
        host.Frame();

        Assert.Equal(-25f, crate.Transform.Position.Z, 2);
        Assert.True(GroundDistanceBelow(new Vector3(0f, 0f, -25f)) > 0.9f);
    }

    [Fact]
    public void A_sleeping_body_moved_by_script_in_a_quiet_tree_is_placed_there()
    {
        using var host = new HeadlessHost();
        PhysicsFixtures.Ground(500f);
        var (_, crate, body) = SleepingCrateUnder("Yard", new Vector3(0f, 0.6f, 0f));
        SettleAsleep(host, body);
        // Idle frames, so the write below lands in a tree where nothing has changed for a while.
        host.Frames(20);

        // A height of 0.5 is exactly the resting height of the 1 m crate, so it neither drops nor
        // gets pushed out of the ground.
        crate.Transform.Position = new Vector3(-12f, 0.5f, 4f);
        host.Frame();

        Assert.True(GroundDistanceBelow(new Vector3(-12f, 0f, 4f)) > 0.9f);
        // The old place must be empty too: a hit near 1 here would mean the body had stayed
        // behind.
        Assert.True(GroundDistanceBelow(Vector3.Zero) < 0.05f);
    }

    [Fact]
    public void A_force_on_a_sleeping_body_in_a_quiet_tree_still_acts()
    {
        using var host = new HeadlessHost();
        PhysicsFixtures.Ground(500f);
        var (_, crate, body) = SleepingCrateUnder("Yard", new Vector3(0f, 0.6f, 0f));
        SettleAsleep(host, body);
        host.Frames(20);

        // No transform is written here, so the body has to react to the force alone, without a
        // change in the tree to draw attention to it.
        body.AddForce(new Vector3(0f, 8f, 0f), ForceMode.VelocityChange);
        host.Frames(10);

        // The crate rested at about 0.5, so passing 1.5 takes a rise of a full metre.
        Assert.True(crate.Transform.Position.Y > 1.5f, $"the crate should be thrown up, is at {crate.Transform.Position.Y}");
    }

    [Fact]
    public void A_kinematic_body_moved_below_a_moving_body_of_the_same_tree_rides_with_it()
    {
        using var host = new HeadlessHost();
        PhysicsFixtures.Ground(500f);
        var level = new GameObject("Level");
        var truck = PhysicsFixtures.Box("Truck", new Vector3(0f, 3f, 0f), new Vector3(2f, 0.5f, 4f), 8000f);
        truck.Transform.SetParent(level.Transform, true);
        var truckBody = truck.GetComponent<RigidBody>()!;
        // Without gravity the truck hangs in the air and flies straight: 5 m/s for 1 s should end
        // at x = 5.
        truckBody.UseGravity = false;
        var load = new GameObject("Load", level.Transform);
        var stone = PhysicsFixtures.Box("Stone", new Vector3(0f, 3.5f, 0f), new Vector3(0.3f, 0.3f, 0.3f), 20f);
        stone.Transform.SetParent(load.Transform, true);
        var stoneBody = stone.GetComponent<RigidBody>()!;
        stoneBody.UseGravity = false;
        stoneBody.IsKinematic = true;
        // With its collider off the stone cannot be pushed or dragged by the truck, so it can only
        // follow through the tree.
        stone.GetComponent<BoxCollider>()!.Enabled = false;
        // Both bodies are stepped while they are still in separate branches, so the change of
        // parent meets a tree already in use.
        host.Frames(5);

        // Same root before and after: only the shape of the tree changes.
        load.Transform.SetParent(truck.Transform, true);
        truckBody.Velocity = new Vector3(5f, 0f, 0f);
        host.RunFor(1f);

        // Zero decimals: anything that rounds to 5 passes.
        Assert.Equal(5f, truck.Transform.Position.X, 0);
        // Nothing in the test sets the stone's velocity; it has to come from being carried along
        // by the truck.
        Assert.InRange(stoneBody.Velocity.X, 4.5f, 5.5f);
        // In the truck's own space the stone should keep its starting offset: 3.5 - 3 = 0.5 up and
        // nothing sideways.
        Vector3 local = truck.Transform.InverseTransformPoint(stone.Transform.Position);
        Assert.Equal(0.5f, local.Y, 1);
        Assert.Equal(0f, local.X, 1);
    }

    // Siblings share their parent's world rotation within a pass; each edit on the way up (a turn of the arm, of
    // the machine, a move to another arm) must reach every one of them.
    [Fact]
    public void Kinematic_siblings_riding_a_turning_arm_stay_on_their_transforms_through_turns_and_a_move_to_another_arm()
    {
        using var host = new HeadlessHost();
        var machine = new GameObject("Machine");
        var arm = new GameObject("Arm", machine.Transform);
        arm.Transform.LocalPosition = new Vector3(0f, 2f, 3f);
        var otherArm = new GameObject("OtherArm", machine.Transform);
        otherArm.Transform.LocalPosition = new Vector3(4f, 1f, 0f);
        // The tilt makes the two arms differ in rotation as well as place, so a stone still using
        // the first arm's rotation would show after the move.
        otherArm.Transform.LocalRotation = Rotations.AngleAxis(70f, Vector3.UnitX);
        var stones = new List<GameObject>();
        // Each stone gets its own offset and turn (0, 20 and 40 degrees), so a pose taken from a
        // sibling would not pass.
        for (int i = 0; i < 3; i++)
        {
            GameObject st = PhysicsFixtures.Box("Stone" + i, Vector3.Zero, new Vector3(0.3f, 0.3f, 0.3f));
            st.Transform.SetParent(arm.Transform, false);
            st.Transform.LocalPosition = new Vector3(i * 0.5f, 0f, 0f);
            st.Transform.LocalRotation = Rotations.AngleAxis(i * 20f, Vector3.UnitY);
            RigidBody rb = st.GetComponent<RigidBody>()!;
            // Kinematic and without gravity, so the transforms alone decide where the bodies go.
            rb.IsKinematic = true;
            rb.UseGravity = false;
            stones.Add(st);
        }
        host.Frames(3);

        // Compares each body's pose inside the simulation with its transform; the label tells
        // which stage failed.
        void Expect(string when)
        {
            foreach (GameObject st in stones)
            {
                BodyProxy proxy = st.GetComponent<RigidBody>()!.Proxy!;
                Quaternion q = proxy.Body.Orientation.ToN(), want = st.Transform.Rotation;
                // A quaternion and its negative are the same rotation, hence the absolute value.
                // The cap at 1 keeps a rounding excess from turning Acos into NaN.
                float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(q, want)));
                // The dot product is the cosine of half the angle between the two rotations: 1
                // gives 0 degrees, 0.5 gives 120.
                float angle = 2f * MathF.Acos(dot) * 180f / MathF.PI;
                Assert.True(angle < 0.5f, $"{when}: {st.Name} turned {angle} degrees off its transform");
                Assert.True(Vector3.Distance(proxy.Body.Position.ToN(), st.Transform.Position) < 0.02f, $"{when}: {st.Name} off its transform");
            }
        }

        for (int f = 0; f < 20; f++)
        {
            // The angle is absolute, not added up: it runs from 0 to 76 degrees in steps of 4.
            arm.Transform.LocalRotation = Rotations.AngleAxis(f * 4f, Vector3.UnitZ);
            host.Frame();
        }
        Expect("arm turning");
        for (int f = 0; f < 20; f++)
        {
            // Now the edit is two levels above the stones, while the arm keeps its last angle.
            machine.Transform.Rotation = Rotations.AngleAxis(f * 5f, Vector3.UnitY);
            host.Frame();
        }
        Expect("machine turning");
        // The stones keep their local poses, so their world poses jump with the new arm and the
        // bodies must jump too.
        foreach (GameObject st in stones)
            st.Transform.SetParent(otherArm.Transform, false);
        host.Frames(3);
        Expect("moved to the other arm");
    }

    [Fact]
    public void Subtree_version_of_a_root_changes_with_any_move_below_and_with_leaving_it()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("A");
        var mid = new GameObject("Mid", a.Transform);
        var leaf = new GameObject("Leaf", mid.Transform);
        var b = new GameObject("B");

        long before = a.Transform.SubtreeVersion;
        leaf.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        Assert.NotEqual(before, a.Transform.SubtreeVersion);

        long aBefore = a.Transform.SubtreeVersion, bBefore = b.Transform.SubtreeVersion;
        // Leaf goes along with Mid. The old root has to notice the loss and the new root the gain,
        // so both counters must change.
        mid.Transform.SetParent(b.Transform, false);
        Assert.NotEqual(aBefore, a.Transform.SubtreeVersion);
        Assert.NotEqual(bBefore, b.Transform.SubtreeVersion);

        // Read again after the move: from here on Leaf belongs to B, and an edit to it must leave
        // A's counter alone.
        aBefore = a.Transform.SubtreeVersion;
        leaf.Transform.LocalEulerAngles = new Vector3(0f, 45f, 0f);
        Assert.Equal(aBefore, a.Transform.SubtreeVersion);
    }

    /// <summary>
    /// The cases aim at the scene built in the test below. They include rays that start inside the
    /// vehicle or the block, one that falls on open ground, one that skims the block's top at y = 1
    /// and one that comes down on its top corner.
    /// </summary>
    public static IEnumerable<object[]> Rays()
    {
        // origin, direction, reach
        yield return new object[] { new Vector3(0f, 3f, 0f), new Vector3(0f, -1f, 0f), 5f };
        yield return new object[] { new Vector3(0.4f, 3f, 0.2f), new Vector3(0.1f, -1f, 0f), 5f };
        yield return new object[] { new Vector3(3f, 3f, 0f), new Vector3(0f, -1f, 0f), 5f };
        // The same ray as before but too short: it ends at y = 2 and hits nothing.
        yield return new object[] { new Vector3(3f, 3f, 0f), new Vector3(0f, -1f, 0f), 1f };
        yield return new object[] { new Vector3(0f, 0.5f, 0f), new Vector3(0f, -1f, 0f), 3f };
        yield return new object[] { new Vector3(-3f, 1f, 0f), new Vector3(1f, 0f, 0f), 6f };
        yield return new object[] { new Vector3(2f, 4f, 2f), new Vector3(-1f, -2f, -1f), 6f };
    }

    [Theory]
    [MemberData(nameof(Rays))]
    public void A_ray_in_a_batch_gives_what_a_single_ray_cast_gives(Vector3 origin, Vector3 direction, float reach)
    {
        using var host = new HeadlessHost();
        PhysicsFixtures.Ground(100f);
        var block = PhysicsFixtures.Box("Block", new Vector3(0f, 0.5f, 0f), new Vector3(1f, 1f, 1f), 5f);
        block.GetComponent<RigidBody>()!.IsKinematic = true;
        var ball = new GameObject("Ball");
        ball.Transform.Position = new Vector3(1.5f, 0.5f, 0f);
        ball.AddComponent<SphereCollider>().Radius = 0.4f;
        PhysicsFixtures.Zone("Zone", new Vector3(-1.5f, 0.5f, 0f), new Vector3(1f, 1f, 1f));
        var vehicle = PhysicsFixtures.Box("Self", new Vector3(0f, 3f, 0f), new Vector3(1f, 0.5f, 1f), 5f);
        RigidBody self = vehicle.GetComponent<RigidBody>()!;
        self.UseGravity = false;
        // The frame lets the world take in the new objects before rays are cast at them.
        host.Frame();

        PhysicsWorld physics = host.Engine.Physics;
        // Each ray runs twice. Rays starting at (0, 3, 0) begin inside the vehicle, so ignoring it
        // matters there.
        foreach (RigidBody? ignore in new[] { null, self })
        {
            bool single = physics.Raycast(origin, direction, out RaycastHit expected, reach, Platform.Physics.AllLayers, false, ignore);
            // The direction is normalised because reach is a length; some of the cases pass
            // directions longer than 1.
            Vector3 end = origin + Vector3.Normalize(direction) * reach;
            // The batch is given a box around the whole ray. The 0.01 margin gives a straight
            // vertical ray, which has no width in x or z, a box with some volume.
            physics.BeginRayBatch(Vector3.Min(origin, end) - new Vector3(0.01f), Vector3.Max(origin, end) + new Vector3(0.01f),
                Platform.Physics.AllLayers, false, ignore);
            bool batched = physics.RaycastInBatch(origin, direction, out RaycastHit got, reach);
            physics.EndRayBatch();

            Assert.Equal(single, batched);
            // After a miss there is no hit to compare.
            if (!single)
                continue;
            Assert.Same(expected.Collider, got.Collider);
            // Compared without tolerance: the batch must give the very same numbers, not merely
            // close ones.
            Assert.Equal(expected.Distance, got.Distance);
            Assert.Equal(expected.Point, got.Point);
            Assert.Equal(expected.Normal, got.Normal);
        }
        // A batch that was closed answers nothing.
        Assert.False(physics.RaycastInBatch(origin, direction, out _, reach));
    }
}

/*
 * Tests how bodies move: falling, forces, constraints, teleports, kinematic pushing, compound
 * shapes, copying and scene changes. Tests build objects through PhysicsFixtures or by hand, step
 * a HeadlessHost at 0.02 s per frame, and compare transforms and velocities with hand-worked
 * values. Resting heights are measured from the ground's top at y 0 and allow about 0.06 of slack.
 * Code that moves or pushes something repeatedly does so once before each frame, so 50 turns of
 * such a loop make one second.
 */
using System.Numerics;
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Physics;

public class RigidBodyTests
{
    [Theory]
    [InlineData("box", 1f)]
    [InlineData("sphere", 5f)]
    [InlineData("capsule", 80f)]
    [InlineData("mesh", 250f)]
    public void Bodies_fall_and_come_to_rest_on_the_ground(string shape, float mass)
    {
        using var host = new HeadlessHost();
        PhysicsFixtures.Ground();
        var go = new GameObject("Body");
        go.Transform.Position = new Vector3(0f, 5f, 0f);
        // Height of the body's centre at rest, which is the distance from its centre to its lowest
        // point.
        float restHeight;
        switch (shape)
        {
            case "box": go.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1f); restHeight = 0.5f; break;
            case "sphere": go.AddComponent<SphereCollider>().Radius = 0.5f; restHeight = 0.5f; break;
            // A rest height of 1 means the capsule must stay standing on its end; lying on its
            // side it would sit lower.
            case "capsule": go.AddComponent<CapsuleCollider>(); go.Transform.LocalEulerAngles = Vector3.Zero; restHeight = 1f; break;
            default: go.AddComponent<MeshCollider>().Mesh = Primitives.Box; restHeight = 0.5f; break;
        }
        var rb = go.AddComponent<RigidBody>();
        rb.Mass = mass;
        host.Frames(20);
        // 20 frames are 0.4 s: enough to see a fall, and a check that the body did not simply
        // start at rest.
        Assert.True(go.Transform.Position.Y < 4.5f, "the body falls");
        host.RunFor(6f);
        Assert.InRange(go.Transform.Position.Y, restHeight - 0.06f, restHeight + 0.06f);
        Assert.True(rb.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void Gravity_off_keeps_a_body_floating_and_drag_slows_it()
    {
        using var host = new HeadlessHost();
        var a = PhysicsFixtures.Box("A", new Vector3(0, 5, 0), Vector3.One);
        var b = PhysicsFixtures.Box("B", new Vector3(5, 5, 0), Vector3.One);
        var ra = a.GetComponent<RigidBody>()!;
        var rbb = b.GetComponent<RigidBody>()!;
        ra.UseGravity = false;
        rbb.UseGravity = false;
        rbb.Drag = 2f;
        ra.Velocity = new Vector3(1, 0, 0);
        rbb.Velocity = new Vector3(1, 0, 0);
        host.RunFor(1f);
        Assert.Equal(5f, a.Transform.Position.Y, 3);
        Assert.Equal(1f, ra.Velocity.X, 2);
        // Drag 2 for 1 s leaves about e^-2 = 0.135 of the speed. The range is wide enough for
        // different ways of applying drag per step.
        Assert.InRange(rbb.Velocity.X, 0.05f, 0.3f);
    }

    [Theory]
    [InlineData(BodyConstraints.FreezePositionX, 0)]
    [InlineData(BodyConstraints.FreezePositionZ, 2)]
    [InlineData(BodyConstraints.FreezeAll, 0)]
    public void Frozen_axes_hold_under_a_force(BodyConstraints frozen, int axis)
    {
        using var host = new HeadlessHost();
        var go = PhysicsFixtures.Box("B", new Vector3(0, 2, 0), Vector3.One, 10f);
        var rb = go.GetComponent<RigidBody>()!;
        rb.UseGravity = false;
        rb.Constraints = frozen;
        // Pushes along the frozen axis itself: 500 on a mass of 10 would carry a free body many
        // metres in a second.
        var push = new Vector3(axis == 0 ? 500f : 0f, 0f, axis == 2 ? 500f : 0f);
        for (int i = 0; i < 50; i++)
        {
            rb.AddForce(push + new Vector3(0, 0, 0));
            // Tries to turn the body at the same time, which only FreezeAll may prevent.
            rb.AddTorque(new Vector3(0, 50, 0));
            host.Frame();
        }
        float moved = axis == 0 ? go.Transform.Position.X : go.Transform.Position.Z;
        Assert.Equal(0f, moved, 3);
        // The dot product is the cosine of half the angle between the rotations: above 0.9999
        // means turned by less than about 2 degrees, below 0.99 by more than about 16.
        if (frozen == BodyConstraints.FreezeAll)
            Assert.True(Quaternion.Dot(go.Transform.Rotation, Quaternion.Identity) > 0.9999f);
        else
            Assert.True(Quaternion.Dot(go.Transform.Rotation, Quaternion.Identity) < 0.99f, "unfrozen rotation turns");
    }

    [Fact]
    public void Force_depends_on_mass_and_acceleration_does_not()
    {
        using var host = new HeadlessHost();
        var light = PhysicsFixtures.Box("L", new Vector3(0, 5, 0), Vector3.One, 1f);
        var heavy = PhysicsFixtures.Box("H", new Vector3(5, 5, 0), Vector3.One, 10f);
        var heavyAcc = PhysicsFixtures.Box("HA", new Vector3(10, 5, 0), Vector3.One, 10f);
        foreach (var g in new[] { light, heavy, heavyAcc })
            g.GetComponent<RigidBody>()!.UseGravity = false;
        for (int i = 0; i < 50; i++)
        {
            // Force is added anew each frame and must last for one step only. Over 50 steps, 2 on
            // mass 1 gives speed 2 and 2 on mass 10 gives 0.2. In Acceleration mode mass drops
            // out, so the heavy box also reaches 2.
            light.GetComponent<RigidBody>()!.AddForce(new Vector3(2, 0, 0));
            heavy.GetComponent<RigidBody>()!.AddForce(new Vector3(2, 0, 0));
            heavyAcc.GetComponent<RigidBody>()!.AddForce(new Vector3(2, 0, 0), ForceMode.Acceleration);
            host.Frame();
        }
        Assert.Equal(2f, light.GetComponent<RigidBody>()!.Velocity.X, 2);
        Assert.Equal(0.2f, heavy.GetComponent<RigidBody>()!.Velocity.X, 2);
        Assert.Equal(2f, heavyAcc.GetComponent<RigidBody>()!.Velocity.X, 2);
    }

    [Fact]
    public void A_tween_or_teleport_moves_a_dynamic_body()
    {
        using var host = new HeadlessHost();
        PhysicsFixtures.Ground();
        var go = PhysicsFixtures.Box("B", new Vector3(0, 0.5f, 0), Vector3.One);
        host.RunFor(1f);
        // The body has settled by now. The new position must be taken over by the simulation
        // rather than overwritten with the pose it held before.
        go.Transform.Position = new Vector3(20f, 0.5f, 3f);
        host.RunFor(0.5f);
        Assert.Equal(20f, go.Transform.Position.X, 1);
        Assert.Equal(3f, go.Transform.Position.Z, 1);
    }

    [Fact]
    public void Kinematic_body_follows_its_transform_and_pushes_a_dynamic_one()
    {
        using var host = new HeadlessHost();
        PhysicsFixtures.Ground();
        var pusher = PhysicsFixtures.Box("Pusher", new Vector3(-3, 0.5f, 0), new Vector3(1, 1, 3));
        // Kinematic: the test sets its position, and neither gravity nor the box may alter it.
        pusher.GetComponent<RigidBody>()!.IsKinematic = true;
        var box = PhysicsFixtures.Box("Box", new Vector3(0, 0.5f, 0), Vector3.One);
        host.RunFor(0.5f);
        for (int i = 0; i < 100; i++)
        {
            pusher.Transform.Position += new Vector3(0.05f, 0, 0);
            host.Frame();
        }
        // -3 plus 100 moves of 0.05 is 2, reached exactly because the box cannot push back.
        Assert.Equal(2f, pusher.Transform.Position.X, 3);
        // The pusher's front face ends at 2.5, so a box still touching it has its centre near 3.
        // The bound of 2.2 is looser but far from the start at 0.
        Assert.True(box.Transform.Position.X > 2.2f, $"pushed box at {box.Transform.Position.X}");
    }

    [Fact]
    public void Load_whose_body_is_removed_rides_with_its_new_parent_and_falls_again_once_it_gets_a_body_back()
    {
        using var host = new HeadlessHost();
        PhysicsFixtures.Ground();
        var carrier = new GameObject("Carrier");
        carrier.Transform.Position = new Vector3(0, 4, 0);
        var load = PhysicsFixtures.Box("Load", new Vector3(0, 0.5f, 0), Vector3.One, 50f);
        host.RunFor(0.5f);

        // Removed at once, not at a later frame, so no step can move the load while it is being
        // attached. Its collider stays on.
        Objects.DestroyImmediate(load.GetComponent<RigidBody>());
        load.Transform.SetParent(carrier.Transform, true);
        // Hangs 1 below the carrier, at world height 3.
        load.Transform.LocalPosition = new Vector3(0, -1, 0);
        for (int i = 0; i < 50; i++)
        {
            // 50 moves of 0.1 take the carrier to x 5, and the load must follow through the parent
            // link alone.
            carrier.Transform.Position += new Vector3(0.1f, 0, 0);
            host.Frame();
        }
        Assert.Equal(new Vector3(5f, 3f, 0f).X, load.Transform.Position.X, 3);
        Assert.Equal(3f, load.Transform.Position.Y, 3);

        // Must keep the world pose: with the local one kept, the load would jump to (0, -1, 0) and
        // miss the checks below.
        load.Transform.SetParent(null, true);
        // The new body has to take up the collider that is already there, or the load would fall
        // through the ground.
        var rb = load.AddComponent<RigidBody>();
        rb.Mass = 50f;
        host.RunFor(2f);
        Assert.InRange(load.Transform.Position.Y, 0.44f, 0.56f);
        Assert.Equal(5f, load.Transform.Position.X, 1);
    }

    [Fact]
    public void Switching_a_body_off_takes_it_out_and_on_again_puts_it_back()
    {
        using var host = new HeadlessHost();
        PhysicsFixtures.Ground();
        var go = PhysicsFixtures.Box("B", new Vector3(0, 3f, 0), Vector3.One);
        // Five frames get the box falling, so switching it off has real motion to stop.
        host.Frames(5);
        go.SetActive(false);
        float y = go.Transform.Position.Y;
        host.RunFor(1f);
        // Compared without tolerance: an inactive body must not drift at all.
        Assert.Equal(y, go.Transform.Position.Y);
        Assert.False(go.GetComponent<RigidBody>()!.IsSimulated);
        go.SetActive(true);
        host.RunFor(3f);
        Assert.InRange(go.Transform.Position.Y, 0.44f, 0.56f);
        Objects.Destroy(go);
        host.Frames(3);
        // The one body left is the ground, which counts although it has no RigidBody.
        Assert.Equal(1, host.Engine.Physics.BodyCount);
    }

    [Fact]
    public void Child_colliders_make_a_compound_body_with_their_offsets_and_scale()
    {
        using var host = new HeadlessHost();
        PhysicsFixtures.Ground();
        var root = new GameObject("Root");
        root.Transform.Position = new Vector3(0, 3, 0);
        var left = new GameObject("Left", root.Transform);
        left.Transform.LocalPosition = new Vector3(-2, 0, 0);
        // Scale must reach the collider: a unit box scaled by 2 becomes a leg 2 high. Were scale
        // ignored, the root would rest at 0.5.
        left.Transform.LocalScale = new Vector3(1, 2, 1);
        left.AddComponent<BoxCollider>();
        var right = new GameObject("Right", root.Transform);
        right.Transform.LocalPosition = new Vector3(2, 0, 0);
        right.Transform.LocalScale = new Vector3(1, 2, 1);
        right.AddComponent<BoxCollider>();
        // Added last, on a root without a collider, so the body has to gather its shape from
        // children that already exist.
        root.AddComponent<RigidBody>().Mass = 20f;
        host.RunFor(4f);
        // Resting on two legs of height 2: the root sits 1 above the ground, level.
        Assert.InRange(root.Transform.Position.Y, 0.92f, 1.08f);
        Assert.Equal(0f, root.Transform.Position.X, 1);
        Assert.True(Vector3.Dot(root.Transform.Up, Vector3.UnitY) > 0.999f);
    }
}

public class CopyTests
{
    [Fact]
    public void A_copied_body_is_simulated_on_its_own()
    {
        using var host = new HeadlessHost();
        PhysicsFixtures.Ground();
        var original = PhysicsFixtures.Box("Stone", new Vector3(0, 0.5f, 0), Vector3.One, 20f);
        // The original is at rest before being copied, so the copy must start falling even though
        // its source was still.
        host.RunFor(1f);
        var copy = Objects.Instantiate(original, new Vector3(3, 5, 0), Quaternion.Identity);
        host.RunFor(3f);
        Assert.InRange(copy.Transform.Position.Y, 0.44f, 0.56f);
        Assert.Equal(3f, copy.Transform.Position.X, 1);
        Assert.Equal(0f, original.Transform.Position.X, 2);
        // Ground, original and copy.
        Assert.Equal(3, host.Engine.Physics.BodyCount);
        Assert.NotSame(original.GetComponent<RigidBody>(), copy.GetComponent<RigidBody>());
    }
}

public class SceneTests
{
    [Fact]
    public void Bodies_built_with_a_scene_start_when_it_loads_and_leave_with_it()
    {
        using var host = new HeadlessHost();
        GameObject? box = null;
        // Registering only stores the builder. Nothing exists, and box stays null, until the scene
        // is loaded below.
        host.Engine.Scenes.Register("Yard", _ =>
        {
            PhysicsFixtures.Ground();
            box = PhysicsFixtures.Box("Crate", new Vector3(0, 3, 0), Vector3.One);
            // The gate fills y 0 to 1, so the crate starting at 3 enters it once on its way down
            // and then rests inside.
            PhysicsFixtures.Zone("Gate", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2)).AddComponent<ContactLog>();
        });
        host.Engine.Scenes.Register("Empty", _ => { });
        host.Engine.Scenes.LoadSceneNow("Yard");
        host.RunFor(3f);
        Assert.InRange(box!.Transform.Position.Y, 0.44f, 0.56f);
        Assert.Equal(1, Objects.FindFirst<ContactLog>()!.Count("Enter:Crate"));
        host.Engine.Scenes.LoadScene("Empty");
        // Gives the requested scene change frames in which to happen, unlike LoadSceneNow, after
        // which the crate can be used.
        host.Frames(3);
        Assert.Equal(0, host.Engine.Physics.BodyCount);
        // The same ray would hit the ground 10 below if its collider had outlived the scene.
        Assert.False(Groundwork.Platform.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out _, 100f));
    }
}

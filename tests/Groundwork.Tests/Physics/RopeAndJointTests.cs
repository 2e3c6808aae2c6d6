/*
 * Exercises ropes made of linked bodies, joints between two bodies, and a hook that picks up a
 * load. The rope tests hang a hook from a fixed point, change the target reeling speed and let
 * frames run, then compare link count and hook height with the geometry. The joint tests check
 * that a connection can be made, changed and removed while the simulation is running. The last
 * test combines the two ideas: a collision callback reparents the crate it touches, and the rope
 * then lifts it. The host has to exist before the objects are created.
 */
using System.Numerics;
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Physics;

public class RopeTests
{
    /// <summary>
    /// Hangs a rope from a point at height 20, with links 0.5 long and a count kept between 3 and
    /// 20. The hook is handed back so that tests can follow the free end.
    /// </summary>
    private static Rope Crane(out GameObject hook, int links = 8)
    {
        var top = new GameObject("BoomTip");
        top.Transform.Position = new Vector3(0, 20, 0);
        var rope = top.AddComponent<Rope>();
        rope.LinkLength = 0.5f;
        rope.InitialLinkCount = links;
        rope.MinLinkCount = 3;
        rope.MaxLinkCount = 20;
        rope.Acceleration = 4f;
        rope.Damping = 4f;
        hook = new GameObject("Hook");
        hook.AddComponent<SphereCollider>().Radius = 0.3f;
        rope.Hook = hook;
        return rope;
    }

    [Fact]
    public void Rope_hangs_from_its_anchor_with_the_hook_at_the_free_end()
    {
        using var host = new HeadlessHost();
        var rope = Crane(out GameObject hook);
        host.RunFor(2f);
        Assert.Equal(8, rope.Links.Count);
        // Links are ordered from the free end: index 0 carries the hook and the last one sits at
        // the anchor.
        Assert.Same(rope.Links[0].Transform, hook.Transform.Parent);
        Vector3 end = hook.Transform.Position;
        Assert.Equal(0f, end.X, 1);
        // The last link is at the anchor itself, so eight links span seven gaps: 7 × 0.5 = 3.5
        // below height 20.
        Assert.InRange(end.Y, 20f - 3.5f - 0.1f, 20f - 3.5f + 0.05f);
        Assert.Equal(20f, rope.Links[^1].Transform.Position.Y, 1);
    }

    [Fact]
    public void Reeling_out_adds_links_up_to_the_maximum_and_reeling_in_stops_at_the_minimum()
    {
        using var host = new HeadlessHost();
        var rope = Crane(out GameObject hook);
        host.RunFor(0.5f);
        rope.TargetVelocity = 2f;
        host.RunFor(1f);
        Assert.True(rope.Velocity > 1f && rope.Velocity <= 2f);
        // Speeding up at 4 to 2 m/s takes 0.5 s and covers 0.5 m; the next half second adds 1 m.
        // That is three links on top of eight, about 11.
        Assert.InRange(rope.Links.Count, 10, 12);
        host.RunFor(6f);
        Assert.Equal(20, rope.Links.Count);
        // The target is still 2 here, yet the speed drops to zero because the rope is at its
        // maximum.
        Assert.Equal(0f, rope.Velocity);
        // Twenty links hang 19 × 0.5 = 9.5 below the anchor; the check leaves one metre for swing
        // and stretch.
        Assert.True(hook.Transform.Position.Y < 20f - 8.5f, $"hook lowered to {hook.Transform.Position.Y}");

        rope.TargetVelocity = -2f;
        host.RunFor(2f);
        // Starting from rest, 2 s of reeling in covers about 3.5 m, or seven links, which leaves
        // about 13.
        Assert.InRange(rope.Links.Count, 11, 14);
        host.RunFor(10f);
        Assert.Equal(3, rope.Links.Count);
        Assert.Equal(0f, rope.Velocity);
        Assert.Same(rope.Links[0].Transform, hook.Transform.Parent);
        // Three links span 1 m, so the hook should hang near 19.
        Assert.True(hook.Transform.Position.Y > 18.5f, $"hook raised to {hook.Transform.Position.Y}");

        rope.TargetVelocity = 0f;
        // With resizing off, a new target speed must leave the count alone, even though there is
        // room to reel out.
        rope.CanResize = false;
        rope.TargetVelocity = 3f;
        host.RunFor(2f);
        Assert.Equal(3, rope.Links.Count);
    }

    [Fact]
    public void Regenerate_keeps_the_count_and_a_kinematic_last_link_stays_at_the_anchor_when_it_moves()
    {
        using var host = new HeadlessHost();
        var rope = Crane(out GameObject hook, 6);
        host.Frames(5);
        rope.MaxLinkCount = rope.Links.Count + 1;
        // Rebuilding must keep the current six links rather than go to the new maximum of seven,
        // and must put the hook back on the new first link.
        rope.Regenerate();
        Assert.Equal(6, rope.Links.Count);
        Assert.Same(rope.Links[0].Transform, hook.Transform.Parent);
        rope.Links[^1].Body.IsKinematic = true;
        for (int i = 0; i < 100; i++)
        {
            // 100 steps of 0.04 move the anchor 4 m; the kinematic last link has to be taken along
            // with it.
            rope.Transform.Position += new Vector3(0.04f, 0, 0);
            host.Frame();
        }
        Assert.Equal(4f, rope.Links[^1].Transform.Position.X, 1);
        host.RunFor(6f);
        // Still swinging a little, but under the moved anchor.
        Assert.InRange(hook.Transform.Position.X, 2.8f, 5.2f);
    }
}

public class JointTests
{
    [Fact]
    public void Character_joint_couples_to_a_body_set_at_run_time_and_lets_go_when_removed()
    {
        using var host = new HeadlessHost();
        PhysicsFixtures.Ground();
        var coupling = PhysicsFixtures.Box("Coupling", new Vector3(0, 5, 0), Vector3.One, 10f);
        coupling.GetComponent<RigidBody>()!.IsKinematic = true;
        var trailer = PhysicsFixtures.Box("Trailer", new Vector3(0, 3.5f, 0), Vector3.One, 10f);
        var joint = trailer.AddComponent<CharacterJoint>();
        // The anchor is in the trailer's own space, so it lies at height 4.5, level with the
        // underside of the coupling.
        joint.Anchor = new Vector3(0, 1f, 0);
        joint.ConnectedBody = coupling.GetComponent<RigidBody>();
        host.RunFor(1f);
        Assert.True(joint.IsConnected);
        Assert.InRange(trailer.Transform.Position.Y, 3.3f, 3.6f);
        for (int i = 0; i < 50; i++)
        {
            // The coupling is kinematic and moved by its transform, 50 × 0.06 = 3 m in all, and
            // the joint has to drag the trailer after it.
            coupling.Transform.Position += new Vector3(0.06f, 0, 0);
            host.Frame();
        }
        host.RunFor(3f);
        Assert.InRange(trailer.Transform.Position.X, 2f, 4f);

        Objects.Destroy(joint);
        host.RunFor(3f);
        // With the joint gone, the unit cube falls and rests with its centre half a metre above
        // the ground.
        Assert.InRange(trailer.Transform.Position.Y, 0.4f, 0.6f);
    }

    [Fact]
    public void Joint_without_a_connected_body_holds_to_the_world_until_one_is_given()
    {
        using var host = new HeadlessHost();
        var other = PhysicsFixtures.Box("Other", new Vector3(5, 3.5f, 0), Vector3.One, 10f);
        other.GetComponent<RigidBody>()!.UseGravity = false;
        var load = PhysicsFixtures.Box("Load", new Vector3(0, 3.5f, 0), Vector3.One, 10f);
        var joint = load.AddComponent<CharacterJoint>();
        joint.Anchor = new Vector3(0, 0.5f, 0);
        host.RunFor(1f);
        // No connected body is set yet, so the anchor is held at a fixed point in the world; there
        // is no ground here that could stop a fall.
        Assert.InRange(load.Transform.Position.Y, 3.3f, 3.6f);
        joint.ConnectedBody = other.GetComponent<RigidBody>();
        host.RunFor(1f);
        // The other body has no gravity of its own, so it can only sink if the load's weight
        // reaches it through the joint.
        Assert.True(other.Transform.Position.Y < 3.4f, "the load now pulls on the body it is coupled to");
    }
}

public class HookTests
{
    private sealed class TestHook : Behaviour
    {
        public GameObject? Held;

        /// <summary>
        /// Takes the first tagged object it touches and ignores later contacts while holding it.
        /// The crate is reparented with its world pose kept, and its rigid body is destroyed so
        /// that it moves as part of the hook instead of being simulated separately.
        /// </summary>
        protected override void OnCollisionEnter(Collision collision)
        {
            if (!collision.GameObject.CompareTag("PickAble") || Held != null)
                return;
            Held = collision.GameObject;
            Held.Transform.SetParent(Transform, true);
            Objects.Destroy(Held.GetComponent<RigidBody>());
        }
    }

    [Fact]
    public void A_load_taken_by_a_rope_hook_inside_its_collision_callback_rides_up_with_the_hook()
    {
        using var host = new HeadlessHost();
        PhysicsFixtures.Ground();
        var top = new GameObject("Tip");
        top.Transform.Position = new Vector3(0, 6, 0);
        var rope = top.AddComponent<Rope>();
        rope.LinkLength = 0.5f;
        rope.InitialLinkCount = 4;
        rope.MinLinkCount = 3;
        rope.MaxLinkCount = 20;
        rope.Acceleration = 5f;
        rope.Damping = 5f;
        var hook = new GameObject("Hook");
        hook.AddComponent<SphereCollider>().Radius = 0.3f;
        var grab = hook.AddComponent<TestHook>();
        rope.Hook = hook;
        var load = PhysicsFixtures.Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One, 30f);
        load.Tag = "PickAble";
        host.RunFor(1f);
        rope.TargetVelocity = 1.5f;
        // Four links put the hook at 4.5, and it meets the crate's top at a centre height of 1.3.
        // Those 3.2 m take roughly 2.3 s at 1.5 m/s, well inside the limit.
        Assert.True(host.RunUntil(() => grab.Held != null, 8f), "the hook reaches the crate");
        rope.TargetVelocity = -1.5f;
        host.RunFor(4f);
        Assert.Null(load.GetComponent<RigidBody>());
        Assert.Same(hook.Transform, load.Transform.Parent);
        // The crate's centre starts at 0.5, so a height above 2 can only come from being lifted.
        Assert.True(load.Transform.Position.Y > 2f, $"crate lifted to {load.Transform.Position.Y}");
    }
}

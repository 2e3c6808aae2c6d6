/*
 * Checks the crane parts on small hand-built object trees: joint limits and telescope order, rope
 * reeling and link counts, and the hook's choice of loads. Most tests set an input axis or a
 * latch, run a few frames and read back transforms or the rope's target velocity. Set-up order
 * matters throughout, since a component added to an active object wakes at once, while one on an
 * inactive object waits until SetActive(true).
 */
using System.Numerics;
using Groundwork.Game.Machines;
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Machines;

public class CraneTests
{
    /// <summary>
    /// A bare crane truck without physics. Body, boom and the two sections are nested, so each part
    /// carries the ones after it.
    /// </summary>
    private sealed class Truck
    {
        public readonly GameObject Root = new("crane truck");
        public readonly GameObject Body, Boom, Arm2, Arm3;
        public readonly VehicleController Vehicle;

        public Truck()
        {
            Vehicle = Root.AddComponent<VehicleController>();
            Body = new GameObject("superstructure", Root.Transform);
            Boom = new GameObject("boom", Body.Transform);
            Arm2 = new GameObject("section 2", Boom.Transform);
            Arm3 = new GameObject("section 3", Arm2.Transform);
            // Both sections start at 0.03, the minArmEx end of their travel.
            Arm2.Transform.LocalPosition = new Vector3(0f, 0f, 0.03f);
            Arm3.Transform.LocalPosition = new Vector3(0f, 0f, 0.03f);
        }

        /// <summary>
        /// Call it before the first frame, because the references and limits are filled in only
        /// after the component is added.
        /// </summary>
        public MobileCrane Crane()
        {
            var c = Root.AddComponent<MobileCrane>();
            c.body = Body; c.lBow = Boom; c.arm2 = Arm2; c.arm3 = Arm3;
            c.minBody = -90f; c.maxBody = 90f; c.minLBow = -10f; c.maxLBow = 60f;
            // The "max" value is the smaller one here: an axis of +1 moves a section toward 0 and
            // -1 moves it toward 0.03.
            c.maxArmEx = 0f; c.minArmEx = 0.03f;
            c.bodycontroll = "bodycontroll"; c.LBowRotation = "LBowRotation"; c.ArmEx = "ArmEx";
            return c;
        }
    }

    [Fact]
    public void Crane_answers_only_while_the_truck_is_under_player_control()
    {
        using var host = new HeadlessHost();
        var t = new Truck();
        var c = t.Crane();
        var point = new GameObject("point", t.Boom.Transform);
        point.Transform.LocalPosition = new Vector3(0f, 0f, 5f);
        var projector = new GameObject("projector");
        c.position = point; c.projector = projector;
        host.Engine.Axes.Set("bodycontroll", 1f);
        host.Engine.Axes.Set("LBowRotation", 1f);
        host.Frames(3);
        // The axes are held through these frames, yet the angles stay exactly zero and the
        // projector is not placed.
        Assert.Equal(Vector3.Zero, t.Body.Transform.LocalEulerAngles);
        Assert.Equal(Vector3.Zero, projector.Transform.Position);

        t.Vehicle.PlayerControl = true;
        host.Frames(2);
        // Two frames at 0.4 degrees each give 0.8. The three earlier frames add nothing, or this
        // would read 2.0.
        Assert.Equal(0.8f, t.Body.Transform.LocalEulerAngles.Y, 4);
        Assert.Equal(0.8f, t.Boom.Transform.LocalEulerAngles.X, 4);
        Assert.NotEqual(Vector3.Zero, projector.Transform.Position);
    }

    [Fact]
    public void Telescope_runs_the_outer_section_first_going_in_and_the_inner_first_going_out()
    {
        using var host = new HeadlessHost();
        var t = new Truck();
        t.Crane();
        t.Vehicle.PlayerControl = true;
        host.Engine.Axes.Set("ArmEx", 1f);
        host.Frames(3);
        // A section moves 0.01 a frame, so three frames take arm2 from 0.03 to 0 while arm3 waits;
        // the next three bring arm3 in.
        Assert.Equal(0f, t.Arm2.Transform.LocalPosition.Z, 5);
        Assert.Equal(0.03f, t.Arm3.Transform.LocalPosition.Z, 5);
        host.Frames(3);
        Assert.Equal(0f, t.Arm3.Transform.LocalPosition.Z, 5);
        host.Frames(3);
        // Rounding can leave a section a hair above 0, which earns it one more step, so the range
        // allows an overshoot of 0.01.
        Assert.InRange(t.Arm2.Transform.LocalPosition.Z, -0.0101f, 1e-5f);
        Assert.InRange(t.Arm3.Transform.LocalPosition.Z, -0.0101f, 1e-5f);

        host.Engine.Axes.Set("ArmEx", -1f);
        host.Frames(3);
        // On the way back the order turns round: arm3 runs first and arm2 stays until it is done.
        Assert.InRange(t.Arm3.Transform.LocalPosition.Z, 0.03f - 1e-5f, 0.0401f);
        Assert.InRange(t.Arm2.Transform.LocalPosition.Z, -0.0101f, 1e-5f);
        // Five frames, because a section that overshot to -0.01 needs four steps to reach 0.03.
        host.Frames(5);
        Assert.InRange(t.Arm2.Transform.LocalPosition.Z, 0.03f - 1e-5f, 0.0401f);
        Assert.InRange(t.Arm3.Transform.LocalPosition.Z, 0.03f - 1e-5f, 0.0401f);
    }

    [Fact]
    public void Simple_crane_slews_toward_its_lower_limit_on_plus_one_and_scales_its_rod()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("crane");
        var body = new GameObject("body", root.Transform);
        var rod = new GameObject("rod", body.Transform);
        var rodEnd = new GameObject("rod end", rod.Transform);
        rodEnd.Transform.LocalPosition = new Vector3(0f, -1f, 0f);
        var hookBlock = new GameObject("hook block");
        var c = root.AddComponent<MobileCran>();
        c.body = body; c.minBody = -1f; c.maxBody = 1f;
        c.cranRod = rod; c.minrod = 0.5f; c.maxrod = 1.1f;
        c.rope = hookBlock; c.position = rodEnd;
        c.bodycontroll = "slew"; c.RopeTrollycontroll = "rod";

        host.Engine.Axes.Set("slew", 1f);
        host.Engine.Axes.Set("rod", 1f);
        host.Frames(5);
        // The limit is tested before a step, so the last step may carry the body a little past -1.
        // The wrapped angle is signed; a plain one could read 359.
        Assert.InRange(JointControl.WrappedAngle(body.Transform, Axis.Y), -1.21f, -1f);
        Assert.InRange(rod.Transform.LocalScale.Y, 1.1f, 1.15f);
        // The rod end sits one unit down the rod, so stretching the rod to about 1.1 lowers it to
        // about -1.1, and the hook block has to follow.
        Assert.Equal(rodEnd.Transform.Position.Y, hookBlock.Transform.Position.Y, 2);

        hookBlock.SetActive(false);
        host.Frame();
        Assert.False(hookBlock.ActiveSelf); // no controls panel: stays hidden
        var panel = new GameObject("controls");
        // With an active panel handed over, the next frame shows the hook block again.
        c.SetControls(panel);
        host.Frame();
        Assert.True(hookBlock.ActiveSelf);
    }

    [Theory]
    [InlineData(true, false, 5f)]
    [InlineData(false, true, -5f)]
    [InlineData(true, true, 5f)]
    [InlineData(false, false, 0f)]
    public void Rope_latches_set_the_reeling_velocity_and_up_wins(bool up, bool down, float velocity)
    {
        using var host = new HeadlessHost();
        var ropeObject = new GameObject("rope");
        Rope rope = ropeObject.AddComponent<Rope>();
        var reel = ropeObject.AddComponent<RopeController>();
        Assert.Equal(3, rope.MinLinkCount);
        reel.UpRope(up);
        // Set after the up latch, so the case with both on shows that up wins by rule and not by
        // being the latest call.
        reel.DownRope(down);
        host.Frame();
        Assert.Equal(velocity, rope.TargetVelocity);
    }

    [Theory]
    [InlineData(false, 6, 7)]
    [InlineData(true, 6, 20)]
    public void The_controller_caps_a_fixed_rope_at_one_link_more_and_pins_its_top_link(bool canResize, int links, int cap)
    {
        using var host = new HeadlessHost();
        var ropeObject = new GameObject("rope");
        ropeObject.Transform.Position = new Vector3(0f, 10f, 0f);
        // Kept inactive while it is configured, so that the controller wakes only when the link
        // count, cap and resize flag are in place.
        ropeObject.SetActive(false);
        Rope rope = ropeObject.AddComponent<Rope>();
        rope.InitialLinkCount = links;
        rope.MaxLinkCount = 20;
        rope.CanResize = canResize;
        var reel = ropeObject.AddComponent<RopeController>();
        ropeObject.SetActive(true);

        // Holds in both cases: the controller makes a fixed rope resizable as well, then limits it
        // to one link more, 6 + 1 = 7. A rope that was resizable keeps its cap of 20.
        Assert.True(rope.CanResize);
        Assert.Equal(cap, rope.MaxLinkCount);
        Assert.Equal(links, rope.Links.Count);
        // The last link is the anchor at the top and link 0 is the free end; only the anchor is
        // kinematic, so the others hang from it.
        Assert.True(rope.Links[^1].Body.IsKinematic);
        Assert.All(rope.Links.Take(links - 1), l => Assert.False(l.Body.IsKinematic));
        RopeLink before = rope.Links[^1];

        reel.DownRope(false);
        reel.UpRope(true);
        // Holding the up latch pays rope out here: links are added until the cap stops it, in the
        // longer case 14 of them within the 4 s.
        host.RunFor(4f);
        Assert.Equal(cap, rope.Links.Count);
        // Links are added below the anchor link, which stays the same pinned body at the top.
        Assert.Same(before, rope.Links[^1]);
        Assert.True(rope.Links[^1].Body.IsKinematic);
        Assert.Equal(10f, rope.Links[^1].Transform.Position.Y, 2);
    }

    [Fact]
    public void A_fixed_rope_is_hung_afresh_when_its_controller_wakes()
    {
        using var host = new HeadlessHost();
        var ropeObject = new GameObject("rope");
        Rope rope = ropeObject.AddComponent<Rope>();
        rope.InitialLinkCount = 5;
        rope.CanResize = false;
        host.RunFor(0.5f);
        // Kept to prove that the links are replaced and not merely reused.
        GameObject oldEnd = rope.Links[0].GameObject;
        // The object is active, so the controller wakes inside this call and the rope is rebuilt
        // before any frame runs.
        ropeObject.AddComponent<RopeController>();
        Assert.NotSame(oldEnd, rope.Links[0].GameObject);
        Assert.True(oldEnd.IsDestroyed);
        Assert.Equal(5, rope.Links.Count);
        Assert.Equal(6, rope.MaxLinkCount);
    }

    [Fact]
    public void A_looped_rope_switches_its_controller_off()
    {
        using var host = new HeadlessHost();
        var ropeObject = new GameObject("rope");
        ropeObject.SetActive(false);
        Rope rope = ropeObject.AddComponent<Rope>();
        // Has to be set before the controller wakes, which is when it finds the loop and disables
        // itself. The up latch below then has no effect.
        rope.IsLoop = true;
        var reel = ropeObject.AddComponent<RopeController>();
        ropeObject.SetActive(true);
        reel.UpRope(true);
        host.Frame();
        Assert.False(reel.Enabled);
        Assert.Equal(0f, rope.TargetVelocity);
    }

    [Fact]
    public void Rope_crane_reels_in_for_one_second_after_it_starts()
    {
        using var host = new HeadlessHost();
        var ropeObject = new GameObject("rope");
        Rope rope = ropeObject.AddComponent<Rope>();
        ropeObject.AddComponent<RopeController>();
        var truck = new GameObject("truck");
        truck.AddComponent<VehicleController>();
        // The rope is assigned before the first frame, in time for the crane's start.
        truck.AddComponent<MobileCraning>().Rope = ropeObject;
        host.Frame();
        Assert.Equal(-5f, rope.TargetVelocity);
        // The first frame plus 0.94 s is still short of one second; the further 0.08 s passes it.
        // The two checks thus bracket the end of the reeling closely.
        host.RunFor(0.94f);
        Assert.Equal(-5f, rope.TargetVelocity);
        host.RunFor(0.08f);
        Assert.Equal(0f, rope.TargetVelocity);
    }

    [Theory]
    [InlineData("PickAble", true)]
    [InlineData("Stones", false)]
    public void Hook_takes_loads_tagged_pickable(string tag, bool taken)
    {
        using var host = new HeadlessHost();
        var hook = new GameObject("hook").AddComponent<Hook>();
        var load = new GameObject("crate") { Tag = tag };
        load.AddComponent<RigidBody>();
        var shape = load.AddComponent<BoxCollider>();
        // The handler is called directly with the load's collider, so no physics contact has to be
        // staged.
        hook.CallCollisionEnter(new Collision(shape, Vector3.Zero, Vector3.UnitY, Vector3.Zero));
        host.Frame();
        // A taken load logs a second line, which pushes the collision line to second from the end;
        // for a refused load it is the last.
        Assert.Equal("Collision with : crate", host.Engine.Log.Lines[taken ? ^2 : ^1]);
        Assert.Equal(taken, host.Engine.Log.Lines[^1] == "Collisio with obj");
        Assert.Equal(taken, load.Transform.Parent == hook.Transform);
        // A taken load loses its own body and becomes a child of the hook, so it moves with the
        // hook instead of being simulated apart.
        Assert.Equal(taken, load.GetComponent<RigidBody>() == null);
    }
}

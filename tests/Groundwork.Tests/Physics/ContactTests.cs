/*
 * Runs whole scenes through a headless engine to check which contact callbacks are raised, how
 * often and in what order, and what ray queries hit. Each test creates a HeadlessHost before any
 * object, builds its scene from PhysicsFixtures or plain GameObjects, moves something by velocity,
 * gravity or a direct position change, and advances frames. Contacts are mostly read from a
 * ContactLog on one of the touching objects, whose lines pair the kind of event with the other
 * object's name, as in "Enter:Mover". Expected counts and heights follow from the box sizes,
 * speeds and step length, so changing one of those shifts the asserted ranges.
 */
using System.Numerics;
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void Trigger_reports_enter_then_one_stay_per_step_then_exit()
    {
        using var host = new HeadlessHost();
        // The zone reaches 1 m from its centre and the mover 0.25 m, which is where the 1.25 limit
        // below comes from.
        var zone = PhysicsFixtures.Zone("Zone", new Vector3(0, 0, 0), new Vector3(2, 2, 2));
        var log = zone.AddComponent<ContactLog>();
        var mover = PhysicsFixtures.Box("Mover", new Vector3(-5, 0, 0), new Vector3(0.5f, 0.5f, 0.5f));
        var moverLog = mover.AddComponent<ContactLog>();
        var rb = mover.GetComponent<RigidBody>()!;
        rb.UseGravity = false;
        rb.Velocity = new Vector3(5, 0, 0); // 0.1 per step; inside for x in (-1.25, 1.25): 25 steps
        // Two seconds at 5 m/s carry the mover from x = -5 to about x = 5, well past the far edge,
        // so the exit falls inside the run.
        host.RunFor(2f);
        Assert.Equal(1, log.Count("Enter:Mover"));
        Assert.Equal(1, log.Count("Exit:Mover"));
        // Positions from -1.2 to 1.2 in steps of 0.1 make 25 overlapping steps; the first is
        // reported as the enter, leaving 24 stays, with one step of tolerance either way.
        Assert.InRange(log.Count("Stay:Mover"), 23, 25);
        // First and last place in the log prove the order, which the counts alone would not: no
        // stay comes before the enter or after the exit.
        Assert.Equal("Enter:Mover", log.Lines[0]);
        Assert.Equal("Exit:Mover", log.Lines[^1]);
        // The other side hears about it too.
        Assert.Equal(1, moverLog.Count("Enter:Zone"));
        Assert.Equal(1, moverLog.Count("Exit:Zone"));
    }

    private class StayCounter : Behaviour
    {
        public int Stays;
        protected override void OnTriggerStay(Collider other) => Stays++;
    }

    // Inherits its handler; declares none of its own.
    private sealed class InheritedStayCounter : StayCounter { }

    /// <summary>
    /// Handles enter but has no stay handler, so it shares the zone with the stay counters while
    /// expecting a single call from the whole pass.
    /// </summary>
    private sealed class EnterOnly : Behaviour
    {
        public int Enters;
        protected override void OnTriggerEnter(Collider other) => Enters++;
    }

    [Fact]
    public void Each_component_gets_the_callbacks_its_class_or_a_base_class_handles()
    {
        using var host = new HeadlessHost();
        var zone = PhysicsFixtures.Zone("Zone", Vector3.Zero, new Vector3(2, 2, 2));
        EnterOnly enters = zone.AddComponent<EnterOnly>();
        InheritedStayCounter inherited = zone.AddComponent<InheritedStayCounter>();
        StayCounter plain = zone.AddComponent<StayCounter>();
        var mover = PhysicsFixtures.Box("Mover", new Vector3(-5, 0, 0), new Vector3(0.5f, 0.5f, 0.5f));
        RigidBody rb = mover.GetComponent<RigidBody>()!;
        rb.UseGravity = false;
        rb.Velocity = new Vector3(5, 0, 0);
        host.RunFor(2f);
        Assert.Equal(1, enters.Enters);
        Assert.InRange(plain.Stays, 23, 25);
        // Both counters sit on the same zone and see the same steps, so their counts must match
        // exactly. A handler lookup that read only a component's own class would leave the
        // inherited one at 0.
        Assert.Equal(plain.Stays, inherited.Stays);
    }

    /// <summary>
    /// Neither object has a RigidBody, so the overlap must be noticed from the transform change
    /// alone.
    /// </summary>
    [Fact]
    public void Static_trigger_sees_a_static_collider_moved_by_game_code()
    {
        using var host = new HeadlessHost();
        var zone = PhysicsFixtures.Zone("DumpZone", new Vector3(0, 2, 0), new Vector3(2, 2, 2));
        var log = zone.AddComponent<ContactLog>();
        var bucket = new GameObject("Bucket");
        bucket.Tag = "ExcavatorHand";
        bucket.Transform.Position = new Vector3(0, 10, 0);
        var c = bucket.AddComponent<BoxCollider>();
        c.IsTrigger = true;
        host.Frames(3);
        Assert.Empty(log.Lines);
        // The zone spans y = 1 to 3, so a centre at 2.5 lies inside it. The frame that finds the
        // overlap gives only the enter, and the two after it give one stay each.
        bucket.Transform.Position = new Vector3(0, 2.5f, 0);
        host.Frames(3);
        Assert.Equal(new[] { "Enter:Bucket", "Stay:Bucket", "Stay:Bucket" }, log.Lines);
        bucket.Transform.Position = new Vector3(0, 10, 0);
        host.Frame();
        Assert.Equal("Exit:Bucket", log.Lines[^1]);
    }

    [Fact]
    public void Child_collider_of_a_body_reports_to_its_own_object_and_to_the_body_object()
    {
        using var host = new HeadlessHost();
        var zone = PhysicsFixtures.Zone("Destination", new Vector3(0, 0, 0), new Vector3(4, 4, 4));
        string? seenTag = null;
        string? seenParent = null;
        var zoneLog = zone.AddComponent<ContactLog>();
        // Reads the collider's tag and parent during the callback: the zone must be handed the
        // child's own collider. The body's object would give neither the "Loader" tag nor a parent
        // named "Truck".
        zoneLog.OnEnter = other => { seenTag = other.Tag; seenParent = other.Transform.Parent?.GameObject.Name; };
        var truck = new GameObject("Truck");
        truck.Transform.Position = new Vector3(0, 10, 0);
        var rb = truck.AddComponent<RigidBody>();
        rb.UseGravity = false;
        var part = new GameObject("LoaderPart", truck.Transform) { Tag = "Loader" };
        part.AddComponent<BoxCollider>();
        var rootLog = truck.AddComponent<ContactLog>();
        var partLog = part.AddComponent<ContactLog>();
        // One frame passes with the truck at y = 10, clear of the zone's top at y = 2, so the
        // contact can only come from the move that follows.
        host.Frame();
        truck.Transform.Position = Vector3.Zero;
        host.Frame();
        Assert.Equal("Loader", seenTag);
        Assert.Equal("Truck", seenParent);
        Assert.Equal(1, rootLog.Count("Enter:Destination"));
        Assert.Equal(1, partLog.Count("Enter:Destination"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Switching_off_or_destroying_inside_a_callback_raises_leave_and_coming_back_enters_again(bool destroy)
    {
        using var host = new HeadlessHost();
        var zone = PhysicsFixtures.Zone("Zone", Vector3.Zero, new Vector3(4, 4, 4));
        var log = zone.AddComponent<ContactLog>();
        var stone = PhysicsFixtures.Box("Stone", new Vector3(0, 10, 0), new Vector3(0.5f, 0.5f, 0.5f));
        stone.GetComponent<RigidBody>()!.UseGravity = false;
        // Already inside the zone from the first frame, this box shows that removing the stone
        // during a callback leaves other pairs undisturbed.
        var other = PhysicsFixtures.Box("Other", new Vector3(1, 0, 0), new Vector3(0.5f, 0.5f, 0.5f));
        other.GetComponent<RigidBody>()!.UseGravity = false;
        log.OnEnter = c =>
        {
            if (c.GameObject != stone)
                return;
            if (destroy)
                Objects.DestroyImmediate(stone);
            else
                stone.SetActive(false);
        };
        host.Frame();
        stone.Transform.Position = Vector3.Zero;
        host.Frames(3);
        Assert.Equal(1, log.Count("Enter:Stone"));
        Assert.Equal(1, log.Count("Exit:Stone"));
        // The stone vanishes during its own enter, so the pair must go straight to exit without a
        // stay.
        Assert.Equal(0, log.Count("Stay:Stone"));
        Assert.Equal(1, log.Count("Enter:Other"));
        Assert.True(log.Count("Stay:Other") >= 2, "the other pair goes on");
        if (!destroy)
        {
            // Cleared first, or the handler would switch the stone off again as soon as it
            // re-entered.
            log.OnEnter = null;
            stone.SetActive(true);
            host.Frames(2);
            Assert.Equal(2, log.Count("Enter:Stone"));
        }
    }

    [Fact]
    public void A_throwing_callback_does_not_stop_the_world()
    {
        // With ThrowOnComponentException off, an exception from a component goes to the engine
        // log, where the test looks for it, and does not end the run.
        using var host = new HeadlessHost(new EngineOptions { ThrowOnComponentException = false, EchoLogToConsole = false });
        var zone = PhysicsFixtures.Zone("Zone", Vector3.Zero, new Vector3(4, 4, 4));
        var log = zone.AddComponent<ContactLog>();
        log.OnEnter = _ => throw new InvalidOperationException("boom");
        PhysicsFixtures.Ground();
        var box = PhysicsFixtures.Box("Box", new Vector3(0, 1, 0), Vector3.One);
        host.RunFor(2f);
        Assert.Contains(host.Engine.Log.Lines, l => l.Contains("boom"));
        Assert.True(log.Count("Stay:Box") > 10);
        // A unit box resting on ground whose top is at y = 0 has its centre at 0.5, so physics
        // kept running after the throw.
        Assert.InRange(box.Transform.Position.Y, 0.44f, 0.56f);
    }

    [Fact]
    public void Triggers_do_not_push_and_solid_contacts_report_collision_enter_once()
    {
        using var host = new HeadlessHost();
        PhysicsFixtures.Ground();
        var zone = PhysicsFixtures.Zone("Zone", new Vector3(0, 0.5f, 0), new Vector3(3, 1, 3));
        var box = PhysicsFixtures.Box("Box", new Vector3(0, 2, 0), Vector3.One);
        var boxLog = box.AddComponent<ContactLog>();
        host.RunFor(3f);
        // The zone fills y = 0 to 1. Had it pushed back, the box would have come to rest on top of
        // it with its centre near 1.5.
        Assert.InRange(box.Transform.Position.Y, 0.44f, 0.56f);
        // The box lies on the ground for much of the run, yet lasting contact must not raise the
        // collision enter again.
        Assert.Equal(1, boxLog.Count("Collision:Ground"));
        Assert.Equal(1, boxLog.Count("Enter:Zone"));
    }

    [Fact]
    public void Ray_casts_hit_the_nearest_solid_collider_and_skip_triggers()
    {
        using var host = new HeadlessHost();
        PhysicsFixtures.Ground();
        PhysicsFixtures.Zone("Zone", new Vector3(0, 3, 0), new Vector3(2, 2, 2));
        var wall = new GameObject("Wall");
        wall.AddComponent<BoxCollider>().Size = new Vector3(1, 4, 4);
        wall.Transform.Position = new Vector3(5, 2, 0);

        // The type name is written in full because plain Physics would resolve to this test
        // namespace. No frame has run yet, so queries must already see colliders that were just
        // created and placed.
        Assert.True(Groundwork.Platform.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out RaycastHit down, 100f));
        Assert.Equal("Ground", down.GameObject.Name);
        Assert.Equal(10f, down.Distance, 2);
        Assert.Equal(0f, down.Point.Y, 2);
        Assert.True(Vector3.Dot(down.Normal, Vector3.UnitY) > 0.99f);

        Assert.True(Groundwork.Platform.Physics.Raycast(new Vector3(0, 2, 0), Vector3.UnitX, out RaycastHit side, 100f));
        Assert.Equal("Wall", side.GameObject.Name);
        // The wall is 1 m thick and centred at x = 5, so its near face is at 4.5.
        Assert.Equal(4.5f, side.Distance, 2);

        // The same downward ray now stops at the zone, whose top at y = 4 is nearer than the
        // ground.
        Assert.True(Groundwork.Platform.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out RaycastHit trig, 100f, hitTriggers: true));
        Assert.Equal("Zone", trig.GameObject.Name);

        Assert.False(Groundwork.Platform.Physics.Raycast(new Vector3(0, 2, 0), -Vector3.UnitX, out _, 100f));
        // Five metres down from y = 10 ends at y = 5, short of both zone and ground.
        Assert.False(Groundwork.Platform.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out _, 5f));
        wall.SetActive(false);
        // Again no frame is run: switching the wall off must take effect for the very next query.
        Assert.False(Groundwork.Platform.Physics.Raycast(new Vector3(0, 2, 0), Vector3.UnitX, out _, 100f));
    }
}

public class MovingPartTests
{
    [Fact]
    public void Trigger_on_an_arm_of_a_body_follows_the_arm_when_game_code_turns_it()
    {
        using var host = new HeadlessHost();
        PhysicsFixtures.Ground();
        var zone = PhysicsFixtures.Zone("DumpZone", new Vector3(0, 1.6f, 6), new Vector3(2, 1, 2));
        var log = zone.AddComponent<ContactLog>();
        var machine = PhysicsFixtures.Box("Excavator", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2), 5000f);
        var pivot = new GameObject("Turntable", machine.Transform);
        var bucket = new GameObject("Bucket", pivot.Transform) { Tag = "ExcavatorHand" };
        // Puts the bucket at world height 1, beside the machine at x = 6. The zone is centred at z
        // = 6, the same distance from the pivot.
        bucket.Transform.LocalPosition = new Vector3(6, 0.5f, 0);
        var hand = bucket.AddComponent<BoxCollider>();
        hand.IsTrigger = true;
        host.RunFor(1f);
        Assert.True(log.Lines.Count == 0, string.Join(",", log.Lines));
        // Swing the arm round about the vertical until the bucket is over the zone (+Z).
        for (int i = 0; i < 45; i++)
        {
            // 45 turns of -2 degrees add up to -90, which carries the bucket from +X to +Z. One
            // frame per turn lets the trigger follow in small steps.
            pivot.Transform.Rotate(new Vector3(0, -2f, 0));
            host.Frame();
        }
        Assert.Equal(1, log.Count("Enter:Bucket"));
        // The machine must still rest at its own height, neither lifted nor tipped by the swinging
        // trigger.
        Assert.InRange(machine.Transform.Position.Y, 0.44f, 0.56f);
        hand.Enabled = false;
        host.Frame();
        Assert.Equal(1, log.Count("Exit:Bucket"));
        hand.Enabled = true;
        host.Frame();
        Assert.Equal(2, log.Count("Enter:Bucket"));
    }

    [Fact]
    public void A_disabled_collider_is_not_hit_and_stops_holding_things_up()
    {
        using var host = new HeadlessHost();
        var ground = PhysicsFixtures.Ground();
        var box = PhysicsFixtures.Box("Box", new Vector3(0, 0.5f, 0), Vector3.One);
        host.RunFor(1f);
        ground.GetComponent<BoxCollider>()!.Enabled = false;
        // The ray starts below the ground's surface and, at z = 5, passes well clear of the box,
        // so only the ground could be hit. It is cast before any frame runs.
        Assert.False(Groundwork.Platform.Physics.Raycast(new Vector3(0, -0.2f, 5), Vector3.UnitX, out _, 10f));
        host.RunFor(1f);
        // The box had a second to settle, so it must start moving again once its support goes.
        // Free fall covers nearly 5 m in a second, well beyond this limit.
        Assert.True(box.Transform.Position.Y < -2f);
    }
}

/*
 * Covers picking up, dropping, coupling and touching, as machine components do them in answer to
 * trigger and collision calls. Most of the pick-up tests build a device with a rope end and a drop
 * button, a load and a drop zone, and pass the colliders straight to CallTriggerEnter. Some
 * effects are there when that call returns, while others are checked after the host has run on, so
 * the frames between calls matter. Whether a load is held is kept in the static Picked flag, which
 * the devices share. The remaining tests deal with a joint coupling, a touch logger and a marker
 * that follows another object.
 */
using System.Numerics;
using Groundwork.Game.Machines;
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Machines;

public class PickUpTests
{
    private sealed class Rig
    {
        public required AttachOnCollision_QR2 Device;
        public required RigidBody RopeEnd;
        public required GameObject DropButton;
    }

    /// <summary>
    /// The name keeps two devices in one scene apart. The rope end starts with a mass of 5, which a
    /// drop must bring back, and the drop button starts hidden so that a pick-up can be seen to
    /// show it.
    /// </summary>
    private static Rig Device(string name = "hookEnd")
    {
        var ropend = new GameObject(name + "-rope");
        var ropeBody = ropend.AddComponent<RigidBody>();
        ropeBody.Mass = 5f;
        ropeBody.IsKinematic = true;
        var device = new GameObject(name);
        device.AddComponent<SphereCollider>().IsTrigger = true;
        // The load is left on layer 0, so a load that has taken over the device's layer can be
        // recognised by the 9.
        device.Layer = 9;
        var btn = new GameObject(name + "-drop");
        btn.SetActive(false);
        var d = device.AddComponent<AttachOnCollision_QR2>();
        d.ropend = ropend; d.btnDrop = btn;
        d.tagToAttach = "Crate"; d.newtag = "Held"; d.droptag = "DropZone";
        return new Rig { Device = d, RopeEnd = ropeBody, DropButton = btn };
    }

    /// <summary>
    /// The shelf gives the load a parent to return to after a drop. Its body carries the mass that
    /// a pick-up moves to the rope end and a drop has to restore.
    /// </summary>
    private static BoxCollider Load(float mass, Vector3 at)
    {
        var shelf = new GameObject("shelf");
        var load = new GameObject("crate", shelf.Transform) { Tag = "Crate" };
        load.Transform.Position = at;
        var body = load.AddComponent<RigidBody>();
        body.Mass = mass;
        body.IsKinematic = true;
        return load.AddComponent<BoxCollider>();
    }

    private static Collider Zone(Vector3 at)
    {
        var zone = new GameObject("zone") { Tag = "DropZone" };
        zone.Transform.LocalPosition = at;
        var c = zone.AddComponent<BoxCollider>();
        c.IsTrigger = true;
        return c;
    }

    [Fact]
    public void Taken_load_rides_on_the_device_and_its_mass_moves_to_the_rope_end()
    {
        using var host = new HeadlessHost();
        var rig = Device();
        var load = Load(250f, new Vector3(1f, 0f, 0f));
        host.Frame();
        // The device knows the rope end's own mass once a frame has run, before any load is taken.
        // A drop later puts this value back.
        Assert.Equal(5f, rig.Device.ropemass);

        rig.Device.CallTriggerEnter(load);
        host.RunFor(0.4f);
        GameObject crate = load.GameObject;
        Assert.True(AttachOnCollision_QR2.Picked);
        Assert.Same(crate, rig.Device.picked);
        Assert.Same(rig.Device.Transform, crate.Transform.Parent);
        Assert.Equal(Vector3.Zero, crate.Transform.LocalPosition);
        Assert.Null(crate.GetComponent<RigidBody>());
        // The load's mass replaces the rope end's own, giving 250 and not 255. The load has lost
        // its body by now, so the rope end stands in for its weight.
        Assert.Equal(250f, rig.RopeEnd.Mass);
        Assert.Equal(250f, rig.Device.mass);
        Assert.Equal("Held", crate.Tag);
        Assert.True(rig.DropButton.ActiveSelf);
        Assert.False(load.IsTrigger);
        Assert.Equal(9, crate.Layer);
        // The device remembers the former layer, as text, and the former parent, because both have
        // been replaced on the load itself.
        Assert.Equal("0", rig.Device.layer);
        Assert.Equal("shelf", rig.Device.parent!.GameObject.Name);
    }

    /// <summary>
    /// Picked is static, so the load on the first device also stops the second. The refused load
    /// must keep its tag and its body, as if it had not been touched.
    /// </summary>
    [Fact]
    public void Second_device_cannot_take_a_load_while_any_device_holds_one()
    {
        using var host = new HeadlessHost();
        var first = Device("a");
        var second = Device("b");
        var one = Load(10f, Vector3.Zero);
        var two = Load(10f, Vector3.One);
        host.Frame();
        first.Device.CallTriggerEnter(one);
        second.Device.CallTriggerEnter(two);
        host.Frame();
        Assert.Null(second.Device.picked);
        Assert.Equal("Crate", two.GameObject.Tag);
        Assert.NotNull(two.GameObject.GetComponent<RigidBody>());
    }

    /// <summary>
    /// A dropped load wears the held tag for a quarter of a second. Then it gets its old tag back
    /// if oldtag is true, or becomes untagged if it is false. The device takes only loads tagged
    /// Crate, so it refuses at 0.2 s and accepts at 0.3 s. tagIfNot is compared only in the rows
    /// where the load is refused.
    /// </summary>
    [Theory]
    [InlineData(true, 0.2f, false, "Held")]       // within the quarter second it still wears the held tag
    [InlineData(true, 0.3f, true, "Held")]
    [InlineData(false, 0.3f, false, GameObject.Untagged)]   // never taken again
    public void Dropped_load_can_be_taken_again_only_after_its_tag_returns(bool oldtag, float wait, bool takenAgain, string tagIfNot)
    {
        using var host = new HeadlessHost();
        var rig = Device();
        rig.Device.oldtag = oldtag;
        rig.Device.GetComponent<SphereCollider>()!.GameObject.AddComponent<RigidBody>().IsKinematic = true;
        var load = Load(250f, Vector3.Zero);
        var zone = Zone(new Vector3(4f, 0f, 6f));
        host.Frame();
        rig.Device.CallTriggerEnter(load);
        host.RunFor(0.4f);

        rig.Device.CallTriggerEnter(zone);
        // No frame runs between the trigger call and these checks: the zone, the flag, the button
        // and the rope mass change at once, whereas the load itself is checked after a wait.
        Assert.False(zone.GameObject.ActiveSelf);
        Assert.False(AttachOnCollision_QR2.Picked);
        Assert.False(rig.DropButton.ActiveSelf);
        Assert.Same(load.GameObject, rig.Device.lastobject);
        Assert.Equal(5f, rig.RopeEnd.Mass);
        host.RunFor(0.4f);
        GameObject crate = load.GameObject;
        Assert.Equal("shelf", crate.Transform.Parent!.GameObject.Name);
        // The shelf was left at the origin, so the load's local X and Z equal the zone's 4 and 6.
        Assert.Equal(4f, crate.Transform.LocalPosition.X, 3);
        Assert.Equal(6f, crate.Transform.LocalPosition.Z, 3);
        RigidBody? body = crate.GetComponent<RigidBody>();
        Assert.NotNull(body);
        Assert.Equal(250f, body!.Mass);
        // The pick-up removed the body and the drop has to supply one again, so this guards
        // against a duplicate.
        Assert.Single(crate.GetComponents<RigidBody>());

        // re-enter after the wait given (counted from the drop, 0.4 s already passed in the check above)
        using var again = new HeadlessHost();
        var rig2 = Device();
        rig2.Device.oldtag = oldtag;
        var load2 = Load(20f, Vector3.Zero);
        var zone2 = Zone(Vector3.Zero);
        again.Frame();
        rig2.Device.CallTriggerEnter(load2);
        again.Frame();
        rig2.Device.CallTriggerEnter(zone2);
        again.RunFor(wait);
        rig2.Device.CallTriggerEnter(load2);
        Assert.Equal(takenAgain, rig2.Device.picked != null);
        if (!takenAgain)
            Assert.Equal(tagIfNot, load2.GameObject.Tag);
    }

    /// <summary>
    /// A zone hides itself when it receives a load. Entering it empty-handed must not use it up, or
    /// no later drop could happen there.
    /// </summary>
    [Fact]
    public void Drop_zone_does_nothing_when_nothing_is_held()
    {
        using var host = new HeadlessHost();
        var rig = Device();
        var zone = Zone(Vector3.Zero);
        host.Frame();
        rig.Device.CallTriggerEnter(zone);
        Assert.True(zone.GameObject.ActiveSelf);
        Assert.Null(rig.Device.lastobject);
    }

    [Fact]
    public void Events_are_raised_at_pick_up_and_drop()
    {
        using var host = new HeadlessHost();
        var rig = Device();
        int attached = 0, detached = 0;
        rig.Device.onAttach.AddListener(() => attached++);
        rig.Device.onDetach.AddListener(() => detached++);
        var load = Load(10f, Vector3.Zero);
        host.Frame();
        rig.Device.CallTriggerEnter(load);
        // The listeners have run by the time the call returns, without a frame. Comparing both
        // counts also shows that the other event stayed silent.
        Assert.Equal((1, 0), (attached, detached));
        rig.Device.CallTriggerEnter(Zone(Vector3.Zero));
        Assert.Equal((1, 1), (attached, detached));
    }

    /// <summary>
    /// The joint sits on the trailer, not on the truck, so coupling means pointing that joint at
    /// the truck's body. The Collision is built by hand, which lets a test deliver a touch without
    /// physics having to produce one.
    /// </summary>
    private static (Connectable coupling, GameObject trailer, CharacterJoint joint, Collision touch) Coupling()
    {
        var truck = new GameObject("truck");
        truck.AddComponent<RigidBody>().IsKinematic = true;
        var coupling = truck.AddComponent<Connectable>();
        coupling.connectedTag = "Trailer";
        var trailer = new GameObject("trailer") { Tag = "Trailer" };
        trailer.AddComponent<RigidBody>().IsKinematic = true;
        var joint = trailer.AddComponent<CharacterJoint>();
        var shape = trailer.AddComponent<BoxCollider>();
        return (coupling, trailer, joint, new Collision(shape, Vector3.Zero, Vector3.UnitY, Vector3.Zero));
    }

    [Fact]
    public void Coupling_takes_a_tagged_object_by_its_own_joint_and_the_button_releases_it_for_good()
    {
        using var host = new HeadlessHost();
        var (coupling, trailer, joint, touch) = Coupling();
        host.Frame();
        coupling.CallCollisionEnter(touch);
        Assert.True(coupling.isConnect);
        Assert.Same(coupling.GetComponent<RigidBody>(), joint.ConnectedBody);
        Assert.Same(trailer, coupling.currentConnected);
        // Without a button press the coupling has to last, so a few frames pass before the release
        // is tried.
        host.Frames(3);
        Assert.NotNull(trailer.GetComponent<CharacterJoint>());

        // The next frame after Detach carries out the release: it removes the joint and the tag
        // and clears the flag. With both gone the trailer no longer meets either condition for
        // being coupled, which makes the release final.
        coupling.Detach();
        host.Frame();
        Assert.Null(trailer.GetComponent<CharacterJoint>());
        Assert.Equal(GameObject.Untagged, trailer.Tag);
        Assert.False(coupling.isConnect);
        Assert.False(coupling.isButtonPressed);
    }

    [Fact]
    public void Button_pressed_while_free_releases_the_next_coupled_object_in_the_first_frame()
    {
        using var host = new HeadlessHost();
        var (coupling, trailer, _, touch) = Coupling();
        host.Frame();
        coupling.Detach();
        host.Frames(3);
        // The request does not expire while nothing is coupled. It is still set after three
        // frames, so the next touch couples the trailer and the frame after it lets go again.
        Assert.True(coupling.isButtonPressed);
        coupling.CallCollisionEnter(touch);
        host.Frame();
        Assert.Null(trailer.GetComponent<CharacterJoint>());
        Assert.False(coupling.isButtonPressed);
    }

    [Fact]
    public void Coupling_ignores_objects_without_the_tag_or_a_joint()
    {
        using var host = new HeadlessHost();
        var (coupling, trailer, _, touch) = Coupling();
        // Tags are compared with case, so this one fails although the joint is there. The box
        // further down is the opposite case, with the right tag but no joint.
        trailer.Tag = "trailer";
        host.Frame();
        coupling.CallCollisionEnter(touch);
        Assert.False(coupling.isConnect);

        var box = new GameObject("box") { Tag = "Trailer" }.AddComponent<BoxCollider>();
        coupling.CallCollisionEnter(new Collision(box, Vector3.Zero, Vector3.UnitY, Vector3.Zero));
        Assert.False(coupling.isConnect);
    }

    /// <summary>
    /// One touch writes one line whatever the tag is, and only the exact spelling Loader gives the
    /// success line.
    /// </summary>
    [Theory]
    [InlineData("Loader", "Mission Done")]
    [InlineData("loader", "Mission Failed")]
    [InlineData(GameObject.Untagged, "Mission Failed")]
    public void Pick_objects_logs_whether_the_loader_touched_it(string tag, string line)
    {
        using var host = new HeadlessHost();
        var picker = new GameObject("picker").AddComponent<PickObjects>();
        var other = new GameObject("other") { Tag = tag }.AddComponent<BoxCollider>();
        host.Frame();
        int before = host.Engine.Log.Lines.Count;
        picker.CallCollisionEnter(new Collision(other, Vector3.Zero, Vector3.UnitY, Vector3.Zero));
        Assert.Equal(before + 1, host.Engine.Log.Lines.Count);
        Assert.Equal(line, host.Engine.Log.Lines[^1]);
    }

    [Fact]
    public void Marker_keeps_to_the_ray_origin()
    {
        using var host = new HeadlessHost();
        var origin = new GameObject("origin");
        var marker = new GameObject("marker");
        var rc = new GameObject("checker").AddComponent<RaycastChecking>();
        rc.raypos = origin; rc.temp = marker;
        // The origin moves after it was assigned to the checker, so the marker can only match if
        // the position is read during the frame.
        origin.Transform.Position = new Vector3(3f, 2f, 1f);
        host.Frame();
        Assert.Equal(new Vector3(3f, 2f, 1f), marker.Transform.Position);
    }
}

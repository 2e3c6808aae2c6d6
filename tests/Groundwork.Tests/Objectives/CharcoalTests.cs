/*
 * Checks two stages of a charcoal job: an excavator that carries scoops from a pile to a truck,
 * and markers that fill a progress bar. Yard wires the pile and the truck zone together. A scoop
 * arms the zone and a finished dump arms the pile again, until the third dump hands over to the
 * transport truck. A dump is a timed sequence, so those tests advance the host by seconds and look
 * at the states in between. Bar wires the progress controller and creates markers below it, and
 * its tests need only single frames.
 */
using System.Numerics;
using Groundwork.Game.Machines;
using Groundwork.Game.Objectives;
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Objectives;

public class CharcoalTests
{
    private sealed class Yard
    {
        public readonly GameObject Setup = new("loading set-up");
        public readonly GameObject Body, Boom, Stick, Bucket, BucketLoad, HandTrigger;
        public readonly BoxCollider HandShape;
        public readonly GameObject Arrow = new("arrow to pile"), Particles = new("pouring"), TruckLoad = new("truck load");
        public readonly GameObject Controls = new("excavator controls"), Transport = new("transport truck"), TransportCam = new("transport cam");
        public readonly GameObject LoadingCam = new("loading cam"), TruckControls = new("truck controls"), RouteArrows = new("route arrows");
        public readonly CharcoalDetectHand Pile;
        public readonly Level7HandDetect TruckZone;
        public readonly MeshRenderer Marker;

        public Yard()
        {
            // House, boom, stick and bucket form one chain, with the bucket's load and the tagged
            // hand trigger at its end, so turning any link carries both along.
            Body = new GameObject("house");
            Boom = new GameObject("boom", Body.Transform);
            Stick = new GameObject("stick", Boom.Transform);
            Bucket = new GameObject("bucket", Stick.Transform);
            BucketLoad = new GameObject("bucket load", Bucket.Transform);
            BucketLoad.SetActive(false);
            HandTrigger = new GameObject("hand trigger", Bucket.Transform) { Tag = "ExcavatorHand" };
            HandShape = HandTrigger.AddComponent<BoxCollider>();
            // These start hidden, so finding one active later proves that the sequence has shown
            // it.
            foreach (GameObject g in new[] { Particles, Transport, TransportCam, TruckControls, RouteArrows })
                g.SetActive(false);

            // No field set below refers to Setup, yet the third dump has to hide it, so be careful
            // when changing how the zone and the pile are nested under it.
            var inner = new GameObject("truck side", Setup.Transform);
            var zoneObject = new GameObject("truck zone", inner.Transform);
            Marker = zoneObject.AddComponent<MeshRenderer>();
            Marker.Enabled = false;
            TruckZone = zoneObject.AddComponent<Level7HandDetect>();
            // True means that the zone ignores the hand. The pile starts with false, so a scoop
            // has to come before the first dump.
            TruckZone.isEnter = true;
            zoneObject.SetActive(false);

            var pileObject = new GameObject("charcoal pile", Setup.Transform);
            // Each scoop takes 0.02 off the scale, so 0.06 lasts for three scoops.
            pileObject.Transform.LocalScale = new Vector3(0.06f);
            Pile = pileObject.AddComponent<CharcoalDetectHand>();
            Pile.Arrow = Arrow;
            Pile.LoaderPointer = zoneObject;

            // The zone gets the pile here, as the pile got the zone above, because each has to arm
            // the other. They also share one arrow, which a scoop hides and a dump shows again.
            TruckZone.ExcavatorBody = Body; TruckZone.ExcavatorArm1 = Boom; TruckZone.ExcavatorArm2 = Stick; TruckZone.Hand = Bucket;
            TruckZone.particles = Particles; TruckZone.Arrow = Arrow; TruckZone.charcoal = pileObject; TruckZone.TruckCharcoal = TruckLoad;
            TruckZone.Controls = Controls; TruckZone.TransportTruck = Transport; TruckZone.TransportTruckCamera = TransportCam;
            TruckZone.CharcoalTruckCamera = LoadingCam; TruckZone.truckControls = TruckControls; TruckZone.pointingArrows = RouteArrows;
        }

        public Collider Hand => HandShape;

        public void Scoop() => Zones.Stay(Pile, Hand);

        public void Dump() => Zones.Enter(TruckZone, Hand);
    }

    [Fact]
    public void A_scoop_loads_the_bucket_shrinks_the_pile_and_arms_the_truck_zone()
    {
        using var host = new HeadlessHost();
        var y = new Yard();
        host.Frame();
        // A collider with another tag must leave the pile armed, or the scoop that follows would
        // be ignored.
        Zones.Stay(y.Pile, Zones.Body("stone", "Stones"));
        Assert.False(y.Pile.isEnter);

        y.Scoop();
        Assert.True(y.Pile.isEnter);
        Assert.False(y.Arrow.ActiveSelf);
        Assert.True(y.TruckZone.GameObject.ActiveSelf);
        Assert.False(y.TruckZone.isEnter);
        Assert.True(y.Marker.Enabled);
        Assert.True(y.BucketLoad.ActiveSelf);
        // scalefactor drops to its new value at once, but the visible scale follows later: it is
        // still 0.06 after about 1 s and reaches 0.04 by about 3 s.
        Assert.Equal(0.04f, y.Pile.scalefactor, 6);
        host.RunFor(0.96f);
        Assert.Equal(0.06f, y.Pile.Transform.LocalScale.X, 6);
        host.RunFor(2.1f);
        Assert.Equal(0.04f, y.Pile.Transform.LocalScale.X, 6);

        // disarmed: a further stay takes nothing
        y.Scoop();
        Assert.Equal(0.04f, y.Pile.scalefactor, 6);
    }

    [Fact]
    public void A_dump_turns_the_excavator_pours_and_restores_13_s_after_entry()
    {
        using var host = new HeadlessHost();
        var y = new Yard();
        host.Frame();
        y.Scoop();
        host.Frame();
        y.Dump();
        Assert.True(y.TruckZone.isEnter);
        Assert.False(y.Controls.ActiveSelf);
        Assert.False(y.HandShape.Enabled);
        Assert.False(y.Marker.Enabled);
        Assert.False(y.BucketLoad.ActiveSelf);

        y.Dump(); // ignored while the dump runs
        host.RunFor(8.1f);
        Assert.Equal(141.19f, y.Body.Transform.LocalEulerAngles.Y, 2);
        Assert.Equal(-87.88f, JointControl.WrappedAngle(y.Bucket.Transform, Axis.Z), 2);
        Assert.True(y.Particles.ActiveSelf);
        // The load's target height after the first dump is 0.9. Had the repeated entry counted,
        // another 0.45 would have been added. The truck load itself is checked at that height at
        // about 11.2 s.
        Assert.Equal(0.9f, y.TruckZone.truckCharcoalMoveValue, 6);
        host.RunFor(3.1f);
        Assert.Equal(0.9f, y.TruckLoad.Transform.LocalPosition.Y, 5);
        host.RunFor(1f);
        Assert.False(y.Particles.ActiveSelf);
        // At about 12.2 s the pouring has ended but the controls are still withheld; they return
        // with the arrow and the armed pile about one second later.
        Assert.False(y.Controls.ActiveSelf);
        host.RunFor(1f);
        Assert.True(y.Controls.ActiveSelf);
        Assert.True(y.Arrow.ActiveSelf);
        Assert.False(y.Pile.isEnter);
        Assert.False(y.TruckZone.GameObject.ActiveSelf);
        Assert.True(y.HandShape.Enabled);
        Assert.False(y.Transport.ActiveSelf);
        Assert.True(y.Setup.ActiveSelf);
    }

    [Fact]
    public void The_third_dump_hands_over_to_the_transport_truck_and_leaves_the_excavator_controls_hidden()
    {
        using var host = new HeadlessHost();
        var y = new Yard();
        host.Frame();
        for (int dump = 1; dump <= 3; dump++)
        {
            y.Scoop();
            host.Frame();
            y.Dump();
            // 14 s outlast the 13 s sequence, so the pile is armed again before the next scoop.
            host.RunFor(14f);
            // The heights are 0.9, 1.35 and 1.8 for the three dumps.
            Assert.Equal(0.45f * (dump + 1), y.TruckLoad.Transform.LocalPosition.Y, 4);
            Assert.Equal(dump == 3, y.Transport.ActiveSelf);
        }
        // Taking 0.02 from 0.06 three times in floats may leave a tiny rest, hence the tolerance.
        Assert.Equal(0.0f, y.Pile.scalefactor, 5);
        Assert.True(y.TransportCam.ActiveSelf);
        Assert.True(y.RouteArrows.ActiveSelf);
        Assert.True(y.TruckControls.ActiveSelf);
        Assert.False(y.LoadingCam.ActiveSelf);
        Assert.False(y.Setup.ActiveSelf);
        Assert.False(y.Particles.ActiveSelf);
        // The earlier dumps end by showing the controls and the arrow again. After the third that
        // must not happen, because the player now has the truck's controls.
        Assert.False(y.Controls.ActiveSelf);
        Assert.False(y.Arrow.ActiveSelf);
    }

    private sealed class Bar
    {
        public readonly GameObject Root = new("charcoal markers");
        public readonly CharcoalProgressBarController Controller;
        public readonly Image Image;
        public readonly GameObject Panel = new("bar panel"), Destination = new("destination"), Arrow = new("arrow"), Particles = new("particles");
        public readonly RigidBody Truck;

        /// <summary>
        /// Panel, destination and arrow start hidden, so the controller has to show them itself.
        /// The image is a child of the panel, which allows it to be hidden on its own.
        /// </summary>
        public Bar(float fill)
        {
            Panel.SetActive(false);
            Destination.SetActive(false);
            Arrow.SetActive(false);
            Image = new GameObject("bar", Panel.Transform).AddComponent<Image>();
            Image.FillAmount = fill;
            var truck = new GameObject("truck");
            Truck = truck.AddComponent<RigidBody>();
            Controller = Root.AddComponent<CharcoalProgressBarController>();
            Controller.progressBar = Image;
            Controller.DetinationPoint = Destination;
            Controller.Arrow = Arrow;
            Controller.ProgresBar = Panel;
            Controller.Truck = truck;
            Controller.particles = Particles;
        }

        /// <summary>
        /// The active state is set before the component is added, so a marker created inactive
        /// cannot have counted yet.
        /// </summary>
        public GameObject Marker(bool active)
        {
            var group = new GameObject("group", Root.Transform);
            var m = new GameObject("marker", group.Transform);
            m.SetActive(active);
            m.AddComponent<CheckCharcoalDetection>();
            return m;
        }
    }

    /// <summary>
    /// A marker adds 0.015: 66 of them reach 0.99, while 67 would reach 1.005 and are held at 1.
    /// Starting from 0.995, one is enough.
    /// </summary>
    [Theory]
    [InlineData(0f, 66, false)]
    [InlineData(0f, 67, true)]
    [InlineData(0.995f, 1, true)]
    public void Markers_fill_the_charcoal_bar_and_a_full_bar_frees_the_truck(float fill, int markers, bool full)
    {
        using var host = new HeadlessHost();
        var b = new Bar(fill);
        for (int i = 0; i < markers; i++)
            b.Marker(true); // active at the start: counts at once
        host.Frame();
        Assert.True(b.Panel.ActiveSelf);
        Assert.Equal(full, b.Image.FillAmount == 1f);
        // A drag of 3 holds the truck back until the bar is full; 0.05 then lets it move.
        Assert.Equal(full ? 0.05f : 3f, b.Truck.Drag);
        Assert.Equal(full, b.Destination.ActiveSelf);
        Assert.Equal(full, b.Arrow.ActiveSelf);
        Assert.Equal(!full, b.Particles.ActiveSelf);
        Assert.Equal(!full, b.Image.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_charcoal_marker_counts_only_on_its_first_activation()
    {
        using var host = new HeadlessHost();
        var b = new Bar(0f);
        GameObject m = b.Marker(false);
        host.Frame();
        Assert.Equal(0f, b.Image.FillAmount);
        m.SetActive(true);
        host.Frame();
        m.SetActive(false);
        host.Frame();
        m.SetActive(true);
        host.Frame();
        // Two activations give one share of 0.015 and not 0.03, so hiding and showing a marker
        // again cannot fill the bar.
        Assert.Equal(0.015f, b.Image.FillAmount, 6);
    }
}

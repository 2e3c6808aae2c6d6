/*
 * Builds machines, a pallet and a worker at the origin with yaw 0, then checks the parts records
 * the builders return against the object tree they made. Each test opens a HeadlessHost first and
 * disposes it at the end. No frames are run, so the checks read the poses exactly as built, or as
 * the test itself sets them by turning or moving a part. Because of the zero yaw, world X reads as
 * right and world Z as forward. Child names such as "Body/Frame" are looked up as text, so
 * renaming a part in a builder breaks these tests.
 */
using System.Numerics;
using Groundwork.Content.Prefabs;
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Content;

using Machines = Groundwork.Content.Prefabs.Machines;

public class MachinePrefabTests
{
    /// <summary>
    /// Follows the slash-separated path from root and reads the colour of the renderer found there.
    /// Nothing is checked on the way: a missing child, renderer or material ends in a null
    /// reference exception, not in an assertion message.
    /// </summary>
    private static Color ColorOf(Transform root, string path) => root.Find(path)!.GameObject.GetComponent<MeshRenderer>()!.Material!.Color;

    [Fact]
    public void Road_roller_has_wheel_other_and_drum_with_a_ground_reaching_wheel_zone()
    {
        using var host = new HeadlessHost();
        RoadRollerParts r = Machines.RoadRoller(new Vector3(0f, 0f, 0f), 0f, null);
        Assert.Same(r.RigidBody, r.Root.GetComponent<RigidBody>());
        Assert.Same(r.Vehicle, r.Root.GetComponent<VehicleController>());
        Assert.Same(r.Wheel, r.Root.Transform.Find("Wheel"));
        Assert.Same(r.Other, r.Root.Transform.Find("Other"));
        Assert.Same(r.Roller, r.Root.Transform.Find("Roller"));
        // The drum's pose is written in world space each step, so it must not sit under the parts it follows.
        Assert.False(r.Other.IsChildOf(r.Roller));
        Assert.False(r.Wheel.IsChildOf(r.Roller));
        Assert.True(r.Roller.Position.Z > 1f, "the drum is at the front");
        // The drum is built exactly at the pose of Other, though the two are siblings.
        Assert.Equal(r.Other.Position, r.Roller.Position);

        Assert.True(r.WheelZone.IsTrigger);
        Assert.True(r.WheelZone.Transform.IsChildOf(r.Roller));
        // The centre is taken to world space but Size is used as it is, along the world axes. That
        // holds only while the roller is built with yaw 0 and the zone is not turned. With a
        // centre at Y 0.1 and a height of 0.6, for example, the zone would span -0.2 to 0.4.
        Vector3 zc = r.WheelZone.Transform.TransformPoint(r.WheelZone.Center);
        Assert.True(zc.Y - r.WheelZone.Size.Y / 2f < 0f, "the wheel zone reaches below the ground");
        Assert.True(zc.Y + r.WheelZone.Size.Y / 2f > RoadPieces.GravelThickness, "the wheel zone reaches above flush gravel");
        Assert.InRange(zc.Z, r.Roller.Position.Z - 0.5f, r.Roller.Position.Z + 0.5f);

        Assert.Equal(Color.FromHex("#8A8F94"), ColorOf(r.Roller, "Drum/DrumShell"));
        Color body = ColorOf(r.Root.Transform, "Body/Frame");
        // Bounds are used here instead of a palette entry, so the shade may shift as long as red
        // stays high, green medium or more and blue low.
        Assert.True(body.R > 0.9f && body.G > 0.5f && body.B < 0.2f, $"roller body {body} is yellow-orange");
    }

    [Fact]
    public void Bus_is_the_player_with_a_door_on_its_right()
    {
        using var host = new HeadlessHost();
        BusParts b = Machines.Bus(Vector3.Zero, 0f, null);
        Assert.Equal("Player", b.BodyCollider.GameObject.Tag);
        Assert.Same(b.Root.Transform, b.BodyCollider.Transform.Parent);
        Assert.Same(b.RigidBody, b.BodyCollider.AttachedRigidBody);
        Assert.Same(b.Vehicle, b.Root.GetComponent<VehicleController>());
        Assert.True(b.Door.LocalPosition.X > 1f && b.Door.LocalPosition.Z > 2f, "door at the front of the right side");
        Vector3 outside = b.DoorPoint.Position;
        // The bus stands at the origin, so half the collider's width is the X of its right side,
        // provided the collider is centred across the bus.
        Vector3 half = b.BodyCollider.Size / 2f;
        Assert.True(outside.X > half.X, "the boarding point is outside the body");
        Assert.Equal(0f, outside.Y, 3);
        Assert.Equal(Palette.BusYellow, ColorOf(b.Root.Transform, "Shell/Lower"));
        Assert.Equal(Palette.BusStripe, ColorOf(b.Root.Transform, "Shell/Stripe"));
        Assert.True(ColorOf(b.Root.Transform, "Shell/WindowLeft0").A < 1f);
        // A second bus is built in the same place only to read its colour; the white flag repaints
        // the lower shell.
        Assert.Equal(Palette.LineWhite, ColorOf(Machines.Bus(Vector3.Zero, 0f, null, white: true).Root.Transform, "Shell/Lower"));
    }

    [Fact]
    public void Pallet_jack_forks_slide_under_a_pallet_when_low_and_carry_it_when_raised()
    {
        using var host = new HeadlessHost();
        PalletJackParts j = Machines.PalletJack(Vector3.Zero, 0f, null);
        Assert.Same(j.Lifter, j.Root.Transform.Find("Lifter"));
        Assert.Same(j.Root.Transform, j.Lifter.Parent);
        Assert.Equal(Vector3.Zero, j.Lifter.LocalPosition);
        Assert.Equal(2, j.ForkColliders.Length);
        Assert.All(j.ForkColliders, f => Assert.False(f.IsTrigger));
        Assert.All(j.ForkColliders, f => Assert.True(f.Transform.IsChildOf(j.Lifter)));
        // Hand heights must stay within -0.2 to 2.2, with a real span between them. The lowered
        // pose tried further down uses that same lower limit.
        Assert.True(j.MinHand >= -0.2f && j.MaxHand <= 2.2f && j.MinHand < j.MaxHand);

        // A pallet straight ahead, reached by the forks from its short side.
        PalletParts p = Machines.Pallet(new Vector3(0f, 0f, 0.65f), 0f, null);
        Assert.NotNull(p.RigidBody);
        var palletBoxes = new List<BoxCollider>();
        p.Root.GetComponentsInChildren(palletBoxes);

        (Vector3 min, Vector3 max) World(BoxCollider c)
        {
            // Gives the box as world minimum and maximum corners. Size is neither turned nor
            // scaled, so this is right only for colliders that are aligned with the world axes and
            // carry no scale. It reads the transform at the moment of the call, so boxes must be
            // measured again after the lifter moves.
            Vector3 centre = c.Transform.TransformPoint(c.Center);
            return (centre - c.Size / 2f, centre + c.Size / 2f);
        }
        // Two boxes overlap only if they do so on all three axes. The comparisons are strict, so
        // faces that just touch, such as a top at 0.1 and a bottom at 0.1, do not count.
        bool Overlap((Vector3 min, Vector3 max) a, (Vector3 min, Vector3 max) b) =>
            a.min.X < b.max.X && a.max.X > b.min.X && a.min.Y < b.max.Y && a.max.Y > b.min.Y && a.min.Z < b.max.Z && a.max.Z > b.min.Z;

        // Moving the lifter carries the forks along, since they are its children.
        j.Lifter.LocalPosition = new Vector3(0f, -0.2f, 0f);
        foreach (BoxCollider f in j.ForkColliders)
        {
            var fb = World(f);
            Assert.True(fb.min.Y > 0f, "lowered forks stay off the ground");
            foreach (BoxCollider pc in palletBoxes)
                Assert.False(Overlap(fb, World(pc)), $"lowered fork {f.GameObject.Name} runs into the pallet's {pc.GameObject.Name}");
        }
        j.Lifter.LocalPosition = new Vector3(0f, 0.3f, 0f);
        // Finds the height at which the deck begins: boxes standing on the ground count with their
        // top, all others count as 0, and the largest wins. A block from 0 to 0.1 gives 0.1, while
        // a board from 0.1 to 0.14 gives 0, so the result is 0.1.
        float deckBottom = palletBoxes.Max(c => World(c).min.Y <= 0.001f ? World(c).max.Y : 0f);
        Assert.All(j.ForkColliders, f => Assert.True(World(f).max.Y > deckBottom, "raised forks lift the pallet's deck"));
        Assert.Equal(Palette.PalletRed, ColorOf(j.Root.Transform, "Chassis/DriveUnit"));
        Assert.Equal(Palette.Wood, ColorOf(p.Root.Transform, "Board0"));
        Assert.Same(p.Goods, p.Root.Transform.Find("Goods"));
    }

    [Fact]
    public void Trailer_body_tips_about_its_local_z_and_the_door_opens_outward()
    {
        using var host = new HeadlessHost();
        TippingTrailerParts t = Machines.TippingTrailer(Vector3.Zero, 0f, null);
        Assert.Same(t.Vehicle, t.Root.GetComponent<VehicleController>());
        Assert.Same(t.RigidBody, t.Root.GetComponent<RigidBody>());
        Assert.True(t.Door.IsChildOf(t.Body));
        Assert.False(t.SandParticles.GameObject.ActiveSelf);
        Assert.True(t.SandParticles.Transform.IsChildOf(t.Body));
        // Zero is the resting angle and the upper limit; tipping runs downward into negative
        // angles.
        Assert.True(t.MinBody < 0f && t.MaxBody == 0f);
        // A forward Z below -0.9 allows the emitter to point up to about 26 degrees away from
        // straight back.
        Assert.True(t.SandParticles.Transform.Forward.Z < -0.9f, "the sand pours out of the tail");

        Transform head = t.Body.Find("Headboard")!;
        Transform plate = t.Door.Find("DoorPlate")!;
        // Positions are copied before the body turns, because the transforms report the new place
        // afterwards.
        Vector3 headBefore = head.Position, plateBefore = plate.Position;
        Assert.True(headBefore.Z > plateBefore.Z, "the hinge and door are at the rear");
        // The loader steps the body by -vec and the door by -2 vec.
        t.Body.LocalEulerAngles = new Vector3(0f, 0f, t.MinBody);
        // The door hangs under the body, so this angle comes on top of the body's own. With a
        // MinBody of -40, the door would be set to -80.
        t.Door.LocalEulerAngles = new Vector3(0f, 0f, 2f * t.MinBody);
        Assert.True(head.Position.Y > headBefore.Y + 2f, "negative z lifts the front of the body");
        // Measuring in the body's frame takes out the tilt of the body, leaving only the door's
        // own swing. The body tips about its local z, so its local X runs along the trailer, with
        // plus X towards the tail.
        Vector3 plateInBody = t.Body.InverseTransformPoint(plate.Position);
        Assert.True(plateInBody.X > 0.2f, $"the door swings out behind the body, got {plateInBody}");
        Assert.Equal(Palette.TrailerGrey, ColorOf(t.Body, "BodyFloor"));
        Assert.Equal(Palette.TractorGreen, ColorOf(t.Root.Transform, "Tractor/Bonnet"));
    }

    [Fact]
    public void Worker_walk_clip_swings_opposite_limbs_and_starts_still()
    {
        using var host = new HeadlessHost();
        WorkerParts w = People.Worker(Vector3.Zero, 0f, null);
        Assert.Equal("labour", w.Root.Tag);
        Assert.Equal("last", People.Worker(Vector3.Zero, 0f, null, "last").Root.Tag);
        // The worker is built standing: both the clip and the path follower stay off until
        // something enables them.
        Assert.False(w.Animation.Enabled);
        Assert.False(w.Path.Enabled);
        Assert.True(w.RigidBody.IsKinematic);
        Assert.Same(w.Path, w.Root.GetComponent<PathFollower>());
        PoseClip clip = w.Animation.Clip!;
        Assert.True(clip.Loop);
        Assert.Equal(People.WalkCycleSeconds, clip.Length, 3);
        foreach (PoseTrack track in clip.Tracks)
        {
            Transform limb = w.Root.Transform.Find(track.Path)!;
            Assert.NotNull(limb);
            // Keys hold the limb's built position, so playing the clip only turns the limb and
            // never shifts it off its joint.
            Assert.All(track.Keys, k => Assert.Equal(limb.LocalPosition, k.Position));
            // Equal first and last angles let the looping clip restart without a jump.
            Assert.Equal(track.Keys[0].EulerAngles, track.Keys[^1].EulerAngles);
        }
        // Reads the X angle of the limb's second key. Single throws unless exactly one track
        // matches, and the match is on the bare object name, so the limb must be a direct child of
        // the root.
        float Quarter(Transform limb) => clip.Tracks.Single(t => t.Path == limb.GameObject.Name).Keys[1].EulerAngles.X;
        Assert.Equal(-Quarter(w.LegLeft), Quarter(w.LegRight));
        Assert.Equal(-Quarter(w.LegLeft), Quarter(w.ArmLeft));
        // Without this, a clip with no swing at all would pass the two checks above, since zero
        // equals its own negation.
        Assert.NotEqual(0f, Quarter(w.LegLeft));

        Transform hat = w.Root.Transform.Find("Head/HardHat")!;
        Assert.True(hat.Position.Y > 1.6f && hat.Position.Y < 1.95f);
        Color vest = ColorOf(w.Root.Transform, "Torso");
        Assert.True(vest.R > 0.8f && vest.B < 0.1f, "hi-vis vest");
    }
}

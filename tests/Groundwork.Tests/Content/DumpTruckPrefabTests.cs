/*
 * Builds dump trucks through the Machines factory and checks the returned DumpTruckParts against
 * the real object tree: physics, tags, stones, tipping clip and paint. Most checks read the
 * hierarchy straight after the build, with no frames run; the driving test alone steps the
 * physics. The tests reach parts by path, tag or child index, so names and child order in the
 * prefab are part of what is being fixed here.
 */
using System.Numerics;
using Groundwork.Content.Prefabs;
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Content;

using Machines = Groundwork.Content.Prefabs.Machines;

public class DumpTruckPrefabTests
{
    [Fact]
    public void The_drivable_truck_stands_on_its_tyres_and_drives_off_under_throttle()
    {
        using var host = new HeadlessHost();
        Furniture.Ground(Vector3.Zero, 200f, null);
        DumpTruckParts t = Machines.DumpTruck(Vector3.Zero, 0f, null, 0);
        t.Vehicle!.PlayerControl = true;
        // Two seconds for the suspension to settle before the height is read. The root's origin
        // lies at ground level, so its resting Y should be close to 0.
        host.RunFor(2f);
        float rest = t.Root.Transform.Position.Y;
        Assert.InRange(rest, -0.1f, 0.3f);
        host.Engine.Axes.Set(VehicleController.ThrottleAxis, 1f);
        host.RunFor(4f);
        // The truck was built with heading 0, so driving off under throttle means moving towards
        // +Z.
        Assert.True(t.Root.Transform.Position.Z > 5f, $"the truck moved only to z = {t.Root.Transform.Position.Z}");
        Assert.True(t.Vehicle.SpeedKmh > 5f);
    }

    [Theory]
    [InlineData(108)]
    [InlineData(1)]
    [InlineData(0)]
    [InlineData(200)]
    public void Drivable_truck_has_its_loader_collider_and_counted_stones(int n)
    {
        using var host = new HeadlessHost();
        // Placed off the origin and turned by 90 degrees, so a part that mixes up local and world
        // space would not pass by luck.
        DumpTruckParts t = Machines.DumpTruck(new Vector3(1f, 0f, 2f), 90f, null, n);

        Assert.Same(t.RigidBody, t.Root.GetComponent<RigidBody>());
        Assert.False(t.RigidBody.IsKinematic);
        Assert.Same(t.Vehicle, t.Root.GetComponent<VehicleController>());
        Assert.NotNull(t.Root.GetComponent<BoxCollider>());

        var loaders = new List<Transform>();
        // Walks the direct children only: the loader has to hang right under the root, and exactly
        // one may carry the tag.
        for (int i = 0; i < t.Root.Transform.ChildCount; i++)
            if (t.Root.Transform.GetChild(i).GameObject.CompareTag("Loader"))
                loaders.Add(t.Root.Transform.GetChild(i));
        Transform loader = Assert.Single(loaders);
        Assert.Same(t.Loader, loader.GameObject.GetComponent<BoxCollider>());
        Assert.Same(t.Root.Transform, loader.Parent);
        // The loader is a child without a body of its own, so its contacts must be reported to the
        // truck's rigid body.
        Assert.Same(t.RigidBody, t.Loader!.AttachedRigidBody);

        Assert.Equal(n, t.Stones.Transform.ChildCount);
        Assert.Equal(n, t.StoneCount);
        Assert.Same(t.Tipper, t.Stones.Transform.Parent);
        // The loop is empty for n = 0, yet the stone container itself must still exist for the
        // counts above.
        for (int i = 0; i < n; i++)
        {
            GameObject s = t.Stones.Transform.GetChild(i).GameObject;
            Assert.Equal("Stones", s.Tag);
            Assert.NotNull(s.GetComponent<RigidBody>());
            Assert.NotNull(s.GetComponent<MeshCollider>()!.Mesh);
            Assert.True(s.GetComponent<MeshCollider>()!.Convex);
            Color c = s.GetComponent<MeshRenderer>()!.Material!.Color;
            // Brownish grey here means slightly more red than blue and not too bright: R = 0.50
            // with B = 0.42 passes, while R = 0.50 with B = 0.30 is too brown.
            Assert.True(c.R > c.B && c.R - c.B < 0.15f && c.R < 0.7f, $"stone colour {c} is not a brownish grey");
        }
        var tagged = new List<MeshCollider>();
        // Counts tagged colliders over the whole tree, inactive ones included, so a stray "Stones"
        // tag elsewhere on the truck shows up.
        t.Root.GetComponentsInChildren(tagged, includeInactive: true);
        Assert.Equal(n, tagged.Count(c => c.GameObject.CompareTag("Stones")));
    }

    [Fact]
    public void Stones_lie_inside_the_bed_without_touching_each_other()
    {
        using var host = new HeadlessHost();
        DumpTruckParts t = Machines.DumpTruck(Vector3.Zero, 0f, null, 108);
        Vector3 inner = t.BedInnerSize;
        var centres = new List<(Vector3 p, float r)>();
        for (int i = 0; i < t.StoneCount; i++)
        {
            Transform s = t.Stones.Transform.GetChild(i);
            Mesh m = s.GameObject.GetComponent<MeshCollider>()!.Mesh!;
            // The farthest vertex from the stone's origin gives a bounding sphere, which holds for
            // any rotation of the stone. Vertices are unscaled mesh data, so the radius is right
            // only while stones keep a scale of 1.
            float r = m.Vertices.Max(v => v.Length());
            // In the BedCentre frame the floor is y = 0 and x and z run from the middle, which is
            // why the sides compare with half the inner size and the top with the full height.
            Vector3 local = t.BedCentre.InverseTransformPoint(s.Position);
            Assert.True(MathF.Abs(local.X) + r <= inner.X / 2f, $"stone {i} pokes through a side: {local}");
            Assert.True(MathF.Abs(local.Z) + r <= inner.Z / 2f, $"stone {i} pokes through an end: {local}");
            Assert.True(local.Y - r >= 0f, $"stone {i} is in the floor: {local}");
            Assert.True(local.Y + r <= inner.Y, $"stone {i} sticks out above the walls: {local}");
            centres.Add((s.Position, r));
        }
        // Visits each pair once, 5778 pairs for 108 stones. Spheres that do not overlap prove that
        // the stones inside them do not either.
        for (int i = 0; i < centres.Count; i++)
            for (int j = i + 1; j < centres.Count; j++)
                Assert.True(Vector3.Distance(centres[i].p, centres[j].p) >= centres[i].r + centres[j].r,
                    $"stones {i} and {j} overlap");
    }

    [Fact]
    public void Stone_layout_is_reproducible_per_seed()
    {
        using var host = new HeadlessHost();
        DumpTruckParts a = Machines.DumpTruck(Vector3.Zero, 0f, null, 30, seed: 4);
        DumpTruckParts b = Machines.DumpTruck(Vector3.Zero, 0f, null, 30, seed: 4);
        DumpTruckParts c = Machines.DumpTruck(Vector3.Zero, 0f, null, 30, seed: 5);
        bool differs = false;
        for (int i = 0; i < 30; i++)
        {
            Transform sa = a.Stones.Transform.GetChild(i), sb = b.Stones.Transform.GetChild(i), sc = c.Stones.Transform.GetChild(i);
            // Compared without a tolerance: the same seed has to repeat the same sequence of
            // random draws, so an extra draw in one build would show here.
            Assert.Equal(sa.LocalPosition, sb.LocalPosition);
            Assert.Equal(sa.LocalRotation, sb.LocalRotation);
            // One stone that differs in position or rotation is enough, since two seeds may agree
            // on some of them.
            differs |= sa.LocalRotation != sc.LocalRotation || sa.LocalPosition != sc.LocalPosition;
        }
        Assert.True(differs, "another seed gives the same layout");
    }

    [Fact]
    public void Tipping_clip_lifts_the_front_about_the_rear_hinge_and_starts_disabled()
    {
        using var host = new HeadlessHost();
        DumpTruckParts t = Machines.DumpTruck(Vector3.Zero, 0f, null, 0);
        AnimationController anim = t.TipAnimation;
        Assert.Same(t.Tipper.GameObject, anim.GameObject);
        Assert.False(anim.Enabled);
        PoseClip clip = anim.Clip!;
        Assert.False(clip.Loop);
        PoseTrack track = Assert.Single(clip.Tracks);
        Assert.Equal("", track.Path);
        PoseKey first = track.Keys[0], last = track.Keys[^1];
        // First and last key share the tipper's own position, so the clip turns the bed about its
        // pivot without sliding it.
        Assert.Equal(t.Tipper.LocalPosition, first.Position);
        Assert.Equal(Vector3.Zero, first.EulerAngles);
        Assert.Equal(t.Tipper.LocalPosition, last.Position);
        // The sign is left open here; the headboard checks below decide whether the bed tips the
        // right way.
        Assert.InRange(MathF.Abs(last.EulerAngles.X), 45f, 55f);

        Vector3 hinge = t.Tipper.Position;
        Transform head = t.Tipper.Find("Headboard")!;
        Vector3 headBefore = head.Position;
        // Applies the end pose by hand instead of playing the clip, so no frames are needed and
        // the controller can stay disabled.
        t.Tipper.LocalEulerAngles = last.EulerAngles;
        Assert.Equal(hinge, t.Tipper.Position);
        Assert.True(head.Position.Y > headBefore.Y + 3f, $"the front of the bed rises when tipped: {headBefore} -> {head.Position}");
        Assert.True(head.Position.Z < headBefore.Z, "the front swings back over the hinge");
        Assert.True(t.Tipper.Position.Z < t.Root.Transform.Find("CabBody")!.Position.Z, "the hinge is behind the cab");
    }

    [Fact]
    public void Scripted_copy_is_kinematic_without_controller_or_loader_tag()
    {
        using var host = new HeadlessHost();
        DumpTruckParts t = Machines.AnimatedDumpTruck(Vector3.Zero, 0f, null, 108);
        Assert.True(t.RigidBody.IsKinematic);
        Assert.Null(t.Root.GetComponent<VehicleController>());
        Assert.Null(t.Vehicle);
        Assert.Null(t.Loader);
        var all = new List<Collider>();
        // Includes inactive objects, so a loader that was merely switched off would still be
        // found.
        t.Root.GetComponentsInChildren(all, includeInactive: true);
        Assert.DoesNotContain(all, c => c.GameObject.CompareTag("Loader"));
        Assert.Equal(108, t.Stones.Transform.ChildCount);
        Assert.False(t.TipAnimation.Enabled);
        Assert.False(t.Dust.GameObject.ActiveSelf);
        Assert.True(t.Dust.Transform.IsChildOf(t.Tipper));
        // With heading 0 the tail faces -Z. A forward Z below -0.9 keeps the dust within about 26
        // degrees of straight back.
        Assert.True(t.Dust.Transform.Forward.Z < -0.9f, "dust blows out of the tail");
    }

    [Fact]
    public void Paint_is_orange_with_a_dark_chassis_and_six_wheels()
    {
        using var host = new HeadlessHost();
        DumpTruckParts t = Machines.DumpTruck(Vector3.Zero, 0f, null, 0);
        // Finds a part by its path under the root; a renamed part fails here with a null reference
        // rather than a colour mismatch.
        Color Of(string path) => t.Root.Transform.Find(path)!.GameObject.GetComponent<MeshRenderer>()!.Material!.Color;
        Assert.Equal(Color.FromHex("#E8751A"), Of("CabBody/CabShell"));
        Assert.Equal(Color.FromHex("#E8751A"), Of("Tipper/Floor"));
        Color chassis = Of("Chassis/RailLeft");
        Assert.True(chassis.R < 0.2f && chassis.G < 0.2f && chassis.B < 0.2f);
        Assert.Equal(6, t.Wheels.Length);
        Assert.All(t.Wheels, w => Assert.Equal(0.55f, w.Position.Y, 3));
        // Three of the six wheels on the negative side, which leaves three for the other side.
        Assert.Equal(3, t.Wheels.Count(w => w.LocalPosition.X < 0));
    }
}

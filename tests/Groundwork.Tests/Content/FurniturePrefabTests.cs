/*
 * Builds site furniture, road pieces and zones with their factory methods and checks the object
 * trees that come back. Each test opens a HeadlessHost before its first factory call and disposes
 * it when the test ends; the class has no fields, so tests pass nothing to one another. Parts are
 * reached by name through Find or by index through GetChild, so renaming or reordering a child in
 * a factory fails a test here. Geometry is read from colliders, meshes and transforms rather than
 * from the factory arguments alone.
 */
using System.Numerics;
using Groundwork.Content.Prefabs;
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Content;

using Machines = Groundwork.Content.Prefabs.Machines;

public class FurniturePrefabTests
{
    [Fact]
    public void Ground_collider_top_is_at_the_plane()
    {
        using var host = new HeadlessHost();
        GameObject g = Furniture.Ground(Vector3.Zero, 300f, null);
        var c = g.GetComponent<BoxCollider>()!;
        Assert.False(c.IsTrigger);
        // Centre plus half the height is the box's top face, and it must lie at 0 to four
        // decimals. A box 1 m thick would need its centre at -0.5.
        Assert.Equal(0f, c.Center.Y + c.Size.Y / 2f, 4);
        Assert.Equal(300f, c.Size.X);
        Transform surface = g.Transform.Find("Surface")!;
        Assert.Equal(0f, surface.Position.Y);
        Assert.Equal(Palette.Grass, surface.GameObject.GetComponent<MeshRenderer>()!.Material!.Color);
    }

    [Theory]
    [InlineData(108, true)]
    [InlineData(20, false)]
    [InlineData(250, true)]
    public void Stone_heap_children_are_the_stones_in_order_under_one_trigger(int n, bool held)
    {
        using var host = new HeadlessHost();
        HeapParts h = Furniture.StoneHeap(new Vector3(2f, 0f, 6f), null, n, 5, held);
        var triggers = new List<Collider>();
        h.Root.GetComponentsInChildren(triggers, includeInactive: true);
        // The search also returns solid colliders, so the predicate picks out the triggers and
        // allows exactly one. The next two checks tie that trigger to the root.
        Assert.Single(triggers, c => c.IsTrigger);
        Assert.Same(h.Trigger, h.Root.GetComponent<BoxCollider>());
        Assert.True(h.Trigger.IsTrigger);
        // The root may hold more children than stones, but the stones must come first, because the
        // loop below takes indices 0 to n - 1 as stones.
        Assert.True(h.Root.Transform.ChildCount >= n);
        var centres = new List<(Vector3, float)>();
        for (int i = 0; i < n; i++)
        {
            GameObject s = h.Root.Transform.GetChild(i).GameObject;
            Assert.Equal("Stones", s.Tag);
            RigidBody rb = s.GetComponent<RigidBody>()!;
            MeshCollider mc = s.GetComponent<MeshCollider>()!;
            // A held heap has gravity and mesh colliders switched off, a loose one has both on.
            // The bodies stay non-kinematic in either case.
            Assert.Equal(!held, rb.UseGravity);
            Assert.Equal(!held, mc.Enabled);
            Assert.False(rb.IsKinematic);
            Vector3 p = s.Transform.Position;
            // The farthest vertex from the mesh origin gives a bounding radius that holds for any
            // rotation of the stone. It is measured in mesh units, so it matches world distances
            // only for stones at scale 1.
            float r = mc.Mesh!.Vertices.Max(v => v.Length());
            Assert.True(p.Y - r > -0.01f, $"stone {i} under the ground");
            Vector3 zc = h.Root.Transform.TransformPoint(h.Trigger.Center);
            // Only the stone's centre has to be inside, so its edge may stick out. The trigger's
            // size is used along the world axes, which is right only for an unturned, unscaled
            // heap. Y is checked against the top alone, since the ground check covers the bottom.
            Assert.True(MathF.Abs(p.X - zc.X) < h.Trigger.Size.X / 2f && MathF.Abs(p.Z - zc.Z) < h.Trigger.Size.Z / 2f && p.Y < zc.Y + h.Trigger.Size.Y / 2f,
                $"stone {i} outside the heap's trigger");
            centres.Add((p, r));
        }
        // Each pair is compared once, 31,125 pairs for 250 stones. Bounding spheres that do not
        // cross prove that the stones do not either: radii of 0.2 and 0.3 need centres at least
        // 0.5 apart.
        for (int i = 0; i < centres.Count; i++)
            for (int j = i + 1; j < centres.Count; j++)
                Assert.True(Vector3.Distance(centres[i].Item1, centres[j].Item1) >= centres[i].Item2 + centres[j].Item2, $"stones {i} and {j} overlap");
    }

    [Fact]
    public void Excavator_heap_fits_the_bucket_when_carried_at_the_hold_offset()
    {
        using var host = new HeadlessHost();
        ExcavatorParts ex = Machines.Excavator(Vector3.Zero, 0f, null);
        HeapParts h = Furniture.StoneHeap(new Vector3(0f, 0f, 6.5f), null, 108);
        h.Root.Transform.SetParent(ex.HeapHolder, true);
        // These local values replace the position and turn left by the parenting, so the heap's
        // place in the holder depends on them and not on where it was built.
        h.Root.Transform.LocalPosition = new Vector3(0.594f, -1.252f, 1.415f);
        h.Root.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        // Both the heap and the load point are converted to the hand's local space, so the
        // comparison does not depend on how the arm is posed.
        Vector3 mid = ex.Hand.InverseTransformPoint(h.Root.Transform.Position);
        Assert.True(MathF.Abs(mid.Z) < 0.05f, $"the heap sits in the bucket's middle plane, got {mid}");
        Vector3 inBowl = ex.Hand.InverseTransformPoint(ex.LoadPoint.Position);
        Assert.True(Vector3.Distance(mid, inBowl) < 0.6f, $"heap at {mid} is not near the bowl's load point {inBowl}");
        // The pin's Y scale is read as the bucket's width. The heap may be up to 0.2 wider: a
        // width of 1 would allow a radius of 0.6.
        float width = ex.Hand.Find("BucketPin")!.LocalScale.Y;
        Assert.True(h.Radius * 2f <= width + 0.2f, $"a heap {h.Radius * 2f} m across does not fit a bucket {width} m wide");
    }

    [Fact]
    public void Trigger_zone_has_its_own_renderer_and_the_marker_as_child_zero()
    {
        using var host = new HeadlessHost();
        ZoneParts z = Furniture.TriggerZone("Destination", new Vector3(5f, 0f, 5f), 0f, new Vector3(4f, 3f, 8f), null);
        Assert.Equal("Destination", z.Root.Name);
        Assert.True(z.Trigger.IsTrigger);
        // The trigger must stand on the ground, so a height of 3 needs a centre at 1.5.
        Assert.Equal(0f, z.Trigger.Center.Y - z.Trigger.Size.Y / 2f, 4);
        Assert.Same(z.Renderer, z.Root.GetComponent<MeshRenderer>());
        Assert.True(z.Renderer.Material!.Color.A < 1f);
        Assert.Same(z.Marker, z.Root.Transform.GetChild(0).GameObject);
        Assert.NotNull(z.Marker.Transform.Find("Arrow"));
        Assert.NotNull(z.Marker.Transform.Find("Flag"));
        Bounds b = z.Renderer.Mesh!.Bounds;
        // The drawn box must match the trigger's size, so that what the player sees is the volume
        // that reacts.
        Assert.Equal(z.Trigger.Size, b.Size);
    }

    [Fact]
    public void Fence_has_five_panels_in_order_that_can_start_hidden()
    {
        using var host = new HeadlessHost();
        GameObject f = Furniture.Fence(Vector3.Zero, 0f, null, hidden: true);
        Assert.Equal(5, f.Transform.ChildCount);
        for (int i = 0; i < 5; i++)
        {
            Transform p = f.Transform.GetChild(i);
            Assert.Equal("Panel" + i, p.GameObject.Name);
            // Hiding is done panel by panel, so each one can be shown by itself later. ChildCount
            // and GetChild have to include inactive panels for this loop to work.
            Assert.False(p.GameObject.ActiveSelf);
            Assert.NotNull(p.GameObject.GetComponent<BoxCollider>());
            if (i > 0)
                Assert.True(p.Position.X > f.Transform.GetChild(i - 1).Position.X);
        }
    }

    [Fact]
    public void Gravel_pieces_are_hidden_tagged_and_flush_with_a_cement_cover_as_child_zero()
    {
        using var host = new HeadlessHost();
        GameObject g = RoadPieces.GravelPieces(Vector3.Zero, 0f, null, 7, 12);
        // 7 times 12 pieces.
        Assert.Equal(84, g.Transform.ChildCount);
        for (int i = 0; i < g.Transform.ChildCount; i++)
        {
            GameObject piece = g.Transform.GetChild(i).GameObject;
            Assert.Equal("Gravel", piece.Tag);
            // The gravel hides through its renderer, while its cover below hides as an inactive
            // object, so showing them takes two different switches.
            Assert.False(piece.GetComponent<MeshRenderer>()!.Enabled);
            var c = piece.GetComponent<BoxCollider>()!;
            Assert.True(c.Center.Y + c.Size.Y / 2f <= 0.05f);
            GameObject cover = piece.Transform.GetChild(0).GameObject;
            Assert.Equal("CementCover", cover.Name);
            Assert.False(cover.ActiveSelf);
        }
        Assert.NotEqual(g.Transform.GetChild(0).Position, g.Transform.GetChild(1).Position);
    }

    [Fact]
    public void Broken_road_and_cement_pieces_carry_their_tags()
    {
        using var host = new HeadlessHost();
        GameObject br = RoadPieces.BrokenRoad(Vector3.Zero, 0f, null, 15, 10f, 5f);
        Assert.Equal(15, br.Transform.ChildCount);
        Assert.All(br.Transform.Children, t => Assert.Equal("BrokenRoad", t.GameObject.Tag));
        Assert.All(br.Transform.Children, t => Assert.NotNull(t.GameObject.GetComponent<BoxCollider>()));
        // The road is 5 wide and centred on its root, so piece centres stay within half of that on
        // either side.
        Assert.All(br.Transform.Children, t => Assert.InRange(t.LocalPosition.X, -2.5f, 2.5f));

        GameObject cm = RoadPieces.CementPieces(Vector3.Zero, 0f, null, 4);
        Assert.All(cm.Transform.Children, t =>
        {
            Assert.Equal("CementMixture", t.GameObject.Tag);
            Assert.Equal("Blob", t.GetChild(0).GameObject.Name);
            Assert.NotNull(t.GameObject.GetComponent<MeshRenderer>());
        });
    }

    [Fact]
    public void Signage_and_site_colours()
    {
        using var host = new HeadlessHost();
        // Reads the colour of a part found by path. If the part is missing, the test ends in a
        // null reference exception and not in a failed assert.
        Color Of(GameObject g, string path) => g.Transform.Find(path)!.GameObject.GetComponent<MeshRenderer>()!.Material!.Color;
        Assert.Equal(Color.FromHex("#3A3A3C"), Of(Furniture.Road(Vector3.Zero, 0f, 20f, null), "Asphalt"));
        Assert.Equal(Palette.LineYellow, Of(Furniture.Road(Vector3.Zero, 0f, 20f, null, yellowCentre: true), "Dash0"));
        Assert.Equal(Palette.ContainerBlue, Of(Furniture.Container(Vector3.Zero, 0f, null), "Shell"));
        Assert.Equal(Palette.ContainerOrange, Of(Furniture.Container(Vector3.Zero, 0f, null, orange: true), "Shell"));
        Assert.Equal(Palette.ConeOrange, Of(Furniture.TrafficCone(Vector3.Zero, null), "Cone"));
        Assert.Equal(Palette.Steel, Of(Furniture.Hopper(Vector3.Zero, 0f, null), "WallFront"));
        Assert.True(Of(Furniture.Puddle(Vector3.Zero, new Vector2(2f, 2f), null), "Water").A < 1f);
        GameObject tree = Furniture.Tree(Vector3.Zero, null, 2, fir: true);
        Assert.Equal(Palette.Trunk, Of(tree, "Trunk"));
        // Compares by reference: the crown has to use the shared cone mesh itself, not an equal
        // copy.
        Assert.Same(Primitives.Cone, tree.Transform.Find("Crown")!.GameObject.GetComponent<MeshRenderer>()!.Mesh);
    }
    [Fact]
    public void Site_camera_looks_at_its_target_from_inside_a_level()
    {
        using var host = new HeadlessHost();
        var level = new GameObject("Level");
        level.Transform.Position = new Vector3(10f, 0f, 0f);
        // The level is both moved and turned, so a camera that took its position or target as
        // world coordinates would look the wrong way.
        level.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        Camera cam = Furniture.SiteCamera("ANimCam", new Vector3(0f, 6f, -10f), new Vector3(0f, 1f, 0f), level.Transform, 20);
        Assert.False(cam.GameObject.ActiveSelf);
        Assert.Equal(20, cam.Priority);
        Vector3 toTarget = Vector3.Normalize(level.Transform.TransformPoint(new Vector3(0f, 1f, 0f)) - cam.Transform.Position);
        // For unit vectors a dot product above 0.999 means the two directions are less than about
        // 2.6 degrees apart.
        Assert.True(Vector3.Dot(cam.Transform.Forward, toTarget) > 0.999f, $"camera looks along {cam.Transform.Forward}, target is along {toTarget}");
    }
}

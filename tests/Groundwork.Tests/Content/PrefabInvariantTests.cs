/*
 * Runs the same structural checks over many prefab builders, chosen by name. Theories pass a name
 * to BuildByName, which builds that prefab at one fixed pose and returns its root; the tests then
 * walk the tree or gather its renderers. Every test case opens its own HeadlessHost before
 * building, so cases do not see each other's objects. A new prefab needs both an entry in Builders
 * and an arm in BuildByName, and an entry in one of the two shorter lists if its static flag
 * matters.
 */
using System.Numerics;
using Groundwork.Content.Prefabs;
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Content;

using Machines = Groundwork.Content.Prefabs.Machines;

/// <summary>Rules every prefab keeps, checked over all builders.</summary>
public class PrefabInvariantTests
{
    /// <summary>
    /// Each name must match an arm in BuildByName exactly; a name without one fails its cases with
    /// an ArgumentException.
    /// </summary>
    public static readonly TheoryData<string> Builders = new()
    {
        "Excavator", "DumpTruck", "AnimatedDumpTruck", "RoadRoller", "Bus", "PalletJack", "Pallet", "TippingTrailer",
        "Worker", "Ground", "Road", "GravelBed", "StoneHeap", "Hopper", "TriggerZone", "PointingArrow", "ParkingBay",
        "Fence", "Tree", "Container", "SiteOffice", "TrafficCone", "Barrier", "Puddle", "Conveyor", "GravelPieces", "BrokenRoad", "CementPieces",
    };

    internal static GameObject BuildByName(string name, Transform? parent = null)
    {
        // The position is off the origin and most builders also get a yaw of 20 degrees, so a
        // builder that ignores its pose shows up. With a parent, the position counts as local to
        // it.
        var at = new Vector3(4f, 0f, -3f);
        return name switch
        {
            "Excavator" => Machines.Excavator(at, 20f, parent).Root,
            "DumpTruck" => Machines.DumpTruck(at, 20f, parent, 40).Root,
            "AnimatedDumpTruck" => Machines.AnimatedDumpTruck(at, 20f, parent, 40).Root,
            "RoadRoller" => Machines.RoadRoller(at, 20f, parent).Root,
            "Bus" => Machines.Bus(at, 20f, parent).Root,
            "PalletJack" => Machines.PalletJack(at, 20f, parent).Root,
            "Pallet" => Machines.Pallet(at, 20f, parent).Root,
            "TippingTrailer" => Machines.TippingTrailer(at, 20f, parent).Root,
            "Worker" => People.Worker(at, 20f, parent).Root,
            "Ground" => Furniture.Ground(at, 200f, parent),
            "Road" => Furniture.Road(at, 20f, 30f, parent),
            "GravelBed" => Furniture.GravelBed(at, 20f, 30f, parent),
            "StoneHeap" => Furniture.StoneHeap(at, parent, 60).Root,
            "Hopper" => Furniture.Hopper(at, 20f, parent),
            "TriggerZone" => Furniture.TriggerZone("Zone", at, 20f, new Vector3(4f, 3f, 6f), parent).Root,
            "PointingArrow" => Furniture.PointingArrow(at, 20f, parent),
            "ParkingBay" => Furniture.ParkingBay(at, 20f, parent),
            "Fence" => Furniture.Fence(at, 20f, parent),
            "Tree" => Furniture.Tree(at, parent, 4),
            "Container" => Furniture.Container(at, 20f, parent),
            "SiteOffice" => Furniture.SiteOffice(at, 20f, parent),
            "TrafficCone" => Furniture.TrafficCone(at, parent),
            "Barrier" => Furniture.Barrier(at, 20f, parent),
            "Puddle" => Furniture.Puddle(at, new Vector2(3f, 2f), parent),
            "Conveyor" => Furniture.Conveyor(at, 20f, parent).Root,
            "GravelPieces" => RoadPieces.GravelPieces(at, 20f, parent, 3, 4),
            "BrokenRoad" => RoadPieces.BrokenRoad(at, 20f, parent, 10, 8f, 4f),
            "CementPieces" => RoadPieces.CementPieces(at, 20f, parent, 5),
            _ => throw new ArgumentException(name),
        };
    }

    /// <summary>
    /// Yields the object itself and then its descendants, depth first, parents before children. The
    /// walk is lazy, so the tree must not be changed while a caller loops over it.
    /// </summary>
    private static IEnumerable<Transform> All(Transform t)
    {
        yield return t;
        for (int i = 0; i < t.ChildCount; i++)
            foreach (Transform c in All(t.GetChild(i)))
                yield return c;
    }

    [Theory]
    [MemberData(nameof(Builders))]
    public void Scaled_objects_are_leaves_without_colliders_and_every_renderer_is_complete(string name)
    {
        using var host = new HeadlessHost();
        GameObject root = BuildByName(name);
        int renderers = 0;
        foreach (Transform t in All(root.Transform))
        {
            // A scale would pass on to children and distort their size and position, so only
            // leaves may have one. The comparison is exact: even a scale of 1.0001 counts as
            // scaled.
            if (t.LocalScale != Vector3.One)
            {
                Assert.True(t.ChildCount == 0, $"{t.GameObject.Name} is scaled and has children");
                // Colliders belong on unscaled objects, so their Size can be read as plain units,
                // as the pallet jack test does.
                Assert.Null(t.GameObject.GetComponent<Collider>());
            }
            var r = t.GameObject.GetComponent<MeshRenderer>();
            if (r != null)
            {
                renderers++;
                Assert.NotNull(r.Mesh);
                Assert.NotNull(r.Material);
                Assert.True(r.Mesh!.Indices.Length >= 3, $"{t.GameObject.Name} has an empty mesh");
            }
        }
        // Keeps a prefab with no renderer from passing just because the loop had nothing to check.
        Assert.True(renderers > 0);
    }

    [Theory]
    [MemberData(nameof(Builders))]
    public void Builds_under_a_parent_at_the_pose_and_survives_frames(string name)
    {
        using var host = new HeadlessHost();
        var level = new GameObject("Level");
        // The parent is moved away from the origin so that local and world positions differ.
        level.Transform.Position = new Vector3(100f, 0f, 50f);
        GameObject root = BuildByName(name, level.Transform);
        Assert.Same(level.Transform, root.Transform.Parent);
        // Parent plus local position: 100 + 4 = 104 and 50 - 3 = 47. A builder that set the world
        // position instead would end at (4, 0, -3).
        Assert.Equal(new Vector3(104f, 0f, 47f), root.Transform.Position);
        // Building alone does not run the components; a few frames give them the chance to update
        // or destroy the object.
        host.Frames(3);
        Assert.False(root.IsDestroyed);
    }

    [Theory]
    [InlineData("Ground")]
    [InlineData("Road")]
    [InlineData("GravelBed")]
    [InlineData("Hopper")]
    [InlineData("Fence")]
    [InlineData("Tree")]
    [InlineData("Container")]
    [InlineData("SiteOffice")]
    [InlineData("Barrier")]
    [InlineData("Puddle")]
    [InlineData("ParkingBay")]
    public void Never_moving_furniture_is_marked_static(string name)
    {
        using var host = new HeadlessHost();
        var list = new List<MeshRenderer>();
        // Inactive children are included, so a part that starts hidden must carry the flag as
        // well.
        BuildByName(name).GetComponentsInChildren(list, includeInactive: true);
        // The check over all items passes on an empty list, so the list must be shown to hold
        // something first.
        Assert.NotEmpty(list);
        Assert.All(list, r => Assert.True(r.IsStatic, $"{r.GameObject.Name} of {name} is not static"));
    }

    [Theory]
    [InlineData("Excavator")]
    [InlineData("DumpTruck")]
    [InlineData("Bus")]
    [InlineData("TippingTrailer")]
    [InlineData("PalletJack")]
    public void Machines_are_not_static(string name)
    {
        using var host = new HeadlessHost();
        var list = new List<MeshRenderer>();
        BuildByName(name).GetComponentsInChildren(list, includeInactive: true);
        // One static renderer anywhere in the machine, hidden or not, is enough to fail.
        Assert.All(list, r => Assert.False(r.IsStatic));
    }

    [Fact]
    public void Materials_are_shared_per_colour_except_the_scrolling_belt()
    {
        using var host = new HeadlessHost();
        // The cache goes by colour value: the same colour reached through the palette and through
        // hex text must give the very same material object.
        Assert.Same(MaterialCache.Get(Palette.TruckOrange), MaterialCache.Get(Color.FromHex("#E8751A")));
        Assert.NotSame(MaterialCache.Get(Palette.TruckOrange), MaterialCache.Get(Palette.ExcavatorYellow));
        ConveyorParts a = Furniture.Conveyor(Vector3.Zero, 0f, null), b = Furniture.Conveyor(Vector3.One, 0f, null);
        // The belts must not share a material, or a change made to one belt's material would show
        // on the other.
        Assert.NotSame(a.Belt.Material, b.Belt.Material);
        Assert.NotNull(a.Belt.Material!.MainTexture);
    }
}

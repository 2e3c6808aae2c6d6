/*
 * Runs rigid-body scenes in a headless engine and checks where the bodies end up. Two tests share
 * a scene of 108 mesh stones dropped into an open box: one checks that the heap comes to rest, the
 * other that a second run repeats it exactly. A third test carries kinematic stones on a moving
 * body and then hands them back to gravity. The scene objects are not passed to the host, so a
 * HeadlessHost is created first, the scene is built next, and then frames are run.
 */
using System.Numerics;
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Physics;

public class RobustnessTests
{
    /// <summary>
    /// Builds a 12-vertex, 20-triangle icosahedron. The corners come from the golden ratio t, about
    /// 1.618, which makes the edges equally long.
    /// </summary>
    private static Mesh Rock()
    {
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        Vector3[] v =
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0), new(0, -1, t), new(0, 1, t),
            new(0, -1, -t), new(0, 1, -t), new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        int[] idx =
        {
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        };
        // Normalizing puts the corners on a unit sphere; the scale then squashes it to
        // half-extents of 0.2, 0.15 and 0.18. The normals below point straight out from the
        // centre.
        Vector3[] verts = v.Select(p => Vector3.Normalize(p) * new Vector3(0.2f, 0.15f, 0.18f)).ToArray();
        return new Mesh("rock", verts, verts.Select(Vector3.Normalize).ToArray(), new Vector2[verts.Length], idx);
    }

    private static List<GameObject> StonesInBed(Mesh rock)
    {
        PhysicsFixtures.Ground();
        // The floor slab is centred at Y 1 and 0.2 thick, so its top is at 1.1. The walls have
        // inner faces at X ±1.5 and Z ±2.5 and end at Y 2.2.
        var bed = new GameObject("Bed");
        (Vector3 c, Vector3 s)[] parts =
        {
            (new Vector3(0f, 1f, 0f), new Vector3(3f, 0.2f, 5f)),
            (new Vector3(-1.6f, 1.6f, 0f), new Vector3(0.2f, 1.2f, 5f)),
            (new Vector3(1.6f, 1.6f, 0f), new Vector3(0.2f, 1.2f, 5f)),
            (new Vector3(0f, 1.6f, -2.6f), new Vector3(3f, 1.2f, 0.2f)),
            (new Vector3(0f, 1.6f, 2.6f), new Vector3(3f, 1.2f, 0.2f)),
        };
        foreach ((Vector3 c, Vector3 s) in parts)
        {
            var part = new GameObject("Side", bed.Transform);
            part.Transform.Position = c;
            part.AddComponent<BoxCollider>().Size = s;
        }
        var heap = new GameObject("Stones");
        var stones = new List<GameObject>();
        for (int i = 0; i < 108; i++)
        {
            int layer = i / 36, inLayer = i % 36;
            var stone = new GameObject("Stone", heap.Transform) { Tag = "Stones" };
            // Three layers of 6 by 6, spaced wider than a stone so that none overlap at the start.
            // Stone 50 is layer 1, place 14, hence column 2 and row 2: (-0.21, 2.05, -0.35).
            stone.Transform.Position = new Vector3((inLayer % 6 - 2.5f) * 0.42f, 1.6f + layer * 0.45f, (inLayer / 6 - 2.5f) * 0.7f);
            stone.AddComponent<MeshCollider>().Mesh = rock;
            stone.AddComponent<RigidBody>().Mass = 20f;
            stones.Add(stone);
        }
        return stones;
    }

    [Fact]
    public void Stones_poured_into_a_truck_bed_settle_inside_it_and_sleep()
    {
        using var host = new HeadlessHost();
        List<GameObject> stones = StonesInBed(Rock());
        host.RunFor(8f);
        foreach (GameObject s in stones)
        {
            Vector3 p = s.Transform.Position;
            // The limits are the inner wall faces and the floor top, so a stone that tunnels
            // through a side fails here.
            Assert.InRange(p.X, -1.5f, 1.5f);
            Assert.InRange(p.Z, -2.5f, 2.5f);
            Assert.InRange(p.Y, 1.1f, 2.6f);
        }
        int asleep = stones.Count(s => s.GetComponent<RigidBody>()!.IsSleeping);
        Assert.True(asleep > 90, $"{asleep} asleep");
    }

    [Fact]
    public void The_same_scene_gives_the_same_poses_run_after_run()
    {
        Vector3[] Run()
        {
            using var host = new HeadlessHost();
            List<GameObject> stones = StonesInBed(Rock());
            host.RunFor(3f);
            return stones.Select(s => s.Transform.Position).ToArray();
        }
        // Positions are compared exactly, without a tolerance. The first host is disposed before
        // the second run starts.
        Assert.Equal(Run(), Run());
    }
}

public class FrozenLoadTests
{
    [Fact]
    public void Kinematic_stones_ride_with_a_moving_truck_body_and_fall_once_released()
    {
        using var host = new HeadlessHost();
        PhysicsFixtures.Ground(500f);
        var truck = PhysicsFixtures.Box("Truck", new Vector3(0, 3, 0), new Vector3(2, 0.5f, 4), 8000f);
        var truckBody = truck.GetComponent<RigidBody>()!;
        truckBody.UseGravity = false;
        var load = new GameObject("Stones", truck.Transform);
        var stones = new List<GameObject>();
        for (int i = 0; i < 4; i++)
        {
            var s = PhysicsFixtures.Box("Stone", new Vector3(-0.6f + i * 0.4f, 3.5f, 0), new Vector3(0.3f, 0.3f, 0.3f), 20f);
            s.Transform.SetParent(load.Transform, true);
            var rb = s.GetComponent<RigidBody>()!;
            rb.UseGravity = false;
            rb.IsKinematic = true;
            // With their colliders off, the stones can follow the truck only through the transform
            // tree, not by contact.
            s.GetComponent<BoxCollider>()!.Enabled = false;
            stones.Add(s);
        }
        host.Frame();
        truckBody.Velocity = new Vector3(5, 0, 0);
        host.RunFor(2f);
        // 5 m/s for 2 s is 10 m, compared after rounding to whole metres.
        Assert.Equal(10f, truck.Transform.Position.X, 0);
        foreach (GameObject s in stones)
        {
            Vector3 local = truck.Transform.InverseTransformPoint(s.Transform.Position);
            Assert.Equal(0.5f, local.Y, 1);
            // Nothing sets a velocity on the stones; the value has to come from being carried by
            // their parent.
            Assert.InRange(s.GetComponent<RigidBody>()!.Velocity.X, 4.5f, 5.5f);
        }

        truckBody.Velocity = Vector3.Zero;
        host.Frames(5);
        foreach (GameObject s in stones)
        {
            var rb = s.GetComponent<RigidBody>()!;
            rb.UseGravity = true;
            rb.IsKinematic = false;
            s.GetComponent<BoxCollider>()!.Enabled = true;
        }
        // Without its collider the truck no longer holds the stones up, so they drop to the ground
        // and rest at half their 0.3 height, 0.15.
        Objects.DestroyImmediate(truck.GetComponent<BoxCollider>());
        host.RunFor(3f);
        foreach (GameObject s in stones)
            Assert.InRange(s.Transform.Position.Y, 0.1f, 0.2f);
    }
}

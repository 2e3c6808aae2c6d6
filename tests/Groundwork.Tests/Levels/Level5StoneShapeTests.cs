using System.Numerics;
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Levels;

/// <summary>The loose stones of the excavator levels are convex mesh colliders; they must rest on their hulls.</summary>
public class Level5StoneShapeTests
{
    private static Mesh Cloud(bool withInterior)
    {
        // A 0.4 x 0.2 x 0.3 box of corners, optionally with points inside it that must not change the shape.
        var v = new List<Vector3>();
        foreach (float x in new[] { -0.2f, 0.2f })
            foreach (float y in new[] { -0.1f, 0.1f })
                foreach (float z in new[] { -0.15f, 0.15f })
                    v.Add(new Vector3(x, y, z));
        if (withInterior)
        {
            v.Add(Vector3.Zero);
            v.Add(new Vector3(0.05f, -0.02f, 0.03f));
        }
        var n = new Vector3[v.Count];
        Array.Fill(n, Vector3.UnitY);
        int[] tris = new int[(v.Count - 2) * 3];
        for (int i = 0; i < v.Count - 2; i++)
        {
            tris[i * 3] = 0;
            tris[i * 3 + 1] = i + 1;
            tris[i * 3 + 2] = i + 2;
        }
        return new Mesh("cloud", v.ToArray(), n, new Vector2[v.Count], tris);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_released_stone_falls_and_comes_to_rest_on_its_hull(bool withInterior)
    {
        using var host = new HeadlessHost();
        var ground = new GameObject("Ground");
        BoxCollider g = ground.AddComponent<BoxCollider>();
        g.Center = new Vector3(0f, -0.5f, 0f);
        g.Size = new Vector3(20f, 1f, 20f);
        var stone = new GameObject("Stone") { Tag = "Stones" };
        stone.Transform.Position = new Vector3(0f, 2f, 0f);
        RigidBody rb = stone.AddComponent<RigidBody>();
        rb.Mass = 4f;
        rb.UseGravity = false;
        MeshCollider shape = stone.AddComponent<MeshCollider>();
        shape.Mesh = Cloud(withInterior);
        shape.Enabled = false;
        host.Frames(10);
        Assert.Equal(2f, stone.Transform.Position.Y, 3);

        // Released as the dump releases the heap: collider on, gravity on.
        shape.Enabled = true;
        rb.UseGravity = true;
        host.RunFor(3f);
        Assert.InRange(stone.Transform.Position.Y, 0.07f, 0.13f);
        Assert.True(rb.Velocity.Length() < 0.05f);
    }
}

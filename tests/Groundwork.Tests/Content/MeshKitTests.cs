/*
 * Checks generated meshes through their raw vertex, normal and index arrays: winding, bounds,
 * slope direction and repeatability. A theory feeds mesh names to Make, which builds one mesh per
 * name, while the facts call the generators directly. No engine host is needed.
 */
using System.Numerics;
using Groundwork.Content.Prefabs;
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Content;

public class MeshKitTests
{
    public static readonly TheoryData<string> ClosedMeshes = new() { "prism", "wedge", "rock", "sizedBox" };

    /// <summary>
    /// Each name in ClosedMeshes needs an arm here, or its test case fails with an
    /// ArgumentException.
    /// </summary>
    private static Mesh Make(string kind) => kind switch
    {
        "prism" => MeshKit.Prism("p", new[] { new Vector2(-0.3f, 0f), new Vector2(0.3f, 0f), new Vector2(0.1f, 0.8f), new Vector2(-0.1f, 0.8f) }, 2f),
        "wedge" => MeshKit.Wedge(2f, 0.5f, 3f),
        "rock" => MeshKit.Rock(17, new Vector3(0.3f, 0.2f, 0.3f)),
        "sizedBox" => SizedMeshes.Box(new Vector3(1f, 2f, 3f), new Vector3(2f, 0.5f, 4f)),
        _ => throw new ArgumentException(kind),
    };

    [Theory]
    [MemberData(nameof(ClosedMeshes))]
    public void Closed_convex_meshes_wind_outward(string kind)
    {
        Mesh m = Make(kind);
        Vector3 centre = m.Bounds.Center;
        Assert.True(m.Indices.Length >= 12);
        for (int i = 0; i < m.Indices.Length; i += 3)
        {
            Vector3 a = m.Vertices[m.Indices[i]], b = m.Vertices[m.Indices[i + 1]], c = m.Vertices[m.Indices[i + 2]];
            // The cross product gives the side the triangle faces by its index order: corners
            // (0,0,0), (1,0,0), (0,1,0) give (0,0,1).
            Vector3 face = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(face, m.Normals[m.Indices[i]]) > 0f, $"{kind} triangle {i / 3} winds against its normal");
            // This works for convex meshes only, and the centre of the bounds must lie strictly
            // behind each face.
            Assert.True(Vector3.Dot(face, (a + b + c) / 3f - centre) > 0f, $"{kind} triangle {i / 3} faces inward");
        }
    }

    [Fact]
    public void Sized_box_has_the_requested_bounds_and_the_wedge_rises_toward_plus_z()
    {
        Mesh box = SizedMeshes.Box(new Vector3(1f, 2f, 3f), new Vector3(2f, 0.5f, 4f));
        Assert.Equal(new Vector3(1f, 2f, 3f), box.Bounds.Center);
        Assert.Equal(new Vector3(2f, 0.5f, 4f), box.Bounds.Size);
        Mesh wedge = MeshKit.Wedge(2f, 0.5f, 3f);
        // Takes the rearmost of the high vertices. For a depth of 3, it must be 1.5, so the full
        // height is reached only at the front edge.
        float highZ = wedge.Vertices.Where(v => v.Y > 0.4f).Min(v => v.Z);
        Assert.Equal(1.5f, highZ, 4);
    }

    [Fact]
    public void Rocks_vary_with_the_seed_but_repeat_for_the_same_seed()
    {
        Assert.Equal(MeshKit.Rock(3, Vector3.One).Vertices, MeshKit.Rock(3, Vector3.One).Vertices);
        Assert.NotEqual(MeshKit.Rock(3, Vector3.One).Vertices, MeshKit.Rock(4, Vector3.One).Vertices);
        // For a size of 0.2, each vertex must lie between 0.08 and 0.115 from the origin, give or
        // take 0.0001 for rounding.
        Assert.All(MeshKit.Rock(5, new Vector3(0.2f)).Vertices, v => Assert.InRange(v.Length(), 0.2f * 0.4f - 1e-4f, 0.2f * 0.575f + 1e-4f));
    }
}

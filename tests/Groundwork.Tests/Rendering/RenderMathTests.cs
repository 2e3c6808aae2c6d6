/*
 * Checks the calculations behind the 3D picture without a graphics device. The world has +Z
 * forward and +X on the right, while the GPU side is right-handed and looks along -Z, so
 * SceneRenderer mirrors points and converts model matrices to match. The tests compare that path
 * with plain matrix maths, check culling against a known camera, and compare the generated
 * textures with one another.
 */
using System.Numerics;
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Rendering;

public class RenderMathTests
{
    public static TheoryData<Vector3, Vector3, Vector3, Vector3> Poses => new()
    {
        // position, euler, scale, local point
        { new Vector3(1, 2, 3), new Vector3(0, 90, 0), Vector3.One, new Vector3(0, 0, 1) },
        { new Vector3(-4, 0, 7), new Vector3(30, 45, 60), new Vector3(2, 1, 3), new Vector3(0.5f, -0.5f, 0.25f) },
        { Vector3.Zero, new Vector3(80, 200, 10), new Vector3(1, 4, 1), new Vector3(1, 1, 1) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void The_gpu_model_matrix_maps_a_mirrored_vertex_to_the_mirrored_world_point(Vector3 pos, Vector3 euler, Vector3 scale, Vector3 local)
    {
        // System.Numerics uses row vectors, so the leftmost matrix applies first: scale, then
        // rotate, then translate.
        Matrix4x4 m = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(Rotations.FromEuler(euler)) * Matrix4x4.CreateTranslation(pos);
        Vector3 world = Vector3.Transform(local, m);
        // Two routes must meet: mirror the vertex and use the converted matrix, or transform first
        // and mirror the world point afterwards.
        Vector3 gpu = Vector3.Transform(SceneRenderer.Mirror(local), SceneRenderer.ToGpu(m));
        Vector3 expected = SceneRenderer.Mirror(world);
        Assert.Equal(expected.X, gpu.X, 4);
        Assert.Equal(expected.Y, gpu.Y, 4);
        Assert.Equal(expected.Z, gpu.Z, 4);
        // Mirroring on both sides of the matrix flips the sign twice, so the determinant stays
        // positive. For the second pose it is the scale product, 2 * 1 * 3 = 6. A negative one
        // would reverse the triangle winding.
        Assert.True(SceneRenderer.ToGpu(m).GetDeterminant() > 0f, "a mirrored pose must not turn meshes inside out");
    }

    [Fact]
    public void Looking_along_plus_z_puts_plus_x_on_the_right_of_the_gpu_view()
    {
        // Camera at the origin looking along +Z (ours) with +Y up: in GPU space it looks along -Z,
        // where a right-handed view has +X on the right.
        Vector3 eye = SceneRenderer.Mirror(Vector3.Zero), target = SceneRenderer.Mirror(Vector3.UnitZ);
        Matrix4x4 view = Matrix4x4.CreateLookAt(eye, target, Vector3.UnitY);
        Vector3 rightPoint = Vector3.Transform(SceneRenderer.Mirror(new Vector3(1, 0, 5)), view);
        Assert.True(rightPoint.X > 0f);
        Assert.True(rightPoint.Z < 0f, "in front of a GL camera is -Z");
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, true)]
    [InlineData(0f, 0f, -10f, 0.5f, false)]
    [InlineData(0f, 0f, 2000f, 0.5f, false)]
    [InlineData(100f, 0f, 10f, 0.5f, false)]
    [InlineData(0f, -100f, 10f, 0.5f, false)]
    // Centre outside the view but the sphere reaching into it is kept.
    [InlineData(12f, 0f, 10f, 3f, true)]
    [InlineData(0f, 0f, -1f, 1.5f, true)]
    public void Culling_keeps_what_the_camera_can_see(float x, float y, float z, float r, bool visible)
    {
        // The 60 degrees are vertical. At depth 10 the view reaches 5.8 up and, times 16/9, about
        // 10.3 sideways. The centre at x = 12 is therefore outside, but about 1.2 from the side
        // plane, so a radius of 3 reaches in.
        var v = new ViewVolume(Vector3.Zero, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, 60f, 16f / 9f, 0.1f, 1000f);
        Assert.Equal(visible, v.Contains(new Vector3(x, y, z), r));
    }

    [Fact]
    public void Procedural_textures_are_repeatable_distinct_and_not_flat()
    {
        Texture[] all = { ProceduralTextures.Asphalt, ProceduralTextures.BrokenRoad, ProceduralTextures.Gravel, ProceduralTextures.Grass,
            ProceduralTextures.Dirt, ProceduralTextures.Concrete, ProceduralTextures.RoadMarkings, ProceduralTextures.Stripes };
        var seen = new HashSet<string>();
        foreach (Texture t in all)
        {
            // Finding the property by the texture's name and expecting the same object shows that
            // repeated reads return one shared instance.
            Assert.Same(t, typeof(ProceduralTextures).GetProperty(PropertyName(t.Name))!.GetValue(null));
            var colours = new HashSet<int>();
            // Pixels take four bytes; the fourth is left out, so a change in it alone would not
            // count as a second colour.
            for (int i = 0; i < t.Pixels.Length; i += 4)
                colours.Add(t.Pixels[i] | t.Pixels[i + 1] << 8 | t.Pixels[i + 2] << 16);
            Assert.True(colours.Count > 1, $"{t.Name} is one flat colour");
            Assert.True(seen.Add(Convert.ToBase64String(t.Pixels)), $"{t.Name} repeats another texture");
        }
    }

    /// <summary>
    /// Capitalising the first letter is enough for one-word names such as "grass". A name with a
    /// space needs its own arm, or the property lookup above returns null and the test throws.
    /// </summary>
    private static string PropertyName(string name) => name switch
    {
        "broken road" => "BrokenRoad",
        "road markings" => "RoadMarkings",
        _ => char.ToUpperInvariant(name[0]) + name[1..],
    };
}

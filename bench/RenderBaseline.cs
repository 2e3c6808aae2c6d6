/*
 * The constructor does the work that need not be repeated: it uploads the meshes, drops objects
 * outside the view, sorts the rest into groups by mesh and colour, lays out panels and labels, and
 * sets the shader's values. Run then times repeated calls of Frame, which walks those prepared
 * groups and panels and counts what it draws in the tally. The raylib window must be open from
 * construction until Dispose, because both touch GPU resources. Placement comes from pure
 * functions of an index, so any caller passing the same index and size gets the same scene.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Groundwork.Platform;
using Color = Groundwork.Platform.Color;
using Mesh = Groundwork.Platform.Mesh;
using RMaterial = Raylib_cs.Material;

namespace Groundwork.Bench;

/// <summary>
/// The yardstick of the render benchmark: the benchmark's boxes, cylinders and labelled panels drawn the way a
/// careful hand-written raylib program would draw them. It uploads the same meshes the engine draws, lights them
/// with the same shader, draws one instanced call per mesh and colour from matrices worked out once (the scene
/// does not move, so what the camera cannot see is dropped once too), and draws the panels and labels with
/// raylib's own rectangle and text calls. It draws into the window that is already open, so the engine and the
/// baseline can take turns in one process.
/// </summary>
internal sealed class RenderBaseline : IDisposable
{
    /// <summary>
    /// One draw call's worth of objects. Transforms grows while objects are sorted; Array is the
    /// copy taken afterwards that Frame hands to raylib.
    /// </summary>
    private sealed class Group
    {
        public GpuMesh Gpu = null!;
        public Raylib_cs.Color Colour;
        public readonly List<Matrix4x4> Transforms = new();
        public Matrix4x4[] Array = System.Array.Empty<Matrix4x4>();
    }

    private readonly int width, height;
    private readonly GpuMesh box, cylinder;
    private readonly LitShader shader = new();
    private RMaterial material;
    private readonly List<Group> groups = new();
    private readonly Rectangle[] panels;
    private readonly Vector2[] labelAt;
    private readonly string[] labels;
    private readonly float fontSize, spacing;
    private readonly Font font;
    private readonly Texture2D shapes;
    private Camera3D camera;
    private DrawTally tally;

    public RenderBaseline(int width, int height, int objects, int widgets)
    {
        this.width = width;
        this.height = height;
        box = Upload(Primitives.Box);
        cylinder = Upload(Primitives.Cylinder);
        material = Raylib.LoadMaterialDefault();
        font = Raylib.GetFontDefault();
        shapes = Raylib.GetShapesTexture();

        // Eye, angle, aspect and the 0.1 to 1000 range must match the camera below and the clip
        // planes in Frame, or visible objects would be dropped.
        var view = new ViewVolume(BenchLayout.CameraPosition, Forward, Right, Vector3.Cross(Forward, Right), 60f, width / (float)height, 0.1f, 1000f);
        var byKey = new Dictionary<(GpuMesh, int), Group>();
        for (int i = 0; i < objects; i++)
        {
            GpuMesh mesh = i % 2 == 0 ? box : cylinder;
            Matrix4x4 world = Matrix4x4.CreateScale(BenchLayout.ObjectScale(i)) * Matrix4x4.CreateTranslation(BenchLayout.ObjectPosition(i));
            Bounds b = (i % 2 == 0 ? Primitives.Box : Primitives.Cylinder).Bounds;
            Vector3 centre = Vector3.Transform(b.Center, world);
            // The world matrix has no rotation, so scaling the extents per axis is enough to get a
            // sphere radius for the visibility test.
            float radius = (b.Extents * BenchLayout.ObjectScale(i)).Length();
            if (!view.Contains(centre, radius))
                continue;
            // Mesh goes by i % 2 and colour by i % 8, so boxes get the even colours and cylinders
            // the odd ones: at most 8 groups, not 16. Objects 1 and 9 share a group. A palette of
            // odd length would pair both meshes with every colour.
            int colour = i % BenchLayout.Palette.Length;
            if (!byKey.TryGetValue((mesh, colour), out Group? g))
            {
                g = new Group { Gpu = mesh, Colour = SceneRenderer.ToRl(BenchLayout.Palette[colour]) };
                byKey[(mesh, colour)] = g;
                groups.Add(g);
            }
            // System.Numerics stores translation in the last row, while raylib's matrix layout is
            // the transpose of that.
            g.Transforms.Add(Matrix4x4.Transpose(SceneRenderer.ToGpu(world)));
        }
        // A group is created just before its first matrix is added, so no array is empty; Frame
        // relies on that when it reads element 0.
        foreach (Group g in groups)
            g.Array = g.Transforms.ToArray();

        float s = UiLayout.ScaleFor(new Vector2(width, height), UiLayout.Reference);
        // Text stops shrinking at 6: a scale of 0.4 would give 4.8, so 6 is used, with spacing
        // 0.6.
        fontSize = MathF.Max(6f, 12f * s);
        spacing = fontSize / 10f;
        panels = new Rectangle[widgets];
        labelAt = new Vector2[widgets];
        labels = new string[widgets];
        for (int i = 0; i < widgets; i++)
        {
            Vector4 r = BenchLayout.WidgetRect(i, width, height);
            panels[i] = new Rectangle(r.X, r.Y, r.Z, r.W);
            labelAt[i] = new Vector2(MathF.Round(r.X), MathF.Round(r.Y));
            labels[i] = BenchLayout.WidgetText(i);
        }
        // Camera, light and eye position all go through Mirror, so they stay in one coordinate
        // space.
        camera = new Camera3D
        {
            Position = SceneRenderer.Mirror(BenchLayout.CameraPosition),
            Target = SceneRenderer.Mirror(BenchLayout.CameraPosition + Forward),
            Up = SceneRenderer.Mirror(Vector3.Cross(Forward, Right)),
            FovY = 60f,
            Projection = CameraProjection.Perspective,
        };
        // Frame sets none of these shader values again, so they must be in place before the first
        // frame.
        Vector3 light = Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));
        shader.SetFrame(SceneRenderer.Mirror(light), new Vector3(1f, 0.97f, 0.9f), new Vector3(0.45f, 0.47f, 0.52f),
            new Vector3(0.72f, 0.82f, 0.9f), 0.004f, SceneRenderer.Mirror(BenchLayout.CameraPosition));
        shader.SetMaterial(false, new Vector4(1, 1, 0, 0), false);
        shader.SetMaterial(true, new Vector4(1, 1, 0, 0), false);
    }

    private static Vector3 Forward => Vector3.Normalize(BenchLayout.CameraTarget - BenchLayout.CameraPosition);

    /// <summary>
    /// From the fixed camera this is (1, 0, 0). A camera looking straight up or down would make the
    /// cross product zero and the result NaN.
    /// </summary>
    private static Vector3 Right => Vector3.Normalize(Vector3.Cross(Vector3.UnitY, Forward));

    /// <summary>Vertices and draw calls of the last frame.</summary>
    public DrawTally Tally => tally;

    /// <summary>Draws this many frames; returns milliseconds per frame.</summary>
    public double Run(int frames)
    {
        // EndDrawing is inside the timed span, so buffer swaps and any frame rate cap count too.
        // With zero frames the divisor is 1.
        long start = Stopwatch.GetTimestamp();
        for (int f = 0; f < frames; f++)
            Frame();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds / Math.Max(1, frames);
    }

    private unsafe void Frame()
    {
        tally.Reset();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(135, 191, 235, 255));
        // BeginMode3D builds its projection from these planes, so they must be set first.
        Rlgl.SetClipPlanes(0.1, 1000.0);
        Raylib.BeginMode3D(camera);
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = GpuTextures.White;
        for (int i = 0; i < groups.Count; i++)
        {
            Group g = groups[i];
            // The instanced shader reads its matrix per instance, which DrawMesh does not supply,
            // so a lone object needs the plain shader.
            bool instanced = g.Array.Length > 1;
            material.Shader = instanced ? shader.Instanced : shader.Plain;
            material.Maps[(int)MaterialMapIndex.Albedo].Color = g.Colour;
            for (int p = 0; p < g.Gpu.Parts.Count; p++)
            {
                if (instanced)
                    Raylib.DrawMeshInstanced(g.Gpu.Parts[p], material, g.Array, g.Array.Length);
                else
                    Raylib.DrawMesh(g.Gpu.Parts[p], material, g.Array[0]);
                tally.Mesh(g.Gpu.Parts[p].VertexCount, g.Array.Length);
            }
        }
        Raylib.EndMode3D();
        // The planes are global raylib state, so they are put back to the library's defaults for
        // whatever draws next.
        Rlgl.SetClipPlanes(0.01, 1000.0);
        var panel = new Raylib_cs.Color(20, 20, 30, 160);
        for (int i = 0; i < panels.Length; i++)
        {
            Raylib.DrawRectangleRec(panels[i], panel);
            // raylib draws a rectangle as one quad from its shapes texture, hence that texture's
            // id and four vertices.
            tally.Batch(shapes.Id, DrawTally.Quads, 4);
            Raylib.DrawTextEx(font, labels[i], labelAt[i], fontSize, spacing, Raylib_cs.Color.White);
            tally.Batch(font.Texture.Id, DrawTally.Quads, 4 * DrawTally.GlyphQuads(labels[i]));
        }
        Raylib.EndDrawing();
    }

    private static GpuMesh Upload(Mesh mesh)
    {
        var b = new GpuMeshBuilder();
        b.Append(mesh, Matrix4x4.Identity);
        return b.Finish();
    }

    /// <summary>
    /// Only the map array is freed here, because UnloadMaterial would also unload the shader and
    /// textures the material points at.
    /// </summary>
    public unsafe void Dispose()
    {
        box.Unload();
        cylinder.Unload();
        shader.Unload();
        Raylib.MemFree(material.Maps);
    }
}

/// <summary>Where the benchmark puts its objects and widgets, shared by the engine run and the baseline.</summary>
internal static class BenchLayout
{
    public static readonly Color[] Palette =
    {
        Color.FromHex("#D9412B"), Color.FromHex("#F2B705"), Color.FromHex("#2F6FD6"), Color.FromHex("#3E9B45"),
        Color.FromHex("#8E8E8E"), Color.FromHex("#6B4F2A"), Color.FromHex("#E07B1A"), Color.FromHex("#DDDDDD"),
    };

    public static readonly Vector3 CameraPosition = new(0, 30, -45);
    public static readonly Vector3 CameraTarget = new(0, 0, 25);

    /// <summary>
    /// Rows of 50, two units apart, going away from the camera: object 74 is column 24 of row 1, at
    /// (-2, 0.5, 2).
    /// </summary>
    public static Vector3 ObjectPosition(int i)
    {
        int col = i % 50, row = i / 50;
        return new Vector3((col - 25) * 2f, 0.5f, row * 2f);
    }

    public static Vector3 ObjectScale(int i) => new(1f, 1f + (i % 3) * 0.5f, 1f);

    /// <summary>
    /// X, Y, width and height, 20 to a row with gaps of 4: at scale 1, widget 21 is (64, 414, 60,
    /// 30).
    /// </summary>
    public static Vector4 WidgetRect(int i, int width, int height)
    {
        int col = i % 20, row = i / 20;
        float s = UiLayout.ScaleFor(new Vector2(width, height), UiLayout.Reference);
        return new Vector4(col * 64f * s, (380 + row * 34f) * s, 60f * s, 30f * s);
    }

    public static string WidgetText(int i) => "W" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

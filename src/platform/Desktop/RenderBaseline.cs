/*
 * Times a fixed scene so that other rendering can be compared with plain raylib calls. Run opens
 * the window, builds meshes, matrices, colours and labels up front, then times only the frame loop
 * and returns the average. BenchLayout computes each position, size, colour and label from an
 * index alone, with no stored state, so equal counts give the same scene in each run.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Groundwork.Platform;

/// <summary>
/// The yardstick of the render benchmark: a grid of boxes and cylinders and a grid of labelled panels drawn by
/// plain raylib calls (one DrawMesh per object with raylib's own meshes and default material), in a window of
/// its own. Returns milliseconds per frame.
/// </summary>
internal static class RenderBaseline
{
    public static unsafe double Run(int width, int height, int objects, int widgets, int frames)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Must come before the mesh and material calls, which need the graphics context that the
        // window creates.
        Raylib.InitWindow(width, height, "baseline");
        Raylib_cs.Mesh box = Raylib.GenMeshCube(1, 1, 1);
        Raylib_cs.Mesh cyl = Raylib.GenMeshCylinder(0.5f, 1f, 24);
        Raylib_cs.Material mat = Raylib.LoadMaterialDefault();
        var transforms = new Matrix4x4[objects];
        var colours = new Raylib_cs.Color[objects];
        for (int i = 0; i < objects; i++)
        {
            Vector3 p = BenchLayout.ObjectPosition(i);
            // System.Numerics multiplies row vectors, so scale applies before translation; the
            // transpose puts the translation where raylib's matrix layout expects it. Z is negated
            // for the mirrored handedness, so z = 2 is drawn at -2.
            transforms[i] = Matrix4x4.Transpose(Matrix4x4.CreateScale(BenchLayout.ObjectScale(i)) * Matrix4x4.CreateTranslation(p.X, p.Y, -p.Z));
            Color c = BenchLayout.Palette[i % BenchLayout.Palette.Length];
            colours[i] = SceneRenderer.ToRl(c);
        }
        var labels = new string[widgets];
        for (int i = 0; i < widgets; i++)
            labels[i] = BenchLayout.WidgetText(i);
        var cam = new Camera3D
        {
            Position = SceneRenderer.Mirror(BenchLayout.CameraPosition),
            Target = SceneRenderer.Mirror(BenchLayout.CameraTarget),
            Up = Vector3.UnitY,
            FovY = 60f,
            Projection = CameraProjection.Perspective,
        };
        // Started after the setup, so that mesh upload and string formatting stay out of the
        // result.
        var watch = Stopwatch.StartNew();
        for (int f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(135, 191, 235, 255));
            Raylib.BeginMode3D(cam);
            for (int i = 0; i < objects; i++)
            {
                // Maps points to native memory shared by the draws, so the colour has to be
                // written before each DrawMesh.
                mat.Maps[(int)MaterialMapIndex.Albedo].Color = colours[i];
                Raylib.DrawMesh(i % 2 == 0 ? box : cyl, mat, transforms[i]);
            }
            Raylib.EndMode3D();
            for (int i = 0; i < widgets; i++)
            {
                Vector4 r = BenchLayout.WidgetRect(i, width, height);
                Raylib.DrawRectangle((int)r.X, (int)r.Y, (int)r.Z, (int)r.W, new Raylib_cs.Color(20, 20, 30, 160));
                Raylib.DrawText(labels[i], (int)r.X + 4, (int)r.Y + 4, 12, Raylib_cs.Color.White);
            }
            Raylib.EndDrawing();
        }
        double ms = watch.Elapsed.TotalMilliseconds / frames;
        // Meshes are released while the graphics context still exists; CloseWindow destroys it.
        Raylib.UnloadMesh(box);
        Raylib.UnloadMesh(cyl);
        Raylib.CloseWindow();
        return ms;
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
    /// Rows of 50, two units apart: index 0 gives (-50, 0.5, 0), 49 gives x = 48, and 50 starts the
    /// next row at z = 2.
    /// </summary>
    public static Vector3 ObjectPosition(int i)
    {
        int col = i % 50, row = i / 50;
        return new Vector3((col - 25) * 2f, 0.5f, row * 2f);
    }

    /// <summary>
    /// Heights cycle through 1, 1.5 and 2.
    /// </summary>
    public static Vector3 ObjectScale(int i) => new(1f, 1f + (i % 3) * 0.5f, 1f);

    /// <summary>
    /// Rows of 20 starting 380 units down, with 4-unit gaps. At s = 1, index 25 is column 5, row 1:
    /// (320, 414, 60, 30).
    /// </summary>
    public static Vector4 WidgetRect(int i, int width, int height)
    {
        int col = i % 20, row = i / 20;
        float s = UiLayout.ScaleFor(new Vector2(width, height), UiLayout.Reference);
        return new Vector4(col * 64f * s, (380 + row * 34f) * s, 60f * s, 30f * s);
    }

    public static string WidgetText(int i) => "W" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

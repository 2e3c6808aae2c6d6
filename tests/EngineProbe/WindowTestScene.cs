/*
 * Builds a scene in code with fixed positions and colours, so that a windowed run has known
 * content to draw. Program hands Build to the scene registry under Name when it starts the game.
 * After that the two behaviours do the work: GuiProbe compares frames with immediate-mode passes
 * and reports through the log, and Spin turns the marker. The hold buttons and Spin are tied
 * together only by the axis name "Horizontal", so renaming it in one place breaks the link.
 */
using System.Numerics;
using Groundwork.Platform;

namespace Groundwork.EngineProbe;

/// <summary>
/// The window tests' scene, which the probe adds to the game when it starts it: a ground plane, coloured
/// primitives, a light, a camera, a label, a button and a hold button. A picture of it shows the window draws
/// whatever the game's content holds.
/// </summary>
public static class WindowTestScene
{
    public const string Name = "__window-test";

    public static void Build(Scene scene)
    {
        var cam = new GameObject("Main Camera");
        cam.Transform.Position = new Vector3(0, 5, -12);
        cam.Transform.LookAt(new Vector3(0, 1, 0));
        cam.AddComponent<Camera>().Priority = 1;

        var sun = new GameObject("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(50, 30, 0);
        sun.AddComponent<DirectionalLight>();

        var ground = new GameObject("Ground");
        ground.Transform.LocalScale = new Vector3(60, 1, 60);
        MeshRenderer g = ground.AddComponent<MeshRenderer>();
        g.Mesh = Primitives.Plane;
        g.Material = new Material(Color.White, ProceduralTextures.Grass) { MainTextureScale = new Vector2(12, 12) };
        g.IsStatic = true;

        // Lifted 0.01 above the ground, because two planes at the same height would flicker
        // through each other. The 1 by 15 tiling follows the 4 by 60 scale, which keeps the
        // texture's repeats in proportion.
        var road = new GameObject("Road");
        road.Transform.Position = new Vector3(0, 0.01f, 0);
        road.Transform.LocalScale = new Vector3(4, 1, 60);
        MeshRenderer rr = road.AddComponent<MeshRenderer>();
        rr.Mesh = Primitives.Plane;
        rr.Material = new Material(Color.White, ProceduralTextures.RoadMarkings) { MainTextureScale = new Vector2(1, 15) };
        rr.IsStatic = true;

        // Each centre's height is half the y scale, as in 0.75 for the sphere's 1.5, so a centred
        // mesh one unit high rests on the ground. Change both together.
        Shape("Red box", Primitives.Box, new Vector3(-3, 0.5f, 0), Color.FromHex("#D9412B"));
        Shape("Yellow cylinder", Primitives.Cylinder, new Vector3(0, 1f, 2), Color.FromHex("#F2B705"), new Vector3(1, 2, 1));
        Shape("Blue sphere", Primitives.Sphere, new Vector3(3, 0.75f, 0), Color.FromHex("#2F6FD6"), new Vector3(1.5f, 1.5f, 1.5f));
        Shape("Green cone", Primitives.Cone, new Vector3(5.5f, 0.5f, 4), Color.FromHex("#3E9B45"));
        // Not marked static like the ground and road, since Spin rotates it every frame.
        Shape("Marker", Primitives.Box, new Vector3(6, 0.25f, -2), Color.White, new Vector3(0.5f, 0.5f, 0.5f)).GameObject.AddComponent<Spin>();
        new GameObject("Gui probe").AddComponent<GuiProbe>();

        Canvas canvas = UiBuild.Canvas("Canvas");
        // The panel is the label's backdrop: both use the same anchor, offset and size, so move
        // them together.
        UiBuild.Panel("Title panel", canvas.Transform, new Vector2(0.5f, 0f), new Vector2(0, 50), new Vector2(520, 70), new Color(0, 0, 0, 0.5f));
        UiBuild.Label("Title", canvas.Transform, new Vector2(0.5f, 0f), new Vector2(0, 50), new Vector2(520, 70), "Groundwork", 40);
        UiBuild.Button("Quit", canvas.Transform, new Vector2(1f, 1f), new Vector2(-110, -50), new Vector2(180, 60), "Quit", Application.Quit).KeyHint = "Q";
        UiBuild.HoldButton("Turn left", canvas.Transform, new Vector2(0f, 1f), new Vector2(70, -60), new Vector2(90, 70), "Horizontal", -1f, "<");
        UiBuild.HoldButton("Turn right", canvas.Transform, new Vector2(0f, 1f), new Vector2(180, -60), new Vector2(90, 70), "Horizontal", 1f, ">");
    }

    private static MeshRenderer Shape(string name, Mesh mesh, Vector3 pos, Color color, Vector3? scale = null)
    {
        var go = new GameObject(name);
        go.Transform.Position = pos;
        go.Transform.LocalScale = scale ?? Vector3.One;
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(color);
        return r;
    }

    /// <summary>Counts immediate-mode passes and says in the log when one was missed, so a run can prove the pass happens every frame.</summary>
    private sealed class GuiProbe : Behaviour
    {
        private int passes;
        private int frames;

        protected override void Update()
        {
            // Runs before this frame is counted, so both numbers cover completed frames only. If
            // frame 2 gets no pass, the third Update sees 1 pass against 2 frames. The counters
            // are never realigned, so one miss is logged again on later frames too.
            if (passes != frames)
                Log.Write($"Immediate-mode pass missed: {passes} passes in {frames} frames");
            frames++;
        }

        protected override void OnGUI()
        {
            passes++;
            if (passes % 10 == 0)
                Log.Write($"Immediate-mode passes: {passes}");
        }
    }

    /// <summary>Turns with the "Horizontal" axis, or slowly by itself.</summary>
    private sealed class Spin : Behaviour
    {
        protected override void Update()
        {
            float h = ControlInput.GetAxis("Horizontal");
            // Degrees per second scaled by frame time: an axis of -1 gives -180, and exactly 0
            // gives the idle 30.
            Transform.Rotate(0, (h != 0f ? h * 180f : 30f) * Time.DeltaTime, 0);
        }
    }
}

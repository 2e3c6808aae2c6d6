/*
 * Draws a text panel down the left 620 pixels of the window, from figures the caller passes in and
 * from a cached list of tree lines. Draw formats the figures on every visible frame, while Rebuild
 * refills the list by walking the active scene and then the persistent one, parents before
 * children. The raylib calls need an open drawing pass, which the host provides.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Groundwork.Platform;

/// <summary>
/// F1: the live object tree (active flags and components), frame time, simulation time and draw calls. Its text is
/// rebuilt a few times a second, not every frame, so leaving it open costs little.
/// </summary>
internal sealed class DebugOverlay
{
    private readonly StringBuilder sb = new();
    private readonly List<string> lines = new();
    /// <summary>
    /// Starts past the 0.25 s threshold, so the first visible frame builds the list at once.
    /// </summary>
    private float sinceRebuild = 1f;
    private int scroll;

    public bool Visible { get; set; }

    public void Draw(Engine engine, float frameMs, float simMs, float drawMs, RenderStats stats, int uiCommands, float dt)
    {
        if (!Visible)
            return;
        sinceRebuild += dt;
        if (sinceRebuild >= 0.25f)
        {
            sinceRebuild = 0f;
            Rebuild(engine);
        }
        if (Raylib.IsKeyPressed(KeyboardKey.PageDown)) scroll += 20;
        if (Raylib.IsKeyPressed(KeyboardKey.PageUp)) scroll = Math.Max(0, scroll - 20);
        int h = Raylib.GetScreenHeight();
        // The header and margins take 80 pixels and each row 14: a height of 720 gives 45 rows.
        int rows = Math.Max(1, (h - 80) / 14);
        // Clamped after the rebuild and the keys, since the list may have shrunk: 100 lines with
        // 45 rows stop at 55.
        scroll = Math.Min(scroll, Math.Max(0, lines.Count - rows));
        Raylib.DrawRectangle(0, 0, 620, h, new Raylib_cs.Color(0, 0, 0, 170));
        double physicsMs = engine.Physics.FrameStepMilliseconds;
        // Physics time is subtracted from simMs so the two figures do not count it twice.
        string head = $"frame {frameMs:0.00} ms  sim {simMs - physicsMs:0.00} ms  physics {physicsMs:0.00} ms  draw {drawMs:0.00} ms  fps {Raylib.GetFPS()}";
        string head2 = $"draw calls {stats.DrawCalls}  renderers {stats.Renderers} (culled {stats.Culled})  static batches {stats.StaticBatches}  particles {stats.Particles}  ui {uiCommands}";
        Raylib.DrawText(head, 8, 8, 14, Raylib_cs.Color.Yellow);
        Raylib.DrawText(head2, 8, 26, 14, Raylib_cs.Color.Yellow);
        Raylib.DrawText($"scene '{engine.Scenes.Active.Name}', {engine.LiveBehaviourCount} live behaviours (PgUp/PgDn)", 8, 44, 14, Raylib_cs.Color.Yellow);
        for (int i = 0; i < rows && scroll + i < lines.Count; i++)
        {
            string l = lines[scroll + i];
            Raylib.DrawText(l, 8, 66 + i * 14, 12, l.Contains("[off]", StringComparison.Ordinal) ? Raylib_cs.Color.Gray : Raylib_cs.Color.RayWhite);
        }
    }

    private void Rebuild(Engine engine)
    {
        lines.Clear();
        Add(engine.Scenes.Active);
        Add(engine.Scenes.Persistent);
    }

    private void Add(Scene s)
    {
        foreach (GameObject root in s.RootObjects)
            AddDeep(root, 0);
    }

    private void AddDeep(GameObject go, int depth)
    {
        sb.Clear();
        // ActiveSelf is the object's own flag, so children of an inactive parent are not marked
        // for it.
        sb.Append(' ', depth * 2).Append(go.ActiveSelf ? "" : "[off] ").Append(go.Name).Append(" :");
        foreach (Component c in go.Components)
        {
            sb.Append(' ').Append(c.GetType().Name);
            if (c is Behaviour b && !b.Enabled)
                sb.Append("(disabled)");
        }
        // Stored before the recursion, because each nested call clears the shared builder.
        lines.Add(sb.ToString());
        foreach (Transform t in go.Transform.Children)
            AddDeep(t.GameObject, depth + 1);
    }

    public static Vector2 Size => new(620, Raylib.GetScreenHeight());
}

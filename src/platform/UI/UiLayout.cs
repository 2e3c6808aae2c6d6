using System.Numerics;

namespace Groundwork.Platform;

/// <summary>
/// Places UI objects on the screen. A canvas covers the whole window; its content is laid out in reference pixels
/// (1280x720 by default) scaled by s = min(width / 1280, height / 720) (raised in a portrait window, see
/// <see cref="ScaleFor(Vector2, Vector2)"/>), so a fixed-size widget keeps its proportions and stays in the window, while the canvas itself measures width / s by height / s reference
/// pixels: on a wider window the extra room goes to the sides, and widgets anchored to an edge or corner stay on
/// it. An object without a <see cref="RectTransform"/> passes its parent's rectangle on to its children.
/// Nested canvases are laid out and drawn as part of the canvas above them.
/// </summary>
public static class UiLayout
{
    public static readonly Vector2 Reference = new(1280, 720);

    /// <summary>The reference-to-screen scale of a canvas on a screen of the given size.</summary>
    public static float ScaleFor(Vector2 screen, Vector2 reference)
    {
        if (reference.X <= 0f || reference.Y <= 0f)
            reference = Reference;
        float sx = screen.X / reference.X, sy = screen.Y / reference.Y;
        float s = MathF.Min(sx, sy);
        // A narrow, tall window (portrait) fitted by its width alone draws text under the least size. There the
        // scale rises to LeastScale, as far as a panel nine tenths of the reference wide still fits across, and
        // the layout takes the height it has to spare.
        if (sy > sx && s < LeastScale)
            s = MathF.Max(s, MathF.Min(MathF.Min(LeastScale, sy), screen.X / (reference.X * 0.9f)));
        return MathF.Max(1e-4f, s);
    }

    /// <summary>
    /// The least scale a window's layout gets when its shape allows: at it, the 16 px reference text draws its
    /// glyphs at the pixel font's own 10 px (the scale of an 800x450 window).
    /// </summary>
    public const float LeastScale = 0.625f;

    public static float ScaleFor(Canvas canvas, Vector2 screen) => ScaleFor(screen, canvas.ReferenceResolution);

    /// <summary>The screen rectangle (x, y, width, height; y down) of a rect inside its parent's screen rectangle.</summary>
    public static Vector4 Place(RectTransform rt, Vector4 parent, float scale)
    {
        Axis(rt.AnchorMin.X, rt.AnchorMax.X, rt.Pivot.X, rt.Position.X, rt.Size.X, parent.X, parent.Z, scale, out float x, out float w);
        Axis(rt.AnchorMin.Y, rt.AnchorMax.Y, rt.Pivot.Y, rt.Position.Y, rt.Size.Y, parent.Y, parent.W, scale, out float y, out float h);
        return new Vector4(x, y, w, h);
    }

    private static void Axis(float aMin, float aMax, float pivot, float pos, float size, float pStart, float pLength, float s, out float start, out float length)
    {
        float lo = pStart + aMin * pLength;
        if (aMin == aMax)
        {
            length = MathF.Max(0f, size * s);
            start = lo + pos * s - pivot * length;
        }
        else
        {
            // Stretching: Position holds the (left, top) insets and Size the (right, bottom) insets.
            float hi = pStart + aMax * pLength;
            start = lo + pos * s;
            length = MathF.Max(0f, hi - size * s - start);
        }
    }

    /// <summary>Lays out a canvas and everything below it for a screen of the given size.</summary>
    public static void Layout(Canvas canvas, Vector2 screen)
    {
        float s = ScaleFor(canvas, screen);
        // PERF: every frame, and most frames change no rect. The rects below depend only on the screen, the scale,
        // the placements and the shape of the tree, so when none of these changed they are what they were.
        Engine engine = canvas.GameObject.Scene.Engine;
        long rects = engine.RectChanges, hierarchy = engine.HierarchyChanges;
        if (canvas.LaidOutRects == rects && canvas.LaidOutHierarchy == hierarchy && canvas.LaidOutScreen == screen && canvas.LaidOutScale == s)
            return;
        canvas.LaidOutRects = rects;
        canvas.LaidOutHierarchy = hierarchy;
        canvas.LaidOutScreen = screen;
        canvas.LaidOutScale = s;
        var full = new Vector4(0, 0, screen.X, screen.Y);
        GameObject root = canvas.GameObject;
        RectTransform? rt = root.GetComponent<RectTransform>();
        if (rt != null)
        {
            rt.ScreenRect = full;
            rt.LaidScale = s;
        }
        bool portrait = screen.Y > screen.X;
        IReadOnlyList<Transform> ch = root.Transform.Children;
        for (int i = 0; i < ch.Count; i++)
            LayoutDeep(ch[i].GameObject, full, s, portrait ? screen : Vector2.Zero, s);
    }

    /// <summary>The band at the top of every screen (and, for a centred panel, the same at the bottom) kept for the ad row, in reference pixels.</summary>
    public const float AdRowHeight = 60f;

    /// <summary>
    /// The scale a growing panel of this reference size gets in a portrait window: as large as fits across
    /// (with a margin) and between the ad row and the same band at the bottom, never below the canvas's own.
    /// </summary>
    public static float GrowScale(Vector2 size, Vector2 screen, float canvasScale)
    {
        if (size.X <= 0f || size.Y <= 0f)
            return canvasScale;
        float across = screen.X * 0.96f / size.X;
        float down = (screen.Y - 2f * AdRowHeight * canvasScale) * 0.96f / size.Y;
        // Never larger than the panel is in the same window turned to landscape.
        float turned = MathF.Min(screen.Y / Reference.X, screen.X / Reference.Y);
        return MathF.Max(canvasScale, MathF.Min(MathF.Min(across, down), turned));
    }

    private static void LayoutDeep(GameObject go, Vector4 parent, float s, Vector2 portrait, float canvasScale)
    {
        Vector4 rect = parent;
        RectTransform? rt = go.GetComponent<RectTransform>();
        if (rt != null)
        {
            if (rt.GrowsInPortrait && portrait != Vector2.Zero && !rt.Stretches)
                s = GrowScale(rt.Size, portrait, canvasScale);
            rect = Place(rt, parent, s);
            rt.ScreenRect = rect;
            rt.LaidScale = s;
        }
        IReadOnlyList<Transform> ch = go.Transform.Children;
        for (int i = 0; i < ch.Count; i++)
            LayoutDeep(ch[i].GameObject, rect, s, portrait, canvasScale);
    }

    /// <summary>
    /// The canvases to draw, bottom first: every enabled canvas on an active object that has no canvas above it,
    /// in ascending sorting order; canvases of equal order keep the order of the object tree (later on top).
    /// </summary>
    public static void CollectCanvases(SceneManager scenes, List<Canvas> into)
    {
        // PERF: every frame. Only a live canvas is drawn, so the live ones are looked at instead of the scene.
        into.Clear();
        List<Canvas> live = scenes.LiveUi.Canvases;
        for (int i = 0; i < live.Count; i++)
        {
            Canvas c = live[i];
            GameObject go = c.GameObject;
            // The first canvas of an object is the one that counts; one below another canvas (even a switched-off
            // one) is drawn as part of it.
            if (go.IsDestroyed || go.GetComponent<Canvas>() != c || HasCanvasAbove(go))
                continue;
            // Insertion by sorting order, then tree order: stable, and the list is short.
            int j = into.Count;
            into.Add(c);
            while (j > 0 && Before(scenes, c, into[j - 1]))
            {
                into[j] = into[j - 1];
                j--;
            }
            into[j] = c;
        }
    }

    private static bool Before(SceneManager scenes, Canvas a, Canvas b) =>
        a.SortingOrder < b.SortingOrder || a.SortingOrder == b.SortingOrder && TreeOrder.Compare(scenes, a, b) < 0;

    private static bool HasCanvasAbove(GameObject go)
    {
        for (Transform? t = go.Transform.Parent; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() != null)
                return true;
        return false;
    }

    /// <summary>Collects and lays out every canvas for the screen size; the canvases come back bottom first.</summary>
    public static void Prepare(SceneManager scenes, Vector2 screen, List<Canvas> canvases)
    {
        CollectCanvases(scenes, canvases);
        for (int i = 0; i < canvases.Count; i++)
            Layout(canvases[i], screen);
    }

    /// <summary>
    /// The alpha everything on <paramref name="go"/> is drawn with: the product of the enabled canvas groups on it
    /// and above it.
    /// </summary>
    public static float EffectiveAlpha(GameObject go)
    {
        float a = 1f;
        for (Transform? t = go.Transform; t != null; t = t.Parent)
        {
            CanvasGroup? g = t.GameObject.GetComponent<CanvasGroup>();
            if (g != null && g.Enabled)
                a *= g.Alpha;
        }
        return a;
    }

    internal static bool Contains(Vector4 r, Vector2 p) => p.X >= r.X && p.Y >= r.Y && p.X < r.X + r.Z && p.Y < r.Y + r.W;
}

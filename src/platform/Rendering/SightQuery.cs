using System.Numerics;

namespace Groundwork.Platform;

/// <summary>
/// How much of a thing in the world a person sees in one frame, without drawing it. The thing's meshes are projected
/// through the camera the renderer would pick, their screen bounds are cut into a grid of cells, and a ray from the
/// eye through each cell that meets the thing is followed: the cell counts as seen when it lies inside the view, when
/// no mesh of anything else is met before the thing, and when no rectangle drawn on the screen that frame lies over
/// it. A thing too small for the grid is looked at through its middle.
/// </summary>
/// <remarks>
/// <see cref="Begin"/> takes the scene as it stands (camera and meshes) once per frame and view shape;
/// <see cref="Look"/> follows the rays of one thing; <see cref="Share"/> then lays the screen's rectangles over the
/// cells, for as many window sizes of that shape as wanted, without following the rays again.
/// </remarks>
public sealed class SightQuery
{
    /// <summary>Cells across and down the thing's screen bounds.</summary>
    public const int Grid = 7;

    /// <summary>Meshes fainter than this are seen through (beacons, glow columns, marker plates).</summary>
    public const float SolidAlpha = 0.5f;

    private struct Item
    {
        public MeshRenderer Renderer;
        public Transform Owner;
        public Matrix4x4 World;
        public Matrix4x4 Inverse;
        public bool HasInverse;
        public Vector3 Centre;
        public float Radius;
        public bool Solid;
        public bool Own;
    }

    private readonly List<Item> items = new(1024);
    private readonly List<int> own = new(64);
    private readonly List<int> near = new(256);
    private readonly List<Camera> cameras = new();
    private CameraFrame frame;
    private bool place;

    /// <summary>The camera of the frame, or null when nothing looks at the scene.</summary>
    public Camera? Camera { get; private set; }

    /// <summary>
    /// Takes the scene of <paramref name="scenes"/> as it would be drawn now, for a view of this width-to-height
    /// shape. False when no camera is on.
    /// </summary>
    public bool Begin(SceneManager scenes, float aspect)
    {
        items.Clear();
        cameras.Clear();
        Collect(scenes.Active);
        Collect(scenes.Persistent);
        Camera = null;
        for (int i = 0; i < cameras.Count; i++)
            if (Camera == null || cameras[i].Priority > Camera.Priority)
                Camera = cameras[i];
        if (Camera == null)
            return false;
        frame = new CameraFrame(Camera, aspect);
        return true;
    }

    /// <summary>Where a world point lands in the view: -1..1 across (right positive) and up; false when it is behind the eye.</summary>
    public bool Project(Vector3 world, out Vector2 view)
    {
        Vector3 v = world - frame.Eye;
        float z = Vector3.Dot(v, frame.Forward);
        if (z < frame.Near)
        {
            view = default;
            return false;
        }
        view = new Vector2(Vector3.Dot(v, frame.Right) / (z * frame.TanH), Vector3.Dot(v, frame.Up) / (z * frame.TanV));
        return true;
    }

    /// <summary>
    /// Follows the rays of <paramref name="thing"/> (its meshes and those below it) into <paramref name="into"/>.
    /// A <paramref name="place"/> (a goal: a spot, a stop's plate) is not hidden by what stands over it: a machine
    /// parked on its stop covers the plate because it has arrived, not because the stop is out of sight; whatever
    /// stands between the eye and the place, and does not stand over it, still hides it.
    /// </summary>
    public void Look(Transform thing, ThingSight into, bool place = false)
    {
        into.Clear();
        this.place = place;
        if (Camera == null || thing.GameObject.IsDestroyed || !thing.GameObject.ActiveInHierarchy)
            return;
        own.Clear();
        Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
        for (int i = 0; i < items.Count; i++)
        {
            Item it = items[i];
            it.Own = IsUnder(it.Owner, thing);
            items[i] = it;
            if (!it.Own)
                continue;
            own.Add(i);
            lo = Vector3.Min(lo, it.Centre - new Vector3(it.Radius));
            hi = Vector3.Max(hi, it.Centre + new Vector3(it.Radius));
        }
        if (own.Count == 0)
        {
            // A spot with nothing drawn on it (a drop point): the point itself.
            LookAtPoint(thing.Position, into);
            return;
        }

        // The thing's screen bounds, from the corners of each of its meshes' boxes (corners behind the eye are
        // brought up to the near plane, so a thing beside the camera reaches far off the screen).
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        bool anyAhead = false;
        for (int k = 0; k < own.Count; k++)
        {
            Item it = items[own[k]];
            Bounds b = it.Renderer.Mesh!.Bounds;
            for (int c = 0; c < 8; c++)
            {
                var corner = new Vector3((c & 1) == 0 ? b.Min.X : b.Max.X, (c & 2) == 0 ? b.Min.Y : b.Max.Y, (c & 4) == 0 ? b.Min.Z : b.Max.Z);
                Vector3 v = Vector3.Transform(corner, it.World) - frame.Eye;
                float z = Vector3.Dot(v, frame.Forward);
                if (z >= frame.Near)
                    anyAhead = true;
                z = MathF.Max(z, frame.Near);
                float sx = Vector3.Dot(v, frame.Right) / (z * frame.TanH), sy = Vector3.Dot(v, frame.Up) / (z * frame.TanV);
                x0 = MathF.Min(x0, sx);
                x1 = MathF.Max(x1, sx);
                y0 = MathF.Min(y0, sy);
                y1 = MathF.Max(y1, sy);
            }
        }
        if (!anyAhead)
        {
            into.Behind = true;
            return;
        }
        Vector3 centre = (lo + hi) / 2f;
        float radius = (hi - lo).Length() / 2f;
        Gather(centre, radius);

        for (int gy = 0; gy < Grid; gy++)
            for (int gx = 0; gx < Grid; gx++)
            {
                var view = new Vector2(x0 + (x1 - x0) * (gx + 0.5f) / Grid, y0 + (y1 - y0) * (gy + 0.5f) / Grid);
                Vector3 dir = Vector3.Normalize(frame.Forward + frame.Right * (view.X * frame.TanH) + frame.Up * (view.Y * frame.TanV));
                Sample(view, dir, into);
            }
        if (into.Count == 0)
        {
            // Too small or too thin for the grid: its middle stands for it.
            Vector3 to = centre - frame.Eye;
            if (Vector3.Dot(to, frame.Forward) >= frame.Near && Project(centre, out Vector2 mid))
                Sample(mid, Vector3.Normalize(to), into);
        }
    }

    private void LookAtPoint(Vector3 p, ThingSight into)
    {
        Vector3 to = p - frame.Eye;
        if (Vector3.Dot(to, frame.Forward) < frame.Near || !Project(p, out Vector2 view))
        {
            into.Behind = true;
            return;
        }
        Gather(p, 0.25f);
        float dist = to.Length();
        Vector3 dir = to / dist;
        Transform? by = null;
        for (int k = 0; k < near.Count && by == null; k++)
            if (Hit(near[k], dir, dist - 0.05f) < dist - 0.05f && !StandsOver(near[k], p))
                by = items[near[k]].Owner;
        into.Add(new ThingSight.Cell { View = view, InView = MathF.Abs(view.X) <= 1f && MathF.Abs(view.Y) <= 1f, Hidden = by != null, HiddenBy = by });
    }

    /// <summary>
    /// The share (0..1) of the thing's sampled cells that is seen, laying <paramref name="covers"/> over the cells
    /// of a <paramref name="screen"/>-sized window. Each cover that lies over at least one of its cells is marked in
    /// <paramref name="coveredBy"/> (by index into <paramref name="covers"/>), which must be as long.
    /// </summary>
    public static float Share(ThingSight sight, Vector2 screen, ScreenCovers covers, bool[]? coveredBy = null)
    {
        if (sight.Count == 0)
            return 0f;
        int seen = 0;
        for (int i = 0; i < sight.Count; i++)
        {
            ThingSight.Cell c = sight[i];
            if (!c.InView || c.Hidden)
                continue;
            var px = new Vector2((c.View.X + 1f) / 2f * screen.X, (1f - c.View.Y) / 2f * screen.Y);
            int over = covers.IndexAt(px, coveredBy);
            if (over < 0)
                seen++;
        }
        return seen / (float)sight.Count;
    }

    private void Sample(Vector2 view, Vector3 dir, ThingSight into)
    {
        float self = float.MaxValue;
        for (int k = 0; k < own.Count; k++)
            self = MathF.Min(self, Hit(own[k], dir, self));
        if (self == float.MaxValue)
            return;
        Transform? by = null;
        float limit = self - 0.02f;
        Vector3 at = frame.Eye + dir * self;
        for (int k = 0; k < near.Count && by == null; k++)
            if (Hit(near[k], dir, limit) < limit && !StandsOver(near[k], at))
                by = items[near[k]].Owner;
        bool inView = MathF.Abs(view.X) <= 1f && MathF.Abs(view.Y) <= 1f;
        into.Add(new ThingSight.Cell { View = view, InView = inView, Hidden = by != null, HiddenBy = by });
    }

    // Whether item i stands over the world point p while a place is looked at: p lies under the item's box (inside
    // its footprint, below its top), as the spot under a parked machine's body does.
    private bool StandsOver(int index, Vector3 p)
    {
        if (!place)
            return false;
        Item it = items[index];
        if (!it.HasInverse)
            return false;
        Vector3 local = Vector3.Transform(p, it.Inverse);
        Bounds b = it.Renderer.Mesh!.Bounds;
        return local.X >= b.Min.X && local.X <= b.Max.X && local.Z >= b.Min.Z && local.Z <= b.Max.Z && local.Y <= b.Max.Y;
    }

    // The solid meshes not of the thing that could stand between the eye and it: those whose spheres reach into the
    // cone from the eye round the thing's sphere.
    private void Gather(Vector3 centre, float radius)
    {
        near.Clear();
        Vector3 axis = centre - frame.Eye;
        float dist = axis.Length();
        bool inside = dist <= radius + 1e-3f;
        if (!inside)
            axis /= dist;
        float spread = inside ? 0f : radius / MathF.Max(1e-3f, MathF.Sqrt(MathF.Max(dist * dist - radius * radius, 1e-6f)));
        for (int i = 0; i < items.Count; i++)
        {
            Item it = items[i];
            if (!it.Solid || it.Own)
                continue;
            if (!inside)
            {
                Vector3 v = it.Centre - frame.Eye;
                float a = Vector3.Dot(v, axis);
                if (a + it.Radius < 0f || a - it.Radius > dist + radius)
                    continue;
                float perp = (v - axis * a).Length();
                if (perp > MathF.Max(a, 0f) * spread * 1.05f + it.Radius + radius * 0.05f + 0.01f)
                    continue;
            }
            near.Add(i);
        }
    }

    // Distance along the ray from the eye to the mesh of item i, or MaxValue when it is not met before `limit`.
    private float Hit(int index, Vector3 dir, float limit)
    {
        Item it = items[index];
        Vector3 toCentre = it.Centre - frame.Eye;
        float along = Vector3.Dot(toCentre, dir);
        if (along + it.Radius < 0f || along - it.Radius > limit || (toCentre - dir * along).LengthSquared() > it.Radius * it.Radius)
            return float.MaxValue;
        if (!it.HasInverse)
        {
            if (!Matrix4x4.Invert(it.World, out it.Inverse))
                return float.MaxValue;
            it.HasInverse = true;
            items[index] = it;
        }
        Vector3 o = Vector3.Transform(frame.Eye, it.Inverse);
        Vector3 d = Vector3.TransformNormal(dir, it.Inverse);
        Mesh mesh = it.Renderer.Mesh!;
        if (!Slab(o, d, mesh.Bounds.Min, mesh.Bounds.Max, limit))
            return float.MaxValue;
        return MeshRays.Of(mesh).Nearest(o, d, limit);
    }

    internal static bool Slab(Vector3 o, Vector3 d, Vector3 min, Vector3 max, float limit)
    {
        float t0 = 0f, t1 = limit;
        for (int a = 0; a < 3; a++)
        {
            float oa = a == 0 ? o.X : a == 1 ? o.Y : o.Z;
            float da = a == 0 ? d.X : a == 1 ? d.Y : d.Z;
            float lo = (a == 0 ? min.X : a == 1 ? min.Y : min.Z) - 1e-4f;
            float hi = (a == 0 ? max.X : a == 1 ? max.Y : max.Z) + 1e-4f;
            if (MathF.Abs(da) < 1e-9f)
            {
                if (oa < lo || oa > hi)
                    return false;
                continue;
            }
            float ta = (lo - oa) / da, tb = (hi - oa) / da;
            if (ta > tb)
                (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            if (t0 > t1)
                return false;
        }
        return true;
    }

    // Both faces count: a mesh seen from inside (a cab's glass, a hopper's walls) still stands in the way.
    internal static float Triangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 e1 = b - a, e2 = c - a;
        Vector3 p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f)
            return -1f;
        float inv = 1f / det;
        Vector3 s = o - a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f)
            return -1f;
        Vector3 q = Vector3.Cross(s, e1);
        float w = Vector3.Dot(d, q) * inv;
        if (w < 0f || u + w > 1f)
            return -1f;
        return Vector3.Dot(e2, q) * inv;
    }

    private static bool IsUnder(Transform t, Transform root)
    {
        for (Transform? p = t; p != null; p = p.Parent)
            if (p == root)
                return true;
        return false;
    }

    private void Collect(Scene s)
    {
        IReadOnlyList<GameObject> roots = s.RootObjects;
        for (int i = 0; i < roots.Count; i++)
            CollectDeep(roots[i], Matrix4x4.Identity, true);
    }

    private void CollectDeep(GameObject go, Matrix4x4 parent, bool isRoot)
    {
        if (!go.ActiveSelf || go.IsDestroyed)
            return;
        Transform t = go.Transform;
        Matrix4x4 local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        Matrix4x4 world = isRoot ? local : local * parent;
        IReadOnlyList<Component> comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (c.IsDestroyed)
                continue;
            if (c is MeshRenderer r && r.Enabled && r.Mesh != null && r.Mesh.Indices.Length > 0)
            {
                Bounds b = r.Mesh.Bounds;
                Vector3 centre = Vector3.Transform(b.Center, world);
                float sx = new Vector3(world.M11, world.M12, world.M13).Length();
                float sy = new Vector3(world.M21, world.M22, world.M23).Length();
                float sz = new Vector3(world.M31, world.M32, world.M33).Length();
                items.Add(new Item
                {
                    Renderer = r, Owner = t, World = world, Centre = centre, Radius = (b.Extents * new Vector3(sx, sy, sz)).Length() + 1e-3f,
                    Solid = (r.Material?.Color.A ?? 1f) >= SolidAlpha,
                });
            }
            else if (c is Camera cam && cam.Enabled)
                cameras.Add(cam);
        }
        IReadOnlyList<Transform> ch = t.Children;
        for (int i = 0; i < ch.Count; i++)
            CollectDeep(ch[i].GameObject, world, false);
    }
}

/// <summary>The cells of one thing that its rays met: where each lies in the view and whether something hid it.</summary>
public sealed class ThingSight
{
    public struct Cell
    {
        /// <summary>-1..1 across and up the view.</summary>
        public Vector2 View;
        public bool InView;
        public bool Hidden;

        /// <summary>The object whose mesh hid the cell (to find what stands in the way).</summary>
        public Transform? HiddenBy;
    }

    private readonly List<Cell> cells = new(SightQuery.Grid * SightQuery.Grid);

    public int Count => cells.Count;

    public Cell this[int i] => cells[i];

    /// <summary>Every corner of the thing lay behind the eye.</summary>
    public bool Behind { get; internal set; }

    /// <summary>Cells inside the view and not hidden by a mesh, as a share of all (rectangles on the screen not counted).</summary>
    public float Unhidden
    {
        get
        {
            if (cells.Count == 0)
                return 0f;
            int n = 0;
            for (int i = 0; i < cells.Count; i++)
                if (cells[i].InView && !cells[i].Hidden)
                    n++;
            return n / (float)cells.Count;
        }
    }

    /// <summary>Cells hidden by a mesh, as a share of all.</summary>
    public float HiddenShare
    {
        get
        {
            if (cells.Count == 0)
                return 0f;
            int n = 0;
            for (int i = 0; i < cells.Count; i++)
                if (cells[i].Hidden)
                    n++;
            return n / (float)cells.Count;
        }
    }

    public void Clear()
    {
        cells.Clear();
        Behind = false;
    }

    internal void Add(Cell c) => cells.Add(c);
}

/// <summary>
/// The rectangles drawn over the scene in one frame (widgets, labels as their text lies, key hints, ads), each with
/// what drew it. Nearly clear ones do not count.
/// </summary>
public sealed class ScreenCovers
{
    /// <summary>Fainter than this, a rectangle does not hide what lies under it.</summary>
    public const float MinAlpha = 0.1f;

    private readonly List<Vector4> rects = new(256);
    private readonly List<Component> sources = new(256);

    public int Count => rects.Count;

    public Vector4 Rect(int i) => rects[i];

    public Component Source(int i) => sources[i];

    public void Clear()
    {
        rects.Clear();
        sources.Clear();
    }

    public void Add(Vector4 rect, Component source)
    {
        if (rect.Z <= 0f || rect.W <= 0f)
            return;
        rects.Add(rect);
        sources.Add(source);
    }

    /// <summary>Takes the rectangles of a frame's draw list as they land on the screen.</summary>
    public void From(UiDrawList list)
    {
        Clear();
        IReadOnlyList<UiCommand> cmds = list.Commands;
        for (int i = 0; i < cmds.Count; i++)
        {
            UiCommand c = cmds[i];
            if (c.Color.A < MinAlpha && !(c.Kind == UiCommandKind.Text && c.Outline.A >= MinAlpha))
                continue;
            Vector4 r = c.Kind switch
            {
                UiCommandKind.Text => TextBounds(c),
                UiCommandKind.KeyHint => UiTextMetrics.KeyHintBox(c.Text ?? "", c.Rect, c.FontSize),
                UiCommandKind.Rect or UiCommandKind.Texture => UiDrawList.FilledRect(c.Rect, c.Fill, c.Amount),
                _ => c.Rect,
            };
            Add(r, c.Source);
        }
    }

    private static Vector4 TextBounds(UiCommand c)
    {
        Vector4 t = UiTextMetrics.DrawnBounds(c.Text ?? "", c.Rect, c.FontSize, c.Alignment, c.Wrap);
        if (!c.Clip)
            return t;
        float x0 = MathF.Max(t.X, c.Rect.X), y0 = MathF.Max(t.Y, c.Rect.Y);
        float x1 = MathF.Min(t.X + t.Z, c.Rect.X + c.Rect.Z), y1 = MathF.Min(t.Y + t.W, c.Rect.Y + c.Rect.W);
        return new Vector4(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    /// <summary>The topmost rectangle over the point, or -1; every one over it is marked in <paramref name="over"/>.</summary>
    public int IndexAt(Vector2 p, bool[]? over)
    {
        int top = -1;
        for (int i = rects.Count - 1; i >= 0; i--)
        {
            Vector4 r = rects[i];
            if (p.X < r.X || p.Y < r.Y || p.X >= r.X + r.Z || p.Y >= r.Y + r.W)
                continue;
            if (top < 0)
                top = i;
            if (over == null)
                return top;
            over[i] = true;
        }
        return top;
    }
}

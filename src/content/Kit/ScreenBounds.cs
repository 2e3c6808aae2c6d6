using System.Numerics;
using Groundwork.Platform;

namespace Groundwork.Content.Kit;

/// <summary>
/// Where a thing of the world lands on the screen: the rectangle round the corners of the boxes of its meshes (and
/// those below it) as a camera sees them. A thing with nothing drawn (a spot on the ground) stands as a small box
/// round its position. Used to keep the interface off the work; it walks the thing's few objects and allocates nothing.
/// </summary>
public static class ScreenBounds
{
    /// <summary>The half size of the box that stands for a thing with no meshes, in metres.</summary>
    public const float PointHalfSize = 0.6f;

    /// <summary>The enabled camera with the highest priority among <paramref name="cameras"/>, as the renderer picks it.</summary>
    public static Camera? Active(List<Camera> cameras)
    {
        Camera? best = null;
        for (int i = 0; i < cameras.Count; i++)
        {
            Camera c = cameras[i];
            if (c.IsDestroyed || !c.IsActiveAndEnabled)
                continue;
            if (best == null || c.Priority > best.Priority)
                best = c;
        }
        return best;
    }

    /// <summary>
    /// The thing's rectangle in pixels (x, y, width, height; y down) of a <paramref name="screen"/>-sized view through
    /// <paramref name="camera"/>, clipped to the view; false when nothing of it is ahead of the camera or in view.
    /// </summary>
    public static bool Of(Transform thing, Camera camera, Vector2 screen, out Vector4 rect)
    {
        rect = default;
        if (thing.GameObject.IsDestroyed || !thing.GameObject.ActiveInHierarchy || screen.X <= 0f || screen.Y <= 0f)
            return false;
        var v = new CameraFrame(camera, screen.X / screen.Y);
        var box = new Box();
        Walk(thing, thing.LocalToWorldMatrix, in v, ref box, 0);
        if (box.Corners == 0)
        {
            Matrix4x4 at = Matrix4x4.CreateTranslation(thing.Position);
            AddBox(new Bounds(Vector3.Zero, new Vector3(PointHalfSize * 2f)), at, in v, ref box);
        }
        if (!box.Ahead)
            return false;
        float x0 = Math.Clamp(box.X0, -1f, 1f), x1 = Math.Clamp(box.X1, -1f, 1f);
        float y0 = Math.Clamp(box.Y0, -1f, 1f), y1 = Math.Clamp(box.Y1, -1f, 1f);
        if (x1 <= x0 || y1 <= y0)
            return false;
        rect = new Vector4((x0 + 1f) / 2f * screen.X, (1f - y1) / 2f * screen.Y, (x1 - x0) / 2f * screen.X, (y1 - y0) / 2f * screen.Y);
        return true;
    }

    /// <summary>The area two rectangles (x, y, width, height) share.</summary>
    public static float Shared(Vector4 a, Vector4 b)
    {
        float w = MathF.Min(a.X + a.Z, b.X + b.Z) - MathF.Max(a.X, b.X);
        float h = MathF.Min(a.Y + a.W, b.Y + b.W) - MathF.Max(a.Y, b.Y);
        return w > 0f && h > 0f ? w * h : 0f;
    }

    private struct Box
    {
        public float X0, Y0, X1, Y1;
        public int Corners;
        public bool Ahead;
    }

    private static void Walk(Transform t, Matrix4x4 world, in CameraFrame v, ref Box box, int depth)
    {
        GameObject go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed || depth > 12)
            return;
        IReadOnlyList<Component> comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is MeshRenderer { Enabled: true, Mesh: { } mesh } r && !r.IsDestroyed && mesh.Indices.Length > 0 && (r.Material == null || r.Material.Color.A >= 0.5f))
                AddBox(mesh.Bounds, world, in v, ref box);
        IReadOnlyList<Transform> ch = t.Children;
        for (int i = 0; i < ch.Count; i++)
        {
            Transform c = ch[i];
            Matrix4x4 local = Matrix4x4.CreateScale(c.LocalScale) * Matrix4x4.CreateFromQuaternion(c.LocalRotation) * Matrix4x4.CreateTranslation(c.LocalPosition);
            Walk(c, local * world, in v, ref box, depth + 1);
        }
    }

    private static void AddBox(Bounds b, Matrix4x4 world, in CameraFrame v, ref Box box)
    {
        Vector3 lo = b.Min, hi = b.Max;
        for (int c = 0; c < 8; c++)
        {
            var corner = new Vector3((c & 1) == 0 ? lo.X : hi.X, (c & 2) == 0 ? lo.Y : hi.Y, (c & 4) == 0 ? lo.Z : hi.Z);
            Vector3 d = Vector3.Transform(corner, world) - v.Eye;
            float z = Vector3.Dot(d, v.Forward);
            if (z >= v.Near)
                box.Ahead = true;
            // A corner behind the eye is brought up to the near plane, so a thing beside the camera reaches off the screen.
            z = MathF.Max(z, v.Near);
            float sx = Vector3.Dot(d, v.Right) / (z * v.TanH), sy = Vector3.Dot(d, v.Up) / (z * v.TanV);
            if (box.Corners == 0)
            {
                box.X0 = box.X1 = sx;
                box.Y0 = box.Y1 = sy;
            }
            else
            {
                box.X0 = MathF.Min(box.X0, sx);
                box.X1 = MathF.Max(box.X1, sx);
                box.Y0 = MathF.Min(box.Y0, sy);
                box.Y1 = MathF.Max(box.Y1, sy);
            }
            box.Corners++;
        }
    }
}

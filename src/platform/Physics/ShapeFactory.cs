using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Groundwork.Platform;

/// <summary>Makes the library primitive for a collider and the matrix from that primitive to the collider's object.</summary>
internal static class ShapeFactory
{
    private static readonly Dictionary<Mesh, JVector[]> HullPoints = new();

    /// <summary>
    /// The shape for a collider whose primitive maps into its body's frame by <paramref name="local"/>: the
    /// library's primitive itself where the map is a plain scale about the centre, a transformed one otherwise.
    /// </summary>
    public static RigidBodyShape? Create(Collider c, in Matrix4x4 local)
    {
        JitterConvert.Split(local, out JMatrix linear, out JVector translation);
        var diag = new Vector3(local.M11, local.M22, local.M33);
        bool axisAligned = MathF.Abs(local.M12) + MathF.Abs(local.M13) + MathF.Abs(local.M21) + MathF.Abs(local.M23)
            + MathF.Abs(local.M31) + MathF.Abs(local.M32) < 1e-5f && diag.X > 0f && diag.Y > 0f && diag.Z > 0f;
        bool centred = translation.LengthSquared() < 1e-10f;
        bool uniform = MathF.Abs(diag.X - diag.Y) < 1e-5f && MathF.Abs(diag.Y - diag.Z) < 1e-5f;
        switch (c)
        {
            case BoxCollider b:
            {
                Vector3 s = Vector3.Max(Vector3.Abs(b.Size), new Vector3(1e-3f));
                if (axisAligned && centred)
                    return new DirectBox(c, (s * diag).ToJ());
                return new ColliderShape(c, new BoxShape(s.X, s.Y, s.Z), translation, linear);
            }
            case SphereCollider sp:
            {
                float r = MathF.Max(MathF.Abs(sp.Radius), 1e-3f);
                if (axisAligned && centred && uniform)
                    return new DirectSphere(c, r * diag.X);
                return new ColliderShape(c, new SphereShape(r), translation, linear);
            }
            case CapsuleCollider k:
            {
                float r = MathF.Max(MathF.Abs(k.Radius), 1e-3f);
                float len = MathF.Max(k.Height - 2f * r, 0f);
                if (axisAligned && centred && uniform)
                    return len < 1e-4f ? new DirectSphere(c, r * diag.X) : new DirectCapsule(c, r * diag.X, len * diag.X);
                RigidBodyShape inner = len < 1e-4f ? new SphereShape(r) : new CapsuleShape(r, len);
                return new ColliderShape(c, inner, translation, linear);
            }
            case MeshCollider m when m.Mesh != null:
            {
                JVector[]? points = PointsOf(m.Mesh);
                if (points == null)
                    return null;
                if (axisAligned)
                {
                    JVector[] scaled = points;
                    if (MathF.Abs(diag.X - 1f) + MathF.Abs(diag.Y - 1f) + MathF.Abs(diag.Z - 1f) > 1e-6f)
                    {
                        scaled = new JVector[points.Length];
                        for (int i = 0; i < points.Length; i++)
                            scaled[i] = new JVector(points[i].X * diag.X, points[i].Y * diag.Y, points[i].Z * diag.Z);
                    }
                    return new DirectCloud(c, scaled) { Shift = translation };
                }
                return new ColliderShape(c, new PointCloudShape(points), translation, linear);
            }
            default:
                return null;
        }
    }

    /// <summary>Centre offset (and, for capsules, the axis turn) of the primitive within the collider's object.</summary>
    public static void PrimitiveMatrix(Collider c, out Matrix4x4 m)
    {
        Matrix4x4 turn = Matrix4x4.Identity;
        if (c is CapsuleCollider k)
        {
            if (k.Direction == 0)
                turn = Matrix4x4.CreateRotationZ(MathF.PI / 2f);
            else if (k.Direction == 2)
                turn = Matrix4x4.CreateRotationX(MathF.PI / 2f);
        }
        m = turn * Matrix4x4.CreateTranslation(c.Center);
    }

    /// <summary>
    /// The distinct vertices of a mesh, shared by every collider that uses it. Jitter treats them as a point
    /// cloud whose convex hull is the shape; very dense meshes are thinned to their extreme points first.
    /// </summary>
    private static JVector[]? PointsOf(Mesh mesh)
    {
        lock (HullPoints)
        {
            if (HullPoints.TryGetValue(mesh, out JVector[]? cached))
                return cached;
            var unique = new HashSet<Vector3>();
            foreach (Vector3 v in mesh.Vertices)
                unique.Add(new Vector3(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4)));
            List<Vector3> pts = unique.ToList();
            if (pts.Count > 48)
                pts = Extremes(pts, 8);
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            foreach (Vector3 p in pts)
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            JVector[]? result = null;
            Vector3 ext = max - min;
            if (pts.Count >= 4 && ext.X > 1e-5f && ext.Y > 1e-5f && ext.Z > 1e-5f)
                result = pts.Select(p => p.ToJ()).ToArray();
            HullPoints[mesh] = result!;
            return result;
        }
    }

    /// <summary>The support points of the cloud in a spread of directions (a close stand-in for the hull).</summary>
    private static List<Vector3> Extremes(List<Vector3> pts, int rings)
    {
        var keep = new HashSet<Vector3>();
        for (int i = 0; i <= rings; i++)
        {
            float theta = MathF.PI * i / rings;
            int segs = Math.Max(1, (int)MathF.Round(2 * rings * MathF.Sin(theta)));
            for (int j = 0; j < segs; j++)
            {
                float phi = 2f * MathF.PI * j / segs;
                var d = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                Vector3 best = pts[0];
                float bestDot = float.MinValue;
                foreach (Vector3 p in pts)
                {
                    float dot = Vector3.Dot(p, d);
                    if (dot > bestDot)
                    {
                        bestDot = dot;
                        best = p;
                    }
                }
                keep.Add(best);
            }
        }
        return keep.ToList();
    }
}

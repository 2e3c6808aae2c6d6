using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Groundwork.Platform;

/// <summary>Makes the library primitive for a collider and the matrix from that primitive to the collider's object.</summary>
internal static class ShapeFactory
{
    // Hulls by their points, so that a level loaded again (which builds its rock meshes afresh) finds the
    // hulls of the last load instead of adding more; the table by mesh only saves reading a mesh twice.
    private static readonly Dictionary<PointSet, HullData?> HullsByPoints = new();
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Mesh, HullBox> HullsByMesh = new();

    private sealed class HullBox
    {
        public HullData? Hull;
    }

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
                HullData? hull = HullOf(m.Mesh);
                if (hull == null)
                    return null;
                if (axisAligned)
                {
                    Vector3 scale = HullScale(diag);
                    HullData? sized = hull.Scaled(scale.ToJ());
                    return sized == null ? null : new DirectCloud(c, sized, translation) { Scale = scale };
                }
                return new ColliderShape(c, new HullShape(hull, JVector.Zero), translation, linear);
            }
            default:
                return null;
        }
    }

    // A unit scale read back from a world pose comes out a few float steps off 1 (a stone that rode in a turned
    // bucket: 1.0000001, 0.99999994...). Each such scale would be a hull of its own with its mass and inertia
    // worked out again (about 0.3 ms a stone, 30 ms for a heap released at once), for points that move by less
    // than a float step. Within this tolerance, the one Repose also takes as the same scale, it is 1.
    private const float UnitScaleTolerance = 1e-5f;

    private static Vector3 HullScale(Vector3 diag) => new(
        MathF.Abs(diag.X - 1f) < UnitScaleTolerance ? 1f : diag.X,
        MathF.Abs(diag.Y - 1f) < UnitScaleTolerance ? 1f : diag.Y,
        MathF.Abs(diag.Z - 1f) < UnitScaleTolerance ? 1f : diag.Z);

    /// <summary>
    /// Gives an existing shape the map <paramref name="local"/> into a new owner's frame, if it can take it as it
    /// is: a turned or offset wrapper takes any map, a point cloud one that scales it as before. Re-posing spares
    /// the hull work of a new shape when a collider moves from one body to another.
    /// </summary>
    public static bool Repose(RigidBodyShape shape, in Matrix4x4 local)
    {
        JitterConvert.Split(local, out JMatrix linear, out JVector translation);
        switch (shape)
        {
            case ColliderShape cs:
                cs.Transformation = linear;
                cs.Translation = translation;
                return true;
            case DirectCloud dc:
            {
                var diag = new Vector3(local.M11, local.M22, local.M33);
                bool axisAligned = MathF.Abs(local.M12) + MathF.Abs(local.M13) + MathF.Abs(local.M21) + MathF.Abs(local.M23)
                    + MathF.Abs(local.M31) + MathF.Abs(local.M32) < 1e-5f;
                if (!axisAligned || Vector3.DistanceSquared(diag, dc.Scale) > UnitScaleTolerance * UnitScaleTolerance)
                    return false;
                dc.Shift = translation;
                return true;
            }
            default:
                return false;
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
    /// The hull of a mesh's distinct vertices, shared by every collider that uses the mesh or one with the same
    /// points. Jitter treats them as a point cloud whose convex hull is the shape; very dense meshes are thinned
    /// to their extreme points first. Null for a mesh that encloses no volume.
    /// </summary>
    internal static HullData? HullOf(Mesh mesh)
    {
        lock (HullsByPoints)
        {
            if (HullsByMesh.TryGetValue(mesh, out HullBox? box))
                return box.Hull;
            var unique = new HashSet<Vector3>();
            var ordered = new List<Vector3>();
            foreach (Vector3 v in mesh.Vertices)
            {
                var r = new Vector3(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
                if (unique.Add(r))
                    ordered.Add(r);
            }
            List<Vector3> pts = ordered;
            if (pts.Count > 48)
                pts = Extremes(pts, 8);
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            foreach (Vector3 p in pts)
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            HullData? hull = null;
            Vector3 ext = max - min;
            if (pts.Count >= 4 && ext.X > 1e-5f && ext.Y > 1e-5f && ext.Z > 1e-5f)
            {
                var key = new PointSet(pts.Select(p => p.ToJ()).ToArray());
                if (!HullsByPoints.TryGetValue(key, out hull))
                {
                    hull = HullData.Create(key.Points);
                    HullsByPoints.Add(key, hull);
                }
            }
            HullsByMesh.AddOrUpdate(mesh, new HullBox { Hull = hull });
            return hull;
        }
    }

    /// <summary>Points compared by value, in order.</summary>
    private readonly struct PointSet : IEquatable<PointSet>
    {
        public readonly JVector[] Points;
        private readonly int hash;

        public PointSet(JVector[] points)
        {
            Points = points;
            var h = new HashCode();
            foreach (JVector p in points)
            {
                h.Add(p.X);
                h.Add(p.Y);
                h.Add(p.Z);
            }
            hash = h.ToHashCode();
        }

        public bool Equals(PointSet other) => hash == other.hash && Points.AsSpan().SequenceEqual(other.Points);

        public override bool Equals(object? obj) => obj is PointSet o && Equals(o);

        public override int GetHashCode() => hash;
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

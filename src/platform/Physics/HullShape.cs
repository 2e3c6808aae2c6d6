using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Groundwork.Platform;

/// <summary>
/// A point set with its mass properties, worked out once. The library's own point-cloud shape tessellates its
/// hull to find mass and inertia whenever it is made or shifted (close to a millisecond for a rock), which made a
/// heap of stones stall the frame it was released or re-parented in; every shape over the same points shares this.
/// </summary>
internal sealed class HullData
{
    public readonly JVector[] Points;
    public readonly JVector Centre;
    public readonly float Mass;
    /// <summary>Inertia (unit density) about <see cref="Centre"/>.</summary>
    public readonly JSymmetricMatrix InertiaAtCentre;
    public readonly JVector Min, Max;
    /// <summary>The mean of the points: an inside point for the collision search, as the library's cloud takes it.</summary>
    public readonly JVector Middle;
    private List<(JVector Scale, HullData? Hull)>? scaled;

    private HullData(JVector[] points, JVector centre, float mass, in JSymmetricMatrix inertiaAtCentre)
    {
        Points = points;
        Centre = centre;
        Mass = mass;
        InertiaAtCentre = inertiaAtCentre;
        Min = Max = points[0];
        JVector sum = JVector.Zero;
        for (int i = 0; i < points.Length; i++)
            sum += points[i];
        Middle = sum * (1f / points.Length);
        for (int i = 1; i < points.Length; i++)
        {
            Min = JVector.Min(Min, points[i]);
            Max = JVector.Max(Max, points[i]);
        }
    }

    /// <summary>The hull of <paramref name="points"/>, or null when they enclose no volume.</summary>
    public static HullData? Create(JVector[] points)
    {
        if (points.Length < 4)
            return null;
        try
        {
            var probe = new PointCloudShape(new VertexSupportMap(points));
            probe.CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass);
            if (!(mass > 1e-12f) || !float.IsFinite(mass))
                return null;
            return new HullData(points, com, mass, ShiftInertia(inertia, mass, com, com));
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>The same hull scaled along the axes; made once per scale.</summary>
    public HullData? Scaled(JVector scale)
    {
        if (scale.X == 1f && scale.Y == 1f && scale.Z == 1f)
            return this;
        lock (this)
        {
            scaled ??= new List<(JVector, HullData?)>(1);
            for (int i = 0; i < scaled.Count; i++)
                if (scaled[i].Scale == scale)
                    return scaled[i].Hull;
            var pts = new JVector[Points.Length];
            for (int i = 0; i < pts.Length; i++)
                pts[i] = new JVector(Points[i].X * scale.X, Points[i].Y * scale.Y, Points[i].Z * scale.Z);
            HullData? hull = Create(pts);
            scaled.Add((scale, hull));
            return hull;
        }
    }

    /// <summary>
    /// Inertia about a point moved by <paramref name="move"/> from the one <paramref name="inertia"/> is taken
    /// about, for a body whose centre is at <paramref name="centre"/> (parallel axes, both ways).
    /// </summary>
    public static JSymmetricMatrix ShiftInertia(in JSymmetricMatrix inertia, float mass, JVector centre, JVector move)
    {
        // Back to the centre, then out to the new point.
        JVector from = centre, to = centre - move;
        float a = from.LengthSquared(), b = to.LengthSquared();
        return new JSymmetricMatrix(
            inertia.M11 + mass * ((b - to.X * to.X) - (a - from.X * from.X)),
            inertia.M12 + mass * (-to.X * to.Y + from.X * from.Y),
            inertia.M13 + mass * (-to.X * to.Z + from.X * from.Z),
            inertia.M22 + mass * ((b - to.Y * to.Y) - (a - from.Y * from.Y)),
            inertia.M23 + mass * (-to.Y * to.Z + from.Y * from.Z),
            inertia.M33 + mass * ((b - to.Z * to.Z) - (a - from.Z * from.Z)));
    }
}

/// <summary>The convex hull of a shared <see cref="HullData"/>, offset by <see cref="Shift"/>; cheap to make and move.</summary>
internal class HullShape : RigidBodyShape
{
    private JVector shift;

    public HullShape(HullData hull, JVector shift)
    {
        Hull = hull;
        this.shift = shift;
    }

    public HullData Hull { get; }

    /// <summary>Offset added to every point, in the body's frame.</summary>
    public JVector Shift
    {
        get => shift;
        set
        {
            shift = value;
            if (RigidBody != null)
                UpdateWorldBoundingBox();
        }
    }

    public override void SupportMap(in JVector direction, out JVector result)
    {
        JVector[] pts = Hull.Points;
        int best = 0;
        float bestDot = JVector.Dot(pts[0], direction);
        for (int i = 1; i < pts.Length; i++)
        {
            float d = JVector.Dot(pts[i], direction);
            if (d > bestDot)
            {
                bestDot = d;
                best = i;
            }
        }
        result = pts[best] + shift;
    }

    public override void GetCenter(out JVector point) => point = Hull.Middle + shift;

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        // Exact: a looser box lets more pairs through to the narrow phase. Each world axis, taken into the
        // shape's frame, picks its farthest points both ways.
        JMatrix r = JMatrix.CreateFromQuaternion(orientation);
        JVector[] pts = Hull.Points;
        var ax = new JVector(r.M11, r.M12, r.M13);
        var ay = new JVector(r.M21, r.M22, r.M23);
        var az = new JVector(r.M31, r.M32, r.M33);
        float minX = float.MaxValue, minY = float.MaxValue, minZ = float.MaxValue;
        float maxX = float.MinValue, maxY = float.MinValue, maxZ = float.MinValue;
        for (int i = 0; i < pts.Length; i++)
        {
            float x = JVector.Dot(pts[i], ax), y = JVector.Dot(pts[i], ay), z = JVector.Dot(pts[i], az);
            if (x < minX) minX = x;
            if (x > maxX) maxX = x;
            if (y < minY) minY = y;
            if (y > maxY) maxY = y;
            if (z < minZ) minZ = z;
            if (z > maxZ) maxZ = z;
        }
        JVector c = JVector.Transform(shift, r) + position;
        box = new JBoundingBox(new JVector(minX, minY, minZ) + c, new JVector(maxX, maxY, maxZ) + c);
    }

    public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass)
    {
        mass = Hull.Mass;
        com = Hull.Centre + shift;
        // Taken about the shape's origin, as the library's shapes report it.
        inertia = HullData.ShiftInertia(Hull.InertiaAtCentre, mass, JVector.Zero, -com);
    }
}

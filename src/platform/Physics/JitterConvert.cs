/*
 * Converts vectors, quaternions and affine matrices between System.Numerics and Jitter by copying
 * components, with no change of axes, units or handedness.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Groundwork.Platform;

internal static class JitterConvert
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ToN(this JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion ToN(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>Linear part and translation of a row-vector affine matrix, as Jitter's column form.</summary>
    public static void Split(in Matrix4x4 m, out JMatrix linear, out JVector translation)
    {
        // Numerics multiplies row vectors, so the rows of the matrix are the images of the axes.
        // Jitter multiplies column vectors, so the same triples go in as columns; entering them as
        // rows would transpose the matrix and turn rotations backwards.
        var c1 = new JVector(m.M11, m.M12, m.M13);
        var c2 = new JVector(m.M21, m.M22, m.M23);
        var c3 = new JVector(m.M31, m.M32, m.M33);
        linear = JMatrix.FromColumns(in c1, in c2, in c3);
        translation = new JVector(m.M41, m.M42, m.M43);
    }
}

using System.Numerics;

namespace Groundwork.Platform;

/// <summary>
/// What a perspective camera can see, in world space of our convention, for culling bounding spheres. The test is
/// conservative: a sphere that touches the view is always kept.
/// </summary>
public readonly struct ViewVolume
{
    private readonly Vector3 position, forward, right, up;
    private readonly float near, far, tanV, tanH, secV, secH;

    public ViewVolume(Vector3 position, Vector3 forward, Vector3 right, Vector3 up, float fieldOfViewDegrees, float aspect, float near, float far)
    {
        this.position = position;
        this.forward = Vector3.Normalize(forward);
        this.right = Vector3.Normalize(right);
        this.up = Vector3.Normalize(up);
        this.near = near;
        this.far = far;
        tanV = MathF.Tan(fieldOfViewDegrees * Rotations.Deg2Rad / 2f);
        tanH = tanV * aspect;
        secV = MathF.Sqrt(1 + tanV * tanV);
        secH = MathF.Sqrt(1 + tanH * tanH);
    }

    public bool Contains(Vector3 centre, float radius)
    {
        Vector3 v = centre - position;
        float z = Vector3.Dot(v, forward);
        if (z + radius < near || z - radius > far)
            return false;
        float x = MathF.Abs(Vector3.Dot(v, right));
        if (x - radius * secH > z * tanH)
            return false;
        float y = MathF.Abs(Vector3.Dot(v, up));
        return y - radius * secV <= z * tanV;
    }
}

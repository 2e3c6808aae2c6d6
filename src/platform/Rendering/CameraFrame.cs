using System.Numerics;

namespace Groundwork.Platform;

/// <summary>
/// A camera's eye and axes with the tangents of its half angles, for putting world points on the screen by hand:
/// a point's depth is its distance along <see cref="Forward"/>, and across and up it lands at
/// dot(v, Right) / (depth * TanH) and dot(v, Up) / (depth * TanV), -1..1 over the view.
/// </summary>
public readonly struct CameraFrame
{
    public readonly Vector3 Eye, Forward, Right, Up;
    public readonly float TanV, TanH, Near;

    public CameraFrame(Camera c, float aspect)
    {
        Transform t = c.Transform;
        Eye = t.Position;
        Forward = Vector3.Normalize(t.Forward);
        Right = Vector3.Normalize(t.Right);
        Up = Vector3.Normalize(t.Up);
        Near = MathF.Max(0.01f, c.NearClip);
        TanV = MathF.Tan(c.FieldOfView * Rotations.Deg2Rad / 2f);
        TanH = TanV * MathF.Max(1e-3f, aspect);
    }
}

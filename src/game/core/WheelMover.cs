using System.Numerics;
using Groundwork.Platform;

namespace Groundwork.Game.Core;

/// <summary>Spins its object about its own axes by a fixed angle per frame (not scaled by frame time).</summary>
public class WheelMover : Behaviour
{
    public float turnSpeed = 10f;
    public bool X;
    public bool Y;
    public bool Z;
    public float direction = 1f;

    protected override void Update()
    {
        float angle = turnSpeed * direction;
        if (X)
            Transform.Rotate(Vector3.UnitX, angle);
        if (Y)
            Transform.Rotate(Vector3.UnitY, angle);
        if (Z)
            Transform.Rotate(Vector3.UnitZ, angle);
    }
}

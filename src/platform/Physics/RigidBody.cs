using System.Numerics;

namespace Groundwork.Platform;

[Flags]
public enum BodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

public enum ForceMode
{
    /// <summary>A continuous force in newtons, applied over the step (depends on mass).</summary>
    Force,
    /// <summary>A continuous acceleration, whatever the mass.</summary>
    Acceleration,
    /// <summary>An instant change of momentum.</summary>
    Impulse,
    /// <summary>An instant change of velocity, whatever the mass.</summary>
    VelocityChange,
}

/// <summary>
/// A simulated body on its object. The colliders on the object and on its children (down to the next body) make
/// its shape. While the object is active the physics world moves the transform; a kinematic body follows its
/// transform instead and pushes others.
/// </summary>
public sealed partial class RigidBody : Component
{
    private float mass = 1f;

    public float Mass { get => mass; set => mass = value > 1e-6f ? value : 1e-6f; }
    public float Drag { get; set; }
    public float AngularDrag { get; set; } = 0.05f;
    public bool UseGravity { get; set; } = true;
    public bool IsKinematic { get; set; }
    public bool Interpolate { get; set; }
    public BodyConstraints Constraints { get; set; }
    public Vector3 Velocity { get; set; }
    public Vector3 AngularVelocity { get; set; }

    /// <summary>World-space centre of mass offset from the object origin, in local space.</summary>
    public Vector3 CenterOfMass { get; set; }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForceInternal(force, mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorqueInternal(torque, mode);

    partial void AddForceInternal(Vector3 force, ForceMode mode);

    partial void AddTorqueInternal(Vector3 torque, ForceMode mode);
}

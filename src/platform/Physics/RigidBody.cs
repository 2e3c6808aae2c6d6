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
/// transform instead and pushes others. Moving the transform of a dynamic body from game code (a tween, a
/// teleport, a moving parent that is not itself simulated) moves the body there, keeping its velocity.
/// Forces added between steps act in the next step; constraints freeze world axes.
/// </summary>
public sealed partial class RigidBody : Component
{
    private float mass = 1f;
    private float drag;
    private float angularDrag = 0.05f;
    private bool useGravity = true;
    private bool isKinematic;
    private BodyConstraints constraints;
    private Vector3 velocity;
    private Vector3 angularVelocity;
    private Vector3 centerOfMass;

    public float Mass
    {
        get => mass;
        set { float m = value > 1e-6f ? value : 1e-6f; if (m != mass) { mass = m; Proxy?.MarkMassDirty(); } }
    }

    public float Drag
    {
        get => drag;
        set { drag = MathF.Max(0f, value); Proxy?.ApplySettings(); }
    }

    public float AngularDrag
    {
        get => angularDrag;
        set { angularDrag = MathF.Max(0f, value); Proxy?.ApplySettings(); }
    }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; Proxy?.ApplyMotionType(); }
    }

    public bool IsKinematic
    {
        get => isKinematic;
        set { if (isKinematic != value) { isKinematic = value; Proxy?.ApplyMotionType(); } }
    }

    /// <summary>Kept for the renderer, which may smooth the drawn pose between steps; the simulation ignores it.</summary>
    public bool Interpolate { get; set; }

    public BodyConstraints Constraints
    {
        get => constraints;
        set { constraints = value; Proxy?.ApplySettings(); }
    }

    public Vector3 Velocity
    {
        get => Proxy != null ? Proxy.GetVelocity() : velocity;
        set { velocity = value; Proxy?.SetVelocity(value); }
    }

    /// <summary>World-space angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Proxy != null ? Proxy.GetAngularVelocity() : angularVelocity;
        set { angularVelocity = value; Proxy?.SetAngularVelocity(value); }
    }

    /// <summary>
    /// Centre of mass in the object's own axes (unscaled), relative to its origin. Worked out from the solid
    /// colliders until set; setting it pins it there (a low centre keeps a vehicle upright).
    /// </summary>
    public Vector3 CenterOfMass
    {
        get => CenterOfMassSet ? centerOfMass : Proxy?.Com ?? centerOfMass;
        set { centerOfMass = value; CenterOfMassSet = true; Proxy?.MarkMassDirty(); }
    }

    internal bool CenterOfMassSet;
    internal BodyProxy? Proxy;

    /// <summary>True while the body is simulated (its object active and in a live scene).</summary>
    public bool IsSimulated => Proxy != null;

    /// <summary>True while the simulation lets the body sleep (it has come to rest).</summary>
    public bool IsSleeping => Proxy != null && !Proxy.Body.IsActive;

    /// <summary>
    /// Rope links and other bodies that keep their own world pose when their parent moves: a moving parent does
    /// not drag them along.
    /// </summary>
    internal bool IgnoreParentMotion;

    /// <summary>Bodies of one non-zero group never collide with each other (rope links).</summary>
    internal int CollisionGroup;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForceInternal(force, mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorqueInternal(torque, mode);

    /// <summary>Pushes at a world point: the force and the turn it gives about the centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        AddForceInternal(force, mode);
        Vector3 com = Proxy != null ? Proxy.Body.Position.ToN() : Transform.Position;
        AddTorqueInternal(Vector3.Cross(worldPoint - com, force), mode);
    }

    /// <summary>Puts the body at a pose at once (no sweep), keeping its velocity.</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;

    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    /// <summary>Wakes a sleeping body.</summary>
    public void WakeUp() => Proxy?.Body.SetActivationState(true);

    internal Vector3 PendingLinear;
    internal Vector3 PendingAngularForce;
    internal Vector3 PendingAngularImpulse;
    internal bool HasPending;

    private void AddForceInternal(Vector3 force, ForceMode mode)
    {
        if (!float.IsFinite(force.X) || !float.IsFinite(force.Y) || !float.IsFinite(force.Z))
            return;
        float dt = Engine.HasCurrent ? Engine.Current.Clock.FixedDeltaTime : 0.02f;
        PendingLinear += mode switch
        {
            ForceMode.Force => force * (dt / mass),
            ForceMode.Acceleration => force * dt,
            ForceMode.Impulse => force / mass,
            _ => force,
        };
        HasPending = true;
        if (Proxy != null)
            Proxy.Pending = true;
    }

    private void AddTorqueInternal(Vector3 torque, ForceMode mode)
    {
        if (!float.IsFinite(torque.X) || !float.IsFinite(torque.Y) || !float.IsFinite(torque.Z))
            return;
        float dt = Engine.HasCurrent ? Engine.Current.Clock.FixedDeltaTime : 0.02f;
        switch (mode)
        {
            case ForceMode.Force: PendingAngularForce += torque * dt; break;
            case ForceMode.Impulse: PendingAngularForce += torque; break;
            case ForceMode.Acceleration: PendingAngularImpulse += torque * dt; break;
            default: PendingAngularImpulse += torque; break;
        }
        HasPending = true;
        if (Proxy != null)
            Proxy.Pending = true;
    }

    internal void ClearPending()
    {
        PendingLinear = PendingAngularForce = PendingAngularImpulse = Vector3.Zero;
        HasPending = false;
    }

    protected internal override void OnHierarchyActiveChanged(bool active)
    {
        if (!Engine.HasCurrent)
            return;
        if (active && !IsDestroyed)
        {
            if (Proxy == null)
                Engine.Current.Physics.Register(this);
        }
        else if (Proxy != null)
        {
            Engine.Current.Physics.Unregister(this);
        }
    }

    protected internal override void OnDetached()
    {
        if (Proxy != null && Engine.HasCurrent)
            Engine.Current.Physics.Unregister(this);
    }

    protected internal override void OnParentChanged()
    {
        if (Proxy != null && Engine.HasCurrent)
            Engine.Current.Physics.StructureChanged();
    }

    protected internal override void OnCloned(Component original)
    {
        Proxy = null;
        ClearPending();
        if (original is RigidBody o)
        {
            velocity = o.Velocity;
            angularVelocity = o.AngularVelocity;
        }
    }
}

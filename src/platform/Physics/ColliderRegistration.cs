/*
 * Links colliders to the Jitter shapes that stand for them, and enters them in the physics world
 * or withdraws them. Each shape class carries its collider, trigger flag and id, so code holding
 * only a shape can reach them. Enabling registers the collider, disabling or detaching unregisters
 * it, and a changed setting marks its shape as out of date. The InWorld flag decides whether these
 * steps reach the world.
 */
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Groundwork.Platform;

/// <summary>What a Jitter shape of ours knows about the collider it stands for (read by the filters, maybe on worker threads).</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
    /// <summary>
    /// Copied from the collider when the shape is made, so a change of the collider's flag needs a
    /// new shape.
    /// </summary>
    bool IsTrigger { get; }
    int Id { get; }
    BodyProxy? Owner { get; set; }
}

/// <summary>A collider whose primitive is offset, turned or scaled within its body.</summary>
internal sealed class ColliderShape : TransformedShape, IColliderShape
{
    public ColliderShape(Collider collider, RigidBodyShape inner, JVector translation, JMatrix linear)
        : base(inner, in translation, in linear)
    {
        Collider = collider;
        IsTrigger = collider.IsTrigger;
        // RegistrationId must be set before this runs, since the copy does not follow it later.
        Id = collider.RegistrationId;
    }

    public Collider Collider { get; }
    public bool IsTrigger { get; }
    public int Id { get; }
    public BodyProxy? Owner { get; set; }
}

// Colliders that sit at their body's centre unturned use the library's primitives directly: a wrapper roughly
// doubles the cost of each contact.
internal sealed class DirectBox : BoxShape, IColliderShape
{
    public DirectBox(Collider c, JVector size) : base(size) { Collider = c; IsTrigger = c.IsTrigger; Id = c.RegistrationId; }
    public Collider Collider { get; }
    public bool IsTrigger { get; }
    public int Id { get; }
    public BodyProxy? Owner { get; set; }
}

internal sealed class DirectSphere : SphereShape, IColliderShape
{
    public DirectSphere(Collider c, float radius) : base(radius) { Collider = c; IsTrigger = c.IsTrigger; Id = c.RegistrationId; }
    public Collider Collider { get; }
    public bool IsTrigger { get; }
    public int Id { get; }
    public BodyProxy? Owner { get; set; }
}

/// <summary>
/// Jitter's capsule length leaves out the end caps, unlike CapsuleCollider.Height: height 2 with
/// radius 0.5 is a length of 1.
/// </summary>
internal sealed class DirectCapsule : CapsuleShape, IColliderShape
{
    public DirectCapsule(Collider c, float radius, float length) : base(radius, length) { Collider = c; IsTrigger = c.IsTrigger; Id = c.RegistrationId; }
    public Collider Collider { get; }
    public bool IsTrigger { get; }
    public int Id { get; }
    public BodyProxy? Owner { get; set; }
}

/// <summary>
/// Carries its own offset, so BodyProxy.RefreshMass can move it in place when the centre of mass
/// shifts; direct boxes, spheres and capsules have none and are rebuilt instead.
/// </summary>
internal sealed class DirectCloud : HullShape, IColliderShape
{
    public DirectCloud(Collider c, HullData hull, JVector shift) : base(hull, shift) { Collider = c; IsTrigger = c.IsTrigger; Id = c.RegistrationId; }
    /// <summary>The scale of the collider's object that the hull's points were built at.</summary>
    public System.Numerics.Vector3 Scale { get; init; }
    public Collider Collider { get; }
    public bool IsTrigger { get; }
    public int Id { get; }
    public BodyProxy? Owner { get; set; }
}

public abstract partial class Collider
{
    internal int RegistrationId;
    internal bool InWorld;
    internal BodyProxy? Owner;
    internal RigidBodyShape? Shape;
    internal IColliderShape? Info => Shape as IColliderShape;
    internal long ChainSum = -1;
    internal bool NeedsShape = true;
    internal int WorldIndex = -1;

    /// <summary>
    /// The flag is set even outside the world, so a change made while disabled is not lost; the
    /// world is told only while the collider is in it.
    /// </summary>
    private protected void ShapeChanged()
    {
        NeedsShape = true;
        if (InWorld && Engine.HasCurrent)
            Engine.Current.Physics.MarkShapeDirty(this);
    }

    protected override void OnEnable()
    {
        if (!InWorld)
            Engine.Current.Physics.Register(this);
    }

    protected override void OnDisable()
    {
        if (InWorld)
            Engine.Current.Physics.Unregister(this);
    }

    protected internal override void OnDetached()
    {
        if (InWorld && Engine.HasCurrent)
            Engine.Current.Physics.Unregister(this);
    }

    /// <summary>
    /// A copy starts unregistered: with InWorld left true, OnEnable would skip Register.
    /// </summary>
    protected internal override void OnCloned(Component original)
    {
        InWorld = false;
        Owner = null;
        Shape = null;
        ChainSum = -1;
        NeedsShape = true;
        WorldIndex = -1;
        RegistrationId = 0;
    }
}

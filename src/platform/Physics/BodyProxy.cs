using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using System.Runtime.CompilerServices;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Groundwork.Platform;

/// <summary>
/// One Jitter body: either the body of a <see cref="RigidBody"/> component with all the colliders it owns, or
/// the static holder of one collider that has no body. The Jitter body sits at the centre of mass; the object's
/// origin is <see cref="Com"/> away from it in the object's axes.
/// </summary>
internal sealed class BodyProxy
{
    public readonly PhysicsWorld World;
    public readonly JBody Body;
    public readonly RigidBody? Component;
    public readonly GameObject Object;
    public readonly List<Collider> Colliders = new(2);
    public Vector3 Com;
    public long RecordedSum = -1;
    public int Depth;
    public bool MassDirty
    {
        get => massDirty;
        set { massDirty = value; if (value) NeedsVisit(); }
    }
    /// <summary>A static holder that game code has moved: it is now driven as a kinematic body.</summary>
    public bool Driven;
    /// <summary>A kinematic (or driven) body was given a velocity last step and must be checked again.</summary>
    public bool KinematicMoving
    {
        get => kinematicMoving;
        set { kinematicMoving = value; if (value) NeedsVisit(); }
    }
    public int Index = -1;

    // Copies of the component's flags that the per-step loops read, so they touch only this object and the transform.
    public readonly Transform T;
    public bool Kinematic;
    public readonly bool IgnoreParent;
    public bool Pending
    {
        get => pending;
        set { pending = value; if (value) NeedsVisit(); }
    }

    private bool massDirty = true;
    private bool kinematicMoving;
    private bool pending;

    /// <summary>The bodies under the same root transform, which the per-step scan visits or skips together.</summary>
    public BodyGroup? Group;

    // Work for the next step that a moved transform would not reveal: have the scan look at this body.
    private void NeedsVisit()
    {
        if (Group != null)
            Group.Hot = true;
        else
            World.VisitAllBodies();
    }

    public BodyProxy(PhysicsWorld world, JBody body, RigidBody? component, GameObject obj)
    {
        World = world;
        Body = body;
        Component = component;
        Object = obj;
        T = obj.Transform;
        Kinematic = component?.IsKinematic ?? false;
        IgnoreParent = component?.IgnoreParentMotion ?? false;
        body.Tag = this;
    }

    public bool IsDynamic => Component != null && !Kinematic;
    public int CollisionGroup => Component?.CollisionGroup ?? 0;
    public bool IsKinematicLike => Component != null ? Component.IsKinematic : Driven;

    public void MarkMassDirty()
    {
        MassDirty = true;
        World.MarkQueriesStale();
    }

    /// <summary>
    /// A body below another with gravity off and no solid collider is a load being carried: it rides with its parent, held
    /// kinematically at its transform, instead of keeping its place in the world while the machine under it
    /// drives off. Switching gravity or a collider on again makes it simulated, wherever it hangs.
    /// </summary>
    public bool Carried => Component != null && BelowBody && !Component.UseGravity && !HasSolidCollider();

    /// <summary>Some transform above this body's has a simulated body of its own (kept by the world's sort).</summary>
    public bool BelowBody;

    private bool HasSolidCollider()
    {
        for (int i = 0; i < Colliders.Count; i++)
            if (!Colliders[i].IsTrigger)
                return true;
        return false;
    }

    public void ApplyMotionType()
    {
        Kinematic = Component != null && (Component.IsKinematic || Carried);
        MotionType wanted = Component == null
            ? (Driven ? MotionType.Kinematic : MotionType.Static)
            : Kinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (Body.MotionType != wanted)
        {
            Body.MotionType = wanted;
            if (wanted == MotionType.Dynamic)
                MassDirty = true;
            if (wanted == MotionType.Kinematic)
            {
                // A body made kinematic stops where it is until its transform moves.
                Body.Velocity = JVector.Zero;
                Body.AngularVelocity = JVector.Zero;
            }
            KinematicMoving = wanted == MotionType.Kinematic;
        }
        ApplySettings();
        if (wanted != MotionType.Static)
            Body.SetActivationState(true);
    }

    public void ApplySettings()
    {
        if (Component == null)
            return;
        RigidBody c = Component;
        float dt = World.StepSeconds;
        float lin = Math.Clamp(c.Drag * dt / (1f + c.Drag * dt), 0f, 1f);
        float ang = Math.Clamp(c.AngularDrag * dt / (1f + c.AngularDrag * dt), 0f, 1f);
        Body.Damping = (lin, ang);
        Body.AffectedByGravity = c.UseGravity;
        MotionAxes axes = MotionAxes.All;
        BodyConstraints k = c.Constraints;
        if ((k & BodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((k & BodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((k & BodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((k & BodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((k & BodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((k & BodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        if (Body.AllowedMotion != axes)
        {
            Body.AllowedMotion = axes;
            Body.SetActivationState(true);
        }
    }

    public Vector3 GetVelocity() => Body.Velocity.ToN();

    public Vector3 GetAngularVelocity() => Body.AngularVelocity.ToN();

    public void SetVelocity(Vector3 v)
    {
        if (Body.MotionType == MotionType.Dynamic)
        {
            Body.Velocity = v.ToJ();
            Body.SetActivationState(true);
        }
    }

    public void SetAngularVelocity(Vector3 w)
    {
        if (Body.MotionType == MotionType.Dynamic)
        {
            Body.AngularVelocity = w.ToJ();
            Body.SetActivationState(true);
        }
    }

    /// <summary>The frame the shapes are expressed in: the object's world position and rotation, no scale.</summary>
    public void ObjectPose(out Vector3 position, out Quaternion rotation)
    {
        Transform t = Object.Transform;
        position = t.Position;
        rotation = t.Rotation;
    }

    public void PlaceAtObject()
    {
        ObjectPose(out Vector3 p, out Quaternion q);
        Body.Orientation = q.ToJ();
        Body.Position = (p + Vector3.Transform(Com, q)).ToJ();
    }

    /// <summary>Rebuilds mass, inertia and centre of mass from the solid colliders and the component's settings.</summary>
    public void RefreshMass()
    {
        MassDirty = false;
        var shapes = Body.Shapes;
        Vector3 oldCom = Com;
        Vector3 com = Vector3.Zero;
        if (Component != null)
        {
            if (Component.CenterOfMassSet)
            {
                com = Component.CenterOfMass;
            }
            else
            {
                float total = 0f;
                Vector3 sum = Vector3.Zero;
                for (int i = 0; i < Colliders.Count; i++)
                {
                    RigidBodyShape? s = Colliders[i].Shape;
                    if (s == null || ((IColliderShape)s).IsTrigger)
                        continue;
                    s.CalculateMassInertia(out _, out JVector c, out float m);
                    // Shapes are stored relative to the old centre; undo that to get object-frame centres.
                    sum += (c.ToN() + oldCom) * m;
                    total += m;
                }
                com = total > 1e-9f ? sum / total : Vector3.Zero;
            }
        }
        Vector3 shift = com - oldCom;
        if (shift != Vector3.Zero)
        {
            Com = com;
            for (int i = 0; i < Colliders.Count; i++)
            {
                RigidBodyShape? s = Colliders[i].Shape;
                if (s is ColliderShape cs)
                    cs.Translation = (cs.Translation.ToN() - shift).ToJ();
                else if (s is DirectCloud dc)
                    dc.Shift = (dc.Shift.ToN() - shift).ToJ();
                else if (s != null)
                    World.RebuildShape(Colliders[i]);
            }
            if (Body.MotionType != MotionType.Static)
            {
                JQuaternion o = Body.Orientation;
                Quaternion q = o.ToN();
                Body.Position = (Body.Position.ToN() + Vector3.Transform(shift, q)).ToJ();
            }
            shapes = Body.Shapes;
            for (int i = 0; i < shapes.Count; i++)
                shapes[i].UpdateWorldBoundingBox();
        }
        if (Component != null)
        {
            if (shapes.Count > 0)
            {
                try
                {
                    Body.SetMassInertia(Component.Mass);
                }
                catch (Exception e) when (e is ArgumentException or InvalidOperationException)
                {
                    JSymmetricMatrix inertia = JSymmetricMatrix.Identity; inertia = JSymmetricMatrix.Multiply(in inertia, Component.Mass * 0.1f);
                    Body.SetMassInertia(in inertia, Component.Mass);
                }
            }
            else
            {
                Body.SetMassInertia(Component.Mass);
            }
        }
    }
}

/// <summary>The bodies whose transforms share one root, with the root's subtree version when they were last in step.</summary>
internal sealed class BodyGroup
{
    public Transform Root = null!;
    public long Seen = -1;
    /// <summary>A member has work pending (forces, a mass change, a kinematic move under way).</summary>
    public bool Hot = true;
    /// <summary>
    /// A member sits below another body: the write-back of the upper one moves the lower one, which must then be
    /// looked at on the next step, so the group's version is noted when it is visited instead of after the write.
    /// </summary>
    public bool Nested;
    /// <summary>Set while a step's scan goes through this group.</summary>
    public bool Visit;
    public readonly List<BodyProxy> Members = new();
}

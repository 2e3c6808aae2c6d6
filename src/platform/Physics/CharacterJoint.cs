/*
 * Ties two Jitter bodies together with a ball socket and, for some swing limits, a cone limit.
 * Activating the object hands the joint to the physics world; deactivating or detaching takes it
 * back. Rebuild makes the constraints from the current settings and DropConstraint removes them,
 * both working on the same constraint fields.
 */
using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Groundwork.Platform;

public sealed partial class CharacterJoint
{
    internal bool Dirty = true;
    private BallSocket? socket;
    private ConeLimit? cone;
    /// <summary>
    /// Rebuild compares these with the present bodies to notice that either end was replaced.
    /// </summary>
    private JBody? madeWith1, madeWith2;

    /// <summary>True while the joint holds (both ends simulated).</summary>
    public bool IsConnected => socket != null;

    protected internal override void OnHierarchyActiveChanged(bool active)
    {
        if (!Engine.HasCurrent)
            return;
        if (active && !IsDestroyed)
            Engine.Current.Physics.AddJoint(this);
        else
            Engine.Current.Physics.RemoveJoint(this);
    }

    protected internal override void OnDetached()
    {
        if (Engine.HasCurrent)
            Engine.Current.Physics.RemoveJoint(this);
    }

    /// <summary>
    /// Forgets the constraints without removing them from the world, so those the original holds
    /// stay in place.
    /// </summary>
    protected internal override void OnCloned(Component original)
    {
        socket = null;
        cone = null;
        madeWith1 = madeWith2 = null;
        Dirty = true;
    }

    internal void DropConstraint(JWorld world)
    {
        if (!world.IsDisposed)
        {
            if (socket != null && socket.IsValid)
                world.Remove(socket);
            if (cone != null && cone.IsValid)
                world.Remove(cone);
        }
        socket = null;
        cone = null;
        madeWith1 = madeWith2 = null;
    }

    internal void Rebuild(JWorld world)
    {
        Dirty = false;
        RigidBody? own = GetComponent<RigidBody>();
        JBody? b1 = own?.Proxy?.Body;
        // No connected body means the world's null body, which pins the joint to the world; a
        // destroyed one gives null, so no joint is made.
        JBody? b2 = ConnectedBody == null ? world.NullBody : ConnectedBody.IsDestroyed ? null : ConnectedBody.Proxy?.Body;
        if (socket != null && socket.IsValid && madeWith1 == b1 && madeWith2 == b2)
            return;
        DropConstraint(world);
        if (b1 == null || b2 == null || b1 == b2)
            return;
        Vector3 anchorWorld = Transform.TransformPoint(Anchor);
        socket = world.CreateConstraint<BallSocket>(b1, b2);
        socket.Initialize(anchorWorld.ToJ());
        // The default of 60 allows 0 to 60 degrees of swing; 0 or 179 leaves the socket alone.
        if (SwingLimit > 0f && SwingLimit < 179f)
        {
            cone = world.CreateConstraint<ConeLimit>(b1, b2);
            Vector3 axis = Transform.Up;
            cone.Initialize(axis.ToJ(), AngularLimit.FromDegree(0f, SwingLimit));
        }
        madeWith1 = b1;
        madeWith2 = b2;
        b1.SetActivationState(true);
    }
}

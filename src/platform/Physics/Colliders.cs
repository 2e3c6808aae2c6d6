using System.Numerics;

namespace Groundwork.Platform;

/// <summary>
/// A collision shape. On an object with a <see cref="RigidBody"/> (or below one) it is part of that body;
/// without a body it is static scenery. A trigger collider reports overlaps and never pushes.
/// </summary>
public abstract partial class Collider : Behaviour
{
    public bool IsTrigger { get; set; }
    public Vector3 Center { get; set; }

    /// <summary>The body this collider belongs to: the nearest one on its object or an ancestor, or null.</summary>
    public RigidBody? AttachedRigidBody => GameObject.GetComponentInParent<RigidBody>();
}

public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;
}

public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
}

public sealed class CapsuleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;

    /// <summary>0 = X, 1 = Y, 2 = Z.</summary>
    public int Direction { get; set; } = 1;
}

/// <summary>A mesh shape, simulated as the convex hull of its vertices.</summary>
public sealed class MeshCollider : Collider
{
    public Mesh? Mesh { get; set; }
    public bool Convex { get; set; } = true;
}

/// <summary>Couples its body to <see cref="ConnectedBody"/> by a ball-and-socket joint with limits.</summary>
public sealed partial class CharacterJoint : Component
{
    public RigidBody? ConnectedBody { get; set; }
    public Vector3 Anchor { get; set; }
}

using System.Numerics;

namespace Groundwork.Platform;

/// <summary>
/// A collision shape. On an object with a <see cref="RigidBody"/> (or below one) it is part of that body;
/// without a body it is static scenery. A trigger collider reports overlaps and never pushes.
/// The collider takes part while it is enabled and its object is active; its object's scale (and that of the
/// objects between it and its body) scales the shape.
/// </summary>
public abstract partial class Collider : Behaviour
{
    private bool isTrigger;
    private Vector3 center;

    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger != value) { isTrigger = value; ShapeChanged(); } }
    }

    public Vector3 Center
    {
        get => center;
        set { if (center != value) { center = value; ShapeChanged(); } }
    }

    /// <summary>The body this collider belongs to: the nearest one on its object or an ancestor, or null.</summary>
    public RigidBody? AttachedRigidBody => GameObject.GetComponentInParent<RigidBody>();

    /// <summary>Friction coefficient of this collider's body against others (0 slides freely).</summary>
    public float Friction { get; set; } = 0.6f;
}

public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set { if (size != value) { size = value; ShapeChanged(); } }
    }
}

public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set { if (radius != value) { radius = value; ShapeChanged(); } }
    }
}

public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;
    private int direction = 1;

    public float Radius
    {
        get => radius;
        set { if (radius != value) { radius = value; ShapeChanged(); } }
    }

    /// <summary>Full height, end caps included.</summary>
    public float Height
    {
        get => height;
        set { if (height != value) { height = value; ShapeChanged(); } }
    }

    /// <summary>0 = X, 1 = Y, 2 = Z.</summary>
    public int Direction
    {
        get => direction;
        set { if (direction != value) { direction = value; ShapeChanged(); } }
    }
}

/// <summary>
/// A mesh shape, simulated as the convex hull of its vertices whatever <see cref="Convex"/> says: concave
/// meshes (a truck bed made of one mesh) must be built from several box or mesh colliders instead.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? mesh;

    public Mesh? Mesh
    {
        get => mesh;
        set
        {
            if (mesh == value)
                return;
            mesh = value;
            // The hull is worked out now, while the scene is built, not in the frame the collider first goes
            // into the world (a held heap switches on a hundred stones in one frame). Meshes do not change.
            if (value != null)
                ShapeFactory.HullOf(value);
            ShapeChanged();
        }
    }

    public bool Convex { get; set; } = true;
}

/// <summary>
/// Couples its body to <see cref="ConnectedBody"/> by a ball-and-socket joint with a swing limit. With no
/// connected body the joint holds its body to the point in the world where it was made.
/// </summary>
public sealed partial class CharacterJoint : Component
{
    private RigidBody? connectedBody;
    private Vector3 anchor;
    private float swingLimit = 60f;

    public RigidBody? ConnectedBody
    {
        get => connectedBody;
        set { connectedBody = value; Dirty = true; }
    }

    /// <summary>The joint point in this object's local space.</summary>
    public Vector3 Anchor
    {
        get => anchor;
        set { anchor = value; Dirty = true; }
    }

    /// <summary>Largest swing of the two bodies' axes from their starting alignment, in degrees; 0 or less for none.</summary>
    public float SwingLimit
    {
        get => swingLimit;
        set { swingLimit = value; Dirty = true; }
    }
}

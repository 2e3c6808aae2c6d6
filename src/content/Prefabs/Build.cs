using System.Numerics;
using Groundwork.Platform;

namespace Groundwork.Content.Prefabs;

/// <summary>
/// Small tree-building helpers. Visual parts are leaf objects scaled to size; colliders and joints live on
/// unscaled objects so their sizes are plain metres and nothing ever inherits a non-uniform scale.
/// </summary>
public static class Build
{
    /// <summary>A root object placed in its parent's space at <paramref name="position"/>, turned by a yaw.</summary>
    public static GameObject Root(string name, Vector3 position, float yawDegrees, Transform? parent)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        go.Transform.LocalEulerAngles = new Vector3(0f, yawDegrees, 0f);
        return go;
    }

    /// <summary>
    /// Stands a tracked machine on four spring points at its rollers' axles (left/right at ±<paramref name="halfGauge"/>,
    /// front and back at <paramref name="front"/> and <paramref name="back"/> along z), so its tracks meet the ground.
    /// </summary>
    public static void TrackSprings(VehicleController vehicle, Transform root, float halfGauge, float front, float back, float radius)
    {
        var springs = new List<Transform>(4);
        foreach (float x in new[] { -halfGauge, halfGauge })
            foreach (float z in new[] { front, back })
                springs.Add(Node("TrackSpring", root, new Vector3(x, radius, z)).Transform);
        vehicle.Wheels = springs;
        vehicle.WheelRadius = radius;
    }

    public static GameObject Node(string name, Transform parent, Vector3 localPosition, Vector3 localEuler = default)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        if (localEuler != Vector3.Zero)
            go.Transform.LocalEulerAngles = localEuler;
        return go;
    }

    public static MeshRenderer Visual(string name, Transform parent, Mesh mesh, Color color, Vector3 localPosition,
        Vector3 size, Vector3 localEuler = default, bool isStatic = false)
        => Visual(name, parent, mesh, MaterialCache.Get(color), localPosition, size, localEuler, isStatic);

    public static MeshRenderer Visual(string name, Transform parent, Mesh mesh, Material material, Vector3 localPosition,
        Vector3 size, Vector3 localEuler = default, bool isStatic = false)
    {
        GameObject go = Node(name, parent, localPosition, localEuler);
        go.Transform.LocalScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.IsStatic = isStatic;
        return r;
    }

    public static MeshRenderer Box(string name, Transform parent, Color color, Vector3 center, Vector3 size,
        Vector3 localEuler = default, bool isStatic = false)
        => Visual(name, parent, Primitives.Box, color, center, size, localEuler, isStatic);

    /// <summary>A wheel or drum: a cylinder whose axis runs along the parent's X.</summary>
    public static MeshRenderer Wheel(string name, Transform parent, Color color, Vector3 center, float radius, float width,
        bool isStatic = false)
        => Visual(name, parent, Primitives.Cylinder, color, center, new Vector3(radius * 2f, width, radius * 2f),
            new Vector3(0f, 0f, 90f), isStatic);

    public static BoxCollider BoxCollider(GameObject on, Vector3 center, Vector3 size, bool isTrigger = false)
    {
        var c = on.AddComponent<BoxCollider>();
        c.Center = center;
        c.Size = size;
        c.IsTrigger = isTrigger;
        return c;
    }

    /// <summary>A collider on its own child object, so a tag can be put on just this collider.</summary>
    public static BoxCollider ColliderChild(string name, Transform parent, Vector3 center, Vector3 size,
        bool isTrigger = false, string tag = GameObject.Untagged)
    {
        GameObject go = Node(name, parent, center);
        go.Tag = tag;
        return BoxCollider(go, Vector3.Zero, size, isTrigger);
    }

    public static RigidBody Body(GameObject on, float mass, bool kinematic = false, bool gravity = true)
    {
        var rb = on.AddComponent<RigidBody>();
        rb.Mass = mass;
        rb.IsKinematic = kinematic;
        rb.UseGravity = gravity;
        return rb;
    }

    public static void MarkStatic(GameObject root)
    {
        var list = new List<MeshRenderer>();
        root.GetComponentsInChildren(list, includeInactive: true);
        foreach (MeshRenderer r in list)
            r.IsStatic = true;
    }

    /// <summary>
    /// A named part at a local position whose mesh child carries the scale, so children of the part keep their own
    /// sizes; with <paramref name="collider"/> a box collider of the same size sits on the part.
    /// </summary>
    public static GameObject Block(Transform parent, string name, Vector3 localPosition, Vector3 scale, Color color, bool collider, Mesh? mesh = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        var visual = new GameObject("Mesh", go.Transform);
        visual.Transform.LocalScale = scale;
        MeshRenderer r = visual.AddComponent<MeshRenderer>();
        r.Mesh = mesh ?? Primitives.Box;
        r.Material = new Material(color);
        if (collider)
            go.AddComponent<BoxCollider>().Size = scale;
        return go;
    }
}

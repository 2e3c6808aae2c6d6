/*
 * Builds the ground, boxes and trigger zones the physics tests share, and records the callbacks
 * they cause. A Box has a RigidBody and moves, while Ground and Zone have only a collider. A test
 * adds a ContactLog to an object, runs frames, then reads Lines in the order they arrived.
 */
using System.Numerics;
using Groundwork.Platform;

namespace Groundwork.Tests.Physics;

/// <summary>Small scene pieces shared by the physics tests.</summary>
internal static class PhysicsFixtures
{
    /// <summary>
    /// Centred at -0.5 and 1 thick, so the top face is at y 0 and a box rests at half its height.
    /// </summary>
    public static GameObject Ground(float size = 200f)
    {
        var g = new GameObject("Ground");
        g.Transform.Position = new Vector3(0f, -0.5f, 0f);
        g.AddComponent<BoxCollider>().Size = new Vector3(size, 1f, size);
        return g;
    }

    public static GameObject Box(string name, Vector3 position, Vector3 size, float mass = 1f)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = size;
        go.AddComponent<RigidBody>().Mass = mass;
        return go;
    }

    public static GameObject Zone(string name, Vector3 position, Vector3 size)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var c = go.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = true;
        return go;
    }
}

/// <summary>Writes every contact callback it gets, as "Kind:otherName".</summary>
internal sealed class ContactLog : Behaviour
{
    public readonly List<string> Lines = new();
    public Action<Collider>? OnEnter;

    /// <summary>
    /// Matches by prefix, so "Enter:Box" would also count an object named "Box2".
    /// </summary>
    public int Count(string prefix) => Lines.Count(l => l.StartsWith(prefix, StringComparison.Ordinal));

    protected override void OnTriggerEnter(Collider other)
    {
        // Logged before OnEnter runs, so the line survives a callback that throws.
        Lines.Add("Enter:" + other.GameObject.Name);
        OnEnter?.Invoke(other);
    }

    protected override void OnTriggerStay(Collider other) => Lines.Add("Stay:" + other.GameObject.Name);

    protected override void OnTriggerExit(Collider other) => Lines.Add("Exit:" + other.GameObject.Name);

    protected override void OnCollisionEnter(Collision collision) => Lines.Add("Collision:" + collision.GameObject.Name);

    protected override void OnParticleCollision(GameObject other) => Lines.Add("Particle:" + other.Name);
}

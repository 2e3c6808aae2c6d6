using System.Numerics;
using Groundwork.Platform;

namespace Groundwork.Content.Prefabs;

/// <summary>
/// The grip of a towed trailer's tyres: the axle does not slide sideways and rolls with a little resistance,
/// so the trailer tracks behind its drawbar. Its colliders slide freely; this is all the grip it has.
/// </summary>
public sealed class TrailerAxle : Behaviour
{
    /// <summary>The axle's centre, in the trailer's frame, at the height of the ground contact.</summary>
    public Vector3 axle;
    public float grip = 0.6f;
    public float rolling = 0.4f;
    private RigidBody? body;

    protected override void Awake() => body = GetComponent<RigidBody>();

    protected override void FixedUpdate()
    {
        if (body == null || body.IsKinematic)
            return;
        Transform t = Transform;
        Vector3 at = t.TransformPoint(axle);
        Vector3 com = t.TransformPoint(body.CenterOfMass);
        Vector3 v = body.Velocity + Vector3.Cross(body.AngularVelocity, at - com);
        Vector3 side = t.Right, forward = t.Forward;
        side.Y = 0f;
        forward.Y = 0f;
        if (side.LengthSquared() < 1e-4f || forward.LengthSquared() < 1e-4f)
            return;
        side = Vector3.Normalize(side);
        forward = Vector3.Normalize(forward);
        float dt = Time.FixedDeltaTime;
        float lateral = Vector3.Dot(v, side);
        float along = Vector3.Dot(v, forward);
        // Take away a share of the sideways slip each step, as tyres would; a force at the axle also turns the trailer.
        Vector3 force = -side * (lateral * grip * body.Mass / dt) - forward * (along * rolling * body.Mass);
        body.AddForceAtPosition(force, at);
    }
}

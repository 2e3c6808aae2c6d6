using System.Numerics;
using Groundwork.Platform;

namespace Groundwork.Game.Machines;

/// <summary>
/// A gantry crane: two carriages move along the camera's forward and right directions and the rope lengthens by
/// scaling, each clamped to its box. Axis values are used as they are (a half deflection gives half speed).
/// </summary>
public class ShipBuildingCrane : Behaviour
{
    public GameObject? body1;
    public GameObject? body2;
    public GameObject? rope;
    public Camera? cam;
    public GameObject? followpoint;
    public GameObject? follower;
    public Vector3 body1_min, body1_max;
    public Vector3 body2_min, body2_max;
    public Vector3 rope_min, rope_max;
    public Vector3 direction;
    public Vector3 rope_direction;
    public float speed;
    public float body1_input, body2_input, rope_input;
    public string body1_axis = "", body2_axis = "", rope_axis = "";

    protected override void FixedUpdate()
    {
        body1_input = ControlInput.GetAxis(body1_axis);
        body2_input = ControlInput.GetAxis(body2_axis);
        rope_input = ControlInput.GetAxis(rope_axis);
        float t = Time.FixedDeltaTime;

        if (body1 != null && cam != null)
        {
            Transform b = body1.Transform;
            direction = b.TransformVector(cam.Transform.Forward);
            b.LocalPosition = Clamp(b.LocalPosition + direction * body1_input * speed * t, body1_min, body1_max);
        }
        if (body2 != null && cam != null)
        {
            Transform b = body2.Transform;
            direction = b.TransformVector(cam.Transform.Right);
            b.LocalPosition = Clamp(b.LocalPosition + direction * body2_input * speed * t, body2_min, body2_max);
        }
        if (rope != null)
        {
            Transform r = rope.Transform;
            r.LocalScale = Clamp(r.LocalScale + rope_direction * rope_input * speed * t, rope_min, rope_max);
        }
        if (follower != null && followpoint != null)
            follower.Transform.Position = followpoint.Transform.Position;
    }

    /// <summary>Per component: below min gives min, above max gives max.</summary>
    public static Vector3 Clamp(Vector3 v, Vector3 min, Vector3 max) => new(
        Clamp(v.X, min.X, max.X), Clamp(v.Y, min.Y, max.Y), Clamp(v.Z, min.Z, max.Z));

    private static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;
}

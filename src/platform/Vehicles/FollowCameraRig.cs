using System.Numerics;

namespace Groundwork.Platform;

public sealed partial class FollowCamera
{
    private bool placed;

    /// <summary>How quickly the rig catches up with where it should be (per second).</summary>
    public float Smoothing { get; set; } = 6f;

    /// <summary>Height above the target's origin that the camera looks at.</summary>
    public float LookHeight { get; set; } = 1.2f;

    /// <summary>Puts the rig where it belongs at once, without smoothing (after a cut).</summary>
    public void Snap() => placed = false;

    protected override void OnEnable() => placed = false;

    protected override void LateUpdate()
    {
        Transform? target = Target;
        if (target == null || target.GameObject.IsDestroyed || Mode == CameraMode.Fixed)
            return;
        float zoom = Math.Clamp(Zoom, 0.2f, 5f);
        float distance = Distance * zoom;
        float height = Height * zoom;
        if (Mode == CameraMode.ThirdPerson)
        {
            distance *= 1.6f;
            height *= 1.8f;
        }
        Vector3 fwd = target.Forward;
        float baseYaw = Mode == CameraMode.Orbit ? 0f : MathF.Atan2(fwd.X, fwd.Z) * 180f / MathF.PI;
        float yaw = (baseYaw + OrbitYaw) * MathF.PI / 180f;
        float pitch = Math.Clamp(OrbitPitch, -80f, 85f) * MathF.PI / 180f;
        var back = new Vector3(-MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), -MathF.Cos(yaw) * MathF.Cos(pitch));
        Vector3 focus = target.Position + Vector3.UnitY * LookHeight;
        Vector3 wanted = target.Position + Vector3.UnitY * height + back * distance;
        float dt = Time.DeltaTime;
        Vector3 pos = !placed || dt <= 0f && !placed ? wanted : Vector3.Lerp(Transform.Position, wanted, 1f - MathF.Exp(-Smoothing * dt));
        placed = true;
        Transform.Position = pos;
        Transform.LookAt(focus);
    }
}

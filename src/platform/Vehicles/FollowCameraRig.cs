using System.Numerics;

namespace Groundwork.Platform;

/// <summary>The player's choice of view on the follow rig (level and scripted cameras outrank the rig whatever it is).</summary>
public enum CameraView { Follow, Cabin, Overhead }

public sealed partial class FollowCamera
{
    private bool placed;
    private float idle;
    private Transform? boundsOf;
    private float boundsAge;
    private Vector3 boundsLo, boundsHi;
    private bool haveBounds;

    /// <summary>How quickly the rig catches up with where it should be (per second).</summary>
    public float Smoothing { get; set; } = 6f;

    /// <summary>Height above the target's origin that the camera looks at.</summary>
    public float LookHeight { get; set; } = 1.2f;

    /// <summary>The view the player picked with the camera key.</summary>
    public CameraView View { get; set; } = CameraView.Follow;

    /// <summary>Where the orbit eases back to: degrees around the machine from straight behind, and above it.</summary>
    public float DefaultYaw { get; set; }
    public float DefaultPitch { get; set; } = 12f;

    /// <summary>Seconds without camera input before the orbit eases back behind the machine.</summary>
    public float EaseBackDelay { get; set; } = 3f;

    /// <summary>How close the camera keeps to anything solid (metres).</summary>
    public const float Clearance = 0.35f;

    public const float MinZoom = 0.35f, MaxZoom = 3f;

    /// <summary>Puts the rig where it belongs at once, without smoothing (after a cut).</summary>
    public void Snap() => placed = false;

    /// <summary>Follow, cabin, overhead, and round again.</summary>
    public void CycleView()
    {
        View = View switch { CameraView.Follow => CameraView.Cabin, CameraView.Cabin => CameraView.Overhead, _ => CameraView.Follow };
        placed = false;
        Log.Write("Camera view " + View);
    }

    protected override void OnEnable() => placed = false;

    protected override void LateUpdate()
    {
        Transform? target = Target;
        if (target == null || target.GameObject.IsDestroyed || Mode == CameraMode.Fixed)
            return;
        float dt = Time.UnscaledDeltaTime;
        ReadInput(dt);
        RefreshBounds(target, dt);

        Vector3 pos, focus;
        if (View == CameraView.Cabin && haveBounds)
            Cabin(target, out pos, out focus);
        else
            Orbit(target, out pos, out focus);
        pos = KeepClear(target, focus, pos);

        bool snap = !placed || View == CameraView.Cabin;
        Vector3 at = snap ? pos : Vector3.Lerp(Transform.Position, pos, 1f - MathF.Exp(-Smoothing * MathF.Max(dt, 0f)));
        // Easing may cut through a wall or the machine; where the eased point is not clear, take the clear one.
        if (!snap && !IsClear(target, focus, at))
            at = pos;
        placed = true;
        Transform.Position = at;
        if (View == CameraView.Cabin && haveBounds)
            Transform.Rotation = Rotations.LookRotation(focus - at, Vector3.UnitY);
        else
            Transform.LookAt(focus);
    }

    private void ReadInput(float dt)
    {
        if (!Engine.HasCurrent)
            return;
        if (Engine.Current.Look.Take(out Vector2 orbit, out float wheel))
        {
            idle = 0f;
            OrbitYaw += orbit.X;
            OrbitPitch = Math.Clamp(OrbitPitch + orbit.Y, -5f, 80f);
            Zoom = Math.Clamp(Zoom * MathF.Pow(0.88f, wheel), MinZoom, MaxZoom);
            return;
        }
        idle += dt;
        if (idle < EaseBackDelay || Mode == CameraMode.Orbit)
            return;
        float k = 1f - MathF.Exp(-1.5f * dt);
        OrbitYaw += (Rotations.Wrap360(DefaultYaw - OrbitYaw + 180f) - 180f) * k;
        OrbitPitch += (DefaultPitch - OrbitPitch) * k;
    }

    private void Orbit(Transform target, out Vector3 pos, out Vector3 focus)
    {
        float zoom = Math.Clamp(Zoom, 0.2f, 5f);
        float distance = Distance * zoom;
        float height = Height * zoom;
        if (Mode == CameraMode.ThirdPerson)
        {
            distance *= 1.6f;
            height *= 1.8f;
        }
        float pitchDeg = OrbitPitch;
        if (View == CameraView.Overhead)
        {
            distance *= 0.5f;
            height = 24f * zoom;
            pitchDeg = 70f;
        }
        Vector3 fwd = target.Forward;
        float baseYaw = Mode == CameraMode.Orbit ? 0f : MathF.Atan2(fwd.X, fwd.Z) * 180f / MathF.PI;
        float yaw = (baseYaw + OrbitYaw) * MathF.PI / 180f;
        float pitch = Math.Clamp(pitchDeg, -80f, 85f) * MathF.PI / 180f;
        var back = new Vector3(-MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), -MathF.Cos(yaw) * MathF.Cos(pitch));
        focus = target.Position + Vector3.UnitY * LookHeight;
        pos = target.Position + Vector3.UnitY * height + back * distance;
    }

    /// <summary>The driver's seat: just above the front of the machine's roof, looking ahead and a little down.</summary>
    private void Cabin(Transform target, out Vector3 pos, out Vector3 focus)
    {
        float front = boundsLo.Z + (boundsHi.Z - boundsLo.Z) * 0.78f;
        var eye = new Vector3((boundsLo.X + boundsHi.X) / 2f, boundsHi.Y + 0.45f, front);
        pos = target.TransformPoint(eye);
        focus = target.TransformPoint(eye + new Vector3(0f, -1.6f, 12f));
    }

    private void RefreshBounds(Transform target, float dt)
    {
        boundsAge -= dt;
        if (boundsOf == target && boundsAge > 0f)
            return;
        boundsOf = target;
        boundsAge = 0.5f;
        haveBounds = VehicleRecovery.LocalBounds(target, out boundsLo, out boundsHi);
    }

    /// <summary>
    /// Pulls the camera in front of whatever stands between it and the machine and keeps it above the ground; where
    /// it would still be inside something (the machine's own arm or cab, say), it steps out along its line and then
    /// up until it is clear.
    /// </summary>
    private Vector3 KeepClear(Transform target, Vector3 focus, Vector3 pos)
    {
        if (!Engine.HasCurrent)
            return pos;
        Vector3 d = pos - focus;
        float len = d.Length();
        if (len > 1e-3f && Physics.Raycast(focus, d, out RaycastHit hit, len + Clearance, target))
            pos = focus + d / len * MathF.Max(0.2f, hit.Distance - Clearance);
        pos = AboveGround(target, focus, pos);
        if (IsClear(target, focus, pos))
            return pos;
        Vector3 outward = len > 1e-3f ? d / len : -target.Forward;
        for (int k = 1; k <= 10; k++)
        {
            Vector3 p = AboveGround(target, focus, pos + outward * (0.6f * k));
            if (IsClear(target, focus, p))
                return p;
        }
        for (int k = 1; k <= 10; k++)
        {
            Vector3 p = pos + Vector3.UnitY * (0.8f * k);
            if (IsClear(target, focus, p))
                return p;
        }
        float top = haveBounds ? target.TransformPoint(new Vector3(0f, boundsHi.Y, 0f)).Y : focus.Y;
        return new Vector3(focus.X, MathF.Max(top, focus.Y) + 2f, focus.Z) - target.Forward * 2f;
    }

    private static Vector3 AboveGround(Transform target, Vector3 focus, Vector3 pos)
    {
        if (Physics.Raycast(new Vector3(pos.X, MathF.Max(pos.Y, focus.Y) + 2f, pos.Z), -Vector3.UnitY, out RaycastHit ground, 200f, target)
            && pos.Y < ground.Point.Y + Clearance + 0.2f)
            pos.Y = ground.Point.Y + Clearance + 0.2f;
        return pos;
    }

    private static bool IsClear(Transform target, Vector3 focus, Vector3 at) => Physics.ColliderAt(at) == null;
}

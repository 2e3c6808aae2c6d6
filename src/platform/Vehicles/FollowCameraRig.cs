using System.Numerics;

namespace Groundwork.Platform;

/// <summary>The player's choice of view on the follow rig (level and scripted cameras outrank the rig whatever it is).</summary>
public enum CameraView { Follow, Cabin, Overhead }

/// <summary>A camera the player steers: the camera key cycles its views, the reset brings back the level's view.</summary>
public interface IPlayerView
{
    void CycleView();

    void ResetView();

    /// <summary>
    /// Back to the level's view for a new task (a new phase of the level): a view the player turned or zoomed
    /// comes back to it without a cut; the choice made with the camera key stays.
    /// </summary>
    void BackToLevelView() => ResetView();
}

public sealed partial class FollowCamera : IPlayerView
{
    private bool placed;
    private Camera? own;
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

    /// <summary>
    /// The view the level sets and the player comes back to with the camera key, the reset or a new machine:
    /// degrees around the machine from straight behind, above it, and the zoom. A drag or the wheel moves the view
    /// away from it, and the view stays where the player put it.
    /// </summary>
    public float DefaultYaw { get; set; }
    public float DefaultPitch { get; set; } = 12f;
    public float DefaultZoom { get; set; } = 1f;

    /// <summary>The machine whose driver's seat the cabin view takes (a crane's carrier); null takes the target's.</summary>
    public Transform? Seat { get; set; }

    /// <summary>What the cabin view looks at (the tool, the hook); null looks ahead of the seat.</summary>
    public Transform? WorkPoint { get; set; }

    /// <summary>
    /// How far the follow view looks from the machine toward its <see cref="WorkPoint"/> (0 at the machine, 1 at the
    /// work): a rig whose tool works well ahead of it (a drill mast, a boom) is framed with the tool nearer the middle.
    /// </summary>
    public float LookToWork { get; set; }

    /// <summary>
    /// The lowest height the orbit looks round (the site's ground): a hook paid out under the ground is looked for
    /// where its rope goes in, from above, not followed under the ground.
    /// </summary>
    public float OrbitFloor { get; set; } = float.NegativeInfinity;

    /// <summary>How close the camera keeps to anything solid (metres).</summary>
    public const float Clearance = 0.35f;

    public const float MinZoom = 0.35f, MaxZoom = 3f;

    /// <summary>Puts the rig where it belongs at once, without smoothing (after a cut).</summary>
    public void Snap() => placed = false;

    /// <summary>Follow, cabin, overhead, and round again; each starts from the level's own view.</summary>
    public void CycleView()
    {
        View = View switch { CameraView.Follow => CameraView.Cabin, CameraView.Cabin => CameraView.Overhead, _ => CameraView.Follow };
        ResetView();
        Log.Write("Camera view " + View);
    }

    /// <summary>Back to the level's view (<see cref="DefaultYaw"/>, <see cref="DefaultPitch"/>, <see cref="DefaultZoom"/>).</summary>
    public void ResetView()
    {
        OrbitYaw = DefaultYaw;
        OrbitPitch = DefaultPitch;
        Zoom = DefaultZoom;
        placed = false;
    }

    public void BackToLevelView()
    {
        if (OrbitYaw == DefaultYaw && OrbitPitch == DefaultPitch && Zoom == DefaultZoom)
            return;
        OrbitYaw = DefaultYaw;
        OrbitPitch = DefaultPitch;
        Zoom = DefaultZoom;
    }

    /// <summary>Whether this rig's camera is the one drawn: no other camera that is on outranks it.</summary>
    public bool IsShown
    {
        get
        {
            own ??= GetComponent<Camera>();
            Camera? top = Camera.Current;
            return own != null && own.IsActiveAndEnabled && (top == null || top == own || top.Priority <= own.Priority);
        }
    }

    /// <summary>
    /// The player's camera that is drawn (a level may have its own rig on, a road roller's say, or a camera of its
    /// own), else <paramref name="shared"/>: the one the camera key and the reset act on.
    /// </summary>
    public static IPlayerView Shown(IPlayerView shared) => Camera.Current?.GetComponent<IPlayerView>() ?? shared;

    protected override void OnEnable() => placed = false;

    protected override void LateUpdate()
    {
        Transform? target = Target;
        if (target == null || target.GameObject.IsDestroyed || Mode == CameraMode.Fixed)
            return;
        float dt = Time.UnscaledDeltaTime;
        ReadInput();
        Transform seat = Seat != null && !Seat.GameObject.IsDestroyed ? Seat : target;
        RefreshBounds(View == CameraView.Cabin ? seat : target, dt);

        Vector3 pos, focus;
        bool cabin = View == CameraView.Cabin && (haveBounds || Seat != null);
        if (cabin)
            Cabin(seat, out pos, out focus);
        else
            Orbit(target, out pos, out focus);
        pos = KeepClear(cabin ? seat : target, focus, pos);

        bool snap = !placed || cabin;
        Vector3 at = snap ? pos : Vector3.Lerp(Transform.Position, pos, 1f - MathF.Exp(-Smoothing * MathF.Max(dt, 0f)));
        // Easing may cut through a wall or the machine; where the eased point is not clear, take the clear one.
        if (!snap && !IsClear(target, focus, at))
            at = pos;
        placed = true;
        Transform.Position = at;
        if (cabin)
            Transform.Rotation = Rotations.LookRotation(focus - at, Vector3.UnitY);
        else
            Transform.LookAt(focus);
    }

    // A drag and the wheel go to the rig on the screen only; the view then stays as the player left it.
    private void ReadInput()
    {
        if (!Engine.HasCurrent || !IsShown)
            return;
        if (Engine.Current.Look.Take(out Vector2 orbit, out float wheel))
        {
            OrbitYaw += orbit.X;
            OrbitPitch = Math.Clamp(OrbitPitch + orbit.Y, -5f, 80f);
            Zoom = Math.Clamp(Zoom * MathF.Pow(0.88f, wheel), MinZoom, MaxZoom);
        }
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
        Vector3 centre = target.Position;
        if (Mode == CameraMode.Orbit && centre.Y < OrbitFloor)
            centre.Y = OrbitFloor;
        focus = centre + Vector3.UnitY * LookHeight;
        // Looking under a hook high over its loads stops at what lies under it: a hook let down to the ground is
        // looked at, not the ground below it.
        if (LookHeight < 0f && Engine.HasCurrent
            && Physics.Raycast(centre + Vector3.UnitY * 0.5f, -Vector3.UnitY, out RaycastHit under, 0.5f - LookHeight, target))
            focus.Y = MathF.Max(focus.Y, under.Point.Y + 0.5f);
        pos = centre + Vector3.UnitY * height + back * distance;
        Transform? work = WorkPoint;
        if (LookToWork > 0f && work != null && !work.GameObject.IsDestroyed && work.GameObject.ActiveInHierarchy)
            focus = Vector3.Lerp(focus, work.Position, Math.Clamp(LookToWork, 0f, 1f));
    }

    /// <summary>
    /// The driver's seat: just above the front of the machine's roof, looking ahead and a little down, or at the
    /// work point when there is one (the operator watches the hook or the bucket, wherever it is).
    /// </summary>
    private void Cabin(Transform seat, out Vector3 pos, out Vector3 focus)
    {
        // A seat with no solid shape of its own (a gantry's trolley) has its operator's cab hung under it, to one side.
        float front = boundsLo.Z + (boundsHi.Z - boundsLo.Z) * 0.78f;
        Vector3 eye = haveBounds ? new Vector3((boundsLo.X + boundsHi.X) / 2f, boundsHi.Y + 0.45f, front) : new Vector3(1.8f, -2.2f, 0f);
        pos = seat.TransformPoint(eye);
        Transform? work = WorkPoint;
        focus = work != null && !work.GameObject.IsDestroyed && work.GameObject.ActiveInHierarchy && (work.Position - pos).LengthSquared() > 1f
            ? work.Position
            : seat.TransformPoint(eye + new Vector3(0f, -1.6f, 12f));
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

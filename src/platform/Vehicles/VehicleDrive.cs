using System.Numerics;

namespace Groundwork.Platform;

/// <summary>
/// The drive model: ray-cast wheels hold the body up on springs, and the drive, brakes, side grip and steering
/// act as velocity changes at the centre of mass of the real body, so the machine neither skids nor rolls
/// over however it is driven. Numbers that matter to scripted autopilots:
/// full throttle accelerates at <see cref="VehicleController.MotorForce"/> / mass up to
/// <see cref="VehicleController.TopSpeedKmh"/> (half of it in reverse) and holds it there; the brake axis
/// stops at <see cref="VehicleController.BrakeForce"/> / mass but never less than
/// <see cref="VehicleController.MinBrakeDeceleration"/>; with nothing held, or without player control, or with the
/// component disabled or the engine stopped, the machine brakes to rest at <see cref="VehicleController.IdleDeceleration"/>.
/// Steering turns at the rate of a car of <see cref="VehicleController.WheelBase"/> (limited so the side
/// acceleration stays under <see cref="VehicleController.MaxSideAcceleration"/>); skid-steered machines turn
/// at <see cref="VehicleController.SkidTurnRate"/> on the spot.
/// </summary>
public sealed partial class VehicleController : IPhysicsStepper
{
    private RigidBody? body;
    private readonly List<Vector3> wheelLocal = new();
    private readonly List<Quaternion> wheelRest = new();
    private bool wheelsCaptured;
    private float spin;
    private bool registered;

    /// <summary>Wheel visuals (children). Their starting positions are the spring points; they spin with the speed and the front ones (local z above 0) steer.</summary>
    public List<Transform> Wheels { get; set; } = new();

    public float WheelRadius { get; set; } = 0.45f;

    /// <summary>Spring travel of each wheel; at rest each spring is compressed by this much.</summary>
    public float SuspensionTravel { get; set; } = 0.2f;

    /// <summary>Used when no wheel visuals are given: spring points at the chassis box corners.</summary>
    public float WheelBase { get; set; } = 3.6f;

    public float TrackWidth { get; set; } = 2f;

    public float IdleDeceleration { get; set; } = 8f;
    public float MinBrakeDeceleration { get; set; } = 6f;
    public float MaxSideAcceleration { get; set; } = 4f;
    public float SkidTurnRate { get; set; } = 0.8f;

    /// <summary>The driving axes as last read (0 while the player has no control).</summary>
    public float ThrottleInput { get; private set; }
    public float SteerInput { get; private set; }
    public float BrakeInput { get; private set; }

    public bool IsGrounded { get; private set; }

    public RigidBody? Body => body != null && !body.IsDestroyed ? body : null;

    protected internal override void OnAttached()
    {
        if (!registered && Engine.HasCurrent)
        {
            Engine.Current.Physics.AddStepper(this);
            registered = true;
        }
    }

    protected internal override void OnDetached()
    {
        if (registered && Engine.HasCurrent)
            Engine.Current.Physics.RemoveStepper(this);
        registered = false;
    }

    protected internal override void OnCloned(Component original)
    {
        registered = false;
        body = null;
        wheelsCaptured = false;
        wheelLocal.Clear();
        wheelRest.Clear();
        OnAttached();
    }

    void IPhysicsStepper.BeforePhysicsStep(float dt)
    {
        if (IsDestroyed || !GameObject.ActiveInHierarchy)
            return;
        if (body == null || body.IsDestroyed || body.GameObject != GameObject)
            body = GetComponent<RigidBody>();
        if (body == null || body.Proxy == null || body.IsKinematic)
            return;
        CaptureWheels();

        bool drive = PlayerControl && Enabled && EngineRunning;
        ControlAxes axes = Engine.Current.Axes;
        ThrottleInput = drive ? axes.Get(ThrottleAxis) : 0f;
        SteerInput = drive ? axes.Get(SteerAxis) : 0f;
        BrakeInput = drive ? MathF.Abs(axes.Get(BrakeAxis)) : 0f;

        Transform t = Transform;
        Quaternion rot = t.Rotation;
        Vector3 up = Vector3.Transform(Vector3.UnitY, rot);
        Vector3 fwd = Vector3.Transform(Vector3.UnitZ, rot);
        float mass = body.Mass;
        Vector3 com = body.Proxy.Body.Position.ToN();
        Vector3 v = body.Velocity;
        Vector3 w = body.AngularVelocity;

        int n = wheelLocal.Count;
        float g = Engine.Current.Physics.Gravity.Length();
        float travel = MathF.Max(SuspensionTravel, 0.02f);
        float k = mass * MathF.Max(g, 1f) / (n * travel);
        float c = 2f * 0.7f * MathF.Sqrt(k * mass / n);
        float rest = 2f * travel;
        int grounded = 0;
        Vector3 groundNormal = Vector3.Zero;
        for (int i = 0; i < n; i++)
        {
            Vector3 center = t.TransformPoint(wheelLocal[i]);
            Vector3 origin = center + up * travel;
            if (!Engine.Current.Physics.Raycast(origin, -up, out RaycastHit hit, rest + WheelRadius, Groundwork.Platform.Physics.AllLayers, false, body))
                continue;
            grounded++;
            groundNormal += hit.Normal;
            float compression = rest - (hit.Distance - WheelRadius);
            if (compression <= 0f)
                continue;
            Vector3 pointVelocity = v + Vector3.Cross(w, origin - com);
            float force = k * compression - c * Vector3.Dot(pointVelocity, up);
            if (force > 0f)
                body.AddForceAtPosition(up * MathF.Min(force, 6f * k * travel), origin);
        }
        IsGrounded = grounded > 0;
        if (!IsGrounded)
            return;

        Vector3 normal = Vector3.Normalize(groundNormal);
        Vector3 flatFwd = fwd - normal * Vector3.Dot(fwd, normal);
        if (flatFwd.LengthSquared() < 1e-6f)
            return;
        flatFwd = Vector3.Normalize(flatFwd);
        Vector3 side = Vector3.Normalize(Vector3.Cross(normal, flatFwd));
        float vf = Vector3.Dot(v, flatFwd);
        float vs = Vector3.Dot(v, side);
        float top = MathF.Max(TopSpeedKmh, 0f) / 3.6f;
        float accel = MotorForce / mass;
        float brakeDecel = MathF.Max(BrakeForce / mass, MinBrakeDeceleration);

        float dv = 0f;
        float thr = ThrottleInput;
        bool opposing = thr * vf < 0f && MathF.Abs(vf) > 0.05f;
        if (BrakeInput > 0.01f || opposing)
        {
            float decel = BrakeInput > 0.01f ? brakeDecel * BrakeInput : MathF.Max(brakeDecel, accel);
            dv = -MathF.Sign(vf) * MathF.Min(MathF.Abs(vf), decel * dt);
        }
        else if (MathF.Abs(thr) > 0.01f)
        {
            float limit = thr > 0f ? top : 0.5f * top;
            float along = MathF.Sign(thr) * vf;
            if (along < limit)
                dv = MathF.Sign(thr) * MathF.Min(MathF.Abs(thr) * accel * dt, limit - along);
        }
        else
        {
            dv = -MathF.Sign(vf) * MathF.Min(MathF.Abs(vf), IdleDeceleration * dt);
        }
        float sideDv = -MathF.Sign(vs) * MathF.Min(MathF.Abs(vs), 12f * dt + MathF.Abs(vs) * 0.5f);
        body.AddForce(flatFwd * dv + side * sideDv, ForceMode.VelocityChange);

        float yawTarget;
        if (SkidSteer)
        {
            yawTarget = SteerInput * SkidTurnRate * (vf < -0.1f ? -1f : 1f);
        }
        else
        {
            float steer = SteerInput * MaxSteerAngle * MathF.PI / 180f;
            yawTarget = vf / MathF.Max(WheelBaseUsed, 0.5f) * MathF.Tan(steer);
            float cap = MaxSideAcceleration / MathF.Max(MathF.Abs(vf), 0.5f);
            yawTarget = Math.Clamp(yawTarget, -cap, cap);
        }
        float yaw = Vector3.Dot(w, normal);
        float dyaw = (yawTarget - yaw) * MathF.Min(1f, 8f * dt);
        body.AddTorque(normal * dyaw, ForceMode.VelocityChange);
    }

    void IPhysicsStepper.AfterPhysicsStep(float dt)
    {
        RigidBody? rb = Body;
        if (rb == null || IsDestroyed)
            return;
        Vector3 v = rb.Velocity;
        SpeedKmh = rb.IsSimulated ? v.Length() * 3.6f : 0f;
        if (Wheels.Count == 0 || !wheelsCaptured)
            return;
        float vf = Vector3.Dot(v, Transform.Forward);
        spin = (spin + vf / MathF.Max(WheelRadius, 0.05f) * dt * 180f / MathF.PI) % 360f;
        float steerDeg = SkidSteer ? 0f : SteerInput * MaxSteerAngle;
        for (int i = 0; i < Wheels.Count && i < wheelRest.Count; i++)
        {
            Transform wheel = Wheels[i];
            if (wheel == null || wheel.GameObject.IsDestroyed)
                continue;
            Quaternion steerRot = wheelLocal[i].Z > 0f ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, steerDeg * MathF.PI / 180f) : Quaternion.Identity;
            wheel.LocalRotation = steerRot * wheelRest[i] * Quaternion.CreateFromAxisAngle(Vector3.UnitX, spin * MathF.PI / 180f);
        }
    }

    private float WheelBaseUsed
    {
        get
        {
            if (wheelLocal.Count < 2)
                return WheelBase;
            float min = float.MaxValue, max = float.MinValue;
            for (int i = 0; i < wheelLocal.Count; i++)
            {
                min = MathF.Min(min, wheelLocal[i].Z);
                max = MathF.Max(max, wheelLocal[i].Z);
            }
            return max - min > 0.5f ? max - min : WheelBase;
        }
    }

    private void CaptureWheels()
    {
        if (wheelsCaptured)
            return;
        wheelsCaptured = true;
        wheelLocal.Clear();
        wheelRest.Clear();
        Transform t = Transform;
        for (int i = 0; i < Wheels.Count; i++)
        {
            Transform w = Wheels[i];
            if (w == null)
                continue;
            wheelLocal.Add(t.InverseTransformPoint(w.Position));
            wheelRest.Add(w.LocalRotation);
        }
        if (wheelLocal.Count > 0)
            return;
        float bottom = 0f;
        BoxCollider? box = GetComponent<BoxCollider>();
        if (box != null)
            bottom = box.Center.Y - box.Size.Y * 0.5f;
        float hz = WheelBase * 0.5f, hx = TrackWidth * 0.5f;
        wheelLocal.Add(new Vector3(-hx, bottom, hz));
        wheelLocal.Add(new Vector3(hx, bottom, hz));
        wheelLocal.Add(new Vector3(-hx, bottom, -hz));
        wheelLocal.Add(new Vector3(hx, bottom, -hz));
    }

    /// <summary>Takes fresh wheel positions from <see cref="Wheels"/> on the next step (after content moves them).</summary>
    public void ResetWheels() => wheelsCaptured = false;
}

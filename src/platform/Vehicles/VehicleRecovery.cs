using System.Numerics;

namespace Groundwork.Platform;

/// <summary>
/// The ground a level may be played on: a rectangle in x/z and a floor height below which a machine counts as
/// fallen. <see cref="VehicleRecovery"/> reads the active one.
/// </summary>
public sealed class PlayArea : Behaviour
{
    public Vector2 Min { get; set; } = new(-500f, -500f);
    public Vector2 Max { get; set; } = new(500f, 500f);

    /// <summary>A machine whose origin drops this far below the lowest ground counts as fallen through.</summary>
    public float FloorY { get; set; } = -8f;

    public bool Contains(Vector3 p) => p.X >= Min.X && p.X <= Max.X && p.Z >= Min.Y && p.Z <= Max.Y && p.Y >= FloorY;

    /// <summary>The nearest point at least <paramref name="margin"/> inside the rectangle (y unchanged).</summary>
    public Vector3 ClampInside(Vector3 p, float margin)
    {
        float mx = MathF.Min(margin, (Max.X - Min.X) / 2f), mz = MathF.Min(margin, (Max.Y - Min.Y) / 2f);
        return new Vector3(Math.Clamp(p.X, Min.X + mx, Max.X - mx), p.Y, Math.Clamp(p.Z, Min.Y + mz, Max.Y - mz));
    }
}

/// <summary>
/// Puts the player's machine back on its wheels: on <see cref="ResetVehicle"/> (a key and a pause-menu button)
/// and by itself when the machine leaves the active <see cref="PlayArea"/> or falls through the floor. The machine
/// is set upright on the ground near where it was (or where it last stood well), heading kept, at rest, with the
/// loose loads lying on it moved along. It acts only on a machine the player drives right now (player control on,
/// controller enabled, body dynamic and not pinned by constraints): whatever another component has parked,
/// snapped or frozen is left exactly as it is, and no flag, constraint or control is ever changed here.
/// </summary>
public sealed class VehicleRecovery : Behaviour
{
    /// <summary>Height above the machine's spot from which the ground is searched.</summary>
    public const float ProbeHeight = 80f;

    /// <summary>Set down this far above its riding height, so it settles onto its wheels instead of into the ground.</summary>
    public const float DropClearance = 0.15f;

    /// <summary>How far inside the edge a machine that left the area is put back.</summary>
    public float EdgeMargin { get; set; } = 6f;

    private readonly List<VehicleController> vehicles = new();
    private readonly List<PlayArea> areas = new();
    private readonly List<RigidBody> bodies = new();
    private readonly List<(RigidBody body, Vector3 localPos, Quaternion localRot)> carried = new();
    private PlayArea? area;
    private VehicleController? last;
    private float rescanIn;
    private long scannedAt = -1;
    private float sampleIn;
    private bool haveGood;
    private Vector3 goodPosition;
    private float goodYaw;
    private float rideHeight = -1f;

    /// <summary>How many times a machine has been put back (for the log and the tests).</summary>
    public int Resets { get; private set; }

    /// <summary>Raised on every reset asked for (F5, the RESET button), with a machine to put back or not.</summary>
    public event Action? ResetAsked;

    /// <summary>The machine the player drives right now, or null.</summary>
    public VehicleController? Controlled
    {
        get
        {
            if (IsDrivable(last))
                return last;
            for (int i = 0; i < vehicles.Count; i++)
                if (IsDrivable(vehicles[i]))
                    return last = vehicles[i];
            return null;
        }
    }

    public PlayArea? Area => area != null && !area.IsDestroyed && area.IsActiveAndEnabled ? area : null;

    protected override void Start() => Rescan();

    private void Rescan()
    {
        // PERF: a walk of every loaded object; while nothing was added, removed, moved or switched it would find
        // what it found last time.
        if (scannedAt != SceneStructure.Changes)
        {
            vehicles.Clear();
            Objects.FindAll(vehicles, includeInactive: true);
            areas.Clear();
            Objects.FindAll(areas);
            scannedAt = SceneStructure.Changes;
        }
        area = areas.Count > 0 ? areas[0] : null;
        rescanIn = 1f;
    }

    private static bool IsDrivable(VehicleController? v)
    {
        if (v == null || v.IsDestroyed || !v.IsActiveAndEnabled || !v.PlayerControl)
            return false;
        RigidBody? rb = v.Body ?? v.GetComponent<RigidBody>();
        return rb != null && !rb.IsKinematic && (rb.Constraints & BodyConstraints.FreezePosition) == 0;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f)
            return;
        rescanIn -= dt;
        if (rescanIn <= 0f || (area != null && !area.IsActiveAndEnabled))
            Rescan();
        VehicleController? v = Controlled;
        if (v == null)
            return;
        if (v != lastSampled)
        {
            lastSampled = v;
            haveGood = false;
            rideHeight = -1f;
        }
        Vector3 p = v.Transform.Position;
        PlayArea? a = Area;
        bool fell = p.Y < (a?.FloorY ?? -8f) || !float.IsFinite(p.Y);
        bool outside = a != null && !fell && !a.Contains(p);
        if (fell || outside)
        {
            Log.Write(fell ? "Machine fell through the ground; put back" : "Machine left the play area; put back");
            Put(v);
            return;
        }
        sampleIn -= dt;
        if (sampleIn <= 0f)
        {
            sampleIn = 0.5f;
            Sample(v);
        }
    }

    private VehicleController? lastSampled;

    /// <summary>Remembers where the machine stands well: upright, on the ground, inside the area.</summary>
    private void Sample(VehicleController v)
    {
        Transform t = v.Transform;
        if (t.Up.Y < 0.85f)
            return;
        if (!Physics.Raycast(t.Position + Vector3.UnitY * 2f, -Vector3.UnitY, out RaycastHit hit, 6f, t))
            return;
        float h = t.Position.Y - hit.Point.Y;
        if (h < -0.5f || h > 3.5f)
            return;
        if (rideHeight < 0f && v.IsGrounded)
            rideHeight = h;
        haveGood = true;
        goodPosition = t.Position;
        goodYaw = Yaw(t);
    }

    /// <summary>
    /// Puts the machine the player drives back upright on the ground near where it is. Does nothing (and returns
    /// false) when no machine is under the player's control.
    /// </summary>
    public bool ResetVehicle()
    {
        ResetAsked?.Invoke();
        VehicleController? v = Controlled;
        if (v == null)
            return false;
        Log.Write("Vehicle reset");
        Put(v);
        return true;
    }

    private void Put(VehicleController v)
    {
        Transform t = v.Transform;
        RigidBody rb = (v.Body ?? v.GetComponent<RigidBody>())!;
        PlayArea? a = Area;
        Vector3 from = t.Position;
        bool lost = !float.IsFinite(from.X) || !float.IsFinite(from.Y) || !float.IsFinite(from.Z) || (a != null && !a.Contains(from));
        Vector3 spot = lost && haveGood ? goodPosition : from;
        if (a != null)
            spot = a.ClampInside(spot, EdgeMargin);
        float yaw = lost && haveGood ? goodYaw : Yaw(t);
        if (!FindGround(spot, t, out float ground))
        {
            if (haveGood && FindGround(goodPosition, t, out ground))
                spot = goodPosition;
            else
                ground = 0f;
        }
        float ride = rideHeight >= 0f ? rideHeight : v.WheelRadius + v.SuspensionTravel;
        Quaternion rot = Rotations.AngleAxis(yaw, Vector3.UnitY);

        CollectLoads(t, rb);
        var place = new Vector3(spot.X, ground + ride + DropClearance, spot.Z);
        // Set upright where it stood, a machine that was jammed against a wall or under a load would be jammed
        // again: it goes to the nearest clear spot, first backing away the way it came.
        if (!Clear(t, rb, place, rot, a))
        {
            Vector3 fwd = Vector3.Transform(Vector3.UnitZ, rot), right = Vector3.Transform(Vector3.UnitX, rot);
            for (int i = 0; i < FreeSteps.Length; i++)
            {
                Vector3 c = spot + fwd * FreeSteps[i].Y + right * FreeSteps[i].X;
                if (a != null)
                    c = a.ClampInside(c, EdgeMargin);
                if (!FindGround(c, t, out float g))
                    continue;
                var at = new Vector3(c.X, g + ride + DropClearance, c.Z);
                if (Clear(t, rb, at, rot, a))
                {
                    place = at;
                    break;
                }
            }
        }

        t.SetPositionAndRotation(place, rot);
        StopAll(t);
        for (int i = 0; i < carried.Count; i++)
        {
            (RigidBody body, Vector3 lp, Quaternion lr) = carried[i];
            body.Transform.SetPositionAndRotation(t.TransformPoint(lp), rot * lr);
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        carried.Clear();
        Resets++;
    }

    // Where a jammed machine is tried, in its own axes (x right, y ahead; metres): back first, then ahead, then aside.
    private static readonly Vector2[] FreeSteps =
    {
        new(0f, -1.5f), new(0f, -3f), new(0f, -4.5f), new(0f, 1.5f), new(0f, 3f),
        new(-2f, 0f), new(2f, 0f), new(-2f, -3f), new(2f, -3f), new(-4f, 0f), new(4f, 0f), new(0f, -7f), new(0f, 6f),
    };

    /// <summary>How far around its solid shapes a machine put back must be clear (metres).</summary>
    public const float FreeMargin = 0.2f;

    private readonly List<Collider> overlaps = new();

    /// <summary>
    /// Whether the machine, set at <paramref name="at"/> turned by <paramref name="rot"/>, stands clear of every solid
    /// thing it cannot push away (the ground under its wheels aside): scenery, parked and kinematic bodies, heavier machines.
    /// </summary>
    private bool Clear(Transform machine, RigidBody body, Vector3 at, Quaternion rot, PlayArea? a)
    {
        if (!LocalBounds(machine, out Vector3 lo, out Vector3 hi))
            return true;
        if (a != null && !a.Contains(at))
            return false;
        // The lowest part stands clear of the ground so that the ground it rides on is not counted.
        lo.Y = MathF.Min(lo.Y + 0.35f, hi.Y - 0.05f);
        Vector3 half = (hi - lo) / 2f + new Vector3(FreeMargin, 0f, FreeMargin);
        Vector3 centre = at + Vector3.Transform((lo + hi) / 2f, rot);
        overlaps.Clear();
        Physics.OverlapBox(centre, rot, half, overlaps, machine);
        bool clear = true;
        for (int i = 0; i < overlaps.Count && clear; i++)
        {
            Collider c = overlaps[i];
            RigidBody? other = c.AttachedRigidBody;
            if (other != null && !other.IsKinematic && (other.Constraints & BodyConstraints.FreezePosition) == 0 && other.Mass < body.Mass * 0.5f)
                continue;
            if (IsCarried(c.Transform))
                continue;
            clear = false;
        }
        overlaps.Clear();
        return clear;
    }

    private bool IsCarried(Transform t)
    {
        for (int i = 0; i < carried.Count; i++)
            if (t.IsChildOf(carried[i].body.Transform))
                return true;
        return false;
    }

    private static float Yaw(Transform t)
    {
        Vector3 f = t.Forward;
        if (f.X * f.X + f.Z * f.Z < 0.01f)
        {
            // Standing on its nose or tail: its up (or down) points the way it was heading.
            Vector3 u = f.Y > 0f ? -t.Up : t.Up;
            f = u;
        }
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }

    private static bool FindGround(Vector3 at, Transform machine, out float y)
    {
        y = 0f;
        if (!Physics.Raycast(new Vector3(at.X, at.Y + ProbeHeight, at.Z), -Vector3.UnitY, out RaycastHit hit, ProbeHeight * 2f, machine))
            return false;
        y = hit.Point.Y;
        return true;
    }

    /// <summary>Zeroes the motion of the machine and every body on its tree (arms, buckets, forks).</summary>
    private void StopAll(Transform root)
    {
        bodies.Clear();
        root.GameObject.GetComponentsInChildren(bodies, includeInactive: true);
        for (int i = 0; i < bodies.Count; i++)
        {
            if (bodies[i].IsKinematic)
                continue;
            bodies[i].Velocity = Vector3.Zero;
            bodies[i].AngularVelocity = Vector3.Zero;
            bodies[i].WakeUp();
        }
    }

    /// <summary>Loose dynamic bodies resting on or in the machine (stones in a bed, a pallet on forks) go along.</summary>
    private void CollectLoads(Transform root, RigidBody machine)
    {
        carried.Clear();
        if (!LocalBounds(root, out Vector3 lo, out Vector3 hi))
            return;
        hi.Y += 1.5f;
        bodies.Clear();
        Objects.FindAll(bodies);
        for (int i = 0; i < bodies.Count; i++)
        {
            RigidBody b = bodies[i];
            if (b == machine || b.IsKinematic || b.Transform.IsChildOf(root) || b.Constraints != BodyConstraints.None)
                continue;
            Vector3 lp = root.InverseTransformPoint(b.Transform.Position);
            if (lp.X < lo.X || lp.X > hi.X || lp.Y < lo.Y || lp.Y > hi.Y || lp.Z < lo.Z || lp.Z > hi.Z)
                continue;
            carried.Add((b, lp, Quaternion.Inverse(root.Rotation) * b.Transform.Rotation));
        }
    }

    // One list per thread: engines may run side by side on several threads.
    [ThreadStatic]
    private static List<Collider>? boundsColliders;

    /// <summary>The box, in the machine's own axes, around its solid colliders.</summary>
    public static bool LocalBounds(Transform root, out Vector3 lo, out Vector3 hi)
    {
        lo = new Vector3(float.MaxValue);
        hi = new Vector3(float.MinValue);
        List<Collider> boundsColliders = VehicleRecovery.boundsColliders ??= new List<Collider>();
        boundsColliders.Clear();
        root.GameObject.GetComponentsInChildren(boundsColliders);
        bool any = false;
        for (int i = 0; i < boundsColliders.Count; i++)
        {
            Collider c = boundsColliders[i];
            if (c.IsTrigger || !c.IsActiveAndEnabled)
                continue;
            Vector3 half = c switch
            {
                BoxCollider b => b.Size / 2f,
                SphereCollider s => new Vector3(s.Radius),
                CapsuleCollider k => new Vector3(k.Radius, k.Radius, k.Radius) + HalfAxis(k),
                _ => Vector3.Zero,
            };
            if (half == Vector3.Zero)
                continue;
            Transform ct = c.Transform;
            for (int n = 0; n < 8; n++)
            {
                var corner = new Vector3((n & 1) == 0 ? -half.X : half.X, (n & 2) == 0 ? -half.Y : half.Y, (n & 4) == 0 ? -half.Z : half.Z);
                Vector3 lp = root.InverseTransformPoint(ct.TransformPoint(c.Center + corner));
                lo = Vector3.Min(lo, lp);
                hi = Vector3.Max(hi, lp);
            }
            any = true;
        }
        boundsColliders.Clear();
        return any;
    }

    private static Vector3 HalfAxis(CapsuleCollider k)
    {
        float h = MathF.Max(0f, k.Height / 2f - k.Radius);
        return k.Direction switch { 0 => new Vector3(h, 0, 0), 2 => new Vector3(0, 0, h), _ => new Vector3(0, h, 0) };
    }
}

using System.Numerics;
using Groundwork.Game.Machines;
using Groundwork.Game.Objectives;
using Groundwork.Platform;

namespace Groundwork.Content.Levels;

/// <summary>
/// Lets the pallet jack's forks carry a pallet. A free pallet whose deck the forks come up under while they rise is
/// taken onto them and rides with them; lowered over the trailer bed down to its floor it is strapped into a free
/// place of the bed; lowered anywhere else it is set down when it reaches the ground or the height it was taken at. Pallets are
/// kinematic bodies: standing free they are solid (the forks meet their sides and ends and slide into the pockets), and
/// once taken their solid shapes are off, so a load on the forks or the trailer never fights the machines' physics.
/// </summary>
public class ForkCradle : Behaviour
{
    /// <summary>The forks' carriage (moves along its local Y).</summary>
    public GameObject? lifter;
    public List<GameObject?> pallets = new();
    public TrailerStraps? trailer;
    /// <summary>Where pallets set down on the ground belong.</summary>
    public GameObject? yard;
    /// <summary>Height of the fork tops in the carriage's space.</summary>
    public float forkTop = 0.29f;
    public float forkLength = 1.15f;
    public float groundY;

    /// <summary>How far off the forks' middle a pallet's centre may sit sideways and still be taken (metres).</summary>
    public float sideTolerance = 0.42f;
    /// <summary>How far in from the fork tips and from the carriage a pallet's centre must sit (metres).</summary>
    public float tipMargin = 0.1f, heelMargin = 0.12f;
    /// <summary>How well the pallet's length must line up with the forks (cosine of the angle between them).</summary>
    public float alignment = 0.85f;

    private float lastY;
    private bool started;
    private float takenAt;

    public GameObject? Carried { get; private set; }

    protected override void FixedUpdate()
    {
        if (lifter == null)
            return;
        float y = lifter.Transform.LocalPosition.Y;
        float dy = started ? y - lastY : 0f;
        lastY = y;
        started = true;
        if (Carried == null && dy > 1e-5f)
            TryTake();
        else if (Carried != null && dy < -1e-5f)
            TrySetDown();
    }

    /// <summary>Whether a pallet sits on the forks' reach: deck centred over them, forks just under its deck.</summary>
    public bool OnForks(GameObject pallet)
    {
        if (lifter == null)
            return false;
        Transform forks = lifter.Transform;
        Vector3 local = forks.InverseTransformPoint(pallet.Transform.Position);
        if (MathF.Abs(local.X) > sideTolerance || local.Z < heelMargin || local.Z > forkLength - tipMargin)
            return false;
        float under = forkTop - local.Y;
        if (under < 0.05f || under > 0.6f)
            return false;
        // The forks go in along the pallet's length only.
        return MathF.Abs(Vector3.Dot(pallet.Transform.Forward, forks.Forward)) > alignment;
    }

    /// <summary>Whether <paramref name="c"/> is a shape of a free pallet sitting on the forks' reach (one the rising forks take up).</summary>
    public bool Takes(Collider c)
    {
        for (int i = 0; i < pallets.Count; i++)
        {
            GameObject? p = pallets[i];
            if (p != null && p.ActiveInHierarchy && c.Transform.IsChildOf(p.Transform) && (trailer == null || !trailer.Holds(p)) && OnForks(p))
                return true;
        }
        return false;
    }

    private void TryTake()
    {
        for (int i = 0; i < pallets.Count; i++)
        {
            GameObject? p = pallets[i];
            if (p == null || !p.ActiveInHierarchy || (trailer != null && trailer.Holds(p)) || !OnForks(p))
                continue;
            p.Transform.SetParent(lifter!.Transform, true);
            SetSolid(p, false);
            Carried = p;
            takenAt = lifter.Transform.LocalPosition.Y;
            Log.Write("Pallet on the forks: " + p.Name);
            return;
        }
    }

    private void TrySetDown()
    {
        GameObject p = Carried!;
        float bottom = p.Transform.Position.Y;
        if (trailer != null && trailer.Over(p))
        {
            // Strapped a hand's breadth above the floor, so the forks never come to rest on the trailer.
            if (bottom <= trailer.FloorHeight + 0.12f && trailer.Strap(p))
                Carried = null;
            return;
        }
        // Back at the height it was taken at, it stands on the ground again (however the machine bobs on its springs).
        if (bottom > groundY + 0.03f && lifter!.Transform.LocalPosition.Y > takenAt)
            return;
        p.Transform.SetParent(yard?.Transform, true);
        Vector3 at = p.Transform.Position;
        p.Transform.Position = new Vector3(at.X, groundY, at.Z);
        p.Transform.Rotation = Rotations.FromEuler(new Vector3(0f, p.Transform.EulerAngles.Y, 0f));
        SetSolid(p, true);
        Carried = null;
    }

    /// <summary>Distance on the ground from the fork tips to the middle of the nearest pallet still to be taken (metres; infinity when none).</summary>
    public float NearestFreePallet()
    {
        if (lifter == null)
            return float.PositiveInfinity;
        Vector3 tips = lifter.Transform.TransformPoint(new Vector3(0f, 0f, forkLength));
        float best = float.PositiveInfinity;
        for (int i = 0; i < pallets.Count; i++)
        {
            GameObject? p = pallets[i];
            if (p == null || !p.ActiveInHierarchy || p == Carried || (trailer != null && trailer.Holds(p)))
                continue;
            Vector3 d = p.Transform.Position - tips;
            best = MathF.Min(best, MathF.Sqrt(d.X * d.X + d.Z * d.Z));
        }
        return best;
    }

    /// <summary>Turns a pallet's solid shapes (the child named <see cref="Level3GoodsYard.SolidName"/>) on or off.</summary>
    public static void SetSolid(GameObject pallet, bool solid) => pallet.Transform.Find(Level3GoodsYard.SolidName)?.GameObject.SetActive(solid);
}

/// <summary>
/// Helps lowered forks find a pallet's pockets, as the tapered fork tips and the pocket mouths do on a real pallet:
/// while the jack drives forks-first into the mouth of a free pallet's pockets, nearly lined up
/// (<see cref="captureSide"/>, <see cref="captureAngle"/>), it is eased over and round onto the pockets' line. Further off, the pallet's stringers stop the forks.
/// </summary>
public class PocketFunnel : Behaviour
{
    public ForkCradle? cradle;
    /// <summary>The jack's body (its velocity tells whether it drives forks first).</summary>
    public RigidBody? body;
    /// <summary>Half the pallets' length along their pockets.</summary>
    public float halfLength = 0.6f;
    /// <summary>From how far short of the mouth (fork tips, metres) and how far in it helps.</summary>
    public float captureAhead = 1.2f, captureIn = 0.6f;
    /// <summary>How far off the pockets' middle (fork tips, metres) and how far turned (degrees) it still helps.</summary>
    public float captureSide = 0.4f, captureAngle = 20f;
    /// <summary>How quickly the offset and the heading are eased onto the line (per second).</summary>
    public float pull = 3f;
    /// <summary>Forks above this (carriage y) are not at pocket height: no help.</summary>
    public float lowForks = -0.1f;

    /// <summary>True while the funnel eased the jack in the last step.</summary>
    public bool Guiding { get; private set; }

    protected override void FixedUpdate()
    {
        Guiding = false;
        if (cradle == null || body == null || cradle.lifter == null || cradle.Carried != null
            || cradle.lifter.Transform.LocalPosition.Y > lowForks)
            return;
        Transform jack = Transform;
        Vector3 fwd = jack.Forward;
        Vector3 v = body.Velocity;
        if (Vector3.Dot(v, fwd) < 0.05f)
            return;
        Vector3 tips = jack.Position + fwd * cradle.forkLength;
        List<GameObject?> pallets = cradle.pallets;
        for (int i = 0; i < pallets.Count; i++)
        {
            GameObject? p = pallets[i];
            if (p == null || !p.ActiveInHierarchy || (cradle.trailer != null && cradle.trailer.Holds(p)))
                continue;
            Transform pt = p.Transform;
            Vector3 local = pt.InverseTransformPoint(tips);
            Vector3 f = pt.InverseTransformDirection(fwd);
            float end = f.Z >= 0f ? 1f : -1f;
            // Along the pockets, measured from the mouth the forks come to (negative: still short of it).
            float depth = local.Z * end + halfLength;
            if (depth < -captureAhead || depth > captureIn || MathF.Abs(local.X) > captureSide)
                continue;
            Vector3 axis = pt.Forward * end;
            float err = Rotations.Wrap360(MathF.Atan2(fwd.X, fwd.Z) * 180f / MathF.PI - MathF.Atan2(axis.X, axis.Z) * 180f / MathF.PI + 180f) - 180f;
            if (MathF.Abs(err) > captureAngle)
                continue;
            float k = 1f - MathF.Exp(-pull * Time.FixedDeltaTime);
            Vector3 across = pt.TransformDirection(Vector3.UnitX);
            across = Vector3.Normalize(new Vector3(across.X, 0f, across.Z));
            // The tyres' grip would take back any sideways push, so the jack is eased over and round in place: a
            // share of the tips' offset each step, and of the heading error (a turn about world up takes +Z toward +X).
            jack.Position -= across * (local.X * k);
            jack.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -err * MathF.PI / 180f * k) * jack.Rotation;
            Guiding = true;
            return;
        }
    }
}

/// <summary>
/// The tipping trailer's load places. A pallet put down on the bed is strapped into the nearest free place and
/// rides with the body; when the body tips past <see cref="releaseAngle"/> the straps let go and the pallets slide
/// off the tail onto the ground behind it.
/// </summary>
public class TrailerStraps : Behaviour
{
    public Loader? loader;
    /// <summary>The tipping body; in its space the bed runs from x = -<see cref="bedLength"/> (front) to 0 (tail).</summary>
    public GameObject? body;
    public List<Transform?> places = new();
    public GameObject? yard;
    public float bedLength = 4.4f;
    public float bedWidth = 2.3f;
    public float releaseAngle = -25f;
    public float groundY;

    private readonly GameObject?[] held = new GameObject?[8];
    private readonly GameObject?[] tippedOff = new GameObject?[8];

    /// <summary>Pallets strapped on the bed now.</summary>
    public int Loaded { get; private set; }

    /// <summary>Pallets that slid off the tipped bed.</summary>
    public int Tipped { get; private set; }

    /// <summary>World height of the bed floor under the first place.</summary>
    public float FloorHeight => places.Count > 0 && places[0] != null ? places[0]!.Position.Y : 0f;

    public bool Holds(GameObject pallet)
    {
        for (int i = 0; i < places.Count && i < held.Length; i++)
            if (held[i] == pallet)
                return true;
        return false;
    }

    /// <summary>Whether the pallet's centre is over the bed (with a little slack) and a place is free.</summary>
    public bool Over(GameObject pallet)
    {
        if (body == null || FreePlace(pallet.Transform.Position) < 0)
            return false;
        Vector3 local = body.Transform.InverseTransformPoint(pallet.Transform.Position);
        return local.X > -bedLength - 0.4f && local.X < 0.4f && MathF.Abs(local.Z) < bedWidth / 2f + 0.5f;
    }

    public bool Strap(GameObject pallet)
    {
        int i = FreePlace(pallet.Transform.Position);
        if (i < 0)
            return false;
        pallet.Transform.SetParent(places[i], false);
        pallet.Transform.LocalPosition = Vector3.Zero;
        pallet.Transform.LocalRotation = Quaternion.Identity;
        held[i] = pallet;
        Loaded++;
        Log.Write("Pallet strapped on the trailer: " + Loaded);
        return true;
    }

    private int FreePlace(Vector3 near)
    {
        int best = -1;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < places.Count && i < held.Length; i++)
        {
            Transform? place = places[i];
            if (place == null || held[i] != null)
                continue;
            float d = Vector3.DistanceSquared(place.Position, near);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }

    protected override void FixedUpdate()
    {
        // Goods tipped off are delivered: the trailer's zone shows their "still to load" arrow again as they leave it.
        for (int i = 0; i < tippedOff.Length && i < Tipped; i++)
        {
            GameObject? p = tippedOff[i];
            if (p != null && p.Transform.ChildCount > 0 && p.Transform.GetChild(0).GameObject.ActiveSelf)
                p.Transform.GetChild(0).GameObject.SetActive(false);
        }
        if (Loaded == 0 || loader == null || body == null || loader.StateBody != 1 || loader.angle > releaseAngle)
            return;
        Transform b = body.Transform;
        Vector3 back = b.TransformDirection(Vector3.UnitX);
        back = Vector3.Normalize(new Vector3(back.X, 0f, back.Z));
        Vector3 tail = b.Position;
        for (int i = 0; i < places.Count && i < held.Length; i++)
        {
            GameObject? p = held[i];
            if (p == null)
                continue;
            held[i] = null;
            Loaded--;
            if (Tipped < tippedOff.Length)
                tippedOff[Tipped] = p;
            Tipped++;
            Vector3 side = Vector3.Cross(Vector3.UnitY, back) * (Tipped % 2 == 0 ? 0.7f : -0.7f);
            Vector3 spot = tail + back * (1.4f + 0.9f * Tipped) + side;
            p.Transform.SetParent(yard?.Transform, true);
            p.Transform.MoveTo(new Vector3(spot.X, groundY, spot.Z), 1.2f).SetEase(Ease.InQuad);
            p.Transform.RotateTo(Rotations.FromEuler(new Vector3(0f, p.Transform.EulerAngles.Y, 0f)), 1.2f);
            Log.Write("Pallet tipped off: " + Tipped);
        }
    }
}

/// <summary>
/// The marked tipping spot. While the trailer's tail is over it with every pallet on board, the tip button shows
/// (and while the body is raised, so it can be lowered anywhere). Once the pallets are off, the parking bay and
/// its route appear.
/// </summary>
public class TipSpot : Behaviour
{
    public Transform? tail;
    public TrailerStraps? trailer;
    public GameObject? tipButton;
    public GameObject? next;
    public GameObject? nextPath;
    public int total = 2;
    public float radius = 3f;

    public bool Done { get; private set; }

    public bool TailOver()
    {
        if (tail == null)
            return false;
        Vector3 d = tail.Position - Transform.Position;
        return d.X * d.X + d.Z * d.Z <= radius * radius;
    }

    protected override void FixedUpdate()
    {
        if (trailer == null || tipButton == null)
            return;
        bool raised = trailer.loader != null && (trailer.loader.StateBody == 1 || trailer.loader.angle < -0.5f);
        bool show = raised || (TailOver() && trailer.Loaded >= total);
        if (tipButton.ActiveSelf != show)
            tipButton.SetActive(show);
        if (!Done && trailer.Tipped >= total)
        {
            Done = true;
            next?.SetActive(true);
            nextPath?.SetActive(true);
        }
    }
}

/// <summary>
/// Hands the yard over from the pallet jack to the tractor once every pallet is strapped on the trailer.
/// </summary>
public class MachineSwap : Behaviour
{
    public VehicleController? jack;
    public VehicleController? tractor;
    public TrailerStraps? trailer;
    public ForkCradle? cradle;
    public LoadingObjects? counter;
    public YardCamera? view;
    public GameObject? liftButtons;
    public GameObject? tipPath;
    public int total = 2;

    public bool Done { get; private set; }

    protected override void FixedUpdate()
    {
        if (Done || trailer == null || trailer.Loaded < total || (cradle != null && cradle.Carried != null))
            return;
        Done = true;
        if (jack != null)
            jack.PlayerControl = false;
        if (tractor != null)
        {
            tractor.PlayerControl = true;
            if (view != null)
            {
                view.target = tractor.Transform;
                view.followHeading = false;
                view.offset = new Vector3(-9f, 13f, -15f);
            }
        }
        liftButtons?.SetActive(false);
        tipPath?.SetActive(true);
        Log.Write("Tractor takes over");
    }
}

/// <summary>
/// The yard camera. With <see cref="followHeading"/> it rides behind its machine and swings round with it, so the
/// forks point into the screen; as the fork tips near a free pallet it comes down and in to look along the forks at
/// the pockets, and while a pallet rides on the forks it steps up and off to one side so the trailer's bed shows past
/// the load. Otherwise it keeps a fixed world offset. Dragging the mouse turns it round the machine, and it stays
/// turned; the camera key switches to a view from high above the machine and back.
/// </summary>
public class YardCamera : Behaviour, IPlayerView
{
    public Transform? target;
    /// <summary>World offset from the target when not following its heading.</summary>
    public Vector3 offset = new(-2.5f, 10f, -9f);
    public bool followHeading;
    /// <summary>Behind and above the machine while driving about.</summary>
    public float distance = 7f, height = 5.5f;
    /// <summary>Behind, above and off to the right while lining the forks up with a pallet, looking down past the mast.</summary>
    public float lineUpDistance = 3f, lineUpHeight = 4.6f, lineUpSide = 1.8f;
    /// <summary>From this far (fork tips to a pallet's middle, metres) the camera starts to come down, and is all the way down at <see cref="lineUpNear"/>.</summary>
    public float lineUpFar = 4.5f, lineUpNear = 2f;
    /// <summary>While carrying: degrees round to the side, and the height above the machine.</summary>
    public float carrySwing = 35f, carryHeight = 6.5f;
    public ForkCradle? cradle;
    public float lookHeight = 0.8f;
    /// <summary>How far ahead of the machine the camera looks (the forks' middle).</summary>
    public float lookAhead = 1.2f;
    public float smoothing = 3f;
    /// <summary>How quickly the camera swings round after the machine's heading (per second).</summary>
    public float turnSmoothing = 2.5f;
    /// <summary>The view from above: height over the machine and how far behind it.</summary>
    public float overheadHeight = 14f, overheadBack = 4f;

    private bool placed, overhead;
    private float yaw, userYaw, lineUp, carry;

    /// <summary>Whether the camera key has it looking down from above.</summary>
    public bool Overhead => overhead;

    public void CycleView()
    {
        overhead = !overhead;
        ResetView();
        Log.Write("Camera view " + (overhead ? "Overhead" : "Yard"));
    }

    public void ResetView()
    {
        userYaw = 0f;
        placed = false;
    }

    public void BackToLevelView() => userYaw = 0f;

    /// <summary>How far the camera has come down to line the forks up (0 driving about, 1 close to a pallet).</summary>
    public float LineUp => lineUp;

    /// <summary>The camera's heading round the machine now (degrees, 0 along +Z).</summary>
    public float Yaw => yaw;

    protected override void LateUpdate()
    {
        if (target == null)
            return;
        float dt = Time.DeltaTime;
        if (!followHeading)
        {
            Vector3 wanted = target.Position + offset;
            Transform.Position = placed ? Vector3.Lerp(Transform.Position, wanted, 1f - MathF.Exp(-smoothing * dt)) : wanted;
            placed = true;
            Transform.LookAt(target.Position + new Vector3(0f, lookHeight, 0f));
            return;
        }

        ReadLook();
        Vector3 fwd = target.Forward;
        float heading = MathF.Atan2(fwd.X, fwd.Z) * 180f / MathF.PI;
        float ease = placed ? 1f - MathF.Exp(-turnSmoothing * dt) : 1f;
        float wantLineUp = 0f, wantCarry = 0f;
        if (cradle != null)
        {
            if (cradle.Carried != null)
                wantCarry = 1f;
            else
                wantLineUp = Math.Clamp((lineUpFar - cradle.NearestFreePallet()) / (lineUpFar - lineUpNear), 0f, 1f);
        }
        lineUp += (wantLineUp - lineUp) * ease;
        carry += (wantCarry - carry) * ease;
        float wantYaw = heading + userYaw + carrySwing * carry;
        yaw += (Rotations.Wrap360(wantYaw - yaw + 180f) - 180f) * ease;

        float d = distance + (lineUpDistance - distance) * lineUp;
        float h = height + (lineUpHeight - height) * lineUp + (carryHeight - height) * carry;
        if (overhead)
        {
            d = overheadBack;
            h = overheadHeight;
        }
        float r = yaw * MathF.PI / 180f;
        var back = new Vector3(-MathF.Sin(r), 0f, -MathF.Cos(r));
        var right = new Vector3(-back.Z, 0f, back.X);
        Vector3 flatFwd = Vector3.Normalize(new Vector3(fwd.X, 0f, fwd.Z + 1e-6f));
        Vector3 focus = target.Position + flatFwd * lookAhead * (1f - 0.3f * carry) + new Vector3(0f, lookHeight * (1f - lineUp * 0.7f), 0f);
        Vector3 pos = target.Position + back * d + right * (lineUpSide * lineUp) + new Vector3(0f, h, 0f);
        // Whatever stands between the machine and the camera (a container, the warehouse) pulls the camera in front of
        // it. The ray starts over the machine, not at the forks, which may be deep in a pallet.
        Vector3 from = target.Position + new Vector3(0f, 2f, 0f);
        Vector3 ray = pos - from;
        float len = ray.Length();
        if (len > 1e-3f && Physics.Raycast(from, ray, out RaycastHit hit, len + FollowCamera.Clearance, target))
            pos = from + ray / len * MathF.Max(0.5f, hit.Distance - FollowCamera.Clearance);
        Transform.Position = placed ? Vector3.Lerp(Transform.Position, pos, 1f - MathF.Exp(-smoothing * dt)) : pos;
        placed = true;
        Transform.LookAt(focus);
    }

    private void ReadLook()
    {
        if (Engine.HasCurrent && Engine.Current.Look.Take(out Vector2 orbit, out _))
            userYaw = Rotations.Wrap360(userYaw + orbit.X + 180f) - 180f;
    }
}

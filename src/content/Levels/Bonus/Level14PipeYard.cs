using Groundwork.Content.Kit;
using System.Numerics;
using Groundwork.Content.Autoplay;
using Groundwork.Content.Prefabs;
using Groundwork.Content.Scenes;
using Groundwork.Content.Ui;
using Groundwork.Game.Machines;
using Groundwork.Game.Objectives;
using Groundwork.Platform;

namespace Groundwork.Content.Levels.Bonus;

/// <summary>
/// Bonus level 14, the all-terrain crane: load the two pipes from the pipe stack onto the flatbed lorry parked
/// on the crane's other side. The pipes and the lorry lie beyond the retracted boom's reach, so the player
/// raises the boom and runs the sections out before slewing, then hoists on the rope. Each green spot on the
/// bed takes one pipe; the bed's zone counts them.
/// </summary>
public class Level14PipeYard : ILevelBuilder
{
    public const string SlewAxis = "bodycontroll";
    public const string LuffAxis = "LBowRotation";
    public const string TelescopeAxis = "ArmEx";
    public const string LoadName = "Pipe";
    public const int Pipes = 2;
    public const int ClockSeconds = 540;
    public const float BedHeight = 1.45f;
    public const float Radius = 14f;
    public const float WorkLuff = 30f;
    public const float LiftHeight = 5.5f;

    /// <summary>The radius of the hook's catch (its sensor).</summary>
    public const float HookCatch = 0.7f;

    /// <summary>How far a pipe's bottom hangs under the hook's sensor.</summary>
    public const float PipeHang = 1.45f;
    /// <summary>
    /// Offsets from the slewing axis, not world positions: the first pipe lies at z -2.3 - 1.5 =
    /// -3.8.
    /// </summary>
    public static readonly float[] StackZ = { -1.5f, 1.5f };
    public static readonly float[] BedZ = { -1f, 1f };

    public int Level => 14;
    public int Priority => 10;

    /// <summary>The boom length that puts the hook <see cref="Radius"/> m out at the working luff angle, less the retracted boom.</summary>
    public static float WorkExtension => Radius / MathF.Cos(WorkLuff * Rotations.Deg2Rad) - (Machines.RopeCraneBaseBoom + 3.6f);

    public void Build(LevelContext c)
    {
        Transform root = c.Root;
        // The hook's buttons are keyed from the hoist's row.
        c.UseKeys(GameKeys.MobileCrane.Append(GameKeys.Hoist), GameKeys.Unload);
        c.KeyWords(GameKeys.Unload, "release the pipe");
        string boomUp = KeyText.Axis(LuffAxis, true), boomDown = KeyText.Axis(LuffAxis, false);
        string outward = KeyText.Axis(TelescopeAxis, true), inward = KeyText.Axis(TelescopeAxis, false), slew = KeyText.Pair(SlewAxis);
        string up = KeyText.Axis(GameKeys.Hoist, true), down = KeyText.Axis(GameKeys.Hoist, false), release = KeyText.Button(GameKeys.Unload);
        c.Briefing = "Bonus: the all-terrain crane. Load the two pipes from the stack onto the lorry's bed.\n"
            + $"Boom up {boomUp} / down {boomDown}, sections out {outward} / in {inward}, slew {slew}, hook up {up} / down {down}, RELEASE {release}.";
        Furniture.Ground(new Vector3(0f, 0f, 0f), 200f, root, dirt: true);

        RopeCraneTruckParts crane = Machines.RopeCraneTruck(Vector3.Zero, 0f, root, 6);
        c.Spawn.Transform.Position = new Vector3(0f, 0f, -12f);
        c.SetVehicle(crane.Root);
        BonusKit.SetUpGrab(crane.Grab, "PickAble", "BedDrop", crane.Rope.EndLink?.GameObject);
        BonusKit.WidenCatch(crane.Grab, HookCatch);
        BonusKit.GuardLoad(crane.Grab, crane.Rope, crane.Root.Transform);
        BonusKit.RearmLatch(crane.Grab);

        Vector3 axis = Slew();
        var site = Prefabs.Build.Node("Site", root, Vector3.Zero);
        var pipes = new List<Transform>();
        var spots = new List<Transform>();
        for (int i = 0; i < Pipes; i++)
        {
            Vector3 at = axis + new Vector3(Radius, 0f, StackZ[i]);
            Prefabs.Build.Box("Chock", site.Transform, Palette.Wood, at + new Vector3(0.8f, 0.08f, 0f), new Vector3(0.2f, 0.16f, 1.0f), isStatic: true);
            Prefabs.Build.Box("Chock", site.Transform, Palette.Wood, at + new Vector3(-0.8f, 0.08f, 0f), new Vector3(0.2f, 0.16f, 1.0f), isStatic: true);
            pipes.Add(Pipe(site.Transform, at));
        }
        Vector3 lorryAt = axis + new Vector3(-Radius, 0f, 0f);
        Lorry(root, lorryAt);
        for (int i = 0; i < Pipes; i++)
        {
            Vector3 spot = lorryAt + new Vector3(0f, BedHeight, BedZ[i] * 1.1f);
            GameObject drop = BonusKit.SetDownZone("BedDropZone" + (i + 1), site.Transform, spot, new Vector2(2.4f, 2f), PipeHang, HookCatch, "BedDrop");
            spots.Add(drop.Transform);
            // A pipe taken off its spot again (or sliding off it) leaves the spot free for a pipe once more.
            ZoneRearm rearm = drop.Transform.Parent!.GameObject.AddComponent<ZoneRearm>();
            rearm.zone = drop;
            rearm.clear = () =>
            {
                for (int k = 0; k < pipes.Count; k++)
                {
                    Vector3 p = pipes[k].Position;
                    if (MathF.Abs(p.X - spot.X) < 1.4f && MathF.Abs(p.Z - spot.Z) < 1f && p.Y > spot.Y - 0.6f && p.Y < spot.Y + 3.5f)
                        return false;
                }
                return true;
            };
        }
        LoadingObjects onBed = BonusKit.CountZone("BedCount", site.Transform, lorryAt + new Vector3(0f, BedHeight + 0.15f, 0f), new Vector3(2.6f, 0.3f, 6.2f), LoadName);

        GameObject panel = BonusKit.ControlPanel(c);
        BonusKit.Hold(panel, "SlewLeft", "SLEW <", SlewAxis, -1f, right: false, 0, 1);
        BonusKit.Hold(panel, "SlewRight", "SLEW >", SlewAxis, 1f, right: false, 1, 1);
        BonusKit.Hold(panel, "BoomUp", "BOOM UP", LuffAxis, 1f, right: true, 1, 1);
        BonusKit.Hold(panel, "BoomDown", "BOOM DN", LuffAxis, -1f, right: true, 1, 0);
        BonusKit.Hold(panel, "SectionsOut", "TELE OUT", TelescopeAxis, 1f, right: true, 2, 1);
        BonusKit.Hold(panel, "SectionsIn", "TELE IN", TelescopeAxis, -1f, right: true, 2, 0);
        BonusKit.ReelButton(panel, "HookUp", "HOOK UP", crane.Reel, up: false, raises: true, right: true, 0, 1);
        BonusKit.ReelButton(panel, "HookDown", "HOOK DN", crane.Reel, up: true, raises: false, right: true, 0, 0);
        BonusKit.ReleaseButton(panel, crane.Grab, new Vector2(-130f, -400f), BonusKit.BottomRight);
        BonusKit.CatchRingUnder(root, crane.Grab, HookCatch * 2f);

        BonusKit.Goal(c, "Pipes", "pipe", Pipes, new[] { onBed }, k => pipes[k], k => spots[k],
            $"Boom up ({boomUp}), out ({outward}), slew ({slew}) over a pipe, lower the hook onto its ring ({down}): it latches",
            $"Hoist ({up}), slew over the lorry, lower it onto a green spot: it lets go there (or RELEASE, {release})",
            "The lorry is loaded!", grab: crane.Grab);
        BonusKit.Sight(c, () => crane.HookBlock, k => pipes[k]);
        ClearOfWork work = ClearOfWork.For(c).Watch(ClearOfWork.Named(crane.Root.Transform, "HookBlock")).Watch(ClearOfWork.Named(root, "Lorry"));
        foreach (Transform p in pipes)
            work.Watch(() => p);
        BonusKit.Clock(c, ClockSeconds);

        MachineHandover handover = c.Group.AddComponent<MachineHandover>();
        handover.controls.Add(panel);
        handover.vehicle = crane.Vehicle;
        handover.followVehicle = true;
        // The view follows the hook, from behind and left of the crane and high: the pipe stack and the lorry bed
        // come up above the crane's buttons instead of behind them, and the hook is in sight wherever it slews.
        handover.orbitTarget = crane.HookBlock;
        handover.orbitFrom = new Vector3(-16f, 20f, -18f);
        handover.orbitLook = -2f;
        handover.seat = crane.Root.Transform;

        Furniture.SiteOffice(new Vector3(-12f, 0f, 18f), 180f, root);
        Furniture.Container(new Vector3(14f, 0f, 16f), 0f, root, orange: true);
        for (int i = 0; i < 5; i++)
            Furniture.Tree(new Vector3(-30f + i * 15f, 0f, -24f), root, seed: 140 + i, fir: i % 2 == 1);
    }

    /// <summary>The slewing axis of the crane on the ground.</summary>
    public static Vector3 Slew() => new(0f, 0f, -2.3f);

    /// <summary>The slew angle (degrees) that puts the hook over a point on the ground.</summary>
    public static float AngleTo(Vector3 point)
    {
        // Measured from +Z toward +X, with height ignored. The first pipe gives d = (14, 0, -1.5),
        // so Atan2(14, -1.5) is about 96 degrees.
        Vector3 d = point - Slew();
        return MathF.Atan2(d.X, d.Z) * Rotations.Rad2Deg;
    }

    /// <summary>
    /// The object's origin is the lifting ring, and the tube hangs 1.1 m below it. Collider and
    /// centre of mass are therefore shifted down by the same amount.
    /// </summary>
    private static Transform Pipe(Transform parent, Vector3 groundPoint)
    {
        const float radius = 0.35f, length = 2.2f, hang = 1.1f;
        var go = new GameObject(LoadName, parent) { Tag = "PickAble" };
        // The origin starts at 0.16 + 0.35 + 1.1 = 1.61 m, which puts the tube's underside right
        // on top of the chocks.
        go.Transform.LocalPosition = groundPoint + new Vector3(0f, 0.16f + radius + hang, 0f);
        Vector3 centre = new(0f, -hang, 0f);
        Prefabs.Build.Visual("Tube", go.Transform, Primitives.Cylinder, CraneKit.Primer, centre, new Vector3(radius * 2f, length, radius * 2f), new Vector3(0f, 0f, 90f));
        // Slightly longer and narrower than the tube, so its dark ends show as the opening.
        Prefabs.Build.Visual("Bore", go.Transform, Primitives.Cylinder, Palette.Counterweight, centre, new Vector3(radius * 1.6f, length + 0.01f, radius * 1.6f), new Vector3(0f, 0f, 90f));
        foreach (float x in new[] { -0.6f, 0.6f })
            CraneKit.Beam("Sling", go.Transform, CraneKit.Rope, centre + new Vector3(x, radius, 0f), Vector3.Zero, 0.03f);
        Prefabs.Build.Visual("Ring", go.Transform, Primitives.Cylinder, Palette.Steel, Vector3.Zero, new Vector3(0.14f, 0.04f, 0.14f));
        Prefabs.Build.BoxCollider(go, centre, new Vector3(length, radius * 2f, radius * 2f));
        RigidBody rb = Prefabs.Build.Body(go, 300f);
        // With the mass in the tube and not at the ring, the pipe hangs level below the hook like
        // a pendulum.
        rb.CenterOfMass = centre;
        rb.AngularDrag = 2f;
        return go.Transform;
    }

    /// <summary>A parked flatbed lorry, nose toward +Z, its bed at <see cref="BedHeight"/>.</summary>
    private static void Lorry(Transform root, Vector3 at)
    {
        // The root stands 0.9 m ahead of the given point and the bed is set back by 0.9 m, so the
        // bed's middle comes out exactly at that point. The drop zones rely on this.
        GameObject lorry = Prefabs.Build.Root("Lorry", at + new Vector3(0f, 0f, 0.9f), 0f, root);
        // Kinematic, so a pipe landing on the bed cannot push the lorry away from its zones.
        Prefabs.Build.Body(lorry, 9000f, kinematic: true);
        Machines.CarrierChassis(lorry.Transform, 9f, new[] { 3.0f, -2.0f, -3.3f }, Palette.ContainerBlue, 3.6f, 0.55f);
        Prefabs.Build.Box("Bed", lorry.Transform, Palette.DarkSteel, new Vector3(0f, BedHeight - 0.1f, -0.9f), new Vector3(2.5f, 0.2f, 6.2f));
        Prefabs.Build.Box("Headboard", lorry.Transform, Palette.DarkSteel, new Vector3(0f, BedHeight + 0.5f, 2.3f), new Vector3(2.5f, 1.0f, 0.1f));
        for (int i = 0; i < 4; i++)
            foreach (float x in new[] { -1.2f, 1.2f })
                Prefabs.Build.Box("Stake", lorry.Transform, Palette.DarkSteel, new Vector3(x, BedHeight + 0.3f, -3.6f + i * 1.9f), new Vector3(0.08f, 0.6f, 0.08f));
        // Three boxes stand in for the lorry: the bed the pipes rest on, the chassis below it and
        // the cab in front.
        Prefabs.Build.BoxCollider(lorry, new Vector3(0f, BedHeight - 0.1f, -0.9f), new Vector3(2.5f, 0.2f, 6.2f));
        Prefabs.Build.BoxCollider(lorry, new Vector3(0f, 0.9f, 0f), new Vector3(2.4f, 0.9f, 8.6f));
        Prefabs.Build.BoxCollider(lorry, new Vector3(0f, 2.0f, 3.6f), new Vector3(2.3f, 1.4f, 1.5f));
    }

    public Autopilot CreateAutopilot()
    {
        Transform? body = null, boom = null, s2 = null, s3 = null, grab = null, head = null, site = null;
        float Slewed() => JointControl.Wrap(body!.LocalEulerAngles.Y);
        // How far (degrees, clockwise positive) the boom head stands past the bearing of a point of the site.
        float PastBearing(Vector3 local)
        {
            Vector3 axis = body!.Position, target = site!.TransformPoint(local), tip = head!.Position;
            float want = MathF.Atan2(target.X - axis.X, target.Z - axis.Z), now = MathF.Atan2(tip.X - axis.X, tip.Z - axis.Z);
            float past = JointControl.Wrap(((now - want) * Rotations.Rad2Deg % 360f + 360f) % 360f);
            // The slew stops short of a full turn, so the way round keeps the body inside its limits.
            float bodyTarget = Slewed() - past;
            return bodyTarget < -170f ? past - 360f : bodyTarget > 170f ? past + 360f : past;
        }
        float Luffed() => JointControl.Wrap(boom!.LocalEulerAngles.X);
        // How far out the boom head stands from the slewing axis, on the ground plane.
        float Reach()
        {
            Vector3 d = head!.Position - body!.Position;
            return MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        }
        float ReachOf(Vector3 world)
        {
            Vector3 d = world - body!.Position;
            return MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        }
        var pipes = new List<Transform>();
        AttachOnCollision_QR2? hook = null;
        Transform? carried = null;
        int spot = 0;
        Vector3 lorry = Slew() + new Vector3(-Radius, 0f, 0f);
        bool OnBed(Transform p) => MathF.Abs(p.Position.X - lorry.X) < 1.3f && MathF.Abs(p.Position.Z - lorry.Z) < 2.5f && p.Position.Y > BedHeight;
        Transform? OnHook() => AttachOnCollision_QR2.Picked && hook?.picked != null ? hook.picked.Transform : null;
        // The pipe to fetch next: the one on the hook, else the first one not yet on the bed (in the order the
        // markers show them), wherever it lies.
        Transform? ToFetch()
        {
            Transform? held = OnHook();
            if (held != null)
                return held;
            foreach (Transform p in pipes)
                if (!OnBed(p))
                    return p;
            return null;
        }
        // The first green spot of the bed still waiting for a pipe (a spot goes out once a pipe is let go on it).
        int FreeSpot()
        {
            for (int k = 0; k < Pipes; k++)
                if (site!.Find("BedDropZone" + (k + 1))?.GameObject.ActiveSelf == true)
                    return k;
            return 0;
        }
        var a = new Autopilot()
            .Do(ctx =>
            {
                Transform crane = ctx.Manager.vehicle[Level - 1]!.Transform;
                body = crane.Find("Superstructure");
                boom = crane.Find("Superstructure/BoomMount/Boom");
                s2 = boom!.Find("Section2");
                s3 = boom.Find("Section2/Section3");
                hook = Objects.FindFirst<AttachOnCollision_QR2>()!;
                grab = hook.Transform;
                head = s3!.Find("BoomHead");
                site = ctx.Manager.levelManager!.Levels[Level - 1]!.Transform.Find("Site");
                foreach (Transform t in site!.Children)
                    if (t.GameObject.Name == LoadName)
                        pipes.Add(t);
            })
            .Wait(1.5f);

        // The boom at its working angle, the hook up clear of the stack and the lorry, and the boom run out or in
        // until its head stands over the radius of the point.
        void ReachTo(Autopilot p, Func<Vector3> point) => p
            .AxisTo(LuffAxis, Luffed, WorkLuff, 0.25f, maxSeconds: 30f)
            .PressUntil("HookUp", () => grab!.Position.Y >= LiftHeight, 20f)
            .Later(_ => new AxisToStep(TelescopeAxis, Reach, ReachOf(point()), 0.08f, 1f, 30f));

        // Over a pipe wherever it lies (the stack, the ground beside the lorry) and the hook down onto it.
        void Fetch(Autopilot p)
        {
            p.Do(_ => carried = ToFetch());
            ReachTo(p, () => carried!.Position);
            p.Later(_ => new AxisToStep(SlewAxis, () => PastBearing(site!.InverseTransformPoint(carried!.Position)), 0f, 0.7f, 1f, 40f) { SlowWithin = 12f })
                .Settle(() => grab!.Position, 20f)
                .PressUntil("HookDown", () => AttachOnCollision_QR2.Picked, 20f);
        }

        // The pipe on the hook over a free green spot of the bed and down until the hook lets it go.
        void Set(Autopilot p)
        {
            p.Do(_ => spot = FreeSpot());
            ReachTo(p, () => lorry + new Vector3(0f, 0f, BedZ[spot] * 1.1f));
            p.Later(_ => new AxisToStep(SlewAxis, () => PastBearing(site!.InverseTransformPoint(lorry + new Vector3(0f, 0f, BedZ[spot] * 1.1f))), 0f, 0.7f, 1f, 60f) { SlowWithin = 12f })
                .Settle(() => grab!.Position, 20f)
                .PressUntil("HookDown", () => !AttachOnCollision_QR2.Picked, 20f)
                .PressUntil("HookUp", () => grab!.Position.Y >= LiftHeight, 20f);
        }

        for (int i = 0; i < Pipes; i++)
        {
            a = a.Phase("take-" + (i + 1))
                .OnlyIf(() => OnHook() == null && ToFetch() != null, Fetch)
                .Phase("set-" + (i + 1))
                .OnlyIf(() => OnHook() == null && ToFetch() != null, Fetch)
                .OnlyIf(() => OnHook() != null, Set);
        }
        // A load taken off again, or set down short, after its phase was done: fetched and set again until none is left.
        for (int i = 0; i < Pipes; i++)
            a = a.OnlyIf(() => OnHook() != null || pipes.Exists(p => !OnBed(p)), p => p
                .OnlyIf(() => OnHook() == null && ToFetch() != null, Fetch)
                .OnlyIf(() => OnHook() != null, Set));
        return a.WaitUntil(ctx => ctx.Manager.isCompleted || ctx.Manager.isOver, 20f);
    }
}

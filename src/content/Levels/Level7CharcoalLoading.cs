using System.Numerics;
using Groundwork.Content.Autoplay;
using Groundwork.Content.Kit;
using Groundwork.Content.Prefabs;
using Groundwork.Content.Scenes;
using Groundwork.Content.Ui;
using Groundwork.Game.Machines;
using Groundwork.Game.Objectives;
using Groundwork.Platform;

namespace Groundwork.Content.Levels;

/// <summary>
/// Level 7, charcoal loading: scoop at the charcoal pile with the compact excavator and dump over the waiting
/// truck, three times, aiming the machine with its tracks. The charcoal landing in the bed fills the load bar;
/// after the third dump the truck is freed and the player drives it to the depot, which completes the level.
/// </summary>
public class Level7CharcoalLoading : ILevelBuilder
{
    public int Level => 7;
    public int Priority => 10;

    public static readonly Vector3 PileAt = new(0f, 0f, 9f);
    public static readonly Vector3 TruckAt = new(7.5f, 0f, 6f);
    public static readonly Vector3 DepotAt = new(7.5f, 0f, 75f);

    /// <summary>The local height of the truck's charcoal before the first dump and after the third.</summary>
    public const float CharcoalStart = 0.45f, CharcoalFull = 1.8f;

    /// <summary>Markers that count toward the bar; 67 of 0.015 each fill it.</summary>
    public const int Markers = 68;

    public static readonly Color Charcoal = Color.FromHex("#1C1C1E");

    public void Build(LevelContext c)
    {
        c.UseKeys(GameKeys.Driving.Concat(GameKeys.CompactExcavator));
        Transform root = c.Root;
        c.Briefing = "Load the truck with charcoal. Drive the compact excavator to the pile, lower the boom until the "
            + "bucket scoops, raise it and drive so the bucket is over the truck: three loads. Then drive the truck to the depot.";

        Furniture.Ground(new Vector3(0f, 0f, 30f), 220f, root);
        Furniture.Ground(new Vector3(2f, 0.002f, 6f), 30f, root, dirt: true).Name = "Yard";
        Furniture.Road(new Vector3(TruckAt.X, 0f, 42f), 0f, 64f, root);

        CompactExcavatorParts digger = Machines.CompactExcavator(Vector3.Zero, 0f, root);
        CompactExcavatorControl control = digger.Root.AddComponent<CompactExcavatorControl>();
        control.lBow = digger.LBow.GameObject;
        control.arm = digger.Arm.GameObject;
        control.hand = digger.Hand.GameObject;
        control.guard = digger.Root.GetComponent<ToolGuard>();
        ExcavatorLimits l = digger.Limits;
        control.minLBow = l.minLBow;
        control.maxLBow = l.maxLBow;
        control.minArm = l.minArm;
        control.maxArm = l.maxArm;
        control.minHand = l.minHand;
        control.maxHand = l.maxHand;
        control.value = digger.Value;
        control.handObj = digger.Hand.GameObject;
        control.objPosition = digger.Hand.GameObject;
        // The manager's set-up for this level enables no machine controller: the excavator's own is on from the start.
        control.Enabled = true;
        var loadLooks = new List<MeshRenderer>();
        digger.BucketLoad.GetComponentsInChildren(loadLooks, includeInactive: true);
        foreach (MeshRenderer r in loadLooks)
            r.Material = MaterialCache.Get(Charcoal);
        c.Spawn.Transform.Position = new Vector3(0f, 0f, -3f);
        c.SetVehicle(digger.Root);
        PlayAreaEdge.Build(c, new Vector2(-30f, -20f), new Vector2(35f, 95f));
        // From the right and above, so the arm and the bucket show against the pile and the truck (from behind the cab
        // hid them).
        LevelCameraView view = c.Group.AddComponent<LevelCameraView>();
        view.follow = c.FollowCamera;
        view.distance = 9f;
        view.height = 5f;
        view.orbitYaw = 70f;
        view.lookHeight = 1f;

        // The truck waits beside the pile, held by the load bar's drag until it is full.
        DumpTruckParts truck = Machines.DumpTruck(TruckAt, 0f, root, stoneCount: 0);
        truck.Root.Name = "CharcoalTruck";
        truck.Vehicle!.PlayerControl = false;
        var holder = Prefabs.Build.Node("CharcoalHolder", truck.BedCentre, new Vector3(0f, -CharcoalStart, 0f));
        GameObject truckCharcoal = Prefabs.Build.Node("TruckCharcoal", holder.Transform, new Vector3(0f, CharcoalStart, 0f));
        GameObject heap = Prefabs.Build.Node("Heap", truckCharcoal.Transform, Vector3.Zero);
        Prefabs.Build.Box("HeapBody", heap.Transform, Charcoal, new Vector3(0f, -0.25f, 0f), new Vector3(2.15f, 0.5f, 4.9f));
        Prefabs.Build.Visual("HeapTop", heap.Transform, Primitives.Sphere, Charcoal, Vector3.Zero, new Vector3(2.0f, 0.5f, 4.5f));
        heap.SetActive(false);

        // The bar and its markers stay outside the loading set-up, which goes off at the hand-over.
        // The bar's image is the controller's state; the phase row draws the progress under the hint.
        GameObject barPanel = UiKit.Group(c.Hud.Transform, "CharcoalBar", active: false);
        Image fill = UiKit.Picture(barPanel.Transform, "BarFill", null, Vector2.Zero, new Vector2(10, 10), new Color(0f, 0f, 0f, 0f));
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;

        var bar = new GameObject("LoadBar", root);
        CharcoalProgressBarController progress = bar.AddComponent<CharcoalProgressBarController>();
        var markers = new GameObject("Markers", bar.Transform);
        Level7CharcoalLoad load = truckCharcoal.AddComponent<Level7CharcoalLoad>();
        load.heap = heap;
        load.startHeight = CharcoalStart;
        load.fullHeight = CharcoalFull;
        for (int i = 0; i < Markers; i++)
        {
            var marker = new GameObject("Marker" + i, markers.Transform);
            marker.AddComponent<CheckCharcoalDetection>();
            marker.SetActive(false);
            load.markers.Add(marker);
        }

        ZoneParts depot = Furniture.TriggerZone("Depot", DepotAt, 0f, new Vector3(5f, 3f, 10f), root);
        Destination destination = depot.Root.AddComponent<Destination>();
        destination.Level = c.Group;
        depot.Root.SetActive(false);
        GameObject depotArrow = Furniture.PointingArrow(DepotAt + new Vector3(0f, 6f, 0f), 0f, root);
        depotArrow.Name = "DepotArrow";
        depotArrow.SetActive(false);
        Furniture.SiteOffice(DepotAt + new Vector3(-9f, 0f, 2f), 90f, root);
        Furniture.Container(DepotAt + new Vector3(8f, 0f, 0f), 0f, root);
        GameObject route = Level4Kit.RouteArrows(root, "TruckRoute", TruckAt.X, TruckAt.Z + 10f, DepotAt.Z - 10f);
        route.SetActive(false);

        // The loading set-up: the pile and the dumping zone over the truck, switched off as a whole at the hand-over.
        var setup = new GameObject("LoadingSetup", root);
        var zones = new GameObject("Zones", setup.Transform);
        GameObject pile = CharcoalPile(setup.Transform);
        GameObject pileArrow = Furniture.PointingArrow(PileAt + new Vector3(0f, 3.2f, 0f), 0f, setup.Transform);
        pileArrow.Name = "PileArrow";

        Vector3 bed = truck.BedCentre.Position;
        ZoneParts dumpZone = Furniture.TriggerZone("LoaderPointer", new Vector3(bed.X, bed.Y + 0.3f, bed.Z), 0f, new Vector3(2.4f, 3.2f, 5.0f), zones.Transform);
        dumpZone.Marker.SetActive(false);
        GameObject zoneArrow = Furniture.PointingArrow(new Vector3(0f, 4.2f, 0f), 0f, dumpZone.Root.Transform);
        zoneArrow.Name = "DumpArrow";
        GameObject pour = Prefabs.Build.Node("Pouring", zones.Transform, new Vector3(bed.X, bed.Y + 2.6f, bed.Z), new Vector3(90f, 0f, 0f));
        ParticleEmitter dust = pour.AddComponent<ParticleEmitter>();
        dust.Color = Charcoal.WithAlpha(0.8f);
        dust.Rate = 80f;
        dust.Lifetime = 1.2f;
        dust.StartSpeed = 1.5f;
        dust.StartSize = 0.2f;
        dust.SpreadAngle = 35f;
        dust.MaxParticles = 150;
        dust.Seed = 7;
        pour.SetActive(false);

        // The excavator's own buttons: boom, stick and bucket (it has no swing; the tracks aim it).
        GameObject buttons = UiKit.Group(c.Hud.Transform, "DiggerButtons");
        var left = new Vector2(0, 0);
        var right = new Vector2(1, 0);
        // One row under the hint line: boom and bucket on the left, the stick on the right; the middle stays clear.
        GameplayScene.HoldButton(buttons.Transform, "BoomUp", "BOOM UP", GameKeys.ExcavatorArm, 1f, new Vector2(110, 430), left);
        GameplayScene.HoldButton(buttons.Transform, "BoomDown", "BOOM DN", GameKeys.ExcavatorArm, -1f, new Vector2(260, 430), left);
        GameplayScene.HoldButton(buttons.Transform, "BucketCurl", "CURL", GameKeys.ExcavatorHand, 1f, new Vector2(410, 430), left);
        GameplayScene.HoldButton(buttons.Transform, "BucketDump", "OPEN", GameKeys.ExcavatorHand, -1f, new Vector2(560, 430), left);
        GameplayScene.HoldButton(buttons.Transform, "StickIn", "STICK IN", GameKeys.ExcavatorForeArm, 1f, new Vector2(-260, 430), right);
        GameplayScene.HoldButton(buttons.Transform, "StickOut", "STICK OUT", GameKeys.ExcavatorForeArm, -1f, new Vector2(-110, 430), right);

        GameObject truckHud = UiKit.Group(c.Hud.Transform, "TruckHud", active: false);

        var truckCam = new GameObject("TransportTruckCamera", root);
        truckCam.AddComponent<Camera>().Priority = 5;
        FollowCamera truckFollow = truckCam.AddComponent<FollowCamera>();
        truckFollow.SetTarget(truck.Root);
        truckFollow.Mode = CameraMode.ThirdPerson;
        Level7TruckHandover handover = truckCam.AddComponent<Level7TruckHandover>();
        handover.truck = truck.Vehicle;
        handover.excavator = digger.Vehicle;
        handover.excavatorControl = control;
        truckCam.SetActive(false);

        CharcoalDetectHand scoop = pile.AddComponent<CharcoalDetectHand>();
        // The pile is built at this scale; each scoop shrinks it by 0.02, so after three it is still there, small.
        scoop.scalefactor = PileScale;
        scoop.Arrow = pileArrow;
        scoop.LoaderPointer = dumpZone.Root;

        Level7HandDetect dump = dumpZone.Root.AddComponent<Level7HandDetect>();
        dump.ExcavatorBody = digger.Body.GameObject;
        dump.ExcavatorArm1 = digger.LBow.GameObject;
        dump.ExcavatorArm2 = digger.Arm.GameObject;
        dump.Hand = digger.Hand.GameObject;
        dump.particles = pour;
        dump.Arrow = pileArrow;
        dump.charcoal = pile;
        dump.TruckCharcoal = truckCharcoal;
        dump.Controls = buttons;
        dump.TransportTruck = truck.Root;
        dump.TransportTruckCamera = truckCam;
        dump.CharcoalTruckCamera = c.CameraRig;
        dump.truckControls = truckHud;
        dump.pointingArrows = route;
        dump.isEnter = true;
        dumpZone.Root.SetActive(false);

        progress.progressBar = fill;
        progress.DetinationPoint = depot.Root;
        progress.Arrow = depotArrow;
        progress.ProgresBar = barPanel;
        progress.Truck = truck.Root;
        progress.particles = pour;

        string lower = KeyText.Axis(GameKeys.ExcavatorArm, false), raise = KeyText.Axis(GameKeys.ExcavatorArm, true);
        VehicleController truckDrive = truck.Vehicle;
        Func<float> loaded = () => fill.FillAmount;
        LevelPhases phases = LevelPhases.For(c);
        for (int n = 1; n <= 3; n++)
        {
            bool last = n == 3;
            phases
                .Add("scoop" + n, $"Load {n} of 3: drive to the charcoal pile ({HintKeys.DriveShort}) and lower the boom ({lower}) until the bucket scoops",
                    pile.Transform, () => scoop.isEnter, loaded, "CHARCOAL LOADED")
                .FromBox(() => digger.HandTrigger)
                .Add("carry" + n, $"Load {n} of 3: raise the boom ({raise}) and drive ({HintKeys.DriveShort}) so the bucket is over the truck's bed",
                    dumpZone.Root.Transform, () => !buttons.ActiveSelf, loaded, "CHARCOAL LOADED")
                .FromBox(() => digger.HandTrigger)
                .Unless(() => AboveZone(digger.HandTrigger.Transform.Position, dumpZone.Trigger), $"Load {n} of 3: lower the bucket into the truck's bed ({lower})")
                .Add("dump" + n, "The arm tips the charcoal into the truck: wait for it...", (Transform?)null,
                    last ? () => truckDrive.PlayerControl : () => buttons.ActiveSelf || truckDrive.PlayerControl, Dumping(), "DUMPING");
        }
        phases.Add("drive", $"The truck is loaded: drive it along the arrows to the depot ({HintKeys.Drive})", depot.Root.Transform, () => false)
            .FromBox(() => truck.Loader);
        // The bucket with the pile (or the charcoal it carries), then the truck's bed with its load.
        LevelSight.For(c,
            () => truckDrive.PlayerControl ? truck.Tipper : digger.Hand,
            () => truckDrive.PlayerControl ? truckCharcoal.Transform : digger.BucketLoad.ActiveInHierarchy ? digger.BucketLoad.Transform : pile.Transform);

        Furniture.SiteOffice(new Vector3(-12f, 0f, 4f), 90f, root);
        for (int i = 0; i < 6; i++)
            Furniture.Tree(new Vector3(-18f - (i % 2) * 4f, 0f, 14f + i * 9f), root, seed: 70 + i, fir: i % 2 == 1);
        for (int i = 0; i < 3; i++)
            Furniture.TrafficCone(new Vector3(TruckAt.X - 2.2f, 0f, TruckAt.Z + 6f + i * 1.5f), root, fixedInPlace: true);
    }

    /// <summary>The dump's own routine (<see cref="Level7HandDetect"/>): four 2 s turns, 4 s of pouring, 1 s to hand the controls back.</summary>
    public const float DumpSeconds = 13f;

    /// <summary>
    /// A bar for one dump that fills with the routine's time, from the moment its phase begins (the bar is read
    /// only while its phase is on), so the wait shows it is going somewhere.
    /// </summary>
    private static Func<float> Dumping()
    {
        float began = -1f;
        return () =>
        {
            if (began < 0f)
                began = Time.GameTime;
            return (Time.GameTime - began) / DumpSeconds;
        };
    }

    /// <summary>Whether <paramref name="point"/> stands over the zone's box but above its top: the bucket held too high to dump.</summary>
    internal static bool AboveZone(Vector3 point, BoxCollider zone)
    {
        Vector3 local = zone.Transform.InverseTransformPoint(point) - zone.Center;
        Vector3 half = zone.Size * 0.5f;
        return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Z) <= half.Z && local.Y > half.Y;
    }

    public const float PileScale = 0.08f;

    /// <summary>
    /// The charcoal pile: its object carries the pile's component and its trigger and is built at
    /// <see cref="PileScale"/> (its children are sized up to match), so the scoops shrink it from there.
    /// </summary>
    private static GameObject CharcoalPile(Transform parent)
    {
        GameObject pile = Prefabs.Build.Node("CharcoalPile", parent, PileAt);
        pile.Transform.LocalScale = new Vector3(PileScale);
        float k = 1f / PileScale;
        Material coal = MaterialCache.Get(Charcoal), dark = MaterialCache.Get(Color.FromHex("#2E2E30"));
        Prefabs.Build.Visual("Mound", pile.Transform, Primitives.Sphere, coal, new Vector3(0f, 0.1f, 0f) * k, new Vector3(4.2f, 2.4f, 4.2f) * k);
        for (int i = 0; i < 7; i++)
        {
            float a = i * 51f * Rotations.Deg2Rad;
            Prefabs.Build.Visual("Lump" + i, pile.Transform, MeshKit.Rock(700 + i, Vector3.One), i % 2 == 0 ? dark : coal,
                new Vector3(MathF.Cos(a) * 1.6f, 0.25f, MathF.Sin(a) * 1.6f) * k, new Vector3(0.9f, 0.5f, 0.8f) * k);
        }
        Prefabs.Build.BoxCollider(pile, new Vector3(0f, 0.8f, 0f) * k, new Vector3(4.2f, 1.6f, 4.2f) * k, isTrigger: true);
        return pile;
    }

    /// <summary>The point <paramref name="by"/> metres short of <paramref name="at"/> on the way from the machine.</summary>
    private static Vector3 ShortOf(Vector3 at, Transform? from, float by)
    {
        if (from == null)
            return at;
        Vector3 d = at - from.Position;
        d.Y = 0f;
        return d.LengthSquared() < 1e-6f ? at : at - Vector3.Normalize(d) * by;
    }

    public Autopilot CreateAutopilot()
    {
        Transform? digger = null;
        CompactExcavatorControl? control = null;
        CharcoalDetectHand? pile = null;
        Level7HandDetect? dump = null;
        Transform? truck = null, bucket = null;
        GameObject? group = null, buttons = null;
        var a = new Autopilot()
            .Do(ctx =>
            {
                group = ctx.Manager.levelManager!.Levels[Level - 1];
                Transform g = group!.Transform;
                digger = ctx.Manager.vehicle[Level - 1]?.Transform;
                control = digger?.GameObject.GetComponent<CompactExcavatorControl>();
                bucket = control?.hand?.Transform.Find("HandTrigger");
                pile = g.Find("LoadingSetup/CharcoalPile")?.GameObject.GetComponent<CharcoalDetectHand>();
                dump = g.Find("LoadingSetup/Zones/LoaderPointer")?.GameObject.GetComponent<Level7HandDetect>();
                truck = g.Find("CharcoalTruck");
                buttons = truck == null ? null : ctx.Find("DiggerButtons");
            })
            .WaitUntil(() => digger?.GameObject.GetComponent<VehicleController>()?.PlayerControl == true, 20f);
        for (int load = 0; load < 3; load++)
        {
            a = a
                .Phase("scoop" + (load + 1))
                // Bucket up, then to the pile until the bucket hangs over its middle.
                .Add(new JointToStep("ExcvatorArm", () => control?.lBow?.Transform, Axis.X, -0.5f, 10f))
                .Add(new AimAndDriveStep(() => digger, () => ShortOf(PileAt, digger, 1.5f), () => bucket, 1.0f, 60f))
                // Lower the boom until the bucket takes its scoop.
                .HoldUntil("ExcvatorArm", -1f, () => pile != null && pile.isEnter, 10f)
                .Phase("carry" + (load + 1))
                .Add(new JointToStep("ExcvatorArm", () => control?.lBow?.Transform, Axis.X, -0.5f, 10f))
                // Over the truck's bed until the dump takes the controls.
                .Add(new AimAndDriveStep(() => digger, () => truck!.Find("Tipper/BedCentre")!.Position, () => bucket, -1f, 60f,
                    () => buttons != null && !buttons.ActiveSelf))
                .Phase("dump" + (load + 1))
                // The dump plays and restores the controls, or after the third the truck is handed over.
                .WaitUntil(() => buttons!.ActiveSelf || truck!.GameObject.GetComponent<VehicleController>()!.PlayerControl, 30f);
        }
        Vector3 beyond = DepotAt + new Vector3(0f, 0f, 20f);
        return a
            .Phase("drive")
            .WaitUntil(() => truck!.GameObject.GetComponent<VehicleController>()!.PlayerControl, 10f)
            .Add(new DriveTowardStep(() => truck, () => beyond, 1f, () => group == null || !group.ActiveSelf || !truck!.GameObject.GetComponent<VehicleController>()!.PlayerControl, 90f))
            .WaitUntil(ctx => ctx.Manager.isCompleted || ctx.Manager.isOver, 20f);
    }
}

/// <summary>
/// Drives a skid-steered machine so that a tool point it carries (its bucket) comes over a target: it turns on the
/// spot until it faces the target, then creeps forward, until the tool is within reach of the target on the ground
/// plane (or another condition holds). Fails if neither happens in the time allowed.
/// </summary>
public sealed class AimAndDriveStep : AutoStep
{
    private readonly Func<Transform?> vehicle;
    private readonly Func<Vector3> target;
    private readonly Func<Transform?> tool;
    private readonly float reach;
    private readonly float maxSeconds;
    private readonly Func<bool>? done;
    private double end;

    /// <param name="reach">Horizontal distance of the tool to the target that ends the step; negative: only <paramref name="done"/> ends it.</param>
    public AimAndDriveStep(Func<Transform?> vehicle, Func<Vector3> target, Func<Transform?> tool, float reach, float maxSeconds, Func<bool>? done = null)
    {
        this.vehicle = vehicle;
        this.target = target;
        this.tool = tool;
        this.reach = reach;
        this.maxSeconds = maxSeconds;
        this.done = done;
    }

    public override string Describe() => $"bring the tool over {target()}";

    public override void Begin(AutoplayContext c) => end = c.Now + maxSeconds;

    public override bool Tick(AutoplayContext c)
    {
        Transform? v = vehicle();
        Transform? t = tool();
        Vector3 goal = target();
        bool met = done?.Invoke() == true || (reach >= 0f && t != null && Flat(t.Position - goal).Length() <= reach);
        if (met || v == null || c.Now >= end)
        {
            c.Engine.Axes.Set(VehicleController.ThrottleAxis, 0f);
            c.Engine.Axes.Set(VehicleController.SteerAxis, 0f);
            if (!met)
                Failure = $"{Describe()}: not done within {maxSeconds} s";
            return true;
        }
        float steer = DriveTowardStep.Steer(v, goal);
        c.Engine.Axes.Set(VehicleController.SteerAxis, steer);
        c.Engine.Axes.Set(VehicleController.ThrottleAxis, MathF.Abs(steer) < 0.4f ? 1f : 0f);
        return false;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}

/// <summary>
/// The charcoal heap on the truck's bed. It shows once it has risen from its start height, and as it rises toward
/// its full height it switches on its share of the load bar's markers, so the bar fills with each dump that lands.
/// </summary>
public class Level7CharcoalLoad : Behaviour
{
    public GameObject? heap;
    public float startHeight;
    public float fullHeight = 1f;
    public List<GameObject?> markers = new();

    private int shown;

    protected override void Update()
    {
        float y = Transform.LocalPosition.Y;
        if (heap != null && !heap.ActiveSelf && y > startHeight + 0.01f)
            heap.SetActive(true);
        float share = fullHeight > startHeight ? (y - startHeight) / (fullHeight - startHeight) : 0f;
        int due = Math.Clamp((int)MathF.Round(share * markers.Count), 0, markers.Count);
        for (; shown < due; shown++)
            markers[shown]?.SetActive(true);
    }
}

/// <summary>
/// Switched on with the transport truck's camera at the hand-over: the truck answers the driving controls and the
/// excavator stops answering them.
/// </summary>
public class Level7TruckHandover : Behaviour
{
    public VehicleController? truck;
    public VehicleController? excavator;
    public Behaviour? excavatorControl;

    protected override void OnEnable()
    {
        if (excavator != null)
            excavator.PlayerControl = false;
        if (excavatorControl != null)
            excavatorControl.Enabled = false;
        if (truck != null)
            truck.PlayerControl = true;
    }
}

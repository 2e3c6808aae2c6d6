using System.Numerics;
using Groundwork.Content.Autoplay;
using Groundwork.Content.Levels.Bonus;
using Groundwork.Content.Kit;
using Groundwork.Content.Prefabs;
using Groundwork.Content.Scenes;
using Groundwork.Content.Ui;
using Groundwork.Game.Machines;
using Groundwork.Game.Objectives;
using Groundwork.Platform;

namespace Groundwork.Content.Levels;

/// <summary>
/// Level 8, the cement road: drive the mixer truck to the prepared gravel road bed, start the drum and pour along
/// the bed. Every gravel piece the stream lands on turns grey and adds to the cement bar; a full bar completes the
/// level.
/// </summary>
public class Level8CementRoad : ILevelBuilder
{
    public int Level => 8;
    public int Priority => 10;

    public const int BedRows = 46, BedColumns = 2;

    /// <summary>Where the bed begins and ends (world z); it runs along x = 0.</summary>
    public const float BedStartZ = 20f;

    /// <summary>The drive to the bed is done this close to its start (metres from the mixer's origin).</summary>
    public const float ToBedReach = 9f;
    public static float BedEndZ => BedStartZ + BedRows * RoadPieces.GravelSize;


    public void Build(LevelContext c)
    {
        c.UseKeys(GameKeys.Driving.Concat(GameKeys.Mixer), GameKeys.DrumOn);
        Transform root = c.Root;
        c.Briefing = $"Pour the new road. Drive the cement mixer to the gravel road bed, press ON ({KeyText.Button(GameKeys.DrumOn)}) to turn the drum, "
            + $"then drive slowly along the bed holding POUR ({KeyText.Axis(GameKeys.MixerDrum, true)}) until the cement bar is full.";

        Furniture.Ground(new Vector3(0f, 0f, 20f), 220f, root);
        Furniture.Road(new Vector3(0f, 0f, 2f), 0f, 34f, root);
        Furniture.Road(new Vector3(0f, 0f, BedEndZ + 14f), 0f, 20f, root);
        Furniture.GravelBed(new Vector3(0f, 0f, (BedStartZ + BedEndZ) / 2f), 0f, BedEndZ - BedStartZ + 1f, root, width: 3.4f);

        CementMixerParts mixer = Machines.CementMixer(new Vector3(0f, 0f, -10f), 0f, root);
        c.Spawn.Transform.Position = new Vector3(0f, 0f, -14f);
        c.SetVehicle(mixer.Root);
        PlayAreaEdge.Build(c, new Vector2(-30f, -30f), new Vector2(30f, 95f));

        // The bed: rows of gravel pieces across the road, each with its cement cover (the marker) as child 0, under
        // the bar's controller.
        float length = BedRows * RoadPieces.GravelSize;
        GameObject gravel = RoadPieces.GravelPieces(new Vector3(0f, 0.03f, BedStartZ + length / 2f), 0f, root, BedRows, BedColumns, seed: 8);
        var looks = new List<MeshRenderer>();
        gravel.GetComponentsInChildren(looks);
        foreach (MeshRenderer r in looks)
            if (r.GameObject.CompareTag("Gravel"))
                r.Enabled = true;
        for (int i = 0; i < gravel.Transform.ChildCount; i++)
            gravel.Transform.GetChild(i).GetChild(0).GameObject.AddComponent<CheckCementDetection>();

        // The bar's image is the controller's state; the phase row draws it under the hint.
        GameObject barHolder = UiKit.Group(c.Hud.Transform, "CementBar", active: false);
        Image fill = UiKit.Picture(barHolder.Transform, "CementFill", null, Vector2.Zero, new Vector2(10, 10), new Color(0f, 0f, 0f, 0f));
        fill.FillAmount = 0f;
        CementProgressbarController bar = gravel.AddComponent<CementProgressbarController>();
        bar.progressBar = fill;
        bar.Level = c.Group;

        // What the truck carries: under the chute's lip, a zone that starts the stream over gravel and one that
        // tells the hint the truck is over the bed.
        Vector3 spot = mixer.PourSpot;
        GameObject unloadZone = Prefabs.Build.Node("CementUnloadZone", mixer.Root.Transform, spot + new Vector3(0f, 0.5f, 0f));
        Prefabs.Build.BoxCollider(unloadZone, Vector3.Zero, new Vector3(1.6f, 1.2f, 1.4f), isTrigger: true);
        CementUnloadDetection unload = unloadZone.AddComponent<CementUnloadDetection>();
        unload.CementParticles = mixer.Stream.GameObject;
        GameObject overBed = Prefabs.Build.Node("OverBedZone", mixer.Root.Transform, new Vector3(0f, 0.5f, -1f));
        Prefabs.Build.BoxCollider(overBed, Vector3.Zero, new Vector3(2f, 1.2f, 8f), isTrigger: true);
        FlattenRoad onBed = overBed.AddComponent<FlattenRoad>();
        onBed.CementParticles = mixer.Stream.GameObject;
        mixer.Stream.GameObject.AddComponent<CementParticleCollision>();

        // Dollops of cement drop from the lip with the stream; the bed's zone counts each one that lands on it
        // toward the same bar and clears it away.
        CementSpill spill = mixer.Stream.GameObject.AddComponent<CementSpill>();
        var blobs = new GameObject("CementBlobs", root);
        for (int i = 0; i < CementSpill.PoolSize; i++)
        {
            GameObject blob = Prefabs.Build.Node("Blob" + i, blobs.Transform, new Vector3(0f, -5f, 0f));
            blob.Tag = "CementMixture";
            Prefabs.Build.Visual("Dollop", blob.Transform, Primitives.Sphere, Machines.CementGrey, Vector3.Zero, new Vector3(0.4f, 0.3f, 0.4f));
            blob.AddComponent<SphereCollider>().Radius = 0.18f;
            Prefabs.Build.Body(blob, 20f);
            blob.SetActive(false);
            spill.blobs.Add(blob);
        }
        var bedZone = new GameObject("BedZone", root);
        bedZone.Transform.Position = new Vector3(0f, 0f, (BedStartZ + BedEndZ) / 2f);
        Prefabs.Build.BoxCollider(bedZone, new Vector3(0f, 0.35f, 0f), new Vector3(BedColumns * RoadPieces.GravelSize + 0.4f, 0.5f, BedEndZ - BedStartZ), isTrigger: true);
        PathDetector landing = bedZone.AddComponent<PathDetector>();
        landing.ProgressBar = fill;

        // The mixer's buttons: on and off in one place (one shows at a time), pour beside them.
        Transform hud = c.Hud.Transform;
        Button on = GameKeys.Follow(UiKit.Button(hud, "DrumOn", "ON", new Vector2(110, 430), new Vector2(130, 130), mixer.Mixture.On, anchor: new Vector2(0, 0), keyHint: GameKeys.KeyOf(GameKeys.DrumOn)), GameKeys.DrumOn);
        Button off = UiKit.Button(hud, "DrumOff", "OFF", new Vector2(110, 430), new Vector2(130, 130), mixer.Mixture.off, UiKit.DangerButtonColor, new Vector2(0, 0), GameKeys.KeyOf(GameKeys.DrumOn));
        off.GameObject.SetActive(false);
        AxisHoldButton pour = GameplayScene.HoldButton(hud, "Pour", "POUR", "Mixture", 1f, new Vector2(-110, 430), new Vector2(1, 0));
        pour.GameObject.SetActive(false);
        mixer.Mixture.onbtn = on.GameObject;
        mixer.Mixture.offbtn = off.GameObject;
        mixer.Mixture.unloadbtn = pour.GameObject;

        // The start of the bed, where the marker points first; the drive there counts within 9 m of it (below).
        var bedStart = new GameObject("BedStart", root);
        bedStart.Transform.Position = new Vector3(0f, 0f, BedStartZ);
        GoalArea.Cylinder(bedStart, Vector3.Zero, ToBedReach, 6f);
        var bedEnd = new GameObject("BedEnd", root);
        bedEnd.Transform.Position = new Vector3(0f, 0f, BedEndZ);
        for (int i = 0; i <= 8; i++)
        {
            float z = BedStartZ + i * length / 8f;
            Furniture.TrafficCone(new Vector3(-2.6f, 0f, z), root, fixedInPlace: true);
            Furniture.TrafficCone(new Vector3(2.6f, 0f, z), root, fixedInPlace: true);
        }
        WorkerParts foreman = People.Worker(new Vector3(-4.5f, 0f, BedStartZ - 2f), 60f, root, seed: 81);
        foreman.Root.Name = "Foreman";
        Furniture.SiteOffice(new Vector3(-12f, 0f, BedStartZ + 8f), 90f, root);
        Furniture.Container(new Vector3(12f, 0f, BedStartZ + 14f), 0f, root, orange: true);
        for (int i = 0; i < 6; i++)
            Furniture.Tree(new Vector3(16f + (i % 2) * 4f, 0f, -12f + i * 11f), root, seed: 80 + i, fir: i % 2 == 0);

        Mixture m = mixer.Mixture;
        Transform truck = mixer.Root.Transform;
        LevelPhases.For(c)
            .Add("to-bed", $"Drive the mixer to the start of the gravel road bed ({KeyText.Axis(GameKeys.Throttle, true)} to drive, {KeyText.Pair(GameKeys.Steer)} to steer)", bedStart.Transform,
                () => onBed.isEnter || Vector3.Distance(truck.Position, bedStart.Transform.Position) < ToBedReach)
            .Add("drum-on", $"Press ON ({KeyText.Button(GameKeys.DrumOn)}) to turn the drum and swing the chute out", bedStart.Transform, () => m.on)
            .Add("pour", $"Drive slowly along the bed holding POUR ({KeyText.Axis(GameKeys.MixerDrum, true)}): cover the gravel with cement", bedEnd.Transform,
                () => false, () => fill.FillAmount, "CEMENT POURED");
        // High at the mixer's side: from behind, its cab hid the start of the bed ahead and the rows beside the chute.
        CameraPreset.For(c, 75f, 35f, 1.2f);
        // The chute and the row of the bed nearest it (the one being poured, or the first on the way there).
        Transform rows = gravel.Transform, chute = mixer.Chute;
        LevelSight.For(c, () => chute, () =>
        {
            Transform? best = null;
            float bestD = float.MaxValue;
            for (int i = 0; i < rows.ChildCount; i++)
            {
                float d = MathF.Abs(rows.GetChild(i).Position.Z - chute.Position.Z);
                if (d < bestD)
                {
                    bestD = d;
                    best = rows.GetChild(i);
                }
            }
            return best;
        });
    }

    // Standing short of the bed's start (or just onto it) on its middle line, facing along it: where the pour's run begins.
    private static bool ReadyToPour(Transform truck)
    {
        Vector3 p = truck.Position, f = truck.Forward;
        return p.Z > BedStartZ - 14f && p.Z < BedStartZ + 3f && MathF.Abs(p.X) < 1.5f && f.Z > 0.97f;
    }

    // Back round to the start of the pour's run when the truck does not stand there: out behind the bed, onto its
    // middle line well short of it, and up along the line. Played again while the truck is still not lined up.
    private static void ToTheRunsStart(Autopilot a, Func<Transform?> truck)
    {
        Vector3 behind = new(0f, 0f, BedStartZ - 30f), lineUp = new(0f, 0f, BedStartZ - 16f);
        bool Near(Vector3 p) => truck() is { } t && new Vector2(t.Position.X - p.X, t.Position.Z - p.Z).Length() < 3f;
        a.Add(new DriveTowardStep(truck, () => behind, 1f, () => Near(behind), 60f) { BackUp = true })
            .Add(new DriveTowardStep(truck, () => lineUp, 1f, () => Near(lineUp), 60f) { BackUp = true })
            .Add(new DriveTowardStep(truck, () => new Vector3(0f, 0f, BedStartZ), 1f, () => truck() is { } t && t.Position.Z > BedStartZ - 9f, 60f))
            .Hold(VehicleController.BrakeAxis, 1f, 2f);
    }

    public Autopilot CreateAutopilot()
    {
        Transform? truck = null;
        Mixture? mixer = null;
        return new Autopilot()
            .Do(ctx =>
            {
                truck = ctx.Manager.vehicle[Level - 1]?.Transform;
                mixer = truck?.GameObject.GetComponent<Mixture>();
            })
            .WaitUntil(() => truck?.GameObject.GetComponent<VehicleController>()?.PlayerControl == true, 20f)
            .Phase("to-bed")
            // Up to the bed and stop short of it.
            .Add(new DriveTowardStep(() => truck, () => new Vector3(0f, 0f, BedStartZ), 1f, () => truck != null && truck.Position.Z > BedStartZ - 9f, 60f) { BackUp = true })
            .Hold(VehicleController.BrakeAxis, 1f, 2f)
            .Phase("drum-on")
            // ON and OFF are one switch: tapped until the drum turns (it may turn already).
            .TapUntil("DrumOn", () => mixer == null || mixer.on)
            .Phase("pour")
            // The whole bed is poured in one run from its start along its middle: a truck left on the bed, beside
            // it or turned away goes back round to the start of the run first, and the drum is set turning again.
            .OnlyIf(() => truck != null && !ReadyToPour(truck), p => ToTheRunsStart(p, () => truck))
            .OnlyIf(() => truck != null && !ReadyToPour(truck), p => ToTheRunsStart(p, () => truck))
            .OnlyIf(() => truck != null && !ReadyToPour(truck), p => ToTheRunsStart(p, () => truck))
            .TapUntil("DrumOn", () => mixer == null || mixer.on)
            // Hold the pour while creeping along the bed's middle, until the bar is full.
            .Do(ctx => ctx.Engine.Axes.Set("Mixture", 1f))
            .Add(new CreepStep(() => truck, () => new Vector3(0f, 0f, (truck?.Position.Z ?? BedStartZ) + 10f), 8f, ctx => ctx.Manager.isCompleted, 90f))
            .Do(ctx => ctx.Engine.Axes.Set("Mixture", 0f))
            .WaitUntil(ctx => ctx.Manager.isCompleted || ctx.Manager.isOver, 10f);
    }
}

/// <summary>
/// Drives toward a point at no more than a set speed: full throttle below it, none above it, steering toward the
/// point, until a condition holds (or fails after the time allowed).
/// </summary>
public sealed class CreepStep : AutoStep
{
    private readonly Func<Transform?> vehicle;
    private readonly Func<Vector3> target;
    private readonly float kmh;
    private readonly Func<AutoplayContext, bool> done;
    private readonly float maxSeconds;
    private double end;

    public CreepStep(Func<Transform?> vehicle, Func<Vector3> target, float kmh, Func<AutoplayContext, bool> done, float maxSeconds)
    {
        this.vehicle = vehicle;
        this.target = target;
        this.kmh = kmh;
        this.done = done;
        this.maxSeconds = maxSeconds;
    }

    public override string Describe() => $"creep toward {target()} at {kmh} km/h";

    public override void Begin(AutoplayContext c) => end = c.Now + maxSeconds;

    public override bool Tick(AutoplayContext c)
    {
        Transform? t = vehicle();
        bool met = done(c);
        if (met || t == null || c.Now >= end)
        {
            c.Engine.Axes.Set(VehicleController.ThrottleAxis, 0f);
            c.Engine.Axes.Set(VehicleController.SteerAxis, 0f);
            if (!met)
                Failure = $"{Describe()}: not done within {maxSeconds} s";
            return true;
        }
        VehicleController? v = t.GameObject.GetComponent<VehicleController>();
        c.Engine.Axes.Set(VehicleController.SteerAxis, DriveTowardStep.Steer(t, target()));
        c.Engine.Axes.Set(VehicleController.ThrottleAxis, v != null && v.SpeedKmh < kmh ? 1f : 0f);
        return false;
    }
}

/// <summary>
/// Drops dollops of cement from the chute's lip while the stream pours well (its flow above half): every
/// <see cref="interval"/> seconds the next blob of a small pool is put at the lip, still, to fall under physics.
/// The pool is reused in turn, so blobs that fell beside the road are picked up again.
/// </summary>
public class CementSpill : Behaviour
{
    public const int PoolSize = 12;

    public float interval = 1.5f;
    public int minimumFlow = 50;
    public List<GameObject?> blobs = new();

    private ParticleEmitter? stream;
    private float wait;
    private int next;

    protected override void Start() => stream = GetComponent<ParticleEmitter>();

    protected override void Update()
    {
        if (stream == null || blobs.Count == 0 || stream.MaxParticles <= minimumFlow)
        {
            wait = 0f;
            return;
        }
        wait += Time.DeltaTime;
        if (wait < interval)
            return;
        wait -= interval;
        GameObject? blob = blobs[next];
        next = (next + 1) % blobs.Count;
        if (blob == null)
            return;
        blob.SetActive(false);
        blob.Transform.Position = Transform.Position + new System.Numerics.Vector3(0f, -0.3f, 0f);
        RigidBody? body = blob.GetComponent<RigidBody>();
        if (body != null)
            body.Velocity = System.Numerics.Vector3.Zero;
        blob.SetActive(true);
    }
}

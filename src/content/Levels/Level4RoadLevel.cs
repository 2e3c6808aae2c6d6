using System.Numerics;
using Groundwork.Content.Autoplay;
using Groundwork.Content.Kit;
using Groundwork.Content.Scenes;
using Groundwork.Content.Ui;
using Groundwork.Game.Objectives;
using Groundwork.Platform;
using Groundwork.Content.Prefabs;
using static Groundwork.Content.Levels.Level4Kit;

namespace Groundwork.Content.Levels;

/// <summary>
/// Level 4, the new road: dig the stone heap with the excavator and dump it into the truck; drive the loaded truck
/// to the unloading bay and tip it; then roll the gravel of the new lane flat with the road roller.
///
/// The truck is handed over by <see cref="Level4Handover"/>: a zone on its bed notices the first dumped stone and,
/// 3 s later, the excavator is parked, the camera follows the truck and the driving controls reach it.
/// </summary>
public class Level4RoadLevel : ILevelBuilder
{
    public int Level => 4;
    public int Priority => 10;

    /// <summary>Gravel pieces of the lane (more than the 84 that fill the bar, so a slightly crooked roll still wins).</summary>
    public const int GravelRows = 45;
    public const float GravelPitch = 1.2f;
    public const int TruckStones = 40;

    // Layout along world z (the group sits at the origin): the machine at 0, the road north to the bay.
    public const float BayZ = 62f;
    public const float LaneOffset = 7f;
    public const float LaneStartZ = 70f;

    public void Build(LevelContext c)
    {
        Transform root = c.Root;
        c.UseKeys(GameKeys.Driving.Concat(GameKeys.Excavator), GameKeys.Unload);
        c.Briefing = "Dig the stone heap with the excavator and dump it into the truck. Then drive the truck to the "
            + "unloading bay, tip the stones, and roll the gravel of the new lane flat with the road roller.";

        Furniture.Ground(new Vector3(0f, 0f, 60f), 260f, root);
        Furniture.Ground(new Vector3(-6f, 0.002f, 0f), 24f, root, dirt: true).Name = "Quarry";

        DiggerParts digger = Excavator(root, Vector3.Zero, 0f);
        c.Spawn.Transform.Position = new Vector3(0f, 0f, -4f);
        c.SetVehicle(digger.Root);

        // The truck bed goes under the heap at the fixed dump pose, the heap under the bucket at the digging pose.
        Vector3 dump = HeapAt(digger, DumpPose);
        DumpTruckParts truck = Machines.DumpTruck(Vector3.Zero, 0f, root, stoneCount: 0);
        Vector3 bedOffset = truck.BedCentre.Position;
        truck.Root.Transform.Position = new Vector3(dump.X - bedOffset.X, 0f, dump.Z - bedOffset.Z);
        Vector3 truckAt = truck.Root.Transform.Position;
        truck.Vehicle!.PlayerControl = false;
        var loadPoint = new GameObject("LoadPoint", truck.Stones.Transform);

        HeapParts heap = Heap(root, digger);
        GameObject dumpZone = DumpZone(root, digger, heap, loadPoint, c.DiggingControls);
        DiggingButtons(c);

        Furniture.Road(new Vector3(truckAt.X, 0f, (truckAt.Z - 6f + BayZ + 12f) / 2f), 0f, BayZ + 18f - truckAt.Z, root);
        float laneX = truckAt.X + LaneOffset;
        float laneLength = GravelRows * GravelPitch;
        Furniture.GravelBed(new Vector3(laneX, 0f, LaneStartZ + laneLength / 2f), 0f, laneLength + 6f, root, width: 3.2f);

        // Driving phase: a zone on the bed hears the first stone land and hands the truck over.
        GameObject route = RouteArrows(root, "TruckRoute", truckAt.X, truckAt.Z + 10f, BayZ - 8f);
        route.SetActive(false);

        var bedZone = new GameObject("BedZone", truck.BedCentre);
        bedZone.Transform.LocalPosition = new Vector3(0f, 0.55f, 0f);
        BoxCollider bed = bedZone.AddComponent<BoxCollider>();
        bed.IsTrigger = true;
        bed.Size = new Vector3(truck.BedInnerSize.X, 1.1f, truck.BedInnerSize.Z);
        Level4Handover handover = bedZone.AddComponent<Level4Handover>();
        handover.excavator = digger.Vehicle;
        handover.excavatorControl = digger.Control;
        handover.truck = truck.Vehicle;
        handover.followCamera = c.FollowCamera;
        handover.show.Add(route);
        OnTriggerAndCollision landing = bedZone.AddComponent<OnTriggerAndCollision>();
        landing.useTag = true;
        landing.otherTag = "Stones";
        landing.onTrigger = CaseTrigger.Enter;
        landing.On_Trigger.AddListener(handover.StonesLanded);

        // Unloading bay: the scripted truck with its own load takes the driven one's place.
        var bayAt = new Vector3(truckAt.X, 0f, BayZ);
        ZoneParts bay = Furniture.TriggerZone("UnloadBay", bayAt, 0f, new Vector3(5f, 3f, 9f), root);
        Level4Destination destination = bay.Root.AddComponent<Level4Destination>();
        DumpTruckParts scripted = Machines.AnimatedDumpTruck(bayAt, 0f, root, stoneCount: TruckStones);
        StonesHandling handling = scripted.Stones.AddComponent<StonesHandling>();
        handling.noOfStones = scripted.StoneCount;
        scripted.Root.SetActive(false);
        DumpTruckParts parked = Machines.AnimatedDumpTruck(new Vector3(truckAt.X - 6f, 0f, BayZ + 6f), 180f, root, stoneCount: 0);
        parked.Root.Name = "ParkedTruck";
        Camera unloadCam = Furniture.SiteCamera("UnloadCamera", bayAt + new Vector3(-11f, 6f, -12f), bayAt + new Vector3(0f, 1.5f, 0f), root);
        Button unload = GameKeys.Follow(UiKit.Button(c.Hud.Transform, "UnloadButton", "UNLOAD", new Vector2(-130, -300), new Vector2(220, 100), destination.Unload, anchor: new Vector2(1, 1), keyHint: GameKeys.KeyOf(GameKeys.Unload)), GameKeys.Unload);
        unload.GameObject.SetActive(false);

        // Rolling phase.
        RoadRollerParts roller = Machines.RoadRoller(new Vector3(laneX, 0f, LaneStartZ - 7f), 0f, root);
        roller.Root.Name = "Roller";
        StandOnDrums(roller);
        var follow = roller.Root.AddComponent<Game.Machines.RoadRoller>();
        follow.wheel = roller.Wheel.GameObject;
        follow.roller = roller.Roller.GameObject;
        follow.other = roller.Other.GameObject;
        roller.Root.SetActive(false);
        var rollerCam = new GameObject("RollerCamera", root);
        rollerCam.AddComponent<Camera>().Priority = 5;
        FollowCamera rollerFollow = rollerCam.AddComponent<FollowCamera>();
        rollerFollow.SetTarget(roller.Root);
        rollerFollow.Mode = CameraMode.ThirdPerson;
        rollerCam.SetActive(false);

        GameObject bajri = Gravel(root, laneX);
        bajri.SetActive(false);
        // The lane is closed by barriers until the truck has brought its stones; the hand-over takes them away.
        var rubble = new GameObject("LaneClosed", root);
        for (int i = 0; i < 4; i++)
            Furniture.Barrier(new Vector3(laneX, 0f, LaneStartZ - 2f + i * 14f), 0f, rubble.Transform, 3f);

        GameObject barPanel = UiKit.Panel(c.Hud.Transform, "RollProgress", new Vector2(420, 70), active: false);
        RectTransform barRect = barPanel.GetComponent<RectTransform>()!;
        // Under the phase hint, where the player looks for what to do.
        barRect.AnchorMin = barRect.AnchorMax = new Vector2(0.5f, 0f);
        barRect.Position = LevelPhases.HintSlot + new Vector2(0f, 60f);
        UiKit.Text(barPanel.Transform, "Caption", "GRAVEL ROLLED", new Vector2(0, -18), new Vector2(400, 30), 22f);
        UiKit.Picture(barPanel.Transform, "BarBack", null, new Vector2(0, 12), new Vector2(380, 22), Palette.DarkSteel);
        Image fill = UiKit.Picture(barPanel.Transform, "ProgressChart", null, new Vector2(0, 12), new Vector2(380, 22), Palette.ZoneGreen.WithAlpha(1f));
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;

        GravelDetectWheel wheel = roller.WheelZone.GameObject.AddComponent<GravelDetectWheel>();
        wheel.ProgressBar = barPanel;
        wheel.Level = c.Group;
        wheel.ProgressChart = fill;
        wheel.cementMaterial = MaterialCache.Get(Palette.StoneLight);

        destination.UnloadBody = scripted.Tipper.GameObject;
        destination.UnloadButton = unload.GameObject;
        destination.stones = scripted.Stones;
        destination.truck = parked.Root;
        destination.Stones = rubble;
        destination.Roller = roller.Root;
        destination.RollerCamera = rollerCam;
        destination.Bajri = bajri;
        destination.animatedTruck = scripted.Root;
        destination.origCam = c.CameraRig;
        destination.ANimCam = unloadCam.GameObject;
        destination.unloadANimator = Tailgate(scripted);

        for (int i = 0; i < 4; i++)
            Furniture.TrafficCone(new Vector3(truckAt.X + (i % 2 == 0 ? -3.8f : 3.8f), 0f, BayZ - 5f + i / 2 * 10f), root, fixedInPlace: true);

        // The level's own components hand the machines over and switch the buttons and views; the phases read that.
        var laneStart = new GameObject("LaneStart", root);
        laneStart.Transform.Position = new Vector3(laneX, 0f, LaneStartZ);
        Func<bool> unloaded = LevelPhases.PressedOnce(unload.GameObject);
        VehicleController rollerControl = roller.Root.GetComponent<VehicleController>()!;
        BoxCollider bucket = digger.HandTrigger.GetComponent<BoxCollider>()!;
        DetectHand dumping = dumpZone.GetComponent<DetectHand>()!;
        LevelPhases.For(c)
            .Add("dig", "Dig into the stone heap: " + Level4Kit.DiggingKeys, heap.Root.Transform, () => dumpZone.ActiveSelf)
            .FromBox(() => bucket)
            .Add("dump", $"Swing the full bucket over the truck's bed and dump it ({KeyText.Axis(GameKeys.ExcavatorHand, false)})", dumpZone.Transform, () => dumping.Started)
            .FromBox(() => bucket)
            // The dump is counted as the bucket comes into its zone; the arm then tips by itself.
            .Add("dumping", "The excavator tips the stones into the truck...", (Transform?)null, () => truck.Vehicle!.PlayerControl)
            .Add("drive", $"Drive the truck along the arrows to the unloading bay ({HintKeys.Drive})", bay.Root.Transform, () => unload.GameObject.ActiveSelf)
            .FromBox(() => truck.Loader)
            .Add("unload", $"In the bay! Press UNLOAD ({KeyText.Button(GameKeys.Unload)}) to tip the stones", (Transform?)null, unloaded)
            .Add("tipping", "The stones are tipped for the new lane...", (Transform?)null, () => roller.Root.ActiveInHierarchy && rollerControl.PlayerControl)
            .Add("roll", $"Drive the road roller along the new lane ({HintKeys.DriveShort}) to roll all of its gravel flat", () => NextGravel(bajri.Transform, roller.WheelZone.Transform), () => false)
            .FromBox(() => roller.WheelZone);
        // Bucket and heap, then the truck's tipper and its stones (the scripted truck's in the bay), then the roller's drum on the gravel.
        VehicleController diggerDrive = digger.Vehicle, truckDrive = truck.Vehicle!;
        LevelSight.For(c,
            () => rollerControl.PlayerControl ? roller.Drum
                : scripted.Root.ActiveInHierarchy ? scripted.Tipper
                : truckDrive.PlayerControl ? truck.Tipper
                : diggerDrive.PlayerControl ? digger.Hand.Transform : null,
            () => rollerControl.PlayerControl ? bajri.Transform
                : scripted.Root.ActiveInHierarchy ? scripted.Stones.Transform
                : truckDrive.PlayerControl ? truck.Stones.Transform
                : heap.Root.ActiveInHierarchy ? heap.Root.Transform : truck.Stones.Transform);
        // High and off to the side of the swing, so the bucket shows over the heap and over the truck, not behind the cab.
        LevelCameraView view = c.Group.AddComponent<LevelCameraView>();
        view.follow = c.FollowCamera;
        view.distance = 12f;
        view.height = 6f;
        view.orbitYaw = -20f;
        view.lookHeight = 1.5f;
        view.lookToWork = 0.5f;
        // The digging buttons stand in columns on both sides under the ad row: the hint keeps between them.
        Level10TruckCrane.NarrowHint(c);
        PlayArea area = PlayAreaEdge.Build(c, new Vector2(-50f, -40f), new Vector2(50f, 150f));
        LoadWatch.Build(c, area, "The stones fell out of the site", heap.Root);
        Furniture.SiteOffice(new Vector3(-16f, 0f, 22f), 90f, root);
        for (int i = 0; i < 6; i++)
            Furniture.Tree(new Vector3(-20f + (i % 2) * 3f, 0f, 40f + i * 12f), root, seed: 40 + i, fir: i % 3 == 0);
    }

    /// <summary>The gravel piece still unrolled (its rolled look not shown yet) nearest the drum: where the roller goes next.</summary>
    private static Transform? NextGravel(Transform gravel, Transform drum)
    {
        Transform? best = null;
        float bestD = float.MaxValue;
        for (int i = 0; i < gravel.ChildCount; i++)
        {
            Transform piece = gravel.GetChild(i);
            MeshRenderer? look = piece.GameObject.GetComponent<MeshRenderer>();
            if (look == null || look.Enabled || !piece.GameObject.CompareTag("Gravel"))
                continue;
            float d = Vector3.DistanceSquared(piece.Position, drum.Position);
            if (d < bestD)
            {
                bestD = d;
                best = piece;
            }
        }
        return best;
    }

    /// <summary>The gravel layout of the lane: two columns of hidden gravel pieces and arrows into the lane.</summary>
    internal static GameObject Gravel(Transform root, float laneX)
    {
        var bajri = new GameObject("Bajri", root);
        Transform b = bajri.Transform;
        Material rolled = MaterialCache.Get(Palette.Asphalt);
        for (int row = 0; row < GravelRows; row++)
            for (int col = 0; col < 2; col++)
            {
                var piece = new GameObject("Gravel" + (row * 2 + col), b) { Tag = "Gravel" };
                piece.Transform.LocalPosition = new Vector3(laneX + (col == 0 ? -0.6f : 0.6f), 0.05f, LaneStartZ + (row + 0.5f) * GravelPitch);
                piece.Transform.LocalScale = new Vector3(1.15f, 0.05f, GravelPitch * 0.98f);
                MeshRenderer r = piece.AddComponent<MeshRenderer>();
                r.Mesh = Primitives.Box;
                r.Material = rolled;
                r.Enabled = false;
                BoxCollider trigger = piece.AddComponent<BoxCollider>();
                trigger.IsTrigger = true;
                trigger.Size = new Vector3(1f, 12f, 1f);
            }
        RouteArrows(b, "RollArrows", laneX, LaneStartZ - 5f, LaneStartZ - 5f);
        return bajri;
    }

    public Autopilot CreateAutopilot()
    {
        DiggerParts? digger = null;
        GameObject? heap = null, holder = null, controls = null, group = null;
        Transform? truck = null, roller = null;
        Vector3 bayExit = Vector3.Zero, laneEnd = Vector3.Zero;
        return new Autopilot()
            .Do(ctx =>
            {
                group = ctx.Manager.levelManager!.Levels[Level - 1];
                Transform g = group!.Transform;
                digger = FindDigger(ctx.Manager.vehicle[Level - 1]);
                heap = g.Find("StoneHeap")?.GameObject;
                truck = g.Find("DumpTruck");
                holder = truck?.Find("Tipper/stones")?.GameObject;
                roller = g.Find("Roller");
                controls = ctx.Manager.drcontrols;
                Vector3 bay = g.Find("UnloadBay")!.Position;
                bayExit = new Vector3(bay.X, 0f, bay.Z + 30f);
                Vector3 lane = g.Find("GravelBed")!.Position;
                laneEnd = new Vector3(lane.X, 0f, lane.Z + GravelRows * GravelPitch);
            })
            .DigAndDump(() => digger, () => heap, () => holder, () => controls, Vector3.Zero, 0f)
            .WaitUntil(() => truck?.GameObject.GetComponent<VehicleController>()?.PlayerControl == true, 20f)
            .Phase("drive")
            // Up the haul road until the bay takes the truck away (it is switched off on arrival).
            .Add(new DriveTowardStep(() => truck, () => bayExit, 1f, () => truck == null || !truck.GameObject.ActiveSelf, 60f))
            .Phase("unload")
            .Press("UnloadButton")
            .Phase("tipping")
            .WaitUntil(() => roller != null && roller.GameObject.ActiveInHierarchy && roller.GameObject.GetComponent<VehicleController>()!.PlayerControl, 30f)
            .Phase("roll")
            // Along the lane until the last piece completes the level (which switches the group off).
            .Add(new DriveTowardStep(() => roller, () => laneEnd, 1f, () => group == null || !group.ActiveSelf, 120f))
            .WaitUntil(ctx => ctx.Manager.isCompleted || ctx.Manager.isOver, 30f);
    }
}

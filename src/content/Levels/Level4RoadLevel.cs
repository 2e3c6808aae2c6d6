using System.Numerics;
using Groundwork.Content.Autoplay;
using Groundwork.Content.Scenes;
using Groundwork.Content.Ui;
using Groundwork.Game.Objectives;
using Groundwork.Platform;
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
        c.Briefing = "Dig the stone heap with the excavator and dump it into the truck. Then drive the truck to the "
            + "unloading bay, tip the stones, and roll the gravel of the new lane flat with the road roller.";

        Ground(root, new Vector3(0f, 0f, 60f), 260f, Grass);
        Box("Quarry", root, Dirt, new Vector3(-4f, 0.005f, 3f), new Vector3(22f, 0.01f, 18f));

        DiggerParts digger = Excavator(root, Vector3.Zero, 0f);
        c.Spawn.Transform.Position = new Vector3(0f, 0f, -4f);
        c.SetVehicle(digger.Root);

        // Everything the arm must meet is placed from the machine's own geometry: the heap under the bucket at the
        // digging pose, the truck bed under the heap at the fixed dump pose.
        Vector3 dig = BucketAt(digger, DigPose);
        GameObject heap = StoneHeap(root, new Vector3(dig.X, 0f, dig.Z));
        Vector3 dump = HeapPointAt(digger, DumpPose, HeapSeat);
        var truckAt = new Vector3(dump.X, 0f, dump.Z + 1.1f);
        TruckParts truck = DumpTruck(root, "DumpTruck", truckAt, 0f, drivable: true);
        truck.Vehicle!.PlayerControl = false;
        var loadPoint = new GameObject("LoadPoint", truck.StonesHolder.Transform);

        Road(root, "HaulRoad", truckAt.X, truckAt.Z - 6f, BayZ + 10f);
        Road(root, "NewLane", truckAt.X + LaneOffset, BayZ - 8f, LaneStartZ + GravelRows * GravelPitch + 8f);

        // The dump zone lies a little short of the truck on the swing: touching it starts the dump, whose own turn
        // then carries the bucket on over the bed and out of the zone, so it starts only a handful of dumps.
        Vector3 approach = BucketAt(digger, Level4Kit.CarryPose with { Body = 5f });
        GameObject dumpZone = DumpZone(root, approach);

        ExcavatorDetectStones pickUp = heap.AddComponent<ExcavatorDetectStones>();
        pickUp.truckTrigger = dumpZone;
        pickUp.hand = digger.HeapHolder;
        heap.AddComponent<HeapLatch>().trigger = heap.GetComponent<BoxCollider>();

        DetectHand dumping = dumpZone.AddComponent<DetectHand>();
        dumping.pick = heap;
        dumping.loader = loadPoint;
        dumping.ExcavatorBody = digger.Body;
        dumping.ExcavatorArm1 = digger.LBow;
        dumping.ExcavatorArm2 = digger.Arm;
        dumping.Hand = digger.Hand;
        dumping.Controls = c.DiggingControls;
        DiggingButtons(c, c.Manager.cf!);

        // Driving phase.
        GameObject route = RouteArrows(root, "TruckRoute", truckAt.X, truckAt.Z + 8f, BayZ - 6f);
        route.SetActive(false);
        Label driveHint = UiKit.Text(c.Hud.Transform, "DriveHint", "Drive the truck to the unloading bay", new Vector2(0, 110), new Vector2(800, 50), 32f, new Vector2(0.5f, 0));
        driveHint.GameObject.SetActive(false);

        GameObject bedZone = new("BedZone", truck.StonesHolder.Transform);
        bedZone.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        BoxCollider bed = bedZone.AddComponent<BoxCollider>();
        bed.IsTrigger = true;
        bed.Size = new Vector3(2.1f, 1.1f, 4.7f);
        Level4Handover handover = bedZone.AddComponent<Level4Handover>();
        handover.excavator = digger.Vehicle;
        handover.excavatorControl = digger.Control;
        handover.truck = truck.Vehicle;
        handover.followCamera = c.FollowCamera;
        handover.show.Add(route);
        handover.show.Add(driveHint.GameObject);
        OnTriggerAndCollision landing = bedZone.AddComponent<OnTriggerAndCollision>();
        landing.useTag = true;
        landing.otherTag = "Stones";
        landing.onTrigger = CaseTrigger.Enter;
        landing.On_Trigger.AddListener(handover.StonesLanded);

        // Unloading bay.
        var bayCenter = new Vector3(truckAt.X, 1.5f, BayZ);
        GameObject bay = Zone("UnloadBay", root, bayCenter, new Vector3(5f, 3f, 9f), ZoneGreen);
        Level4Destination destination = bay.AddComponent<Level4Destination>();

        TruckParts scripted = DumpTruck(root, "AnimatedTruck", new Vector3(truckAt.X, 0f, BayZ), 0f, drivable: false);
        TipClips(scripted);
        GameObject unloadStones = scripted.StonesHolder;
        StonesHandling handling = unloadStones.AddComponent<StonesHandling>();
        for (int i = 0; i < TruckStones; i++)
            StonePiece(unloadStones.Transform, "Stone" + i, new Vector3((i % 5 - 2) * 0.38f, 0.15f + i / 20 * 0.2f, (i / 5 % 4 - 1.5f) * 0.9f), i * 53f % 360f);
        handling.noOfStones = TruckStones;
        scripted.Root.SetActive(false);

        TruckParts parked = DumpTruck(root, "ParkedTruck", new Vector3(truckAt.X - 5f, 0f, BayZ + 4f), 180f, drivable: false);
        Box("Load", parked.StonesHolder.Transform, Stone, new Vector3(0f, 0.4f, 0f), new Vector3(2f, 0.6f, 4.4f));

        var unloadCam = new GameObject("UnloadCamera", root);
        unloadCam.Transform.Position = bayCenter + new Vector3(-10f, 6f, -12f);
        unloadCam.Transform.LookAt(bayCenter);
        unloadCam.AddComponent<Camera>().Priority = 10;
        unloadCam.SetActive(false);

        Button unload = UiKit.Button(c.Hud.Transform, "UnloadButton", "UNLOAD", new Vector2(-130, -300), new Vector2(220, 100), destination.Unload, anchor: new Vector2(1, 1), keyHint: "U");
        unload.GameObject.SetActive(false);

        // Rolling phase.
        float laneX = truckAt.X + LaneOffset;
        RollerParts roller = Roller(root, new Vector3(laneX, 0f, LaneStartZ - 7f));
        roller.Root.SetActive(false);
        var rollerCam = new GameObject("RollerCamera", root);
        rollerCam.AddComponent<Camera>().Priority = 5;
        FollowCamera rollerFollow = rollerCam.AddComponent<FollowCamera>();
        rollerFollow.SetTarget(roller.Root);
        rollerFollow.Mode = CameraMode.ThirdPerson;
        rollerCam.SetActive(false);

        GameObject bajri = Gravel(root, laneX);
        bajri.SetActive(false);
        GameObject rubble = Node("RoadRubble", root, new Vector3(laneX, 0f, LaneStartZ + 4f));
        for (int i = 0; i < 6; i++)
            Visual("Rubble" + i, rubble.Transform, Primitives.Sphere, Stone, new Vector3((i % 3 - 1) * 1.4f, 0.2f, i / 3 * 9f), new Vector3(1.2f, 0.4f, 1f));

        GameObject barPanel = UiKit.Panel(c.Hud.Transform, "RollProgress", new Vector2(420, 70), active: false);
        barPanel.GetComponent<RectTransform>()!.AnchorMin = new Vector2(0.5f, 1f);
        barPanel.GetComponent<RectTransform>()!.AnchorMax = new Vector2(0.5f, 1f);
        barPanel.GetComponent<RectTransform>()!.Position = new Vector2(0f, -60f);
        UiKit.Text(barPanel.Transform, "Caption", "GRAVEL ROLLED", new Vector2(0, -18), new Vector2(400, 30), 22f);
        UiKit.Picture(barPanel.Transform, "BarBack", null, new Vector2(0, 12), new Vector2(380, 22), DarkSteel);
        Image fill = UiKit.Picture(barPanel.Transform, "ProgressChart", null, new Vector2(0, 12), new Vector2(380, 22), ZoneGreen with { A = 1f });
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;

        GravelDetectWheel wheel = roller.WheelZone.AddComponent<GravelDetectWheel>();
        wheel.ProgressBar = barPanel;
        wheel.Level = c.Group;
        wheel.ProgressChart = fill;
        wheel.cementMaterial = Paint(new Color(0.7f, 0.7f, 0.68f));

        destination.UnloadBody = scripted.Tipper;
        destination.UnloadButton = unload.GameObject;
        destination.stones = unloadStones;
        destination.truck = parked.Root;
        destination.Stones = rubble;
        destination.Roller = roller.Root;
        destination.RollerCamera = rollerCam;
        destination.Bajri = bajri;
        destination.animatedTruck = scripted.Root;
        destination.origCam = c.CameraRig;
        destination.ANimCam = unloadCam;
        destination.unloadANimator = scripted.Tailgate;

        for (int i = 0; i < 4; i++)
            Cone(root, new Vector3(truckAt.X + (i % 2 == 0 ? -3.8f : 3.8f), 0f, BayZ - 4f + i / 2 * 8f));
        SiteOffice(root, new Vector3(-14f, 0f, 20f), 90f);
    }

    /// <summary>The dump zone over the truck's approach, off until the heap is taken up; its renderer is the marker.</summary>
    internal static GameObject DumpZone(Transform root, Vector3 center)
    {
        var zone = new GameObject("DumpZone", root);
        zone.Transform.Position = center;
        // Scaled, so that the zone's own renderer (its marker, which the dump hides) shows the trigger's extent.
        zone.Transform.LocalScale = new Vector3(0.6f, 3f, 2.5f);
        BoxCollider box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        MeshRenderer look = zone.AddComponent<MeshRenderer>();
        look.Mesh = Primitives.Box;
        look.Material = Paint(ZoneGreen);
        zone.SetActive(false);
        return zone;
    }

    /// <summary>The gravel layout of the lane: two columns of hidden gravel pieces on a loose-gravel bed, with arrows.</summary>
    internal static GameObject Gravel(Transform root, float laneX)
    {
        GameObject bajri = Node("Bajri", root, Vector3.Zero);
        Transform b = bajri.Transform;
        float length = GravelRows * GravelPitch;
        Box("LooseGravel", b, GravelGrey, new Vector3(laneX, 0.03f, LaneStartZ + length / 2f), new Vector3(2.6f, 0.04f, length));
        for (int row = 0; row < GravelRows; row++)
            for (int col = 0; col < 2; col++)
            {
                GameObject piece = Node("Gravel" + (row * 2 + col), b, new Vector3(laneX + (col == 0 ? -0.6f : 0.6f), 0.06f, LaneStartZ + (row + 0.5f) * GravelPitch));
                piece.Tag = "Gravel";
                piece.Transform.LocalScale = new Vector3(1.15f, 0.06f, GravelPitch * 0.95f);
                MeshRenderer r = piece.AddComponent<MeshRenderer>();
                r.Mesh = Primitives.Box;
                r.Material = Paint(new Color(0.33f, 0.32f, 0.31f));
                r.Enabled = false;
                BoxCollider c = piece.AddComponent<BoxCollider>();
                c.IsTrigger = true;
                c.Size = new Vector3(1f, 10f, 1f);
            }
        RouteArrows(b, "RollArrows", laneX, LaneStartZ - 4f, LaneStartZ + 4f, 4f);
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
                holder = truck?.Find("Tipper/StonesHolder")?.GameObject;
                roller = g.Find("Roller");
                controls = ctx.Manager.drcontrols;
                Vector3 bay = g.Find("UnloadBay")!.Position;
                bayExit = new Vector3(bay.X, 0f, bay.Z + 30f);
                Vector3 lane = g.Find("Bajri/LooseGravel")!.Position;
                laneEnd = new Vector3(lane.X, 0f, lane.Z + GravelRows * GravelPitch);
            })
            .DigAndDump(() => digger, () => heap, () => holder, () => controls)
            .WaitUntil(() => truck?.GetComponent<VehicleController>()?.PlayerControl == true, 20f)
            // Up the haul road until the bay takes the truck away (it is switched off on arrival).
            .Add(new DriveTowardStep(() => truck, () => bayExit, 1f, () => truck == null || !truck.GameObject.ActiveSelf, 60f))
            .Press("UnloadButton")
            .WaitUntil(() => roller != null && roller.GameObject.ActiveInHierarchy && roller.GetComponent<VehicleController>()!.PlayerControl, 30f)
            // Along the lane until the last piece completes the level (which switches the group off).
            .Add(new DriveTowardStep(() => roller, () => laneEnd, 1f, () => group == null || !group.ActiveSelf, 120f))
            .WaitUntil(ctx => ctx.Manager.isCompleted || ctx.Manager.isOver, 30f);
    }
}

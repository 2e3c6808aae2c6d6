using System.Numerics;
using Groundwork.Content.Autoplay;
using Groundwork.Content.Kit;
using Groundwork.Content.Prefabs;
using Groundwork.Content.Scenes;
using Groundwork.Content.Ui;
using Groundwork.Game.Core;
using Groundwork.Game.Objectives;
using Groundwork.Platform;
using static Groundwork.Content.Levels.Level1Parts;
using Timer = Groundwork.Game.Core.Timer;

namespace Groundwork.Content.Levels;

/// <summary>
/// Level 1, the stone delivery. The foreman arrives at the quarry yard and gives the order; the player then
/// drives the loaded dump truck along the arrowed haul road to the unloading bay by the broken road, presses
/// UNLOAD and the truck tips its stones into the repair pit. A clock and a fuel gauge run while driving.
/// </summary>
public class Level1StoneDelivery : ILevelBuilder
{
    public int Level => 1;
    public int Priority => 10;

    /// <summary>The haul road's centre line from the yard to the bay (x, z on the ground).</summary>
    public static readonly Vector2[] Route =
    {
        new(0f, -8f), new(0f, 40f), new(5f, 56f), new(16f, 69f), new(31f, 78f), new(48f, 82f), new(88f, 82f),
    };

    /// <summary>Where the truck is to go: the centre of the unloading zone, on the ground.</summary>
    public static readonly Vector3 BayCentre = new(70f, 0f, 82f);

    /// <summary>The points the autopilot and the arrows lead through, ending in the bay.</summary>
    public static readonly Vector2[] Waypoints =
    {
        new(0f, 12f), new(0f, 38f), new(4.5f, 54.5f), new(15f, 68f), new(30f, 77.5f), new(47f, 82f), new(BayCentre.X, BayCentre.Z),
    };

    public const int TimerSeconds = 240;

    /// <summary>The loaded truck's top speed on the haul road.</summary>
    public const float BendSafeKmh = 38f;
    public const float FuelFactor = 0.0025f;
    public const int StonesPerLoad = 30;

    public const string Briefing =
        "The quarry road has broken up. Drive the loaded dump truck along the arrows to the unloading bay, " +
        "then press UNLOAD to tip the stones into the repair pit. Watch the clock and the fuel gauge.";

    public void Build(LevelContext c)
    {
        Transform root = c.Root;
        c.Briefing = Briefing;
        c.UseKeys(GameKeys.Driving, GameKeys.Unload, GameKeys.View);

        Ground(root);
        GameObject truck = PlayerTruck(c);
        Bay bay = UnloadBay(c, truck);
        GameObject path = RouteGuide(c, bay);
        PlayClock(c, truck, path, bay);
        Opening(c, truck, path);
        SiteCutScene(c);
        // The opening (the manager's stages), the road scene and the narration over them can be skipped until the
        // truck is handed over; the narration goes after the stages, as it waits for the hand-over.
        VehicleController drive = truck.GetComponent<VehicleController>()!;
        HoldToSkip skip = HoldToSkip.Build(c.Group, c.Hud.Transform, c.Manager, c.Group.GetComponentInChildren<Level1CutSceneControllert>(true)!,
            c.Group.GetComponentInChildren<Level1Subtitles>(true)!, c.Group.GetComponentInChildren<AutoType>(true)!);
        skip.only = () => !drive.PlayerControl;
        Phases(c, truck, bay);
        Sight(c, truck, bay);
        PlayArea area = PlayAreaEdge.Build(c, new Vector2(-60f, -60f), new Vector2(120f, 140f));
        LoadWatch.Build(c, area, "The stones fell off the truck, out of the site", truck.GetComponentInChildren<StonesHandling>(true)!.GameObject);
    }

    /// <summary>
    /// The tasks of the level. The bay's own component switches the UNLOAD button and the tipping view; the
    /// phases only read those switches.
    /// </summary>
    private static void Phases(LevelContext c, GameObject truck, Bay bay)
    {
        VehicleController vc = truck.GetComponent<VehicleController>()!;
        Func<bool> pressed = LevelPhases.PressedOnce(bay.UnloadButton);
        BoxCollider chassis = truck.Transform.Find("LoaderCollider")!.GameObject.GetComponent<BoxCollider>()!;
        LevelPhases.For(c)
            .Add("opening", null, (Transform?)null, () => vc.PlayerControl)
            .Add("drive", $"Drive the truck along the arrows to the unloading bay ({HintKeys.Drive})", bay.Zone.Transform, () => bay.UnloadButton.ActiveSelf)
            .FromBox(() => chassis)
            .Add("unload", $"In the bay! Press UNLOAD ({KeyText.Button(GameKeys.Unload)}) to tip the stones", (Transform?)null, pressed)
            .Add("tipping", "The truck tips the stones into the repair pit...", (Transform?)null, () => false);
    }

    /// <summary>The tipper and its stones: the player's truck's while it is driven, the scripted truck's in the bay.</summary>
    private static void Sight(LevelContext c, GameObject truck, Bay bay)
    {
        VehicleController vc = truck.GetComponent<VehicleController>()!;
        DestinationPoint point = bay.Point;
        Transform tipper = truck.GetComponentInChildren<StonesHandling>(true)!.Transform.Parent!;
        Transform stones = truck.GetComponentInChildren<StonesHandling>(true)!.Transform;
        bool Tipping() => point.animatedTruck != null && point.animatedTruck.ActiveInHierarchy;
        LevelSight.For(c,
            () => Tipping() ? point.UnloadBody!.Transform : vc.PlayerControl ? tipper : null,
            () => Tipping() ? point.stones!.Transform : vc.PlayerControl ? stones : null);
    }

    // ---------------------------------------------------------------- ground, roads, yard

    private static void Ground(Transform root)
    {
        Furniture.Ground(new Vector3(30, 0, 40), 260f, root);
        Block(root, "Yard", new Vector3(-4, 0.005f, 0), new Vector3(30, 0.01f, 26), Palette.Dirt);
        var roads = new GameObject("HaulRoad", root);
        for (int i = 0; i + 1 < Route.Length; i++)
        {
            Vector2 a = Route[i], b = Route[i + 1];
            Vector2 d = b - a;
            float yaw = MathF.Atan2(d.X, d.Y) * Rotations.Rad2Deg;
            Vector2 mid = (a + b) * 0.5f;
            // Segments overlap at the bends; alternate heights keep the overlaps from flickering.
            Furniture.Road(new Vector3(mid.X, (i % 2) * 0.004f, mid.Y), yaw, d.Length() + 6f, roads.Transform, width: 7.5f);
        }
        var trees = new GameObject("Trees", root);
        Vector2[] treeSpots =
        {
            new(-10, 18), new(-9, 30), new(-10, 44), new(8, 24), new(9, 36), new(-6, 60), new(4, 74), new(18, 86),
            new(34, 90), new(50, 93), new(28, 64), new(42, 70), new(58, 72), new(86, 96), new(96, 70), new(-22, 8),
        };
        for (int i = 0; i < treeSpots.Length; i++)
            Furniture.Tree(new Vector3(treeSpots[i].X, 0, treeSpots[i].Y), trees.Transform, seed: i + 3, fir: i % 3 == 0);
        Furniture.SiteOffice(new Vector3(-13, 0, -4), 0f, root);
        Furniture.Container(new Vector3(-13, 0, 6), 0f, root, orange: true);
        Furniture.Container(new Vector3(-8, 0, -12), 90f, root);
        Furniture.Fence(new Vector3(-18, 0, -14), 270f, root, panels: 10);
        // The repair pit beyond the bay: the dug-out stretch of broken road the stones are for.
        Vector3 pitCentre = BayCentre + new Vector3(8.5f, 0, 0);
        Block(root, "RepairPit", pitCentre + new Vector3(0, 0.03f, 0), new Vector3(9f, 0.02f, 7.5f), new Color(0.3f, 0.24f, 0.18f));
        for (int i = 0; i < 4; i++)
            Furniture.TrafficCone(pitCentre + new Vector3(i < 2 ? -4.5f : 4.5f, 0, i % 2 == 0 ? -4.2f : 4.2f), root, fixedInPlace: true);
        Furniture.Barrier(pitCentre + new Vector3(5.5f, 0, 0), 90f, root, length: 8f);
    }

    // ---------------------------------------------------------------- the player's truck

    private static GameObject PlayerTruck(LevelContext c)
    {
        c.Spawn.Transform.Position = Vector3.Zero;
        c.Spawn.Transform.Rotation = Quaternion.Identity;
        DumpTruckParts parts = Machines.DumpTruck(c.Spawn.Transform.Position, 0f, c.Root, StonesPerLoad);
        parts.Root.Name = "StoneTruck";
        // At this speed the truck turns inside 30 m, so the haul road's bends can be taken with the throttle down.
        parts.Vehicle!.TopSpeedKmh = BendSafeKmh;
        parts.Stones.AddComponent<StonesHandling>().noOfStones = parts.StoneCount;
        c.SetVehicle(parts.Root);
        return parts.Root;
    }

    // ---------------------------------------------------------------- the unloading bay

    private sealed record Bay(GameObject Zone, DestinationPoint Point, Transform Marker, GameObject UnloadButton);

    private static Bay UnloadBay(LevelContext c, GameObject truck)
    {
        Transform root = c.Root;
        // Along +x, the way the haul road arrives.
        ZoneParts zoneParts = Furniture.TriggerZone("UnloadZone", BayCentre, 90f, new Vector3(7f, 3f, 8f), root);
        GameObject zone = zoneParts.Root;
        DestinationPoint point = zone.AddComponent<DestinationPoint>();

        // The scripted truck, backed into the bay with its tail over the pit.
        DumpTruckParts scripted = Machines.AnimatedDumpTruck(BayCentre, 270f, root, StonesPerLoad, seed: 8);
        GameObject animated = scripted.Root;
        animated.Name = "UnloadTruck";
        Transform hinge = scripted.Tipper;
        // A body of its own, so the bed walls go with the tipping animation and carry the load.
        hinge.GameObject.AddComponent<RigidBody>().IsKinematic = true;
        // The tailgate holds the load in place of the fixed lip and swings up off the tail once the body is on its way.
        hinge.Find("BedColliders/TailLipCollider")!.GameObject.SetActive(false);
        var gate = new GameObject("Tailgate", hinge);
        gate.Transform.LocalPosition = new Vector3(0, 0.15f, -0.02f);
        gate.AddComponent<RigidBody>().IsKinematic = true;
        Block(gate.Transform, "Plate", new Vector3(0, 0.55f, 0), new Vector3(2.4f, 1.1f, 0.08f), Palette.TruckOrange, collider: true);
        AnimationController gateAnim = gate.AddComponent<AnimationController>();
        gateAnim.Clip = new PoseClip("open", false, new PoseTrack("",
            new PoseKey(0f, gate.Transform.LocalPosition, Vector3.Zero, Vector3.One),
            new PoseKey(1.2f, gate.Transform.LocalPosition + new Vector3(0, 1.1f, -0.1f), new Vector3(-100f, 0, 0), Vector3.One)));
        gateAnim.Enabled = false;
        GameObject load = scripted.Stones;
        load.AddComponent<StonesHandling>().noOfStones = scripted.StoneCount;
        animated.SetActive(false);

        DumpTruckParts parked = Machines.AnimatedDumpTruck(BayCentre + new Vector3(2f, 0, 11f), 270f, root, 0);
        parked.Root.Name = "ParkedTruck";

        // Behind and above the tail, beyond the pit: the bed rises toward the view with its load in sight, and the
        // stones pour out of the tail into the pit in front of it.
        Camera unloadCam = Furniture.SiteCamera("UnloadCamera", BayCentre + new Vector3(17f, 7.5f, -8f), BayCentre + new Vector3(4.5f, 1.2f, 0), root, priority: 12);

        Button unload = GameKeys.Follow(UiKit.Button(c.Hud.Transform, "UnloadButton", "UNLOAD", new Vector2(-150, -300), new Vector2(240, 110), point.Unload, anchor: new Vector2(1, 1), keyHint: GameKeys.KeyOf(GameKeys.Unload)), GameKeys.Unload);
        unload.GameObject.SetActive(false);
        // The bay switches this on and off itself; the words are the phase row's hint line.
        var message = new GameObject("UnloadMessage", c.Hud.Transform);
        message.SetActive(false);

        point.UnloadBody = hinge.GameObject;
        point.UnloadButton = unload.GameObject;
        point.stones = load;
        point.animatedTruck = animated;
        point.unloadANimator = gate;
        point.origCam = c.CameraRig;
        point.ANimCam = unloadCam.GameObject;
        point.Level = c.Group;
        point.message = message;
        point.origTruck = parked.Root;
        return new Bay(zone, point, zoneParts.Marker.Transform, unload.GameObject);
    }

    // ---------------------------------------------------------------- route guide, clock and fuel

    private static GameObject RouteGuide(LevelContext c, Bay bay)
    {
        var path = new GameObject("RouteGuide", c.Root);
        var arrows = new List<GameObject>();
        const float spacing = 9f;
        float carried = 6f;
        for (int i = 0; i + 1 < Waypoints.Length; i++)
        {
            Vector2 a = Waypoints[i], b = Waypoints[i + 1];
            float len = Vector2.Distance(a, b);
            for (float s = carried; s < len; s += spacing)
            {
                Vector2 p = a + (b - a) * (s / len);
                arrows.Add(Chevron(path.Transform, "Arrow" + arrows.Count, new Vector3(p.X, 0.06f, p.Y)));
                carried = s + spacing - len;
            }
        }
        // Each arrow points at the next one; the last ones point into the bay.
        for (int i = 0; i < arrows.Count; i++)
        {
            PointingArrow pa = arrows[i].AddComponent<PointingArrow>();
            pa.Target = i + 1 < arrows.Count ? arrows[i + 1].Transform : bay.Marker;
            arrows[i].Transform.LookAt(pa.Target.Position);
        }
        path.SetActive(false);
        return path;
    }

    /// <summary>The clock and the fuel gauge live under the route guide, so they start when the player drives.</summary>
    private static void PlayClock(LevelContext c, GameObject truck, GameObject path, Bay bay)
    {
        Transform hud = c.Hud.Transform;
        var clock = new GameObject("PlayClock", path.Transform);
        Timer timer = clock.AddComponent<Timer>();
        timer.seconds = TimerSeconds;
        timer.Level = c.Group;
        // Top left, clear of the promotion strip and the pause buttons; the fuel gauge sits under it.
        LevelClock.Countdown(timer, hud, new Vector2(110, 140), new Vector2(0, 0));

        var gauge = new GameObject("FuelGauge", hud);
        UiKit.Place(gauge.AddComponent<RectTransform>(), new Vector2(0, 0), new Vector2(110, 275), new Vector2(150, 150));
        gauge.AddComponent<Image>().Color = UiKit.PanelColor;
        UiKit.Text(gauge.Transform, "FuelCaption", "FUEL", new Vector2(0, 58), new Vector2(140, 30), 22f);
        UiKit.Picture(gauge.Transform, "FullMark", null, new Vector2(-45, -12), new Vector2(16, 6), new Color(0.3f, 0.85f, 0.35f));
        UiKit.Picture(gauge.Transform, "EmptyMark", null, new Vector2(45, -12), new Vector2(16, 6), UiKit.DangerButtonColor);
        Image needle = UiKit.Picture(gauge.Transform, "Needle", null, new Vector2(0, -20), new Vector2(6, 50), UiKit.TextColor);
        UiKit.Picture(gauge.Transform, "TankBack", null, new Vector2(0, 26), new Vector2(120, 14), new Color(0f, 0f, 0f, 0.6f));
        Image tank = UiKit.Picture(gauge.Transform, "Tank", null, new Vector2(0, 26), new Vector2(120, 14), new Color(0.3f, 0.85f, 0.35f));
        tank.FillMethod = FillMethod.Horizontal;
        tank.FillAmount = 1f;
        Petrol petrol = clock.AddComponent<Petrol>();
        petrol.FuelNeedle = needle.GameObject;
        petrol.car = truck.GetComponent<RigidBody>();
        petrol.rcc = truck.GetComponent<VehicleController>();
        // Fuel use is per metre driven: about 0.14 degrees a metre, so the haul road takes a quarter of a tank.
        petrol.factor = FuelFactor;
        petrol.reason = "The truck ran out of fuel before it reached the site";
        petrol.time = UiKit.OverViewText(hud, "ElapsedText", "00:00:00", new Vector2(110, 395), new Vector2(200, 40), 26f, new Vector2(0, 0));
        LevelClock.ShiftCaption(hud, new Vector2(110, 395), new Vector2(0, 0));
        Level1FuelBar level = gauge.AddComponent<Level1FuelBar>();
        level.needle = needle.GameObject;
        level.bar = tank;

        // The arrival ring is wider than the zone, so the gauge knows the truck is home before the swap.
        var ring = new GameObject("ArrivalRing", c.Root);
        ring.Transform.Position = bay.Zone.Transform.Position;
        Prefabs.Build.BoxCollider(ring, new Vector3(0, 2f, 0), new Vector3(16f, 4f, 12f), isTrigger: true);
        OnTriggerAndCollision arrival = ring.AddComponent<OnTriggerAndCollision>();
        arrival.useTag = true;
        arrival.otherTag = "Loader";
        arrival.onTrigger = CaseTrigger.Enter;
        arrival.On_Trigger.AddListener(petrol.Reached);
        // Pressing UNLOAD also counts as home, should the truck have been dropped straight into the zone.
        bay.UnloadButton.GetComponent<Button>()!.OnClick.AddListener(petrol.Reached);

        // A view button that joins the controls a little after the drive begins.
        FollowCamera follow = c.FollowCamera;
        Button view = GameKeys.Follow(UiKit.Button(hud, "ViewButton", "VIEW", new Vector2(-110, 180), new Vector2(150, 70), () =>
            follow.Mode = follow.Mode == CameraMode.ThirdPerson ? CameraMode.FollowBehind : CameraMode.ThirdPerson,
            UiKit.SecondaryButtonColor, new Vector2(1, 0), GameKeys.KeyOf(GameKeys.View)), GameKeys.View);
        view.GameObject.SetActive(false);
        var delay = new GameObject("ViewButtonDelay", path.Transform);
        delay.AddComponent<ButtonsDelay>().button1 = view.GameObject;
    }

    // ---------------------------------------------------------------- the opening

    private static readonly Vector3 TruckCabFront = new(-2.0f, 0f, 4.8f);

    private static void Opening(LevelContext c, GameObject truck, GameObject path)
    {
        Transform root = c.Root;
        GameManager gm = c.Manager;

        // Stage cameras: the flight along the haul road, the arrival, and the talk.
        var overview = new GameObject("OpeningView", root);
        Vector3 p0 = new(50, 14, 62), p1 = new(28, 12, 50), p2 = new(-4, 9, 24);
        GameObject overviewCam = CameraAt(overview.Transform, "OpeningCamera", p0, new Vector3(62, 0, 82), 5, active: true);
        AnimationController fly = overviewCam.AddComponent<AnimationController>();
        fly.Clip = new PoseClip("flight", false, new PoseTrack("",
            new PoseKey(0f, p0, LookEuler(p0, new Vector3(62, 0, 82)), Vector3.One),
            new PoseKey(4.5f, p1, LookEuler(p1, new Vector3(31, 0, 74)), Vector3.One),
            new PoseKey(7.5f, p2, LookEuler(p2, new Vector3(2, 0, 42)), Vector3.One)));

        GameObject car1 = Pickup(root, "Car1");
        Drive(car1, (0f, new Vector3(66, 0, 82), 270f), (1.5f, new Vector3(48, 0, 82), 268f), (4.5f, new Vector3(31, 0, 78), 257f));
        GameObject car2 = Pickup(root, "Car2");
        Drive(car2, (0f, new Vector3(16, 0, 69), 220f), (1.4f, new Vector3(5, 0, 56), 205f), (3f, new Vector3(0, 0, 42), 185f));
        GameObject car3 = Pickup(root, "Car3", spinningWheels: false);
        Drive(car3, (0f, new Vector3(0, 0, 30), 180f), (2f, new Vector3(-2.5f, 0, 18), 195f), (4.5f, new Vector3(-4.5f, 0, 8.5f), 183f), (6f, new Vector3(-4.5f, 0, 5f), 180f));
        foreach (GameObject g in new[] { car1, car2, car3 })
            g.SetActive(false);

        GameObject car3Cam = CameraAt(root, "Car3_Cam", new Vector3(-9.5f, 3.5f, -4.5f), new Vector3(-3.2f, 1f, 9f), 10, active: false);
        GameObject talkCam = CameraAt(root, "talk_cam", new Vector3(-5f, 2.2f, -2.5f), new Vector3(-1.5f, 1.6f, 4f), 10, active: false);

        // The foreman steps out behind his pickup and walks up to the truck's cab.
        Vector3 from = new(-3f, 0f, 6.6f);
        var stop = new GameObject("ForemanStop", root);
        stop.Transform.Position = TruckCabFront;
        Vector3 walk = TruckCabFront - from;
        stop.Transform.LocalEulerAngles = new Vector3(0, MathF.Atan2(walk.X, walk.Z) * Rotations.Rad2Deg, 0);
        // Part of the opening view, so he is gone from the truck's way once the drive begins.
        GameObject b1 = People.Worker(from, 0f, overview.Transform, GameObject.Untagged, yellowVest: true, seed: 2).Root;
        b1.Name = "b1";
        b1.Transform.Rotation = stop.Transform.Rotation;
        b1.AddComponent<movetoward>().target = stop.Transform;
        b1.SetActive(false);

        // The foreman's order, typed into a speech panel; the panel goes when the drive begins.
        GameObject talk = UiKit.Group(c.Hud.Transform, "TalkOverlay");
        GameObject b2 = UiKit.Panel(talk.Transform, "b2", new Vector2(900, 170));
        RectTransform b2Rect = b2.GetComponent<RectTransform>()!;
        b2Rect.AnchorMin = b2Rect.AnchorMax = new Vector2(0.5f, 1f);
        b2Rect.Position = new Vector2(0, -120);
        Label who = UiKit.Text(b2.Transform, "Speaker", "FOREMAN", new Vector2(-360, -60), new Vector2(160, 36), 24f);
        who.Color = UiKit.TitleColor;
        who.Bold = true;
        Label said = UiKit.Text(b2.Transform, "Words", "", new Vector2(0, 12), new Vector2(860, 130), 28f, align: TextAlign.Left);
        Texttyping typing = said.GameObject.AddComponent<Texttyping>();
        typing.m_text = "Morning! The road to the plant has broken up and the crew is waiting for stones. " +
            "Take the loaded truck, follow the arrows to the unloading bay and tip the load into the pit. Go!";
        typing.m_characterInterval = 0.06f;
        b2.SetActive(false);

        // Captions during the first stages, then the driving hint.
        Label caption = UiKit.Text(c.Hud.Transform, "Caption", "", new Vector2(0, -250), new Vector2(1000, 50), 30f, new Vector2(0.5f, 1f));
        var captions = new GameObject("OpeningCaptions", root);
        AutoType typer = captions.AddComponent<AutoType>();
        typer.letterPause = 0.04f;
        Level1Subtitles subs = captions.AddComponent<Level1Subtitles>();
        subs.typer = typer;
        subs.line = caption;
        subs.truck = truck.GetComponent<VehicleController>();
        // The drive's instruction is the phase row's hint line.
        subs.driveHint = "";

        gm.Car1 = car1;
        gm.Car2 = car2;
        gm.Car3 = car3;
        gm.Car3_Cam = car3Cam;
        gm.b1 = b1;
        gm.b2 = b2;
        gm.talk_cam = talkCam;
        gm.tp1 = overview;
        gm.tp2 = talk;
        gm.path = path;
    }

    /// <summary>The foreman's white pickup: a cab, a flat load bed, an orange light bar and four wheels.</summary>
    private static GameObject Pickup(Transform root, string name, bool spinningWheels = true)
    {
        var car = new GameObject(name, root);
        Transform t = car.Transform;
        Block(t, "Body", new Vector3(0, 0.85f, 0), new Vector3(1.9f, 0.7f, 5f), CabWhite);
        Block(t, "Cabin", new Vector3(0, 1.55f, 0.5f), new Vector3(1.8f, 0.8f, 2.2f), CabWhite);
        Block(t, "Windscreen", new Vector3(0, 1.55f, 1.62f), new Vector3(1.6f, 0.6f, 0.04f), Glass);
        Block(t, "LightBar", new Vector3(0, 2.0f, 0.6f), new Vector3(1.2f, 0.12f, 0.25f), SafetyOrange);
        Block(t, "Stripe", new Vector3(0, 0.85f, 0), new Vector3(1.92f, 0.15f, 5.02f), SafetyOrange);
        var wheels = new List<GameObject>();
        for (int i = 0; i < 4; i++)
            wheels.Add(Wheel(t, "Wheel" + i, new Vector3(i % 2 == 0 ? -0.95f : 0.95f, 0.4f, i < 2 ? 1.6f : -1.6f), 0.4f, 0.3f));
        if (spinningWheels)
            AddWheelSpin(wheels, 14f);
        return car;
    }

    private static void Drive(GameObject car, params (float time, Vector3 position, float yaw)[] keys)
    {
        var poses = new PoseKey[keys.Length];
        for (int i = 0; i < keys.Length; i++)
            poses[i] = new PoseKey(keys[i].time, keys[i].position, new Vector3(0, keys[i].yaw, 0), Vector3.One);
        car.Transform.Position = keys[0].position;
        car.Transform.LocalEulerAngles = new Vector3(0, keys[0].yaw, 0);
        car.AddComponent<AnimationController>().Clip = new PoseClip(car.Name + "-drive", false, new PoseTrack("", poses));
    }

    // ---------------------------------------------------------------- the road cut scene

    private static void SiteCutScene(LevelContext c)
    {
        Transform root = c.Root;
        var holder = new GameObject("RoadCutScene", root);
        Level1CutSceneControllert cut = holder.AddComponent<Level1CutSceneControllert>();

        // Below the follow camera: it only shows when no other view is on.
        GameObject siteCam = CameraAt(root, "SiteCamera", new Vector3(14, 9, -14), new Vector3(0, 0, 20), -1, active: true);
        // The view behind the briefing.
        GameObject briefingCam = CameraAt(root, "BriefingCamera", new Vector3(-16, 7, -16), new Vector3(0, 1, 2), 8, active: true);

        // The working plant: crusher belt, settling pond, cement mixer and a worker on his round.
        var live = new GameObject("LiveSite", root);
        Transform l = live.Transform;
        GameObject crusher = Block(l, "Crusher", new Vector3(12, 2f, -8), new Vector3(4, 4, 4), Palette.Steel, collider: true);
        Block(crusher.Transform, "Hopper", new Vector3(0, 2.6f, 0), new Vector3(4.4f, 1.2f, 4.4f), Palette.ExcavatorYellow, mesh: Primitives.Cone, meshEuler: new Vector3(180, 0, 0));
        ConveyorParts conveyor = Furniture.Conveyor(new Vector3(12, 0, 1), 180f, l, length: 10f, width: 1.2f, rise: 2.5f);
        UvScroll belt = conveyor.Belt.GameObject.AddComponent<UvScroll>();
        belt.scrollSpeed_u = 0f;
        belt.scrollSpeed_v = 0.8f;
        Block(l, "StonePile", new Vector3(12, 1.2f, 10), new Vector3(5, 2.4f, 5), Stone, mesh: Primitives.Cone);
        GameObject pond = Block(l, "SettlingPond", new Vector3(-26, 0.03f, 22), new Vector3(10, 0.02f, 8), Water);
        MeshRenderer pondRenderer = RendererOf(pond);
        pondRenderer.Material = new Material(Water, RippleTexture(), "pond") { MainTextureScale = new Vector2(3f, 3f) };
        UvScroll ripple = pondRenderer.GameObject.AddComponent<UvScroll>();
        ripple.scrollSpeed_u = 0.05f;
        ripple.scrollSpeed_v = 0.02f;
        GameObject mixer = Block(l, "MixerTruck", new Vector3(-10, 1.2f, 12), new Vector3(2.4f, 1.2f, 6f), CabWhite);
        GameObject drum = Block(mixer.Transform, "Drum", new Vector3(0, 1.4f, -0.8f), new Vector3(2f, 3.2f, 2f), SafetyOrange, mesh: Primitives.Cylinder, meshEuler: new Vector3(80, 0, 0));
        WheelMover spin = drum.AddComponent<WheelMover>();
        spin.Z = true;
        spin.turnSpeed = 3f;
        WorkerParts walker = People.Worker(new Vector3(-16.5f, 0, -12), 0f, l, GameObject.Untagged, seed: 4);
        walker.Root.Name = "YardWorker";
        walker.Animation.Enabled = true;
        // His round along the fence takes most of a minute at walking pace.
        var round = new GameObject("WorkerRoundEnd", l);
        round.Transform.Position = new Vector3(-16.5f, 0, 14);
        walker.Root.AddComponent<movetoward>().target = round.Transform;

        var rubble = new GameObject("LooseRubble", root);
        for (int i = 0; i < 5; i++)
            Block(rubble.Transform, "Rock" + i, new Vector3(BayCentre.X + 8 + i % 3, 0.3f, BayCentre.Z - 2 + i), new Vector3(0.9f, 0.6f, 0.8f), Stone, mesh: Primitives.Sphere);

        var patches = new GameObject("BrokenPatches", root);
        for (int i = 0; i < 4; i++)
            Block(patches.Transform, "Crack" + i, new Vector3(BayCentre.X - 16 + i * 9, 0.03f, BayCentre.Z + (i % 2 == 0 ? -1.2f : 1.4f)), new Vector3(3.2f, 0.02f, 2.2f), new Color(0.12f, 0.1f, 0.09f), euler: new Vector3(0, i * 37, 0));
        patches.SetActive(false);

        var set = new GameObject("Cutscene2", root);
        GameObject slab = Block(set.Transform, "SinkingSlab", new Vector3(BayCentre.X + 10, 0.1f, BayCentre.Z), new Vector3(5, 0.25f, 4), Asphalt);
        AnimationController sink = slab.AddComponent<AnimationController>();
        sink.Clip = new PoseClip("sink", false, new PoseTrack("",
            new PoseKey(0f, slab.Transform.LocalPosition, Vector3.Zero, Vector3.One),
            new PoseKey(6f, slab.Transform.LocalPosition - new Vector3(0, 0.5f, 0), new Vector3(7, 0, 5), Vector3.One)));
        WorkerParts breakerParts = People.Worker(new Vector3(BayCentre.X + 6, 0, BayCentre.Z + 4), 200f, set.Transform, GameObject.Untagged, yellowVest: true, seed: 5);
        GameObject breaker = breakerParts.Root;
        breaker.Name = "DrillWorker";
        Block(breaker.Transform, "Jackhammer", new Vector3(0, 0.6f, 0.45f), new Vector3(0.15f, 1.2f, 0.15f), Palette.DarkSteel);
        AnimationController shake = breakerParts.Animation;
        shake.Enabled = true;
        Vector3 bp = breaker.Transform.LocalPosition;
        shake.Clip = new PoseClip("hammer", true, new PoseTrack("",
            new PoseKey(0f, bp, new Vector3(0, 200, 0), Vector3.One),
            new PoseKey(0.1f, bp + new Vector3(0, 0.06f, 0), new Vector3(0, 200, 0), Vector3.One),
            new PoseKey(0.2f, bp, new Vector3(0, 200, 0), Vector3.One)));
        set.SetActive(false);

        Label text = UiKit.OverViewText(c.Hud.Transform, "CutSceneText", "Quarry road, this morning", new Vector2(0, -170), new Vector2(900, 60), 34f, new Vector2(0.5f, 1f));

        var ambience = new GameObject("SiteAmbience", root);
        AudioSource hum = ambience.AddComponent<AudioSource>();
        hum.Clip = SiteHum();
        hum.Loop = true;
        hum.PlayOnEnable = true;
        hum.Volume = 0.3f;
        hum.Enabled = false;

        cut.Camera = siteCam;
        cut.Stones = rubble;
        cut.AnimationCamera = briefingCam;
        cut.Environmentlive = live;
        cut.BrokenPatches = patches;
        cut.Cutscene2 = set;
        cut.cutscenetext = text.GameObject;
        cut.level = ambience;
    }

    // ---------------------------------------------------------------- the scripted player

    public Autopilot CreateAutopilot()
    {
        VehicleController? vc = null;
        return new Autopilot()
            .Do(ctx => vc = ctx.Manager.vehicle[0]?.GetComponent<VehicleController>())
            // Watching the opening; like a player, close the full-screen ad that comes up as play starts.
            .WaitUntil(ctx =>
            {
                if (ctx.Find("Close")?.GetComponent<Button>() is { } close)
                    ctx.Click(close);
                return vc?.PlayerControl == true;
            }, 60f)
            .Phase("drive")
            .Add(new Level1DriveStep(Waypoints, 200f))
            .Phase("unload")
            .Press("UnloadButton", 10f)
            .Phase("tipping")
            .WaitUntil(ctx => ctx.Manager.isCompleted || ctx.Manager.isOver, 30f);
    }
}

using System.Numerics;
using Groundwork.Content.Autoplay;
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
    public const float FuelFactor = 0.0025f;
    public const int StonesPerLoad = 8;

    public const string Briefing =
        "The quarry road has broken up. Drive the loaded dump truck along the arrows to the unloading bay, " +
        "then press UNLOAD to tip the stones into the repair pit. Watch the clock and the fuel gauge.";

    public void Build(LevelContext c)
    {
        Transform root = c.Root;
        c.Briefing = Briefing;

        Ground(root);
        GameObject truck = PlayerTruck(c);
        Bay bay = UnloadBay(c, truck);
        GameObject path = RouteGuide(c, bay);
        PlayClock(c, truck, path, bay);
        Opening(c, truck, path);
        SiteCutScene(c);
    }

    // ---------------------------------------------------------------- ground, roads, yard

    private static void Ground(Transform root)
    {
        Block(root, "Ground", new Vector3(30, -0.5f, 40), new Vector3(260, 1, 260), Grass, collider: true);
        Block(root, "Yard", new Vector3(-4, 0.005f, 0), new Vector3(30, 0.01f, 26), Dirt);
        var roads = new GameObject("HaulRoad", root);
        for (int i = 0; i + 1 < Route.Length; i++)
        {
            Vector2 a = Route[i], b = Route[i + 1];
            Vector2 d = b - a;
            float yaw = MathF.Atan2(d.X, d.Y) * Rotations.Rad2Deg;
            Vector2 mid = (a + b) * 0.5f;
            // Segments overlap at the bends; alternate heights keep the overlaps from flickering.
            float y = 0.012f + (i % 2) * 0.004f;
            GameObject seg = Block(roads.Transform, "Road" + i, new Vector3(mid.X, y, mid.Y), new Vector3(7.5f, 0.01f, d.Length() + 6f), Asphalt, euler: new Vector3(0, yaw, 0));
            Block(seg.Transform, "CentreLine", new Vector3(0, 0.008f, 0), new Vector3(0.15f, 0.01f, d.Length()), RoadLine);
        }
        // The public road the foreman comes in on, and trees along the haul road.
        var trees = new GameObject("Trees", root);
        for (int i = 0; i < 14; i++)
        {
            float z = -20 + i * 9;
            float x = i % 2 == 0 ? -14f : 13f + (z > 55 ? -30f : 0f);
            if (z > 60)
                (x, z) = (i * 6 - 40, i % 2 == 0 ? 96f : 68f);
            Block(trees.Transform, "Trunk" + i, new Vector3(x, 1.2f, z), new Vector3(0.5f, 2.4f, 0.5f), Wood, mesh: Primitives.Cylinder);
            Block(trees.Transform, "Crown" + i, new Vector3(x, 3.6f, z), new Vector3(3f, 3.4f, 3f), Leaves, mesh: Primitives.Cone);
        }
        // Site office and fence posts at the yard.
        GameObject office = Block(root, "SiteOffice", new Vector3(-13, 1.4f, -4), new Vector3(3.2f, 2.8f, 7f), CabWhite, collider: true);
        Block(office.Transform, "Door", new Vector3(1.62f, -0.35f, 1.5f), new Vector3(0.05f, 2f, 0.9f), SafetyOrange);
        Block(office.Transform, "Window", new Vector3(1.62f, 0.3f, -1.2f), new Vector3(0.05f, 0.8f, 2f), Glass);
        Block(office.Transform, "Sign", new Vector3(0, 1.7f, 0), new Vector3(3.4f, 0.6f, 0.1f), DumpYellow, euler: new Vector3(0, 90, 0));
        for (int i = 0; i < 6; i++)
            Block(root, "FencePost" + i, new Vector3(-17, 0.6f, -12 + i * 5), new Vector3(0.15f, 1.2f, 0.15f), SafetyOrange);
        // The repair pit beyond the bay: the dug-out stretch of broken road the stones are for.
        GameObject pit = Block(root, "RepairPit", new Vector3(BayCentre.X + 11f, 0.02f, BayCentre.Z), new Vector3(9f, 0.02f, 7.5f), new Color(0.3f, 0.24f, 0.18f));
        for (int i = 0; i < 4; i++)
            Block(pit.Transform, "Cone" + i, new Vector3(i < 2 ? -4.5f : 4.5f, 0.35f, i % 2 == 0 ? -3.9f : 3.9f), new Vector3(0.4f, 0.7f, 0.4f), SafetyOrange, mesh: Primitives.Cone);
    }

    // ---------------------------------------------------------------- the player's truck

    private static GameObject PlayerTruck(LevelContext c)
    {
        c.Spawn.Transform.Position = Vector3.Zero;
        c.Spawn.Transform.Rotation = Quaternion.Identity;
        GameObject truck = TruckBody(c.Root, "StoneTruck", DumpYellow, out _);
        truck.Transform.Position = c.Spawn.Transform.Position;
        RigidBody body = truck.AddComponent<RigidBody>();
        body.Mass = 6000f;
        body.CenterOfMass = new Vector3(0, 0.9f, 0);
        VehicleController vc = truck.AddComponent<VehicleController>();
        vc.MotorForce = 18000f;
        vc.BrakeForce = 30000f;
        vc.TopSpeedKmh = 38f;
        vc.MaxSteerAngle = 32f;
        // The part destinations recognise: a direct child of the truck's root.
        var loader = new GameObject("LoaderCollider", truck.Transform) { Tag = "Loader" };
        loader.Transform.LocalPosition = new Vector3(0, 1.1f, -0.1f);
        loader.AddComponent<BoxCollider>().Size = new Vector3(2.5f, 1.3f, 7f);
        GameObject bed = BedBox(truck.Transform, "Bed", new Vector3(0, 1.15f, -1.05f), DumpYellow, colliders: true);
        StoneLoad(bed.Transform, "Stones", new Vector3(0, 0.2f, -0.2f), StonesPerLoad);
        c.SetVehicle(truck);
        return truck;
    }

    // ---------------------------------------------------------------- the unloading bay

    private sealed record Bay(GameObject Zone, DestinationPoint Point, Transform Marker, GameObject UnloadButton);

    private static Bay UnloadBay(LevelContext c, GameObject truck)
    {
        Transform root = c.Root;
        var zone = new GameObject("UnloadZone", root);
        zone.Transform.Position = BayCentre + new Vector3(0, 1.5f, 0);
        BoxCollider trigger = zone.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(8f, 3f, 7f);
        GameObject marker = Block(zone.Transform, "Marker", new Vector3(0, -1.47f, 0), new Vector3(8f, 0.02f, 7f), ZoneGreen);
        for (int i = 0; i < 2; i++)
            Block(marker.Transform, "Post" + i, new Vector3(-4f, 1.2f, i == 0 ? -3.5f : 3.5f), new Vector3(0.25f, 2.4f, 0.25f), SafetyOrange, mesh: Primitives.Cylinder);
        Block(marker.Transform, "Banner", new Vector3(-4f, 2.3f, 0), new Vector3(0.15f, 0.5f, 7f), DumpYellow);
        DestinationPoint point = zone.AddComponent<DestinationPoint>();

        // The scripted truck, backed into the bay with its tail over the pit.
        GameObject animated = TruckBody(root, "UnloadTruck", DumpYellow, out _);
        animated.Transform.Position = BayCentre;
        animated.Transform.LocalEulerAngles = new Vector3(0, 270, 0);
        var hinge = new GameObject("TippingBody", animated.Transform);
        hinge.Transform.LocalPosition = new Vector3(0, 1.15f, -3.25f);
        // Kinematic so its walls carry the load while the animation tips it.
        hinge.AddComponent<RigidBody>().IsKinematic = true;
        GameObject tipBed = BedBox(hinge.Transform, "Bed", new Vector3(0, 0, 2.2f), DumpYellow, colliders: true);
        AnimationController tip = hinge.AddComponent<AnimationController>();
        tip.Clip = new PoseClip("tip", false, new PoseTrack("",
            new PoseKey(0f, hinge.Transform.LocalPosition, Vector3.Zero, Vector3.One),
            new PoseKey(4f, hinge.Transform.LocalPosition, new Vector3(-50f, 0, 0), Vector3.One)));
        tip.Enabled = false;
        GameObject gate = Block(hinge.Transform, "Tailgate", new Vector3(0, 0.75f, -0.05f), new Vector3(2.5f, 1.1f, 0.12f), DumpYellow, collider: true);
        gate.AddComponent<RigidBody>().IsKinematic = true;
        AnimationController gateAnim = gate.AddComponent<AnimationController>();
        gateAnim.Clip = new PoseClip("open", false, new PoseTrack("",
            new PoseKey(0f, gate.Transform.LocalPosition, Vector3.Zero, Vector3.One),
            new PoseKey(1.2f, gate.Transform.LocalPosition + new Vector3(0, 0.7f, -0.5f), new Vector3(-80f, 0, 0), Vector3.One)));
        gateAnim.Enabled = false;
        GameObject load = StoneLoad(tipBed.Transform, "Stones", new Vector3(0, 0.2f, -0.2f), StonesPerLoad);
        animated.SetActive(false);

        GameObject parked = TruckBody(root, "ParkedTruck", Steel, out _);
        parked.Transform.Position = BayCentre + new Vector3(0, 0, 10f);
        parked.Transform.LocalEulerAngles = new Vector3(0, 270, 0);
        BedBox(parked.Transform, "Bed", new Vector3(0, 1.15f, -1.05f), Steel, colliders: false);

        GameObject unloadCam = CameraAt(root, "UnloadCamera", BayCentre + new Vector3(-5f, 5.5f, -13f), BayCentre + new Vector3(4f, 1f, 0), 12, active: false);

        Button unload = UiKit.Button(c.Hud.Transform, "UnloadButton", "UNLOAD", new Vector2(-150, -300), new Vector2(240, 110), point.Unload, anchor: new Vector2(1, 1), keyHint: "U");
        unload.GameObject.SetActive(false);
        Label message = UiKit.Text(c.Hud.Transform, "UnloadMessage", "In the bay! Press UNLOAD to tip the stones", new Vector2(0, 130), new Vector2(900, 60), 36f, new Vector2(0.5f, 0));
        message.GameObject.SetActive(false);

        point.UnloadBody = hinge;
        point.UnloadButton = unload.GameObject;
        point.stones = load;
        point.animatedTruck = animated;
        point.unloadANimator = gate;
        point.origCam = c.CameraRig;
        point.ANimCam = unloadCam;
        point.Level = c.Group;
        point.message = message.GameObject;
        point.origTruck = parked;
        return new Bay(zone, point, marker.Transform, unload.GameObject);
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
        GameObject clockPanel = UiKit.Panel(hud, "ClockPanel", new Vector2(200, 80));
        clockPanel.GetComponent<RectTransform>()!.AnchorMin = clockPanel.GetComponent<RectTransform>()!.AnchorMax = new Vector2(0.5f, 0);
        clockPanel.GetComponent<RectTransform>()!.Position = new Vector2(0, 55);
        timer.timerText = UiKit.Text(clockPanel.Transform, "TimerText", TimerSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture), Vector2.Zero, new Vector2(200, 70), 46f);

        var gauge = new GameObject("FuelGauge", hud);
        UiKit.Place(gauge.AddComponent<RectTransform>(), new Vector2(0, 0), new Vector2(110, 290), new Vector2(150, 150));
        gauge.AddComponent<Image>().Color = UiKit.PanelColor;
        UiKit.Text(gauge.Transform, "FuelCaption", "FUEL", new Vector2(0, 45), new Vector2(140, 30), 22f);
        UiKit.Picture(gauge.Transform, "FullMark", null, new Vector2(-40, -5), new Vector2(22, 6), new Color(0.3f, 0.85f, 0.35f));
        UiKit.Picture(gauge.Transform, "EmptyMark", null, new Vector2(40, -5), new Vector2(22, 6), UiKit.DangerButtonColor);
        Image needle = UiKit.Picture(gauge.Transform, "Needle", null, new Vector2(0, -20), new Vector2(8, 64), UiKit.DangerButtonColor);
        Petrol petrol = clock.AddComponent<Petrol>();
        petrol.FuelNeedle = needle.GameObject;
        petrol.car = truck.GetComponent<RigidBody>();
        petrol.rcc = truck.GetComponent<VehicleController>();
        // Fuel use is per metre driven: about 0.14 degrees a metre, so the haul road takes a quarter of a tank.
        petrol.factor = FuelFactor;
        petrol.time = UiKit.Text(hud, "ElapsedText", "00:00:00", new Vector2(110, 385), new Vector2(200, 40), 26f, new Vector2(0, 0));

        // The arrival ring is wider than the zone, so the gauge knows the truck is home before the swap.
        var ring = new GameObject("ArrivalRing", c.Root);
        ring.Transform.Position = bay.Zone.Transform.Position;
        BoxCollider ringTrigger = ring.AddComponent<BoxCollider>();
        ringTrigger.IsTrigger = true;
        ringTrigger.Size = new Vector3(16f, 4f, 12f);
        OnTriggerAndCollision arrival = ring.AddComponent<OnTriggerAndCollision>();
        arrival.useTag = true;
        arrival.otherTag = "Loader";
        arrival.onTrigger = CaseTrigger.Enter;
        arrival.On_Trigger.AddListener(petrol.Reached);
        // Pressing UNLOAD also counts as home, should the truck have been dropped straight into the zone.
        bay.UnloadButton.GetComponent<Button>()!.OnClick.AddListener(petrol.Reached);

        // A view button that joins the controls a little after the drive begins.
        FollowCamera follow = c.FollowCamera;
        Button view = UiKit.Button(hud, "ViewButton", "VIEW", new Vector2(-110, 180), new Vector2(150, 70), () =>
            follow.Mode = follow.Mode == CameraMode.ThirdPerson ? CameraMode.FollowBehind : CameraMode.ThirdPerson,
            UiKit.SecondaryButtonColor, new Vector2(1, 0), "V");
        view.GameObject.SetActive(false);
        var delay = new GameObject("ViewButtonDelay", path.Transform);
        delay.AddComponent<ButtonsDelay>().button1 = view.GameObject;
    }

    // ---------------------------------------------------------------- the opening

    private static readonly Vector3 TruckCabFront = new(-1.8f, 0f, 4.4f);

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
        GameObject b1 = Worker(root, "b1", from, HiVis, CabWhite);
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
        Label caption = UiKit.Text(c.Hud.Transform, "Caption", "", new Vector2(0, -60), new Vector2(1000, 50), 30f, new Vector2(0.5f, 1f));
        var captions = new GameObject("OpeningCaptions", root);
        AutoType typer = captions.AddComponent<AutoType>();
        typer.letterPause = 0.04f;
        Level1Subtitles subs = captions.AddComponent<Level1Subtitles>();
        subs.typer = typer;
        subs.line = caption;
        subs.truck = truck.GetComponent<VehicleController>();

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
        GameObject crusher = Block(l, "Crusher", new Vector3(12, 2f, -6), new Vector3(4, 4, 4), Steel, collider: true);
        Block(crusher.Transform, "Hopper", new Vector3(0, 2.6f, 0), new Vector3(4.4f, 1.2f, 4.4f), DumpYellow, mesh: Primitives.Cone, meshEuler: new Vector3(180, 0, 0));
        GameObject belt = Block(l, "Conveyor", new Vector3(12, 2.2f, 3), new Vector3(1.4f, 0.15f, 10f), Color.White, euler: new Vector3(-18, 0, 0));
        MeshRenderer beltRenderer = RendererOf(belt);
        beltRenderer.Material = new Material(Color.White, BeltTexture(), "belt") { MainTextureScale = new Vector2(1f, 6f) };
        beltRenderer.GameObject.AddComponent<UvScroll>().scrollSpeed_u = 0f;
        beltRenderer.GameObject.GetComponent<UvScroll>()!.scrollSpeed_v = 0.6f;
        Block(l, "StonePile", new Vector3(12, 1.2f, 10), new Vector3(5, 2.4f, 5), Stone, mesh: Primitives.Cone);
        GameObject pond = Block(l, "SettlingPond", new Vector3(-12, 0.03f, 22), new Vector3(10, 0.02f, 8), Water);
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
        GameObject walker = Worker(l, "YardWorker", new Vector3(6, 0, -8), SafetyOrange, DumpYellow);
        var round = new GameObject("WorkerRoundEnd", l);
        round.Transform.Position = new Vector3(6, 0, 14);
        walker.AddComponent<movetoward>().target = round.Transform;

        var rubble = new GameObject("LooseRubble", root);
        for (int i = 0; i < 5; i++)
            Block(rubble.Transform, "Rock" + i, new Vector3(BayCentre.X + 8 + i % 3, 0.3f, BayCentre.Z - 2 + i), new Vector3(0.9f, 0.6f, 0.8f), Stone, mesh: Primitives.Sphere);

        var patches = new GameObject("BrokenPatches", root);
        for (int i = 0; i < 4; i++)
            Block(patches.Transform, "Crack" + i, new Vector3(BayCentre.X - 16 + i * 9, 0.03f, BayCentre.Z + (i % 2 == 0 ? -1.2f : 1.4f)), new Vector3(3.2f, 0.02f, 2.2f), new Color(0.12f, 0.1f, 0.09f), euler: new Vector3(0, i * 37, 0));
        patches.SetActive(false);

        var set = new GameObject("Cutscene2", root);
        GameObject slab = Block(set.Transform, "SinkingSlab", new Vector3(BayCentre.X + 11, 0.1f, BayCentre.Z), new Vector3(5, 0.25f, 4), Asphalt);
        AnimationController sink = slab.AddComponent<AnimationController>();
        sink.Clip = new PoseClip("sink", false, new PoseTrack("",
            new PoseKey(0f, slab.Transform.LocalPosition, Vector3.Zero, Vector3.One),
            new PoseKey(6f, slab.Transform.LocalPosition - new Vector3(0, 0.5f, 0), new Vector3(7, 0, 5), Vector3.One)));
        GameObject breaker = Worker(set.Transform, "DrillWorker", new Vector3(BayCentre.X + 6, 0, BayCentre.Z + 4), HiVis, SafetyOrange);
        Block(breaker.Transform, "Jackhammer", new Vector3(0, 0.6f, 0.45f), new Vector3(0.15f, 1.2f, 0.15f), DarkSteel);
        AnimationController shake = breaker.AddComponent<AnimationController>();
        Vector3 bp = breaker.Transform.LocalPosition;
        shake.Clip = new PoseClip("hammer", true, new PoseTrack("",
            new PoseKey(0f, bp, new Vector3(0, 200, 0), Vector3.One),
            new PoseKey(0.1f, bp + new Vector3(0, 0.06f, 0), new Vector3(0, 200, 0), Vector3.One),
            new PoseKey(0.2f, bp, new Vector3(0, 200, 0), Vector3.One)));
        set.SetActive(false);

        Label text = UiKit.Text(c.Hud.Transform, "CutSceneText", "Quarry road, this morning", new Vector2(0, -170), new Vector2(900, 60), 34f, new Vector2(0.5f, 1f));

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
            .WaitUntil(() => vc?.PlayerControl == true, 60f)
            .Add(new Level1DriveStep(Waypoints, 200f))
            .Press("UnloadButton", 10f)
            .WaitUntil(ctx => ctx.Manager.isCompleted || ctx.Manager.isOver, 30f);
    }
}

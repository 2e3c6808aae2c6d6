using System.Numerics;
using Groundwork.Content.Autoplay;
using Groundwork.Content.Kit;
using Groundwork.Content.Prefabs;
using Groundwork.Content.Scenes;
using Groundwork.Content.Ui;
using Groundwork.Game.Core;
using Groundwork.Game.Objectives;
using Groundwork.Platform;
using Timer = Groundwork.Game.Core.Timer;

namespace Groundwork.Content.Levels;

/// <summary>
/// The workers' bus: after a short look at the camp, drive the bus up the site road to the camp's bus stop, wait
/// while the workers walk in, then drive on through the site gate to the drop-off at the site hut, where they get
/// out and the day's work begins.
/// </summary>
public class Level2BusErrand : ILevelBuilder
{
    public int Level => 2;
    public int Priority => 10;

    public const int Workers = 4;
    public const float TopSpeedKmh = 35f;
    public const float DropOffDelay = 4f;

    // The route: north from the depot to the camp stop, then east through the gate to the site hut.
    public static readonly Vector3 BusStart = new(0f, 0.05f, -12f);
    public static readonly Vector3 PickUp = new(0f, 0.05f, 50f);
    public static readonly Vector3 Corner = new(0f, 0f, 110f);
    public static readonly Vector3 Gate = new(52f, 0f, 110f);
    public static readonly Vector3 DropOff = new(76f, 0.05f, 110f);
    public static readonly Vector3 Foreman = new(13f, 0f, 38f);

    /// <summary>
    /// The stop zones' triggers fill the far end of the painted stop: the bus's nose reaches them once its body is
    /// on the pad, and the snap into the stop only nudges it on.
    /// </summary>
    public static readonly Vector3 StopTriggerCenter = new(0f, 1.5f, 4.75f);
    public static readonly Vector3 StopTriggerSize = new(6f, 3f, 3.5f);

    private static readonly Color Dirt = new(0.52f, 0.42f, 0.3f);
    private static readonly Color ZoneGreen = new(0.2f, 0.9f, 0.3f, 0.45f);
    private static readonly Color ZoneBlue = new(0.2f, 0.55f, 1f, 0.45f);
    private static readonly Color Arrow = new(1f, 0.85f, 0.1f);
    private static readonly Color Wood = new(0.55f, 0.38f, 0.2f);
    private static readonly Color Tin = new(0.6f, 0.63f, 0.66f);

    public void Build(LevelContext c)
    {
        Transform root = c.Root;
        GameManager gm = c.Manager;
        c.UseKeys(GameKeys.Driving);
        c.Briefing = "The night shift is over and the workers wait at their camp. Drive the bus up the site road to the "
            + "green bus stop, let the workers board, then follow the arrows through the site gate to the blue stop at the site hut.";

        Scenery(root);

        c.Spawn.Transform.Position = BusStart;
        BusParts busParts = Machines.Bus(BusStart, 0f, root);
        GameObject bus = busParts.Root;
        RideOnWheels(busParts);
        c.SetVehicle(bus);

        // Cameras of the errand: the follow rig is the scene's; the boarding view looks at the bus door.
        var boardingCam = new GameObject("BoardingCamera", root);
        boardingCam.Transform.Position = PickUp + new Vector3(14f, 6f, 14f);
        boardingCam.Transform.LookAt(PickUp + new Vector3(2f, 1f, 3f));
        boardingCam.AddComponent<Camera>().Priority = 10;
        boardingCam.SetActive(false);

        GameObject toPickUp = Arrows(root, "PathToPickUp", new[] { new Vector3(0, 0, -2), new Vector3(0, 0, 10), new Vector3(0, 0, 22), new Vector3(0, 0, 34) }, 0f);
        GameObject toDropOff = Arrows(root, "PathToDropOff", new[] { new Vector3(0, 0, 70), new Vector3(0, 0, 85), new Vector3(0, 0, 98), new Vector3(14, 0, 110), new Vector3(28, 0, 110), new Vector3(42, 0, 110), new Vector3(62, 0, 110) }, 0f, turnAt: 100f);
        toDropOff.SetActive(false);

        // Drop-off first, so the pick-up can arm it.
        var drop = new GameObject("DropOff", root);
        drop.Transform.Position = DropOff;
        drop.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        AddStopTrigger(drop);
        GameObject dropEffect = ZoneEffect(drop.Transform, ZoneBlue);
        droppoint dp = drop.AddComponent<droppoint>();
        GameObject[] leaving = LeavingWorkers(root);
        var fenceStandIn = new GameObject("SiteFenceClosed", root);
        fenceStandIn.SetActive(false);
        var endCam = new GameObject("EndCamera", root);
        endCam.AddComponent<Camera>().Priority = 9;
        endCam.SetActive(false);
        dp.bus = bus;
        dp.fnc = fenceStandIn;
        dp.path = toDropOff;
        dp.effect = dropEffect;
        dp.rcc_cam = c.CameraRig;
        dp.labour = leaving;
        dp.l10cam = endCam;
        dp.gameover = DropOffDelay;
        drop.SetActive(false);

        var pick = new GameObject("PickUp", root);
        pick.Transform.Position = PickUp;
        AddStopTrigger(pick);
        GameObject pickEffect = ZoneEffect(pick.Transform, ZoneGreen);
        pickpoint pp = pick.AddComponent<pickpoint>();
        pp.bus = bus;
        pp.pick = pick;
        pp.drop = drop;
        pp.path = toPickUp;
        pp.path1 = toDropOff;
        pp.rcc_cam = c.CameraRig;
        pp.cam1 = boardingCam;
        pp.effect = pickEffect;
        pp.labour = BoardingWorkers(root);
        pp.total = Workers;

        Level2GatePass gatePass = SiteGate(root, gm, bus);
        Action finishTalk = ForemanScene(c, root);
        GameObject openingCue = Opening(c, root, pick, finishTalk);

        // The crew waits under the shelter until the bus comes; the walkers then set off from the same places.
        var waiting = new GameObject("WaitingCrew", root);
        foreach (GameObject? w in pp.labour)
        {
            WorkerParts stand = People.Worker(w!.Transform.Position, -90f, waiting.Transform, GameObject.Untagged, seed: 11);
            stand.Collider.IsTrigger = true;
        }
        OnTriggerAndCollision atStop = pick.AddComponent<OnTriggerAndCollision>();
        atStop.useTag = true;
        atStop.otherTag = "Player";
        atStop.onTrigger = CaseTrigger.Enter;
        atStop.On_Trigger.AddListener(() => waiting.SetActive(false));

        // The stops park the bus themselves; the phases only read that.
        BoxCollider body = busParts.BodyCollider;
        LevelPhases.For(c)
            .Add("opening", null, (Transform?)null, () => openingCue.ActiveSelf || pick.ActiveInHierarchy)
            .Add("to-stop", $"The workers wait at the camp: drive the bus to the green bus stop ({HintKeys.Drive})", pick.Transform, () => Parked(bus))
            .FromBox(() => body)
            .Add("boarding", "The workers are boarding the bus...", (Transform?)null, () => pp.count >= Workers && !Parked(bus))
            .Add("to-site", $"Follow the yellow arrows through the site gate to the blue stop at the site hut ({HintKeys.DriveShort})", drop.Transform, () => drop.ActiveInHierarchy && Parked(bus) && !gatePass.Holding)
            .FromBox(() => body)
            .Add("arrived", "The workers are getting off at the site hut", (Transform?)null, () => false);

        // A bus has no tool; its load is the crew waiting at the camp.
        LevelSight.For(c, null, () => waiting.Transform);
        PlayAreaEdge.Build(c, new Vector2(-40f, -40f), new Vector2(120f, 150f));

        // The countdown starts with the drive: its holder comes on when the opening hands the bus over.
        GameObject clock = SwitchOnWhen.Holder(root, "LevelTimer", () => pick.ActiveInHierarchy);
        Timer timer = clock.AddComponent<Timer>();
        timer.seconds = 420;
        timer.Level = c.Group;
        LevelClock.Countdown(timer, c.Hud.Transform, new Vector2(-355, 140), new Vector2(1, 0));
    }

    /// <summary>
    /// The 13 s look at the waiting workers; the pick-up stop and the follow camera appear after it. The cut scene
    /// switches its caption object on after 5 s: that object is only a cue the phases read (the hint line shows the words).
    /// </summary>
    private static GameObject Opening(LevelContext c, Transform root, GameObject pick, Action finishTalk)
    {
        var holder = new GameObject("Level2Cutscene", root);
        Level2Cutscene cut = holder.AddComponent<Level2Cutscene>();
        // A child of the cut scene, so it goes with it when the cut scene switches itself off.
        var introCam = new GameObject("IntroCamera", holder.Transform);
        introCam.Transform.Position = PickUp + new Vector3(-10f, 7f, -16f);
        introCam.Transform.LookAt(PickUp + new Vector3(9f, 1f, 6f));
        introCam.AddComponent<Camera>().Priority = 3;
        var cue = new GameObject("Labour2Text", c.Hud.Transform);
        cut.Destination = pick;
        cut.CameraRig = c.CameraRig;
        cut.labour2Text = cue;
        HoldToSkip.Build(c.Group, c.Hud.Transform, cut).landings.Add(finishTalk);
        return cue;
    }

    /// <summary>The site gate: passing it fades to black while the barrier is lifted behind the black.</summary>
    /// <summary>The caption over the fade at the site gate.</summary>
    public const string GateCaption = "Through the site gate to the site hut...";

    private static Level2GatePass SiteGate(Transform root, GameManager gm, GameObject bus)
    {
        var gate = new GameObject("SiteGate", root);
        gate.Transform.Position = Gate;
        Block(gate.Transform, "PostLeft", new Vector3(0, 1.5f, 5.5f), new Vector3(0.4f, 3f, 0.4f), Tin, true);
        Block(gate.Transform, "PostRight", new Vector3(0, 1.5f, -5.5f), new Vector3(0.4f, 3f, 0.4f), Tin, true);
        Block(gate.Transform, "Sign", new Vector3(0, 3.4f, 0), new Vector3(0.2f, 0.8f, 11.4f), new Color(0.95f, 0.7f, 0.1f), false);
        // The barrier is a picture only: the bus is never stopped by it, the gate zone opens it.
        GameObject closed = Block(gate.Transform, "BarrierClosed", new Vector3(0, 1.1f, 0), new Vector3(0.15f, 0.15f, 10.6f), new Color(0.9f, 0.15f, 0.1f), false);
        GameObject open = Block(gate.Transform, "BarrierOpen", new Vector3(0, 5.2f, 5.3f), new Vector3(0.15f, 8f, 0.15f), new Color(0.9f, 0.15f, 0.1f), false);
        open.SetActive(false);

        var zone = new GameObject("GateZone", gate.Transform);
        zone.Transform.LocalPosition = new Vector3(-6f, 1.5f, 0f);
        BoxCollider box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2f, 3f, 10f);
        OnTriggerAndCollision fade = zone.AddComponent<OnTriggerAndCollision>();
        fade.useTag = true;
        fade.usefade = true;
        fade.otherTag = "Player";
        fade.onTrigger = CaseTrigger.Enter;
        fade.On_Trigger.AddListener(() => closed.SetActive(false));
        fade.On_Trigger.AddListener(() => open.SetActive(true));
        fade.On_Trigger.AddListener(() => Log.Write("Site gate open"));

        // Past the gate, on the road toward the site hut.
        var through = new GameObject("ThroughGate", gate.Transform);
        through.Transform.LocalPosition = new Vector3(8f, BusStart.Y, 0f);
        through.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        Level2GatePass pass = zone.AddComponent<Level2GatePass>();
        pass.bus = bus;
        pass.passTo = through.Transform;
        pass.black = gm.blackscreen?.GetComponent<Image>();
        // Over the black screen, so the words show while the view is dark.
        if (gm.blackscreen != null)
        {
            Label words = UiKit.OverViewText(gm.blackscreen.Transform, "GateCaption", GateCaption, Vector2.Zero, new Vector2(900, 80), 40f, new Vector2(0.5f, 0.5f));
            words.Bold = true;
            words.GameObject.SetActive(false);
            pass.caption = words.GameObject;
        }
        fade.On_Trigger.AddListener(pass.Through);
        return pass;
    }

    /// <summary>
    /// The foreman at the camp: when the horse cart reaches him he starts talking, then points at the stop. The cart
    /// sets off as the opening begins and the talk is over before the opening ends, so play starts with the
    /// foreman pointing the way. Returns what lands the scene at that end at once (a skipped opening).
    /// </summary>
    private static Action ForemanScene(LevelContext c, Transform root)
    {
        GameObject posed = ForemanFigure(root, "Foreman", 0f);
        GameObject talking = ForemanFigure(root, "ForemanTalking", 0f);
        WorkerTalk(talking);
        talking.SetActive(false);
        GameObject pointing = ForemanFigure(root, "ForemanPointing", -90f);
        pointing.Transform.Find("ArmRight")!.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        pointing.SetActive(false);

        var zone = new GameObject("ForemanZone", root);
        zone.Transform.Position = Foreman + new Vector3(2f, 1f, 0f);
        BoxCollider box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(3f, 2f, 3f);
        animationl1 talk = zone.AddComponent<animationl1>();

        GameObject panel = UiKit.Panel(c.Hud.Transform, "ForemanSays", new Vector2(520, 110));
        RectTransform rt = panel.GetComponent<RectTransform>()!;
        UiKit.Place(rt, new Vector2(0, 1), new Vector2(290, -290), new Vector2(520, 110));
        UiKit.Text(panel.Transform, "Text", "Foreman: \"The cart with the tools is on its way. Bring my crew to the site!\"", Vector2.Zero, new Vector2(500, 100), 24f);

        talk.talking = posed;
        talk.talking1 = talking;
        talk.talking2 = pointing;
        talk.canvas = panel;

        // The tool cart comes down the camp lane to the foreman: about 7 s of the opening, and 5 s of talk after it.
        var cart = new GameObject("ToolCart", root) { Tag = "Horse" };
        cart.Transform.Position = Foreman + new Vector3(14f, 0f, -10f);
        Block(cart.Transform, "Horse", new Vector3(0, 1.1f, 1.4f), new Vector3(0.5f, 0.9f, 1.5f), new Color(0.45f, 0.3f, 0.18f), false);
        Block(cart.Transform, "HorseHead", new Vector3(0, 1.7f, 2.2f), new Vector3(0.3f, 0.5f, 0.6f), new Color(0.45f, 0.3f, 0.18f), false);
        Block(cart.Transform, "Cart", new Vector3(0, 0.9f, -0.6f), new Vector3(1.4f, 0.5f, 1.8f), Wood, false);
        Block(cart.Transform, "Tools", new Vector3(0, 1.3f, -0.6f), new Vector3(1.1f, 0.3f, 1.4f), Tin, false);
        for (int i = 0; i < 2; i++)
        {
            GameObject w = Block(cart.Transform, "Wheel" + i, new Vector3(i == 0 ? -0.8f : 0.8f, 0.45f, -0.6f), new Vector3(0.9f, 0.1f, 0.9f), Wood, false, Primitives.Cylinder);
            w.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        }
        BoxCollider cartBox = cart.AddComponent<BoxCollider>();
        cartBox.IsTrigger = true;
        cartBox.Center = new Vector3(0, 1f, 0.5f);
        cartBox.Size = new Vector3(1.4f, 2f, 3.5f);
        PathFollower walk = cart.AddComponent<PathFollower>();
        walk.Speed = 2.2f;
        walk.Points = new List<Transform>
        {
            Point(root, "CartPoint0", Foreman + new Vector3(10f, 0f, -6f)),
            Point(root, "CartPoint1", Foreman + new Vector3(6f, 0f, -2f)),
            Point(root, "CartPoint2", Foreman + new Vector3(2.5f, 0f, 0.5f)),
        };
        return () =>
        {
            walk.JumpToEnd();
            talk.Arrive();
            Engine.Current.Scheduler.FastForward(talk);
        };
    }

    /// <summary>The foreman in his yellow vest, facing the road (or along it when pointing up the road).</summary>
    private static GameObject ForemanFigure(Transform root, string name, float turn)
    {
        GameObject f = People.Worker(Foreman, -90f + turn, root, GameObject.Untagged, yellowVest: true, seed: 2).Root;
        f.Name = name;
        f.GetComponent<Collider>()!.IsTrigger = true;
        return f;
    }

    /// <summary>The foreman's talk: his right arm waves while the walk clip's legs stand still.</summary>
    private static void WorkerTalk(GameObject foreman)
    {
        AnimationController anim = foreman.GetComponent<AnimationController>()!;
        Vector3 shoulder = foreman.Transform.Find("ArmRight")!.LocalPosition;
        anim.Clip = new PoseClip("talk", true, new PoseTrack("ArmRight",
            new PoseKey(0f, shoulder, new Vector3(-40f, 0f, 10f), Vector3.One),
            new PoseKey(0.6f, shoulder, new Vector3(-110f, 0f, 30f), Vector3.One),
            new PoseKey(1.2f, shoulder, new Vector3(-40f, 0f, 10f), Vector3.One)));
        anim.Enabled = true;
    }

    /// <summary>
    /// The bus rides on its own four wheels, whose hubs sit a wheel radius up, so it stands on its tyres; the body's
    /// box starts above the road so it never drags on it.
    /// </summary>
    private static void RideOnWheels(BusParts bus)
    {
        VehicleController vc = bus.Vehicle;
        Transform wheels = bus.Root.Transform.Find("Wheels")!;
        for (int i = 0; i < wheels.ChildCount; i++)
            vc.Wheels.Add(wheels.GetChild(i));
        vc.WheelRadius = 0.5f;
        vc.MaxSteerAngle = 32f;
        // A site bus, not a coach: at this top speed it turns inside 25 m, which the widened junction leaves room for.
        vc.TopSpeedKmh = TopSpeedKmh;
        // Level on equal springs: the mass centred between the axles.
        float front = wheels.GetChild(0).LocalPosition.Z, rear = front;
        for (int i = 1; i < wheels.ChildCount; i++)
        {
            front = MathF.Max(front, wheels.GetChild(i).LocalPosition.Z);
            rear = MathF.Min(rear, wheels.GetChild(i).LocalPosition.Z);
        }
        bus.RigidBody.CenterOfMass = new Vector3(0f, bus.RigidBody.CenterOfMass.Y, (front + rear) / 2f);
        bus.BodyCollider.Center = new Vector3(0f, 1.75f, 0f);
        bus.BodyCollider.Size = new Vector3(2.5f, 2.5f, 10.5f);
    }

    private static void AddStopTrigger(GameObject zone)
    {
        BoxCollider box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = StopTriggerCenter;
        box.Size = StopTriggerSize;
    }

    private static GameObject ZoneEffect(Transform zone, Color color)
    {
        var effect = new GameObject("Effect", zone);
        Block(effect.Transform, "Pad", new Vector3(0, 0.03f, 0.5f), new Vector3(4.5f, 0.04f, 12.5f), color, false);
        for (int i = 0; i < 4; i++)
        {
            float x = i % 2 == 0 ? -2.6f : 2.6f, z = i < 2 ? -5.5f : 6.5f;
            Block(effect.Transform, "Beacon" + i, new Vector3(x, 1.2f, z), new Vector3(0.25f, 2.4f, 0.25f), color, false, Primitives.Cylinder);
        }
        return effect;
    }

    /// <summary>Workers at the camp shelter; the bus stop sends them walking to its door.</summary>
    private static GameObject?[] BoardingWorkers(Transform root)
    {
        var workers = new GameObject?[Workers];
        Vector3 door = PickUp + new Vector3(2.2f, 0f, 4.5f);
        for (int i = 0; i < Workers; i++)
        {
            Vector3 at = PickUp + new Vector3(9f + (i % 2) * 1.2f, 0f, 2f + i * 1.3f);
            WorkerParts w = People.Worker(at, -90f, root, "labour", seed: 3 + i);
            w.Root.Name = "Worker" + (i + 1);
            // They walk through the bus stop, never into the bus.
            w.Collider.IsTrigger = true;
            w.Path.Speed = 1.6f + 0.1f * i;
            w.Path.Points = new List<Transform>
            {
                Point(root, "Worker" + (i + 1) + "Kerb", new Vector3(PickUp.X + 5.5f, 0f, at.Z)),
                Point(root, "Worker" + (i + 1) + "Door", door),
            };
            w.Root.SetActive(false);
            workers[i] = w.Root;
        }
        return workers;
    }

    /// <summary>Workers who step out at the drop-off and walk to the hut (their walk is their animation).</summary>
    private static GameObject[] LeavingWorkers(Transform root)
    {
        var workers = new GameObject[Workers];
        for (int i = 0; i < Workers; i++)
        {
            Vector3 from = DropOff + new Vector3(4f - i * 0.9f, 0f, -2.2f);
            Vector3 to = DropOff + new Vector3(8f + i * 1.2f, 0f, -10f);
            WorkerParts w = People.Worker(from, 160f, root, GameObject.Untagged, seed: 7 + i);
            w.Root.Name = "Arriving" + (i + 1);
            w.Collider.IsTrigger = true;
            w.Animation.Clip = new PoseClip("leave", false, new PoseTrack("",
                new PoseKey(0f, from, new Vector3(0, 160, 0), Vector3.One),
                new PoseKey(0.4f * i, from, new Vector3(0, 160, 0), Vector3.One),
                new PoseKey(0.4f * i + 5f, to, new Vector3(0, 160, 0), Vector3.One)));
            w.Root.SetActive(false);
            workers[i] = w.Root;
        }
        return workers;
    }

    private static void Scenery(Transform root)
    {
        Furniture.Ground(new Vector3(40f, 0f, 50f), 280f, root);
        Furniture.Road(new Vector3(0f, 0f, 48f), 0f, 134f, root, width: 8f);
        Furniture.Road(new Vector3(47f, 0.005f, 110f), 90f, 86f, root, width: 8f);
        // The junction is widened into an apron on the inside of the corner, so the bus can sweep round it, and
        // yellow chevron boards before it say slow down.
        Block(root, "JunctionApron", new Vector3(8f, 0.003f, 101f), new Vector3(24f, 0.01f, 26f), new Color(0.23f, 0.23f, 0.25f), false);
        for (int i = 0; i < 2; i++)
        {
            var sign = new GameObject("SlowSign" + i, root);
            sign.Transform.Position = new Vector3(i == 0 ? 5.5f : -5.5f, 0f, 80f);
            Block(sign.Transform, "Post", new Vector3(0, 1f, 0), new Vector3(0.12f, 2f, 0.12f), Tin, false);
            Block(sign.Transform, "Board", new Vector3(0, 2.2f, 0), new Vector3(1.4f, 0.9f, 0.06f), Arrow, false);
            GameObject chevron = Block(sign.Transform, "Chevron", new Vector3(0, 2.2f, -0.04f), new Vector3(0.5f, 0.5f, 0.04f), new Color(0.1f, 0.1f, 0.1f), false);
            chevron.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
        }
        // The depot behind the start, the camp beside the stop, the site yard at the end of the gate road.
        Furniture.Container(new Vector3(-9f, 0f, -14f), 0f, root);
        Furniture.Container(new Vector3(-12.5f, 0f, -14f), 0f, root, orange: true);
        Block(root, "CampYard", new Vector3(13, 0.012f, 48), new Vector3(14, 0.02f, 26), Dirt, false);
        Block(root, "Shelter", new Vector3(13, 2.4f, 56), new Vector3(5, 0.15f, 4), Tin, false);
        for (int i = 0; i < 4; i++)
            Block(root, "ShelterPost" + i, new Vector3(11 + (i % 2) * 4, 1.2f, 54.5f + (i / 2) * 3), new Vector3(0.15f, 2.4f, 0.15f), Tin, false);
        for (int i = 0; i < 3; i++)
            Furniture.SiteOffice(new Vector3(19f, 0f, 40f + i * 8f), -90f, root);
        Block(root, "SiteYard", new Vector3(80, 0.012f, 100), new Vector3(30, 0.02f, 30), Dirt, false);
        Furniture.SiteOffice(new Vector3(90f, 0f, 97f), 0f, root);
        Block(root, "BrickStack", new Vector3(72, 0.5f, 92), new Vector3(3, 1, 2), new Color(0.7f, 0.3f, 0.2f), true);
        Block(root, "SandHeap", new Vector3(82, 0.8f, 88), new Vector3(5, 1.6f, 5), Palette.Sand, false, Primitives.Sphere);
        Furniture.Fence(new Vector3(52f, 0f, 115.5f), -90f, root, panels: 6);
        Furniture.Fence(new Vector3(52f, 0f, 104.5f), 90f, root, panels: 6);
        for (int i = 0; i < 10; i++)
        {
            float side = i % 2 == 0 ? -9f : 9f;
            // None beside the camp, and none on the junction apron.
            if (side > 0 && (i > 2 && i < 7 || i == 9))
                continue;
            Furniture.Tree(new Vector3(side, 0f, 2 + i * 10), root, seed: i + 1, fir: i % 3 == 0);
        }
        for (int i = 0; i < 4; i++)
            Furniture.TrafficCone(new Vector3(4.6f, 0f, 44f + i * 3f), root, fixedInPlace: true);
    }

    /// <summary>Yellow ground arrows along the way; after <paramref name="turnAt"/> (z) they point east.</summary>
    private static GameObject Arrows(Transform root, string name, Vector3[] at, float yaw, float turnAt = float.MaxValue)
    {
        var path = new GameObject(name, root);
        for (int i = 0; i < at.Length; i++)
        {
            var arrow = new GameObject("Arrow" + i, path.Transform);
            arrow.Transform.Position = at[i] + new Vector3(0, 0.04f, 0);
            arrow.Transform.LocalEulerAngles = new Vector3(0, at[i].Z >= turnAt || at[i].X > 1f ? 90f : yaw, 0);
            Block(arrow.Transform, "Shaft", new Vector3(0, 0, -0.6f), new Vector3(0.6f, 0.03f, 2.2f), Arrow, false);
            GameObject head = Block(arrow.Transform, "Head", new Vector3(0, 0, 0.9f), new Vector3(1.6f, 0.03f, 1.6f), Arrow, false);
            head.Transform.LocalEulerAngles = new Vector3(0, 45, 0);
        }
        return path;
    }

    private static Transform Point(Transform root, string name, Vector3 at)
    {
        var p = new GameObject(name, root);
        p.Transform.Position = at;
        return p.Transform;
    }

    private static GameObject Block(Transform parent, string name, Vector3 localPosition, Vector3 scale, Color color, bool collider, Mesh? mesh = null) =>
        Prefabs.Build.Block(parent, name, localPosition, scale, color, collider, mesh);

    /// <summary>A stop has taken the bus out of the player's hands.</summary>
    private static bool Parked(GameObject? bus) => bus?.GetComponent<VehicleController>() is { Enabled: false };

    public Autopilot CreateAutopilot()
    {
        static GameObject? BusOf(AutoplayContext c) => c.Manager.vehicle[1];
        pickpoint? stop = null;
        droppoint? end = null;
        Level2GatePass? gate = null;
        return new Autopilot()
            .Do(c =>
            {
                stop = Objects.FindFirst<pickpoint>(true);
                end = Objects.FindFirst<droppoint>(true);
                gate = Objects.FindFirst<Level2GatePass>(true);
            })
            // The stop appears once the opening is over.
            .WaitUntil(() => stop != null && stop.GameObject.ActiveInHierarchy, 30f)
            .Phase("to-stop")
            // Up the road to the stop from wherever the bus stands: the points it has already passed are left out.
            .Later(c => new RouteDriver(BusOf, (BusOf(c)?.Transform.Position.Z ?? 0f) < 20f ? new[] { new Vector2(0f, 20f), new Vector2(0f, 60f) } : new[] { new Vector2(0f, 60f) }, 9f,
                maxSeconds: 60f, until: c => Parked(BusOf(c))) { BackUp = true })
            .Phase("boarding")
            .WaitUntil(() => stop!.count >= Workers, 60f)
            .WaitUntil(c => !Parked(BusOf(c)), 5f)
            .Phase("to-site")
            .Add(new RouteDriver(BusOf, new[] { new Vector2(0f, 92f), new Vector2(1.5f, 101f), new Vector2(6f, 107f), new Vector2(14f, 110f), new Vector2(90f, 110f) }, 8f, maxSeconds: 90f, until: c => Parked(BusOf(c)) && gate?.Holding != true) { BackUp = true })
            .Phase("arrived")
            .WaitUntil(c => c.Manager.isCompleted, 30f);
    }
}

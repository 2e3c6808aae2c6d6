/*
 * Builds a complete small delivery level from primitives so that tests can run the whole game
 * around another level. Build lays out the road, the truck, the unloading zone with its scripted
 * double, and the clock; for level 1 it adds the opening and the site cut scene. Objects are
 * created first and then handed by reference to the game components, DestinationPoint, GameManager
 * and Level1CutSceneControllert, which switch them on later. Truck, Stones and Block make the
 * parts, and CreateAutopilot returns the script that plays the level.
 */
using System.Numerics;
using Groundwork.Content.Autoplay;
using Groundwork.Content.Scenes;
using Groundwork.Content.Ui;
using Groundwork.Game.Core;
using Groundwork.Game.Objectives;
using Groundwork.Platform;
using Timer = Groundwork.Game.Core.Timer;

namespace Groundwork.Tests;

/// <summary>
/// A small stand-in level for tests that need a whole game around the level they look at, made of primitives: drive the truck down the road to the
/// unloading zone, press UNLOAD, and the scripted truck tips its stones. Level 1 also plays the three-stage
/// opening before the player gets the truck.
/// </summary>
public class PlaceholderDeliveryLevel : ILevelBuilder
{
    public const float RoadLength = 110f;
    /// <summary>
    /// At half the height of the 3 unit trigger, so its underside rests on the ground.
    /// </summary>
    public static readonly Vector3 ZonePosition = new(0f, 1.5f, 100f);

    public PlaceholderDeliveryLevel() : this(1) { }

    /// <summary>
    /// The number decides which vehicle slot the autopilot reads, and level 1 alone gets the
    /// opening and the cut scene.
    /// </summary>
    public PlaceholderDeliveryLevel(int level) => Level = level;

    public int Level { get; }
    public int Priority => 0;

    private static readonly Color Grass = new(0.36f, 0.52f, 0.28f);
    private static readonly Color Asphalt = new(0.22f, 0.22f, 0.24f);
    private static readonly Color TruckYellow = new(0.95f, 0.72f, 0.1f);
    private static readonly Color Steel = new(0.45f, 0.47f, 0.5f);
    private static readonly Color Stone = new(0.55f, 0.5f, 0.45f);

    /// <summary>
    /// The order matters in two places: the truck gets its body and controller before Clock reads
    /// them, and the zone's DestinationPoint exists before the button binds to its Unload method.
    /// </summary>
    public void Build(LevelContext c)
    {
        Transform root = c.Root;
        c.UseKeys(GameKeys.Driving, GameKeys.Unload);
        c.Briefing = "Drive the loaded truck down the road to the unloading zone and tip the stones.";

        // One unit thick with its centre at -0.5, so the surface lies at height zero. It is the
        // ground's collider that carries the truck; the road is just a picture on it.
        Block(root, "Ground", new Vector3(0, -0.5f, 50), new Vector3(240, 1, 240), Grass, collider: true);
        // The centre is at Z 110 / 2 - 5 = 50, so the road runs from -5, a little behind the
        // spawn, to 105, past the zone at 100.
        Block(root, "Road", new Vector3(0, 0.01f, RoadLength / 2 - 5), new Vector3(8, 0.02f, RoadLength), Asphalt, collider: false);

        c.Spawn.Transform.Position = new Vector3(0, 0.2f, 0);
        GameObject truck = Truck(root, "Truck", TruckYellow);
        // Placed before the rigid body is added, so physics starts from the spawn point.
        truck.Transform.Position = c.Spawn.Transform.Position;
        RigidBody body = truck.AddComponent<RigidBody>();
        body.Mass = 4000f;
        truck.AddComponent<VehicleController>();
        c.SetVehicle(truck);

        GameObject parked = Truck(root, "ParkedTruck", Steel);
        // Eight units to the side, while the zone reaches 4, so the parked truck stands clear of
        // the trigger.
        parked.Transform.Position = new Vector3(8, 0.2f, 100);

        // Unloading: the scripted truck that replaces the player's, its tipping body, its tailgate and its stones.
        GameObject animated = Truck(root, "AnimatedTruck", TruckYellow, withBed: false);
        // Zone height 1.5 less 1.3 gives 0.2, the same height as the other trucks, so the swap
        // shows no jump. It is made without a bed because the hinge below brings its own.
        animated.Transform.Position = ZonePosition - new Vector3(0, 1.3f, 0);
        animated.SetActive(false);
        var hinge = new GameObject("TippingBody", animated.Transform);
        // The pivot lies at the rear bottom edge of the bed: the bed's centre is 1.8 ahead of it
        // and its length 3.6, so it reaches from 0 to 3.6. Turning the hinge therefore tips the
        // load over the back.
        hinge.Transform.LocalPosition = new Vector3(0, 1.4f, -2.8f);
        Block(hinge.Transform, "Bed", new Vector3(0, 0.5f, 1.8f), new Vector3(2.4f, 1f, 3.6f), Steel, collider: false);
        AnimationController tip = hinge.AddComponent<AnimationController>();
        // Both keys repeat the hinge's own position and differ in the angle alone, so the body
        // turns 45 degrees in three seconds without sliding.
        tip.Clip = new PoseClip("tip", false, new PoseTrack("",
            new PoseKey(0f, hinge.Transform.LocalPosition, Vector3.Zero, Vector3.One),
            new PoseKey(3f, hinge.Transform.LocalPosition, new Vector3(-45f, 0, 0), Vector3.One)));
        // Off for now; enabling the controller is what starts the tipping.
        tip.Enabled = false;
        // A child of the hinge, so it tips with the bed. It fills the 0.1 behind the bed's rear
        // edge and is opened by its own clip.
        GameObject gate = Block(hinge.Transform, "Tailgate", new Vector3(0, 0.5f, -0.05f), new Vector3(2.4f, 1f, 0.1f), Steel, collider: false);
        AnimationController gateAnim = gate.AddComponent<AnimationController>();
        // The second key is measured from where the gate was placed, so moving the gate needs no
        // change here.
        gateAnim.Clip = new PoseClip("open", false, new PoseTrack("",
            new PoseKey(0f, gate.Transform.LocalPosition, Vector3.Zero, Vector3.One),
            new PoseKey(1f, gate.Transform.LocalPosition + new Vector3(0, 0.6f, -0.4f), new Vector3(-80f, 0, 0), Vector3.One)));
        gateAnim.Enabled = false;
        GameObject stones = Stones(hinge.Transform);

        var zone = new GameObject("UnloadZone", root);
        zone.Transform.Position = ZonePosition;
        BoxCollider trigger = zone.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(8, 3, 10);
        // In world terms the centre is at 1.5 - 1.45 = 0.05, which keeps the thin green sheet just
        // above the road surface at 0.02.
        Block(zone.Transform, "Marker", new Vector3(0, -1.45f, 0), new Vector3(8, 0.05f, 10), new Color(0.2f, 0.85f, 0.3f, 0.5f), collider: false);
        // Sits on the same object as the trigger collider, so that it is told when the truck
        // drives in.
        DestinationPoint point = zone.AddComponent<DestinationPoint>();

        var unloadCam = new GameObject("UnloadCamera", root);
        unloadCam.Transform.Position = ZonePosition + new Vector3(12, 6, -10);
        unloadCam.Transform.LookAt(ZonePosition);
        // Above the other cameras that may be on at the time, so it takes over the picture as soon
        // as it is activated.
        unloadCam.AddComponent<Camera>().Priority = 10;
        unloadCam.SetActive(false);

        // The object name is also what the autopilot presses, so renaming the button breaks
        // CreateAutopilot. The button and its message start hidden.
        Button unload = UiKit.Button(c.Hud.Transform, "UnloadButton", "UNLOAD", new Vector2(-130, -300), new Vector2(220, 100), point.Unload, anchor: new Vector2(1, 1), keyHint: GameKeys.KeyOf(GameKeys.Unload));
        unload.GameObject.SetActive(false);
        Label message = UiKit.Text(c.Hud.Transform, "UnloadMessage", "Press UNLOAD to tip the stones", new Vector2(0, 120), new Vector2(800, 60), 36f, new Vector2(0.5f, 0));
        message.GameObject.SetActive(false);

        // The zone works on these objects alone and searches for none of them here, so a part
        // added to the unloading sequence has to be assigned in this block.
        point.UnloadBody = hinge;
        point.UnloadButton = unload.GameObject;
        point.stones = stones;
        point.animatedTruck = animated;
        point.unloadANimator = gate;
        point.origCam = c.CameraRig;
        point.ANimCam = unloadCam;
        point.Level = c.Group;
        point.message = message.GameObject;
        // This is the grey truck parked beside the zone, not the one the player drives.
        point.origTruck = parked;

        Clock(c, truck);
        // GameManager's opening fields are filled for level 1 only; other levels hand the truck
        // over without a show.
        if (Level == 1)
        {
            Opening(c, root);
            SiteCutScene(c, root);
        }
    }

    /// <summary>The 20 s look at the broken road that plays while the opening runs; the live surroundings return after it.</summary>
    private static void SiteCutScene(LevelContext c, Transform root)
    {
        // The cut scene's controller gets an object of its own, apart from the things it switches
        // on and off.
        var holder = new GameObject("SiteCutScene", root);
        Level1CutSceneControllert cut = holder.AddComponent<Level1CutSceneControllert>();

        var siteCam = new GameObject("SiteCamera", root);
        siteCam.Transform.Position = new Vector3(12, 8, -12);
        siteCam.Transform.LookAt(new Vector3(0, 0, 30));
        // Below the follow camera, so it only shows while no other camera is on.
        siteCam.AddComponent<Camera>().Priority = -1;

        var animationCamera = new GameObject("AnimationCamera", root);
        // Left at the root's origin, with a priority between the opening view's 5 and the close-up
        // cameras' 10.
        animationCamera.AddComponent<Camera>().Priority = 8;

        var environment = new GameObject("LiveEnvironment", root);
        for (int i = 0; i < 6; i++)
        {
            // Even numbers go left and odd ones right, 14 apart along the road: tree 0 stands at X
            // -9, Z 15 and tree 5 at X 9, Z 85.
            float side = i % 2 == 0 ? -9f : 9f;
            Block(environment.Transform, "Trunk" + i, new Vector3(side, 1f, 15 + i * 14), new Vector3(0.5f, 2f, 0.5f), new Color(0.4f, 0.28f, 0.16f), collider: false, mesh: Primitives.Cylinder);
            Block(environment.Transform, "Crown" + i, new Vector3(side, 3f, 15 + i * 14), new Vector3(2.4f, 2.6f, 2.4f), new Color(0.18f, 0.45f, 0.2f), collider: false, mesh: Primitives.Cone);
        }

        var roadside = new GameObject("RoadsideStones", root);
        for (int i = 0; i < 4; i++)
            Block(roadside.Transform, "Rock" + i, new Vector3(5, 0.3f, 30 + i * 9), new Vector3(0.8f, 0.6f, 0.8f), Stone, collider: false, mesh: Primitives.Sphere);

        var patches = new GameObject("BrokenPatches", root);
        // Shifted one unit to the right each time, so the three patches lie at X -1, 0 and 1 and
        // at Z 40, 55 and 70. They stay hidden until the cut scene shows them.
        for (int i = 0; i < 3; i++)
            Block(patches.Transform, "Patch" + i, new Vector3(i - 1, 0.03f, 40 + i * 15), new Vector3(3, 0.02f, 4), new Color(0.12f, 0.1f, 0.09f), collider: false);
        patches.SetActive(false);

        var set = new GameObject("Cutscene2", root);
        GameObject slab = Block(set.Transform, "SinkingSlab", new Vector3(0, 0.1f, 55), new Vector3(4, 0.2f, 4), Asphalt, collider: false);
        AnimationController sink = slab.AddComponent<AnimationController>();
        // The first key equals the slab's placed position, so playback begins without a jump. Over
        // 8 seconds the centre falls from 0.1 to -0.4, which takes the 0.2 thick slab under the
        // road while it leans.
        sink.Clip = new PoseClip("sink", false, new PoseTrack("",
            new PoseKey(0f, new Vector3(0, 0.1f, 55), Vector3.Zero, Vector3.One),
            new PoseKey(8f, new Vector3(0, -0.4f, 55), new Vector3(6, 0, 4), Vector3.One)));
        // The slab's controller is left enabled, so switching this parent off is what holds the
        // animation back.
        set.SetActive(false);

        Label text = UiKit.Text(c.Hud.Transform, "CutSceneText", "The road ahead is broken...", new Vector2(0, -120), new Vector2(900, 60), 34f, new Vector2(0.5f, 1));

        var ambience = new GameObject("SiteAmbience", root);
        AudioSource hum = ambience.AddComponent<AudioSource>();
        hum.Clip = Hum();
        hum.Loop = true;
        hum.PlayOnEnable = true;
        hum.Volume = 0.3f;
        // Together with PlayOnEnable this keeps the hum silent until the component is enabled,
        // instead of starting it with the scene.
        hum.Enabled = false;

        cut.Camera = siteCam;
        cut.Stones = roadside;
        cut.AnimationCamera = animationCamera;
        cut.Environmentlive = environment;
        cut.BrokenPatches = patches;
        cut.Cutscene2 = set;
        cut.cutscenetext = text.GameObject;
        // The field takes the object carrying the sound source, not the level's group.
        cut.level = ambience;
    }

    /// <summary>
    /// Makes one second of sound from a 55 Hz tone and its octave. Both fit a whole number of
    /// cycles into the second, so the loop joins without a click. The peak is at most 1800 + 900 =
    /// 2700, far inside the range of a short.
    /// </summary>
    private static AudioClip Hum()
    {
        const int rate = 22050;
        var samples = new short[rate];
        for (int i = 0; i < samples.Length; i++)
            samples[i] = (short)(MathF.Sin(2f * MathF.PI * 55f * i / rate) * 1800f + MathF.Sin(2f * MathF.PI * 110f * i / rate) * 900f);
        return new AudioClip("site-hum", samples, rate);
    }

    /// <summary>Level clock and fuel gauge on the level's widgets.</summary>
    private static void Clock(LevelContext c, GameObject truck)
    {
        // Widgets go under the level's HUD, while the timer object goes under the level's root;
        // both belong to this level and not to the shared game.
        Transform hud = c.Hud.Transform;
        var clockObject = new GameObject("LevelTimer", c.Root);
        Timer timer = clockObject.AddComponent<Timer>();
        timer.seconds = 300;
        timer.Level = c.Group;
        timer.timerText = UiKit.Text(hud, "TimerText", "", new Vector2(0, 50), new Vector2(200, 60), 44f, new Vector2(0.5f, 0));

        var gaugeBody = new GameObject("FuelGauge", hud);
        UiKit.Place(gaugeBody.AddComponent<RectTransform>(), new Vector2(0, 0), new Vector2(110, 260), new Vector2(140, 140));
        gaugeBody.AddComponent<Image>().Color = UiKit.PanelColor;
        Image needle = UiKit.Picture(gaugeBody.Transform, "Needle", null, new Vector2(0, -25), new Vector2(8, 60), UiKit.DangerButtonColor);
        // Shares the clock's object and merely points at the needle, so the gauge itself carries
        // no logic.
        Petrol petrol = clockObject.AddComponent<Petrol>();
        petrol.FuelNeedle = needle.GameObject;
        // Both lookups return null if Clock is called before the truck has its components, which
        // is why Build calls it late.
        petrol.car = truck.GetComponent<RigidBody>();
        petrol.rcc = truck.GetComponent<VehicleController>();
        // A gentle use for a road this long: a full tank lasts about 25 s at top speed.
        petrol.factor = 0.005f;
        petrol.time = UiKit.Text(hud, "ElapsedText", "", new Vector2(110, 350), new Vector2(200, 40), 26f, new Vector2(0, 0));
    }

    /// <summary>The level-1 opening: three stages of a vehicle arriving, then a talk, then the player drives.</summary>
    private static void Opening(LevelContext c, Transform root)
    {
        // Nothing is started here. The method prepares the props, mostly switched off, and leaves
        // them in GameManager's fields.
        GameManager gm = c.Manager;
        var overview = new GameObject("OpeningView", root);
        // A child of the overview object, so switching that one object off ends this view.
        var overviewCam = new GameObject("OpeningCamera", overview.Transform);
        overviewCam.Transform.Position = new Vector3(-20, 12, -15);
        overviewCam.Transform.LookAt(new Vector3(0, 0, 20));
        // Lower than the close-up cameras at 10, so either of them covers the overview while it is
        // active.
        overviewCam.AddComponent<Camera>().Priority = 5;
        var sign = Block(root, "WelcomeSign", new Vector3(-6, 1.5f, 8), new Vector3(0.2f, 3, 4), TruckYellow, collider: false);

        GameObject car1 = Block(root, "Car1", new Vector3(-30, 0.8f, 20), new Vector3(2, 1.6f, 4), Color.Red, collider: false);
        GameObject car2 = Block(root, "Car2", new Vector3(-15, 0.8f, 20), new Vector3(2, 1.6f, 4), Color.Red, collider: false);
        GameObject car3 = Block(root, "Car3", new Vector3(-8, 0.8f, 20), new Vector3(2, 1.6f, 4), Color.Red, collider: false);
        AnimationController drive = car3.AddComponent<AnimationController>();
        // Positions are in the parent's space and start where Car3 was placed. The controller
        // stays enabled; the arrival waits because the car itself is switched off just below.
        drive.Clip = new PoseClip("arrive", false, new PoseTrack("",
            new PoseKey(0f, new Vector3(-8, 0.8f, 20), new Vector3(0, 90, 0), Vector3.One),
            new PoseKey(6f, new Vector3(-5, 0.8f, 10), new Vector3(0, 160, 0), Vector3.One)));
        foreach (GameObject g in new[] { car1, car2, car3 })
            g.SetActive(false);

        var car3Cam = new GameObject("Car3_Cam", root);
        car3Cam.Transform.Position = new Vector3(-14, 4, 4);
        car3Cam.Transform.LookAt(new Vector3(-6, 1, 14));
        car3Cam.AddComponent<Camera>().Priority = 10;
        car3Cam.SetActive(false);
        var talkCam = new GameObject("talk_cam", root);
        talkCam.Transform.Position = new Vector3(-2, 2, 4);
        talkCam.Transform.LookAt(new Vector3(-5, 1.5f, 10));
        talkCam.AddComponent<Camera>().Priority = 10;
        // Both close-up cameras are made inactive, since with their equal and high priority they
        // would otherwise hide the overview from the start.
        talkCam.SetActive(false);

        GameObject b1 = Block(root, "b1", new Vector3(-4, 1, 10), new Vector3(0.6f, 1.8f, 0.6f), new Color(0.2f, 0.4f, 0.9f), collider: false);
        GameObject b2 = Block(root, "b2", new Vector3(-3, 1, 11), new Vector3(0.6f, 1.8f, 0.6f), new Color(0.9f, 0.4f, 0.2f), collider: false);
        b1.SetActive(false);
        b2.SetActive(false);

        var path = new GameObject("RoutePath", root);
        // Eight arrows, 11 apart, from Z 10 to Z 87, so the trail ends short of the zone, whose
        // near edge is at 95.
        for (int i = 0; i < 8; i++)
            Block(path.Transform, "Arrow" + i, new Vector3(0, 0.05f, 10 + i * 11), new Vector3(1, 0.04f, 3), Color.Yellow, collider: false);
        path.SetActive(false);

        // From here on GameManager decides when each prop appears; a prop left out of this block
        // would simply never be shown.
        gm.Car1 = car1;
        gm.Car2 = car2;
        gm.Car3 = car3;
        gm.Car3_Cam = car3Cam;
        gm.b1 = b1;
        gm.b2 = b2;
        gm.talk_cam = talkCam;
        gm.tp1 = overview;
        gm.tp2 = sign;
        gm.path = path;
    }

    /// <summary>
    /// Scripts a full play: wait for control, hold the throttle until the zone removes the truck,
    /// press UNLOAD, then wait for a win or a loss. Each wait has its own time limit, so a stuck
    /// level cannot hang the run.
    /// </summary>
    public Autopilot CreateAutopilot()
    {
        // Filled by the first step when the script runs, not when it is built, because no vehicle
        // exists yet at that time. Being local, it is separate for each autopilot.
        GameObject? truck = null;
        return new Autopilot()
            .Do(ctx => truck = ctx.Manager.vehicle[Level - 1])
            .WaitUntil(() => truck?.GetComponent<VehicleController>()?.PlayerControl == true, 60f)
            // Straight down the road until the zone takes the truck away (it is switched off on arrival).
            .HoldUntil("Vertical", 1f, () => truck == null || !truck.ActiveSelf, 120f)
            .Press("UnloadButton")
            .WaitUntil(ctx => ctx.Manager.isCompleted || ctx.Manager.isOver, 60f);
    }

    /// <summary>
    /// Puts a truck together under an empty root and leaves physics and control to the caller, so
    /// the same body serves as player, parked and scripted truck.
    /// </summary>
    private static GameObject Truck(Transform parent, string name, Color paint, bool withBed = true)
    {
        var truck = new GameObject(name, parent);
        // The one part of the truck with a collider, so it alone meets the ground and the zone.
        // Its underside is 0.7 - 0.4 = 0.3 above the truck's origin.
        GameObject chassis = Block(truck.Transform, "Chassis", new Vector3(0, 0.7f, 0), new Vector3(2.4f, 0.8f, 6.4f), Steel, collider: true);
        // The tag belongs on this object because Block puts the collider on the object it returns,
        // and a trigger sees the collider's object.
        chassis.Tag = "Loader";
        Block(truck.Transform, "Cab", new Vector3(0, 1.8f, 2.3f), new Vector3(2.4f, 1.6f, 1.6f), paint, collider: false);
        if (withBed)
            Block(truck.Transform, "Bed", new Vector3(0, 1.6f, -0.8f), new Vector3(2.4f, 1f, 3.6f), paint, collider: false);
        for (int i = 0; i < 4; i++)
        {
            // The remainder picks the side and i < 2 the axle: wheel 0 is at X -1.2, Z 2 and wheel
            // 3 at X 1.2, Z -2.
            GameObject wheel = Block(truck.Transform, "Wheel" + i, new Vector3(i % 2 == 0 ? -1.2f : 1.2f, 0.5f, i < 2 ? 2f : -2f), new Vector3(1f, 0.4f, 1f), Color.Black, collider: false, mesh: Primitives.Cylinder);
            // Turns the upright cylinder onto its side so that its axis runs across the truck. The
            // scale sits on the child mesh and turns along with it.
            wheel.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        }
        return truck;
    }

    /// <summary>
    /// Lays six stones in two rows of three over the bed. They hang under the hinge and so are
    /// inactive as long as the scripted truck is.
    /// </summary>
    private static GameObject Stones(Transform parent)
    {
        var load = new GameObject("Stones", parent);
        load.Transform.LocalPosition = new Vector3(0, 1.2f, 1.8f);
        StonesHandling handling = load.AddComponent<StonesHandling>();
        const int n = 6;
        for (int i = 0; i < n; i++)
        {
            // Column i % 3 and row i / 3, both whole-number operations. Stone 4 is column 1, row 1
            // and lands at X 0, Y 0.1, Z 0.6; stone 0 is at X -0.7, Y 0, Z -0.6.
            GameObject s = Block(load.Transform, "Stone" + i, new Vector3((i % 3 - 1) * 0.7f, 0.1f * (i / 3), (i / 3 - 0.5f) * 1.2f), new Vector3(0.6f), Stone, collider: false, mesh: Primitives.Sphere);
            s.Tag = "Stones";
            // Each stone has its own body, so the load can come apart and does not tip as one
            // lump.
            RigidBody rb = s.AddComponent<RigidBody>();
            rb.Mass = 30f;
            s.AddComponent<MeshCollider>().Mesh = Primitives.Sphere;
        }
        // Must equal the number of stones made above, so both use the same constant.
        handling.noOfStones = n;
        return load;
    }

    /// <summary>
    /// Makes one coloured part and returns its unscaled outer object, the right place for tags,
    /// components, animation and children. The scale is given to the inner Mesh object and, on
    /// request, to the collider's size.
    /// </summary>
    internal static GameObject Block(Transform parent, string name, Vector3 localPosition, Vector3 scale, Color color, bool collider, Mesh? mesh = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        // Colliders and renderers of a scaled part live on an unscaled object so children keep their own sizes.
        var visual = new GameObject("Mesh", go.Transform);
        visual.Transform.LocalScale = scale;
        MeshRenderer r = visual.AddComponent<MeshRenderer>();
        // Without a mesh the part is a box. The collider is a box of the same size in either case,
        // whatever shape is drawn.
        r.Mesh = mesh ?? Primitives.Box;
        r.Material = new Material(color);
        if (collider)
            go.AddComponent<BoxCollider>().Size = scale;
        return go;
    }
}

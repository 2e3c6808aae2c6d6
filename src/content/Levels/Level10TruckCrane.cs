using System.Numerics;
using Groundwork.Content.Autoplay;
using Groundwork.Content.Kit;
using Groundwork.Content.Prefabs;
using Groundwork.Content.Scenes;
using Groundwork.Content.Ui;
using Groundwork.Game.Core;
using Groundwork.Game.Machines;
using Groundwork.Game.Objectives;
using Groundwork.Platform;
using Timer = Groundwork.Game.Core.Timer;

namespace Groundwork.Content.Levels;

/// <summary>
/// Level 10, the last job of the campaign: with the telescopic truck crane, lift the concrete blocks and the
/// bundle of fence posts from the yard onto the pads by the new fence line, stow the crane and drive it to the
/// drop-off. There the crew's last walker arrives, the fence goes up panel by panel and the site is done.
/// </summary>
public class Level10TruckCrane : ILevelBuilder
{
    public int Level => 10;
    public int Priority => 10;

    public const string SlewAxis = "bodycontroll";
    public const string LuffAxis = "LBowRotation";
    public const string TelescopeAxis = "ArmEx";
    public const string LoadTag = "SiteLoad";
    public const string HeldTag = "OnHook";
    public const string PadTag = "LoadPad";
    public const float DropOffDelay = 8f;
    public const int TimeLimit = 720;

    /// <summary>Boom angle the script lifts at.</summary>
    public const float WorkingBoom = 45f;

    public static readonly Vector3 CraneStart = new(0f, 0.05f, 0f);
    public static readonly Vector3 DropOffPosition = new(0f, 0.05f, 34f);

    /// <summary>The loads in the yard (left of the crane) and the pads they go to (right, by the fence line).</summary>
    public static readonly (string name, Vector3 at, bool posts)[] Loads =
    {
        ("ConcreteBlock1", new(-8f, 0f, -1f), false),
        ("FencePosts", new(-7f, 0f, -6.5f), true),
        ("ConcreteBlock2", new(-9.5f, 0f, 4f), false),
    };

    public static readonly Vector3[] Pads = { new(8.5f, 0f, -4f), new(9f, 0f, 1.5f), new(8f, 0f, 6.5f) };

    /// <summary>
    /// The pad zones: the hook's device must come down into this box for the load to be set down. Low, so a load
    /// is let go only a hand's width over its pad, never while it swings across at height.
    /// </summary>
    public static readonly Vector3 PadZone = new(2.2f, 0.2f, 2.2f);

    /// <summary>
    /// How far past its paint a pad still takes a load coming down (it is set down on the pad): a load swinging a
    /// little on the rope as it is lowered at the pad's edge lands on the pad, not beside it.
    /// </summary>
    public const float PadMargin = 0.6f;

    /// <summary>The catch under the hook: a load whose body reaches into this box latches.</summary>
    public static readonly Vector3 CatchSize = new(2.0f, 1.2f, 2.0f);

    /// <summary>The fence line east of the pads, and the zone at its south end where the crew's last walker arrives.</summary>
    public static readonly Vector3 FenceStart = new(11.5f, 0f, -6.5f);
    public static readonly Vector3 FenceZone = new(12.5f, 0f, -9f);
    public static readonly Vector3 WalkerStart = new(12.5f, 0f, -15f);

    public void Build(LevelContext c)
    {
        c.UseKeys(GameKeys.Driving.Concat(GameKeys.MobileCrane).Append(GameKeys.Hoist), GameKeys.Outriggers);
        Transform root = c.Root;
        c.Briefing = $"The last job on the site. Set the truck crane's outriggers down ({KeyText.Button(GameKeys.Outriggers)}), lift the two concrete blocks and the fence "
            + "posts from the yard onto the green pads by the fence line, then stow the crane and drive it to the blue drop-off. The crew is on its way.";

        Scenery(root);

        TruckCraneParts crane = Machines.TruckCrane(CraneStart, 0f, root);
        crane.Root.Tag = "Player";
        MobileCrane mc = crane.Root.AddComponent<MobileCrane>();
        mc.body = crane.Body.GameObject;
        mc.lBow = crane.LBow.GameObject;
        mc.arm2 = crane.Arm2.GameObject;
        mc.arm3 = crane.Arm3.GameObject;
        mc.minBody = -180f;
        mc.maxBody = 181f;
        mc.minLBow = 0f;
        mc.maxLBow = 72f;
        mc.maxArmEx = -Machines.CraneSectionTravel;
        mc.minArmEx = 0f;
        mc.bodycontroll = SlewAxis;
        mc.LBowRotation = LuffAxis;
        mc.ArmEx = TelescopeAxis;
        mc.Enabled = false;
        RopeController reel = crane.Rope.GameObject.AddComponent<RopeController>();
        reel.maxSpeed = 1.5f;
        reel.acceleration = 4f;
        reel.dampening = 6f;
        c.Spawn.Transform.Position = CraneStart;
        c.SetVehicle(crane.Root);

        CraneOutriggers outriggers = crane.Root.AddComponent<CraneOutriggers>();
        outriggers.beams.AddRange(crane.OutriggerBeams);
        outriggers.travel = Machines.OutriggerTravel;
        outriggers.drop = Machines.OutriggerDrop;

        LevelCameraView view = c.Group.AddComponent<LevelCameraView>();
        view.follow = c.FollowCamera;
        // Far and high behind the crane: the boom's whole reach, the loads and the pads by the fence in one view.
        view.distance = 22f;
        view.height = 14f;
        view.orbitYaw = -10f;
        view.lookHeight = 4f;
        view.lookToWork = 0.5f;

        // Yard, pads and the pick-up device share the level group as parent, so a load is set down where its pad lies.
        GameObject loadArrows = new("LoadArrows", root);
        var loads = new List<GameObject>();
        foreach ((string name, Vector3 at, bool posts) in Loads)
        {
            loads.Add(posts ? FencePostBundle(name, at, root) : ConcreteBlock(name, at, root));
            Furniture.PointingArrow(at + new Vector3(0f, 2.6f, 0f), 0f, loadArrows.Transform, Palette.HiVisYellow).Name = "Arrow" + name;
        }
        GameObject padGuides = new("PadGuides", root);
        for (int i = 0; i < Pads.Length; i++)
            Pad("LoadPad" + (i + 1), Pads[i], root, padGuides.Transform);
        padGuides.SetActive(false);

        AttachOnCollision_QR2 attach = HookDevice(crane, loadArrows, padGuides);
        CatchRingUnder(root, crane.Grab.Transform, attach);
        CraneHookRig hookRig = crane.Rope.GameObject.AddComponent<CraneHookRig>();
        hookRig.rope = crane.Rope;
        hookRig.attach = attach;

        Transform hud = c.Hud.Transform;
        Label reason = UiKit.OverViewText(hud, "DriveBlockedHint", KeyText.Fill(CraneDriveGate.Reason), new Vector2(0, 340), new Vector2(700, 80), 26f, new Vector2(0.5f, 0));
        reason.Color = new Color(1f, 0.55f, 0.4f);
        reason.GameObject.SetActive(false);
        CraneDriveGate gate = crane.Root.AddComponent<CraneDriveGate>();
        gate.crane = mc;
        gate.outriggers = outriggers;
        gate.vehicle = crane.Vehicle;
        gate.hint = reason.GameObject;

        DropOffAndFence(c, crane, out GameObject dropOff, out GameObject path);

        GameObject jobObject = new("LiftJob", root);
        Level10LiftSite job = jobObject.AddComponent<Level10LiftSite>();
        job.attach = attach;
        job.total = Loads.Length;
        job.dropOff = dropOff;
        job.path = path;
        job.loadArrows = loadArrows;

        CraneHoist hoist = crane.Root.AddComponent<CraneHoist>();
        hoist.reel = reel;
        hoist.axis = GameKeys.Hoist;
        CraneButtons(hud, outriggers);
        Phases(c, crane, attach, outriggers, gate, job, padGuides.Transform, dropOff);

        var clock = new GameObject("LevelTimer", root);
        Timer timer = clock.AddComponent<Timer>();
        timer.seconds = TimeLimit;
        timer.Level = c.Group;
        LevelClock.Countdown(timer, hud, new Vector2(-370, 124), new Vector2(1, 0));
    }

    /// <summary>
    /// The job as the hint line tells it: outriggers, then for each load the reach and the carry (the marker on the
    /// nearest load still in the yard, then on the nearest free pad), then stowing and the drive to the drop-off.
    /// </summary>
    private static void Phases(LevelContext c, TruckCraneParts crane, AttachOnCollision_QR2 attach, CraneOutriggers outriggers,
        CraneDriveGate gate, Level10LiftSite job, Transform pads, GameObject dropOff)
    {
        Transform root = c.Root;
        Transform? NearestLoad()
        {
            Transform? best = null;
            float bestD = float.MaxValue;
            foreach ((string name, _, _) in Loads)
            {
                Transform? l = root.Find(name);
                if (l == null || !l.GameObject.CompareTag(LoadTag))
                    continue;
                float d = Vector3.DistanceSquared(l.Position, crane.Rope.Transform.Position);
                if (d < bestD)
                {
                    bestD = d;
                    best = l;
                }
            }
            return best;
        }
        Transform? NearestPad()
        {
            Transform? best = null;
            float bestD = float.MaxValue;
            for (int i = 0; i < pads.ChildCount; i++)
            {
                Transform p = pads.GetChild(i);
                float d = Vector3.DistanceSquared(p.Position, crane.Rope.Transform.Position);
                if (p.GameObject.ActiveSelf && d < bestD)
                {
                    bestD = d;
                    best = p;
                }
            }
            return best;
        }

        string swing = KeyText.Pair(SlewAxis), raise = KeyText.Axis(LuffAxis, true), lower = KeyText.Axis(LuffAxis, false);
        string extend = KeyText.Axis(TelescopeAxis, true), retract = KeyText.Axis(TelescopeAxis, false);
        string up = KeyText.Axis(GameKeys.Hoist, true), down = KeyText.Axis(GameKeys.Hoist, false), legs = KeyText.Button(GameKeys.Outriggers);
        LevelPhases phases = LevelPhases.For(c)
            .Add("outriggers", $"Put the outriggers down ({legs}) before you lift", (Transform?)null, () => outriggers.IsOut);
        for (int i = 0; i < Loads.Length; i++)
        {
            int placed = i;
            string of = " (load " + (i + 1) + " of " + Loads.Length + ")";
            phases.Add("reach" + (i + 1), $"Swing {swing}, boom {raise}, out {extend} till the yellow ring is on a load, then hook down ({down})" + of,
                    NearestLoad, () => attach.picked != null || job.Placed > placed)
                .FromBox(() => attach.pick_collider as BoxCollider)
                .Add("carry" + (i + 1), $"Lift it ({up}), lower it onto a green pad by the fence ({down}): the pad lets it go" + of, NearestPad,
                    () => job.Placed > placed)
                .FromBox(() => attach.drop_collider as BoxCollider)
                .Unless(() => Bonus.BonusKit.Sunk(attach), $"The load on the hook is down in the ground: lift it ({up}) and lower it over a green pad" + of);
        }
        phases.Add("stow", $"All loads are down: swing the boom to the front, retract it ({retract}), lower it ({lower}), outriggers up ({legs})", (Transform?)null, () => gate.Stowed)
            .Add("drive", $"Drive the crane into the blue drop-off zone ({KeyText.Axis(GameKeys.Throttle, true)} to drive, {KeyText.Pair(GameKeys.Steer)} to steer)", dropOff.Transform, () => !crane.Root.ActiveSelf)
            .FromBox(() => crane.BodyCollider)
            .Add("fence", null, (Transform?)null, () => false);
        NarrowHint(c);
        // The hook block and the load on it, or the nearest one still to lift.
        LevelSight.For(c, () => crane.HookBlock.Transform, () => attach.picked != null ? attach.picked.Transform : NearestLoad());
    }

    /// <summary>The hint line narrowed to stay between the control columns on both sides.</summary>
    internal static void NarrowHint(LevelContext c)
    {
        Transform? line = c.Hud.Transform.Find("PhaseHint");
        RectTransform? rt = line?.GameObject.GetComponent<RectTransform>();
        if (rt != null)
            UiKit.Place(rt, new Vector2(0.5f, 0), LevelPhases.HintSlot + new Vector2(0, 10), new Vector2(580, 80));
        if (line?.GameObject.GetComponent<Label>() is { } label)
            label.FontSize = 26f;
    }

    /// <summary>
    /// The pick-up device under the hook: one sensor finds loads while the hook is empty, the other finds pads while
    /// it holds one, and a load set down can never be taken again (its tag is cleared), so every pad takes one load.
    /// </summary>
    private static AttachOnCollision_QR2 HookDevice(TruckCraneParts crane, GameObject loadArrows, GameObject padGuides)
    {
        GameObject grab = crane.Grab;
        BoxCollider pickSensor = Prefabs.Build.BoxCollider(grab, new Vector3(0f, 0.2f, 0f), CatchSize, isTrigger: true);
        BoxCollider dropSensor = Prefabs.Build.BoxCollider(grab, new Vector3(0f, -0.35f, 0f), new Vector3(1.0f, 0.3f, 1.0f), isTrigger: true);
        dropSensor.Enabled = false;
        AttachOnCollision_QR2 attach = grab.AddComponent<AttachOnCollision_QR2>();
        attach.tagToAttach = LoadTag;
        attach.newtag = HeldTag;
        attach.droptag = PadTag;
        attach.oldtag = false;
        // The device hangs from the rope's end link and has no body of its own: a load set down always gets its body back.
        attach.addnew_rigidboy = true;
        // A taken load rides as part of the hook's body: solid, it would be pushed out of the ground it was lifted
        // from with the full weight of the load behind it and fling the rope. It is solid again once set down.
        attach.disbale_colliders = true;
        attach.pick_collider = pickSensor;
        attach.drop_collider = dropSensor;
        attach.arrow = loadArrows;
        attach.drop = padGuides;
        attach.onDetach.AddListener(() =>
        {
            pickSensor.Enabled = true;
            dropSensor.Enabled = false;
        });
        return attach;
    }

    /// <summary>The ring on the ground under the empty hook, as wide as its catch.</summary>
    private static void CatchRingUnder(Transform root, Transform hook, AttachOnCollision_QR2 attach)
    {
        GameObject ring = Prefabs.Build.Node("CatchRing", root, Vector3.Zero);
        Prefabs.Build.Visual("Ring", ring.Transform, Primitives.Cylinder, Palette.HiVisYellow.WithAlpha(0.55f), Vector3.Zero, new Vector3(CatchSize.X, 0.02f, CatchSize.Z));
        CatchRing follow = root.GameObject.AddComponent<CatchRing>();
        follow.hook = hook;
        follow.attach = attach;
        follow.ring = ring;
    }

    private static void CraneButtons(Transform hud, CraneOutriggers outriggers)
    {
        var left = new Vector2(0, 0);
        var right = new Vector2(1, 0);
        GameplayScene.HoldButton(hud, "SlewLeft", "SWING <", SlewAxis, -1f, new Vector2(110, 250), left);
        GameplayScene.HoldButton(hud, "SlewRight", "SWING >", SlewAxis, 1f, new Vector2(260, 250), left);
        GameplayScene.HoldButton(hud, "BoomUp", "BOOM UP", LuffAxis, 1f, new Vector2(110, 400), left);
        GameplayScene.HoldButton(hud, "BoomDown", "BOOM DN", LuffAxis, -1f, new Vector2(260, 400), left);
        GameplayScene.HoldButton(hud, "TeleOut", "TELE OUT", TelescopeAxis, 1f, new Vector2(-260, 400), right);
        GameplayScene.HoldButton(hud, "TeleIn", "TELE IN", TelescopeAxis, -1f, new Vector2(-110, 400), right);
        GameplayScene.HoldButton(hud, "HookUp", "HOOK UP", GameKeys.Hoist, 1f, new Vector2(-260, 250), right);
        GameplayScene.HoldButton(hud, "HookDown", "HOOK DN", GameKeys.Hoist, -1f, new Vector2(-110, 250), right);
        GameKeys.Follow(UiKit.Button(hud, "OutriggersButton", "OUTRIGGERS", new Vector2(185, 130), new Vector2(280, 80), outriggers.btnOutriggers, UiKit.SecondaryButtonColor, left, GameKeys.KeyOf(GameKeys.Outriggers)), GameKeys.Outriggers);
    }

    /// <summary>The drop-off zone (off until the loads are down), the guide to it, and the fence scene it ends with.</summary>
    private static void DropOffAndFence(LevelContext c, TruckCraneParts crane, out GameObject dropOff, out GameObject path)
    {
        Transform root = c.Root;
        path = new GameObject("PathToDropOff", root);
        for (float z = 10f; z < DropOffPosition.Z - 4f; z += 7f)
        {
            GameObject a = Furniture.PointingArrow(new Vector3(0f, 0.5f, z), 0f, path.Transform, Palette.BusStripe);
            a.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        }
        path.SetActive(false);

        ZoneParts zone = Furniture.TriggerZone("DropOff", DropOffPosition, 0f, new Vector3(4.5f, 3f, 12f), root, Palette.BusStripe.WithAlpha(0.35f));
        // The trigger sits at the zone's far end, so the crane is only nudged when it is snapped in.
        zone.Trigger.Center = new Vector3(0f, 1.5f, 4f);
        zone.Trigger.Size = new Vector3(4.5f, 3f, 2f);
        dropOff = zone.Root;

        GameObject fnc = FenceScene(root, crane.Root);
        var endCam = new GameObject("Level10EndCamera", root);
        endCam.Transform.Position = FenceStart + new Vector3(-9f, 6f, -12f);
        endCam.Transform.LookAt(FenceStart + new Vector3(0f, 1f, 3f));
        endCam.AddComponent<Camera>().Priority = 10;
        endCam.SetActive(false);

        droppoint dp = zone.Root.AddComponent<droppoint>();
        dp.bus = crane.Root;
        dp.fnc = fnc;
        dp.path = path;
        dp.effect = zone.Marker;
        dp.rcc_cam = c.CameraRig;
        dp.l10cam = endCam;
        dp.gameover = DropOffDelay;
        dropOff.SetActive(false);
    }

    /// <summary>
    /// The fence scene, off until the drop-off: the crew walks in, the last walker (tagged "last") reaches the fence
    /// zone, and the five panels go up one by one with the foreman standing by the finished fence.
    /// </summary>
    private static GameObject FenceScene(Transform root, GameObject crane)
    {
        var fnc = new GameObject("FenceScene", root);
        GameObject panels = Furniture.Fence(FenceStart, -90f, fnc.Transform, 5, 2.5f, hidden: true);
        panels.Name = "NewFence";

        var zoneObject = new GameObject("FenceZone", fnc.Transform);
        zoneObject.Transform.Position = FenceZone + new Vector3(0f, 1f, 0f);
        Prefabs.Build.BoxCollider(zoneObject, Vector3.Zero, new Vector3(3f, 2f, 3f), isTrigger: true);
        fence f = zoneObject.AddComponent<fence>();
        for (int i = 0; i < 5; i++)
            f.fences[i] = panels.Transform.GetChild(i).GameObject;

        var target = new GameObject("CrewTarget", fnc.Transform);
        target.Transform.Position = FenceZone;
        target.Transform.LocalEulerAngles = new Vector3(0f, 0f, 0f);
        WorkerParts last = People.Worker(WalkerStart, 0f, fnc.Transform, "last", yellowVest: true, seed: 5);
        last.Root.Name = "LastWalker";
        last.Animation.Enabled = true;
        movetoward walk = last.Root.AddComponent<movetoward>();
        walk.target = target.Transform;
        for (int i = 0; i < 2; i++)
        {
            WorkerParts mate = People.Worker(WalkerStart + new Vector3(-1.2f - i * 1.1f, 0f, -1.5f - i), 0f, fnc.Transform, "labour", seed: 6 + i);
            mate.Root.Name = "Crew" + (i + 1);
            mate.Animation.Enabled = true;
            mate.Collider.IsTrigger = true;
            var spot = new GameObject("CrewSpot" + (i + 1), fnc.Transform);
            spot.Transform.Position = FenceZone + new Vector3(-1.6f - i * 1.2f, 0f, -1.5f);
            movetoward mw = mate.Root.AddComponent<movetoward>();
            mw.target = spot.Transform;
        }
        WorkerParts foreman = People.Worker(FenceZone + new Vector3(-1f, 0f, 2.5f), -90f, fnc.Transform, GameObject.Untagged, yellowVest: true, seed: 2);
        foreman.Root.Name = "ForemanAtFence";
        foreman.Collider.IsTrigger = true;
        foreman.Root.SetActive(false);

        f.prsn1 = last.Root;
        f.person2 = foreman.Root;
        f.rcc = crane;
        fnc.SetActive(false);
        return fnc;
    }

    private static GameObject ConcreteBlock(string name, Vector3 at, Transform root)
    {
        GameObject block = Prefabs.Build.Root(name, at + new Vector3(0f, 0.4f, 0f), 0f, root);
        block.Tag = LoadTag;
        Prefabs.Build.Box("Block", block.Transform, Palette.Concrete, Vector3.Zero, new Vector3(1.2f, 0.8f, 1.2f));
        Prefabs.Build.Box("Chamfer", block.Transform, Palette.StoneLight, new Vector3(0f, 0.41f, 0f), new Vector3(1.0f, 0.02f, 1.0f));
        Prefabs.Build.Box("LiftEye", block.Transform, Palette.DarkSteel, new Vector3(0f, 0.5f, 0f), new Vector3(0.25f, 0.2f, 0.06f));
        Prefabs.Build.BoxCollider(block, Vector3.Zero, new Vector3(1.2f, 0.8f, 1.2f));
        Prefabs.Build.Body(block, 600f);
        return block;
    }

    private static GameObject FencePostBundle(string name, Vector3 at, Transform root)
    {
        GameObject bundle = Prefabs.Build.Root(name, at + new Vector3(0f, 0.3f, 0f), 0f, root);
        bundle.Tag = LoadTag;
        foreach (float z in new[] { -0.9f, 0.9f })
            Prefabs.Build.Box("Bearer", bundle.Transform, Palette.Wood, new Vector3(0f, -0.22f, z), new Vector3(1.0f, 0.16f, 0.16f));
        for (int row = 0; row < 2; row++)
            for (int i = 0; i < 4 - row; i++)
                Prefabs.Build.Visual("Post", bundle.Transform, Primitives.Cylinder, Palette.DarkSteel,
                    new Vector3(-0.33f + i * 0.22f + row * 0.11f, -0.06f + row * 0.19f, 0f), new Vector3(0.18f, 2.6f, 0.18f), new Vector3(90f, 0f, 0f));
        foreach (float z in new[] { -0.6f, 0.6f })
            Prefabs.Build.Box("Strap", bundle.Transform, Palette.HiVisOrange, new Vector3(0f, 0.02f, z), new Vector3(0.95f, 0.46f, 0.05f));
        Prefabs.Build.BoxCollider(bundle, new Vector3(0f, 0f, 0f), new Vector3(1.0f, 0.6f, 2.6f));
        Prefabs.Build.Body(bundle, 250f);
        return bundle;
    }

    /// <summary>A painted pad on the ground (always shown) and its zone with a guide arrow under <paramref name="guides"/>.</summary>
    private static void Pad(string name, Vector3 at, Transform root, Transform guides)
    {
        Prefabs.Build.Visual(name + "Paint", root, Primitives.Box, Palette.ZoneGreen.WithAlpha(0.8f), at + new Vector3(0f, 0.02f, 0f), new Vector3(PadZone.X, 0.02f, PadZone.Z), isStatic: true);
        GameObject zone = Prefabs.Build.Root(name, at, 0f, guides);
        zone.Tag = PadTag;
        Prefabs.Build.BoxCollider(zone, new Vector3(0f, PadZone.Y / 2f, 0f), PadZone + new Vector3(2f * PadMargin, 0f, 2f * PadMargin), isTrigger: true);
        Furniture.PointingArrow(new Vector3(0f, 2.2f, 0f), 0f, zone.Transform, Palette.ZoneGreen.WithAlpha(1f));
    }

    private static void Scenery(Transform root)
    {
        Furniture.Ground(new Vector3(0f, 0f, 10f), 220f, root, dirt: true);
        Furniture.Road(new Vector3(0f, 0f, 22f), 0f, 40f, root);
        // The old fence on the far side of the yard, and the posts of the new one already set along the line.
        Furniture.Fence(new Vector3(-15f, 0f, -10f), -90f, root, 8, 2.5f);
        for (int i = 0; i <= 5; i++)
            Prefabs.Build.Box("NewFencePost" + i, root, Palette.DarkSteel, FenceStart + new Vector3(0f, 1.0f, i * 2.5f), new Vector3(0.1f, 2.0f, 0.1f), isStatic: true);
        Furniture.SiteOffice(new Vector3(-14f, 0f, 16f), 90f, root);
        Furniture.Container(new Vector3(-13f, 0f, 24f), 0f, root);
        Furniture.Container(new Vector3(15f, 0f, 20f), 90f, root, orange: true);
        for (int i = 0; i < 4; i++)
            Furniture.TrafficCone(new Vector3(4.5f, 0f, -6f + i * 4f), root, fixedInPlace: true);
        for (int i = 0; i < 6; i++)
            Furniture.Tree(new Vector3(-28f + i * 11f, 0f, -22f), root, seed: 120 + i, fir: i % 2 == 1);
    }

    public Autopilot CreateAutopilot() => Level10Script.Create(Level);
}

using System.Numerics;
using Groundwork.Content.Autoplay;
using Groundwork.Content.Kit;
using Groundwork.Content.Levels.Bonus;
using Groundwork.Content.Prefabs;
using Groundwork.Content.Scenes;
using Groundwork.Content.Ui;
using Groundwork.Game.Core;
using Groundwork.Game.Machines;
using Groundwork.Game.Objectives;
using Groundwork.Platform;
using PrefabBuild = Groundwork.Content.Prefabs.Build;
using Timer = Groundwork.Game.Core.Timer;

namespace Groundwork.Content.Levels;

/// <summary>
/// The goods yard: lift the two pallets of cement bags with the pallet jack and put them on the tipping trailer
/// from its side; the tractor then takes over: tip the goods at the marked spot of the building site and park in
/// the bay.
/// </summary>
public class Level3GoodsYard : ILevelBuilder
{
    public int Level => 3;
    public int Priority => 10;

    public const int PalletCount = 2;
    public const string PalletName = "Pallet";

    /// <summary>The lines along which the jack brings each pallet to the trailer's side (world z).</summary>
    public static readonly float[] Lanes = { -2.5f, -4.7f };
    public const float PalletX = -8f;
    public const float JackStartX = -14f;
    /// <summary>Where the jack stands to reach over the trailer's side (world x of its root).</summary>
    public const float UnloadX = -1.9f;
    public static readonly Vector3 TipSpotAt = new(0f, 0f, 36f);
    public static readonly Vector3 BayAt = new(22f, 0f, 60f);
    public const float LiftHeight = 1.95f;
    /// <summary>Height of the trailer's bed floor above the ground.</summary>
    public const float BedFloor = 1.1f;

    public void Build(LevelContext c)
    {
        Transform root = c.Root;
        GameManager gm = c.Manager;
        c.UseKeys(GameKeys.Driving.Concat(GameKeys.PalletJack), GameKeys.Tip);
        c.Briefing = "Two pallets of cement bags wait in the goods yard. With the forks right down, drive them along the "
            + "yellow lines into a pallet's pockets, lift it high with UP, reach over the trailer's side and lower it with DOWN. With both on board the tractor takes over: "
            + "tip the goods at the yellow spot on the site, then park in the bay.";

        Scenery(root);

        // The tractor and its tipping trailer, parked with its left side to the yard.
        TippingTrailerParts rig = Machines.TippingTrailer(Vector3.Zero, 0f, root);
        GameObject tractor = rig.Root;
        PrefabBuild.ColliderChild("LoadCollider", tractor.Transform, new Vector3(0f, 0.7f, -3.6f), new Vector3(2.3f, 0.8f, 4.4f), tag: "Loader");
        RideOnSprings(rig.Vehicle, new[] { new Vector3(-0.85f, 0.5f, 2.7f), new Vector3(0.85f, 0.5f, 2.7f), new Vector3(-1f, 0.5f, -3.6f), new Vector3(1f, 0.5f, -3.6f) }, 0.5f, 38f);
        RaiseColliders(tractor, 0.3f);
        // The trailer's box ends at the bed floor, so forks reaching over the side come down on the floor, not above it.
        foreach (Component part in tractor.Components)
            if (part is BoxCollider box && box.Center.Z < 0f)
                SetTop(box, BedFloor);
        rig.Body.Find("SandLoad")?.GameObject.SetActive(false);
        Loader loader = tractor.AddComponent<Loader>();
        loader.sandParticles = rig.SandParticles;
        loader.minBody = -40f;
        loader.maxBody = rig.MaxBody;
        loader.body = rig.Body.GameObject;
        loader.door = rig.Door.GameObject;

        var placeA = new GameObject("PlaceFront", rig.Body);
        placeA.Transform.LocalPosition = new Vector3(-3.3f, 0.12f, 0f);
        var placeB = new GameObject("PlaceRear", rig.Body);
        placeB.Transform.LocalPosition = new Vector3(-1.1f, 0.12f, 0f);
        TrailerStraps straps = tractor.AddComponent<TrailerStraps>();
        straps.loader = loader;
        straps.body = rig.Body.GameObject;
        straps.places.Add(placeA.Transform);
        straps.places.Add(placeB.Transform);
        straps.yard = c.Group;

        var loadZone = new GameObject("LoadZone", tractor.Transform);
        loadZone.Transform.LocalPosition = new Vector3(0f, 1.9f, -3.6f);
        BoxCollider zoneBox = loadZone.AddComponent<BoxCollider>();
        zoneBox.IsTrigger = true;
        zoneBox.Size = new Vector3(2.3f, 1.8f, 4.4f);
        LoadingObjects counter = loadZone.AddComponent<LoadingObjects>();
        counter.objectName = PalletName;

        // The pallet jack, in the yard facing the trailer; its operator's chassis is the level's machine entry.
        c.Spawn.Transform.Position = new Vector3(JackStartX, 0f, Lanes[0]);
        PalletJackParts jackParts = Machines.PalletJack(new Vector3(JackStartX, 0f, Lanes[0]), 90f, root, ForkSpread);
        GameObject jack = jackParts.Root;
        jackParts.Lifter.LocalPosition = new Vector3(0f, -0.2f, 0f);
        // Short springs at the drive unit and just ahead of the mast, so the jack turns in a yard and never rides on the trailer.
        RideOnSprings(jackParts.Vehicle, new[] { new Vector3(-0.3f, 0.12f, 0.3f), new Vector3(0.3f, 0.12f, 0.3f), new Vector3(-0.3f, 0.12f, -0.75f), new Vector3(0.3f, 0.12f, -0.75f) }, 0.12f, 40f);
        RaiseColliders(jack, 0.1f);
        PalletJack lift = jack.AddComponent<PalletJack>();
        lift.lifter = jackParts.Lifter.GameObject;
        lift.moveSpeed = 1.2f;
        lift.minHand = jackParts.MinHand;
        lift.maxHand = 2.1f;
        c.SetVehicle(jack.Transform.Find("Chassis")!.GameObject);

        // The goods: off until the level's set-up switches them on.
        var goods = new GameObject("Goods", root);
        var pallets = new List<GameObject?>();
        for (int i = 0; i < PalletCount; i++)
            pallets.Add(Pallet(goods.Transform, new Vector3(PalletX, 0f, Lanes[i]), 90f, i));
        goods.SetActive(false);
        gm.saman = goods;
        // Painted guides on the yard floor lead each fork into its pocket from the side the jack comes from.
        for (int i = 0; i < PalletCount; i++)
            foreach (float side in new[] { -ForkSpread / 2f, ForkSpread / 2f })
                Block(root, "PocketGuide" + i, new Vector3(PalletX - PalletLength / 2f - 1.5f, 0.035f, Lanes[i] + side), new Vector3(2.8f, 0.01f, 0.1f), Palette.LineYellow, false);

        ForkCradle cradle = jack.AddComponent<ForkCradle>();
        cradle.lifter = jackParts.Lifter.GameObject;
        cradle.pallets = pallets;
        cradle.trailer = straps;
        cradle.yard = c.Group;
        cradle.forkTop = Machines.ForkBase + Machines.ForkThickness;
        cradle.forkLength = Machines.ForkLength;
        lift.takes = cradle.Takes;
        PocketFunnel funnel = jack.AddComponent<PocketFunnel>();
        funnel.cradle = cradle;
        funnel.body = jackParts.RigidBody;
        funnel.halfLength = PalletLength / 2f;

        var view = new GameObject("YardCamera", root);
        Camera cam = view.AddComponent<Camera>();
        cam.Priority = 6;
        cam.FieldOfView = 55f;
        YardCamera follow = view.AddComponent<YardCamera>();
        follow.target = jack.Transform;
        follow.followHeading = true;
        follow.cradle = cradle;
        view.SetActive(false);
        gm.l3cam = view;

        // Controls of the level: the forks' buttons, the tip button, and what to do next.
        Transform hud = c.Hud.Transform;
        GameObject liftButtons = UiKit.Group(hud, "LiftButtons");
        // The forks' buttons hold the forks' axis, so the button and its key are one control.
        GameplayScene.HoldButton(liftButtons.Transform, "LiftUp", "UP", GameKeys.PalletForks, 1f, new Vector2(-110, -300), new Vector2(1, 1), new Vector2(130, 110));
        GameplayScene.HoldButton(liftButtons.Transform, "LiftDown", "DOWN", GameKeys.PalletForks, -1f, new Vector2(-260, -300), new Vector2(1, 1), new Vector2(130, 110));
        Button tip = GameKeys.Follow(UiKit.Button(hud, "TipButton", "TIP", new Vector2(-130, -300), new Vector2(200, 100), loader.ToggleTip, anchor: new Vector2(1, 1), keyHint: GameKeys.KeyOf(GameKeys.Tip)), GameKeys.Tip);
        tip.GameObject.SetActive(false);

        // The tipping spot on the site, and the parking bay that appears once the goods are down.
        GameObject toSpot = Arrows(root, "PathToTipSpot", new[] { new Vector3(0, 0, 8), new Vector3(0, 0, 18), new Vector3(0, 0, 27) }, 0f);
        toSpot.SetActive(false);
        GameObject toBay = Arrows(root, "PathToBay", new[] { new Vector3(0, 0, 48), new Vector3(6, 0, 58), new Vector3(14, 0, 60) }, 0f, eastFrom: 4f);
        toBay.SetActive(false);

        var spot = new GameObject("TipSpot", root);
        spot.Transform.Position = TipSpotAt;
        Block(spot.Transform, "Paint", new Vector3(0, 0.02f, 0), new Vector3(5f, 0.02f, 5f), Palette.LineYellow, false);
        for (int i = 0; i < 4; i++)
        {
            GameObject hatch = Block(spot.Transform, "Hatch" + i, new Vector3(-1.5f + i, 0.03f, 0), new Vector3(0.35f, 0.02f, 5.2f), Palette.Chassis, false);
            hatch.Transform.LocalEulerAngles = new Vector3(0, 45, 0);
        }
        Furniture.PointingArrow(new Vector3(0f, 3f, 0f), 0f, spot.Transform, Palette.LineYellow);
        TipSpot tipSpot = spot.AddComponent<TipSpot>();

        ZoneParts bay = Furniture.TriggerZone("ParkingBay", BayAt, 90f, new Vector3(4f, 3f, 9f), root);
        Furniture.ParkingBay(Vector3.Zero, 0f, bay.Root.Transform, width: 4.4f, length: 10f);
        Destination destination = bay.Root.AddComponent<Destination>();
        destination.Level = c.Group;
        bay.Root.SetActive(false);

        tipSpot.tail = rig.Body.Parent!;
        tipSpot.trailer = straps;
        tipSpot.tipButton = tip.GameObject;
        tipSpot.next = bay.Root;
        tipSpot.nextPath = toBay;
        tipSpot.total = PalletCount;

        var helper = new GameObject("YardFlow", root);
        MachineSwap swap = helper.AddComponent<MachineSwap>();
        swap.jack = jack.GetComponent<VehicleController>();
        swap.tractor = tractor.GetComponent<VehicleController>();
        swap.trailer = straps;
        swap.cradle = cradle;
        swap.counter = counter;
        swap.view = follow;
        swap.liftButtons = liftButtons;
        swap.tipPath = toSpot;
        swap.total = PalletCount;

        // The yard's own components hand the machines over and show the buttons; the phases read what they did.
        VehicleController jackControl = jack.GetComponent<VehicleController>()!;
        // The keys in the hints come from the key table, like the ones shown on the buttons.
        string up = KeyText.Axis(GameKeys.PalletForks, true), down = KeyText.Axis(GameKeys.PalletForks, false);
        string tipKey = KeyText.Button(GameKeys.Tip);
        Transform forks = jackParts.Lifter;
        BoxCollider tractorBox = tractor.Transform.Find("LoadCollider")!.GameObject.GetComponent<BoxCollider>()!;
        // The tip button shows with the trailer's tail within the spot's radius: the distance reads to that circle.
        GoalArea.Cylinder(spot, Vector3.Zero, tipSpot.radius, 20f);
        LevelPhases.For(c)
            .Add("load", $"Forks down, drive ({HintKeys.DriveShort}) along the yellow lines into a pallet; lift it with UP ({up}), reach over the trailer, lower with DOWN ({down})",
                () => cradle.Carried != null ? loadZone.Transform : NextPallet(pallets, forks),
                () => swap.Done, () => counter.no / (float)PalletCount, "PALLETS ON THE TRAILER")
            .From(() => forks)
            .FromBox(() => cradle.Carried?.GetComponent<BoxCollider>())
            .Add("to-spot", $"Loaded! Drive the tractor to the yellow tipping spot ({HintKeys.Drive})", spot.Transform, () => tip.GameObject.ActiveSelf || tipSpot.Done)
            .From(() => tipSpot.tail)
            .Add("tip", $"Press TIP ({tipKey}) to tip the goods off the trailer", (Transform?)null, () => tipSpot.Done)
            .Add("to-bay", $"Goods are down! Lower the body with TIP ({tipKey}) and park the tractor in the bay", bay.Root.Transform, () => false)
            .FromBox(() => tractorBox);
        // The forks and the pallet on them (or the next one) while the jack works, then the trailer's body and its goods.
        LevelSight.For(c,
            () => jackControl.PlayerControl ? jackParts.Lifter : rig.Body,
            () =>
            {
                if (!jackControl.PlayerControl)
                    return rig.Body;
                if (cradle.Carried != null)
                    return cradle.Carried.Transform;
                foreach (GameObject? p in pallets)
                    if (p != null && p.ActiveInHierarchy && !straps.Holds(p))
                        return p.Transform;
                return null;
            });
        PlayAreaEdge.Build(c, new Vector2(-45f, -40f), new Vector2(60f, 90f));

        // The countdown starts when the jack is the player's.
        GameObject clock = SwitchOnWhen.Holder(root, "LevelTimer", () => jackControl.PlayerControl);
        Timer timer = clock.AddComponent<Timer>();
        timer.seconds = 480;
        timer.Level = c.Group;
        LevelClock.Countdown(timer, hud, new Vector2(-355, 140), new Vector2(1, 0));
    }

    /// <summary>The pallet still to load (its arrow still up) nearest the forks: where they have to go next.</summary>
    private static Transform? NextPallet(List<GameObject?> pallets, Transform forks)
    {
        Transform? best = null;
        float bestD = float.MaxValue;
        for (int i = 0; i < pallets.Count; i++)
        {
            GameObject? p = pallets[i];
            if (p == null || !p.ActiveInHierarchy || p.Transform.ChildCount == 0 || !p.Transform.GetChild(0).GameObject.ActiveSelf)
                continue;
            float d = Vector3.DistanceSquared(p.Transform.Position, forks.Position);
            if (d < bestD)
            {
                bestD = d;
                best = p.Transform;
            }
        }
        return best;
    }

    /// <summary>Name of the pallet's child that holds its solid shapes.</summary>
    public const string SolidName = "Solid";
    /// <summary>The pallet's size: width across the fork pockets, length along them.</summary>
    public const float PalletWidth = 1.2f, PalletLength = 1.2f;
    /// <summary>The jack's forks stand this far apart (middle to middle), so each runs down the middle of a pocket.</summary>
    public const float ForkSpread = 0.6f;
    /// <summary>Height of the fork pockets (under the deck boards) and the half width of the middle stringer.</summary>
    public const float PocketHeight = 0.13f, MiddleStringer = 0.03f;
    /// <summary>Width of the two outer stringers.</summary>
    public const float OuterStringer = 0.08f;

    /// <summary>
    /// A wooden pallet with strapped cement bags, named <see cref="PalletName"/>: one kinematic body whose root has
    /// one trigger box (so the trailer's zone counts it once); child 0 is the arrow that marks it as still to be
    /// loaded. Child <see cref="SolidName"/> holds the solid shapes (three stringers, and the deck with the bags) that
    /// stop the forks at its sides and ends and leave the two fork pockets open from both ends; the forks turn
    /// them off while the pallet rides on them or on the trailer.
    /// </summary>
    internal static GameObject Pallet(Transform parent, Vector3 position, float yaw, int index)
    {
        GameObject p = PrefabBuild.Root(PalletName, position, yaw, parent);
        PrefabBuild.Body(p, 300f, kinematic: true, gravity: false);
        Furniture.PointingArrow(new Vector3(0f, 1.5f, 0f), 0f, p.Transform, Palette.Arrow).Name = "Marker";
        const float w = PalletWidth, l = PalletLength, h = PocketHeight, deck = 0.022f;
        float outer = w / 2f - OuterStringer / 2f;
        Transform solid = PrefabBuild.Node(SolidName, p.Transform, Vector3.Zero).Transform;
        foreach (float x in new[] { -outer, 0f, outer })
        {
            float width = x == 0f ? 2f * MiddleStringer : OuterStringer;
            PrefabBuild.Box("Stringer", p.Transform, Palette.Wood, new Vector3(x, h / 2f, 0f), new Vector3(width, h, l));
            // A hair off the ground: the ground never touches it, the forks meet it all the same.
            PrefabBuild.ColliderChild("StringerShape", solid, new Vector3(x, (h + 0.01f) / 2f, 0f), new Vector3(width, h - 0.01f, l));
        }
        for (int i = 0; i < 5; i++)
            PrefabBuild.Box("Board" + i, p.Transform, Palette.Wood, new Vector3(-w / 2f + 0.1f + i * (w - 0.2f) / 4f, h + deck / 2f, 0f), new Vector3(0.18f, deck, l));
        const float bagW = 0.56f, bagL = 0.54f, bagH = 0.2f, row = 0.22f;
        for (int r = 0; r < 3; r++)
            for (int k = 0; k < 4; k++)
                PrefabBuild.Box("Bag" + r + k, p.Transform, r % 2 == 0 ? new Color(0.82f, 0.8f, 0.74f) : new Color(0.75f, 0.73f, 0.66f),
                    new Vector3(k % 2 == 0 ? -0.29f : 0.29f, h + deck + bagH / 2f + r * row, k < 2 ? -0.29f : 0.29f), new Vector3(bagW, bagH, bagL));
        float top = h + deck + 3f * row;
        PrefabBuild.Box("Strap", p.Transform, Palette.Chassis, new Vector3(0f, (h + top) / 2f, 0f), new Vector3(w - 0.04f, top - h + 0.02f, 0.04f));
        // The deck and the bags on it: one box from the pockets' roof to the top of the load.
        PrefabBuild.ColliderChild("DeckShape", solid, new Vector3(0f, (h + top) / 2f, 0f), new Vector3(w, top - h, l));
        PrefabBuild.BoxCollider(p, new Vector3(0f, 0.45f, 0f), new Vector3(w, 0.9f, l), isTrigger: true);
        return p;
    }

    /// <summary>Spring points of the drive (empty nodes), hub height equal to the wheel radius so the machine stands on them.</summary>
    private static void RideOnSprings(VehicleController vc, Vector3[] points, float radius, float steer)
    {
        for (int i = 0; i < points.Length; i++)
        {
            var spring = new GameObject("Spring" + i, vc.Transform);
            spring.Transform.LocalPosition = points[i];
            vc.Wheels.Add(spring.Transform);
        }
        vc.WheelRadius = radius;
        vc.MaxSteerAngle = steer;
        // Equal springs carry a level machine only with the mass centred between them.
        RigidBody rb = vc.GameObject.GetComponent<RigidBody>()!;
        float front = float.MinValue, rear = float.MaxValue;
        for (int i = 0; i < points.Length; i++)
        {
            front = MathF.Max(front, points[i].Z);
            rear = MathF.Min(rear, points[i].Z);
        }
        rb.CenterOfMass = new Vector3(0f, rb.CenterOfMass.Y, (front + rear) / 2f);
    }

    private static void SetTop(BoxCollider box, float top)
    {
        float bottom = box.Center.Y - box.Size.Y / 2f;
        box.Size = new Vector3(box.Size.X, top - bottom, box.Size.Z);
        box.Center = new Vector3(box.Center.X, (top + bottom) / 2f, box.Center.Z);
    }

    /// <summary>Lifts the bottom of the machine's own boxes off the ground, keeping their tops.</summary>
    private static void RaiseColliders(GameObject machine, float clearance)
    {
        foreach (Component c in machine.Components)
            if (c is BoxCollider box && !box.IsTrigger && box.Center.Y - box.Size.Y / 2f < clearance)
            {
                float top = box.Center.Y + box.Size.Y / 2f;
                box.Size = new Vector3(box.Size.X, top - clearance, box.Size.Z);
                box.Center = new Vector3(box.Center.X, (top + clearance) / 2f, box.Center.Z);
            }
    }

    private static void Scenery(Transform root)
    {
        Furniture.Ground(new Vector3(0f, 0f, 20f), 200f, root, dirt: true);
        Block(root, "YardSlab", new Vector3(-6f, 0.01f, -3f), new Vector3(22f, 0.02f, 14f), new Color(0.62f, 0.62f, 0.6f), false);
        Block(root, "PalletBayLine", new Vector3(PalletX, 0.025f, -3.6f), new Vector3(2.2f, 0.01f, 4.4f), Palette.LineWhite, false);
        Block(root, "PalletBayInner", new Vector3(PalletX, 0.03f, -3.6f), new Vector3(2f, 0.01f, 4.2f), new Color(0.62f, 0.62f, 0.6f), false);
        Furniture.Road(new Vector3(0f, 0f, 22f), 0f, 40f, root, width: 7f);
        Furniture.Road(new Vector3(10f, 0.004f, 60f), 90f, 30f, root, width: 7f);
        Furniture.Container(new Vector3(-24f, 0f, -4f), 0f, root);
        Furniture.Container(new Vector3(-24f, 2.59f, -4f), 0f, root, orange: true);
        Furniture.Container(new Vector3(-19f, 0f, 4f), 0f, root, orange: true);
        Furniture.SiteOffice(new Vector3(-21f, 0f, 10f), 90f, root);
        // Stacked empty pallets and the warehouse wall behind the yard.
        Block(root, "Warehouse", new Vector3(-6f, 3f, -15f), new Vector3(26f, 6f, 4f), new Color(0.72f, 0.7f, 0.64f), true);
        Block(root, "EmptyPallets", new Vector3(-17f, 0.4f, -9f), new Vector3(1.2f, 0.8f, 0.8f), Palette.Wood, true);
        // The building site at the tipping spot.
        Block(root, "Foundation", new Vector3(9f, 0.2f, 38f), new Vector3(8f, 0.4f, 10f), new Color(0.6f, 0.6f, 0.58f), true);
        for (int i = 0; i < 4; i++)
            Block(root, "Rebar" + i, new Vector3(6f + i * 2f, 1.4f, 38f), new Vector3(0.08f, 2.4f, 0.08f), new Color(0.45f, 0.3f, 0.2f), false);
        Block(root, "SandHeap", new Vector3(-8f, 0.8f, 40f), new Vector3(5f, 1.6f, 5f), Palette.Sand, false, Primitives.Sphere);
        for (int i = 0; i < 6; i++)
            Furniture.Tree(new Vector3(i % 2 == 0 ? -10f : 12f, 0f, 10f + i * 8f), root, seed: 20 + i, fir: i % 2 == 0);
        for (int i = 0; i < 3; i++)
            Furniture.TrafficCone(new Vector3(3.2f, 0f, 33f + i * 3f), root, fixedInPlace: true);
    }

    private static GameObject Arrows(Transform root, string name, Vector3[] at, float yaw, float eastFrom = float.MaxValue)
    {
        var path = new GameObject(name, root);
        for (int i = 0; i < at.Length; i++)
        {
            var arrow = new GameObject("Arrow" + i, path.Transform);
            arrow.Transform.Position = at[i] + new Vector3(0, 0.04f, 0);
            arrow.Transform.LocalEulerAngles = new Vector3(0, at[i].X >= eastFrom ? 90f : yaw, 0);
            Block(arrow.Transform, "Shaft", new Vector3(0, 0, -0.6f), new Vector3(0.6f, 0.03f, 2.2f), Palette.LineYellow, false);
            GameObject head = Block(arrow.Transform, "Head", new Vector3(0, 0, 0.9f), new Vector3(1.6f, 0.03f, 1.6f), Palette.LineYellow, false);
            head.Transform.LocalEulerAngles = new Vector3(0, 45, 0);
        }
        return path;
    }

    private static GameObject Block(Transform parent, string name, Vector3 localPosition, Vector3 scale, Color color, bool collider, Mesh? mesh = null) =>
        Prefabs.Build.Block(parent, name, localPosition, scale, color, collider, mesh);

    public Autopilot CreateAutopilot()
    {
        static GameObject? Jack(AutoplayContext? c) => GameManager.instance?.vehicle[2]?.Transform.Parent?.GameObject;
        // Whether the jack stands where the straight run into a pallet's pockets in this lane cannot start: on the
        // trailer's side of the pallets, or level with them in another lane.
        static bool OffTheApproach(Vector3 at, float lane) => at.X > PalletX - 3.5f || (at.X > PalletX - 5f && MathF.Abs(at.Z - lane) > 1.5f);
        static GameObject? Tractor(AutoplayContext c) => Objects.FindFirst<Loader>()?.GameObject;
        ForkCradle? cradle = null;
        TrailerStraps? straps = null;
        Loader? loader = null;
        float LifterY() => cradle?.lifter?.Transform.LocalPosition.Y ?? 0f;

        var pilot = new Autopilot()
            .Do(c =>
            {
                cradle = Objects.FindFirst<ForkCradle>();
                straps = Objects.FindFirst<TrailerStraps>();
                loader = Objects.FindFirst<Loader>();
            })
            .WaitUntil(c => Jack(c)?.GetComponent<VehicleController>()?.PlayerControl == true, 10f);
        // The pallets are fetched in lane order, each only while it is still off the trailer, and every route is
        // worked out as it starts: Show me may pick up after the person loaded one pallet (either of them).
        bool OnTrailer(int k) => cradle != null && k < cradle.pallets.Count && cradle.pallets[k] is { } p && straps != null && straps.Holds(p);
        float NextLane()
        {
            for (int k = 0; k < PalletCount; k++)
                if (!OnTrailer(k))
                    return Lanes[k];
            return Lanes[^1];
        }
        // The lane of the loaded pallet the forks are in: the one nearest the jack.
        float LastLane(AutoplayContext c)
        {
            float z = Jack(c)?.Transform.Position.Z ?? Lanes[0];
            float best = z, bestD = float.MaxValue;
            for (int k = 0; k < PalletCount; k++)
            {
                float d = MathF.Abs(Lanes[k] - z);
                if (OnTrailer(k) && d < bestD)
                {
                    best = Lanes[k];
                    bestD = d;
                }
            }
            return best;
        }
        for (int i = 0; i < PalletCount; i++)
        {
            int loaded = i + 1;
            bool first = i == 0;
            pilot.OnlyIf(() => straps == null || straps.Loaded < loaded, p =>
            {
                if (!first)
                {
                    // Back the forks out of the bed before lowering them right down (the pockets are low), then swing over to the next lane.
                    p.Later(c => new RouteDriver(Jack, new[] { new Vector2(UnloadX - 1.6f, LastLane(c)) }, 0.8f, reverse: true, maxSeconds: 20f, maxSteerDegrees: 40f))
                        .HoldUntil("PalletHand", -1f, () => LifterY() <= -0.195f, 10f)
                        .Later(c =>
                        {
                            float from = LastLane(c), lane = NextLane();
                            return new RouteDriver(Jack, new[] { new Vector2(-5f, from), new Vector2(PalletX - 2f, from), new Vector2(PalletX - 5f, lane), new Vector2(PalletX - 7f, lane) }, 1f, reverse: true, maxSeconds: 60f, passRadius: 1f, maxSteerDegrees: 40f);
                        });
                }
                // A pallet already on the forks (the person took one up) goes straight to the trailer.
                p.OnlyIf(() => cradle?.Carried == null, q =>
                {
                    if (first)
                        q.HoldUntil("PalletHand", -1f, () => LifterY() <= -0.195f, 10f);
                    // From the trailer's side of the pallets, or from beside them, round their north or south end
                    // to the open yard behind their pockets first.
                    q.OnlyIf(() => first && Jack(null) is { } j && OffTheApproach(j.Transform.Position, NextLane()), r => r
                        .Later(c =>
                        {
                            Vector3 at = Jack(c)!.Transform.Position;
                            float side = at.Z > -3.6f ? 0.8f : -8f;
                            return new RouteDriver(Jack, new[] { new Vector2(at.X, side), new Vector2(PalletX - 6f, side), new Vector2(PalletX - 6f, NextLane()) }, 1.5f, maxSeconds: 60f, passRadius: 1f, maxSteerDegrees: 40f) { BackUp = true };
                        }));
                    q.Later(_ => new RouteDriver(Jack, new[] { new Vector2(PalletX - 3f, NextLane()), new Vector2(PalletX - 0.7f, NextLane()) }, 1.5f, maxSeconds: 40f, passRadius: 0.8f, maxSteerDegrees: 40f) { BackUp = first })
                        .HoldUntil("PalletHand", 1f, () => LifterY() >= LiftHeight, 10f)
                        .WaitUntil(() => cradle?.Carried != null, 0.1f);
                });
                p.HoldUntil("PalletHand", 1f, () => LifterY() >= LiftHeight, 10f)
                    .Later(_ => new RouteDriver(Jack, new[] { new Vector2(UnloadX, NextLane()) }, 1.2f, maxSeconds: 30f, maxSteerDegrees: 40f))
                    .HoldUntil("PalletHand", -1f, () => straps?.Loaded >= loaded, 10f);
            });
        }
        // TIP toggles the body: it is tapped only until the body does what the script wants, so a showing that
        // picks up after the person already tipped or lowered it does not undo that.
        return pilot
            .Phase("to-spot")
            .WaitUntil(c => Tractor(c)?.GetComponent<VehicleController>()?.PlayerControl == true, 5f)
            .Add(new RouteDriver(Tractor, new[] { new Vector2(0f, 15f), new Vector2(0f, TipSpotAt.Z + 5.8f) }, 5f, maxSeconds: 60f))
            .Phase("tip")
            .TapUntil("TipButton", () => loader == null || loader.StateBody == 1 || straps?.Tipped >= PalletCount, 5f)
            .WaitUntil(() => straps?.Tipped >= PalletCount, 15f)
            .Phase("to-bay")
            .TapUntil("TipButton", () => loader == null || loader.StateBody == 0, 5f)
            .WaitUntil(() => loader != null && loader.angle >= -0.5f && loader.StateBody == 0, 15f)
            .Add(new RouteDriver(Tractor, new[] { new Vector2(0f, 50f), new Vector2(3f, 56f), new Vector2(9f, 60f), new Vector2(BayAt.X + 8f, 60f) }, 4f, maxSeconds: 60f,
                until: c => Tractor(c)?.GetComponent<VehicleController>()?.PlayerControl == false))
            .WaitUntil(c => c.Manager.isCompleted, 10f);
    }
}

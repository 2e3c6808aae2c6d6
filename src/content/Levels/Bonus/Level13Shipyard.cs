using Groundwork.Content.Kit;
using System.Numerics;
using Groundwork.Content.Autoplay;
using Groundwork.Content.Prefabs;
using Groundwork.Content.Scenes;
using Groundwork.Content.Ui;
using Groundwork.Game.Machines;
using Groundwork.Game.Objectives;
using Groundwork.Platform;

namespace Groundwork.Content.Levels.Bonus;

/// <summary>
/// Bonus level 13, the shipyard gantry crane: carry the steel plates from the plate store to the hull block in
/// the building dock. The crane travels and crosses the way the level's camera looks (forward and back, left and
/// right on the screen), and its lifting magnet pulls a plate to it once it is close; the MAGNET button switches
/// the pull on and off. The hull's floor counts the plates set down in it.
/// </summary>
public class Level13Shipyard : ILevelBuilder
{
    public const string TravelAxis = GameKeys.GantryBridge;
    public const string CrossAxis = GameKeys.GantryTrolley;
    public const string HoistAxis = GameKeys.GantryRope;
    public const string LoadName = "SteelPlate";
    public const int Plates = 2;
    public const int ClockSeconds = 420;
    public const float PlateMass = 500f;
    public const float HullFloor = 1.2f;
    public const float CarryHeight = 8f;
    // Pull per metre of the magnet: holds a plate a hand's width under the magnet face.
    public const float MagnetForce = 3300f * PlateMass;
    // The magnet takes a plate whose middle is this near its pull point: the face is then a little under a metre
    // over the plate, close enough to see which plate it takes, and the goal distance reads 0 from there.
    public const float MagnetReach = 1.0f;
    /// <summary>
    /// The vector's Y is a ground position along z, not a height. Entry k belongs to the same plate
    /// as entry k of HullSpots.
    /// </summary>
    public static readonly Vector2[] PlateSpots = { new(-8f, -9f), new(-8f, -3f) };
    /// <summary>
    /// Both spots lie 2.5 m either side of the hull's centre at z 13.5. They are separate numbers,
    /// so moving the hull means moving them as well.
    /// </summary>
    public static readonly Vector2[] HullSpots = { new(5f, 11f), new(5f, 16f) };

    public int Level => 13;
    public int Priority => 10;

    public void Build(LevelContext c)
    {
        Transform root = c.Root;
        c.UseKeys(GameKeys.GantryCrane, GameKeys.Attach);
        c.KeyWords(GameKeys.Attach, "magnet on / off");
        string forward = KeyText.Axis(TravelAxis, true), back = KeyText.Axis(TravelAxis, false), across = KeyText.Pair(CrossAxis);
        string up = KeyText.Axis(HoistAxis, true), down = KeyText.Axis(HoistAxis, false), magnetKey = KeyText.Button(GameKeys.Attach);
        c.Briefing = "Bonus: the shipyard gantry crane. Carry the two steel plates from the plate store into the hull block in the dock.\n"
            + $"Gantry forward {forward} / back {back}, trolley {across}, magnet up {up} / down {down}, MAGNET on/off {magnetKey}.";
        Furniture.Ground(new Vector3(0f, 0f, 5f), 200f, root, dirt: false);
        Prefabs.Build.Box("YardSlab", root, CraneKit.Concrete, new Vector3(0f, 0.01f, 4f), new Vector3(34f, 0.02f, 56f), isStatic: true);

        Camera view = Furniture.SiteCamera("ShipyardCamera", new Vector3(0f, 24f, -32f), new Vector3(0f, 2f, 4f), root);
        GantryCraneParts crane = Machines.GantryCrane(Vector3.Zero, root, -14f, 22f, -9f);
        crane.Crane.cam = view;
        crane.Crane.speed = 4f;
        crane.Crane.body1_axis = TravelAxis;
        crane.Crane.body2_axis = CrossAxis;
        crane.Crane.rope_axis = HoistAxis;
        // Raising is +1 on the rope axis: it shortens the hoist.
        crane.Crane.rope_direction = -Vector3.UnitY;
        c.Spawn.Transform.Position = new Vector3(-16f, 0f, -20f);
        c.SetVehicle(crane.Root);

        GameObject panel = BonusKit.ControlPanel(c);
        var magnets = new List<Magnet?>();
        var site = Prefabs.Build.Node("Site", root, Vector3.Zero);
        for (int i = 0; i < Plates; i++)
        {
            Vector3 at = new(PlateSpots[i].X, 0f, PlateSpots[i].Y);
            foreach (float x in new[] { -1f, 1f })
            {
                Prefabs.Build.Box("Bearer", site.Transform, Palette.Wood, at + new Vector3(x, 0.06f, 0f), new Vector3(0.2f, 0.12f, 2.2f), isStatic: true);
                Prefabs.Build.ColliderChild("BearerCollider", site.Transform, at + new Vector3(x, 0.06f, 0f), new Vector3(0.2f, 0.12f, 2.2f));
            }
            magnets.Add(Plate(site.Transform, at + new Vector3(0f, 0.17f, 0f), crane.MagnetPoint.GameObject));
        }
        Hull(root, out Vector3 hullCentre);
        // A plate the magnet has pressed into the ground (under its bearers, say) or into the hull's floor is held
        // there by what it is sunk in and can no longer be lifted: it goes back onto its bearers.
        for (int i = 0; i < Plates; i++)
        {
            LoadReturn putBack = site.AddComponent<LoadReturn>();
            putBack.load = magnets[i]!.GameObject;
            putBack.workable = p => !Sunk(p, hullCentre);
        }
        LoadingObjects inHull = BonusKit.CountZone("HullCount", site.Transform, hullCentre + new Vector3(0f, HullFloor + 0.15f, 0f), new Vector3(7f, 0.3f, 11f), LoadName);
        for (int i = 0; i < Plates; i++)
        {
            GameObject spot = Furniture.TriggerZone("PlateSpot" + (i + 1), new Vector3(HullSpots[i].X, HullFloor, HullSpots[i].Y), 0f, new Vector3(3.2f, 0.1f, 2.4f), site.Transform).Root;
            spot.GetComponent<BoxCollider>()!.Enabled = false;
        }

        BonusKit.Hold(panel, "TravelBack", "BACK", TravelAxis, -1f, right: false, 0, 1);
        BonusKit.Hold(panel, "TravelForward", "FWD", TravelAxis, 1f, right: false, 1, 1);
        BonusKit.Hold(panel, "TrolleyLeft", "LEFT", CrossAxis, -1f, right: false, 0, 0);
        BonusKit.Hold(panel, "TrolleyRight", "RIGHT", CrossAxis, 1f, right: false, 1, 0);
        BonusKit.Hold(panel, "MagnetUp", "HOOK UP", HoistAxis, 1f, right: true, 0, 1);
        BonusKit.Hold(panel, "MagnetDown", "HOOK DN", HoistAxis, -1f, right: true, 0, 0);

        var switchObject = new GameObject("MagnetSwitch", c.Root);
        MagnetSwitch magnetSwitch = switchObject.AddComponent<MagnetSwitch>();
        magnetSwitch.magnets.AddRange(magnets);
        Button toggle = GameKeys.Follow(UiKit.Button(panel.Transform, "MagnetButton", "MAGNET", new Vector2(-260f, -110f), new Vector2(130, 130), magnetSwitch.btnMagnet, UiKit.DangerButtonColor, BonusKit.BottomRight, GameKeys.KeyOf(GameKeys.Attach)), GameKeys.Attach);
        magnetSwitch.stateText = UiKit.Text(panel.Transform, "MagnetState", "MAGNET OFF", new Vector2(-260f, -200f), new Vector2(200f, 36f), 22f, BonusKit.BottomRight);
        magnetSwitch.lamp = Prefabs.Build.Box("MagnetLamp", crane.MagnetHead, Palette.HiVisOrange, new Vector3(0f, 0.1f, 0f), new Vector3(0.3f, 0.2f, 0.3f)).GameObject;
        _ = toggle;

        // A plate counts wherever it lies on the hull floor, so the distance of the setting step reads to that floor
        // (the count zone), 0 once it is down there; the green spots show where two plates lie side by side.
        DeliveryTally tally = BonusKit.Goal(c, "Plates", "plate", Plates, new[] { inHull }, k => magnets[k]!.Transform, _ => inHull.Transform,
            $"Move over a plate ({forward}/{back}, {across}), lower the magnet ({down}) till it reads 0 m, switch it on ({magnetKey})",
            $"Hoist ({up}), lower the plate onto a green spot in the hull and switch the magnet off ({magnetKey})",
            "Both plates are in the hull!", hook: crane.MagnetPoint);
        BonusKit.Sight(c, () => crane.MagnetHead, k => magnets[k]!.Transform);
        tally.magnet = magnetSwitch;
        // A magnet switched on where no plate is in its reach holds nothing: the hint says so instead of moving on.
        string empty = $"The magnet is on but holds no plate: lower it ({down}) till the distance reads 0 m";
        c.Group.GetComponent<Kit.LevelPhases>()!.note = () => tally.DropNote ?? (magnetSwitch.on && !magnetSwitch.Holding ? empty : null);
        ClearOfWork work = ClearOfWork.For(c).Watch(() => crane.MagnetHead);
        foreach (Magnet? m in magnets)
            work.Watch(() => m!.Transform);
        BonusKit.Clock(c, ClockSeconds);

        MachineHandover handover = c.Group.AddComponent<MachineHandover>();
        handover.controls.Add(panel);
        handover.controller = crane.Crane;
        // The view follows the magnet from the dock's near end, high enough to see over the hull's sides.
        handover.orbitTarget = crane.MagnetHead;
        handover.orbitFrom = new Vector3(0f, 12f, -22f);
        handover.seat = crane.Trolley;

        Furniture.Container(new Vector3(-22f, 0f, 10f), 0f, root, orange: true);
        Furniture.Container(new Vector3(-22f, 0f, 17f), 0f, root);
        Furniture.SiteOffice(new Vector3(22f, 0f, -10f), -90f, root);
    }

    // Whether a plate's middle lies below the surface it rests on: the ground, or the hull's floor within its sides.
    private static bool Sunk(Vector3 plate, Vector3 hullCentre)
    {
        const float into = 0.02f;
        bool inHull = MathF.Abs(plate.X - hullCentre.X) < 4.5f && MathF.Abs(plate.Z - hullCentre.Z) < 6.5f;
        return plate.Y < into || (inHull && plate.Y > 0.5f && plate.Y < HullFloor + into);
    }

    private static Magnet Plate(Transform parent, Vector3 at, GameObject magnetPoint)
    {
        var plate = new GameObject(LoadName, parent);
        plate.Transform.LocalPosition = at;
        var size = new Vector3(3f, 0.08f, 2f);
        Prefabs.Build.Box("Steel", plate.Transform, CraneKit.PlateSteel, Vector3.Zero, size);
        Prefabs.Build.Box("Marking", plate.Transform, Palette.LineWhite, new Vector3(-1.1f, 0.041f, 0.6f), new Vector3(0.5f, 0.005f, 0.2f));
        Prefabs.Build.BoxCollider(plate, Vector3.Zero, size);
        RigidBody rb = Prefabs.Build.Body(plate, PlateMass);
        rb.Drag = 3f;
        rb.AngularDrag = 3f;
        Magnet m = plate.AddComponent<Magnet>();
        m.magnet = magnetPoint;
        m.forceFactor = MagnetForce;
        m.distance = MagnetReach;
        m.Enabled = false;
        // Where the magnet has to come to take this plate: within its reach of the plate's middle.
        GoalArea.Ball(plate, Vector3.Zero, MagnetReach);
        return m;
    }

    /// <summary>A hull block of a ship standing on keel blocks in the dock: a flat floor between two side shells, open at the ends.</summary>
    private static void Hull(Transform root, out Vector3 centre)
    {
        // The centre is on the ground (y = 0); callers add HullFloor themselves to reach the
        // floor.
        centre = new Vector3(5f, 0f, 13.5f);
        GameObject hull = Prefabs.Build.Root("HullBlock", centre, 0f, root);
        const float w = 9f, l = 13f, side = 4.5f;
        // The blocks stand at z -5, -1.7, 1.6 and 4.9 from the centre. Their tops at 0.8 m meet
        // the underside of the floor.
        for (int i = 0; i < 4; i++)
            Prefabs.Build.Box("KeelBlock", hull.Transform, Palette.Wood, new Vector3(0f, 0.4f, -l / 2f + 1.5f + i * 3.3f), new Vector3(2f, 0.8f, 1f), isStatic: true);
        Prefabs.Build.Box("Floor", hull.Transform, CraneKit.HullRed, new Vector3(0f, HullFloor - 0.2f, 0f), new Vector3(w, 0.4f, l), isStatic: true);
        // Solid down to the keel blocks: a magnet lowered too far pulls its plate hard into the floor.
        Prefabs.Build.BoxCollider(hull, new Vector3(0f, HullFloor / 2f, 0f), new Vector3(w, HullFloor, l));
        foreach (float x in new[] { -w / 2f, w / 2f })
        {
            Prefabs.Build.Box("SideShell", hull.Transform, CraneKit.HullGrey, new Vector3(x, HullFloor + side / 2f - 0.4f, 0f), new Vector3(0.2f, side, l), isStatic: true);
            Prefabs.Build.Box("Bilge", hull.Transform, CraneKit.HullRed, new Vector3(x * 0.93f, HullFloor - 0.5f, 0f), new Vector3(0.8f, 0.6f, l), isStatic: true);
            // Same centre and size as the visible shell, from 0.8 m to 5.3 m; change the two
            // together. A plate has to be carried over this height or in through the open ends.
            Prefabs.Build.BoxCollider(hull, new Vector3(x, HullFloor + side / 2f - 0.4f, 0f), new Vector3(0.2f, side, l));
            // Five frames spread evenly, from 1 m inside one end to 1 m inside the other: z -5.5,
            // -2.75, 0, 2.75 and 5.5.
            for (int f = 0; f < 5; f++)
                Prefabs.Build.Box("Frame", hull.Transform, CraneKit.Primer, new Vector3(x * 0.95f, HullFloor + side / 2f - 0.4f, -l / 2f + 1f + f * (l - 2f) / 4f), new Vector3(0.3f, side, 0.15f), isStatic: true);
        }
        Prefabs.Build.Box("DockFloor", root, CraneKit.Concrete, new Vector3(centre.X, 0.02f, centre.Z), new Vector3(w + 4f, 0.04f, l + 4f), isStatic: true);
    }

    public Autopilot CreateAutopilot()
    {
        Transform? gantry = null, trolley = null, hoist = null, head = null;
        var plates = new List<Transform>();
        Func<bool>? magnetOn = null;
        Transform? carried = null;
        int spot = 0;

        // A plate counts as on the magnet when the magnet is on and the plate hangs right under it.
        Transform? OnMagnet()
        {
            if (magnetOn == null || !magnetOn())
                return null;
            foreach (Transform p in plates)
                if (Vector3.Distance(p.Position, head!.Position) < 1.7f)
                    return p;
            return null;
        }
        // Inside the hull's counting box (7 x 1.2 x 11 over the floor), a little in from its sides.
        bool InHull(Transform p) => MathF.Abs(p.Position.X - 5f) < 3.3f && MathF.Abs(p.Position.Z - 13.5f) < 5.3f && p.Position.Y < HullFloor + 1.1f;
        // The plate to fetch next: the one on the magnet, else the nearest one still out of the hull, wherever it lies.
        Transform? ToFetch()
        {
            Transform? best = OnMagnet();
            if (best != null)
                return best;
            float near = float.MaxValue;
            foreach (Transform p in plates)
            {
                float d = Vector3.Distance(p.Position, head!.Position);
                if (!InHull(p) && d < near)
                {
                    near = d;
                    best = p;
                }
            }
            return best;
        }
        // The first green spot in the hull no plate lies on yet.
        int FreeSpot()
        {
            for (int k = 0; k < Plates; k++)
            {
                var at = new Vector3(HullSpots[k].X, 0f, HullSpots[k].Y);
                bool taken = false;
                foreach (Transform p in plates)
                    if (InHull(p) && Vector2.Distance(new Vector2(p.Position.X, p.Position.Z), new Vector2(at.X, at.Z)) < 2f)
                        taken = true;
                if (!taken)
                    return k;
            }
            return 0;
        }

        var a = new Autopilot()
            .Do(ctx =>
            {
                Transform crane = ctx.Manager.vehicle[Level - 1]!.Transform;
                gantry = crane.Find("Gantry");
                trolley = crane.Find("Gantry/Trolley");
                hoist = crane.Find("Gantry/Trolley/Hoist");
                head = crane.Find("MagnetHead");
                MagnetSwitch magnet = Objects.FindFirst<MagnetSwitch>()!;
                magnetOn = () => magnet.on;
                Transform site = ctx.Manager.levelManager!.Levels[Level - 1]!.Transform.Find("Site")!;
                foreach (Transform t in site.Children)
                    if (t.GameObject.Name == LoadName)
                        plates.Add(t);
            })
            .Wait(0.5f);

        // Over a plate wherever it lies (the store, the dock floor, half in the hull), magnet down onto it and on.
        void Fetch(Autopilot p) => p
            .Do(_ => carried = ToFetch())
            .AxisTo(HoistAxis, () => head!.Position.Y, CarryHeight, 0.2f, increasing: 1f, maxSeconds: 30f)
            .Later(_ => new AxisToStep(TravelAxis, () => gantry!.LocalPosition.Z, carried!.Position.Z, 0.1f, 1f, 30f))
            .Later(_ => new AxisToStep(CrossAxis, () => trolley!.LocalPosition.X, carried!.Position.X, 0.1f, 1f, 30f))
            .Later(_ => new AxisToStep(HoistAxis, () => head!.Position.Y, carried!.Position.Y + 1.43f, 0.1f, 1f, 30f))
            .TapUntil("MagnetButton", () => magnetOn!())
            .WaitUntil(() => OnMagnet() != null, 10f);

        // The plate on the magnet into the hull, onto a free green spot, magnet off, back up.
        void Set(Autopilot p) => p
            .Do(_ =>
            {
                carried = OnMagnet();
                spot = FreeSpot();
            })
            .AxisTo(HoistAxis, () => head!.Position.Y, CarryHeight, 0.2f, increasing: 1f, maxSeconds: 30f)
            .Later(_ => new AxisToStep(TravelAxis, () => gantry!.LocalPosition.Z, HullSpots[spot].Y, 0.1f, 1f, 30f))
            .Later(_ => new AxisToStep(CrossAxis, () => trolley!.LocalPosition.X, HullSpots[spot].X, 0.1f, 1f, 30f))
            .Settle(() => carried!.Position)
            // Down until the plate is about to touch the floor (it would spring back up to the magnet if held lower).
            .HoldUntil(HoistAxis, -1f, () => carried!.Position.Y <= HullFloor + 0.35f, 30f)
            .TapUntil("MagnetButton", () => !magnetOn!())
            .Wait(1.5f)
            .AxisTo(HoistAxis, () => head!.Position.Y, CarryHeight, 0.2f, increasing: 1f, maxSeconds: 30f);

        for (int i = 0; i < Plates; i++)
        {
            int k = i;
            a = a.Phase("take-" + (k + 1))
                .OnlyIf(() => OnMagnet() == null && ToFetch() != null, Fetch)
                .Phase("set-" + (k + 1))
                .OnlyIf(() => OnMagnet() == null && ToFetch() != null, Fetch)
                .OnlyIf(() => OnMagnet() != null, Set);
        }
        // A load taken off again, or set down short, after its phase was done: fetched and set again until none is left.
        for (int i = 0; i < Plates; i++)
            a = a.OnlyIf(() => OnMagnet() != null || plates.Exists(p => !InHull(p)), p => p
                .OnlyIf(() => OnMagnet() == null && ToFetch() != null, Fetch)
                .OnlyIf(() => OnMagnet() != null, Set));
        return a.WaitUntil(ctx => ctx.Manager.isCompleted || ctx.Manager.isOver, 20f);
    }
}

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

namespace Groundwork.Content.Levels.Bonus;

/// <summary>
/// Bonus level 18, the mixer delivery: start the drum of the loaded cement mixer, drive it through the little
/// town to the building site and park it in the marked bay. The bay only takes the truck while its drum turns.
/// </summary>
public class Level18MixerDelivery : ILevelBuilder
{
    public static readonly Vector3 TruckStart = new(0f, 0f, -4f);
    /// <summary>The middle of the road: two long straights joined by a short diagonal at each end, so no corner is sharper than 45°.</summary>
    public static readonly Vector3[] Route =
    {
        new(0f, 0f, 38f), new(14f, 0f, 52f), new(54f, 0f, 52f), new(68f, 0f, 66f),
    };
    /// <summary>
    /// Its x equals that of the last Route point, which keeps the final street straight along z and
    /// in line with the bay.
    /// </summary>
    public static readonly Vector3 BayCentre = new(68f, 0f, 96f);
    public const float RoadWidth = 9f;
    public const int ClockSeconds = 300;

    public int Level => 18;
    public int Priority => 10;

    public void Build(LevelContext c)
    {
        Transform root = c.Root;
        string drive = KeyText.Axis(GameKeys.Throttle, true) + "/" + KeyText.Axis(GameKeys.Throttle, false), steer = KeyText.Pair(GameKeys.Steer);
        string brake = KeyText.Axis(GameKeys.Brake, true), drumOn = KeyText.Button(GameKeys.DrumOn);
        c.Briefing = $"Bonus: mixer delivery. The drum is full of fresh concrete: press ON ({drumOn}) so it keeps turning, "
            + $"then drive ({drive}, steer {steer}, brake {brake}) through town to the building site and park in the green bay.\n"
            + "The site only takes a load whose drum is turning.";
        c.UseKeys(GameKeys.Driving, GameKeys.DrumOn);
        Furniture.Ground(new Vector3(34f, 0f, 46f), 170f, root);

        CementMixerParts mixer = Machines.CementMixer(TruckStart, 0f, root);
        c.Spawn.Transform.Position = TruckStart;
        c.SetVehicle(mixer.Root);

        Streets(root);
        Town(root);
        GameObject site = Site(root);

        // The bay: painted lines, and the zone whose first child is the marker it hides once the truck is parked.
        Furniture.ParkingBay(BayCentre, 0f, root, 5.5f, 13f);
        ZoneParts bay = Furniture.TriggerZone("MixerBay", BayCentre, 0f, new Vector3(5f, 2.5f, 12f), root);
        Level8DestinationPoint dest = bay.Root.AddComponent<Level8DestinationPoint>();
        dest.Level = c.Group;
        DrumTurningGate gate = site.AddComponent<DrumTurningGate>();
        gate.mixer = mixer.Mixture;
        gate.zone = bay.Root;
        bay.Root.SetActive(false);

        // ON and OFF share a place (one shows at a time); beside them the drum's readout, which the mixer shows once turning.
        Transform hud = c.Hud.Transform;
        Button on = GameKeys.Follow(UiKit.Button(hud, "DrumOn", "ON", new Vector2(110, 430), new Vector2(130, 130), mixer.Mixture.On, anchor: new Vector2(0, 0), keyHint: GameKeys.KeyOf(GameKeys.DrumOn)), GameKeys.DrumOn);
        Button off = UiKit.Button(hud, "DrumOff", "OFF", new Vector2(110, 430), new Vector2(130, 130), mixer.Mixture.off, UiKit.DangerButtonColor, new Vector2(0, 0), GameKeys.KeyOf(GameKeys.DrumOn));
        off.GameObject.SetActive(false);
        GameObject turning = UiKit.Panel(hud, "DrumTurning", new Vector2(220, 50));
        UiKit.Place(turning.GetComponent<RectTransform>()!, new Vector2(0, 0), new Vector2(300, 430), new Vector2(220, 50));
        UiKit.Text(turning.Transform, "DrumTurningText", "DRUM TURNING", Vector2.Zero, new Vector2(210, 44), 24f);
        turning.SetActive(false);
        mixer.Mixture.onbtn = on.GameObject;
        mixer.Mixture.offbtn = off.GameObject;
        mixer.Mixture.unloadbtn = turning;

        Mixture m = mixer.Mixture;
        Transform truck = mixer.Root.Transform;
        Transform gateMark = Prefabs.Build.Node("SiteGate", root, new Vector3(68f, 0f, 82f)).Transform;
        // Where the drive counts as through the gate (the phase's test below): the marker's distance reads to it.
        GoalArea.Box(gateMark.GameObject, new Vector3(0f, 0f, 46f), new Vector3(16f, 4f, 100f));
        // The drum is the tool and holds the load (the concrete kept turning); the goal is the bay.
        LevelSight.For(c, () => mixer.Drum, null);
        LevelPhases.For(c)
            .Add("drum-on", $"Press ON ({drumOn}) to turn the drum", (Transform?)null, () => m.on)
            .Add("drive", $"Drive through town to the building site ({drive}, steer {steer}): follow the yellow arrows", gateMark,
                () => truck.Position.Z > gateMark.Position.Z - 4f && MathF.Abs(truck.Position.X - gateMark.Position.X) < 8f)
            .Add("park", $"Park in the green bay ({brake} brakes), drum turning", bay.Root.Transform, () => GameManager.instance?.isCompleted == true)
            .FromBox(() => mixer.MixtureCollider)
            // The bay takes the truck only while the drum turns.
            .Unless(() => !m.on, $"The drum has stopped: press ON ({drumOn}), the site takes only a turning drum");
        BonusKit.Clock(c, ClockSeconds);
        PlayAreaEdge.Build(c, new Vector2(-14f, -14f), new Vector2(84f, 110f));

        MachineHandover handover = c.Group.AddComponent<MachineHandover>();
        handover.controls.Add(c.Controls);
        handover.vehicle = mixer.Vehicle;
        handover.followVehicle = true;
        handover.followDistance = 15f;
        // High and a little to the side: from low behind, the hopper at the tail hid the drum.
        CameraPreset.For(c, 20f, 45f, 1f);
    }

    private static void Streets(Transform root)
    {
        // The road ends 8 past the bay's centre, at z = 104, so asphalt runs under the whole bay,
        // whose lines reach 6.5 from the centre.
        Vector3 start = new(0f, 0f, -10f), end = new(68f, 0f, BayCentre.Z + 8f);
        Piece(start, Route[0], root);
        // Four points give three pieces between them; with the lead-in and the last street that
        // makes five. The i + 1 bound keeps the second index inside the array.
        for (int i = 0; i + 1 < Route.Length; i++)
            Piece(Route[i], Route[i + 1], root);
        Piece(Route[^1], end, root);
        for (int i = 0; i < Route.Length; i++)
            Joint(Route[i], root);
        // Arrows on the road before each bend, and a sign at the corners, point the way.
        RoadArrow(new Vector3(0f, 0f, 28f), 0f, root);
        RoadArrow(new Vector3(30f, 0f, 52f), 90f, root);
        RoadArrow(new Vector3(68f, 0f, 74f), 0f, root);
        // A negative arrowYaw leans the arrow right, for the turn from +z toward +x. The second
        // sign is turned by 90 for traffic moving along +x and leans left with +45.
        Sign(new Vector3(-6f, 0f, 34f), 0f, -45f, root);
        Sign(new Vector3(50f, 0f, 45.5f), 90f, 45f, root);
    }

    // A straight road from a to b; its lines end where the next piece begins.
    private static void Piece(Vector3 a, Vector3 b, Transform root)
    {
        Vector3 d = b - a;
        // X comes first because yaw 0 points along +z. From (0, 38) to (14, 52) the difference is
        // (14, 14), which gives 45 degrees and a length of about 19.8.
        float yaw = MathF.Atan2(d.X, d.Z) * Rotations.Rad2Deg;
        Furniture.Road((a + b) / 2f, yaw, d.Length(), root, RoadWidth);
    }

    // Where two pieces meet at 45°: a round patch of plain asphalt fills the outer wedge and covers the lines' ends.
    private static void Joint(Vector3 at, Transform root)
    {
        GameObject joint = Prefabs.Build.Root("Bend", at, 0f, root);
        // The diameter equals the road's width, so the patch reaches the edges of both pieces
        // whatever angle they meet at.
        Prefabs.Build.Visual("Patch", joint.Transform, Primitives.Cylinder, Palette.Asphalt, new Vector3(0f, 0.023f, 0f),
            new Vector3(RoadWidth, 0.006f, RoadWidth), isStatic: true);
    }

    private static void RoadArrow(Vector3 at, float yaw, Transform root)
    {
        GameObject arrow = Prefabs.Build.Root("RoadArrow", at, yaw, root);
        Prefabs.Build.Box("Shaft", arrow.Transform, Palette.LineYellow, new Vector3(0f, 0.03f, -0.8f), new Vector3(0.5f, 0.01f, 2.4f), isStatic: true);
        Prefabs.Build.Box("HeadLeft", arrow.Transform, Palette.LineYellow, new Vector3(-0.45f, 0.03f, 0.6f), new Vector3(0.4f, 0.01f, 1.5f), new Vector3(0f, -40f, 0f), isStatic: true);
        Prefabs.Build.Box("HeadRight", arrow.Transform, Palette.LineYellow, new Vector3(0.45f, 0.03f, 0.6f), new Vector3(0.4f, 0.01f, 1.5f), new Vector3(0f, 40f, 0f), isStatic: true);
    }

    // A roadside sign on a post, its arrow turned by arrowYaw to show the way at the bend.
    private static void Sign(Vector3 at, float yaw, float arrowYaw, Transform root)
    {
        GameObject sign = Prefabs.Build.Root("TurnSign", at, yaw, root);
        Prefabs.Build.Visual("Post", sign.Transform, Primitives.Cylinder, Palette.Steel, new Vector3(0f, 1.4f, 0f), new Vector3(0.12f, 2.8f, 0.12f), isStatic: true);
        Prefabs.Build.Box("Board", sign.Transform, Palette.ContainerBlue, new Vector3(0f, 2.9f, 0f), new Vector3(1.6f, 1.0f, 0.06f), isStatic: true);
        // The arrow is 0.04 from the board's centre, past its face at 0.03, on the -z side that
        // approaching drivers see. Shaft and tip hang from this node so that one rotation tilts
        // both.
        Transform arrow = Prefabs.Build.Node("Arrow", sign.Transform, new Vector3(0f, 2.9f, -0.04f), new Vector3(0f, 0f, arrowYaw)).Transform;
        Prefabs.Build.Box("Shaft", arrow, Palette.LineWhite, new Vector3(0f, -0.1f, 0f), new Vector3(0.14f, 0.5f, 0.02f), isStatic: true);
        Prefabs.Build.Box("Tip", arrow, Palette.LineWhite, new Vector3(0f, 0.22f, 0f), new Vector3(0.34f, 0.2f, 0.02f), isStatic: true);
        Prefabs.Build.BoxCollider(sign, new Vector3(0f, 1.4f, 0f), new Vector3(0.15f, 2.8f, 0.15f));
    }

    /// <summary>
    /// House picks by n modulo the array's length, so colours can be added or removed as long as
    /// one remains; with an empty array the modulo would throw.
    /// </summary>
    private static readonly Color[] Walls =
    {
        Color.FromHex("#E8D9B5"), Color.FromHex("#C96F4A"), Color.FromHex("#F2EEE6"), Color.FromHex("#9DB4C0"), Color.FromHex("#D9B44A"),
    };

    private static void Town(Transform root)
    {
        // Houses along the first street (both sides), the long street (north side) and the last street (west side).
        int n = 0;
        // The counter n runs on through all the house loops, giving unique names from House0 to
        // House13. The +x side skips z = 32, close to where the road bends that way.
        for (int i = 0; i < 4; i++)
        {
            House(new Vector3(-11f, 0f, 2f + i * 10f), 90f, root, n++);
            if (i < 3)
                House(new Vector3(11f, 0f, 2f + i * 10f), -90f, root, n++);
        }
        for (int i = 0; i < 4; i++)
            House(new Vector3(18f + i * 10f, 0f, 63f), 180f, root, n++);
        // These stand at z = 41 with yaw 0, so their doors face +z, toward the long street at z =
        // 52.
        for (int i = 0; i < 3; i++)
            House(new Vector3(24f + i * 10f, 0f, 41f), 0f, root, n++);
        for (int i = 0; i < 4; i++)
            Furniture.Tree(new Vector3(-8f + i * 2f, 0f, 46f + i * 2f), root, seed: 180 + i, fir: i % 2 == 0);
        for (int i = 0; i < 3; i++)
            Furniture.Tree(new Vector3(78f, 0f, 48f + i * 6f), root, seed: 190 + i);
    }

    private static void House(Vector3 at, float yaw, Transform root, int n)
    {
        GameObject house = Prefabs.Build.Root("House" + n, at, yaw, root);
        Transform t = house.Transform;
        // Heights cycle through 4, 5.5 and 7. Height repeats every 3 houses, wall colour every 5
        // and roof colour every 2, so no two of the fourteen houses share the full combination.
        float h = 4f + (n % 3) * 1.5f;
        Prefabs.Build.Box("Walls", t, Walls[n % Walls.Length], new Vector3(0f, h / 2f, 0f), new Vector3(8f, h, 7f), isStatic: true);
        Prefabs.Build.Box("Roof", t, n % 2 == 0 ? Palette.CraneRed : Palette.DarkSteel, new Vector3(0f, h + 0.3f, 0f), new Vector3(8.6f, 0.6f, 7.6f), isStatic: true);
        // The front is the local +z side, and 3.51 puts the door just outside the wall at 3.5.
        // Callers choose the yaw so that this side faces the street.
        Prefabs.Build.Box("Door", t, Palette.Wood, new Vector3(0f, 1.1f, 3.51f), new Vector3(1.1f, 2.2f, 0.05f), isStatic: true);
        Material glass = MaterialCache.Get(Palette.Glass);
        foreach (float x in new[] { -2.5f, 2.5f })
            Prefabs.Build.Visual("Window", t, Primitives.Box, glass, new Vector3(x, 2f, 3.51f), new Vector3(1.4f, 1.1f, 0.04f), isStatic: true);
        Prefabs.Build.BoxCollider(house, new Vector3(0f, h / 2f, 0f), new Vector3(8f, h, 7f));
    }

    private static GameObject Site(Transform root)
    {
        GameObject site = Prefabs.Build.Node("BuildingSite", root, new Vector3(68f, 0f, 82f));
        Furniture.Fence(new Vector3(73f, 0f, 82f), 0f, root, panels: 4);
        Furniture.Fence(new Vector3(53.5f, 0f, 82f), 0f, root, panels: 4);
        Furniture.SiteOffice(new Vector3(58f, 0f, 96f), 0f, root);
        Furniture.Container(new Vector3(78f, 0f, 94f), 0f, root, orange: true);
        // The building going up: a slab with the first columns, waiting for the concrete.
        GameObject frame = Prefabs.Build.Root("NewBuilding", new Vector3(68f, 0f, 106f), 0f, root);
        Prefabs.Build.Box("Slab", frame.Transform, Palette.Concrete, new Vector3(0f, 0.2f, 0f), new Vector3(16f, 0.4f, 6f), isStatic: true);
        for (int i = 0; i < 5; i++)
            Prefabs.Build.Box("Column" + i, frame.Transform, Palette.Concrete, new Vector3(-7f + i * 3.5f, 2.2f, 0f), new Vector3(0.5f, 3.6f, 0.5f), isStatic: true);
        // One solid box covers slab and columns up to a height of 4, so the gaps between the
        // columns are closed to the truck.
        Prefabs.Build.BoxCollider(frame, new Vector3(0f, 2f, 0f), new Vector3(16f, 4f, 6f));
        for (int i = 0; i < 4; i++)
            Furniture.TrafficCone(new Vector3(64f, 0f, 86f + i * 3f), root, fixedInPlace: true);
        return site;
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
            .Press("DrumOn")
            .WaitUntil(() => mixer != null && mixer.on, 5f)
            .Phase("drive")
            // The drum turning (the person may have switched it off), then from wherever the truck was left up the
            // street, backing round where the way lies behind or a wall stands ahead.
            .TapUntil("DrumOn", () => mixer == null || mixer.on)
            .Add(new DriveToStep(() => truck, new Vector3(0f, 0f, 32f), 4f, 60f, stop: false) { BackUp = true })
            .Add(new DriveToStep(() => truck, new Vector3(10f, 0f, 48f), 4f, 30f, stop: false) { BackUp = true })
            .Add(new DriveToStep(() => truck, new Vector3(50f, 0f, 52f), 4f, 40f, stop: false) { BackUp = true })
            .Add(new DriveToStep(() => truck, new Vector3(66f, 0f, 64f), 4f, 30f, stop: false) { BackUp = true })
            .Add(new DriveToStep(() => truck, new Vector3(68f, 0f, 80f), 3f, 30f, stop: false) { BackUp = true })
            .Add(new DriveToStep(() => truck, BayCentre, 2f, 30f) { BackUp = true })
            .WaitUntil(ctx => ctx.Manager.isCompleted || ctx.Manager.isOver, 10f);
    }
}

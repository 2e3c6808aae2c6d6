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
/// Bonus level 16, the robot arm: four parts lie on a factory bench, two red and two blue. The arm picks each one
/// up with its gripper and drops it into the bin of its colour at the ends of the bench. A part dropped into the
/// wrong bin counts for nothing, and can be picked out again.
/// </summary>
public class Level16RobotSorting : ILevelBuilder
{
    public const string RedName = "RedPart", BlueName = "BluePart";
    public const float BenchTop = 0.8f, PartHeight = 0.16f;
    /// <summary>
    /// Red uses +BinZ and blue -BinZ. With a depth of 0.7 the red bin covers z from 0.95 to 1.65,
    /// clear of the parts at up to 0.45 and still on the bench, which ends at 1.8.
    /// </summary>
    public const float BinX = 1.5f, BinZ = 1.3f;
    /// <summary>
    /// The autopilot's travel height, well above the bin rims at 0.8 + 0.3 = 1.1, so that a carried
    /// part is not dragged through a wall.
    /// </summary>
    public const float TravelHeight = 1.75f;
    public const int ClockSeconds = 300;

    /// <summary>Where the parts lie, in the arm's frame (x forward, z sideways), and which colour each is.</summary>
    public static readonly (Vector2 At, bool Red)[] Parts =
    {
        (new Vector2(1.6f, 0.45f), true),
        (new Vector2(2.1f, -0.4f), false),
        (new Vector2(2.1f, 0.4f), false),
        (new Vector2(1.6f, -0.45f), true),
    };

    public int Level => 16;
    public int Priority => 10;

    public void Build(LevelContext c)
    {
        Transform root = c.Root;
        string sideways = KeyText.Pair(GameKeys.RobotSideways), up = KeyText.Axis(GameKeys.RobotUpDown, true), down = KeyText.Axis(GameKeys.RobotUpDown, false);
        string reach = KeyText.Axis(GameKeys.RobotReach, true) + "/" + KeyText.Axis(GameKeys.RobotReach, false);
        c.Briefing = "Bonus: the robot arm. Sort the parts on the bench: red ones into the red bin, blue ones into the blue bin.\n"
            + $"Move the gripper sideways with {sideways}, up and down with {up}/{down}, forward and back with {reach}. Lower it onto a part to grip it, and over a bin to let go.";
        Furniture.Ground(Vector3.Zero, 60f, root, dirt: false);
        Floor(root);
        c.UseKeys(GameKeys.RobotArm);

        RobotArmParts arm = Machines.RobotArm(Vector3.Zero, 0f, root, GameKeys.RobotSideways, GameKeys.RobotUpDown, GameKeys.RobotReach);
        c.Spawn.Transform.Position = new Vector3(-3f, 0f, 0f);
        c.SetVehicle(arm.Root);
        BonusKit.SetUpGrab(arm.Grab, "PickAble", "Bin", null);

        Bench(root);
        var parts = Prefabs.Build.Node("Parts", root, Vector3.Zero);
        foreach ((Vector2 at, bool red) in Parts)
            Part(parts.Transform, at, red);
        LoadingObjects redCount = Bin(c, parts.Transform, "RedBin", new Vector3(BinX, BenchTop, BinZ), Palette.CraneRed, RedName);
        LoadingObjects blueCount = Bin(c, parts.Transform, "BlueBin", new Vector3(BinX, BenchTop, -BinZ), Palette.ContainerBlue, BlueName);

        GameObject panel = BonusKit.ControlPanel(c);
        BonusKit.Hold(panel, "Left", "LEFT", GameKeys.RobotSideways, -1f, right: false, 0, 0);
        BonusKit.Hold(panel, "Right", "RIGHT", GameKeys.RobotSideways, 1f, right: false, 1, 0);
        BonusKit.Hold(panel, "Up", "UP", GameKeys.RobotUpDown, 1f, right: true, 0, 1);
        BonusKit.Hold(panel, "Down", "DOWN", GameKeys.RobotUpDown, -1f, right: true, 0, 0);
        BonusKit.Hold(panel, "Out", "OUT", GameKeys.RobotReach, 1f, right: true, 1, 1);
        BonusKit.Hold(panel, "In", "IN", GameKeys.RobotReach, -1f, right: true, 1, 0);
        GameObject idle = UiKit.OverViewText(c.Hud.Transform, "ArmIdle", "Arm stopped", new Vector2(0, -200), new Vector2(300, 40), 26f, new Vector2(0.5f, 1f)).GameObject;
        ButtonController panels = c.Group.AddComponent<ButtonController>();
        panels.EnableControls = panel;
        panels.DisableControls = idle;

        // Guide arrows on the bench: the first shows the way to the parts; the rest wait for later levels of skill.
        MyButtons guide = c.Group.AddComponent<MyButtons>();
        guide.Forward = Furniture.PointingArrow(new Vector3(1.1f, BenchTop + 0.02f, 0f), 90f, root);
        guide.Backward = Furniture.PointingArrow(new Vector3(0.9f, BenchTop + 0.02f, 0f), -90f, root);
        guide.Right = Furniture.PointingArrow(new Vector3(1.0f, BenchTop + 0.02f, -0.5f), 180f, root);
        guide.Left = Furniture.PointingArrow(new Vector3(1.0f, BenchTop + 0.02f, 0.5f), 0f, root);

        DeliveryTally tally = BonusKit.Goal(c, "Sorted", Parts.Length, new[] { redCount, blueCount },
            $"Move the gripper over a part ({sideways}, {reach}) and lower it ({down}) onto the part to grip it",
            $"Lift it ({up}), move it over the bin of its colour and lower it ({down}): it lets go just over the bin",
            "Well done - the bench is sorted!");
        tally.loadWord = "part";
        // A phase to grip each part (read from the gripper's catch to the part) and one to sort it (read from the
        // part to the counting zone of its bin, where it counts as it drops in); the hint line is the tally's own.
        LevelPhases row = LevelPhases.For(c);
        AttachOnCollision_QR2 grip = arm.Grab;
        BoxCollider catchBox = grip.GetComponent<BoxCollider>()!;
        Transform? Sorting() => (grip.picked ?? grip.lastobject)?.Transform;
        for (int i = 0; i < Parts.Length; i++)
        {
            int k = i;
            row.AddCounted("take-" + (k + 1), null, () => NextPart(parts.Transform), () => tally.Holding || tally.Count > k,
                    () => tally.Count, Parts.Length, "parts sorted")
                .FromBox(() => catchBox)
                .AddCounted("set-" + (k + 1), null, () => Sorting() is { } part ? (part.GameObject.Name == RedName ? redCount : blueCount).Transform : null,
                    () => tally.Count > k && !tally.Holding, () => tally.Count, Parts.Length, "parts sorted")
                .FromBox(() => Sorting()?.GameObject.GetComponent<BoxCollider>());
        }
        // The gripper and the part it holds or is to take next.
        LevelSight.For(c, () => arm.Hand, () => NextPart(parts.Transform));
        BonusKit.Clock(c, ClockSeconds);
        ClearOfWork.For(c).Watch(ClearOfWork.Named(arm.Root.Transform, "Hand")).Watch(() => redCount.Transform).Watch(() => blueCount.Transform);

        MachineHandover handover = c.Group.AddComponent<MachineHandover>();
        handover.controller = arm.Control;
        // In front of the gripper, to its right and above it, far enough back that the whole bench and both bins are in
        // the picture and the forearm does not hide the gripper.
        handover.orbitTarget = arm.Hand;
        handover.orbitFrom = new Vector3(3.2f, 3.2f, -4.5f);
        handover.seat = arm.Root.Transform;

        Furniture.Container(new Vector3(6f, 0f, 6f), 0f, root);
        Furniture.Container(new Vector3(6f, 0f, -6f), 0f, root, orange: true);
    }

    /// <summary>The next part still lying on the bench, for the goal marker; none when all are in bins.</summary>
    private static Transform? NextPart(Transform parts)
    {
        // Bin's drop zones are children of this node too, which is why names are tested as well as
        // positions. The first match in child order wins.
        for (int i = 0; i < parts.ChildCount; i++)
        {
            Transform t = parts.GetChild(i);
            // BinZ - 0.35 = 0.95 is the inner edge of a bin. A part at z = 0.45 still counts as
            // lying on the bench; one at -1.3 is skipped whatever its colour, so a part in the
            // wrong bin gets no marker.
            if ((t.GameObject.Name == RedName || t.GameObject.Name == BlueName) && MathF.Abs(t.Position.Z) < BinZ - 0.35f)
                return t;
        }
        return null;
    }

    private static void Floor(Transform root)
    {
        GameObject floor = Prefabs.Build.Root("WorkshopFloor", Vector3.Zero, 0f, root);
        Prefabs.Build.Box("Slab", floor.Transform, Palette.Concrete, new Vector3(0f, 0.01f, 0f), new Vector3(14f, 0.02f, 12f), isStatic: true);
        Prefabs.Build.Box("SafetyLine", floor.Transform, Palette.LineYellow, new Vector3(-1.2f, 0.025f, 0f), new Vector3(0.12f, 0.01f, 6f), isStatic: true);
        Prefabs.Build.Box("BackWall", floor.Transform, Palette.LineWhite, new Vector3(5f, 2f, 0f), new Vector3(0.2f, 4f, 12f), isStatic: true);
    }

    private static void Bench(Transform root)
    {
        GameObject bench = Prefabs.Build.Root("Bench", new Vector3(1.8f, 0f, 0f), 0f, root);
        Prefabs.Build.Box("Top", bench.Transform, Palette.DarkSteel, new Vector3(0f, BenchTop - 0.05f, 0f), new Vector3(1.6f, 0.1f, 3.6f), isStatic: true);
        for (int i = 0; i < 4; i++)
        {
            // Bit 0 of i picks the x side and bit 1 the z side: 0 gives (-0.7, -1.7), 1 gives
            // (0.7, -1.7), 2 gives (-0.7, 1.7) and 3 gives (0.7, 1.7).
            float x = (i & 1) == 0 ? -0.7f : 0.7f, z = (i & 2) == 0 ? -1.7f : 1.7f;
            Prefabs.Build.Box("Leg" + i, bench.Transform, Palette.Steel, new Vector3(x, (BenchTop - 0.1f) / 2f, z), new Vector3(0.08f, BenchTop - 0.1f, 0.08f), isStatic: true);
        }
        Prefabs.Build.BoxCollider(bench, new Vector3(0f, BenchTop - 0.05f, 0f), new Vector3(1.6f, 0.1f, 3.6f));
    }

    /// <summary>A part: red ones are gear blanks, blue ones housings; child 0 is the arrow that hides once it is sorted.</summary>
    private static void Part(Transform parent, Vector2 at, bool red)
    {
        var go = new GameObject(red ? RedName : BlueName, parent) { Tag = "PickAble" };
        go.Transform.LocalPosition = new Vector3(at.X, BenchTop + PartHeight / 2f, at.Y);
        // Must be created before the visuals below so that it becomes child 0. The half turn about
        // x points the cone down at the part.
        GameObject marker = Prefabs.Build.Node("Marker", go.Transform, new Vector3(0f, 0.35f, 0f), new Vector3(180f, 0f, 0f));
        Prefabs.Build.Visual("Arrow", marker.Transform, Primitives.Cone, red ? Palette.CraneRed : Palette.ContainerBlue, Vector3.Zero, new Vector3(0.12f, 0.18f, 0.12f));
        if (red)
        {
            Prefabs.Build.Visual("Blank", go.Transform, Primitives.Cylinder, Palette.CraneRed, Vector3.Zero, new Vector3(0.22f, PartHeight, 0.22f));
            Prefabs.Build.Visual("Bore", go.Transform, Primitives.Cylinder, Palette.Counterweight, new Vector3(0f, 0.001f, 0f), new Vector3(0.07f, PartHeight + 0.002f, 0.07f));
        }
        else
        {
            Prefabs.Build.Box("Housing", go.Transform, Palette.ContainerBlue, Vector3.Zero, new Vector3(0.24f, PartHeight, 0.2f));
            Prefabs.Build.Box("Lid", go.Transform, Palette.Steel, new Vector3(0f, PartHeight / 2f + 0.01f, 0f), new Vector3(0.18f, 0.02f, 0.14f));
        }
        Prefabs.Build.BoxCollider(go, Vector3.Zero, new Vector3(0.22f, PartHeight, 0.22f));
        Prefabs.Build.Body(go, 4f);
    }

    /// <summary>An open bin on the bench, its drop zone just above it and its counting zone inside.</summary>
    private static LoadingObjects Bin(LevelContext c, Transform parts, string name, Vector3 at, Color color, string counts)
    {
        GameObject bin = Prefabs.Build.Root(name, at, 0f, c.Root);
        const float w = 0.62f, d = 0.7f, h = 0.3f, t = 0.04f;
        Prefabs.Build.Box("Floor", bin.Transform, color, new Vector3(0f, t / 2f, 0f), new Vector3(w, t, d));
        // The sign of at.Z keeps this wall on the side of the bench's middle: for red it stands at
        // 1.3 - 0.35 = 0.95, for blue at -1.3 + 0.35 = -0.95.
        Prefabs.Build.Box("WallIn", bin.Transform, color, new Vector3(0f, h / 2f, (at.Z > 0 ? -1 : 1) * d / 2f), new Vector3(w, h, t));
        Prefabs.Build.Box("WallOut", bin.Transform, color, new Vector3(0f, h / 2f, (at.Z > 0 ? 1 : -1) * d / 2f), new Vector3(w, h, t));
        Prefabs.Build.Box("WallFront", bin.Transform, color, new Vector3(w / 2f, h / 2f, 0f), new Vector3(t, h, d));
        Prefabs.Build.Box("WallBack", bin.Transform, color, new Vector3(-w / 2f, h / 2f, 0f), new Vector3(t, h, d));
        // Floor and walls get five separate boxes matching the visuals, because one box round the
        // bin would close it and a dropped part could not fall in.
        Prefabs.Build.BoxCollider(bin, new Vector3(0f, t / 2f, 0f), new Vector3(w, t, d));
        Prefabs.Build.BoxCollider(bin, new Vector3(0f, h / 2f, (at.Z > 0 ? -1 : 1) * d / 2f), new Vector3(w, h, t));
        Prefabs.Build.BoxCollider(bin, new Vector3(0f, h / 2f, (at.Z > 0 ? 1 : -1) * d / 2f), new Vector3(w, h, t));
        Prefabs.Build.BoxCollider(bin, new Vector3(w / 2f, h / 2f, 0f), new Vector3(t, h, d));
        Prefabs.Build.BoxCollider(bin, new Vector3(-w / 2f, h / 2f, 0f), new Vector3(t, h, d));
        Point(bin.Transform);

        // The drop zone shares the parts' parent, since a dropped part slides to the zone's local x and z.
        GameObject drop = BonusKit.DropZone(name + "Drop", parts, at + new Vector3(0f, h + 0.25f, 0f), new Vector3(w - 0.1f, 0.3f, d - 0.1f), "Bin");
        ZoneRearm rearm = parts.GameObject.AddComponent<ZoneRearm>();
        rearm.zone = drop;
        // The counting zone is 0.5 wide between walls 0.58 apart and ends at the rim, 1.1 above
        // the ground. The drop zone starts at 1.35 - 0.15 = 1.2, so the two do not overlap.
        return BonusKit.CountZone(name + "Count", bin.Transform, new Vector3(0f, h / 2f, 0f), new Vector3(w - 0.12f, h, d - 0.12f), counts);
    }

    private static void Point(Transform bin)
    {
        GameObject target = Prefabs.Build.Node("Target", bin, new Vector3(0f, 0.05f, 0f));
        target.AddComponent<Ponit>();
    }

    public Autopilot CreateAutopilot()
    {
        Transform? hand = null, partsNode = null;
        Transform? part = null;
        AttachOnCollision_QR2? grab = null;
        float X() => hand!.LocalPosition.X;
        float Y() => hand!.LocalPosition.Y;
        float Z() => hand!.LocalPosition.Z;
        bool IsRed(Transform t) => t.GameObject.Name == RedName;
        // Inside its own bin (0.62 x 0.7, 0.3 deep) and down in it, not resting on a wall.
        bool InItsBin(Transform t) => MathF.Abs(t.Position.X - BinX) < 0.25f && MathF.Abs(t.Position.Z - (IsRed(t) ? BinZ : -BinZ)) < 0.29f
            && t.Position.Y < BenchTop + 0.3f;
        Transform? Held() => AttachOnCollision_QR2.Picked ? grab?.picked?.Transform : null;
        // The part to sort next: the one in the hand, else the first one not yet in its own bin, wherever it lies
        // (still on the bench, dropped beside it, or in the other bin).
        Transform? Next()
        {
            if (Held() is { } held)
                return held;
            for (int i = 0; partsNode != null && i < partsNode.ChildCount; i++)
            {
                Transform t = partsNode.GetChild(i);
                if ((t.GameObject.Name == RedName || t.GameObject.Name == BlueName) && !InItsBin(t))
                    return t;
            }
            return null;
        }
        var a = new Autopilot()
            .Do(ctx =>
            {
                hand = ctx.Manager.vehicle[Level - 1]!.Transform.Find("Hand");
                partsNode = ctx.Manager.levelManager!.Levels[Level - 1]!.Transform.Find("Parts");
                grab = Objects.FindFirst<AttachOnCollision_QR2>();
            })
            .Wait(0.5f);
        for (int k = 0; k < Parts.Length; k++)
        {
            // Sideways +1 moves the hand toward -z.
            a.OnlyIf(() => Next() != null, p => p
                .Do(_ => part = Next())
                .AxisTo(GameKeys.RobotUpDown, Y, TravelHeight, 0.06f, 1f, 15f)
                .OnlyIf(() => Held() == null, q => q
                    .Later(_ => new AxisToStep(GameKeys.RobotSideways, Z, part!.Position.Z, 0.05f, -1f, 15f))
                    .Later(_ => new AxisToStep(GameKeys.RobotReach, X, part!.Position.X, 0.05f, 1f, 15f))
                    .HoldUntil(GameKeys.RobotUpDown, -1f, () => AttachOnCollision_QR2.Picked, 10f)
                    .Wait(0.3f)
                    .AxisTo(GameKeys.RobotUpDown, Y, TravelHeight, 0.06f, 1f, 15f))
                .Later(_ => new AxisToStep(GameKeys.RobotSideways, Z, IsRed(part!) ? BinZ : -BinZ, 0.05f, -1f, 15f))
                .AxisTo(GameKeys.RobotReach, X, BinX, 0.05f, 1f, 15f)
                .HoldUntil(GameKeys.RobotUpDown, -1f, () => !AttachOnCollision_QR2.Picked, 10f)
                .Wait(1.2f));
        }
        return a.AxisTo(GameKeys.RobotUpDown, Y, TravelHeight, 0.06f, 1f, 15f)
            .WaitUntil(ctx => ctx.Manager.isCompleted || ctx.Manager.isOver, 15f);
    }
}

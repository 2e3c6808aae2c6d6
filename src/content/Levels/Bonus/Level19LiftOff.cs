using System.Numerics;
using Groundwork.Content.Autoplay;
using Groundwork.Content.Kit;
using Groundwork.Content.Prefabs;
using Groundwork.Content.Scenes;
using Groundwork.Content.Ui;
using Groundwork.Platform;

namespace Groundwork.Content.Levels.Bonus;

/// <summary>
/// The closing bonus, the lift-off: a small rocket climbs from its pad straight up through four rings to the
/// marker at the top of the course, then throttles back and sets down on the pad again, gently enough not to
/// break its legs. The thruster has no steering, so the whole flight is up and down.
/// </summary>
public class Level19LiftOff : ILevelBuilder
{
    public const string GasAxis = GameKeys.SpaceshipGas;
    public const string HoverAxis = GameKeys.SpaceshipHover;
    /// <summary>The thruster's own axis, fed from the two controls by <see cref="ThrottleMixer"/>.</summary>
    public const string ThrustAxis = "SpaceThrust";
    /// <summary>The gas of the landing burn: a little under what holds the craft up, so it sinks slowly.</summary>
    public const float HoverGas = 0.7f;
    public const float PadTop = 0.6f;
    public const float TopHeight = 70f;
    public const float SafeSpeed = 7f;
    public static readonly float[] RingHeights = { 14f, 28f, 42f, 56f };
    public const int ClockSeconds = 240;

    public int Level => 19;
    public int Priority => 10;

    public void Build(LevelContext c)
    {
        Transform root = c.Root;
        string gas = KeyText.Axis(GasAxis, true), hover = KeyText.Axis(HoverAxis, true);
        c.Briefing = $"Bonus: the lift-off. Hold {gas} (GAS) to climb through the four rings to the top marker, then let go and hold {hover} (HOVER) to sink slowly back onto the pad. Touch down slower than 7 m/s!";
        Furniture.Ground(Vector3.Zero, 200f, root);
        Pad(root);
        Tower(root, new Vector3(-7.5f, 0f, 0f));

        c.UseKeys(GameKeys.Spaceship);
        SpaceshipParts ship = Machines.Spaceship(new Vector3(0f, PadTop, 0f), root, ThrustAxis);
        ThrottleMixer mixer = ship.Root.AddComponent<ThrottleMixer>();
        mixer.gasAxis = GasAxis;
        mixer.hoverAxis = HoverAxis;
        mixer.thrustAxis = ThrustAxis;
        mixer.hoverGas = HoverGas;
        c.Spawn.Transform.Position = new Vector3(0f, PadTop, -12f);
        c.SetVehicle(ship.Root);

        var course = new GameObject("Course", root);
        LiftOffCourse judge = course.AddComponent<LiftOffCourse>();
        judge.craft = ship.RigidBody;
        judge.padTop = PadTop;
        judge.topHeight = TopHeight;
        judge.safeSpeed = SafeSpeed;
        for (int i = 0; i < RingHeights.Length; i++)
            judge.rings.Add(Ring("Ring" + (i + 1), course.Transform, RingHeights[i], ship.Root));
        GameObject top = TopMarker(course.Transform, PadTop + TopHeight);
        var padGoal = Prefabs.Build.Node("PadGoal", course.Transform, new Vector3(0f, PadTop, 0f));

        GameObject panel = BonusKit.ControlPanel(c);
        BonusKit.Hold(panel, "Gas", "GAS", GasAxis, 1f, right: true, 0, 0);
        BonusKit.Hold(panel, "Hover", "HOVER", HoverAxis, 1f, right: true, 1, 0);

        Label readout = UiKit.OverViewText(c.Hud.Transform, "FlightReadout", "", new Vector2(0, -150), new Vector2(520, 44), 28f, new Vector2(0.5f, 1f));
        readout.Bold = true;
        FlightReadout r = course.AddComponent<FlightReadout>();
        r.course = judge;
        r.text = readout;
        r.safeSpeed = SafeSpeed;

        Transform craft = ship.Root.Transform;
        // A craft with no tool and no load: only the rings, the marker and the pad are to be seen.
        LevelSight.For(c, null, null);
        LevelPhases.For(c)
            .AddCounted("climb", $"Hold {gas} (GAS) to climb through the rings", () => top.Transform, () => judge.TopReached,
                () => judge.RingsPassed, RingHeights.Length, "rings")
            .From(() => craft)
            .Add("land", $"Let go of {gas} and hold {hover} (HOVER) to sink slowly onto the pad", padGoal.Transform, () => judge.Landed)
            .From(() => craft);
        BonusKit.Clock(c, ClockSeconds);

        MachineHandover handover = c.Group.AddComponent<MachineHandover>();
        handover.controls.Add(panel);
        handover.controller = ship.Controls;
        // A side view that rises and sinks with the craft, far enough out to show the ring ahead and the pad below.
        handover.orbitTarget = ship.Root.Transform;
        handover.orbitFrom = new Vector3(26f, 3f, -30f);
        handover.seat = ship.Root.Transform;

        Furniture.Container(new Vector3(18f, 0f, 14f), 30f, root);
        Furniture.Container(new Vector3(21f, 0f, 10f), 30f, root, orange: true);
        Furniture.Tree(new Vector3(-30f, 0f, 25f), root, seed: 191, fir: true);
        Furniture.Tree(new Vector3(35f, 0f, -20f), root, seed: 192, fir: true);
        Furniture.Tree(new Vector3(-25f, 0f, -30f), root, seed: 193);
    }

    /// <summary>The concrete pad with its yellow ring and cross, a hard surface at <see cref="PadTop"/>.</summary>
    private static void Pad(Transform root)
    {
        GameObject pad = Prefabs.Build.Root("LaunchPad", Vector3.Zero, 0f, root);
        Prefabs.Build.Visual("Slab", pad.Transform, Primitives.Cylinder, Palette.Concrete, new Vector3(0f, PadTop / 2f, 0f), new Vector3(16f, PadTop, 16f), isStatic: true);
        Prefabs.Build.Visual("Ring", pad.Transform, Primitives.Cylinder, Palette.LineYellow, new Vector3(0f, PadTop + 0.005f, 0f), new Vector3(9f, 0.01f, 9f), isStatic: true);
        Prefabs.Build.Visual("Inner", pad.Transform, Primitives.Cylinder, Palette.Concrete, new Vector3(0f, PadTop + 0.01f, 0f), new Vector3(8.2f, 0.01f, 8.2f), isStatic: true);
        Prefabs.Build.Box("CrossA", pad.Transform, Palette.LineYellow, new Vector3(0f, PadTop + 0.015f, 0f), new Vector3(0.4f, 0.01f, 6f), isStatic: true);
        Prefabs.Build.Box("CrossB", pad.Transform, Palette.LineYellow, new Vector3(0f, PadTop + 0.015f, 0f), new Vector3(6f, 0.01f, 0.4f), isStatic: true);
        Prefabs.Build.BoxCollider(pad, new Vector3(0f, PadTop / 2f, 0f), new Vector3(14f, PadTop, 14f));
    }

    /// <summary>A steel service tower beside the pad, with its arm swung back.</summary>
    private static void Tower(Transform root, Vector3 at)
    {
        GameObject tower = Prefabs.Build.Root("ServiceTower", at, 0f, root);
        for (int i = 0; i < 4; i++)
        {
            float x = (i & 1) == 0 ? -0.9f : 0.9f, z = (i & 2) == 0 ? -0.9f : 0.9f;
            Prefabs.Build.Box("Post" + i, tower.Transform, Palette.CraneRed, new Vector3(x, 9f, z), new Vector3(0.25f, 18f, 0.25f), isStatic: true);
        }
        for (int level = 1; level <= 6; level++)
            Prefabs.Build.Box("Deck" + level, tower.Transform, Palette.DarkSteel, new Vector3(0f, level * 3f, 0f), new Vector3(2.2f, 0.15f, 2.2f), isStatic: true);
        Prefabs.Build.Box("Arm", tower.Transform, Palette.CraneRed, new Vector3(1.2f, 12f, -2.2f), new Vector3(0.3f, 0.3f, 3.2f), isStatic: true);
        Prefabs.Build.BoxCollider(tower, new Vector3(0f, 9f, 0f), new Vector3(2.2f, 18f, 2.2f));
    }

    /// <summary>A ring of lamps around the flight path at <paramref name="height"/>, with its trigger across the middle.</summary>
    private static FlightRing Ring(string name, Transform parent, float height, GameObject craft)
    {
        GameObject ring = Prefabs.Build.Node(name, parent, new Vector3(0f, PadTop + height, 0f));
        FlightRing r = ring.AddComponent<FlightRing>();
        r.craft = craft;
        const int lamps = 16;
        const float radius = 4.5f;
        for (int i = 0; i < lamps; i++)
        {
            float a = i * MathF.PI * 2f / lamps;
            r.lamps.Add(Prefabs.Build.Box("Lamp" + i, ring.Transform, Palette.HiVisOrange, new Vector3(MathF.Sin(a) * radius, 0f, MathF.Cos(a) * radius), new Vector3(1.7f, 0.35f, 0.35f), new Vector3(0f, a * Rotations.Rad2Deg + 90f, 0f)));
        }
        Prefabs.Build.BoxCollider(ring, Vector3.Zero, new Vector3(2 * radius - 1f, 0.6f, 2 * radius - 1f), isTrigger: true);
        return r;
    }

    /// <summary>The top of the course: a chequered board on two masts either side of the path.</summary>
    private static GameObject TopMarker(Transform parent, float height)
    {
        GameObject top = Prefabs.Build.Node("TopMarker", parent, new Vector3(0f, height, 0f));
        for (int i = 0; i < 8; i++)
            Prefabs.Build.Box("Square" + i, top.Transform, i % 2 == 0 ? Palette.LineWhite : Palette.Counterweight, new Vector3(-3.5f + i, 0f, 5f), new Vector3(1f, 1f, 0.1f));
        // The top counts as a height, not a point: everything at or above the marker's level is there (the goal
        // marker reads the distance to this area, so it says how far is still to climb).
        GoalArea.Box(top, new Vector3(0f, 50f, 0f), new Vector3(200f, 100f, 200f));
        Prefabs.Build.Box("MastLeft", top.Transform, Palette.Steel, new Vector3(-4.2f, -1f, 5f), new Vector3(0.2f, 4f, 0.2f));
        Prefabs.Build.Box("MastRight", top.Transform, Palette.Steel, new Vector3(4.2f, -1f, 5f), new Vector3(0.2f, 4f, 0.2f));
        return top;
    }

    public Autopilot CreateAutopilot()
    {
        LiftOffCourse? judge = null;
        return new Autopilot()
            .Do(ctx => judge = Objects.FindFirst<LiftOffCourse>(true))
            .Wait(0.5f)
            .HoldUntil(GasAxis, 1f, () => judge!.TopReached, 30f)
            .Phase("land")
            // Coast over the top and start to fall, then let the landing burn hold the sink rate.
            .WaitUntil(() => judge!.ClimbSpeed < -2f, 20f)
            .Add(new LandingBurnStep(() => judge!, GasAxis, HoverAxis, SafeSpeed * 0.6f, 90f))
            .WaitUntil(ctx => ctx.Manager.isCompleted || ctx.Manager.isOver, 10f);
    }
}

/// <summary>
/// The autopilot's landing: holds the landing burn, and full gas for a moment whenever the craft sinks faster
/// than <paramref name="limit"/>, until it is down.
/// </summary>
public sealed class LandingBurnStep(Func<LiftOffCourse> course, string gas, string hover, float limit, float maxSeconds) : AutoStep
{
    private double end;

    public override string Describe() => "land on the pad";

    public override void Begin(AutoplayContext c) => end = c.Now + maxSeconds;

    public override bool Tick(AutoplayContext c)
    {
        LiftOffCourse judge = course();
        bool down = judge.Landed || judge.Crashed;
        if (down || c.Now >= end)
        {
            c.Engine.Axes.Set(gas, 0f);
            c.Engine.Axes.Set(hover, 0f);
            if (!judge.Landed)
                Failure = judge.Crashed ? "land on the pad: crashed" : "land on the pad: not down in time";
            return true;
        }
        bool tooFast = judge.ClimbSpeed < -limit;
        c.Engine.Axes.Set(gas, tooFast ? 1f : 0f);
        c.Engine.Axes.Set(hover, tooFast ? 0f : 1f);
        return false;
    }
}

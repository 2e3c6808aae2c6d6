using System.Numerics;
using Groundwork.Content.Autoplay;
using Groundwork.Content.Kit;
using Groundwork.Content.Prefabs;
using Groundwork.Content.Scenes;
using Groundwork.Content.Ui;
using Groundwork.Game.Machines;
using Groundwork.Game.Objectives;
using Groundwork.Platform;

namespace Groundwork.Content.Levels.Bonus;

/// <summary>
/// Bonus level 11, the rope-rod crane: a small truck crane parked on its outriggers lifts a crate of roof tiles
/// from beside the truck onto the flat roof of the site hut on its other side. The crane only slews and pays its
/// rope rod out or in; the hut and the crate both stand at the boom's reach.
/// </summary>
public class Level11RoofLift : ILevelBuilder
{
    public const string SlewAxis = GameKeys.RodCraneSlew;
    public const string RodAxis = GameKeys.RodCraneHoist;
    public const string LoadName = "TileCrate";
    /// <summary>
    /// Slew angles in degrees, zero facing +Z and 90 facing +X. The crate and the roof lie half a
    /// turn apart, and the autopilot stops its slewing by these same values.
    /// </summary>
    public const float LoadAngle = 90f;
    public const float RoofAngle = -90f;
    public const float RoofHeight = 3.2f;
    public const int ClockSeconds = 300;

    /// <summary>How far the crate's bottom hangs under the hook's sensor.</summary>
    public const float CrateHang = 1.05f;

    public int Level => 11;
    public int Priority => 10;

    public void Build(LevelContext c)
    {
        Transform root = c.Root;
        c.UseKeys(new[] { SlewAxis, RodAxis }, GameKeys.Unload);
        c.KeyWords(GameKeys.Unload, "release the crate");
        // The rope-rod crane's axes run the other way round: +1 slews left and pays the rod out.
        string left = KeyText.Axis(SlewAxis, true), right = KeyText.Axis(SlewAxis, false);
        string up = KeyText.Axis(RodAxis, false), down = KeyText.Axis(RodAxis, true);
        string release = KeyText.Button(GameKeys.Unload);
        c.Briefing = "Bonus: the truck crane. Slew the boom over the crate of roof tiles, lower the hook onto it, lift it and set it down on the green spot on the hut's roof.\n"
            + $"Slew {left}/{right}, hook up {up}, hook down {down}, RELEASE {release}.";
        Furniture.Ground(new Vector3(0f, 0f, 0f), 160f, root, dirt: true);

        RopeRodCraneParts crane = Machines.RopeRodCrane(Vector3.Zero, 0f, root, SlewAxis, RodAxis);
        c.Spawn.Transform.Position = new Vector3(0f, 0f, -8f);
        c.SetVehicle(crane.Root);
        BonusKit.SetUpGrab(crane.Grab, "PickAble", "RoofDrop", null);
        BonusKit.RearmLatch(crane.Grab);

        Vector3 axis = Machines.RopeRodSlewAxis;
        Vector3 loadSpot = axis + Reach(LoadAngle);
        Vector3 roofSpot = axis + Reach(RoofAngle);
        var site = Prefabs.Build.Node("Site", root, Vector3.Zero);
        GameObject crate = BonusKit.SlungLoad(LoadName, site.Transform, loadSpot, new Vector3(0.8f, 0.7f, 0.8f), 0.7f, Palette.Wood, 60f, "PickAble");
        Furniture.ParkingBay(loadSpot, 0f, site.Transform, 2f, 2f);

        Hut(root, roofSpot);
        GameObject roofDrop = BonusKit.SetDownZone("RoofDropZone", site.Transform, roofSpot + new Vector3(0f, RoofHeight, 0f), new Vector2(1.6f, 1.6f), CrateHang, 0.3f, "RoofDrop");
        // Set down off the spot (it slid off the roof, say), the crate can be taken and set down again.
        ZoneRearm rearm = site.AddComponent<ZoneRearm>();
        rearm.zone = roofDrop;
        rearm.delay = 1.5f;
        // The hook only ever hangs at the boom's reach from the slewing axis: a crate at rest anywhere else is
        // put back beside the truck.
        LoadReturn keep = site.AddComponent<LoadReturn>();
        keep.load = crate;
        keep.workable = at =>
        {
            Vector3 d = at - axis;
            return MathF.Abs(MathF.Sqrt(d.X * d.X + d.Z * d.Z) - Machines.RopeRodReach) < 0.7f;
        };
        LoadingObjects onRoof = BonusKit.CountZone("RoofCount", site.Transform, roofSpot + new Vector3(0f, RoofHeight + 0.15f, 0f), new Vector3(3.2f, 0.3f, 3.2f), LoadName);

        GameObject panel = BonusKit.ControlPanel(c);
        BonusKit.Hold(panel, "SlewLeft", "SLEW <", SlewAxis, 1f, right: false, 0, 0);
        BonusKit.Hold(panel, "SlewRight", "SLEW >", SlewAxis, -1f, right: false, 1, 0);
        BonusKit.Hold(panel, "HookUp", "HOOK UP", RodAxis, -1f, right: true, 0, 1);
        BonusKit.Hold(panel, "HookDown", "HOOK DN", RodAxis, 1f, right: true, 0, 0);
        BonusKit.ReleaseButton(panel, crane.Grab, new Vector2(-130f, -400f), BonusKit.BottomRight);
        BonusKit.CatchRingUnder(root, crane.Grab, 1.2f);
        crane.Crane.SetControls(panel);

        BonusKit.Goal(c, "On the roof", "crate", 1, new[] { onRoof }, _ => crate.Transform, _ => roofDrop.Transform,
            $"Slew over the crate ({left}/{right}) and lower the hook onto its ring ({down}): it latches as it touches",
            $"Lift it ({up}), slew over the hut, lower it onto the green spot: it lets go there (or RELEASE, {release})",
            "Well done - the tiles are on the roof!", grab: crane.Grab, liftKey: up);
        BonusKit.Sight(c, () => crane.HookBlock, _ => crate.Transform);
        BonusKit.Clock(c, ClockSeconds);

        MachineHandover handover = c.Group.AddComponent<MachineHandover>();
        handover.controls.Add(panel);
        handover.controller = crane.Crane;
        // The view follows the hook, from behind the truck and above, as the crane's operator would watch it.
        handover.orbitTarget = crane.HookBlock;
        handover.orbitFrom = new Vector3(0f, 8f, -16f);
        handover.orbitLook = -1f;
        handover.seat = crane.Root.Transform;

        for (int i = 0; i < 4; i++)
            Furniture.TrafficCone(new Vector3(-3f + i * 2f, 0f, 5f), root, fixedInPlace: true);
        Furniture.Container(new Vector3(12f, 0f, 8f), 90f, root);
        Furniture.Tree(new Vector3(-14f, 0f, 10f), root, seed: 111);
        Furniture.Tree(new Vector3(14f, 0f, -12f), root, seed: 112, fir: true);
    }

    /// <summary>Where the hook hangs (ground level) with the body slewed to <paramref name="angle"/> degrees.</summary>
    public static Vector3 Reach(float angle)
    {
        float a = angle * Rotations.Deg2Rad;
        return new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * Machines.RopeRodReach;
    }

    /// <summary>A flat-roofed site hut, centred on <paramref name="roofSpot"/> with its roof at <see cref="RoofHeight"/>.</summary>
    private static void Hut(Transform root, Vector3 roofSpot)
    {
        GameObject hut = Prefabs.Build.Root("SiteHut", roofSpot, 0f, root);
        const float w = 3.6f;
        Prefabs.Build.Box("Walls", hut.Transform, Palette.LineWhite, new Vector3(0f, RoofHeight / 2f, 0f), new Vector3(w, RoofHeight - 0.1f, w), isStatic: true);
        // 0.1 thick and centred 0.05 below RoofHeight, it spans 3.1 to 3.2, so its top face is the
        // height the zones are placed from.
        Prefabs.Build.Box("Roof", hut.Transform, Palette.DarkSteel, new Vector3(0f, RoofHeight - 0.05f, 0f), new Vector3(w + 0.2f, 0.1f, w + 0.2f), isStatic: true);
        Prefabs.Build.Box("Door", hut.Transform, Palette.ContainerBlue, new Vector3(w / 2f + 0.01f, 1.0f, 0.6f), new Vector3(0.02f, 2.0f, 0.9f), isStatic: true);
        Prefabs.Build.Box("Window", hut.Transform, Palette.Glass, new Vector3(0f, 1.8f, -w / 2f - 0.01f), new Vector3(1.4f, 0.8f, 0.02f), isStatic: true);
        // One collider from the ground to exactly RoofHeight, as wide as the roof's overhang,
        // carries the crate.
        Prefabs.Build.BoxCollider(hut, new Vector3(0f, RoofHeight / 2f, 0f), new Vector3(w + 0.2f, RoofHeight, w + 0.2f));
    }

    public Autopilot CreateAutopilot()
    {
        Transform? body = null, rod = null;
        float Angle() => JointControl.Wrap(body!.LocalEulerAngles.Y);
        return new Autopilot()
            .Do(ctx =>
            {
                GameObject crane = ctx.Manager.vehicle[Level - 1]!;
                body = crane.Transform.Find("Body");
                rod = crane.Transform.Find("Body/BoomTip/RopeRod");
            })
            .Wait(0.5f)
            // Slewing right is -1 on this crane's reversed axis.
            .Phase("take-1")
            .HoldUntil(SlewAxis, -1f, () => Angle() >= LoadAngle - 0.3f, 20f)
            .HoldUntil(RodAxis, 1f, () => AttachOnCollision_QR2.Picked, 10f)
            .Phase("set-1")
            .HoldUntil(RodAxis, -1f, () => rod!.LocalScale.Y <= 1.6f, 10f)
            .HoldUntil(SlewAxis, 1f, () => Angle() <= RoofAngle + 0.3f, 30f)
            .HoldUntil(RodAxis, 1f, () => !AttachOnCollision_QR2.Picked, 10f)
            .HoldUntil(RodAxis, -1f, () => rod!.LocalScale.Y <= 1.6f, 10f)
            .WaitUntil(ctx => ctx.Manager.isCompleted || ctx.Manager.isOver, 20f);
    }
}

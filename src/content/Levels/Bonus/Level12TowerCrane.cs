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
/// Bonus level 12, the tower crane: lift three precast floor panels from the storage area onto the first floor
/// of the building going up beside the crane. Two sliders slew the jib and run the trolley; the hoist is a rope
/// reeled by its own buttons, with the pick-up device at its hook. Each green spot on the floor takes one panel;
/// the floor's zone counts them.
/// </summary>
public class Level12TowerCrane : ILevelBuilder
{
    public const string SlewAxis = GameKeys.TowerSlew;
    public const string TrolleyAxis = GameKeys.TowerTrolley;
    public const string LoadName = "FloorPanel";
    public const float FloorHeight = 4f;
    public const float BuildingAngle = 90f;
    /// <summary>
    /// Both radius arrays need at least this many entries, since the loops index them up to it; it
    /// is also the count the goal asks for.
    /// </summary>
    public const int Panels = 3;
    public const int ClockSeconds = 480;
    /// <summary>
    /// Distances from the mast, compared directly with the trolley's local z by the autopilot. The
    /// steps of 4 keep the 3.2 wide bays and drop zones from overlapping.
    /// </summary>
    public static readonly float[] StoreRadii = { 16f, 20f, 24f };
    public static readonly float[] FloorRadii = { 27f, 31f, 35f };
    public const float StartTrolley = 12f;
    /// <summary>
    /// Height of the grab before the autopilot slews. A panel's underside hangs 1.2 + 0.15 = 1.35
    /// below its ring, so at 9 it passes at about 7.65, clear of the rebar that ends at 4.8.
    /// </summary>
    public const float LiftHeight = 9f;

    /// <summary>The radius of the hook's catch (its sensor).</summary>
    public const float HookCatch = 0.7f;

    /// <summary>How far a panel's bottom hangs under the hook's sensor.</summary>
    public const float PanelHang = 1.35f;

    public int Level => 12;
    public int Priority => 10;

    public void Build(LevelContext c)
    {
        Transform root = c.Root;
        // The hook's buttons are keyed from the hoist's row.
        c.UseKeys(new[] { SlewAxis, TrolleyAxis, GameKeys.Hoist }, GameKeys.Unload);
        c.KeyWords(GameKeys.Unload, "release the panel");
        string slew = KeyText.Pair(SlewAxis), outward = KeyText.Axis(TrolleyAxis, true), inward = KeyText.Axis(TrolleyAxis, false);
        string up = KeyText.Axis(GameKeys.Hoist, true), down = KeyText.Axis(GameKeys.Hoist, false), release = KeyText.Button(GameKeys.Unload);
        c.Briefing = "Bonus: the tower crane. Lift the three floor panels from the storage area onto the green spots on the new building's first floor.\n"
            + $"Slew {slew}, trolley out {outward} / in {inward}, hook up {up} / down {down}, RELEASE {release}.";
        Furniture.Ground(new Vector3(10f, 0f, 10f), 200f, root, dirt: true);

        TowerCraneParts crane = Machines.TowerCrane(Vector3.Zero, 0f, root, StartTrolley, 24);
        c.Spawn.Transform.Position = new Vector3(-6f, 0f, -6f);
        c.SetVehicle(crane.Root);
        crane.Crane.speedRote = 6f;
        crane.Crane.speedMove = 4f;
        BonusKit.SetUpGrab(crane.Grab, "PickAble", "FloorDrop", crane.Rope.EndLink?.GameObject);
        BonusKit.WidenCatch(crane.Grab, HookCatch);
        BonusKit.GuardLoad(crane.Grab, crane.Rope, crane.Root.Transform);
        BonusKit.RearmLatch(crane.Grab);

        var site = Prefabs.Build.Node("Site", root, Vector3.Zero);
        var panels = new List<Transform>();
        var spots = new List<Transform>();
        for (int i = 0; i < Panels; i++)
        {
            Vector3 at = new(0f, 0f, StoreRadii[i]);
            Furniture.ParkingBay(at, 0f, site.Transform, 3.2f, 3.2f);
            panels.Add(BonusKit.SlungLoad(LoadName, site.Transform, at + new Vector3(0f, 0.12f, 0f), new Vector3(2.4f, 0.3f, 1.6f), 1.2f, CraneKit.Concrete, 400f, "PickAble").Transform);
            Prefabs.Build.Box("Bearer", site.Transform, Palette.Wood, at + new Vector3(0f, 0.06f, 0f), new Vector3(2.6f, 0.12f, 0.2f), isStatic: true);
        }

        var drops = new List<Vector3>();
        for (int i = 0; i < Panels; i++)
            drops.Add(At(BuildingAngle, FloorRadii[i]));
        Building(root, drops);
        for (int i = 0; i < Panels; i++)
        {
            Vector3 spot = drops[i] + new Vector3(0f, FloorHeight, 0f);
            GameObject drop = BonusKit.SetDownZone("FloorDropZone" + (i + 1), site.Transform, spot, new Vector2(3.2f, 3.2f), PanelHang, HookCatch, "FloorDrop");
            spots.Add(drop.Transform);
            // A panel let go on a spot switches that spot off; one set down beside it, or lifted off it again,
            // leaves the spot free for a panel once more.
            ZoneRearm rearm = site.AddComponent<ZoneRearm>();
            rearm.zone = drop;
            rearm.clear = () =>
            {
                for (int k = 0; k < panels.Count; k++)
                {
                    Vector3 p = panels[k].Position;
                    if (MathF.Abs(p.X - spot.X) < 1.8f && MathF.Abs(p.Z - spot.Z) < 1.8f && p.Y > spot.Y - 0.6f && p.Y < spot.Y + 3.5f)
                        return false;
                }
                return true;
            };
        }
        Vector3 mid = At(BuildingAngle, (FloorRadii[0] + FloorRadii[^1]) / 2f);
        LoadingObjects onFloor = BonusKit.CountZone("FloorCount", site.Transform, mid + new Vector3(0f, FloorHeight + 0.15f, 0f), new Vector3(FloorRadii[^1] - FloorRadii[0] + 4f, 0.3f, 6f), LoadName);

        GameObject panel = BonusKit.ControlPanel(c);
        BonusKit.Hold(panel, "SlewLeft", "SLEW <", SlewAxis, -1f, right: false, 0, 0);
        BonusKit.Hold(panel, "SlewRight", "SLEW >", SlewAxis, 1f, right: false, 1, 0);
        BonusKit.Hold(panel, "TrolleyIn", "REACH IN", TrolleyAxis, -1f, right: false, 0, 1);
        BonusKit.Hold(panel, "TrolleyOut", "REACH OUT", TrolleyAxis, 1f, right: false, 1, 1);
        BonusKit.ReelButton(panel, "HookUp", "HOOK UP", crane.Reel, up: false, raises: true, right: true, 0, 1);
        BonusKit.ReelButton(panel, "HookDown", "HOOK DN", crane.Reel, up: true, raises: false, right: true, 0, 0);
        BonusKit.ReleaseButton(panel, crane.Grab, new Vector2(-130f, -400f), BonusKit.BottomRight);
        BonusKit.CatchRingUnder(root, crane.Grab, HookCatch * 2f);
        // The crane slews left for a slider past its middle: drawn right to left, the knob goes the way the key does.
        crane.Crane.rotateSlider = SliderRow(panel, crane.Crane, "SlewSlider", "SLEW", SlewAxis, -130f, positiveEnd: 0f);
        crane.Crane.rotateSlider.RightToLeft = true;
        crane.Crane.extendSlider = SliderRow(panel, crane.Crane, "TrolleySlider", "TROLLEY", TrolleyAxis, -190f, positiveEnd: 1f);
        crane.Crane.Reset();

        BonusKit.Goal(c, "Panels", "panel", Panels, new[] { onFloor }, k => panels[k], k => spots[k],
            $"Slew ({slew}) and trolley ({outward}/{inward}) over a panel, lower the hook onto its ring ({down}): it latches",
            $"Hoist it ({up}), slew to the building and lower it onto a green spot: it is let go there (or RELEASE, {release})",
            "All panels are on the floor!", grab: crane.Grab);
        BonusKit.Sight(c, () => crane.HookBlock, k => panels[k]);
        BonusKit.Clock(c, ClockSeconds);

        MachineHandover handover = c.Group.AddComponent<MachineHandover>();
        handover.controls.Add(panel);
        handover.controller = crane.Crane;
        // Near the hook, so its height over the floor and the panel on it can be judged; the wheel draws back.
        handover.orbitTarget = crane.HookBlock;
        handover.orbitFrom = new Vector3(-17f, 13f, -19f);
        handover.orbitLook = -2.5f;
        handover.seat = crane.Root.Transform;

        Furniture.SiteOffice(new Vector3(-14f, 0f, 12f), 90f, root);
        Furniture.Container(new Vector3(-14f, 0f, 22f), 0f, root, orange: true);
        for (int i = 0; i < 4; i++)
            Furniture.Tree(new Vector3(-30f + i * 6f, 0f, 40f), root, seed: 120 + i, fir: i % 2 == 0);
    }

    /// <summary>
    /// Ground point at a slew angle in degrees and a distance from the origin, where the crane
    /// stands. At(90, 27) gives about (27, 0, 0), and angle 0 points along +Z.
    /// </summary>
    public static Vector3 At(float angle, float radius)
    {
        float a = angle * Rotations.Deg2Rad;
        return new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * radius;
    }

    /// <summary>
    /// Makes a caption and a slider side by side above the bottom edge. The anchor's y of 1 is the
    /// bottom of the screen, so a more negative y puts the row higher.
    /// </summary>
    private static Slider SliderRow(GameObject panel, CraneControll crane, string name, string caption, string axis, float y, float positiveEnd)
    {
        var go = new GameObject(name, panel.Transform);
        UiKit.Place(go.AddComponent<RectTransform>(), new Vector2(0.5f, 1f), new Vector2(40f, y), new Vector2(360f, 34f));
        Slider slider = go.AddComponent<Slider>();
        UiKit.Text(panel.Transform, name + "Caption", caption, new Vector2(-215f, y), new Vector2(150f, 40f), 24f, new Vector2(0.5f, 1f));
        SliderKeys keys = go.AddComponent<SliderKeys>();
        keys.slider = slider;
        keys.crane = crane;
        keys.axis = axis;
        keys.positiveEnd = positiveEnd;
        return slider;
    }

    /// <summary>The building going up: columns on a ground slab and the first floor slab with a parapet edge.</summary>
    private static void Building(Transform root, List<Vector3> spots)
    {
        Vector3 near = spots[0], far = spots[^1];
        Vector3 centre = (near + far) / 2f;
        // Takes the first and last spot as the ends, so the list must run in order of radius. Here
        // 35 - 27 + 6 = 14, which leaves 3 beyond each end spot.
        float length = (far - near).Length() + 6f;
        // Turned by BuildingAngle so that local z runs outwards from the crane along the row of
        // spots; lengths below are therefore on z and widths on x.
        GameObject b = Prefabs.Build.Root("Building", centre, BuildingAngle, root);
        const float width = 8f;
        Prefabs.Build.Box("GroundSlab", b.Transform, CraneKit.Concrete, new Vector3(0f, 0.1f, 0f), new Vector3(width + 1f, 0.2f, length + 1f), isStatic: true);
        Prefabs.Build.Box("FloorSlab", b.Transform, CraneKit.Concrete, new Vector3(0f, FloorHeight - 0.15f, 0f), new Vector3(width, 0.3f, length), isStatic: true);
        // A metre deep under the slab's top: a panel set down low must land on it, not drop through it.
        Prefabs.Build.BoxCollider(b, new Vector3(0f, FloorHeight - 0.5f, 0f), new Vector3(width, 1f, length));
        for (int i = 0; i < 4; i++)
            foreach (float x in new[] { -width / 2f + 0.3f, width / 2f - 0.3f })
            {
                // Spreads four rows evenly, 0.3 in from each end: for a length of 14 they stand at
                // about -6.7, -2.23, 2.23 and 6.7.
                float z = -length / 2f + 0.3f + i * (length - 0.6f) / 3f;
                // 3.7 high and centred at 2, a column spans 0.15 to 3.85, so both its ends are
                // sunk into the slabs and no gap shows.
                Prefabs.Build.Box("Column", b.Transform, CraneKit.Concrete, new Vector3(x, FloorHeight / 2f, z), new Vector3(0.4f, FloorHeight - 0.3f, 0.4f), isStatic: true);
                Prefabs.Build.BoxCollider(b, new Vector3(x, FloorHeight / 2f, z), new Vector3(0.4f, FloorHeight - 0.3f, 0.4f));
                Prefabs.Build.Box("Rebar", b.Transform, CraneKit.Primer, new Vector3(x, FloorHeight + 0.4f, z), new Vector3(0.06f, 0.8f, 0.06f), isStatic: true);
            }
        Prefabs.Build.Box("Barrier", b.Transform, Palette.HiVisOrange, new Vector3(width / 2f - 0.05f, FloorHeight + 0.5f, 0f), new Vector3(0.05f, 0.08f, length), isStatic: true);
        Prefabs.Build.Box("BarrierFar", b.Transform, Palette.HiVisOrange, new Vector3(-width / 2f + 0.05f, FloorHeight + 0.5f, 0f), new Vector3(0.05f, 0.08f, length), isStatic: true);
    }

    public Autopilot CreateAutopilot()
    {
        Transform? slewing = null, trolley = null, grab = null;
        var panels = new List<Transform>();
        Transform? next = null;
        HookLoadGuard? guard = null;
        int spot = 0;
        float Yaw() => JointControl.Wrap(slewing!.LocalEulerAngles.Y);
        // The next panel still off the building's floor, wherever it lies (its store place, or where it was put down).
        Transform? Next()
        {
            foreach (Transform p in panels)
                if (p.Position.Y < FloorHeight)
                    return p;
            return null;
        }
        bool PanelOn(int j)
        {
            Vector3 at = At(BuildingAngle, FloorRadii[j]);
            foreach (Transform p in panels)
                if (p.Position.Y > FloorHeight && new Vector2(p.Position.X - at.X, p.Position.Z - at.Z).Length() < 1.5f)
                    return true;
            return false;
        }
        // A free green spot, one whose drop zone is still there first.
        int FreeSpot(int k)
        {
            for (int j = 0; j < Panels; j++)
                if (GameObject.Find("FloorDropZone" + (j + 1)) != null && !PanelOn(j))
                    return j;
            for (int j = 0; j < Panels; j++)
                if (!PanelOn(j))
                    return j;
            return k;
        }
        float BearingOf(Transform? p) => p == null ? 0f : JointControl.Wrap(MathF.Atan2(p.Position.X, p.Position.Z) * Rotations.Rad2Deg);
        float RadiusOf(Transform? p, int k) => p == null ? StoreRadii[k] : new Vector2(p.Position.X, p.Position.Z).Length();
        var a = new Autopilot()
            .Do(ctx =>
            {
                Transform crane = ctx.Manager.vehicle[Level - 1]!.Transform;
                slewing = crane.Find("Slewing");
                trolley = crane.Find("Slewing/Jib/Trolley");
                grab = Objects.FindFirst<AttachOnCollision_QR2>()!.Transform;
                guard = grab.GameObject.GetComponent<HookLoadGuard>();
                Transform? site = ctx.Manager.levelManager!.Levels[Level - 1]!.Transform.Find("Site");
                for (int i = 0; site != null && i < site.ChildCount; i++)
                    if (site.GetChild(i).GameObject.Name == LoadName)
                        panels.Add(site.GetChild(i));
            })
            .Wait(0.5f);
        // Over the next panel wherever it lies, and the hook down onto it until it latches.
        void Fetch(Autopilot p, int k) => p
            .Do(_ => next = Next())
            .PressUntil("HookUp", () => grab!.Position.Y >= LiftHeight, 20f)
            .Later(_ => new AxisToStep(SlewAxis, Yaw, BearingOf(next), 0.8f, 1f, 60f) { SlowWithin = 10f })
            .Later(_ => new AxisToStep(TrolleyAxis, () => trolley!.LocalPosition.Z, RadiusOf(next, k), 0.4f, 1f, 60f) { SlowWithin = 3f })
            .Settle(() => grab!.Position, 30f)
            .PressUntil("HookDown", () => AttachOnCollision_QR2.Picked, 20f);
        // The panel on the hook up, over a free green spot and down: its drop zone lets it go as it comes down; a
        // spot whose zone was used already has it come to rest on the slab, and there RELEASE lets it go.
        void Set(Autopilot p, int k) => p
            .PressUntil("HookUp", () => grab!.Position.Y >= LiftHeight, 20f)
            .AxisTo(SlewAxis, Yaw, BuildingAngle, 0.8f, slowWithin: 10f)
            .Do(_ => spot = FreeSpot(k))
            .Later(_ => new AxisToStep(TrolleyAxis, () => trolley!.LocalPosition.Z, FloorRadii[spot], 0.4f, 1f, 60f) { SlowWithin = 3f })
            .Settle(() => grab!.Position, 30f)
            .PressUntil("HookDown", () => !AttachOnCollision_QR2.Picked || guard?.Resting == true, 20f)
            .OnlyIf(() => AttachOnCollision_QR2.Picked, q => q.PressUntil("ReleaseLoad", () => !AttachOnCollision_QR2.Picked, 5f))
            .PressUntil("HookUp", () => grab!.Position.Y >= LiftHeight, 20f);
        for (int i = 0; i < Panels; i++)
        {
            int k = i;
            a = a.Phase("take-" + (k + 1))
                .OnlyIf(() => !AttachOnCollision_QR2.Picked && Next() != null, p => Fetch(p, k))
                .Phase("set-" + (k + 1))
                .OnlyIf(() => !AttachOnCollision_QR2.Picked && Next() != null, p => Fetch(p, k))
                .OnlyIf(() => AttachOnCollision_QR2.Picked, p => Set(p, k));
        }
        // A panel left off the floor (let go on the way, or taken off again) after its phase: fetched and set.
        for (int i = 0; i < Panels; i++)
        {
            int k = i;
            a = a.OnlyIf(() => AttachOnCollision_QR2.Picked || Next() != null, p => p
                .OnlyIf(() => !AttachOnCollision_QR2.Picked && Next() != null, q => Fetch(q, k))
                .OnlyIf(() => AttachOnCollision_QR2.Picked, q => Set(q, k)));
        }
        return a.WaitUntil(ctx => ctx.Manager.isCompleted || ctx.Manager.isOver, 20f);
    }
}

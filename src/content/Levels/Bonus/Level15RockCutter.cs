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
/// Bonus level 15, the cutter excavator: the quarry's rock face stands behind the crusher's feed hopper. Swing
/// the turning cutter head into the face, with boom and stick, to cut its blocks loose: each one slides out of
/// the face and drops into the hopper in front of it. Enough blocks in the hopper complete the level.
/// </summary>
public class Level15RockCutter : ILevelBuilder
{
    /// <summary>
    /// Given to each block and passed to the hopper's zone, which counts objects by this name.
    /// </summary>
    public const string BlockName = "RockBlock";
    /// <summary>The front of the cliff (world z); the blocks stand out of it toward the machine.</summary>
    public const float FaceZ = 12f;
    /// <summary>
    /// A pitch of 1.2 m leaves a 0.1 m gap between blocks. FaceFoot is the underside of the bottom
    /// row, so the blocks start above the hopper's 1.3 m walls.
    /// </summary>
    public const float BlockSize = 1.1f, BlockPitch = 1.2f, FaceFoot = 2.2f;
    /// <summary>
    /// The grid holds 15 blocks. The one in column 0, row 0 is centred at x -2.4, y 2.75, z 11.45,
    /// and the top row is at y 5.15.
    /// </summary>
    public const int Columns = 5, Rows = 3;
    /// <summary>
    /// Three fewer than the grid holds, so a few blocks may miss the hopper. It must not exceed
    /// Columns * Rows or the level cannot be won.
    /// </summary>
    public const int Needed = 12;
    /// <summary>
    /// The outer blocks reach 2.95 m from the middle, inside the half width of 3.4 m, so blocks
    /// that slide straight out fall between the side walls.
    /// </summary>
    public const float HopperDepth = 4.2f, HopperHalfWidth = 3.4f, HopperWall = 1.3f;
    public static readonly Vector3 MachineStart = new(0f, 0f, 2.45f);
    public const int ClockSeconds = 360;

    public int Level => 15;
    public int Priority => 10;

    /// <summary>The centre of the block in column <paramref name="col"/> (from -x) and row <paramref name="row"/> (from the bottom).</summary>
    public static Vector3 BlockCentre(int col, int row) =>
        new((col - (Columns - 1) / 2f) * BlockPitch, FaceFoot + BlockSize / 2f + row * BlockPitch, FaceZ - BlockSize / 2f);

    public void Build(LevelContext c)
    {
        Transform root = c.Root;
        static string Up(string axis) => KeyText.Axis(axis, true);
        static string Down(string axis) => KeyText.Axis(axis, false);
        c.Briefing = "Bonus: the rock cutter, an excavator with two drums of steel picks instead of a bucket.\n"
            + $"Swing {Down(GameKeys.ExcavatorBody)}/{Up(GameKeys.ExcavatorBody)}, boom up {Up(GameKeys.ExcavatorArm)} / down {Down(GameKeys.ExcavatorArm)}, "
            + $"stick in {Up(GameKeys.ExcavatorForeArm)} / out {Down(GameKeys.ExcavatorForeArm)}. "
            + $"Hold the turning drums on a marked block until it breaks loose and drops into the crusher hopper. Fill it with {Needed} blocks.";
        c.UseKeys(GameKeys.Driving.Concat(new[] { GameKeys.ExcavatorBody, GameKeys.ExcavatorArm, GameKeys.ExcavatorForeArm }));
        Furniture.Ground(new Vector3(0f, 0f, 6f), 120f, root, dirt: true);

        CutterExcavatorParts digger = Machines.CutterExcavator(MachineStart, 0f, root);
        c.Spawn.Transform.Position = MachineStart + new Vector3(0f, 0f, -4f);
        c.SetVehicle(digger.Root);
        // The drums work into the marked blocks; the face around them and everything else stops the head.
        digger.Root.GetComponent<ToolGuard>()!.takes = static c => c.GetComponent<RockBlock>() != null;

        Cliff(root);
        GameObject blocks = Prefabs.Build.Node("RockFace", root, Vector3.Zero);
        for (int row = 0; row < Rows; row++)
            for (int col = 0; col < Columns; col++)
                Block(blocks.Transform, BlockCentre(col, row), row * Columns + col, row);
        LoadingObjects hopperCount = Hopper(root);
        Crusher(root);

        GameObject panel = BonusKit.ControlPanel(c);
        Vector2 left = new(0, 0), right = new(1, 0);
        GameplayScene.HoldButton(panel.Transform, "SwingLeft", "SWING <", GameKeys.ExcavatorBody, -1f, new Vector2(110, 460), left);
        GameplayScene.HoldButton(panel.Transform, "SwingRight", "SWING >", GameKeys.ExcavatorBody, 1f, new Vector2(260, 460), left);
        GameplayScene.HoldButton(panel.Transform, "BoomUp", "BOOM UP", GameKeys.ExcavatorArm, 1f, new Vector2(-260, 430), right);
        GameplayScene.HoldButton(panel.Transform, "BoomDown", "BOOM DN", GameKeys.ExcavatorArm, -1f, new Vector2(-110, 430), right);
        GameplayScene.HoldButton(panel.Transform, "StickIn", "STICK IN", GameKeys.ExcavatorForeArm, 1f, new Vector2(410, 460), left);
        GameplayScene.HoldButton(panel.Transform, "StickOut", "STICK OUT", GameKeys.ExcavatorForeArm, -1f, new Vector2(560, 460), left);

        GameObject goal = Prefabs.Build.Node("HopperGoal", root, Vector3.Zero);
        DeliveryTally tally = goal.AddComponent<DeliveryTally>();
        tally.zones.Add(hopperCount);
        tally.needed = Needed;
        tally.caption = "In the hopper";
        tally.settleSeconds = 1.5f;
        GameObject countPanel = UiKit.Panel(c.Hud.Transform, "TallyPanel", new Vector2(300, 56));
        UiKit.Place(countPanel.GetComponent<RectTransform>()!, Vector2.Zero, new Vector2(185, 330), new Vector2(300, 56));
        tally.countText = UiKit.Text(countPanel.Transform, "TallyText", "In the hopper 0 / " + Needed, Vector2.Zero, new Vector2(290, 50), 26f);
        ClearOfWork.For(c).Keep(countPanel.GetComponent<RectTransform>()!, ClearOfWork.TallyPlaces);

        LevelPhases.For(c)
            .AddCounted("cut", $"Swing ({KeyText.Pair(GameKeys.ExcavatorBody)}), boom ({Up(GameKeys.ExcavatorArm)}/{Down(GameKeys.ExcavatorArm)}) and stick ({Up(GameKeys.ExcavatorForeArm)}/{Down(GameKeys.ExcavatorForeArm)}): hold the turning drums on a marked block until it breaks loose",
                () => NextBlock(blocks.Transform), () => tally.Count >= Needed, () => tally.Count, Needed, "blocks in the hopper")
            .FromBox(() => digger.HeadTrigger);
        BonusKit.Clock(c, ClockSeconds);
        // The drums and the marked block they are to cut next.
        LevelSight.For(c, () => digger.Head, () => NextBlock(blocks.Transform));
        ClearOfWork.For(c).Watch(ClearOfWork.Named(digger.Root.Transform, "CutterHead")).Watch(ClearOfWork.Named(root, "CrusherHopper"));
        PlayAreaEdge.Build(c, new Vector2(-24f, -16f), new Vector2(24f, FaceZ));

        MachineHandover handover = c.Group.AddComponent<MachineHandover>();
        handover.controls.Add(c.Controls);
        handover.controls.Add(panel);
        handover.vehicle = digger.Vehicle;
        handover.followVehicle = true;
        handover.controller = digger.Control;
        // High behind the house, so the head shows against the face above the hopper.
        LevelCameraView view = c.Group.AddComponent<LevelCameraView>();
        view.follow = c.FollowCamera;
        view.distance = 12f;
        view.height = 8.5f;
        view.lookHeight = 3.5f;
    }

    /// <summary>The lowest block still in the face, for the goal marker; none once all are cut.</summary>
    private static Transform? NextBlock(Transform face)
    {
        // The children run from the bottom row up and from -x within a row, so the first one not
        // yet loose is also the lowest.
        for (int i = 0; i < face.ChildCount; i++)
        {
            Transform t = face.GetChild(i);
            RockBlock? b = t.GameObject.GetComponent<RockBlock>();
            if (b != null && !b.Loose)
                return t;
        }
        return null;
    }

    private static void Cliff(Transform root)
    {
        // The root stands at FaceZ, so local z 0 is the cliff's front and negative z points toward
        // the machine.
        GameObject cliff = Prefabs.Build.Root("Cliff", new Vector3(0f, 0f, FaceZ), 0f, root);
        Transform t = cliff.Transform;
        // Centred 5 m back with a depth of 10 m, so its front lies exactly at FaceZ, where the
        // backs of the blocks touch it.
        Prefabs.Build.Box("Face", t, Palette.Stone, new Vector3(0f, 3.5f, 5f), new Vector3(40f, 7f, 10f), isStatic: true);
        Prefabs.Build.Box("Ledge", t, Palette.StoneLight, new Vector3(0f, 7.4f, 7f), new Vector3(40f, 0.8f, 6f), isStatic: true);
        for (int i = 0; i < 6; i++)
        {
            float x = -17f + i * 6.5f;
            // Keeps outcrops away from the seam. The positions are -17, -10.5, -4, 2.5, 9 and
            // 15.5; only 2.5 is skipped, since -4 is not less than 4 in size.
            if (MathF.Abs(x) < 4f)
                continue;
            // The remainders of i vary colour, height (1.2, 2.5 or 3.8 m) and tilt without random
            // numbers, so the cliff looks the same on each build.
            Prefabs.Build.Box("Outcrop" + i, t, i % 2 == 0 ? Palette.StoneLight : Palette.Stone, new Vector3(x, 1.2f + (i % 3) * 1.3f, -0.4f),
                new Vector3(2.2f, 1.6f, 1f), new Vector3(0f, i * 13f, (i % 3) * 6f), isStatic: true);
        }
        Prefabs.Build.BoxCollider(cliff, new Vector3(0f, 3.5f, 5f), new Vector3(40f, 7f, 10f));
        // The seam where the blocks sit: a darker recess framing them.
        float w = Columns * BlockPitch + 0.3f, h = Rows * BlockPitch + 0.3f;
        // Reaches from 2.05 m to 5.95 m, a little beyond the blocks at 2.2 m to 5.7 m. It stands 2
        // cm proud of the face so that the two surfaces do not coincide.
        Prefabs.Build.Box("Seam", t, Palette.Counterweight, new Vector3(0f, FaceFoot + h / 2f - 0.15f, -0.01f), new Vector3(w, h, 0.02f), isStatic: true);
    }

    private static readonly Color[] Rock = { Palette.Stone, Palette.StoneLight, Color.FromHex("#8A7F72"), Color.FromHex("#6F665C") };

    /// <summary>
    /// The number n varies the look of the block, while row sets how far it slides out. The caller
    /// must pass an n that matches the order of creation.
    /// </summary>
    private static void Block(Transform face, Vector3 centre, int n, int row)
    {
        var go = new GameObject(BlockName, face);
        go.Transform.Position = centre;
        // Child 0: the surveyor's paint mark on its front, which the hopper's count hides once the block is in.
        GameObject mark = Prefabs.Build.Node("PaintMark", go.Transform, new Vector3(0f, 0f, -BlockSize / 2f - 0.015f));
        Prefabs.Build.Box("StrokeA", mark.Transform, Palette.HiVisOrange, Vector3.Zero, new Vector3(0.7f, 0.09f, 0.02f), new Vector3(0f, 0f, 40f));
        Prefabs.Build.Box("StrokeB", mark.Transform, Palette.HiVisOrange, Vector3.Zero, new Vector3(0.7f, 0.09f, 0.02f), new Vector3(0f, 0f, -40f));
        Prefabs.Build.Box("Body", go.Transform, Rock[n % Rock.Length], Vector3.Zero, new Vector3(BlockSize, BlockSize, BlockSize));
        // Uses the next colour in the table, so the knob differs from the body. Its place shifts
        // with n, sideways by -0.2, 0 or 0.2 m and up or down by 0.15 m. The collider below covers
        // just the plain cube.
        Prefabs.Build.Box("Knob", go.Transform, Rock[(n + 1) % Rock.Length], new Vector3(((n % 3) - 1) * 0.2f, ((n % 2) - 0.5f) * 0.3f, -0.5f),
            new Vector3(0.6f, 0.45f, 0.2f), new Vector3(0f, 0f, n * 23f));
        Prefabs.Build.BoxCollider(go, Vector3.Zero, new Vector3(BlockSize, BlockSize, BlockSize));
        RigidBody rb = Prefabs.Build.Body(go, 800f);
        // Holds the block in the face; as a free body it would fall as soon as the level starts.
        rb.IsKinematic = true;
        RockBlock block = go.AddComponent<RockBlock>();
        block.cutterTag = Machines.CutterTag;
        // Toward the machine and away from the cliff. With slides of 1.3, 2.0 and 2.7 m for the
        // three rows, the centres move from z 11.45 to 10.15, 9.45 and 8.75, all short of the
        // hopper's front wall at 7.8.
        block.outward = -Vector3.UnitZ;
        // Higher blocks come out further, so they land on the hopper's floor ahead of the ones below instead of on them.
        block.slideDistance = 1.3f + row * 0.7f;
    }

    /// <summary>The crusher's feed hopper at the foot of the face: a steel bin open toward the cliff, and the zone that counts the blocks in it.</summary>
    private static LoadingObjects Hopper(Transform root)
    {
        // Half the depth in front of the cliff, so the open side of the bin ends exactly at the
        // face, which serves as the fourth wall.
        GameObject hopper = Prefabs.Build.Root("CrusherHopper", new Vector3(0f, 0f, FaceZ - HopperDepth / 2f), 0f, root);
        Transform t = hopper.Transform;
        float d = HopperDepth, w = HopperHalfWidth * 2f;
        // The front wall is 0.2 m wider than the inside measure so that it covers the ends of the
        // side walls. Each entry gives both the visible box and its collider, which keeps them the
        // same.
        foreach ((string name, Vector3 c, Vector3 s) in new[]
        {
            ("WallFront", new Vector3(0f, HopperWall / 2f, -d / 2f), new Vector3(w + 0.2f, HopperWall, 0.2f)),
            ("WallLeft", new Vector3(-HopperHalfWidth, HopperWall / 2f, 0f), new Vector3(0.2f, HopperWall, d)),
            ("WallRight", new Vector3(HopperHalfWidth, HopperWall / 2f, 0f), new Vector3(0.2f, HopperWall, d)),
        })
        {
            Prefabs.Build.Box(name, t, Palette.Steel, c, s, isStatic: true);
            Prefabs.Build.ColliderChild(name + "Collider", t, c, s);
        }
        Prefabs.Build.Box("Rim", t, Palette.ExcavatorYellow, new Vector3(0f, HopperWall + 0.05f, -d / 2f), new Vector3(w + 0.3f, 0.1f, 0.3f), isStatic: true);
        Prefabs.Build.Box("Floor", t, Palette.DarkSteel, new Vector3(0f, 0.02f, 0f), new Vector3(w, 0.04f, d), isStatic: true);
        // The stripes sit 1 cm in front of the wall's outer face, at x -2.7, -1.3, 0.1, 1.5 and
        // 2.9.
        for (int i = 0; i < 5; i++)
            Prefabs.Build.Box("Stripe" + i, t, i % 2 == 0 ? Palette.LineYellow : Palette.Counterweight, new Vector3(-w / 2f + 0.7f + i * 1.4f, HopperWall * 0.6f, -d / 2f - 0.11f),
                new Vector3(0.6f, 0.3f, 0.02f), new Vector3(0f, 0f, 35f), isStatic: true);
        // The zone fits between the inner faces of the side walls and rises from the ground to 1.7
        // m, 0.4 m above the rim. A block lying on top of another starts at 1.1 m, so it still
        // reaches into the zone.
        return BonusKit.CountZone("HopperCount", t, new Vector3(0f, 0.85f, 0f), new Vector3(w - 0.2f, 1.7f, d - 0.1f), BlockName);
    }

    /// <summary>The jaw crusher beside the hopper and the belt that carries the crushed stone away.</summary>
    private static void Crusher(Transform root)
    {
        // Stands at x 6 with a frame 2.6 m wide, which leaves it 1.2 m clear of the hopper's right
        // wall.
        GameObject crusher = Prefabs.Build.Root("JawCrusher", new Vector3(HopperHalfWidth + 2.6f, 0f, FaceZ - 2.2f), 0f, root);
        Transform t = crusher.Transform;
        Prefabs.Build.Box("Frame", t, Palette.ExcavatorYellow, new Vector3(0f, 1.3f, 0f), new Vector3(2.6f, 2.6f, 3.2f), isStatic: true);
        Prefabs.Build.Box("Jaw", t, Palette.DarkSteel, new Vector3(0f, 2.7f, 0f), new Vector3(2.0f, 0.3f, 2.4f), isStatic: true);
        // Just outside the frame's sides at 1.3 m, turned so that the axles point along x.
        foreach (float x in new[] { -1.35f, 1.35f })
            Prefabs.Build.Visual("Flywheel", t, Primitives.Cylinder, Palette.Counterweight, new Vector3(x, 1.8f, 0.6f), new Vector3(1.6f, 0.15f, 1.6f), new Vector3(0f, 0f, 90f), isStatic: true);
        Prefabs.Build.BoxCollider(crusher, new Vector3(0f, 1.3f, 0f), new Vector3(2.6f, 2.6f, 3.2f));
        Furniture.Conveyor(new Vector3(HopperHalfWidth + 2.6f, 0f, FaceZ - 8f), 180f, root, length: 8f, rise: 2.5f);
        Furniture.StoneHeap(new Vector3(HopperHalfWidth + 2.6f, 0f, FaceZ - 13.5f), root, count: 24, seed: 15, held: false);
    }

    private static ExcavatorCutterControl? Control(Transform? machine) => machine?.GameObject.GetComponent<ExcavatorCutterControl>();

    public Autopilot CreateAutopilot()
    {
        Transform? machine = null;
        Transform? head = null;
        Transform? house = null;
        var a = new Autopilot()
            .Do(ctx =>
            {
                machine = ctx.Manager.vehicle[Level - 1]?.Transform;
                head = FindDeep(machine, "CutterHead");
                house = machine?.Find("House");
            })
            .WaitUntil(() => machine?.GameObject.GetComponent<ExcavatorCutterControl>()?.Enabled == true, 20f)
            // The face is laid out from where the machine was built: back there, on its tracks, when it was driven off.
            .OnlyIf(() => ReturnToStep.Off(machine, MachineStart, 0f), p => p.Add(new ReturnToStep(() => machine, MachineStart, 0f, 60f)))
            // And the house, boom and stick as they were built, so the head's way to each block is the one it knows;
            // the house first, to bring the head out from under the conveyor or the crusher if it was left there.
            .Add(new JointToStep(GameKeys.ExcavatorBody, () => house, Axis.Y, 0f, 15f, mayStopShort: true));
        // Boom and stick in turns, each as far as it goes: a stick against the face or a head under the conveyor
        // holds one of them until the other has moved it clear.
        for (int i = 0; i < 3; i++)
            a = a.Add(new JointToStep(GameKeys.ExcavatorForeArm, () => Control(machine)?.arm?.Transform, Axis.Z, 0f, 15f, mayStopShort: true))
                .Add(new JointToStep(GameKeys.ExcavatorArm, () => Control(machine)?.lBow?.Transform, Axis.Z, 0f, 15f, mayStopShort: true));
        a = a.Add(new JointToStep(GameKeys.ExcavatorArm, () => Control(machine)?.lBow?.Transform, Axis.Z, 0f, 15f))
            .Add(new JointToStep(GameKeys.ExcavatorForeArm, () => Control(machine)?.arm?.Transform, Axis.Z, 0f, 15f));
        // The blocks in an order that keeps the drums clear of the ones still standing: the top row first.
        for (int row = Rows - 1; row >= 0; row--)
            for (int col = 0; col < Columns; col++)
            {
                int n = row * Columns + col;
                a = a.Add(new CutterToStep(() => head, () => house, BlockCentre(col, row) + new Vector3(0f, 0f, -BlockSize / 2f - 0.2f), () => IsLoose(n), 40f));
            }
        return a.WaitUntil(ctx => ctx.Manager.isCompleted || ctx.Manager.isOver, 15f);
    }

    /// <summary>
    /// Looks the face up again on each call. A missing face, a number past the last child or a
    /// child without a RockBlock counts as not loose, so nothing is thrown.
    /// </summary>
    private static bool IsLoose(int n)
    {
        GameObject? face = GameObject.Find("RockFace");
        if (face == null || n >= face.Transform.ChildCount)
            return false;
        return face.Transform.GetChild(n).GameObject.GetComponent<RockBlock>()?.Loose == true;
    }

    /// <summary>
    /// Searches depth first and tests the start itself before its children, so the first match from
    /// the top wins. Use it where the depth is not known, as Find takes a path.
    /// </summary>
    private static Transform? FindDeep(Transform? t, string name)
    {
        if (t == null)
            return null;
        if (t.GameObject.Name == name)
            return t;
        for (int i = 0; i < t.ChildCount; i++)
        {
            Transform? f = FindDeep(t.GetChild(i), name);
            if (f != null)
                return f;
        }
        return null;
    }
}

/// <summary>
/// The autopilot's cutting: swings the house toward a point, raises or lowers the boom for its height and
/// reaches the stick for its distance, a key at a time per axis, until <paramref name="done"/> holds.
/// </summary>
public sealed class CutterToStep(Func<Transform?> head, Func<Transform?> house, Vector3 point, Func<bool> done, float maxSeconds) : AutoStep
{
    private const float SwingDegrees = 1.5f, Near = 0.15f;
    private double end;

    public override string Describe() => $"cut at {point}";

    public override void Begin(AutoplayContext c) => end = c.Now + maxSeconds;

    public override bool Tick(AutoplayContext c)
    {
        ControlAxes axes = c.Engine.Axes;
        Transform? h = head(), b = house();
        bool met = done();
        if (met || h == null || b == null || c.Now >= end)
        {
            axes.Set(GameKeys.ExcavatorBody, 0f);
            axes.Set(GameKeys.ExcavatorArm, 0f);
            axes.Set(GameKeys.ExcavatorForeArm, 0f);
            if (!met)
                Failure = h == null ? "no cutter head" : $"{Describe()}: not cut within {maxSeconds} s (head at {h.Position})";
            return true;
        }
        Vector3 pivot = b.Position;
        Vector3 toPoint = point - pivot, toHead = h.Position - pivot;
        float want = MathF.Atan2(toPoint.X, toPoint.Z), have = MathF.Atan2(toHead.X, toHead.Z);
        float off = ((want - have) * Rotations.Rad2Deg % 360f + 540f) % 360f - 180f;
        // Swing first: boom and stick wait until the head is in the block's vertical plane.
        axes.Set(GameKeys.ExcavatorBody, off > SwingDegrees ? 1f : off < -SwingDegrees ? -1f : 0f);
        float reachWant = new Vector2(toPoint.X, toPoint.Z).Length(), reachHave = new Vector2(toHead.X, toHead.Z).Length();
        float dy = point.Y - h.Position.Y, dr = reachWant - reachHave;
        bool aligned = MathF.Abs(off) < 4f * SwingDegrees;
        axes.Set(GameKeys.ExcavatorArm, !aligned ? 0f : dy > Near ? 1f : dy < -Near ? -1f : 0f);
        axes.Set(GameKeys.ExcavatorForeArm, !aligned ? 0f : dr > Near ? -1f : dr < -Near ? 1f : 0f);
        return false;
    }
}

using System.Numerics;
using Groundwork.Content.Autoplay;
using Groundwork.Content.Kit;
using Groundwork.Content.Prefabs;
using Groundwork.Content.Scenes;
using Groundwork.Content.Ui;
using Groundwork.Game.Machines;
using Groundwork.Game.Objectives;
using Groundwork.Platform;

namespace Groundwork.Content.Levels;

/// <summary>
/// Level 6, the dozer yard: drive the bulldozer up to the site gate, where the gate keeper lifts the barrier,
/// then level the gravel piles inside the yard with the blade. A foreman waits by the first pile and walks off
/// to the site office when the blade comes. The yard's pile counter completes the level 3 s after the last pile.
/// </summary>
public class Level6DozerYard : ILevelBuilder
{
    public int Level => 6;
    public int Priority => 10;

    /// <summary>The gate across the access road, and where the yard begins (world z).</summary>
    public const float GateZ = -12f;

    /// <summary>The piles in the order the yard road passes them.</summary>
    public static readonly Vector3[] PileSpots =
    {
        new(-5f, 0f, 4f), new(6f, 0f, 11f), new(-4f, 0f, 19f), new(7f, 0f, 27f), new(-5f, 0f, 35f), new(3f, 0f, 43f),
    };

    public void Build(LevelContext c)
    {
        Transform root = c.Root;
        c.UseKeys(GameKeys.Driving.Concat(GameKeys.Bulldozer));
        c.Briefing = "Take the bulldozer to the site gate; the gate keeper opens the barrier. Then level every gravel "
            + "pile in the yard: keep the blade down and drive through each pile.";

        Furniture.Ground(new Vector3(0f, 0f, 10f), 220f, root);
        Furniture.Ground(new Vector3(0f, 0.002f, 20f), 40f, root, dirt: true).Name = "Yard";
        Furniture.Road(new Vector3(0f, 0f, -26f), 0f, 28f, root);

        BulldozerParts dozer = Machines.Bulldozer(new Vector3(0f, 0f, -34f), 0f, root);
        BullDozerControls blade = dozer.Root.AddComponent<BullDozerControls>();
        blade.arm = dozer.Arm.GameObject;
        blade.hand = dozer.Blade.GameObject;
        blade.guard = dozer.Root.GetComponent<ToolGuard>();
        blade.minArm = dozer.ArmLimits.X;
        blade.maxArm = dozer.ArmLimits.Y;
        blade.minHand = dozer.BladeLimits.X;
        blade.maxHand = dozer.BladeLimits.Y;
        blade.value = dozer.Value;
        c.Spawn.Transform.Position = new Vector3(0f, 0f, -38f);
        c.SetVehicle(dozer.Root);
        PlayAreaEdge.Build(c, new Vector2(-40f, -50f), new Vector2(40f, 62f));
        // A little to the side and above, so the blade can be seen meeting the piles.
        LevelCameraView view = c.Group.AddComponent<LevelCameraView>();
        view.follow = c.FollowCamera;
        view.distance = 10f;
        view.height = 4.5f;
        view.orbitYaw = 72f;
        view.lookHeight = 1.2f;
        view.pitch = 45f;

        GameObject barrier = Gate(c, root);

        // The piles: the counter on the yard group, under it one patch of levelled ground per pile (shown once its
        // pile is pushed flat), each holding its pile.
        var piles = new GameObject("Piles", root);
        GravelParent counter = piles.AddComponent<GravelParent>();
        counter.ChildToWin = PileSpots.Length;
        counter._gamePlay = c.Manager;
        for (int i = 0; i < PileSpots.Length; i++)
            Pile(piles.Transform, i, PileSpots[i]);

        Foreman(root, PileSpots[0]);

        // Yard fence either side of the gate, and the yard's far sides.
        Furniture.Fence(new Vector3(-20f, 0f, GateZ), 0f, root, panels: 6, panelWidth: 2.5f);
        Furniture.Fence(new Vector3(5f, 0f, GateZ), 0f, root, panels: 6, panelWidth: 2.5f);
        Furniture.Fence(new Vector3(-20f, 0f, 52f), 0f, root, panels: 16, panelWidth: 2.5f);
        Furniture.Fence(new Vector3(-20f, 0f, 52f), 90f, root, panels: 26, panelWidth: 2.5f);
        Furniture.Fence(new Vector3(20f, 0f, 52f), 90f, root, panels: 26, panelWidth: 2.5f);
        Furniture.Container(new Vector3(15f, 0f, 46f), 90f, root);
        Furniture.Container(new Vector3(15f, 0f, 38f), 90f, root, orange: true);
        for (int i = 0; i < 6; i++)
            Furniture.Tree(new Vector3(-26f - (i % 2) * 4f, 0f, -30f + i * 9f), root, seed: 60 + i, fir: i % 2 == 0);
        for (int i = 0; i < 4; i++)
            Furniture.TrafficCone(new Vector3(i % 2 == 0 ? -4f : 4f, 0f, GateZ - 4f - i / 2 * 6f), root, fixedInPlace: true);

        Hints(c, counter, barrier, root.Find("GateArrival")!, piles.Transform, dozer.Root.GetComponent<BoxCollider>()!, dozer.Contact);
        // The blade and the pile it is to level next (none before the gate opens).
        LevelSight.For(c, () => dozer.Blade, () => barrier.ActiveSelf ? null : NearestPile(piles.Transform, dozer.Root.Transform));
    }

    /// <summary>
    /// The site gate: a boom barrier across the road (solid until the keeper opens it), the keeper's hut, the keeper
    /// standing at his window and his animated self who steps out, and the arrival zone in front of the barrier.
    /// </summary>
    private static GameObject Gate(LevelContext c, Transform root)
    {
        var barrier = new GameObject("GateBarrier", root);
        barrier.Transform.Position = new Vector3(0f, 0f, GateZ);
        Prefabs.Build.Box("Boom", barrier.Transform, Palette.LineWhite, new Vector3(0f, 1.0f, 0f), new Vector3(8.4f, 0.14f, 0.14f));
        for (int i = 0; i < 5; i++)
            Prefabs.Build.Box("Stripe" + i, barrier.Transform, Palette.BarrierRed, new Vector3(-3.4f + i * 1.7f, 1.0f, 0f), new Vector3(0.6f, 0.15f, 0.15f));
        Prefabs.Build.BoxCollider(barrier, new Vector3(0f, 0.9f, 0f), new Vector3(8.4f, 1.8f, 0.4f));
        Prefabs.Build.Box("GatePost", root, Palette.DarkSteel, new Vector3(4.5f, 0.6f, GateZ), new Vector3(0.35f, 1.2f, 0.35f));

        var hut = new GameObject("GateHut", root);
        hut.Transform.Position = new Vector3(7.5f, 0f, GateZ - 2.5f);
        Prefabs.Build.Box("HutWalls", hut.Transform, Palette.LineWhite, new Vector3(0f, 1.25f, 0f), new Vector3(2.4f, 2.5f, 2.4f), isStatic: true);
        Prefabs.Build.Box("HutRoof", hut.Transform, Palette.ContainerBlue, new Vector3(0f, 2.6f, 0f), new Vector3(2.8f, 0.2f, 2.8f), isStatic: true);
        Prefabs.Build.Visual("HutWindow", hut.Transform, Primitives.Box, MaterialCache.Get(Palette.Glass), new Vector3(-1.21f, 1.5f, 0f), new Vector3(0.03f, 0.8f, 1.4f), isStatic: true);
        Prefabs.Build.BoxCollider(hut, new Vector3(0f, 1.25f, 0f), new Vector3(2.4f, 2.5f, 2.4f));

        WorkerParts keeper = People.Worker(new Vector3(5.8f, 0f, GateZ - 2.5f), -90f, root, yellowVest: true, seed: 6);
        keeper.Root.Name = "GateKeeper";
        WorkerParts waving = People.Worker(new Vector3(4.2f, 0f, GateZ - 1.5f), -120f, root, yellowVest: true, seed: 6);
        waving.Root.Name = "GateKeeperWaving";
        waving.Animation.Enabled = true;
        waving.Root.SetActive(false);

        ZoneParts arrival = Furniture.TriggerZone("GateArrival", new Vector3(0f, 0f, GateZ - 5f), 0f, new Vector3(6f, 3f, 8f), root);
        changeperson gate = arrival.Root.AddComponent<changeperson>();
        gate.p1 = keeper.Root;
        gate.p2 = waving.Root;
        gate.fence = barrier;
        return barrier;
    }

    /// <summary>One pile: the levelled patch it hides (its renderer off until the pile is flat) and the gravel mound on it.</summary>
    private static void Pile(Transform piles, int index, Vector3 at)
    {
        GameObject patch = Prefabs.Build.Node("Patch" + index, piles, at);
        MeshRenderer flat = patch.AddComponent<MeshRenderer>();
        flat.Mesh = SizedMeshes.Box(new Vector3(0f, 0.012f, 0f), new Vector3(4.2f, 0.02f, 4.2f));
        flat.Material = MaterialCache.Get(Palette.Gravel);
        flat.Enabled = false;

        GameObject pile = Prefabs.Build.Node("Pile" + index, patch.Transform, Vector3.Zero);
        pile.AddComponent<GravelMechanism1>();
        var rng = new Random(600 + index);
        Material[] looks = { MaterialCache.Get(Palette.Gravel), MaterialCache.Get(Palette.StoneLight), MaterialCache.Get(Palette.Sand) };
        Prefabs.Build.Visual("Mound", pile.Transform, Primitives.Sphere, looks[0], new Vector3(0f, 0.2f, 0f), new Vector3(3.0f, 1.6f, 2.6f));
        for (int i = 0; i < 5; i++)
        {
            float a = i * 72f * Rotations.Deg2Rad;
            MeshRenderer lump = Prefabs.Build.Visual("Lump" + i, pile.Transform, MeshKit.Rock(610 + index * 7 + i, Vector3.One), looks[rng.Next(looks.Length)],
                new Vector3(MathF.Cos(a) * 1.1f, 0.25f, MathF.Sin(a) * 1.0f), new Vector3(0.9f, 0.5f, 0.8f));
            lump.Transform.LocalEulerAngles = new Vector3(0f, rng.Next(360), 0f);
        }
        GameObject arrow = Furniture.PointingArrow(new Vector3(0f, 2.4f, 0f), 0f, pile.Transform);
        arrow.Name = "PileArrow";
        // Low and wide: a blade held down meets it, a blade lifted high passes over.
        Prefabs.Build.BoxCollider(pile, new Vector3(0f, 0.3f, 0f), new Vector3(3.2f, 0.6f, 2.8f), isTrigger: true);
    }

    /// <summary>
    /// The foreman waiting by the first pile, and his animated self, who walks off to the site office once the
    /// blade reaches the waiting zone around him.
    /// </summary>
    private static void Foreman(Transform root, Vector3 pile)
    {
        Vector3 at = pile + new Vector3(-4.5f, 0f, 0f);
        WorkerParts waiting = People.Worker(at, 90f, root, seed: 61);
        waiting.Root.Name = "Foreman";
        WorkerParts walking = People.Worker(at, 90f, root, seed: 61);
        walking.Root.Name = "ForemanWalking";
        walking.Animation.Enabled = true;
        walking.Path.Enabled = true;
        var office = new Vector3(-14f, 0f, pile.Z - 4f);
        Furniture.SiteOffice(office + new Vector3(-3f, 0f, 0f), 90f, root);
        foreach (Vector3 p in new[] { at + new Vector3(-2f, 0f, -1f), office })
            walking.Path.Points.Add(new GameObject("ForemanPath", root) { Transform = { Position = p } }.Transform);
        walking.Root.SetActive(false);

        // The zone reaches from the foreman to the middle of the pile, so the blade meets it as it arrives at the pile.
        var zone = new GameObject("ForemanZone", root);
        zone.Transform.Position = pile + new Vector3(-1.5f, 0f, 0f);
        Prefabs.Build.BoxCollider(zone, new Vector3(0f, 1f, 0f), new Vector3(6f, 2f, 6f), isTrigger: true);
        animationl1builder swap = zone.AddComponent<animationl1builder>();
        swap.Person_1 = waiting.Root;
        swap.Person_2 = walking.Root;
    }

    /// <summary>
    /// The blade buttons (clear of the hint line) and the phase row: the gate first, then the piles. The distance
    /// reads from the dozer's body to the zone where the keeper sees it, and from the blade's edge to a pile.
    /// </summary>
    private static void Hints(LevelContext c, GravelParent counter, GameObject barrier, Transform arrival, Transform piles, BoxCollider body, BoxCollider blade)
    {
        Transform panel = c.Hud.Transform;
        GameplayScene.HoldButton(panel, "ArmUp", "BLADE UP", GameKeys.BulldozerArm, 1f, new Vector2(110, 430), new Vector2(0, 0));
        GameplayScene.HoldButton(panel, "ArmDown", "BLADE DN", GameKeys.BulldozerArm, -1f, new Vector2(260, 430), new Vector2(0, 0));
        GameplayScene.HoldButton(panel, "TiltForward", "TILT FWD", GameKeys.BulldozerBlade, 1f, new Vector2(-260, 430), new Vector2(1, 0));
        GameplayScene.HoldButton(panel, "TiltBack", "TILT BACK", GameKeys.BulldozerBlade, -1f, new Vector2(-110, 430), new Vector2(1, 0));
        string lower = KeyText.Axis(GameKeys.BulldozerArm, false);
        LevelPhases.For(c)
            .Add("to-gate", $"Drive up the road to the site gate ({KeyText.Axis(GameKeys.Throttle, true)} to drive, {KeyText.Pair(GameKeys.Steer)} to steer)", arrival, () => !barrier.ActiveSelf)
            .FromBox(() => body)
            .AddCounted("piles", $"Level the gravel piles: keep the blade down ({lower}) and drive through each pile", () => NearestPile(piles, c.Manager.vehicle[5]?.Transform),
                () => false, () => counter.childNo, PileSpots.Length, "piles levelled")
            .FromBox(() => blade);
        Func<Transform?>? bladeNode = null;
        ClearOfWork.For(c).Watch(() => (bladeNode ??= c.Manager.vehicle[5] is { } dozer ? ClearOfWork.Named(dozer.Transform, "Blade") : null)?.Invoke());
    }

    /// <summary>The nearest pile still standing (the mound whose box the blade has to meet), for the goal marker.</summary>
    private static Transform? NearestPile(Transform piles, Transform? from)
    {
        Transform? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < piles.ChildCount; i++)
        {
            Transform patch = piles.GetChild(i);
            if (patch.ChildCount == 0 || !patch.GetChild(0).GameObject.ActiveSelf)
                continue;
            float d = from == null ? i : Vector3.DistanceSquared(patch.Position, from.Position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = patch.GetChild(0);
            }
        }
        return best;
    }

    public Autopilot CreateAutopilot()
    {
        Transform? dozer = null;
        GravelParent? counter = null;
        GameObject? barrier = null;
        var autopilot = new Autopilot()
            .Do(ctx =>
            {
                dozer = ctx.Manager.vehicle[Level - 1]?.Transform;
                counter = ctx.Manager.levelManager!.Levels[Level - 1]!.Transform.Find("Piles")?.GameObject.GetComponent<GravelParent>();
                barrier = ctx.Manager.levelManager!.Levels[Level - 1]!.Transform.Find("GateBarrier")?.GameObject;
            })
            .WaitUntil(() => dozer?.GameObject.GetComponent<VehicleController>()?.PlayerControl == true, 20f)
            // Up the road to the gate until the keeper lifts the barrier, then through it.
            .Phase("to-gate")
            // Driven off to the side, first back in front of the barrier, where the keeper sees the dozer and opens it.
            .Add(new DriveTowardStep(() => dozer, () => new Vector3(0f, 0f, GateZ - 9f), 1f,
                () => dozer == null || dozer.Position.Z > GateZ || barrier?.ActiveSelf == false || Vector3.Distance(dozer.Position, new Vector3(0f, dozer.Position.Y, GateZ - 9f)) < 3f, 60f))
            .Add(new DriveTowardStep(() => dozer, () => new Vector3(0f, 0f, GateZ + 20f), 1f, () => dozer != null && dozer.Position.Z > GateZ + 3f, 60f))
            // Piles already levelled are passed at once.
            .Phase("piles")
            // The blade down as it was built: a raised blade drives over the piles.
            .HoldUntil(GameKeys.BulldozerArm, -1f, () => dozer == null || JointControl.WrappedAngle(dozer.GameObject.GetComponent<BullDozerControls>()!.arm!.Transform, Axis.X) >= -0.3f, 10f);
        for (int i = 0; i < PileSpots.Length; i++)
        {
            int pile = i;
            autopilot.Add(new DriveTowardStep(() => dozer, () => PileSpots[pile], 1f, () => counter != null && counter.childNo > pile, 60f));
        }
        return autopilot.WaitUntil(ctx => ctx.Manager.isCompleted || ctx.Manager.isOver, 20f);
    }
}

using System.Numerics;
using Groundwork.Content.Autoplay;
using Groundwork.Content.Kit;
using Groundwork.Content.Prefabs;
using Groundwork.Content.Scenes;
using Groundwork.Game.Objectives;
using Groundwork.Content.Ui;
using Groundwork.Platform;
using static Groundwork.Content.Levels.Level4Kit;

namespace Groundwork.Content.Levels;

/// <summary>
/// Level 5, the crusher hopper: dig the stone heap and dump it into the hopper. The stones fall into the bin
/// onto the hopper's bottom zone, which completes the level 8 s after the first stone arrives; the crusher takes
/// each stone in a moment after it lands, and from the 20th stone on the crushed bulk rises under the outlet.
/// </summary>
public class Level5QuarryLevel : ILevelBuilder
{
    public int Level => 5;
    public int Priority => 10;

    public const float HopperSize = 3.4f;

    public void Build(LevelContext c)
    {
        Transform root = c.Root;
        c.UseKeys(GameKeys.Driving.Concat(GameKeys.Excavator));
        c.Briefing = "Dig the stone heap with the excavator, swing over to the crusher hopper and dump the stones into it.";

        Furniture.Ground(new Vector3(0f, 0f, 10f), 200f, root, dirt: true);

        DiggerParts digger = Excavator(root, Vector3.Zero, 0f);
        c.Spawn.Transform.Position = new Vector3(0f, 0f, -4f);
        c.SetVehicle(digger.Root);

        // The hopper's bin goes under the heap at the fixed dump pose.
        Vector3 dump = HeapAt(digger, DumpPose);
        GameObject hopper = Furniture.Hopper(new Vector3(dump.X, 0f, dump.Z), DumpPose.Body, root, HopperSize);
        var holder = new GameObject("Holder", hopper.Transform);
        var loadPoint = new GameObject("LoadPoint", holder.Transform);

        var target = new GameObject("StonesTarget", hopper.Transform);
        target.Transform.LocalPosition = new Vector3(0f, 2.6f, 0f);
        BoxCollider zone = target.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Size = new Vector3(HopperSize - 0.2f, 0.8f, HopperSize - 0.2f);
        DetectStones detect = target.AddComponent<DetectStones>();
        target.AddComponent<Level5Crusher>();

        // The crushed bulk waits in the ground under the outlet and rises into view once the hopper is fed.
        GameObject bulk = Bulk(root, hopper.Transform.TransformPoint(new Vector3(0f, -1.2f, 0f)));
        var bulkPos = new GameObject("BulkPos", hopper.Transform);
        bulkPos.Transform.LocalPosition = Vector3.Zero;
        detect.StonesBulk = bulk;
        detect.BulkPos = bulkPos;
        detect.Level = c.Group;

        HeapParts heap = Heap(root, digger);
        GameObject dumpZone = DumpZone(root, digger, heap, loadPoint, c.DiggingControls);
        DiggingButtons(c);
        BoxCollider bucket = digger.HandTrigger.GetComponent<BoxCollider>()!;
        DetectHand dumping = dumpZone.GetComponent<DetectHand>()!;
        LevelPhases.For(c)
            .Add("dig", "Dig into the stone heap: " + Level4Kit.DiggingKeys, heap.Root.Transform, () => dumpZone.ActiveSelf)
            .FromBox(() => bucket)
            .Add("dump", $"Swing the full bucket over the crusher hopper and dump it ({KeyText.Axis(GameKeys.ExcavatorHand, false)})", dumpZone.Transform, () => dumping.Started)
            .FromBox(() => bucket)
            // The dump is counted as the bucket comes into its zone; the arm then tips by itself.
            .Add("dumping", "The excavator tips the stones into the hopper...", (Transform?)null, () => detect.stone > 0)
            .Add("crushing", "The crusher takes the stones in...", (Transform?)null, () => false);
        LevelSight.For(c, () => digger.Hand.Transform, () => heap.Root.Transform);
        // High and off to the side of the swing, so the bucket shows over the heap and over the hopper, not behind the cab.
        LevelCameraView view = c.Group.AddComponent<LevelCameraView>();
        view.follow = c.FollowCamera;
        view.distance = 12f;
        view.height = 6f;
        view.orbitYaw = -20f;
        view.lookHeight = 1.5f;
        view.lookToWork = 0.5f;
        // The digging buttons stand in columns on both sides under the ad row: the hint keeps between them.
        Level10TruckCrane.NarrowHint(c);
        ClearOfWork.For(c).Watch(ClearOfWork.Named(digger.Root.Transform, "Bucket")).Watch(() => heap.Root.Transform).Watch(() => hopper.Transform);
        PlayArea area = PlayAreaEdge.Build(c, new Vector2(-45f, -40f), new Vector2(45f, 60f));
        LoadWatch.Build(c, area, "The stones fell out of the site", heap.Root);

        Furniture.Road(new Vector3(12f, 0f, 10f), 0f, 80f, root);
        Furniture.SiteOffice(new Vector3(-14f, 0f, 16f), 90f, root);
        Furniture.Container(new Vector3(-14f, 0f, 26f), 0f, root, orange: true);
        for (int i = 0; i < 5; i++)
            Furniture.TrafficCone(new Vector3(7f, 0f, -2f + i * 4f), root, fixedInPlace: true);
        for (int i = 0; i < 6; i++)
            Furniture.Tree(new Vector3(-24f + (i % 3) * 4f, 0f, -12f + i * 8f), root, seed: 70 + i, fir: i % 2 == 0);
    }

    /// <summary>A mound of rock looks (no physics) that the stones target moves into place.</summary>
    private static GameObject Bulk(Transform root, Vector3 at)
    {
        var bulk = new GameObject("StonesBulk", root);
        bulk.Transform.Position = at;
        Material stone = MaterialCache.Get(Palette.Stone), light = MaterialCache.Get(Palette.StoneLight);
        for (int i = 0; i < 9; i++)
        {
            var rock = new GameObject("Rock" + i, bulk.Transform);
            float a = i * 40f * MathF.PI / 180f;
            float r = i == 0 ? 0f : 0.7f + 0.1f * (i % 3);
            rock.Transform.LocalPosition = new Vector3(MathF.Cos(a) * r, i == 0 ? 0.45f : 0.2f, MathF.Sin(a) * r);
            rock.Transform.LocalScale = i == 0 ? new Vector3(1.4f, 0.9f, 1.4f) : new Vector3(0.7f, 0.45f, 0.6f);
            MeshRenderer mr = rock.AddComponent<MeshRenderer>();
            mr.Mesh = MeshKit.Rock(200 + i, Vector3.One);
            mr.Material = i % 2 == 0 ? stone : light;
        }
        return bulk;
    }

    public Autopilot CreateAutopilot()
    {
        DiggerParts? digger = null;
        GameObject? heap = null, holder = null, controls = null;
        return new Autopilot()
            .Do(ctx =>
            {
                Transform g = ctx.Manager.levelManager!.Levels[Level - 1]!.Transform;
                digger = FindDigger(ctx.Manager.vehicle[Level - 1]);
                heap = g.Find("StoneHeap")?.GameObject;
                holder = g.Find("Hopper/Holder")?.GameObject;
                controls = ctx.Manager.drcontrols;
            })
            .DigAndDump(() => digger, () => heap, () => holder, () => controls, Vector3.Zero, 0f)
            .WaitUntil(ctx => ctx.Manager.isCompleted || ctx.Manager.isOver, 40f);
    }
}

using System.Numerics;
using Groundwork.Content.Kit;
using Groundwork.Content.Levels.Bonus;
using Groundwork.Content.Ui;
using Groundwork.Game.Core;
using Groundwork.Game.Machines;
using Groundwork.Game.Objectives;
using Groundwork.Platform;
using Groundwork.Tests.Game;
using Xunit;

namespace Groundwork.Tests.Levels;

/// <summary>
/// A load on the hook rides as part of the hook and would pass through what it is lowered onto: on the hook
/// cranes the lowering stops with the load resting just over what lies under it (a building's floor slab, a
/// lorry's bed, the ground), the hint says it is down and how to let it go, and let go there it lies on that surface.
/// </summary>
public class CarriedLoadTests
{
    private static float Bottom(BoxCollider box)
    {
        float least = float.MaxValue;
        for (int i = 0; i < 8; i++)
        {
            Vector3 corner = box.Center + new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f) * box.Size;
            least = MathF.Min(least, box.Transform.TransformPoint(corner).Y);
        }
        return least;
    }

    // Level, and where the load is lowered: onto the ground where the hook hangs at the start (slew and trolley as
    // they are), or onto level 12's first-floor slab between its green spots, or level 14's lorry bed (the lorry
    // brought under the hook).
    [Theory]
    [InlineData(12, false)]
    [InlineData(12, true)]
    [InlineData(14, false)]
    [InlineData(14, true)]
    public void A_load_lowered_off_its_spot_stops_on_what_lies_under_it_and_is_let_go_there(int level, bool overTheSlab)
    {
        using HeadlessHost host = GameTestKit.PlayScene(level);
        Objects.FindFirst<MissionUI>(true)!.btnCloseBriefing();
        host.RunFor(1f);
        GameObject group = GameManager.instance!.levelManager!.Levels[level - 1]!;
        DeliveryTally tally = Objects.FindFirst<DeliveryTally>()!;
        LevelPhases phases = group.GetComponent<LevelPhases>()!;
        AttachOnCollision_QR2 grab = tally.grab!;
        HookLoadGuard guard = grab.GetComponent<HookLoadGuard>()!;
        RopeController reel = group.GetComponentInChildren<RopeController>()!;
        var boxes = new List<BoxCollider>();
        group.GetComponentsInChildren(boxes);
        BoxCollider load = boxes.First(b => b.GameObject.Name == tally.zones[0]!.objectName);
        if (level == 14)
        {
            // The truck crane's boom starts laid down: up a way first, so the hook hangs clear of the ground.
            host.Engine.Axes.Set(Level14PipeYard.LuffAxis, 1f);
            host.RunFor(3f);
            host.Engine.Axes.Set(Level14PipeYard.LuffAxis, 0f);
            host.RunFor(2f);
        }
        GameTestKit.Trigger(grab, load);
        host.RunFor(0.5f);
        Assert.Same(load.GameObject, grab.picked);

        // Up clear of everything (the reel's "down" latch reels in), then, for the slab, slewed and run out over it.
        reel.DownRope(true);
        float clear = !overTheSlab ? 1.2f : level == 12 ? Level12TowerCrane.FloorHeight + 2.5f : Level14PipeYard.BedHeight + 1.5f;
        Assert.True(host.RunUntil(() => Bottom(load) > clear, 20f), $"the load did not come up ({Bottom(load):0.00} m)");
        reel.DownRope(false);
        float surface = 0f;
        if (overTheSlab && level == 14)
        {
            // The lorry (kinematic) brought under the hook, the bed's middle between its stakes under the pipe; its
            // spots' drop zones out of play, so only the bed is under the load.
            Transform lorry = GameObject.Find("Lorry")!.Transform;
            Vector3 hook = grab.Transform.Position;
            lorry.Position = new Vector3(hook.X, 0f, hook.Z + 0.75f);
            for (int k = 1; k <= Level14PipeYard.Pipes; k++)
                GameObject.Find("BedDropZone" + k)!.SetActive(false);
            host.RunFor(3f);
            surface = Level14PipeYard.BedHeight;
        }
        else if (overTheSlab)
        {
            // The hook between the first two spots (27 and 31 m out) and a way to their side, over the slab.
            (Transform slewing, Transform trolley) = OverTheBuilding(host, level, 29f);
            Vector3 side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, Level12TowerCrane.At(Level12TowerCrane.BuildingAngle, 1f)));
            float Aside() => Vector3.Dot(grab.Transform.Position, side);
            for (int i = 0; i < 900 && MathF.Abs(Vector3.Dot(trolley.Position, side)) < 1.8f; i++)
            {
                Vector3 e = slewing.LocalEulerAngles;
                slewing.LocalEulerAngles = new Vector3(e.X, e.Y + 0.02f, e.Z);
                host.Frame();
            }
            host.RunFor(10f);
            Vector3 hook = grab.Transform.Position;
            float radius = Vector3.Dot(hook, Level12TowerCrane.At(Level12TowerCrane.BuildingAngle, 1f));
            Assert.True(MathF.Abs(Aside()) < 3f && radius > 27f && radius < 31f, $"the hook hangs at {hook}, not over the slab");
            // The spots' drop zones out of play (a zone switches off once used), so only the slab is under the load.
            for (int k = 1; k <= Level12TowerCrane.Panels; k++)
                GameObject.Find("FloorDropZone" + k)!.SetActive(false);
            // And kept out: a spot with no panel on it comes back by itself a moment later.
            var rearms = new List<ZoneRearm>();
            group.GetComponentsInChildren(rearms);
            foreach (ZoneRearm r in rearms)
                r.Enabled = false;
            surface = Level12TowerCrane.FloorHeight;
        }
        else
        {
            // What lies under the hanging load: the ground, or a bearer or chock on it.
            Vector3 c = load.Transform.TransformPoint(load.Center);
            var hits = new List<Collider>();
            for (float y = 3f; y > -0.5f && surface == 0f; y -= 0.01f)
            {
                hits.Clear();
                Groundwork.Platform.Physics.OverlapBox(new Vector3(c.X, y, c.Z), load.Transform.Rotation, load.Size / 2f * new Vector3(1f, 0f, 1f) + new Vector3(0f, 0.005f, 0f), hits, GameManager.instance.vehicle[level - 1]!.Transform);
                if (hits.Count > 0)
                    surface = y;
            }
        }

        // The hook let down for as long as a person might hold the key: the load never goes into what is under it.
        string release = host.Engine.Keyboard.ButtonLabel(GameKeys.Unload);
        reel.UpRope(true);
        float lowest = float.MaxValue;
        bool named = false;
        for (int i = 0; i < 60 * 15; i++)
        {
            host.Frame();
            lowest = MathF.Min(lowest, Bottom(load));
            named |= phases.ShownHint.StartsWith("The " + tally.loadWord + " is down: RELEASE (" + release + ") lets it go here", StringComparison.Ordinal);
        }
        reel.UpRope(false);
        Assert.Same(load.GameObject, grab.picked);
        Assert.True(lowest > surface - 0.03f, $"the load went {surface - lowest:0.00} m into the surface at {surface:0.00} m");
        Assert.True(Bottom(load) < surface + 0.2f, $"the load stopped {Bottom(load) - surface:0.00} m over the surface, not on it");
        Assert.True(guard.Resting, $"clearance {guard.Clearance:0.000}, bottom {Bottom(load) - surface:0.000} over {surface:0.00}");
        Assert.True(named, "the hint did not say the load is down and how to let it go");
        Assert.Equal(0, tally.Count);

        // Let go there, it lies on the surface; on the slab it counts.
        grab.GetComponent<HookRelease>()!.Release();
        host.RunFor(3f);
        Assert.Null(grab.picked);
        Assert.InRange(Bottom(load), surface - 0.03f, surface + 0.05f);
        // (The bed's count zone stayed where the lorry was.)
        Assert.Equal(overTheSlab && level == 12 ? 1 : 0, tally.Count);
        // Let go short of its spot, the hint is the one that takes it again.
        if (tally.Count == 0)
            Assert.Equal(KeyText.Fill(phases.Phases.First(p => p.Name == "take-1").Hint!), phases.ShownHint);
    }

    // The tower crane slewed to the building and its trolley run out to <paramref name="outTo"/>, over 10 s.
    private static (Transform Slewing, Transform Trolley) OverTheBuilding(HeadlessHost host, int level, float outTo)
    {
        Transform crane = GameManager.instance!.vehicle[level - 1]!.Transform;
        Transform slewing = crane.Find("Slewing")!, trolley = crane.Find("Slewing/Jib/Trolley")!;
        float yaw0 = slewing.LocalEulerAngles.Y, out0 = trolley.LocalPosition.Z;
        for (int i = 1; i <= 600; i++)
        {
            float f = i / 600f;
            Vector3 e = slewing.LocalEulerAngles;
            slewing.LocalEulerAngles = new Vector3(e.X, yaw0 + (Level12TowerCrane.BuildingAngle - yaw0) * f, e.Z);
            Vector3 p = trolley.LocalPosition;
            trolley.LocalPosition = new Vector3(p.X, p.Y, out0 + (outTo - out0) * f);
            host.Frame();
        }
        return (slewing, trolley);
    }

    /// <summary>
    /// A panel let go on its spot by the drop zone while the hook comes down is not latched again by the hook still
    /// coming down (the count stays); lifted clear of it and lowered onto it again, the hook takes it, and the hint
    /// says why the count fell.
    /// </summary>
    [Fact]
    public void The_hook_still_coming_down_after_the_let_go_does_not_take_the_panel_again_lifted_clear_first_it_does()
    {
        const int level = 12;
        using HeadlessHost host = GameTestKit.PlayScene(level);
        Objects.FindFirst<MissionUI>(true)!.btnCloseBriefing();
        host.RunFor(1f);
        GameObject group = GameManager.instance!.levelManager!.Levels[level - 1]!;
        DeliveryTally tally = Objects.FindFirst<DeliveryTally>()!;
        LevelPhases phases = group.GetComponent<LevelPhases>()!;
        AttachOnCollision_QR2 grab = tally.grab!;
        RopeController reel = group.GetComponentInChildren<RopeController>()!;
        var boxes = new List<BoxCollider>();
        group.GetComponentsInChildren(boxes);
        BoxCollider load = boxes.First(b => b.GameObject.Name == tally.zones[0]!.objectName);
        GameTestKit.Trigger(grab, load);
        host.RunFor(0.5f);
        reel.DownRope(true);
        Assert.True(host.RunUntil(() => Bottom(load) > Level12TowerCrane.FloorHeight + 2.5f, 20f));
        reel.DownRope(false);
        OverTheBuilding(host, level, Level12TowerCrane.FloorRadii[0] + 0.5f);
        host.RunFor(6f);

        // Down onto the first spot and on down for three seconds more, as a person holds the key a while.
        reel.UpRope(true);
        Assert.True(host.RunUntil(() => grab.picked == null, 20f), "the drop zone did not let the panel go");
        bool retaken = false;
        for (int i = 0; i < 180; i++)
        {
            host.Frame();
            retaken |= grab.picked != null;
        }
        reel.UpRope(false);
        Assert.False(retaken, "the hook still coming down took the panel it had just let go");
        host.RunFor(1.5f);
        Assert.Equal(1, tally.Count);

        // Up clear of it, and down onto it again: now it latches, the count falls and the hint says why.
        reel.DownRope(true);
        Assert.True(host.RunUntil(() => grab.Transform.Position.Y > load.Transform.Position.Y + 1.5f, 20f), $"hook {grab.Transform.Position} ring {load.Transform.Position}");
        reel.DownRope(false);
        host.RunFor(2f);
        reel.UpRope(true);
        Assert.True(host.RunUntil(() => grab.picked != null, 20f), "lowered onto it again, the hook did not take the panel");
        reel.UpRope(false);
        host.RunFor(0.5f);
        Assert.Same(load.GameObject, grab.picked);
        Assert.Equal(0, tally.Count);
        Assert.StartsWith("You lifted a panel off its spot again", phases.ShownHint);
    }
}

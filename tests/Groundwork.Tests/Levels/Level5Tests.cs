/*
 * Checks where level 5's hopper, dump zone and stone counter sit and how they are wired, then the
 * hand-over of the excavators of levels 4 and 5. The first two tests read positions and references
 * out of an ExcavatorLevelsScene and step no frames themselves. The third needs a running game: it
 * registers the levels, stores the level number in Preferences, loads the gameplay scene and reads
 * the result from GameManager.
 */
using System.Numerics;
using Groundwork.Content;
using Groundwork.Content.Autoplay;
using Groundwork.Content.Levels;
using Groundwork.Content.Scenes;
using Groundwork.Game.Core;
using Groundwork.Game.Objectives;
using Groundwork.Platform;
using Groundwork.Tests.Game;
using Xunit;

namespace Groundwork.Tests.Levels;

/// <summary>
/// HopperSize, the dump pose and the heap offset come from the content code, so moving the hopper
/// or changing the pose shows up here as a failed range and not as a stale copied number.
/// </summary>
public class Level5Tests
{
    [Fact]
    public void The_dump_pose_holds_the_heap_over_the_hopper_bin_whose_bottom_zone_counts_the_stones()
    {
        using var s = new ExcavatorLevelsScene();
        DiggerParts d = s.Digger(5);
        Transform hopper = s.Find(5, "Hopper");
        Vector3 heap = Level4Kit.HeapAt(d, Level4Kit.DumpPose);
        // Taken into the hopper's own space, so the limits below stay valid wherever the hopper
        // stands and however it is turned. The heap must keep 0.8 from each side wall and, further
        // down, 0.3 above the rim.
        Vector3 inHopper = hopper.InverseTransformPoint(heap);
        float half = Level5QuarryLevel.HopperSize / 2f;
        Assert.InRange(inHopper.X, -half + 0.8f, half - 0.8f);
        Assert.InRange(inHopper.Z, -half + 0.8f, half - 0.8f);
        float rim = hopper.Find("Rim")!.LocalPosition.Y;
        Assert.True(inHopper.Y > rim + 0.3f, $"heap at {inHopper.Y} above the rim at {rim}");

        BoxCollider target = s.Find(5, "Hopper/StonesTarget").GameObject.GetComponent<BoxCollider>()!;
        Assert.True(target.IsTrigger);
        float floor = hopper.Find("Floor")!.LocalPosition.Y;
        Vector3 t = target.Transform.LocalPosition;
        // Half the height below and above the centre gives the trigger's bottom and top, which
        // relies on the collider's Center being zero. The bottom must lie near the floor and the
        // top under the rim, so a stone has to be in the bin to be counted.
        Assert.InRange(t.Y - target.Size.Y / 2f, floor - 0.1f, floor + 0.2f);
        Assert.True(t.Y + target.Size.Y / 2f < rim);
        // Straight under the heap: a stone falling from the bucket passes through it.
        Assert.True(Geometry.Inside(target, new Vector3(heap.X, target.Transform.Position.Y, heap.Z)));

        DetectHand dump = s.Find(5, "DumpZone").GameObject.GetComponent<DetectHand>()!;
        // The zone's loader must hang under the same hopper's Holder, which ties the place of
        // dumping to the bin that was measured above.
        Assert.Same(hopper.Find("Holder"), dump.loader!.Transform.Parent);
    }

    [Fact]
    public void The_stones_target_is_wired_to_the_bulk_its_place_and_the_level_group()
    {
        using var s = new ExcavatorLevelsScene();
        DetectStones detect = s.Find(5, "Hopper/StonesTarget").GameObject.GetComponent<DetectStones>()!;
        Assert.Same(s.Group(5), detect.Level);
        // No stone may be counted before the first dump.
        Assert.Equal(0, detect.stone);
        Assert.NotNull(detect.StonesBulk);
        Assert.NotNull(detect.BulkPos);
        // The bulk waits out of sight below where it is moved to.
        Assert.True(detect.StonesBulk!.Transform.Position.Y < detect.BulkPos!.Transform.Position.Y - 0.5f);
        // Being under the level's group means the bulk is switched on and off together with the
        // level.
        Assert.True(detect.StonesBulk.Transform.IsChildOf(s.Group(5).Transform));
    }

    [Fact]
    public void Both_excavator_levels_are_handed_over_by_the_manager_with_their_digging_controls()
    {
        // Each pass disposes its host at the end of the loop body, so level 5 starts without the
        // scene or manager of level 4.
        foreach (int level in new[] { 4, 5 })
        {
            using HeadlessHost host = GameTestKit.Host();
            ILevelBuilder[] levels = ExcavatorLevelsScene.Levels();
            GameContent.Register(host.Engine.Scenes, levels);
            // Has to be set before LoadScene, because the level is chosen while the scene comes
            // up; the three frames after it let the hand-over happen.
            Preferences.Instance.Level = level;
            host.Engine.Scenes.LoadScene(GameplayScene.Name);
            host.Frames(3);
            GameManager gm = GameManager.instance!;
            // Levels count from 1 and the array from 0, so level 4 drives vehicle[3].
            GameObject v = gm.vehicle[level - 1]!;
            Assert.True(v.ActiveInHierarchy);
            Assert.True(v.GetComponent<Groundwork.Game.Machines.ExcavatorControl>()!.Enabled);
            Assert.True(v.GetComponent<VehicleController>()!.PlayerControl);
            Assert.True(gm.drcontrols!.ActiveSelf);
            Assert.True(gm.cf!.ActiveSelf);
            Assert.Same(v.Transform, gm.cam!.Target);
            // Looks at the other excavator level's group: index 4 (level 5) while playing level 4,
            // and index 3 (level 4) while playing level 5. It must be off, or two diggers would be
            // live together.
            Assert.False(gm.levelManager!.Levels[level == 4 ? 4 : 3]!.ActiveSelf);
        }
    }
}

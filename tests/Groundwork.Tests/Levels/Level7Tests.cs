/*
 * Tests the compact excavator level twice over. The first test moves the arm by its axes and makes
 * sure the house stays still. The second lets the level's autopilot play the whole level and
 * samples the progress bar after each engine step, collecting a load number and a bar value
 * whenever the load changes. Those two lists, the truck's drag at the moment the bar filled and
 * the log are checked once the run has ended.
 */
using System.Numerics;
using Groundwork.Content;
using Groundwork.Content.Autoplay;
using Groundwork.Content.Levels;
using Groundwork.Content.Scenes;
using Groundwork.Game.Core;
using Groundwork.Game.Machines;
using Groundwork.Game.Objectives;
using Groundwork.Platform;
using Groundwork.Tests.Game;
using Xunit;

namespace Groundwork.Tests.Levels;

public class Level7Tests
{
    [Fact]
    public void The_compact_excavator_is_handed_over_with_its_own_controller_on_and_no_swing()
    {
        using var g = new LaterLevelsGame(7);
        GameObject digger = g.Manager.vehicle[6]!;
        Assert.True(digger.GetComponent<VehicleController>()!.PlayerControl);
        Assert.Same(digger.Transform, g.Manager.cam!.Target);
        Assert.Equal(CameraMode.ThirdPerson, g.Manager.cam.Mode);
        CompactExcavatorControl control = digger.GetComponent<CompactExcavatorControl>()!;
        Assert.True(control.IsActiveAndEnabled);
        Transform buttons = GameObject.Find("DiggerButtons")!.Transform;
        Assert.True(buttons.GameObject.ActiveInHierarchy);
        // This machine has no swing, so a swing button on screen would control nothing.
        Assert.Null(buttons.Find("SwingLeft"));

        Transform house = digger.Transform.Find("HouseMount/House")!;
        Quaternion houseBefore = house.LocalRotation;
        Transform bucket = control.hand!.Transform.Find("HandTrigger")!;
        float high = bucket.Position.Y;
        // Both axes are held together, with opposite signs, to bring the bucket down.
        g.Host.Engine.Axes.Set("ExcvatorBody", 1f);
        g.Host.Engine.Axes.Set("ExcvatorArm", -1f);
        g.Host.RunFor(1.5f);
        g.Host.Engine.Axes.Clear();
        Assert.True(bucket.Position.Y < high - 0.8f, $"bucket at {bucket.Position.Y}, was {high}");
        // The dot product of two unit rotations is 1 when they are equal. A limit of 0.9999 allows
        // a turn of roughly 1.6 degrees, enough for rounding but not for a swing.
        Assert.True(Quaternion.Dot(houseBefore, house.LocalRotation) > 0.9999f, "the house swung");
    }

    [Fact]
    public void Each_dump_that_lands_raises_the_bar_and_the_third_frees_the_truck_for_the_depot()
    {
        using HeadlessHost host = GameTestKit.Host(GameTestKit.NewStorePath());
        ILevelBuilder[] levels = LaterLevelsGame.Levels();
        GameContent.Register(host.Engine.Scenes, levels);
        var fills = new List<float>();
        var loads = new List<int>();
        Image? fill = null;
        Level7HandDetect? zone = null;
        GameObject? truck = null;
        // Minus one means the bar has not been seen full yet; it also makes the final drag check
        // fail if that never happens.
        float dragAtFull = -1f;
        int code = AutoplayRunner.Run(host.Engine, 7, dt =>
        {
            // The step comes first, so everything sampled below is the state after this frame.
            host.Engine.Step(dt);
            // The level's objects exist only once the runner has loaded the scene, so they are
            // looked up after each step until the bar is found, then kept.
            if (fill == null && GameManager.instance?.levelManager is { } lm && lm.Levels.Count >= 7)
            {
                Transform group = lm.Levels[6]!.Transform;
                zone = group.Find("LoadingSetup/Zones/LoaderPointer")?.GameObject.GetComponent<Level7HandDetect>();
                truck = group.Find("CharcoalTruck")?.GameObject;
                fill = Objects.FindFirst<CharcoalProgressBarController>(true)?.progressBar;
            }
            if (fill == null || zone == null)
                return;
            // Turns the truck's charcoal move value into a count of dumps. It starts at 0.45 and
            // grows by 0.45 a dump, so 0.45 gives 0, 0.9 gives 1 and 1.8 gives 3. Rounding absorbs
            // float error.
            int load = (int)MathF.Round((zone.truckCharcoalMoveValue - 0.45f) / 0.45f);
            // Stores a pair on the first sample and after each change, so index n of both lists
            // belongs to dump n.
            if (loads.Count == 0 || loads[^1] != load)
            {
                loads.Add(load);
                fills.Add(fill.FillAmount);
            }
            // Captured just once, on the first full frame, because the drag may change again later
            // in the run.
            if (fill.FillAmount >= 1f && dragAtFull < 0f)
                dragAtFull = truck!.GetComponent<RigidBody>()!.Drag;
        }, levels[6].CreateAutopilot());

        Assert.True(code == 0, host.Engine.Log.Lines.LastOrDefault(l => l.StartsWith("Autoplay level", StringComparison.Ordinal)));
        // The bar starts empty; a dump begins to pour with the bar where the last one left it.
        Assert.Equal(new[] { 0, 1, 2, 3 }, loads);
        Assert.Equal(0f, fills[0]);
        Assert.Equal(0f, fills[1]);
        // The second dump starts with about a third on the bar and the third with about two
        // thirds; the last third arrives after the final entry, which is why the full bar is
        // checked separately.
        Assert.InRange(fills[2], 0.3f, 0.37f);
        Assert.InRange(fills[3], 0.63f, 0.7f);
        Assert.Equal(1f, fill!.FillAmount);
        Assert.Equal(0.05f, dragAtFull, 3);
        Assert.Contains("Level Complete", host.Engine.Log.Lines);
    }
}

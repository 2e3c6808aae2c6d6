/*
 * Plays the level 15 quarry in a headless host and checks the way from drum contact to a loose
 * block to the hopper count, and the loss when time runs out. Quarry loads the level and closes
 * its briefing; the tests then work the excavator through its input axes, or call a block's
 * trigger handlers directly where exact contact times matter. Loose blocks are counted among the
 * children of the rock face.
 */
using System.Numerics;
using Groundwork.Content.Levels.Bonus;
using Groundwork.Content.Scenes;
using Groundwork.Content.Ui;
using Groundwork.Game.Core;
using Groundwork.Game.Machines;
using Groundwork.Game.Objectives;
using Groundwork.Platform;
using Groundwork.Tests.Game;
using Xunit;

namespace Groundwork.Tests.Levels;

public class RockCutterTests
{
    private static (HeadlessHost Host, Transform Face, LoadingObjects Hopper) Quarry()
    {
        var (host, _) = LateBonusAutoplayTests.Start(15);
        // Set before the scene is loaded, so that the level is already chosen when the gameplay
        // scene builds.
        Preferences.Instance.Level = 15;
        host.Engine.Scenes.LoadSceneNow(GameplayScene.Name);
        host.Frames(2);
        Objects.FindFirst<MissionUI>(true)!.btnCloseBriefing();
        host.Frames(2);
        return (host, GameObject.Find("RockFace")!.Transform, GameObject.Find("HopperCount")!.GetComponent<LoadingObjects>()!);
    }

    /// <summary>
    /// Counts afresh at each call, so it can serve as a RunUntil condition. Every child of the face
    /// must carry a RockBlock, or this throws.
    /// </summary>
    private static int Loose(Transform face)
    {
        int n = 0;
        for (int i = 0; i < face.ChildCount; i++)
            if (face.GetChild(i).GameObject.GetComponent<RockBlock>()!.Loose)
                n++;
        return n;
    }

    [Fact]
    public void The_face_stands_still_until_the_drums_reach_it_and_a_cut_block_lands_in_the_hopper()
    {
        var (host, face, hopper) = Quarry();
        using var _ = host;
        Assert.True(GameManager.instance!.vehicle[14]!.GetComponent<ExcavatorCutterControl>()!.Enabled);
        Vector3 before = face.GetChild(0).Position;
        host.RunFor(5f);
        // At rest the head hangs short of the face: nothing is cut and nothing falls by itself.
        Assert.Equal(0, Loose(face));
        // Exact equality on purpose: the block must not even settle or creep.
        Assert.Equal(before, face.GetChild(0).Position);
        Assert.Equal(0, hopper.no);

        // Boom down, then the stick out: the head sweeps up the face and grinds into it.
        host.Engine.Axes.Set(GameKeys.ExcavatorArm, -1f);
        host.RunFor(6f);
        host.Engine.Axes.Set(GameKeys.ExcavatorArm, 0f);
        Transform head = GameObject.Find("CutterHead")!.Transform;
        host.Engine.Axes.Set(GameKeys.ExcavatorForeArm, -1f);
        // Stops the stick once the head is within a block's depth plus 0.3 of FaceZ. If that takes
        // over 10 s the test fails and prints where the head got to.
        Assert.True(host.RunUntil(() => head.Position.Z > Level15RockCutter.FaceZ - Level15RockCutter.BlockSize - 0.3f, 10f), head.Position.ToString());
        host.Engine.Axes.Set(GameKeys.ExcavatorForeArm, 0f);
        // Held there, the drums grind the block loose.
        Assert.True(host.RunUntil(() => Loose(face) > 0, 5f), head.Position.ToString());
        // Fixed at this moment; more blocks may break off while these fall, hence "at least" in
        // the wait below.
        int cut = Loose(face);
        Assert.True(host.RunUntil(() => hopper.no >= cut, 6f), $"{hopper.no} of {cut} in the hopper");
        for (int i = 0; i < face.ChildCount; i++)
        {
            // Covers standing and fallen blocks alike, so one thrown away or dropped through the
            // floor by the physics is caught.
            Vector3 p = face.GetChild(i).Position;
            Assert.False(float.IsNaN(p.X) || float.IsNaN(p.Y));
            Assert.InRange(p.Y, -0.5f, 7f);
        }
    }

    [Fact]
    public void A_brush_of_the_drums_shorter_than_the_cut_does_not_break_a_block()
    {
        var (host, face, _) = Quarry();
        using var _h = host;
        var block = face.GetChild(0).GameObject.GetComponent<RockBlock>()!;
        Collider head = GameObject.Find("CutterTrigger")!.GetComponent<Collider>()!;
        // Two short touches that add up to less than the cut, then one that completes it.
        foreach (float seconds in new[] { block.cutSeconds * 0.3f, block.cutSeconds * 0.3f })
        {
            block.CallTriggerEnter(head);
            host.RunFor(seconds);
            block.CallTriggerExit(head);
            host.RunFor(1f);
            Assert.False(block.Loose);
        }
        Assert.InRange(block.CutShare, 0.5f, 0.7f);
        block.CallTriggerEnter(head);
        // Another 0.5 brings the total to about 1.1 of the cut, just past what is needed.
        host.RunFor(block.cutSeconds * 0.5f);
        Assert.True(block.Loose);
    }

    [Fact]
    public void The_clock_running_out_with_the_hopper_short_loses_the_level()
    {
        var (host, _, _) = Quarry();
        using var _h = host;
        // Nothing is cut in this time, so the hopper stays short; the 5 s extra lets the loss
        // register.
        host.RunFor(Level15RockCutter.ClockSeconds + 5f);
        Assert.True(GameManager.instance!.isOver);
        Assert.False(GameManager.instance.isCompleted);
    }
}

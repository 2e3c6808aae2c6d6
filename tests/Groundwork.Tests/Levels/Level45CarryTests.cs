/*
 * Checks on both excavator levels that stones scooped into the bucket stay there while the whole
 * machine turns on its tracks. It loads the gameplay scene, closes the briefing, raises the
 * bucket's contact with the heap by hand, steers for three seconds and then measures each stone
 * against the bucket.
 */
using System.Numerics;
using Groundwork.Content;
using Groundwork.Content.Levels;
using Groundwork.Content.Scenes;
using Groundwork.Game.Core;
using Groundwork.Game.Objectives;
using Groundwork.Platform;
using Groundwork.Tests.Game;
using Xunit;

namespace Groundwork.Tests.Levels;

public class Level45CarryTests
{
    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    public void The_heap_in_the_bucket_stays_there_while_the_excavator_turns_on_its_tracks(int level)
    {
        using HeadlessHost host = GameTestKit.Host();
        GameContent.Register(host.Engine.Scenes, ExcavatorLevelsScene.Levels());
        Preferences.Instance.Level = level;
        host.Engine.Scenes.LoadScene(GameplayScene.Name);
        host.Frames(3);
        Objects.FindFirst<MissionUI>(true)!.btnCloseBriefing();
        host.Frame();
        GameObject machine = GameManager.instance!.vehicle[level - 1]!;
        DiggerParts digger = Level4Kit.FindDigger(machine)!;
        ExcavatorDetectStones pickUp = Objects.FindFirst<ExcavatorDetectStones>()!;
        Transform heap = pickUp.Transform;

        // The bucket touches the heap: it rides into the bucket.
        GameTestKit.Trigger(pickUp, digger.HandTrigger.GetComponent<BoxCollider>()!);
        // Gives the heap time to ride into the bucket before the turn begins.
        host.RunFor(2.5f);
        Vector3 facing = machine.Transform.Forward;

        host.Engine.Axes.Set(VehicleController.SteerAxis, 1f);
        host.RunFor(3f);
        host.Engine.Axes.Set(VehicleController.SteerAxis, 0f);

        Vector3 now = machine.Transform.Forward;
        // Angle between the old and new headings, flattened to the ground. The clamp matters
        // because rounding can push the dot product just past 1, where Acos gives NaN.
        float turned = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(new Vector3(facing.X, 0f, facing.Z)), Vector3.Normalize(new Vector3(now.X, 0f, now.Z))), -1f, 1f)) * 180f / MathF.PI;
        Assert.True(turned > 20f, $"the excavator turned only {turned:F0} degrees");
        float farthest = 0f;
        for (int i = 0; i < heap.ChildCount; i++)
        {
            Transform stone = heap.GetChild(i);
            // Children without a rigid body are not stones and are left out.
            if (stone.GameObject.GetComponent<RigidBody>() == null)
                continue;
            farthest = MathF.Max(farthest, Vector3.Distance(stone.Position, digger.Hand.Transform.Position));
            // The physics body can drift from the drawn transform, so the two are compared as
            // well.
            Vector3 simulated = stone.GameObject.GetComponent<RigidBody>()!.Proxy!.Body.Position.ToN();
            Assert.True(Vector3.Distance(simulated, stone.Position) < 0.5f, $"{stone.GameObject.Name}'s body is away from where it is drawn");
        }
        Assert.True(farthest < 2.5f, $"the farthest stone is {farthest:F1} m from the bucket");
    }
}

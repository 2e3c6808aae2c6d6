/*
 * Plays the bulldozer level through LaterLevelsGame, using the same input axes a player would. One
 * test raises the blade and measures how far it climbs; the other drives through the gate into the
 * first pile and checks what each arrival switches on and off. DriveTo does the driving, and the
 * second test's steps build on each other, since the pile is approached from where the gate
 * stopped the dozer.
 */
using System.Numerics;
using Groundwork.Content.Levels;
using Groundwork.Game.Machines;
using Groundwork.Game.Objectives;
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Levels;

public class Level6Tests
{
    /// <summary>
    /// Drives at full throttle towards the target until the condition holds or the seconds run out,
    /// and returns whether it held. The target is just something to steer at: reaching it ends
    /// nothing.
    /// </summary>
    private static bool DriveTo(LaterLevelsGame g, Transform vehicle, Vector3 target, Func<bool> until, float seconds)
    {
        bool met = g.RunUntil(() =>
        {
            // Steering is worked out again at each check from the vehicle's current pose, so the
            // course corrects itself as the dozer turns.
            g.Host.Engine.Axes.Set(VehicleController.SteerAxis, DriveTowardStep.Steer(vehicle, target));
            g.Host.Engine.Axes.Set(VehicleController.ThrottleAxis, 1f);
            return until();
        }, seconds);
        // Axes keep their last value, so they are zeroed on success and on timeout alike;
        // otherwise the dozer would drive on through later steps.
        g.Host.Engine.Axes.Set(VehicleController.ThrottleAxis, 0f);
        g.Host.Engine.Axes.Set(VehicleController.SteerAxis, 0f);
        return met;
    }

    [Fact]
    public void The_bulldozer_is_handed_over_with_its_blade_controls_and_the_blade_answers_them()
    {
        using var g = new LaterLevelsGame(6);
        GameObject dozer = g.Manager.vehicle[5]!;
        Assert.True(dozer.GetComponent<VehicleController>()!.PlayerControl);
        Assert.Same(dozer.Transform, g.Manager.cam!.Target);
        Assert.True(g.Manager.controls!.ActiveSelf);
        BullDozerControls blade = dozer.GetComponent<BullDozerControls>()!;
        Assert.True(blade.IsActiveAndEnabled);
        Transform contact = dozer.Transform.Find("PushArm/Blade/BladeContact")!;
        Assert.Equal("Buld", contact.GameObject.Tag);
        // Read before the arm moves, as the lift is judged against this height and not against a
        // fixed one.
        float low = contact.Position.Y;
        g.Host.Engine.Axes.Set("BulldozerArm", 1f);
        g.Host.RunFor(1.5f);
        g.Host.Engine.Axes.Set("BulldozerArm", 0f);
        Assert.True(contact.Position.Y > low + 0.5f, $"blade contact at {contact.Position.Y}, was {low}");
        // Lifted, it clears the piles' low triggers.
        BoxCollider pile = g.Find(6, "Piles/Patch0/Pile0").GameObject.GetComponent<BoxCollider>()!;
        // Allows 0.3 for the part of the blade below the contact point. The pile's top is taken
        // from its collider alone, which equals a world height while the pile's origin lies at
        // height zero.
        Assert.True(contact.Position.Y - 0.3f > pile.Center.Y + pile.Size.Y / 2f);
    }

    [Fact]
    public void Driving_up_opens_the_gate_and_the_lowered_blade_levels_the_first_pile_with_the_foreman_walking_off()
    {
        using var g = new LaterLevelsGame(6);
        Transform dozer = g.Manager.vehicle[5]!.Transform;
        GameObject barrier = g.Find(6, "GateBarrier").GameObject;
        Assert.True(barrier.ActiveSelf);
        Assert.False(g.Find(6, "GateKeeperWaving").GameObject.ActiveSelf);

        // Steers for the world origin, but the run ends as soon as the barrier goes off, which may
        // be well before that point.
        Assert.True(DriveTo(g, dozer, new Vector3(0f, 0f, 0f), () => !barrier.ActiveSelf, 30f), "the gate did not open");
        Assert.False(g.Find(6, "GateKeeper").GameObject.ActiveSelf);
        Assert.True(g.Find(6, "GateKeeperWaving").GameObject.ActiveSelf);

        GameObject pile = g.Find(6, "Piles/Patch0/Pile0").GameObject;
        GravelParent counter = g.Find(6, "Piles").GameObject.GetComponent<GravelParent>()!;
        // The arm axis is never touched in this test, so the blade meets the pile in the pose it
        // starts with.
        Assert.True(DriveTo(g, dozer, Level6DozerYard.PileSpots[0], () => !pile.ActiveSelf, 40f), "the pile was not levelled");
        Assert.Equal(1, counter.childNo);
        Assert.True(g.Find(6, "Piles/Patch0").GameObject.GetComponent<MeshRenderer>()!.Enabled);
        Assert.False(g.Find(6, "Foreman").GameObject.ActiveSelf);
        GameObject walking = g.Find(6, "ForemanWalking").GameObject;
        Assert.True(walking.ActiveSelf);
        // Two positions one second apart show that the walking foreman really moves and is not
        // merely switched on.
        Vector3 from = walking.Transform.Position;
        g.Host.RunFor(1f);
        Assert.True(Vector3.Distance(from, walking.Transform.Position) > 0.5f, "the foreman does not walk");
        // One levelled pile must not be enough to finish the level.
        Assert.False(g.Manager.isCompleted);
    }
}

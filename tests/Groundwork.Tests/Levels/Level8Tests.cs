/*
 * Exercises the cement mixer level in two parts. The first clicks the on button and watches the
 * drum, the arm and the swap of buttons. The second holds the pour axis while driving the length
 * of the gravel bed, then reads the progress bar and counts the covered pieces. Both start from a
 * fresh LaterLevelsGame and read the Mixture, the bar and the gravel out of the live scene.
 */
using System.Numerics;
using Groundwork.Content.Levels;
using Groundwork.Game.Machines;
using Groundwork.Game.Objectives;
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Levels;

public class Level8Tests
{
    [Fact]
    public void The_mixer_is_handed_over_and_its_on_button_spins_the_drum_and_shows_the_pour_button()
    {
        using var g = new LaterLevelsGame(8);
        GameObject mixer = g.Manager.vehicle[7]!;
        Assert.True(mixer.GetComponent<VehicleController>()!.PlayerControl);
        Assert.Same(mixer.Transform, g.Manager.cam!.Target);
        Assert.True(g.Manager.controls!.ActiveSelf);
        Transform tagged = mixer.Transform.Find("MixtureCollider")!;
        Assert.Equal("CMixture", tagged.GameObject.Tag);
        // The tagged collider has to be a direct child of the truck, not nested deeper.
        Assert.Same(mixer.Transform, tagged.Parent);

        Mixture m = mixer.GetComponent<Mixture>()!;
        Assert.True(m.onbtn!.ActiveInHierarchy);
        Assert.False(m.unloadbtn!.ActiveSelf);
        // Rotation and arm position are saved before the click, as both checks below compare
        // against the resting pose.
        Quaternion drum = m.body2!.Transform.LocalRotation;
        Vector3 arm = m.body3!.Transform.LocalPosition;
        m.onbtn.GetComponent<Button>()!.Click();
        g.Host.RunFor(1.5f);
        Assert.True(m.on);
        Assert.True(m.unloadbtn.ActiveInHierarchy);
        Assert.False(m.onbtn.ActiveSelf);
        Assert.True(Vector3.Distance(arm, m.body3.Transform.LocalPosition) > 0.5f);
        g.Host.RunFor(0.5f);
        // A dot product under 0.999 means the drum is more than about 5 degrees away from where it
        // rested.
        Assert.True(Quaternion.Dot(drum, m.body2.Transform.LocalRotation) < 0.999f, "the drum does not spin");
    }

    [Fact]
    public void Pouring_along_the_bed_covers_the_gravel_and_drops_dollops_on_it_until_the_full_bar_completes()
    {
        using var g = new LaterLevelsGame(8);
        Transform truck = g.Manager.vehicle[7]!.Transform;
        VehicleController drive = truck.GameObject.GetComponent<VehicleController>()!;
        Transform gravel = g.Find(8, "Gravel");
        Image bar = gravel.GameObject.GetComponent<CementProgressbarController>()!.progressBar!;
        var axes = g.Host.Engine.Axes;
        // Held from the start, well before the bed, so the run also shows that pouring too early
        // earns nothing.
        axes.Set("Mixture", 1f);
        // Stays at minus one unless the truck is sampled short of the bed, so the later check for
        // exactly zero also proves that the approach was seen.
        float fillBeforeBed = -1f;
        bool done = g.RunUntil(() =>
        {
            // Full throttle below 9 km/h and none from there on, which keeps the truck slow enough
            // for the stream to cover the bed.
            axes.Set(VehicleController.ThrottleAxis, drive.SpeedKmh < 9f ? 1f : 0f);
            axes.Set(VehicleController.SteerAxis, DriveTowardStep.Steer(truck, new Vector3(0f, 0f, 90f)));
            // Overwritten at each check until the truck passes the start of the bed, so it ends up
            // holding the last value before it.
            if (truck.Position.Z < Level8CementRoad.BedStartZ)
                fillBeforeBed = bar.FillAmount;
            return g.Manager.isCompleted;
        }, 60f);
        axes.Clear();

        Assert.True(done, $"fill {bar.FillAmount}");
        // Nothing lands on gravel before the chute is over the bed (the stream only starts there).
        Assert.Equal(0f, fillBeforeBed);
        int covered = 0;
        // The cover of each gravel piece is its first child, and an active cover counts as poured
        // on.
        for (int i = 0; i < gravel.ChildCount; i++)
            if (gravel.GetChild(i).GetChild(0).GameObject.ActiveSelf)
                covered++;
        Assert.Equal(1f, bar.FillAmount);
        // Most of the bed is covered; the dollops that landed on it made up the rest of the bar.
        Assert.InRange(covered, 40, 66);
    }
}

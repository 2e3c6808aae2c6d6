/*
 * Checks when the delivery bay of level 18 accepts the mixer truck: with the drum turning it does,
 * with the drum standing it does not. Town starts the game and returns the host and the mixer,
 * ToSiteGate puts the truck a short way before the bay, and each test then drives in with plain
 * axis input. The tests differ in when the drum is started or stopped along the way.
 */
using System.Numerics;
using Groundwork.Content.Autoplay;
using Groundwork.Content.Levels.Bonus;
using Groundwork.Content.Scenes;
using Groundwork.Game.Core;
using Groundwork.Game.Machines;
using Groundwork.Platform;
using Groundwork.Tests.Game;
using Xunit;

namespace Groundwork.Tests.Levels;

public class MixerDeliveryTests
{
    /// <summary>
    /// The host is handed to the caller, who has to dispose it; the tests do so with a using on a
    /// discarded name.
    /// </summary>
    private static (HeadlessHost Host, Mixture Mixer) Town()
    {
        var (host, _) = LateBonusAutoplayTests.Start(18);
        Preferences.Instance.Level = 18;
        // The level number is already stored at this point, so the scene comes up as level 18 and
        // its truck is vehicle[17].
        host.Engine.Scenes.LoadSceneNow(GameplayScene.Name);
        host.Frames(2);
        // The briefing has to be closed before the truck is driven, and the two frames after it
        // let that take effect.
        Objects.FindFirst<MissionUI>(true)!.btnCloseBriefing();
        host.Frames(2);
        return (host, GameManager.instance!.vehicle[17]!.GetComponent<Mixture>()!);
    }

    // Puts the truck on the last street short of the site, facing it.
    private static void ToSiteGate(Mixture mixer, HeadlessHost host)
    {
        // Twenty units before the bay along Z and slightly above the road. With the identity
        // rotation the truck looks down positive Z, straight at the bay, and the 30 frames let it
        // drop onto its wheels.
        mixer.Transform.Position = Level18MixerDelivery.BayCentre + new Vector3(0f, 0.3f, -20f);
        mixer.Transform.Rotation = Quaternion.Identity;
        host.Frames(30);
    }

    [Fact]
    public void A_truck_whose_drum_stands_is_not_taken_until_the_drum_turns()
    {
        var (host, mixer) = Town();
        using var _ = host;
        ToSiteGate(mixer, host);
        host.Engine.Axes.Set(VehicleController.ThrottleAxis, 0.5f);
        // Stops the drive 3 units short of the centre; the brake then brings the truck to rest in
        // the bay. The assert catches a truck that never got there, which would make the refusal
        // below meaningless.
        Assert.True(host.RunUntil(() => mixer.Transform.Position.Z > Level18MixerDelivery.BayCentre.Z - 3f, 20f));
        host.Engine.Axes.Set(VehicleController.ThrottleAxis, 0f);
        host.Engine.Axes.Set(VehicleController.BrakeAxis, 1f);
        // Five seconds parked with the drum still, long enough for a wrong acceptance to show.
        host.RunFor(5f);
        Assert.False(GameManager.instance!.isCompleted);
        Assert.True(mixer.GetComponent<VehicleController>()!.PlayerControl);

        // The truck does not move between the refusal and this call, so the turning drum alone is
        // what makes the bay take it.
        mixer.On();
        Assert.True(host.RunUntil(() => GameManager.instance.isCompleted, 10f));
        // Parked on the bay's pose and out of the player's hands.
        Assert.False(mixer.GetComponent<VehicleController>()!.PlayerControl);
        // Only X and Z are compared, as the truck's height depends on its suspension and not on
        // where it is parked.
        Vector3 off = mixer.Transform.Position - Level18MixerDelivery.BayCentre;
        Assert.True(new Vector2(off.X, off.Z).Length() < 0.5f, off.ToString());
    }

    [Fact]
    public void Stopping_the_drum_at_the_gate_closes_the_bay_again()
    {
        var (host, mixer) = Town();
        using var _ = host;
        mixer.On();
        host.RunFor(2f);
        // Makes sure the drum really was running, otherwise the refusal below would just repeat
        // the other test.
        Assert.True(mixer.on);
        ToSiteGate(mixer, host);
        mixer.off();
        host.Engine.Axes.Set(VehicleController.ThrottleAxis, 0.5f);
        Assert.True(host.RunUntil(() => mixer.Transform.Position.Z > Level18MixerDelivery.BayCentre.Z - 3f, 20f));
        host.Engine.Axes.Set(VehicleController.ThrottleAxis, 0f);
        host.Engine.Axes.Set(VehicleController.BrakeAxis, 1f);
        host.RunFor(5f);
        Assert.False(GameManager.instance!.isCompleted);
        // Refused is not the same as lost: the player may still start the drum again.
        Assert.False(GameManager.instance.isOver);
    }
}

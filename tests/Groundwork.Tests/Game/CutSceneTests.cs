/*
 * Plays the two level cut scenes in a headless host and checks which objects are on at each
 * moment. Each test fills in the component on an inactive owner, switches the owner on to start
 * the sequence, then advances time to just before and just after each change. Waiting is in game
 * time, so setting the time scale to 0 must hold a sequence where it is.
 */
using Groundwork.Game.Core;
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Game;

public class CutSceneTests
{
    /// <summary>
    /// Callers pass the opposite of the state the cut scene should set, so that an assert proves a
    /// change and not a leftover default.
    /// </summary>
    private static GameObject Obj(string name, bool active)
    {
        var g = new GameObject(name);
        g.SetActive(active);
        return g;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(7f)]
    public void The_level_one_cut_scene_shows_the_set_for_twenty_seconds_plus_any_pause(float pause)
    {
        using var host = GameTestKit.Host();
        // The owner stays off until all references are assigned, because switching it on starts
        // the cut scene.
        var owner = Obj("CutScene", false);
        Level1CutSceneControllert c = owner.AddComponent<Level1CutSceneControllert>();
        c.Camera = Obj("Camera", true);
        c.Stones = Obj("Stones", true);
        c.AnimationCamera = Obj("AnimationCamera", true);
        c.Environmentlive = Obj("Env", true);
        c.BrokenPatches = Obj("Broken", false);
        c.Cutscene2 = Obj("Cutscene2", false);
        c.cutscenetext = Obj("text", true);
        c.level = Obj("level", true);
        AudioSource audio = c.level.AddComponent<AudioSource>();
        audio.Enabled = false;
        owner.SetActive(true);
        host.Frame();
        Assert.False(c.Camera.ActiveSelf || c.Stones.ActiveSelf || c.AnimationCamera.ActiveSelf || c.Environmentlive.ActiveSelf || c.cutscenetext.ActiveSelf);
        Assert.True(c.Cutscene2.ActiveSelf && c.BrokenPatches.ActiveSelf);
        host.RunFor(10f);
        // Frames still run here but game time does not move, so a pause of 7 s must not use up any
        // of the twenty.
        Time.TimeScale = 0f;
        host.RunFor(pause);
        Time.TimeScale = 1f;
        // Brings game time to about 19.92 s, just short of the end; the 0.2 s further down crosses
        // it.
        host.RunFor(9.9f);
        Assert.True(c.Cutscene2.ActiveSelf);
        Assert.False(audio.Enabled);
        host.RunFor(0.2f);
        Assert.True(audio.Enabled);
        // Stones was on before the cut scene but stays off afterwards, unlike the camera and the
        // environment.
        Assert.False(c.Cutscene2.ActiveSelf || c.BrokenPatches.ActiveSelf || c.Stones.ActiveSelf);
        Assert.True(c.Environmentlive.ActiveSelf && c.Camera.ActiveSelf);
    }

    [Fact]
    public void The_level_two_destination_stays_off_for_thirteen_seconds_after_the_briefing()
    {
        using var host = GameTestKit.Host();
        var owner = Obj("CutScene", false);
        Level2Cutscene c = owner.AddComponent<Level2Cutscene>();
        c.Destination = Obj("Destination", true);
        c.CameraRig = Obj("CameraRig", true);
        c.labour2Text = Obj("text", true);
        owner.SetActive(true);
        // Time is stopped before the first frame. The objects must still be switched off at the
        // start, while the waits make no progress in 20 s.
        Time.TimeScale = 0f;
        host.RunFor(20f);
        Assert.False(c.Destination.ActiveSelf || c.CameraRig.ActiveSelf || c.labour2Text.ActiveSelf);
        Time.TimeScale = 1f;
        (float wait, bool text, bool done)[] steps = { (4.9f, false, false), (0.2f, true, false), (7.8f, true, false), (0.2f, true, true) };
        // The waits add up to 4.9, 5.1, 12.9 and 13.1 s: the text appears at 5 s, and at 13 s the
        // destination and camera rig come on and the owner switches itself off. The text is left
        // on.
        foreach ((float wait, bool text, bool done) in steps)
        {
            host.RunFor(wait);
            Assert.Equal(text, c.labour2Text.ActiveSelf);
            Assert.Equal(done, c.Destination.ActiveSelf);
            Assert.Equal(done, c.CameraRig.ActiveSelf);
            Assert.Equal(!done, owner.ActiveSelf);
        }
    }

    [Fact]
    public void Switching_the_cut_scene_off_early_stops_it_for_good()
    {
        using var host = GameTestKit.Host();
        var owner = Obj("CutScene", false);
        Level2Cutscene c = owner.AddComponent<Level2Cutscene>();
        c.Destination = Obj("Destination", true);
        c.CameraRig = Obj("CameraRig", true);
        c.labour2Text = Obj("text", true);
        owner.SetActive(true);
        host.RunFor(3f);
        // Switching the owner off ends the running sequence, and switching it on again must not
        // resume or restart it; 20 s would be enough for a full second run.
        owner.SetActive(false);
        owner.SetActive(true);
        host.RunFor(20f);
        Assert.False(c.Destination.ActiveSelf || c.labour2Text.ActiveSelf);
    }
}

/*
 * Checks on levels 8 and 18 that the mixer's ON and OFF buttons share the key N and take turns on
 * screen. The test closes the briefing and any ad over the scene, then taps N twice and compares
 * the mixer's state and the visible button after each tap.
 */
using Groundwork.Game.Core;
using Groundwork.Game.Machines;
using Groundwork.Platform;
using Groundwork.Tests.Game;
using Xunit;

namespace Groundwork.Tests.Levels;

/// <summary>The mixer's ON and OFF buttons are one switch in one place: one key shows on both and works both ways.</summary>
public class DrumSwitchKeyTests
{
    [Theory]
    [InlineData(8)]
    [InlineData(18)]
    public void The_drum_switch_keeps_one_key_in_both_its_states(int level)
    {
        using HeadlessHost host = GameTestKit.PlayScene(level);
        host.Engine.Input.AlwaysRun = true;
        Objects.FindFirst<MissionUI>(true)!.btnCloseBriefing();
        Mixture m = Objects.FindFirst<Mixture>()!;
        Button on = m.onbtn!.GetComponent<Button>()!, off = m.offbtn!.GetComponent<Button>()!;
        Assert.Equal("N", on.KeyHint);
        Assert.Equal(on.KeyHint, off.KeyHint);
        void Tap()
        {
            // Two frames follow, so that both the press and the release of the tap get through.
            host.Engine.Input.Simulated.Tap(Key.N);
            for (int i = 0; i < 2; i++)
            {
                host.Engine.Input.Frame();
                host.Frame();
            }
        }
        void Run(float seconds)
        {
            for (float t = 0f; t < seconds; t += host.FrameTime)
            {
                host.Engine.Input.Frame();
                host.Frame();
            }
        }
        // Close whatever full-screen ad came up as play began.
        Run(0.8f);
        // Asked again after each Escape, since closing one may leave another on top; one left open
        // could take the tap meant for the drum.
        while (UiFocus.TopCloser(host.Engine.Scenes) != null)
        {
            host.Engine.Input.Simulated.Tap(Key.Escape);
            Run(0.05f);
        }
        Assert.True(on.GameObject.ActiveInHierarchy);
        Tap();
        Run(1.5f);
        Assert.True(m.on);
        Assert.True(off.GameObject.ActiveInHierarchy && !on.GameObject.ActiveInHierarchy);
        Tap();
        Run(0.5f);
        Assert.False(m.on);
        Assert.True(on.GameObject.ActiveInHierarchy && !off.GameObject.ActiveInHierarchy);
    }
}

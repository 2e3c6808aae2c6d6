/*
 * Tests the "show me" autoplay on level 5: that it can take over in mid-level and win, and that a
 * person's key press ends it at once. Level5 loads the scene, and Frames advances input and game
 * together, which the script needs because it plays through the same key axes as a player.
 * GameManager tells how the level ended, and ShowMe tells whether it is still showing and why it
 * stopped.
 */
using Groundwork.Content;
using Groundwork.Content.Autoplay;
using Groundwork.Content.Scenes;
using Groundwork.Content.Ui;
using Groundwork.Game.Core;
using Groundwork.Platform;
using Groundwork.Tests.Game;
using Xunit;

namespace Groundwork.Tests.Levels;

public class ShowMeTests
{
    /// <summary>
    /// The briefing is still open on return, so each test chooses how to leave it. The caller
    /// disposes the host.
    /// </summary>
    private static (HeadlessHost host, ShowMe show) Level5()
    {
        HeadlessHost host = GameTestKit.Host(GameTestKit.NewStorePath());
        GameContent.Register(host.Engine.Scenes, ExcavatorLevelsScene.Levels());
        host.Engine.Input.AlwaysRun = true;
        Preferences.Instance.Level = 5;
        host.Engine.Scenes.LoadSceneNow(GameplayScene.Name);
        host.Frame();
        return (host, Objects.FindFirst<ShowMe>()!);
    }

    private static void Frames(HeadlessHost host, int n)
    {
        // Input goes first, so a key pressed or released is seen by the game frame that follows
        // it.
        for (int i = 0; i < n; i++)
        {
            host.Engine.Input.Frame();
            host.Frame();
        }
    }

    [Fact]
    public void Show_me_started_mid_level_plays_on_and_wins_the_level()
    {
        (HeadlessHost host, ShowMe show) = Level5();
        using (host)
        {
            Objects.FindFirst<MissionUI>()!.btnCloseBriefing();
            // The player has swung the house a little and then asks to be shown.
            host.Engine.Input.Simulated.Press(Key.Q);
            Frames(host, 40);
            host.Engine.Input.Simulated.Release(Key.Q);
            Frames(host, 5);
            show.btnShowMe();
            Assert.True(show.IsShowing);
            Assert.True(show.caption!.ActiveSelf);
            GameManager gm = GameManager.instance!;
            // Ends on a win or a loss; the cap of 6000 frames keeps a stuck script from hanging
            // the run.
            for (int i = 0; i < 6000 && !gm.isCompleted && !gm.isOver; i++)
                Frames(host, 1);
            Assert.True(gm.isCompleted, show.LastStop);
            // The win is noticed a little later by ShowMe, so it gets two frames to take its
            // caption down.
            Frames(host, 2);
            Assert.False(show.IsShowing);
            Assert.False(show.caption.ActiveSelf);
        }
    }

    [Fact]
    public void A_key_press_during_show_me_hands_control_back_at_once()
    {
        (HeadlessHost host, ShowMe show) = Level5();
        using (host)
        {
            // Started from the briefing's own button.
            Assert.True(GameObject.Find("ShowMe")!.GetComponent<Button>()!.Click());
            int driven = 0;
            for (int i = 0; i < 150; i++)
            {
                Frames(host, 1);
                // The script may pause between moves, so frames with a held axis are counted and
                // one is enough.
                if (GameKeys.Excavator.Any(a => host.Engine.Axes.Get(a) != 0f))
                    driven++;
            }
            Assert.True(show.IsShowing);
            Assert.True(driven > 0, "the script moved the excavator through its keys");

            var canvases = new List<Canvas>();
            UiLayout.Prepare(host.Engine.Scenes, UiLayout.Reference, canvases);
            var person = new KeySet();
            person.Tap(Key.K);
            // The person's keys come in as their own set, apart from the simulated ones. The
            // checks follow before any game frame, so the handover has to happen inside this call.
            host.Engine.Input.Frame(canvases, person, null, System.Numerics.Vector2.Zero, false, false, false);
            Assert.False(show.IsShowing);
            Assert.Equal("handed back", show.LastStop);
            Assert.False(show.caption!.ActiveSelf);
            host.Frame();
            Frames(host, 2);
            // Keys the script was holding must be let go, or the machine would go on moving under
            // the player.
            foreach (string axis in GameKeys.Excavator.Concat(GameKeys.Driving))
                Assert.Equal(0f, host.Engine.Axes.Get(axis));
            Assert.False(GameManager.instance!.isCompleted);
        }
    }
}

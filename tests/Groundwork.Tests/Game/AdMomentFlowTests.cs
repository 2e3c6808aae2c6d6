/*
 * Plays through pausing in a real gameplay scene and checks when an ad appears and that the pause
 * menu can be used once it is gone. The test passes the consent scene, enters level 1 and closes
 * the briefing, then pauses and resumes four times. Each round has to end with the menu closed and
 * time running, because the next begins from there.
 */
using System.Numerics;
using Groundwork.Content;
using Groundwork.Content.Scenes;
using Groundwork.Game.Core;
using Groundwork.Platform;
using Groundwork.Platform.AdServices;
using Xunit;

namespace Groundwork.Tests.Game;

/// <summary>The ad moments of play as a player meets them.</summary>
public class AdMomentFlowTests
{
    [Fact]
    public void Pausing_shows_an_ad_only_every_third_time_and_the_pause_menu_works_as_soon_as_it_closes()
    {
        using HeadlessHost host = GameTestKit.Host();
        Groundwork.Platform.Engine e = host.Engine;
        GameContent.Register(e.Scenes, FlowEndToEndTests.TwoLevels);
        e.Scenes.LoadSceneNow(FrontScenes.ConsentName);
        host.RunFor(1.5f);
        Preferences.Instance.Level = 1;
        e.Scenes.LoadSceneNow(GameplayScene.Name);
        host.Frames(2);
        GameManager gm = GameManager.instance!;
        Objects.FindFirst<MissionUI>()!.btnCloseBriefing();
        host.RunFor(1.5f);
        AdPlatform ads = AdPlatform.Current;
        // Clears an ad left over from entering the level, so that those found below belong to a
        // pause.
        ads.Showing?.Close();

        var adAt = new List<int>();
        var canvases = new List<Canvas>();
        for (int pause = 1; pause <= 4; pause++)
        {
            gm.btn_pause();
            host.Frame();
            Assert.True(gm.pnPause!.ActiveSelf);
            if (ads.Showing != null)
            {
                adAt.Add(pause);
                var keys = new KeySet(Key.Escape);
                // The ad is closed as a player would do it, with a key fed to the engine and
                // handled in the next frame.
                e.FeedKeys(keys);
                host.Frame();
                Assert.Null(ads.Showing);
            }
            // Nothing lies over the pause menu's first button any more: a tap there reaches it.
            Button resume = gm.pnPause.Transform.Find("pnPausePanel")!.Find("RESUME")!.GameObject.GetComponent<Button>()!;
            // Layout has to run first: it fills the canvas list and the button's screen rectangle,
            // whose Z and W are width and height.
            UiLayout.Prepare(e.Scenes, new Vector2(1280, 720), canvases);
            Vector4 r = resume.GetComponent<RectTransform>()!.ScreenRect;
            Assert.Same(resume, UiPointer.Pick(canvases, new Vector2(r.X + r.Z / 2, r.Y + r.W / 2)).Button);
            Assert.True(resume.Click());
            Assert.Equal(1f, Time.TimeScale);
            Assert.False(gm.pnPause.ActiveSelf);
            host.RunFor(1.5f);
        }
        Assert.Equal(new[] { 4 }, adAt);
    }
}

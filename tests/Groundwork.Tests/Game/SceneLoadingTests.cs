/*
 * Runs scenes on a headless host and checks how each hands over to the next: splash to menu,
 * consent panel to the following scene, loading scenes to play. A test registers scene builders by
 * name, enters one with LoadSceneNow, advances the host by frames or seconds, then reads the
 * active scene's name. Empty builders serve where only the arrival matters. ConsentHost and
 * LoaderHost hold the set-up that several tests share. Time.TimeScale, Store and
 * Preferences.Instance are reached statically, so they are touched here only once a host has been
 * made.
 */
using Groundwork.Content;
using Groundwork.Content.Scenes;
using Groundwork.Game.Core;
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Game;

public class SceneLoadingTests
{
    [Fact]
    public void Splash_loads_the_main_menu_after_three_seconds_of_game_time()
    {
        using var host = GameTestKit.Host();
        host.Engine.Scenes.Register("Splash", _ => new GameObject("s").AddComponent<SplashScene>());
        host.Engine.Scenes.Register("MainMenu", _ => { });
        host.Engine.Scenes.LoadSceneNow("Splash");
        // The two runs bracket the delay: at 2.9 s the splash must still be up, and at 2.9 + 0.2 =
        // 3.1 s the menu must have replaced it.
        host.RunFor(2.9f);
        Assert.Equal("Splash", host.Engine.Scenes.Active.Name);
        host.RunFor(0.2f);
        Assert.Equal("MainMenu", host.Engine.Scenes.Active.Name);
    }

    /// <summary>
    /// Starts the consent scene on the store at the given path, so two hosts opened one after the
    /// other on the same path act as two runs of the game. The opener is put in place before the
    /// scene loads and records addresses in place of a browser. The caller owns the host and must
    /// dispose it.
    /// </summary>
    private static HeadlessHost ConsentHost(string path, out RecordingUrlOpener opener)
    {
        HeadlessHost host = GameTestKit.Host(path);
        host.Engine.Scenes.Register("Consent", _ => new GameObject("Panel").AddComponent<PrivacyPolicyController>());
        host.Engine.Scenes.Register("Next", _ => { });
        opener = new RecordingUrlOpener();
        host.Engine.App.UrlOpener = opener;
        host.Engine.Scenes.LoadSceneNow("Consent");
        return host;
    }

    [Fact]
    public void Consent_stays_until_continue_and_is_passed_over_on_the_next_run()
    {
        string path = GameTestKit.NewStorePath();
        using (HeadlessHost host = ConsentHost(path, out _))
        {
            // Ten seconds without a click show that no timer moves the panel on.
            host.RunFor(10f);
            Assert.Equal("Consent", host.Engine.Scenes.Active.Name);
            var consent = Objects.FindFirst<PrivacyPolicyController>()!;
            consent.OnClickContinueButton();
            // The click hides the panel and sets the flag at once, but the scene changes only with
            // the next frame, which is why a Frame call stands before the check for Next.
            Assert.False(consent.GameObject.ActiveSelf);
            Assert.Equal(1, Store.GetInt("PolicyAgreed"));
            host.Frame();
            Assert.Equal("Next", host.Engine.Scenes.Active.Name);
            // The flag reaches the file with the next save of the record.
            Preferences.Instance.RateUs = 2;
        }
        // The first host is disposed by now, so this one starts from what was saved. Nobody clicks
        // here: the stored flag alone has to carry the scene on within one frame.
        using (HeadlessHost host = ConsentHost(path, out _))
        {
            host.Frame();
            Assert.Equal("Next", host.Engine.Scenes.Active.Name);
        }
    }

    [Fact]
    public void Quit_and_privacy_buttons_end_the_app_and_open_the_policy_page()
    {
        using HeadlessHost host = ConsentHost(GameTestKit.NewStorePath(), out RecordingUrlOpener opener);
        var consent = Objects.FindFirst<PrivacyPolicyController>()!;
        consent.OnClickPrivayButton();
        // The expected link goes through Uri as well, because AbsoluteUri can differ from the raw
        // text, for example by an added trailing slash.
        Assert.Equal(new[] { new Uri(PrivacyPolicyController.PrivacyPolicyLink).AbsoluteUri }, opener.Opened);
        // Checked before the quit click, since only here can it show that opening the policy page
        // does not end the app.
        Assert.False(host.Engine.QuitRequested);
        consent.OnClickQuitButton();
        Assert.True(host.Engine.QuitRequested);
        // Quitting must not count as agreeing, so the key has to be absent, not merely zero.
        Assert.False(host.Engine.Store.HasKey("PolicyAgreed"));
    }

    [Fact]
    public void The_loading_scene_starts_play_at_time_scale_one()
    {
        using var host = GameTestKit.Host();
        host.Engine.Scenes.Register("LoadingScene", _ => new GameObject("l").AddComponent<LoadingScene>());
        host.Engine.Scenes.Register("GamePlay-Old", _ => { });
        // Play is often left with time stopped, so the test starts from 0; starting from 1 would
        // prove nothing about the scene setting the scale.
        Time.TimeScale = 0f;
        host.Engine.Scenes.LoadSceneNow("LoadingScene");
        host.Frame();
        Assert.Equal("GamePlay-Old", host.Engine.Scenes.Active.Name);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_games_own_loading_scene_reaches_play_within_a_few_frames()
    {
        using var host = GameTestKit.Host();
        GameContent.Register(host.Engine.Scenes, FlowEndToEndTests.TwoLevels);
        Preferences.Instance.Level = 1;
        Time.TimeScale = 0f;
        host.Engine.Scenes.LoadSceneNow(FrontScenes.LoadingName);
        // The loop ends at the first frame in which gameplay is active, or after three. The
        // assertion below tells the two endings apart.
        for (int i = 0; i < 3 && host.Engine.Scenes.Active.Name != GameplayScene.Name; i++)
            host.Frame();
        Assert.Equal(GameplayScene.Name, host.Engine.Scenes.Active.Name);
        // A load still pending here could switch scenes again after play has begun.
        Assert.Null(host.Engine.Scenes.PendingAsyncLoad);
    }

    [Fact]
    public void Gameplay_loaded_again_and_again_keeps_the_same_rock_hulls()
    {
        using var host = GameTestKit.Host(GameTestKit.NewStorePath());
        GameContent.Register(host.Engine.Scenes);
        Preferences.Instance.Level = 1;
        var hulls = new List<HashSet<HullData>>();
        for (int load = 0; load < 3; load++)
        {
            host.Engine.Scenes.LoadSceneNow(FrontScenes.LoadingName);
            // The full content gets up to 200 frames to reach play; the loop leaves as soon as it
            // does.
            for (int i = 0; i < 200 && host.Engine.Scenes.Active.Name != GameplayScene.Name; i++)
                host.Frame();
            Assert.Equal(GameplayScene.Name, host.Engine.Scenes.Active.Name);
            // Level 1's stones in the truck have their own freshly made rock meshes every load.
            host.Frames(5);
            // Colliders may share a hull, and the set counts it once. Colliders with another kind
            // of shape are passed over.
            var used = new HashSet<HullData>();
            var colliders = new List<MeshCollider>();
            Objects.FindAll(colliders);
            foreach (MeshCollider c in colliders)
                if (c.Shape is HullShape h)
                    used.Add(h.Hull);
            hulls.Add(used);
        }
        // The same hulls each time (the cache finds them by their points), so loads add nothing to it.
        Assert.NotEmpty(hulls[0]);
        // SetEquals ignores order. The check for a non-empty first set matters, because two empty
        // sets would also be equal. On failure, Except counts the hulls that only the third load
        // has.
        Assert.True(hulls[0].SetEquals(hulls[2]), $"{hulls[0].Count} hulls at the first load, {hulls[2].Count} at the third, {hulls[2].Except(hulls[0]).Count()} new");
    }

    /// <summary>
    /// Builds a scene around a hand-wired Loading component and enters it. The builder has to run
    /// inside LoadSceneNow, because that is where made gets its value. loadSeconds sets how long
    /// the simulated background load lasts, with 0 for one that needs no time. The caller disposes
    /// the host.
    /// </summary>
    private static (HeadlessHost host, Loading loading) LoaderHost(float loadSeconds, bool autoload = true)
    {
        HeadlessHost host = GameTestKit.Host();
        host.Engine.Scenes.BackgroundLoadSeconds = loadSeconds;
        Loading? made = null;
        host.Engine.Scenes.Register("Loader", _ =>
        {
            var go = new GameObject("Loading");
            made = go.AddComponent<Loading>();
            made.load = new GameObject("Bar").AddComponent<Image>();
            made.load.FillAmount = 0f;
            made.text = new GameObject("Text").AddComponent<Label>();
            made.level = "Target";
            made.autoload = autoload;
            made.PromoIcon = new GameObject("Promo");
            // Hidden at first, so that a visible icon can only be the loader's doing.
            made.PromoIcon.SetActive(false);
        });
        host.Engine.Scenes.Register("Target", _ => { });
        // Stopped time lets a test see whether the loader restarts it: the scale becomes 1 with
        // autoload and stays 0 without.
        Time.TimeScale = 0f;
        host.Engine.Scenes.LoadSceneNow("Loader");
        return (host, made!);
    }

    [Fact]
    public void A_ready_load_still_takes_five_seconds_of_fill_after_its_first_check()
    {
        (HeadlessHost host, Loading loading) = LoaderHost(0f);
        using (host)
        {
            host.Frame();
            Assert.Equal(1f, Time.TimeScale);
            Assert.Equal("0%", loading.text!.Text);
            Assert.True(loading.PromoIcon!.ActiveSelf);
            // The first check found nothing loaded yet; the second one, 1.5 s later, finds it ready.
            host.RunFor(1.5f);
            Assert.Equal("Loader", host.Engine.Scenes.Active.Name);
            // The fill starts at about 1.5 s and lasts 5 s. At 1.5 + 2.5 = 4 s it has run for 2.5
            // s, so the bar should stand near 2.5 / 5 = 0.5.
            host.RunFor(2.5f);
            Assert.InRange(loading.load!.FillAmount, 0.45f, 0.55f);
            Assert.Equal("Loader", host.Engine.Scenes.Active.Name);
            // This brings the total to about 6.6 s, just past the end of the fill at 1.5 + 5 = 6.5
            // s.
            host.RunFor(2.6f);
            Assert.Equal("Target", host.Engine.Scenes.Active.Name);
        }
    }

    [Fact]
    public void A_slow_load_shows_the_bar_following_the_progress_in_steps_of_one_and_a_half_seconds()
    {
        (HeadlessHost host, Loading loading) = LoaderHost(6f);
        using (host)
        {
            var fills = new List<float>();
            for (int step = 0; step < 4; step++)
            {
                host.RunFor(1.5f);
                fills.Add(loading.load!.FillAmount);
            }
            // Each step animates to the progress read at its start: 0, then 0.9 * 1.5/6, 0.9 * 3/6, 0.9 * 4.5/6.
            float[] expected = { 0f, 0.225f, 0.45f, 0.675f };
            // Each sample is taken at the end of a step, when the bar should have reached that
            // step's target; the margin of 0.02 absorbs the frame or so by which the steps are
            // offset.
            for (int i = 0; i < expected.Length; i++)
                Assert.InRange(fills[i], expected[i] - 0.02f, expected[i] + 0.02f);
            Assert.Equal("Loader", host.Engine.Scenes.Active.Name);
            // Twelve more seconds leave room for the check that finds the load ready and for the
            // five-second fill after it.
            Assert.True(host.RunUntil(() => host.Engine.Scenes.Active.Name == "Target", 12f));
            Assert.NotEqual("0%", loading.text!.Text);
        }
    }

    [Fact]
    public void Without_autoload_the_loader_only_shows_its_icon()
    {
        (HeadlessHost host, Loading loading) = LoaderHost(0f, autoload: false);
        using (host)
        {
            host.RunFor(10f);
            // No load may have been started at all, as opposed to one started and held back.
            Assert.Null(loading.async);
            Assert.True(loading.PromoIcon!.ActiveSelf);
            Assert.Equal(0f, Time.TimeScale);
            Assert.Equal("Loader", host.Engine.Scenes.Active.Name);
        }
    }

    [Fact]
    public void A_loader_without_a_bar_switches_as_soon_as_the_load_is_ready()
    {
        (HeadlessHost host, Loading loading) = LoaderHost(0f);
        using (host)
        {
            // The bar goes before the first frame, and the field is cleared too, so the loader
            // finds no bar from the start.
            Objects.DestroyImmediate(loading.load);
            loading.load = null;
            // Three frames are far less than the 1.5 s check interval or the 5 s fill, so neither
            // wait may apply without a bar.
            host.Frames(3);
            Assert.Equal("Target", host.Engine.Scenes.Active.Name);
        }
    }
}

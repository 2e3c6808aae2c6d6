/*
 * Runs the gameplay manager against plain panel, car and camera objects in a headless engine, and
 * checks what it does to panels, stored progress, time scale, sound and the chosen vehicle. The
 * usual path is a host, then a ManagerRig, then one frame for the start-up work, then calls to the
 * manager as buttons and levels would make them. Preferences, Time, AudioListener and
 * GameManager.instance are static, so the host has to be open before any of them is used. Game
 * time moves only through Frame and RunFor, and delays are checked shortly before and shortly
 * after they are due.
 */
using Groundwork.Game.Core;
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Game;

public class GameManagerTests
{
    /// <summary>
    /// Keeps the end-of-level lines in log order, so a test can compare the whole sequence. The
    /// prefix lets in both "Level Complete Fun" and "Level Complete", while "Game Over Fun" must
    /// match the whole line.
    /// </summary>
    private static List<string> GameLines(HeadlessHost host) =>
        host.Engine.Log.Lines.Where(l => l.StartsWith("Level Complete", StringComparison.Ordinal) || l == "Game Over Fun").ToList();

    /// <summary>
    /// Finishing level 2 with 2 open opens 3, but finishing level 1 with 4 open leaves 4. The last
    /// level, 10 of 10 or 3 of 3, opens nothing and shows the game-complete panel, while 4 of 5
    /// still counts as an ordinary completion.
    /// </summary>
    [Theory]
    // level, unlocked, levels, unlocked after, game-complete panel
    [InlineData(2, 2, 10, 3, false)]
    [InlineData(10, 10, 10, 10, true)]
    [InlineData(1, 4, 10, 4, false)]
    [InlineData(3, 3, 3, 3, true)]
    [InlineData(4, 4, 5, 5, false)]
    public void Completion_unlocks_the_newest_level_only_and_shows_the_right_panel(int level, int unlocked, int levels, int unlockedAfter, bool gameComplete)
    {
        // The path is kept in a variable because two hosts, one after the other, open the same
        // store.
        string path = GameTestKit.NewStorePath();
        using (var host = GameTestKit.Host(path))
        {
            var rig = new ManagerRig(levels, level, unlocked);
            host.Frame();
            rig.Gm.LevelComplete();
            Assert.Equal(new[] { "Level Complete Fun", "Level Complete" }, GameLines(host));
            Assert.Equal(unlockedAfter, Preferences.Instance.LevelUnlock);
            Assert.False(rig.Gm.pnGamePlay!.ActiveSelf);
            Assert.Equal(!gameComplete, rig.Gm.pnLevelComplete!.ActiveSelf);
            Assert.Equal(gameComplete, rig.Gm.pnGameComplete!.ActiveSelf);
            Assert.False(AudioListener.Pause);
            // The two runs add up to 1.9 s and then 2.1 s, so the sound has to stop about two
            // seconds after the completion, not together with the panel.
            host.RunFor(1.9f);
            Assert.False(AudioListener.Pause);
            host.RunFor(0.2f);
            Assert.True(AudioListener.Pause);
        }
        // A second engine on the same file shows that the unlock reached the disk and was not just
        // held in memory by the first.
        using (var host = GameTestKit.Host(path))
            Assert.Equal(unlockedAfter, Preferences.Instance.LevelUnlock);
    }

    // The level's group goes off in the step that ends it: the end panel keeps the last frame of play behind it,
    // held for the scene of play only, and a report that changes nothing holds nothing.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_end_of_a_level_holds_the_last_frame_of_its_scene(bool completed)
    {
        using var host = GameTestKit.Host();
        var rig = new ManagerRig(10, 2, 2);
        host.Frame();
        Assert.Null(host.Engine.App.StillFor);
        if (completed)
            rig.Gm.LevelComplete();
        else
            rig.Gm.GameOver();
        // The held scene is reached by two routes, the manager's own object and the active scene,
        // and both must be the same instance.
        Assert.Same(rig.Gm.GameObject.Scene, host.Engine.App.StillFor);
        Assert.Same(host.Engine.Scenes.Active, host.Engine.App.StillFor);

        // Emptying the field makes the second report visible: had it counted as an end of the
        // level, the scene would be set here again.
        host.Engine.App.StillFor = null;
        if (completed)
            rig.Gm.GameOver();
        else
            rig.Gm.LevelComplete();
        Assert.Null(host.Engine.App.StillFor);
    }

    [Fact]
    public void Game_over_then_completion_shows_only_the_failure()
    {
        using var host = GameTestKit.Host();
        var rig = new ManagerRig(10, 2, 2);
        host.Frame();
        // The first report decides the level. The completion after it still logs "Level Complete
        // Fun", but not the "Level Complete" line that goes with a completion that counts, and the
        // two repeats log nothing.
        rig.Gm.GameOver();
        rig.Gm.LevelComplete();
        rig.Gm.GameOver();
        rig.Gm.LevelComplete();
        // Three seconds is longer than the two-second wait before a completion stops the sound, so
        // an unpaused listener shows that the late completion never began that wait.
        host.RunFor(3f);
        Assert.Equal(new[] { "Game Over Fun", "Level Complete Fun" }, GameLines(host));
        Assert.True(rig.Gm.pnGameOver!.ActiveSelf);
        Assert.False(rig.Gm.pnLevelComplete!.ActiveSelf);
        Assert.False(rig.Gm.pnGamePlay!.ActiveSelf);
        Assert.Equal(2, Preferences.Instance.LevelUnlock);
        Assert.False(AudioListener.Pause);
    }

    [Fact]
    public void Completion_then_game_over_keeps_the_completion_and_logs_the_late_report_once()
    {
        using var host = GameTestKit.Host();
        var rig = new ManagerRig(10, 2, 2);
        host.Frame();
        rig.Gm.LevelComplete();
        // The failure arrives one second into the completion, and the two seconds after it carry
        // the run past the point where the completion's delayed work is due.
        host.RunFor(1f);
        rig.Gm.GameOver();
        rig.Gm.GameOver();
        host.RunFor(2f);
        // Two late failures leave one line, and it comes after both lines of the completion that
        // counted.
        Assert.Equal(new[] { "Level Complete Fun", "Level Complete", "Game Over Fun" }, GameLines(host));
        Assert.True(rig.Gm.pnLevelComplete!.ActiveSelf);
        Assert.False(rig.Gm.pnGameOver!.ActiveSelf);
        Assert.Equal(3, Preferences.Instance.LevelUnlock);
    }

    /// <summary>
    /// Level 4 of 10 goes on to 5. On the last level, 10 of 10 or 1 of 1, the number stays and the
    /// same level is loaded again.
    /// </summary>
    [Theory]
    [InlineData(4, 10, 5)]
    [InlineData(10, 10, 10)]
    [InlineData(1, 1, 1)]
    public void Next_raises_the_level_below_the_count_and_goes_through_the_loading_scene(int level, int levels, int next)
    {
        using var host = GameTestKit.Host();
        string? loaded = null;
        host.Engine.Scenes.Register("LoadingScene", _ => { });
        // Only the first scene loaded is kept, so a later load could not hide a wrong first step.
        host.Engine.Scenes.SceneLoaded += s => loaded ??= s.Name;
        var rig = new ManagerRig(levels, level, level);
        host.Frame();
        rig.Gm.btn_Next();
        Assert.Equal(next, Preferences.Instance.Level);
        // Reading the store by its key shows that the preference was written through and not only
        // changed in its property.
        Assert.Equal(next, host.Engine.Store.GetInt("level"));
        Assert.True(rig.Gm.pnPleaseWait!.ActiveSelf);
        // The load is only asked for by the button and takes place in the next frame, which gives
        // the wait panel its turn first.
        Assert.Null(loaded);
        host.Frame();
        Assert.Equal("LoadingScene", loaded);
    }

    [Fact]
    public void Replay_keeps_the_level_and_does_not_touch_the_time_scale()
    {
        using var host = GameTestKit.Host();
        host.Engine.Scenes.Register("LoadingScene", _ => { });
        var rig = new ManagerRig(10, 6, 6);
        host.Frame();
        // Pausing first puts the time scale at 0, so the check after the replay can tell "left
        // alone" from "set to 1".
        rig.Gm.btn_pause();
        rig.Gm.btn_Replay();
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(rig.Gm.pnPleaseWait!.ActiveSelf);
        // One frame is enough for the load even though game time stands still, so the replay does
        // not wait on the scaled clock.
        host.Frame();
        Assert.Equal("LoadingScene", host.Engine.Scenes.Active.Name);
        Assert.Equal(6, Preferences.Instance.Level);
    }

    [Fact]
    public void Pause_and_resume_switch_the_panels_and_the_time_scale()
    {
        using var host = GameTestKit.Host();
        var rig = new ManagerRig(10, 2, 2);
        host.Frame();
        // The play panel and the pause panel are each other's opposite: exactly one of them is up
        // after either call.
        rig.Gm.btn_pause();
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(rig.Gm.pnGamePlay!.ActiveSelf);
        Assert.True(rig.Gm.pnPause!.ActiveSelf);
        rig.Gm.btn_resume();
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(rig.Gm.pnGamePlay!.ActiveSelf);
        Assert.False(rig.Gm.pnPause!.ActiveSelf);
    }

    [Fact]
    public void Main_menu_leaves_after_half_a_second_of_game_time_even_when_paused()
    {
        using var host = GameTestKit.Host();
        host.Engine.Scenes.Register("MainMenu", _ => { });
        var rig = new ManagerRig(10, 2, 2);
        host.Frame();
        // The way to the menu waits in game time, which would never pass at time scale 0. That is
        // why the scale must be back at 1 straight after the menu button.
        rig.Gm.btn_pause();
        rig.Gm.btn_MainMenu();
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(rig.Gm.pnPleaseWait!.ActiveSelf);
        // The checks fall at 0.4 s and 0.6 s, on either side of the half second.
        host.RunFor(0.4f);
        Assert.NotEqual("MainMenu", host.Engine.Scenes.Active.Name);
        host.RunFor(0.2f);
        Assert.Equal("MainMenu", host.Engine.Scenes.Active.Name);
    }

    /// <summary>
    /// The vehicle's index is the level less one. Levels 2 and 7 use the third-person camera and
    /// the other rows the one that follows behind.
    /// </summary>
    [Theory]
    [InlineData(2, 1, true)]
    [InlineData(6, 5, false)]
    [InlineData(7, 6, true)]
    [InlineData(8, 7, false)]
    [InlineData(9, 8, false)]
    public void Driving_levels_hand_their_machine_to_the_player(int level, int vehicleIndex, bool thirdPerson)
    {
        using var host = GameTestKit.Host();
        var rig = new ManagerRig(10, level, level);
        host.Frame();
        // Going over all ten vehicles proves that the others were left without control, not only
        // that the right one has it.
        for (int i = 0; i < 10; i++)
            Assert.Equal(i == vehicleIndex, rig.Controller(i).PlayerControl);
        Assert.True(rig.Gm.controls!.ActiveSelf);
        Assert.True(rig.Gm.rcc_cam!.ActiveSelf);
        Assert.Same(rig.Vehicles[vehicleIndex].Transform, rig.Gm.cam!.Target);
        Assert.Equal(thirdPerson ? CameraMode.ThirdPerson : CameraMode.FollowBehind, rig.Gm.cam.Mode);
        Assert.False(rig.Gm.pnPleaseWait!.ActiveSelf);
        // The rig creates the promo icons switched off, so finding them on is the manager's doing.
        Assert.All(rig.Gm.PromoIcon, p => Assert.True(p!.ActiveSelf));
    }


    [Theory]
    [InlineData(4, 3)]
    [InlineData(5, 4)]
    [InlineData(10, 9)]
    public void Machine_levels_switch_on_the_machine_controller(int level, int vehicleIndex)
    {
        using var host = GameTestKit.Host();
        // The managers stay asleep until Start, because the machine's controller has to be in
        // place and switched off before the set-up looks for it.
        var rig = new ManagerRig(10, level, level, start: false);
        Behaviour controller = level == 10 ? rig.Vehicles[vehicleIndex].AddComponent<Groundwork.Game.Machines.MobileCrane>() : rig.Vehicles[vehicleIndex].AddComponent<Groundwork.Game.Machines.ExcavatorControl>();
        controller.Enabled = false;
        rig.Start();
        host.Frame();
        Assert.True(controller.Enabled);
        Assert.True(rig.Controller(vehicleIndex).PlayerControl);
        Assert.Same(rig.Vehicles[vehicleIndex].Transform, rig.Gm.cam!.Target);
        // The second set of controls belongs to the excavator levels 4 and 5; the crane of level
        // 10 goes without it.
        Assert.Equal(level != 10, rig.Gm.drcontrols!.ActiveSelf);
        Assert.Equal(level != 10, rig.Gm.cf!.ActiveSelf);
    }

    [Fact]
    public void Level_three_drives_the_parent_of_its_machine_and_leaves_the_follow_camera()
    {
        using var host = GameTestKit.Host();
        var rig = new ManagerRig(10, 3, 3, start: false);
        // The machine of level 3 becomes a child of a bus, and both carry a vehicle controller, so
        // the test can tell which of the two was given to the player.
        var bus = new GameObject("Bus");
        VehicleController busControl = bus.AddComponent<VehicleController>();
        rig.Vehicles[2].Transform.SetParent(bus.Transform);
        // The rig creates this camera switched on. Off before the start, it shows by staying off
        // that level 3 does not use it.
        rig.Gm.rcc_cam!.SetActive(false);
        rig.Start();
        host.Frame();
        Assert.True(busControl.PlayerControl);
        Assert.False(rig.Controller(2).PlayerControl);
        Assert.True(rig.Gm.l3cam!.ActiveSelf && rig.Gm.saman!.ActiveSelf && rig.Gm.controls!.ActiveSelf);
        Assert.False(rig.Gm.rcc_cam.ActiveSelf);
        Assert.Null(rig.Gm.cam!.Target);
    }

    [Fact]
    public void A_level_without_a_set_up_row_hands_nothing_over()
    {
        using var host = GameTestKit.Host();
        // There are twelve levels but only ten vehicles and no set-up for level 11, so its group
        // must open with no vehicle, target or controls.
        var rig = new ManagerRig(12, 11, 11);
        host.Frame();
        Assert.All(rig.Vehicles, v => Assert.False(v.GetComponent<VehicleController>()!.PlayerControl));
        Assert.Null(rig.Gm.cam!.Target);
        Assert.False(rig.Gm.controls!.ActiveSelf);
        Assert.True(rig.Groups[10].ActiveSelf);
    }

    /// <summary>
    /// With five levels a stored 15 plays level 5, and 0 or -3 plays level 1.
    /// </summary>
    [Theory]
    [InlineData(15, 5, 5)]
    [InlineData(0, 5, 1)]
    [InlineData(-3, 5, 1)]
    public void A_stored_level_outside_the_levels_is_read_as_the_nearest_level(int stored, int levels, int played)
    {
        using var host = GameTestKit.Host();
        var rig = new ManagerRig(levels, stored, 1);
        host.Frame();
        // Exactly one group may be on, at the played level less one.
        for (int i = 0; i < levels; i++)
            Assert.Equal(i == played - 1, rig.Groups[i].ActiveSelf);
        Assert.Equal(played, rig.Lm.curLevel);
    }

    [Fact]
    public void The_level_one_opening_runs_41_and_a_half_seconds_and_freezes_while_paused()
    {
        using var host = GameTestKit.Host();
        var rig = new ManagerRig(10, 1, 1);
        GameManager gm = rig.Gm;
        host.Frame();
        Assert.False(gm.rcc_cam!.ActiveSelf);
        Assert.True(gm.Car1!.ActiveSelf);
        (float at, Func<bool> state)[] checks =
        {
            (4.4f, () => gm.Car1.ActiveSelf && !gm.Car2!.ActiveSelf),
            (4.6f, () => !gm.Car1.ActiveSelf && gm.Car2!.ActiveSelf),
            (7.6f, () => !gm.Car2!.ActiveSelf && gm.Car3!.ActiveSelf && gm.Car3_Cam!.ActiveSelf && gm.Car3.GetComponent<AnimationController>()!.Enabled),
            (14.6f, () => !gm.Car3!.GetComponent<AnimationController>()!.Enabled && gm.b1!.ActiveSelf && !gm.b2!.ActiveSelf),
            (21.6f, () => gm.b2!.ActiveSelf && !gm.Car3_Cam!.ActiveSelf && gm.talk_cam!.ActiveSelf && !rig.Controller(0).PlayerControl),
            (41.4f, () => gm.talk_cam!.ActiveSelf && !rig.Controller(0).PlayerControl && !gm.controls!.ActiveSelf),
            (41.6f, () => !gm.talk_cam!.ActiveSelf && !gm.tp1!.ActiveSelf && !gm.tp2!.ActiveSelf && gm.rcc_cam.ActiveSelf
                          && rig.Controller(0).PlayerControl && gm.controls!.ActiveSelf && gm.path!.ActiveSelf
                          && gm.cam!.Target == rig.Vehicles[0].Transform && gm.cam.Mode == CameraMode.ThirdPerson),
        };
        float now = 0f;
        bool paused = false;
        foreach ((float at, Func<bool> state) in checks)
        {
            // From 4.4 to 4.6 this runs 0.2 s. The variable now leaves out the pause, so the later
            // moments need no correction.
            host.RunFor(at - now);
            now = at;
            Assert.True(state(), "at " + at + " s");
            // The first moment past 10 s is 14.6 s, so the pause falls there, once. From there
            // 26.9 s remain to the end at 41.5 s, less than the 30 s pause, so an opening that
            // kept running would be over and fail the check.
            if (!paused && at > 10f)
            {
                // A 30 s pause in the middle shifts everything after it by the pause.
                gm.btn_pause();
                host.RunFor(30f);
                Assert.True(state(), "still at " + at + " s after the pause");
                gm.btn_resume();
                paused = true;
            }
        }
    }

    [Fact]
    public void Test_mode_is_seen_by_the_set_up_of_the_same_scene()
    {
        using var host = GameTestKit.Host();
        var rig = new ManagerRig(10, 6, 6, start: false);
        // The stored level is 6 and the test level 2. The switches are set before the managers
        // wake, because the vehicle is chosen from the level during start-up.
        rig.Lm.testLevel = true;
        rig.Lm.testLevelNum = 2;
        rig.Start();
        host.Frame();
        Assert.True(rig.Controller(1).PlayerControl);
        Assert.False(rig.Controller(5).PlayerControl);
        Assert.True(rig.Groups[1].ActiveSelf);
        Assert.Equal(2, Preferences.Instance.Level);
    }

    [Fact]
    public void The_manager_of_an_earlier_run_is_forgotten_by_the_next_engine()
    {
        using (var host = GameTestKit.Host())
        {
            // The rig is built only for its side effect of filling the static instance, which
            // would outlive this engine if nothing cleared it.
            _ = new ManagerRig(2, 1, 1);
            host.Frame();
            Assert.NotNull(GameManager.instance);
        }
        using (var host = GameTestKit.Host())
            Assert.Null(GameManager.instance);
    }

    [Fact]
    public void Leaving_the_scene_clears_the_instance_and_a_new_scene_registers_its_own()
    {
        using var host = GameTestKit.Host();
        GameManager? built = null;
        // The scene's builder keeps the manager it made, so the registered instance can be
        // compared with that very object.
        host.Engine.Scenes.Register("Play", _ => built = new GameObject("gm").AddComponent<GameManager>());
        host.Engine.Scenes.Register("Menu", _ => { });
        host.Engine.Scenes.LoadSceneNow("Play");
        Assert.Same(built, GameManager.instance);
        // The empty scene has no manager of its own, so a null here can only come from the old one
        // signing off as its scene goes.
        host.Engine.Scenes.LoadSceneNow("Menu");
        Assert.Null(GameManager.instance);
    }
}

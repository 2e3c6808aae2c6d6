/*
 * Checks what happens when a level starts: its group is shown, the player is placed at its spawn,
 * the briefing pauses the game, and timed show and hide actions run afterwards. Scene builds the
 * managers by hand with matching lists of groups, spawns and mission texts. A test creates the
 * host first, sets the stored level, builds the Scene and then runs frames. The briefing stops
 * game time, so a test that waits for a timed action must close it first.
 */
using System.Numerics;
using Groundwork.Game.Core;
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Game;

public class LevelStartTests
{
    private sealed class Scene
    {
        public readonly LevelManager Lm;
        public readonly MissionUI Ui;
        public readonly GameObject Player = new("Player");
        public readonly List<GameObject> Groups = new();

        public Scene(int levels, bool testLevel = false, int testLevelNum = 1)
        {
            var root = new GameObject("Managers");
            // Kept inactive until the fields and lists are filled. Activation at the end starts
            // the components, and the briefing pauses the game right then, before any frame has
            // run.
            root.SetActive(false);
            Lm = root.AddComponent<LevelManager>();
            Lm.Player = Player;
            Lm.respawnPlayer = true;
            Lm.testLevel = testLevel;
            Lm.testLevelNum = testLevelNum;
            Ui = root.AddComponent<MissionUI>();
            Ui.panelMission = new GameObject("panelMission");
            Ui.panelMission.SetActive(false);
            Ui.txtMission = new GameObject("txt").AddComponent<Label>();
            for (int i = 1; i <= levels; i++)
            {
                var g = new GameObject("Level" + i);
                g.SetActive(false);
                Groups.Add(g);
                Lm.Levels.Add(g);
                var spawn = new GameObject("Spawn" + i);
                // Each spawn differs in position and heading, so a wrong index shows up: level 3
                // is at (30, 0, -3), turned by 60 degrees.
                spawn.Transform.Position = new Vector3(i * 10, 0, -i);
                spawn.Transform.Rotation = Rotations.FromEuler(0, i * 20, 0);
                // Groups, spawns and missions are parallel lists: level n is at index n - 1 in
                // each.
                Lm.playerSpawns.Add(spawn);
                Ui.missions.Add("Mission " + i);
            }
            root.SetActive(true);
        }
    }

    /// <summary>
    /// In test mode the test level wins over the stored one and is also written back: stored 2 with
    /// test level 7 leaves 7 in the preferences.
    /// </summary>
    [Theory]
    // stored, test mode, test level, expected level
    [InlineData(4, false, 1, 4)]
    [InlineData(2, true, 7, 7)]
    [InlineData(1, false, 1, 1)]
    [InlineData(10, true, 3, 3)]
    public void The_group_spawn_briefing_and_log_follow_the_level(int stored, bool testMode, int testLevel, int expected)
    {
        using var host = GameTestKit.Host();
        Preferences.Instance.Level = stored;
        var s = new Scene(10, testMode, testLevel);
        host.Frame();
        for (int i = 0; i < 10; i++)
            Assert.Equal(i == expected - 1, s.Groups[i].ActiveSelf);
        Assert.Equal(new Vector3(expected * 10, 0, -expected), s.Player.Transform.Position);
        // The dot product of two equal unit rotations is 1; the margin allows for rounding.
        Assert.True(Quaternion.Dot(Rotations.FromEuler(0, expected * 20, 0), s.Player.Transform.Rotation) > 0.9999f);
        Assert.Equal("Mission " + expected, s.Ui.txtMission!.Text);
        Assert.Contains("level " + expected, host.Engine.Log.Lines);
        Assert.Equal(expected, Preferences.Instance.Level);
        Assert.Equal(expected, s.Lm.curLevel);
    }

    [Fact]
    public void Without_respawn_the_player_stays_where_it_is()
    {
        using var host = GameTestKit.Host();
        Preferences.Instance.Level = 2;
        var s = new Scene(3);
        // Set before the first frame. It turns off the placing only: the group of level 2, at
        // index 1, is still shown.
        s.Lm.respawnPlayer = false;
        s.Player.Transform.Position = new Vector3(1, 2, 3);
        host.Frame();
        Assert.Equal(new Vector3(1, 2, 3), s.Player.Transform.Position);
        Assert.True(s.Groups[1].ActiveSelf);
    }

    [Fact]
    public void The_briefing_holds_the_game_paused_until_closed_and_reopening_pauses_again()
    {
        using var host = GameTestKit.Host();
        var s = new Scene(2);
        Assert.Equal(0f, Time.TimeScale);
        host.RunFor(5f);
        Assert.Equal(0f, Time.TimeScale);
        // Five seconds of frames add nothing to the game clock while the time scale is 0.
        Assert.Equal(0, host.Engine.Clock.Time, 6);
        Assert.True(s.Ui.panelMission!.ActiveSelf);
        s.Ui.btnCloseBriefing();
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(s.Ui.panelMission.ActiveSelf);
        s.Ui.btnOpenBriefing();
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(s.Ui.panelMission.ActiveSelf);
    }

    [Fact]
    public void A_start_action_counts_from_the_closing_of_the_briefing()
    {
        using var host = GameTestKit.Host();
        var s = new Scene(1);
        var show = new GameObject("show");
        show.SetActive(false);
        var hide = new GameObject("hide");
        // Stands in both lists and must end hidden, so hiding is applied after showing.
        var both = new GameObject("both");
        both.SetActive(false);
        OnLevelStart start = s.Groups[0].AddComponent<OnLevelStart>();
        start.ShowAtStart.Add(show);
        start.ShowAtStart.Add(both);
        start.HideAtStart.Add(hide);
        start.HideAtStart.Add(both);
        // These 30 seconds pass with the briefing open and must not count towards the delay.
        host.RunFor(30f);
        Assert.False(show.ActiveSelf);
        s.Ui.btnCloseBriefing();
        // The default delay is bracketed: nothing at 4.9 s after closing, done by 5.1 s, which
        // fits 5 s.
        host.RunFor(4.9f);
        Assert.False(show.ActiveSelf);
        Assert.True(hide.ActiveSelf);
        host.RunFor(0.2f);
        Assert.True(show.ActiveSelf);
        Assert.False(hide.ActiveSelf);
        Assert.False(both.ActiveSelf);
    }

    [Fact]
    public void Empty_start_lists_do_nothing()
    {
        using var host = GameTestKit.Host();
        var go = new GameObject("g");
        // No Scene is built here, so no briefing holds the time and the 0.5 s delay runs out
        // within the second.
        go.AddComponent<OnLevelStart>().delay = 0.5f;
        host.RunFor(1f);
        Assert.True(go.ActiveSelf);
    }
}

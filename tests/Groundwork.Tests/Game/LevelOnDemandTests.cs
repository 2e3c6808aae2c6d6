/*
 * Runs the gameplay scene in a headless host and inspects the level groups, vehicles and briefing
 * texts that result. The tests that load the scene go through Game, which registers the levels,
 * then Play, which stores the level number and loads the scene, and mostly end in AssertOnlyBuilt.
 * The last test skips the scene load and works directly on the parts returned by
 * GameplayScene.Build. Level numbers are one-based while groups, spawns, vehicles and missions are
 * zero-based, so level 2 sits at index 1. Preferences and GameManager are reached through static
 * instances, so the order of host, stored level and scene load matters.
 */
using Groundwork.Content;
using Groundwork.Content.Scenes;
using Groundwork.Game.Core;
using Groundwork.Platform;
using Groundwork.Tests.Levels;
using Platform = Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Game;

/// <summary>
/// The scene of play builds only the level being played: every level keeps its (empty) group, spawn and briefing
/// entry, so the count, unlocking, "next" and best times see the whole game, while only the stored level's content
/// is made.
/// </summary>
public class LevelOnDemandTests
{
    /// <summary>
    /// A three-level game keeps the edges close: 0, 4 and 9 all fall outside 1 to 3. The tests
    /// share these builders, and each scene makes its own objects from them.
    /// </summary>
    private static readonly ILevelBuilder[] ThreeLevels = { new PlaceholderDeliveryLevel(1), new PlaceholderDeliveryLevel(2), new PlaceholderDeliveryLevel(3) };

    /// <summary>An empty level group holds only its spawn marker.</summary>
    private static bool HasContent(GameObject group) => group.Transform.ChildCount > 1;

    /// <summary>
    /// Compares content and active state with the same condition for each index, so a missing build
    /// fails as well as an extra one. With level 2 and count 3, only index 1 may be filled and
    /// active; indexes 0 and 2 must be empty and inactive.
    /// </summary>
    private static void AssertOnlyBuilt(LevelManager lm, int level, int count)
    {
        Assert.Equal(count, lm.Levels.Count);
        Assert.Equal(count, lm.playerSpawns.Count);
        for (int i = 0; i < count; i++)
        {
            GameObject group = lm.Levels[i]!;
            Assert.True(HasContent(group) == (i == level - 1), $"level {i + 1}: content {HasContent(group)} while level {level} plays");
            Assert.True(group.ActiveSelf == (i == level - 1), $"level {i + 1}: active {group.ActiveSelf} while level {level} plays");
            // The spawn marker has to be a child of its own group even when the level was not
            // built; that one child is why HasContent asks for more than one.
            Assert.Same(group.Transform, lm.playerSpawns[i]!.Transform.Parent);
        }
    }

    /// <summary>
    /// Passing null registers the game's own levels, a list registers just those. The caller owns
    /// the returned host and must dispose it.
    /// </summary>
    private static (HeadlessHost host, Platform.Engine engine) Game(IReadOnlyList<ILevelBuilder>? levels = null)
    {
        HeadlessHost host = GameTestKit.Host(GameTestKit.NewStorePath());
        Platform.Engine e = host.Engine;
        if (levels == null)
            GameContent.Register(e.Scenes);
        else
            GameContent.Register(e.Scenes, levels);
        return (host, e);
    }

    /// <summary>
    /// The level has to be stored before the scene loads, because the load decides which group gets
    /// content. Two frames run before the manager is looked up.
    /// </summary>
    private static LevelManager Play(HeadlessHost host, Platform.Engine e, int level)
    {
        Preferences.Instance.Level = level;
        e.Scenes.LoadSceneNow(GameplayScene.Name);
        host.Frame();
        host.Frame();
        return Objects.FindFirst<LevelManager>(true)!;
    }

    [Theory]
    [MemberData(nameof(GameTestKit.EveryLevel), MemberType = typeof(GameTestKit))]
    public void Each_level_is_built_alone_and_starts(int level)
    {
        (HeadlessHost host, Platform.Engine e) = Game();
        using (host)
        {
            LevelManager lm = Play(host, e, level);
            AssertOnlyBuilt(lm, level, LevelBuilders.All.Count);
            GameManager gm = GameManager.instance!;
            Assert.Equal(LevelBuilders.All.Count, gm.LevelCount);
            Assert.Equal(level, lm.curLevel);
            Assert.False(gm.isOver);
            // The briefing of the level is its own text, not the placeholder of a level that was never built.
            MissionUI mission = Objects.FindFirst<MissionUI>(true)!;
            Assert.NotEqual("Level " + level, mission.missions[level - 1]);
            // The label shows the mission text after KeyText.Fill has put the current input names
            // into it, so the expected text goes through the same call.
            Assert.Equal(Groundwork.Content.Ui.KeyText.Fill(mission.missions[level - 1]), mission.txtMission!.Text);
        }
    }

    [Fact]
    public void Next_and_replay_build_the_level_they_go_to_in_a_new_scene()
    {
        (HeadlessHost host, Platform.Engine e) = Game(ThreeLevels);
        using (host)
        {
            LevelManager first = Play(host, e, 1);
            AssertOnlyBuilt(first, 1, 3);
            // Kept across the scene change so that its destruction can be checked afterwards.
            GameObject firstTruck = GameManager.instance!.vehicle[0]!;

            GameManager.instance!.btn_Next();
            // The new level number is stored by the click itself, before any further frame has
            // run.
            Assert.Equal(2, Preferences.Instance.Level);
            // The scene name alone would match at once, since the same scene is loaded again; a
            // different level manager is what shows that the new scene has taken over.
            Assert.True(host.RunUntil(() => e.Scenes.Active.Name == GameplayScene.Name && GameManager.instance?.levelManager != first, 10f));
            host.Frame();
            LevelManager second = Objects.FindFirst<LevelManager>(true)!;
            AssertOnlyBuilt(second, 2, 3);
            // Nothing of the first visit stays: one manager, one set of groups, the old truck gone.
            var managers = new List<LevelManager>();
            Objects.FindAll(managers, includeInactive: true);
            Assert.Single(managers);
            Assert.True(firstTruck.IsDestroyed);
            GameObject secondTruck = GameManager.instance!.vehicle[1]!;
            // The new scene's vehicle list still has a slot for level 1, but it is empty because
            // that level was not built here.
            Assert.Null(GameManager.instance.vehicle[0]);

            GameManager.instance.btn_Replay();
            Assert.True(host.RunUntil(() => e.Scenes.Active.Name == GameplayScene.Name && GameManager.instance?.levelManager != second, 10f));
            host.Frame();
            AssertOnlyBuilt(Objects.FindFirst<LevelManager>(true)!, 2, 3);
            Assert.True(secondTruck.IsDestroyed);
            // Replay stays on level 2 yet makes a new truck, so nothing driven or damaged carries
            // over.
            Assert.NotSame(secondTruck, GameManager.instance!.vehicle[1]);
        }
    }

    [Fact]
    public void A_stored_level_out_of_range_builds_the_nearest_level()
    {
        (HeadlessHost host, Platform.Engine e) = Game(ThreeLevels);
        // A stored 9 in a game of three levels ends up as level 3, at index 2.
        using (host)
            AssertOnlyBuilt(Play(host, e, 9), 3, 3);
    }

    [Fact]
    public void Another_level_of_the_same_scene_is_built_on_demand_once()
    {
        using HeadlessHost host = GameTestKit.Host();
        GameplaySceneParts parts = GameplayScene.Build(ThreeLevels, 1);
        Assert.True(parts.IsBuilt(1));
        Assert.False(parts.IsBuilt(2));
        // Taken before the build, so the later checks prove that BuildLevel fills this existing
        // group instead of putting another in its place.
        GameObject second = parts.LevelManager.Levels[1]!;
        Assert.False(HasContent(second));
        Assert.Equal("Level 2", parts.MissionUI.missions[1]);

        parts.BuildLevel(2);
        Assert.True(parts.IsBuilt(2));
        Assert.True(HasContent(second));
        // Building does not activate: level 1 is still the one being played.
        Assert.False(second.ActiveSelf);
        Assert.NotNull(parts.Manager.vehicle[1]);
        Assert.NotEqual("Level 2", parts.MissionUI.missions[1]);

        int children = second.Transform.ChildCount;
        GameObject truck = parts.Manager.vehicle[1]!;
        // Repeating a built level must add nothing, which the child count and the identity of the
        // truck show. 0 and 4 lie outside 1 to 3 and are ignored.
        parts.BuildLevel(2);
        parts.BuildLevel(0);
        parts.BuildLevel(4);
        Assert.Equal(children, second.Transform.ChildCount);
        Assert.Same(truck, parts.Manager.vehicle[1]);
        // Unlike a stored level, a number passed to BuildLevel is not moved to the nearest one, or
        // 4 would have built level 3 here.
        Assert.False(parts.IsBuilt(3));
    }
}

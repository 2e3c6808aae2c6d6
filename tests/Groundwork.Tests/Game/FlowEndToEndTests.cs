/*
 * Plays the game through its real scenes on a headless host, by clicking named buttons and
 * advancing simulated time. The first test starts from an empty store and goes from consent
 * through the first level into the second; the other seeds a store in one host and checks the menu
 * in the next. Scenes must be registered before the first one is loaded, and most clicks are
 * followed by a frame because a requested scene or panel only shows up after it.
 */
using Groundwork.Content;
using Groundwork.Content.Scenes;
using Groundwork.Game.Core;
using Groundwork.Game.Objectives;
using Groundwork.Platform;
using Platform = Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Game;

public class FlowEndToEndTests
{
    /// <summary>
    /// Two levels are the smallest set with a next level to unlock and to move on to.
    /// </summary>
    internal static readonly ILevelBuilder[] TwoLevels = { new PlaceholderDeliveryLevel(1), new PlaceholderDeliveryLevel(2) };

    private static Button ButtonNamed(string name)
    {
        GameObject? go = GameObject.Find(name);
        Assert.True(go != null, "no active object " + name);
        return go!.GetComponent<Button>()!;
    }

    /// <summary>
    /// Asserts that the button took the click, so a disabled button fails here by name and not at
    /// some later wait.
    /// </summary>
    private static void Click(string name) => Assert.True(ButtonNamed(name).Click(), name + " did not react");

    [Fact]
    public void Fresh_install_to_a_completed_first_level_and_on_to_the_next()
    {
        string path = GameTestKit.NewStorePath();
        using var host = GameTestKit.Host(path);
        Platform.Engine e = host.Engine;
        GameContent.Register(e.Scenes, TwoLevels);
        e.Scenes.LoadSceneNow(e.Scenes.BuildOrder[0].Name);

        // Two idle seconds show that the consent scene stays until its button is clicked.
        host.RunFor(2f);
        Assert.Equal(FrontScenes.ConsentName, e.Scenes.Active.Name);
        Click("ContinueButton");
        host.Frame();
        Assert.Equal(FrontScenes.SplashName, e.Scenes.Active.Name);
        Assert.True(host.RunUntil(() => e.Scenes.Active.Name == MainMenuScene.Name, 3.2f));
        host.Frame();
        Assert.Equal(2, Preferences.Instance.RateUs);

        Click("PLAYButton");
        host.Frame();
        Assert.False(ButtonNamed("Level2").CanReact);
        Click("Level1");
        Assert.Equal(1, e.Store.GetInt("level"));
        Assert.True(host.RunUntil(() => e.Scenes.Active.Name == GameplayScene.Name, 10f));
        host.Frame();
        GameManager gm = GameManager.instance!;
        // Game time stands still while the briefing is open, so the briefing has to be closed
        // before waiting for the opening.
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(Objects.FindFirst<LevelManager>()!.Levels[0]!.ActiveSelf);

        Click("CloseBriefing");
        GameObject truck = gm.vehicle[0]!;
        // Level one hands over control after an opening of about 41.5 s of game time, hence the
        // limit of 42.
        Assert.True(host.RunUntil(() => truck.GetComponent<VehicleController>()!.PlayerControl, 42f));
        Assert.True(gm.controls!.ActiveSelf);

        // The truck's loader collider reaches the unloading zone.
        DestinationPoint zone = Objects.FindFirst<DestinationPoint>()!;
        GameTestKit.Trigger(zone, truck.Transform.Find("Chassis")!.GameObject.GetComponent<Collider>()!);
        Assert.False(truck.ActiveSelf);
        host.Frame();
        Click("UnloadButton");
        Assert.True(host.RunUntil(() => gm.isCompleted, 19f));
        Assert.False(gm.isOver);
        Assert.True(gm.pnLevelComplete!.ActiveSelf);
        // A second store opened on the same path sees only what has reached the file, so this
        // proves the progress was saved while the host was still running.
        var reread = new KeyValueStore(path, new DiagnosticLog { EchoToConsole = false });
        Assert.Equal(2, reread.GetInt("levelUnlock"));
        Assert.Equal(1, reread.GetInt("PolicyAgreed"));

        Click("NEXT");
        Assert.Equal(2, Preferences.Instance.Level);
        Assert.True(host.RunUntil(() => e.Scenes.Active.Name == FrontScenes.LoadingName, 1f));
        Assert.True(host.RunUntil(() => e.Scenes.Active.Name == GameplayScene.Name, 10f));
        host.Frame();
        LevelManager lm = Objects.FindFirst<LevelManager>()!;
        Assert.False(lm.Levels[0]!.ActiveSelf);
        Assert.True(lm.Levels[1]!.ActiveSelf);
        // Level two has no long opening: its vehicle belongs to the player after the first frame.
        Assert.True(GameManager.instance!.vehicle[1]!.GetComponent<VehicleController>()!.PlayerControl);
        Assert.NotSame(gm, GameManager.instance);
    }

    [Fact]
    public void The_menu_of_a_second_run_opens_the_unlocked_levels_and_skips_consent()
    {
        string path = GameTestKit.NewStorePath();
        // This host only seeds the file. It is disposed before the next one opens the same path,
        // as between two runs of the game.
        using (var host = GameTestKit.Host(path))
        {
            Store.SetInt("PolicyAgreed", 1);
            Preferences.Instance.LevelUnlock = 2;
        }
        using (var host = GameTestKit.Host(path))
        {
            Platform.Engine e = host.Engine;
            GameContent.Register(e.Scenes, TwoLevels);
            e.Scenes.LoadSceneNow(e.Scenes.BuildOrder[0].Name);
            host.Frame();
            Assert.Equal(FrontScenes.SplashName, e.Scenes.Active.Name);
            Assert.True(host.RunUntil(() => e.Scenes.Active.Name == MainMenuScene.Name, 3.2f));
            host.Frame();
            Click("PLAYButton");
            host.Frame();
            Assert.True(ButtonNamed("Level2").CanReact);
            Assert.False(ButtonNamed("Level2").Transform.Find("lock")!.GameObject.ActiveSelf);
        }
    }
}

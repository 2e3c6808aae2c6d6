using System.Numerics;
using Groundwork.Content.Scenes;
using Groundwork.Game.Core;
using Groundwork.Platform;
using Platform = Groundwork.Platform;
using Groundwork.Tests.Game;
using Xunit;

namespace Groundwork.Tests.Rendering;

/// <summary>
/// The window notes everything a scene could draw while its loading panel is still up and draws it once there
/// (a software renderer builds the code for what it meets first, which stalls that frame). These walk each level
/// from the loading panel's close through the briefing into its first second of play, as the window would draw
/// it at 1280x720, and count what is drawn that was not noted when the scene was built.
/// </summary>
public class FirstUseTests
{
    private static readonly Vector2 Screen = new(1280f, 720f);

    [Theory]
    [MemberData(nameof(GameTestKit.EveryLevel), MemberType = typeof(GameTestKit))]
    public void The_briefing_and_the_first_second_of_play_draw_nothing_new(int level)
    {
        using HeadlessHost host = GameTestKit.Host(GameTestKit.NewStorePath());
        Platform.Engine engine = host.Engine;
        Groundwork.Content.GameContent.Register(engine.Scenes);
        Preferences.Instance.LevelUnlock = level;
        Preferences.Instance.Level = level;
        engine.Scenes.LoadScene(Groundwork.Content.Scenes.FrontScenes.LoadingName);
        for (int i = 0; i < 20 && engine.Scenes.Active.Name != GameplayScene.Name; i++)
            host.Frame();
        Assert.Equal(GameplayScene.Name, engine.Scenes.Active.Name);

        // As the window does between the loading panel's last frame and the scene's first.
        var uses = new FirstUses();
        uses.NoteEverything(engine.Scenes, Screen);
        uses.TakeNew();

        var canvases = new List<Canvas>();
        var list = new UiDrawList();
        int played = 0, frames = 0;
        while (played < 50 && frames < 600)
        {
            MissionUI? mission = Objects.FindFirst<MissionUI>(true);
            if (frames > 2 && frames % 5 == 0 && mission?.panelMission != null && mission.panelMission.ActiveSelf)
                engine.Input.Simulated.Tap(Key.Escape);
            engine.Input.Frame();
            host.Frame();
            frames++;
            if (Time.TimeScale > 0f && mission?.panelMission is { ActiveSelf: false })
                played++;
            UiLayout.Prepare(engine.Scenes, Screen, canvases);
            list.Build(canvases);
            uses.NoteFrameWorld(engine.Scenes);
            uses.NoteFrameUi(list);
        }
        Assert.Equal(50, played);
        Assert.True(uses.NewCount == 0, $"level {level} draws {uses.NewCount} things first after its build: "
            + string.Join(", ", uses.NewMeshes.Select(m => m.Name))
            + " | textures " + string.Join(", ", uses.NewTextures.Select(t => t.Name))
            + " | variants " + string.Join(", ", uses.NewVariants)
            + " | text sizes " + string.Join(", ", uses.NewTextSizes)
            + " | kinds " + string.Join(", ", uses.NewUiKinds));
    }
}

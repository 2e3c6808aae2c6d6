using Groundwork.Content.Scenes;
using Groundwork.Platform;

namespace Groundwork.Content;

/// <summary>The game's scenes in build order. The first one is where a run starts.</summary>
public static class GameContent
{
    public static readonly string[] SceneNames =
    {
        FrontScenes.ConsentName, FrontScenes.SplashName, MainMenuScene.Name, FrontScenes.LoadingName, GameplayScene.Name,
    };

    /// <summary>Registers every scene, with the level builders found in this assembly.</summary>
    public static void Register(SceneManager scenes) => Register(scenes, LevelBuilders.All);

    /// <summary>Registers every scene with the given levels (tests use their own sets).</summary>
    public static void Register(SceneManager scenes, IReadOnlyList<ILevelBuilder> levels)
    {
        Ui.GameKeys.EnsureInstalled();
        // The player's rebound keys and settings come back from the settings file before any scene shows a key.
        Ui.KeyRoles.Apply(Platform.Engine.Current.Keyboard);
        Ui.PadRoles.Apply(Platform.Engine.Current.Keyboard);
        Game.Core.PlayerSettings.Instance.Apply();
        scenes.Register(FrontScenes.ConsentName, static _ => FrontScenes.BuildConsent());
        scenes.Register(FrontScenes.SplashName, static _ => FrontScenes.BuildSplash());
        scenes.Register(MainMenuScene.Name, _ => MainMenuScene.Build(levels.Count));
        scenes.Register(FrontScenes.LoadingName, static _ => FrontScenes.BuildLoading());
        scenes.Register(GameplayScene.Name, _ => GameplayScene.BuildForPlay(levels));
    }
}

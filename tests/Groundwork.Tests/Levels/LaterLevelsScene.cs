using Groundwork.Content;
using Groundwork.Content.Levels;
using Groundwork.Content.Scenes;
using Groundwork.Game.Core;
using Groundwork.Platform;
using Groundwork.Tests.Game;

namespace Groundwork.Tests.Levels;

/// <summary>The game with stand-ins for levels 1 to 5 and the real levels 6 to 8, played from the loading screen.</summary>
internal sealed class LaterLevelsGame : IDisposable
{
    public readonly HeadlessHost Host;

    public static ILevelBuilder[] Levels() => new ILevelBuilder[]
    {
        new PlaceholderDeliveryLevel(1), new PlaceholderDeliveryLevel(2), new PlaceholderDeliveryLevel(3),
        new PlaceholderDeliveryLevel(4), new PlaceholderDeliveryLevel(5),
        new Level6DozerYard(), new Level7CharcoalLoading(), new Level8CementRoad(),
    };

    /// <summary>Starts level <paramref name="level"/> in the gameplay scene and closes its briefing.</summary>
    public LaterLevelsGame(int level)
    {
        Host = GameTestKit.Host(GameTestKit.NewStorePath());
        GameContent.Register(Host.Engine.Scenes, Levels());
        Preferences.Instance.LevelUnlock = level;
        Preferences.Instance.Level = level;
        Host.Engine.Scenes.LoadScene(GameplayScene.Name);
        Host.Frames(3);
        Objects.FindFirst<MissionUI>(true)!.btnCloseBriefing();
        Host.Frames(2);
    }

    public GameManager Manager => GameManager.instance!;

    public GameObject Group(int level) => Manager.levelManager!.Levels[level - 1]!;

    public Transform Find(int level, string path) => Group(level).Transform.Find(path) ?? throw new Xunit.Sdk.XunitException("no " + path + " in level " + level);

    /// <summary>Runs frames until the condition holds; false if it did not within the time.</summary>
    public bool RunUntil(Func<bool> condition, float seconds)
    {
        for (float t = 0f; t < seconds; t += Host.FrameTime)
        {
            if (condition())
                return true;
            Host.Frame();
        }
        return condition();
    }

    public void Dispose() => Host.Dispose();
}

using System.Globalization;
using Groundwork.Content.Scenes;
using Groundwork.Game.Core;
using Groundwork.Platform;

namespace Groundwork.Content.Autoplay;

/// <summary>
/// Plays one level with its autopilot: stores the level, goes through the loading screen into play, closes the
/// briefing and runs the script in game time with the real physics. Success is a completed level that did not
/// fail first; failure is a failed level, a script step that could not be done, or 600 s of game time.
/// </summary>
public static class AutoplayRunner
{
    public const float MaxGameSeconds = 600f;
    public const float FrameTime = 0.02f;

    // Loading takes a few seconds of game time; this bounds frames spent before play (or at time scale 0).
    private const int MaxFramesToReachPlay = 60 * 50;

    /// <summary>Runs level <paramref name="level"/> with the autopilot of its builder; 0 on success, 1 on failure.</summary>
    public static int Run(Engine engine, int level, Action<float> stepFrame) => Run(engine, level, stepFrame, LevelBuilders.All);

    public static int Run(Engine engine, int level, Action<float> stepFrame, IReadOnlyList<ILevelBuilder> levels)
    {
        if (level < 1 || level > levels.Count)
        {
            Report(engine, level, $"no such level (the game has {levels.Count})");
            return 1;
        }
        return Run(engine, level, stepFrame, levels[level - 1].CreateAutopilot());
    }

    public static int Run(Engine engine, int level, Action<float> stepFrame, Autopilot autopilot)
    {
        Preferences.Instance.Level = level;
        // The first scene's own start runs in the first frame and may ask for the next scene of the build order
        // (the consent screen does once consent was given). The last request wins, so ours goes in after it.
        stepFrame(FrameTime);
        engine.Scenes.LoadScene(FrontScenes.LoadingName);

        GameManager? gm = null;
        MissionUI? mission = null;
        for (int i = 0; i < MaxFramesToReachPlay; i++)
        {
            stepFrame(FrameTime);
            if (engine.Scenes.Active.Name == GameplayScene.Name)
            {
                gm = GameManager.instance;
                mission = Objects.FindFirst<MissionUI>(true);
                if (gm != null && mission != null)
                    break;
            }
        }
        if (gm == null || mission == null)
        {
            Report(engine, level, "the gameplay scene did not start");
            return 1;
        }

        // One frame so every start step of the scene has run before the briefing is closed.
        stepFrame(FrameTime);
        mission.btnCloseBriefing();

        var context = new AutoplayContext(engine, gm);
        double start = engine.Clock.Time;
        int index = 0;
        bool begun = false;
        int stalledFrames = 0;
        while (true)
        {
            if (index < autopilot.Steps.Count)
            {
                AutoStep step = autopilot.Steps[index];
                if (!begun)
                {
                    step.Begin(context);
                    begun = true;
                }
                if (step.Tick(context))
                {
                    if (step.Failure != null)
                    {
                        engine.Axes.Clear();
                        Report(engine, level, "step " + (index + 1) + " failed: " + step.Failure);
                        return 1;
                    }
                    index++;
                    begun = false;
                    continue;
                }
            }

            if (gm.isOver)
            {
                Report(engine, level, "the level failed");
                return 1;
            }
            if (gm.isCompleted)
            {
                engine.Axes.Clear();
                Report(engine, level, "completed after " + (engine.Clock.Time - start).ToString("0.0", CultureInfo.InvariantCulture) + " s of game time", success: true);
                return 0;
            }
            if (engine.Clock.Time - start > MaxGameSeconds)
            {
                Report(engine, level, $"not completed within {MaxGameSeconds} s of game time");
                return 1;
            }
            double before = engine.Clock.Time;
            stepFrame(FrameTime);
            // A game paused for good (or a scene that left play) would never reach the time limit.
            stalledFrames = engine.Clock.Time > before ? 0 : stalledFrames + 1;
            if (stalledFrames > MaxFramesToReachPlay || engine.Scenes.Active.Name != GameplayScene.Name || engine.QuitRequested)
            {
                Report(engine, level, "play stopped before the level ended");
                return 1;
            }
        }
    }

    private static void Report(Engine engine, int level, string what, bool success = false) =>
        engine.Log.Write($"Autoplay level {level}: {(success ? "success" : "failure")}, {what}");
}

using System.Globalization;
using Groundwork.Content.Scenes;
using Groundwork.Game.Core;
using Groundwork.Platform;

namespace Groundwork.Content.Autoplay;

/// <summary>
/// Plays one level with its autopilot: stores the level, goes through the loading screen into play, closes the
/// briefing and runs the script in game time with the real physics. Success is a completed level that did not
/// fail first; failure is a failed level, a script step that could not be done, or 600 s of game time.
/// Everything the script does reaches the game as a person's input would: its axis holds become key presses
/// (<see cref="KeyPilot"/>), its button presses are the buttons' keys or clicks on them, and the briefing is
/// closed with Escape. With a jitter seed its timing is perturbed (<see cref="AutoplayJitter"/>).
/// </summary>
public static class AutoplayRunner
{
    public const float MaxGameSeconds = 600f;
    public const float FrameTime = 0.02f;

    // Loading takes a few seconds of game time; this bounds frames spent before play (or at time scale 0).
    private const int MaxFramesToReachPlay = 60 * 50;

    /// <summary>Runs level <paramref name="level"/> with the autopilot of its builder; 0 on success, 1 on failure.</summary>
    public static int Run(Engine engine, int level, Action<float> stepFrame) => Run(engine, level, stepFrame, LevelBuilders.All);

    public static int Run(Engine engine, int level, Action<float> stepFrame, IReadOnlyList<ILevelBuilder> levels) => Run(engine, level, stepFrame, levels, null);

    public static int Run(Engine engine, int level, Action<float> stepFrame, IReadOnlyList<ILevelBuilder> levels, int? jitterSeed)
    {
        if (level < 1 || level > levels.Count)
        {
            Report(engine, level, $"no such level (the game has {levels.Count})");
            return 1;
        }
        return Run(engine, level, stepFrame, levels[level - 1].CreateAutopilot(), jitterSeed);
    }

    public static int Run(Engine engine, int level, Action<float> stepFrame, Autopilot autopilot, int? jitterSeed = null)
    {
        AutoplayJitter? jitter = jitterSeed is int seed ? new AutoplayJitter(seed) : null;
        var pilot = new KeyPilot(engine, jitter);
        bool always = engine.Input.AlwaysRun;
        engine.Input.AlwaysRun = true;
        // Input goes through the player's input frame: the window host runs it, a headless run does here.
        Action<float> frame = dt =>
        {
            if (!engine.Input.HasWindow)
                engine.Input.Frame();
            stepFrame(dt);
        };
        pilot.Begin();
        try
        {
            return RunSteps(engine, level, frame, autopilot, pilot, jitter);
        }
        finally
        {
            pilot.End();
            engine.Input.AlwaysRun = always;
        }
    }

    private static int RunSteps(Engine engine, int level, Action<float> stepFrame, Autopilot autopilot, KeyPilot pilot, AutoplayJitter? jitter)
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

        // One frame so every start step of the scene has run; then Escape closes the briefing (and first any ad
        // that came up over it), as a player would.
        stepFrame(FrameTime);
        for (int i = 0; i < MaxFramesToReachPlay && mission.panelMission != null && mission.panelMission.ActiveSelf; i++)
        {
            if (i % 5 == 0)
                engine.Input.Simulated.Tap(Key.Escape);
            stepFrame(FrameTime);
        }
        if (mission.panelMission != null && mission.panelMission.ActiveSelf)
        {
            Report(engine, level, "the briefing could not be closed with Escape");
            return 1;
        }

        var context = new AutoplayContext(engine, gm) { Jitter = jitter };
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
            pilot.Update(FrameTime, engine.Clock.Time);
            if (pilot.Failure != null)
            {
                Report(engine, level, "step " + (index + 1) + " failed: " + pilot.Failure);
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

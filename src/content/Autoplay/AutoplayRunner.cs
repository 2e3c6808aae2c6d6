using System.Globalization;
using Groundwork.Content.Scenes;
using Groundwork.Content.Ui;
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

    /// <summary>The pause menu's Show me button.</summary>
    public const string PauseShowMe = "SHOWME";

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

    /// <summary>
    /// Plays level <paramref name="level"/> at random for <paramref name="chaosSeconds"/> of game time through its
    /// machine keys (<see cref="AutoplayChaos"/>, seeded with <paramref name="seed"/>), then asks for Show me from
    /// the pause menu as a person would and lets it play on from wherever the level stands. Won when the level
    /// is completed; lost when it fails, Show me stops before the end, or Show me plays <see cref="MaxGameSeconds"/>.
    /// </summary>
    public static ChaosOutcome RunChaos(Engine engine, int level, Action<float> stepFrame, float chaosSeconds, int seed)
    {
        if (level < 1 || level > LevelBuilders.All.Count)
        {
            Report(engine, level, $"no such level (the game has {LevelBuilders.All.Count})");
            return new ChaosOutcome(false, "no such level", 0f, 0f);
        }
        bool always = engine.Input.AlwaysRun;
        engine.Input.AlwaysRun = true;
        Action<float> frame = dt =>
        {
            if (!engine.Input.HasWindow)
                engine.Input.Frame();
            stepFrame(dt);
        };
        try
        {
            ChaosOutcome o = PlayChaos(engine, level, frame, chaosSeconds, seed);
            Report(engine, level, o.What, o.Won);
            return o;
        }
        finally
        {
            engine.Input.AlwaysRun = always;
        }
    }

    private static ChaosOutcome PlayChaos(Engine engine, int level, Action<float> stepFrame, float chaosSeconds, int seed)
    {
        if (!ReachPlay(engine, level, stepFrame, out GameManager? gm, out string? why))
            return new ChaosOutcome(false, why!, 0, 0);
        var context = new AutoplayContext(engine, gm);
        var chaos = new AutoplayChaos(engine, seed);
        double start = engine.Clock.Time;
        chaos.Begin(start);
        int stalled = 0;
        while (engine.Clock.Time - start < chaosSeconds && !gm.isCompleted && !gm.isOver)
        {
            chaos.Update(engine.Clock.Time);
            if (!Advance(engine, stepFrame, ref stalled))
            {
                chaos.End();
                return new ChaosOutcome(false, "play stopped during the random input", (float)(engine.Clock.Time - start), 0);
            }
        }
        chaos.End();
        float played = (float)(engine.Clock.Time - start);
        if (gm.isOver)
            return new ChaosOutcome(false, $"the level failed during {Seconds(played)} s of random input", played, 0);
        if (gm.isCompleted)
            return new ChaosOutcome(true, $"completed by the random input after {Seconds(played)} s", played, 0);

        // The keys come up, then the person pauses and asks for Show me.
        stepFrame(FrameTime);
        ShowMe? show = Objects.FindFirst<ShowMe>();
        if (show == null)
            return new ChaosOutcome(false, "the level has no Show me", played, 0);
        Key pause = engine.Keyboard.FindButton(GameKeys.Pause)?.Shown ?? Key.None;
        for (int i = 0; i < MaxFramesToReachPlay && gm.pnPause != null && !gm.pnPause.ActiveSelf; i++)
        {
            if (i % 5 == 0)
                engine.Input.Simulated.Tap(pause);
            stepFrame(FrameTime);
        }
        Button? showMe = null;
        var buttons = new List<Button>();
        gm.pnPause?.GetComponentsInChildren(buttons, true);
        foreach (Button b in buttons)
            if (b.GameObject.Name == PauseShowMe)
                showMe = b;
        if (showMe == null)
            return new ChaosOutcome(false, "the pause menu has no Show me", played, 0);
        // A panel takes no key for a moment after it comes up: pressed again until it starts.
        for (int i = 0; i < MaxFramesToReachPlay && !show.IsShowing; i++)
        {
            if (i % 5 == 0)
                context.Click(showMe);
            stepFrame(FrameTime);
        }
        if (!show.IsShowing)
            return new ChaosOutcome(false, "Show me did not start", played, 0);

        double shown = engine.Clock.Time;
        System.Numerics.Vector3? at = Objects.FindFirst<VehicleRecovery>()?.Controlled?.Transform.Position;
        while (true)
        {
            float showing = (float)(engine.Clock.Time - shown);
            if (gm.isCompleted)
                return new ChaosOutcome(true, $"completed by Show me after {Seconds(showing)} s of game time, taking over after {Seconds(played)} s of random input", played, showing, at);
            if (gm.isOver)
                return new ChaosOutcome(false, $"the level failed {Seconds(showing)} s into Show me (after {Seconds(played)} s of random input)", played, showing, at);
            if (!show.IsShowing)
                return new ChaosOutcome(false, $"Show me stopped after {Seconds(showing)} s ({show.LastStop}), taking over after {Seconds(played)} s of random input", played, showing, at);
            if (showing > MaxGameSeconds)
                return new ChaosOutcome(false, $"Show me did not complete the level within {MaxGameSeconds} s of game time", played, showing, at);
            if (!Advance(engine, stepFrame, ref stalled))
                return new ChaosOutcome(false, "play stopped before the level ended", played, showing, at);
        }
    }

    private static string Seconds(float s) => s.ToString("0.0", CultureInfo.InvariantCulture);

    // One frame of play; false when play stopped (a game paused for good, a scene that left play, a quit).
    private static bool Advance(Engine engine, Action<float> stepFrame, ref int stalledFrames)
    {
        double before = engine.Clock.Time;
        stepFrame(FrameTime);
        stalledFrames = engine.Clock.Time > before ? 0 : stalledFrames + 1;
        return stalledFrames <= MaxFramesToReachPlay && engine.Scenes.Active.Name == GameplayScene.Name && !engine.QuitRequested;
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
        if (!ReachPlay(engine, level, stepFrame, out GameManager? gm, out string? why))
        {
            Report(engine, level, why!);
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

    /// <summary>
    /// Stores the level, goes through the loading screen into play and closes the briefing with Escape (and first
    /// any ad that came up over it), as a player would.
    /// </summary>
    private static bool ReachPlay(Engine engine, int level, Action<float> stepFrame, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out GameManager? gm, out string? why)
    {
        BeginLevel(engine, level, stepFrame);

        gm = null;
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
            why = "the gameplay scene did not start";
            return false;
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
            why = "the briefing could not be closed with Escape";
            return false;
        }

        why = null;
        return true;
    }

    /// <summary>
    /// How every scripted run (and its replay) starts: the level is chosen, one frame runs, then the loading
    /// screen is asked for.
    /// </summary>
    public static void BeginLevel(Engine engine, int level, Action<float> stepFrame)
    {
        Preferences.Instance.Level = level;
        // The first scene's own start runs in the first frame and may ask for the next scene of the build order
        // (the consent screen does once consent was given). The last request wins, so ours goes in after it.
        stepFrame(FrameTime);
        engine.Scenes.LoadScene(FrontScenes.LoadingName);
    }

    private static void Report(Engine engine, int level, string what, bool success = false) =>
        engine.Log.Write($"Autoplay level {level}: {(success ? "success" : "failure")}, {what}");
}

/// <summary>How a run of random input and Show me after it ended: won or not, why, and the game time of each part.</summary>
/// <summary>
/// How a run of random input and Show me after it ended: won or not, why, the game time of each part and where the
/// player's machine stood when Show me took over (null when it did not).
/// </summary>
public sealed record ChaosOutcome(bool Won, string What, float ChaosSeconds, float ShowMeSeconds, System.Numerics.Vector3? TakeOverAt = null);

/*
 * Ends a recording by writing it to a replay file, and plays such a file back while checking that
 * the game still reaches the recorded states. Finish trims the recorded input to the steps that
 * ran, adds the ending and writes the file. Play turns away a file that does not fit this build
 * before it creates a log or engine, then fills the store, loads a scene, installs the replay as
 * the input tap and steps frame by frame, hashing the physics after each step. Both take the
 * ending from EndOf and a PlayClock that has to be told of each frame, so the two endings can be
 * compared.
 */
using System.Globalization;
using Groundwork.Content;
using Groundwork.Content.Autoplay;
using Groundwork.Content.Scenes;
using Groundwork.Game.Core;
using Groundwork.Platform;

namespace Groundwork.Desktop;

/// <summary>
/// Recording a scripted run to a replay file and playing one back. A replay plays in a store of its own, in
/// memory, filled from the file: it reads the progress the run started from and writes nothing to the player's.
/// </summary>
public static class Replays
{
    /// <summary>Game time spent in the gameplay scene: what a run's "completed after" counts, recorded and replayed alike.</summary>
    public sealed class PlayClock
    {
        private readonly Engine engine;
        /// <summary>
        /// Null until the gameplay scene is first seen active, then set once: leaving or reloading
        /// the scene does not restart the count.
        /// </summary>
        private double? startedAt;

        public PlayClock(Engine engine) => this.engine = engine;

        public void AfterFrame()
        {
            // Runs after the step, so time up to the end of the first gameplay frame is left out:
            // first seen at 2.0 and read at 14.5 gives 12.5 seconds.
            if (startedAt == null && engine.Scenes.Active.Name == GameplayScene.Name)
                startedAt = engine.Clock.Time;
        }

        public double Seconds => startedAt is double s ? engine.Clock.Time - s : 0;
    }

    private static ReplayEnd EndOf(Engine engine, PlayClock play, RunHash state)
    {
        // The manager is consulted only while the gameplay scene is active; a run that ends in
        // another scene counts as failed.
        GameManager? gm = engine.Scenes.Active.Name == GameplayScene.Name ? GameManager.instance : null;
        return new ReplayEnd(gm != null && gm.isCompleted && !gm.isOver, play.Seconds, engine.Clock.Time, state.Value);
    }

    /// <summary>Writes the recorded run with how it ended; the reason when it could not be written, else null.</summary>
    public static string? Finish(Engine engine, ReplayRecorder recorder, PlayClock play, string path)
    {
        Replay r = recorder.Replay;
        // An input frame asked for after the run's last step (a quit) never played.
        while (r.FrameCount > recorder.FramesDone && r.Frames.Count > 0)
        {
            // An entry stands for Count frames. With 100 steps done and entries of 60 and 42, the
            // last drops to 40; an entry down to its last frame is removed, so none is left with a
            // count of zero.
            ReplayFrame lastFrame = r.Frames[^1];
            if (lastFrame.Count > 1)
                lastFrame.Count--;
            else
                r.Frames.RemoveAt(r.Frames.Count - 1);
        }
        r.End = EndOf(engine, play, recorder.State);
        try
        {
            r.Write(path);
            engine.Log.Write($"Replay of level {r.Level} written to '{LogText.Escape(path)}' ({r.FrameCount} frames)");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return e.Message;
        }
    }

    /// <summary>The line a replay prints when it has played to its end.</summary>
    public static string ResultLine(int level, ReplayEnd end) =>
        $"Replay level {level}: {(end.Success ? "success" : "failed")}, completed after {end.PlaySeconds.ToString("0.0", CultureInfo.InvariantCulture)} s of game time, final state {end.StateHash.ToString("x16", CultureInfo.InvariantCulture)}";

    /// <summary>Plays the replay of <see cref="DesktopOptions.Replay"/>: 0 when it ends as recorded, 1 when it diverged, 2 when it is refused.</summary>
    public static int Play(DesktopOptions o, string logPath, string header, Action<SceneManager>? moreScenes)
    {
        string file = o.Replay!;
        Replay? r = Replay.Read(file, out string? problem);
        string version = Program.GameVersion();
        if (r == null)
            return Refuse(file, problem!);
        if (r.GameVersion != version)
            return Refuse(file, $"it was recorded by groundwork {r.GameVersion}; this is groundwork {version}");
        if (r.Level < 1 || r.Level > LevelBuilders.All.Count)
            return Refuse(file, $"it is a run of level {r.Level}, and the game has {LevelBuilders.All.Count} levels");
        // Compared bit for bit, without tolerance, because even a tiny difference in step length
        // would add up over a run.
        if (BitConverter.SingleToUInt32Bits(r.FrameSeconds) != BitConverter.SingleToUInt32Bits(AutoplayRunner.FrameTime))
            return Refuse(file, "its frames are not of the length this game plays replays at");

        var log = new DiagnosticLog { EchoToConsole = o.Verbose, FileLimit = Program.LogLimit };
        log.OpenFile(logPath);
        log.Write(header);
        // With no store path, this run needs no store lock, and Program.Run calls Play before
        // taking one.
        using var engine = new Engine(new EngineOptions { StorePath = null, LogPath = logPath, Log = log });
        engine.App.UrlOpener = new SystemUrlOpener();
        engine.App.AssetFolder = Path.Combine(AppContext.BaseDirectory, "assets");
        GameContent.Register(engine.Scenes);
        moreScenes?.Invoke(engine.Scenes);
        // Filled before the scene loads, so that whatever the scene reads at its start is the
        // recorded progress.
        foreach (KeyValuePair<string, int> kv in r.Store)
            engine.Store.SetInt(kv.Key, kv.Value);
        engine.Scenes.LoadSceneNow(engine.Scenes.BuildOrder[0].Name);

        var player = new ReplayPlayer(engine, r);
        var play = new PlayClock(engine);
        var state = new RunHash();
        engine.Input.AlwaysRun = true;
        engine.Input.Tap = player;
        engine.Input.WindowIgnored = true;
        DesktopHost? host = null;
        try
        {
            Action<float> step = engine.Step;
            if (!o.Headless)
            {
                host = new DesktopHost(engine, new DesktopHostOptions
                {
                    Width = o.Width,
                    Height = o.Height,
                    FrameSeconds = AutoplayRunner.FrameTime,
                    TargetFps = 50,
                });
                if (!host.Open())
                {
                    Console.Error.WriteLine("groundwork: could not open a window (a display with OpenGL 3.3 is needed; try --headless)");
                    return 1;
                }
                DesktopHost h = host;
                // The step length passed in is ignored here; the host is given the same length as
                // FrameSeconds.
                step = _ => h.RunFrames(1);
            }
            int total = r.FrameCount, done = 0;
            int? diverged = null;
            Action<float> frame = dt =>
            {
                // Without a window the input is advanced here, ahead of the step that uses it.
                if (!engine.Input.HasWindow)
                    engine.Input.Frame();
                step(dt);
                done++;
                play.AfterFrame();
                state.Add(engine.Physics);
                // If CheckEvery were 50, step 100 would be compared with Checks[1]. Only the first
                // mismatch is kept, and the runs may have parted some steps before it.
                if (diverged == null && done % Replay.CheckEvery == 0 && done / Replay.CheckEvery - 1 < r.Checks.Count
                    && r.Checks[done / Replay.CheckEvery - 1] != state.Value)
                    diverged = done;
            };
            // Frames played while the level begins go through the same delegate, so they count
            // towards the total and are hashed too.
            AutoplayRunner.BeginLevel(engine, r.Level, frame);
            while (done < total && diverged == null && !engine.QuitRequested)
                frame(AutoplayRunner.FrameTime);
            ReplayEnd end = EndOf(engine, play, state);
            // Catches a difference after the last check. It needs a full playback and a recorded
            // ending; success and play seconds are not compared.
            if (diverged == null && done == total && r.End is { } recorded
                && (recorded.StateHash != end.StateHash || BitConverter.DoubleToUInt64Bits(recorded.GameTime) != BitConverter.DoubleToUInt64Bits(end.GameTime)))
                diverged = done;
            // Tested before the early stop below, since a divergence also leaves the loop with
            // steps unplayed.
            if (diverged is int at)
            {
                Console.WriteLine($"Replay level {r.Level}: replay diverged at step {at}");
                engine.Log.Write($"Replay level {r.Level}: replay diverged at step {at} of {total}");
                return 1;
            }
            if (done < total)
            {
                Console.WriteLine($"Replay level {r.Level}: stopped at step {done} of {total}");
                return 1;
            }
            string line = ResultLine(r.Level, end);
            engine.Log.Write(line);
            // A verbose log has already echoed the line to the console.
            if (!o.Verbose)
                Console.WriteLine(line);
            return 0;
        }
        finally
        {
            engine.Input.Tap = null;
            host?.Dispose();
        }
    }

    private static int Refuse(string file, string why)
    {
        // Goes to standard error only, as the log is not yet open when a replay is refused.
        Console.Error.WriteLine($"groundwork: cannot play the replay '{LogText.Escape(file)}': {why}");
        return CommandLine.UsageError;
    }
}

using Groundwork.Content.Scenes;
using Groundwork.Platform;

namespace Groundwork.Content.Autoplay;

/// <summary>How loud one level's scripted run sounds through the game's mix: average and peak of both channels.</summary>
public readonly record struct LoudnessReading(int Level, double Rms, double Peak, double Seconds)
{
    public double RmsDb => Decibels(Rms);

    /// <summary>How far the loudest sample stands above the average, in dB.</summary>
    public double PeakToAverageDb => Decibels(Peak) - Decibels(Rms);

    public static double Decibels(double amplitude) => 20.0 * Math.Log10(Math.Max(amplitude, 1e-9));
}

/// <summary>
/// Plays a level with its scripted player headless, hearing it from the camera the window would draw with, and
/// mixes every frame's sound in memory (<see cref="MixdownAudioBackend"/>) from the first frame to the completion.
/// </summary>
public static class LevelLoudness
{
    public static LoudnessReading Measure(int level, string? storePath = null)
    {
        using var host = new HeadlessHost(new EngineOptions { StorePath = storePath, EchoLogToConsole = false }, AutoplayRunner.FrameTime);
        GameContent.Register(host.Engine.Scenes);
        var mix = new MixdownAudioBackend();
        host.Engine.Audio.UseBackend(mix);
        var cameras = new List<Camera>();
        int code = AutoplayRunner.Run(host.Engine, level, _ =>
        {
            host.Engine.Step(host.FrameTime);
            host.Engine.Audio.Listener = Ear(cameras);
            host.Engine.Audio.SyncDevice();
            mix.Render(host.Engine.Clock.UnscaledDeltaTime);
        }, LevelBuilders.All);
        if (code != 0)
            throw new InvalidOperationException($"level {level}'s scripted run failed: " + string.Join(" | ", host.Engine.Log.Lines.TakeLast(4)));
        return new LoudnessReading(level, mix.Rms, mix.Peak, mix.Seconds);
    }

    private static Transform? Ear(List<Camera> cameras)
    {
        cameras.Clear();
        Objects.FindAll(cameras);
        Camera? best = null;
        for (int i = 0; i < cameras.Count; i++)
            if (cameras[i].IsActiveAndEnabled && (best == null || cameras[i].Priority > best.Priority))
                best = cameras[i];
        return best?.Transform;
    }
}

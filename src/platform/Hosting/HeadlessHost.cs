namespace Groundwork.Platform;

/// <summary>
/// Runs engine frames at a fixed frame time with no window: the host of every test and of headless runs.
/// Frame time defaults to one physics step (0.02 s), so each frame runs exactly one physics step at time scale 1.
/// By default component faults are rethrown and the log is not echoed to the console.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(EngineOptions? options = null, float frameTime = 0.02f)
    {
        if (float.IsNaN(frameTime) || frameTime <= 0f)
            throw new ArgumentOutOfRangeException(nameof(frameTime), "A frame must take some time.");
        Engine = new Engine(options ?? new EngineOptions { ThrowOnComponentException = true, EchoLogToConsole = false });
        FrameTime = frameTime;
    }

    public Engine Engine { get; }
    public float FrameTime { get; set; }

    /// <summary>Frames run by this host so far.</summary>
    public int FramesRun { get; private set; }

    public void Frame()
    {
        Engine.Step(FrameTime);
        // Mixes only when a test gave the audio a backend (a recording); otherwise there is nothing to do.
        Engine.Audio.SyncDevice();
        FramesRun++;
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
            Frame();
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of frame time (unscaled) have passed.</summary>
    public void RunFor(float seconds)
    {
        int frames = (int)MathF.Round(seconds / FrameTime);
        Frames(frames);
    }

    /// <summary>Runs frames until the condition holds; false if it did not within <paramref name="maxSeconds"/>.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / FrameTime);
        for (int i = 0; i < frames; i++)
        {
            if (condition())
                return true;
            Frame();
            if (Engine.QuitRequested)
                return condition();
        }
        return condition();
    }

    /// <summary>Like <see cref="RunUntil"/> but returns the number of frames it took, or -1.</summary>
    public int FramesUntil(Func<bool> condition, float maxSeconds)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / FrameTime);
        for (int i = 0; i <= frames; i++)
        {
            if (condition())
                return i;
            if (i < frames)
                Frame();
        }
        return -1;
    }

    public void Dispose() => Engine.Dispose();
}

namespace Groundwork.Platform;

/// <summary>
/// Runs engine frames at a fixed frame time with no window: the host of every test and of headless runs.
/// Frame time defaults to one physics step (0.02 s), so each frame runs exactly one physics step at time scale 1.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(EngineOptions? options = null, float frameTime = 0.02f)
    {
        Engine = new Engine(options ?? new EngineOptions { ThrowOnComponentException = true, EchoLogToConsole = false });
        FrameTime = frameTime;
    }

    public Engine Engine { get; }
    public float FrameTime { get; set; }

    public void Frame() => Engine.Step(FrameTime);

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
            Engine.Step(FrameTime);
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
            Engine.Step(FrameTime);
            if (Engine.QuitRequested)
                return condition();
        }
        return condition();
    }

    public void Dispose() => Engine.Dispose();
}

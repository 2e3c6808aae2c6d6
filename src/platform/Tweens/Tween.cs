namespace Groundwork.Platform;

/// <summary>
/// A value animated over a duration in game time. Start values are taken when the tween begins, after its delay,
/// so a tween chained behind another starts from where the first one left the part. Tweens do not care whether
/// their target is active; a tween whose target object is destroyed ends quietly without its callback.
/// </summary>
public abstract class Tween : IYieldInstruction
{
    private float delayLeft;
    private float elapsed;
    private int loopsDone;
    private bool begun;
    private Action? onComplete;

    protected Tween(object target, float duration)
    {
        Target = target;
        Duration = MathF.Max(0f, duration);
    }

    public object Target { get; }
    public float Duration { get; }
    public Ease Ease { get; private set; } = Easing.Default;
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; }
    public float Delay { get; private set; }

    /// <summary>True while the tween is queued or running; false once completed or killed.</summary>
    public bool IsActive { get; private set; } = true;

    public bool IsComplete { get; private set; }

    public bool KeepWaiting => IsActive;

    public Tween SetDelay(float seconds)
    {
        Delay = MathF.Max(0f, seconds);
        delayLeft = Delay;
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        Ease = ease == Ease.Unset ? Easing.Default : ease;
        return this;
    }

    /// <summary>Number of loops; -1 loops for ever (and never completes).</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Loops = loops == 0 ? 1 : loops;
        LoopType = type;
        return this;
    }

    public Tween OnComplete(Action callback)
    {
        onComplete += callback;
        return this;
    }

    /// <summary>Something a timed sequence can yield to wait for the end of this tween (or its kill).</summary>
    public IYieldInstruction WaitForCompletion() => this;

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it jumps to the end and calls back.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
            return;
        if (complete && IsTargetAlive())
        {
            if (!begun)
                Begin();
            Apply(Easing.Evaluate(Ease, EndFraction()));
            IsActive = false;
            IsComplete = true;
            onComplete?.Invoke();
            return;
        }
        IsActive = false;
    }

    private float EndFraction() => LoopType == LoopType.Yoyo && Loops > 0 && Loops % 2 == 0 ? 0f : 1f;

    /// <summary>Advances by <paramref name="dt"/> seconds of game time. Returns false once finished.</summary>
    internal bool Step(float dt)
    {
        if (!IsActive)
            return false;
        if (!IsTargetAlive())
        {
            IsActive = false;
            return false;
        }
        if (delayLeft > 0f)
        {
            delayLeft -= dt;
            if (delayLeft > 0f)
                return true;
            dt = -delayLeft;
            delayLeft = 0f;
        }
        if (!begun)
            Begin();

        elapsed += dt;
        while (true)
        {
            if (Duration <= 0f || elapsed >= Duration)
            {
                bool backwards = LoopType == LoopType.Yoyo && loopsDone % 2 == 1;
                Apply(Easing.Evaluate(Ease, backwards ? 0f : 1f));
                loopsDone++;
                if (Loops > 0 && loopsDone >= Loops)
                {
                    IsActive = false;
                    IsComplete = true;
                    onComplete?.Invoke();
                    return false;
                }
                elapsed = Duration <= 0f ? 0f : elapsed - Duration;
                if (LoopType == LoopType.Restart)
                    Restart();
                if (Duration <= 0f)
                    return true;
                continue;
            }
            float f = elapsed / Duration;
            if (LoopType == LoopType.Yoyo && loopsDone % 2 == 1)
                f = 1f - f;
            Apply(Easing.Evaluate(Ease, f));
            return true;
        }
    }

    private void Begin()
    {
        begun = true;
        Capture();
    }

    internal bool TargetAlive => IsTargetAlive();

    protected virtual bool IsTargetAlive() => Target switch
    {
        Transform t => !t.GameObject.IsDestroyed,
        Component c => !c.IsDestroyed,
        GameObject g => !g.IsDestroyed,
        _ => true,
    };

    /// <summary>Takes the start value from the target.</summary>
    protected abstract void Capture();

    /// <summary>Writes the value at eased fraction <paramref name="f"/> (0 start, 1 end; may overshoot for back eases).</summary>
    protected abstract void Apply(float f);

    /// <summary>A restarting loop goes back to the start value it captured.</summary>
    protected virtual void Restart() { }
}

/// <summary>Runs every live tween once per frame, in game time.</summary>
public sealed class TweenEngine
{
    private readonly Engine engine;
    private readonly List<Tween> running = new();
    private readonly List<Tween> added = new();

    internal TweenEngine(Engine engine) => this.engine = engine;

    public int RunningCount => running.Count + added.Count;

    public T Add<T>(T tween) where T : Tween
    {
        added.Add(tween);
        return tween;
    }

    /// <summary>Kills every tween whose target is <paramref name="target"/>.</summary>
    public int Kill(object target, bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < running.Count; i++)
            if (running[i].IsActive && ReferenceEquals(running[i].Target, target)) { running[i].Kill(complete); n++; }
        for (int i = 0; i < added.Count; i++)
            if (added[i].IsActive && ReferenceEquals(added[i].Target, target)) { added[i].Kill(complete); n++; }
        return n;
    }

    public void KillAll()
    {
        foreach (Tween t in running) t.Kill();
        foreach (Tween t in added) t.Kill();
    }

    internal void KillDestroyedTargets()
    {
        foreach (Tween t in running)
            if (!t.TargetAlive)
                t.Kill();
        foreach (Tween t in added)
            if (!t.TargetAlive)
                t.Kill();
        running.RemoveAll(static t => !t.IsActive);
        added.RemoveAll(static t => !t.IsActive);
    }

    // PERF: once per frame over every running tween; no allocation.
    internal void Step(float dt)
    {
        if (added.Count > 0)
        {
            running.AddRange(added);
            added.Clear();
        }
        if (dt <= 0f)
            return;
        bool anyDone = false;
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            Tween t = running[i];
            try
            {
                if (!t.Step(dt))
                    anyDone = true;
            }
            catch (Exception e)
            {
                t.Kill();
                anyDone = true;
                engine.Log.Write($"{e.GetType().Name} in a tween callback: {e.Message}");
                if (engine.Options.ThrowOnComponentException)
                    throw;
            }
        }
        if (anyDone)
            running.RemoveAll(static t => !t.IsActive);
    }
}

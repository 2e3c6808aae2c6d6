namespace Groundwork.Platform;

/// <summary>
/// A value animated over a duration in game time. Start values are taken when the tween begins, after its delay,
/// so a tween chained behind another starts from where the first one left the part. Tweens do not care whether
/// their target is active; a tween whose target object is destroyed ends quietly without its callback.
///
/// The value is worked out from the game time since the tween was added (in whole clock ticks), not summed
/// frame by frame, so a 1 s tween at 0.02 s frames is exactly half way at frame 25 and done at frame 50.
/// </summary>
public abstract class Tween : IYieldInstruction
{
    private long durationTicks;
    private long delayTicks;
    private long addedAtTicks;
    private bool begun;
    private Action? onComplete;

    // What the target's life hangs on, found once: the step asks it every frame.
    private readonly GameObject? targetObject;
    private readonly Component? targetComponent;

    protected Tween(object target, float duration)
    {
        Target = target ?? throw new ArgumentNullException(nameof(target));
        targetObject = target switch { Transform t => t.GameObject, GameObject g => g, _ => null };
        targetComponent = target as Component;
        Duration = float.IsNaN(duration) ? 0f : MathF.Max(0f, duration);
        durationTicks = GameClock.ToTicks(Duration);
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

    /// <summary>Set while the value being written is the exact end of a forward pass (lets a tween land on its target exactly).</summary>
    protected bool IsAtEnd { get; private set; }

    internal bool Queued;

    public Tween SetDelay(float seconds)
    {
        Delay = float.IsNaN(seconds) ? 0f : MathF.Max(0f, seconds);
        delayTicks = GameClock.ToTicks(Delay);
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        Ease = ease == Ease.Unset ? Easing.Default : ease;
        return this;
    }

    /// <summary>Number of loops; -1 (or any negative) loops for ever and never completes. 0 counts as 1.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Loops = loops == 0 ? 1 : loops < 0 ? -1 : loops;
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
            bool back = EndsBackwards();
            Write(back ? 0f : 1f, atEnd: !back);
            Finish();
            return;
        }
        IsActive = false;
    }

    internal void MarkAdded(long nowTicks)
    {
        addedAtTicks = nowTicks;
        Queued = true;
    }

    private bool EndsBackwards() => LoopType == LoopType.Yoyo && Loops > 0 && Loops % 2 == 0;

    /// <summary>Brings the target to its value at game time <paramref name="nowTicks"/>. Returns false once finished.</summary>
    internal bool Step(long nowTicks)
    {
        if (!IsActive)
            return false;
        if (!IsTargetAlive())
        {
            IsActive = false;
            return false;
        }
        long startAt = addedAtTicks + delayTicks;
        if (nowTicks < startAt)
            return true;
        if (!begun)
            Begin();
        long elapsed = nowTicks - startAt;

        if (durationTicks <= 0 || (Loops > 0 && elapsed >= durationTicks * Loops))
        {
            if (Loops < 0)
            {
                // An endless tween of no length just sits at its end.
                Write(1f, atEnd: true);
                return true;
            }
            bool back = EndsBackwards();
            Write(back ? 0f : 1f, atEnd: !back);
            Finish();
            return false;
        }

        long loop = elapsed / durationTicks;
        long within = elapsed - loop * durationTicks;
        float t = (float)((double)within / durationTicks);
        bool backwards = LoopType == LoopType.Yoyo && (loop & 1) == 1;
        if (backwards)
            t = 1f - t;
        Write(t, atEnd: false);
        return true;
    }

    private void Write(float t, bool atEnd)
    {
        IsAtEnd = atEnd;
        Apply(Easing.Evaluate(Ease, t));
        IsAtEnd = false;
    }

    private void Finish()
    {
        IsActive = false;
        IsComplete = true;
        onComplete?.Invoke();
    }

    private void Begin()
    {
        begun = true;
        Capture();
    }

    internal bool TargetAlive => IsTargetAlive();

    /// <summary>Whether this tween animates <paramref name="go"/>, its transform or one of its components.</summary>
    internal bool TargetsObject(GameObject go) => Target switch
    {
        GameObject g => g == go,
        Transform t => t.GameObject == go,
        Component c => c.GameObject == go,
        _ => false,
    };

    private bool IsTargetAlive() => targetObject != null ? !targetObject.IsDestroyed : targetComponent == null || !targetComponent.IsDestroyed;

    /// <summary>Takes the start value from the target.</summary>
    protected abstract void Capture();

    /// <summary>Writes the value at eased fraction <paramref name="f"/> (0 start, 1 end; may overshoot for back eases).</summary>
    protected abstract void Apply(float f);

    /// <summary>Kept for subclasses: a restarting loop needs nothing more than the start value captured once.</summary>
    protected virtual void Restart() { }
}

/// <summary>Runs every live tween once per frame, in game time.</summary>
public sealed class TweenEngine
{
    private readonly Engine engine;
    // PERF: the running tweens in one array, walked by index and closed up in place when some have ended.
    private Tween[] running = new Tween[64];
    private int runningCount;
    private readonly List<Tween> added = new();
    private bool stepping;
    private bool dirty;

    internal TweenEngine(Engine engine) => this.engine = engine;

    /// <summary>Tweens queued or running that have not ended.</summary>
    public int RunningCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < runningCount; i++)
                if (running[i].IsActive)
                    n++;
            for (int i = 0; i < added.Count; i++)
                if (added[i].IsActive)
                    n++;
            return n;
        }
    }

    /// <summary>Starts running <paramref name="tween"/>; its time counts from now.</summary>
    public T Add<T>(T tween) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween.Queued)
            return tween;
        tween.MarkAdded(engine.Clock.TimeTicks);
        added.Add(tween);
        return tween;
    }

    /// <summary>Kills every tween whose target is <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < runningCount; i++)
            if (running[i].IsActive && ReferenceEquals(running[i].Target, target)) { running[i].Kill(complete); n++; }
        for (int i = 0; i < added.Count; i++)
            if (added[i].IsActive && ReferenceEquals(added[i].Target, target)) { added[i].Kill(complete); n++; }
        if (n > 0)
            dirty = true;
        return n;
    }

    /// <summary>Kills every tween on the object, its transform or any of its components.</summary>
    public int KillOn(GameObject go, bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < runningCount; i++)
            if (running[i].IsActive && running[i].TargetsObject(go)) { running[i].Kill(complete); n++; }
        for (int i = 0; i < added.Count; i++)
            if (added[i].IsActive && added[i].TargetsObject(go)) { added[i].Kill(complete); n++; }
        if (n > 0)
            dirty = true;
        return n;
    }

    public void KillAll()
    {
        for (int i = 0; i < runningCount; i++) running[i].Kill();
        for (int i = 0; i < added.Count; i++) added[i].Kill();
        dirty = true;
    }

    internal void KillDestroyedTargets()
    {
        for (int i = 0; i < runningCount; i++)
            if (!running[i].TargetAlive)
                running[i].Kill();
        for (int i = 0; i < added.Count; i++)
            if (!added[i].TargetAlive)
                added[i].Kill();
        dirty = true;
        if (!stepping)
            Sweep();
    }

    private void Sweep()
    {
        int w = 0;
        for (int r = 0; r < runningCount; r++)
        {
            Tween t = running[r];
            if (t.IsActive)
                running[w++] = t;
        }
        Array.Clear(running, w, runningCount - w);
        runningCount = w;
        added.RemoveAll(static t => !t.IsActive);
        dirty = false;
    }

    // PERF: once per frame over every running tween; no allocation.
    internal void Step()
    {
        if (stepping)
            return;
        if (added.Count > 0)
        {
            // Index copy rather than AddRange: no enumerator, and a tween added by a callback below waits for the next frame.
            if (runningCount + added.Count > running.Length)
                Array.Resize(ref running, Math.Max(running.Length * 2, runningCount + added.Count));
            for (int i = 0; i < added.Count; i++)
                running[runningCount++] = added[i];
            added.Clear();
        }
        long now = engine.Clock.TimeTicks;
        bool anyDone = false;
        Tween[] all = running;
        int n = runningCount;
        stepping = true;
        try
        {
            for (int i = 0; i < n; i++)
            {
                Tween t = all[i];
                try
                {
                    if (!t.Step(now))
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
        }
        finally
        {
            stepping = false;
            if (anyDone || dirty)
                Sweep();
        }
    }
}

using System.Collections;

namespace Groundwork.Platform;

/// <summary>Something a timed sequence can wait on; polled once per frame until it stops waiting.</summary>
public interface IYieldInstruction
{
    bool KeepWaiting { get; }
}

/// <summary>Waits the given seconds of game time; stands still at time scale 0. Instances may be reused.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds)
    {
        Seconds = seconds;
        Ticks = GameClock.ToTicks(seconds);
    }

    public float Seconds { get; }
    internal long Ticks { get; }
}

public sealed class WaitUntil : IYieldInstruction
{
    private readonly Func<bool> condition;
    public WaitUntil(Func<bool> condition) => this.condition = condition ?? throw new ArgumentNullException(nameof(condition));
    public bool KeepWaiting => !condition();
}

public sealed class WaitWhile : IYieldInstruction
{
    private readonly Func<bool> condition;
    public WaitWhile(Func<bool> condition) => this.condition = condition ?? throw new ArgumentNullException(nameof(condition));
    public bool KeepWaiting => condition();
}

/// <summary>A running timed sequence. Yielding it from another sequence waits until it ends.</summary>
public sealed class Coroutine : IYieldInstruction
{
    internal readonly Behaviour Owner;
    internal readonly Stack<IEnumerator> Frames = new();
    internal object? Waiting;
    internal long ResumeAtTicks;
    // The frame in which it last ran: a sequence runs at most once per frame, so "wait one frame" is one frame
    // even for a sequence started earlier in the same frame.
    internal int LastFrame;
    // The sequence waiting for this one to end; it goes on at once when this one finishes.
    internal Coroutine? Waiter;

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Frames.Push(routine);
    }

    public bool IsRunning { get; private set; }

    public bool KeepWaiting => IsRunning;

    internal void MarkRunning()
    {
        IsRunning = true;
        Owner.RunningCoroutines++;
    }

    public void Stop()
    {
        if (!IsRunning)
            return;
        IsRunning = false;
        Owner.RunningCoroutines--;
        Frames.Clear();
        Waiting = null;
    }
}

/// <summary>
/// Steps timed sequences and delayed calls, once per frame, in game time (whole clock ticks, so waits land on
/// the exact frame). A sequence stops for good when its owner's object or an ancestor is switched off or the
/// owner is destroyed; delayed calls keep going while the object is off and end only with the owner.
/// </summary>
public sealed class Scheduler
{
    // A repeating call that fell this many periods behind in one frame skips the rest instead of stalling it.
    private const int MaxCatchUpCalls = 100;

    private struct Delayed
    {
        public Behaviour Owner;
        public Action Action;
        public long Due;
        public long Rate;
        public bool Cancelled;
    }

    private readonly Engine engine;
    private readonly List<Coroutine> coroutines = new();
    private readonly List<Delayed> delayed = new();

    internal Scheduler(Engine engine) => this.engine = engine;

    /// <summary>Sequences still running (finished ones leave the count at once).</summary>
    public int RunningCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < coroutines.Count; i++)
                if (coroutines[i].IsRunning)
                    n++;
            return n;
        }
    }

    /// <summary>Delayed and repeating calls still pending.</summary>
    public int PendingInvokeCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < delayed.Count; i++)
                if (!delayed[i].Cancelled)
                    n++;
            return n;
        }
    }

    internal Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine(owner, routine);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            engine.Log.Write($"Coroutine couldn't be started because the game object '{owner.GameObject?.Name}' is inactive!");
            return co;
        }
        co.MarkRunning();
        co.LastFrame = engine.Clock.FrameCount;
        coroutines.Add(co);
        Advance(co);
        return co;
    }

    /// <summary>
    /// Runs the timed sequences of <paramref name="owner"/> on to their end at once, each in its own order, as if
    /// every wait in game time had passed: a skipped scene lands where its full run would. Game time itself does
    /// not move. A sequence waiting on a condition that does not hold yet stays there. Returns the sequences that
    /// ran to their end.
    /// </summary>
    public int FastForward(Behaviour owner)
    {
        if (owner.RunningCoroutines == 0)
            return 0;
        int done = 0;
        int count = coroutines.Count;
        for (int i = 0; i < count; i++)
        {
            Coroutine co = coroutines[i];
            if (co.Owner != owner || !co.IsRunning)
                continue;
            for (int guard = 0; guard < 100000 && co.IsRunning; guard++)
            {
                if (co.Waiting is IYieldInstruction yi && yi.KeepWaiting)
                    break;
                co.Waiting = null;
                co.LastFrame = engine.Clock.FrameCount;
                Advance(co);
            }
            if (!co.IsRunning)
                done++;
        }
        return done;
    }

    /// <summary>Whether <paramref name="owner"/> has a timed sequence running.</summary>
    public static bool IsRunningAny(Behaviour owner) => owner.RunningCoroutines > 0;

    internal void StopAll(Behaviour owner)
    {
        if (owner.RunningCoroutines == 0)
            return;
        for (int i = 0; i < coroutines.Count; i++)
            if (coroutines[i].Owner == owner)
                coroutines[i].Stop();
    }

    internal void StopAllOn(GameObject go)
    {
        bool any = false;
        for (int i = 0; i < go.components.Count; i++)
            if (go.components[i] is Behaviour b && b.RunningCoroutines > 0)
                any = true;
        if (!any)
            return;
        for (int i = 0; i < coroutines.Count; i++)
            if (coroutines[i].Owner.GameObject == go)
                coroutines[i].Stop();
    }

    internal void Invoke(Behaviour owner, Action action, float delay, float rate)
    {
        ArgumentNullException.ThrowIfNull(action);
        owner.UsedInvoke = true;
        long rateTicks = rate < 0f ? -1 : Math.Max(1, GameClock.ToTicks(rate));
        delayed.Add(new Delayed { Owner = owner, Action = action, Due = engine.Clock.TimeTicks + GameClock.ToTicks(delay), Rate = rateTicks });
    }

    internal void CancelInvokes(Behaviour owner, Action? action = null)
    {
        if (!owner.UsedInvoke)
            return;
        for (int i = 0; i < delayed.Count; i++)
        {
            Delayed d = delayed[i];
            if (d.Owner == owner && !d.Cancelled && (action == null || d.Action.Equals(action)))
            {
                d.Cancelled = true;
                delayed[i] = d;
            }
        }
    }

    internal bool HasInvokes(Behaviour owner, Action? action = null)
    {
        if (!owner.UsedInvoke)
            return false;
        for (int i = 0; i < delayed.Count; i++)
        {
            Delayed d = delayed[i];
            if (d.Owner == owner && !d.Cancelled && (action == null || d.Action.Equals(action)))
                return true;
        }
        return false;
    }

    /// <summary>Forgets everything owned by a destroyed component.</summary>
    internal void Forget(Behaviour owner)
    {
        StopAll(owner);
        CancelInvokes(owner);
    }

    // PERF: runs every frame; index loops, static predicates, no allocation.
    internal void StepCoroutines()
    {
        int frame = engine.Clock.FrameCount;
        long now = engine.Clock.TimeTicks;
        // Sequences started during this pass are at the end, beyond the count, and wait for the next frame.
        int count = coroutines.Count;
        bool anyStopped = false;
        for (int i = 0; i < count; i++)
        {
            Coroutine co = coroutines[i];
            if (!co.IsRunning)
            {
                anyStopped = true;
                continue;
            }
            if (co.LastFrame == frame || IsStillWaiting(co, now))
                continue;
            co.LastFrame = frame;
            Advance(co);
            if (!co.IsRunning)
                anyStopped = true;
        }
        if (anyStopped)
            coroutines.RemoveAll(static c => !c.IsRunning);
    }

    // PERF: runs every frame; the list holds structs and is walked by index.
    internal void StepDelayed()
    {
        long now = engine.Clock.TimeTicks;
        // Calls added while this runs wait for the next frame; a call may cancel any call, its own included.
        int count = delayed.Count;
        bool anyCancelled = false;
        for (int i = 0; i < count; i++)
        {
            Delayed d = delayed[i];
            int calls = 0;
            while (!d.Cancelled && d.Due <= now)
            {
                if (d.Owner.IsDestroyed)
                {
                    d.Cancelled = true;
                    delayed[i] = d;
                    break;
                }
                if (d.Rate < 0)
                    d.Cancelled = true;
                else
                    d.Due += d.Rate;
                delayed[i] = d;
                engine.Guard(d.Owner, "Invoke", d.Action);
                d = delayed[i];
                if (++calls >= MaxCatchUpCalls && !d.Cancelled && d.Due <= now)
                {
                    d.Due += ((now - d.Due) / d.Rate + 1) * d.Rate;
                    delayed[i] = d;
                }
            }
            if (d.Cancelled)
                anyCancelled = true;
        }
        if (anyCancelled)
            delayed.RemoveAll(static d => d.Cancelled);
    }

    private static bool IsStillWaiting(Coroutine co, long now)
    {
        switch (co.Waiting)
        {
            case null:
                return false;
            case WaitForSeconds:
                return now < co.ResumeAtTicks;
            case IYieldInstruction yi:
                return yi.KeepWaiting;
            default:
                return false;
        }
    }

    private void Advance(Coroutine co)
    {
        while (co.IsRunning)
        {
            if (co.Owner.IsDestroyed || !co.Owner.GameObject.ActiveInHierarchy)
            {
                co.Stop();
                return;
            }
            IEnumerator top = co.Frames.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                co.Stop();
                engine.ReportException(e, co.Owner, "coroutine");
                return;
            }
            if (!co.IsRunning)
                return;
            if (!moved)
            {
                co.Frames.Pop();
                if (co.Frames.Count == 0)
                {
                    Finish(co);
                    return;
                }
                continue;
            }
            object? y = top.Current;
            switch (y)
            {
                case null:
                    co.Waiting = null;
                    return;
                case IEnumerator nested:
                    // Runs at once, up to its own first wait.
                    co.Frames.Push(nested);
                    continue;
                case WaitForSeconds w:
                    co.Waiting = w;
                    co.ResumeAtTicks = engine.Clock.TimeTicks + w.Ticks;
                    return;
                case Coroutine other:
                    if (!other.IsRunning)
                        continue;
                    other.Waiter = co;
                    co.Waiting = other;
                    return;
                default:
                    co.Waiting = y;
                    return;
            }
        }
    }

    private void Finish(Coroutine co)
    {
        co.Stop();
        Coroutine? waiter = co.Waiter;
        co.Waiter = null;
        if (waiter != null && waiter.IsRunning && ReferenceEquals(waiter.Waiting, co))
        {
            waiter.Waiting = null;
            waiter.LastFrame = engine.Clock.FrameCount;
            Advance(waiter);
        }
    }
}

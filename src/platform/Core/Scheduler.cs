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
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

public sealed class WaitUntil : IYieldInstruction
{
    private readonly Func<bool> condition;
    public WaitUntil(Func<bool> condition) => this.condition = condition;
    public bool KeepWaiting => !condition();
}

public sealed class WaitWhile : IYieldInstruction
{
    private readonly Func<bool> condition;
    public WaitWhile(Func<bool> condition) => this.condition = condition;
    public bool KeepWaiting => condition();
}

/// <summary>A running timed sequence.</summary>
public sealed class Coroutine : IYieldInstruction
{
    internal readonly Behaviour Owner;
    internal readonly Stack<IEnumerator> Frames = new();
    internal object? Waiting;
    internal double ResumeAt;

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Frames.Push(routine);
    }

    public bool IsRunning { get; private set; } = true;

    public bool KeepWaiting => IsRunning;

    public void Stop()
    {
        IsRunning = false;
        Frames.Clear();
        Waiting = null;
    }
}

/// <summary>Steps timed sequences and delayed calls, once per frame, in game time.</summary>
public sealed class Scheduler
{
    private const double Epsilon = 1e-5;

    private struct Delayed
    {
        public Behaviour Owner;
        public Action Action;
        public double Due;
        public float Rate;
        public bool Cancelled;
    }

    private readonly Engine engine;
    private readonly List<Coroutine> coroutines = new();
    private readonly List<Delayed> delayed = new();

    internal Scheduler(Engine engine) => this.engine = engine;

    public int RunningCount => coroutines.Count;

    internal Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            engine.Log.Write($"Coroutine couldn't be started because the game object '{owner.GameObject.Name}' is inactive!");
            co.Stop();
            return co;
        }
        Advance(co);
        if (co.IsRunning)
            coroutines.Add(co);
        return co;
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (Coroutine co in coroutines)
            if (co.Owner == owner)
                co.Stop();
    }

    internal void StopAllOn(GameObject go)
    {
        foreach (Coroutine co in coroutines)
            if (co.Owner.GameObject == go)
                co.Stop();
    }

    internal void Invoke(Behaviour owner, Action action, float delay, float rate)
    {
        delayed.Add(new Delayed { Owner = owner, Action = action, Due = engine.Clock.Time + Math.Max(0f, delay), Rate = rate });
    }

    internal void CancelInvokes(Behaviour owner)
    {
        for (int i = 0; i < delayed.Count; i++)
        {
            if (delayed[i].Owner == owner)
            {
                Delayed d = delayed[i];
                d.Cancelled = true;
                delayed[i] = d;
            }
        }
    }

    internal bool HasInvokes(Behaviour owner)
    {
        foreach (Delayed d in delayed)
            if (d.Owner == owner && !d.Cancelled)
                return true;
        return false;
    }

    /// <summary>Forgets everything owned by a destroyed component.</summary>
    internal void Forget(Behaviour owner)
    {
        StopAll(owner);
        CancelInvokes(owner);
    }

    // PERF: runs every frame; index loops, no allocation.
    internal void StepCoroutines()
    {
        int count = coroutines.Count;
        for (int i = 0; i < count; i++)
        {
            Coroutine co = coroutines[i];
            if (!co.IsRunning)
                continue;
            if (IsStillWaiting(co))
                continue;
            Advance(co);
        }
        coroutines.RemoveAll(static c => !c.IsRunning);
    }

    internal void StepDelayed()
    {
        double now = engine.Clock.Time;
        // Delayed calls added while running wait for the next frame.
        int count = delayed.Count;
        for (int i = 0; i < count; i++)
        {
            Delayed d = delayed[i];
            while (!d.Cancelled && d.Due <= now + Epsilon)
            {
                if (d.Owner.IsDestroyed)
                {
                    d.Cancelled = true;
                    break;
                }
                if (d.Rate < 0f)
                    d.Cancelled = true;
                else
                    d.Due += d.Rate;
                delayed[i] = d;
                engine.Guard(d.Owner, "Invoke", d.Action);
                // the call may have cancelled its own owner's invokes
                if (delayed[i].Cancelled)
                    d.Cancelled = true;
            }
            delayed[i] = d;
        }
        delayed.RemoveAll(static d => d.Cancelled);
    }

    private bool IsStillWaiting(Coroutine co)
    {
        switch (co.Waiting)
        {
            case null:
                return false;
            case WaitForSeconds:
                return engine.Clock.Time + Epsilon < co.ResumeAt;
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
                    co.Stop();
                    return;
                }
                continue;
            }
            object? y = top.Current;
            switch (y)
            {
                case IEnumerator nested:
                    co.Frames.Push(nested);
                    continue;
                case WaitForSeconds w:
                    co.Waiting = w;
                    co.ResumeAt = engine.Clock.Time + w.Seconds;
                    if (w.Seconds <= 0f)
                        co.Waiting = null;
                    return;
                default:
                    co.Waiting = y;
                    return;
            }
        }
    }
}

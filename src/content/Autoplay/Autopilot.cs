using Groundwork.Game.Core;
using Groundwork.Platform;

namespace Groundwork.Content.Autoplay;

/// <summary>What an autopilot step sees: the engine and the gameplay scene's manager.</summary>
public sealed class AutoplayContext
{
    internal AutoplayContext(Engine engine, GameManager manager)
    {
        Engine = engine;
        Manager = manager;
    }

    public Engine Engine { get; }
    public GameManager Manager { get; }

    /// <summary>The run's timing perturbation, or null for the script as written.</summary>
    public AutoplayJitter? Jitter { get; init; }

    /// <summary>A timed hold or wait as this run plays it (stretched or shortened under jitter).</summary>
    public float Stretch(float seconds) => Jitter?.Stretch(seconds) ?? seconds;

    /// <summary>
    /// Presses a button as a person would: with its key when it shows one, else with a click on it. A button
    /// that cannot be seen or pressed (switched off, hidden, not interactable, beneath a modal) is not pressed;
    /// false then.
    /// </summary>
    public bool Click(Button b)
    {
        if (!UiFocus.CanUse(b))
            return false;
        GameObject? modal = UiFocus.TopModal(Engine.Scenes);
        if (modal != null && !UiFocus.Within(b.GameObject, modal))
            return false;
        // The key the button shows: a panel over play leaves the machine's keys to the machine, and those are clicked.
        Key k = KeyTable.ParseKey(UiFocus.ShownKey(b));
        if (k != Key.None && k is not (Key.Escape or Key.Backspace) && !(UiFocus.TopScope(Engine.Scenes)?.Navigable == true && k is Key.Enter or Key.Space))
        {
            Engine.Input.Simulated.Tap(k);
            return true;
        }
        RectTransform? rt = b.GetComponent<RectTransform>();
        if (rt == null || rt.ScreenRect.Z <= 0f)
            return false;
        Engine.Input.ClickAt(new System.Numerics.Vector2(rt.ScreenRect.X + rt.ScreenRect.Z / 2f, rt.ScreenRect.Y + rt.ScreenRect.W / 2f));
        return true;
    }

    /// <summary>Seconds of game time.</summary>
    public double Now => Engine.Clock.Time;

    /// <summary>The first active object of this name in the loaded scenes.</summary>
    public GameObject? Find(string name) => GameObject.Find(name);
}

/// <summary>One step of a scripted player. It begins once, then is ticked once per frame until it is done.</summary>
public abstract class AutoStep
{
    public abstract string Describe();

    /// <summary>Starts the step; game time is <see cref="AutoplayContext.Now"/>.</summary>
    public abstract void Begin(AutoplayContext context);

    /// <summary>Called once per frame after <see cref="Begin"/>; true when the step is over.</summary>
    public abstract bool Tick(AutoplayContext context);

    /// <summary>Set by a step that could not do its work (a button never appeared, a wait timed out).</summary>
    public string? Failure { get; protected set; }

    /// <summary>
    /// Whether the step still runs when a script picks up part-way through (it only looks things up or sets what
    /// later steps count on); steps that play the level are skipped then.
    /// </summary>
    public virtual bool RunsWhenSkipped => false;

    /// <summary>Whether the step only waits for something to happen (it holds no key and moves nothing).</summary>
    public virtual bool OnlyWaits => false;
}

/// <summary>
/// Marks where the work of one of the level's phases begins, so a script can pick up from a level a person has
/// already played part of: everything from here on wins the level from the start of that phase.
/// </summary>
public sealed class PhaseMark : AutoStep
{
    public PhaseMark(string phase) => Phase = phase;

    /// <summary>The name of the level's phase (as its phase row names it).</summary>
    public string Phase { get; }

    public override string Describe() => "phase " + Phase;

    public override void Begin(AutoplayContext context)
    {
    }

    public override bool Tick(AutoplayContext context) => true;
}

/// <summary>
/// A scripted player: a list of timed axis holds, button presses and waits, run in game time against the real
/// game. Build one with the fluent methods; the runner plays it.
/// </summary>
public sealed class Autopilot
{
    private readonly List<AutoStep> steps = new();

    public IReadOnlyList<AutoStep> Steps => steps;

    public Autopilot Add(AutoStep step)
    {
        steps.Add(step);
        return this;
    }

    /// <summary>Holds an axis at a value for a number of seconds of game time, then lets go.</summary>
    public Autopilot Hold(string axis, float value, float seconds) => Add(new HoldStep(axis, value, seconds, null));

    /// <summary>Holds an axis until the condition holds (or fails after <paramref name="maxSeconds"/>), then lets go.</summary>
    public Autopilot HoldUntil(string axis, float value, Func<bool> condition, float maxSeconds) => Add(new HoldStep(axis, value, maxSeconds, _ => condition()));

    /// <summary>Taps the active button of this object name, waiting up to <paramref name="maxSeconds"/> for it to appear.</summary>
    public Autopilot Press(string buttonName, float maxSeconds = 30f) => Add(new PressStep(buttonName, maxSeconds));

    public Autopilot WaitUntil(Func<bool> condition, float maxSeconds) => Add(new WaitStep(_ => condition(), maxSeconds, true));

    public Autopilot WaitUntil(Func<AutoplayContext, bool> condition, float maxSeconds) => Add(new WaitStep(condition, maxSeconds, true));

    /// <summary>Waits a number of seconds of game time.</summary>
    public Autopilot Wait(float seconds) => Add(new WaitStep(null, seconds, false));

    /// <summary>From here the script plays the level's phase of this name (<see cref="PhaseMark"/>).</summary>
    public Autopilot Phase(string name) => Add(new PhaseMark(name));

    /// <summary>
    /// The step to start at for a level standing in phase <paramref name="current"/> of <paramref name="phases"/>:
    /// the mark of the latest phase already reached, or 0 when none is marked.
    /// </summary>
    public int ResumeAt(IReadOnlyList<string> phases, int current)
    {
        int best = 0, bestPhase = -1;
        for (int i = 0; i < steps.Count; i++)
        {
            if (steps[i] is not PhaseMark mark)
                continue;
            int p = IndexOf(phases, mark.Phase);
            if (p >= 0 && p <= current && p >= bestPhase)
            {
                best = i;
                bestPhase = p;
            }
        }
        return best;
    }

    private static int IndexOf(IReadOnlyList<string> names, string name)
    {
        for (int i = 0; i < names.Count; i++)
            if (names[i] == name)
                return i;
        return -1;
    }

    /// <summary>Runs an action once (for looking things up or setting an axis directly).</summary>
    public Autopilot Do(Action<AutoplayContext> action) => Add(new ActionStep(action));

    /// <summary>
    /// A step made when the script comes to it, from the level as it stands then (a route to whichever pallet is
    /// still to fetch, from wherever the machine is).
    /// </summary>
    public Autopilot Later(Func<AutoplayContext, AutoStep> make) => Add(new LaterStep(make));

    /// <summary>
    /// Steps played only when <paramref name="due"/> holds as the script comes to them, say the lift of a load a
    /// person has already set down (Show me plays on from a level part-way through).
    /// </summary>
    public Autopilot OnlyIf(Func<bool> due, Action<Autopilot> steps)
    {
        var part = new Autopilot();
        steps(part);
        return Add(new PartStep(due, part.steps));
    }

    private sealed class LaterStep : AutoStep
    {
        private readonly Func<AutoplayContext, AutoStep> make;
        private AutoStep? step;

        public LaterStep(Func<AutoplayContext, AutoStep> make) => this.make = make;

        public override string Describe() => step?.Describe() ?? "step made when reached";

        public override void Begin(AutoplayContext c)
        {
            step = make(c);
            step.Begin(c);
        }

        public override bool Tick(AutoplayContext c)
        {
            if (step == null || !step.Tick(c))
                return false;
            Failure = step.Failure;
            return true;
        }
    }

    private sealed class PartStep : AutoStep
    {
        private readonly Func<bool> due;
        private readonly List<AutoStep> steps;
        private bool playing;
        private int index;
        private bool begun;

        public PartStep(Func<bool> due, List<AutoStep> steps)
        {
            this.due = due;
            this.steps = steps;
        }

        public override string Describe() => playing && index < steps.Count ? steps[index].Describe() : "steps if due";

        public override void Begin(AutoplayContext c)
        {
            playing = due();
            index = 0;
            begun = false;
        }

        public override bool Tick(AutoplayContext c)
        {
            while (playing && index < steps.Count)
            {
                AutoStep step = steps[index];
                if (!begun)
                {
                    step.Begin(c);
                    begun = true;
                }
                if (!step.Tick(c))
                    return false;
                if (step.Failure != null)
                {
                    Failure = step.Failure;
                    return true;
                }
                index++;
                begun = false;
            }
            return true;
        }
    }

    private sealed class HoldStep : AutoStep
    {
        private readonly string axis;
        private readonly float value;
        private readonly float seconds;
        private readonly Func<AutoplayContext, bool>? until;
        private double end;

        public HoldStep(string axis, float value, float seconds, Func<AutoplayContext, bool>? until)
        {
            this.axis = axis;
            this.value = value;
            this.seconds = seconds;
            this.until = until;
        }

        public override string Describe() => until == null ? $"hold {axis} {value} for {seconds} s" : $"hold {axis} {value} until done";

        public override void Begin(AutoplayContext c)
        {
            end = c.Now + (until == null ? c.Stretch(seconds) : seconds);
            c.Engine.Axes.Set(axis, value);
        }

        public override bool Tick(AutoplayContext c)
        {
            bool met = until != null && until(c);
            bool timeUp = c.Now + 1e-6 >= end;
            if (!met && !timeUp)
                return false;
            c.Engine.Axes.Set(axis, 0f);
            if (until != null && !met)
                Failure = $"{Describe()}: not done within {seconds} s";
            return true;
        }
    }

    private sealed class PressStep : AutoStep
    {
        private readonly string name;
        private readonly float maxSeconds;
        private double end;

        public PressStep(string name, float maxSeconds)
        {
            this.name = name;
            this.maxSeconds = maxSeconds;
        }

        public override string Describe() => $"press {name}";

        public override void Begin(AutoplayContext c) => end = c.Now + maxSeconds;

        public override bool Tick(AutoplayContext c)
        {
            Button? b = c.Find(name)?.GetComponent<Button>();
            if (b != null && c.Click(b))
                return true;
            if (c.Now >= end)
            {
                Failure = $"{Describe()}: no such button to press within {maxSeconds} s";
                return true;
            }
            return false;
        }
    }

    private sealed class WaitStep : AutoStep
    {
        private readonly Func<AutoplayContext, bool>? condition;
        private readonly float seconds;
        private readonly bool failOnTimeout;
        private double end;

        public WaitStep(Func<AutoplayContext, bool>? condition, float seconds, bool failOnTimeout)
        {
            this.condition = condition;
            this.seconds = seconds;
            this.failOnTimeout = failOnTimeout;
        }

        public override string Describe() => condition == null ? $"wait {seconds} s" : "wait until done";

        // A timed wait is a pause the script wants (something settles); only a wait for a condition can be given up.
        public override bool OnlyWaits => condition != null;

        public override void Begin(AutoplayContext c) => end = c.Now + (condition == null ? c.Stretch(seconds) : seconds);

        public override bool Tick(AutoplayContext c)
        {
            if (condition != null && condition(c))
                return true;
            if (c.Now + 1e-6 < end)
                return false;
            if (failOnTimeout)
                Failure = $"{Describe()}: not within {seconds} s";
            return true;
        }
    }

    private sealed class ActionStep : AutoStep
    {
        private readonly Action<AutoplayContext> action;

        public ActionStep(Action<AutoplayContext> action) => this.action = action;

        public override string Describe() => "action";

        public override bool RunsWhenSkipped => true;

        public override void Begin(AutoplayContext c) => action(c);

        public override bool Tick(AutoplayContext c) => true;
    }
}

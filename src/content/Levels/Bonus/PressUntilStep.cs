using System.Numerics;
using Groundwork.Content.Autoplay;
using Groundwork.Platform;

namespace Groundwork.Content.Levels.Bonus;

/// <summary>
/// Holds an on-screen button down until a condition holds, then lets go: by its key when it shows one (as a
/// person at the keyboard would), else as a finger on it. Fails when the button never shows up or the condition
/// is not met in time.
/// </summary>
public sealed class PressUntilStep : AutoStep
{
    private readonly string name;
    private readonly Func<bool> until;
    private readonly float maxSeconds;
    private Button? button;
    private Key key;
    private double end;

    public PressUntilStep(string name, Func<bool> until, float maxSeconds)
    {
        this.name = name;
        this.until = until;
        this.maxSeconds = maxSeconds;
    }

    public override string Describe() => $"hold {name} until done";

    public override void Begin(AutoplayContext c)
    {
        end = c.Now + maxSeconds;
        button = c.Find(name)?.GetComponent<Button>();
        key = button != null ? KeyTable.ParseKey(button.KeyHint) : Key.None;
        if (button == null || !button.CanReact)
            button = null;
        else if (key != Key.None)
            c.Engine.Input.Simulated.Press(key);
        else if (!button.Press())
            button = null;
    }

    public override bool Tick(AutoplayContext c)
    {
        if (button == null)
        {
            Failure = $"{Describe()}: no button {name} to hold";
            return true;
        }
        bool met = until();
        if (!met && c.Now + 1e-6 < end)
            return false;
        if (key != Key.None)
            c.Engine.Input.Simulated.Release(key);
        else
            button.Release(false);
        if (!met)
            Failure = $"{Describe()}: not done within {maxSeconds} s";
        return true;
    }
}

public static class AutopilotCraneSteps
{
    /// <summary>Holds the on-screen button <paramref name="name"/> until <paramref name="until"/> holds.</summary>
    public static Autopilot PressUntil(this Autopilot a, string name, Func<bool> until, float maxSeconds) => a.Add(new PressUntilStep(name, until, maxSeconds));

    /// <summary>Holds <paramref name="axis"/> until <paramref name="value"/> reads <paramref name="target"/>.</summary>
    public static Autopilot AxisTo(this Autopilot a, string axis, Func<float> value, float target, float tolerance, float increasing = 1f, float maxSeconds = 60f, float slowWithin = 0f)
        => a.Add(new AxisToStep(axis, value, target, tolerance, increasing, maxSeconds) { SlowWithin = slowWithin });

    /// <summary>Taps the button <paramref name="name"/> until <paramref name="done"/> holds (a switch it toggles).</summary>
    public static Autopilot TapUntil(this Autopilot a, string name, Func<bool> done, float maxSeconds = 10f) => a.Add(new TapUntilStep(name, done, maxSeconds));

    public static Autopilot Settle(this Autopilot a, Func<Vector3> point, float maxSeconds = 12f) => a.Add(new SettleStep(point, maxSeconds));
}

/// <summary>
/// Holds an axis toward a target reading (an angle, a distance) and lets go within the tolerance. The step
/// picks the direction from where the reading stands; <see cref="increasing"/> is the axis value that raises it.
/// </summary>
public sealed class AxisToStep : AutoStep
{
    private readonly string axis;
    private readonly Func<float> value;
    private readonly float target, tolerance, increasing, maxSeconds;
    private double end;
    private float held;
    private double onTargetSince = -1;

    /// <summary>How long the reading must stay on target after the axis is let go.</summary>
    public const double ConfirmSeconds = 0.6;

    /// <summary>How long each pulse near the target lasts, and each pause between two.</summary>
    public const double PulseSeconds = 0.12;

    /// <summary>Within this distance of the target the axis is only pulsed, so a hanging load is not set swinging by a hard stop.</summary>
    public float SlowWithin { get; init; }

    public AxisToStep(string axis, Func<float> value, float target, float tolerance, float increasing, float maxSeconds)
    {
        this.axis = axis;
        this.value = value;
        this.target = target;
        this.tolerance = tolerance;
        this.increasing = increasing;
        this.maxSeconds = maxSeconds;
    }

    public override string Describe() => $"hold {axis} to {target}";

    public override void Begin(AutoplayContext c)
    {
        end = c.Now + maxSeconds;
        onTargetSince = -1;
        held = 0f;
    }

    public override bool Tick(AutoplayContext c)
    {
        float error = target - value();
        if (MathF.Abs(error) <= tolerance)
        {
            if (held != 0f)
            {
                held = 0f;
                c.Engine.Axes.Set(axis, 0f);
            }
            // Done once the reading has stayed on target a moment after letting go: a key that comes up late
            // carries the machine on, and then the step corrects again.
            if (onTargetSince < 0)
                onTargetSince = c.Now;
            return c.Now - onTargetSince >= ConfirmSeconds;
        }
        onTargetSince = -1;
        if (c.Now >= end)
        {
            c.Engine.Axes.Set(axis, 0f);
            Failure = $"{Describe()}: still {error:0.00} off after {maxSeconds} s";
            return true;
        }
        float want = MathF.Sign(error) * MathF.Sign(increasing);
        // Near the target the axis is held in short pulses with pauses between, long enough that a key going
        // down a little late still moves the machine, short enough that one pulse cannot jump the target.
        if (MathF.Abs(error) < SlowWithin && (c.Now % (2 * PulseSeconds)) >= PulseSeconds)
            want = 0f;
        if (want != held)
        {
            held = want;
            c.Engine.Axes.Set(axis, want);
        }
        return false;
    }
}

/// <summary>
/// Waits until a point (a swinging hook) has come to rest: it has kept inside a 10 cm box for a second and a
/// half. Running out of patience is no failure: a hook that still sways a little can be lowered all the same.
/// </summary>
public sealed class SettleStep : AutoStep
{
    private const float Box = 0.1f;
    private const double Window = 1.5;
    private readonly Func<Vector3> point;
    private readonly float maxSeconds;
    private double end, since;
    private Vector3 min, max;

    public SettleStep(Func<Vector3> point, float maxSeconds)
    {
        this.point = point;
        this.maxSeconds = maxSeconds;
    }

    public override string Describe() => "wait for the hook to settle";

    public override void Begin(AutoplayContext c)
    {
        end = c.Now + maxSeconds;
        Restart(c);
    }

    private void Restart(AutoplayContext c)
    {
        since = c.Now;
        min = max = point();
    }

    public override bool Tick(AutoplayContext c)
    {
        if (c.Now >= end)
            return true;
        Vector3 p = point();
        min = Vector3.Min(min, p);
        max = Vector3.Max(max, p);
        Vector3 spread = max - min;
        if (spread.X > Box || spread.Z > Box)
        {
            Restart(c);
            return false;
        }
        return c.Now - since >= Window;
    }
}

/// <summary>
/// Taps a button (by its key or a click, as a person would) until a state it toggles reads as wanted: a tap that
/// comes late or is missed is tapped again, and one that was taken is not repeated.
/// </summary>
public sealed class TapUntilStep : AutoStep
{
    private const double Between = 0.5;
    private readonly string name;
    private readonly Func<bool> done;
    private readonly float maxSeconds;
    private double end, nextTap;

    public TapUntilStep(string name, Func<bool> done, float maxSeconds)
    {
        this.name = name;
        this.done = done;
        this.maxSeconds = maxSeconds;
    }

    public override string Describe() => $"tap {name} until done";

    public override void Begin(AutoplayContext c)
    {
        end = c.Now + maxSeconds;
        nextTap = c.Now;
    }

    public override bool Tick(AutoplayContext c)
    {
        if (done())
            return true;
        if (c.Now >= end)
        {
            Failure = $"{Describe()}: not done within {maxSeconds} s";
            return true;
        }
        if (c.Now >= nextTap)
        {
            Button? b = c.Find(name)?.GetComponent<Button>();
            if (b != null)
                c.Click(b);
            nextTap = c.Now + Between;
        }
        return false;
    }
}

using Groundwork.Platform;

namespace Groundwork.Content.Autoplay;

/// <summary>
/// A seeded perturbation of a scripted player, as a person's timing varies: timed holds and waits stretched or
/// shortened by up to <see cref="Spread"/>, key releases a little late, key presses a little late, and the
/// steering nudged.
/// </summary>
public sealed class AutoplayJitter
{
    public const float Spread = 0.15f;
    private readonly Random random;

    public AutoplayJitter(int seed)
    {
        Seed = seed;
        random = new Random(seed);
    }

    public int Seed { get; }

    private float Between(float a, float b) => a + (float)random.NextDouble() * (b - a);

    /// <summary>A duration stretched or shortened by up to ±15 %.</summary>
    public float Stretch(float seconds) => seconds * (1f + Between(-Spread, Spread));

    /// <summary>How much longer a key stays held after it was meant to come up: up to 15 % of the hold, at most 0.4 s.</summary>
    public float LateRelease(float heldFor) => MathF.Min(0.4f, Between(0f, Spread) * heldFor);

    /// <summary>How much later a key goes down than meant (a person's reaction), up to 0.1 s.</summary>
    public float LatePress() => Between(0f, 0.1f);

    /// <summary>A steering value nudged by up to ±0.15.</summary>
    public float Nudge(float v) => Math.Clamp(v + Between(-Spread, Spread), -1f, 1f);
}

/// <summary>
/// Turns what a scripted player holds on the axes into key presses: the player's own axis values (the direct
/// source) are muted, and each frame every axis it holds presses the key the key table gives for that direction.
/// A part deflection (steering) becomes taps of the key, on for that share of the frames. So the machines get
/// the scripted player's input only through the keys a person would press: an axis the level does not play
/// with, or a direction without a key, fails the run. (Axes without any key row are left alone: the game's own
/// components may feed such internal axes.)
/// </summary>
public sealed class KeyPilot
{
    private readonly Engine engine;
    private readonly AutoplayJitter? jitter;
    // PERF: sized when the run begins (a state for every axis with keys), so the frames of play allocate nothing.
    private readonly Dictionary<string, AxisState> states = new(64, StringComparer.Ordinal);
    private readonly HashSet<Key> held = new(32);
    private readonly HashSet<Key> want = new(32);

    private sealed class AxisState
    {
        public float Intent, Share, HeldFor, LateUntil, PressAt = -1f;
        public Key LastKey;
    }

    public KeyPilot(Engine engine, AutoplayJitter? jitter)
    {
        this.engine = engine;
        this.jitter = jitter;
    }

    /// <summary>Why the run cannot go on (an axis held that has no key in this level), or null.</summary>
    public string? Failure { get; private set; }

    private int mutedRows = -1;

    public void Begin() => Mute();

    // Every axis with keys is muted on the direct source; levels may add rows as their scene is built.
    private void Mute()
    {
        IReadOnlyList<AxisKeys> rows = engine.Keyboard.Bindings;
        if (rows.Count == mutedRows)
            return;
        mutedRows = rows.Count;
        var names = new List<string>(rows.Count);
        for (int i = 0; i < rows.Count; i++)
        {
            names.Add(rows[i].Axis);
            if (!states.ContainsKey(rows[i].Axis))
                states[rows[i].Axis] = new AxisState();
        }
        engine.Axes.MuteDirect(names);
    }

    public void End()
    {
        foreach (Key k in held)
            engine.Input.Simulated.Release(k);
        held.Clear();
        engine.Axes.MuteDirect(null);
    }

    /// <summary>Presses and releases keys for this frame from what the scripted player holds now.</summary>
    public void Update(float dt, double now)
    {
        want.Clear();
        Mute();
        KeyTable table = engine.Keyboard;
        IReadOnlyList<AxisKeys> list = table.Bindings;
        for (int i = 0; i < list.Count; i++)
        {
            AxisKeys b = list[i];
            float v = engine.Axes.SourceValue(ControlAxes.DirectSource, b.Axis);
            if (!states.TryGetValue(b.Axis, out AxisState? s))
                states[b.Axis] = s = new AxisState();
            Step(b, s, v, dt, (float)now);
        }

        foreach (Key k in held)
            if (!want.Contains(k))
                engine.Input.Simulated.Release(k);
        foreach (Key k in want)
            if (!held.Contains(k))
                engine.Input.Simulated.Press(k);
        held.Clear();
        // A loop over the set itself: UnionWith takes it as an IEnumerable and boxes its enumerator every frame.
        foreach (Key k in want)
            held.Add(k);
    }

    private void Step(AxisKeys b, AxisState s, float v, float dt, float now)
    {
        if (v != 0f && !engine.Keyboard.IsInUse(b.Axis))
            Failure ??= $"the scripted player holds {b.Axis}, which is not among this level's keys";
        if (jitter != null && b.Analog && v != 0f && MathF.Abs(v) < 1f)
            v = jitter.Nudge(v);

        if (v == 0f)
        {
            // Let go, a person's moment late.
            if (s.Intent != 0f && jitter != null && s.HeldFor > 0f)
                s.LateUntil = now + jitter.LateRelease(s.HeldFor);
            s.Intent = 0f;
            s.HeldFor = 0f;
            s.PressAt = -1f;
            if (s.LastKey != Key.None && now < s.LateUntil)
                want.Add(s.LastKey);
            else
                s.LastKey = Key.None;
            return;
        }

        if (MathF.Sign(v) != MathF.Sign(s.Intent))
        {
            s.PressAt = jitter != null ? now + jitter.LatePress() : now;
            s.HeldFor = 0f;
            s.LateUntil = 0f;
        }
        s.Intent = v;
        Key k = table(b, v > 0f);
        if (k == Key.None)
        {
            Failure ??= $"{b.Axis} has no key for {(v > 0f ? "+" : "-")}";
            return;
        }
        if (now < s.PressAt)
            return;
        s.HeldFor += dt;
        s.LastKey = k;
        float a = MathF.Abs(v);
        if (a >= 0.999f)
        {
            want.Add(k);
            return;
        }
        // A part deflection: the key held on that share of the frames.
        s.Share += a;
        if (s.Share >= 1f)
        {
            s.Share -= 1f;
            want.Add(k);
        }
    }

    private static Key table(AxisKeys b, bool positive)
    {
        Key[] keys = positive ? b.Positive : b.Negative;
        return keys.Length > 0 ? keys[0] : Key.None;
    }
}

using Groundwork.Content.Ui;
using Groundwork.Platform;

namespace Groundwork.Content.Autoplay;

/// <summary>
/// Random play of a level, seeded, as a person who does not know the machine might: through the keys of the
/// level's own machine (its axes' keys and the machine buttons it shows; never pause, the briefing, the camera,
/// the reset or a menu), a new random set of keys held every 0.1–3 s of game time. The same seed and level give
/// the same presses frame for frame, so the state it leaves is the same on every run.
/// </summary>
public sealed class AutoplayChaos
{
    public const float ShortestHold = 0.1f, LongestHold = 3f;

    /// <summary>The share of the keys held down at a time.</summary>
    public const double HeldShare = 0.3;

    private readonly Engine engine;
    private readonly Random random;
    private readonly List<Key> keys = new();
    private readonly List<Key> held = new();
    private double nextChange;

    public AutoplayChaos(Engine engine, int seed)
    {
        this.engine = engine;
        random = new Random(seed);
    }

    /// <summary>The keys it presses (found at <see cref="Begin"/>).</summary>
    public IReadOnlyList<Key> Keys => keys;

    /// <summary>How many key sets it has held so far.</summary>
    public int Changes { get; private set; }

    /// <summary>Finds the machine keys of the level that is on; at game time <paramref name="now"/> the first keys go down.</summary>
    public void Begin(double now)
    {
        MachineKeys(engine.Keyboard, Objects.FindFirst<LevelKeys>(), keys);
        nextChange = now;
    }

    /// <summary>Changes the keys held when their time is up.</summary>
    public void Update(double now)
    {
        if (now + 1e-6 < nextChange)
            return;
        ReleaseAll();
        for (int i = 0; i < keys.Count; i++)
        {
            if (random.NextDouble() >= HeldShare)
                continue;
            engine.Input.Simulated.Press(keys[i]);
            held.Add(keys[i]);
        }
        Changes++;
        nextChange = now + ShortestHold + random.NextDouble() * (LongestHold - ShortestHold);
    }

    public void End() => ReleaseAll();

    private void ReleaseAll()
    {
        for (int i = 0; i < held.Count; i++)
            engine.Input.Simulated.Release(held[i]);
        held.Clear();
    }

    /// <summary>
    /// The keys of a level's machine: every key of the axes it plays with and of the machine buttons it shows,
    /// in the table's order, without the camera view.
    /// </summary>
    public static void MachineKeys(KeyTable table, LevelKeys? level, List<Key> into)
    {
        into.Clear();
        if (level == null)
            return;
        IReadOnlyList<AxisKeys> rows = table.Bindings;
        for (int i = 0; i < rows.Count; i++)
        {
            if (!level.axes.Contains(rows[i].Axis))
                continue;
            foreach (Key k in rows[i].Keys)
                Add(into, k);
        }
        for (int i = 0; i < level.buttons.Count; i++)
        {
            string name = level.buttons[i];
            if (name is GameKeys.View or GameKeys.Camera || Array.IndexOf(GameKeys.Always, name) >= 0 || GameKeys.IsMenuRow(name))
                continue;
            ButtonKeys? b = table.FindButton(name);
            if (b == null)
                continue;
            foreach (Key k in b.Keys)
                Add(into, k);
        }
    }

    private static void Add(List<Key> into, Key k)
    {
        // Escape and Enter belong to the panels whatever a row says.
        if (k is Key.None or Key.Escape or Key.Enter || into.Contains(k))
            return;
        into.Add(k);
    }
}

using System.Numerics;

namespace Groundwork.Platform;

/// <summary>
/// Records a run as its input: at the start of every input frame, what the simulated keys, a pending click and
/// the directly fed axes hold (a frame like the one before only counts it again), and after every frame a hash
/// of the run's physics every <see cref="Replay.CheckEvery"/> frames. Starts with a copy of the store, which
/// is what the run's play depends on besides its input.
/// </summary>
public sealed class ReplayRecorder : IInputTap
{
    private readonly Engine engine;
    private readonly List<Key> down = new(), pressed = new(), released = new();
    private readonly List<KeyValuePair<string, float>> axes = new();
    private ReplayFrame? last;
    private int framesDone;

    public ReplayRecorder(Engine engine, string gameVersion, int level, int? seed, float frameSeconds)
    {
        this.engine = engine;
        Replay = new Replay { GameVersion = gameVersion, Level = level, Seed = seed, FrameSeconds = frameSeconds };
        foreach (string key in engine.Store.Keys)
            Replay.Store.Add(new KeyValuePair<string, int>(key, engine.Store.GetInt(key)));
        Replay.Store.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
    }

    public Replay Replay { get; }

    public void BeforeInput(PlayerInput input)
    {
        down.Clear();
        pressed.Clear();
        released.Clear();
        for (Key k = Key.A; k <= KeyTable.LastKey; k++)
        {
            if (input.Simulated.IsDown(k))
                down.Add(k);
            if (input.Simulated.WasPressed(k))
                pressed.Add(k);
            if (input.Simulated.WasReleased(k))
                released.Add(k);
        }
        engine.Axes.CopyDirect(axes);
        Vector2? click = input.PendingClick;
        if (last != null && click == null && last.Click == null && Same(last.Down, down) && Same(last.Pressed, pressed)
            && Same(last.Released, released) && SameAxes(last.Axes, axes))
        {
            last.Count++;
            return;
        }
        last = new ReplayFrame { Down = down.ToArray(), Pressed = pressed.ToArray(), Released = released.ToArray(), Click = click, Axes = axes.ToArray() };
        Replay.Frames.Add(last);
    }

    /// <summary>Called once after every frame's step.</summary>
    public void AfterFrame()
    {
        framesDone++;
        State.Add(engine.Physics);
        if (framesDone % Replay.CheckEvery == 0)
            Replay.Checks.Add(State.Value);
    }

    /// <summary>The run's physics so far, every frame of it.</summary>
    public RunHash State { get; } = new();

    public int FramesDone => framesDone;

    private static bool Same(Key[] a, List<Key> b)
    {
        if (a.Length != b.Count)
            return false;
        for (int i = 0; i < a.Length; i++)
            if (a[i] != b[i])
                return false;
        return true;
    }

    private static bool SameAxes(KeyValuePair<string, float>[] a, List<KeyValuePair<string, float>> b)
    {
        if (a.Length != b.Count)
            return false;
        for (int i = 0; i < a.Length; i++)
            if (a[i].Key != b[i].Key || BitConverter.SingleToUInt32Bits(a[i].Value) != BitConverter.SingleToUInt32Bits(b[i].Value))
                return false;
        return true;
    }
}

/// <summary>
/// The physics of a whole run in one number: every frame's state hash folded in, so two runs that part at any
/// frame end with different values (a level's end may take every body away, leaving nothing to compare).
/// </summary>
public sealed class RunHash
{
    public ulong Value { get; private set; } = 17;

    public void Add(PhysicsWorld physics) => Value = (Value * 31) ^ physics.StateHash();
}

/// <summary>
/// Plays a replay's input back: at the start of every input frame the simulated keys, the click and the directly
/// fed axes are put exactly as they were in the recorded frame, whatever else asked for input. After the last
/// recorded frame nothing is held.
/// </summary>
public sealed class ReplayPlayer : IInputTap
{
    private readonly Engine engine;
    private readonly Replay replay;
    private int frameIndex, repeat;
    private readonly List<string> fed = new();

    public ReplayPlayer(Engine engine, Replay replay)
    {
        this.engine = engine;
        this.replay = replay;
    }

    /// <summary>Input frames played so far.</summary>
    public int Played { get; private set; }

    public bool Finished => frameIndex >= replay.Frames.Count;

    public void BeforeInput(PlayerInput input)
    {
        for (int i = 0; i < fed.Count; i++)
            engine.Axes.Set(fed[i], 0f);
        fed.Clear();
        if (Finished)
        {
            input.Simulated.Restore(Array.Empty<Key>(), Array.Empty<Key>(), Array.Empty<Key>());
            input.PendingClick = null;
            return;
        }
        ReplayFrame f = replay.Frames[frameIndex];
        input.Simulated.Restore(f.Down, f.Pressed, f.Released);
        input.PendingClick = f.Click;
        for (int i = 0; i < f.Axes.Length; i++)
        {
            engine.Axes.Set(f.Axes[i].Key, f.Axes[i].Value);
            fed.Add(f.Axes[i].Key);
        }
        Played++;
        if (++repeat >= f.Count)
        {
            repeat = 0;
            frameIndex++;
        }
    }
}

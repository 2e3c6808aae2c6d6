namespace Groundwork.Platform;

/// <summary>
/// A value that each engine keeps for itself behind one class-wide name: a game's singleton or per-run flag reads
/// the current engine's own copy, so a new engine starts from the initial value and engines run side by
/// side never see each other's. Reading it costs a look-up of the current engine; code that runs per frame and
/// already holds its engine passes it in.
/// </summary>
public sealed class EngineLocal<T>
{
    private readonly int slot = Engine.NewLocalSlot();
    private readonly Func<T>? initial;

    public EngineLocal(Func<T>? initial = null) => this.initial = initial;

    /// <summary>The current engine's value.</summary>
    public T Value
    {
        get => Cell(Engine.Current).Value;
        set => Cell(Engine.Current).Value = value;
    }

    /// <summary>The current engine's value, or <paramref name="fallback"/> when no engine was made.</summary>
    public T ValueOr(T fallback) => Engine.HasCurrent ? Cell(Engine.Current).Value : fallback;

    public T Get(Engine engine) => Cell(engine).Value;

    public void Set(Engine engine, T value) => Cell(engine).Value = value;

    private Holder Cell(Engine engine)
    {
        if (engine.Local(slot) is Holder h)
            return h;
        h = new Holder { Value = initial != null ? initial() : default! };
        engine.SetLocal(slot, h);
        return h;
    }

    private sealed class Holder
    {
        public T Value = default!;
    }
}

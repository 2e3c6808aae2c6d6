namespace Groundwork.Platform;

/// <summary>Where an engine keeps its files and how strict it is with component faults.</summary>
public sealed class EngineOptions
{
    /// <summary>The persistent store file; null keeps the store in memory only.</summary>
    public string? StorePath { get; init; }

    /// <summary>The player's settings file (volumes, keys, window); null keeps the settings in memory only.</summary>
    public string? SettingsPath { get; init; }

    /// <summary>The diagnostic log file; null writes the console and the in-memory tail only.</summary>
    public string? LogPath { get; init; }

    public bool EchoLogToConsole { get; init; } = true;

    /// <summary>
    /// A log the host opened itself (to write its own lines before the engine starts); used instead of one made
    /// from <see cref="LogPath"/> and <see cref="EchoLogToConsole"/>, and disposed with the engine.
    /// </summary>
    public DiagnosticLog? Log { get; init; }

    /// <summary>
    /// When set, an exception thrown by a component step is rethrown to the host (tests want faults loud);
    /// otherwise it is written to the log and the frame goes on (the shipped game must not crash).
    /// </summary>
    public bool ThrowOnComponentException { get; init; }

    public string AppIdentifier { get; init; } = "com.groundwork.constructionsim";

    public bool DevelopmentBuild { get; init; }
}

/// <summary>
/// One running game: clock, scenes, lifecycle, scheduler, tweens, physics, input axes, store, log and
/// application services. Components reach the current engine through the static fronts (<see cref="Time"/>,
/// <see cref="Log"/>, <see cref="Objects"/> ...). One engine runs on one thread at a time; several engines may run
/// side by side on several threads (the tests do), and each flow of control sees its own as current: the one it
/// made or stepped last, and while a step runs, the engine being stepped.
/// </summary>
public sealed partial class Engine : IDisposable
{
    // The engine this thread is stepping: read first, since a step reads the fronts per component (a plain
    // thread-static read, far cheaper than the flowing value).
    [ThreadStatic]
    private static Engine? stepping;

    // The engine of this flow of control outside a step; it follows a test through its awaits.
    private static readonly AsyncLocal<Engine?> flowing = new();

    private static int generation;
    private static int localSlots;

    // The per-engine values behind EngineLocal names, by slot.
    private object?[] locals = Array.Empty<object?>();

    // Change counts that let per-frame caches of this engine keep what they found (see SceneStructure).
    internal long StructureChanges;
    internal long HierarchyChanges;
    internal long RectChanges;

    public Engine(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        Generation = Interlocked.Increment(ref generation);
        flowing.Value = this;
        if (stepping != null)
            stepping = this;
        Log = Options.Log ?? new DiagnosticLog { EchoToConsole = Options.EchoLogToConsole };
        if (Options.Log == null && Options.LogPath != null)
            Log.OpenFile(Options.LogPath);
        Clock = new GameClock();
        Lifecycle = new Lifecycle(this);
        Scheduler = new Scheduler(this);
        Tweens = new TweenEngine(this);
        Scenes = new SceneManager(this);
        Store = new KeyValueStore(Options.StorePath, Log);
        Settings = new KeyValueStore(Options.SettingsPath, Log, "settings");
        App = new AppServices(this);
        Axes = new ControlAxes();
        Physics = new PhysicsWorld(this);
        Audio = new AudioSystem();
        Created?.Invoke(this);
    }

    /// <summary>The current engine. Creating an engine makes it current, and so does stepping it.</summary>
    public static Engine Current => stepping ?? flowing.Value ?? throw new InvalidOperationException("No engine has been created.");

    public static bool HasCurrent => stepping != null || flowing.Value != null;

    /// <summary>
    /// Makes this engine current on this thread until the scope is disposed, at the speed of a step: a host
    /// wraps the work it does outside <see cref="Step"/> (drawing) in it.
    /// </summary>
    public StepScope Enter()
    {
        Engine? outer = stepping;
        stepping = this;
        if (outer != this && flowing.Value != this)
            flowing.Value = this;
        return new StepScope(outer);
    }

    /// <summary>Puts back the engine a thread was stepping before <see cref="Enter"/>.</summary>
    public readonly struct StepScope : IDisposable
    {
        private readonly Engine? outer;

        internal StepScope(Engine? outer) => this.outer = outer;

        public void Dispose() => stepping = outer;
    }

    internal static int NewLocalSlot() => Interlocked.Increment(ref localSlots) - 1;

    internal object? Local(int slot)
    {
        object?[] l = locals;
        return (uint)slot < (uint)l.Length ? l[slot] : null;
    }

    internal void SetLocal(int slot, object value)
    {
        if (slot >= locals.Length)
            Array.Resize(ref locals, Math.Max(slot + 1, Volatile.Read(ref localSlots)));
        locals[slot] = value;
    }

    /// <summary>Raised after each engine is made; lets class-wide singletons of the game forget the previous run.</summary>
    public static event Action<Engine>? Created;

    /// <summary>Counts engines made in this process; a class-wide cache tagged with another generation is stale.</summary>
    public int Generation { get; }

    public EngineOptions Options { get; }
    public DiagnosticLog Log { get; }
    public GameClock Clock { get; }
    public Scheduler Scheduler { get; }
    public TweenEngine Tweens { get; }
    public SceneManager Scenes { get; }
    public KeyValueStore Store { get; }

    /// <summary>The player's settings, in a file of their own beside (not inside) the progress, written the same way.</summary>
    public KeyValueStore Settings { get; }
    public AppServices App { get; }
    public ControlAxes Axes { get; }
    public PhysicsWorld Physics { get; }
    public AudioSystem Audio { get; }
    internal Lifecycle Lifecycle { get; }

    /// <summary>Set by <see cref="AppServices.Quit"/>; the host ends its loop.</summary>
    public bool QuitRequested { get; internal set; }

    /// <summary>Number of behaviours currently active and enabled.</summary>
    public int LiveBehaviourCount => Lifecycle.LiveCount;

    /// <summary>Hook for frame-level engine systems (input polling, particles, animation) that run before the frame step.</summary>
    public event Action? BeforeFrameStep;

    /// <summary>Runs one whole frame without drawing: simulation, immediate-mode pass, structural changes.</summary>
    public void Step(float unscaledDeltaTime)
    {
        using StepScope scope = Enter();
        Simulate(unscaledDeltaTime);
        RunGuiPass();
        EndFrame();
    }

    /// <summary>The simulation half of a frame: starts, physics steps, frame step, tweens, sequences, late step.</summary>
    public void Simulate(float unscaledDeltaTime)
    {
        using StepScope scope = Enter();
        Clock.BeginFrame(unscaledDeltaTime);
        Lifecycle.RunPendingStarts();

        // Whole ticks, so a frame time equal to the physics step runs exactly one step per frame, never 0 or 2.
        int steps = 0;
        long fixedTicks = Clock.FixedDeltaTicks;
        while (Clock.FixedAccumulatorTicks >= fixedTicks)
        {
            if (steps >= Clock.MaxFixedStepsPerFrame)
            {
                // A frame far too long (a stall) drops what it cannot catch up instead of spiralling.
                Clock.FixedAccumulatorTicks %= fixedTicks;
                break;
            }
            Clock.FixedAccumulatorTicks -= fixedTicks;
            Clock.InFixedStep = true;
            try
            {
                Lifecycle.Lists[Lifecycle.FixedList].Run<FixedUpdateStep>(this, "FixedUpdate");
                Physics.Step(Clock.FixedDeltaTime);
                Clock.AdvanceFixed();
            }
            finally
            {
                Clock.InFixedStep = false;
            }
            Lifecycle.RunPendingStarts();
            steps++;
        }

        BeforeFrameStep?.Invoke();
        Lifecycle.RunPendingStarts();
        Lifecycle.Lists[Lifecycle.UpdateList].Run<UpdateStep>(this, "Update");
        Tweens.Step();
        Scheduler.StepCoroutines();
        Scheduler.StepDelayed();
        Lifecycle.Lists[Lifecycle.LateList].Run<LateUpdateStep>(this, "LateUpdate");
    }

    /// <summary>The immediate-mode pass: every OnGUI of a live component, once.</summary>
    public void RunGuiPass()
    {
        using StepScope scope = Enter();
        Lifecycle.Lists[Lifecycle.GuiList].Run<GuiStep>(this, "OnGUI");
    }

    /// <summary>Between frames: queued destroys, then a pending scene switch.</summary>
    public void EndFrame()
    {
        using StepScope scope = Enter();
        Objects.FlushDestroyed(this);
        Scenes.ProcessPending();
        Objects.FlushDestroyed(this);
    }

    internal void Guard(Behaviour b, string step, Action<Behaviour> call)
    {
        try
        {
            call(b);
        }
        catch (Exception e)
        {
            ReportException(e, b, step);
        }
    }

    internal void Guard(Behaviour b, string step, Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            ReportException(e, b, step);
        }
    }

    /// <summary>Runs a step that takes an argument (contact callbacks) under the same fault rules, without a closure.</summary>
    internal void Guard<TArg>(Behaviour b, string step, Action<Behaviour, TArg> call, TArg arg)
    {
        try
        {
            call(b, arg);
        }
        catch (Exception e)
        {
            ReportException(e, b, step);
        }
    }

    internal void ReportException(Exception e, Component c, string step)
    {
        Log.Write($"{e.GetType().Name} in {c.GetType().Name}.{step} on '{c.GameObject?.Name}': {e.Message}");
        if (Options.ThrowOnComponentException)
            throw new ComponentException($"{c.GetType().Name}.{step} on '{c.GameObject?.Name}' failed: {e.Message}", e);
    }

    public void Dispose()
    {
        Physics.Dispose();
        Audio.Dispose();
        Log.Dispose();
        if (flowing.Value == this)
            flowing.Value = null;
        if (stepping == this)
            stepping = null;
    }
}

public sealed class ComponentException : Exception
{
    public ComponentException(string message, Exception inner) : base(message, inner) { }
}

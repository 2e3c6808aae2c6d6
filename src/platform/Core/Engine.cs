namespace Groundwork.Platform;

/// <summary>Where an engine keeps its files and how strict it is with component faults.</summary>
public sealed class EngineOptions
{
    /// <summary>The persistent store file; null keeps the store in memory only.</summary>
    public string? StorePath { get; init; }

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
/// application services. Exactly one engine is current at a time; components reach it through the static
/// fronts (<see cref="Time"/>, <see cref="Log"/>, <see cref="Objects"/> ...). Everything runs on one thread.
/// </summary>
public sealed partial class Engine : IDisposable
{
    private static Engine? current;
    private static int generation;

    public Engine(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        Generation = Interlocked.Increment(ref generation);
        current = this;
        Log = Options.Log ?? new DiagnosticLog { EchoToConsole = Options.EchoLogToConsole };
        if (Options.Log == null && Options.LogPath != null)
            Log.OpenFile(Options.LogPath);
        Clock = new GameClock();
        Lifecycle = new Lifecycle(this);
        Scheduler = new Scheduler(this);
        Tweens = new TweenEngine(this);
        Scenes = new SceneManager(this);
        Store = new KeyValueStore(Options.StorePath, Log);
        App = new AppServices(this);
        Axes = new ControlAxes();
        Physics = new PhysicsWorld(this);
        Audio = new AudioSystem();
        Created?.Invoke(this);
    }

    /// <summary>The current engine. Creating an engine makes it current.</summary>
    public static Engine Current => current ?? throw new InvalidOperationException("No engine has been created.");

    public static bool HasCurrent => current != null;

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
    public AppServices App { get; }
    public ControlAxes Axes { get; }
    public PhysicsWorld Physics { get; }
    public AudioSystem Audio { get; }
    internal Lifecycle Lifecycle { get; }

    /// <summary>Set by <see cref="AppServices.Quit"/>; the host ends its loop.</summary>
    public bool QuitRequested { get; internal set; }

    /// <summary>Number of behaviours currently active and enabled.</summary>
    public int LiveBehaviourCount => Lifecycle.LiveCount;

    private static readonly Action<Behaviour> FixedStep = static b => b.CallFixedUpdate();
    private static readonly Action<Behaviour> UpdateStep = static b => b.CallUpdate();
    private static readonly Action<Behaviour> LateStep = static b => b.CallLateUpdate();
    private static readonly Action<Behaviour> GuiStep = static b => b.CallOnGUI();

    /// <summary>Hook for frame-level engine systems (input polling, particles, animation) that run before the frame step.</summary>
    public event Action? BeforeFrameStep;

    /// <summary>Runs one whole frame without drawing: simulation, immediate-mode pass, structural changes.</summary>
    public void Step(float unscaledDeltaTime)
    {
        Simulate(unscaledDeltaTime);
        RunGuiPass();
        EndFrame();
    }

    /// <summary>The simulation half of a frame: starts, physics steps, frame step, tweens, sequences, late step.</summary>
    public void Simulate(float unscaledDeltaTime)
    {
        current = this;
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
                Lifecycle.Lists[Lifecycle.FixedList].Run(this, FixedStep, "FixedUpdate");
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
        Lifecycle.Lists[Lifecycle.UpdateList].Run(this, UpdateStep, "Update");
        Tweens.Step();
        Scheduler.StepCoroutines();
        Scheduler.StepDelayed();
        Lifecycle.Lists[Lifecycle.LateList].Run(this, LateStep, "LateUpdate");
    }

    /// <summary>The immediate-mode pass: every OnGUI of a live component, once.</summary>
    public void RunGuiPass() => Lifecycle.Lists[Lifecycle.GuiList].Run(this, GuiStep, "OnGUI");

    /// <summary>Between frames: queued destroys, then a pending scene switch.</summary>
    public void EndFrame()
    {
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
        if (current == this)
            current = null;
    }
}

public sealed class ComponentException : Exception
{
    public ComponentException(string message, Exception inner) : base(message, inner) { }
}

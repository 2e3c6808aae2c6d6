using System.Collections;

namespace Groundwork.Platform;

/// <summary>
/// Base of every game component. The lifecycle contract, which every subclass may rely on:
///
/// 1. <see cref="Awake"/> runs once, when the component's object is first active in a live scene (at once for a
///    component added to an active object at run time; after the whole tree is built for scenes and copies, so
///    every Awake of a new scene runs before any Start). It runs whether or not the component is enabled.
/// 2. <see cref="OnEnable"/> runs each time the component becomes active and enabled; <see cref="OnDisable"/>
///    each time it stops being so (disabled, object or an ancestor switched off, moved under a switched-off
///    parent, destroyed, its scene unloaded).
/// 3. <see cref="Start"/> runs once, before the first frame or physics step in which the component is active
///    and enabled. A component disabled before that keeps its Start pending until it is enabled again. A
///    component enabled in the middle of a frame gets no step of that frame; its Start comes first next frame.
/// 4. Within one frame: pending Starts; zero or more physics steps of <see cref="Time.FixedDeltaTime"/> game
///    time (none at time scale 0; each: every <see cref="FixedUpdate"/>, then the physics world steps and raises
///    the contact callbacks, then Starts that became due); every <see cref="Update"/>; tweens; timed sequences;
///    delayed calls; every <see cref="LateUpdate"/>; the immediate-mode pass <see cref="OnGUI"/>; then, between
///    frames, destroys (every OnDisable of a tree before its OnDestroys) and scene switches.
/// 5. Timed sequences (<see cref="StartCoroutine"/>) stop for good when the object or an ancestor is switched off
///    or the component is destroyed; disabling only the component leaves them running. A sequence runs at most
///    once per frame: `yield return null` resumes next frame, even for a sequence started earlier in this one.
///    Delayed calls (<see cref="Invoke"/>, <see cref="InvokeRepeating"/>) keep running while the object is off
///    and end only with the component. All waits count game time and stand still at time scale 0.
/// 6. Within one list, components run in the order they became enabled.
/// 7. A fault thrown by any step (contact callbacks included) is written to the log and the frame goes on; a
///    host that asks for it (tests) gets it rethrown instead.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool Registered;
    internal bool StartQueued;
    internal int RunningCoroutines;
    internal bool UsedInvoke;
    internal int[] ListSlots = { -1, -1, -1, -1 };
    private ContactHandlers contactHandlers = ContactHandlers.Unknown;

    /// <summary>Which contact callbacks this component's class overrides (the others are empty).</summary>
    internal ContactHandlers ContactHandlers => contactHandlers != ContactHandlers.Unknown ? contactHandlers : contactHandlers = ContactHandlerCache.Of(GetType());

    internal override void ResetForCopy()
    {
        base.ResetForCopy();
        Awoken = false;
        Started = false;
        Registered = false;
        StartQueued = false;
        RunningCoroutines = 0;
        UsedInvoke = false;
        ListSlots = new[] { -1, -1, -1, -1 };
    }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
                return;
            enabled = value;
            Engine.Current.Lifecycle.EnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => Registered;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnGUI() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerStay(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnCollisionEnter(Collision collision) { }
    protected virtual void OnParticleCollision(GameObject other) { }


    // The engine calls the steps through these, so subclasses override plain protected methods.
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnGUI() => OnGUI();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();

    // Contact callbacks come from inside the physics step; a fault in one is handled like any other step's
    // (logged, or rethrown for tests) instead of tearing the physics step apart.
    internal void CallTriggerEnter(Collider other) => Engine.Current.Guard(this, "OnTriggerEnter", static (b, o) => b.OnTriggerEnter(o), other);
    internal void CallTriggerStay(Collider other) => Engine.Current.Guard(this, "OnTriggerStay", static (b, o) => b.OnTriggerStay(o), other);
    internal void CallTriggerExit(Collider other) => Engine.Current.Guard(this, "OnTriggerExit", static (b, o) => b.OnTriggerExit(o), other);
    internal void CallCollisionEnter(Collision collision) => Engine.Current.Guard(this, "OnCollisionEnter", static (b, c) => b.OnCollisionEnter(c), collision);
    internal void CallParticleCollision(GameObject other) => Engine.Current.Guard(this, "OnParticleCollision", static (b, o) => b.OnParticleCollision(o), other);

    /// <summary>Starts a timed sequence; its first step runs now, up to its first yield.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Engine.Current.Scheduler.Start(this, routine);

    public void StopCoroutine(Coroutine? coroutine) => coroutine?.Stop();

    public void StopAllCoroutines() => Engine.Current.Scheduler.StopAll(this);

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(Action action, float delay) => Engine.Current.Scheduler.Invoke(this, action, delay, -1f);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> and then every <paramref name="rate"/> seconds of game time.</summary>
    public void InvokeRepeating(Action action, float delay, float rate) =>
        Engine.Current.Scheduler.Invoke(this, action, delay, rate <= 0f ? Engine.Current.Clock.FixedDeltaTime : rate);

    public void CancelInvoke() => Engine.Current.Scheduler.CancelInvokes(this);

    /// <summary>Cancels the pending calls of one action (compared as delegates: same method on the same target).</summary>
    public void CancelInvoke(Action action) => Engine.Current.Scheduler.CancelInvokes(this, action);

    public bool IsInvoking() => Engine.Current.Scheduler.HasInvokes(this);

    public bool IsInvoking(Action action) => Engine.Current.Scheduler.HasInvokes(this, action);
}

[Flags]
internal enum ContactHandlers : byte
{
    None = 0,
    Enter = 1,
    Stay = 2,
    Exit = 4,
    Collision = 8,
    Unknown = 128,
}

internal static class ContactHandlerCache
{
    private static readonly Dictionary<Type, ContactHandlers> Cache = new();

    public static ContactHandlers Of(Type t)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(t, out ContactHandlers known))
                return known;
            ContactHandlers h = ContactHandlers.None;
            if (Overrides(t, "OnTriggerEnter", typeof(Collider)))
                h |= ContactHandlers.Enter;
            if (Overrides(t, "OnTriggerStay", typeof(Collider)))
                h |= ContactHandlers.Stay;
            if (Overrides(t, "OnTriggerExit", typeof(Collider)))
                h |= ContactHandlers.Exit;
            if (Overrides(t, "OnCollisionEnter", typeof(Collision)))
                h |= ContactHandlers.Collision;
            Cache[t] = h;
            return h;
        }
    }

    private static bool Overrides(Type t, string name, Type arg)
    {
        System.Reflection.MethodInfo? m = t.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, null, new[] { arg }, null);
        return m != null && m.DeclaringType != typeof(Behaviour);
    }
}

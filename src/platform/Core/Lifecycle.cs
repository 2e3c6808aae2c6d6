using System.Reflection;

namespace Groundwork.Platform;

/// <summary>
/// Keeps the per-step lists of live behaviours and carries out the lifecycle contract written on
/// <see cref="Behaviour"/>. A behaviour is in a list only while it is active and enabled in a live scene, and only
/// in the lists whose step it overrides, so idle components cost nothing per frame.
/// </summary>
internal sealed class Lifecycle
{
    internal const int FixedList = 0, UpdateList = 1, LateList = 2, GuiList = 3;

    private static readonly Dictionary<Type, bool[]> OverrideCache = new();
    private static readonly string[] StepNames = { "FixedUpdate", "Update", "LateUpdate", "OnGUI" };

    private readonly Engine engine;
    internal readonly BehaviourList[] Lists = { new(FixedList), new(UpdateList), new(LateList), new(GuiList) };
    internal readonly LiveUi LiveUi = new();
    private readonly List<Behaviour> startQueue = new();
    // Components destroyed while a walk is going over their object's list leave the list after the walk, so
    // that the walk's index never skips a neighbour.
    private readonly List<Component> leaveAfterWalk = new();
    private int walkDepth;
    internal int Suspended;

    public Lifecycle(Engine engine) => this.engine = engine;

    public int LiveCount { get; private set; }

    /// <summary>Whether components of <paramref name="go"/> should be running now.</summary>
    internal bool IsLive(GameObject go) => Suspended == 0 && go.Scene.IsLive && go.ActiveInHierarchy;

    public void ComponentAdded(Component c)
    {
        if (IsLive(c.GameObject))
            Activate(c);
    }

    public void EnabledChanged(Behaviour b)
    {
        if (!b.Awoken || b.IsDestroyed || !IsLive(b.GameObject))
            return;
        if (b.Enabled && !b.Registered)
            Enable(b);
        else if (!b.Enabled && b.Registered)
            Disable(b);
    }

    /// <summary>The object's own flag changed and with it the activity of its subtree.</summary>
    public void HierarchyActiveChanged(GameObject root, bool active)
    {
        if (Suspended > 0 || !root.Scene.IsLive)
            return;
        Walk(root, active);
    }

    /// <summary>Switches a live subtree off for teardown (its flags stay as they are).</summary>
    public void DeactivateTree(GameObject root)
    {
        if (Suspended == 0)
            Walk(root, false);
    }

    /// <summary>Brings a freshly built tree (scene activation, copies) to life.</summary>
    public void ActivateTree(GameObject root)
    {
        if (IsLive(root))
            Walk(root, true);
    }

    /// <summary>
    /// After a reparent or a move between scenes: the subtree may have gone from running to not running (moved
    /// under a switched-off parent, into a scene that is not live) or back, exactly as if it had been switched.
    /// </summary>
    public void PlaceChanged(GameObject go, bool wasLive)
    {
        if (Suspended > 0)
            return;
        bool nowLive = IsLive(go);
        if (wasLive != nowLive)
            Walk(go, nowLive);
    }

    public void ParentChanged(GameObject go, bool wasLive)
    {
        for (int i = 0; i < go.components.Count; i++)
            go.components[i].OnParentChanged();
        PlaceChanged(go, wasLive);
    }

    // The root's own flag is the one that just changed (or does not matter); below it, a switched-off object
    // keeps its subtree out of the walk, since its activity does not change.
    private void Walk(GameObject go, bool active, bool isRoot = true)
    {
        walkDepth++;
        try
        {
            WalkInner(go, active, isRoot);
        }
        finally
        {
            if (--walkDepth == 0 && leaveAfterWalk.Count > 0)
            {
                for (int i = 0; i < leaveAfterWalk.Count; i++)
                    leaveAfterWalk[i].GameObject.components.Remove(leaveAfterWalk[i]);
                leaveAfterWalk.Clear();
            }
        }
    }

    /// <summary>Takes a destroyed component off its object's list, now or once the walk in progress is over.</summary>
    internal void RemoveFromObject(Component c)
    {
        if (walkDepth > 0)
            leaveAfterWalk.Add(c);
        else
            c.GameObject.components.Remove(c);
    }

    private void WalkInner(GameObject go, bool active, bool isRoot)
    {
        if ((!isRoot && !go.ActiveSelf) || go.IsDestroyed)
            return;
        if (active)
        {
            if (go.Destroying)
                return;
            // Index loop: an Awake may add components to its own object (they activate on their own when added).
            for (int i = 0; i < go.components.Count; i++)
            {
                // An Awake or OnEnable may switch this object or an ancestor off; the rest then stays asleep.
                if (!go.ActiveInHierarchy)
                    return;
                Activate(go.components[i]);
            }
        }
        else
        {
            engine.Scheduler.StopAllOn(go);
            for (int i = 0; i < go.components.Count; i++)
                Deactivate(go.components[i]);
        }
        List<Transform> children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            if (active && !go.ActiveInHierarchy)
                return;
            WalkInner(children[i].GameObject, active, isRoot: false);
        }
    }

    private void Activate(Component c)
    {
        if (c.IsDestroyed)
            return;
        if (c is not Behaviour b)
        {
            if (!c.HierarchyActive)
            {
                c.HierarchyActive = true;
                c.OnHierarchyActiveChanged(true);
            }
            return;
        }
        if (!b.Awoken)
        {
            b.Awoken = true;
            engine.Guard(b, "Awake", static x => x.CallAwake());
            if (b.IsDestroyed || !IsLive(b.GameObject))
                return;
        }
        if (b.Enabled && !b.Registered)
            Enable(b);
    }

    private void Deactivate(Component c)
    {
        if (c is Behaviour b)
        {
            if (b.Registered)
                Disable(b);
        }
        else if (c.HierarchyActive)
        {
            c.HierarchyActive = false;
            c.OnHierarchyActiveChanged(false);
        }
    }

    private void Enable(Behaviour b)
    {
        b.Registered = true;
        LiveCount++;
        bool[] overrides = OverridesOf(b.GetType());
        for (int i = 0; i < Lists.Length; i++)
            if (overrides[i])
                Lists[i].Add(b);
        LiveUi.Enabled(b);
        if (!b.Started && !b.StartQueued)
        {
            b.StartQueued = true;
            startQueue.Add(b);
        }
        engine.Guard(b, "OnEnable", static x => x.CallOnEnable());
    }

    private void Disable(Behaviour b)
    {
        b.Registered = false;
        LiveCount--;
        for (int i = 0; i < Lists.Length; i++)
            Lists[i].Remove(b);
        LiveUi.Disabled(b);
        engine.Guard(b, "OnDisable", static x => x.CallOnDisable());
    }

    /// <summary>Runs the Starts that are due. Called before physics steps and before the frame step.</summary>
    public void RunPendingStarts()
    {
        if (startQueue.Count == 0)
            return;
        // A Start may enable further components; they join the queue and start in this same pass.
        int i = 0;
        try
        {
            for (; i < startQueue.Count; i++)
            {
                Behaviour b = startQueue[i];
                b.StartQueued = false;
                // Disabled or switched off before its turn: it is queued again when it comes back.
                if (b.Started || !b.Registered || b.IsDestroyed)
                    continue;
                b.Started = true;
                engine.Guard(b, "Start", static x => x.CallStart());
            }
        }
        finally
        {
            // After a rethrown fault keep the ones not reached yet.
            if (i >= startQueue.Count)
                startQueue.Clear();
            else
                startQueue.RemoveRange(0, i + 1);
        }
    }

    public void Destroyed(Component c)
    {
        if (c is Behaviour b)
        {
            if (b.Registered)
                Disable(b);
            engine.Scheduler.Forget(b);
            if (b.Awoken)
                engine.Guard(b, "OnDestroy", static x => x.CallOnDestroy());
            // OnDestroy may have started something of its own; it ends with the component.
            engine.Scheduler.Forget(b);
        }
        else if (c.HierarchyActive)
        {
            c.HierarchyActive = false;
            c.OnHierarchyActiveChanged(false);
        }
    }

    private static bool[] OverridesOf(Type t)
    {
        lock (OverrideCache)
        {
            if (OverrideCache.TryGetValue(t, out bool[]? cached))
                return cached;
            var result = new bool[StepNames.Length];
            for (int i = 0; i < StepNames.Length; i++)
            {
                MethodInfo? m = t.GetMethod(StepNames[i], BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, Type.EmptyTypes, null);
                result[i] = m != null && m.DeclaringType != typeof(Behaviour);
            }
            OverrideCache[t] = result;
            return result;
        }
    }
}

/// <summary>One of the steps a frame walks its members with.</summary>
internal interface IBehaviourStep
{
    static abstract void Call(Behaviour b);
}

internal struct FixedUpdateStep : IBehaviourStep
{
    public static void Call(Behaviour b) => b.CallFixedUpdate();
}

internal struct UpdateStep : IBehaviourStep
{
    public static void Call(Behaviour b) => b.CallUpdate();
}

internal struct LateUpdateStep : IBehaviourStep
{
    public static void Call(Behaviour b) => b.CallLateUpdate();
}

internal struct GuiStep : IBehaviourStep
{
    public static void Call(Behaviour b) => b.CallOnGUI();
}

/// <summary>
/// A list that can gain and lose members while it is being walked: removal leaves a hole that is closed after
/// the walk, and members added during a walk wait for the next one.
/// </summary>
internal sealed class BehaviourList
{
    private readonly int slot;
    private Behaviour?[] items = new Behaviour?[64];
    private int count;
    private bool holes;
    private bool walking;

    public BehaviourList(int slot) => this.slot = slot;

    public int Count => count;

    public void Add(Behaviour b)
    {
        if (count == items.Length)
        {
            // Closing holes moves members, which a walk in progress must not see.
            if (holes && !walking)
                Compact();
            if (count == items.Length)
                Array.Resize(ref items, items.Length * 2);
        }
        b.ListSlots[slot] = count;
        items[count++] = b;
    }

    public void Remove(Behaviour b)
    {
        int i = b.ListSlots[slot];
        if (i < 0)
            return;
        items[i] = null;
        b.ListSlots[slot] = -1;
        holes = true;
    }

    // PERF: the per-frame and per-physics-step walk, on every member of every live scene. The step is a struct
    // type, so the call is made directly (no delegate), and one try around the loop stands for a guard per member:
    // a fault is reported as the guard reports it and the walk goes on with the next member.
    public void Run<TStep>(Engine engine, string stepName) where TStep : struct, IBehaviourStep
    {
        int n = count;
        walking = true;
        try
        {
            int i = 0;
            while (i < n)
            {
                Behaviour? b = null;
                try
                {
                    for (; i < n; i++)
                    {
                        b = items[i];
                        // A member enabled during this frame waits for its Start before its first step.
                        if (b != null && b.Started)
                            TStep.Call(b);
                    }
                }
                catch (Exception e)
                {
                    engine.ReportException(e, b!, stepName);
                    i++;
                }
            }
        }
        finally
        {
            walking = false;
            if (holes)
                Compact();
        }
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            Behaviour? b = items[r];
            if (b == null)
                continue;
            b.ListSlots[slot] = w;
            items[w++] = b;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = false;
    }
}

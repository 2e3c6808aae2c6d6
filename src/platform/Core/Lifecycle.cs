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
    private readonly List<Behaviour> startQueue = new();
    internal int Suspended;

    public Lifecycle(Engine engine) => this.engine = engine;

    public int LiveCount { get; private set; }

    private bool IsLive(GameObject go) => Suspended == 0 && go.Scene.IsLive && go.ActiveInHierarchy && !go.IsDestroyed;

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

    public void HierarchyActiveChanged(GameObject root, bool active)
    {
        if (Suspended > 0 || !root.Scene.IsLive)
            return;
        Walk(root, active, true);
    }

    /// <summary>Brings a freshly built tree (scene activation, copies) to life.</summary>
    public void ActivateTree(GameObject root)
    {
        if (root.ActiveInHierarchy && root.Scene.IsLive)
            Walk(root, true);
    }

    public void ParentChanged(GameObject go)
    {
        foreach (Component c in go.components)
            c.OnParentChanged();
        if (Suspended > 0 || !go.Scene.IsLive)
            return;
        // Moving under an inactive parent (or out of one) changes activity just like SetActive.
        bool active = go.ActiveInHierarchy;
        bool anyLive = AnyRegisteredOrAwake(go);
        if (active)
            Walk(go, true);
        else if (anyLive)
            Walk(go, false);
    }

    private static bool AnyRegisteredOrAwake(GameObject go)
    {
        foreach (Component c in go.components)
            if (c is Behaviour b && b.Registered)
                return true;
        return false;
    }

    private void Walk(GameObject go, bool active, bool isRoot = false)
    {
        // The object switched off itself already reads ActiveSelf false; its inactive children were off before.
        if ((!go.ActiveSelf && !isRoot) || go.IsDestroyed)
            return;
        if (active)
        {
            // Copy: an Awake may add components to its own object.
            for (int i = 0; i < go.components.Count; i++)
            {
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
        // Index loop over a list an Awake may grow; children added there are activated by their own creation.
        IReadOnlyList<Transform> children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            Walk(children[i].GameObject, active);
    }

    private void Activate(Component c)
    {
        if (c.IsDestroyed)
            return;
        if (c is not Behaviour b)
        {
            c.OnHierarchyActiveChanged(true);
            return;
        }
        if (!b.Awoken)
        {
            b.Awoken = true;
            engine.Guard(b, "Awake", static x => x.CallAwake());
            if (b.IsDestroyed || !b.GameObject.ActiveInHierarchy)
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
        else
        {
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
        engine.Guard(b, "OnEnable", static x => x.CallOnEnable());
        if (!b.Started)
            startQueue.Add(b);
    }

    private void Disable(Behaviour b)
    {
        b.Registered = false;
        LiveCount--;
        for (int i = 0; i < Lists.Length; i++)
            Lists[i].Remove(b);
        engine.Guard(b, "OnDisable", static x => x.CallOnDisable());
    }

    /// <summary>Runs the Starts that are due. Called before physics steps and before the frame step.</summary>
    public void RunPendingStarts()
    {
        // A Start may enable further components; they join the queue and start in this same pass.
        for (int i = 0; i < startQueue.Count; i++)
        {
            Behaviour b = startQueue[i];
            if (b.Started || !b.Registered || b.IsDestroyed)
                continue;
            b.Started = true;
            engine.Guard(b, "Start", static x => x.CallStart());
        }
        startQueue.Clear();
    }

    public void Destroyed(Component c)
    {
        if (c is Behaviour b)
        {
            if (b.Registered)
                Disable(b);
            if (b.Awoken)
                engine.Guard(b, "OnDestroy", static x => x.CallOnDestroy());
            engine.Scheduler.Forget(b);
        }
        else
        {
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

/// <summary>
/// A list that can lose members while it is being walked: removal leaves a hole that the next walk closes.
/// </summary>
internal sealed class BehaviourList
{
    private readonly int slot;
    private Behaviour?[] items = new Behaviour?[64];
    private int count;
    private bool holes;

    public BehaviourList(int slot) => this.slot = slot;

    public int Count => count;

    public void Add(Behaviour b)
    {
        if (count == items.Length)
        {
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

    // PERF: the per-frame and per-physics-step walk. Members added during the walk wait for the next one.
    public void Run(Engine engine, Action<Behaviour> step, string stepName)
    {
        int n = count;
        for (int i = 0; i < n; i++)
        {
            Behaviour? b = items[i];
            if (b != null)
                engine.Guard(b, stepName, step);
        }
        if (holes)
            Compact();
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

namespace Groundwork.Platform;

/// <summary>One loaded (or loading) scene: a name and its root objects.</summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = new();

    internal Scene(Engine engine, string name, int buildIndex)
    {
        Engine = engine;
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }
    public int BuildIndex { get; }

    /// <summary>The engine this scene belongs to; kept so that its objects need not look up the current one.</summary>
    public Engine Engine { get; }

    /// <summary>Live scenes run the lifecycle; a scene being built or waiting for activation does not yet.</summary>
    public bool IsLive { get; internal set; }

    public IReadOnlyList<GameObject> RootObjects => roots;

    internal void AddRoot(GameObject go)
    {
        if (!roots.Contains(go))
            roots.Add(go);
        SceneStructure.Changed(Engine);
    }

    internal void RemoveRoot(GameObject go)
    {
        roots.Remove(go);
        SceneStructure.Changed(Engine);
    }

    internal int RootIndexOf(GameObject go) => roots.IndexOf(go);

    internal void MoveRoot(GameObject go, int index)
    {
        if (!roots.Remove(go))
            return;
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
        SceneStructure.Changed(Engine);
    }

    public override string ToString() => Name;
}

/// <summary>A scene of the build order: its name and the code that builds its object tree.</summary>
public sealed record SceneDefinition(string Name, Action<Scene> Build);

/// <summary>
/// A background scene load. <see cref="Progress"/> climbs to 0.9f while the scene is being prepared and stays
/// there (exactly 0.9f) while <see cref="AllowSceneActivation"/> is false; the switch happens between frames once
/// it is allowed, after which progress is 1 and the load is done. A load replaced by a newer request before it
/// switched is abandoned: it never switches and stops being waited on.
/// </summary>
public sealed class AsyncOperation : IYieldInstruction
{
    internal AsyncOperation(SceneDefinition definition, int buildIndex, float loadSeconds)
    {
        Definition = definition;
        BuildIndex = buildIndex;
        LoadSeconds = loadSeconds;
    }

    internal SceneDefinition Definition { get; }
    internal int BuildIndex { get; }
    internal float LoadSeconds { get; }
    internal float Elapsed;
    internal Scene? Built;

    public string SceneName => Definition.Name;
    public bool AllowSceneActivation { get; set; } = true;
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public bool IsAbandoned { get; internal set; }
    public bool KeepWaiting => !IsDone && !IsAbandoned;
}

/// <summary>
/// The build order and the loaded scenes. A load replaces the active scene between frames; objects marked to
/// survive loads live in a scene of their own that is never unloaded. Of several load requests before the
/// switch, the last one wins.
/// </summary>
public sealed class SceneManager
{
    public const string PersistentSceneName = "DontDestroyOnLoad";
    private const int TeardownLimit = 1_000_000;

    private readonly Engine engine;
    private readonly List<SceneDefinition> buildOrder = new();
    private SceneDefinition? pendingLoad;
    private int pendingIndex;
    private AsyncOperation? asyncLoad;
    private Scene? constructing;

    internal readonly List<GameObject> DestroyQueue = new();
    internal readonly List<Component> ComponentDestroyQueue = new();

    /// <summary>The live canvases, focus scopes and back-closable layers of this engine.</summary>
    internal LiveUi LiveUi => engine.Lifecycle.LiveUi;

    internal SceneManager(Engine engine)
    {
        this.engine = engine;
        Persistent = new Scene(engine, PersistentSceneName, -1) { IsLive = true };
        Active = new Scene(engine, "Untitled", -1) { IsLive = true };
    }

    public Scene Active { get; private set; }
    public Scene Persistent { get; }

    /// <summary>
    /// How long a background load takes, in unscaled seconds, before it reports 0.9. Building a scene in code is
    /// quick; a host or test sets this to see the loading screen creep.
    /// </summary>
    public float BackgroundLoadSeconds { get; set; }

    public IReadOnlyList<SceneDefinition> BuildOrder => buildOrder;

    /// <summary>The background load in progress, if any.</summary>
    public AsyncOperation? PendingAsyncLoad => asyncLoad;

    /// <summary>The name of the scene a plain load will switch to at the end of this frame, if any.</summary>
    public string? PendingSceneName => pendingLoad?.Name;

    public event Action<Scene>? SceneLoaded;

    internal Scene SceneForNewObjects => constructing ?? Active;

    public void Register(SceneDefinition definition)
    {
        if (IndexOf(definition.Name) >= 0)
            throw new ArgumentException($"Scene '{definition.Name}' is already in the build order.");
        buildOrder.Add(definition);
    }

    public void Register(string name, Action<Scene> build) => Register(new SceneDefinition(name, build));

    public int IndexOf(string name)
    {
        for (int i = 0; i < buildOrder.Count; i++)
            if (string.Equals(buildOrder[i].Name, name, StringComparison.Ordinal))
                return i;
        return -1;
    }

    /// <summary>Requests a switch to the named scene; it happens between frames. An unknown name is logged.</summary>
    public void LoadScene(string name)
    {
        int index = IndexOf(name);
        if (index < 0)
        {
            LogUnknown(name);
            return;
        }
        LoadScene(index);
    }

    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= buildOrder.Count)
        {
            engine.Log.Write($"Scene with build index {buildIndex} couldn't be loaded: the build order holds {buildOrder.Count} scenes.");
            return;
        }
        if (asyncLoad != null)
            Abandon(asyncLoad, buildOrder[buildIndex].Name);
        pendingLoad = buildOrder[buildIndex];
        pendingIndex = buildIndex;
    }

    /// <summary>Loads the scene at once (between-frame rules do not apply); for hosts and tests setting up.</summary>
    public void LoadSceneNow(string name)
    {
        LoadScene(name);
        ProcessPending();
    }

    /// <summary>Starts a background load. Returns null (and logs) for an unknown name.</summary>
    public AsyncOperation? LoadSceneAsync(string name)
    {
        int index = IndexOf(name);
        if (index < 0)
        {
            LogUnknown(name);
            return null;
        }
        return LoadSceneAsync(index);
    }

    public AsyncOperation? LoadSceneAsync(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= buildOrder.Count)
        {
            engine.Log.Write($"Scene with build index {buildIndex} couldn't be loaded: the build order holds {buildOrder.Count} scenes.");
            return null;
        }
        SceneDefinition def = buildOrder[buildIndex];
        if (asyncLoad != null)
            Abandon(asyncLoad, def.Name);
        pendingLoad = null;
        asyncLoad = new AsyncOperation(def, buildIndex, BackgroundLoadSeconds);
        return asyncLoad;
    }

    private void LogUnknown(string name) =>
        engine.Log.Write($"Scene '{LogText.Escape(name)}' couldn't be loaded because it is not in the build order.");

    private void Abandon(AsyncOperation op, string replacement)
    {
        if (asyncLoad == op)
            asyncLoad = null;
        op.IsAbandoned = true;
        if (op.Built != null)
        {
            TearDown(op.Built);
            op.Built = null;
        }
        engine.Log.Write($"Background load of '{op.SceneName}' was abandoned for a load of '{replacement}'.");
    }

    internal void ProcessPending()
    {
        if (asyncLoad != null)
            StepAsync(asyncLoad);
        if (pendingLoad != null)
        {
            SceneDefinition def = pendingLoad;
            pendingLoad = null;
            Scene? built = Build(def, pendingIndex);
            if (built != null)
                SwitchTo(built);
        }
    }

    private void StepAsync(AsyncOperation op)
    {
        if (op.Built == null)
        {
            op.Built = Build(op.Definition, op.BuildIndex);
            if (op.Built == null)
            {
                asyncLoad = null;
                op.IsAbandoned = true;
                return;
            }
        }
        op.Elapsed += engine.Clock.UnscaledDeltaTime;
        float fraction = op.LoadSeconds <= 0f ? 1f : Math.Clamp(op.Elapsed / op.LoadSeconds, 0f, 1f);
        op.Progress = fraction >= 1f ? 0.9f : 0.9f * fraction;
        if (fraction >= 1f && op.AllowSceneActivation)
        {
            asyncLoad = null;
            Scene built = op.Built;
            op.Progress = 1f;
            op.IsDone = true;
            SwitchTo(built);
        }
    }

    private Scene? Build(SceneDefinition def, int index)
    {
        var scene = new Scene(engine, def.Name, index);
        Scene? outer = constructing;
        constructing = scene;
        try
        {
            def.Build(scene);
        }
        catch (Exception e)
        {
            constructing = outer;
            engine.Log.Write($"Scene '{def.Name}' couldn't be loaded: building it failed with {e.GetType().Name}: {e.Message}");
            TearDown(scene);
            if (engine.Options.ThrowOnComponentException)
                throw;
            return null;
        }
        finally
        {
            constructing = outer;
        }
        return scene;
    }

    private void TearDown(Scene scene)
    {
        // An OnDisable or OnDestroy may create objects in the scene that is going; they go with it.
        int guard = 0;
        while (scene.RootObjects.Count > 0 && guard++ < TeardownLimit)
        {
            GameObject go = scene.RootObjects[^1];
            if (go.IsDestroyed)
                scene.RemoveRoot(go);
            else
                Objects.DestroyObjectNow(engine, go);
        }
        scene.IsLive = false;
    }

    private void SwitchTo(Scene next)
    {
        // Everything of the old scene ends with it: OnDisable/OnDestroy, sequences, delayed calls, tweens.
        TearDown(Active);
        engine.Tweens.KillDestroyedTargets();
        Active = next;
        SceneStructure.Changed(engine);
        next.IsLive = true;
        // A copy of the roots: an Awake may move objects to the persistent scene or create new roots.
        GameObject[] roots = new GameObject[next.RootObjects.Count];
        for (int i = 0; i < roots.Length; i++)
            roots[i] = next.RootObjects[i];
        foreach (GameObject root in roots)
            if (!root.IsDestroyed && root.Transform.Parent == null)
                engine.Lifecycle.ActivateTree(root);
        engine.Log.Write($"Scene loaded: {next.Name}");
        SceneLoaded?.Invoke(next);
    }

    internal void MoveToPersistent(GameObject root)
    {
        if (root.Scene == Persistent)
            return;
        bool wasLive = engine.Lifecycle.IsLive(root);
        root.Scene.RemoveRoot(root);
        root.SetSceneRecursive(Persistent);
        Persistent.AddRoot(root);
        engine.Lifecycle.PlaceChanged(root, wasLive);
    }

    internal GameObject? FindObject(string name) => FindIn(Active, name) ?? FindIn(Persistent, name);

    private static GameObject? FindIn(Scene scene, string name)
    {
        IReadOnlyList<GameObject> roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++)
        {
            GameObject? g = FindDeep(roots[i], name);
            if (g != null)
                return g;
        }
        return null;
    }

    private static GameObject? FindDeep(GameObject go, string name)
    {
        if (!go.ActiveSelf || go.IsDestroyed || go.Destroying)
            return null;
        if (string.Equals(go.Name, name, StringComparison.Ordinal))
            return go;
        List<Transform> children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            GameObject? g = FindDeep(children[i].GameObject, name);
            if (g != null)
                return g;
        }
        return null;
    }

    internal T? FindFirst<T>(bool includeInactive) where T : class => FindFirstIn<T>(Active, includeInactive) ?? FindFirstIn<T>(Persistent, includeInactive);

    private static T? FindFirstIn<T>(Scene s, bool includeInactive) where T : class
    {
        IReadOnlyList<GameObject> roots = s.RootObjects;
        for (int i = 0; i < roots.Count; i++)
        {
            T? c = roots[i].GetComponentInChildren<T>(includeInactive);
            if (c != null)
                return c;
        }
        return null;
    }

    internal void FindAll<T>(List<T> results, bool includeInactive) where T : class
    {
        FindAllIn(Active, results, includeInactive);
        FindAllIn(Persistent, results, includeInactive);
    }

    private static void FindAllIn<T>(Scene s, List<T> results, bool includeInactive) where T : class
    {
        IReadOnlyList<GameObject> roots = s.RootObjects;
        for (int i = 0; i < roots.Count; i++)
            roots[i].GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>Visits every object of the loaded scenes (active or not), depth first. For hosts: drawing, overlays.</summary>
    public void ForEachObject(Action<GameObject> visit)
    {
        Visit(Active, visit);
        Visit(Persistent, visit);
    }

    private static void Visit(Scene s, Action<GameObject> visit)
    {
        for (int i = 0; i < s.RootObjects.Count; i++)
            VisitDeep(s.RootObjects[i], visit);
    }

    private static void VisitDeep(GameObject go, Action<GameObject> visit)
    {
        if (go.IsDestroyed)
            return;
        visit(go);
        List<Transform> ch = go.Transform.ChildList;
        for (int i = 0; i < ch.Count; i++)
            VisitDeep(ch[i].GameObject, visit);
    }
}

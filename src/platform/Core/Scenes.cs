namespace Groundwork.Platform;

/// <summary>One loaded (or loading) scene: a name and its root objects.</summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }
    public int BuildIndex { get; }

    /// <summary>Live scenes run the lifecycle; a scene being built or waiting for activation does not yet.</summary>
    public bool IsLive { get; internal set; }

    public IReadOnlyList<GameObject> RootObjects => roots;

    internal void AddRoot(GameObject go)
    {
        if (!roots.Contains(go))
            roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => roots.Remove(go);

    internal int RootIndexOf(GameObject go) => roots.IndexOf(go);

    public override string ToString() => Name;
}

/// <summary>A scene of the build order: its name and the code that builds its object tree.</summary>
public sealed record SceneDefinition(string Name, Action<Scene> Build);

/// <summary>A background scene load. Progress stops at 0.9 until activation is allowed.</summary>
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

    public bool AllowSceneActivation { get; set; } = true;
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public bool KeepWaiting => !IsDone;
}

/// <summary>
/// The build order and the loaded scenes. A load replaces the active scene between frames; objects marked to
/// survive loads live in a scene of their own that is never unloaded.
/// </summary>
public sealed class SceneManager
{
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly Engine engine;
    private readonly List<SceneDefinition> buildOrder = new();
    private SceneDefinition? pendingLoad;
    private int pendingIndex;
    private AsyncOperation? asyncLoad;
    private Scene? constructing;

    internal readonly List<GameObject> DestroyQueue = new();
    internal readonly List<Component> ComponentDestroyQueue = new();

    internal SceneManager(Engine engine)
    {
        this.engine = engine;
        Persistent = new Scene(PersistentSceneName, -1) { IsLive = true };
        Active = new Scene("Untitled", -1) { IsLive = true };
    }

    public Scene Active { get; private set; }
    public Scene Persistent { get; }

    /// <summary>
    /// How long a background load takes, in unscaled seconds, before it reports 0.9. Building a scene in code is
    /// quick; a host or test sets this to see the loading screen creep.
    /// </summary>
    public float BackgroundLoadSeconds { get; set; }

    public IReadOnlyList<SceneDefinition> BuildOrder => buildOrder;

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
            if (buildOrder[i].Name == name)
                return i;
        return -1;
    }

    /// <summary>Requests a switch to the named scene; it happens between frames. An unknown name is logged.</summary>
    public void LoadScene(string name)
    {
        int index = IndexOf(name);
        if (index < 0)
        {
            engine.Log.Write($"Scene '{name}' couldn't be loaded because it is not in the build order.");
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
            engine.Log.Write($"Scene '{name}' couldn't be loaded because it is not in the build order.");
            return null;
        }
        asyncLoad = new AsyncOperation(buildOrder[index], index, BackgroundLoadSeconds);
        return asyncLoad;
    }

    internal void ProcessPending()
    {
        if (asyncLoad != null)
            StepAsync(asyncLoad);
        if (pendingLoad != null)
        {
            SceneDefinition def = pendingLoad;
            pendingLoad = null;
            asyncLoad = null;
            Scene built = Build(def, pendingIndex);
            SwitchTo(built);
        }
    }

    private void StepAsync(AsyncOperation op)
    {
        if (op.Built == null)
        {
            op.Built = Build(op.Definition, op.BuildIndex);
        }
        op.Elapsed += engine.Clock.UnscaledDeltaTime;
        float fraction = op.LoadSeconds <= 0f ? 1f : Math.Clamp(op.Elapsed / op.LoadSeconds, 0f, 1f);
        op.Progress = 0.9f * fraction;
        if (fraction >= 1f && op.AllowSceneActivation)
        {
            asyncLoad = null;
            SwitchTo(op.Built);
            op.Progress = 1f;
            op.IsDone = true;
        }
    }

    private Scene Build(SceneDefinition def, int index)
    {
        var scene = new Scene(def.Name, index);
        Scene? outer = constructing;
        constructing = scene;
        try
        {
            def.Build(scene);
        }
        finally
        {
            constructing = outer;
        }
        return scene;
    }

    private void SwitchTo(Scene next)
    {
        Scene old = Active;
        // Everything of the old scene ends with it: OnDisable/OnDestroy, sequences, delayed calls.
        for (int i = old.RootObjects.Count - 1; i >= 0; i--)
            Objects.DestroyObjectNow(engine, old.RootObjects[i]);
        engine.Tweens.KillDestroyedTargets();
        old.IsLive = false;
        Active = next;
        next.IsLive = true;
        // A root may leave the scene while it wakes (kept alive across loads), so walk a copy of the list.
        var roots = new GameObject[next.RootObjects.Count];
        for (int i = 0; i < roots.Length; i++)
            roots[i] = next.RootObjects[i];
        for (int i = 0; i < roots.Length; i++)
            engine.Lifecycle.ActivateTree(roots[i]);
        engine.Log.Write($"Scene loaded: {next.Name}");
        SceneLoaded?.Invoke(next);
    }

    internal void MoveToPersistent(GameObject root)
    {
        if (root.Scene == Persistent)
            return;
        root.Scene.RemoveRoot(root);
        root.SetSceneRecursive(Persistent);
        Persistent.AddRoot(root);
    }

    internal GameObject? FindObject(string name)
    {
        GameObject? found = FindIn(Active, name) ?? FindIn(Persistent, name);
        return found;
    }

    private static GameObject? FindIn(Scene scene, string name)
    {
        foreach (GameObject root in scene.RootObjects)
        {
            GameObject? g = FindDeep(root, name);
            if (g != null)
                return g;
        }
        return null;
    }

    private static GameObject? FindDeep(GameObject go, string name)
    {
        if (!go.ActiveSelf)
            return null;
        if (go.Name == name)
            return go;
        foreach (Transform c in go.Transform.Children)
        {
            GameObject? g = FindDeep(c.GameObject, name);
            if (g != null)
                return g;
        }
        return null;
    }

    internal T? FindFirst<T>(bool includeInactive) where T : class
    {
        foreach (Scene s in LoadedScenes())
            foreach (GameObject root in s.RootObjects)
            {
                T? c = root.GetComponentInChildren<T>(includeInactive);
                if (c != null)
                    return c;
            }
        return null;
    }

    internal void FindAll<T>(List<T> results, bool includeInactive) where T : class
    {
        foreach (Scene s in LoadedScenes())
            foreach (GameObject root in s.RootObjects)
                root.GetComponentsInChildren(results, includeInactive);
    }

    private IEnumerable<Scene> LoadedScenes()
    {
        yield return Active;
        yield return Persistent;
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
        visit(go);
        IReadOnlyList<Transform> ch = go.Transform.Children;
        for (int i = 0; i < ch.Count; i++)
            VisitDeep(ch[i].GameObject, visit);
    }
}

/*
 * A scene object holds its components in a list and its place in the tree through its transform,
 * and searches for components go over these two. Whether it counts as active is worked out on
 * demand from its own flag and those of its ancestors, so nothing is stored that a change further
 * up could leave stale. Changes to the active flag, the component list or the owning scene are
 * reported to SceneStructure. Activation, new components and parent changes also go to the current
 * engine's lifecycle, after the object's own state has been updated. Once destruction of the
 * object has begun, it ignores activation and refuses new components.
 */
namespace Groundwork.Platform;

/// <summary>
/// A scene object: name, tag, layer, an active flag, a transform and a list of components.
/// Tags are compared exactly and case-sensitively; a new object is "Untagged".
/// </summary>
public sealed class GameObject
{
    public const string Untagged = "Untagged";

    /// <summary>
    /// Kept in the order of attachment, which decides which component GetComponent finds when
    /// several match.
    /// </summary>
    internal readonly List<Component> components = new();
    private bool activeSelf = true;

    /// <summary>Creates an object at the root of the scene under construction, or of the active scene.</summary>
    public GameObject(string name = "GameObject") : this(name, null) { }

    /// <summary>Creates an object as a child of <paramref name="parent"/> (local pose zero).</summary>
    public GameObject(string name, Transform? parent)
    {
        Name = name;
        Transform = new Transform(this);
        // A child takes its parent's scene, so the current engine is consulted only for an object
        // without a parent; with no engine made, that look-up throws.
        Scene = parent?.GameObject.Scene ?? Engine.Current.Scenes.SceneForNewObjects;
        if (parent != null)
            Transform.SetParent(parent, false);
        else
            Scene.AddRoot(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = Untagged;
    public int Layer { get; set; }
    public Transform Transform { get; }
    public Scene Scene { get; internal set; }
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyQueued;
    // Set on a whole subtree while it is being torn down: it reads as inactive and cannot come back to life.
    internal bool Destroying;

    public bool ActiveSelf => activeSelf;

    /// <summary>
    /// Walks up to the root on each read, so the cost grows with depth. One inactive ancestor is
    /// enough to make the result false, whatever this object's own flag says.
    /// </summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed || Destroying)
                return false;
            for (Transform? t = Transform; t != null; t = t.Parent)
                if (!t.GameObject.activeSelf)
                    return false;
            return true;
        }
    }

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed || Destroying)
            return;
        // Read before the flag changes, to compare with the state afterwards. Under an inactive
        // parent both reads are false: the flag is stored and the structure change counted, but
        // the lifecycle is not told.
        bool wasActive = ActiveInHierarchy;
        activeSelf = value;
        SceneStructure.Changed(Scene.Engine);
        bool nowActive = ActiveInHierarchy;
        if (wasActive != nowActive)
            Engine.Current.Lifecycle.HierarchyActiveChanged(this, nowActive);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        // A type that passes this test still needs a public parameterless constructor; without one
        // CreateInstance throws before anything is attached.
        if (!typeof(Component).IsAssignableFrom(type))
            throw new ArgumentException($"{type.Name} is not a component.", nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    /// <summary>
    /// Both AddComponent forms end here. The owner and the list entry are set before OnAttached
    /// runs, so that callback can already reach its object and find its siblings; the lifecycle
    /// hears of the component last.
    /// </summary>
    internal void AttachComponent(Component c)
    {
        if (IsDestroyed || Destroying)
            throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        c.GameObject = this;
        components.Add(c);
        SceneStructure.Changed(Scene.Engine);
        c.OnAttached();
        Engine.Current.Lifecycle.ComponentAdded(c);
    }

    /// <summary>
    /// T is only required to be a reference type, so an interface or base class matches too.
    /// Destroyed components still in the list are passed over.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed)
                return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>
    /// Appends without clearing the list. CollectInSubtree relies on this to gather a whole subtree
    /// into one list, so a caller reusing a list must empty it first.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed)
                results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>First component of the type on this object or any descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        return FindInSubtree<T>(includeInactive);
    }

    // Below the first call activity is decided by each object's own flag, so the parent chain is walked once.
    private T? FindInSubtree<T>(bool includeInactive) where T : class
    {
        if (IsDestroyed)
            return null;
        T? own = GetComponent<T>();
        if (own != null)
            return own;
        List<Transform> children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            GameObject child = children[i].GameObject;
            // An inactive child hides its whole branch, including descendants whose own flag is
            // on.
            if (!includeInactive && !child.activeSelf)
                continue;
            T? found = child.FindInSubtree<T>(includeInactive);
            if (found != null)
                return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return;
        CollectInSubtree(results, includeInactive);
    }

    private void CollectInSubtree<T>(List<T> results, bool includeInactive) where T : class
    {
        if (IsDestroyed)
            return;
        GetComponents(results);
        List<Transform> children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            GameObject child = children[i].GameObject;
            if (includeInactive || child.activeSelf)
                child.CollectInSubtree(results, includeInactive);
        }
    }

    /// <summary>
    /// Starts with this object itself, then goes upward; inactive objects are searched as well.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            T? c = t.GameObject.GetComponent<T>();
            if (c != null)
                return c;
        }
        return null;
    }

    /// <summary>
    /// The transform already has its new parent here, so the earlier live state can no longer be
    /// worked out and is passed in as wasLive.
    /// </summary>
    internal void OnParentChanged(bool wasLive)
    {
        if (Transform.Parent != null)
        {
            // Must come before SetSceneRecursive, while Scene still names the scene whose root
            // list holds this object.
            Scene.RemoveRoot(this);
            Scene newScene = Transform.Parent.GameObject.Scene;
            if (newScene != Scene)
                SetSceneRecursive(newScene);
        }
        else
        {
            Scene.AddRoot(this);
        }
        Engine.Current.Lifecycle.ParentChanged(this, wasLive);
    }

    internal void SetSceneRecursive(Scene scene)
    {
        // Set before the change is reported, so the count goes to the engine of the scene being
        // entered.
        Scene = scene;
        SceneStructure.Changed(Scene.Engine);
        List<Transform> children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
            children[i].GameObject.SetSceneRecursive(scene);
    }

    /// <summary>The first active object with this name in the loaded scenes.</summary>
    public static GameObject? Find(string name) => Engine.Current.Scenes.FindObject(name);

    public override string ToString() => Name;
}

namespace Groundwork.Platform;

/// <summary>Anything attached to a scene object.</summary>
public abstract class Component
{
    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyQueued;
    // For components without the Behaviour lifecycle: whether they were last told they are active.
    internal bool HierarchyActive;

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>Called right after the component is attached, before any lifecycle step. For engine-side set-up.</summary>
    protected internal virtual void OnAttached() { }

    /// <summary>Called when the component is taken off its object (destroyed or its object destroyed).</summary>
    protected internal virtual void OnDetached() { }

    /// <summary>
    /// Called on a fresh copy made by <see cref="Scene.Instantiate"/> after its fields were copied and references
    /// into the copied tree were remapped. Engine components drop handles that must not be shared here.
    /// </summary>
    protected internal virtual void OnCloned(Component original) { }

    /// <summary>Hierarchy activity changed for this component's object (engine components that have no Behaviour lifecycle use it).</summary>
    protected internal virtual void OnHierarchyActiveChanged(bool active) { }

    /// <summary>The object's parent changed (engine components such as colliders re-bind here).</summary>
    protected internal virtual void OnParentChanged() { }

    internal Component ShallowCopy() => (Component)MemberwiseClone();

    internal virtual void ResetForCopy()
    {
        GameObject = null!;
        IsDestroyed = false;
        DestroyQueued = false;
        HierarchyActive = false;
    }

    public override string ToString() => $"{GameObject?.Name}.{GetType().Name}";
}


namespace Groundwork.Platform;

/// <summary>A list of actions wired in the scene, fired in the order they were added.</summary>
public sealed class SceneEvent
{
    private readonly List<Action> actions = new();

    public int Count => actions.Count;

    public void AddListener(Action action) => actions.Add(action);

    public void RemoveListener(Action action) => actions.Remove(action);

    public void RemoveAllListeners() => actions.Clear();

    /// <summary>A new event with every listener passed through <paramref name="remap"/> (used when a tree is copied).</summary>
    internal SceneEvent CopyWith(Func<Action, Action> remap)
    {
        var copy = new SceneEvent();
        foreach (Action a in actions)
            copy.actions.Add(remap(a));
        return copy;
    }

    public void Invoke()
    {
        // A listener may add or remove listeners; those changes apply from the next firing.
        int n = actions.Count;
        for (int i = 0; i < n && i < actions.Count; i++)
            actions[i]();
    }
}

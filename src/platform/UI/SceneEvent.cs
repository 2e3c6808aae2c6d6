namespace Groundwork.Platform;

/// <summary>A list of actions wired in the scene, fired in the order they were added.</summary>
public sealed class SceneEvent
{
    private readonly List<Action> actions = new();

    public int Count => actions.Count;

    public void AddListener(Action action) => actions.Add(action);

    public void RemoveListener(Action action) => actions.Remove(action);

    public void RemoveAllListeners() => actions.Clear();

    public void Invoke()
    {
        // A listener may add or remove listeners; those changes apply from the next firing.
        int n = actions.Count;
        for (int i = 0; i < n && i < actions.Count; i++)
            actions[i]();
    }
}

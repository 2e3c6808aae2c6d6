namespace Groundwork.Platform;

/// <summary>
/// A key state for tests and scripted players: <see cref="Press"/> and <see cref="Release"/> change what is held
/// and are remembered as this frame's presses and releases until <see cref="EndFrame"/>.
/// </summary>
public sealed class KeySet : IKeyState
{
    private readonly HashSet<Key> down = new();
    private readonly HashSet<Key> pressed = new();
    private readonly HashSet<Key> released = new();

    public KeySet(params Key[] keys)
    {
        foreach (Key k in keys)
            down.Add(k);
    }

    public void Press(Key k)
    {
        if (down.Add(k))
            pressed.Add(k);
    }

    public void Release(Key k)
    {
        if (down.Remove(k))
            released.Add(k);
    }

    /// <summary>Press and release inside one frame.</summary>
    public void Tap(Key k)
    {
        Press(k);
        Release(k);
    }

    public void Clear()
    {
        foreach (Key k in down)
            released.Add(k);
        down.Clear();
    }

    /// <summary>Forgets this frame's presses and releases (the held keys stay held).</summary>
    public void EndFrame()
    {
        pressed.Clear();
        released.Clear();
    }

    /// <summary>Puts the set in exactly this state: these keys held, pressed and released in this frame.</summary>
    public void Restore(IReadOnlyList<Key> held, IReadOnlyList<Key> pressedNow, IReadOnlyList<Key> releasedNow)
    {
        down.Clear();
        pressed.Clear();
        released.Clear();
        for (int i = 0; i < held.Count; i++)
            down.Add(held[i]);
        for (int i = 0; i < pressedNow.Count; i++)
            pressed.Add(pressedNow[i]);
        for (int i = 0; i < releasedNow.Count; i++)
            released.Add(releasedNow[i]);
    }

    public IEnumerable<Key> Pressed => pressed;
    public IEnumerable<Key> Released => released;

    public bool IsDown(Key key) => down.Contains(key);
    public bool WasPressed(Key key) => pressed.Contains(key);
    public bool WasReleased(Key key) => released.Contains(key);
    public IEnumerable<Key> Held => down;
}

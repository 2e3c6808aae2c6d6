namespace Groundwork.Platform;

/// <summary>
/// Which keys are held right now, and which went down or up since the last frame. A key pressed and let go
/// between two frames is not down but was pressed and released: it still counts once.
/// </summary>
public interface IKeyState
{
    bool IsDown(Key key);

    /// <summary>The key went down since the last frame (it may already be up again).</summary>
    bool WasPressed(Key key) => false;

    /// <summary>The key came up since the last frame.</summary>
    bool WasReleased(Key key) => false;
}

using System.Numerics;

namespace Groundwork.Platform;

/// <summary>
/// The main pointer button's presses and releases in the order they happened since the last input frame. A
/// window delivers them in bursts between two frames; a tap (touchpad, scripted click) is a press and a release
/// inside one burst, which a once-per-frame look at the button would never see. The input frame plays them to
/// the widgets one by one, so each tap is one click and two taps in a frame are two clicks.
/// </summary>
public sealed class PointerEdges
{
    // Far more than a person can tap in one frame; later edges of a flooded frame are dropped (the frame's
    // final button state still ends any press left open).
    private readonly PointerEdge[] items = new PointerEdge[32];
    private int count;

    public int Count => count;

    public PointerEdge this[int index] => index >= 0 && index < count ? items[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>True when a press is among the edges (a person acted this frame).</summary>
    public bool AnyPress
    {
        get
        {
            for (int i = 0; i < count; i++)
                if (items[i].Down)
                    return true;
            return false;
        }
    }

    public void Push(bool down, Vector2 at)
    {
        if (count < items.Length)
            items[count++] = new PointerEdge(down, at);
    }

    public void Clear() => count = 0;

    /// <summary>
    /// Refills from a once-per-frame look at the button (when the window cannot report each edge): at most one
    /// press and one release, in the order that ends in the state the button has now.
    /// </summary>
    public void FromState(Vector2 at, bool down, bool wentDown, bool wentUp)
    {
        count = 0;
        if (wentDown && wentUp && down)
        {
            Push(false, at);
            Push(true, at);
            return;
        }
        if (wentDown)
            Push(true, at);
        if (wentUp)
            Push(false, at);
    }
}

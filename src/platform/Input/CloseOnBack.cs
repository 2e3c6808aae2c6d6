namespace Groundwork.Platform;

/// <summary>
/// Marks a modal (a full-screen ad, a promotion) that the back keys close: Escape, Backspace and the gamepad's B.
/// Only the topmost open one reacts to a press, so one press never closes two layers.
/// </summary>
public sealed class CloseOnBack : Behaviour
{
    /// <summary>What closing means for this modal.</summary>
    public SceneEvent OnBack { get; } = new();

    /// <summary>Open: active, enabled, its canvas drawn and its alpha above zero.</summary>
    public bool IsOpen
    {
        get
        {
            if (!IsActiveAndEnabled || IsDestroyed)
                return false;
            Canvas? canvas = TopCanvas();
            return canvas != null && canvas.Enabled && UiLayout.EffectiveAlpha(GameObject) > 0f;
        }
    }

    internal int SortingOrder => TopCanvas()?.SortingOrder ?? int.MinValue;

    private Canvas? TopCanvas()
    {
        Canvas? found = null;
        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            Canvas? c = t.GameObject.GetComponent<Canvas>();
            if (c != null)
                found = c;
        }
        return found;
    }
}

using Groundwork.Platform;

namespace Groundwork.Content.Ui;

/// <summary>
/// Lets go of a latch that a held button set when the button is switched off while still held (its panel hidden,
/// the level ended), as a hold button lets go of its axis.
/// </summary>
public class LatchRelease : Behaviour
{
    public Action? release;

    protected override void OnDisable() => release?.Invoke();
}

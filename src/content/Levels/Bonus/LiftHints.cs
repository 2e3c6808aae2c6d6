using Groundwork.Game.Machines;
using Groundwork.Platform;

namespace Groundwork.Content.Levels.Bonus;

/// <summary>
/// The hint line of a lifting level follows what the player is doing: one text while the hook is empty, one
/// while a load hangs on it, and a last one once the goal is met and the level complete.
/// </summary>
public class LiftHints : Behaviour
{
    public Label? hint;
    public DeliveryTally? tally;
    public string whenEmpty = "";
    public string whenHolding = "";
    public string whenDone = "";

    protected override void Update()
    {
        if (hint == null)
            return;
        bool holding = tally != null ? tally.Holding : AttachOnCollision_QR2.Picked;
        string text = tally != null && tally.Done ? whenDone : holding ? whenHolding : whenEmpty;
        if (!ReferenceEquals(hint.Text, text))
            hint.Text = text;
    }
}

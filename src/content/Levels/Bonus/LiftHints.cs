using Groundwork.Content.Ui;
using Groundwork.Game.Core;
using Groundwork.Game.Machines;
using Groundwork.Platform;

namespace Groundwork.Content.Levels.Bonus;

/// <summary>
/// The hint line of a lifting level follows what the player is doing: one text while the hook is empty, one
/// while a load hangs on it, and a last one once the level is complete. Texts name their keys by
/// <see cref="KeyText"/> mark, filled from the key table (again after a rebind); a fall of the count says why.
/// </summary>
public class LiftHints : Behaviour
{
    public Label? hint;
    public DeliveryTally? tally;
    public string whenEmpty = "";
    public string whenHolding = "";
    public string whenDone = "";

    private int keys = -1;
    private string empty = "", holding = "", doneText = "";
    private string? note;
    private string noteBase = "";
    private string withNote = "";

    protected override void Update()
    {
        if (hint == null)
            return;
        int revision = Engine.Current.Keyboard.Revision;
        if (revision != keys)
        {
            keys = revision;
            empty = KeyText.Fill(whenEmpty);
            holding = KeyText.Fill(whenHolding);
            doneText = KeyText.Fill(whenDone);
            note = null;
        }
        bool held = tally != null ? tally.Holding : AttachOnCollision_QR2.Picked;
        string text = tally != null && tally.Done ? doneText : held ? holding : empty;
        string? fell = tally?.DropNote;
        if (fell != null)
        {
            if (!ReferenceEquals(fell, note) || !ReferenceEquals(text, noteBase))
            {
                note = fell;
                noteBase = text;
                withNote = KeyText.Fill(fell) + "\n" + text;
            }
            text = withNote;
        }
        if (!ReferenceEquals(hint.Text, text))
            hint.Text = text;
    }
}

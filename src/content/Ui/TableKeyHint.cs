using Groundwork.Platform;

namespace Groundwork.Content.Ui;

/// <summary>
/// Keeps the key of a plain button on one direction of a table axis (or on a table button), also after the
/// player rebinds it while the button is up: the button is pressed by the key it shows. Its pad button follows
/// the pad roles the same way.
/// </summary>
public class TableKeyHint : Behaviour
{
    public string axis = "";
    public bool positive = true;
    public string tableButton = "";

    private Button? button;
    private int shown = -1;

    protected override void Update()
    {
        KeyTable keys = Engine.Current.Keyboard;
        if (shown == keys.Revision)
            return;
        shown = keys.Revision;
        button ??= GetComponent<Button>();
        if (button == null)
            return;
        string label = axis.Length > 0 ? keys.AxisLabel(axis, positive) : keys.ButtonLabel(tableButton);
        button.KeyHint = label.Length > 0 ? label : null;
        string pad = axis.Length > 0 ? keys.AxisPadLabel(axis, positive) : keys.ButtonPadLabel(tableButton);
        button.PadHint = pad.Length > 0 ? pad : null;
        UiKit.FitCaption(button);
    }
}

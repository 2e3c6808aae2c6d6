using Groundwork.Platform;

namespace Groundwork.Content.Ui;

/// <summary>
/// Fills its label with the keys from the key table each time it is shown: the keys of the level being played
/// (its declared axes and buttons, and the buttons of every play screen) or, outside a level, every role.
/// </summary>
public sealed class KeyListLabel : Behaviour
{
    public Label? label;

    /// <summary>The keys text shown last.</summary>
    public string Shown => label?.Text ?? "";

    protected override void OnEnable() => Fill();

    public void Fill()
    {
        if (label == null)
            return;
        KeyTable table = Engine.Current.Keyboard;
        LevelKeys? level = Objects.FindFirst<LevelKeys>();
        List<string> lines;
        if (level != null)
        {
            var buttons = new List<string>(level.buttons);
            foreach (string b in GameKeys.Always)
                if (!buttons.Contains(b))
                    buttons.Add(b);
            lines = KeyRoles.Describe(table, level.axes, buttons, level.words);
        }
        else
        {
            var items = new List<string>();
            foreach ((string name, Key role) in KeyRoles.All)
                items.Add(KeyTable.KeyLabel(KeyRoles.Current(role)) + "  " + name.ToLowerInvariant());
            items.Add("F1  debug overlay");
            items.Add("F11  full screen");
            items.Add("Esc  back / pause");
            items.Add("mouse drag  camera, wheel  zoom");
            // Three to a line, so the whole table fits the help panel.
            lines = new List<string>();
            for (int i = 0; i < items.Count; i += 3)
                lines.Add(string.Join("      ", items.GetRange(i, Math.Min(3, items.Count - i))));
        }
        label.Text = string.Join("\n", lines);
    }
}

using System.Text;
using Groundwork.Platform;

namespace Groundwork.Content.Ui;

/// <summary>
/// Texts that name keys (hints, briefings) hold a mark for each key instead of the key itself, and the mark is
/// read from the key table when the text is shown: a key the player rebound shows as rebound, also in a level
/// that is already running, and a pad's button when the pad was used last. <c>KeyText.Axis(GameKeys.Hoist, true)</c> marks the key that raises the hoist,
/// <c>KeyText.Button(GameKeys.Unload)</c> the key of a button; <see cref="Fill(string)"/> puts the keys in.
/// </summary>
public static class KeyText
{
    private const char Open = '\u27e6', Close = '\u27e7';

    /// <summary>The mark of the key of one direction of an axis.</summary>
    public static string Axis(string axis, bool positive) => Open + axis + (positive ? "+" : "-") + Close;

    /// <summary>The mark of the key of a table button.</summary>
    public static string Button(string button) => Open + button + Close;

    /// <summary>The marks of both directions as "Q/E": the negative key first, as the keys lie on the keyboard.</summary>
    public static string Pair(string axis) => Axis(axis, false) + "/" + Axis(axis, true);

    public static bool HasMarks(string? text) => text != null && text.IndexOf(Open) >= 0;

    /// <summary>The text with every mark replaced by the key it names in the current table.</summary>
    public static string Fill(string text) => Fill(text, Engine.Current.Keyboard);

    public static string Fill(string text, KeyTable keys)
    {
        if (!HasMarks(text))
            return text;
        GameKeys.Install(keys);
        var sb = new StringBuilder(text.Length);
        int i = 0;
        while (i < text.Length)
        {
            int open = text.IndexOf(Open, i);
            int close = open < 0 ? -1 : text.IndexOf(Close, open + 1);
            if (close < 0)
            {
                sb.Append(text, i, text.Length - i);
                break;
            }
            sb.Append(text, i, open - i);
            string name = text.Substring(open + 1, close - open - 1);
            char last = name.Length > 0 ? name[^1] : ' ';
            string label = last is '+' or '-' && keys.Find(name[..^1]) != null
                ? keys.ShownAxisLabel(name[..^1], last == '+')
                : keys.ShownButtonLabel(name);
            sb.Append(label.Length > 0 ? label : "?");
            i = close + 1;
        }
        return sb.ToString();
    }
}

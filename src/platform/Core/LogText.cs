using System.Globalization;
using System.Text;

namespace Groundwork.Platform;

/// <summary>
/// Makes text that came from outside (a feed, a file, the command line) safe to put inside one log line: control
/// characters become visible escapes, so a value can never start a forged line of its own, and very long values are
/// cut with a marker that says how much was left out.
/// </summary>
public static class LogText
{
    public const int DefaultMaxLength = 200;

    public static string Escape(string? text, int maxLength = DefaultMaxLength)
    {
        if (string.IsNullOrEmpty(text))
            return text ?? "";
        if (maxLength < 1)
            maxLength = 1;

        bool clean = text.Length <= maxLength;
        for (int i = 0; clean && i < text.Length; i++)
            if (text[i] == '\\' || NeedsEscape(text[i]))
                clean = false;
        if (clean)
            return text;

        int take = Math.Min(text.Length, maxLength);
        var sb = new StringBuilder(take + 16);
        for (int i = 0; i < take; i++)
        {
            char c = text[i];
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\\': sb.Append("\\\\"); break;
                default:
                    if (NeedsEscape(c))
                        sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else
                        sb.Append(c);
                    break;
            }
        }
        if (text.Length > take)
            sb.Append("… (").Append((text.Length - take).ToString(CultureInfo.InvariantCulture)).Append(" more characters)");
        return sb.ToString();
    }

    // Backslashes are always doubled, so an escaped "\n" cannot be confused with one the text really had.
    private static bool NeedsEscape(char c) =>
        char.IsControl(c) || c == '\u2028' || c == '\u2029' || c == '\u0085';
}

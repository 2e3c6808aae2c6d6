using System.Numerics;

namespace Groundwork.Platform;

/// <summary>
/// Sizes of text in the font the desktop draws with (raylib's built-in pixel font: 10 px glyphs scaled to the
/// font size, one size-tenth of spacing between glyphs, lines 1.15 sizes apart). Works without a window, so layout
/// checks can ask where a label's text really ends up.
/// </summary>
public static class UiTextMetrics
{
    // Glyph widths at the font's base size of 10, for ' ' (32) to '~' (126).
    private static readonly byte[] Widths =
    {
        3, 1, 4, 6, 5, 7, 6, 2, 3, 3, 5, 5, 2, 4, 1, 7, 5, 2, 5, 5, 5, 5, 5, 5, 5, 5, 1, 1, 3, 4, 3, 6,
        7, 6, 6, 6, 6, 6, 6, 6, 6, 3, 5, 6, 5, 7, 6, 6, 6, 6, 6, 6, 7, 6, 7, 7, 6, 6, 6, 2, 7, 2, 3, 5,
        2, 5, 5, 5, 5, 5, 4, 5, 5, 1, 2, 5, 2, 5, 5, 5, 5, 5, 5, 5, 4, 5, 5, 5, 5, 5, 5, 3, 1, 3, 4,
    };

    private const float BaseSize = 10f;

    public static float LineHeight(float fontSize) => MathF.Max(6f, fontSize) * 1.15f;

    /// <summary>Width of one line of text at the font size, as the renderer measures it.</summary>
    public static float Width(string text, float fontSize)
    {
        if (string.IsNullOrEmpty(text))
            return 0f;
        float size = MathF.Max(6f, fontSize);
        float units = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            int c = text[i];
            units += c >= 32 && c - 32 < Widths.Length ? Widths[c - 32] : 6;
        }
        return units * size / BaseSize + (text.Length - 1) * size / 10f;
    }

    /// <summary>
    /// The lines a wrapping label breaks its text into at the given width (words are never split): greedily, then,
    /// for a paragraph of several lines, at the narrowest width that keeps that many lines, so the lines come out
    /// about even (the renderer wraps the same way).
    /// </summary>
    public static List<string> Wrap(string text, float width, float fontSize, bool wrap = true)
    {
        var lines = new List<string>();
        foreach (string para in text.Split('\n'))
        {
            if (!wrap)
            {
                lines.Add(para);
                continue;
            }
            int first = lines.Count;
            int count = Greedy(lines, para, width, fontSize);
            if (count > 1)
            {
                float lo = 0f, hi = width;
                for (int i = 0; i < 12 && hi - lo > 0.5f; i++)
                {
                    float mid = (lo + hi) / 2f;
                    lines.RemoveRange(first, lines.Count - first);
                    if (Greedy(lines, para, mid, fontSize) <= count)
                        hi = mid;
                    else
                        lo = mid;
                }
                lines.RemoveRange(first, lines.Count - first);
                Greedy(lines, para, hi, fontSize);
            }
        }
        return lines;
    }

    /// <summary>The lines of greedy wrapping alone (each line takes words while they fit), without evening them out.</summary>
    public static List<string> WrapGreedy(string text, float width, float fontSize)
    {
        var lines = new List<string>();
        foreach (string para in text.Split('\n'))
            Greedy(lines, para, width, fontSize);
        return lines;
    }

    private static int Greedy(List<string> lines, string para, float width, float fontSize)
    {
        int before = lines.Count;
        string line = "";
        foreach (string word in para.Split(' '))
        {
            string candidate = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && Width(candidate, fontSize) > width)
            {
                lines.Add(line);
                line = word;
            }
            else
                line = candidate;
        }
        lines.Add(line);
        return lines.Count - before;
    }

    /// <summary>
    /// The screen rectangle the text of a label covers when drawn into <paramref name="rect"/> with the given
    /// (already scaled) font size: the lines as placed by the label's alignment. It can stick out of the rectangle.
    /// </summary>
    public static Vector4 DrawnBounds(string text, Vector4 rect, float fontSize, TextAlign alignment, bool wrap = true)
    {
        if (string.IsNullOrEmpty(text))
            return new Vector4(rect.X + rect.Z / 2f, rect.Y + rect.W / 2f, 0f, 0f);
        List<string> lines = Wrap(text, rect.Z, fontSize, wrap);
        float lineH = LineHeight(fontSize);
        float total = lines.Count * lineH;
        int col = (int)alignment % 3, row = (int)alignment / 3;
        float y = row == 0 ? rect.Y : row == 1 ? rect.Y + (rect.W - total) / 2f : rect.Y + rect.W - total;
        float minX = float.MaxValue, maxX = float.MinValue;
        foreach (string line in lines)
        {
            float w = Width(line, fontSize);
            float x = col == 0 ? rect.X : col == 1 ? rect.X + (rect.Z - w) / 2f : rect.X + rect.Z - w;
            minX = MathF.Min(minX, x);
            maxX = MathF.Max(maxX, x + w);
        }
        return new Vector4(minX, y, maxX - minX, total);
    }

    /// <summary>The box of a button's key hint, at the button's top-right corner, as the renderer draws it.</summary>
    public static Vector4 KeyHintBox(string hint, Vector4 buttonRect, float fontSize)
    {
        float size = MathF.Max(10f, fontSize);
        float w = Width(hint, size) - (hint.Length - 1) * size / 10f + (hint.Length - 1) * 1f;
        float pad = size * 0.25f;
        return new Vector4(buttonRect.X + buttonRect.Z - w - pad * 2f - 2f, buttonRect.Y + 2f, w + pad * 2f, size + pad);
    }
}

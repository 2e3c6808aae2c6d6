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
    public static float Width(string text, float fontSize) => string.IsNullOrEmpty(text) ? 0f : Width(text.AsSpan(), fontSize);

    /// <summary>Width of a stretch of text as one line at the font size.</summary>
    public static float Width(ReadOnlySpan<char> text, float fontSize)
    {
        if (text.IsEmpty)
            return 0f;
        float size = MathF.Max(6f, fontSize);
        float units = 0f;
        for (int i = 0; i < text.Length; i++)
            units += Units(text[i]);
        return units * size / BaseSize + (text.Length - 1) * size / 10f;
    }

    /// <summary>The width of one glyph at the font's base size of 10.</summary>
    public static int Units(char c)
    {
        int i = c - 32;
        return i >= 0 && i < Widths.Length ? Widths[i] : 6;
    }

    /// <summary>A line of wrapped text: a stretch of the text, never a string of its own.</summary>
    public readonly record struct Line(int Start, int Length);

    // PERF: layout checks run every frame (the HUD keeper weighs its labels each frame); their lines go here.
    [ThreadStatic] private static List<Line>? scratch;

    /// <summary>
    /// The lines a wrapping label breaks its text into at the given width (words are never split): greedily, then,
    /// for a paragraph of several lines, at the narrowest width that keeps that many lines, so the lines come out
    /// about even (the renderer wraps the same way).
    /// </summary>
    public static List<string> Wrap(string text, float width, float fontSize, bool wrap = true)
    {
        List<Line> at = Lines(text, width, fontSize, wrap);
        var lines = new List<string>(at.Count);
        for (int i = 0; i < at.Count; i++)
            lines.Add(text.Substring(at[i].Start, at[i].Length));
        return lines;
    }

    /// <summary>How many lines <see cref="Wrap"/> makes, without making them.</summary>
    public static int LineCount(string text, float width, float fontSize, bool wrap = true) => Lines(text, width, fontSize, wrap).Count;

    /// <summary>The lines of greedy wrapping alone (each line takes words while they fit), without evening them out.</summary>
    public static List<string> WrapGreedy(string text, float width, float fontSize)
    {
        var at = new List<Line>();
        int paraStart = 0;
        while (true)
        {
            int paraEnd = ParagraphEnd(text, paraStart);
            Greedy(at, text, paraStart, paraEnd, width, fontSize);
            if (paraEnd >= text.Length)
                break;
            paraStart = paraEnd + 1;
        }
        var lines = new List<string>(at.Count);
        foreach (Line l in at)
            lines.Add(text.Substring(l.Start, l.Length));
        return lines;
    }

    /// <summary>
    /// The lines of <see cref="Wrap"/> as stretches of the text, in a list of this thread's that the next call fills
    /// again: read it before measuring anything else.
    /// </summary>
    public static List<Line> Lines(string text, float width, float fontSize, bool wrap = true)
    {
        List<Line> lines = scratch ??= new List<Line>(16);
        lines.Clear();
        Lines(lines, text, width, fontSize, wrap);
        return lines;
    }

    /// <summary>Appends the lines of <see cref="Wrap"/>, as stretches of the text, to <paramref name="lines"/>.</summary>
    public static void Lines(List<Line> lines, string text, float width, float fontSize, bool wrap = true)
    {
        int paraStart = 0;
        while (true)
        {
            int paraEnd = ParagraphEnd(text, paraStart);
            if (!wrap)
                lines.Add(new Line(paraStart, paraEnd - paraStart));
            else
            {
                int first = lines.Count;
                int count = Greedy(lines, text, paraStart, paraEnd, width, fontSize);
                if (count > 1)
                {
                    float lo = 0f, hi = width;
                    for (int i = 0; i < 12 && hi - lo > 0.5f; i++)
                    {
                        float mid = (lo + hi) / 2f;
                        lines.RemoveRange(first, lines.Count - first);
                        if (Greedy(lines, text, paraStart, paraEnd, mid, fontSize) <= count)
                            hi = mid;
                        else
                            lo = mid;
                    }
                    lines.RemoveRange(first, lines.Count - first);
                    Greedy(lines, text, paraStart, paraEnd, hi, fontSize);
                }
            }
            if (paraEnd >= text.Length)
                break;
            paraStart = paraEnd + 1;
        }
    }

    private static int ParagraphEnd(string text, int from)
    {
        int end = text.IndexOf('\n', from);
        return end < 0 ? text.Length : end;
    }

    // Greedy lines of one paragraph at the width, appended; returns how many. Words are the stretches between single
    // spaces, so a line is always one stretch of the text (runs of spaces stay inside it); blanks before the first
    // word of a line are left out.
    private static int Greedy(List<Line> lines, string text, int paraStart, int paraEnd, float width, float fontSize)
    {
        int before = lines.Count;
        int lineStart = paraStart, lineEnd = paraStart;
        int wordStart = paraStart;
        while (true)
        {
            int wordEnd = text.IndexOf(' ', wordStart, paraEnd - wordStart);
            if (wordEnd < 0)
                wordEnd = paraEnd;
            if (lineEnd == lineStart)
            {
                lineStart = wordStart;
                lineEnd = wordEnd;
            }
            else if (Width(text.AsSpan(lineStart, wordEnd - lineStart), fontSize) > width)
            {
                lines.Add(new Line(lineStart, lineEnd - lineStart));
                lineStart = wordStart;
                lineEnd = wordEnd;
            }
            else
                lineEnd = wordEnd;
            if (wordEnd >= paraEnd)
                break;
            wordStart = wordEnd + 1;
        }
        lines.Add(new Line(lineStart, lineEnd - lineStart));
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
        List<Line> lines = Lines(text, rect.Z, fontSize, wrap);
        float lineH = LineHeight(fontSize);
        float total = lines.Count * lineH;
        int col = (int)alignment % 3, row = (int)alignment / 3;
        float y = row == 0 ? rect.Y : row == 1 ? rect.Y + (rect.W - total) / 2f : rect.Y + rect.W - total;
        float minX = float.MaxValue, maxX = float.MinValue;
        for (int i = 0; i < lines.Count; i++)
        {
            float w = Width(text.AsSpan(lines[i].Start, lines[i].Length), fontSize);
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

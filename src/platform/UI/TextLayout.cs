using System.Numerics;

namespace Groundwork.Platform;

/// <summary>One glyph of a font at its base size: how far it advances the pen, where it is drawn from the pen, and its place in the atlas.</summary>
public readonly record struct GlyphMetrics(float Advance, float OffsetX, float OffsetY, Vector4 Source);

/// <summary>The glyphs of the font labels are drawn with, by character; a character the font lacks is drawn as '?'.</summary>
public sealed class GlyphTable
{
    private readonly GlyphMetrics[] latin = new GlyphMetrics[256];
    private readonly Func<int, GlyphMetrics> lookup;

    public GlyphTable(float baseSize, float padding, Func<int, GlyphMetrics> lookup)
    {
        BaseSize = baseSize;
        Padding = padding;
        this.lookup = lookup;
        for (int c = 0; c < latin.Length; c++)
            latin[c] = lookup(c);
    }

    public float BaseSize { get; }

    /// <summary>Pixels of atlas round each glyph, drawn with it.</summary>
    public float Padding { get; }

    public GlyphMetrics this[char c] => c < latin.Length ? latin[c] : lookup(c);
}

/// <summary>A glyph placed on the screen: where it is drawn (x, y, width, height) and the stretch of the atlas it shows.</summary>
public readonly record struct GlyphQuad(Vector4 Dest, Vector4 Source);

/// <summary>
/// The glyphs of each label, laid out once and kept while the label's text, size, rectangle, alignment, wrapping
/// and clipping stay the same, so a frame redraws the same quads instead of wrapping, measuring and looking up
/// every glyph again. Lines are placed as the renderer always placed them: wrapped as <see cref="UiTextMetrics"/>
/// wraps, 1.15 sizes apart, aligned in the rectangle, each line's start on a whole pixel; a glyph advances by its
/// width at the size plus a tenth of the size.
/// </summary>
public sealed class TextLayoutCache
{
    private sealed class Entry
    {
        public string Text = "";
        public Vector4 Rect;
        public float Size;
        public TextAlign Alignment;
        public bool Wrap, Clip;
        public GlyphQuad[] Quads = new GlyphQuad[16];
        public int Count;
    }

    private readonly GlyphTable font;
    private readonly Dictionary<Label, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly Entry loose = new();

    public TextLayoutCache(GlyphTable font) => this.font = font;

    /// <summary>How many times glyphs were laid out (a redraw of an unchanged label lays out nothing).</summary>
    public int Layouts { get; private set; }

    /// <summary>
    /// The glyphs of <paramref name="text"/> at font size <paramref name="size"/> in <paramref name="rect"/>, kept for
    /// <paramref name="label"/> (null lays them out afresh every call). The span holds until the next call.
    /// </summary>
    public ReadOnlySpan<GlyphQuad> For(Label? label, string text, Vector4 rect, float size, TextAlign alignment, bool wrap, bool clip)
    {
        Entry e;
        if (label == null)
            e = loose;
        else if (!entries.TryGetValue(label, out e!))
        {
            // Labels of scenes left behind would pile up otherwise; the live ones lay out their glyphs once again.
            if (entries.Count > 1024)
                entries.Clear();
            entries[label] = e = new Entry();
        }
        else if (e.Rect == rect && e.Size == size && e.Alignment == alignment && e.Wrap == wrap && e.Clip == clip
            && (ReferenceEquals(e.Text, text) || string.Equals(e.Text, text, StringComparison.Ordinal)))
        {
            e.Text = text;
            return e.Quads.AsSpan(0, e.Count);
        }
        e.Text = text;
        e.Rect = rect;
        e.Size = size;
        e.Alignment = alignment;
        e.Wrap = wrap;
        e.Clip = clip;
        LayOut(e, label != null && wrap);
        Layouts++;
        return e.Quads.AsSpan(0, e.Count);
    }

    private void LayOut(Entry e, bool wrapped)
    {
        e.Count = 0;
        string text = e.Text;
        float size = MathF.Max(6f, e.Size);
        float spacing = size / 10f;
        Vector4 rect = e.Rect;
        List<UiTextMetrics.Line> lines = wrapped ? UiTextMetrics.Lines(text, rect.Z, size) : One(text);
        float lineH = size * 1.15f;
        float total = lines.Count * lineH;
        int col = (int)e.Alignment % 3, row = (int)e.Alignment / 3;
        float y = row == 0 ? rect.Y : row == 1 ? rect.Y + (rect.W - total) / 2f : rect.Y + rect.W - total;
        // A clipped text too long for its box keeps its first lines and loses the rest.
        if (e.Clip && total > rect.W)
            y = rect.Y;
        float k = size / font.BaseSize;
        for (int i = 0; i < lines.Count; i++)
        {
            int start = lines[i].Start, length = lines[i].Length;
            float x = rect.X;
            if (col != 0)
            {
                float w = Measure(text, start, length, k, spacing);
                x = col == 1 ? rect.X + (rect.Z - w) / 2f : rect.X + rect.Z - w;
            }
            float penX = MathF.Round(x), penY = MathF.Round(y + i * lineH), dx = 0f, dy = 0f;
            for (int j = start; j < start + length; j++)
            {
                char c = text[j];
                if (c == '\n')
                {
                    // A line break inside a text that is not wrapped: the next row, as the font's own drawing goes on.
                    dx = 0f;
                    dy += size + 2f;
                    continue;
                }
                GlyphMetrics g = font[c];
                if (c != ' ' && c != '\t')
                {
                    float p = font.Padding;
                    var dest = new Vector4(penX + dx + (g.OffsetX - p) * k, penY + dy + (g.OffsetY - p) * k, (g.Source.Z + 2f * p) * k, (g.Source.W + 2f * p) * k);
                    var source = new Vector4(g.Source.X - p, g.Source.Y - p, g.Source.Z + 2f * p, g.Source.W + 2f * p);
                    if (e.Count == e.Quads.Length)
                        Array.Resize(ref e.Quads, e.Quads.Length * 2);
                    e.Quads[e.Count++] = new GlyphQuad(dest, source);
                }
                dx += g.Advance * k + spacing;
            }
        }
    }

    private readonly List<UiTextMetrics.Line> one = new(1);

    private List<UiTextMetrics.Line> One(string text)
    {
        one.Clear();
        one.Add(new UiTextMetrics.Line(0, text.Length));
        return one;
    }

    // The widest row of the stretch (a text that is not wrapped may hold line breaks).
    private float Measure(string text, int start, int length, float k, float spacing)
    {
        float widest = 0f, units = 0f;
        int n = 0;
        for (int j = start; j <= start + length; j++)
        {
            if (j == start + length || text[j] == '\n')
            {
                if (n > 0)
                    widest = MathF.Max(widest, units * k + (n - 1) * spacing);
                units = 0f;
                n = 0;
                continue;
            }
            units += font[text[j]].Advance;
            n++;
        }
        return widest;
    }
}

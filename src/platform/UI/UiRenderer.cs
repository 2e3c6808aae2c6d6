using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Groundwork.Platform;

/// <summary>Draws a <see cref="UiDrawList"/> with raylib's batched 2D calls and its default font. Desktop only.</summary>
internal sealed class UiRenderer
{
    // A line of a label's text: a stretch of the text, never a string of its own.
    private readonly record struct Line(int Start, int Length);

    private sealed class Wrapped
    {
        public string Text = "";
        public float Width, Size;
        public readonly List<Line> Lines = new();
    }

    private readonly GpuTextures textures;
    private readonly Dictionary<Label, Wrapped> wraps = new();
    private readonly List<Line> single = new(1);
    // PERF: text reaches raylib as UTF-8 from this buffer, so measuring and drawing stretches of a text (typing
    // subtitles re-wrap every frame) makes no strings.
    private byte[] utf8 = new byte[256];
    private Font font;
    private DrawTally tally;

    public UiRenderer(GpuTextures textures)
    {
        this.textures = textures;
        font = Raylib.GetFontDefault();
    }

    public int Commands { get; private set; }

    /// <summary>Vertices and draw calls of the last <see cref="Draw"/>.</summary>
    public DrawTally Tally => tally;

    public void Draw(UiDrawList list)
    {
        Commands = list.Count;
        tally.Reset();
        IReadOnlyList<UiCommand> cmds = list.Commands;
        for (int i = 0; i < cmds.Count; i++)
        {
            UiCommand c = cmds[i];
            switch (c.Kind)
            {
                case UiCommandKind.Rect:
                case UiCommandKind.Texture:
                    DrawImage(c);
                    break;
                case UiCommandKind.Text:
                    DrawLabel(c);
                    break;
                case UiCommandKind.Slider:
                    DrawSlider(c);
                    break;
                case UiCommandKind.Toggle:
                    DrawToggle(c);
                    break;
                case UiCommandKind.KeyHint:
                    DrawKeyHint(c);
                    break;
            }
        }
    }

    private void DrawImage(UiCommand c)
    {
        RColor col = SceneRenderer.ToRl(c.Color);
        if (col.A == 0)
            return;
        if (c.Fill == FillMethod.Radial360)
        {
            DrawRadial(c, col);
            return;
        }
        Vector4 r = UiDrawList.FilledRect(c.Rect, c.Fill, c.Amount);
        if (r.Z <= 0f || r.W <= 0f)
            return;
        if (c.Texture == null)
        {
            // PERF: plain rectangles go through raylib's shape call, whose texture is the white corner of the font
            // atlas; text and rectangles then share one batch instead of flushing at every switch between them.
            Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Z, r.W), col);
            tally.Batch(Raylib.GetShapesTexture().Id, DrawTally.Quads, 4);
            return;
        }
        Texture2D tex = textures.Get(c.Texture);
        float tw = c.Texture.Width, th = c.Texture.Height;
        // The source rectangle shrinks with the fill, so a filled sprite is cut, not squeezed.
        float u0 = (r.X - c.Rect.X) / c.Rect.Z, v0 = (r.Y - c.Rect.Y) / c.Rect.W;
        var src = new Rectangle(u0 * tw, v0 * th, r.Z / c.Rect.Z * tw, r.W / c.Rect.W * th);
        Raylib.DrawTexturePro(tex, src, new Rectangle(r.X, r.Y, r.Z, r.W), Vector2.Zero, 0f, col);
        tally.Batch(tex.Id, DrawTally.Quads, 4);
    }

    // A clockwise pie from the top, as a fan whose rim runs along the rectangle's edge.
    private void DrawRadial(UiCommand c, RColor col)
    {
        float amount = c.Amount;
        if (amount <= 0f)
            return;
        Vector4 r = c.Rect;
        // An untextured pie samples the white corner of the shapes texture, like the plain rectangles.
        Texture2D tex;
        Vector4 uv;
        if (c.Texture != null)
        {
            tex = textures.Get(c.Texture);
            uv = new Vector4(0f, 0f, 1f, 1f);
        }
        else
        {
            tex = Raylib.GetShapesTexture();
            Rectangle sr = Raylib.GetShapesTextureRectangle();
            float u = (sr.X + sr.Width / 2f) / tex.Width, v = (sr.Y + sr.Height / 2f) / tex.Height;
            uv = new Vector4(u, v, 0f, 0f);
        }
        Vector2 centre = new(r.X + r.Z / 2f, r.Y + r.W / 2f);
        int steps = Math.Max(1, (int)MathF.Ceiling(amount * 72f));
        tally.Batch(tex.Id, DrawTally.Triangles, steps * 3);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Vector2 prev = Rim(r, centre, 0f);
        for (int i = 1; i <= steps; i++)
        {
            Vector2 next = Rim(r, centre, amount * i / steps);
            Vert(r, uv, centre);
            Vert(r, uv, next);
            Vert(r, uv, prev);
            prev = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // uv holds the texture coordinate of the rectangle's top-left corner and the span across it.
    private static void Vert(Vector4 r, Vector4 uv, Vector2 p)
    {
        Rlgl.TexCoord2f(uv.X + (p.X - r.X) / r.Z * uv.Z, uv.Y + (p.Y - r.Y) / r.W * uv.W);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static Vector2 Rim(Vector4 r, Vector2 c, float turn)
    {
        float a = turn * MathF.Tau;
        Vector2 d = new(MathF.Sin(a), -MathF.Cos(a));
        float hx = r.Z / 2f, hy = r.W / 2f;
        float t = MathF.Min(MathF.Abs(d.X) > 1e-6f ? hx / MathF.Abs(d.X) : float.MaxValue, MathF.Abs(d.Y) > 1e-6f ? hy / MathF.Abs(d.Y) : float.MaxValue);
        return c + d * t;
    }

    private void DrawLabel(UiCommand c)
    {
        if (c.Text == null || c.Color.A <= 0f)
            return;
        float size = MathF.Max(6f, c.FontSize);
        float spacing = size / 10f;
        List<Line> lines = c.Wrap && c.Source is Label l ? WrapFor(l, c.Text, c.Rect.Z, size, spacing) : SingleLine(c.Text);
        float lineH = size * 1.15f;
        float total = lines.Count * lineH;
        int col = (int)c.Alignment % 3, row = (int)c.Alignment / 3;
        float y = row == 0 ? c.Rect.Y : row == 1 ? c.Rect.Y + (c.Rect.W - total) / 2f : c.Rect.Y + c.Rect.W - total;
        RColor rc = SceneRenderer.ToRl(c.Color);
        bool rim = c.Outline.A > 0f;
        RColor rimColour = SceneRenderer.ToRl(c.Outline);
        float rimWidth = MathF.Max(1f, MathF.Round(size / 14f));
        // A clipped text too long for its box keeps its first lines and loses the rest.
        if (c.Clip && total > c.Rect.W)
            y = c.Rect.Y;
        if (c.Clip)
            Raylib.BeginScissorMode((int)MathF.Floor(c.Rect.X), (int)MathF.Floor(c.Rect.Y), (int)MathF.Ceiling(c.Rect.Z), (int)MathF.Ceiling(c.Rect.W));
        for (int i = 0; i < lines.Count; i++)
        {
            float x = c.Rect.X;
            if (col != 0)
            {
                float w = Measure(c.Text, lines[i].Start, lines[i].Length, size, spacing);
                x = col == 1 ? c.Rect.X + (c.Rect.Z - w) / 2f : c.Rect.X + c.Rect.Z - w;
            }
            Vector2 at = new(MathF.Round(x), MathF.Round(y + i * lineH));
            int glyphs = DrawTally.GlyphQuads(c.Text.AsSpan(lines[i].Start, lines[i].Length));
            Encode(c.Text, lines[i].Start, lines[i].Length);
            if (rim)
            {
                // The rim is the text drawn four times, shifted each way, under the text itself.
                for (int k = 0; k < 4; k++)
                {
                    Vector2 shift = k switch { 0 => new(-rimWidth, 0), 1 => new(rimWidth, 0), 2 => new(0, -rimWidth), _ => new(0, rimWidth) };
                    DrawEncoded(at + shift, size, spacing, rimColour);
                }
                tally.Batch(font.Texture.Id, DrawTally.Quads, 4 * 4 * glyphs);
            }
            DrawEncoded(at, size, spacing, rc);
            tally.Batch(font.Texture.Id, DrawTally.Quads, 4 * glyphs);
        }
        if (c.Clip)
            Raylib.EndScissorMode();
    }

    private List<Line> SingleLine(string text)
    {
        single.Clear();
        single.Add(new Line(0, text.Length));
        return single;
    }

    // Copies a stretch of text into the UTF-8 buffer with a closing zero.
    private void Encode(string text, int start, int length)
    {
        int need = System.Text.Encoding.UTF8.GetMaxByteCount(length) + 1;
        if (utf8.Length < need)
            utf8 = new byte[Math.Max(need, utf8.Length * 2)];
        int n = System.Text.Encoding.UTF8.GetBytes(text.AsSpan(start, length), utf8);
        utf8[n] = 0;
    }

    private unsafe float Measure(string text, int start, int length, float size, float spacing)
    {
        Encode(text, start, length);
        fixed (byte* p = utf8)
            return Raylib.MeasureTextEx(font, (sbyte*)p, size, spacing).X;
    }

    // Draws the text last put in the UTF-8 buffer by Encode.
    private unsafe void DrawEncoded(Vector2 at, float size, float spacing, RColor colour)
    {
        fixed (byte* p = utf8)
            Raylib.DrawTextEx(font, (sbyte*)p, at, size, spacing, colour);
    }

    // Word wrap: words are the stretches between single spaces (so runs of spaces are kept inside a line), and a
    // line takes words while it still fits the width; a word wider than the width gets a line of its own. A
    // paragraph that needs several lines is then wrapped at the narrowest width that keeps that many lines, so its
    // lines come out about even and the last one does not hold a lone word.
    private List<Line> WrapFor(Label label, string text, float width, float size, float spacing)
    {
        if (!wraps.TryGetValue(label, out Wrapped? w))
        {
            // Labels of scenes left behind would pile up otherwise; the live ones rebuild their lines once.
            if (wraps.Count > 1024)
                wraps.Clear();
            wraps[label] = w = new Wrapped();
        }
        if (ReferenceEquals(w.Text, text) && w.Width == width && w.Size == size)
            return w.Lines;
        w.Text = text;
        w.Width = width;
        w.Size = size;
        w.Lines.Clear();
        int paraStart = 0;
        while (true)
        {
            int paraEnd = text.IndexOf('\n', paraStart);
            if (paraEnd < 0)
                paraEnd = text.Length;
            int first = w.Lines.Count;
            int count = Greedy(w.Lines, text, paraStart, paraEnd, width, size, spacing);
            if (count > 1)
            {
                float lo = 0f, hi = width;
                for (int i = 0; i < 12 && hi - lo > 0.5f; i++)
                {
                    float mid = (lo + hi) / 2f;
                    w.Lines.RemoveRange(first, w.Lines.Count - first);
                    if (Greedy(w.Lines, text, paraStart, paraEnd, mid, size, spacing) <= count)
                        hi = mid;
                    else
                        lo = mid;
                }
                w.Lines.RemoveRange(first, w.Lines.Count - first);
                Greedy(w.Lines, text, paraStart, paraEnd, hi, size, spacing);
            }
            if (paraEnd >= text.Length)
                break;
            paraStart = paraEnd + 1;
        }
        return w.Lines;
    }

    // Greedy lines of one paragraph at the width, appended; returns how many.
    private int Greedy(List<Line> lines, string text, int paraStart, int paraEnd, float width, float size, float spacing)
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
                // An empty line (or only leading blanks so far) starts at this word.
                lineStart = wordStart;
                lineEnd = wordEnd;
            }
            else if (Measure(text, lineStart, wordEnd - lineStart, size, spacing) > width)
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

    private void DrawSlider(UiCommand c)
    {
        Vector4 r = c.Rect;
        float a = c.Color.A;
        float cy = r.Y + r.W / 2f, h = MathF.Max(4f, r.W * 0.25f);
        Raylib.DrawRectangleRec(new Rectangle(r.X, cy - h / 2f, r.Z, h), SceneRenderer.ToRl(new Color(0.15f, 0.15f, 0.18f, 0.8f * a)));
        Raylib.DrawRectangleRec(new Rectangle(r.X, cy - h / 2f, r.Z * c.Amount, h), SceneRenderer.ToRl(new Color(0.95f, 0.7f, 0.1f, a) * c.Color.WithAlpha(1f)));
        float hx = r.X + r.Z * c.Amount;
        Raylib.DrawCircleV(new Vector2(hx, cy), MathF.Max(6f, r.W * 0.45f), SceneRenderer.ToRl(c.Color));
        // Two bars and a circle of 36 segments, which raylib draws as 18 quads.
        tally.Batch(Raylib.GetShapesTexture().Id, DrawTally.Quads, 8 + 72);
    }

    private void DrawToggle(UiCommand c)
    {
        Vector4 r = c.Rect;
        float s = MathF.Min(r.W, r.Z);
        var box = new Rectangle(r.X, r.Y + (r.W - s) / 2f, s, s);
        Raylib.DrawRectangleRec(box, SceneRenderer.ToRl(new Color(0.1f, 0.1f, 0.12f, 0.8f * c.Color.A)));
        Raylib.DrawRectangleLinesEx(box, MathF.Max(1f, s * 0.08f), SceneRenderer.ToRl(c.Color));
        if (c.Amount > 0.5f)
            Raylib.DrawRectangleRec(new Rectangle(box.X + s * 0.25f, box.Y + s * 0.25f, s * 0.5f, s * 0.5f), SceneRenderer.ToRl(new Color(0.95f, 0.7f, 0.1f, c.Color.A)));
        // The box, its outline as four bars and the mark.
        tally.Batch(Raylib.GetShapesTexture().Id, DrawTally.Quads, c.Amount > 0.5f ? 24 : 20);
    }

    private void DrawKeyHint(UiCommand c)
    {
        if (c.Text == null)
            return;
        float size = MathF.Max(10f, c.FontSize);
        Vector2 m = Raylib.MeasureTextEx(font, c.Text, size, 1f);
        float pad = size * 0.25f;
        var box = new Rectangle(c.Rect.X + c.Rect.Z - m.X - pad * 2f - 2f, c.Rect.Y + 2f, m.X + pad * 2f, m.Y + pad);
        Raylib.DrawRectangleRec(box, SceneRenderer.ToRl(new Color(0f, 0f, 0f, 0.55f * c.Color.A)));
        tally.Batch(Raylib.GetShapesTexture().Id, DrawTally.Quads, 4);
        Raylib.DrawTextEx(font, c.Text, new Vector2(box.X + pad, box.Y + pad / 2f), size, 1f, SceneRenderer.ToRl(c.Color));
        tally.Batch(font.Texture.Id, DrawTally.Quads, 4 * DrawTally.GlyphQuads(c.Text));
    }
}

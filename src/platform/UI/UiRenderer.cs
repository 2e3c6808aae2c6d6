using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Groundwork.Platform;

/// <summary>Draws a <see cref="UiDrawList"/> with raylib's batched 2D calls and its default font. Desktop only.</summary>
internal sealed class UiRenderer
{
    private readonly GpuTextures textures;
    private readonly TextLayoutCache layouts;
    private Font font;
    private DrawTally tally;

    public UiRenderer(GpuTextures textures)
    {
        this.textures = textures;
        font = Raylib.GetFontDefault();
        layouts = new TextLayoutCache(Glyphs(font));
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

    /// <summary>
    /// Draws once each texture, text size and kind of drawing in <paramref name="uses"/>' new lists, into whatever
    /// is bound (the window's back buffer, drawn over by the next frame). Call outside BeginDrawing/EndDrawing.
    /// </summary>
    public void WarmUp(FirstUses uses)
    {
        var r = new Vector4(0f, 0f, 64f, 32f);
        WarmTextures(uses.NewTextures, r);
        WarmTextures(uses.MadeLater, r);
        var text = new UiCommand { Kind = UiCommandKind.Text, Rect = new Vector4(0f, 0f, 400f, 120f), Color = Color.White, Text = "Warm-up: Ag 0.5 m", Alignment = TextAlign.Center };
        for (int i = 0; i < uses.NewTextSizes.Count; i++)
        {
            text.FontSize = uses.NewTextSizes[i];
            DrawLabel(text);
        }
        text.FontSize = 20f;
        for (int i = 0; i < uses.NewUiKinds.Count; i++)
        {
            switch (uses.NewUiKinds[i])
            {
                case FirstUses.UiKind.Rect:
                    DrawImage(new UiCommand { Kind = UiCommandKind.Rect, Rect = r, Color = Color.White, Amount = 1f });
                    break;
                case FirstUses.UiKind.Radial:
                    DrawImage(new UiCommand { Kind = UiCommandKind.Rect, Rect = r, Color = Color.White, Fill = FillMethod.Radial360, Amount = 0.6f });
                    break;
                case FirstUses.UiKind.OutlinedText:
                    DrawLabel(text with { Outline = Color.Black });
                    break;
                case FirstUses.UiKind.ClippedText:
                    DrawLabel(text with { Clip = true });
                    break;
                case FirstUses.UiKind.Slider:
                    DrawSlider(new UiCommand { Kind = UiCommandKind.Slider, Rect = r, Color = Color.White, Amount = 0.5f });
                    break;
                case FirstUses.UiKind.Toggle:
                    DrawToggle(new UiCommand { Kind = UiCommandKind.Toggle, Rect = r, Color = Color.White, Amount = 1f });
                    break;
                case FirstUses.UiKind.KeyHint:
                    DrawKeyHint(new UiCommand { Kind = UiCommandKind.KeyHint, Rect = r, Color = Color.White, Text = "Esc", FontSize = 14f });
                    break;
                default:
                    DrawLabel(text);
                    break;
            }
        }
        Rlgl.DrawRenderBatchActive();
    }

    private void WarmTextures(List<Texture> list, Vector4 r)
    {
        for (int i = 0; i < list.Count; i++)
        {
            textures.NewUploads = 0;
            DrawImage(new UiCommand { Kind = UiCommandKind.Texture, Rect = r, Color = Color.White, Texture = list[i], Amount = 1f });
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
        // A picture that arrived during play (a downloaded promotion) is uploaded with its mipmaps when first
        // drawn, which a software renderer takes milliseconds over: one a frame, the others a frame or so later.
        if (!GpuTextures.IsUploaded(c.Texture) && textures.NewUploads > 0)
            return;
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
        // PERF: the glyphs of a label are laid out once and redrawn from the cache while nothing about them changes.
        ReadOnlySpan<GlyphQuad> quads = layouts.For(c.Source as Label, c.Text, c.Rect, c.FontSize, c.Alignment, c.Wrap, c.Clip);
        if (c.Clip)
            Raylib.BeginScissorMode((int)MathF.Floor(c.Rect.X), (int)MathF.Floor(c.Rect.Y), (int)MathF.Ceiling(c.Rect.Z), (int)MathF.Ceiling(c.Rect.W));
        if (c.Outline.A > 0f)
        {
            // The rim is the text drawn four times, shifted each way, under the text itself.
            RColor rimColour = SceneRenderer.ToRl(c.Outline);
            float rimWidth = MathF.Max(1f, MathF.Round(size / 14f));
            DrawQuads(quads, new Vector2(-rimWidth, 0f), rimColour);
            DrawQuads(quads, new Vector2(rimWidth, 0f), rimColour);
            DrawQuads(quads, new Vector2(0f, -rimWidth), rimColour);
            DrawQuads(quads, new Vector2(0f, rimWidth), rimColour);
            tally.Batch(font.Texture.Id, DrawTally.Quads, 4 * 4 * quads.Length);
        }
        DrawQuads(quads, Vector2.Zero, SceneRenderer.ToRl(c.Color));
        tally.Batch(font.Texture.Id, DrawTally.Quads, 4 * quads.Length);
        if (c.Clip)
            Raylib.EndScissorMode();
    }

    private void DrawQuads(ReadOnlySpan<GlyphQuad> quads, Vector2 shift, RColor colour)
    {
        Texture2D atlas = font.Texture;
        for (int i = 0; i < quads.Length; i++)
        {
            Vector4 d = quads[i].Dest, s = quads[i].Source;
            Raylib.DrawTexturePro(atlas, new Rectangle(s.X, s.Y, s.Z, s.W), new Rectangle(d.X + shift.X, d.Y + shift.Y, d.Z, d.W), Vector2.Zero, 0f, colour);
        }
    }

    // The font's glyphs as the layout needs them, read once from raylib's tables.
    private static unsafe GlyphTable Glyphs(Font f)
    {
        var table = new Dictionary<int, GlyphMetrics>();
        for (int i = 0; i < f.GlyphCount; i++)
        {
            GlyphInfo g = f.Glyphs[i];
            Rectangle r = f.Recs[i];
            table[g.Value] = new GlyphMetrics(g.AdvanceX == 0 ? r.Width : g.AdvanceX, g.OffsetX, g.OffsetY, new Vector4(r.X, r.Y, r.Width, r.Height));
        }
        GlyphMetrics fallback = table.TryGetValue('?', out GlyphMetrics q) ? q : default;
        return new GlyphTable(f.BaseSize, f.GlyphPadding, c => table.TryGetValue(c, out GlyphMetrics m) ? m : fallback);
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

using System.Numerics;
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Rendering;

/// <summary>A label's glyphs are laid out once and redrawn while nothing about them changes, and laid out again when something does.</summary>
public class TextLayoutCacheTests
{
    // The desktop font's own widths at its base size of 10, each glyph a cell of its width in a one-row atlas.
    private static readonly GlyphTable Font = new(10f, 0f, c =>
    {
        char ch = c >= 32 && c < 127 ? (char)c : '?';
        int w = UiTextMetrics.Units(ch);
        return new GlyphMetrics(w, 0f, 0f, new Vector4((ch - 32) * 8f, 0f, w, 10f));
    });

    private static readonly Vector4 Rect = new(100f, 50f, 300f, 80f);

    private static (TextLayoutCache cache, Label label) Fixture(string text)
    {
        var label = new GameObject("label").AddComponent<Label>();
        label.Text = text;
        return (new TextLayoutCache(Font), label);
    }

    [Fact]
    public void An_unchanged_label_is_redrawn_from_its_cached_glyphs()
    {
        using var host = new HeadlessHost();
        (TextLayoutCache cache, Label label) = Fixture("Drive to the unloading bay");
        GlyphQuad[] first = cache.For(label, label.Text, Rect, 20f, TextAlign.Center, true, false).ToArray();
        for (int i = 0; i < 5; i++)
            Assert.Equal(first, cache.For(label, label.Text, Rect, 20f, TextAlign.Center, true, false).ToArray());
        // The same words in a string built anew (a readout rebuilt each frame) are the same text.
        Assert.Equal(first, cache.For(label, string.Concat("Drive to the ", "unloading bay"), Rect, 20f, TextAlign.Center, true, false).ToArray());
        Assert.Equal(1, cache.Layouts);
        Assert.Equal(DrawTally.GlyphQuads(label.Text), first.Length);
    }

    public static TheoryData<string, string, float, float, Vector4> Changes => new()
    {
        // what changes, the new text, size, and rect
        { "text", "Drive to the loading bay", 20f, 20f, Rect },
        { "size", "Drive to the unloading bay", 20f, 28f, Rect },
        { "rect", "Drive to the unloading bay", 20f, 20f, new Vector4(140f, 90f, 300f, 80f) },
        { "width that wraps", "Drive to the unloading bay", 20f, 20f, new Vector4(100f, 50f, 120f, 80f) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_of_text_size_or_rect_lays_the_glyphs_out_again(string what, string text, float before, float after, Vector4 rect)
    {
        using var host = new HeadlessHost();
        (TextLayoutCache cache, Label label) = Fixture("Drive to the unloading bay");
        GlyphQuad[] old = cache.For(label, label.Text, Rect, before, TextAlign.Center, true, false).ToArray();
        GlyphQuad[] now = cache.For(label, text, rect, after, TextAlign.Center, true, false).ToArray();
        Assert.Equal(2, cache.Layouts);
        Assert.NotEqual(old, now);
        // What is drawn now is what a fresh layout of the new state draws, not the old glyphs.
        GlyphQuad[] fresh = new TextLayoutCache(Font).For(label, text, rect, after, TextAlign.Center, true, false).ToArray();
        Assert.True(fresh.SequenceEqual(now), what);
        Assert.Equal(now, cache.For(label, text, rect, after, TextAlign.Center, true, false).ToArray());
        Assert.Equal(2, cache.Layouts);
    }

    [Fact]
    public void Glyphs_land_where_the_text_metrics_say_the_text_is()
    {
        using var host = new HeadlessHost();
        (TextLayoutCache cache, Label label) = Fixture("Drive the truck along the arrows to the unloading bay (W to drive, A/D to steer)");
        foreach (TextAlign align in new[] { TextAlign.TopLeft, TextAlign.Center, TextAlign.BottomRight })
        {
            ReadOnlySpan<GlyphQuad> quads = cache.For(label, label.Text, Rect, 20f, align, true, false);
            Vector4 expected = UiTextMetrics.DrawnBounds(label.Text, Rect, 20f, align);
            float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue;
            foreach (GlyphQuad q in quads)
            {
                minX = MathF.Min(minX, q.Dest.X);
                maxX = MathF.Max(maxX, q.Dest.X + q.Dest.Z);
                minY = MathF.Min(minY, q.Dest.Y);
            }
            // Each line starts on a whole pixel, so the glyphs may stand up to half a pixel off the measured box.
            Assert.InRange(minX, expected.X - 0.51f, expected.X + 0.51f);
            Assert.InRange(maxX, expected.X + expected.Z - 0.51f, expected.X + expected.Z + 0.51f);
            Assert.InRange(minY, expected.Y - 0.51f, expected.Y + 0.51f);
        }
    }
}

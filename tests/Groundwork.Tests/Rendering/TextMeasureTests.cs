/*
 * Checks the text measuring in UiTextMetrics in two ways. First, Lines and LineCount are held
 * against Wrap, which serves as the yardstick, so the table lists no expected lines. Second,
 * DrawnBounds and LineCount are run over changing texts while the thread's allocation counter must
 * stand still.
 */
using System.Numerics;
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Rendering;

/// <summary>Measuring text where it is weighed every frame (the HUD keeper, fitted labels): the same lines as the wrap, and no garbage.</summary>
public class TextMeasureTests
{
    public static TheoryData<string, float, float, bool> Texts => new()
    {
        { "Drive the truck along the arrows to the unloading bay (W to drive, A/D to steer)", 600f, 28f, true },
        { "two  spaces  between words and a\nsecond paragraph that wraps as well", 220f, 20f, true },
        { "  leading blanks, then a word too long for the box: Pneumonoultramicroscopic", 120f, 24f, true },
        { "no wrap\nbut two lines", 50f, 20f, false },
        { "ends with a break\n", 300f, 20f, true },
        { "", 300f, 20f, true },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Line_stretches_match_the_wrapped_lines(string text, float width, float size, bool wrap)
    {
        List<string> lines = UiTextMetrics.Wrap(text, width, size, wrap);
        List<UiTextMetrics.Line> at = UiTextMetrics.Lines(text, width, size, wrap);
        Assert.Equal(lines.Count, at.Count);
        // A stretch is a start and a length in the original text, so a wrap that altered
        // characters, such as by merging double blanks, would fail here.
        for (int i = 0; i < lines.Count; i++)
            Assert.Equal(lines[i], text.Substring(at[i].Start, at[i].Length));
        Assert.Equal(lines.Count, UiTextMetrics.LineCount(text, width, size, wrap));
    }

    [Fact]
    public void Measuring_a_text_that_changes_every_frame_makes_no_garbage()
    {
        var rect = new Vector4(10f, 20f, 300f, 120f);
        string[] texts = { "98 m to the unloading bay, keep going", "97.5 m to the unloading bay, keep going", "0.4 m" };
        // The first call sizes this thread's line list.
        UiTextMetrics.DrawnBounds(texts[0], rect, 24f, TextAlign.Center);
        // The counter covers this thread alone, so work on other threads does not disturb it. The
        // strings are made before it is read, because building them would count.
        long before = GC.GetAllocatedBytesForCurrentThread();
        float sum = 0f;
        for (int i = 0; i < 300; i++)
        {
            string t = texts[i % texts.Length];
            sum += UiTextMetrics.DrawnBounds(t, rect, 24f, TextAlign.Center).Z;
            sum += UiTextMetrics.LineCount(t, 120f, 24f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // A sum above zero shows that the calls returned real measures.
        Assert.True(sum > 0f);
    }
}

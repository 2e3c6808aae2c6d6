/*
 * Checks how a canvas tree becomes rectangles on the screen and then draw commands. Tests that
 * need objects open a HeadlessHost, build a small tree and run UiLayout.Layout on one canvas, or
 * UiLayout.Prepare on the scenes, which fills in ScreenRect and LaidScale. UiDrawList.Build then
 * turns the laid-out canvases into Commands, parents before children, and the tests read those by
 * index. Commands are a snapshot, so a later change to a widget shows only after another Build.
 * Scale and fill arithmetic is also checked by direct calls that need no tree.
 */
using System.Numerics;
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Rendering;

public class UiLayoutTests
{
    [Theory]
    // screen w, h, expected scale
    [InlineData(1280, 720, 1.0)]
    [InlineData(2560, 1440, 2.0)]
    [InlineData(1920, 720, 1.0)]
    [InlineData(800, 450, 0.625)]
    // Narrow windows: fitted by the width text falls under the least size, so the scale rises to 0.625 as far as
    // a panel of 1152 reference pixels still fits across.
    [InlineData(640, 720, 640.0 / 1152.0)]
    [InlineData(720, 1280, 0.625)]
    [InlineData(450, 800, 450.0 / 1152.0)]
    [InlineData(1080, 1920, 0.84375)]
    public void Scale_is_the_smaller_of_the_two_ratios_raised_in_a_narrow_window_towards_the_least_scale(int w, int h, double expected)
    {
        // For 640x720 the ratios are 0.5 and 1, so the smaller is 0.5. It is raised towards 0.625
        // but stops at 640 / 1152 = 0.556, where a 1152 wide panel just fits. 1080x1920 gives
        // 0.84375, already above 0.625, and is left alone.
        Assert.Equal((float)expected, UiLayout.ScaleFor(new Vector2(w, h), UiLayout.Reference), 4);
    }

    /// <summary>
    /// The rect's corner is the anchor's point on the screen plus the scaled position, less half
    /// the scaled size. At 2560x1440 the scale is 2, so the corner widget has x = 2560 - 220 - 200
    /// = 2140 and y = 1440 - 120 - 100 = 1220.
    /// </summary>
    public static TheoryData<int, int, float, float, float, float, float, float, float, float> Placements => new()
    {
        // screen, anchor, position, expected rect x, y, w, h   (widget 200x100, pivot centre)
        { 1280, 720, 0.5f, 0.5f, 0f, 0f, 540f, 310f, 200f, 100f },
        { 2560, 1440, 0.5f, 0.5f, 0f, 0f, 1080f, 620f, 400f, 200f },
        { 1280, 720, 1f, 1f, -110f, -60f, 1070f, 610f, 200f, 100f },
        { 2560, 1440, 1f, 1f, -110f, -60f, 2140f, 1220f, 400f, 200f },
        // A wide window: scale stays 1, the corner widget follows the right edge.
        { 1920, 720, 1f, 1f, -110f, -60f, 1710f, 610f, 200f, 100f },
        { 1920, 720, 0f, 0f, 110f, 60f, 10f, 10f, 200f, 100f },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_fixed_widget_is_placed_from_its_anchor_and_scales_with_the_window(int sw, int sh, float ax, float ay, float px, float py, float x, float y, float w, float h)
    {
        using var host = new HeadlessHost();
        Canvas c = UiBuild.Canvas("c");
        RectTransform rt = UiBuild.Rect("w", c.Transform, new Vector2(ax, ay), new Vector2(px, py), new Vector2(200, 100));
        UiLayout.Layout(c, new Vector2(sw, sh));
        Assert.Equal(new Vector4(x, y, w, h), rt.ScreenRect);
    }

    [Theory]
    [InlineData(1280, 720, 10f, 20f, 1260f, 680f)]
    [InlineData(2560, 1440, 20f, 40f, 2520f, 1360f)]
    public void A_stretched_widget_keeps_its_insets_in_reference_pixels(int sw, int sh, float x, float y, float w, float h)
    {
        using var host = new HeadlessHost();
        Canvas c = UiBuild.Canvas("c");
        var go = new GameObject("panel", c.Transform);
        RectTransform rt = go.AddComponent<RectTransform>();
        // With the anchors at opposite corners, Position and Size no longer mean a place and an
        // extent but the insets from the near and far sides. At scale 1 the width is 1280 - 10 -
        // 10 = 1260; at scale 2 the insets double, giving 2560 - 20 - 20 = 2520.
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.Position = new Vector2(10, 20);
        rt.Size = new Vector2(10, 20);
        UiLayout.Layout(c, new Vector2(sw, sh));
        Assert.Equal(new Vector4(x, y, w, h), rt.ScreenRect);
    }

    [Fact]
    public void A_child_is_placed_inside_its_parent_and_an_object_without_a_rect_passes_the_parent_on()
    {
        using var host = new HeadlessHost();
        Canvas c = UiBuild.Canvas("c");
        RectTransform panel = UiBuild.Rect("panel", c.Transform, new Vector2(0, 0), new Vector2(200, 100), new Vector2(400, 200));
        // This object has no RectTransform, so the child below it must be anchored to the panel's
        // rect, not to the whole canvas.
        var plain = new GameObject("group", panel.Transform);
        RectTransform child = UiBuild.Rect("child", plain.Transform, new Vector2(1, 1), new Vector2(-10, -10), new Vector2(20, 20));
        UiLayout.Layout(c, new Vector2(2560, 1440));
        Assert.Equal(new Vector4(0, 0, 800, 400), panel.ScreenRect);
        // The scale is 2. From the panel's far corner at 800, 400 the child goes back 20 for its
        // position and 20 for half its size, so it starts at 760, 360 and ends exactly on that
        // corner.
        Assert.Equal(new Vector4(800 - 20 - 20, 400 - 20 - 20, 40, 40), child.ScreenRect);
    }

    /// <summary>
    /// NaN needs care because it fails every ordered comparison, and an ordinary clamp would hand
    /// it through to the drawn width. It must be stored as 0, while positive infinity is stored as
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Fill_amount_is_stored_clamped_and_draws_that_much(float set, float stored)
    {
        using var host = new HeadlessHost();
        Canvas c = UiBuild.Canvas("c");
        Image img = UiBuild.Panel("bar", c.Transform, Vector2.Zero, new Vector2(100, 10), new Vector2(200, 20), Color.Green);
        img.FillMethod = FillMethod.Horizontal;
        img.FillAmount = set;
        Assert.Equal(stored, img.FillAmount);
        UiLayout.Layout(c, new Vector2(1280, 720));
        var list = new UiDrawList();
        list.Build(new[] { c });
        // An amount of 0 still yields a command; only its filled rect has no width. At 0.25 the
        // 200 wide bar is drawn 50 wide.
        UiCommand cmd = Assert.Single(list.Commands);
        Assert.Equal(stored, cmd.Amount);
        Assert.Equal(200f * stored, UiDrawList.FilledRect(cmd.Rect, cmd.Fill, cmd.Amount).Z, 3);
    }

    [Fact]
    public void A_vertical_fill_grows_from_the_bottom()
    {
        // Y runs downwards, so filling from the bottom moves the top edge: the height is 50 * 0.4
        // = 20 and the top is 20 + 50 - 20 = 50.
        Vector4 r = UiDrawList.FilledRect(new Vector4(10, 20, 100, 50), FillMethod.Vertical, 0.4f);
        Assert.Equal(new Vector4(10, 50, 100, 20), r);
    }

    [Fact]
    public void Canvas_group_alpha_multiplies_everything_below_it()
    {
        using var host = new HeadlessHost();
        Canvas c = UiBuild.Canvas("c");
        Image outer = UiBuild.Panel("outer", c.Transform, Vector2.Zero, new Vector2(100, 100), new Vector2(100, 100), new Color(1, 1, 1, 0.8f));
        outer.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        Image inner = UiBuild.Panel("inner", outer.Transform, Vector2.Zero, Vector2.Zero, new Vector2(10, 10), Color.Red);
        inner.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        Label text = UiBuild.Label("text", inner.Transform, Vector2.Zero, Vector2.Zero, new Vector2(10, 10), "hi");
        UiLayout.Layout(c, new Vector2(1280, 720));
        var list = new UiDrawList();
        list.Build(new[] { c });
        Assert.Equal(3, list.Count);
        // A group also fades the object it sits on: 0.8 * 0.5 = 0.4. The inner image gets both
        // groups, 0.5 * 0.5 = 0.25, but not the outer image's own 0.8, which would have made it
        // 0.2.
        Assert.Equal(0.4f, list.Commands[0].Color.A, 4);
        Assert.Equal(0.25f, list.Commands[1].Color.A, 4);
        Assert.Equal(0.25f, list.Commands[2].Color.A, 4);
        Assert.Same(text, list.Commands[2].Source);
        Assert.Equal(0.25f, UiLayout.EffectiveAlpha(text.GameObject), 4);
    }

    [Theory]
    // words: fits at 30 / fits only smaller / does not fit even at the least size
    [InlineData(5)]
    [InlineData(60)]
    [InlineData(400)]
    public void A_text_too_long_for_its_box_is_set_smaller_down_to_its_least_size(int words)
    {
        using var host = new HeadlessHost();
        var label = new GameObject("t").AddComponent<Label>();
        label.FontSize = 30f;
        label.MinFontSize = 20f;
        label.Text = string.Join(' ', Enumerable.Repeat("gravel", words));
        var box = new Vector2(740f, 240f);
        // Works out the fit independently of FontSizeFor, as wrapped lines times line height
        // against the box's height. The branches below use it to decide which case a word count
        // falls into, so the test does not depend on the exact glyph widths.
        bool Fits(float size) => UiTextMetrics.Wrap(label.Text, box.X, size).Count * UiTextMetrics.LineHeight(size) <= box.Y;

        float size = label.FontSizeFor(box);
        if (Fits(30f))
            Assert.Equal(30f, size);
        else if (Fits(20f))
        {
            // The largest whole size that fits.
            Assert.True(size < 30f && Fits(size) && !Fits(size + 1f), $"size {size}");
        }
        else
            Assert.Equal(20f, size);
        // Without a least size the label keeps its size however long the text.
        label.MinFontSize = 0f;
        Assert.Equal(30f, label.FontSizeFor(box));
    }

    [Fact]
    public void A_text_rim_fades_with_its_group_and_plain_text_has_none()
    {
        using var host = new HeadlessHost();
        Canvas c = UiBuild.Canvas("c");
        Image panel = UiBuild.Panel("panel", c.Transform, Vector2.Zero, new Vector2(100, 100), new Vector2(100, 100), Color.White);
        CanvasGroup fade = panel.GameObject.AddComponent<CanvasGroup>();
        Label rimmed = UiBuild.Label("rimmed", panel.Transform, Vector2.Zero, Vector2.Zero, new Vector2(10, 10), "hint");
        rimmed.Outline = new Color(0, 0, 0, 0.8f);
        UiBuild.Label("plain", panel.Transform, Vector2.Zero, Vector2.Zero, new Vector2(10, 10), "plain");
        var list = new UiDrawList();

        fade.Alpha = 0.5f;
        UiLayout.Layout(c, new Vector2(1280, 720));
        list.Build(new[] { c });
        // Command 0 is the panel, 1 the rimmed label and 2 the plain one. The rim's own alpha is
        // multiplied by the group's: 0.8 * 0.5 = 0.4.
        Assert.Equal(0.4f, list.Commands[1].Outline.A, 4);
        Assert.Equal(0f, list.Commands[2].Outline.A);
    }

    [Fact]
    public void A_group_at_alpha_zero_an_inactive_object_and_a_disabled_canvas_draw_nothing()
    {
        using var host = new HeadlessHost();
        Canvas c = UiBuild.Canvas("c");
        Image hidden = UiBuild.Panel("hidden", c.Transform, Vector2.Zero, Vector2.Zero, new Vector2(10, 10), Color.Red);
        hidden.GameObject.AddComponent<CanvasGroup>().Alpha = 0f;
        UiBuild.Panel("child of hidden", hidden.Transform, Vector2.Zero, Vector2.Zero, new Vector2(10, 10), Color.Red);
        Image off = UiBuild.Panel("off", c.Transform, Vector2.Zero, Vector2.Zero, new Vector2(10, 10), Color.Red);
        off.GameObject.SetActive(false);
        Image shown = UiBuild.Panel("shown", c.Transform, Vector2.Zero, Vector2.Zero, new Vector2(10, 10), Color.Red);
        var canvases = new List<Canvas>();
        UiLayout.Prepare(host.Engine.Scenes, new Vector2(1280, 720), canvases);
        var list = new UiDrawList();
        list.Build(canvases);
        Assert.Same(shown, Assert.Single(list.Commands).Source);
        // The same canvas list and draw list are used again, so anything left over from the first
        // pass would show up in the empty check.
        c.Enabled = false;
        UiLayout.Prepare(host.Engine.Scenes, new Vector2(1280, 720), canvases);
        list.Build(canvases);
        Assert.Empty(list.Commands);
    }

    [Fact]
    public void Button_tints_follow_its_state()
    {
        using var host = new HeadlessHost();
        Canvas c = UiBuild.Canvas("c");
        Button b = UiBuild.Button("b", c.Transform, Vector2.Zero, new Vector2(50, 50), new Vector2(100, 100), "Go", color: Color.White);
        b.PressedTint = new Color(0.5f, 0.5f, 0.5f);
        b.DisabledTint = new Color(0.2f, 0.2f, 0.2f, 0.5f);
        UiLayout.Layout(c, new Vector2(1280, 720));
        var list = new UiDrawList();
        // Builds the list anew on each call, since the colour is settled at that point. No new
        // layout is needed because a tint moves nothing. The button's image is white, so the tint
        // comes out unchanged.
        Color ImageColour()
        {
            list.Build(new[] { c });
            return list.Commands[0].Color;
        }
        Assert.Equal(Color.White, ImageColour());
        b.Press();
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), ImageColour());
        b.Release(false);
        b.Interactable = false;
        Assert.Equal(new Color(0.2f, 0.2f, 0.2f, 0.5f), ImageColour());
    }

    [Fact]
    public void Canvases_are_listed_by_sorting_order_and_then_tree_order()
    {
        using var host = new HeadlessHost();
        Canvas a = UiBuild.Canvas("a", 5);
        Canvas b = UiBuild.Canvas("b", 0);
        Canvas c = UiBuild.Canvas("c", 5);
        Canvas nested = UiBuild.Canvas("nested", 99, b.Transform);
        var list = new List<Canvas>();
        UiLayout.CollectCanvases(host.Engine.Scenes, list);
        // The order 0 canvas comes first although it was made second, and the two at 5 keep their
        // order in the tree. The nested canvas is not listed in its own right, even with the
        // highest order.
        Assert.Equal(new[] { b, a, c }, list);
        Assert.DoesNotContain(nested, list);
    }
    [Theory]
    // screen, panel size (reference px), the scale the panel and what it holds are laid out at
    // Landscape: the canvas's scale, grown or not.
    [InlineData(1280, 720, 900, 580, 1.0)]
    [InlineData(800, 450, 900, 580, 0.625)]
    // Portrait: as wide as the window lets it be (96 % of it) ...
    [InlineData(720, 1280, 900, 580, 720 * 0.96 / 900)]
    [InlineData(720, 1280, 1100, 580, 0.6284)]
    // ... never larger than in the same window turned to landscape ...
    [InlineData(720, 1280, 520, 600, 1.0)]
    [InlineData(1080, 1920, 520, 600, 1.5)]
    // ... never taller than the window between the ad rows, and never below the canvas's scale.
    [InlineData(720, 1280, 300, 1300, (1280 - 2 * 60 * 0.625) * 0.96 / 1300)]
    [InlineData(720, 1280, 1400, 580, 0.625)]
    public void A_growing_panel_fills_a_portrait_window(int sw, int sh, float pw, float ph, double expected)
    {
        using var host = new HeadlessHost();
        Canvas canvas = UiBuild.Canvas("c");
        RectTransform prt = UiBuild.Rect("panel", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(pw, ph));
        prt.GrowsInPortrait = true;
        RectTransform trt = UiBuild.Rect("text", prt.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -100f), new Vector2(200f, 40f));
        // For a 900x580 panel in 720x1280 the width allows 720 * 0.96 / 900 = 0.768. The height
        // would allow about 1.99 and the same window turned to landscape 1.0, so the width
        // decides. For 300x1300 the height decides, at about 0.89.
        UiLayout.Layout(canvas, new Vector2(sw, sh));
        Assert.Equal(expected, prt.LaidScale, 3);
        Assert.Equal(expected, trt.LaidScale, 3);
        // Centred, the child inside it at the panel's scale.
        Vector4 r = prt.ScreenRect;
        Assert.Equal(sw / 2f, r.X + r.Z / 2f, 2);
        Assert.Equal(sh / 2f, r.Y + r.W / 2f, 2);
        // Pixels are compared to one decimal because an expected scale may be rounded: 1100 *
        // 0.6284 is 691.24, while 96 % of 720 is 691.2.
        Assert.Equal(pw * (float)expected, r.Z, 1);
        Assert.Equal(200f * (float)expected, trt.ScreenRect.Z, 1);
        Assert.Equal(sh / 2f - 100f * (float)expected, trt.ScreenRect.Y + trt.ScreenRect.W / 2f, 1);
        float canvasScale = UiLayout.ScaleFor(new Vector2(sw, sh), UiLayout.Reference);
        // Only a panel that really grew is held to the window. The 1400 wide one stays at the
        // canvas's 0.625 and is 875 pixels across a window of 720, so it cannot lie inside.
        if (expected > canvasScale + 1e-3)
        {
            Assert.InRange(r.X, 0f, sw - r.Z);
            // Checking the top against the ad row is enough for the bottom too, as the panel was
            // shown above to be centred.
            Assert.InRange(r.Y, UiLayout.AdRowHeight * canvasScale, sh - r.W);
        }
    }
}

using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Engine;

/// <summary>Where the window goes, as a function of its monitor and the sizes asked for.</summary>
public class WindowPlacementTests
{
    // A 1920x1080 monitor with a 30 px panel at the top; a second one to its right with no panel; a small laptop.
    private static readonly MonitorArea Wide = new(0, 0, 1920, 1080, 0, 30, 1920, 1050);
    private static readonly MonitorArea Right = MonitorArea.Whole(1920, 0, 2560, 1440);
    private static readonly MonitorArea Laptop = new(0, 0, 1366, 768, 0, 0, 1366, 728);

    public static TheoryData<string, MonitorArea, int, int, WindowPlace> Placements() => new()
    {
        // A size that fits is centred on the work area, not at the old position.
        { "fits", Wide, 1280, 720, new WindowPlace(320, 195, 1280, 720, false) },
        // The native size covers the monitor, panel and all.
        { "native", Wide, 1920, 1080, new WindowPlace(0, 0, 1920, 1080, false) },
        // Too tall for the work area: clamped to it, and inside it.
        { "too tall", Laptop, 1280, 760, new WindowPlace(43, 0, 1280, 728, false) },
        { "too big", Laptop, 1600, 900, new WindowPlace(0, 0, 1366, 728, false) },
        // On a monitor that is not the first: in its own coordinates.
        { "second monitor", Right, 1600, 900, new WindowPlace(2400, 270, 1600, 900, false) },
        // Below the least window size: raised to it.
        { "tiny", Wide, 300, 200, new WindowPlace(600, 330, 720, 450, false) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_changed_size_is_centred_on_the_monitor_and_kept_inside_its_work_area(string name, MonitorArea m, int w, int h, WindowPlace want)
    {
        WindowPlace got = WindowPlacement.Place(m, w, h);
        Assert.True(want == got, $"{name}: {got}");
        bool native = w == m.Width && h == m.Height;
        if (!native)
        {
            Assert.InRange(got.X, m.WorkX, m.WorkX + m.WorkWidth - got.Width);
            Assert.InRange(got.Y, m.WorkY, m.WorkY + m.WorkHeight - got.Height);
        }
    }

    public static TheoryData<string, MonitorArea, (int, int)?, WindowRequest?, WindowPlace> Starts() => new()
    {
        // Nothing asked: the host's size, placed.
        { "first run", Wide, null, null, new WindowPlace(320, 195, 1280, 720, false) },
        // The stored size, placed on the monitor (the old build left it wherever it had been).
        { "stored", Wide, null, new WindowRequest(1600, 900, false), new WindowPlace(160, 105, 1600, 900, false) },
        { "stored fullscreen", Wide, null, new WindowRequest(1600, 900, true), new WindowPlace(160, 105, 1600, 900, true) },
        // A stored size bigger than this monitor (it was chosen on another one): fitted to this one.
        { "stored too big", Laptop, null, new WindowRequest(1920, 1080, false), new WindowPlace(0, 0, 1366, 728, false) },
        // Only fullscreen was stored: the host's size under it.
        { "stored mode only", Wide, null, new WindowRequest(0, 0, true), new WindowPlace(320, 195, 1280, 720, true) },
        // The command line beats the stored size (and its fullscreen) for the run.
        { "command line beats stored", Wide, (800, 450), new WindowRequest(1600, 900, true), new WindowPlace(560, 330, 800, 450, false) },
        { "command line, nothing stored", Laptop, (1024, 576), null, new WindowPlace(171, 76, 1024, 576, false) },
        // A command-line size the monitor cannot hold is still the size asked for, at the work area's corner.
        { "command line too big", Laptop, (1920, 1080), new WindowRequest(1280, 720, false), new WindowPlace(0, 0, 1920, 1080, false) },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void At_start_the_command_line_wins_then_the_stored_size(string name, MonitorArea m, (int, int)? commandLine, WindowRequest? stored, WindowPlace want)
    {
        WindowPlace got = WindowPlacement.Start(m, commandLine, stored, (1280, 720));
        Assert.True(want == got, $"{name}: {got}");
    }

    [Theory]
    // monitor, the sizes offered
    [InlineData("wide", "1024x576 1280x720 1366x768 1600x900 1920x1080")]
    [InlineData("laptop", "1024x576 1280x720 1366x768")]
    [InlineData("right", "1024x576 1280x720 1366x768 1600x900 1920x1080 2560x1440")]
    [InlineData("portrait", "720x1280")]
    public void Only_sizes_that_fit_the_monitor_are_offered_and_its_native_size(string monitor, string offered)
    {
        MonitorArea m = monitor switch
        {
            "wide" => Wide,
            "laptop" => Laptop,
            "right" => Right,
            _ => MonitorArea.Whole(0, 0, 720, 1280),
        };
        Assert.Equal(offered, string.Join(" ", WindowPlacement.Sizes(m).Select(s => s.Width + "x" + s.Height)));
    }

    [Theory]
    // size now, step, the next offered (of the wide monitor's sizes)
    [InlineData(1280, 720, 1, 1366, 768)]
    [InlineData(1920, 1080, 1, 1024, 576)]
    [InlineData(1024, 576, -1, 1920, 1080)]
    // A size of its own (dragged, or from the command line) steps to the next offered one up or down.
    [InlineData(800, 450, 1, 1024, 576)]
    [InlineData(1500, 800, -1, 1366, 768)]
    [InlineData(1500, 800, 1, 1600, 900)]
    public void The_size_row_steps_through_the_offered_sizes(int w, int h, int step, int nw, int nh)
    {
        Assert.Equal((nw, nh), WindowPlacement.Step(WindowPlacement.Sizes(Wide), (w, h), step));
    }

    [Fact]
    public void No_window_the_player_can_make_draws_text_under_the_least_size()
    {
        // Every shape from the least window up, landscape and portrait.
        for (int w = WindowPlacement.MinWidth; w <= 2600; w += 37)
            for (int h = WindowPlacement.MinHeight; h <= 2600; h += 41)
            {
                float s = UiLayout.ScaleFor(new System.Numerics.Vector2(w, h), UiLayout.Reference);
                Assert.True(s >= UiLayout.LeastScale - 1e-4f, $"{w}x{h}: scale {s}");
            }
        // One pixel narrower or lower is under it.
        Assert.True(UiLayout.ScaleFor(new System.Numerics.Vector2(WindowPlacement.MinWidth - 1, 1280), UiLayout.Reference) < UiLayout.LeastScale);
        Assert.True(UiLayout.ScaleFor(new System.Numerics.Vector2(1280, WindowPlacement.MinHeight - 1), UiLayout.Reference) < UiLayout.LeastScale);
    }
}

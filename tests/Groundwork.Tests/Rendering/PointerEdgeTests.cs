using System.Numerics;
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Rendering;

/// <summary>The window's presses and releases of the mouse button, as the input frame plays them to the widgets.</summary>
public class PointerEdgeTests
{
    private static readonly Vector2 OnButton = new(640, 360);
    private static readonly Vector2 OffButton = new(100, 650);

    // Each string is one frame's edges in order: D/U press/release over the button, d/u away from it.
    [Theory]
    [InlineData(1, "DU")]                 // a tap inside one frame (touchpad, xdotool click)
    [InlineData(1, "D", "U")]             // pressed in one frame, let go in the next
    [InlineData(1, "D", "", "", "U")]     // held for a few frames
    [InlineData(2, "DUDU")]               // two taps in one frame are two clicks
    [InlineData(2, "D", "UDU")]           // the end of a hold and a tap in the next frame
    [InlineData(1, "D", "UD", "")]        // let go and pressed again: the second press is still held
    [InlineData(0, "Du")]                 // pressed on the button, slid off, let go: no click
    [InlineData(0, "dU")]                 // pressed away from it, let go over it: no click
    [InlineData(1, "du", "DU")]
    public void Each_press_and_release_between_two_frames_counts(int clicks, params string[] frames)
    {
        using var host = new HeadlessHost();
        Canvas canvas = UiBuild.Canvas("menu");
        int clicked = 0;
        Button b = UiBuild.Button("Play", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100), "PLAY");
        b.OnClick.AddListener(() => clicked++);
        int acted = 0;
        host.Engine.Input.PersonActed += () => acted++;
        var laid = new List<Canvas>();
        UiLayout.Prepare(host.Engine.Scenes, UiLayout.Reference, laid);

        var edges = new PointerEdges();
        bool down = false;
        Vector2 pointer = OffButton;
        int framesWithPress = 0;
        foreach (string frame in frames)
        {
            edges.Clear();
            foreach (char e in frame)
            {
                pointer = char.IsUpper(e) ? OnButton : OffButton;
                down = char.ToUpperInvariant(e) == 'D';
                edges.Push(down, pointer);
            }
            if (frame.Contains('D') || frame.Contains('d'))
                framesWithPress++;
            host.Engine.Input.Frame(laid, null, null, pointer, down, edges);
            host.Frame();
        }
        Assert.Equal(clicks, clicked);
        Assert.Equal(framesWithPress, acted);
        Assert.Equal(down, b.IsPressed);
    }

    // A window that can only be read once per frame: the state now and whether it changed since the last frame.
    [Theory]
    [InlineData(true, true, false, "D")]
    [InlineData(false, false, true, "U")]
    [InlineData(false, true, true, "DU")]
    [InlineData(true, true, true, "UD")]
    [InlineData(true, false, false, "")]
    [InlineData(false, false, false, "")]
    public void A_button_read_once_per_frame_gives_the_edges_that_end_in_its_state(bool down, bool wentDown, bool wentUp, string expected)
    {
        var edges = new PointerEdges();
        edges.Push(true, OffButton);
        edges.FromState(OnButton, down, wentDown, wentUp);
        string got = "";
        for (int i = 0; i < edges.Count; i++)
        {
            got += edges[i].Down ? "D" : "U";
            Assert.Equal(OnButton, edges[i].At);
        }
        Assert.Equal(expected, got);
    }
}

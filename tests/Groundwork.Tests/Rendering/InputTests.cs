/*
 * Checks that keys, on-screen buttons and sticks, and a gamepad all end up as values between -1
 * and 1 on named axes. Each engine test creates a HeadlessHost first, feeds one kind of device,
 * then reads the axis through ControlInput or host.Engine.Axes. Keys and gamepads are polled, so a
 * change shows after the next FeedKeys or FeedGamepad call. Buttons and sticks act at once when
 * pressed, moved or let go, with no frame in between.
 */
using System.Numerics;
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Rendering;

public class InputTests
{
    [Theory]
    [InlineData(Key.W, "Vertical", 1f)]
    [InlineData(Key.Up, "Vertical", 1f)]
    [InlineData(Key.S, "Vertical", -1f)]
    [InlineData(Key.Down, "Vertical", -1f)]
    [InlineData(Key.D, "Horizontal", 1f)]
    [InlineData(Key.A, "Horizontal", -1f)]
    [InlineData(Key.Space, "Brake", 1f)]
    public void A_held_key_reads_exactly_full_on_its_axis_and_zero_once_released(Key key, string axis, float expected)
    {
        using var host = new HeadlessHost();
        var keys = new KeySet(key);
        host.Engine.FeedKeys(keys);
        host.Frame();
        Assert.Equal(expected, ControlInput.GetAxis(axis));
        // Releasing changes the key set alone; the axis drops to zero when the set is fed again,
        // without another frame.
        keys.Release(key);
        host.Engine.FeedKeys(keys);
        Assert.Equal(0f, ControlInput.GetAxis(axis));
    }

    [Fact]
    public void Both_directions_held_cancel_and_other_axes_stay_untouched()
    {
        using var host = new HeadlessHost();
        // W gives +1 and S gives -1 on Vertical, which sum to 0, while D still gives its full 1 on
        // Horizontal.
        host.Engine.FeedKeys(new KeySet(Key.W, Key.S, Key.D));
        Assert.Equal(0f, host.Engine.Axes.Get("Vertical"));
        Assert.Equal(1f, host.Engine.Axes.Get("Horizontal"));
        Assert.Equal(0f, host.Engine.Axes.Get("Brake"));
    }

    [Fact]
    public void A_test_setting_an_axis_directly_is_not_undone_by_an_idle_keyboard()
    {
        using var host = new HeadlessHost();
        host.Engine.Axes.Set("ExcvatorArm", -1f);
        // An empty key set must not write zeros over axes it isn't driving, or a value set from
        // elsewhere would vanish at the next feed.
        host.Engine.FeedKeys(new KeySet());
        Assert.Equal(-1f, host.Engine.Axes.Get("ExcvatorArm"));
    }

    [Fact]
    public void Content_can_bind_an_axis_named_in_its_scene()
    {
        using var host = new HeadlessHost();
        // Keys that push the axis up come first and keys that pull it down second, so Q reads -1.
        // The hint for the positive side is E.
        host.Engine.Keyboard.Bind("gas", new[] { Key.E }, new[] { Key.Q });
        host.Engine.FeedKeys(new KeySet(Key.Q));
        Assert.Equal(-1f, host.Engine.Axes.Get("gas"));
        Assert.Equal(Key.E, host.Engine.Keyboard.HintFor("gas", true));
    }

    /// <summary>
    /// A letter is matched regardless of case and a digit maps to its D key. Empty or unknown text
    /// gives Key.None and no exception, so a bad hint in content leaves a control without a key.
    /// </summary>
    [Theory]
    [InlineData("Space", Key.Space)]
    [InlineData("p", Key.P)]
    [InlineData("5", Key.D5)]
    [InlineData("F1", Key.F1)]
    [InlineData("", Key.None)]
    [InlineData("NotAKey", Key.None)]
    public void Key_hint_texts_name_keys(string text, Key expected) => Assert.Equal(expected, KeyTable.ParseKey(text));

    /// <summary>
    /// Makes a 50 by 50 button that puts value on axis while held; the name is reused as its last
    /// argument.
    /// </summary>
    private static AxisButton Hold(Canvas c, string name, string axis, float value) =>
        UiBuild.HoldButton(name, c.Transform, Vector2.Zero, Vector2.Zero, new Vector2(50, 50), axis, value, name);

    [Fact]
    public void A_hold_button_feeds_its_axis_while_pressed_and_zero_after_release()
    {
        using var host = new HeadlessHost();
        Canvas c = UiBuild.Canvas("controls");
        AxisButton up = Hold(c, "up", "ExcvatorArm", 1f);
        host.Frame();
        Assert.Equal(0f, ControlInput.GetAxis("ExcvatorArm"));
        up.Button.Press();
        host.Frame();
        Assert.Equal(1f, ControlInput.GetAxis("ExcvatorArm"));
        // The value must survive further frames without another Press, as a finger resting on the
        // button sends none.
        host.Frames(5);
        Assert.Equal(1f, ControlInput.GetAxis("ExcvatorArm"));
        // Release takes effect immediately: the axis is read without running a frame.
        up.Button.Release(true);
        Assert.Equal(0f, ControlInput.GetAxis("ExcvatorArm"));
    }

    [Fact]
    public void Plus_and_minus_held_together_cancel_and_letting_go_of_one_leaves_the_other()
    {
        using var host = new HeadlessHost();
        Canvas c = UiBuild.Canvas("controls");
        AxisButton plus = Hold(c, "plus", "Horizontal", 1f);
        AxisButton minus = Hold(c, "minus", "Horizontal", -1f);
        host.Frame();
        plus.Button.Press();
        // Held buttons add up: 1 + -1 = 0. When plus is let go its share is withdrawn and -1
        // remains, so a release must not simply zero the axis.
        minus.Button.Press();
        Assert.Equal(0f, ControlInput.GetAxis("Horizontal"));
        plus.Button.Release(true);
        Assert.Equal(-1f, ControlInput.GetAxis("Horizontal"));
        minus.Button.Release(true);
        Assert.Equal(0f, ControlInput.GetAxis("Horizontal"));
    }

    [Fact]
    public void Hiding_a_held_button_lets_go_of_its_axis()
    {
        using var host = new HeadlessHost();
        Canvas c = UiBuild.Canvas("controls");
        AxisButton b = Hold(c, "b", "PalletHand", -1f);
        host.Frame();
        b.Button.Press();
        Assert.Equal(-1f, ControlInput.GetAxis("PalletHand"));
        // A hidden button gets no release event, so deactivating its canvas has to withdraw the
        // value itself, or the machine would keep moving.
        c.GameObject.SetActive(false);
        Assert.Equal(0f, ControlInput.GetAxis("PalletHand"));
        c.GameObject.SetActive(true);
        // Press returning true shows that hiding also cleared the held state and the button can be
        // used again.
        Assert.True(b.Button.Press());
        Assert.Equal(-1f, ControlInput.GetAxis("PalletHand"));
    }

    [Fact]
    public void A_non_interactable_hold_button_feeds_nothing()
    {
        using var host = new HeadlessHost();
        AxisButton b = Hold(UiBuild.Canvas("controls"), "b", "Mixture", 1f);
        b.Button.Interactable = false;
        // Press reports the refusal by returning false, and the axis stays untouched.
        Assert.False(b.Button.Press());
        Assert.Equal(0f, ControlInput.GetAxis("Mixture"));
    }

    [Fact]
    public void A_hold_button_takes_its_key_hint_from_the_keyboard_table()
    {
        using var host = new HeadlessHost();
        Canvas c = UiBuild.Canvas("controls");
        AxisButton up = Hold(c, "up", "Vertical", 1f);
        AxisButton down = Hold(c, "down", "Vertical", -1f);
        host.Frame();
        // Vertical has two keys for each direction, W and Up, S and Down; the hint shows the
        // letter.
        Assert.Equal("W", up.Button.KeyHint);
        Assert.Equal("S", down.Button.KeyHint);
    }

    [Fact]
    public void A_pointer_on_a_hold_button_drives_the_axis_through_the_router()
    {
        using var host = new HeadlessHost();
        Canvas c = UiBuild.Canvas("controls");
        // Anchored at the middle of a 1280 by 720 screen, the button is centred on (640, 360),
        // which is where the pointer is placed below.
        UiBuild.HoldButton("up", c.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100), "Vertical", 1f, "^");
        host.Frame();
        var canvases = new List<Canvas>();
        // Layout has to come before routing, because the router finds the button by its rectangle
        // on screen.
        UiLayout.Prepare(host.Engine.Scenes, new Vector2(1280, 720), canvases);
        var router = new UiPointerRouter();
        // The three flags are held, just pressed and just released. The second update has held
        // alone, and the button must keep its value then.
        router.Update(canvases, new Vector2(640, 360), true, true, false);
        Assert.Equal(1f, ControlInput.GetAxis("Vertical"));
        router.Update(canvases, new Vector2(640, 360), true, false, false);
        Assert.Equal(1f, ControlInput.GetAxis("Vertical"));
        router.Update(canvases, new Vector2(640, 360), false, false, true);
        Assert.Equal(0f, ControlInput.GetAxis("Vertical"));
    }

    [Theory]
    // deflection given, expected X and Y axes
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(2f, -3f, 1f, -1f)]
    [InlineData(0.1f, 0.05f, 0f, 0f)]
    [InlineData(0.5f, -0.5f, 0.5f, -0.5f)]
    public void A_stick_reads_full_at_the_rim_and_nothing_in_its_dead_zone(float dx, float dy, float ex, float ey)
    {
        using var host = new HeadlessHost();
        Canvas c = UiBuild.Canvas("controls");
        AxisJoystick j = UiBuild.Rect("stick", c.Transform, Vector2.Zero, Vector2.Zero, new Vector2(160, 160)).GameObject.AddComponent<AxisJoystick>();
        j.AxisX = "ExcvatorBody";
        j.AxisY = "ExcvatorArm";
        // Each component is clamped separately: (2, -3) becomes (1, -1), not a unit-length vector.
        // (0.1, 0.05) falls in the dead zone and reads zero, while 0.5 passes through unscaled.
        j.Hold(new Vector2(dx, dy));
        Assert.Equal(ex, ControlInput.GetAxis("ExcvatorBody"), 5);
        Assert.Equal(ey, ControlInput.GetAxis("ExcvatorArm"), 5);
        // Letting go must zero both axes, whatever the last deflection was.
        j.Let();
        Assert.Equal(0f, ControlInput.GetAxis("ExcvatorBody"));
        Assert.Equal(0f, ControlInput.GetAxis("ExcvatorArm"));
    }

    [Fact]
    public void A_stick_pushed_up_on_screen_reads_plus_one()
    {
        using var host = new HeadlessHost();
        AxisJoystick j = UiBuild.Rect("stick", UiBuild.Canvas("c").Transform, Vector2.Zero, Vector2.Zero, new Vector2(160, 160)).GameObject.AddComponent<AxisJoystick>();
        // The pointer is 200 units above the stick's centre, more than the 160 the whole stick
        // measures, so the reading is full. The axis names are left unset, which shows that the
        // defaults are Horizontal and Vertical.
        j.HoldAt(new Vector2(100, 0), new Vector2(100, 200), 1f);
        Assert.Equal(1f, ControlInput.GetAxis("Vertical"));
        Assert.Equal(0f, ControlInput.GetAxis("Horizontal"));
    }

    /// <summary>
    /// Unlike the on-screen stick, the range between dead zone and rim is stretched: 0.55 reads
    /// 0.5, and 0.93 already counts as full.
    /// </summary>
    [Theory]
    [InlineData(0.95f, 1f)]
    [InlineData(-0.93f, -1f)]
    [InlineData(0.1f, 0f)]
    [InlineData(0.55f, 0.5f)]
    public void A_gamepad_stick_has_a_dead_zone_and_reads_full_near_the_rim(float stick, float expected)
    {
        using var host = new HeadlessHost();
        var pad = new SimulatedGamepad { LeftY = stick };
        host.Engine.FeedGamepad(pad);
        Assert.Equal(expected, host.Engine.Axes.Get("Vertical"), 4);
        // LeftY keeps its deflection here, so the zero comes from the lost connection alone.
        // Without it, unplugging a pad would leave the axis stuck.
        pad.Connected = false;
        host.Engine.FeedGamepad(pad);
        Assert.Equal(0f, host.Engine.Axes.Get("Vertical"));
    }
}

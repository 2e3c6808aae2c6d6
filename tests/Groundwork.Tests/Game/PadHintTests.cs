/*
 * Checks which input names the UI shows and how gamepad roles can be changed. Badge reads the hint
 * drawn for a named button, while PadFrames and WindowKey advance input and game together, one
 * with the plugged pad and the other with a keyboard press. A simulated pad is plugged into the
 * host's input and its fields are changed between frames, so a change counts only once a frame has
 * run. The rebinding tests cover both the PadRoles calls, including saving, and the settings
 * screen that makes them.
 */
using System.Numerics;
using Groundwork.Content;
using Groundwork.Content.Scenes;
using Groundwork.Content.Ui;
using Groundwork.Game.Core;
using Groundwork.Platform;
using Groundwork.Tests.Levels;
using Xunit;

namespace Groundwork.Tests.Game;

/// <summary>Buttons and hints show the pad's buttons when the pad was used last; pad roles rebound, saved and used.</summary>
public class PadHintTests
{
    /// <summary>
    /// Lays out the UI afresh and rebuilds its draw list, then returns the text of the key hint
    /// whose source is this button. Null means that no hint is drawn for it, which the tests expect
    /// in some cases; a button name that isn't found throws instead.
    /// </summary>
    private static string? Badge(HeadlessHost host, string button)
    {
        var laid = new List<Canvas>();
        UiLayout.Prepare(host.Engine.Scenes, UiLayout.Reference, laid);
        var list = new UiDrawList();
        list.Build(laid);
        Button b = GameObject.Find(button)!.GetComponent<Button>()!;
        foreach (UiCommand c in list.Commands)
            if (c.Kind == UiCommandKind.KeyHint && ReferenceEquals(c.Source, b))
                return c.Text;
        return null;
    }

    // One frame of the window with a key going down (a person back on the keyboard).
    private static void WindowKey(HeadlessHost host, Key k)
    {
        // The key goes down in one frame and up in the next, so none is left held for the frames
        // that follow.
        var win = new KeySet();
        win.Press(k);
        var laid = new List<Canvas>();
        UiLayout.Prepare(host.Engine.Scenes, UiLayout.Reference, laid);
        host.Engine.Input.Frame(laid, win, null, Vector2.Zero, false, false, false);
        host.Frame();
        win.Release(k);
        win.EndFrame();
        host.Engine.Input.Frame(laid, win, null, Vector2.Zero, false, false, false);
        host.Frame();
    }

    /// <summary>
    /// Input is taken first and the game stepped after it, so a pad field set before the call is
    /// seen by the game in the same round.
    /// </summary>
    private static void PadFrames(HeadlessHost host, int n)
    {
        for (int i = 0; i < n; i++)
        {
            host.Engine.Input.Frame();
            host.Frame();
        }
    }

    /// <summary>
    /// The null in the last row means the reset button loses its badge under the pad instead of
    /// keeping its key name.
    /// </summary>
    [Theory]
    // button, its badge with keys, its badge after the pad was used
    [InlineData("PauseButton", "P", "Start")]
    [InlineData("BriefingButton", "M", "Back")]
    [InlineData("CameraButton", "C", "D-Up")]
    [InlineData("Accelerate", "W", "LS Up")]
    [InlineData("ResetButton", "F5", null)]
    public void The_badges_show_the_pads_buttons_while_the_pad_was_used_last(string button, string key, string? pad)
    {
        using HeadlessHost host = LevelHost.Start(2);
        host.Engine.Input.AlwaysRun = true;
        PlayerSettings.Instance.ShowControls = ControlsShown.Always;
        PadFrames(host, 1);
        Assert.Equal(key, Badge(host, button));

        var gamepad = new SimulatedGamepad();
        host.Engine.Input.Plug(gamepad);
        // Moving the right stick is enough to count as using the pad. The stick is then centred
        // for two frames, and ShowPad must still be true: the last device used decides, not the
        // one in use now.
        gamepad.RightY = 0.8f;
        PadFrames(host, 1);
        gamepad.RightY = 0f;
        PadFrames(host, 2);
        Assert.True(host.Engine.Keyboard.ShowPad);
        Assert.Equal(pad, Badge(host, button));
        // A hint text names the pad's inputs too.
        Assert.Equal("LS Up to drive, LS Left/LS Right to steer", KeyText.Fill(HintKeys.Drive));

        // Back on the keyboard: keys again.
        WindowKey(host, Key.LeftShift);
        Assert.False(host.Engine.Keyboard.ShowPad);
        Assert.Equal(key, Badge(host, button));
        Assert.Equal("W to drive, A/D to steer", KeyText.Fill(HintKeys.Drive));
    }

    [Fact]
    public void A_panel_shows_A_on_its_focus_and_B_on_its_back_button_with_the_pad()
    {
        using HeadlessHost host = GameTestKit.Host(GameTestKit.NewStorePath());
        GameContent.Register(host.Engine.Scenes);
        host.Engine.Input.AlwaysRun = true;
        Store.SetInt("PolicyAgreed", 1);
        host.Engine.Scenes.LoadSceneNow(MainMenuScene.Name);
        PadFrames(host, 2);
        Assert.True(GameObject.Find("SETTINGSButton")!.GetComponent<Button>()!.Click());
        PadFrames(host, 2);
        // Before a pad is used, several buttons carry their own key at once; with the pad only the
        // focused and the back button keep a badge.
        Assert.Equal(("Q", "Esc", "K"), (Badge(host, "MastervolumeLess"), Badge(host, "BackButton"), Badge(host, "KeysButton")));
        var gamepad = new SimulatedGamepad();
        host.Engine.Input.Plug(gamepad);
        // One frame down and one up make a single step of the focus, from the master volume row to
        // the music volume row.
        gamepad.DpadDown = true;
        PadFrames(host, 1);
        gamepad.DpadDown = false;
        PadFrames(host, 1);
        // The focus moved down a row with the pad; it shows A, the back button B, the others nothing.
        Assert.Equal(("A", "B", null), (Badge(host, "MusicvolumeLess"), Badge(host, "BackButton"), Badge(host, "KeysButton")));
        Assert.Null(Badge(host, "MastervolumeLess"));
    }

    [Fact]
    public void A_pad_role_rebound_is_saved_shown_and_used_and_the_button_it_took_is_swapped()
    {
        // Both hosts open this same path, which is how the second one sees what the first one
        // saved.
        string store = GameTestKit.NewStorePath();
        using (HeadlessHost host = GameTestKit.Host(store))
        {
            GameContent.Register(host.Engine.Scenes);
            host.Engine.Input.AlwaysRun = true;
            // Unload goes to LB; LB's role (work back) takes Y.
            Assert.True(PadRoles.Rebind(PadButton.North, PadButton.LeftShoulder));
            Assert.Equal(PadButton.North, PadRoles.Current(PadButton.LeftShoulder));
            // Not every pair is accepted: this one is refused with false.
            Assert.False(PadRoles.Rebind(PadButton.West, PadButton.South));
            KeyTable t = host.Engine.Keyboard;
            Assert.Equal("LB", t.ButtonPadLabel(GameKeys.Unload));
            Assert.Equal("Y", t.AxisPadLabel(GameKeys.ExcavatorHand, false));

            var gamepad = new SimulatedGamepad();
            host.Engine.Input.Plug(gamepad);
            // LB now presses the unload button's key and no longer works the bucket back.
            gamepad.LeftShoulder = true;
            PadFrames(host, 1);
            // The pad press arrives as the key of the role's on-screen button, so the check looks
            // for U and not for a pad button.
            Assert.True(host.Engine.Input.IsDown(Key.U));
            Assert.Equal(0f, host.Engine.Axes.Get(GameKeys.ExcavatorHand));
            gamepad.LeftShoulder = false;
            // Y works the bucket back and unloads nothing.
            gamepad.North = true;
            PadFrames(host, 1);
            Assert.False(host.Engine.Input.IsDown(Key.U));
            // The negative direction is the one labelled with false above: its label reads Y, and
            // pressing Y gives -1.
            Assert.Equal(-1f, host.Engine.Axes.Get(GameKeys.ExcavatorHand));
            gamepad.North = false;
            PadFrames(host, 1);
        }
        // Read once the first host is disposed. The entry's key is the prefix followed by the
        // role's name.
        Assert.Contains(PadRoles.StorePrefix + PadButton.North, File.ReadAllText(GameTestKit.SettingsBeside(store)!));
        using (HeadlessHost again = GameTestKit.Host(store))
        {
            GameContent.Register(again.Engine.Scenes);
            // No rebind has been made in this host, so the swapped pair can only come from the
            // saved settings.
            Assert.Equal(PadButton.LeftShoulder, again.Engine.Keyboard.PadFor(PadButton.North));
            Assert.Equal(PadButton.North, again.Engine.Keyboard.PadFor(PadButton.LeftShoulder));
            PadRoles.ResetToDefaults();
            Assert.Equal(PadButton.North, again.Engine.Keyboard.PadFor(PadButton.North));
            // Resetting removes the saved entries instead of writing the defaults over them.
            Assert.DoesNotContain(again.Engine.Settings.Keys, k => k.StartsWith(PadRoles.StorePrefix, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void The_gamepad_screen_takes_the_next_pad_button_for_the_picked_role_and_B_cancels()
    {
        using HeadlessHost host = GameTestKit.Host(GameTestKit.NewStorePath());
        GameContent.Register(host.Engine.Scenes);
        host.Engine.Input.AlwaysRun = true;
        Store.SetInt("PolicyAgreed", 1);
        host.Engine.Scenes.LoadSceneNow(MainMenuScene.Name);
        PadFrames(host, 2);
        Assert.True(GameObject.Find("SETTINGSButton")!.GetComponent<Button>()!.Click());
        PadFrames(host, 1);
        Assert.True(GameObject.Find("GamepadButton")!.GetComponent<Button>()!.Click());
        PadFrames(host, 1);
        PadPanel panel = Objects.FindFirst<PadPanel>()!;
        var gamepad = new SimulatedGamepad();
        host.Engine.Input.Plug(gamepad);

        // Takes a setter so that one helper can press any pad field. The released frame at the end
        // makes the next tap count as a new press.
        void Tap(Action<bool> set)
        {
            set(true);
            PadFrames(host, 1);
            set(false);
            PadFrames(host, 1);
        }
        Assert.True(GameObject.Find("PadStart")!.GetComponent<Button>()!.Click());
        // Clicking a role's button makes the panel wait for that role; None means it waits for
        // nothing.
        Assert.Equal(PadButton.Start, panel.Waiting);
        // B cancels without leaving the screen.
        Tap(v => gamepad.East = v);
        Assert.Equal(PadButton.None, panel.Waiting);
        Assert.True(panel.GameObject.ActiveSelf);
        // Cancelling leaves the role on the button it had.
        Assert.Equal(PadButton.Start, PadRoles.Current(PadButton.Start));

        Assert.True(GameObject.Find("PadStart")!.GetComponent<Button>()!.Click());
        Tap(v => gamepad.DpadDown = v);
        Assert.Equal(PadButton.None, panel.Waiting);
        Assert.Equal(PadButton.DpadDown, PadRoles.Current(PadButton.Start));
        // The screen swaps just as a direct rebind does: Start moves to D-pad down, and the D-pad
        // down role gets the Start button.
        Assert.Equal(PadButton.Start, PadRoles.Current(PadButton.DpadDown));
        // The caption on the role's button is updated too, without reopening the screen.
        Assert.Equal("D-Down", GameObject.Find("PadStart")!.Transform.Find("Caption")!.GameObject.GetComponent<Label>()!.Text);
        // The D-pad press that answered moved no focus.
        Assert.Equal("PadWest", UiFocus.TopScope(host.Engine.Scenes)!.Focused!.GameObject.Name);
    }
}

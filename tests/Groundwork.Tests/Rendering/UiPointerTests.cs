/*
 * Plays pointer and key input by hand into UiPointerRouter, and asks UiPointer.Pick what lies
 * under a point, over small scenes that each test builds for itself. A test makes its canvases and
 * widgets, calls Prepare to lay them out and collect the canvases, then feeds the router and reads
 * the names its listeners wrote to a list. Widgets have to exist before Prepare, since picking
 * goes by the rects laid out there. A press and its release must go to the same router, which
 * remembers between calls what was pressed.
 */
using System.Numerics;
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Rendering;

public class UiPointerTests
{
    private static readonly Vector2 Screen = new(1280, 720);
    private static readonly Vector2 Centre = new(640, 360);

    private static Button CentreButton(Canvas c, string name, List<string> clicks)
    {
        // Anchored at the middle with no offset, so buttons made this way on different canvases
        // lie exactly over each other at Centre, and the tests can ask which one wins.
        Button b = UiBuild.Button(name, c.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100), name);
        b.OnClick.AddListener(() => clicks.Add(name));
        return b;
    }

    private static List<Canvas> Prepare(HeadlessHost host)
    {
        // The list holds the canvases as they were at this call, so a canvas switched off later
        // would still be in it. Tests that change canvases do so first.
        var list = new List<Canvas>();
        UiLayout.Prepare(host.Engine.Scenes, Screen, list);
        return list;
    }

    private static void Tap(UiPointerRouter router, List<Canvas> canvases, Vector2 at)
    {
        // The three flags are held, went down and went up: true, true, false is the frame of the
        // press, true, false, false a drag, and false, false, true the release. A click needs both
        // calls.
        router.Update(canvases, at, true, true, false);
        router.Update(canvases, at, false, false, true);
    }

    [Theory]
    // sorting orders of the canvas made first and the one made second; which gets the click
    [InlineData(0, 1, "second")]
    [InlineData(1, 0, "first")]
    [InlineData(3, 3, "second")]
    [InlineData(-5, -6, "first")]
    public void A_click_goes_to_the_top_most_canvas(int firstOrder, int secondOrder, string expected)
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        CentreButton(UiBuild.Canvas("c1", firstOrder), "first", clicks);
        CentreButton(UiBuild.Canvas("c2", secondOrder), "second", clicks);
        var router = new UiPointerRouter();
        Tap(router, Prepare(host), Centre);
        // Comparing with a list of one also shows that the covered button got nothing.
        Assert.Equal(new[] { expected }, clicks);
    }

    [Theory]
    [InlineData("disabled component")]
    [InlineData("not interactable")]
    [InlineData("group not interactable")]
    public void A_button_that_cannot_react_takes_no_click_and_shields_what_lies_below(string how)
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        CentreButton(UiBuild.Canvas("low", 0), "low", clicks);
        Button top = CentreButton(UiBuild.Canvas("high", 1), "top", clicks);
        // Presses are counted apart from clicks, because a button could take the press and still
        // give no click.
        var presses = 0;
        top.OnPress.AddListener(() => presses++);
        switch (how)
        {
            // With the button component off, its Image is what has to stop the pointer, so the
            // image is made a raycast target explicitly.
            case "disabled component": top.Enabled = false; top.GameObject.GetComponent<Image>()!.RaycastTarget = true; break;
            case "not interactable": top.Interactable = false; break;
            case "group not interactable": top.GameObject.AddComponent<CanvasGroup>().Interactable = false; break;
        }
        var router = new UiPointerRouter();
        List<Canvas> canvases = Prepare(host);
        UiHit hit = UiPointer.Pick(canvases, Centre);
        // Blocked with no Button is the state under test: something was hit, so the search ends
        // there and "low" is not reached, but there is nothing to press.
        Assert.True(hit.Blocked);
        Assert.Null(hit.Button);
        Tap(router, canvases, Centre);
        Assert.Empty(clicks);
        Assert.Equal(0, presses);
    }

    [Theory]
    [InlineData("inactive")]
    [InlineData("group alpha 0")]
    [InlineData("group does not block")]
    [InlineData("canvas disabled")]
    public void An_invisible_widget_on_top_lets_the_click_through(string how)
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        CentreButton(UiBuild.Canvas("low", 0), "low", clicks);
        Canvas high = UiBuild.Canvas("high", 1);
        Button top = CentreButton(high, "top", clicks);
        switch (how)
        {
            // Unlike a button that merely cannot react, these are not there for the pointer at
            // all, so the search must go on to the canvas below.
            case "inactive": top.GameObject.SetActive(false); break;
            case "group alpha 0": top.GameObject.AddComponent<CanvasGroup>().Alpha = 0f; break;
            case "group does not block": top.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            case "canvas disabled": high.Enabled = false; break;
        }
        // Prepare runs after the change, so in the row "canvas disabled" the high canvas is
        // already missing from the list.
        Tap(new UiPointerRouter(), Prepare(host), Centre);
        Assert.Equal(new[] { "low" }, clicks);
    }

    [Fact]
    public void Later_siblings_lie_on_top_and_a_child_caption_hands_the_click_to_its_button()
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        Canvas c = UiBuild.Canvas("c");
        CentreButton(c, "earlier", clicks);
        Button later = CentreButton(c, "later", clicks);
        // Makes the caption itself catch the pointer, so the pick lands on a child of the button
        // and has to climb to find the button.
        later.GetComponentInChildren<Label>()!.RaycastTarget = true;
        List<Canvas> canvases = Prepare(host);
        UiHit hit = UiPointer.Pick(canvases, Centre);
        // Target is the object actually hit, while Button is the one that will get the click; here
        // they differ.
        Assert.Equal("later caption", hit.Target!.Name);
        Assert.Same(later, hit.Button);
        Tap(new UiPointerRouter(), canvases, Centre);
        Assert.Equal(new[] { "later" }, clicks);
    }

    [Fact]
    public void A_press_released_away_from_the_button_is_no_click_but_still_a_release()
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        Button b = CentreButton(UiBuild.Canvas("c"), "b", clicks);
        var events = new List<string>();
        b.OnPress.AddListener(() => events.Add("press"));
        b.OnRelease.AddListener(() => events.Add("release"));
        var router = new UiPointerRouter();
        List<Canvas> canvases = Prepare(host);
        router.Update(canvases, Centre, true, true, false);
        Assert.True(b.IsPressed);
        // Still held but moved off: at scale 1 the button covers x 540 to 740 and y 310 to 410, so
        // (5, 5) is well outside.
        router.Update(canvases, new Vector2(5, 5), true, false, false);
        router.Update(canvases, new Vector2(5, 5), false, false, true);
        // The release goes to the button that was pressed, wherever the pointer is by then, so a
        // listener that started something on press can end it. Just the click depends on the
        // place.
        Assert.Equal(new[] { "press", "release" }, events);
        Assert.Empty(clicks);
        Assert.False(b.IsPressed);
    }

    [Fact]
    public void Nothing_under_the_pointer_is_no_hit()
    {
        using var host = new HeadlessHost();
        CentreButton(UiBuild.Canvas("c"), "b", new List<string>());
        // The canvas spans the screen, yet an empty part of it must not count as a hit, or the
        // interface would swallow input meant for what lies behind.
        Assert.False(UiPointer.Pick(Prepare(host), new Vector2(5, 5)).Blocked);
    }

    [Fact]
    public void A_slider_follows_the_drag_and_a_toggle_flips_on_tap()
    {
        using var host = new HeadlessHost();
        Canvas c = UiBuild.Canvas("c");
        // Centred on x 200 and 200 wide, so it runs from x 100 to x 300.
        Slider s = UiBuild.Rect("slider", c.Transform, new Vector2(0, 0), new Vector2(200, 100), new Vector2(200, 40)).GameObject.AddComponent<Slider>();
        Toggle t = UiBuild.Rect("toggle", c.Transform, new Vector2(0, 0), new Vector2(200, 300), new Vector2(40, 40)).GameObject.AddComponent<Toggle>();
        var router = new UiPointerRouter();
        List<Canvas> canvases = Prepare(host);
        // The press alone sets the value: (150 - 100) / 200 = 0.25, compared to four decimals.
        router.Update(canvases, new Vector2(150, 100), true, true, false);
        Assert.Equal(0.25f, s.Value, 4);
        // x 400 lies past the right end at 300. The slider keeps following the drag outside its
        // rect, and the value stops at 1.
        router.Update(canvases, new Vector2(400, 100), true, false, false);
        Assert.Equal(1f, s.Value);
        router.Update(canvases, new Vector2(400, 100), false, false, true);
        // A move without the button held, far to the left. It would pull the value to 0 if the
        // slider still followed the pointer after the release.
        router.Update(canvases, new Vector2(10, 100), false, false, false);
        Assert.Equal(1f, s.Value);
        // Two taps on the middle of the toggle: on, then off again. The same router is used, so
        // the finished drag must not hold on to the pointer either.
        Tap(router, canvases, new Vector2(200, 300));
        Assert.True(t.IsOn);
        Tap(router, canvases, new Vector2(200, 300));
        Assert.False(t.IsOn);
    }

    [Fact]
    public void A_key_hint_presses_the_button_while_held_and_clicks_on_release_unless_it_is_hidden()
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        Canvas c = UiBuild.Canvas("c");
        Button b = CentreButton(c, "pause", clicks);
        b.KeyHint = "P";
        var router = new UiPointerRouter();
        var keys = new KeySet();
        keys.Press(Key.P);
        List<Canvas> canvases = Prepare(host);
        router.UpdateKeys(canvases, keys);
        Assert.True(b.IsPressed);
        // Ends the frame of the press while P stays down. The next call sees a held key and not a
        // new press, and must not click yet.
        keys.EndFrame();
        router.UpdateKeys(canvases, keys);
        Assert.Empty(clicks);
        keys.Release(Key.P);
        router.UpdateKeys(canvases, keys);
        Assert.Equal(new[] { "pause" }, clicks);

        // Set after Prepare and without a new one, so UpdateKeys has to look at the group when the
        // key comes and not rely on an earlier state.
        b.GameObject.AddComponent<CanvasGroup>().Alpha = 0f;
        keys.Press(Key.P);
        router.UpdateKeys(canvases, keys);
        keys.Release(Key.P);
        router.UpdateKeys(canvases, keys);
        // Still the one click from before the button was hidden.
        Assert.Single(clicks);
    }

    [Fact]
    public void A_key_held_since_before_its_button_came_up_does_not_press_it_until_pressed_again()
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        Canvas c = UiBuild.Canvas("c");
        Button b = CentreButton(c, "replay", clicks);
        b.KeyHint = "R";
        var router = new UiPointerRouter();
        // R has been held down (raising a boom) since before the button appeared.
        var keys = new KeySet(Key.R);
        List<Canvas> canvases = Prepare(host);
        router.UpdateKeys(canvases, keys);
        Assert.False(b.IsPressed);
        keys.Release(Key.R);
        router.UpdateKeys(canvases, keys);
        // A release counts as a click only after a press the button took, and this one took none.
        Assert.Empty(clicks);
        // Closes the frame of the release, so that the press that follows is a fresh one and goes
        // the normal way: press, hold, release, one click.
        keys.EndFrame();
        keys.Press(Key.R);
        router.UpdateKeys(canvases, keys);
        keys.EndFrame();
        keys.Release(Key.R);
        router.UpdateKeys(canvases, keys);
        Assert.Equal(new[] { "replay" }, clicks);
    }

    [Theory]
    // how the button is hidden: a nested canvas switched off, or a canvas group at alpha 0
    [InlineData(true)]
    [InlineData(false)]
    public void A_hidden_button_takes_neither_a_click_nor_its_key(bool disabledCanvas)
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        Canvas c = UiBuild.Canvas("c");
        var holder = new GameObject("holder", c.Transform);
        UiKit(holder);
        // Both ways hide the holder, while the outer canvas stays enabled and in the list. The
        // router therefore has to notice the hidden part on its way down to the button.
        if (disabledCanvas)
            holder.AddComponent<Canvas>().Enabled = false;
        else
            holder.AddComponent<CanvasGroup>().Alpha = 0f;
        Button b = UiBuild.Button("hidden", holder.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100), "hidden");
        b.OnClick.AddListener(() => clicks.Add("hidden"));
        b.KeyHint = "H";
        var router = new UiPointerRouter();
        List<Canvas> canvases = Prepare(host);
        Tap(router, canvases, Screen / 2);
        var keys = new KeySet();
        // A tap is press and release together, so a single UpdateKeys call is enough for a click,
        // if there were one to give.
        keys.Tap(Key.H);
        router.UpdateKeys(canvases, keys);
        Assert.Empty(clicks);
    }

    private static void UiKit(GameObject go)
    {
        // Stretches the object over its whole parent, so children anchored in it land where they
        // would directly below the canvas.
        RectTransform rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
    }

    [Fact]
    public void With_a_modal_open_a_click_or_key_beneath_it_reaches_nothing()
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        Canvas c = UiBuild.Canvas("c");
        Button below = CentreButton(c, "below", clicks);
        below.KeyHint = "P";
        // A plain object with no FocusScope: it acts as modal just because it is passed to the
        // router, which then lets through only what lies below it.
        var modal = new GameObject("modal", c.Transform);
        UiKit(modal);
        // Placed near a corner, away from Centre, so that a click on "below" hits nothing of the
        // modal's own.
        Button inside = UiBuild.Button("inside", modal.Transform, new Vector2(0f, 0f), new Vector2(100, 60), new Vector2(100, 60), "inside");
        inside.OnClick.AddListener(() => clicks.Add("inside"));
        var router = new UiPointerRouter();
        List<Canvas> canvases = Prepare(host);
        router.Update(canvases, Screen / 2, true, true, false, modal);
        router.Update(canvases, Screen / 2, false, false, true, modal);
        var keys = new KeySet();
        keys.Tap(Key.P);
        router.UpdateKeys(canvases, keys, modal, null);
        Assert.Empty(clicks);
        // The counterpart, on the same router: input inside the modal still works, so the silence
        // before came from the limit and not from a router that stopped reacting.
        router.Update(canvases, new Vector2(100, 60), true, true, false, modal);
        router.Update(canvases, new Vector2(100, 60), false, false, true, modal);
        Assert.Equal(new[] { "inside" }, clicks);
    }

    [Theory]
    // key pressed, the button it presses while two panels are open (the later one is on top)
    [InlineData(Key.L, "")]
    [InlineData(Key.U, "upper")]
    [InlineData(Key.F, "free")]
    public void Only_the_topmost_panels_keys_and_keys_of_no_panel_press_their_buttons(Key key, string expected)
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        Canvas c = UiBuild.Canvas("c");
        GameObject Panel(string name)
        {
            var go = new GameObject(name, c.Transform);
            UiKit(go);
            // Not modal, so what holds back the lower panel's key is its not being the topmost
            // scope, and no modal is involved.
            go.AddComponent<FocusScope>().Modal = false;
            return go;
        }
        // Made in this order, so upperPanel is the later sibling on the same canvas and wins the
        // tie in TopScope.
        GameObject lower = Panel("lowerPanel"), upper = Panel("upperPanel");
        Button MakeButton(string name, Transform parent, string hint, float x)
        {
            Button b = UiBuild.Button(name, parent, new Vector2(0f, 0f), new Vector2(x, 60), new Vector2(100, 60), name);
            b.OnClick.AddListener(() => clicks.Add(name));
            b.KeyHint = hint;
            return b;
        }
        MakeButton("lower", lower.Transform, "L", 100);
        MakeButton("upper", upper.Transform, "U", 300);
        // Lies directly on the canvas, outside both panels, so its key must work whichever panel
        // is on top.
        MakeButton("free", c.Transform, "F", 500);
        List<Canvas> canvases = Prepare(host);
        FocusScope top = UiFocus.TopScope(host.Engine.Scenes)!;
        Assert.Equal("upperPanel", top.GameObject.Name);
        var keys = new KeySet();
        keys.Tap(key);
        router(canvases, keys, top);
        // Joining an empty list gives an empty string, which is how the row for L says that no
        // button was pressed.
        Assert.Equal(expected, string.Join(",", clicks));

        static void router(List<Canvas> canvases, KeySet keys, FocusScope top) => new UiPointerRouter().UpdateKeys(canvases, keys, null, top);
    }
}

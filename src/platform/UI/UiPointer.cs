using System.Numerics;

namespace Groundwork.Platform;

/// <summary>What a pointer position lands on: the object that catches it and the control that reacts, if any.</summary>
public readonly record struct UiHit(GameObject? Target, Canvas? Canvas, Button? Button, Slider? Slider, Toggle? Toggle, AxisJoystick? Joystick)
{
    public static readonly UiHit None = new(null, null, null, null, null, null);

    /// <summary>Something caught the pointer (so nothing below it, and no 3D click, sees it).</summary>
    public bool Blocked => Target != null;

    public bool HasControl => Button != null || Slider != null || Toggle != null || Joystick != null;
}

/// <summary>
/// Pointer routing, with no window involved: the top-most canvas (highest sorting order; of equal ones the later)
/// is asked first, and within a canvas later siblings lie on top of earlier ones and children on top of their
/// parent. The first object under the pointer that catches it (a raycast-target graphic or a control) takes
/// it. Objects switched off, under a disabled canvas, or under a canvas group at alpha 0 or not blocking take
/// nothing. A control that cannot react (disabled, not interactable, in a non-interactable group) still catches
/// the pointer but is not handed out.
/// </summary>
public static class UiPointer
{
    /// <summary>Routes a point through canvases given bottom first (as <see cref="UiLayout.CollectCanvases"/> lists them).</summary>
    public static UiHit Pick(IReadOnlyList<Canvas> canvases, Vector2 point)
    {
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            Canvas c = canvases[i];
            if (!c.Enabled || !c.GameObject.ActiveInHierarchy)
                continue;
            UiHit hit = PickDeep(c, c.GameObject, point, 1f, true, true);
            if (hit.Blocked)
                return hit;
        }
        return UiHit.None;
    }

    private static UiHit PickDeep(Canvas canvas, GameObject go, Vector2 point, float alpha, bool interactable, bool blocks)
    {
        if (!go.ActiveSelf || go.IsDestroyed)
            return UiHit.None;
        IReadOnlyList<Component> comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CanvasGroup g && g.Enabled && !g.IsDestroyed)
            {
                alpha *= g.Alpha;
                interactable &= g.Interactable;
                blocks &= g.BlocksRaycasts;
            }
            else if (comps[i] is Canvas nested && nested != canvas && !nested.Enabled)
                return UiHit.None;
        }
        if (alpha <= 0f || !blocks)
            return UiHit.None;
        IReadOnlyList<Transform> ch = go.Transform.Children;
        for (int i = ch.Count - 1; i >= 0; i--)
        {
            UiHit h = PickDeep(canvas, ch[i].GameObject, point, alpha, interactable, blocks);
            if (h.Blocked)
                return h;
        }
        RectTransform? rt = go.GetComponent<RectTransform>();
        if (rt == null || !UiLayout.Contains(rt.ScreenRect, point) || !CatchesPointer(go))
            return UiHit.None;
        return Resolve(canvas, go, interactable);
    }

    private static bool CatchesPointer(GameObject go)
    {
        IReadOnlyList<Component> comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (c.IsDestroyed)
                continue;
            if (c is Graphic g && g.Enabled && g.RaycastTarget)
                return true;
            if (c is Behaviour b && b.Enabled && (c is Button || c is Slider || c is Toggle || c is AxisJoystick))
                return true;
        }
        return false;
    }

    /// <summary>The control that reacts to a hit on <paramref name="target"/>: the nearest one on it or above it inside the canvas.</summary>
    private static UiHit Resolve(Canvas canvas, GameObject target, bool interactable)
    {
        for (Transform? t = target.Transform; t != null; t = t.Parent)
        {
            GameObject go = t.GameObject;
            IReadOnlyList<Component> comps = go.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                Component c = comps[i];
                if (c.IsDestroyed)
                    continue;
                switch (c)
                {
                    case Button b when b.Enabled:
                        return new UiHit(target, canvas, interactable && b.CanReact ? b : null, null, null, null);
                    case Slider s when s.Enabled:
                        return new UiHit(target, canvas, null, interactable && s.Interactable && s.IsActiveAndEnabled ? s : null, null, null);
                    case Toggle tg when tg.Enabled:
                        return new UiHit(target, canvas, null, null, interactable && tg.Interactable && tg.IsActiveAndEnabled ? tg : null, null);
                    case AxisJoystick j when j.Enabled:
                        return new UiHit(target, canvas, null, null, null, interactable && j.IsActiveAndEnabled ? j : null);
                }
            }
            if (go == canvas.GameObject)
                break;
        }
        return new UiHit(target, canvas, null, null, null, null);
    }
}

/// <summary>
/// Turns one pointer (mouse or a single touch) and the keyboard into button presses, releases and clicks,
/// slider drags, toggle flips and stick holds. The host calls <see cref="Update"/> once per frame before the
/// simulation; tests call it with made-up pointer states.
/// </summary>
public sealed class UiPointerRouter
{
    private Button? pressed;
    private Slider? dragging;
    private Toggle? toggling;
    private AxisJoystick? stick;
    private Vector2 stickCentre;
    private float stickScale = 1f;
    private Button? hovered;
    private readonly List<Button> keyButtons = new();
    private readonly List<Button> keyHeld = new();
    private readonly Dictionary<string, Key> keyCache = new(StringComparer.Ordinal);

    /// <summary>The last routing result, for the 3D side (a pointer over the UI is not a click in the world).</summary>
    public UiHit LastHit { get; private set; }

    /// <summary>
    /// One frame of the pointer. With a <paramref name="modal"/> open, a pointer anywhere outside it is caught and
    /// reaches nothing: what stays drawn beneath a modal takes no click.
    /// </summary>
    public void Update(IReadOnlyList<Canvas> canvases, Vector2 point, bool down, bool wentDown, bool wentUp, GameObject? modal = null)
    {
        UiHit hit = UiPointer.Pick(canvases, point);
        if (modal != null && (hit.Target == null || !UiFocus.Within(hit.Target, modal)))
            hit = new UiHit(modal, null, null, null, null, null);
        LastHit = hit;

        if (hovered != hit.Button)
        {
            if (hovered != null)
                hovered.IsHovered = false;
            hovered = hit.Button;
            if (hovered != null)
                hovered.IsHovered = true;
        }

        if (wentDown)
        {
            if (hit.Button != null && hit.Button.Press())
                pressed = hit.Button;
            dragging = hit.Slider;
            toggling = hit.Toggle;
            if (hit.Joystick != null)
            {
                stick = hit.Joystick;
                RectTransform? rt = stick.GetComponent<RectTransform>();
                Vector4 r = rt?.ScreenRect ?? Vector4.Zero;
                stickCentre = new Vector2(r.X + r.Z / 2f, r.Y + r.W / 2f);
                stickScale = hit.Canvas != null ? UiLayout.ScaleFor(hit.Canvas, ScreenOf(hit.Canvas)) : 1f;
            }
        }

        if (down || wentDown)
        {
            if (dragging != null)
                Drag(dragging, point);
            if (stick != null)
                stick.HoldAt(point, stickCentre, stickScale);
        }

        if (wentUp || !down)
        {
            if (pressed != null)
            {
                Button b = pressed;
                pressed = null;
                b.Release(hit.Button == b);
            }
            if (toggling != null && wentUp && hit.Toggle == toggling)
                toggling.IsOn = !toggling.IsOn;
            toggling = null;
            dragging = null;
            if (stick != null)
            {
                stick.Let();
                stick = null;
            }
        }
    }

    private static Vector2 ScreenOf(Canvas c)
    {
        RectTransform? rt = c.GetComponent<RectTransform>();
        if (rt != null && rt.ScreenRect.Z > 0)
            return new Vector2(rt.ScreenRect.Z, rt.ScreenRect.W);
        return UiLayout.Reference;
    }

    private static void Drag(Slider s, Vector2 point)
    {
        RectTransform? rt = s.GetComponent<RectTransform>();
        if (rt == null || rt.ScreenRect.Z <= 0f)
            return;
        float across = Math.Clamp((point.X - rt.ScreenRect.X) / rt.ScreenRect.Z, 0f, 1f);
        s.Value = s.RightToLeft ? 1f - across : across;
    }

    /// <summary>
    /// Presses the buttons whose key hint went down and releases them (as a click) when the key comes up. Only
    /// buttons that can be seen and can react are reached.
    /// </summary>
    public void UpdateKeys(IReadOnlyList<Canvas> canvases, IKeyState keys) => UpdateKeys(canvases, keys, null, null);

    /// <summary>
    /// As above, reaching only buttons inside <paramref name="modal"/> when one is open, and only buttons of the
    /// topmost panel <paramref name="top"/> (or of no panel). The back keys never press a button here (the back
    /// handling presses the topmost panel's back button), and on a navigable panel neither do Enter, Space (where
    /// it presses the focus), Tab and the arrows, which move and press focus. A key already held when its button
    /// came up does not press it: the key was meant for something else (a boom held up as the level ends must
    /// not press REPLAY on the panel that comes up).
    /// </summary>
    public void UpdateKeys(IReadOnlyList<Canvas> canvases, IKeyState keys, GameObject? modal, FocusScope? top) => UpdateKeys(canvases, keys, modal, top, false);

    /// <summary>
    /// As above; while <paramref name="quiet"/> (the topmost panel has just come up) no key presses anything, and
    /// a key the topmost panel leaves to play (<see cref="FocusScope.KeyTaken"/>) never presses its buttons.
    /// </summary>
    public void UpdateKeys(IReadOnlyList<Canvas> canvases, IKeyState keys, GameObject? modal, FocusScope? top, bool quiet)
    {
        for (int i = keyHeld.Count - 1; i >= 0; i--)
        {
            Button b = keyHeld[i];
            if (!keys.IsDown(KeyOf(b.KeyHint)) || !b.IsPressed)
            {
                keyHeld.RemoveAt(i);
                b.Release(true);
            }
        }
        if (quiet || top != null && top.CapturingKeys)
            return;
        keyButtons.Clear();
        for (int i = 0; i < canvases.Count; i++)
            if (canvases[i].Enabled)
                CollectKeyButtons(canvases[i].GameObject, 1f, true);
        bool navigating = top != null && top.Navigable;
        for (int i = 0; i < keyButtons.Count; i++)
        {
            Button b = keyButtons[i];
            if (b.IsPressed || keyHeld.Contains(b))
                continue;
            if (modal != null && !UiFocus.Within(b.GameObject, modal))
                continue;
            Key k = KeyOf(b.KeyHint);
            if (k is Key.None or Key.Escape or Key.Backspace || navigating && IsNavigatorKey(k, top!))
                continue;
            if (!keys.WasPressed(k) || !UiFocus.KeyReaches(b, top) || top != null && !top.Accepts(k) || !b.Press())
                continue;
            // Pressed and let go between two frames: one click.
            if (keys.IsDown(k))
                keyHeld.Add(b);
            else
                b.Release(true);
        }
    }

    internal static bool IsNavigatorKey(Key k) => k is Key.Enter or Key.Space or Key.Tab or Key.Up or Key.Down or Key.Left or Key.Right;

    /// <summary>A key the focus of <paramref name="scope"/> uses: Space only where it presses the focus.</summary>
    public static bool IsNavigatorKey(Key k, FocusScope scope) => k == Key.Space ? scope.SpacePresses : IsNavigatorKey(k);

    private void CollectKeyButtons(GameObject go, float alpha, bool interactable)
    {
        if (!go.ActiveSelf || go.IsDestroyed)
            return;
        IReadOnlyList<Component> comps = go.Components;
        Button? found = null;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CanvasGroup g && g.Enabled)
            {
                alpha *= g.Alpha;
                interactable &= g.Interactable;
            }
            else if (comps[i] is Canvas c && !c.Enabled)
                return;
            else if (comps[i] is Button b && !string.IsNullOrEmpty(b.KeyHint))
                found = b;
        }
        if (alpha <= 0f)
            return;
        if (found != null && interactable && found.CanReact)
            keyButtons.Add(found);
        IReadOnlyList<Transform> ch = go.Transform.Children;
        for (int i = 0; i < ch.Count; i++)
            CollectKeyButtons(ch[i].GameObject, alpha, interactable);
    }

    private Key KeyOf(string? hint)
    {
        if (hint == null)
            return Key.None;
        if (!keyCache.TryGetValue(hint, out Key k))
            keyCache[hint] = k = KeyTable.ParseKey(hint);
        return k;
    }
}

using System.Numerics;

namespace Groundwork.Platform;

/// <summary>
/// Moves and presses the focus of the topmost navigable <see cref="FocusScope"/>: the arrows, the d-pad and the
/// left stick move it to the nearest button that way on screen, Tab and Shift+Tab to the next and previous
/// button, and Enter, Space or the gamepad's A press it. A scope that opens starts at its default button.
/// </summary>
public sealed class FocusNavigator
{
    private readonly List<Button> buttons = new();
    private FocusScope? scope;
    private Button? lastFocused;
    private bool padUp, padDown, padLeft, padRight;

    /// <summary>The scope that had focus last frame.</summary>
    public FocusScope? Scope => scope;

    public void Update(FocusScope? top, IKeyState keys, IGamepadState pad) => Update(top, keys, pad, false);

    /// <summary>As above; while <paramref name="quiet"/> the focus is placed but no key or pad moves or presses it.</summary>
    public void Update(FocusScope? top, IKeyState keys, IGamepadState pad, bool quiet)
    {
        if (top != scope)
        {
            if (scope != null && scope.Focused != null)
                scope.Focused.IsFocused = false;
            scope = top;
            if (scope != null)
                scope.Focused = null;
        }
        if (lastFocused != null && (scope == null || lastFocused != scope.Focused))
            lastFocused.IsFocused = false;
        lastFocused = null;
        if (scope == null || !scope.Navigable || scope.CapturingKeys)
        {
            ReadPad(pad, out _, out _, out _, out _);
            return;
        }
        UiFocus.Buttons(scope, buttons);
        if (buttons.Count == 0)
        {
            scope.Focused = null;
            ReadPad(pad, out _, out _, out _, out _);
            return;
        }
        Button? f = scope.Focused;
        if (f == null || !buttons.Contains(f))
            f = scope.DefaultButton != null && buttons.Contains(scope.DefaultButton) ? scope.DefaultButton : buttons[0];

        ReadPad(pad, out bool pu, out bool pd, out bool pl, out bool pr);
        if (quiet)
        {
            if (scope.Focused != null && scope.Focused != f)
                scope.Focused.IsFocused = false;
            scope.Focused = f;
            f.IsFocused = true;
            lastFocused = f;
            return;
        }
        bool shift = keys.IsDown(Key.LeftShift) || keys.IsDown(Key.RightShift);
        if (Pressed(keys, Key.Tab))
            f = Step(f, shift ? -1 : 1);
        else if (Pressed(keys, Key.Down) || pd)
            f = Toward(f, new Vector2(0, 1)) ?? Step(f, 1);
        else if (Pressed(keys, Key.Up) || pu)
            f = Toward(f, new Vector2(0, -1)) ?? Step(f, -1);
        else if (Pressed(keys, Key.Right) || pr)
            f = Toward(f, new Vector2(1, 0)) ?? Step(f, 1);
        else if (Pressed(keys, Key.Left) || pl)
            f = Toward(f, new Vector2(-1, 0)) ?? Step(f, -1);

        if (scope.Focused != null && scope.Focused != f)
            scope.Focused.IsFocused = false;
        scope.Focused = f;
        f.IsFocused = true;
        lastFocused = f;
        if (Pressed(keys, Key.Enter) && scope.Accepts(Key.Enter) || scope.SpacePresses && Pressed(keys, Key.Space) && scope.Accepts(Key.Space))
            f.Click();
    }

    private static bool Pressed(IKeyState keys, Key k) => keys.WasPressed(k);

    // Edges of the d-pad or the left stick pushed past half way.
    private void ReadPad(IGamepadState pad, out bool up, out bool down, out bool left, out bool right)
    {
        bool c = pad.Connected;
        bool u = c && (pad.DpadUp || pad.LeftY > 0.5f), d = c && (pad.DpadDown || pad.LeftY < -0.5f);
        bool l = c && (pad.DpadLeft || pad.LeftX < -0.5f), r = c && (pad.DpadRight || pad.LeftX > 0.5f);
        up = u && !padUp;
        down = d && !padDown;
        left = l && !padLeft;
        right = r && !padRight;
        padUp = u;
        padDown = d;
        padLeft = l;
        padRight = r;
    }

    private Button Step(Button from, int by)
    {
        int i = buttons.IndexOf(from);
        return buttons[((i < 0 ? 0 : i) + by + buttons.Count) % buttons.Count];
    }

    private static Vector2 Centre(Button b)
    {
        Vector4 r = b.GetComponent<RectTransform>()?.ScreenRect ?? Vector4.Zero;
        return new Vector2(r.X + r.Z / 2f, r.Y + r.W / 2f);
    }

    // The nearest button whose centre lies that way, sideways distance counted double.
    private Button? Toward(Button from, Vector2 dir)
    {
        Vector2 at = Centre(from);
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (Button b in buttons)
        {
            if (b == from)
                continue;
            Vector2 d = Centre(b) - at;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f)
                continue;
            float side = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = along + 2f * side;
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        return best;
    }
}

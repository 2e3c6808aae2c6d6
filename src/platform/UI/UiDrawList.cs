/*
 * Turns canvases that are already laid out into a flat list of draw commands, so drawing needs no
 * knowledge of the object tree. Build empties the list and starts a depth-first walk at each
 * visible canvas; Visit carries alpha, interactability and scale down by value, so what one branch
 * changes does not leak into its siblings. For each object Visit picks the button tint, has Emit
 * turn components into commands, then adds the focus ring and key hint before descending. List
 * order is paint order. Rectangles and scales come from ScreenRect and LaidScale, so UiLayout must
 * have run first.
 */
using System.Numerics;

namespace Groundwork.Platform;

public enum UiCommandKind { Rect, Texture, Text, Slider, Toggle, KeyHint }

/// <summary>One thing to draw on the screen, already placed and coloured (alpha includes every canvas group above).</summary>
public struct UiCommand
{
    public UiCommandKind Kind;
    /// <summary>
    /// Screen pixels as x, y, width, height, with y pointing down. For a partly filled image this
    /// is still the whole rectangle; FilledRect derives the shown part from it, Fill and Amount.
    /// </summary>
    public Vector4 Rect;
    public Color Color;
    public Texture? Texture;
    public string? Text;
    /// <summary>
    /// In screen pixels, with the layout scale already multiplied in.
    /// </summary>
    public float FontSize;
    public TextAlign Alignment;
    public bool Wrap;
    public FillMethod Fill;
    public bool Clip;
    /// <summary>Text only: the rim round each glyph (alpha 0 for none).</summary>
    public Color Outline;
    /// <summary>
    /// Depends on Kind: the fill fraction of an image (1 when it has no fill), the shown position
    /// of a slider, 1 or 0 for a toggle that is on or off. Text and KeyHint leave it at 0.
    /// </summary>
    public float Amount;
    /// <summary>
    /// The component that gave rise to the command; focus bars and key hints carry their button.
    /// </summary>
    public Component Source;
}

/// <summary>
/// The UI of a frame as a flat list of commands, bottom first, built without touching the window: canvases in
/// sorting order, each drawn parent before children and earlier siblings first. A button tints the graphics of
/// its own object (normal, hover, pressed, disabled).
/// </summary>
public sealed class UiDrawList
{
    private readonly List<UiCommand> commands = new(256);

    /// <summary>
    /// A live view of the one list, not a snapshot: the next Build replaces its contents.
    /// </summary>
    public IReadOnlyList<UiCommand> Commands => commands;

    public int Count => commands.Count;

    public void Build(IReadOnlyList<Canvas> canvases)
    {
        commands.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            Canvas c = canvases[i];
            // Visit tests only each object's own ActiveSelf, so an inactive ancestor of the canvas
            // has to be caught here.
            if (!c.Enabled || !c.GameObject.ActiveInHierarchy)
                continue;
            // Starting scale for objects with no LaidScale of their own. A 1920x1080 canvas with a
            // 1280x720 reference gives 1.5; without a usable rectangle it stays 1.
            float scale = 1f;
            RectTransform? rt = c.GetComponent<RectTransform>();
            if (rt != null && rt.ScreenRect.Z > 0f)
                scale = UiLayout.ScaleFor(new Vector2(rt.ScreenRect.Z, rt.ScreenRect.W), c.ReferenceResolution);
            float above = 1f;
            bool interactableAbove = true;
            // Starts at the parent because Visit applies the canvas object's own group; starting
            // at the canvas would count that twice. A group at 0.5 above and one at 0.5 on the
            // canvas give 0.25.
            for (Transform? t = c.Transform.Parent; t != null; t = t.Parent)
            {
                CanvasGroup? g = t.GameObject.GetComponent<CanvasGroup>();
                if (g != null && g.Enabled)
                {
                    above *= g.Alpha;
                    interactableAbove &= g.Interactable;
                }
            }
            Visit(c, c.GameObject, above, interactableAbove, scale);
        }
    }

    private void Visit(Canvas canvas, GameObject go, float alpha, bool interactable, float scale)
    {
        if (!go.ActiveSelf || go.IsDestroyed)
            return;
        IReadOnlyList<Component> comps = go.Components;
        Button? button = null;
        // Runs to the end before anything is emitted, so a group or button affects graphics listed
        // ahead of it on the same object. With several enabled buttons the last one supplies the
        // tint.
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (c is CanvasGroup g && g.Enabled)
            {
                alpha *= g.Alpha;
                interactable &= g.Interactable;
            }
            else if (c is Canvas nested && nested != canvas && !nested.Enabled)
                return;
            else if (c is Button b && b.Enabled && !b.IsDestroyed)
                button = b;
        }
        if (alpha <= 0f)
            return;
        RectTransform? rt = go.GetComponent<RectTransform>();
        // A panel that grew in a portrait window draws what it holds at its own scale.
        if (rt != null && rt.LaidScale > 0f)
            scale = rt.LaidScale;
        // An object without a RectTransform draws nothing itself, but its children are still
        // visited.
        if (rt != null)
        {
            Color tint = Color.White;
            // The first match wins: disabled hides pressed, and pressed hides hover. A
            // non-interactable group above the button also gives the disabled tint.
            if (button != null)
                tint = !(interactable && button.CanReact) ? button.DisabledTint
                    : button.IsPressed ? button.PressedTint
                    : button.IsHovered ? button.HoverTint
                    : button.NormalTint;
            for (int i = 0; i < comps.Count; i++)
                Emit(comps[i], rt.ScreenRect, alpha, tint, scale, interactable);
            // Comes after the object's own graphics and before its children, so children can cover
            // the ring.
            if (button != null && button.IsFocused)
                FocusRing(rt.ScreenRect, alpha, scale, button);
            // A focused button shows Enter when it has no key of its own.
            string? hint = button == null || button.KeyShownInCaption ? null : ShownHint(button);
            if (button != null && hint != null)
                commands.Add(new UiCommand
                {
                    Kind = UiCommandKind.KeyHint, Rect = rt.ScreenRect, Color = Color.White.WithAlpha(alpha * (button.CanReact ? 1f : 0.5f)),
                    Text = hint, FontSize = 14f * scale, Source = button,
                });
        }
        IReadOnlyList<Transform> ch = go.Transform.Children;
        for (int i = 0; i < ch.Count; i++)
            Visit(canvas, ch[i].GameObject, alpha, interactable, scale);
    }

    private static readonly string PadConfirm = KeyTable.PadLabel(PadButton.South), PadBack = KeyTable.PadLabel(PadButton.East);

    // With the pad used last a button shows its pad button: its own, B for the back keys, A on the focus.
    private static string? ShownHint(Button button)
    {
        string? key = UiFocus.ShownKey(button);
        // With no current engine the keyboard labels are used.
        if (!Engine.HasCurrent || !Engine.Current.Keyboard.ShowPad)
            return key ?? (button.IsFocused ? "Enter" : null);
        if (button.PadHint != null && key != null)
            return button.PadHint;
        // Tested before focus, so a focused back button shows the back label and not the confirm
        // one.
        if (key is "Esc" or "Backspace")
            return PadBack;
        return button.IsFocused ? PadConfirm : null;
    }

    private static readonly Color FocusColor = new(1f, 1f, 1f, 0.95f);

    // Four bars around the rect, a few pixels out, so the focus reads at a glance on any button colour.
    private void FocusRing(Vector4 r, float alpha, float scale, Button source)
    {
        // At scale 1 the bars are 4 pixels thick and start 6 out, leaving a 2 pixel gap; at 0.5
        // the thickness is held at 3 and they start 5 out.
        float w = MathF.Max(3f, 4f * scale), o = w + 2f;
        Color c = FocusColor.WithAlpha(FocusColor.A * alpha);
        Span<Vector4> bars = stackalloc Vector4[4]
        {
            new(r.X - o, r.Y - o, r.Z + 2 * o, w),
            new(r.X - o, r.Y + r.W + o - w, r.Z + 2 * o, w),
            new(r.X - o, r.Y - o, w, r.W + 2 * o),
            new(r.X + r.Z + o - w, r.Y - o, w, r.W + 2 * o),
        };
        foreach (Vector4 b in bars)
            commands.Add(new UiCommand { Kind = UiCommandKind.Rect, Rect = b, Color = c, Amount = 1f, Source = source });
    }

    private void Emit(Component c, Vector4 rect, float alpha, Color tint, float scale, bool interactable)
    {
        // A component that is not an enabled Behaviour yields no command, nor does a type the
        // switch does not list, such as Button.
        if (c.IsDestroyed || c is not Behaviour b || !b.Enabled)
            return;
        switch (c)
        {
            case Image img:
            {
                // The button tint reaches only Image and RawImage; labels, sliders and toggles
                // keep their own colours.
                Color col = Multiply(img.Color * tint, alpha);
                Vector4 r = img.PreserveAspect && img.Sprite != null ? FitAspect(rect, img.Sprite.Width / (float)img.Sprite.Height) : rect;
                commands.Add(new UiCommand
                {
                    Kind = img.Sprite != null ? UiCommandKind.Texture : UiCommandKind.Rect, Rect = r, Color = col, Texture = img.Sprite,
                    Fill = img.FillMethod, Amount = img.FillMethod == FillMethod.None ? 1f : img.FillAmount, Source = img,
                });
                break;
            }
            case RawImage raw:
                commands.Add(new UiCommand
                {
                    Kind = raw.Texture != null ? UiCommandKind.Texture : UiCommandKind.Rect,
                    Rect = raw.PreserveAspect && raw.Texture != null ? FitAspect(rect, raw.Texture.Width / (float)raw.Texture.Height) : rect, Color = Multiply(raw.Color * tint, alpha),
                    Texture = raw.Texture, Amount = 1f, Source = raw,
                });
                break;
            case Label label:
                // FontSizeFor is given the rectangle in reference pixels, and its answer is scaled
                // back up. At scale 1.5 a 300x60 rectangle is passed as 200x40, and a returned
                // size of 16 becomes 24.
                if (!string.IsNullOrEmpty(label.Text))
                    commands.Add(new UiCommand
                    {
                        Kind = UiCommandKind.Text, Rect = rect, Color = Multiply(label.Color, alpha), Text = label.Text,
                        FontSize = label.FontSizeFor(new Vector2(rect.Z, rect.W) / scale) * scale, Alignment = label.Alignment, Wrap = label.Wrap, Clip = label.ClipToRect,
                        Outline = Multiply(label.Outline, alpha), Source = label,
                    });
                break;
            case Slider slider:
                // Greyed when either the slider itself or a group over it is not interactable.
                commands.Add(new UiCommand
                {
                    Kind = UiCommandKind.Slider, Rect = rect, Color = Multiply(slider.Interactable && interactable ? Color.White : new Color(0.6f, 0.6f, 0.6f), alpha),
                    Amount = slider.ShownAmount, Source = slider,
                });
                break;
            case Toggle toggle:
                commands.Add(new UiCommand
                {
                    Kind = UiCommandKind.Toggle, Rect = rect, Color = Multiply(toggle.Interactable && interactable ? Color.White : new Color(0.6f, 0.6f, 0.6f), alpha),
                    Amount = toggle.IsOn ? 1f : 0f, Source = toggle,
                });
                break;
        }
    }

    private static Color Multiply(Color c, float alpha) => c with { A = c.A * alpha };

    /// <summary>
    /// The largest rectangle of the given width-to-height ratio that fits inside r, centred. In
    /// 200x100, ratio 1 gives 100x100 moved right by 50, and ratio 4 gives 200x50 moved down by 25.
    /// A height or ratio of zero or less returns r unchanged, which avoids dividing by zero.
    /// </summary>
    private static Vector4 FitAspect(Vector4 r, float aspect)
    {
        if (r.W <= 0f || aspect <= 0f)
            return r;
        float w = r.Z, h = r.W;
        if (w / h > aspect)
        {
            float nw = h * aspect;
            return new Vector4(r.X + (w - nw) / 2f, r.Y, nw, h);
        }
        float nh = w / aspect;
        return new Vector4(r.X, r.Y + (h - nh) / 2f, w, nh);
    }

    /// <summary>The part of a rectangle a horizontal or vertical fill shows (horizontal from the left, vertical from the bottom).</summary>
    public static Vector4 FilledRect(Vector4 r, FillMethod fill, float amount) => fill switch
    {
        FillMethod.Horizontal => new Vector4(r.X, r.Y, r.Z * amount, r.W),
        FillMethod.Vertical => new Vector4(r.X, r.Y + r.W * (1f - amount), r.Z, r.W * amount),
        _ => r,
    };
}

using System.Numerics;

namespace Groundwork.Platform;

/// <summary>
/// Where a widget sits inside its parent's rectangle, in reference pixels of a 1280x720 canvas (y down).
/// Anchors are fractions of the parent (0,0 top-left, 1,1 bottom-right); with equal min and max anchors the
/// widget has a fixed <see cref="Size"/> placed at <see cref="Position"/> from the anchor, around its pivot.
/// With different anchors it stretches, inset by <see cref="Position"/> (left, top) and <see cref="Size"/> used as
/// the (right, bottom) insets.
/// </summary>
public class RectTransform : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f), anchorMax = new(0.5f, 0.5f), pivot = new(0.5f, 0.5f), position, size = new(100, 100);

    public Vector2 AnchorMin { get => anchorMin; set => Set(ref anchorMin, value); }
    public Vector2 AnchorMax { get => anchorMax; set => Set(ref anchorMax, value); }
    public Vector2 Pivot { get => pivot; set => Set(ref pivot, value); }
    public Vector2 Position { get => position; set => Set(ref position, value); }
    public Vector2 Size { get => size; set => Set(ref size, value); }

    // Each engine counts changes to its rects' placement and rects coming or going, so that the layout can tell
    // that a canvas would come out as it did last time without walking it. A rect not yet on an object counts
    // when it is attached.
    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value)
            return;
        field = value;
        if (GameObject != null)
            GameObject.Scene.Engine.RectChanges++;
    }

    protected internal override void OnAttached() => GameObject.Scene.Engine.RectChanges++;

    protected internal override void OnDetached() => GameObject.Scene.Engine.RectChanges++;

    /// <summary>The last computed rectangle in screen pixels (x, y, width, height); written by the UI layout.</summary>
    public Vector4 ScreenRect { get; set; }

    private bool growsInPortrait;

    /// <summary>
    /// A panel that grows to fill a portrait window: laid out, with all it holds, at the largest scale at which it
    /// still fits the window's width and height (never below the canvas's), so its text is as large as the window
    /// lets it be instead of a landscape panel's size in the middle of spare height.
    /// </summary>
    public bool GrowsInPortrait
    {
        get => growsInPortrait;
        set
        {
            if (growsInPortrait == value)
                return;
            growsInPortrait = value;
            if (GameObject != null)
                GameObject.Scene.Engine.RectChanges++;
        }
    }

    /// <summary>The reference-to-screen scale this rect was last laid out at (its canvas's, or a growing panel's); written by the UI layout.</summary>
    public float LaidScale { get; set; }

    public bool Stretches => AnchorMin != AnchorMax;
}

/// <summary>A UI layer. Higher sorting orders draw on top and receive the pointer first.</summary>
public class Canvas : Behaviour
{
    public int SortingOrder { get; set; }
    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);

    // What the last layout of this canvas was made from; see UiLayout.Layout.
    internal Vector2 LaidOutScreen;
    internal float LaidOutScale;
    internal long LaidOutRects = -1, LaidOutHierarchy = -1;
}

/// <summary>Multiplies the alpha of everything below it; a group at alpha 0 also takes no pointer input.</summary>
public class CanvasGroup : Behaviour
{
    private float alpha = 1f;
    public float Alpha { get => alpha; set => alpha = Math.Clamp(value, 0f, 1f); }
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
}

/// <summary>Anything drawn on a canvas.</summary>
public abstract class Graphic : Behaviour
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the widget catches the pointer (and so blocks what is behind it).</summary>
    public bool RaycastTarget { get; set; } = true;
}

public enum FillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>A sprite or a plain colour, optionally filled partway.</summary>
public class Image : Graphic
{
    private float fillAmount = 1f;

    public Texture? Sprite { get; set; }
    public FillMethod FillMethod { get; set; } = FillMethod.None;

    /// <summary>Stored clamped to 0..1: a value above 1 is kept as exactly 1, below 0 as 0.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool PreserveAspect { get; set; }
}

/// <summary>A texture shown as it is (downloaded images, ad creatives).</summary>
public class RawImage : Graphic
{
    public Texture? Texture { get; set; }

    /// <summary>Draw the texture at its own aspect, fitted and centred in the rectangle, instead of stretched to it.</summary>
    public bool PreserveAspect { get; set; }
}

public enum TextAlign { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>A text label.</summary>
public class Label : Graphic
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 24f;
    public TextAlign Alignment { get; set; } = TextAlign.Center;
    public bool Wrap { get; set; } = true;
    public bool Bold { get; set; }

    /// <summary>Nothing of the text is drawn outside the label's rectangle (for text that comes from outside).</summary>
    public bool ClipToRect { get; set; }

    /// <summary>
    /// A rim of this colour drawn round every glyph, for text laid straight over the 3D view, which stays readable
    /// on a light or a dark background alike. Transparent (the default) draws none.
    /// </summary>
    public Color Outline { get; set; } = new(0f, 0f, 0f, 0f);

    /// <summary>
    /// When above zero, a text too long for the rectangle at <see cref="FontSize"/> is drawn smaller, a point at a
    /// time down to this size, until its wrapped lines fit; zero (the default) always uses <see cref="FontSize"/>.
    /// </summary>
    public float MinFontSize { get; set; }

    private string? fittedText;
    private Vector2 fittedBox;
    private float fittedFrom, fittedMin, fittedSize;

    /// <summary>The size the text is drawn at in a box of this size (in the same units as <see cref="FontSize"/>).</summary>
    public float FontSizeFor(Vector2 box)
    {
        if (MinFontSize <= 0f || MinFontSize >= FontSize || string.IsNullOrEmpty(Text))
            return FontSize;
        if (ReferenceEquals(fittedText, Text) && fittedBox == box && fittedFrom == FontSize && fittedMin == MinFontSize)
            return fittedSize;
        float size = FontSize;
        while (size - 1f >= MinFontSize && UiTextMetrics.LineCount(Text, box.X, size, Wrap) * UiTextMetrics.LineHeight(size) > box.Y)
            size -= 1f;
        fittedText = Text;
        fittedBox = box;
        fittedFrom = FontSize;
        fittedMin = MinFontSize;
        fittedSize = size;
        return size;
    }

    public Label() => RaycastTarget = false;
}

/// <summary>
/// A tappable button. It reacts only while enabled, active and <see cref="Interactable"/>; a disabled button
/// ignores presses and draws with its disabled tint.
/// </summary>
public class Button : Behaviour
{
    public bool Interactable { get; set; } = true;
    public SceneEvent OnClick { get; } = new();
    public SceneEvent OnPress { get; } = new();
    public SceneEvent OnRelease { get; } = new();

    public Color NormalTint { get; set; } = Color.White;
    public Color HoverTint { get; set; } = new(0.92f, 0.92f, 0.92f);
    public Color PressedTint { get; set; } = new(0.75f, 0.75f, 0.75f);
    public Color DisabledTint { get; set; } = new(0.6f, 0.6f, 0.6f, 0.6f);

    /// <summary>Played on every click (through the one-shot pool); none keeps the button silent.</summary>
    public AudioClip? ClickSound { get; set; }

    /// <summary>Key shown on the button and accepted from the keyboard as a press, e.g. "Space"; optional.</summary>
    public string? KeyHint { get; set; }

    /// <summary>The pad button shown instead of <see cref="KeyHint"/> when the pad was used last (display only; null: none).</summary>
    public string? PadHint { get; set; }

    /// <summary>The caption itself names the key (a key on the keys screen): no separate hint is drawn beside it.</summary>
    public bool KeyShownInCaption { get; set; }

    public bool IsPressed { get; private set; }
    public bool IsHovered { get; set; }

    /// <summary>Has the keyboard and gamepad focus of its panel (drawn with a ring; Enter presses it).</summary>
    public bool IsFocused { get; set; }

    public bool CanReact => Interactable && IsActiveAndEnabled && !IsDestroyed;

    /// <summary>Pointer went down on the button.</summary>
    public bool Press()
    {
        if (!CanReact)
            return false;
        IsPressed = true;
        OnPress.Invoke();
        return true;
    }

    /// <summary>Pointer came up; over the button it is also a click.</summary>
    public void Release(bool overButton)
    {
        if (!IsPressed)
            return;
        IsPressed = false;
        OnRelease.Invoke();
        if (overButton && CanReact)
        {
            if (ClickSound != null)
                Engine.Current.Audio.PlayOneShot(ClickSound, 0.6f, 3);
            OnClick.Invoke();
        }
    }

    /// <summary>A whole tap: press and release over the button.</summary>
    public bool Click()
    {
        if (!Press())
            return false;
        Release(true);
        return true;
    }

    protected override void OnDisable()
    {
        if (IsPressed)
        {
            IsPressed = false;
            OnRelease.Invoke();
        }
    }
}

/// <summary>A 0..1 slider dragged by the pointer.</summary>
public class Slider : Behaviour
{
    private float value;

    public bool Interactable { get; set; } = true;

    /// <summary>Drawn and dragged with 0 at the right end: the knob goes the way the value's meaning does on screen.</summary>
    public bool RightToLeft { get; set; }

    /// <summary>Where the knob stands across the slider, 0 at the left end.</summary>
    public float ShownAmount => RightToLeft ? 1f - value : value;

    public float Value
    {
        get => value;
        set
        {
            float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == this.value)
                return;
            this.value = v;
            OnValueChanged.Invoke();
        }
    }

    public SceneEvent OnValueChanged { get; } = new();
}

/// <summary>An on/off switch.</summary>
public class Toggle : Behaviour
{
    private bool isOn;

    public bool Interactable { get; set; } = true;

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value)
                return;
            isOn = value;
            OnValueChanged.Invoke();
        }
    }

    public SceneEvent OnValueChanged { get; } = new();
}

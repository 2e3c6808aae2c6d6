using System.Numerics;
using Groundwork.Platform;

namespace Groundwork.Content.Ui;

/// <summary>
/// Builds the game's widgets as object trees (RectTransform plus one widget each) in one look: dark translucent
/// panels, big amber buttons, white text. Positions are reference pixels of the 1280x720 canvas.
/// </summary>
public static class UiKit
{
    private static AudioClip? sharedClick;

    public static readonly Color PanelColor = new(0.06f, 0.07f, 0.09f, 0.82f);
    public static readonly Color ButtonColor = new(0.95f, 0.68f, 0.12f);
    public static readonly Color SecondaryButtonColor = new(0.28f, 0.31f, 0.36f, 0.95f);
    public static readonly Color DangerButtonColor = new(0.78f, 0.22f, 0.18f);
    public static readonly Color TextColor = new(0.97f, 0.97f, 0.95f);
    public static readonly Color DarkTextColor = new(0.08f, 0.08f, 0.08f);
    public static readonly Color TitleColor = new(1f, 0.8f, 0.25f);

    public static GameObject Canvas(string name, int sortingOrder = 0)
    {
        var go = new GameObject(name);
        Stretch(go.AddComponent<RectTransform>());
        go.AddComponent<Canvas>().SortingOrder = sortingOrder;
        return go;
    }

    /// <summary>An empty node filling its parent, for grouping widgets that are switched together.</summary>
    public static GameObject Group(Transform parent, string name, bool active = true)
    {
        var go = new GameObject(name, parent);
        Stretch(go.AddComponent<RectTransform>());
        go.SetActive(active);
        return go;
    }

    public static GameObject FullScreenImage(Transform parent, string name, Color color, bool catchesPointer = true)
    {
        var go = new GameObject(name, parent);
        Stretch(go.AddComponent<RectTransform>());
        Image img = go.AddComponent<Image>();
        img.Color = color;
        img.RaycastTarget = catchesPointer;
        return go;
    }

    /// <summary>How long a panel that comes up by itself (over play, or as a prompt) takes no key.</summary>
    public const float QuietSeconds = 0.5f;

    /// <summary>
    /// Makes a panel that comes up over play deaf to what was meant for the machine: no key acts on it for
    /// <see cref="QuietSeconds"/>, and the level's machine keys never press its buttons (nor are they shown).
    /// </summary>
    public static void OverPlay(FocusScope scope, Func<Key, bool> machineKeys)
    {
        scope.QuietSeconds = QuietSeconds;
        scope.KeyTaken = machineKeys;
    }

    /// <summary>A centred dark panel of the given size with a title at its top.</summary>
    public static GameObject Panel(Transform parent, string name, Vector2 size, string? title = null, bool active = true)
    {
        var go = new GameObject(name, parent);
        Place(go.AddComponent<RectTransform>(), new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        go.AddComponent<Image>().Color = PanelColor;
        if (title != null)
        {
            Label t = Text(go.Transform, "Title", title, new Vector2(0, -size.Y / 2 + 50), new Vector2(size.X - 40, 70), 44f, new Vector2(0.5f, 0.5f));
            t.Color = TitleColor;
            t.Bold = true;
        }
        go.SetActive(active);
        return go;
    }

    /// <summary>
    /// A full-screen overlay: dimmed backdrop with a panel on it. It is modal: while it is up it takes every key,
    /// click and stick (see <see cref="Scope"/> for its back button).
    /// </summary>
    public static GameObject Overlay(Transform parent, string name, Vector2 panelSize, string? title, out GameObject panel, bool active = false)
    {
        GameObject root = FullScreenImage(parent, name, new Color(0f, 0f, 0f, 0.55f));
        panel = Panel(root.Transform, name + "Panel", panelSize, title);
        Grows(panel);
        // A modal is drawn opaque, so nothing of the game beneath reads through it.
        panel.GetComponent<Image>()!.Color = PanelColor.WithAlpha(1f);
        root.AddComponent<FocusScope>();
        root.SetActive(active);
        return root;
    }

    /// <summary>A screen's panel that grows to fill a portrait window (its text as large as the window's width lets it be); returns it.</summary>
    public static GameObject Grows(GameObject panel)
    {
        panel.GetComponent<RectTransform>()!.GrowsInPortrait = true;
        return panel;
    }

    /// <summary>
    /// Makes a panel work by keys and gamepad (or sets up the one an overlay has): its buttons take focus in
    /// order, <paramref name="back"/> is what Escape, Backspace and B press (it shows "Esc"), and
    /// <paramref name="first"/> has the focus when the panel opens.
    /// </summary>
    public static FocusScope Scope(GameObject panel, Button? back, Button? first = null, bool modal = true, bool navigable = true, bool backPressesFocused = false)
    {
        FocusScope s = panel.GetComponent<FocusScope>() ?? panel.AddComponent<FocusScope>();
        s.Modal = modal;
        s.Navigable = navigable;
        s.BackButton = back;
        s.DefaultButton = first;
        s.BackPressesFocused = backPressesFocused;
        if (back != null && string.IsNullOrEmpty(back.KeyHint))
        {
            back.KeyHint = "Esc";
            FitCaption(back);
        }
        return s;
    }

    public static Label Text(Transform parent, string name, string text, Vector2 position, Vector2 size, float fontSize = 28f, Vector2? anchor = null, TextAlign align = TextAlign.Center)
    {
        var go = new GameObject(name, parent);
        Place(go.AddComponent<RectTransform>(), anchor ?? new Vector2(0.5f, 0.5f), position, size);
        Label l = go.AddComponent<Label>();
        l.Text = text;
        l.FontSize = fontSize;
        l.Color = TextColor;
        l.Alignment = align;
        return l;
    }

    /// <summary>The dark rim of text that sits straight over the 3D view (hints, the goal's distance, readouts).</summary>
    public static readonly Color OverViewRim = new(0.06f, 0.06f, 0.08f, 0.9f);

    /// <summary>A label laid straight over the 3D view, with a dark rim round its letters so that a white pallet or a
    /// bright sky behind it does not wash it out.</summary>
    public static Label OverViewText(Transform parent, string name, string text, Vector2 position, Vector2 size, float fontSize = 28f, Vector2? anchor = null, TextAlign align = TextAlign.Center)
    {
        Label l = Text(parent, name, text, position, size, fontSize, anchor, align);
        l.Outline = OverViewRim;
        return l;
    }

    public static Button Button(Transform parent, string name, string caption, Vector2 position, Vector2 size, Action? onClick, Color? color = null, Vector2? anchor = null, string? keyHint = null)
    {
        var go = new GameObject(name, parent);
        Place(go.AddComponent<RectTransform>(), anchor ?? new Vector2(0.5f, 0.5f), position, size);
        Color c = color ?? ButtonColor;
        go.AddComponent<Image>().Color = c;
        Button b = go.AddComponent<Button>();
        b.KeyHint = keyHint;
        // Hold buttons (no click action) stay silent.
        b.ClickSound = onClick == null ? null : (sharedClick ??= ClickClip());
        if (onClick != null)
            b.OnClick.AddListener(onClick);
        Label l = Text(go.Transform, "Caption", caption, Vector2.Zero, size, Math.Min(34f, size.Y * 0.45f));
        l.Bold = true;
        l.Color = c.R + c.G + c.B > 1.6f ? DarkTextColor : TextColor;
        FitCaption(b);
        return b;
    }

    /// <summary>
    /// The least size of text, in reference pixels: 10 px, the pixel font's own glyph height, in an 800x450 window.
    /// Smaller, its strokes merge.
    /// </summary>
    public const float LeastTextSize = 16f;

    /// <summary>The size the key hint is drawn at on a button, in reference pixels.</summary>
    public const float KeyHintSize = 14f;

    /// <summary>
    /// The smallest scale the screens are laid out for (a 720x1280 portrait window; 800x450 is 0.625). The key
    /// hint is never drawn under 10 px, so there it stands larger beside its caption than at the reference size.
    /// </summary>
    public const float SmallestScale = 0.5625f;

    /// <summary>The key hint's size in reference pixels where it is largest beside its caption (the smallest window).</summary>
    public static float KeyHintSizeAtSmallest => MathF.Max(KeyHintSize, 10f / SmallestScale);

    /// <summary>
    /// Makes the caption of a button small enough to stay on the button and clear of its key hint in the
    /// top-right corner (as small as <paramref name="smallest"/>), so neither covers the other. Call it again
    /// when the caption or the hint changes.
    /// </summary>
    public static void FitCaption(Button b, float smallest = LeastTextSize)
    {
        Label? l = b.Transform.Find("Caption")?.GameObject.GetComponent<Label>();
        RectTransform? rt = b.GetComponent<RectTransform>();
        if (l == null || rt == null || string.IsNullOrEmpty(l.Text))
            return;
        var rect = new Vector4(0f, 0f, rt.Size.X, rt.Size.Y);
        bool hinted = !string.IsNullOrEmpty(b.KeyHint) && !b.KeyShownInCaption;
        // Fitted against the hint as it stands in the smallest window, so caption and hint stay apart in every one;
        // against the wider of the key and the pad button, so that neither covers it.
        Vector4 hint = hinted ? UiTextMetrics.KeyHintBox(b.KeyHint!, rect, KeyHintSizeAtSmallest) : Vector4.Zero;
        if (hinted && !string.IsNullOrEmpty(b.PadHint))
        {
            Vector4 pad = UiTextMetrics.KeyHintBox(b.PadHint, rect, KeyHintSizeAtSmallest);
            if (pad.Z > hint.Z)
                hint = pad;
        }
        while (l.FontSize > smallest)
        {
            Vector4 text = UiTextMetrics.DrawnBounds(l.Text, rect, l.FontSize, l.Alignment, l.Wrap);
            bool outside = text.X < 0f || text.Y < 0f || text.X + text.Z > rect.Z || text.Y + text.W > rect.W;
            if (!outside && !(hinted && Overlaps(text, hint)))
                break;
            l.FontSize = MathF.Max(smallest, l.FontSize - 1f);
        }
        // At the least size and still under the hint (a short, low button): the caption takes the part of the
        // button below the hint.
        RectTransform? crt = l.GetComponent<RectTransform>();
        if (crt == null || crt.AnchorMin != crt.AnchorMax)
            return;
        crt.Position = Vector2.Zero;
        crt.Size = rt.Size;
        if (!hinted || !Overlaps(UiTextMetrics.DrawnBounds(l.Text, rect, l.FontSize, l.Alignment, l.Wrap), hint))
            return;
        float drop = hint.Y + hint.W;
        var below = new Vector4(0f, drop, rect.Z, rect.W - drop);
        Vector4 moved = UiTextMetrics.DrawnBounds(l.Text, below, l.FontSize, l.Alignment, l.Wrap);
        if (moved.Y + moved.W <= rect.W && !Overlaps(moved, hint))
        {
            crt.Position = new Vector2(0f, drop / 2f);
            crt.Size = new Vector2(rect.Z, rect.W - drop);
        }
    }

    private static bool Overlaps(Vector4 a, Vector4 b) =>
        a.X < b.X + b.Z && b.X < a.X + a.Z && a.Y < b.Y + b.W && b.Y < a.Y + a.W;

    public static Image Picture(Transform parent, string name, Texture? sprite, Vector2 position, Vector2 size, Color? color = null, Vector2? anchor = null)
    {
        var go = new GameObject(name, parent);
        Place(go.AddComponent<RectTransform>(), anchor ?? new Vector2(0.5f, 0.5f), position, size);
        Image img = go.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color ?? Color.White;
        img.RaycastTarget = false;
        return img;
    }

    public static void Place(RectTransform rt, Vector2 anchor, Vector2 position, Vector2 size)
    {
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.Position = position;
        rt.Size = size;
    }

    public static void Stretch(RectTransform rt)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.Position = Vector2.Zero;
        rt.Size = Vector2.Zero;
    }

    /// <summary>A padlock drawn into a small texture: the lock picture of closed levels.</summary>
    public static Texture LockTexture()
    {
        const int n = 64;
        var t = new Texture(n, n, null, "lock");
        var body = new Color(0.85f, 0.85f, 0.88f);
        var shade = new Color(0.35f, 0.36f, 0.4f);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = x - 31.5f, dy = y - 26f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                bool shackle = y < 30 && r > 11 && r < 17;
                bool box = y >= 28 && y < 58 && x >= 12 && x < 52;
                bool hole = box && MathF.Abs(x - 31.5f) < 3 && y > 38 && y < 50;
                t.SetPixel(x, y, hole ? shade : box || shackle ? body : Color.Clear);
            }
        return t;
    }

    /// <summary>A short rising click, the menus' button sound.</summary>
    public static AudioClip ClickClip()
    {
        const int rate = 22050;
        var samples = new short[rate / 40];
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)rate;
            float env = 1f - i / (float)samples.Length;
            samples[i] = (short)(MathF.Sin(2f * MathF.PI * (1200f + 4000f * t) * t) * env * 9000f);
        }
        return new AudioClip("click", samples, rate);
    }
}

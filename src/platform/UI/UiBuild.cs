using System.Numerics;

namespace Groundwork.Platform;

/// <summary>
/// Small builders for UI trees in code. Positions and sizes are reference pixels (1280x720, y down); an anchor
/// of (0,0) is the parent's top-left corner and (1,1) its bottom-right.
/// </summary>
public static class UiBuild
{
    public static Canvas Canvas(string name, int sortingOrder = 0, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        RectTransform rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.Size = Vector2.Zero;
        Canvas c = go.AddComponent<Canvas>();
        c.SortingOrder = sortingOrder;
        return c;
    }

    /// <summary>A fixed-size rectangle placed at <paramref name="position"/> from the anchor point, centred on it.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent);
        RectTransform rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Position = position;
        rt.Size = size;
        return rt;
    }

    /// <summary>A rectangle filling its parent (less an inset on every side).</summary>
    public static RectTransform Fill(string name, Transform parent, float inset = 0f)
    {
        var go = new GameObject(name, parent);
        RectTransform rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.Position = new Vector2(inset, inset);
        rt.Size = new Vector2(inset, inset);
        return rt;
    }

    public static Image Panel(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        Image img = Rect(name, parent, anchor, position, size).GameObject.AddComponent<Image>();
        img.Color = color;
        return img;
    }

    public static Label Label(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize = 24f, TextAlign align = TextAlign.Center)
    {
        Label l = Rect(name, parent, anchor, position, size).GameObject.AddComponent<Label>();
        l.Text = text;
        l.FontSize = fontSize;
        l.Alignment = align;
        return l;
    }

    /// <summary>A button: a coloured image, a centred caption child, and the handler on click.</summary>
    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string caption, Action? onClick = null, Color? color = null)
    {
        Image img = Panel(name, parent, anchor, position, size, color ?? new Color(0.95f, 0.7f, 0.1f));
        Button b = img.GameObject.AddComponent<Button>();
        if (onClick != null)
            b.OnClick.AddListener(onClick);
        Label(name + " caption", img.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, caption, MathF.Min(28f, size.Y * 0.45f)).Transform.GameObject
            .GetComponent<RectTransform>()!.AnchorMax = Vector2.One;
        return b;
    }

    /// <summary>An on-screen hold button pushing <paramref name="value"/> into <paramref name="axis"/> while held; its key hint comes from the keyboard table.</summary>
    public static AxisButton HoldButton(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string axis, float value, string caption)
    {
        Button b = Button(name, parent, anchor, position, size, caption, null, new Color(0.15f, 0.15f, 0.18f, 0.75f));
        AxisButton ab = b.GameObject.AddComponent<AxisButton>();
        ab.Axis = axis;
        ab.Value = value;
        return ab;
    }
}

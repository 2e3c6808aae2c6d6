using System.Numerics;

namespace Groundwork.Platform;

/// <summary>
/// The on-screen controls' share of the axes: each axis is the sum of what its held controls push (clamped by the
/// axes), so a plus and a minus button of one axis held together cancel and letting go of one leaves the other
/// in charge. One source per engine, made on first use.
/// </summary>
public static class OnScreenAxes
{
    private static readonly EngineLocal<Pushes?> ofEngine = new();

    // What the held controls of one engine push, and the axes source they push through.
    private sealed class Pushes
    {
        public int Source;
        public readonly Dictionary<string, List<KeyValuePair<object, float>>> Held = new(StringComparer.Ordinal);
    }

    private static Pushes For(Engine e)
    {
        Pushes? p = ofEngine.Get(e);
        if (p == null)
        {
            p = new Pushes { Source = e.Axes.RegisterSource("onscreen") };
            ofEngine.Set(e, p);
        }
        return p;
    }

    /// <summary>Sets what one control pushes into an axis; 0 lets go.</summary>
    public static void Set(string axis, object control, float value)
    {
        if (string.IsNullOrEmpty(axis))
            return;
        Engine e = Engine.Current;
        Pushes pushes = For(e);
        int s = pushes.Source;
        Dictionary<string, List<KeyValuePair<object, float>>> held = pushes.Held;
        if (!held.TryGetValue(axis, out List<KeyValuePair<object, float>>? list))
            held[axis] = list = new List<KeyValuePair<object, float>>(4);
        int at = -1;
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i].Key, control))
                at = i;
        if (value == 0f)
        {
            if (at >= 0)
                list.RemoveAt(at);
        }
        else if (at >= 0)
            list[at] = new KeyValuePair<object, float>(control, value);
        else
            list.Add(new KeyValuePair<object, float>(control, value));
        float sum = 0f;
        for (int i = 0; i < list.Count; i++)
            sum += list[i].Value;
        e.Axes.Feed(s, axis, sum);
    }
}

/// <summary>
/// An on-screen hold button for one axis: while it is held it pushes <see cref="Value"/> (+1 or -1) into
/// <see cref="Axis"/>, and on release it takes the push back. Put it on a UI object with a <see cref="Button"/>
/// (added if missing); the button's press and release drive it, so pointer, key hint and tests share one path.
/// </summary>
public sealed class AxisButton : Behaviour
{
    private Button? button;
    private bool held;
    private float heldValue;

    public string Axis { get; set; } = "Vertical";
    public float Value { get; set; } = 1f;

    public Button Button => button ??= GameObject.GetComponent<Button>() ?? GameObject.AddComponent<Button>();

    public bool IsHeld => held;

    protected override void Awake()
    {
        Button b = Button;
        b.OnPress.AddListener(Hold);
        b.OnRelease.AddListener(Let);
    }

    // After Awake, so that the axis and value set right after AddComponent pick the hint.
    protected override void Start()
    {
        if (Button.KeyHint != null)
            return;
        Key k = Engine.Current.Keyboard.HintFor(Axis, Value > 0f);
        if (k != Key.None)
            Button.KeyHint = KeyTable.KeyLabel(k);
    }

    private void Hold()
    {
        if (held)
            return;
        held = true;
        heldValue = Math.Clamp(Value, -1f, 1f);
        OnScreenAxes.Set(Axis, this, heldValue);
    }

    private void Let()
    {
        if (!held)
            return;
        held = false;
        OnScreenAxes.Set(Axis, this, 0f);
    }

    protected override void OnDisable() => Let();

    protected override void OnDestroy() => Let();
}

/// <summary>
/// An on-screen stick feeding two axes. The pointer's offset from the centre, divided by <see cref="Radius"/>
/// (reference pixels), gives each axis, clamped per axis so a stick pushed fully right reads exactly +1.
/// Up on screen is +1 on <see cref="AxisY"/>.
/// </summary>
public sealed class AxisJoystick : Behaviour
{
    private Vector2 pushedValue;

    public string AxisX { get; set; } = "Horizontal";
    public string AxisY { get; set; } = "Vertical";
    public float Radius { get; set; } = 80f;
    public float DeadZone { get; set; } = 0.15f;

    public bool IsHeld { get; private set; }

    /// <summary>The current deflection, each axis -1..+1 (+Y up).</summary>
    public Vector2 Deflection => pushedValue;

    /// <summary>Holds the stick at a deflection (each axis clamped to -1..+1; the dead zone reads 0).</summary>
    public void Hold(Vector2 deflection)
    {
        if (!IsActiveAndEnabled)
            return;
        Vector2 v = new(Shape(deflection.X), Shape(deflection.Y));
        IsHeld = true;
        Apply(v);
    }

    /// <summary>Holds the stick from a pointer position, both in screen pixels, with the UI scale of the canvas.</summary>
    public void HoldAt(Vector2 pointer, Vector2 centre, float uiScale)
    {
        float r = MathF.Max(1f, Radius * uiScale);
        Vector2 d = (pointer - centre) / r;
        Hold(new Vector2(d.X, -d.Y));
    }

    public void Let()
    {
        IsHeld = false;
        Apply(Vector2.Zero);
    }

    private float Shape(float v)
    {
        if (float.IsNaN(v))
            return 0f;
        v = Math.Clamp(v, -1f, 1f);
        return MathF.Abs(v) < DeadZone ? 0f : v;
    }

    private void Apply(Vector2 v)
    {
        pushedValue = v;
        OnScreenAxes.Set(AxisX, this, v.X);
        OnScreenAxes.Set(AxisY, this, v.Y);
    }

    protected override void OnDisable() => Let();
}

namespace Groundwork.Platform;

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

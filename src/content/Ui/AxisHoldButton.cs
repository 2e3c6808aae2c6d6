using Groundwork.Platform;

namespace Groundwork.Content.Ui;

/// <summary>
/// Holds a named control axis at a value while the button on the same object is held down, and lets go when it
/// is released or switched off. Each button feeds its own input source, so two held buttons never cancel out.
/// </summary>
public class AxisHoldButton : Behaviour
{
    public string axis = "";
    public float value = 1f;

    private int source = -1;
    private Button? button;
    private CanvasGroup? look;
    private int shown = -1;

    public bool Held { get; private set; }

    // The shown key follows the key table, also after a key is rebound.
    protected override void OnEnable()
    {
        if (button != null && axis.Length > 0)
        {
            string label = Engine.Current.Keyboard.AxisLabel(axis, value > 0f);
            button.KeyHint = label.Length > 0 ? label : null;
            string pad = Engine.Current.Keyboard.AxisPadLabel(axis, value > 0f);
            button.PadHint = pad.Length > 0 ? pad : null;
            UiKit.FitCaption(button);
        }
    }

    protected override void Awake()
    {
        source = SourceFor("hold button " + GameObject.Name);
        button = GetComponent<Button>();
        if (button != null)
        {
            button.OnPress.AddListener(Hold);
            button.OnRelease.AddListener(Let);
        }
    }

    public void Hold()
    {
        Held = true;
        Engine.Current.Axes.Feed(source, axis, value);
    }

    public void Let()
    {
        Held = false;
        if (source >= 0)
            Engine.Current.Axes.Feed(source, axis, 0f);
    }

    protected override void OnDisable() => Let();

    // The player may hide the on-screen controls: the button keeps working from its key and stays switched as the
    // game switches it; only its picture and its pointer target go.
    protected override void Update()
    {
        int want = OnScreenControlsLook.Visible ? 1 : 0;
        if (want == shown)
            return;
        shown = want;
        look ??= GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        look.Alpha = want;
        look.BlocksRaycasts = want == 1;
        if (want == 0 && Held)
            Let();
    }

    // Scenes are rebuilt on every visit; buttons of the same name reuse their source instead of adding one per visit.
    private static readonly EngineLocal<Dictionary<string, int>> sourcesOfEngine = new(static () => new Dictionary<string, int>(StringComparer.Ordinal));

    private static int SourceFor(string name)
    {
        Engine engine = Engine.Current;
        Dictionary<string, int> sources = sourcesOfEngine.Get(engine);
        if (!sources.TryGetValue(name, out int id))
        {
            id = engine.Axes.RegisterSource(name);
            sources[name] = id;
        }
        return id;
    }
}

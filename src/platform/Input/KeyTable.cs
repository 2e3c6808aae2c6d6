namespace Groundwork.Platform;

/// <summary>
/// The one key table: every named axis with its keys and gamepad input, and every named button with its key.
/// The engine's copy starts with the driving axes of the vehicle package; the game adds its machines' axes and
/// its buttons once at start. On-screen controls show the key they find here, never one written by hand.
///
/// A level says which axes it uses (<see cref="UseOnly"/>): while it is set, only those axes are fed from keys
/// and pad, so two machines may share keys (the same keys swing every excavator and slew every crane) without
/// a key ever driving two axes in one level. With nothing set every axis is fed.
/// </summary>
public sealed class KeyTable
{
    private readonly List<AxisKeys> bindings = new();
    private readonly Dictionary<string, int> byAxis = new(StringComparer.Ordinal);
    private readonly List<ButtonKeys> buttons = new();
    private readonly Dictionary<string, int> byButton = new(StringComparer.Ordinal);
    private HashSet<string>? only;

    public KeyTable(bool withDefaults = true)
    {
        if (!withDefaults)
            return;
        Bind(VehicleController.ThrottleAxis, new[] { Key.W, Key.Up }, new[] { Key.S, Key.Down }, PadInput.LeftStickY, analog: true);
        Bind(VehicleController.SteerAxis, new[] { Key.D, Key.Right }, new[] { Key.A, Key.Left }, PadInput.LeftStickX, analog: true);
        Bind(VehicleController.BrakeAxis, new[] { Key.Space }, Array.Empty<Key>(), PadInput.West);
    }

    public IReadOnlyList<AxisKeys> Bindings => bindings;
    public IReadOnlyList<ButtonKeys> Buttons => buttons;

    /// <summary>Raised after any binding changes (on-screen hints refresh themselves).</summary>
    public event Action? Changed;

    /// <summary>Rises by one with every binding change, for texts that name keys and look again when it moves.</summary>
    public int Revision { get; private set; }

    private bool showPad;

    /// <summary>
    /// The last input came from a gamepad: buttons and hints show the pad's buttons instead of keys (set by the
    /// player's input; a change moves <see cref="Revision"/> so that every text naming a key looks again).
    /// </summary>
    public bool ShowPad
    {
        get => showPad;
        set
        {
            if (showPad == value)
                return;
            showPad = value;
            Revision++;
            Changed?.Invoke();
        }
    }

    private const int PadButtons = (int)PadButton.DpadRight + 1;
    private readonly PadButton[] padMap = IdentityPadMap();

    private static PadButton[] IdentityPadMap()
    {
        var m = new PadButton[PadButtons];
        for (int i = 0; i < m.Length; i++)
            m[i] = (PadButton)i;
        return m;
    }

    /// <summary>
    /// The pad button that does what <paramref name="role"/> does by default: every row bound to a pad button (and
    /// every axis fed by pad buttons) reads the button the player gave that role.
    /// </summary>
    public PadButton PadFor(PadButton role) => (int)role >= 0 && (int)role < padMap.Length ? padMap[(int)role] : role;

    /// <summary>Gives a pad role its button (the caller keeps the map one-to-one, swapping as it rebinds).</summary>
    public void MapPad(PadButton role, PadButton button)
    {
        if ((int)role <= 0 || (int)role >= padMap.Length || padMap[(int)role] == button)
            return;
        padMap[(int)role] = button;
        Revision++;
        Changed?.Invoke();
    }

    /// <summary>Every pad role back to its own button.</summary>
    public void ResetPadMap()
    {
        bool changed = false;
        for (int i = 0; i < padMap.Length; i++)
        {
            changed |= padMap[i] != (PadButton)i;
            padMap[i] = (PadButton)i;
        }
        if (!changed)
            return;
        Revision++;
        Changed?.Invoke();
    }

    /// <summary>Binds (or rebinds) an axis to its keys and, optionally, a gamepad input.</summary>
    public void Bind(string axis, Key[] positive, Key[] negative, PadInput pad = PadInput.None, bool analog = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(axis);
        var b = new AxisKeys(axis, positive ?? Array.Empty<Key>(), negative ?? Array.Empty<Key>(), pad, analog);
        if (byAxis.TryGetValue(axis, out int i))
            bindings[i] = b;
        else
        {
            byAxis[axis] = bindings.Count;
            bindings.Add(b);
        }
        Revision++;
        Changed?.Invoke();
    }

    /// <summary>Binds (or rebinds) a named button to its keys (the first is the one shown) and a gamepad button.</summary>
    public void BindButton(string name, Key[] keys, PadButton pad = PadButton.None)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var b = new ButtonKeys(name, keys ?? Array.Empty<Key>(), pad);
        if (byButton.TryGetValue(name, out int i))
            buttons[i] = b;
        else
        {
            byButton[name] = buttons.Count;
            buttons.Add(b);
        }
        Revision++;
        Changed?.Invoke();
    }

    public AxisKeys? Find(string axis) => axis != null && byAxis.TryGetValue(axis, out int i) ? bindings[i] : null;

    public ButtonKeys? FindButton(string name) => name != null && byButton.TryGetValue(name, out int i) ? buttons[i] : null;

    /// <summary>The first key of one direction of an axis, for the hint on an on-screen control; None if unbound.</summary>
    public Key HintFor(string axis, bool positive)
    {
        AxisKeys? b = Find(axis);
        if (b == null)
            return Key.None;
        Key[] list = positive ? b.Positive : b.Negative;
        return list.Length > 0 ? list[0] : Key.None;
    }

    /// <summary>The label of the key of a named button ("" when it has none).</summary>
    public string ButtonLabel(string name) => KeyLabel(FindButton(name)?.Shown ?? Key.None);

    /// <summary>The label of the key of one direction of an axis ("" when it has none).</summary>
    public string AxisLabel(string axis, bool positive) => KeyLabel(HintFor(axis, positive));

    /// <summary>The pad button of a named button, as the player's pad shows it ("" when it has none).</summary>
    public string ButtonPadLabel(string name) => PadLabel(PadFor(FindButton(name)?.Pad ?? PadButton.None));

    /// <summary>The pad input of one direction of an axis ("" when it has none).</summary>
    public string AxisPadLabel(string axis, bool positive) => Find(axis) is { } b ? PadInputLabel(b.Pad, positive) : "";

    /// <summary>What a text shows for a named button: its pad button when the pad was used last (and it has one), else its key.</summary>
    public string ShownButtonLabel(string name) => ShowPad && ButtonPadLabel(name) is { Length: > 0 } p ? p : ButtonLabel(name);

    /// <summary>What a text shows for one direction of an axis, as <see cref="ShownButtonLabel"/>.</summary>
    public string ShownAxisLabel(string axis, bool positive) => ShowPad && AxisPadLabel(axis, positive) is { Length: > 0 } p ? p : AxisLabel(axis, positive);

    private static readonly string[] padLabels = { "", "A", "B", "X", "Y", "Start", "Back", "LB", "RB", "D-Up", "D-Down", "D-Left", "D-Right" };

    /// <summary>The short name of a pad button, as printed on the common pads.</summary>
    public static string PadLabel(PadButton b) => (int)b >= 0 && (int)b < padLabels.Length ? padLabels[(int)b] : "";

    /// <summary>The name of one direction of a pad input; inputs made of buttons name the button the player gave that role.</summary>
    public string PadInputLabel(PadInput input, bool positive) => input switch
    {
        PadInput.LeftStickX => positive ? "LS Right" : "LS Left",
        PadInput.LeftStickY => positive ? "LS Up" : "LS Down",
        PadInput.RightStickX => positive ? "RS Right" : "RS Left",
        PadInput.RightStickY => positive ? "RS Up" : "RS Down",
        PadInput.Triggers => positive ? "RT" : "LT",
        PadInput.Shoulders => PadLabel(PadFor(positive ? PadButton.RightShoulder : PadButton.LeftShoulder)),
        PadInput.FaceNorthEast => PadLabel(PadFor(positive ? PadButton.North : PadButton.East)),
        PadInput.DpadY => PadLabel(PadFor(positive ? PadButton.DpadUp : PadButton.DpadDown)),
        PadInput.DpadX => PadLabel(PadFor(positive ? PadButton.DpadRight : PadButton.DpadLeft)),
        PadInput.West => positive ? PadLabel(PadFor(PadButton.West)) : "",
        _ => "",
    };

    /// <summary>Limits feeding to these axes (the current level's); null feeds every axis again.</summary>
    public void UseOnly(IEnumerable<string>? axes) => only = axes == null ? null : new HashSet<string>(axes, StringComparer.Ordinal);

    /// <summary>The axes fed now, or null when every axis is.</summary>
    public IReadOnlyCollection<string>? InUse => only;

    public bool IsInUse(string axis) => only == null || only.Contains(axis);

    /// <summary>Writes every bound axis into <paramref name="source"/> of <paramref name="axes"/>; axes not in use read 0.</summary>
    public void Feed(IKeyState keys, ControlAxes axes, int source)
    {
        for (int i = 0; i < bindings.Count; i++)
        {
            AxisKeys b = bindings[i];
            axes.Feed(source, b.Axis, IsInUse(b.Axis) ? b.Read(keys) : 0f);
        }
    }

    /// <summary>
    /// Keys that would drive more than one thing among these axes and buttons: each entry names the key and what
    /// it drives. An empty list means every key has one role.
    /// </summary>
    public List<string> Clashes(IEnumerable<string> axisNames, IEnumerable<string> buttonNames)
    {
        var owner = new Dictionary<Key, string>();
        var clashes = new List<string>();
        void Claim(Key k, string what)
        {
            if (k == Key.None)
                return;
            if (owner.TryGetValue(k, out string? had))
            {
                if (had != what)
                    clashes.Add($"{KeyLabel(k)}: {had} and {what}");
            }
            else
                owner[k] = what;
        }
        foreach (string a in axisNames)
        {
            AxisKeys? b = Find(a);
            if (b == null)
            {
                clashes.Add($"{a}: no keys");
                continue;
            }
            foreach (Key k in b.Positive)
                Claim(k, a + "+");
            foreach (Key k in b.Negative)
                Claim(k, a + "-");
        }
        foreach (string n in buttonNames)
        {
            ButtonKeys? b = FindButton(n);
            if (b == null || b.Keys.Length == 0)
            {
                clashes.Add($"{n}: no keys");
                continue;
            }
            foreach (Key k in b.Keys)
                Claim(k, n);
        }
        return clashes;
    }

    /// <summary>The highest key there is (loops over every key run from <see cref="Key.A"/> to it).</summary>
    public const Key LastKey = Key.Delete;

    /// <summary>Maps a hint text such as "Space", "P" or "5" to a key; None when it names no key.</summary>
    public static Key ParseKey(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
            return Key.None;
        string t = text.Trim();
        if (t.Length == 1 && char.IsDigit(t[0]))
            return Key.D0 + (t[0] - '0');
        if (t.Equals("Esc", StringComparison.OrdinalIgnoreCase))
            return Key.Escape;
        if (t.Equals("PgUp", StringComparison.OrdinalIgnoreCase))
            return Key.PageUp;
        if (t.Equals("PgDn", StringComparison.OrdinalIgnoreCase))
            return Key.PageDown;
        if (t.Equals("Del", StringComparison.OrdinalIgnoreCase))
            return Key.Delete;
        return Enum.TryParse(t, true, out Key k) && Enum.IsDefined(k) && !int.TryParse(t, out _) ? k : Key.None;
    }

    /// <summary>The short text shown for a key on a control.</summary>
    public static string KeyLabel(Key k) => k switch
    {
        Key.None => "",
        >= Key.D0 and <= Key.D9 => ((char)('0' + (k - Key.D0))).ToString(),
        Key.Escape => "Esc",
        Key.PageUp => "PgUp",
        Key.PageDown => "PgDn",
        Key.Delete => "Del",
        _ => k.ToString(),
    };
}

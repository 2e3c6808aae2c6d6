namespace Groundwork.Platform;

/// <summary>The keys the game knows, independent of the window library.</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Up, Down, Left, Right, Space, Enter, Escape, Tab, Backspace, LeftShift, RightShift, LeftControl, RightControl,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>Which keys are held right now. The desktop reads the window; tests pass a set of keys.</summary>
public interface IKeyState
{
    bool IsDown(Key key);
}

/// <summary>A key state backed by a set, for tests and scripted players.</summary>
public sealed class KeySet : IKeyState
{
    private readonly HashSet<Key> down = new();

    public KeySet(params Key[] keys)
    {
        foreach (Key k in keys)
            down.Add(k);
    }

    public void Press(Key k) => down.Add(k);
    public void Release(Key k) => down.Remove(k);
    public void Clear() => down.Clear();
    public bool IsDown(Key key) => down.Contains(key);
}

/// <summary>One axis bound to keys: any positive key held reads +1, any negative key -1, both or none 0.</summary>
public sealed class AxisKeys
{
    public AxisKeys(string axis, Key[] positive, Key[] negative)
    {
        Axis = axis;
        Positive = positive;
        Negative = negative;
    }

    public string Axis { get; }
    public Key[] Positive { get; }
    public Key[] Negative { get; }

    public float Read(IKeyState keys)
    {
        bool p = AnyDown(keys, Positive), n = AnyDown(keys, Negative);
        return p == n ? 0f : p ? 1f : -1f;
    }

    private static bool AnyDown(IKeyState keys, Key[] list)
    {
        for (int i = 0; i < list.Length; i++)
            if (keys.IsDown(list[i]))
                return true;
        return false;
    }
}

/// <summary>
/// Feeds named axes from the keyboard. The default table covers every axis the machines read by a fixed name;
/// machines whose axis names are set in the scene get theirs with <see cref="Bind"/>. Several axes share keys
/// on purpose: only one machine is under the player's control at a time.
/// </summary>
public sealed class KeyboardAxes
{
    private readonly List<AxisKeys> bindings = new();
    private readonly Dictionary<string, int> byAxis = new(StringComparer.Ordinal);

    public KeyboardAxes(bool withDefaults = true)
    {
        if (!withDefaults)
            return;
        Bind("Vertical", new[] { Key.W, Key.Up }, new[] { Key.S, Key.Down });
        Bind("Horizontal", new[] { Key.D, Key.Right }, new[] { Key.A, Key.Left });
        Bind("Brake", new[] { Key.Space }, Array.Empty<Key>());
        Bind("ExcvatorBody", new[] { Key.L }, new[] { Key.J });
        Bind("ExcvatorArm", new[] { Key.I }, new[] { Key.K });
        Bind("ExcvatorForeArm", new[] { Key.O }, new[] { Key.U });
        Bind("ExcvatorHand", new[] { Key.T }, new[] { Key.G });
        Bind("PalletHand", new[] { Key.R }, new[] { Key.F });
        Bind("Mixture", new[] { Key.Y }, new[] { Key.H });
        Bind("bodycontroll", new[] { Key.L }, new[] { Key.J });
        Bind("LBowRotation", new[] { Key.I }, new[] { Key.K });
        Bind("ArmEx", new[] { Key.O }, new[] { Key.U });
        Bind("BulldozerArm", new[] { Key.I }, new[] { Key.K });
        Bind("BulldozerHand", new[] { Key.T }, new[] { Key.G });
    }

    public IReadOnlyList<AxisKeys> Bindings => bindings;

    /// <summary>Binds (or rebinds) an axis to its keys.</summary>
    public void Bind(string axis, Key[] positive, Key[] negative)
    {
        var b = new AxisKeys(axis, positive, negative);
        if (byAxis.TryGetValue(axis, out int i))
            bindings[i] = b;
        else
        {
            byAxis[axis] = bindings.Count;
            bindings.Add(b);
        }
    }

    public AxisKeys? Find(string axis) => axis != null && byAxis.TryGetValue(axis, out int i) ? bindings[i] : null;

    /// <summary>The first key of one direction of an axis, for the hint on an on-screen control; None if unbound.</summary>
    public Key HintFor(string axis, bool positive)
    {
        AxisKeys? b = Find(axis);
        if (b == null)
            return Key.None;
        Key[] list = positive ? b.Positive : b.Negative;
        return list.Length > 0 ? list[0] : Key.None;
    }

    /// <summary>Writes every bound axis into <paramref name="source"/> of <paramref name="axes"/>.</summary>
    public void Feed(IKeyState keys, ControlAxes axes, int source)
    {
        for (int i = 0; i < bindings.Count; i++)
            axes.Feed(source, bindings[i].Axis, bindings[i].Read(keys));
    }

    /// <summary>Maps a hint text such as "Space", "P" or "5" to a key; None when it names no key.</summary>
    public static Key ParseKey(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
            return Key.None;
        string t = text.Trim();
        if (t.Length == 1 && char.IsDigit(t[0]))
            return Key.D0 + (t[0] - '0');
        return Enum.TryParse(t, true, out Key k) ? k : Key.None;
    }

    /// <summary>The short text shown for a key on a control.</summary>
    public static string KeyLabel(Key k) => k switch
    {
        Key.None => "",
        >= Key.D0 and <= Key.D9 => ((char)('0' + (k - Key.D0))).ToString(),
        _ => k.ToString(),
    };
}

/// <summary>A gamepad's sticks and buttons right now.</summary>
public interface IGamepadState
{
    bool Connected { get; }

    /// <summary>Sticks -1..+1 with +Y up; triggers 0..1.</summary>
    float LeftX { get; }
    float LeftY { get; }
    float RightX { get; }
    float RightY { get; }
    float LeftTrigger { get; }
    float RightTrigger { get; }
    bool South { get; }
    bool West { get; }
    bool North { get; }
    bool East { get; }
    bool LeftShoulder { get; }
    bool RightShoulder { get; }
}

/// <summary>
/// Feeds the driving axes and the main joint axes from a gamepad. Sticks have a dead zone, and a deflection near
/// the rim counts as full, because the machines act only on exactly +1 or -1.
/// </summary>
public sealed class GamepadAxes
{
    public const float DeadZone = 0.2f;
    public const float FullAt = 0.9f;

    public static float Shape(float v)
    {
        if (float.IsNaN(v))
            return 0f;
        float a = MathF.Abs(v);
        if (a < DeadZone)
            return 0f;
        if (a >= FullAt)
            return MathF.Sign(v);
        return MathF.Sign(v) * (a - DeadZone) / (FullAt - DeadZone);
    }

    private static float Pair(bool plus, bool minus) => plus == minus ? 0f : plus ? 1f : -1f;

    public void Feed(IGamepadState pad, ControlAxes axes, int source)
    {
        if (!pad.Connected)
        {
            axes.ReleaseAll(source);
            return;
        }
        float lx = Shape(pad.LeftX), ly = Shape(pad.LeftY), rx = Shape(pad.RightX), ry = Shape(pad.RightY);
        float trig = Pair(pad.RightTrigger > 0.5f, pad.LeftTrigger > 0.5f);
        float shoulders = Pair(pad.RightShoulder, pad.LeftShoulder);
        float faceY = Pair(pad.North, pad.East);
        axes.Feed(source, "Horizontal", lx);
        axes.Feed(source, "Vertical", ly);
        axes.Feed(source, "Brake", pad.South ? 1f : 0f);
        axes.Feed(source, "ExcvatorBody", rx);
        axes.Feed(source, "bodycontroll", rx);
        axes.Feed(source, "ExcvatorArm", ry);
        axes.Feed(source, "LBowRotation", ry);
        axes.Feed(source, "BulldozerArm", ry);
        axes.Feed(source, "ExcvatorForeArm", trig);
        axes.Feed(source, "ArmEx", trig);
        axes.Feed(source, "ExcvatorHand", shoulders);
        axes.Feed(source, "BulldozerHand", shoulders);
        axes.Feed(source, "PalletHand", faceY);
        axes.Feed(source, "Mixture", faceY);
    }
}

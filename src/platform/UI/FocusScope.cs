namespace Groundwork.Platform;

/// <summary>
/// A panel that keys and the gamepad can work: its buttons take focus in tree order (arrows, Tab, the d-pad or
/// the left stick move it; Enter, Space or the gamepad's A press it) and the back keys (Escape, Backspace, B)
/// press its <see cref="BackButton"/> — or, with <see cref="BackPressesFocused"/>, the focused button.
///
/// A <see cref="Modal"/> scope takes all input while it is the topmost one open: pointer, key hints and the
/// machine axes reach nothing outside it, even what stays drawn beneath it. The topmost scope is the one on the
/// highest canvas (sorting order), and of equal ones the later in the tree, as it is drawn on top.
/// </summary>
public sealed class FocusScope : Behaviour
{
    /// <summary>Takes all input while it is the topmost open scope.</summary>
    public bool Modal { get; set; } = true;

    /// <summary>Arrows and Enter move and press focus here; off for the in-play panel, where the arrows drive.</summary>
    public bool Navigable { get; set; } = true;

    /// <summary>Space presses the focused button as Enter does; off where Space is a button's own key.</summary>
    public bool SpacePresses { get; set; } = true;

    /// <summary>
    /// The panel reads the next key itself (a key being rebound): while set no key reaches its buttons, its focus
    /// or its back button, so the key chosen is never also a press.
    /// </summary>
    public bool CapturingKeys { get; set; }

    /// <summary>The button the back keys press; none leaves them to the next handler.</summary>
    public Button? BackButton { get; set; }

    /// <summary>The back keys press the focused button (panels at the end of a level).</summary>
    public bool BackPressesFocused { get; set; }

    /// <summary>The button focused when the scope opens; the first one when unset.</summary>
    public Button? DefaultButton { get; set; }

    /// <summary>The focused button, if any.</summary>
    public Button? Focused { get; internal set; }

    /// <summary>
    /// For this many seconds (real time: a pause stops the game's clock) after the panel is switched on no key acts
    /// on it: not its buttons' keys, not its focus, not its back keys. A panel that comes up during play is seen
    /// only after a key meant for the machine may already be on its way. Keys count by their presses, so a key
    /// held down as the panel came up never acts on it either, however long it is held.
    /// </summary>
    public float QuietSeconds { get; set; }

    /// <summary>
    /// Keys that belong to what plays beneath the panel (the machine's keys): they press none of its buttons, by
    /// key or through the focus, and its buttons do not show them. None when unset.
    /// </summary>
    public Func<Key, bool>? KeyTaken { get; set; }

    // Real time at which the panel was last switched on.
    private double shownAt;

    /// <summary>Whether the panel is in its quiet time at real time <paramref name="now"/>.</summary>
    public bool IsQuietAt(double now) => QuietSeconds > 0f && now - shownAt < QuietSeconds;

    protected override void OnEnable() => shownAt = Engine.Current.Clock.UnscaledTime;

    /// <summary>Whether a key of one of its buttons may press it here (it is not one of the keys taken by play).</summary>
    public bool Accepts(Key k) => KeyTaken == null || !KeyTaken(k);

    /// <summary>Open: active, its canvas drawn, its alpha above zero.</summary>
    public bool IsOpen
    {
        get
        {
            if (!IsActiveAndEnabled || IsDestroyed)
                return false;
            Canvas? canvas = UiFocus.TopCanvas(GameObject);
            return canvas != null && canvas.Enabled && UiLayout.EffectiveAlpha(GameObject) > 0f;
        }
    }

    /// <summary>Presses what the back keys press here; false when nothing was pressed.</summary>
    public bool Back()
    {
        Button? b = BackPressesFocused ? Focused ?? UiFocus.FirstButton(this) : BackButton;
        if (b == null || !UiFocus.CanUse(b))
            return false;
        b.Click();
        return true;
    }

    protected override void OnDisable()
    {
        if (Focused != null)
            Focused.IsFocused = false;
        Focused = null;
    }
}

/// <summary>Finds the topmost open scope and modal, and walks a scope's buttons in focus order.</summary>
public static class UiFocus
{
    internal static Canvas? TopCanvas(GameObject go)
    {
        Canvas? found = null;
        for (Transform? t = go.Transform; t != null; t = t.Parent)
        {
            Canvas? c = t.GameObject.GetComponent<Canvas>();
            if (c != null)
                found = c;
        }
        return found;
    }

    private static int Order(GameObject go) => TopCanvas(go)?.SortingOrder ?? int.MinValue;

    // PERF: every frame, from the input and the back keys. Only live scopes can be open, so the live ones are all
    // that is looked at; of equal orders the one later in the tree wins, as it is drawn on top.
    /// <summary>The topmost open focus scope, or null.</summary>
    public static FocusScope? TopScope(SceneManager scenes)
    {
        List<FocusScope> live = scenes.LiveUi.Scopes;
        FocusScope? top = null;
        int topOrder = 0;
        for (int i = 0; i < live.Count; i++)
        {
            FocusScope s = live[i];
            if (!s.IsOpen)
                continue;
            int order = Order(s.GameObject);
            if (top == null || order > topOrder || order == topOrder && TreeOrder.Compare(scenes, s, top) > 0)
            {
                top = s;
                topOrder = order;
            }
        }
        return top;
    }

    /// <summary>The topmost open back-closable layer (a full-screen ad or promotion), or null.</summary>
    public static CloseOnBack? TopCloser(SceneManager scenes)
    {
        List<CloseOnBack> live = scenes.LiveUi.Closers;
        CloseOnBack? top = null;
        int topOrder = 0;
        for (int i = 0; i < live.Count; i++)
        {
            CloseOnBack c = live[i];
            if (!c.IsOpen)
                continue;
            int order = c.SortingOrder;
            if (top == null || order > topOrder || order == topOrder && TreeOrder.Compare(scenes, c, top) > 0)
            {
                top = c;
                topOrder = order;
            }
        }
        return top;
    }

    /// <summary>
    /// The object that takes all input now: the topmost open ad layer or modal scope, whichever lies on top
    /// (an ad layer wins a tie: it opened over the game). Null when nothing modal is open.
    /// </summary>
    public static GameObject? TopModal(SceneManager scenes)
    {
        CloseOnBack? closer = TopCloser(scenes);
        FocusScope? scope = TopScope(scenes);
        if (closer != null && (scope == null || closer.SortingOrder >= Order(scope.GameObject)))
            return closer.GameObject;
        return scope != null && scope.Modal ? scope.GameObject : null;
    }

    /// <summary>A button that can be pressed and is seen: active, reacting, not under a hidden or closed group.</summary>
    public static bool CanUse(Button b) =>
        b.CanReact && UiLayout.EffectiveAlpha(b.GameObject) > 0f && GroupsInteractable(b.GameObject) && CanvasEnabled(b.GameObject);

    private static bool GroupsInteractable(GameObject go)
    {
        for (Transform? t = go.Transform; t != null; t = t.Parent)
        {
            CanvasGroup? g = t.GameObject.GetComponent<CanvasGroup>();
            if (g != null && g.Enabled && !g.Interactable)
                return false;
        }
        return true;
    }

    private static bool CanvasEnabled(GameObject go)
    {
        for (Transform? t = go.Transform; t != null; t = t.Parent)
        {
            Canvas? c = t.GameObject.GetComponent<Canvas>();
            if (c != null && !c.Enabled)
                return false;
        }
        return true;
    }

    /// <summary>The usable buttons of a scope in focus order (tree order), nested scopes left out.</summary>
    public static void Buttons(FocusScope scope, List<Button> into)
    {
        into.Clear();
        Collect(scope, scope.GameObject, into);
    }

    private static void Collect(FocusScope scope, GameObject go, List<Button> into)
    {
        if (!go.ActiveSelf || go.IsDestroyed)
            return;
        if (go != scope.GameObject && go.GetComponent<FocusScope>() is { Enabled: true })
            return;
        Button? b = go.GetComponent<Button>();
        if (b != null && CanUse(b))
            into.Add(b);
        foreach (Transform t in go.Transform.Children)
            Collect(scope, t.GameObject, into);
    }

    public static Button? FirstButton(FocusScope scope)
    {
        var list = new List<Button>();
        Buttons(scope, list);
        return list.Count > 0 ? list[0] : null;
    }

    /// <summary>
    /// Whether a button's key may press it while <paramref name="top"/> is the topmost panel: the button belongs
    /// to that panel (the nearest scope above it), or to no panel at all. A key of a panel beneath never does.
    /// </summary>
    public static bool KeyReaches(Button b, FocusScope? top)
    {
        if (top == null)
            return true;
        for (Transform? t = b.Transform; t != null; t = t.Parent)
        {
            FocusScope? s = t.GameObject.GetComponent<FocusScope>();
            if (s != null && s.Enabled)
                return s == top;
        }
        return true;
    }

    /// <summary>The nearest switched-on scope at or above <paramref name="go"/>, or null.</summary>
    public static FocusScope? ScopeOf(GameObject go)
    {
        for (Transform? t = go.Transform; t != null; t = t.Parent)
        {
            FocusScope? s = t.GameObject.GetComponent<FocusScope>();
            if (s != null && s.Enabled)
                return s;
        }
        return null;
    }

    /// <summary>
    /// The key a button shows: its own key, unless its panel leaves that key to play (then none; the focus
    /// still presses it).
    /// </summary>
    public static string? ShownKey(Button b)
    {
        if (string.IsNullOrEmpty(b.KeyHint))
            return null;
        FocusScope? s = ScopeOf(b.GameObject);
        return s == null || s.KeyTaken == null || s.Accepts(KeyTable.ParseKey(b.KeyHint)) ? b.KeyHint : null;
    }

    /// <summary>Whether <paramref name="go"/> is <paramref name="root"/> or lies below it.</summary>
    public static bool Within(GameObject go, GameObject root) => go == root || go.Transform.IsChildOf(root.Transform);
}

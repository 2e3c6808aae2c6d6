using Groundwork.Platform;

namespace Groundwork.Content.Ui;

/// <summary>
/// Sits on a level group and tells the key table which axes the level plays with while the group is on, so
/// only they are fed from keys and gamepad. Added by <see cref="Scenes.LevelContext.UseKeys"/>.
/// </summary>
public sealed class LevelKeys : Behaviour
{
    public List<string> axes = new();

    /// <summary>The table buttons the level shows (checked for clashes with the axes; they are pressed through their on-screen buttons).</summary>
    public List<string> buttons = new();

    /// <summary>The level's own words for some of its axes and buttons in the key list (see <see cref="KeyWords"/>).</summary>
    public Dictionary<string, string> words = new(StringComparer.Ordinal);

    // The level being played; a new engine is a new run.
    private static readonly EngineLocal<LevelKeys?> ofEngine = new();

    private static LevelKeys? playing { get => ofEngine.Value; set => ofEngine.Value = value; }

    protected override void OnEnable()
    {
        playing = this;
        Engine.Current.Keyboard.UseOnly(axes);
    }

    protected override void OnDisable()
    {
        if (playing == this)
            playing = null;
        KeyTable t = Engine.Current.Keyboard;
        if (t.InUse != null && t.InUse.Count == axes.Count && axes.TrueForAll(a => t.IsInUse(a)))
            t.UseOnly(null);
    }

    /// <summary>
    /// Whether <paramref name="k"/> works the machine of the level being played: a key of one of its axes or of
    /// one of its own buttons, as the key table has them now (a rebound key counts where it was moved to).
    /// The panels that come up over play leave these keys to the machine.
    /// </summary>
    public static bool IsMachineKey(Key k)
    {
        LevelKeys? l = playing;
        if (l == null || l.IsDestroyed || k == Key.None)
            return false;
        KeyTable t = Engine.Current.Keyboard;
        for (int i = 0; i < l.axes.Count; i++)
            if (t.Find(l.axes[i]) is { } a && (Array.IndexOf(a.Positive, k) >= 0 || Array.IndexOf(a.Negative, k) >= 0))
                return true;
        for (int i = 0; i < l.buttons.Count; i++)
            if (t.FindButton(l.buttons[i]) is { } b && Array.IndexOf(b.Keys, k) >= 0)
                return true;
        return false;
    }
}

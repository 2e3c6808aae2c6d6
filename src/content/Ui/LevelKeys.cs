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

    protected override void OnEnable() => Engine.Current.Keyboard.UseOnly(axes);

    protected override void OnDisable()
    {
        KeyTable t = Engine.Current.Keyboard;
        if (t.InUse != null && t.InUse.Count == axes.Count && axes.TrueForAll(a => t.IsInUse(a)))
            t.UseOnly(null);
    }
}

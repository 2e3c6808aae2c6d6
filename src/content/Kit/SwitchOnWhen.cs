using Groundwork.Platform;

namespace Groundwork.Content.Kit;

/// <summary>
/// Switches its target on, once, the first frame its condition holds: the holder of a level's countdown is switched
/// on when the player gets the machine, so the clock never runs during an opening the player only watches.
/// </summary>
public sealed class SwitchOnWhen : Behaviour
{
    public GameObject? target;
    public Func<bool>? condition;

    /// <summary>An (inactive) holder under <paramref name="parent"/> that comes on when <paramref name="when"/> holds.</summary>
    public static GameObject Holder(Transform parent, string name, Func<bool> when)
    {
        var watcher = new GameObject(name + "Switch", parent);
        var holder = new GameObject(name, parent);
        holder.SetActive(false);
        SwitchOnWhen s = watcher.AddComponent<SwitchOnWhen>();
        s.target = holder;
        s.condition = when;
        return holder;
    }

    protected override void Update()
    {
        if (target == null || condition == null || !condition())
            return;
        target.SetActive(true);
        Enabled = false;
    }
}

using Groundwork.Game.Core;
using Groundwork.Platform;

namespace Groundwork.Content.Ui;

/// <summary>
/// The player's remap choices as the keys and pad screens keep them: one integer per changed role in the settings
/// file (the prefix + the role's default's name), nothing stored for a role on its own default. Choosing what
/// another role has swaps the two, so nothing ever does two roles.
/// </summary>
internal sealed class RoleChoices<T> where T : struct, Enum
{
    private readonly string prefix;
    private readonly T[] roles;
    private readonly Func<T, bool> usable;

    public RoleChoices(string prefix, T[] roles, Func<T, bool> usable)
    {
        this.prefix = prefix;
        this.roles = roles;
        this.usable = usable;
    }

    private static KeyValueStore S => PlayerSettings.File;

    /// <summary>What the role has now; a stored value that is no longer usable reads as the default.</summary>
    public T Current(T role)
    {
        var v = (T)Enum.ToObject(typeof(T), S.GetInt(prefix + role, Convert.ToInt32(role)));
        return usable(v) ? v : role;
    }

    /// <summary>Gives <paramref name="role"/> <paramref name="chosen"/>, swapping with the role that had it, and saves.</summary>
    public void Choose(T role, T chosen)
    {
        T old = Current(role);
        if (EqualityComparer<T>.Default.Equals(old, chosen))
            return;
        foreach (T other in roles)
            if (!EqualityComparer<T>.Default.Equals(other, role) && EqualityComparer<T>.Default.Equals(Current(other), chosen))
                Store(other, old);
        Store(role, chosen);
        S.Flush();
    }

    /// <summary>Every role back to its default, saved.</summary>
    public void Reset()
    {
        foreach (T role in roles)
            S.DeleteKey(prefix + role);
        S.Flush();
    }

    private void Store(T role, T value)
    {
        if (EqualityComparer<T>.Default.Equals(value, role))
            S.DeleteKey(prefix + role);
        else
            S.SetInt(prefix + role, Convert.ToInt32(value));
    }
}

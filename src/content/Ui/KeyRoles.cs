using Groundwork.Game.Core;
using Groundwork.Platform;

namespace Groundwork.Content.Ui;

/// <summary>
/// Key remapping by role. A role is one default key of the table and everything it does on every machine (E swings
/// every excavator and slews every crane), so a rebound key keeps its role across machines just as the default
/// does. The player's choices live in the settings file (<see cref="PlayerSettings"/>, one integer per changed role,
/// "keyRole." + the default key's name); <see cref="Apply"/> rebuilds the table from its defaults through them.
/// Choosing a key that another role has swaps the two, so no key ever gets two roles.
/// </summary>
public static class KeyRoles
{
    public const string StorePrefix = PlayerSettings.KeyRolePrefix;

    /// <summary>The roles the settings screen lists, with the name shown and the default key.</summary>
    public static readonly (string Name, Key Default)[] All =
    {
        ("Forward", Key.W), ("Back", Key.S), ("Steer left", Key.A), ("Steer right", Key.D), ("Brake", Key.Space),
        ("Swing left", Key.Q), ("Swing right", Key.E), ("Raise", Key.R), ("Lower", Key.F),
        ("Reach in", Key.T), ("Reach out", Key.G), ("Work", Key.Y), ("Work back", Key.H),
        ("Unload / tip", Key.U), ("Attach", Key.X), ("Drum on / off", Key.N),
        ("Camera", Key.C), ("View", Key.V), ("Pause", Key.P), ("Mission", Key.M), ("Reset machine", Key.F5),
    };

    /// <summary>Keys the window and the menus keep for themselves (Delete resets the keys screen).</summary>
    public static readonly Key[] Reserved = { Key.Escape, Key.Enter, Key.Tab, Key.Backspace, Key.F1, Key.F11, Key.Up, Key.Down, Key.Left, Key.Right, Key.Delete };

    private static readonly RoleChoices<Key> Choices =
        new(StorePrefix, Array.ConvertAll(All, r => r.Default), k => Enum.IsDefined(k) && k != Key.None);

    /// <summary>The key the role has now.</summary>
    public static Key Current(Key role) => Choices.Current(role);

    /// <summary>Gives <paramref name="role"/> the key <paramref name="chosen"/> (swapping with the role that had it) and applies it.</summary>
    public static bool Rebind(Key role, Key chosen)
    {
        if (chosen == Key.None || Array.IndexOf(Reserved, chosen) >= 0 || Array.FindIndex(All, r => r.Default == role) < 0)
            return false;
        Choices.Choose(role, chosen);
        Apply(Engine.Current.Keyboard);
        return true;
    }

    /// <summary>Every role back to its default key.</summary>
    public static void ResetToDefaults()
    {
        Choices.Reset();
        Apply(Engine.Current.Keyboard);
    }

    /// <summary>Rebuilds the table's rows from their defaults through the stored choices.</summary>
    public static void Apply(KeyTable table)
    {
        var defaults = new KeyTable();
        GameKeys.Install(defaults);
        var map = new Dictionary<Key, Key>();
        foreach ((string _, Key role) in All)
        {
            Key now = Current(role);
            if (now != role)
                map[role] = now;
        }
        Key Map(Key k) => map.TryGetValue(k, out Key to) ? to : k;
        Key[] MapAll(Key[] keys)
        {
            var list = new List<Key>(keys.Length);
            foreach (Key k in keys)
            {
                Key m = Map(k);
                if (!list.Contains(m))
                    list.Add(m);
            }
            return list.ToArray();
        }
        foreach (AxisKeys d in defaults.Bindings)
        {
            AxisKeys? live = table.Find(d.Axis);
            table.Bind(d.Axis, MapAll(d.Positive), MapAll(d.Negative), live?.Pad ?? d.Pad, live?.Analog ?? d.Analog);
        }
        // Menu rows keep their keys: each is its caption's letter, not a role.
        foreach (ButtonKeys d in defaults.Buttons)
            if (!GameKeys.IsMenuRow(d.Name))
                table.BindButton(d.Name, MapAll(d.Keys), table.FindButton(d.Name)?.Pad ?? d.Pad);
    }

    /// <summary>
    /// One line per key of the given axes and buttons, each naming its action in words (<see cref="KeyWords"/>;
    /// <paramref name="words"/> holds a level's own words for some of them). Buttons on the same keys share a line.
    /// </summary>
    public static List<string> Describe(KeyTable table, IEnumerable<string> axes, IEnumerable<string> buttons, IReadOnlyDictionary<string, string>? words)
    {
        var lines = new List<string>();
        foreach (string a in axes)
        {
            AxisKeys? b = table.Find(a);
            if (b == null)
                continue;
            KeyWords.AxisWords w = KeyWords.Axis(a) ?? new KeyWords.AxisWords(a);
            string said = words != null && words.TryGetValue(a, out string? own) ? own : w.Words;
            string keys = w.PositiveOnly || b.Negative.Length == 0 ? Label(b.Positive)
                : w.NegativeFirst ? Label(b.Negative) + " / " + Label(b.Positive)
                : Label(b.Positive) + " / " + Label(b.Negative);
            string line = keys + "   " + said;
            if (!lines.Contains(line))
                lines.Add(line);
        }
        var buttonKeys = new List<string>();
        var buttonLines = new List<int>();
        foreach (string n in buttons)
        {
            ButtonKeys? b = table.FindButton(n);
            if (b == null || b.Keys.Length == 0)
                continue;
            string keys = Label(b.Keys);
            string said = words != null && words.TryGetValue(n, out string? own) ? own : KeyWords.Button(n) ?? n;
            int same = buttonKeys.IndexOf(keys);
            if (same >= 0)
            {
                // One key for both states of a toggle: "N   drum on / off".
                int at = buttonLines[same];
                lines[at] = lines[at] + " / " + said;
                continue;
            }
            buttonKeys.Add(keys);
            buttonLines.Add(lines.Count);
            lines.Add(keys + "   " + said);
        }
        lines.Add("F1   debug overlay");
        lines.Add("F11   full screen");
        lines.Add("Esc   back / pause");
        lines.Add("Mouse drag   turn the camera");
        lines.Add("Mouse wheel   zoom");
        return lines;
    }

    private static string Label(Key[] keys) => keys.Length == 0 ? "-" : string.Join(",", Array.ConvertAll(keys, KeyTable.KeyLabel));
}

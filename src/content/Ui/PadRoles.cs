using Groundwork.Game.Core;
using Groundwork.Platform;

namespace Groundwork.Content.Ui;

/// <summary>
/// Gamepad remapping by role, as <see cref="KeyRoles"/> does for keys: a role is one default pad button and all it
/// does on every machine (X brakes every machine and burns the spaceship's landing jet). The player's choices
/// live in the settings file ("padRole." + the default button's name, one integer per changed role);
/// <see cref="Apply"/> puts them into the key table, which every pad reading goes through. Choosing a button that
/// another role has swaps the two. A and B stay the pad's confirm and back.
/// </summary>
public static class PadRoles
{
    public const string StorePrefix = PlayerSettings.PadRolePrefix;

    /// <summary>The roles the pad screen lists, with the name shown and the default button.</summary>
    public static readonly (string Name, PadButton Default)[] All =
    {
        ("Brake", PadButton.West), ("Unload / tip", PadButton.North),
        ("Work", PadButton.RightShoulder), ("Work back", PadButton.LeftShoulder),
        ("Camera", PadButton.DpadUp), ("View", PadButton.DpadDown),
        ("Drum / outriggers", PadButton.DpadLeft), ("Attach", PadButton.DpadRight),
        ("Pause", PadButton.Start), ("Mission", PadButton.Back),
    };

    /// <summary>Buttons the menus keep: A confirms, B goes back.</summary>
    public static readonly PadButton[] Reserved = { PadButton.South, PadButton.East };

    private static bool IsRole(PadButton b)
    {
        foreach ((string _, PadButton d) in All)
            if (d == b)
                return true;
        return false;
    }

    private static readonly RoleChoices<PadButton> Choices = new(StorePrefix, Array.ConvertAll(All, r => r.Default), IsRole);

    /// <summary>The button the role has now.</summary>
    public static PadButton Current(PadButton role) => Choices.Current(role);

    /// <summary>Gives <paramref name="role"/> the button <paramref name="chosen"/> (swapping with the role that had it) and applies it.</summary>
    public static bool Rebind(PadButton role, PadButton chosen)
    {
        if (!IsRole(role) || !IsRole(chosen))
            return false;
        Choices.Choose(role, chosen);
        Apply(Engine.Current.Keyboard);
        return true;
    }

    /// <summary>Every role back to its own button.</summary>
    public static void ResetToDefaults()
    {
        Choices.Reset();
        Apply(Engine.Current.Keyboard);
    }

    /// <summary>Puts the stored choices into the table's pad map. An edited file that gives two roles one button is read as the defaults.</summary>
    public static void Apply(KeyTable table)
    {
        var seen = new HashSet<PadButton>();
        foreach ((string _, PadButton role) in All)
            if (!seen.Add(Current(role)))
            {
                table.ResetPadMap();
                return;
            }
        foreach ((string _, PadButton role) in All)
            table.MapPad(role, Current(role));
    }
}

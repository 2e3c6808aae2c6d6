namespace Groundwork.Game.Ads;

/// <summary>A heading shown above a group of settings in a settings view.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Class, AllowMultiple = true)]
public sealed class SettingsHeaderAttribute : Attribute
{
    public SettingsHeaderAttribute(string text) => Text = text;
    public string Text { get; }
}

/// <summary>The label a settings view shows for a field instead of its name.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SettingsLabelAttribute : Attribute
{
    public SettingsLabelAttribute(string text) => Text = text;
    public string Text { get; }
}

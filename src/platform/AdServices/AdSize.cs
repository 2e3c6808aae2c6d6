/*
 * Describes a banner's size, which AdView.StripSize scales to a strip 60 pixels high: 320 by 50
 * gives a factor of 1.2, so 384 by 60.
 */
namespace Groundwork.Platform.AdServices;

/// <summary>Predefined banner sizes in density-independent units; the smart banner spans the screen width.</summary>
public sealed class AdSize
{
    public AdSize(int width, int height, string name = "Custom")
    {
        Width = width;
        Height = height;
        Name = name;
    }

    public int Width { get; }
    public int Height { get; }
    public string Name { get; }

    public static readonly AdSize Banner = new(320, 50, "Banner");
    public static readonly AdSize MediumRectangle = new(300, 250, "MediumRectangle");
    public static readonly AdSize IABBanner = new(468, 60, "IABBanner");
    public static readonly AdSize Leaderboard = new(728, 90, "Leaderboard");
    /// <summary>
    /// The negative width is a marker: StripSize answers it with the 1280-pixel reference width.
    /// </summary>
    public static readonly AdSize SmartBanner = new(-1, 50, "SmartBanner");

    public override string ToString() => Name;
}

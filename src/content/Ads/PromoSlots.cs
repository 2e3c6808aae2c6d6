using System.Numerics;

namespace Groundwork.Content;

/// <summary>
/// Where promotions go on every screen. The top edge of each screen is the ad row, kept free of the screen's own
/// widgets: the banner strip in its middle and the promo icons at its two ends, anchored to the corners so a wider
/// or taller window only moves them further apart. Screens lay out their panels, buttons and texts below
/// <see cref="RowHeight"/>; a content test checks every screen at many window sizes.
/// </summary>
public static class PromoSlots
{
    /// <summary>Height of the ad row in reference pixels (the banner strip's height).</summary>
    public const float RowHeight = 60f;

    /// <summary>Size of one promo icon in the row: a picture and the game's name beside it.</summary>
    public static readonly Vector2 IconSize = new(180, 56);

    private const float Margin = 8f;
    private const float Gap = 8f;

    /// <summary>
    /// The anchor and position of promo icon <paramref name="index"/> of <paramref name="count"/>: the first half
    /// from the top-left corner inwards, the rest from the top-right corner inwards.
    /// </summary>
    public static (Vector2 anchor, Vector2 position) Icon(int index, int count)
    {
        int left = (count + 1) / 2;
        float y = RowHeight / 2f;
        if (index < left)
            return (new Vector2(0f, 0f), new Vector2(Margin + IconSize.X / 2f + index * (IconSize.X + Gap), y));
        int fromRight = count - 1 - index;
        return (new Vector2(1f, 0f), new Vector2(-(Margin + IconSize.X / 2f + fromRight * (IconSize.X + Gap)), y));
    }
}

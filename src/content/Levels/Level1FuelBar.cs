using Groundwork.Platform;

namespace Groundwork.Content.Levels;

/// <summary>
/// Shows what is left in the tank as a bar, read from the fuel gauge's needle angle (0 degrees full,
/// <see cref="emptyAngle"/> empty), so the level of fuel reads at a glance beside the needle.
/// </summary>
public class Level1FuelBar : Behaviour
{
    public GameObject? needle;
    public Image? bar;
    public float emptyAngle = 80f;
    public Color full = new(0.3f, 0.85f, 0.35f);
    public Color low = new(0.85f, 0.2f, 0.15f);

    /// <summary>Below this share of the tank the bar turns to the warning colour.</summary>
    public float lowShare = 0.25f;

    protected override void LateUpdate()
    {
        if (needle == null || bar == null)
            return;
        float z = needle.Transform.EulerAngles.Z;
        // The needle starts at or above 0; a reading just under 360 is a hair below 0.
        if (z > 180f)
            z = 0f;
        float left = Math.Clamp(1f - z / emptyAngle, 0f, 1f);
        bar.FillAmount = left;
        bar.Color = left < lowShare ? low : full;
    }
}

using System.Globalization;
using Groundwork.Platform;

namespace Groundwork.Content.Levels.Bonus;

/// <summary>The flight's altitude and climb rate, as a pilot reads them; the text changes only when a figure does.</summary>
public class FlightReadout : Behaviour
{
    public LiftOffCourse? course;
    public Label? text;
    public float safeSpeed = 7f;
    private int shownAltitude = int.MinValue, shownSpeed = int.MinValue;
    private float sinceShown = float.PositiveInfinity;

    // The climb rate changes in its tenths nearly every frame; a pilot reads it a few times a second, and each new
    // text is a new string.
    protected override void Update()
    {
        if (course == null || text == null)
            return;
        sinceShown += Time.UnscaledDeltaTime;
        if (sinceShown < 0.2f)
            return;
        int alt = (int)MathF.Round(MathF.Max(0f, course.Altitude));
        int speed = (int)MathF.Round(course.ClimbSpeed * 10f);
        if (alt == shownAltitude && speed == shownSpeed)
            return;
        shownAltitude = alt;
        shownSpeed = speed;
        sinceShown = 0f;
        float v = speed / 10f;
        string arrow = v > 0.05f ? "UP" : v < -0.05f ? "DOWN" : "";
        text.Text = string.Create(CultureInfo.InvariantCulture, $"ALTITUDE {alt} m   {arrow} {MathF.Abs(v):0.0} m/s");
        text.Color = v < -safeSpeed ? new Color(1f, 0.35f, 0.3f) : Ui.UiKit.TextColor;
    }
}

using System.Globalization;
using System.Numerics;
using Groundwork.Content.Ui;
using Groundwork.Platform;
using Timer = Groundwork.Game.Core.Timer;

namespace Groundwork.Content.Kit;

/// <summary>
/// The captions that tell the two clocks apart: the countdown is the time left to finish, the petrol gauge's fast
/// clock is the shift clock (it runs four shift seconds to one of play).
/// </summary>
public static class LevelClock
{
    public const string CountdownCaption = "TIME LEFT";
    public const string ShiftClockCaption = "SHIFT CLOCK";

    /// <summary>
    /// Gives <paramref name="timer"/> its countdown label (see <see cref="Countdown(Transform, Vector2, Vector2)"/>),
    /// showing the starting value from the first frame: the timer itself first writes it a second after it starts.
    /// </summary>
    public static Label Countdown(Timer timer, Transform hud, Vector2 position, Vector2 anchor)
    {
        Label label = Countdown(hud, position, anchor);
        label.Text = timer.seconds.ToString(CultureInfo.InvariantCulture);
        timer.timerText = label;
        return label;
    }

    /// <summary>A countdown label with its "time left" caption above it, for a <c>Timer</c>'s text.</summary>
    public static Label Countdown(Transform hud, Vector2 position, Vector2 anchor)
    {
        GameObject panel = UiKit.Panel(hud, "Countdown", new Vector2(160, 92));
        UiKit.Place(panel.GetComponent<RectTransform>()!, anchor, position + new Vector2(0, 10), new Vector2(160, 92));
        Label caption = UiKit.Text(panel.Transform, "Caption", CountdownCaption, new Vector2(0, -30), new Vector2(150, 26), 18f);
        caption.Color = UiKit.TitleColor;
        return UiKit.Text(panel.Transform, "TimerText", "", new Vector2(0, 12), new Vector2(150, 58), 44f);
    }

    /// <summary>The "shift clock" caption just above a label at <paramref name="position"/> (same anchor).</summary>
    public static Label ShiftCaption(Transform hud, Vector2 position, Vector2 anchor, float width = 200f)
    {
        Label caption = UiKit.Text(hud, "ShiftClockCaption", ShiftClockCaption, position + new Vector2(0, -26), new Vector2(width, 24), 18f, anchor);
        caption.Color = UiKit.TitleColor;
        return caption;
    }
}

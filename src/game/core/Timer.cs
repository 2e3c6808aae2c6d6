using System.Globalization;
using Groundwork.Platform;

namespace Groundwork.Game.Core;

/// <summary>A countdown in whole seconds of game time; at zero the level fails and its group is switched off.</summary>
public class Timer : Behaviour
{
    public int seconds;
    public Label? timerText;
    public GameObject? Level;
    /// <summary>What the game-over panel says when the countdown runs out.</summary>
    public string reason = TimeUpReason;

    public const string TimeUpReason = "Time ran out before the job was done";

    protected override void Start() => InvokeRepeating(timer, 1f, 1f);

    public void timer()
    {
        int s = seconds;
        setTime();
        if (s == 0)
        {
            GameManager.instance?.GameOver(reason);
            Level?.SetActive(false);
        }
        else
        {
            seconds = seconds - 1;
        }
    }

    public void setTime()
    {
        if (timerText != null)
            timerText.Text = seconds.ToString(CultureInfo.InvariantCulture);
    }
}

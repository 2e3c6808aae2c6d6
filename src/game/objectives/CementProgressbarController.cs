using System.Globalization;
using Groundwork.Game.Core;
using Groundwork.Platform;

namespace Groundwork.Game.Objectives;

/// <summary>The bar of a cement task; its markers add to it, and a full bar completes the level.</summary>
public class CementProgressbarController : Behaviour
{
    public Image? progressBar;
    public GameObject? Level;

    public void Progress(float value)
    {
        if (progressBar == null)
            return;
        progressBar.FillAmount += value;
        Log.Write(value.ToString(CultureInfo.InvariantCulture));
        if (progressBar.FillAmount == 1f)
        {
            GameManager.instance?.LevelComplete();
            Level?.SetActive(false);
        }
    }
}

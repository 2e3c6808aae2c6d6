using Groundwork.Platform;

namespace Groundwork.Game.Core;

/// <summary>Shows and hides objects of a level a set time of game time after the level starts.</summary>
public class OnLevelStart : Behaviour
{
    public float delay = 5f;
    public List<GameObject?> ShowAtStart = new();
    public List<GameObject?> HideAtStart = new();

    protected override void Start() => Invoke(LateStart, delay);

    public void LateStart()
    {
        for (int i = 0; i < ShowAtStart.Count; i++)
            ShowAtStart[i]?.SetActive(true);
        for (int i = 0; i < HideAtStart.Count; i++)
            HideAtStart[i]?.SetActive(false);
    }
}

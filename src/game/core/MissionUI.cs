/*
 * Pausing works through the global time scale, 0 while the panel is open and 1 once it is closed;
 * Start picks the text once, from the saved level.
 */
using Groundwork.Platform;

namespace Groundwork.Game.Core;

/// <summary>The mission briefing: holds the game paused from the scene's start until the player closes it.</summary>
public class MissionUI : Behaviour
{
    public Label? txtMission;
    public GameObject? panelMission;
    public List<string> missions = new();

    protected override void Awake() => Time.TimeScale = 0f;

    protected override void Start()
    {
        panelMission?.SetActive(true);
        Time.TimeScale = 0f;
        // Subtracting 1 turns a level counted from 1 into a list index, so 3 reads missions[2];
        // with an empty list the check below leaves the label alone.
        int index = LevelManager.ClampLevel(Preferences.Instance.Level, missions.Count) - 1;
        if (txtMission != null && index >= 0 && index < missions.Count)
            txtMission.Text = missions[index];
    }

    public void btnCloseBriefing()
    {
        Time.TimeScale = 1f;
        panelMission?.SetActive(false);
    }

    public void btnOpenBriefing()
    {
        Time.TimeScale = 0f;
        panelMission?.SetActive(true);
    }
}

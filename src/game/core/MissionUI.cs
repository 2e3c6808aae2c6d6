using Groundwork.Platform;

namespace Groundwork.Game.Core;

/// <summary>The mission briefing: holds the game paused from the scene's start until the player closes it.</summary>
public class MissionUI : Behaviour
{
    public Label? txtMission;
    public GameObject? panelMission;
    public List<string> missions = new();

    /// <summary>Turns a briefing as written into the text shown (the scene puts the current keys into it); null shows it as written.</summary>
    public Func<string, string>? shownText;

    protected override void Awake() => Time.TimeScale = 0f;

    protected override void Start()
    {
        panelMission?.SetActive(true);
        Time.TimeScale = 0f;
        ShowText();
    }

    private void ShowText()
    {
        int index = LevelManager.ClampLevel(Preferences.Instance.Level, missions.Count) - 1;
        if (txtMission != null && index >= 0 && index < missions.Count)
            txtMission.Text = shownText != null ? shownText(missions[index]) : missions[index];
    }

    public void btnCloseBriefing()
    {
        Time.TimeScale = 1f;
        panelMission?.SetActive(false);
    }

    public void btnOpenBriefing()
    {
        Time.TimeScale = 0f;
        ShowText();
        panelMission?.SetActive(true);
    }
}

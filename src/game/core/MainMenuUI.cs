/*
 * Runs the main menu by switching panels on and off in answer to its buttons. Start readies ads,
 * sound and time, then raises the visit count kept in Preferences, which decides whether the
 * rate-us panel opens. The button handlers each play the click through PlaySound before they
 * change panels, call the SDK or quit. Panels left unset are skipped, and so are SDK calls when
 * there is no instance.
 */
using Groundwork.Game.Ads;
using Groundwork.Platform;

namespace Groundwork.Game.Core;

/// <summary>The main menu: play, help, more games, rate us, exit; counts menu visits for the rate-us prompt.</summary>
public class MainMenuUI : Behaviour
{
    public AudioClip? BtnClickClip;
    public AudioSource? srcBtnClick;
    public GameObject? MainMenu;
    public GameObject? panelLevel;
    public GameObject? helpScreen;
    public GameObject? exit_Panel;
    public GameObject? rate_Us_Panel;
    public List<GameObject?> PromoIcon = new();

    protected override void Start()
    {
        ZentrikSdk.Instance?.ShowBanner();
        ZentrikSdk.Instance?.ShowSequence(0);
        // Shows at most the first two icons; a shorter list or a null entry is tolerated.
        for (int i = 0; i < 2 && i < PromoIcon.Count; i++)
            PromoIcon[i]?.SetActive(true);
        // Replaces any source already in the field, so clicks play from this object.
        srcBtnClick = GameObject.AddComponent<AudioSource>();
        rate_Us_Panel?.SetActive(false);
        // Pause and time scale are not the menu's own state, so values left by an earlier scene,
        // such as a briefing's time scale of 0, are undone here.
        AudioListener.Pause = false;
        Time.TimeScale = 1f;
        Preferences prefs = Preferences.Instance;
        // The setter saves and flushes at once. A fresh record starts at 1, so the first visit
        // stores 2 and the seventh reaches 8, which opens the prompt.
        prefs.RateUs = prefs.RateUs + 1;
        Log.Write(prefs.RateUs.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (RatePromptDue(prefs.RateUs))
        {
            Log.Write("in rateus");
            // Every eighth visit the prompt is offered; the player may still choose later.
            rate_Us_Panel?.SetActive(true);
        }
    }

    /// <summary>Whether the menu visit numbered <paramref name="visits"/> offers the rate-us prompt (every eighth).</summary>
    public static bool RatePromptDue(int visits) => visits % 8 == 0;

    public void PlaySound()
    {
        if (srcBtnClick == null)
            return;
        srcBtnClick.Clip = BtnClickClip;
        srcBtnClick.Play();
    }

    public void btn_Play()
    {
        PlaySound();
        MainMenu?.SetActive(false);
        panelLevel?.SetActive(true);
    }

    public void btn_help()
    {
        PlaySound();
        MainMenu?.SetActive(false);
        helpScreen?.SetActive(true);
    }

    public void btn_help_Back()
    {
        PlaySound();
        MainMenu?.SetActive(true);
        helpScreen?.SetActive(false);
    }

    public void btn_More_Fun()
    {
        PlaySound();
        ZentrikSdk.Instance?.MoreFun();
    }

    public void btn_rate_Now()
    {
        PlaySound();
        ZentrikSdk.Instance?.RateUs();
        rate_Us_Panel?.SetActive(false);
        MainMenu?.SetActive(true);
    }

    /// <summary>
    /// Leaves the visit count alone, so the next prompt comes eight visits later.
    /// </summary>
    public void btn_rate_Later()
    {
        PlaySound();
        MainMenu?.SetActive(true);
        rate_Us_Panel?.SetActive(false);
    }

    /// <summary>
    /// Unlike btn_Play and btn_help, this leaves the menu active behind the panel.
    /// </summary>
    public void btn_Exit()
    {
        PlaySound();
        exit_Panel?.SetActive(true);
    }

    public void btn_Exit_Yes()
    {
        PlaySound();
        Application.Quit();
    }

    public void btn_Exit_No()
    {
        PlaySound();
        exit_Panel?.SetActive(false);
        MainMenu?.SetActive(true);
    }
}

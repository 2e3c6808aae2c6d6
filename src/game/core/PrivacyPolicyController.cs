/*
 * Consent is an integer flag in the persistent store: when Start finds 1 it hides the object and
 * loads the scene with the next build index, otherwise the screen waits for a button.
 */
using Groundwork.Platform;

namespace Groundwork.Game.Core;

/// <summary>Asks once for consent to the privacy policy and passes over itself on later runs.</summary>
public class PrivacyPolicyController : Behaviour
{
    public const string DefaultPrivacyPolicyLink = "https://groundwork-games.example/privacy-policy";

    public static string PrivacyPolicyLink = DefaultPrivacyPolicyLink;

    /// <summary>
    /// The link is static and outlives an engine, so each newly created engine puts the default
    /// back.
    /// </summary>
    static PrivacyPolicyController() => Engine.Created += static _ => PrivacyPolicyLink = DefaultPrivacyPolicyLink;

    protected override void Start()
    {
        if (Store.GetInt("PolicyAgreed", 0) == 1)
        {
            GameObject.SetActive(false);
            LoadNext();
        }
    }

    public void OnClickContinueButton()
    {
        LoadNext();
        Store.SetInt("PolicyAgreed", 1);
        GameObject.SetActive(false);
    }

    public void OnClickQuitButton() => Application.Quit();

    public void OnClickPrivayButton() => Application.OpenUrl(PrivacyPolicyLink);

    private void LoadNext() => Engine.Current.Scenes.LoadScene(GameObject.Scene.BuildIndex + 1);
}

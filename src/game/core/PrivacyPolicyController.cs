using Groundwork.Platform;

namespace Groundwork.Game.Core;

/// <summary>Asks once for consent to the privacy policy and passes over itself on later runs.</summary>
public class PrivacyPolicyController : Behaviour
{
    public const string DefaultPrivacyPolicyLink = "https://groundwork-games.example/privacy-policy";

    private static readonly EngineLocal<string> link = new(static () => DefaultPrivacyPolicyLink);

    /// <summary>The policy of the current run; each engine starts from the default.</summary>
    public static string PrivacyPolicyLink { get => link.Value; set => link.Value = value; }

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

    /// <summary>Says on the panel whether the policy opened, and where it is when it could not be opened.</summary>
    public Label? linkNote;

    public void OnClickPrivayButton()
    {
        bool opened = Application.OpenUrl(PrivacyPolicyLink);
        if (linkNote != null)
            linkNote.Text = opened ? "The privacy policy is opening in your browser."
                : "Could not open the privacy policy here; it is at " + PrivacyPolicyLink;
    }

    private void LoadNext() => Engine.Current.Scenes.LoadScene(GameObject.Scene.BuildIndex + 1);
}

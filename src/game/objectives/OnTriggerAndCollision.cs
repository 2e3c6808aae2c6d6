using Groundwork.Game.Core;
using Groundwork.Platform;

namespace Groundwork.Game.Objectives;

/// <summary>
/// A general-purpose zone whose response is wired in the scene. It answers one zone event (see
/// <see cref="onTrigger"/>), optionally only for objects tagged <see cref="otherTag"/>; a tagged entry can hide the
/// entering object first, or be played behind a fade to black.
/// </summary>
public class OnTriggerAndCollision : Behaviour
{
    public bool useTag;
    public bool usefade;
    public bool hide_otherobect;
    public string otherTag = "Player";
    public CaseTrigger onTrigger;
    public SceneEvent On_Trigger = new();

    private Action? fadeDone;

    protected override void Awake() => fadeDone = FadedToBlack;

    protected override void OnTriggerEnter(Collider other)
    {
        if (onTrigger != CaseTrigger.Enter)
            return;
        bool matches = Matches(other);
        if (hide_otherobect && matches)
        {
            other.GameObject.SetActive(false);
            On_Trigger.Invoke();
        }
        else if (useTag && matches)
        {
            Image? black = BlackScreen();
            if (usefade && black != null)
                black.FadeTo(1f, 1f).OnComplete(fadeDone!);
            else
                On_Trigger.Invoke();
        }
        if (!useTag)
            On_Trigger.Invoke();
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (onTrigger == CaseTrigger.Stay && (!useTag || Matches(other)))
            On_Trigger.Invoke();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (onTrigger == CaseTrigger.Exit && (!useTag || Matches(other)))
            On_Trigger.Invoke();
    }

    private void FadedToBlack()
    {
        On_Trigger.Invoke();
        BlackScreen()?.FadeTo(0f, 1f).SetDelay(0.25f);
    }

    private bool Matches(Collider other) => other.GameObject.CompareTag(otherTag);

    private static Image? BlackScreen() => GameManager.instance?.blackscreen?.GetComponent<Image>();
}

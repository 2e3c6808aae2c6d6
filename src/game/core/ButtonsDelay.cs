using System.Collections;
using Groundwork.Platform;

namespace Groundwork.Game.Core;

/// <summary>Hides a button for the first 12 s of game time, then shows it and switches itself off.</summary>
public class ButtonsDelay : Behaviour
{
    public GameObject? button1;

    protected override void Start()
    {
        button1?.SetActive(false);
        StartCoroutine(ShowLater());
    }

    private IEnumerator ShowLater()
    {
        yield return new WaitForSeconds(12f);
        button1?.SetActive(true);
        GameObject.SetActive(false);
    }
}

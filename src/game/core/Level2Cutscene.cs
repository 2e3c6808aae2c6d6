/*
 * Start hides the destination, camera rig and text, and one coroutine brings them back in two
 * steps, the text after 5 s and the rest 8 s later.
 */
using System.Collections;
using Groundwork.Platform;

namespace Groundwork.Game.Core;

/// <summary>A 13 s opening that keeps the destination and the play camera hidden until it ends.</summary>
public class Level2Cutscene : Behaviour
{
    public GameObject? Destination;
    public GameObject? CameraRig;
    public GameObject? labour2Text;

    protected override void Start()
    {
        Destination?.SetActive(false);
        CameraRig?.SetActive(false);
        labour2Text?.SetActive(false);
        StartCoroutine(CompleteCutscene());
    }

    public IEnumerator CompleteCutscene()
    {
        yield return new WaitForSeconds(5f);
        labour2Text?.SetActive(true);
        yield return new WaitForSeconds(8f);
        Destination?.SetActive(true);
        CameraRig?.SetActive(true);
        // Kept last because the coroutine runs on this very object.
        GameObject.SetActive(false);
    }
}

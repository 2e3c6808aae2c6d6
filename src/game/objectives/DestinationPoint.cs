/*
 * Arrival and unloading are separate stages: the trigger swaps vehicles and cameras and shows the
 * button, then nothing more happens until Unload is called. Unload starts a coroutine that spaces
 * the remaining steps with waits and ends by completing the level. The static helpers keep no
 * state and also serve Level4Destination, so a change to them affects both destinations.
 */
using System.Collections;
using Groundwork.Game.Core;
using Groundwork.Platform;

namespace Groundwork.Game.Objectives;

/// <summary>
/// Unloading destination: on arrival the player's truck is swapped for a scripted one; the unload button tips
/// the body, releases the stones and completes the level 18.5 s after the press.
/// </summary>
public class DestinationPoint : Behaviour
{
    public GameObject? UnloadBody;
    public GameObject? UnloadButton;
    public GameObject? stones;
    public GameObject? animatedTruck;
    public GameObject? unloadANimator;
    public GameObject? origCam;
    public GameObject? ANimCam;
    public GameObject? Level;
    public GameObject? message;
    public GameObject? origTruck;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Loader"))
            return;
        animatedTruck?.SetActive(true);
        message?.SetActive(true);
        origTruck?.SetActive(false);
        // The tag is checked on the collider, but the vehicle to hide is its parent; with no
        // parent, this step does nothing.
        other.Transform.Parent?.GameObject.SetActive(false);
        origCam?.SetActive(false);
        ANimCam?.SetActive(true);
        UnloadButton?.SetActive(true);
    }

    public void Unload()
    {
        EnableAnimation(UnloadBody);
        StartCoroutine(UnloadSequence());
    }

    private IEnumerator UnloadSequence()
    {
        yield return new WaitForSeconds(1.5f);
        EnableAnimation(unloadANimator);
        yield return new WaitForSeconds(5f);
        message?.SetActive(false);
        Release(stones);
        // Measured from the press, the stones are released at 1.5 + 5 = 6.5 s and this wait ends
        // at 18.5 s.
        yield return new WaitForSeconds(12f);
        GameManager.instance?.LevelComplete();
        Level?.SetActive(false);
    }

    internal static void EnableAnimation(GameObject? go)
    {
        AnimationController? anim = go?.GetComponent<AnimationController>();
        if (anim != null)
            anim.Enabled = true;
    }

    internal static void Release(GameObject? stones)
    {
        StonesHandling? handling = stones?.GetComponent<StonesHandling>();
        if (handling != null)
            handling.isUnload = true;
    }
}

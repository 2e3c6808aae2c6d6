/*
 * Arrival swaps the driven truck for the animated one and offers the unload button. Unload then
 * starts a timed coroutine that relies on the animation and stone-release helpers of
 * DestinationPoint. Its last step clears away the animated truck, its camera and the button before
 * bringing in the roller and its camera.
 */
using System.Collections;
using Groundwork.Platform;

namespace Groundwork.Game.Objectives;

/// <summary>
/// Unloading destination that does not end the level: 14.5 s after the unload press it hands the level over to
/// the road roller.
/// </summary>
public class Level4Destination : Behaviour
{
    public GameObject? UnloadBody;
    public GameObject? UnloadButton;
    public GameObject? stones;
    public GameObject? truck;
    /// <summary>
    /// Differs from stones only by its capital: stones is flagged for release 2.5 s after the
    /// press, while this object is switched off at 14.5 s.
    /// </summary>
    public GameObject? Stones;
    public GameObject? Roller;
    public GameObject? RollerCamera;
    public GameObject? Bajri;
    public GameObject? animatedTruck;
    public GameObject? origCam;
    public GameObject? ANimCam;
    public GameObject? unloadANimator;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Loader"))
            return;
        truck?.SetActive(false);
        animatedTruck?.SetActive(true);
        other.Transform.Parent?.GameObject.SetActive(false);
        origCam?.SetActive(false);
        ANimCam?.SetActive(true);
        UnloadButton?.SetActive(true);
    }

    public void Unload()
    {
        DestinationPoint.EnableAnimation(UnloadBody);
        StartCoroutine(UnloadSequence());
    }

    private IEnumerator UnloadSequence()
    {
        yield return new WaitForSeconds(1.5f);
        DestinationPoint.EnableAnimation(unloadANimator);
        yield return new WaitForSeconds(1f);
        DestinationPoint.Release(stones);
        yield return new WaitForSeconds(12f);
        animatedTruck?.SetActive(false);
        ANimCam?.SetActive(false);
        Stones?.SetActive(false);
        UnloadButton?.SetActive(false);
        Roller?.SetActive(true);
        // Control is granted only if the roller object itself carries a VehicleController; without
        // one the roller and its camera still appear.
        VehicleController? roller = Roller?.GetComponent<VehicleController>();
        if (roller != null)
            roller.PlayerControl = true;
        RollerCamera?.SetActive(true);
        Bajri?.SetActive(true);
    }
}

using Groundwork.Platform;

namespace Groundwork.Game.Objectives;

/// <summary>Parks the cement mixer truck on the zone, hides the zone's marker and completes the level 3 s later.</summary>
public class Level8DestinationPoint : Behaviour
{
    public GameObject? Level;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("CMixture"))
            return;
        Destination.Park(this, other, 1f);
        if (Transform.ChildCount > 0)
            Transform.GetChild(0).GameObject.SetActive(false);
        StartCoroutine(Destination.CompleteAfter(3f, Level));
    }
}

using System.Collections;
using Groundwork.Game.Core;
using Groundwork.Platform;

namespace Groundwork.Game.Objectives;

/// <summary>Parks the load vehicle on the zone's pose and completes the level 3 s after it arrives.</summary>
public class Destination : Behaviour
{
    public GameObject? Level;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Loader"))
            return;
        ParkZone.Park(this, other, 2f);
        StartCoroutine(ParkZone.CompleteAfter(3f, Level));
    }
}

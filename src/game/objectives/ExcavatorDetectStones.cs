using System.Numerics;
using Groundwork.Platform;

namespace Groundwork.Game.Objectives;

/// <summary>
/// On the stone heap: when the bucket touches it, the heap rides into the bucket and the dumping zone over the
/// receiving vehicle is switched on. A second touch repeats the move to the same pose.
/// </summary>
public class ExcavatorDetectStones : Behaviour
{
    private static readonly Vector3 SeatInBucket = new(0.594f, -1.252f, 1.415f);
    private static readonly Vector3 SeatTurn = new(0f, 180f, 0f);

    public GameObject? truckTrigger;
    public GameObject? hand;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("ExcavatorHand"))
            return;
        truckTrigger?.SetActive(true);
        Transform.SetParent(null, true);
        if (hand != null)
            Transform.SetParent(hand.Transform, true);
        Transform.LocalMoveTo(SeatInBucket, 2f);
        Transform.LocalRotateTo(SeatTurn, 2f);
    }
}

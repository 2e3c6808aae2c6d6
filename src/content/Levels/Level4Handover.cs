using Groundwork.Platform;

namespace Groundwork.Content.Levels;

/// <summary>
/// Hands the loaded dump truck to the player once the dug stones have landed in its bed: a zone on the bed reports
/// the first stone (an <c>OnTriggerAndCollision</c> bound to <see cref="StonesLanded"/>), and after a short settle
/// the excavator stops answering, the follow camera turns to the truck and the truck's driving controls go live.
/// </summary>
public class Level4Handover : Behaviour
{
    public VehicleController? excavator;
    public Behaviour? excavatorControl;
    public VehicleController? truck;
    public FollowCamera? followCamera;
    /// <summary>Shown when the truck is handed over (route arrows, the driving hint).</summary>
    public List<GameObject?> show = new();
    public float settleSeconds = 3f;

    public bool handedOver;
    private bool landed;

    public void StonesLanded()
    {
        if (landed)
            return;
        landed = true;
        Invoke(HandOver, settleSeconds);
    }

    public void HandOver()
    {
        if (handedOver)
            return;
        handedOver = true;
        if (excavator != null)
            excavator.PlayerControl = false;
        if (excavatorControl != null)
            excavatorControl.Enabled = false;
        if (truck != null)
        {
            truck.PlayerControl = true;
            followCamera?.SetTarget(truck.GameObject);
        }
        for (int i = 0; i < show.Count; i++)
            show[i]?.SetActive(true);
    }
}

/// <summary>
/// On a stone heap: the first touch of the bucket switches the heap's own trigger off, so the heap — which keeps
/// its trigger while it rides in the bucket and after it is tipped out — is taken up only once.
/// </summary>
public class HeapLatch : Behaviour
{
    public Collider? trigger;

    protected override void OnTriggerEnter(Collider other)
    {
        if (trigger != null && other.GameObject.CompareTag("ExcavatorHand"))
            trigger.Enabled = false;
    }
}

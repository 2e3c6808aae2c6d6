using System.Collections;
using System.Numerics;
using Groundwork.Platform;

namespace Groundwork.Game.Objectives;

/// <summary>
/// The dumping zone over the charcoal truck. An armed zone entered by a loaded bucket plays the dump: the
/// controls go, the excavator turns through the dump pose link by link, the charcoal pours and the truck's load
/// rises. 13 s after the entry the controls come back and the pile is re-armed, unless the third dump has filled
/// the truck: then the level moves on to the transport truck and the whole loading set-up is switched off.
/// </summary>
public class Level7HandDetect : Behaviour
{
    private static readonly Vector3 BodyDump = new(0f, 141.19f, 0f);
    private static readonly Vector3 BoomDump = new(0f, 0f, -1.4f);
    private static readonly Vector3 StickDump = new(0f, 0f, -5.4f);
    private static readonly Vector3 BucketDump = new(0f, 0f, -87.88f);

    public GameObject? ExcavatorBody;
    public GameObject? ExcavatorArm1;
    public GameObject? ExcavatorArm2;
    public GameObject? Hand;
    public GameObject? particles;
    public GameObject? Arrow;
    public GameObject? charcoal;
    public GameObject? TruckCharcoal;
    public GameObject? Controls;
    public GameObject? TransportTruck;
    public GameObject? TransportTruckCamera;
    public GameObject? CharcoalTruckCamera;
    public GameObject? truckControls;
    public GameObject? pointingArrows;
    public bool isEnter;
    public float truckCharcoalMoveValue = 0.45f;

    private GameObject? unloadingHand;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("ExcavatorHand") || isEnter)
            return;
        isEnter = true;
        Controls?.SetActive(false);
        BoxCollider? handShape = other.GameObject.GetComponent<BoxCollider>();
        if (handShape != null)
            handShape.Enabled = false;
        MeshRenderer? marker = GetComponent<MeshRenderer>();
        if (marker != null)
            marker.Enabled = false;
        Transform? bucket = other.Transform.Parent;
        if (bucket != null && bucket.ChildCount > 0)
            bucket.GetChild(0).GameObject.SetActive(false);

        unloadingHand = other.GameObject;
        Turn(ExcavatorBody, BodyDump, TurnBoom);
    }

    private void TurnBoom() => Turn(ExcavatorArm1, BoomDump, TurnStick);

    private void TurnStick() => Turn(ExcavatorArm2, StickDump, TurnBucket);

    private void TurnBucket() => Turn(Hand, BucketDump, Pour);

    private static void Turn(GameObject? part, Vector3 target, Action next)
    {
        if (part == null)
        {
            next();
            return;
        }
        part.Transform.LocalRotateTo(target, 2f).OnComplete(next);
    }

    private void Pour()
    {
        truckCharcoalMoveValue += 0.45f;
        particles?.SetActive(true);
        if (TruckCharcoal != null)
            TruckCharcoal.Transform.LocalMoveAxisTo(Axis.Y, truckCharcoalMoveValue, 2f).SetDelay(1f).OnComplete(LoadRaised);
        if (unloadingHand != null)
            StartCoroutine(CompleteUnloading(unloadingHand));
    }

    private void LoadRaised()
    {
        if (truckCharcoalMoveValue == 1.8f)
            HandOver();
    }

    private void HandOver()
    {
        TransportTruck?.SetActive(true);
        TransportTruckCamera?.SetActive(true);
        pointingArrows?.SetActive(true);
        truckControls?.SetActive(true);
        CharcoalTruckCamera?.SetActive(false);
        Transform.Parent?.Parent?.GameObject.SetActive(false);
        particles?.SetActive(false);
    }

    /// <summary>The restore after a dump: pouring stops 4 s after it began, the pile is re-armed 1 s after that.</summary>
    public IEnumerator CompleteUnloading(GameObject other)
    {
        yield return new WaitForSeconds(4f);
        particles?.SetActive(false);
        yield return new WaitForSeconds(1f);
        Controls?.SetActive(true);
        Arrow?.SetActive(true);
        CharcoalDetectHand? pile = charcoal?.GetComponent<CharcoalDetectHand>();
        if (pile != null)
            pile.isEnter = false;
        GameObject.SetActive(false);
        BoxCollider? handShape = other.GetComponent<BoxCollider>();
        if (handShape != null)
            handShape.Enabled = true;
    }
}

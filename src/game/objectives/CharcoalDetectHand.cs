using Groundwork.Platform;

namespace Groundwork.Game.Objectives;

/// <summary>
/// The charcoal pile. While armed, the bucket staying in it takes a scoop: the bucket shows a load, the pile
/// shrinks, the pile disarms itself and arms the dumping zone over the truck (which re-arms the pile after its dump).
/// </summary>
public class CharcoalDetectHand : Behaviour
{
    public bool isEnter;
    public float scalefactor = 0.06f;
    public GameObject? Arrow;
    public GameObject? LoaderPointer;

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.GameObject.CompareTag("ExcavatorHand") || isEnter)
            return;
        Arrow?.SetActive(false);
        LoaderPointer?.SetActive(true);
        scalefactor -= 0.02f;
        Transform? bucket = other.Transform.Parent;
        if (bucket != null && bucket.ChildCount > 0)
            bucket.GetChild(0).GameObject.SetActive(true);
        Transform.ScaleTo(scalefactor, 2f).SetDelay(1f);
        isEnter = true;
        if (LoaderPointer != null)
        {
            Level7HandDetect? truckZone = LoaderPointer.GetComponent<Level7HandDetect>();
            if (truckZone != null)
                truckZone.isEnter = false;
            MeshRenderer? marker = LoaderPointer.GetComponent<MeshRenderer>();
            if (marker != null)
                marker.Enabled = true;
        }
    }
}

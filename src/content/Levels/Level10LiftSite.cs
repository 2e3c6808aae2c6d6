using Groundwork.Game.Machines;
using Groundwork.Platform;

namespace Groundwork.Content.Levels;

/// <summary>
/// The lifting job of level 10: counts the loads set down on their pads and, once the last is down, switches on
/// the drop-off and the way to it. The guide arrows over the yard come back after each drop while loads remain.
/// </summary>
public class Level10LiftSite : Behaviour
{
    public AttachOnCollision_QR2? attach;
    public GameObject? dropOff;
    public GameObject? path;
    public GameObject? loadArrows;
    public int total = 3;

    public int Placed { get; private set; }

    public bool Done => Placed >= total;

    protected override void Awake() => attach?.onDetach.AddListener(LoadPlaced);

    /// <summary>Wired to the pick-up device's drop: one more load is on its pad.</summary>
    public void LoadPlaced()
    {
        // Raised as the load is let go, while the device still holds it: that load's arrow in the yard goes.
        GameObject? load = attach?.picked;
        if (load != null)
            loadArrows?.Transform.Find("Arrow" + load.Name)?.GameObject.SetActive(false);
        Placed++;
        Log.Write("Load placed " + Placed + " of " + total);
        if (Done)
        {
            dropOff?.SetActive(true);
            path?.SetActive(true);
            loadArrows?.SetActive(false);
        }
        else
        {
            loadArrows?.SetActive(true);
        }
    }
}

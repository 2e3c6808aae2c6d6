using Groundwork.Platform;

namespace Groundwork.Game.Objectives;

/// <summary>
/// The pick-up zone of the bus errand. The bus arriving freezes it and sends the workers walking; each worker that
/// reaches the zone boards (is counted and hidden). When <see cref="total"/> have boarded the bus is released and
/// the drop-off is armed. Workers that arrive before the bus count as well.
/// </summary>
// The scenes know this component by its lower-case name.
#pragma warning disable CS8981
public class pickpoint : Behaviour
#pragma warning restore CS8981
{
    public GameObject? bus;
    public GameObject? pick;
    public GameObject? drop;
    public GameObject? path;
    public GameObject? path1;
    public GameObject? rcc_cam;
    public GameObject? cam1;
    public GameObject? effect;
    public GameObject?[] labour = Array.Empty<GameObject?>();
    public int total;
    public int count;

    protected override void OnTriggerEnter(Collider other)
    {
        GameObject arriving = other.GameObject;
        if (arriving.CompareTag("Player"))
        {
            effect?.SetActive(false);
            PlayerVehicle.TakeAway(bus);
            PlayerVehicle.SnapTo(bus, Transform);
            rcc_cam?.SetActive(false);
            cam1?.SetActive(true);
            for (int i = 0; i < labour.Length; i++)
            {
                GameObject? worker = labour[i];
                if (worker == null)
                    continue;
                worker.SetActive(true);
                AnimationController? anim = worker.GetComponent<AnimationController>();
                if (anim != null)
                    anim.Enabled = true;
                PathFollower? walk = worker.GetComponent<PathFollower>();
                if (walk != null)
                    walk.Enabled = true;
            }
        }
        if (arriving.CompareTag("labour"))
        {
            count += 1;
            Log.Write(count);
            arriving.SetActive(false);
            if (count == total)
            {
                path?.SetActive(false);
                path1?.SetActive(true);
                PlayerVehicle.GiveBack(bus);
                rcc_cam?.SetActive(true);
                cam1?.SetActive(false);
                drop?.SetActive(true);
                pick?.SetActive(false);
            }
        }
    }
}

using System.Collections;
using Groundwork.Game.Core;
using Groundwork.Platform;

namespace Groundwork.Game.Objectives;

/// <summary>
/// The drop-off zone: the bus stops here for good, the workers get out, and the level completes
/// <see cref="gameover"/> seconds later. Each worker starts its own completion timer; they all end together and
/// the game manager acts on the first. Level 10 ends with its own camera and the fence shown instead of the bus.
/// </summary>
// The scenes know this component by its lower-case name.
#pragma warning disable CS8981
public class droppoint : Behaviour
#pragma warning restore CS8981
{
    public GameObject? bus;
    public GameObject? fnc;
    public GameObject? path;
    public GameObject? effect;
    public GameObject? rcc_cam;
    public GameObject?[] labour = Array.Empty<GameObject?>();
    public GameObject? l10cam;
    public float gameover;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("Player"))
            return;
        effect?.SetActive(false);
        if (Preferences.Instance.Level == 10)
        {
            l10cam?.SetActive(true);
            path?.SetActive(false);
            rcc_cam?.SetActive(false);
            bus?.SetActive(false);
            fnc?.SetActive(true);
        }
        Log.Write("a");
        PlayerVehicle.TakeAway(bus);
        PlayerVehicle.SnapTo(bus, Transform);
        if (labour.Length == 0)
            StartCoroutine(Complete());
        for (int i = 0; i < labour.Length; i++)
        {
            GameObject? worker = labour[i];
            if (worker != null)
            {
                worker.SetActive(true);
                AnimationController? anim = worker.GetComponent<AnimationController>();
                if (anim != null)
                    anim.Enabled = true;
            }
            StartCoroutine(Complete());
        }
    }

    private IEnumerator Complete()
    {
        yield return new WaitForSeconds(gameover);
        GameManager.instance?.LevelComplete();
    }
}

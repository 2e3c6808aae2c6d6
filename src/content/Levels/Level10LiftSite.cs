using Groundwork.Game.Machines;
using Groundwork.Platform;

namespace Groundwork.Content.Levels;

/// <summary>
/// The lifting job of level 10: counts the loads set down on their pads and, once the last is down, switches on
/// the drop-off and the way to it. A load counts once the hook has let it go on its pad and it lies still there,
/// not while it still hangs or falls. The guide arrows over the yard come back after each drop while loads remain.
/// </summary>
public class Level10LiftSite : Behaviour
{
    public AttachOnCollision_QR2? attach;
    public GameObject? dropOff;
    public GameObject? path;
    public GameObject? loadArrows;
    public int total = 3;

    /// <summary>Below this speed (m/s) a load let go on its pad lies still.</summary>
    public float restSpeed = 0.3f;

    /// <summary>A load let go is watched at least this long (s) before it counts: it may still drop onto the pad.</summary>
    public float settleSeconds = 0.4f;

    private readonly List<GameObject> settling = new();
    private readonly List<float> settlingFor = new();

    public int Placed { get; private set; }

    public bool Done => Placed >= total;

    /// <summary>A load has been let go on a pad and has not come to rest yet.</summary>
    public bool Settling => settling.Count > 0;

    protected override void Awake() => attach?.onDetach.AddListener(LoadReleased);

    // Raised as the load is let go, while the device still holds it.
    private void LoadReleased()
    {
        GameObject? load = attach?.picked;
        if (load != null && !settling.Contains(load))
        {
            settling.Add(load);
            settlingFor.Add(0f);
        }
    }

    protected override void Update()
    {
        for (int i = settling.Count - 1; i >= 0; i--)
        {
            GameObject load = settling[i];
            settlingFor[i] += Time.DeltaTime;
            RigidBody? body = load.GetComponent<RigidBody>();
            bool moving = body != null && !body.IsDestroyed && body.Velocity.Length() > restSpeed;
            if (!load.IsDestroyed && (moving || settlingFor[i] < settleSeconds))
                continue;
            settling.RemoveAt(i);
            settlingFor.RemoveAt(i);
            LoadPlaced(load);
        }
    }

    /// <summary>The load just let go (still on the device) counts as set down on its pad.</summary>
    public void LoadPlaced() => LoadPlaced(attach?.picked);

    /// <summary>One more load is on its pad: that load's arrow in the yard goes.</summary>
    public void LoadPlaced(GameObject? load)
    {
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

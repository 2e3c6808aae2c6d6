using Groundwork.Game.Core;
using Groundwork.Game.Machines;
using Groundwork.Game.Objectives;
using Groundwork.Platform;

namespace Groundwork.Content.Levels.Bonus;

/// <summary>
/// The goal of a lifting level: the counting zones (thin, at the surface the loads go onto) hold the loads that
/// were set down in them. A load still on the hook or on the live magnet is not set down, even where it already
/// touches its zone, so it is not in <see cref="Count"/>. Once the zones hold <see cref="needed"/> loads, none
/// is held and they have stayed so for <see cref="settleSeconds"/> (a load that bounces out does not count), the
/// level is complete. Shows the count on its label, and why when it falls.
/// </summary>
public class DeliveryTally : Behaviour
{
    public List<LoadingObjects?> zones = new();
    public int needed = 1;
    public float settleSeconds = 1f;
    public Label? countText;
    public string caption = "Placed";

    /// <summary>What one load is called in the note shown when the count falls ("panel").</summary>
    public string loadWord = "load";

    /// <summary>On a hook crane: the pick-up device whose held load is not counted.</summary>
    public AttachOnCollision_QR2? grab;

    /// <summary>On a magnet crane: a plate still on the live magnet is not set down yet.</summary>
    public MagnetSwitch? magnet;

    private float held;
    private int shown = -1;
    private int last;
    private bool done;

    /// <summary>The goal was met and the level completed by this tally.</summary>
    public bool Done => done;

    /// <summary>A load is on the hook, or a plate hangs on the live magnet.</summary>
    public bool Holding => AttachOnCollision_QR2.Picked || (magnet != null && magnet.Holding);

    /// <summary>Why the count last fell, until it rises again; null while it has not fallen.</summary>
    public string? DropNote { get; private set; }

    /// <summary>The loads set down in the zones and let go.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < zones.Count; i++)
                if (zones[i] != null)
                    n += zones[i]!.no;
            if (grab?.picked != null && InAnyZone(grab.picked))
                n--;
            if (magnet != null && magnet.on)
                for (int i = 0; i < magnet.magnets.Count; i++)
                {
                    Magnet? m = magnet.magnets[i];
                    if (m != null && magnet.Holds(m) && InAnyZone(m.GameObject))
                        n--;
                }
            return Math.Max(0, n);
        }
    }

    // The zone's own record of what is inside: a held load counts there as soon as it touches the zone.
    private bool InAnyZone(GameObject load)
    {
        for (int i = 0; i < zones.Count; i++)
        {
            ZoneContents? inside = zones[i]?.GetComponent<ZoneContents>();
            if (inside != null && inside.Contains(load))
                return true;
        }
        return false;
    }

    protected override void Update()
    {
        int n = Count;
        if (n < last && !done)
            DropNote = Holding
                ? "You lifted a " + loadWord + " off its spot again: set it down and let it go"
                : "A " + loadWord + " slid off its spot: put it back";
        else if (n > last)
            DropNote = null;
        last = n;
        if (countText != null && n != shown)
        {
            shown = n;
            countText.Text = caption + " " + Math.Min(n, needed) + " / " + needed;
        }
        if (done)
            return;
        held = n >= needed && !Holding ? held + Time.DeltaTime : 0f;
        if (held >= settleSeconds)
        {
            done = true;
            GameManager.instance?.LevelComplete();
        }
    }
}

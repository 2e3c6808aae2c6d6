using Groundwork.Game.Core;
using Groundwork.Game.Machines;
using Groundwork.Game.Objectives;
using Groundwork.Platform;

namespace Groundwork.Content.Levels.Bonus;

/// <summary>
/// The goal of a lifting level: the counting zones hold the loads that were set down in them. Once they hold
/// <see cref="needed"/> loads together, none is on a hook and they have stayed so for <see cref="settleSeconds"/>
/// (a load that bounces out does not count), the level is complete. Shows the count on its label.
/// </summary>
public class DeliveryTally : Behaviour
{
    public List<LoadingObjects?> zones = new();
    public int needed = 1;
    public float settleSeconds = 1f;
    public Label? countText;
    public string caption = "Placed";

    /// <summary>On a magnet crane: a plate still on the live magnet is not set down yet.</summary>
    public MagnetSwitch? magnet;

    private float held;
    private int shown = -1;
    private bool done;

    /// <summary>The goal was met and the level completed by this tally.</summary>
    public bool Done => done;

    /// <summary>A load is on the hook, or the magnet is live.</summary>
    public bool Holding => AttachOnCollision_QR2.Picked || (magnet != null && magnet.on);

    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < zones.Count; i++)
                if (zones[i] != null)
                    n += zones[i]!.no;
            return n;
        }
    }

    protected override void Update()
    {
        int n = Math.Max(0, Count);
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

using Groundwork.Game.Machines;
using Groundwork.Platform;

namespace Groundwork.Content.Levels;

/// <summary>
/// The lifting job of level 10: counts the loads set down on their pads, keeps the hint and the count in step
/// with the job, and once the last load is down switches on the drop-off and the way to it.
/// </summary>
public class Level10LiftSite : Behaviour
{
    public const string OutriggerHint = "Put the outriggers down (O) before you lift.";
    public const string ReachHint = "Swing (Q/E), raise (R) and extend (T) the boom over a load, then lower the hook (H) onto it.";
    public const string CarryHint = "Load on the hook! Lift it (Y) and set it down on a green pad by the fence line.";
    public const string StowHint = "All loads are down. Stow the crane: boom to the front and down, retracted, outriggers up (O).";
    public const string DriveHint = "Drive the crane into the blue drop-off zone.";

    public AttachOnCollision_QR2? attach;
    public CraneOutriggers? outriggers;
    public CraneDriveGate? gate;
    public Label? hint;
    public Label? count;
    public GameObject? dropOff;
    public GameObject? path;
    /// <summary>Guide arrow over the loads still in the yard; shown again after each drop while loads remain.</summary>
    public GameObject? loadArrows;
    public int total = 3;

    private string shown = "";
    private int shownCount = -1;
    private string[] countTexts = Array.Empty<string>();

    public int Placed { get; private set; }

    public bool Done => Placed >= total;

    protected override void Awake()
    {
        countTexts = new string[total + 1];
        for (int i = 0; i <= total; i++)
            countTexts[i] = "Loads " + i + " / " + total;
        attach?.onDetach.AddListener(LoadPlaced);
    }

    /// <summary>Wired to the pick-up device's drop: one more load is on its pad.</summary>
    public void LoadPlaced()
    {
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

    protected override void Update()
    {
        string text;
        if (Done)
            text = gate != null && !gate.Stowed ? StowHint : DriveHint;
        else if (attach != null && attach.picked != null)
            text = CarryHint;
        else if (outriggers != null && !outriggers.WantOut)
            text = OutriggerHint;
        else
            text = ReachHint;
        if (hint != null && !ReferenceEquals(text, shown))
        {
            hint.Text = text;
            shown = text;
        }
        if (count != null && shownCount != Placed && countTexts.Length > 0)
        {
            shownCount = Placed;
            count.Text = countTexts[Math.Min(Placed, countTexts.Length - 1)];
        }
    }
}

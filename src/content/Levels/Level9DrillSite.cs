using System.Collections;
using Groundwork.Game.Core;
using Groundwork.Platform;

namespace Groundwork.Content.Levels;

/// <summary>
/// The drilling pattern of level 9: knows its spots, keeps the hint and the drilling bar in step with them, hangs
/// the guide arrow over the nearest spot still to drill, and completes the level a moment after the last hole.
/// </summary>
public class Level9DrillSite : Behaviour
{
    public const string DriveHint = "Drive the rig up to a red flag, then lower the boom (F) until the bit is in the ring.";
    public const string DrillingHint = "Drilling: keep the bit in the ring until the bar is full.";
    public const string NextHint = "Hole drilled! Raise the boom (R) and drive on to the next red flag.";
    public const string DoneHint = "All four holes are drilled. Well done!";

    public List<Level9DrillSpot?> spots = new();
    public Label? hint;
    public Label? count;
    public Image? bar;
    public GameObject? barFrame;
    public GameObject? arrow;
    public Transform? rig;
    public float completeDelay = 1.5f;

    private string shownHint = "";
    private int shownCount = -1;
    private static readonly string[] CountTexts = { "Holes 0 / 4", "Holes 1 / 4", "Holes 2 / 4", "Holes 3 / 4", "Holes 4 / 4" };

    public int DrilledCount { get; private set; }

    public bool Done => spots.Count > 0 && DrilledCount >= spots.Count;

    /// <summary>Told by a spot when its hole is done.</summary>
    public void SpotDrilled(Level9DrillSpot spot)
    {
        DrilledCount++;
        Log.Write("Drill spot done: " + spot.GameObject.Name);
        if (Done)
            StartCoroutine(Complete());
    }

    private IEnumerator Complete()
    {
        yield return new WaitForSeconds(completeDelay);
        GameManager.instance?.LevelComplete();
    }

    protected override void Update()
    {
        Level9DrillSpot? drilling = null;
        for (int i = 0; i < spots.Count; i++)
        {
            Level9DrillSpot? s = spots[i];
            if (s != null && !s.Drilled && s.BitInside)
                drilling = s;
        }
        string text = Done ? DoneHint : drilling != null ? DrillingHint : DrilledCount > 0 && LastDrilledNearby() ? NextHint : DriveHint;
        if (!ReferenceEquals(text, shownHint) && hint != null)
        {
            hint.Text = text;
            shownHint = text;
        }
        if (count != null && shownCount != DrilledCount)
        {
            shownCount = DrilledCount;
            count.Text = CountTexts[Math.Clamp(DrilledCount, 0, CountTexts.Length - 1)];
        }
        barFrame?.SetActive(drilling != null);
        if (bar != null && drilling != null)
            bar.FillAmount = drilling.Held / MathF.Max(drilling.holdSeconds, 1e-3f);
        PlaceArrow(drilling == null);
    }

    // The "drive on" hint stays while the rig is still by the hole it has just drilled.
    private bool LastDrilledNearby()
    {
        if (rig == null)
            return false;
        for (int i = 0; i < spots.Count; i++)
        {
            Level9DrillSpot? s = spots[i];
            if (s == null || !s.Drilled)
                continue;
            System.Numerics.Vector3 d = s.Transform.Position - rig.Position;
            d.Y = 0f;
            if (d.Length() < 8f)
                return true;
        }
        return false;
    }

    // Hidden while a hole is drilled, so it never hangs in front of the mast being watched.
    private void PlaceArrow(bool show)
    {
        if (arrow == null)
            return;
        if (!show)
        {
            arrow.SetActive(false);
            return;
        }
        Level9DrillSpot? next = null;
        float best = float.MaxValue;
        for (int i = 0; i < spots.Count; i++)
        {
            Level9DrillSpot? s = spots[i];
            if (s == null || s.Drilled)
                continue;
            float d = rig != null ? System.Numerics.Vector3.DistanceSquared(s.Transform.Position, rig.Position) : i;
            if (d < best)
            {
                best = d;
                next = s;
            }
        }
        arrow.SetActive(next != null);
        if (next != null)
            arrow.Transform.Position = next.Transform.Position + new System.Numerics.Vector3(0f, 3.2f, 0f);
    }
}

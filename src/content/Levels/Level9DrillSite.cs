using System.Collections;
using System.Numerics;
using Groundwork.Game.Core;
using Groundwork.Platform;

namespace Groundwork.Content.Levels;

/// <summary>
/// The drilling pattern of level 9: knows its spots, tells how far the hole being drilled has come and which spot
/// is next, and completes the level a moment after the last hole.
/// </summary>
public class Level9DrillSite : Behaviour
{
    public List<Level9DrillSpot?> spots = new();
    public Transform? rig;
    public float completeDelay = 1.5f;

    public int DrilledCount { get; private set; }

    public bool Done => spots.Count > 0 && DrilledCount >= spots.Count;

    /// <summary>0..1: how long the bit has been in the spot it is drilling, of the time a hole takes (0 with the bit out).</summary>
    public float DrillProgress
    {
        get
        {
            float best = 0f;
            for (int i = 0; i < spots.Count; i++)
            {
                Level9DrillSpot? s = spots[i];
                if (s != null && !s.Drilled && s.BitInside)
                    best = MathF.Max(best, s.Held / MathF.Max(s.holdSeconds, 1e-3f));
            }
            return best;
        }
    }

    /// <summary>The spot still to drill nearest the rig (null once all are done).</summary>
    public Transform? NextSpot()
    {
        Transform? next = null;
        float best = float.MaxValue;
        for (int i = 0; i < spots.Count; i++)
        {
            Level9DrillSpot? s = spots[i];
            if (s == null || s.Drilled)
                continue;
            float d = rig != null ? Vector3.DistanceSquared(s.Transform.Position, rig.Position) : i;
            if (d < best)
            {
                best = d;
                next = s.Transform;
            }
        }
        return next;
    }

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
}

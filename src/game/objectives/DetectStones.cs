using System.Collections;
using Groundwork.Game.Core;
using Groundwork.Platform;

namespace Groundwork.Game.Objectives;

/// <summary>
/// The target zone for stones. Each arriving stone starts its own sequence; the first one completes the level 8 s
/// later and switches the level group off, which ends the sequences of the stones behind it. From the 20th stone
/// on, the pre-made bulk of stones is moved into place.
/// </summary>
public class DetectStones : Behaviour
{
    public GameObject? StonesBulk;
    public GameObject? BulkPos;
    public GameObject? Level;
    public int stone;

    private static readonly WaitForSeconds Settle = new(8f);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("Stones"))
            return;
        StartCoroutine(StoneArrived());
    }

    private IEnumerator StoneArrived()
    {
        stone++;
        if (stone >= 20 && StonesBulk != null && BulkPos != null)
            StonesBulk.Transform.MoveTo(BulkPos.Transform.Position, 5f);
        yield return Settle;
        GameManager.instance?.LevelComplete();
        Level?.SetActive(false);
    }
}

using System.Collections;
using Groundwork.Game.Core;
using Groundwork.Platform;

namespace Groundwork.Game.Objectives;

/// <summary>A stretch of road receiving cement blobs: each blob adds to the bar and is cleared away 0.3 s later.</summary>
public class PathDetector : Behaviour
{
    public Image? ProgressBar;

    private static readonly WaitForSeconds ClearDelay = new(0.3f);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("CementMixture"))
            return;
        if (ProgressBar != null)
        {
            ProgressBar.FillAmount += 0.024f;
            if (ProgressBar.FillAmount == 1f)
                GameManager.instance?.LevelComplete();
        }
        StartCoroutine(Clear(other.GameObject));
    }

    private static IEnumerator Clear(GameObject blob)
    {
        yield return ClearDelay;
        blob.SetActive(false);
    }
}

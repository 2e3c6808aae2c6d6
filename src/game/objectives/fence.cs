using System.Collections;
using Groundwork.Game.Core;
using Groundwork.Platform;

namespace Groundwork.Game.Objectives;

/// <summary>
/// The fence-building zone. The player's arrival puts the panels up one every 0.5 s and swaps the walking person
/// for the finished one; the last walker's arrival does the same, takes the vehicle out of the scene and completes
/// the level 40 s after the last panel. The two sequences are independent of each other.
/// </summary>
// The scenes know this component by its lower-case name.
#pragma warning disable CS8981
public class fence : Behaviour
#pragma warning restore CS8981
{
    private const int PanelCount = 5;

    public GameObject?[] fences = new GameObject?[PanelCount];
    public GameObject? prsn1;
    public GameObject? person2;
    public GameObject? rcc;

    private static readonly WaitForSeconds PanelGap = new(0.5f);
    private static readonly WaitForSeconds Closing = new(40f);

    protected override void OnTriggerEnter(Collider other)
    {
        GameObject arriving = other.GameObject;
        if (arriving.CompareTag("Player"))
        {
            Panel(0);
            StartCoroutine(BuildForPlayer());
        }
        if (arriving.CompareTag("last"))
        {
            StopWalker();
            arriving.SetActive(false);
            Panel(0);
            StartCoroutine(BuildForLastWalker());
        }
    }

    private IEnumerator BuildForPlayer()
    {
        for (int i = 1; i < PanelCount; i++)
        {
            yield return PanelGap;
            Panel(i);
        }
        prsn1?.SetActive(false);
        person2?.SetActive(true);
    }

    private IEnumerator BuildForLastWalker()
    {
        for (int i = 1; i < PanelCount; i++)
        {
            yield return PanelGap;
            Panel(i);
        }
        person2?.SetActive(true);
        rcc?.SetActive(false);
        yield return Closing;
        GameManager.instance?.LevelComplete();
    }

    private void Panel(int i)
    {
        if (i < fences.Length)
            fences[i]?.SetActive(true);
    }

    private void StopWalker()
    {
        movetoward? walker = prsn1?.GetComponent<movetoward>();
        if (walker != null)
            walker.Enabled = false;
    }
}

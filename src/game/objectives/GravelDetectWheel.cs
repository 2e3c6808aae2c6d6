using System.Collections;
using Groundwork.Game.Core;
using Groundwork.Platform;

namespace Groundwork.Game.Objectives;

/// <summary>
/// The road roller's wheel zone. Rolled gravel shows up a second later and adds to the progress bar; broken road
/// and loose stones vanish under the wheel; cement is pressed flat and adds twice as much. A bar that reaches
/// full completes the level; only the gravel path also switches the level group off.
/// </summary>
public class GravelDetectWheel : Behaviour
{
    private const float GravelShare = 0.012f;
    private const float CementShare = 0.024f;

    public GameObject? ProgressBar;
    public GameObject? Level;
    public Image? ProgressChart;
    public Material? cementMaterial;

    private static readonly WaitForSeconds ShowDelay = new(1f);

    protected override void Start() => ProgressBar?.SetActive(true);

    protected override void OnTriggerEnter(Collider other)
    {
        GameObject piece = other.GameObject;
        if (piece.CompareTag("Gravel"))
            StartCoroutine(Gravel(piece));
        else if (piece.CompareTag("BrokenRoad"))
            piece.SetActive(false);
        else if (piece.CompareTag("Stones"))
            piece.SetActive(false);
        else if (piece.CompareTag("CementMixture"))
            FlattenCement(piece);
    }

    private IEnumerator Gravel(GameObject piece)
    {
        yield return ShowDelay;
        MeshRenderer? look = piece.GetComponent<MeshRenderer>();
        if (look != null)
            look.Enabled = true;
        if (AddProgress(GravelShare))
        {
            GameManager.instance?.LevelComplete();
            Level?.SetActive(false);
        }
    }

    private void FlattenCement(GameObject piece)
    {
        if (piece.Transform.ChildCount == 0)
            return;
        Transform blob = piece.Transform.GetChild(0);
        blob.ScaleAxisTo(Axis.Y, 0.01f, 1f).OnComplete(() =>
        {
            blob.GameObject.SetActive(false);
            MeshRenderer? look = piece.GetComponent<MeshRenderer>();
            if (look != null)
                look.Material = cementMaterial;
            if (AddProgress(CementShare))
                GameManager.instance?.LevelComplete();
        });
    }

    /// <summary>Adds to the bar; true when the stored fill is now full.</summary>
    private bool AddProgress(float share)
    {
        if (ProgressChart == null)
            return false;
        ProgressChart.FillAmount += share;
        return ProgressChart.FillAmount == 1f;
    }
}

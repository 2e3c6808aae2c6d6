using Groundwork.Platform;

namespace Groundwork.Game.Objectives;

/// <summary>
/// A pile on a road segment. The levelling machine's contact squashes it, reveals the road surface (its parent)
/// and reports the pile to the <see cref="GravelParent"/> of the segment group (its grandparent).
/// Every contact before the pile is gone starts another squash and another report.
/// </summary>
public class GravelMechanism1 : Behaviour
{
    public bool isReplaceTexture;
    public Material? charcoalMat;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("Buld"))
            return;
        Transform.ScaleAxisTo(Axis.Y, 0.03f, 0.5f).OnComplete(Flattened);
    }

    private void Flattened() => Piles.Flattened(this, isReplaceTexture, charcoalMat);
}

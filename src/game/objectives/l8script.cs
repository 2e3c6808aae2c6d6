using Groundwork.Game.Core;
using Groundwork.Platform;

namespace Groundwork.Game.Objectives;

/// <summary>
/// The quick twin of <see cref="GravelMechanism1"/>: the pile is squashed in 0.1 s, and in level 4 an effect and an
/// extra object come on with the road surface.
/// </summary>
public class l8script : Behaviour
{
    public bool isReplaceTexture;
    public Material? charcoalMat;
    public GameObject? pe;
    public GameObject? mesh;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("Buld"))
            return;
        Transform.ScaleAxisTo(Axis.Z, -0.07f, 0.1f);
        Transform.ScaleAxisTo(Axis.Y, 0.01f, 0.1f).OnComplete(Flattened);
    }

    private void Flattened() => Piles.Flattened(this, isReplaceTexture, charcoalMat, ShowLevel4Extras);

    private void ShowLevel4Extras()
    {
        if (Preferences.Instance.Level == 4)
        {
            pe?.SetActive(true);
            mesh?.SetActive(true);
        }
    }
}

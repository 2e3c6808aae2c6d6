/*
 * Ends a squash by showing the renderer of the pile's parent, calling ChildInc on the GravelParent
 * one level above that, and switching the pile off.
 */
using Groundwork.Platform;

namespace Groundwork.Game.Objectives;

/// <summary>What every flattened pile does once its squash is over.</summary>
internal static class Piles
{
    public static void Flattened(Component pile, bool replaceTexture, Material? roadMaterial, Action? onSurfaceShown = null)
    {
        Transform? surface = pile.Transform.Parent;
        MeshRenderer? look = surface?.GameObject.GetComponent<MeshRenderer>();
        if (look != null)
            look.Enabled = true;
        // Runs even when the parent has no renderer, and before any material swap.
        onSurfaceShown?.Invoke();
        if (look != null && replaceTexture)
            look.Material = roadMaterial;
        surface?.Parent?.GameObject.GetComponent<GravelParent>()?.ChildInc();
        pile.GameObject.SetActive(false);
    }
}

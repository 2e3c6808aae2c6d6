using Groundwork.Game.Machines;
using Groundwork.Platform;

namespace Groundwork.Content.Levels.Bonus;

/// <summary>
/// The RELEASE of a hook crane: the load on the hook is let go where it hangs, as the device puts a load down in
/// a drop zone, so it can be set down anywhere the player sees fit (and taken again a moment later).
/// </summary>
public class HookRelease : Behaviour
{
    public AttachOnCollision_QR2? grab;
    private GameObject? here;

    public void Release()
    {
        GameObject? load = grab?.picked;
        if (grab == null || load == null)
            return;
        // Not let go inside the ground or a slab: it would drop out of the world. It is on its way up out of it.
        if (grab.GetComponent<HookLoadGuard>() is { Sunk: true } || BonusKit.Sunk(grab))
            return;
        // The device slides a load it puts down to the drop point's place under the load's parent: here, its own.
        here ??= new GameObject("ReleasePoint");
        here.Transform.SetParent(grab.parent, false);
        here.Transform.Position = load.Transform.Position;
        grab.Detach(here.Transform);
    }
}

using System.Numerics;
using Groundwork.Game.Machines;
using Groundwork.Platform;

namespace Groundwork.Content.Levels;

/// <summary>
/// A ring on the ground under the empty hook, as wide as the hook's catch: where it lies on a load, lowering the
/// hook latches it. A hook seen from behind and above gives no sense of where it hangs over the ground.
/// </summary>
public class CatchRing : Behaviour
{
    public Transform? hook;
    public AttachOnCollision_QR2? attach;
    public GameObject? ring;
    public float groundHeight = 0.03f;

    protected override void LateUpdate()
    {
        if (hook == null || ring == null)
            return;
        bool show = attach == null || attach.picked == null;
        if (ring.ActiveSelf != show)
            ring.SetActive(show);
        Vector3 p = hook.Position;
        ring.Transform.Position = new Vector3(p.X, groundHeight, p.Z);
    }
}

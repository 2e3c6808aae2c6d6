using System.Numerics;
using Groundwork.Game.Machines;
using Groundwork.Platform;

namespace Groundwork.Content.Levels.Bonus;

/// <summary>
/// A load on the hook rides as part of the hook (a trigger), so nothing in the physics stops it where it is lowered
/// onto a slab, a lorry's bed, the ground or another load: it would pass through. While a load is on the hook the
/// reel pays out no more rope once the load's underside is about to meet something solid (looking ahead by the
/// rope the reel still pays out while it slows), so the load comes to rest just over it, and can be let go there
/// or lifted again. Reeling in is never held back.
/// </summary>
public class HookLoadGuard : Behaviour
{
    /// <summary>How far over what lies under it a lowered load stops (metres).</summary>
    public const float Gap = 0.03f;

    // The hook and the load on it run on a little past where the reel stops (the rope stretches under the load).
    private const float RunOn = 0.12f;

    // How deep in what lies under it a load counts as sunk in (taken up by a hook let down through the ground, or
    // swung into it): the hint then says to lift it, and RELEASE waits.
    private const float SunkIn = 0.05f;

    public AttachOnCollision_QR2? grab;
    public Rope? rope;

    /// <summary>The crane: its own parts (the rope, the hook, the load on it) are never in the way.</summary>
    public Transform? machine;

    private bool landed, lifted;
    private GameObject? held;

    /// <summary>The load on the hook, lifted since it was taken, has come down onto something solid (within a few centimetres of it) and not been lifted off again.</summary>
    public bool Resting { get; private set; }

    /// <summary>The load on the hook is down inside what lies under it.</summary>
    public bool Sunk => Clearance < -SunkIn;

    /// <summary>Lowering was held back this frame.</summary>
    public bool Stopped { get; private set; }

    /// <summary>Metres from the underside of the load on the hook down to what lies under it (negative: in it).</summary>
    public float Clearance { get; private set; } = float.PositiveInfinity;

    protected override void LateUpdate()
    {
        Resting = false;
        Stopped = false;
        Clearance = float.PositiveInfinity;
        GameObject? load = grab?.picked;
        if (!ReferenceEquals(load, held))
        {
            held = load;
            landed = lifted = false;
        }
        BoxCollider? box = load != null && !load.IsDestroyed ? load.GetComponent<BoxCollider>() : null;
        if (box == null || rope == null || machine == null)
            return;
        float coming = MathF.Max(rope.Velocity, 0f) / MathF.Max(rope.Damping, 0.5f);
        Clearance = Under(box, Gap + coming + RunOn + 1f);
        Resting = Clearance < Gap + 0.05f;
        // Once down on it the load stays down until it is lifted off: paid out again as it sways up on its rope,
        // it would sink in a little at each swing.
        if (Clearance > 0.3f)
        {
            landed = false;
            lifted = true;
        }
        landed |= Resting;
        // A load just taken lies where it lay: it is "down" only once it has been lifted and lowered again.
        Resting = landed && lifted;
        if (rope.TargetVelocity > 0f && (landed || Clearance < Gap + coming + RunOn * MathF.Min(1f, rope.Velocity)))
        {
            rope.TargetVelocity = 0f;
            Stopped = true;
        }
    }

    // The least height of the load's underside over what is under it, down rays through nine points of its
    // underside from a metre over it (so a load a little sunk in still finds the surface it is in).
    private float Under(BoxCollider box, float reach)
    {
        Transform t = box.Transform;
        Vector3 h = box.Size / 2f;
        float least = float.PositiveInfinity;
        for (int i = 0; i < 9; i++)
        {
            float fx = i % 3 - 1, fz = i / 3 - 1;
            Vector3 p = t.TransformPoint(box.Center + new Vector3(fx * h.X, -h.Y, fz * h.Z));
            Vector3 from = p + new Vector3(0f, 1f, 0f);
            if (Physics.Raycast(from, -Vector3.UnitY, out RaycastHit hit, reach + 1f, machine))
                least = MathF.Min(least, p.Y - hit.Point.Y);
        }
        return least;
    }
}

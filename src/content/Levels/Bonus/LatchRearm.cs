using System.Numerics;
using Groundwork.Game.Machines;
using Groundwork.Platform;

namespace Groundwork.Content.Levels.Bonus;

/// <summary>
/// A hook that has just let a load go latches it again only once it has been lifted clear of it. The hook's device
/// gives a let-go load its tag back a moment after the let-go, so a hook still coming down (the key held a moment
/// longer, the drop zone having let the load go as the hook came down onto it) took the load straight back and the
/// count fell. A person who wants the load again lifts the hook off it and lowers it once more; that latches.
/// </summary>
public class LatchRearm : Behaviour
{
    /// <summary>How far over the load's lifting ring the hook has to come to be clear of it (metres).</summary>
    public float clearance = 1f;

    // Or how far beside it: taken off somewhere else in the meantime.
    private const float Away = 5f;

    // How far the hook has to come up again from the lowest it went after the let-go.
    private const float Lift = 0.5f;

    private float lowest;

    public AttachOnCollision_QR2? grab;

    private GameObject? watched, cleared;

    /// <summary>The load let go last, while the hook has not yet been lifted clear of it (it cannot latch it then).</summary>
    public GameObject? Waiting => watched;

    protected override void LateUpdate()
    {
        if (grab == null)
            return;
        GameObject? load = grab.lastobject;
        if (grab.picked != null || load == null || load.IsDestroyed)
        {
            // Another load taken meanwhile: the one waited on can be taken again as the device would have it.
            if (watched != null && !watched.IsDestroyed && !ReferenceEquals(watched, grab.picked))
                Free(watched);
            watched = cleared = null;
            return;
        }
        if (ReferenceEquals(load, cleared))
            return;
        Vector3 hook = grab.Transform.Position, ring = load.Transform.Position;
        if (!ReferenceEquals(load, watched))
        {
            watched = load;
            lowest = hook.Y;
        }
        lowest = MathF.Min(lowest, hook.Y);
        float aside = new Vector2(hook.X - ring.X, hook.Z - ring.Z).Length();
        // Lifted: on its way up again, and over the load. (A load let go over its spot falls away from a hook still
        // coming down, so being over it is not enough.) Beside it only counts well away: a hook swinging free after
        // the let-go passes close beside its load.
        if ((hook.Y > ring.Y + clearance && hook.Y > lowest + Lift) || aside > Away)
        {
            Free(load);
            cleared = load;
            watched = null;
            return;
        }
        if (load.CompareTag(grab.tagToAttach))
            load.Tag = grab.newtag;
    }

    // The load can be taken again, with the tag the device gives a let-go load.
    private void Free(GameObject load)
    {
        if (grab != null && grab.oldtag && load.CompareTag(grab.newtag))
            load.Tag = grab.tagToAttach;
    }
}

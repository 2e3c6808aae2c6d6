using Groundwork.Game.Machines;
using Groundwork.Platform;

namespace Groundwork.Content.Levels;

/// <summary>
/// Joins the pick-up device under the hook to the rope it hangs from. The rope makes its links when it first
/// runs, so the rope end the device loads with a taken load's mass is only known then: this hands it over
/// before any start step, and gives the end link the hook block's own weight.
/// </summary>
public class CraneHookRig : Behaviour
{
    public Rope? rope;
    public AttachOnCollision_QR2? attach;
    public float hookMass = 60f;

    protected override void Awake()
    {
        if (rope == null || attach == null)
            return;
        RopeLink? end = rope.EndLink;
        if (end == null)
            return;
        end.Body.Mass = hookMass;
        attach.ropend = end.GameObject;
    }
}

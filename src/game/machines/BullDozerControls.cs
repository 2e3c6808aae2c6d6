using System.Numerics;
using Groundwork.Platform;

namespace Groundwork.Game.Machines;

/// <summary>
/// The bulldozer's push arm and blade, both tested on local x. The arm's sign is the blade's reversed: arm axis +1
/// lowers the arm angle, blade axis +1 raises the blade angle.
/// </summary>
public class BullDozerControls : Behaviour
{
    public GameObject? arm;
    public GameObject? hand;
    public float minArm, maxArm;
    public float minHand, maxHand;
    public int StateArm;
    public int StateHand;
    public float angle;
    public Vector3 value;

    /// <summary>Keeps the tool out of what it cannot move (none: the joints move as the rule alone allows).</summary>
    public ToolGuard? guard;

    protected override void FixedUpdate()
    {
        StateArm = JointControl.ReadAxis("BulldozerArm");
        StateHand = JointControl.ReadAxis("BulldozerHand");

        JointControl.Step(arm, -StateArm, Axis.X, value, minArm, maxArm, ref angle, guard);
        JointControl.Step(hand, StateHand, Axis.X, value, minHand, maxHand, ref angle, guard);
    }
}

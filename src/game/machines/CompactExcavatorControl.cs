using System.Numerics;
using Groundwork.Platform;

namespace Groundwork.Game.Machines;

/// <summary>
/// The compact excavator: no house swing; boom and forearm turn about local x, the bucket about local z. The house
/// axis is still sampled (its state is kept) but drives nothing.
/// </summary>
public class CompactExcavatorControl : Behaviour
{
    public GameObject? lBow;
    public GameObject? arm;
    public GameObject? hand;
    public float minLBow, maxLBow;
    public float minArm, maxArm;
    public float minHand, maxHand;
    public int StateBody;
    public int StateLBow;
    public int StateArm;
    public int StateHand;
    public float angle;
    public GameObject? handObj;
    public GameObject? objPosition;
    public GameObject? pickParent;
    public GameObject? pickObject;
    public GameObject? projector;
    public GameObject? pos;
    public Vector3 value;
    public Vector3 bodyvalue;

    /// <summary>Keeps the tool out of what it cannot move (none: the joints move as the rule alone allows).</summary>
    public ToolGuard? guard;

    protected override void FixedUpdate()
    {
        StateBody = JointControl.ReadAxis("ExcvatorBody");
        StateLBow = JointControl.ReadAxis("ExcvatorArm");
        StateArm = JointControl.ReadAxis("ExcvatorForeArm");
        StateHand = JointControl.ReadAxis("ExcvatorHand");

        if (StateLBow == 1)
        {
            if (!JointControl.Increase(lBow, Axis.X, value, maxLBow, ref angle, guard))
                JointControl.Increase(arm, Axis.X, value, maxArm, ref angle, guard);
        }
        else if (StateLBow == -1)
        {
            if (!JointControl.Decrease(lBow, Axis.X, value, minLBow, ref angle, guard))
                JointControl.Decrease(arm, Axis.X, value, minArm, ref angle, guard);
        }

        JointControl.Step(arm, StateArm, Axis.X, value, minArm, maxArm, ref angle, guard);
        JointControl.Step(hand, StateHand, Axis.Z, value * 2f, minHand, maxHand, ref angle, guard);
    }
}

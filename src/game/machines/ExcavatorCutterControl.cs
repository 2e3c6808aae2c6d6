using System.Numerics;
using Groundwork.Platform;

namespace Groundwork.Game.Machines;

/// <summary>
/// The cutter excavator: house, boom and forearm, no bucket. Unlike the full excavator a boom at its limit simply
/// stops; the boom axis is never passed on to the forearm.
/// </summary>
public class ExcavatorCutterControl : Behaviour
{
    public GameObject? body;
    public GameObject? lBow;
    public GameObject? arm;
    public float minBody, maxBody;
    public float minLBow, maxLBow;
    public float minArm, maxArm;
    public float minHand, maxHand;
    public int StateBody;
    public int StateLBow;
    public int StateArm;
    private readonly string bodyRot = "ExcvatorBody";
    private readonly string arm1 = "ExcvatorArm";
    private readonly string arm2 = "ExcvatorForeArm";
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
        StateBody = JointControl.ReadAxis(bodyRot);
        StateLBow = JointControl.ReadAxis(arm1);
        StateArm = JointControl.ReadAxis(arm2);

        JointControl.Step(body, StateBody, Axis.Y, bodyvalue, minBody, maxBody, ref angle, guard);
        JointControl.Step(lBow, StateLBow, Axis.Z, value, minLBow, maxLBow, ref angle, guard);
        JointControl.Step(arm, StateArm, Axis.Z, value, minArm, maxArm, ref angle, guard);
    }
}

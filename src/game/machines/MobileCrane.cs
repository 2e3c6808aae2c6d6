using System.Numerics;
using Groundwork.Platform;

namespace Groundwork.Game.Machines;

/// <summary>
/// The telescopic truck crane: slews the superstructure about local y, luffs the boom about local x and runs the
/// two boom sections along local z. It answers only while the truck's player control is on, so the crane and the
/// chassis are never driven by someone else's controls.
/// </summary>
public class MobileCrane : Behaviour
{
    public GameObject? body;
    public GameObject? lBow;
    public GameObject? arm2;
    public GameObject? arm3;
    public float minBody, maxBody;
    public float minLBow, maxLBow;
    public float maxArmEx, minArmEx;
    public int StateBody;
    public int StateLBow;
    public int StateArm;
    public GameObject? position;
    public GameObject? projector;
    public string bodycontroll = "";
    public string LBowRotation = "";
    public string ArmEx = "";
    public Vector3 speedY = new(0f, 0.4f, 0f);
    public Vector3 speedX = new(0.4f, 0f, 0f);
    public Vector3 armspeed = new(0f, 0f, 0.01f);
    public float angle;
    private VehicleController? control;

    protected override void Start() => control = GetComponent<VehicleController>();

    protected override void FixedUpdate()
    {
        if (control == null || !control.PlayerControl)
            return;
        if (position != null && projector != null)
            projector.Transform.Position = position.Transform.Position;

        StateBody = JointControl.ReadAxis(bodycontroll);
        StateLBow = JointControl.ReadAxis(LBowRotation);
        StateArm = JointControl.ReadAxis(ArmEx);

        JointControl.Step(body, StateBody, Axis.Y, speedY, minBody, maxBody, ref angle);
        JointControl.Step(lBow, StateLBow, Axis.X, speedX, minLBow, maxLBow, ref angle);
        CraneTelescope.Step(arm2, arm3, StateArm, armspeed, maxArmEx, minArmEx);
    }
}

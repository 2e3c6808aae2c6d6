using System.Collections;
using System.Numerics;
using Groundwork.Platform;

namespace Groundwork.Game.Machines;

/// <summary>
/// The telescopic crane with a rope and fixed axis names. When it starts it reels the rope in for one second, so
/// the hook hangs clear of the ground at the start of the level.
/// </summary>
public class MobileCraning : Behaviour
{
    private const string BodyAxis = "bodycontroll";
    private const string BoomAxis = "LBowRotation";
    private const string ArmAxis = "ArmEx";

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
    public GameObject? Rope;
    public Vector3 speedY = new(0f, 0.4f, 0f);
    public Vector3 speedX = new(0.4f, 0f, 0f);
    public Vector3 armspeed = new(0f, 0f, 0.01f);
    public float angle;
    private VehicleController? control;

    protected override void Start()
    {
        control = GetComponent<VehicleController>();
        StartCoroutine(ShortenRope());
    }

    private IEnumerator ShortenRope()
    {
        RopeController? reel = Rope?.GetComponent<RopeController>();
        reel?.DownRope(true);
        yield return new WaitForSeconds(1f);
        reel?.DownRope(false);
    }

    protected override void FixedUpdate()
    {
        if (control == null || !control.PlayerControl)
            return;
        StateBody = JointControl.ReadAxis(BodyAxis);
        StateLBow = JointControl.ReadAxis(BoomAxis);
        StateArm = JointControl.ReadAxis(ArmAxis);

        JointControl.Step(body, StateBody, Axis.Y, speedY, minBody, maxBody, ref angle);
        JointControl.Step(lBow, StateLBow, Axis.X, speedX, minLBow, maxLBow, ref angle);
        CraneTelescope.Step(arm2, arm3, StateArm, armspeed, maxArmEx, minArmEx);
    }
}

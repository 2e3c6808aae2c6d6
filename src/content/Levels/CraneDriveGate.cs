using Groundwork.Content.Ui;
using Groundwork.Game.Machines;
using Groundwork.Platform;

namespace Groundwork.Content.Levels;

/// <summary>
/// Keeps the truck crane from driving unless it is stowed: boom down on its rest facing forward, both sections in
/// and the outriggers up. The boom rests at 0 and luffs up to positive angles; the sections run out to negative z. While it is not, the engine stays cut, and a try at driving shows the reason.
/// </summary>
public class CraneDriveGate : Behaviour
{
    /// <summary>What the hint says, its keys by mark (filled from the key table as it shows).</summary>
    public static readonly string Reason = "The crane cannot drive like this: swing the boom to the front (" + KeyText.Pair(GameKeys.CraneBody)
        + "), lower it (" + KeyText.Axis(GameKeys.CraneBoom, false) + "), retract it (" + KeyText.Axis(GameKeys.CraneTelescope, false)
        + ") and lift the outriggers (" + KeyText.Button(GameKeys.Outriggers) + ").";

    public MobileCrane? crane;
    public CraneOutriggers? outriggers;
    public VehicleController? vehicle;
    public GameObject? hint;
    public float boomTolerance = 3f;
    public float slewTolerance = 6f;
    public float sectionTolerance = 0.03f;
    public float hintSeconds = 3f;

    private float hintLeft;

    public bool Stowed { get; private set; } = true;

    protected override void FixedUpdate()
    {
        Stowed = IsStowed();
        if (vehicle == null)
            return;
        if (Stowed)
        {
            if (!vehicle.EngineRunning)
                vehicle.StartEngine();
        }
        else
        {
            if (vehicle.EngineRunning)
                vehicle.StopEngine();
            ControlAxes axes = Engine.Current.Axes;
            if (vehicle.PlayerControl && (axes.Get(VehicleController.ThrottleAxis) != 0f || axes.Get(VehicleController.SteerAxis) != 0f))
                hintLeft = hintSeconds;
        }
        if (hintLeft > 0f)
            hintLeft -= Time.FixedDeltaTime;
        if (hint != null && hint.ActiveSelf != hintLeft > 0f)
        {
            if (hintLeft > 0f && hint.GetComponent<Label>() is { } text)
                text.Text = KeyText.Fill(Reason);
            hint.SetActive(hintLeft > 0f);
        }
    }

    private bool IsStowed()
    {
        if (outriggers != null && !outriggers.IsIn)
            return false;
        if (crane == null)
            return true;
        if (crane.lBow != null && JointControl.WrappedAngle(crane.lBow.Transform, Axis.X) > boomTolerance)
            return false;
        if (crane.body != null && MathF.Abs(JointControl.WrappedAngle(crane.body.Transform, Axis.Y)) > slewTolerance)
            return false;
        if (crane.arm2 != null && crane.arm2.Transform.LocalPosition.Z < -sectionTolerance)
            return false;
        return crane.arm3 == null || crane.arm3.Transform.LocalPosition.Z >= -sectionTolerance;
    }
}

using System.Numerics;
using Groundwork.Platform;

namespace Groundwork.Game.Machines;

/// <summary>
/// The drilling rig. It keeps its own copy of the arm and drill-head Euler angles from the moment it starts and
/// writes them to the joints, so a pose given to the joints by anything else is lost at the driller's next move.
/// The arm pitch axis passes on to the drill head's pitch once the arm is at its limit.
/// </summary>
public class Driller : Behaviour
{
    public GameObject? arm;
    public GameObject? drill;
    public float arm_min_limit, arm_max_limit;
    public float drill_min_limit, drill_max_limit;
    public float movement_speed = 2f;
    public string drill_hor = "";
    public string drill_ver = "";
    public string arm_ver = "";
    public int drill_input_hor;
    public int arm_input;
    public bool canControll = true;
    private Vector3 arm_rot;
    private Vector3 drill_rot;
    private float arm_angle;
    private float drill_angle;

    /// <summary>Keeps the boom and feed out of what they cannot move (none: they move as the limits alone allow).</summary>
    public ToolGuard? guard;

    protected override void Start()
    {
        if (arm != null)
            arm_rot = arm.Transform.LocalEulerAngles;
        if (drill != null)
            drill_rot = drill.Transform.LocalEulerAngles;
    }

    protected override void FixedUpdate()
    {
        if (!canControll)
            return;
        arm_input = JointControl.ReadAxis(arm_ver);
        drill_input_hor = JointControl.ReadAxis(drill_hor);

        if (arm_input == 1)
        {
            arm_angle = JointControl.Wrap(arm_rot.X);
            if (arm_angle > arm_min_limit)
            {
                if (!Refused(arm, arm_rot - new Vector3(movement_speed, 0f, 0f)))
                {
                    arm_rot.X -= movement_speed;
                    ApplyArm();
                }
            }
            else
            {
                drill_angle = JointControl.Wrap(drill_rot.X);
                if (drill_angle > drill_min_limit)
                {
                    if (!Refused(drill, drill_rot - new Vector3(movement_speed, 0f, 0f)))
                    {
                        drill_rot.X -= movement_speed;
                        ApplyDrill();
                    }
                }
            }
        }
        else if (arm_input == -1)
        {
            arm_angle = JointControl.Wrap(arm_rot.X);
            if (arm_angle < arm_max_limit)
            {
                if (!Refused(arm, arm_rot + new Vector3(movement_speed, 0f, 0f)))
                {
                    arm_rot.X += movement_speed;
                    ApplyArm();
                }
            }
            else
            {
                drill_angle = JointControl.Wrap(drill_rot.X);
                if (drill_angle < drill_max_limit)
                {
                    if (!Refused(drill, drill_rot + new Vector3(movement_speed, 0f, 0f)))
                    {
                        drill_rot.X += movement_speed;
                        ApplyDrill();
                    }
                }
            }
        }

        if (drill_input_hor == 1)
        {
            drill_angle = JointControl.Wrap(drill_rot.Y);
            if (drill_angle < drill_max_limit)
            {
                if (!Refused(drill, drill_rot + new Vector3(0f, movement_speed, 0f)))
                {
                    drill_rot.Y += movement_speed;
                    ApplyDrill();
                }
            }
        }
        else if (drill_input_hor == -1)
        {
            drill_angle = JointControl.Wrap(drill_rot.Y);
            if (drill_angle > drill_min_limit)
            {
                if (!Refused(drill, drill_rot - new Vector3(0f, movement_speed, 0f)))
                {
                    drill_rot.Y -= movement_speed;
                    ApplyDrill();
                }
            }
        }
    }

    // A refused step leaves the stored angles as they are, so the joint holds where it stands.
    private bool Refused(GameObject? joint, Vector3 euler) =>
        guard != null && joint != null && guard.Refuses(joint.Transform, Rotations.FromEuler(euler));

    private void ApplyArm()
    {
        if (arm != null)
            arm.Transform.LocalEulerAngles = arm_rot;
    }

    private void ApplyDrill()
    {
        if (drill != null)
            drill.Transform.LocalEulerAngles = drill_rot;
    }
}

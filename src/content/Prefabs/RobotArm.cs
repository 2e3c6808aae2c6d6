/*
 * Builds an industrial arm out of primitive shapes and wires up the scripts that drive it. The
 * root carries two separate branches: the chain Column, Shoulder, Elbow, and the Hand with its
 * gripper. RobotArmControl moves the hand, then RobotArmLinkage reads the hand's local position in
 * LateUpdate and rotates the three joints to follow it. RobotArmParts hands callers the pieces
 * they need afterwards, such as the control, which stays off until it is enabled.
 */
using System.Numerics;
using Groundwork.Game.Machines;
using Groundwork.Platform;

namespace Groundwork.Content.Prefabs;

public sealed class RobotArmParts
{
    public required GameObject Root { get; init; }
    public required RobotArmControl Control { get; init; }
    public required Transform Hand { get; init; }
    public required AttachOnCollision_QR2 Grab { get; init; }
}

public static partial class Machines
{
    public static readonly Color RobotOrange = Color.FromHex("#F28C28");
    /// <summary>
    /// Shared with RobotArmLinkage, which solves the shoulder and elbow angles from these same
    /// lengths, so the drawn links and the computed bend change together.
    /// </summary>
    public const float RobotUpperArm = 1.25f, RobotForearm = 1.3f, RobotShoulderHeight = 1.05f;

    /// <summary>
    /// A six-axis-looking industrial arm on a pedestal, facing +X. Its control moves "Hand" (with the gripper and
    /// its pick-up trigger) inside a box and a sphere around "Reach"; <see cref="RobotArmLinkage"/> turns the
    /// column and bends the shoulder and elbow so the links always meet the hand. The control starts switched off.
    /// Box: x 0.45..2.35 forward, y 0.95..2.2 up, z -1.55..1.55 sideways; sphere radius 1.7 around (1.3, 1.3, 0).
    /// </summary>
    public static RobotArmParts RobotArm(Vector3 position, float yawDegrees, Transform? parent, string sideways, string upDown, string reach)
    {
        GameObject root = Build.Root("RobotArm", position, yawDegrees, parent);
        Build.Visual("Pedestal", root.Transform, Primitives.Cylinder, Palette.DarkSteel, new Vector3(0f, 0.3f, 0f), new Vector3(0.9f, 0.6f, 0.9f));
        Build.Visual("Flange", root.Transform, Primitives.Cylinder, Palette.Counterweight, new Vector3(0f, 0.62f, 0f), new Vector3(1.0f, 0.06f, 1.0f));
        Build.BoxCollider(root, new Vector3(0f, 0.3f, 0f), new Vector3(0.9f, 0.6f, 0.9f));

        Transform column = Build.Node("Column", root.Transform, new Vector3(0f, 0.65f, 0f)).Transform;
        Build.Visual("Turret", column, Primitives.Cylinder, RobotOrange, new Vector3(0f, 0.15f, 0f), new Vector3(0.75f, 0.3f, 0.75f));
        Build.Box("Riser", column, RobotOrange, new Vector3(0f, 0.3f, 0f), new Vector3(0.45f, 0.5f, 0.5f));
        Build.Box("Motor", column, Palette.Counterweight, new Vector3(-0.25f, 0.35f, 0f), new Vector3(0.3f, 0.3f, 0.3f));

        // The column node sits at y 0.65, so the local offset is 1.05 - 0.65 = 0.4 and the joint
        // lands at RobotShoulderHeight in root space. It must stay on the column's axis, because
        // the linkage measures horizontal distance from there.
        Transform shoulder = Build.Node("Shoulder", column, new Vector3(0f, RobotShoulderHeight - 0.65f, 0f)).Transform;
        Build.Visual("ShoulderJoint", shoulder, Primitives.Cylinder, Palette.Counterweight, Vector3.Zero, new Vector3(0.36f, 0.6f, 0.36f), new Vector3(90f, 0f, 0f));
        Build.Box("UpperArm", shoulder, RobotOrange, new Vector3(RobotUpperArm / 2f, 0f, 0f), new Vector3(RobotUpperArm, 0.26f, 0.3f));
        // Sits at the far end of the upper arm and inherits the shoulder's roll, so the linkage
        // sets only the bend between the two links.
        Transform elbow = Build.Node("Elbow", shoulder, new Vector3(RobotUpperArm, 0f, 0f)).Transform;
        Build.Visual("ElbowJoint", elbow, Primitives.Cylinder, Palette.Counterweight, Vector3.Zero, new Vector3(0.3f, 0.45f, 0.3f), new Vector3(90f, 0f, 0f));
        Build.Box("Forearm", elbow, RobotOrange, new Vector3(RobotForearm / 2f, 0f, 0f), new Vector3(RobotForearm, 0.2f, 0.22f));
        Build.Box("Cable", elbow, Palette.Counterweight, new Vector3(RobotForearm / 2f, 0.13f, 0f), new Vector3(RobotForearm * 0.8f, 0.05f, 0.06f));

        // Parented to the root, not the elbow: the linkage reads this local position as root
        // space, and under the elbow its own output would feed back into it. From this start pose
        // the shoulder rolls to about 81 degrees and the elbow to about -102.
        Transform hand = Build.Node("Hand", root.Transform, new Vector3(1.4f, 1.7f, 0f)).Transform;
        Build.Visual("Wrist", hand, Primitives.Cylinder, Palette.Steel, new Vector3(0f, 0.05f, 0f), new Vector3(0.2f, 0.14f, 0.2f));
        Build.Box("Palm", hand, Palette.DarkSteel, new Vector3(0f, -0.05f, 0f), new Vector3(0.32f, 0.06f, 0.18f));
        Build.Box("FingerLeft", hand, Palette.Steel, new Vector3(-0.13f, -0.15f, 0f), new Vector3(0.04f, 0.16f, 0.12f));
        Build.Box("FingerRight", hand, Palette.Steel, new Vector3(0.13f, -0.15f, 0f), new Vector3(0.04f, 0.16f, 0.12f));
        // Fills the 0.22 gap between the fingers' inner faces, at x -0.11 and 0.11.
        BoxCollider pick = Build.BoxCollider(hand.GameObject, new Vector3(0f, -0.17f, 0f), new Vector3(0.22f, 0.14f, 0.22f), isTrigger: true);
        AttachOnCollision_QR2 grab = hand.GameObject.AddComponent<AttachOnCollision_QR2>();
        grab.pick_collider = pick;
        grab.drop_collider = pick;

        Transform reachPoint = Build.Node("Reach", root.Transform, new Vector3(1.3f, 1.3f, 0f)).Transform;
        RobotArmControl control = root.AddComponent<RobotArmControl>();
        control.hand = hand.GameObject;
        control.point = reachPoint.GameObject;
        control.Front = 2.35f;
        control.Back = 0.45f;
        control.Up = 2.2f;
        control.Down = 0.95f;
        control.Left = 1.55f;
        control.Right = -1.55f;
        control.radius = 1.7f;
        control.speed = 0.012f;
        // Sounds.Dress also reads these three names from the control to tie the hydraulic sound to
        // its axes, and skips empty ones.
        control.leftright = sideways;
        control.updown = upDown;
        control.forback = reach;
        control.Enabled = false;

        // Stays enabled while the control is off, so the links still take their pose from the
        // hand. All four transforms must be set, or LateUpdate returns without posing anything.
        RobotArmLinkage linkage = root.AddComponent<RobotArmLinkage>();
        linkage.hand = hand;
        linkage.column = column;
        linkage.shoulder = shoulder;
        linkage.elbow = elbow;
        return new RobotArmParts { Root = root, Control = control, Hand = hand, Grab = grab };
    }
}

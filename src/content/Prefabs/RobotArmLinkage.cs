using System.Numerics;
using Groundwork.Platform;

namespace Groundwork.Content.Prefabs;

/// <summary>
/// Keeps the arm's links on its hand: the column turns to face the hand, and the shoulder and elbow bend (elbow
/// up) so that the forearm ends above the wrist. The control moves only the hand; this is how the arm follows.
/// </summary>
public sealed class RobotArmLinkage : Behaviour
{
    public Transform? hand, column, shoulder, elbow;

    protected override void LateUpdate()
    {
        if (hand == null || column == null || shoulder == null || elbow == null)
            return;
        Vector3 h = hand.LocalPosition + new Vector3(0f, 0.12f, 0f);
        float yaw = MathF.Atan2(-h.Z, h.X) * Rotations.Rad2Deg;
        column.LocalRotation = Rotations.FromEuler(0f, yaw, 0f);

        float r = MathF.Sqrt(h.X * h.X + h.Z * h.Z);
        float up = h.Y - Machines.RobotShoulderHeight;
        float l1 = Machines.RobotUpperArm, l2 = Machines.RobotForearm;
        float d = Math.Clamp(MathF.Sqrt(r * r + up * up), 0.05f, l1 + l2 - 0.001f);
        float toTarget = MathF.Atan2(up, r);
        float atShoulder = MathF.Acos(Math.Clamp((l1 * l1 + d * d - l2 * l2) / (2f * l1 * d), -1f, 1f));
        float atElbow = MathF.Acos(Math.Clamp((l1 * l1 + l2 * l2 - d * d) / (2f * l1 * l2), -1f, 1f));
        // Roll about local z raises local +x: the upper arm points toward the target and above it, the forearm folds back down.
        shoulder.LocalRotation = Rotations.FromEuler(0f, 0f, (toTarget + atShoulder) * Rotations.Rad2Deg);
        elbow.LocalRotation = Rotations.FromEuler(0f, 0f, -(MathF.PI - atElbow) * Rotations.Rad2Deg);
    }
}

using System.Numerics;
using Groundwork.Platform;

namespace Groundwork.Game.Machines;

/// <summary>
/// A robot arm whose hand steps inside a box and inside a sphere around <see cref="point"/>. The candidate position
/// accumulates over the three axes of one step, so a move the sphere refused can ride along with a later one it
/// accepts.
/// </summary>
public class RobotArmControl : Behaviour
{
    public GameObject? hand;
    public GameObject? point;
    public float Left, Right, Up, Down, Front, Back;
    public float speed = 0.1f;
    public float radius = 0.5f;
    public string leftright = "", updown = "", forback = "";
    public int ArmUpDown;
    public int ArmLeftRight;
    public int ArmForwardBack;
    private Vector3 vec;

    protected override void FixedUpdate()
    {
        ArmUpDown = JointControl.ReadAxis(updown);
        ArmLeftRight = JointControl.ReadAxis(leftright);
        ArmForwardBack = JointControl.ReadAxis(forback);
        if (hand == null)
            return;
        vec = hand.Transform.LocalPosition;

        if (ArmUpDown == -1)
        {
            if (vec.Y > Down)
                vec.Y -= speed;
            CheckPos(vec);
        }
        else if (ArmUpDown == 1)
        {
            if (vec.Y < Up)
                vec.Y += speed;
            CheckPos(vec);
        }

        if (ArmLeftRight == 1)
        {
            if (vec.Z > Right)
                vec.Z -= speed;
            CheckPos(vec);
        }
        else if (ArmLeftRight == -1)
        {
            if (vec.Z < Left)
                vec.Z += speed;
            CheckPos(vec);
        }

        if (ArmForwardBack == -1)
        {
            if (vec.X > Back)
                vec.X -= speed;
            CheckPos(vec);
        }
        else if (ArmForwardBack == 1)
        {
            if (vec.X < Front)
                vec.X += speed;
            CheckPos(vec);
        }
    }

    /// <summary>Moves the hand to <paramref name="vec"/> only if it lies strictly inside the sphere.</summary>
    public void CheckPos(Vector3 vec)
    {
        if (hand == null || point == null)
            return;
        if (Vector3.Distance(vec, point.Transform.LocalPosition) < radius)
            hand.Transform.LocalPosition = vec;
    }
}

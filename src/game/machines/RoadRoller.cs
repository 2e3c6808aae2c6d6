using System.Numerics;
using Groundwork.Platform;

namespace Groundwork.Game.Machines;

/// <summary>
/// Makes the roller drum trail the steered front: each physics step the drum turns a physics-step-length share of
/// the way toward <see cref="other"/>, which itself keeps only the heading of <see cref="wheel"/>. Reads no input.
/// </summary>
public class RoadRoller : Behaviour
{
    public GameObject? wheel;
    public GameObject? roller;
    public GameObject? other;
    private Quaternion vec;

    protected override void FixedUpdate()
    {
        if (wheel == null || roller == null || other == null)
            return;
        Transform drum = roller.Transform;
        Transform carrier = other.Transform;
        drum.Rotation = Rotations.Nlerp(drum.Rotation, carrier.Rotation, Time.FixedDeltaTime);

        vec = new Quaternion(0f, wheel.Transform.Rotation.Y, 0f, carrier.Rotation.W);
        // A carrier turned half round (w = 0) under a wheel facing straight ahead (y = 0) leaves nothing to
        // normalise; keep the carrier as it is rather than writing NaN into the pose.
        if (vec.LengthSquared() > 1e-12f)
            carrier.Rotation = vec;
    }
}

using System.Numerics;
using Groundwork.Platform;

namespace Groundwork.Content.Levels.Bonus;

/// <summary>A level camera that keeps a fixed side view of a craft going straight up and down, eased in height.</summary>
public class ChaseCamera : Behaviour
{
    public Transform? target;
    public Vector3 offset = new(28f, 3f, -30f);
    public float lookUp = 5f;
    public float ease = 3f;

    protected override void LateUpdate()
    {
        if (target == null)
            return;
        Vector3 goal = new(target.Position.X + offset.X, target.Position.Y + offset.Y, target.Position.Z + offset.Z);
        Vector3 now = Transform.Position;
        float k = 1f - MathF.Exp(-ease * Time.UnscaledDeltaTime);
        Transform.Position = Vector3.Lerp(now, goal, Math.Clamp(k, 0f, 1f));
        Transform.LookAt(target.Position + new Vector3(0f, lookUp, 0f));
    }
}

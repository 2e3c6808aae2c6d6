using System.Numerics;
using Groundwork.Platform;

namespace Groundwork.Content.Kit;

/// <summary>
/// Where a goal counts, for the goal marker's distance, where that is not a box the physics already has: a box or
/// an upright cylinder in the goal's own frame (a tipping spot counted within a radius, a height to climb to, a
/// stretch of road that counts as through the gate). It takes no part in physics.
/// </summary>
public sealed class GoalArea : Behaviour
{
    /// <summary>Middle of the area in the goal's frame.</summary>
    public Vector3 center;

    /// <summary>The box's size; for a cylinder only its height (y) is read.</summary>
    public Vector3 size;

    /// <summary>Above 0: the area is an upright cylinder of this radius instead of a box.</summary>
    public float radius;

    /// <summary>With <see cref="radius"/>: a ball of that radius instead of a cylinder (the reach of a pull).</summary>
    public bool ball;

    /// <summary>Adds an area to <paramref name="goal"/>: a box of <paramref name="size"/> about <paramref name="center"/>.</summary>
    public static GoalArea Box(GameObject goal, Vector3 center, Vector3 size)
    {
        GoalArea a = goal.AddComponent<GoalArea>();
        a.center = center;
        a.size = size;
        return a;
    }

    /// <summary>Adds an upright cylinder to <paramref name="goal"/>.</summary>
    public static GoalArea Cylinder(GameObject goal, Vector3 center, float radius, float height)
    {
        GoalArea a = goal.AddComponent<GoalArea>();
        a.center = center;
        a.radius = radius;
        a.size = new Vector3(0f, height, 0f);
        return a;
    }

    /// <summary>Adds a ball to <paramref name="goal"/>: the points within <paramref name="radius"/> of <paramref name="center"/>.</summary>
    public static GoalArea Ball(GameObject goal, Vector3 center, float radius)
    {
        GoalArea a = goal.AddComponent<GoalArea>();
        a.center = center;
        a.radius = radius;
        a.ball = true;
        return a;
    }

    /// <summary>The point of the area nearest to <paramref name="world"/>.</summary>
    public Vector3 Nearest(Vector3 world)
    {
        Transform t = Transform;
        Vector3 local = t.InverseTransformPoint(world) - center;
        float halfY = size.Y * 0.5f;
        if (ball)
        {
            float r = local.Length();
            if (r > radius)
                local *= radius / r;
        }
        else if (radius > 0f)
        {
            var flat = new Vector2(local.X, local.Z);
            float r = flat.Length();
            if (r > radius)
                flat *= radius / r;
            local = new Vector3(flat.X, Math.Clamp(local.Y, -halfY, halfY), flat.Y);
        }
        else
        {
            Vector3 half = size * 0.5f;
            local = Vector3.Clamp(local, -half, half);
        }
        return t.TransformPoint(local + center);
    }
}

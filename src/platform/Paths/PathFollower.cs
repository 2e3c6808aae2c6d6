using System.Numerics;

namespace Groundwork.Platform;

/// <summary>
/// Moves its object along the points of a path at a set speed, facing its way, while enabled. Each frame it
/// walks <see cref="Speed"/> × frame time (game time) toward <see cref="NextPoint"/>, passing points without
/// losing the rest of the step; it turns about the vertical to face the way it goes. At the last point it stops
/// and sets <see cref="Finished"/>, or with <see cref="Loop"/> heads for the first point again.
/// </summary>
public sealed partial class PathFollower : Behaviour
{
    public List<Transform> Points { get; set; } = new();
    public float Speed { get; set; } = 1.5f;
    public bool Loop { get; set; }

    /// <summary>Index of the point being walked to.</summary>
    public int NextPoint { get; set; }

    public bool Finished { get; internal set; }

    /// <summary>
    /// Puts the follower where a walk to the end of its path leaves it: on the last point, facing along the last
    /// leg, finished. A looping path has no end and is left alone.
    /// </summary>
    public void JumpToEnd()
    {
        if (Loop || Points.Count == 0)
            return;
        Transform? last = Points[^1];
        if (last == null || last.GameObject.IsDestroyed)
            return;
        Vector3 from = Points.Count > 1 && Points[^2] != null ? Points[^2].Position : Transform.Position;
        Vector3 to = last.Position;
        Transform.Position = to;
        var flat = new Vector3(to.X - from.X, 0f, to.Z - from.Z);
        if (flat.LengthSquared() > 1e-8f)
            Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(flat), Vector3.UnitY);
        NextPoint = Points.Count - 1;
        Finished = true;
    }

    /// <summary>Sends the follower back to the start of its path.</summary>
    public void Restart()
    {
        NextPoint = 0;
        Finished = false;
    }

    protected override void Update()
    {
        if (Finished || Points.Count == 0)
            return;
        float step = MathF.Max(0f, Speed) * Time.DeltaTime;
        Transform self = Transform;
        Vector3 pos = self.Position;
        Vector3 heading = Vector3.Zero;
        int guard = Points.Count * 2 + 2;
        while (step > 0f && guard-- > 0)
        {
            if (NextPoint < 0 || NextPoint >= Points.Count)
                NextPoint = 0;
            Transform? target = Points[NextPoint];
            if (target == null || target.GameObject.IsDestroyed)
            {
                if (!Advance())
                    break;
                continue;
            }
            Vector3 to = target.Position - pos;
            float dist = to.Length();
            if (dist > 1e-6f)
                heading = to / dist;
            if (dist <= step)
            {
                pos = target.Position;
                step -= dist;
                if (!Advance())
                    break;
            }
            else
            {
                pos += to / dist * step;
                step = 0f;
            }
        }
        self.Position = pos;
        var flat = new Vector3(heading.X, 0f, heading.Z);
        if (flat.LengthSquared() > 1e-8f)
            self.Rotation = Rotations.LookRotation(Vector3.Normalize(flat), Vector3.UnitY);
    }

    private bool Advance()
    {
        NextPoint++;
        if (NextPoint < Points.Count)
            return true;
        if (Loop)
        {
            NextPoint = 0;
            return true;
        }
        NextPoint = Points.Count - 1;
        Finished = true;
        return false;
    }
}

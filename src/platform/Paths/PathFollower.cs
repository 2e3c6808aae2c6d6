namespace Groundwork.Platform;

/// <summary>Moves its object along the points of a path at a set speed, facing its way, while enabled.</summary>
public sealed partial class PathFollower : Behaviour
{
    public List<Transform> Points { get; set; } = new();
    public float Speed { get; set; } = 1.5f;
    public bool Loop { get; set; }

    /// <summary>Index of the point being walked to.</summary>
    public int NextPoint { get; set; }

    public bool Finished { get; internal set; }
}

using System.Numerics;

namespace Groundwork.Platform;

/// <summary>One physical link of a rope.</summary>
public sealed class RopeLink
{
    public RopeLink(GameObject gameObject, RigidBody body)
    {
        GameObject = gameObject;
        Body = body;
    }

    public GameObject GameObject { get; }
    public RigidBody Body { get; }
    public Transform Transform => GameObject.Transform;
}

/// <summary>
/// A rope of linked bodies hanging from its object. The reeling velocity approaches <see cref="TargetVelocity"/>
/// at <see cref="Acceleration"/> and comes to rest at <see cref="Damping"/>; a positive velocity pays rope out
/// (adds links), a negative one reels it in (removes links), never below <see cref="MinLinkCount"/> nor above
/// <see cref="MaxLinkCount"/>, and only while <see cref="CanResize"/>.
/// </summary>
public sealed partial class Rope : Behaviour
{
    public float LinkLength { get; set; } = 0.25f;
    public float LinkMass { get; set; } = 1f;
    public int InitialLinkCount { get; set; } = 8;
    public int MinLinkCount { get; set; } = 2;
    public int MaxLinkCount { get; set; } = 60;
    public bool CanResize { get; set; } = true;
    public bool IsLoop { get; set; }
    public float TargetVelocity { get; set; }
    public float Acceleration { get; set; } = 1f;
    public float Damping { get; set; } = 1f;

    /// <summary>Current reeling velocity along the rope, in scene units per second (positive pays out).</summary>
    public float Velocity { get; internal set; }
}

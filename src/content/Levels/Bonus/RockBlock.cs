using System.Numerics;
using Groundwork.Platform;

namespace Groundwork.Content.Levels.Bonus;

/// <summary>
/// A block of the rock face, held in place until the cutter head has worked on it: once the head's trigger has
/// touched it for <see cref="cutSeconds"/> in all, it slides out of the face along <see cref="outward"/> for
/// <see cref="slideSeconds"/>, clear of the blocks beneath it, and drops under gravity. While it is being cut
/// it trembles, so the player sees the drums bite.
/// </summary>
public class RockBlock : Behaviour
{
    public string cutterTag = "CutterHead";
    /// <summary>World direction out of the face, toward the hopper in front of it.</summary>
    public Vector3 outward = -Vector3.UnitZ;
    public float cutSeconds = 2.5f;
    public float slideDistance = 1.4f;
    public float slideSeconds = 0.5f;

    private RigidBody? body;
    private Vector3 home;
    private int touching;
    private float cut;
    private float slid = -1f;

    /// <summary>Cut through: sliding out or already falling.</summary>
    public bool Loose => slid >= 0f;

    /// <summary>How far the cut has gone, 0 to 1.</summary>
    public float CutShare => MathF.Min(1f, cut / MathF.Max(1e-3f, cutSeconds));

    protected override void Start()
    {
        body = GetComponent<RigidBody>();
        home = Transform.Position;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(cutterTag))
            touching++;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(cutterTag) && touching > 0)
            touching--;
    }

    protected override void Update()
    {
        if (slid < 0f)
        {
            if (touching <= 0)
                return;
            cut += Time.DeltaTime;
            if (cut < cutSeconds)
            {
                // A tremble of a couple of centimetres, from the cut so far (no random: the same every run).
                float s = MathF.Sin(cut * 90f) * 0.02f;
                Transform.Position = home + new Vector3(s, -s * 0.5f, 0f);
                return;
            }
            Transform.Position = home;
            slid = 0f;
        }
        if (slid >= slideSeconds)
            return;
        float dt = MathF.Min(Time.DeltaTime, slideSeconds - slid);
        slid += dt;
        Transform.Position += outward * (slideDistance * dt / slideSeconds);
        if (slid < slideSeconds || body == null)
            return;
        body.IsKinematic = false;
        body.Velocity = outward * 0.8f;
    }
}

namespace Groundwork.Platform;

/// <summary>
/// The hydraulics of a working machine: a whine while any of its <see cref="Joints"/> moves, and a clunk when a
/// joint stops against its end stop while the player still holds one of its <see cref="AxisNames"/>. Movement is
/// judged over a short hold, because joints step on physics steps and a fast frame may fall between two of them.
/// </summary>
public sealed class HydraulicSound : Behaviour
{
    /// <summary>How long after the last movement the whine still counts as running.</summary>
    public const float Hold = 0.12f;

    private readonly List<Pose> last = new();
    private AudioSource? whine;
    private double lastMove = double.NegativeInfinity;
    private bool wasMoving;

    /// <summary>The moving parts (boom, arm, bucket, blade, forks, bed ...).</summary>
    public List<Transform> Joints { get; } = new();

    /// <summary>The control axes that drive them; a held one at a stopped joint means an end stop.</summary>
    public List<string> AxisNames { get; } = new();

    public AudioClip? Clip { get; set; }
    public float Volume { get; set; } = 0.55f;

    public bool IsMoving => wasMoving;

    /// <summary>Clunks played so far (for tests).</summary>
    public int Clunks { get; private set; }

    protected override void OnDisable()
    {
        whine?.Stop();
        wasMoving = false;
        last.Clear();
    }

    // PERF: every frame on every working machine; compares a handful of poses, allocates nothing after the first.
    protected override void LateUpdate()
    {
        double now = Time.UnscaledTime;
        bool changed = false;
        for (int i = 0; i < Joints.Count; i++)
        {
            Transform j = Joints[i];
            var pose = new Pose(j.LocalPosition, j.LocalRotation, j.LocalScale);
            if (i >= last.Count)
                last.Add(pose);
            else if (!last[i].Near(pose))
            {
                changed = true;
                last[i] = pose;
            }
        }
        if (changed && Time.TimeScale > 0f)
            lastMove = now;
        bool moving = Time.TimeScale > 0f && now - lastMove < Hold;

        if (moving && !wasMoving)
        {
            whine ??= MakeWhine();
            whine.Play();
        }
        else if (!moving && wasMoving)
        {
            whine?.Stop();
            if (AxisHeld())
            {
                Clunks++;
                Engine.Current.Audio.PlayOneShot(SynthClips.Clunk, Volume, 1, Transform.Position);
            }
        }
        wasMoving = moving;
    }

    private bool AxisHeld()
    {
        for (int i = 0; i < AxisNames.Count; i++)
            if ((int)ControlInput.GetAxis(AxisNames[i]) != 0)
                return true;
        return false;
    }

    private AudioSource MakeWhine()
    {
        var go = new GameObject("hydraulic sound");
        go.Transform.SetParent(Transform, false);
        AudioSource s = go.AddComponent<AudioSource>();
        s.Clip = Clip ?? SynthClips.Hydraulics;
        s.Loop = true;
        s.Spatial = true;
        s.MinDistance = 8f;
        s.Volume = Volume;
        return s;
    }

    private readonly record struct Pose(System.Numerics.Vector3 Position, System.Numerics.Quaternion Rotation, System.Numerics.Vector3 Scale)
    {
        public bool Near(Pose o) =>
            System.Numerics.Vector3.DistanceSquared(Position, o.Position) < 1e-10f
            && MathF.Abs(System.Numerics.Quaternion.Dot(Rotation, o.Rotation)) > 1f - 1e-7f
            && System.Numerics.Vector3.DistanceSquared(Scale, o.Scale) < 1e-10f;
    }
}

namespace Groundwork.Platform;

/// <summary>
/// A knock when this object hits something, as loud as the impact: nothing below <see cref="MinSpeed"/>, full volume
/// from <see cref="FullSpeed"/>. Impacts go through the engine's one-shot pool, so a bed full of stones landing
/// together makes a clatter, not a hundred voices.
/// </summary>
public sealed class ImpactSound : Behaviour
{
    public AudioClip? Clip { get; set; }
    public float Volume { get; set; } = 0.8f;
    public float MinSpeed { get; set; } = 1f;
    public float FullSpeed { get; set; } = 8f;

    /// <summary>Louder and bigger things win a voice over small ones.</summary>
    public int Priority { get; set; }

    /// <summary>Each object keeps a slightly different pitch of its own (no randomness: runs sound the same).</summary>
    public float PitchSpread { get; set; } = 0.15f;

    /// <summary>The loudness 0..1 of an impact at a closing speed.</summary>
    public static float Loudness(float speed, float minSpeed, float fullSpeed)
    {
        if (float.IsNaN(speed) || speed <= minSpeed)
            return 0f;
        if (fullSpeed <= minSpeed)
            return 1f;
        return MathF.Min(1f, (speed - minSpeed) / (fullSpeed - minSpeed));
    }

    private RigidBody? body;
    private System.Numerics.Vector3 lastVelocity;

    protected override void Awake() => body = GetComponent<RigidBody>();

    // Contacts are reported after the step that resolved them, when the bodies have already stopped; the speed
    // of the impact is the one this body had on the step before.
    protected override void FixedUpdate()
    {
        if (body != null)
            lastVelocity = body.Velocity;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        System.Numerics.Vector3 n = collision.Normal;
        float speed = MathF.Max(MathF.Abs(System.Numerics.Vector3.Dot(collision.RelativeVelocity, n)), MathF.Abs(System.Numerics.Vector3.Dot(lastVelocity, n)));
        if (float.IsNaN(speed) || n == System.Numerics.Vector3.Zero)
            speed = MathF.Max(collision.RelativeVelocity.Length(), lastVelocity.Length());
        float loud = Loudness(speed, MinSpeed, FullSpeed);
        if (loud <= 0f)
            return;
        string name = GameObject.Name;
        uint h = 2166136261u;
        for (int i = 0; i < name.Length; i++)
            h = (h ^ name[i]) * 16777619u;
        float pitch = 1f + PitchSpread * (((h >> 8) & 0xFF) / 255f - 0.5f);
        Engine.Current.Audio.PlayOneShot(Clip ?? SynthClips.Impact, Volume * loud, Priority, collision.Point, pitch);
    }
}

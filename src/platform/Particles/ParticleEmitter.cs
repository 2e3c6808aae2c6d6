using System.Numerics;

namespace Groundwork.Platform;

/// <summary>
/// Emits small particles from its object along its forward axis. <see cref="MaxParticles"/> caps how many live at
/// once (the game uses it as a flow control); with <see cref="CollisionEnabled"/> each particle that touches a
/// collider reports the object hit to the behaviours on the emitter's object (OnParticleCollision).
/// </summary>
public sealed partial class ParticleEmitter : Behaviour
{
    public bool Emitting { get; set; } = true;
    public int MaxParticles { get; set; } = 1000;
    public float Rate { get; set; } = 50f;
    public float Lifetime { get; set; } = 2f;
    public float StartSpeed { get; set; } = 3f;
    public float StartSize { get; set; } = 0.08f;

    /// <summary>Multiplies world gravity for the particles.</summary>
    public float GravityModifier { get; set; } = 1f;

    /// <summary>Half-angle in degrees of the emission cone around the forward axis.</summary>
    public float SpreadAngle { get; set; } = 15f;

    public Color Color { get; set; } = new(0.8f, 0.7f, 0.5f);
    public bool CollisionEnabled { get; set; }

    /// <summary>Seed of the emitter's own random sequence, so runs repeat exactly.</summary>
    public int Seed { get; set; } = 1;
}

/// <summary>One live particle.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
}

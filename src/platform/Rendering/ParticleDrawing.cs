namespace Groundwork.Platform;

/// <summary>Hands the renderer an emitter's live particles: their count, and a buffer holding them from index 0.</summary>
public delegate int ParticleReader(ParticleEmitter emitter, out Particle[]? particles);

/// <summary>
/// How the renderer reads particles. The particle simulation sets <see cref="Reader"/> to its own accessor; until
/// then emitters draw nothing.
/// </summary>
public static class ParticleDrawing
{
    public static ParticleReader Reader { get; set; } = NoParticles;

    private static int NoParticles(ParticleEmitter emitter, out Particle[]? particles)
    {
        particles = null;
        return 0;
    }
}

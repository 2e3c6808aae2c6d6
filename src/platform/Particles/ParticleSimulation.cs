using System.Numerics;

namespace Groundwork.Platform;

/// <summary>
/// The particles live in a fixed array sized by <see cref="MaxParticles"/> and are stepped every frame in game
/// time while the component is enabled and its object active (they freeze at time scale 0). Emission uses the
/// emitter's own random sequence from <see cref="Seed"/>, so a run repeats exactly. With
/// <see cref="CollisionEnabled"/> each particle's move is ray cast against solid colliders; a particle dies on
/// its first hit, and each object hit in a frame is reported once that frame to every behaviour on the
/// emitter's object.
/// </summary>
public sealed partial class ParticleEmitter
{
    private Particle[] particles = Array.Empty<Particle>();
    private int count;
    private float emitCarry;
    private uint rng;
    private bool seeded;
    private int seededWith;
    private readonly List<GameObject> hitsThisFrame = new();

    /// <summary>The live particles, for the renderer to draw (small cubes of <see cref="StartSize"/>).</summary>
    public ReadOnlySpan<Particle> Particles => new(particles, 0, count);

    public int ParticleCount => count;

    public bool IsAlive => count > 0;

    /// <summary>Removes every live particle.</summary>
    public void Clear() => count = 0;

    /// <summary>Emits up to <paramref name="n"/> particles now (within <see cref="MaxParticles"/>).</summary>
    public void Emit(int n)
    {
        EnsureCapacity();
        for (int i = 0; i < n && count < particles.Length; i++)
            Spawn();
    }

    protected override void OnEnable()
    {
        if (!seeded)
            Reseed();
    }

    /// <summary>Starts the random sequence again from <see cref="Seed"/>.</summary>
    public void Reseed()
    {
        rng = (uint)Seed * 2654435761u ^ 0x9E3779B9u;
        if (rng == 0)
            rng = 1;
        seeded = true;
        seededWith = Seed;
    }

    protected internal override void OnCloned(Component original)
    {
        particles = Array.Empty<Particle>();
        count = 0;
        seeded = false;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f)
            return;
        EnsureCapacity();
        Vector3 gravity = Engine.Current.Physics.Gravity * GravityModifier;
        bool collide = CollisionEnabled;
        RigidBody? own = collide ? GetComponentInParent<RigidBody>() : null;
        hitsThisFrame.Clear();
        for (int i = 0; i < count; i++)
        {
            ref Particle p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                Kill(ref i);
                continue;
            }
            p.Velocity += gravity * dt;
            Vector3 move = p.Velocity * dt;
            if (collide)
            {
                float len = move.Length();
                if (len > 1e-6f && Engine.Current.Physics.Raycast(p.Position, move, out RaycastHit hit, len, Groundwork.Platform.Physics.AllLayers, false, own))
                {
                    GameObject hitObject = hit.GameObject;
                    if (!hitsThisFrame.Contains(hitObject))
                        hitsThisFrame.Add(hitObject);
                    Kill(ref i);
                    continue;
                }
            }
            p.Position += move;
        }

        if (Emitting && Rate > 0f)
        {
            emitCarry += Rate * dt;
            while (emitCarry >= 1f)
            {
                emitCarry -= 1f;
                if (count < particles.Length)
                    Spawn();
            }
        }
        else
        {
            emitCarry = 0f;
        }

        for (int i = 0; i < hitsThisFrame.Count; i++)
        {
            if (IsDestroyed || !GameObject.ActiveInHierarchy)
                break;
            Engine.Current.Physics.DeliverParticleHit(this, hitsThisFrame[i]);
        }
        hitsThisFrame.Clear();
    }

    private void Kill(ref int i)
    {
        particles[i] = particles[count - 1];
        count--;
        i--;
    }

    private void EnsureCapacity()
    {
        int max = Math.Max(0, MaxParticles);
        if (particles.Length != max)
        {
            var next = new Particle[max];
            count = Math.Min(count, max);
            Array.Copy(particles, next, count);
            particles = next;
        }
    }

    private void Spawn()
    {
        if (!seeded || seededWith != Seed)
            Reseed();
        Transform t = Transform;
        float spread = Math.Clamp(SpreadAngle, 0f, 180f) * MathF.PI / 180f;
        // Uniform over the cap of the cone around local forward.
        float cosMax = MathF.Cos(spread);
        float z = 1f - Next() * (1f - cosMax);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        float phi = Next() * 2f * MathF.PI;
        var local = new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
        Vector3 dir = Vector3.Transform(local, t.Rotation);
        particles[count++] = new Particle
        {
            Position = t.Position,
            Velocity = dir * StartSpeed,
            Age = 0f,
            Lifetime = MathF.Max(Lifetime, 1e-3f),
        };
    }

    private float Next()
    {
        uint x = rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        rng = x;
        return (x >> 8) * (1f / 16777216f);
    }
}

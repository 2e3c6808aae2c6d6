using System.Diagnostics;
using System.Numerics;
using Groundwork.Platform;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using RigidBody = Groundwork.Platform.RigidBody;
using JWorld = Jitter2.World;

namespace Groundwork.Bench;

/// <summary>
/// 108 loose stones settling in a truck bed, a truck driven in a circle and a ground: stepped through the engine
/// (whole frames, one physics step each) and, in the same run, as the same bodies in a bare Jitter2 world.
/// The bare truck gets the same kind of per-step push so both worlds do comparable solver work.
/// Engine steps go through the engine's physics world (drive, scene sync, step, write-back, triggers,
/// callbacks); whole frames are timed alongside for reference. "--threads" runs both on Jitter's worker pool.
/// </summary>
public sealed class PhysicsBenchmark : IBenchmark
{
    private const int StoneCount = 108;
    private const int Warmup = 500;
    private const int Steps = 3000;
    private const float Dt = 0.02f;

    public string Name => "physics";

    public void Run(string[] args)
    {
        Mesh rock = RockMesh();
        using var host = new HeadlessHost();
        using var bare = new BareWorld(rock);
        BuildEngineScene(rock);
        host.Engine.Axes.Set(VehicleController.ThrottleAxis, 1f);
        host.Engine.Axes.Set(VehicleController.SteerAxis, 0.3f);
        PhysicsWorld physics = host.Engine.Physics;
        bool threads = args.Contains("--threads");
        physics.MultiThreaded = threads;
        bare.MultiThreaded = threads;

        // Settle both, then let the runtime finish compiling the hot paths at full optimisation before timing.
        host.Frames(Warmup);
        bare.Run(Warmup);
        Thread.Sleep(400);
        host.Frames(Warmup);
        bare.Run(Warmup);

        // The machine may be busy with other work: time both worlds in alternating chunks and keep each
        // world's best chunk, so a burst of outside load does not land on one side only.
        const int Chunks = 10;
        const int ChunkSteps = Steps / Chunks;
        double engineBest = double.MaxValue, bareBest = double.MaxValue;
        double frameTotal = 0;
        long bytes = 0;
        var sw = new Stopwatch();
        for (int c = 0; c < Chunks; c++)
        {
            long before = GC.GetTotalAllocatedBytes(true);
            sw.Restart();
            for (int i = 0; i < ChunkSteps; i++)
                physics.Step(Dt);
            sw.Stop();
            bytes += GC.GetTotalAllocatedBytes(true) - before;
            engineBest = Math.Min(engineBest, sw.Elapsed.TotalMilliseconds * 1000.0 / ChunkSteps);

            sw.Restart();
            bare.Run(ChunkSteps);
            sw.Stop();
            bareBest = Math.Min(bareBest, sw.Elapsed.TotalMilliseconds * 1000.0 / ChunkSteps);

            sw.Restart();
            host.Frames(ChunkSteps / 10);
            sw.Stop();
            frameTotal += sw.Elapsed.TotalMilliseconds * 1000.0 / (ChunkSteps / 10);
        }

        var all = new List<RigidBody>();
        Objects.FindAll(all);
        int asleep = all.Count(rb => rb.IsSleeping);
        Console.WriteLine($"{asleep} of {all.Count} bodies asleep; whole engine frame with one step: {frameTotal / Chunks:F1} us");
        double ratio = engineBest / Math.Max(bareBest, 1e-9);
        Console.WriteLine($"physics: engine {engineBest:F1}us/step, bare {bareBest:F1}us/step, overhead {ratio:F2}x, {bytes / Steps} B/step");
    }

    internal static Vector3 StonePosition(int i)
    {
        int layer = i / 36, inLayer = i % 36;
        int x = inLayer % 6, z = inLayer / 6;
        return new Vector3(20f + (x - 2.5f) * 0.42f, 1.6f + layer * 0.45f, (z - 2.5f) * 0.7f);
    }

    // The bed: a floor and four walls around (20, 1, 0).
    internal static readonly (Vector3 Center, Vector3 Size)[] BedParts =
    {
        (new Vector3(20f, 1f, 0f), new Vector3(3f, 0.2f, 5f)),
        (new Vector3(18.4f, 1.6f, 0f), new Vector3(0.2f, 1.2f, 5f)),
        (new Vector3(21.6f, 1.6f, 0f), new Vector3(0.2f, 1.2f, 5f)),
        (new Vector3(20f, 1.6f, -2.6f), new Vector3(3f, 1.2f, 0.2f)),
        (new Vector3(20f, 1.6f, 2.6f), new Vector3(3f, 1.2f, 0.2f)),
    };

    private static void BuildEngineScene(Mesh rock)
    {
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);

        var bed = new GameObject("Bed");
        foreach ((Vector3 c, Vector3 s) in BedParts)
        {
            var part = new GameObject("BedPart", bed.Transform);
            part.Transform.Position = c;
            part.AddComponent<BoxCollider>().Size = s;
        }

        var stones = new GameObject("Stones");
        for (int i = 0; i < StoneCount; i++)
        {
            var stone = new GameObject("Stone", stones.Transform) { Tag = "Stones" };
            stone.Transform.Position = StonePosition(i);
            stone.AddComponent<MeshCollider>().Mesh = rock;
            stone.AddComponent<RigidBody>().Mass = 20f;
        }

        var truck = new GameObject("Truck");
        truck.Transform.Position = new Vector3(0f, 1f, 0f);
        var box = truck.AddComponent<BoxCollider>();
        box.Size = new Vector3(2.5f, 1.6f, 6f);
        box.Center = new Vector3(0f, 0.8f, 0f);
        truck.AddComponent<RigidBody>().Mass = 8000f;
        var drive = truck.AddComponent<VehicleController>();
        drive.PlayerControl = true;
    }

    private static Mesh RockMesh()
    {
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        var v = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        int[] idx =
        {
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        };
        Vector3[] verts = v.Select(p => Vector3.Normalize(p) * new Vector3(0.2f, 0.15f, 0.18f)).ToArray();
        Vector3[] normals = verts.Select(Vector3.Normalize).ToArray();
        var uvs = new Vector2[verts.Length];
        return new Mesh("rock", verts, normals, uvs, idx);
    }

    /// <summary>The same bodies straight in Jitter2, with the settings the engine uses.</summary>
    private sealed class BareWorld : IDisposable
    {
        private readonly JWorld world = new() { SubstepCount = 2 };
        private readonly JBody truck;
        public bool MultiThreaded;

        public BareWorld(Mesh rock)
        {
            JBody ground = world.CreateRigidBody();
            ground.AddShape(new BoxShape(400f, 1f, 400f));
            ground.Position = new JVector(0f, -0.5f, 0f);
            ground.MotionType = MotionType.Static;
            foreach ((Vector3 c, Vector3 s) in BedParts)
            {
                JBody part = world.CreateRigidBody();
                part.AddShape(new BoxShape(s.X, s.Y, s.Z));
                part.Position = new JVector(c.X, c.Y, c.Z);
                part.MotionType = MotionType.Static;
            }
            JVector[] points = rock.Vertices.Select(p => new JVector(p.X, p.Y, p.Z)).ToArray();
            for (int i = 0; i < StoneCount; i++)
            {
                JBody stone = world.CreateRigidBody();
                stone.AddShape(new PointCloudShape(points));
                Vector3 p = StonePosition(i);
                stone.Position = new JVector(p.X, p.Y, p.Z);
                stone.SetMassInertia(20f);
                stone.Damping = (0f, 0.05f * Dt / (1f + 0.05f * Dt));
                stone.Friction = 0.6f;
            }
            truck = world.CreateRigidBody();
            truck.AddShape(new BoxShape(2.5f, 1.6f, 6f));
            truck.Position = new JVector(0f, 1.3f, 0f);
            truck.SetMassInertia(8000f);
            truck.Friction = 0.6f;
        }

        public void Run(int steps)
        {
            for (int i = 0; i < steps; i++)
            {
                // Comparable drive: hold the truck up, push it forward and turn it, as the controller does.
                JVector v = truck.Velocity;
                JQuaternion q = truck.Orientation;
                JVector fwd = q.GetBasisZ();
                float speed = JVector.Dot(v, fwd);
                if (speed < 11f)
                    v += fwd * (0.75f * Dt);
                v.Y += 9.81f * Dt;
                truck.Velocity = v;
                truck.AngularVelocity = new JVector(0f, speed / 3.6f * 0.17f, 0f);
                world.Step(Dt, MultiThreaded);
            }
        }

        public void Dispose() => world.Dispose();
    }
}

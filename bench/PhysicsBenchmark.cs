using System.Diagnostics;
using System.Globalization;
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
/// 108 stones dropped into a truck bed and stirred, a truck driven in a circle and a ground: stepped through the
/// engine's physics world (drive, scene sync, step, write-back, triggers, callbacks) and, in the same run, as the
/// same bodies in a bare Jitter2 world with the same solver settings (deterministic order, two substeps) on one
/// thread. The stones are timed while they move: each round drops them from above the bed, lets them land and
/// pile up, then kicks every stone twice (the same kicks on both sides), so the solver works as in a level where
/// stones fall.
/// "--copies K" builds K beds of stones (and K trucks) side by side: separate heaps, which the library solves in
/// parallel; "--heap" puts all K x 108 stones in one pit instead, one heap whose contacts hang together.
/// "--threads N" steps the engine on N threads (1: on the calling thread); without it the engine steps as the
/// game would (<see cref="PhysicsThreads"/>: on the pool from a number of awake bodies on). The bare side stays
/// on one thread: the figure is what the engine makes of the machine against the plain library.
/// </summary>
public sealed class PhysicsBenchmark : IBenchmark
{
    private const int StoneCount = 108;
    private const int Warmup = 500;
    private const int Rounds = 24;
    private const int DropSteps = 100;
    private const int StirSteps = 50;
    private const int RoundSteps = DropSteps + 2 * StirSteps;
    private const float Dt = 0.02f;
    private const float CopySpacing = 40f;

    public string Name => "physics";

    public void Run(string[] args)
    {
        int copies = Options.Int(args, "--copies", 1);
        if (copies < 1 || copies > 64)
            throw new ArgumentException("--copies takes a whole number from 1 to 64");
        int threads = Options.Int(args, "--threads", 0);
        if (args.Contains("--threads") && (threads < 1 || threads > 64))
            throw new ArgumentException("--threads takes a whole number from 1 to 64");
        var layout = args.Contains("--heap") ? StoneLayout.Heap(copies) : StoneLayout.Beds(copies);
        Mesh rock = RockMesh();
        using var host = new HeadlessHost();
        using var bare = new BareWorld(rock, layout);
        List<RigidBody> stones = BuildEngineScene(rock, layout);
        host.Engine.Axes.Set(VehicleController.ThrottleAxis, 1f);
        host.Engine.Axes.Set(VehicleController.SteerAxis, 0.3f);
        PhysicsWorld physics = host.Engine.Physics;
        if (threads > 0)
        {
            physics.MultiThreaded = threads > 1;
            if (threads > 1)
                PhysicsThreads.Count = threads;
        }

        // Let the runtime finish compiling the hot paths at full optimisation before timing: it recompiles hot
        // code on a background thread once no new code has been compiled for a while, which on a busy machine
        // can lag well behind. Whole rounds of the very loops that are timed, with pauses, get both there.
        host.Frames(Warmup);
        bare.Run(Warmup);
        var sw = new Stopwatch();
        // The same rounds as the timed ones, so the library's contact pools have grown to their size already.
        for (int round = 0; round < Rounds; round++)
        {
            if (round % 4 == 0)
                Thread.Sleep(200);
            EngineRound(physics, stones, layout, round, sw);
            long ignored = 0;
            BareRound(bare, layout, round, sw, ref ignored);
        }

        // The machine may be busy with other work: alternate the two sides round by round (which goes first swaps
        // every round) and keep each side's best round; outside load can only add time.
        double engineBest = double.MaxValue, bareBest = double.MaxValue;
        long bytes = 0, bareBytes = 0;
        int awake = 0;
        long pooledBefore = physics.MultiThreadedSteps;
        for (int r = 0; r < Rounds; r++)
        {
            if (r % 2 == 1)
                bareBest = Math.Min(bareBest, BareRound(bare, layout, r, sw, ref bareBytes));
            long before = GC.GetTotalAllocatedBytes(true);
            double e = EngineRound(physics, stones, layout, r, sw);
            bytes += GC.GetTotalAllocatedBytes(true) - before;
            engineBest = Math.Min(engineBest, e);
            if (r % 2 == 0)
                bareBest = Math.Min(bareBest, BareRound(bare, layout, r, sw, ref bareBytes));
            awake += stones.Count(s => !s.IsSleeping);
        }
        long steps = (long)Rounds * RoundSteps;
        long pooled = physics.MultiThreadedSteps - pooledBefore;
        int engineThreads = pooled * 2 > steps ? PhysicsThreads.Count : 1;

        Console.WriteLine($"{layout.Name}: {layout.Stones.Length} stones dropped and stirred, {awake / Rounds} awake on average at the end of a round; {Rounds} rounds of {RoundSteps} steps");
        Console.WriteLine($"engine: {pooled} of {steps} timed steps on the pool of {PhysicsThreads.Count} threads ({(threads > 0 ? "--threads " + threads : "as the game picks")}); machine: {Environment.ProcessorCount} processors");
        double ratio = engineBest / Math.Max(bareBest, 1e-9);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"physics: engine {engineBest:F1} us/step ({engineThreads} threads), bare {bareBest:F1} us/step (1 thread), ratio {ratio:F2}x, bytes per step engine/bare {PerStep(bytes, steps)}/{PerStep(bareBytes, steps)}"));
    }

    /// <summary>Bytes per step, whole above 10 and to a tenth below, so that a few bytes do not read as none.</summary>
    private static string PerStep(long bytes, long steps)
    {
        double b = (double)bytes / steps;
        return b >= 10 || bytes == 0 ? b.ToString("F0", CultureInfo.InvariantCulture) : b.ToString("F1", CultureInfo.InvariantCulture);
    }

    /// <summary>One round in the engine: reset and drop, then two kicks; microseconds per step.</summary>
    private static double EngineRound(PhysicsWorld physics, List<RigidBody> stones, StoneLayout layout, int round, Stopwatch sw)
    {
        for (int i = 0; i < stones.Count; i++)
        {
            Transform t = stones[i].Transform;
            t.Position = layout.Drop[i];
            t.Rotation = Quaternion.Identity;
            stones[i].Velocity = Vector3.Zero;
            stones[i].AngularVelocity = Vector3.Zero;
        }
        double total = 0;
        sw.Restart();
        for (int i = 0; i < DropSteps; i++)
            physics.Step(Dt);
        sw.Stop();
        total += sw.Elapsed.TotalMilliseconds;
        for (int k = 0; k < 2; k++)
        {
            for (int i = 0; i < stones.Count; i++)
                stones[i].AddForce(Kick(i, round, k), ForceMode.VelocityChange);
            sw.Restart();
            for (int i = 0; i < StirSteps; i++)
                physics.Step(Dt);
            sw.Stop();
            total += sw.Elapsed.TotalMilliseconds;
        }
        return total * 1000.0 / RoundSteps;
    }

    private static double BareRound(BareWorld bare, StoneLayout layout, int round, Stopwatch sw, ref long bytes)
    {
        long before = GC.GetTotalAllocatedBytes(true);
        bare.Drop(layout);
        double total = 0;
        sw.Restart();
        bare.Run(DropSteps);
        sw.Stop();
        total += sw.Elapsed.TotalMilliseconds;
        for (int k = 0; k < 2; k++)
        {
            bare.Kick(round, k);
            sw.Restart();
            bare.Run(StirSteps);
            sw.Stop();
            total += sw.Elapsed.TotalMilliseconds;
        }
        bytes += GC.GetTotalAllocatedBytes(true) - before;
        return total * 1000.0 / RoundSteps;
    }

    /// <summary>A kick with some up and some sideways, different for each stone, round and kick.</summary>
    internal static Vector3 Kick(int i, int round, int k)
    {
        float a = i * 1.37f + round * 0.61f + k * 2.3f;
        return new Vector3(MathF.Sin(a) * 1.2f, 2.2f + MathF.Cos(a * 0.7f) * 0.8f, MathF.Sin(a * 1.9f) * 1.2f);
    }

    /// <summary>Stone <paramref name="i"/> of a bed of 108: six by six in three layers.</summary>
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

    /// <summary>Where the stones, the walls they fall between and the trucks are: the same on both sides.</summary>
    internal sealed class StoneLayout
    {
        public required string Name;
        public required Vector3[] Stones;
        public required Vector3[] Drop;
        public required List<(Vector3 Center, Vector3 Size)> Walls;
        public required Vector3[] Trucks;
        public required float GroundWidth;

        /// <summary>K beds of 108 stones, 40 m apart, each with its truck circling beside it.</summary>
        public static StoneLayout Beds(int copies)
        {
            var stones = new Vector3[copies * StoneCount];
            var walls = new List<(Vector3, Vector3)>();
            var trucks = new Vector3[copies];
            for (int c = 0; c < copies; c++)
            {
                var offset = new Vector3(CopySpacing * c, 0f, 0f);
                for (int i = 0; i < StoneCount; i++)
                    stones[c * StoneCount + i] = StonePosition(i) + offset;
                foreach ((Vector3 centre, Vector3 size) in BedParts)
                    walls.Add((centre + offset, size));
                trucks[c] = new Vector3(0f, 1f, 0f) + offset;
            }
            return Make($"{copies} x {StoneCount} stones in separate beds", stones, walls, trucks, copies);
        }

        /// <summary>
        /// All K x 108 stones in one pit, in rows as in a bed (0.42 m by 0.7 m, three layers) on a floor grown to
        /// hold them, 80 m off the trucks' circles; the K trucks circle as in <see cref="Beds"/>.
        /// </summary>
        public static StoneLayout Heap(int copies)
        {
            int across = (int)Math.Ceiling(Math.Sqrt(copies));
            int deep = (copies + across - 1) / across;
            int nx = 6 * across, nz = 6 * deep;
            var centre = new Vector3(CopySpacing * (copies - 1) / 2f, 0f, -80f);
            var stones = new Vector3[copies * StoneCount];
            for (int i = 0; i < stones.Length; i++)
            {
                int layer = i / (nx * nz), inLayer = i % (nx * nz);
                int x = inLayer % nx, z = inLayer / nx;
                stones[i] = centre + new Vector3((x - (nx - 1) / 2f) * 0.42f, 1.6f + layer * 0.45f, (z - (nz - 1) / 2f) * 0.7f);
            }
            float w = nx * 0.42f + 0.5f, d = nz * 0.7f + 0.8f;
            var walls = new List<(Vector3, Vector3)>
            {
                (centre + new Vector3(0f, 1f, 0f), new Vector3(w, 0.2f, d)),
                (centre + new Vector3(-w / 2f - 0.1f, 1.6f, 0f), new Vector3(0.2f, 1.2f, d)),
                (centre + new Vector3(w / 2f + 0.1f, 1.6f, 0f), new Vector3(0.2f, 1.2f, d)),
                (centre + new Vector3(0f, 1.6f, -d / 2f - 0.1f), new Vector3(w, 1.2f, 0.2f)),
                (centre + new Vector3(0f, 1.6f, d / 2f + 0.1f), new Vector3(w, 1.2f, 0.2f)),
            };
            var trucks = new Vector3[copies];
            for (int c = 0; c < copies; c++)
                trucks[c] = new Vector3(CopySpacing * c, 1f, 0f);
            return Make($"one pit of {copies} x {StoneCount} stones", stones, walls, trucks, copies);
        }

        private static StoneLayout Make(string name, Vector3[] stones, List<(Vector3, Vector3)> walls, Vector3[] trucks, int copies)
        {
            var drop = new Vector3[stones.Length];
            for (int i = 0; i < stones.Length; i++)
                drop[i] = stones[i] + new Vector3(0f, 1.2f, 0f);
            return new StoneLayout { Name = name, Stones = stones, Drop = drop, Walls = walls, Trucks = trucks, GroundWidth = 400f + CopySpacing * copies * 2f };
        }
    }

    private static List<RigidBody> BuildEngineScene(Mesh rock, StoneLayout layout)
    {
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(layout.GroundWidth, 1f, 400f);

        var bed = new GameObject("Bed");
        foreach ((Vector3 c, Vector3 s) in layout.Walls)
        {
            var part = new GameObject("BedPart", bed.Transform);
            part.Transform.Position = c;
            part.AddComponent<BoxCollider>().Size = s;
        }
        var list = new List<RigidBody>();
        var stones = new GameObject("Stones");
        foreach (Vector3 p in layout.Stones)
        {
            var stone = new GameObject("Stone", stones.Transform) { Tag = "Stones" };
            stone.Transform.Position = p;
            stone.AddComponent<MeshCollider>().Mesh = rock;
            RigidBody rb = stone.AddComponent<RigidBody>();
            rb.Mass = 20f;
            list.Add(rb);
        }
        foreach (Vector3 at in layout.Trucks)
        {
            var truck = new GameObject("Truck");
            truck.Transform.Position = at;
            var box = truck.AddComponent<BoxCollider>();
            box.Size = new Vector3(2.5f, 1.6f, 6f);
            box.Center = new Vector3(0f, 0.8f, 0f);
            truck.AddComponent<RigidBody>().Mass = 8000f;
            var drive = truck.AddComponent<VehicleController>();
            drive.PlayerControl = true;
        }
        return list;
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

    /// <summary>The same bodies straight in Jitter2, with the settings the engine uses, on one thread.</summary>
    private sealed class BareWorld : IDisposable
    {
        private readonly JWorld world = new() { SubstepCount = 2, SolveMode = SolveMode.Deterministic };
        private readonly List<JBody> trucks = new();
        private readonly List<JBody> stones = new();

        public BareWorld(Mesh rock, StoneLayout layout)
        {
            JBody ground = world.CreateRigidBody();
            ground.AddShape(new BoxShape(layout.GroundWidth, 1f, 400f));
            ground.Position = new JVector(0f, -0.5f, 0f);
            ground.MotionType = MotionType.Static;
            JVector[] points = rock.Vertices.Select(p => new JVector(p.X, p.Y, p.Z)).ToArray();
            foreach ((Vector3 c, Vector3 s) in layout.Walls)
            {
                JBody part = world.CreateRigidBody();
                part.AddShape(new BoxShape(s.X, s.Y, s.Z));
                part.Position = new JVector(c.X, c.Y, c.Z);
                part.MotionType = MotionType.Static;
            }
            foreach (Vector3 p in layout.Stones)
            {
                JBody stone = world.CreateRigidBody();
                stone.AddShape(new PointCloudShape(points));
                stone.Position = new JVector(p.X, p.Y, p.Z);
                stone.SetMassInertia(20f);
                stone.Damping = (0f, 0.05f * Dt / (1f + 0.05f * Dt));
                stone.Friction = 0.6f;
                stones.Add(stone);
            }
            foreach (Vector3 at in layout.Trucks)
            {
                JBody truck = world.CreateRigidBody();
                truck.AddShape(new BoxShape(2.5f, 1.6f, 6f));
                truck.Position = new JVector(at.X, at.Y + 0.3f, at.Z);
                truck.SetMassInertia(8000f);
                truck.Friction = 0.6f;
                trucks.Add(truck);
            }
        }

        public void Drop(StoneLayout layout)
        {
            for (int i = 0; i < stones.Count; i++)
            {
                Vector3 p = layout.Drop[i];
                // The body sits at its hull's centre of mass; the engine puts the object's origin there too.
                stones[i].Position = new JVector(p.X, p.Y, p.Z);
                stones[i].Orientation = JQuaternion.Identity;
                stones[i].Velocity = JVector.Zero;
                stones[i].AngularVelocity = JVector.Zero;
                stones[i].SetActivationState(true);
            }
        }

        public void Kick(int round, int k)
        {
            for (int i = 0; i < stones.Count; i++)
            {
                Vector3 v = PhysicsBenchmark.Kick(i, round, k);
                stones[i].Velocity += new JVector(v.X, v.Y, v.Z);
                stones[i].SetActivationState(true);
            }
        }

        public void Run(int steps)
        {
            for (int i = 0; i < steps; i++)
            {
                // Comparable drive: hold each truck up, push it forward and turn it, as the controller does.
                for (int t = 0; t < trucks.Count; t++)
                {
                    JBody truck = trucks[t];
                    JVector v = truck.Velocity;
                    JQuaternion q = truck.Orientation;
                    JVector fwd = q.GetBasisZ();
                    float speed = JVector.Dot(v, fwd);
                    if (speed < 11f)
                        v += fwd * (0.75f * Dt);
                    v.Y += 9.81f * Dt;
                    truck.Velocity = v;
                    truck.AngularVelocity = new JVector(0f, speed / 3.6f * 0.17f, 0f);
                }
                world.Step(Dt, false);
            }
        }

        public void Dispose() => world.Dispose();
    }
}

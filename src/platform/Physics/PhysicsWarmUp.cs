using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Groundwork.Platform;

/// <summary>
/// Runs the physics library's contact code once in a throwaway world, so that the methods it needs are compiled
/// before play. Parts of the library have no precompiled code; without this the first frame in which loose stones
/// pile onto each other and the ground spent ~20 ms compiling them (the dump of the digger levels). The world is
/// separate from every game world and is thrown away: no game body, shape or contact ever sees it.
/// </summary>
public static class PhysicsWarmUp
{
    private static int done;

    /// <summary>Once per process; later calls return at once. Call on the game's thread at a fixed point (it takes ids).</summary>
    public static void Run()
    {
        if (Interlocked.Exchange(ref done, 1) != 0)
            return;
        using var world = new JWorld { SubstepCount = 2, AllowDeactivation = true, SolveMode = SolveMode.Deterministic };
        world.Gravity = new JVector(0f, -9.81f, 0f);

        JBody floor = world.CreateRigidBody();
        floor.MotionType = MotionType.Static;
        floor.AddShape(new BoxShape(4f, 0.2f, 4f));
        floor.Position = new JVector(0f, -0.1f, 0f);

        HullData? rock = HullData.Create(
        [
            new(-0.1f, -0.08f, -0.1f), new(0.1f, -0.08f, -0.1f), new(-0.1f, 0.08f, -0.1f), new(0.1f, 0.09f, -0.1f),
            new(-0.1f, -0.08f, 0.1f), new(0.1f, -0.07f, 0.1f), new(-0.1f, 0.08f, 0.1f), new(0.12f, 0.08f, 0.1f),
            new(0f, 0.12f, 0f), new(0f, -0.11f, 0.02f),
        ]);
        // Stones on stones and on the floor (hulls), and the plain primitives and an offset one among them.
        for (int i = 0; i < 12; i++)
        {
            JBody b = world.CreateRigidBody();
            RigidBodyShape shape = (i % 6) switch
            {
                0 or 1 or 2 when rock != null => new HullShape(rock, JVector.Zero),
                3 => new BoxShape(0.2f),
                4 => new SphereShape(0.1f),
                _ => new TransformedShape(new CapsuleShape(0.08f, 0.1f), new JVector(0.02f, 0f, 0f), JMatrix.Identity),
            };
            b.AddShape(shape);
            b.Position = new JVector(0.05f * (i % 3), 0.1f + 0.15f * i, 0.04f * (i % 2));
            b.Orientation = JQuaternion.CreateRotationX(0.3f * i);
        }
        for (int i = 0; i < 40; i++)
            PhysicsThreads.Step(world, 0.02f, false);
    }
}

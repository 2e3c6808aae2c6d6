using System.Numerics;

namespace Groundwork.Platform;

/// <summary>
/// The rigid-body world of one engine. Stepped once per fixed step after every FixedUpdate; contact callbacks
/// (trigger enter/stay/leave, collision enter, particle hits) are raised on the main thread from inside the step.
///
/// Order within one step: vehicles and ropes apply their drive; transforms moved by game code are carried into
/// the simulation (dynamic bodies jump there, kinematic bodies and moved static colliders are driven there);
/// the simulation steps; dynamic bodies write their pose back to their transforms (parents before children);
/// trigger overlaps are tested; then enter, stay, leave and collision-enter callbacks run.
///
/// Triggers: every enabled trigger collider is tested against every other enabled collider that does not belong
/// to the same body, whether or not either has a body. Stay is raised on each step after the entering one.
/// A collider switched off, disabled or destroyed while inside raises leave on the next step (to the side
/// that is still active); switched on again it enters again.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    private readonly Engine engine;

    internal PhysicsWorld(Engine engine)
    {
        this.engine = engine;
        InitWorld();
    }

    public Vector3 Gravity
    {
        get => gravity;
        set { gravity = value; ApplyGravity(); }
    }

    private Vector3 gravity = new(0f, -9.81f, 0f);

    /// <summary>Number of steps taken so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Wall-clock milliseconds spent in physics steps during the latest frame (diagnostics only).</summary>
    public double FrameStepMilliseconds => timedFrame == engine.Clock.FrameCount ? frameStepMs : 0.0;

    private double frameStepMs;
    private int timedFrame = -1;

    /// <summary>
    /// Bytes allocated on the calling thread inside physics steps so far, leaving out the game's contact
    /// callbacks and the sizing run after a scene load (diagnostics: a step allocates nothing once the library's
    /// pools have their size; the share of a multi-threaded step run on workers is not counted).
    /// </summary>
    public long StepAllocatedBytes { get; private set; }

    private long notStepBytes;

    internal void Step(float dt)
    {
        StepCount++;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        notStepBytes = 0;
        StepWorld(dt);
        StepAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - bytes - notStepBytes;
        double ms = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        int frame = engine.Clock.FrameCount;
        frameStepMs = frame == timedFrame ? frameStepMs + ms : ms;
        timedFrame = frame;
    }

    partial void StepWorld(float dt);

    partial void InitWorld();

    partial void ApplyGravity();

    partial void DisposeWorld();

    public void Dispose() => DisposeWorld();
}

/// <summary>What a ray hit.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public RigidBody? RigidBody => Collider.Owner?.Component;
}

/// <summary>
/// A solid contact reported to both objects. The engine fills the same instance for every contact: read it in
/// the callback, copy what is needed later.
/// </summary>
public sealed class Collision
{
    public Collision(Collider collider, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = collider;
        Set(collider, point, normal, relativeVelocity);
    }

    internal Collision()
    {
        Collider = null!;
    }

    internal Collision Set(Collider collider, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
        return this;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; private set; }
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public Vector3 Point { get; private set; }
    public Vector3 Normal { get; private set; }
    public Vector3 RelativeVelocity { get; private set; }
    public RigidBody? RigidBody => Collider.Owner?.Component;
}

/// <summary>Ray casts against the current engine's physics world.</summary>
public static class Physics
{
    public const int AllLayers = ~0;

    /// <summary>
    /// The nearest collider along the ray within <paramref name="maxDistance"/>. Trigger colliders are skipped
    /// unless <paramref name="hitTriggers"/>; <paramref name="layerMask"/> selects object layers by bit.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool hitTriggers = false)
        => Engine.Current.Physics.Raycast(origin, direction, out hit, maxDistance, layerMask, hitTriggers, null);

    /// <summary>The nearest solid collider along the ray that is not part of <paramref name="ignoreUnder"/>'s tree.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, Transform? ignoreUnder)
        => Engine.Current.Physics.Raycast(origin, direction, out hit, maxDistance, AllLayers, false, null, ignoreUnder);

    /// <summary>The first solid collider whose shape holds <paramref name="point"/>, or null.</summary>
    public static Collider? ColliderAt(Vector3 point) => Engine.Current.Physics.ColliderAtPoint(point, 0.01f);

    /// <summary>
    /// Adds the solid colliders that overlap the turned box (centre, rotation, half sizes) to <paramref name="results"/>,
    /// leaving out those under <paramref name="ignoreUnder"/>; returns how many were added.
    /// </summary>
    public static int OverlapBox(Vector3 centre, Quaternion rotation, Vector3 halfExtents, List<Collider> results, Transform? ignoreUnder = null)
        => Engine.Current.Physics.OverlapBox(centre, rotation, halfExtents, results, ignoreUnder);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
        => Engine.Current.Physics.Raycast(origin, direction, out _, maxDistance, layerMask, false, null);

    public static Vector3 Gravity
    {
        get => Engine.Current.Physics.Gravity;
        set => Engine.Current.Physics.Gravity = value;
    }
}

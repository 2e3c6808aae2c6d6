using System.Numerics;
using Groundwork.Game.Core;
using Groundwork.Platform;

namespace Groundwork.Content.Kit;

/// <summary>
/// Puts a level's load back on the spot it started from when it can no longer be worked where it is: when it has
/// left the play area or fallen below the world, or when it has come to rest where the level's machine cannot
/// reach it (<see cref="workable"/>), each for <see cref="graceSeconds"/>. A load held by a machine (carried under
/// another parent than its own) or switched off by the level is left alone, and nothing else about it changes:
/// its tag, its body and what has counted it stay as they are. The reset (F5) puts such a load back at once.
/// </summary>
public sealed class LoadReturn : Behaviour
{
    public GameObject? load;
    public PlayArea? area;
    /// <summary>Whether a load resting at a world point can still be worked there; null: anywhere inside the area.</summary>
    public Func<Vector3, bool>? workable;
    public float graceSeconds = 2f;
    /// <summary>Slower than this (m/s) the load counts as at rest.</summary>
    public float restSpeed = 0.15f;

    /// <summary>Without a play area, a load below this height has fallen through the world.</summary>
    public const float FallenBelow = -8f;

    private Transform? home;
    private Vector3 homePosition;
    private Quaternion homeRotation;
    private bool known;
    private float stuck;

    /// <summary>How many times the load has been put back.</summary>
    public int Returns { get; private set; }

    private VehicleRecovery? recovery;

    protected override void Start()
    {
        Remember();
        // The reset asked for puts a load that cannot be worked where it lies back at once.
        recovery = Objects.FindFirst<VehicleRecovery>();
        if (recovery != null)
            recovery.ResetAsked += OnReset;
    }

    protected override void OnDestroy()
    {
        if (recovery != null)
            recovery.ResetAsked -= OnReset;
    }

    private void OnReset()
    {
        if (load == null || load.IsDestroyed || !load.ActiveInHierarchy || load.Transform.Parent != home)
            return;
        Vector3 p = load.Transform.Position;
        bool gone = !float.IsFinite(p.X + p.Y + p.Z) || (area != null ? !area.Contains(p) : p.Y < FallenBelow);
        if (gone || (workable != null && !workable(p)))
            PutBack();
    }

    private void Remember()
    {
        if (load == null)
            return;
        home = load.Transform.Parent;
        homePosition = load.Transform.LocalPosition;
        homeRotation = load.Transform.LocalRotation;
        known = true;
    }

    protected override void Update()
    {
        GameManager? gm = GameManager.instance;
        if (!known || load == null || load.IsDestroyed || !load.ActiveInHierarchy || (gm != null && (gm.isCompleted || gm.isOver))
            || load.Transform.Parent != home)
        {
            stuck = 0f;
            return;
        }
        Vector3 p = load.Transform.Position;
        bool gone = !float.IsFinite(p.X + p.Y + p.Z) || (area != null ? !area.Contains(p) : p.Y < FallenBelow);
        bool stranded = false;
        if (!gone && workable != null)
        {
            RigidBody? rb = load.GetComponent<RigidBody>();
            bool resting = rb == null || rb.IsDestroyed || rb.Velocity.Length() < restSpeed;
            stranded = resting && !workable(p);
        }
        stuck = gone || stranded ? stuck + Time.DeltaTime : 0f;
        if (stuck >= graceSeconds)
            PutBack();
    }

    /// <summary>Puts the load back on its starting spot now, at rest; false (and nothing done) while a machine holds it.</summary>
    public bool PutBack()
    {
        if (!known || load == null || load.IsDestroyed || load.Transform.Parent != home)
            return false;
        stuck = 0f;
        load.Transform.LocalPosition = homePosition;
        load.Transform.LocalRotation = homeRotation;
        RigidBody? rb = load.GetComponent<RigidBody>();
        if (rb != null && !rb.IsDestroyed && !rb.IsKinematic)
        {
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
            rb.WakeUp();
        }
        Returns++;
        Log.Write("Load put back: " + load.Name);
        return true;
    }
}

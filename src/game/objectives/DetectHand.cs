using System.Numerics;
using Groundwork.Platform;

namespace Groundwork.Game.Objectives;

/// <summary>
/// The dumping zone over the receiving vehicle. While the bucket stays in it the controls go away and the
/// excavator is turned through a fixed dump pose, link after link; at the end the stones are released to fall.
/// Every physics step inside starts another chain: they all drive the same parts to the same pose and release the
/// same stones, so the repeats change nothing.
/// </summary>
public class DetectHand : Behaviour
{
    private const int StoneCount = 108;
    private static readonly Vector3 BodyDump = new(0f, 25f, 0f);
    private static readonly Vector3 BoomDump = new(0f, 0f, -2.63f);
    private static readonly Vector3 StickDump = new(0f, 0f, 3.39f);
    private static readonly Vector3 BucketDump = new(0f, 0f, -27.5f);

    public GameObject? pick;
    public GameObject? loader;
    public GameObject? ExcavatorBody;
    public GameObject? ExcavatorArm1;
    public GameObject? ExcavatorArm2;
    public GameObject? Hand;
    public GameObject? Controls;

    private Action? turnBoom, turnStick, turnBucket, release;

    /// <summary>The bucket has come into the zone and the dump is under way (or done).</summary>
    public bool Started { get; private set; }

    protected override void Awake()
    {
        turnBoom = TurnBoom;
        turnStick = TurnStick;
        turnBucket = TurnBucket;
        release = Release;
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.GameObject.CompareTag("ExcavatorHand"))
            return;
        MeshRenderer? marker = GetComponent<MeshRenderer>();
        if (marker != null)
            marker.Enabled = false;
        Started = true;
        Controls?.SetActive(false);
        Turn(ExcavatorBody, BodyDump, turnBoom!);
    }

    private void TurnBoom() => Turn(ExcavatorArm1, BoomDump, turnStick!);

    private void TurnStick() => Turn(ExcavatorArm2, StickDump, turnBucket!);

    private void TurnBucket() => Turn(Hand, BucketDump, release!);

    private static void Turn(GameObject? part, Vector3 target, Action next)
    {
        if (part == null)
        {
            next();
            return;
        }
        part.Transform.LocalRotateTo(target, 2f).OnComplete(next);
    }

    private void Release()
    {
        if (pick == null)
            return;
        Transform heap = pick.Transform;
        // A heap built with fewer stones releases what it has instead of failing half-way.
        int n = Math.Min(StoneCount, heap.ChildCount);
        for (int i = 0; i < n; i++)
        {
            GameObject stone = heap.GetChild(i).GameObject;
            MeshCollider? shape = stone.GetComponent<MeshCollider>();
            if (shape != null)
                shape.Enabled = true;
            RigidBody? rb = stone.GetComponent<RigidBody>();
            if (rb != null)
                rb.UseGravity = true;
        }
        if (loader != null)
            heap.SetParent(loader.Transform.Parent, true);
    }
}

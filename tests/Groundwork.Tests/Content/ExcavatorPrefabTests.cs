/*
 * Builds excavators through the Machines factory and checks the joint chain, the turning
 * directions, the joint limits and the paint. Poses are set by writing joint angles directly, and
 * the geometry is read back at once from the transforms, so no frames or physics steps run. Pose,
 * BucketPoints, Samples and Inside together form a hand-made collision check: sweep the joints,
 * sample points on the bucket and test them against boxes. Reach uses the same posing the other
 * way round, searching the limits for a pose that does a job.
 */
using System.Numerics;
using Groundwork.Content.Prefabs;
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Content;

using Machines = Groundwork.Content.Prefabs.Machines;

public class ExcavatorPrefabTests
{
    private static float Wrap(float a) => a > 180f ? a - 360f : a;

    /// <summary>
    /// Overwrites all four joints, so a pose does not depend on the one before. The house turns
    /// about its local Y, while boom, stick and bucket turn about their local Z.
    /// </summary>
    private static void Pose(ExcavatorParts ex, float body, float boom, float stick, float bucket)
    {
        ex.Body.LocalEulerAngles = new Vector3(0f, body, 0f);
        ex.LBow.LocalEulerAngles = new Vector3(0f, 0f, boom);
        ex.Arm.LocalEulerAngles = new Vector3(0f, 0f, stick);
        ex.Hand.LocalEulerAngles = new Vector3(0f, 0f, bucket);
    }

    /// <summary>Points on the bucket (its outline at both side plates and the middle, and the teeth), world space.</summary>
    private static List<Vector3> BucketPoints(ExcavatorParts ex)
    {
        // Gives three points per shell vertex plus the teeth tip. These are samples and not
        // surfaces, so an obstacle thinner than the gap between them could be missed.
        var pts = new List<Vector3>();
        foreach (Vector2 p in OutlineOf(ex))
            foreach (float z in new[] { -0.55f, 0f, 0.55f })
                pts.Add(ex.Hand.TransformPoint(new Vector3(p, z)));
        pts.Add(ex.Hand.TransformPoint(ex.TeethTip));
        return pts;
    }

    /// <summary>
    /// Drops the Z of the shell's vertices to get the side profile. The points are in the shell's
    /// own space but are used as bucket space, which is right only while the shell sits on the
    /// bucket without offset, rotation or scale.
    /// </summary>
    private static IEnumerable<Vector2> OutlineOf(ExcavatorParts ex)
    {
        var shell = ex.Hand.Find("BucketShell")!.GameObject.GetComponent<MeshRenderer>()!.Mesh!;
        foreach (Vector3 v in shell.Vertices)
            yield return new Vector2(v.X, v.Y);
    }

    /// <summary>Each joint at its limits, one step beyond them (the rule stops up to a step past), and between.</summary>
    private static float[] Samples(float min, float max, float step)
    {
        // Returns nine values. For min -10, max 20 and step 2 they are -12 and 22, then -10, -5,
        // 0, 5, 10, 15 and 20.
        var s = new List<float> { min - step, max + step };
        for (int i = 0; i <= 6; i++)
            s.Add(min + (max - min) * i / 6f);
        return s.ToArray();
    }

    /// <summary>
    /// Box test in the box's own space, with the margin added on every side. For size 2 and margin
    /// 0.1 the half extent is 1.1: an offset of 1.05 is inside, and 1.1 exactly is outside because
    /// the comparison is strict.
    /// </summary>
    private static bool Inside(Vector3 p, Vector3 centre, Vector3 size, float margin)
    {
        Vector3 d = Vector3.Abs(p - centre) - (size / 2f + new Vector3(margin));
        return d.X < 0 && d.Y < 0 && d.Z < 0;
    }

    [Fact]
    public void Builds_the_named_joint_chain_with_its_tags_and_physics()
    {
        using var host = new HeadlessHost();
        ExcavatorParts ex = Machines.Excavator(new Vector3(3f, 0f, -2f), 30f, null);

        // The paths pin the fixed mounts between the joints. The mounts hold the resting tilt,
        // which lets each joint itself start at zero angles.
        Assert.Same(ex.Body, ex.Root.Transform.Find("House"));
        Assert.Same(ex.LBow, ex.Root.Transform.Find("House/ArmMount/Boom"));
        Assert.Same(ex.Arm, ex.Root.Transform.Find("House/ArmMount/Boom/StickMount/Stick"));
        Assert.Same(ex.Hand, ex.Root.Transform.Find("House/ArmMount/Boom/StickMount/Stick/BucketMount/Bucket"));
        foreach (Transform joint in new[] { ex.Body, ex.LBow, ex.Arm, ex.Hand })
            Assert.Equal(Vector3.Zero, joint.LocalEulerAngles);

        Assert.Equal("ExcavatorHand", ex.HandTrigger.GameObject.Tag);
        Assert.True(ex.HandTrigger.IsTrigger);
        Assert.Same(ex.Hand, ex.HandTrigger.Transform.Parent);
        // The load has to stay the bucket's first child; a part added ahead of it would break this
        // index.
        Assert.Same(ex.BucketLoad, ex.Hand.GetChild(0).GameObject);
        Assert.False(ex.BucketLoad.ActiveSelf);

        Assert.Same(ex.RigidBody, ex.Root.GetComponent<RigidBody>());
        Assert.InRange(ex.RigidBody.Mass, 18000f, 25000f);
        Assert.Same(ex.Vehicle, ex.Root.GetComponent<VehicleController>());
        Assert.True(ex.Vehicle.SkidSteer);
        Assert.NotNull(ex.Root.GetComponent<BoxCollider>());
        Assert.Same(ex.RigidBody, ex.HandTrigger.AttachedRigidBody);

        Assert.Equal(new Vector3(3f, 0f, -2f), ex.Root.Transform.Position);
        Assert.Equal(30f, ex.Root.Transform.EulerAngles.Y, 3);
        // Compared in world space, which still works at a heading of 30 degrees because the turn
        // is well under 90 and keeps left to the left.
        Assert.True(ex.Root.Transform.Find("Undercarriage/TrackLeft")!.Position.X < ex.Root.Transform.Find("Undercarriage/TrackRight")!.Position.X);
    }

    [Fact]
    public void Arm_works_ahead_of_the_house_and_positive_turns_raise_and_curl()
    {
        using var host = new HeadlessHost();
        ExcavatorParts ex = Machines.Excavator(Vector3.Zero, 0f, null);

        Vector3 tip0 = ex.Arm.Position;
        Assert.True(tip0.Z > 4f, $"stick pivot at {tip0} should be well ahead of the machine");
        Assert.Equal(ex.LBow.Position.X, tip0.X, 3);

        ex.LBow.LocalEulerAngles = new Vector3(0, 0, 10f);
        Assert.True(ex.Arm.Position.Y > tip0.Y + 0.3f, "positive boom z must raise the boom");

        Pose(ex, 0, 0, 0, 0);
        Vector3 foot = ex.ArmMount.Position;
        // Distance from the boom's foot to the bucket's hinge. With the boom held still it depends
        // on the stick angle alone, so it shows whether the arm folds or opens.
        float reach0 = Vector3.Distance(foot, ex.Hand.Position);
        ex.Arm.LocalEulerAngles = new Vector3(0, 0, 20f);
        Assert.True(Vector3.Distance(foot, ex.Hand.Position) < reach0 - 0.5f, "positive stick z must curl the stick in (the arm folds)");
        ex.Arm.LocalEulerAngles = new Vector3(0, 0, -20f);
        Assert.True(Vector3.Distance(foot, ex.Hand.Position) > reach0 + 0.3f, "negative stick z must swing the stick out");

        Pose(ex, 0, 0, 0, 0);
        // The stick's local +X is its inner side, the one facing the machine.
        Assert.True(ex.Arm.TransformDirection(Vector3.UnitX).Z < 0f, $"stick +X {ex.Arm.TransformDirection(Vector3.UnitX)}");
        // Measured in the stick's space, where a growing X means moving towards the inner side,
        // whatever the arm's posture in the world.
        float teeth0 = ex.Arm.InverseTransformPoint(ex.Hand.TransformPoint(ex.TeethTip)).X;
        Vector3 up0 = ex.Hand.TransformDirection(ex.TeethTip);
        ex.Hand.LocalEulerAngles = new Vector3(0, 0, 30f);
        Vector3 up1 = ex.Hand.TransformDirection(ex.TeethTip);
        Assert.True(ex.Arm.InverseTransformPoint(ex.Hand.TransformPoint(ex.TeethTip)).X > teeth0 + 0.5f,
            "positive bucket z must curl the teeth in toward the stick's inner side");
        // The cross product points along the axis of the turn from up0 to up1. A turn in the
        // boom's positive sense would give a positive dot with the mount's Z, so a negative one
        // shows that the bucket's axis is reversed.
        Assert.True(Vector3.Dot(Vector3.Cross(up0, up1), ex.ArmMount.TransformDirection(Vector3.UnitZ)) < 0f,
            "the bucket curls the opposite way round the pitch axis from the boom's raise");

        Pose(ex, 90f, 0, 0, 0);
        // A positive yaw of 90 degrees carries the arm from +Z to +X.
        Assert.True(ex.Arm.Position.X > 4f, $"with the house swung +90 the arm points right, got {ex.Arm.Position}");
    }

    [Fact]
    public void Recommended_limits_keep_the_bucket_above_ground_and_clear_of_tracks_and_house()
    {
        using var host = new HeadlessHost();
        ExcavatorParts ex = Machines.Excavator(Vector3.Zero, 0f, null);
        ExcavatorLimits L = ex.Limits;
        float step = ex.Value.Z;
        // Zero lies strictly inside each range, so the resting pose is allowed and every joint can
        // move both ways from it.
        Assert.True(L.minLBow < 0 && L.maxLBow > 0 && L.minArm < 0 && L.maxArm > 0 && L.minHand < 0 && L.maxHand > 0);

        // Everything solid on the machine: the undercarriage on the root, house and cab colliders on the house.
        var solids = new List<BoxCollider>();
        ex.Root.GetComponentsInChildren(solids);
        // The bucket's own trigger moves with the bucket and would otherwise count as an obstacle.
        solids.RemoveAll(c => c.IsTrigger);
        Assert.Contains(solids, c => c.Transform == ex.Root.Transform);
        Assert.Contains(solids, c => c.Transform.Parent == ex.Body);
        // The arm's own beams, which a folded bucket must not pass through either.
        Transform[] beams = { ex.LBow.Find("BoomLower")!, ex.LBow.Find("BoomUpper")!, ex.Arm.Find("StickBeam")! };

        float lowest = float.MaxValue;
        // Eight headings times nine samples for each of three joints gives 5832 poses. Another
        // joint or a finer sampling multiplies the run time.
        foreach (float body in new[] { L.minBody, -90f, -45f, 0f, 45f, 90f, L.maxBody, 180f })
            foreach (float boom in Samples(L.minLBow, L.maxLBow, step))
                foreach (float stick in Samples(L.minArm, L.maxArm, step))
                    foreach (float bucket in Samples(L.minHand, L.maxHand, 2 * step))
                    {
                        Pose(ex, body, boom, stick, bucket);
                        string pose = $"body {body} boom {boom} stick {stick} bucket {bucket}";
                        foreach (Vector3 p in BucketPoints(ex))
                        {
                            lowest = MathF.Min(lowest, p.Y);
                            // Allows the bucket to dig up to 0.3 below ground level, which it
                            // needs for scooping at the foot of a heap.
                            Assert.True(p.Y > -0.3f, $"bucket below ground at {pose}: {p}");
                            foreach (BoxCollider c in solids)
                                Assert.False(Inside(c.Transform.InverseTransformPoint(p), c.Center, c.Size, 0.1f),
                                    $"bucket inside {c.GameObject.Name} at {pose}: {p}");
                            if (Vector3.Distance(p, ex.Hand.Position) < 0.45f)
                                continue; // the bucket's own hinge sits in the stick's end
                            // The beams are unit cubes stretched by their scale.
                            // InverseTransformPoint removes that scale, so the box to test is
                            // centred on zero with size 1.
                            foreach (Transform beam in beams)
                                Assert.False(Inside(beam.InverseTransformPoint(p), Vector3.Zero, Vector3.One, 0f),
                                    $"bucket folds into {beam.GameObject.Name} at {pose}");
                        }
                    }
        // Guards the opposite mistake: limits tight enough to keep the arm high would pass every
        // check above but leave the machine unable to dig.
        Assert.True(lowest < 0.6f, $"the bucket should still reach down to the ground, lowest {lowest}");
    }

    /// <summary>Searches the limit box for a pose meeting a condition (boom, stick and bucket on a grid).</summary>
    private static bool Reach(ExcavatorParts ex, float body, Func<bool> ok)
    {
        // Stops at the first pose that passes and leaves the joints in it. False means that no
        // grid pose passed, so a narrow solution between steps of 2.5 degrees, or 5 for the
        // bucket, can be missed.
        ExcavatorLimits L = ex.Limits;
        for (float boom = L.minLBow; boom <= L.maxLBow; boom += 2.5f)
            for (float stick = L.minArm; stick <= L.maxArm; stick += 2.5f)
                for (float bucket = L.minHand; bucket <= L.maxHand; bucket += 5f)
                {
                    Pose(ex, body, boom, stick, bucket);
                    if (ok())
                        return true;
                }
        return false;
    }

    [Theory]
    [InlineData(6.0f)]
    [InlineData(6.5f)]
    [InlineData(7.0f)]
    public void Bucket_reaches_a_heap_ahead_within_the_limits(float distance)
    {
        using var host = new HeadlessHost();
        ExcavatorParts ex = Machines.Excavator(Vector3.Zero, 0f, null);
        HeapParts heap = Furniture.StoneHeap(new Vector3(0f, 0f, distance), null, 108, 3);
        Vector3 zc = heap.Root.Transform.TransformPoint(heap.Trigger.Center);
        // The half size is used along the world axes, which holds because the heap is built
        // without rotation.
        Vector3 half = heap.Trigger.Size / 2f;
        // A point of the heap's box within the bucket trigger's inscribed sphere means the two triggers overlap.
        float inscribed = MathF.Min(ex.HandTrigger.Size.X, MathF.Min(ex.HandTrigger.Size.Y, ex.HandTrigger.Size.Z)) / 2f;
        bool reached = Reach(ex, 0f, () =>
        {
            Vector3 t = ex.HandTrigger.Transform.Position;
            // Clamping gives the point of the heap's box nearest to the trigger's centre. If the
            // centre is already inside the box, that point is the centre itself and the distance
            // is 0.
            Vector3 closest = Vector3.Clamp(t, zc - half, zc + half);
            return Vector3.Distance(t, closest) < inscribed;
        });
        Assert.True(reached, $"no pose within the limits brings the bucket to the heap at {distance} m");
    }

    [Theory]
    [InlineData(90f)]
    [InlineData(-90f)]
    public void Bucket_clears_and_reaches_a_truck_bed_beside_the_machine(float side)
    {
        using var host = new HeadlessHost();
        ExcavatorParts ex = Machines.Excavator(Vector3.Zero, 0f, null);
        // Puts the truck on the side the house is turned to: 90 gives x = 5.2 and -90 gives x =
        // -5.2.
        float x = MathF.Sign(side) * 5.2f;
        DumpTruckParts truck = Machines.DumpTruck(new Vector3(x, 0f, 1.5f), 0f, null, 0);
        Vector3 bed = truck.BedCentre.Position;
        // BedCentre lies on the bed's floor, so adding the inner height gives the top of the
        // walls.
        float rim = bed.Y + truck.BedInnerSize.Y;
        bool reached = Reach(ex, side, () =>
        {
            Vector3 load = ex.LoadPoint.Position;
            // The load point must be over the bed, within 0.9 across and 2.0 along. World X and Z
            // match the bed's own axes because the truck has heading 0.
            if (MathF.Abs(load.X - bed.X) > 0.9f || MathF.Abs(load.Z - bed.Z) > 2.0f)
                return false;
            foreach (Vector3 p in BucketPoints(ex))
                if (p.Y < rim + 0.2f)
                    return false;
            return true;
        });
        Assert.True(reached, $"no pose within the limits holds the bucket over the bed at {bed} clear of the rim {rim}");
    }

    [Fact]
    public void Limit_test_notices_a_bucket_folded_into_the_stick()
    {
        using var host = new HeadlessHost();
        ExcavatorParts ex = Machines.Excavator(Vector3.Zero, 0f, null);
        Transform stick = ex.Arm.Find("StickBeam")!;
        bool hit = false;
        // Shows that the sweep above can fail: it curls the bucket far beyond its limit, with the
        // same hinge exclusion and beam test, until a point lands in the stick.
        for (float bucket = 0f; bucket <= 240f && !hit; bucket += 5f)
        {
            Pose(ex, 0f, 20f, 0f, bucket);
            foreach (Vector3 p in BucketPoints(ex))
                if (Vector3.Distance(p, ex.Hand.Position) >= 0.45f && Inside(stick.InverseTransformPoint(p), Vector3.Zero, Vector3.One, 0f))
                    hit = true;
        }
        Assert.True(hit, "curling far past the limit must drive the bucket into the stick");
    }

    /// <summary>The automatic dumps turn the joints to fixed angles near zero; there the bucket must hang over a truck.</summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(25f, -2.63f, 3.39f, -27.5f)]
    [InlineData(141.19f, -1.4f, -5.4f, -87.88f)]
    public void Poses_near_zero_hold_the_bucket_high_enough_to_dump_into_a_truck(float body, float boom, float stick, float bucket)
    {
        using var host = new HeadlessHost();
        ExcavatorParts ex = Machines.Excavator(Vector3.Zero, 0f, null);
        // This truck stands well away and merely supplies the height of the rim.
        DumpTruckParts truck = Machines.DumpTruck(new Vector3(20f, 0f, 0f), 0f, null, 0);
        float rim = truck.BedCentre.Position.Y + truck.BedInnerSize.Y;
        Pose(ex, body, boom, stick, bucket);
        float lowest = BucketPoints(ex).Min(p => p.Y);
        // The lower bound keeps the bucket clear of the walls; the upper one stops the stones from
        // falling too far.
        Assert.InRange(lowest, rim + 0.3f, rim + 3f);
        Vector3 load = ex.LoadPoint.Position;
        // Horizontal distance from the machine, which stands at the origin, so the house angle has
        // no effect on it.
        float reach = new Vector2(load.X, load.Z).Length();
        Assert.InRange(reach, 4.5f, 8.5f);
    }

    [Fact]
    public void Paint_is_the_machine_colours()
    {
        using var host = new HeadlessHost();
        ExcavatorParts ex = Machines.Excavator(Vector3.Zero, 0f, null);
        Color Of(string path) => ex.Root.Transform.Find(path)!.GameObject.GetComponent<MeshRenderer>()!.Material!.Color;
        Assert.Equal(Color.FromHex("#F2B705"), Of("House/Deck"));
        Assert.Equal(Color.FromHex("#F2B705"), Of("House/ArmMount/Boom/BoomLower"));
        Assert.Equal(Color.FromHex("#2B2B2B"), Of("Undercarriage/TrackLeft/Belt"));
        Color cw = Of("House/Counterweight");
        Assert.True(cw.R < 0.15f && cw.G < 0.15f && cw.B < 0.15f);
        Assert.True(Of("House/Cab/WindowFront").A < 1f, "cab glass is see-through");
        // Both parts must share one material instance and not just an equal colour, so a change to
        // that material shows on both.
        Assert.Same(ex.Root.Transform.Find("House/Deck")!.GameObject.GetComponent<MeshRenderer>()!.Material,
            ex.Root.Transform.Find("House/EngineHood")!.GameObject.GetComponent<MeshRenderer>()!.Material);
    }
}

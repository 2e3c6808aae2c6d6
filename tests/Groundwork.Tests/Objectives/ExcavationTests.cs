/*
 * Covers three excavator steps: ExcavatorDetectStones puts the heap into the bucket, DetectHand
 * swings the arm and drops the stones onto the truck, and DetectStones counts delivered stones and
 * completes the level. DumpSite and Target build the scenes for the last two. Tests send trigger
 * events through Zones and then run the host for set times, because the moves and the completion
 * are spread over seconds. Most timing checks come in pairs, one just before the expected moment
 * and one just after it.
 */
using System.Numerics;
using Groundwork.Game.Core;
using Groundwork.Game.Machines;
using Groundwork.Game.Objectives;
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Objectives;

public class ExcavationTests
{
    private static GameManager Manager() => new GameObject("GameManager").AddComponent<GameManager>();

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
        Assert.Equal(expected.Z, actual.Z, 4);
    }

    /// <summary>
    /// Expected and actual angles go through the same wrapping, so a negative expectation meets the
    /// positive angle read back: -2.63 becomes 357.37 first, and both sides then wrap to the same
    /// number. Two decimals are compared.
    /// </summary>
    private static void AssertEuler(Vector3 expected, GameObject part)
    {
        Vector3 e = part.Transform.LocalEulerAngles;
        Assert.Equal(JointControl.Wrap(Rotations.Wrap360(expected.X)), JointControl.Wrap(e.X), 2);
        Assert.Equal(JointControl.Wrap(Rotations.Wrap360(expected.Y)), JointControl.Wrap(e.Y), 2);
        Assert.Equal(JointControl.Wrap(Rotations.Wrap360(expected.Z)), JointControl.Wrap(e.Z), 2);
    }

    [Fact]
    public void Bucket_touching_the_heap_takes_it_into_the_bucket()
    {
        using var host = new HeadlessHost();
        var site = new GameObject("site");
        site.Transform.Position = new Vector3(5f, 0f, 0f);
        var heap = new GameObject("heap", site.Transform);
        heap.Transform.LocalPosition = new Vector3(1f, 0f, 2f);
        var bucket = new GameObject("bucket");
        bucket.Transform.Position = new Vector3(0f, 3f, 0f);
        var truckZone = new GameObject("truck zone");
        truckZone.SetActive(false);
        var zone = heap.AddComponent<ExcavatorDetectStones>();
        zone.hand = bucket;
        zone.truckTrigger = truckZone;

        // A Player collider must not start the pick-up, so the heap has to stay under the site.
        Zones.Enter(zone, Zones.Body("wheel", "Player"));
        host.Frame();
        Assert.False(truckZone.ActiveSelf);
        Assert.Same(site.Transform, heap.Transform.Parent);

        var hand = Zones.Body("bucket trigger", "ExcavatorHand");
        Zones.Enter(zone, hand);
        Assert.True(truckZone.ActiveSelf);
        Assert.Same(bucket.Transform, heap.Transform.Parent);
        // The site's (5, 0, 0) plus the local (1, 0, 2) gives (6, 0, 2). Changing the parent must
        // not make the heap jump; the move to its place in the bucket starts from here.
        AssertNear(new Vector3(6f, 0f, 2f), heap.Transform.Position); // world pose kept at the hand-over

        host.RunFor(1f);
        // Halfway through the 2 s move the heap must still be on its way, which rules out a jump
        // straight to the end pose.
        Assert.True(Vector3.Distance(new Vector3(0.594f, -1.252f, 1.415f), heap.Transform.LocalPosition) > 0.1f);
        host.RunFor(1.02f);
        AssertNear(new Vector3(0.594f, -1.252f, 1.415f), heap.Transform.LocalPosition);
        AssertEuler(new Vector3(0f, 180f, 0f), heap);

        // no guard: a second touch repeats the move to the same pose
        Zones.Enter(zone, hand);
        host.RunFor(2.1f);
        Assert.Same(bucket.Transform, heap.Transform.Parent);
        AssertNear(new Vector3(0.594f, -1.252f, 1.415f), heap.Transform.LocalPosition);
        AssertEuler(new Vector3(0f, 180f, 0f), heap);
    }

    /// <summary>
    /// An excavator whose parts are nested body, boom, stick, bucket, with the heap in the bucket.
    /// Turning one part carries everything below it, so the tests compare local angles rather than
    /// world ones.
    /// </summary>
    private sealed class DumpSite
    {
        public readonly GameObject Body, Boom, Stick, Bucket, Controls, Heap, Truck, Loader;
        public readonly DetectHand Zone;
        public readonly MeshRenderer Marker;

        public DumpSite(int stones)
        {
            Body = new GameObject("house");
            Boom = new GameObject("boom", Body.Transform);
            Stick = new GameObject("stick", Boom.Transform);
            Bucket = new GameObject("bucket", Stick.Transform);
            Body.Transform.LocalEulerAngles = new Vector3(0f, 300f, 0f);
            Boom.Transform.LocalEulerAngles = new Vector3(0f, 0f, 20f);
            Stick.Transform.LocalEulerAngles = new Vector3(0f, 0f, 340f);
            Controls = new GameObject("controls");
            Heap = new GameObject("heap", Bucket.Transform);
            for (int i = 0; i < stones; i++)
            {
                var s = new GameObject("stone " + i, Heap.Transform) { Tag = "Stones" };
                // Stones start with the collider disabled and gravity off, the held state that
                // Released looks for the end of.
                s.AddComponent<MeshCollider>().Enabled = false;
                s.AddComponent<RigidBody>().UseGravity = false;
            }
            Truck = new GameObject("truck");
            Loader = new GameObject("loader", Truck.Transform);
            var zoneObject = new GameObject("dump zone");
            Marker = zoneObject.AddComponent<MeshRenderer>();
            Zone = zoneObject.AddComponent<DetectHand>();
            Zone.pick = Heap;
            Zone.loader = Loader;
            Zone.ExcavatorBody = Body;
            Zone.ExcavatorArm1 = Boom;
            Zone.ExcavatorArm2 = Stick;
            Zone.Hand = Bucket;
            Zone.Controls = Controls;
        }

        /// <summary>
        /// Counts a stone only when both its collider and its gravity are on. It looks under the
        /// heap alone, and the heap keeps its stones when it moves to the truck.
        /// </summary>
        public int Released()
        {
            int n = 0;
            for (int i = 0; i < Heap.Transform.ChildCount; i++)
            {
                GameObject s = Heap.Transform.GetChild(i).GameObject;
                if (s.GetComponent<MeshCollider>()!.Enabled && s.GetComponent<RigidBody>()!.UseGravity)
                    n++;
            }
            return n;
        }
    }

    // One dump chain per physics step spent in the zone; the end pose and the released stones do not depend on how many.
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(30)]
    public void Bucket_staying_in_the_dump_zone_dumps_with_the_same_end_pose(int stepsInside)
    {
        using var host = new HeadlessHost();
        // Two more stones than a dump releases, so the count of 108 below shows the limit.
        // Repeated chains must not go on to free the other two.
        var site = new DumpSite(110);
        host.Frame();
        var hand = Zones.Body("bucket trigger", "ExcavatorHand");
        for (int i = 0; i < stepsInside; i++)
        {
            Zones.Stay(site.Zone, hand);
            host.Frame();
        }
        Assert.False(site.Marker.Enabled);
        Assert.False(site.Controls.ActiveSelf);

        // Time already spent inside is taken off, so this always ends 7.8 s after the first Stay.
        // With 30 steps that is 0.6 s inside plus 7.2 s here, still short of the release at 8 s.
        host.RunFor(7.8f - 0.02f * stepsInside);
        Assert.Equal(0, site.Released());

        // The time inside is added back so that the last chain can finish too. With 30 steps it
        // starts at 0.58 s and ends near 8.58 s, while this run goes on to 8.8 s.
        host.RunFor(0.4f + 0.02f * stepsInside);
        AssertEuler(new Vector3(0f, 25f, 0f), site.Body);
        AssertEuler(new Vector3(0f, 0f, -2.63f), site.Boom);
        AssertEuler(new Vector3(0f, 0f, 3.39f), site.Stick);
        AssertEuler(new Vector3(0f, 0f, -27.5f), site.Bucket);
        Assert.Equal(108, site.Released());
        // The heap ends up under the truck itself, not under the loader object given to the zone.
        Assert.Same(site.Truck.Transform, site.Heap.Transform.Parent);
        Assert.False(site.Controls.ActiveSelf); // the zone does not give the controls back
    }

    [Fact]
    public void The_chain_runs_link_by_link_and_releases_at_8_s()
    {
        using var host = new HeadlessHost();
        var site = new DumpSite(108);
        Zones.Stay(site.Zone, Zones.Body("bucket trigger", "ExcavatorHand"));
        host.RunFor(2f);
        AssertEuler(new Vector3(0f, 25f, 0f), site.Body);
        // The stick's parent is the boom. It must still hold its starting 20 degrees when the body
        // has finished turning, which shows the links do not run side by side.
        AssertEuler(new Vector3(0f, 0f, 20f), site.Stick.Transform.Parent!.GameObject);
        // Now at 7.9 s: boom and stick are in place, but the stones are still held.
        host.RunFor(5.9f);
        AssertEuler(new Vector3(0f, 0f, -2.63f), site.Boom);
        AssertEuler(new Vector3(0f, 0f, 3.39f), site.Stick);
        Assert.Equal(0, site.Released());
        // each link starts the moment the previous one ends, so the stones go at 8 s
        host.RunFor(0.2f);
        Assert.Equal(108, site.Released());
    }

    [Fact]
    public void Other_tags_in_the_dump_zone_change_nothing()
    {
        using var host = new HeadlessHost();
        var site = new DumpSite(108);
        Zones.Stay(site.Zone, Zones.Body("stone", "Stones"));
        Zones.Stay(site.Zone, Zones.Body("truck", "Player"));
        // Longer than the whole 8 s chain, so a dump wrongly started by either tag would have
        // ended by now.
        host.RunFor(9f);
        Assert.True(site.Marker.Enabled);
        Assert.True(site.Controls.ActiveSelf);
        AssertEuler(new Vector3(0f, 300f, 0f), site.Body);
        Assert.Equal(0, site.Released());
    }

    /// <summary>
    /// Fewer than 108 stones must not stop the dump: all 20 are freed and the heap still changes
    /// parent.
    /// </summary>
    [Fact]
    public void A_heap_with_fewer_stones_releases_what_it_has()
    {
        using var host = new HeadlessHost();
        var site = new DumpSite(20);
        Zones.Stay(site.Zone, Zones.Body("bucket trigger", "ExcavatorHand"));
        host.RunFor(8.1f);
        Assert.Equal(20, site.Released());
        Assert.Same(site.Truck.Transform, site.Heap.Transform.Parent);
    }

    private sealed class Target
    {
        public readonly GameManager Manager;
        public readonly GameObject Level, Bulk, BulkPos;
        public readonly DetectStones Zone;

        public Target()
        {
            Manager = ExcavationTests.Manager();
            Level = new GameObject("level 4");
            Bulk = new GameObject("bulk", Level.Transform);
            BulkPos = new GameObject("bulk pos", Level.Transform);
            // Away from the bulk, which stays at the origin, so equal positions can only mean that
            // the bulk was moved.
            BulkPos.Transform.Position = new Vector3(10f, 2f, -4f);
            var zoneObject = new GameObject("stone target", Level.Transform);
            Zone = zoneObject.AddComponent<DetectStones>();
            Zone.StonesBulk = Bulk;
            Zone.BulkPos = BulkPos;
            Zone.Level = Level;
        }

        /// <summary>
        /// Each entry uses a new body, and no frame runs between them, so all n stones arrive at
        /// the same moment.
        /// </summary>
        public void Stones(int n)
        {
            for (int i = 0; i < n; i++)
                Zones.Enter(Zone, Zones.Body("stone", "Stones"));
        }
    }

    /// <summary>
    /// Two rules are kept apart: one stone is enough to complete the level, but the bulk moves only
    /// from 20 on, hence the rows for 19 and 20.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(19, false)]
    [InlineData(20, true)]
    [InlineData(25, true)]
    public void Stones_complete_the_level_8_s_after_the_first_and_the_bulk_needs_20(int stones, bool bulkMoves)
    {
        using var host = new HeadlessHost();
        var t = new Target();
        host.Frame();
        t.Stones(stones);
        Assert.Equal(stones, t.Zone.stone);
        host.RunFor(5.1f);
        Assert.Equal(bulkMoves, t.Bulk.Transform.Position == t.BulkPos.Transform.Position);
        // Reaches 7.9 s in all; the 0.12 s further down passes 8 s, when the level object is
        // switched off as well.
        host.RunFor(2.8f);
        Assert.False(t.Manager.isCompleted);
        Assert.True(t.Level.ActiveSelf);
        host.RunFor(0.12f);
        Assert.True(t.Manager.isCompleted);
        Assert.False(t.Level.ActiveSelf);
    }

    [Fact]
    public void Later_stones_do_not_delay_the_completion()
    {
        using var host = new HeadlessHost();
        var t = new Target();
        t.Stones(1);
        host.RunFor(6f);
        // Comes at 6 s. If it restarted the wait, completion would slip to 14 s, but the checks
        // below want it just after 8 s.
        t.Stones(1);
        // A Player collider must not be counted as a stone, so the count stays at 2.
        Zones.Enter(t.Zone, Zones.Body("truck", "Player"));
        Assert.Equal(2, t.Zone.stone);
        host.RunFor(1.9f);
        Assert.False(t.Manager.isCompleted);
        host.RunFor(0.12f);
        Assert.True(t.Manager.isCompleted);
        Assert.Single(host.Engine.Log.Lines, "Level Complete Fun");
    }
}

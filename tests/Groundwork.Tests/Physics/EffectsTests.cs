/*
 * Tests the parts that move or emit over time: particles, pose clips and path followers. Each test
 * sets up one component, runs the host for a chosen time and compares the result with a value
 * worked out by hand from rate, speed or key times. Several tests disable a component midway and
 * enable it again, to show that it pauses and then resumes. The particle collision test uses the
 * ContactLog and zone from PhysicsFixtures.
 */
using System.Numerics;
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Physics;

public class ParticleTests
{
    [Fact]
    public void Emitter_respects_rate_lifetime_and_the_live_cap()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Flame");
        var e = go.AddComponent<ParticleEmitter>();
        e.Rate = 50f;
        e.Lifetime = 1f;
        e.MaxParticles = 1000;
        host.RunFor(0.5f);
        // 50 per second for 0.5 s gives 25, with one either way for rounding to frames.
        Assert.InRange(e.ParticleCount, 24, 26);
        host.RunFor(2f);
        Assert.InRange(e.ParticleCount, 48, 51); // steady: rate × lifetime
        // About 50 particles are alive here. The surplus must go within one frame rather than wait
        // for its lifetime to end.
        e.MaxParticles = 10;
        host.Frame();
        Assert.Equal(10, e.ParticleCount);
        e.Emitting = false;
        // Slightly longer than the 1 s lifetime, so even the last particle emitted has expired.
        host.RunFor(1.1f);
        Assert.Equal(0, e.ParticleCount);
    }

    [Fact]
    public void Particles_fly_forward_and_fall_and_the_same_seed_repeats()
    {
        Vector3[] Run(int seed)
        {
            // A new host for each run leaves the seed as the only difference between runs. The
            // positions are copied to an array before the host is disposed on return.
            using var host = new HeadlessHost();
            var go = new GameObject("Spray");
            go.Transform.Position = new Vector3(0, 10, 0);
            var e = go.AddComponent<ParticleEmitter>();
            e.Seed = seed;
            e.StartSpeed = 5f;
            // Longer than the 1 s run, so the first particles emitted are still there to be
            // checked.
            e.Lifetime = 5f;
            host.RunFor(1f);
            return e.Particles.ToArray().Select(p => p.Position).ToArray();
        }
        Vector3[] a = Run(7), b = Run(7), c = Run(8);
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
        // Gravity has pulled longest on the oldest particle, so the lowest one stands for it. At
        // speed 5 it has flown for nearly 1 s, and the bound of 3 leaves room for spread.
        Vector3 oldest = a.OrderBy(p => p.Y).First();
        Assert.True(oldest.Z > 3f, "moves along forward");
        Assert.True(oldest.Y < 10f, "falls");
    }

    [Fact]
    public void A_hit_kills_the_particle_and_each_object_hit_is_reported_once_per_frame()
    {
        using var host = new HeadlessHost();
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(0, 0, 3);
        wall.AddComponent<BoxCollider>().Size = new Vector3(10, 10, 1);
        // A trigger across the whole stream, in front of the wall: particles must pass through it
        // without dying or being reported.
        var trigger = PhysicsFixtures.Zone("Mist", new Vector3(0, 0, 1.5f), new Vector3(10, 10, 0.5f));
        var go = new GameObject("Hose");
        var e = go.AddComponent<ParticleEmitter>();
        // Without gravity or spread the stream is a straight line along +Z, so the time of arrival
        // can be worked out.
        e.GravityModifier = 0f;
        e.SpreadAngle = 0f;
        e.StartSpeed = 10f;
        // 500 per second is 10 per frame, so several particles strike the wall in the same frame
        // and must be merged into one report.
        e.Rate = 500f;
        e.CollisionEnabled = true;
        var log = go.AddComponent<ContactLog>();
        host.RunFor(1f);
        int reports = log.Count("Particle:Wall");
        // First particles reach the wall face (2.5 m at 10 m/s) after about 13 frames; one report per frame after.
        Assert.InRange(reports, 35, 39);
        Assert.Equal(0, log.Count("Particle:Mist"));
        Assert.All(e.Particles.ToArray(), p => Assert.True(p.Position.Z < 2.5f));
        // Nothing but wall reports may be in the log.
        Assert.Equal(reports, log.Lines.Count);
    }
}

public class AnimationTests
{
    /// <summary>
    /// The empty path poses the animated object itself and "Bed" its child of that name. The root
    /// track lasts 2 s and the bed track only 1 s, so the bed must hold its last key while the root
    /// keeps moving.
    /// </summary>
    private static PoseClip Clip(bool loop) => new("tip", loop,
        new PoseTrack("", new PoseKey(0f, Vector3.Zero, Vector3.Zero, Vector3.One), new PoseKey(2f, new Vector3(0, 2, 0), new Vector3(0, 90, 0), Vector3.One * 2f)),
        new PoseTrack("Bed", new PoseKey(0f, Vector3.Zero, Vector3.Zero, Vector3.One), new PoseKey(1f, Vector3.Zero, new Vector3(-40, 0, 0), Vector3.One)));

    /// <summary>
    /// Halfway to the bed's 1 s key its pitch is -20, while the root is a quarter of the way
    /// through: 0.5 up and 22.5 of 90 degrees. The 3 s case runs past the end and expects the 2 s
    /// pose.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 22.5f, -20f)]
    [InlineData(1f, 1f, 45f, -40f)]
    [InlineData(3f, 2f, 90f, -40f)]
    public void Clip_played_once_sets_poses_between_keys_and_holds_the_end(float seconds, float y, float yaw, float bedX)
    {
        using var host = new HeadlessHost();
        var truck = new GameObject("Truck");
        var bed = new GameObject("Bed", truck.Transform);
        var anim = truck.AddComponent<AnimationController>();
        anim.Clip = Clip(false);
        host.RunFor(seconds);
        Assert.Equal(y, truck.Transform.LocalPosition.Y, 2);
        Assert.Equal(yaw, truck.Transform.LocalEulerAngles.Y, 1);
        float x = bed.Transform.LocalEulerAngles.X;
        // Euler angles may be read back as 0 to 360, so 320 is turned into -40 before comparing.
        Assert.Equal(bedX, x > 180f ? x - 360f : x, 1);
        Assert.Equal(seconds >= 2f, anim.Finished);
    }

    [Fact]
    public void Disabling_stops_the_pose_where_it_is_and_a_loop_starts_again()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Lift");
        var anim = go.AddComponent<AnimationController>();
        anim.Clip = Clip(true);
        host.RunFor(1f);
        anim.Enabled = false;
        float y = go.Transform.LocalPosition.Y;
        host.RunFor(1f);
        Assert.Equal(y, go.Transform.LocalPosition.Y);
        anim.Enabled = true;
        // Had enabling restarted the clip, the height would be 1.5; had time run on while
        // disabled, it would be 1.5 as well.
        host.RunFor(1.5f); // 2.5 s played: looped to 0.5 s
        Assert.Equal(0.5f, go.Transform.LocalPosition.Y, 2);
    }
}

public class PathFollowerTests
{
    [Fact]
    public void Follower_walks_the_points_at_its_speed_facing_its_way_and_finishes()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("P0");
        a.Transform.Position = new Vector3(0, 0, 4);
        var b = new GameObject("P1");
        b.Transform.Position = new Vector3(3, 0, 4);
        var walker = new GameObject("Worker");
        var f = walker.AddComponent<PathFollower>();
        f.Points = new List<Transform> { a.Transform, b.Transform };
        f.Speed = 2f;
        host.RunFor(1f);
        // 1 s at speed 2 is 2 m of the 4 m first leg.
        Assert.True(Vector3.Distance(new Vector3(0, 0, 2), walker.Transform.Position) < 1e-4f);
        Assert.True(Vector3.Dot(walker.Transform.Forward, Vector3.UnitZ) > 0.999f);
        host.RunFor(1.5f); // 5 m walked: corner at 4, then 1 along +X
        Assert.Equal(1f, walker.Transform.Position.X, 3);
        Assert.Equal(4f, walker.Transform.Position.Z, 3);
        Assert.True(Vector3.Dot(walker.Transform.Forward, Vector3.UnitX) > 0.999f);
        Assert.False(f.Finished);
        // A disabled follower stays put, and must later go on from here rather than from the first
        // point.
        f.Enabled = false;
        host.RunFor(1f);
        Assert.Equal(1f, walker.Transform.Position.X, 3);
        f.Enabled = true;
        // This allows 4 m of travel with only 2 m left, so the walker must stop on the last point
        // without overshooting.
        host.RunFor(2f);
        Assert.True(f.Finished);
        Assert.True(Vector3.Distance(b.Transform.Position, walker.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void Looping_follower_goes_back_to_the_first_point()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("P0");
        var b = new GameObject("P1");
        b.Transform.Position = new Vector3(0, 0, 2);
        var walker = new GameObject("Horse");
        var f = walker.AddComponent<PathFollower>();
        f.Points = new List<Transform> { a.Transform, b.Transform };
        f.Loop = true;
        f.Speed = 1f;
        host.RunFor(3f); // 0 -> 2 in 2 s, then 1 m back
        Assert.Equal(1f, walker.Transform.Position.Z, 3);
        Assert.False(f.Finished);
        // The walker is on its way back, so the point it is heading for is the first one again.
        Assert.Equal(0, f.NextPoint);
    }
}

using System.Numerics;
using Groundwork.Platform;
using Groundwork.Tests.Game;
using Xunit;

namespace Groundwork.Tests.Rendering;

/// <summary>
/// The sight query on a small excavator-like fixture: a bucket on the far side of its own cab is hidden by the cab;
/// seen from the side or lifted over the cab it is in sight; a widget over it covers it; out of the view it is not seen;
/// a goal's spot under the machine standing on it is in sight, behind a wall it is not.
/// </summary>
public class SightQueryTests
{
    private sealed record Fixture(HeadlessHost Host, Transform Eye, Transform Machine, Transform Bucket) : IDisposable
    {
        public void Dispose() => Host.Dispose();
    }

    private static Fixture Build()
    {
        HeadlessHost host = GameTestKit.Host();
        var solid = new Material(new Color(0.9f, 0.7f, 0.1f));
        var machine = new GameObject("Excavator");
        Box("Cab", machine.Transform, new Vector3(0f, 1.5f, 0f), new Vector3(3f, 3f, 3f), solid);
        Transform bucket = Box("Bucket", machine.Transform, new Vector3(0f, 1.2f, 3f), new Vector3(1.2f, 1f, 1f), solid);
        // A glass-like beacon between the eye and the bucket does not hide it.
        Box("Glow", null, new Vector3(0f, 1.4f, -5f), new Vector3(2f, 4f, 0.2f), new Material(new Color(1f, 0.9f, 0.2f, 0.3f)));
        var eye = new GameObject("Eye");
        eye.AddComponent<Camera>();
        eye.Transform.Position = new Vector3(0f, 1.6f, -12f);
        eye.Transform.LookAt(bucket.Position);
        return new Fixture(host, eye.Transform, machine.Transform, bucket);
    }

    private static Transform Box(string name, Transform? parent, Vector3 at, Vector3 size, Material m)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = at;
        go.Transform.LocalScale = size;
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Box;
        r.Material = m;
        return go.Transform;
    }

    private static readonly Vector2 Screen = new(1280, 720);

    private static float Seen(Fixture f, ScreenCovers? covers = null)
    {
        var q = new SightQuery();
        Assert.True(q.Begin(f.Host.Engine.Scenes, Screen.X / Screen.Y));
        var sight = new ThingSight();
        q.Look(f.Bucket, sight);
        Assert.True(sight.Count > 0, "the bucket's rays met it");
        return SightQuery.Share(sight, Screen, covers ?? new ScreenCovers());
    }

    [Fact]
    public void A_bucket_behind_its_own_cab_is_hidden_and_seen_once_the_eye_moves_to_the_side()
    {
        using Fixture f = Build();
        var q = new SightQuery();
        q.Begin(f.Host.Engine.Scenes, Screen.X / Screen.Y);
        var sight = new ThingSight();
        q.Look(f.Bucket, sight);
        Assert.True(sight.HiddenShare > 0.9f, $"hidden {sight.HiddenShare:0.00}");
        Assert.True(Seen(f) < 0.1f);

        f.Eye.Position = new Vector3(12f, 1.6f, 3f);
        f.Eye.LookAt(f.Bucket.Position);
        Assert.True(Seen(f) > 0.95f, $"seen from the side {Seen(f):0.00}");
    }

    [Fact]
    public void A_bucket_lifted_over_the_cab_is_seen_and_a_widget_over_it_covers_it()
    {
        using Fixture f = Build();
        f.Bucket.Position = new Vector3(0f, 4.2f, 3f);
        f.Eye.LookAt(f.Bucket.Position);
        Assert.True(Seen(f) > 0.95f, $"lifted {Seen(f):0.00}");

        // A panel over the middle of the view, where the camera looks at the bucket.
        var covers = new ScreenCovers();
        var panel = new GameObject("Panel").AddComponent<Image>();
        covers.Add(new Vector4(Screen.X / 2f - 60f, Screen.Y / 2f - 60f, 120f, 120f), panel);
        var marks = new bool[1];
        var q = new SightQuery();
        q.Begin(f.Host.Engine.Scenes, Screen.X / Screen.Y);
        var sight = new ThingSight();
        q.Look(f.Bucket, sight);
        Assert.True(SightQuery.Share(sight, Screen, covers, marks) < 0.05f);
        Assert.True(marks[0], "the panel is named as what covered it");
    }

    [Fact]
    public void A_bucket_mostly_off_the_edge_of_the_view_is_not_in_sight()
    {
        using Fixture f = Build();
        // The eye looks straight ahead along +z; the bucket's middle is on the right edge of the view, 15 m ahead.
        f.Eye.LookAt(f.Eye.Position + Vector3.UnitZ);
        float edge = 15f * MathF.Tan(30f * Rotations.Deg2Rad) * Screen.X / Screen.Y;
        f.Bucket.Position = new Vector3(edge, 1.6f, 3f);
        float seen = Seen(f);
        Assert.InRange(seen, 0.3f, 0.7f);
        f.Bucket.Position = new Vector3(edge - 1f, 1.6f, 3f);
        Assert.True(Seen(f) > 0.95f, "just inside the edge");
    }

    [Fact]
    public void A_goal_under_the_machine_parked_on_it_is_in_sight_and_one_behind_a_wall_is_not()
    {
        using Fixture f = Build();
        // A spot on the ground under the cab, as a stop is under the bus that has arrived at it; the eye looks down on
        // it from behind and above, over the cab's back.
        var spot = new GameObject("Spot");
        spot.Transform.Position = new Vector3(0f, 0f, 0.5f);
        f.Eye.Position = new Vector3(0f, 7f, -8f);
        f.Eye.LookAt(spot.Transform.Position);
        Assert.Equal(0f, Look(f, spot.Transform, place: false).Unhidden);
        Assert.Equal(1f, Look(f, spot.Transform, place: true).Unhidden);

        // The same spot with a wall between it and the eye (the wall does not stand over it): hidden either way.
        Box("Wall", null, new Vector3(0f, 3f, -4f), new Vector3(6f, 6f, 0.3f), new Material(new Color(0.5f, 0.5f, 0.5f)));
        Assert.Equal(0f, Look(f, spot.Transform, place: true).Unhidden);
    }

    private static ThingSight Look(Fixture f, Transform thing, bool place)
    {
        var q = new SightQuery();
        Assert.True(q.Begin(f.Host.Engine.Scenes, Screen.X / Screen.Y));
        var sight = new ThingSight();
        q.Look(thing, sight, place);
        Assert.Equal(1, sight.Count);
        return sight;
    }

    [Fact]
    public void The_ray_tree_of_a_mesh_meets_the_same_nearest_triangle_as_every_triangle_tried()
    {
        var rng = new Random(5);
        foreach (Mesh mesh in new[] { Primitives.Sphere, Primitives.Capsule, Primitives.Box })
        {
            MeshRays tree = MeshRays.Of(mesh);
            for (int i = 0; i < 400; i++)
            {
                var o = new Vector3(rng.NextSingle() * 4f - 2f, rng.NextSingle() * 4f - 2f, -3f);
                Vector3 d = Vector3.Normalize(new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, 1f) * new Vector3(1.5f, 1.5f, 1f) - o * 0.3f);
                float brute = float.MaxValue;
                for (int t = 0; t + 2 < mesh.Indices.Length; t += 3)
                {
                    float h = SightQuery.Triangle(o, d, mesh.Vertices[mesh.Indices[t]], mesh.Vertices[mesh.Indices[t + 1]], mesh.Vertices[mesh.Indices[t + 2]]);
                    if (h > 0f && h < brute)
                        brute = h;
                }
                Assert.Equal(brute, tree.Nearest(o, d, float.MaxValue), 4);
            }
        }
    }
}

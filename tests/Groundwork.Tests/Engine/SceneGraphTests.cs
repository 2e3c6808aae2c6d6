/*
 * Checks the object tree: rotation conventions, parent and child transforms, lookup by name, tag
 * and type, active flags, destruction and copying with Instantiate. The tests create a
 * HeadlessHost first, build a small tree and compare world and local values, while the pure
 * Rotations functions are tested without a host. Near and SameRotation do the comparisons with a
 * tolerance, because float results rarely match exactly. Holder and Counter exist to give
 * Instantiate references and listeners to remap.
 */
using System.Numerics;
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Engine;

public class SceneGraphTests
{
    /// <summary>
    /// Compares by the distance between the points, so the tolerance is an absolute length over the
    /// three axes together and not a limit per axis.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Normalizes both sides first, so a small drift in quaternion length does not count as a
    /// difference in rotation.
    /// </summary>
    private static void SameRotation(Quaternion expected, Quaternion actual, float tol = 1e-4f)
    {
        Assert.True(Rotations.SameRotation(Quaternion.Normalize(expected), Quaternion.Normalize(actual), tol), $"expected {expected}, got {actual}");
    }

    [Theory]
    [InlineData(30f, 45f, 60f, 30f, 45f, 60f)]
    [InlineData(0f, 350f, 0f, 0f, 350f, 0f)]
    [InlineData(-10f, 0f, 0f, 350f, 0f, 0f)]
    [InlineData(0f, -90f, 0f, 0f, 270f, 0f)]
    [InlineData(0f, 720f, 0f, 0f, 0f, 0f)]
    [InlineData(100f, 20f, 30f, 100f, 20f, 30f)]   // pitch past the vertical: decodes differently, reads back as set
    [InlineData(90f, 40f, 0f, 90f, 40f, 0f)]
    [InlineData(359.9f, 0.1f, 180f, 359.9f, 0.1f, 180f)]
    public void Local_euler_angles_read_back_as_set_wrapped_to_0_360(float x, float y, float z, float ex, float ey, float ez)
    {
        using var host = new HeadlessHost();
        var t = new GameObject("a").Transform;
        // The set angles must come back as the same triple, only wrapped: -10 reads as 350 and 720
        // as 0. Decoding the quaternion alone could not do this for a pitch of 100, because
        // another triple describes the same rotation.
        t.LocalEulerAngles = new Vector3(x, y, z);
        Vector3 back = t.LocalEulerAngles;
        Assert.Equal(ex, back.X, 3);
        Assert.Equal(ey, back.Y, 3);
        Assert.Equal(ez, back.Z, 3);
        // and the quaternion agrees with the convention q = qY * qX * qZ
        Quaternion expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Rotations.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Rotations.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Rotations.Deg2Rad);
        SameRotation(expected, t.LocalRotation);
    }

    [Theory]
    [InlineData(30f, 45f, 60f)]
    [InlineData(10f, 200f, 300f)]
    [InlineData(80f, 0f, 0f)]
    [InlineData(300f, 10f, 5f)]
    [InlineData(0f, 0f, 359f)]
    public void Euler_decoded_from_a_quaternion_rebuilds_the_same_rotation_in_range(float x, float y, float z)
    {
        Quaternion q = Rotations.FromEuler(x, y, z);
        Vector3 e = Rotations.ToEuler(q);
        foreach (float a in new[] { e.X, e.Y, e.Z })
            Assert.InRange(a, 0f, 359.9999f);
        // Compares rotations rather than angles, since different triples can stand for one
        // rotation and the decoded one need not equal the input.
        SameRotation(q, Rotations.FromEuler(e));
    }

    [Theory]
    [InlineData(-0f, 0f)]
    [InlineData(-0.00001f, 0f)]
    [InlineData(360f, 0f)]
    [InlineData(-360f, 0f)]
    [InlineData(725f, 5f)]
    [InlineData(-1f, 359f)]
    public void Angles_wrap_into_0_360(float angle, float expected)
    {
        // The case -0.00001 shows the trap: adding 360 rounds to exactly 360 in float, which lies
        // outside the half-open range, so the result has to become 0.
        float w = Rotations.Wrap360(angle);
        Assert.InRange(w, 0f, 359.99999f);
        Assert.Equal(expected, w, 3);
        // Negative zero compares equal to zero, so the check above would let it through; the sign
        // needs its own test.
        Assert.False(float.IsNegative(w));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 10f, 0f, 0f, 3f, 3f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 10f, 0f, 0f, 30f, 10f, 0f, 0f)]   // never past the target
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 5f, 1f, 1f, 1f)]
    [InlineData(0f, 0f, 0f, 0f, 4f, 3f, 2.5f, 0f, 2f, 1.5f)]
    public void Move_towards_steps_by_at_most_the_distance(float ax, float ay, float az, float bx, float by, float bz, float step, float ex, float ey, float ez)
    {
        // In the last row the distance is 5, from a 3-4-5 triangle, so a step of 2.5 lands halfway
        // at (0, 2, 1.5). In the third row start and target coincide, where dividing by the
        // distance would give NaN.
        Vector3 r = Rotations.MoveTowards(new Vector3(ax, ay, az), new Vector3(bx, by, bz), step);
        Near(new Vector3(ex, ey, ez), r, 1e-5f);
    }

    [Fact]
    public void A_real_turn_drops_the_remembered_euler_angles()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("a").Transform;
        t.LocalEulerAngles = new Vector3(0, 10, 0);
        // A hundred turns of 0.01 degrees add up to one degree, so the yaw must read 11. If each
        // turn were judged too small to matter, the remembered 10 would still be returned.
        for (int i = 0; i < 100; i++)
            t.Rotate(Vector3.UnitY, 0.01f);   // many tiny turns must not hide under the old angles
        Assert.Equal(11f, t.LocalEulerAngles.Y, 2);
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 0f, 0f)]      // straight ahead
    [InlineData(10f, 0f, 0f, 0f, 90f)]     // to the right: yaw +90
    [InlineData(-10f, 0f, 0f, 0f, 270f)]
    [InlineData(0f, 0f, -10f, 0f, 180f)]
    [InlineData(0f, 10f, 10f, 315f, 0f)]   // up 45 degrees: pitch is negative (positive pitches down)
    public void Look_at_points_forward_at_the_target_with_world_up(float tx, float ty, float tz, float pitch, float yaw)
    {
        using var host = new HeadlessHost();
        var t = new GameObject("a").Transform;
        t.Position = new Vector3(0, 0, 0);
        var target = new Vector3(tx, ty, tz);
        t.LookAt(target);
        // The object sits at the origin, so the normalized target is itself the expected forward
        // direction.
        Near(Vector3.Normalize(target), t.Forward, 1e-4f);
        Assert.True(t.Up.Y > 0f, "up stays on the world-up side");
        Assert.Equal(0f, t.Right.Y, 4);   // no roll
        Vector3 e = t.EulerAngles;
        // Yaw is measured from +Z towards +X, so a target at +X gives 90 and one at -X gives 270.
        // The target (0, 10, 10) lies 45 degrees up, which is a pitch of -45, wrapped to 315.
        Assert.Equal(pitch, e.X, 2);
        Assert.Equal(yaw, e.Y, 2);
    }

    [Fact]
    public void Look_at_straight_up_gives_a_valid_rotation()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("a").Transform;
        // Here the view direction is parallel to world up, so the usual cross product for the
        // right axis has zero length. Without a special case the rotation would contain NaN.
        t.LookAt(new Vector3(0, 5, 0));
        Near(Vector3.UnitY, t.Forward, 1e-4f);
        Assert.False(float.IsNaN(t.Rotation.W));
    }

    [Fact]
    public void Directions_and_points_follow_parent_rotation_scale_and_position()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p").Transform;
        // The parent's values are chosen so that each part shows in the results. The child's local
        // (0, 0, 1) is scaled to (0, 0, 2), turned by yaw 90 to (2, 0, 0) and moved by the parent
        // position to (12, 0, 0).
        parent.Position = new Vector3(10, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);

        Near(new Vector3(12, 0, 0), child.Position);              // forward of a yaw-90 parent is +X, scaled by 2
        Near(Vector3.UnitX, child.Forward);
        // The point (1, 0, 0) becomes (2, 0, 0) by scale, (0, 0, -2) by rotation and (10, 0, -2)
        // by position; the inverse call below undoes these in the opposite order.
        Near(new Vector3(10, 0, -2), parent.TransformPoint(new Vector3(1, 0, 0)));
        // Directions take the rotation but neither scale nor position, so the length stays 1 under
        // a parent scaled by 2.
        Near(Vector3.UnitX, parent.TransformDirection(Vector3.UnitZ));
        Near(new Vector3(1, 0, 0), parent.InverseTransformPoint(new Vector3(10, 0, -2)));
        Near(new Vector3(0, 0, 1), parent.InverseTransformDirection(Vector3.UnitX));

        // Setting the world position has to solve for the local one: the offset from the parent is
        // (0, 4, 0), yaw leaves it alone, and dividing by the scale gives (0, 2, 0).
        child.Position = new Vector3(10, 4, 0);
        Near(new Vector3(0, 2, 0), child.LocalPosition);
    }

    [Fact]
    public void Translate_and_rotate_work_in_the_objects_own_axes()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("a").Transform;
        t.LocalEulerAngles = new Vector3(0, 90, 0);
        // After a yaw of 90 the object's own forward is world +X, so moving 3 along local Z ends
        // at (3, 0, 0).
        t.Translate(new Vector3(0, 0, 3));
        Near(new Vector3(3, 0, 0), t.Position);
        t.Rotate(new Vector3(90, 0, 0));              // pitch down about its own right axis
        Near(new Vector3(0, -1, 0), t.Forward);
        t.Rotate(Vector3.UnitZ, 90f);                 // roll about its own forward
        Near(new Vector3(0, -1, 0), t.Forward);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_the_world_pose_only_when_asked(bool keepWorld)
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(5, 1, -2);
        parent.LocalEulerAngles = new Vector3(10, 70, 20);
        parent.LocalScale = new Vector3(2, 2, 2);
        var t = new GameObject("t").Transform;
        t.Position = new Vector3(1, 2, 3);
        t.LocalEulerAngles = new Vector3(0, 30, 0);
        // The world pose is taken before the parent changes, because afterwards it can only be
        // computed through the new parent.
        Vector3 worldPos = t.Position;
        Quaternion worldRot = t.Rotation;

        t.SetParent(parent, keepWorld);

        Assert.Same(parent, t.Parent);
        Assert.Equal(1, parent.ChildCount);
        if (keepWorld)
        {
            Near(worldPos, t.Position);
            SameRotation(worldRot, t.Rotation);
            // The world scale stays at one, so the local scale must have been halved to balance
            // the parent's 2.
            Near(Vector3.One, t.LossyScale);
        }
        else
        {
            // Without keepWorld the local values are left alone, and the same numbers now mean a
            // place relative to the parent, so the object jumps in the world.
            Near(new Vector3(1, 2, 3), t.LocalPosition);
            Assert.Equal(30f, t.LocalEulerAngles.Y, 3);
            Near(parent.TransformPoint(new Vector3(1, 2, 3)), t.Position);
        }
        // Detaching must also enter the object in the active scene's root list, or it would be
        // lost to anything that walks the scene from its roots.
        t.SetParent(null, true);
        Assert.Null(t.Parent);
        Assert.Contains(t.GameObject, host.Engine.Scenes.Active.RootObjects);
    }

    [Fact]
    public void Reparenting_under_an_unrotated_parent_keeps_the_set_euler_angles()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(3, 0, 0);
        var t = new GameObject("t").Transform;
        t.LocalEulerAngles = new Vector3(120, 0, 0);
        // The parent is only moved, not turned, so the local rotation does not change and the
        // remembered 120 must survive. Decoding it afresh could give the equivalent (60, 180, 180)
        // instead.
        t.SetParent(parent, true);
        Assert.Equal(120f, t.LocalEulerAngles.X, 3);
    }

    [Fact]
    public void A_parent_cannot_become_a_child_of_its_own_descendant()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a").Transform;
        var b = new GameObject("b", a).Transform;
        // Accepting this would close a loop of a and b, and walks up or down the tree would not
        // end.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    [Fact]
    public void Children_are_found_by_index_name_and_path()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Excavator").Transform;
        var body = new GameObject("Body", root).Transform;
        new GameObject("Cab", root);
        var arm = new GameObject("Arm", body).Transform;
        var bucket = new GameObject("Bucket", arm).Transform;

        // Indices follow the order in which the children were attached, so Body comes before Cab.
        Assert.Same(body, root.GetChild(0));
        Assert.Equal("Cab", root.GetChild(1).GameObject.Name);
        Assert.Same(body, root.Find("Body"));
        Assert.Same(bucket, root.Find("Body/Arm/Bucket"));
        // Each part of a path must name a direct child of the one before; Bucket sits under Arm,
        // so leaving Arm out finds nothing.
        Assert.Null(root.Find("Body/Bucket"));
        Assert.Null(root.Find("body"));                  // names are exact
        Assert.Same(root, bucket.Root);
        Assert.True(bucket.IsChildOf(root));
        Assert.Same(bucket.GameObject, GameObject.Find("Bucket"));
    }

    [Fact]
    public void Find_by_name_skips_switched_off_objects_and_searches_the_persistent_scene()
    {
        using var host = new HeadlessHost();
        var off = new GameObject("Zone");
        off.SetActive(false);
        Assert.Null(GameObject.Find("Zone"));
        var keeper = new GameObject("Keeper");
        // Moves the object into the persistent scene, so the search has to cover more than the
        // active scene.
        Objects.DontDestroyOnLoad(keeper);
        Assert.Same(keeper, GameObject.Find("Keeper"));
    }

    [Theory]
    [InlineData("Stones", "Stones", true)]
    [InlineData("Stones", "stones", false)]
    [InlineData("Stones", "Stones ", false)]
    [InlineData("Untagged", "Untagged", true)]
    public void Tags_compare_exactly(string tag, string asked, bool expected)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("a");
        // The Untagged row skips the assignment and so checks the tag that a new object starts
        // with.
        if (tag != GameObject.Untagged)
            go.Tag = tag;
        Assert.Equal(expected, go.CompareTag(asked));
    }

    [Fact]
    public void Active_flag_of_self_and_hierarchy()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a");
        var b = new GameObject("b", a.Transform);
        var c = new GameObject("c", b.Transform);
        // ActiveSelf is the object's own flag and does not change with an ancestor, while
        // ActiveInHierarchy needs the object and all its ancestors on. So c reports true for the
        // first and false for the second.
        a.SetActive(false);
        Assert.False(a.ActiveSelf);
        Assert.True(c.ActiveSelf);
        Assert.False(c.ActiveInHierarchy);
        a.SetActive(true);
        b.SetActive(false);
        Assert.True(a.ActiveInHierarchy);
        Assert.False(c.ActiveInHierarchy);
    }

    [Fact]
    public void Destroy_takes_effect_between_frames()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p");
        var child = new GameObject("c", parent.Transform);
        var log = child.AddComponent<LifecycleRecorder>();
        host.Frame();
        Objects.Destroy(parent);
        // Until the frame runs, the condemned tree is still whole and can be searched, so code
        // later in the same frame may go on using it.
        Assert.False(parent.IsDestroyed);
        Assert.Same(child.Transform, parent.Transform.Find("c"));
        host.Frame();
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.DoesNotContain(parent, host.Engine.Scenes.Active.RootObjects);
        // Destroying the parent takes the child along, and the child gets each closing step once,
        // in this order.
        Assert.Equal(new[] { "OnDisable", "OnDestroy" }, log.Calls.Where(s => s is "OnDisable" or "OnDestroy"));
    }

    [Fact]
    public void Find_first_component_looks_in_active_objects_of_the_loaded_scenes()
    {
        using var host = new HeadlessHost();
        var off = new GameObject("off");
        off.AddComponent<Holder>();
        off.SetActive(false);
        // The only Holder so far is on an inactive object, so the default search finds nothing and
        // the wider one finds it.
        Assert.Null(Objects.FindFirst<Holder>());
        Assert.NotNull(Objects.FindFirst<Holder>(includeInactive: true));
        var keeper = new GameObject("keeper");
        // The component sits on a child of the object that becomes persistent, so the search must
        // go below the roots and into the persistent scene.
        var h = new GameObject("deep", keeper.Transform).AddComponent<Holder>();
        Objects.DontDestroyOnLoad(keeper);
        Assert.Same(h, Objects.FindFirst<Holder>());
        var all = new List<Holder>();
        Objects.FindAll(all, includeInactive: true);
        Assert.Equal(2, all.Count);
    }

    /// <summary>
    /// Has a field for each shape in which a reference can be stored: plain, in a list, in a
    /// read-only list field, in an array, as a dictionary value, inside a tuple and as a delegate
    /// target. The copy test fills them all, so a new kind of field that copying must support
    /// belongs here too.
    /// </summary>
    public sealed class Holder : Behaviour
    {
        public GameObject? Other;
        public Transform? Part;
        public Holder? Peer;
        public List<GameObject> Items = new();
        public readonly List<Transform> Fixed = new();
        public GameObject[] Array = System.Array.Empty<GameObject>();
        public Dictionary<string, GameObject> ByName = new();
        /// <summary>
        /// A value type that holds a reference; copying it as a plain value would leave Go pointing
        /// into the source tree.
        /// </summary>
        public (GameObject Go, int N) Pair;
        public Action? Callback;
        public int Number;
        public string Label = "";

        public void Hello() => Number++;
    }

    [Fact]
    public void Instantiate_copies_the_tree_and_remaps_references_into_the_copy()
    {
        using var host = new HeadlessHost();
        // Lies outside the copied tree, so references to it must stay as they are, while those to
        // wheel must be redirected. Items and Array hold one of each, side by side.
        var outside = new GameObject("outside");
        var root = new GameObject("Truck") { Tag = "Loader", Layer = 3 };
        root.Transform.Position = new Vector3(1, 2, 3);
        var wheel = new GameObject("Wheel", root.Transform);
        var hidden = new GameObject("Hidden", root.Transform);
        hidden.SetActive(false);
        wheel.Transform.LocalEulerAngles = new Vector3(100, 0, 0);
        var h = root.AddComponent<Holder>();
        var peer = wheel.AddComponent<Holder>();
        h.Other = wheel;
        h.Part = wheel.Transform;
        h.Peer = peer;
        h.Items.Add(wheel);
        h.Items.Add(outside);
        h.Fixed.Add(wheel.Transform);
        h.Array = new[] { wheel, outside };
        h.ByName["w"] = wheel;
        h.Pair = (wheel, 7);
        // The delegate is bound to the wheel's component; the copy's delegate must call the
        // matching component of the copied wheel.
        h.Callback = peer.Hello;
        h.Number = 42;
        h.Label = "label";

        GameObject copy = Objects.Instantiate(root);
        var ch = copy.GetComponent<Holder>()!;
        GameObject copyWheel = copy.Transform.Find("Wheel")!.GameObject;
        var copyPeer = copyWheel.GetComponent<Holder>()!;

        Assert.NotSame(root, copy);
        Assert.Equal("Truck", copy.Name);
        Assert.Equal("Loader", copy.Tag);
        Assert.Equal(3, copy.Layer);
        Near(new Vector3(1, 2, 3), copy.Transform.Position);
        Assert.False(copy.Transform.Find("Hidden")!.GameObject.ActiveSelf);
        // A pitch beyond 90 shows that the angles as set are carried over, and not only the
        // quaternion.
        Assert.Equal(100f, copyWheel.Transform.LocalEulerAngles.X, 3);
        Assert.Same(copyWheel, ch.Other);
        Assert.Same(copyWheel.Transform, ch.Part);
        Assert.Same(copyPeer, ch.Peer);
        Assert.Equal(new[] { copyWheel, outside }, ch.Items);
        // The collections must be separate objects even though some elements are shared; otherwise
        // adding to the copy's list would change the source too.
        Assert.NotSame(h.Items, ch.Items);
        Assert.NotSame(h.Fixed, ch.Fixed);
        Assert.Same(copyWheel.Transform, ch.Fixed[0]);
        Assert.Equal(new[] { copyWheel, outside }, ch.Array);
        Assert.NotSame(h.Array, ch.Array);
        Assert.Same(copyWheel, ch.ByName["w"]);
        Assert.Same(copyWheel, ch.Pair.Go);
        Assert.Equal(7, ch.Pair.N);
        Assert.Equal(42, ch.Number);
        Assert.Equal("label", ch.Label);
        // Calling it shows where the delegate points: the count rises on the copied peer and stays
        // at zero on the source peer.
        ch.Callback!();
        Assert.Equal(1, copyPeer.Number);
        Assert.Equal(0, peer.Number);
        // the original is untouched
        Assert.Same(wheel, h.Other);
        Assert.Same(wheel, h.Items[0]);
        Assert.Same(wheel, h.Pair.Go);
    }

    private sealed class Counter : Behaviour
    {
        public int Hits;
        public void Hit() => Hits++;
    }

    [Fact]
    public void A_copied_button_calls_the_copied_components_and_keeps_listeners_aimed_outside()
    {
        using var host = new HeadlessHost();
        var outside = new GameObject("outside").AddComponent<Counter>();
        var root = new GameObject("panel");
        Counter inside = root.AddComponent<Counter>();
        Button button = new GameObject("button", root.Transform).AddComponent<Button>();
        // One listener belongs to the copied panel and the other to an outside object, so the two
        // rules for references are tested on the same event.
        button.OnClick.AddListener(inside.Hit);
        button.OnClick.AddListener(outside.Hit);

        GameObject copy = Objects.Instantiate(root);
        host.Frame();
        copy.Transform.GetChild(0).GameObject.GetComponent<Button>()!.Click();

        Assert.Equal(1, copy.GetComponent<Counter>()!.Hits);
        Assert.Equal(0, inside.Hits);
        Assert.Equal(1, outside.Hits);
        // Clicking the source button must reach its own counter and leave the copy's at 1, which
        // shows that the two buttons do not share a listener list.
        button.Click();
        Assert.Equal(1, inside.Hits);
        Assert.Equal(1, copy.GetComponent<Counter>()!.Hits);
    }

    [Fact]
    public void Instantiate_of_a_component_returns_the_matching_component_of_the_copy()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("a");
        var first = go.AddComponent<Holder>();
        var second = go.AddComponent<Holder>();
        // With the first component gone, the second is the only Holder left. The matching
        // component must be found by its place among the remaining ones, or the lookup would miss.
        Objects.DestroyImmediate(first);
        second.Number = 5;
        Holder copy = Objects.Instantiate(second);
        Assert.NotSame(second, copy);
        Assert.Equal(5, copy.Number);
        Assert.Same(copy.GameObject.GetComponent<Holder>(), copy);
    }

    [Fact]
    public void Instantiate_runs_the_lifecycle_once_the_copy_exists_and_at_the_given_place()
    {
        using var host = new HeadlessHost();
        var template = new GameObject("t");
        var rec = template.AddComponent<LifecycleRecorder>();
        host.Frame();
        rec.Calls.Clear();   // the copy copies the list's contents too; start it empty
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(0, 10, 0);
        GameObject copy = Objects.Instantiate(template, new Vector3(1, 1, 1), Quaternion.Identity, parent);
        var crec = copy.GetComponent<LifecycleRecorder>()!;
        Assert.Equal(new[] { "Awake", "OnEnable" }, crec.Calls);
        Assert.NotSame(rec.Calls, crec.Calls);
        // The given position is in world space: the parent stands at height 10, yet the copy ends
        // at height 1. It also holds when Awake has already run.
        Near(new Vector3(1, 1, 1), copy.Transform.Position);
        Assert.Same(parent, copy.Transform.Parent);
        host.Frame();
        Assert.Equal("Start", crec.Calls[2]);
    }

    [Fact]
    public void Dont_destroy_on_load_on_a_child_takes_only_that_object_out()
    {
        using var host = new HeadlessHost();
        // Registers a scene that builds nothing, so after loading, whatever remains must have come
        // through from before.
        host.Engine.Scenes.Register("A", _ => { });
        var level = new GameObject("Level");
        level.Transform.Position = new Vector3(5, 0, 0);
        var sdk = new GameObject("Sdk", level.Transform);
        sdk.Transform.LocalPosition = new Vector3(1, 0, 0);
        var rec = sdk.AddComponent<LifecycleRecorder>();
        Objects.DontDestroyOnLoad(sdk);
        Assert.Null(sdk.Transform.Parent);
        // Leaving the parent keeps the world position, 5 from Level plus 1 local, which makes 6.
        Near(new Vector3(6, 0, 0), sdk.Transform.Position);
        host.Engine.Scenes.LoadScene("A");
        host.Frame();
        Assert.True(level.IsDestroyed);
        Assert.False(sdk.IsDestroyed);
        Assert.Same(host.Engine.Scenes.Persistent, sdk.Scene);
        // Neither the move to the persistent scene nor the scene change may switch the object off,
        // even for a moment.
        Assert.DoesNotContain("OnDisable", rec.Calls);
    }
}

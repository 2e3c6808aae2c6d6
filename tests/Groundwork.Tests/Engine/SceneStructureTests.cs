/*
 * Pins down when SceneStructure.Changes moves and when it stands still. The two counter tests
 * build a small scene, run one frame, record the counter, edit the scene and compare. The last
 * test looks at the behaviour from the game's side: a VehicleRecovery that has found nothing must
 * pick up a controller and a play area that appear later.
 */
using System.Numerics;
using Groundwork.Platform;
using Groundwork.Tests.Game;
using Xunit;

namespace Groundwork.Tests.Engine;

/// <summary>
/// Caches of scene searches keep their results while <see cref="SceneStructure.Changes"/> stands still, so every
/// edit that can change what a search finds (or its order) must move it.
/// </summary>
public class SceneStructureTests
{
    /// <summary>
    /// Each string is both the case name in the test output and a label in the switch below, so a
    /// new entry needs a branch of its own; without one the default branch throws.
    /// </summary>
    public static TheoryData<string> Edits => new()
    {
        "a new top-level object",
        "a new child",
        "switched off",
        "a component added",
        "a component destroyed",
        "an object destroyed",
        "reparented",
        "a child reordered",
        "a top-level object reordered",
        "kept across loads",
        "a copy",
        "another scene loaded",
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void Every_edit_that_changes_what_a_search_finds_is_counted(string edit)
    {
        using var host = new HeadlessHost();
        // Registered before the edit because "another scene loaded" loads it by name.
        host.Engine.Scenes.Register(new SceneDefinition("other", _ => new GameObject("there")));
        var a = new GameObject("a");
        var b = new GameObject("b");
        var child = new GameObject("child", a.Transform);
        // A second child under a is what makes "a child reordered" a real edit: the order goes
        // from child, second to second, child.
        new GameObject("second", a.Transform);
        var body = child.AddComponent<RigidBody>();
        host.Frame();
        // Taken after the setup, which itself creates objects and adds a component, so only the
        // edit under test can account for a difference.
        long before = SceneStructure.Changes;
        switch (edit)
        {
            case "a new top-level object": new GameObject("c"); break;
            case "a new child": new GameObject("c", b.Transform); break;
            case "switched off": child.SetActive(false); break;
            case "a component added": b.AddComponent<RigidBody>(); break;
            // The destroy and load cases run a frame before the comparison, so the counter may
            // move during that frame rather than inside the call.
            case "a component destroyed": Objects.Destroy(body); host.Frame(); break;
            case "an object destroyed": Objects.Destroy(child); host.Frame(); break;
            case "reparented": child.Transform.SetParent(b.Transform); break;
            case "a child reordered": child.Transform.SetAsLastSibling(); break;
            case "a top-level object reordered": b.Transform.SetAsFirstSibling(); break;
            case "kept across loads": Objects.DontDestroyOnLoad(b); break;
            case "a copy": Objects.Instantiate(a); break;
            case "another scene loaded": host.Engine.Scenes.LoadScene("other"); host.Frame(); break;
            default: throw new ArgumentException(edit);
        }
        // Only a difference is required, not a step of one, so an edit may move the counter
        // several times.
        Assert.NotEqual(before, SceneStructure.Changes);
    }

    [Fact]
    public void Moving_and_enabling_are_not_counted()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a");
        var child = new GameObject("child", a.Transform);
        var body = child.AddComponent<RigidBody>();
        host.Frame();
        long before = SceneStructure.Changes;
        a.Transform.Position = new Vector3(1, 2, 3);
        child.Transform.Rotation = Rotations.AngleAxis(30f, Vector3.UnitY);
        // The object is already active, so this call changes nothing a search could find, unlike
        // "switched off" in the test above.
        a.SetActive(true);
        body.Velocity = Vector3.UnitX;
        Assert.Equal(before, SceneStructure.Changes);
    }

    [Fact]
    public void A_machine_and_a_play_area_added_after_the_start_are_found_within_a_second()
    {
        using var host = GameTestKit.Host();
        VehicleRecovery recovery = new GameObject("Recovery").AddComponent<VehicleRecovery>();
        host.Frames(5);
        // These nulls show that the recovery has already run and found nothing, so the later
        // results must come from a repeated search.
        Assert.Null(recovery.Controlled);
        Assert.Null(recovery.Area);

        var machine = new GameObject("Machine");
        machine.AddComponent<RigidBody>().UseGravity = false;
        VehicleController v = machine.AddComponent<VehicleController>();
        v.PlayerControl = true;
        PlayArea area = new GameObject("Area").AddComponent<PlayArea>();
        // Slightly more than the promised second, to leave room for frame steps. Gravity is off so
        // the machine does not fall meanwhile.
        host.RunFor(1.1f);
        Assert.Same(v, recovery.Controlled);
        Assert.Same(area, recovery.Area);
    }
}

/*
 * Drives the player's camera through real levels on a headless host and checks where it ends up.
 * Two helpers prepare a level: one switches the shared follow rig on and aims it at the level's
 * machine by hand, the other waits until the level's own opening hands a player view over. Both
 * return the host undisposed along with the camera, so each test disposes it, and both return null
 * after disposing it themselves when there is nothing to test. The tests then turn, zoom or switch
 * the view, run frames and compare positions, angles and settings.
 */
using System.Numerics;
using Groundwork.Content.Kit;
using Groundwork.Content.Scenes;
using Groundwork.Game.Core;
using Groundwork.Game.Objectives;
using Groundwork.Platform;
using Groundwork.Tests.Game;
using Xunit;

namespace Groundwork.Tests.Levels;

/// <summary>The follow camera in the real levels: orbit, zoom, views, ease-back, never inside anything.</summary>
public class CameraTests
{
    /// <summary>
    /// Machines sit in the vehicle list at level - 1, so level 2 uses index 1. A list that is too
    /// short or an empty slot gives null, and the host is disposed here; otherwise the caller must
    /// dispose it.
    /// </summary>
    private static (HeadlessHost host, FollowCamera cam, Transform machine)? Rig(int level)
    {
        HeadlessHost host = LevelHost.Start(level);
        host.RunFor(1f);
        GameManager gm = GameManager.instance!;
        GameObject? machine = gm.vehicle.Count >= level ? gm.vehicle[level - 1] : null;
        if (machine == null)
        {
            host.Dispose();
            return null;
        }
        // The rig as the player has it once the machine is handed over (whatever opening the level plays).
        gm.rcc_cam!.SetActive(true);
        FollowCamera cam = gm.rcc_cam.GetComponent<FollowCamera>()!;
        cam.SetTarget(machine);
        return (host, cam, machine.Transform);
    }

    [Theory]
    [MemberData(nameof(GameTestKit.EveryLevel), MemberType = typeof(GameTestKit))]
    public void Across_a_full_orbit_at_every_zoom_the_camera_is_never_inside_a_collider_or_below_the_ground(int level)
    {
        // A level without a machine has no rig to check and passes at this point.
        var rig = Rig(level);
        if (rig == null)
            return;
        (HeadlessHost host, FollowCamera cam, Transform machine) = rig.Value;
        using HeadlessHost _ = host;
        var problems = new List<string>();
        // Three views, three zooms, three pitches and 18 yaws of two frames each make 972 frames
        // on one host, so every setting starts from where the previous one left the camera.
        foreach (CameraView view in new[] { CameraView.Follow, CameraView.Overhead, CameraView.Cabin })
            foreach (float zoom in new[] { FollowCamera.MinZoom, 1f, FollowCamera.MaxZoom })
                foreach (float pitch in new[] { -5f, 12f, 60f })
                {
                    cam.View = view;
                    cam.Zoom = zoom;
                    cam.OrbitPitch = pitch;
                    for (int yaw = 0; yaw < 360; yaw += 20)
                    {
                        cam.OrbitYaw = yaw;
                        // The first frame shows the camera right after the jump in yaw, the second
                        // what it does with the yaw held.
                        for (int f = 0; f < 2; f++)
                        {
                            host.Frame();
                            Vector3 at = cam.Transform.Position;
                            // Only the camera's own point is tested, so brushing past a collider
                            // is allowed.
                            Collider? inside = Platform.Physics.ColliderAt(at);
                            if (inside != null)
                                problems.Add($"{view} zoom {zoom} pitch {pitch} yaw {yaw}: inside {inside.GameObject.Name} at {at}");
                            // World height, with the ground taken to lie at 0.
                            if (at.Y < 0.1f)
                                problems.Add($"{view} zoom {zoom} pitch {pitch} yaw {yaw}: below the ground at {at}");
                        }
                    }
                }
        Assert.True(problems.Count == 0, $"level {level}, {problems.Count} bad frames:\n" + string.Join("\n", problems.Take(12)));
    }

    [Fact]
    public void A_drag_and_the_wheel_stay_until_the_camera_key_or_a_new_machine_brings_the_level_view_back()
    {
        var play = InPlay(2);
        (HeadlessHost host, IPlayerView shown) = play!.Value;
        using HeadlessHost _ = host;
        FollowCamera cam = Assert.IsType<FollowCamera>(shown);
        Transform bus = cam.Target!;
        host.Engine.Look.Drag(new Vector2(300f, 0f));
        host.Engine.Look.Wheel(2f);
        host.Frame();
        // Dragging 300 pixels must bring the yaw to about 90 degrees. The same bounds are checked
        // again after eight idle seconds, which would expose a slow return to the default.
        Assert.InRange(cam.OrbitYaw, 80f, 100f);
        Assert.True(cam.Zoom < 0.8f);
        host.RunFor(8f);
        Assert.InRange(cam.OrbitYaw, 80f, 100f);
        Assert.True(cam.Zoom < 0.8f);
        // Three views, so three steps lead back to Follow; coming round must also drop the dragged
        // yaw and the zoom.
        cam.CycleView();
        cam.CycleView();
        cam.CycleView();
        host.Frames(5);
        Assert.Equal(CameraView.Follow, cam.View);
        Assert.Equal(cam.DefaultYaw, cam.OrbitYaw);
        Assert.Equal(cam.DefaultZoom, cam.Zoom);
        Vector3 behind = bus.Position - cam.Transform.Position;
        // Height is taken out first because the camera looks from above. A dot product over 0.9
        // means within about 26 degrees of straight behind.
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(behind.X, 0, behind.Z)), bus.Forward) > 0.9f, "the camera is behind the bus");

        host.Engine.Look.Drag(new Vector2(-200f, 0f));
        host.Frame();
        Assert.NotEqual(cam.DefaultYaw, cam.OrbitYaw);
        // No frame runs between this call and the check, so SetTarget itself has to reset the yaw.
        cam.SetTarget(GameManager.instance!.vehicle[0]);
        Assert.Equal(cam.DefaultYaw, cam.OrbitYaw);
    }

    [Fact]
    public void A_new_task_brings_back_the_level_view_the_player_turned_away_from_and_keeps_the_chosen_view()
    {
        var play = InPlay(2);
        (HeadlessHost host, IPlayerView shown) = play!.Value;
        using HeadlessHost _ = host;
        FollowCamera cam = Assert.IsType<FollowCamera>(shown);
        Transform bus = cam.Target!;
        // One step from Follow gives Cabin, the chosen view that has to outlast the new task while
        // yaw and zoom go back.
        cam.CycleView();
        host.Engine.Look.Drag(new Vector2(300f, 0f));
        host.Engine.Look.Wheel(2f);
        host.Frame();
        Assert.NotEqual(cam.DefaultYaw, cam.OrbitYaw);

        // The bus reaches its stop: the next task, boarding, starts.
        LevelPhases phases = Objects.FindFirst<LevelPhases>()!;
        Assert.Equal("to-stop", phases.CurrentPhase!.Name);
        Collider player = LevelHost.Tagged(bus.GameObject, "Player");
        // The bus is not driven there: its player collider is reported to each behaviour on the
        // stop's object, which sets off the arrival.
        foreach (Behaviour zone in Objects.FindFirst<pickpoint>(true)!.GameObject.Components.OfType<Behaviour>())
            GameTestKit.Trigger(zone, player);
        host.Frame();
        Assert.Equal("boarding", phases.CurrentPhase!.Name);
        // The target is unchanged, so the reset must come from the new task and not from a new
        // machine.
        Assert.Same(bus, cam.Target);
        Assert.Equal(cam.DefaultYaw, cam.OrbitYaw);
        Assert.Equal(cam.DefaultZoom, cam.Zoom);
        Assert.Equal(CameraView.Cabin, cam.View);
    }

    [Fact]
    public void Inverted_look_and_sensitivity_change_the_orbit()
    {
        var look = new CameraLook { Sensitivity = 2f, InvertY = true };
        look.Drag(new Vector2(10f, 10f));
        Assert.True(look.Take(out Vector2 orbit, out _));
        Assert.Equal(10f * CameraLook.DegreesPerPixel * 2f, orbit.X, 3);
        // Inversion flips the vertical part only; sensitivity scales both.
        Assert.Equal(-10f * CameraLook.DegreesPerPixel * 2f, orbit.Y, 3);
        // The first Take used the movement up, so a second one without a new drag has nothing to
        // give.
        Assert.False(look.Take(out _, out _));
    }

    /// <summary>
    /// The level as a player starts it: the briefing closed, and once the machine is the player's, the camera the
    /// view is drawn with (a follow rig, the level's own or the shared one).
    /// </summary>
    private static (HeadlessHost host, IPlayerView view)? InPlay(int level)
    {
        HeadlessHost host = LevelHost.Start(level);
        host.Engine.Input.AlwaysRun = true;
        // A follow rig without a target does not count as shown, since it has no machine to look
        // at yet; other player views count as soon as they are current.
        IPlayerView? Shown() => Platform.Camera.Current?.GetComponent<IPlayerView>() is { } v && (v is not FollowCamera f || f.Target != null) ? v : null;
        // Openings run first: up to a minute of game time without a key pressed.
        bool ok = host.RunUntil(() => Shown() != null, 60f);
        // Null tells the caller that no view came up in time. The host is disposed here because
        // the caller gets no reference to it.
        if (!ok)
        {
            host.Dispose();
            return null;
        }
        host.RunFor(2f);
        // Asked again because the camera may have changed during the two seconds of settling.
        return (host, Shown() ?? throw new InvalidOperationException("the follow camera went off"));
    }

    /// <summary>
    /// Advances the input before every engine frame, which the tests with a simulated key or a long
    /// wait rely on. The length is rounded up to whole frames.
    /// </summary>
    private static void Step(HeadlessHost host, float seconds)
    {
        for (float t = 0f; t < seconds; t += host.FrameTime)
        {
            host.Engine.Input.Frame();
            host.Frame();
        }
    }

    [Theory]
    [MemberData(nameof(GameTestKit.EveryLevel), MemberType = typeof(GameTestKit))]
    public void The_camera_key_changes_the_view(int level)
    {
        var play = InPlay(level);
        Assert.True(play != null, $"level {level}: no camera of the player's shows the machine within a minute of play");
        (HeadlessHost host, IPlayerView _) = play!.Value;
        using HeadlessHost _h = host;
        Transform before = Platform.Camera.Current!.Transform;
        // Copied as values before the key is tapped; the transform itself moves on with the
        // camera.
        Vector3 at = before.Position, looking = before.Forward;
        host.Engine.Input.Simulated.Tap(Key.C);
        Step(host, 1f);
        Assert.True(host.Engine.Log.Lines.Any(l => l.StartsWith("Camera view", StringComparison.Ordinal)), $"level {level}: the camera key did nothing\n" + string.Join("\n", host.Engine.Log.Lines.TakeLast(8)));
        Transform after = Platform.Camera.Current!.Transform;
        float moved = Vector3.Distance(after.Position, at);
        // Rounding can push the dot product of two equal directions just past 1, where Acos gives
        // NaN, hence the clamp.
        float turned = MathF.Acos(Math.Clamp(Vector3.Dot(after.Forward, looking), -1f, 1f)) * Rotations.Rad2Deg;
        // Either change is enough: a view may turn on the spot or shift without turning.
        Assert.True(moved > 1f || turned > 10f, $"level {level}: the view moved {moved:0.00} m and turned {turned:0.0} degrees");
    }

    [Theory]
    [MemberData(nameof(GameTestKit.EveryLevel), MemberType = typeof(GameTestKit))]
    public void An_orbit_stays_put_for_five_seconds_without_input(int level)
    {
        var play = InPlay(level);
        Assert.True(play != null, $"level {level}: no camera of the player's shows the machine within a minute of play");
        (HeadlessHost host, IPlayerView view) = play!.Value;
        using HeadlessHost _ = host;
        Platform.Camera cam = Platform.Camera.Current!;
        Vector3 at = cam.Transform.Position;
        host.Engine.Look.Drag(new Vector2(250f, -60f));
        host.Engine.Look.Wheel(-1f);
        // The view swings round and settles (the rigs ease into place over a second or two).
        Step(host, 3f);
        // The baseline is the settled view after the drag, so the easing itself is not counted as
        // drift.
        Vector3 dragged = cam.Transform.Position, draggedLook = cam.Transform.Forward;
        // Makes sure the drag did something; a camera that ignores input would otherwise pass the
        // check for staying put.
        Assert.True(Vector3.Distance(dragged, at) > 1f, $"level {level}: the drag moved the view {Vector3.Distance(dragged, at):0.00} m");
        Step(host, 5f);
        // Positions are read from the camera held since the start, so they mean nothing if another
        // one is being drawn.
        Assert.True(Platform.Camera.Current == cam, $"level {level}: another camera took over");
        float moved = Vector3.Distance(cam.Transform.Position, dragged);
        float turned = MathF.Acos(Math.Clamp(Vector3.Dot(cam.Transform.Forward, draggedLook), -1f, 1f)) * Rotations.Rad2Deg;
        Assert.True(moved < 0.5f && turned < 5f, $"level {level}: without input the view went {moved:0.00} m and {turned:0.0} degrees back");
    }

    [Fact]
    public void The_camera_key_cycles_follow_cabin_overhead_and_a_level_camera_still_wins()
    {
        var rig = Rig(2);
        (HeadlessHost host, FollowCamera cam, Transform bus) = rig!.Value;
        using HeadlessHost _ = host;
        Button button = GameObject.Find("CameraButton")!.GetComponent<Button>()!;
        var seen = new List<CameraView>();
        for (int i = 0; i < 3; i++)
        {
            // Goes through the on-screen button, and a frame runs before the view is read.
            button.Click();
            host.Frame();
            seen.Add(cam.View);
        }
        Assert.Equal(new[] { CameraView.Cabin, CameraView.Overhead, CameraView.Follow }, seen);
        // The cabin view sits over the front of the bus, looking ahead.
        button.Click();
        host.Frames(2);
        // The fourth click has led from Follow to Cabin again. Over 0.8 means looking within about
        // 37 degrees of the bus's heading.
        Assert.True(Vector3.Dot(cam.Transform.Forward, bus.Forward) > 0.8f);
        // In the bus's own space, positive Z lies ahead of its origin, whichever way the bus faces
        // in the world.
        Assert.True(bus.InverseTransformPoint(cam.Transform.Position).Z > 0f);
        // The boarding view outranks the rig whatever view it has.
        var cameras = new List<Camera>();
        // Inactive cameras are included because the boarding camera need not be on at this point.
        // Single fails if the level has none or two of that name.
        Objects.FindAll(cameras, includeInactive: true);
        Camera boarding = cameras.Single(c => c.GameObject.Name == "BoardingCamera");
        // Compares the priorities only; the boarding view is not switched on here.
        Assert.True(boarding.Priority > cam.GetComponent<Camera>()!.Priority);
    }
}

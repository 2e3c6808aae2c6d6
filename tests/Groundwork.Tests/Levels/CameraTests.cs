using System.Numerics;
using Groundwork.Content.Scenes;
using Groundwork.Game.Core;
using Groundwork.Platform;
using Groundwork.Tests.Game;
using Xunit;

namespace Groundwork.Tests.Levels;

/// <summary>The follow camera in the real levels: orbit, zoom, views, ease-back, never inside anything.</summary>
public class CameraTests
{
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
        cam.EaseBackDelay = 1e6f;
        return (host, cam, machine.Transform);
    }

    [Theory]
    [MemberData(nameof(GameTestKit.EveryLevel), MemberType = typeof(GameTestKit))]
    public void Across_a_full_orbit_at_every_zoom_the_camera_is_never_inside_a_collider_or_below_the_ground(int level)
    {
        var rig = Rig(level);
        if (rig == null)
            return;
        (HeadlessHost host, FollowCamera cam, Transform machine) = rig.Value;
        using HeadlessHost _ = host;
        var problems = new List<string>();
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
                        for (int f = 0; f < 2; f++)
                        {
                            host.Frame();
                            Vector3 at = cam.Transform.Position;
                            Collider? inside = Platform.Physics.ColliderAt(at);
                            if (inside != null)
                                problems.Add($"{view} zoom {zoom} pitch {pitch} yaw {yaw}: inside {inside.GameObject.Name} at {at}");
                            if (at.Y < 0.1f)
                                problems.Add($"{view} zoom {zoom} pitch {pitch} yaw {yaw}: below the ground at {at}");
                        }
                    }
                }
        Assert.True(problems.Count == 0, $"level {level}, {problems.Count} bad frames:\n" + string.Join("\n", problems.Take(12)));
    }

    [Fact]
    public void A_drag_orbits_the_wheel_zooms_and_the_view_eases_back_behind_the_machine()
    {
        var rig = Rig(2);
        (HeadlessHost host, FollowCamera cam, Transform bus) = rig!.Value;
        using HeadlessHost _ = host;
        cam.EaseBackDelay = 2f;
        host.Engine.Look.Drag(new Vector2(300f, 0f));
        host.Engine.Look.Wheel(2f);
        host.Frame();
        Assert.InRange(cam.OrbitYaw, 80f, 100f);
        Assert.True(cam.Zoom < 0.8f);
        host.RunFor(1.5f);
        Assert.InRange(cam.OrbitYaw, 80f, 100f);
        host.RunFor(6f);
        Assert.InRange(cam.OrbitYaw, -3f, 3f);
        Vector3 behind = bus.Position - cam.Transform.Position;
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(behind.X, 0, behind.Z)), bus.Forward) > 0.9f, "the camera is behind the bus");
    }

    [Fact]
    public void Inverted_look_and_sensitivity_change_the_orbit()
    {
        var look = new CameraLook { Sensitivity = 2f, InvertY = true };
        look.Drag(new Vector2(10f, 10f));
        Assert.True(look.Take(out Vector2 orbit, out _));
        Assert.Equal(10f * CameraLook.DegreesPerPixel * 2f, orbit.X, 3);
        Assert.Equal(-10f * CameraLook.DegreesPerPixel * 2f, orbit.Y, 3);
        Assert.False(look.Take(out _, out _));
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
            button.Click();
            host.Frame();
            seen.Add(cam.View);
        }
        Assert.Equal(new[] { CameraView.Cabin, CameraView.Overhead, CameraView.Follow }, seen);
        // The cabin view sits over the front of the bus, looking ahead.
        button.Click();
        host.Frames(2);
        Assert.True(Vector3.Dot(cam.Transform.Forward, bus.Forward) > 0.8f);
        Assert.True(bus.InverseTransformPoint(cam.Transform.Position).Z > 0f);
        // The boarding view outranks the rig whatever view it has.
        var cameras = new List<Camera>();
        Objects.FindAll(cameras, includeInactive: true);
        Camera boarding = cameras.Single(c => c.GameObject.Name == "BoardingCamera");
        Assert.True(boarding.Priority > cam.GetComponent<Camera>()!.Priority);
    }
}

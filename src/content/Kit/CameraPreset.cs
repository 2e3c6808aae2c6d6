using Groundwork.Content.Scenes;
using Groundwork.Platform;

namespace Groundwork.Content.Kit;

/// <summary>
/// The follow camera's resting view for one level, set while the level's group is on: for a machine with a working
/// arm it looks along the middle of the arm's work, high enough to show the bucket and where it dumps together.
/// </summary>
public sealed class CameraPreset : Behaviour
{
    public FollowCamera? camera;
    public float yaw;
    public float pitch = 12f;
    public float zoom = 1f;

    /// <summary>Sets level <paramref name="c"/>'s resting view: degrees around from behind, above, and the zoom.</summary>
    public static CameraPreset For(LevelContext c, float yaw, float pitch, float zoom)
    {
        CameraPreset p = c.Group.AddComponent<CameraPreset>();
        p.camera = c.FollowCamera;
        p.yaw = yaw;
        p.pitch = pitch;
        p.zoom = zoom;
        return p;
    }

    protected override void OnEnable()
    {
        if (camera == null)
            return;
        camera.DefaultYaw = camera.OrbitYaw = yaw;
        camera.DefaultPitch = camera.OrbitPitch = pitch;
        camera.DefaultZoom = camera.Zoom = zoom;
    }

    protected override void OnDisable()
    {
        if (camera == null || camera.IsDestroyed)
            return;
        camera.DefaultYaw = 0f;
        camera.DefaultPitch = 12f;
        camera.DefaultZoom = 1f;
    }
}

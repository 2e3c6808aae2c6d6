using Groundwork.Platform;

namespace Groundwork.Content.Levels;

/// <summary>
/// Sets the shared follow camera's view for one level when the level starts: a machine that works ahead of
/// itself (a drill mast, a crane boom) is watched from higher up and off to one side.
/// </summary>
public class LevelCameraView : Behaviour
{
    public FollowCamera? follow;
    public float distance = 9f;
    public float height = 3.5f;
    public float orbitYaw;
    public float lookHeight = 1.2f;

    /// <summary>Degrees above the machine's level the view looks down from (the rig's own 12 unless set).</summary>
    public float pitch = 12f;

    /// <summary>How far the view looks from the machine toward its tool (see <see cref="FollowCamera.LookToWork"/>).</summary>
    public float lookToWork;

    protected override void Start()
    {
        if (follow == null)
            return;
        follow.Distance = distance;
        follow.Height = height;
        follow.DefaultYaw = follow.OrbitYaw = orbitYaw;
        follow.LookHeight = lookHeight;
        follow.DefaultPitch = follow.OrbitPitch = pitch;
        follow.LookToWork = lookToWork;
        follow.Snap();
    }

    protected override void OnDisable()
    {
        if (follow != null && !follow.IsDestroyed && lookToWork != 0f)
            follow.LookToWork = 0f;
    }
}

using System.Numerics;
using Groundwork.Game.Core;
using Groundwork.Platform;

namespace Groundwork.Content.Levels.Bonus;

/// <summary>
/// Hands a bonus level's machine to the player when its group switches on. The manager's set-up table stops at
/// the campaign, so the level itself switches on its controls, the machine's player control and its controller,
/// and either its own camera or the follow camera on the machine.
/// </summary>
public class MachineHandover : Behaviour
{
    /// <summary>The level's control panels, switched on at the start.</summary>
    public List<GameObject?> controls = new();

    /// <summary>The machine's drive; its player control is switched on when set.</summary>
    public VehicleController? vehicle;

    /// <summary>The machine's working controller, built switched off so nothing moves before the hand-over.</summary>
    public Behaviour? controller;

    /// <summary>The level's own camera; when set the follow camera is switched off instead of aimed.</summary>
    public GameObject? levelCamera;

    /// <summary>Set when the level's machine drives: the follow camera is aimed at <see cref="vehicle"/>.</summary>
    public bool followVehicle;

    /// <summary>How far behind a big machine the follow camera sits; 0 leaves the camera's own distance.</summary>
    public float followDistance;

    /// <summary>
    /// For a machine that works in one place (a crane, an arm): the follow camera orbits this (the hook, the magnet,
    /// the gripper) from <see cref="orbitFrom"/>, so the player turns, zooms and cycles the view as on any machine.
    /// </summary>
    public Transform? orbitTarget;

    /// <summary>Where the orbit's view starts, from the orbit target, in world axes.</summary>
    public Vector3 orbitFrom;

    /// <summary>
    /// How far over the orbit target the view looks (metres; below it for a hook high over its loads, so the
    /// loads under it stay in the picture too).
    /// </summary>
    public float orbitLook = 1f;

    /// <summary>The machine whose cab the cabin view takes (it looks at the orbit target from there).</summary>
    public Transform? seat;

    private FollowCamera? orbiting;

    protected override void Start()
    {
        for (int i = 0; i < controls.Count; i++)
            controls[i]?.SetActive(true);
        if (vehicle != null && followVehicle)
            vehicle.PlayerControl = true;
        if (controller != null)
            controller.Enabled = true;
        GameManager? gm = GameManager.instance;
        if (orbitTarget != null && gm?.rcc_cam != null && gm.cam != null)
            Orbit(gm.rcc_cam, gm.cam);
        else if (levelCamera != null)
        {
            levelCamera.SetActive(true);
            gm?.rcc_cam?.SetActive(false);
        }
        else if (vehicle != null && gm?.rcc_cam != null)
        {
            gm.rcc_cam.SetActive(true);
            gm.cam?.SetTarget(vehicle);
            if (gm.cam != null && followDistance > 0f)
                gm.cam.Distance = followDistance;
        }
    }

    private void Orbit(GameObject rig, FollowCamera cam)
    {
        levelCamera?.SetActive(false);
        rig.SetActive(true);
        float d = MathF.Max(0.5f, orbitFrom.Length());
        float pitch = MathF.Asin(Math.Clamp(orbitFrom.Y / d, -1f, 1f)) * Rotations.Rad2Deg;
        float yaw = MathF.Atan2(-orbitFrom.X, -orbitFrom.Z) * Rotations.Rad2Deg;
        cam.Mode = CameraMode.Orbit;
        cam.Distance = d;
        cam.Height = 0f;
        cam.LookHeight = orbitLook;
        cam.DefaultYaw = yaw;
        cam.DefaultPitch = pitch;
        cam.DefaultZoom = 1f;
        cam.Seat = seat;
        // Every site's ground is at height 0.
        cam.OrbitFloor = 0f;
        cam.SetTarget(orbitTarget!.GameObject);
        cam.ResetView();
        cam.Snap();
        orbiting = cam;
    }

    protected override void OnDisable()
    {
        if (orbiting == null || orbiting.IsDestroyed)
            return;
        orbiting.Mode = CameraMode.FollowBehind;
        orbiting.Distance = 9f;
        orbiting.Height = 3.5f;
        orbiting.LookHeight = 1.2f;
        orbiting.DefaultYaw = 0f;
        orbiting.DefaultPitch = 12f;
        orbiting.Seat = null;
        orbiting.OrbitFloor = float.NegativeInfinity;
        orbiting = null;
    }
}

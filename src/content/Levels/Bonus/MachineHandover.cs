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

    protected override void Start()
    {
        for (int i = 0; i < controls.Count; i++)
            controls[i]?.SetActive(true);
        if (vehicle != null && followVehicle)
            vehicle.PlayerControl = true;
        if (controller != null)
            controller.Enabled = true;
        GameManager? gm = GameManager.instance;
        if (levelCamera != null)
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
}

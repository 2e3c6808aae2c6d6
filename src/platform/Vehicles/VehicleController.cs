namespace Groundwork.Platform;

/// <summary>
/// A drivable machine on a rigid body on the same object. The player's driving axes reach it only while
/// <see cref="PlayerControl"/> is on; with it off (or the component disabled) the machine coasts and brakes.
/// </summary>
public sealed partial class VehicleController : Behaviour
{
    public const string ThrottleAxis = "Vertical";
    public const string SteerAxis = "Horizontal";
    public const string BrakeAxis = "Brake";

    /// <summary>Whether the player's driving axes reach this vehicle.</summary>
    public bool PlayerControl { get; set; }

    public bool EngineRunning { get; private set; } = true;

    public float MotorForce { get; set; } = 6000f;
    public float BrakeForce { get; set; } = 9000f;
    public float MaxSteerAngle { get; set; } = 30f;
    public float TopSpeedKmh { get; set; } = 40f;

    /// <summary>Tracked machines turn on the spot by driving their tracks apart.</summary>
    public bool SkidSteer { get; set; }

    /// <summary>Current speed in km/h: the body's velocity length times 3.6, never negative.</summary>
    public float SpeedKmh { get; internal set; }

    /// <summary>Cuts the engine: no more drive until <see cref="StartEngine"/>.</summary>
    public void StopEngine() => EngineRunning = false;

    public void StartEngine() => EngineRunning = true;
}

/// <summary>
/// The camera rig that follows a vehicle. Behind the vehicle by default; the third-person mode sits higher and
/// further back; the player can orbit and zoom.
/// </summary>
public sealed partial class FollowCamera : Behaviour
{
    public Transform? Target { get; private set; }
    public CameraMode Mode { get; set; } = CameraMode.FollowBehind;
    public float Distance { get; set; } = 9f;
    public float Height { get; set; } = 3.5f;
    public float OrbitYaw { get; set; }
    public float OrbitPitch { get; set; } = 12f;
    public float Zoom { get; set; } = 1f;

    public void SetTarget(GameObject? vehicle) => Follow(vehicle?.Transform);

    public void SetTarget(VehicleController? vehicle) => Follow(vehicle?.Transform);

    // A new machine is a new view: the rig starts from the level's own.
    private void Follow(Transform? target)
    {
        if (target == Target)
            return;
        Target = target;
        ResetView();
    }
}

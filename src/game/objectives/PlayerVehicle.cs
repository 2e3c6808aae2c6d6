using Groundwork.Platform;

namespace Groundwork.Game.Objectives;

/// <summary>What the errand zones do to the player's vehicle: take it away, give it back, snap it to a zone.</summary>
public static class PlayerVehicle
{
    /// <summary>No more driving: the vehicle controller goes off and the body is frozen in all six axes.</summary>
    public static void TakeAway(GameObject? vehicle)
    {
        if (vehicle == null)
            return;
        VehicleController? controller = vehicle.GetComponent<VehicleController>();
        if (controller != null)
            controller.Enabled = false;
        RigidBody? rb = vehicle.GetComponent<RigidBody>();
        if (rb != null)
            rb.Constraints = BodyConstraints.FreezeAll;
    }

    public static void GiveBack(GameObject? vehicle)
    {
        if (vehicle == null)
            return;
        VehicleController? controller = vehicle.GetComponent<VehicleController>();
        if (controller != null)
            controller.Enabled = true;
        RigidBody? rb = vehicle.GetComponent<RigidBody>();
        if (rb != null)
            rb.Constraints = BodyConstraints.None;
    }

    /// <summary>Puts the vehicle at the zone's world position and rotation at once.</summary>
    public static void SnapTo(GameObject? vehicle, Transform zone)
    {
        if (vehicle == null)
            return;
        vehicle.Transform.Position = zone.Position;
        vehicle.Transform.Rotation = zone.Rotation;
    }
}

using System.Collections;
using Groundwork.Game.Core;
using Groundwork.Platform;

namespace Groundwork.Game.Objectives;

/// <summary>What the two park-and-complete zones share.</summary>
internal static class ParkZone
{
    /// <summary>Takes the collider's vehicle (its parent) out of the player's hands and glides it onto the zone.</summary>
    public static void Park(Behaviour zone, Collider other, float duration)
    {
        Transform? vehicle = other.Transform.Parent;
        if (vehicle == null)
            return;
        vehicle.MoveTo(zone.Transform.Position, duration);
        vehicle.RotateTo(zone.Transform.Rotation, duration);
        RigidBody? body = vehicle.GameObject.GetComponent<RigidBody>();
        if (body != null)
            body.Constraints = BodyConstraints.FreezeAll;
        VehicleController? controller = vehicle.GameObject.GetComponent<VehicleController>();
        if (controller != null)
            controller.PlayerControl = false;
    }

    public static IEnumerator CompleteAfter(float seconds, GameObject? level)
    {
        yield return new WaitForSeconds(seconds);
        GameManager.instance?.LevelComplete();
        level?.SetActive(false);
    }
}

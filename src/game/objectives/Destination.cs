using System.Collections;
using Groundwork.Game.Core;
using Groundwork.Platform;

namespace Groundwork.Game.Objectives;

/// <summary>Parks the load vehicle on the zone's pose and completes the level 3 s after it arrives.</summary>
public class Destination : Behaviour
{
    public GameObject? Level;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Loader"))
            return;
        Park(this, other, 2f);
        StartCoroutine(CompleteAfter(3f, Level));
    }

    /// <summary>Takes the collider's vehicle (its parent) out of the player's hands and glides it onto the zone.</summary>
    internal static void Park(Behaviour zone, Collider other, float duration)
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

    internal static IEnumerator CompleteAfter(float seconds, GameObject? level)
    {
        yield return new WaitForSeconds(seconds);
        GameManager.instance?.LevelComplete();
        level?.SetActive(false);
    }
}

using Groundwork.Platform;

namespace Groundwork.Tests.Objectives;

/// <summary>
/// Raises zone contact callbacks on a component directly, so zone rules can be tested without a physics
/// simulation deciding who touches whom.
/// </summary>
internal static class Zones
{
    /// <summary>A tagged object with a box collider, standing for whatever enters a zone.</summary>
    public static BoxCollider Body(string name, string tag = GameObject.Untagged, Transform? parent = null)
    {
        var go = new GameObject(name, parent) { Tag = tag };
        return go.AddComponent<BoxCollider>();
    }

    public static void Enter(Behaviour zone, Collider other) => zone.CallTriggerEnter(other);

    public static void Stay(Behaviour zone, Collider other) => zone.CallTriggerStay(other);

    public static void Exit(Behaviour zone, Collider other) => zone.CallTriggerExit(other);
}

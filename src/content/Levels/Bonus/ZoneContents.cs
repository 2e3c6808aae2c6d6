using Groundwork.Platform;

namespace Groundwork.Content.Levels.Bonus;

/// <summary>
/// Beside a counting zone: which of the loads it counts are inside it now, so a goal can leave out the one still
/// on the hook. Follows the same entries and exits as the zone's count.
/// </summary>
public class ZoneContents : Behaviour
{
    public string objectName = "";
    public readonly List<GameObject> inside = new();

    protected override void OnTriggerEnter(Collider other)
    {
        GameObject go = other.GameObject;
        if (string.Equals(go.Name, objectName, StringComparison.Ordinal))
            inside.Add(go);
    }

    protected override void OnTriggerExit(Collider other)
    {
        GameObject go = other.GameObject;
        if (string.Equals(go.Name, objectName, StringComparison.Ordinal))
            inside.Remove(go);
    }

    public bool Contains(GameObject go) => inside.Contains(go);
}

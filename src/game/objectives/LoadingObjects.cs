/*
 * Keeps a running tally in a public field: a matching entry adds one and a matching exit takes one
 * off, with the object's first child hidden on the way in and shown again on the way out.
 */
using Groundwork.Platform;

namespace Groundwork.Game.Objectives;

/// <summary>Counts the objects of one exact name inside its trigger zone.</summary>
public class LoadingObjects : Behaviour
{
    public string objectName = "";
    public int no;
    public GameObject? gameobject;

    protected override void OnTriggerEnter(Collider other)
    {
        GameObject go = other.GameObject;
        if (!string.Equals(go.Name, objectName, StringComparison.Ordinal))
            return;
        no++;
        // Holds the latest matching arrival; an exit lowers the count but leaves this reference as
        // it is.
        gameobject = go;
        if (go.Transform.ChildCount > 0)
            go.Transform.GetChild(0).GameObject.SetActive(false);
    }

    protected override void OnTriggerExit(Collider other)
    {
        GameObject go = other.GameObject;
        if (!string.Equals(go.Name, objectName, StringComparison.Ordinal))
            return;
        no--;
        if (go.Transform.ChildCount > 0)
            go.Transform.GetChild(0).GameObject.SetActive(true);
    }
}

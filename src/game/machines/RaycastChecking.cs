using Groundwork.Platform;

namespace Groundwork.Game.Machines;

/// <summary>Keeps a marker on the ray origin every physics step.</summary>
public class RaycastChecking : Behaviour
{
    public GameObject? raypos;
    public GameObject? temp;

    protected override void FixedUpdate()
    {
        if (raypos != null && temp != null)
            temp.Transform.Position = raypos.Transform.Position;
    }
}

using Groundwork.Platform;

namespace Groundwork.Game.Core;

/// <summary>Marks a point object; the flag is cleared at start.</summary>
public class Ponit : Behaviour
{
    public bool Assigned;

    protected override void Start() => Assigned = false;
}

using System.Numerics;
using Groundwork.Platform;

namespace Groundwork.Game.Core;

/// <summary>Keeps its object's forward axis on a target, world up as up.</summary>
public class PointingArrow : Behaviour
{
    public Transform? Target;

    protected override void Update()
    {
        if (Target != null)
            Transform.LookAt(Target.Position, Vector3.UnitY);
    }
}

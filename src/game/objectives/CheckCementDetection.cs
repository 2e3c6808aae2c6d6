using Groundwork.Platform;

namespace Groundwork.Game.Objectives;

/// <summary>
/// A marker on a gravel piece, switched on when cement first lands on the piece. It counts once in its lifetime,
/// on its first activation, toward the <see cref="CementProgressbarController"/> of its grandparent.
/// </summary>
public class CheckCementDetection : Behaviour
{
    protected override void Start() =>
        Transform.Parent?.Parent?.GameObject.GetComponent<CementProgressbarController>()?.Progress(0.015f);
}

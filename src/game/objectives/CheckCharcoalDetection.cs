using Groundwork.Platform;

namespace Groundwork.Game.Objectives;

/// <summary>A charcoal marker: counts once, on its first activation, toward the bar of its grandparent.</summary>
public class CheckCharcoalDetection : Behaviour
{
    protected override void Start() =>
        Transform.Parent?.Parent?.GameObject.GetComponent<CharcoalProgressBarController>()?.Progress(0.015f);
}

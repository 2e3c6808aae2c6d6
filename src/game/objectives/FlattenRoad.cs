using Groundwork.Platform;

namespace Groundwork.Game.Objectives;

/// <summary>A zone marker that records whether gravel is inside it.</summary>
public class FlattenRoad : Behaviour
{
    public bool isEnter;
    public GameObject? CementParticles;

    protected override void OnTriggerStay(Collider other)
    {
        if (other.GameObject.CompareTag("Gravel"))
            isEnter = true;
    }

    protected override void OnTriggerExit(Collider other) => isEnter = false;
}

using Groundwork.Platform;

namespace Groundwork.Game.Objectives;

/// <summary>Switches the cement stream on over gravel. It never switches it off; leaving only clears the flag.</summary>
public class CementUnloadDetection : Behaviour
{
    public bool isEnter;
    public GameObject? CementParticles;

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.GameObject.CompareTag("Gravel") || isEnter)
            return;
        CementParticles?.SetActive(true);
        isEnter = true;
    }

    protected override void OnTriggerExit(Collider other) => isEnter = false;
}

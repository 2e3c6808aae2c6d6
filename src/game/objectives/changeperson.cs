using Groundwork.Platform;

namespace Groundwork.Game.Objectives;

/// <summary>Swaps one person for another and hides the fence when the player arrives.</summary>
// The scenes know this component by its lower-case name.
#pragma warning disable CS8981
public class changeperson : Behaviour
#pragma warning restore CS8981
{
    public GameObject? p1;
    public GameObject? p2;
    public GameObject? fence;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("Player"))
            return;
        p1?.SetActive(false);
        p2?.SetActive(true);
        fence?.SetActive(false);
    }
}

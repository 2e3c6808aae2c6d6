/*
 * Start sets the four objects once, and a reference left unset is skipped, so a scene may wire
 * only some of them.
 */
using Groundwork.Platform;

namespace Groundwork.Game.Core;

/// <summary>Starts with only the forward button shown.</summary>
public class MyButtons : Behaviour
{
    public GameObject? Forward;
    public GameObject? Backward;
    public GameObject? Right;
    public GameObject? Left;

    protected override void Start()
    {
        Forward?.SetActive(true);
        Backward?.SetActive(false);
        Right?.SetActive(false);
        Left?.SetActive(false);
    }
}

using Groundwork.Platform;

namespace Groundwork.Game.Core;

/// <summary>Shows one set of controls and hides another when the scene starts.</summary>
public class ButtonController : Behaviour
{
    public GameObject? EnableControls;
    public GameObject? DisableControls;

    protected override void Start()
    {
        EnableControls?.SetActive(true);
        DisableControls?.SetActive(false);
    }
}

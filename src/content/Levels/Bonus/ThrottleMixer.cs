using Groundwork.Platform;

namespace Groundwork.Content.Levels.Bonus;

/// <summary>
/// Feeds the thruster's own axis from the pilot's two controls: the gas (keys give full thrust, a stick any
/// amount) and the landing burn, a held key that gives just under the thrust that holds the craft up, so it
/// sinks slowly. Gas wins while it is given.
/// </summary>
public class ThrottleMixer : Behaviour
{
    public string gasAxis = "";
    public string hoverAxis = "";
    public string thrustAxis = "";
    public float hoverGas = 0.7f;

    protected override void Update()
    {
        float gas = ControlInput.GetAxis(gasAxis);
        bool hover = ControlInput.GetAxis(hoverAxis) > 0.5f;
        ControlInput.SetAxis(thrustAxis, gas != 0f ? gas : hover ? hoverGas : 0f);
    }
}

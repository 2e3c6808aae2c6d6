using Groundwork.Game.Machines;
using Groundwork.Platform;

namespace Groundwork.Content.Levels.Bonus;

/// <summary>
/// Lets keys (through a named axis) move a slider of a slider-driven crane: while the axis is held the slider
/// stands at its high or low end, and letting go calls the crane's <see cref="CraneControll.Reset"/>, which puts
/// both sliders back to rest. A slider dragged by the pointer is left alone while the axis is idle.
/// </summary>
public class SliderKeys : Behaviour
{
    public Slider? slider;
    public CraneControll? crane;
    public string axis = "";

    /// <summary>Where +1 on the axis puts the slider (0 or 1); -1 puts it at the other end.</summary>
    public float positiveEnd = 1f;

    private int lastState;

    protected override void Update()
    {
        if (slider == null)
            return;
        float v = ControlInput.GetAxis(axis);
        int state = v > 0.5f ? 1 : v < -0.5f ? -1 : 0;
        if (state != 0)
            slider.Value = state > 0 ? positiveEnd : 1f - positiveEnd;
        else if (lastState != 0)
            crane?.Reset();
        lastState = state;
    }
}

using Groundwork.Game.Machines;
using Groundwork.Platform;

namespace Groundwork.Content.Levels;

/// <summary>
/// Drives a rope's reel latches from the hoist axis, so the hoist has its keys and gamepad shoulders in the key
/// table like every other crane motion: +1 holds the in latch (hook up), -1 the out latch (hook down). The
/// latches are only written when the axis changes, so nothing else that sets them is overridden at rest.
/// </summary>
public class CraneHoist : Behaviour
{
    public RopeController? reel;
    public string axis = "Hoist";

    private int last;

    protected override void Update()
    {
        if (reel == null)
            return;
        float v = Engine.Current.Axes.Get(axis);
        int state = v >= 0.5f ? 1 : v <= -0.5f ? -1 : 0;
        if (state == last)
            return;
        last = state;
        reel.DownRope(state == 1);
        reel.UpRope(state == -1);
    }

    protected override void OnDisable()
    {
        if (reel != null && last != 0)
        {
            reel.DownRope(false);
            reel.UpRope(false);
        }
        last = 0;
    }
}

using Groundwork.Game.Machines;
using Groundwork.Platform;

namespace Groundwork.Content.Levels.Bonus;

/// <summary>
/// Keeps the site's parking zone open only while the mixer's drum turns: a load whose drum stopped on the way
/// has begun to set, so the site takes it only once the drum runs again.
/// </summary>
public class DrumTurningGate : Behaviour
{
    public Mixture? mixer;
    public GameObject? zone;

    protected override void Update()
    {
        if (mixer == null || zone == null || zone.ActiveSelf == mixer.on)
            return;
        zone.SetActive(mixer.on);
    }
}

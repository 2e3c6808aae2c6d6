using Groundwork.Platform;

namespace Groundwork.Content.Levels.Bonus;

/// <summary>
/// A drop zone switches itself off when a load is set down in it; a bin takes more than one load, so this puts
/// the zone back a moment later, once the load has fallen clear.
/// </summary>
public class ZoneRearm : Behaviour
{
    public GameObject? zone;
    public float delay = 0.8f;

    /// <summary>When set, the zone comes back only while this holds (its spot is clear again), not after every load.</summary>
    public Func<bool>? clear;
    private float off;

    protected override void Update()
    {
        if (zone == null || zone.ActiveSelf || clear != null && !clear())
        {
            off = 0f;
            return;
        }
        off += Time.DeltaTime;
        if (off >= delay)
            zone.SetActive(true);
    }
}

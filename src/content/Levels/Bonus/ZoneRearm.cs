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
    private float off;

    protected override void Update()
    {
        if (zone == null || zone.ActiveSelf)
        {
            off = 0f;
            return;
        }
        off += Time.DeltaTime;
        if (off >= delay)
            zone.SetActive(true);
    }
}

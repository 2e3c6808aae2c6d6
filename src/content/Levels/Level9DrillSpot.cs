using Groundwork.Platform;

namespace Groundwork.Content.Levels;

/// <summary>
/// One marked drill spot. The drill bit (a trigger tagged "DrillBit") held inside the spot's zone for
/// <see cref="holdSeconds"/> of game time without a break drills the hole; taking the bit out before that starts
/// the count again. A drilled spot shows its hole and tells the site once.
/// </summary>
public class Level9DrillSpot : Behaviour
{
    public float holdSeconds = 3f;
    public string bitTag = "DrillBit";
    public Level9DrillSite? site;
    /// <summary>Shown while the spot waits for the drill (the flag and paint ring).</summary>
    public GameObject? waiting;
    /// <summary>Shown once the hole is drilled (the hole and its cuttings).</summary>
    public GameObject? drilled;

    private int bitsInside;

    public bool Drilled { get; private set; }

    /// <summary>Seconds the bit has been in the spot without a break (0 while it is out).</summary>
    public float Held { get; private set; }

    public bool BitInside => bitsInside > 0;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag(bitTag))
            bitsInside++;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.GameObject.CompareTag(bitTag))
            return;
        bitsInside = Math.Max(0, bitsInside - 1);
        if (bitsInside == 0)
            Held = 0f;
    }

    protected override void FixedUpdate()
    {
        if (Drilled || bitsInside == 0)
            return;
        Held += Time.FixedDeltaTime;
        if (Held + 1e-4f < holdSeconds)
            return;
        Drilled = true;
        waiting?.SetActive(false);
        drilled?.SetActive(true);
        site?.SpotDrilled(this);
    }
}

using Groundwork.Platform;

namespace Groundwork.Content.Levels.Bonus;

/// <summary>A ring of the lift-off course: it lights up green once the craft has flown through it.</summary>
public class FlightRing : Behaviour
{
    public GameObject? craft;
    public List<MeshRenderer> lamps = new();
    public bool passed;

    protected override void OnTriggerEnter(Collider other)
    {
        if (passed || craft == null || other.GameObject != craft)
            return;
        passed = true;
        Material lit = Prefabs.MaterialCache.Get(new Color(0.2f, 0.9f, 0.3f));
        for (int i = 0; i < lamps.Count; i++)
            lamps[i].Material = lit;
    }
}

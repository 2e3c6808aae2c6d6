using Groundwork.Platform;

namespace Groundwork.Content.Levels;

/// <summary>
/// The crusher under the hopper's bin: a stone that reaches the bin's bottom zone is taken in (switched off) a
/// moment after it lands, so the bin never fills up with loose stones. Shares its zone with the stones target,
/// which counts the same entries.
/// </summary>
public class Level5Crusher : Behaviour
{
    public float crushDelay = 0.25f;

    private readonly List<GameObject> waiting = new(128);
    private readonly List<double> due = new(128);

    public int Crushed { get; private set; }

    protected override void OnTriggerEnter(Collider other)
    {
        GameObject stone = other.GameObject;
        if (!stone.CompareTag("Stones") || waiting.Contains(stone))
            return;
        waiting.Add(stone);
        due.Add(Time.GameTimeExact + crushDelay);
    }

    protected override void Update()
    {
        double now = Time.GameTimeExact;
        for (int i = waiting.Count - 1; i >= 0; i--)
        {
            if (due[i] > now)
                continue;
            waiting[i].SetActive(false);
            Crushed++;
            waiting.RemoveAt(i);
            due.RemoveAt(i);
        }
    }
}

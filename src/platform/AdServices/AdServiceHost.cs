namespace Groundwork.Platform.AdServices;

/// <summary>The hidden object of the ad services: game-time timers and the parent of their overlays.</summary>
public sealed class AdServiceHost : Behaviour
{
    private struct Timer
    {
        public double Due;
        public Action Action;
    }

    private readonly List<Timer> timers = new();

    internal void Schedule(float seconds, Action action) =>
        timers.Add(new Timer { Due = Engine.Current.Clock.Time + Math.Max(0f, seconds), Action = action });

    protected override void Update()
    {
        double now = Engine.Current.Clock.Time;
        // Timers added by a firing timer wait at least until the next frame.
        int count = timers.Count;
        int i = 0;
        while (i < count)
        {
            if (timers[i].Due <= now + 1e-6)
            {
                Action a = timers[i].Action;
                timers.RemoveAt(i);
                count--;
                a();
            }
            else
            {
                i++;
            }
        }
    }
}

namespace Groundwork.Platform;

/// <summary>A short sound at the moment a condition becomes true: a coupling closing, a hook taking its load.</summary>
public sealed class SoundWhen : Behaviour
{
    private bool was;

    public Func<bool>? Condition { get; set; }
    public AudioClip? Clip { get; set; }
    public float Volume { get; set; } = 0.8f;
    public int Priority { get; set; } = 2;

    /// <summary>Times it has sounded (for tests).</summary>
    public int Count { get; private set; }

    protected override void OnEnable() => was = Condition?.Invoke() ?? false;

    protected override void Update()
    {
        bool now = Condition?.Invoke() ?? false;
        if (now && !was && Clip != null)
        {
            Count++;
            Engine.Current.Audio.PlayOneShot(Clip, Volume, Priority, Transform.Position);
        }
        was = now;
    }
}

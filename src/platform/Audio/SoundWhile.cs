namespace Groundwork.Platform;

/// <summary>
/// A loop that sounds while a condition holds: pouring while a chute flows, a winch while the rope reels, a magnet
/// while it holds. The condition is read every frame; at time scale 0 the sound rests, as the machine does (unless
/// <see cref="PlaysWhilePaused"/>).
/// </summary>
public sealed class SoundWhile : Behaviour
{
    private AudioSource? source;

    public Func<bool>? Condition { get; set; }
    public AudioClip? Clip { get; set; }
    public float Volume { get; set; } = 0.6f;
    public bool Spatial { get; set; } = true;
    public bool PlaysWhilePaused { get; set; }
    public AudioChannel Channel { get; set; } = AudioChannel.Effects;

    public bool IsSounding => source != null && source.IsPlaying;

    protected override void OnDisable() => source?.Stop();

    protected override void Update()
    {
        bool on = Condition != null && Clip != null && (PlaysWhilePaused || Time.TimeScale > 0f) && Condition();
        if (on)
        {
            if (source == null)
            {
                source = GameObject.AddComponent<AudioSource>();
                source.Loop = true;
            }
            source.Clip = Clip;
            source.Spatial = Spatial;
            source.Channel = Channel;
            source.Volume = Volume;
            if (!source.IsPlaying)
                source.Play();
        }
        else if (source != null && source.IsPlaying)
            source.Stop();
    }
}

using System.Numerics;

namespace Groundwork.Platform;

/// <summary>A sound held as mono 16-bit samples.</summary>
public sealed class AudioClip
{
    private readonly object gate = new();
    private short[]? samples;
    private Func<short[]>? make;

    public AudioClip(string name, short[] samples, int sampleRate = 22050)
    {
        Name = name;
        this.samples = samples;
        SampleCount = samples.Length;
        SampleRate = sampleRate;
    }

    /// <summary>
    /// A clip of <paramref name="sampleCount"/> samples that <paramref name="make"/> makes on first use of
    /// <see cref="Samples"/>: a sound made in code costs nothing until it is heard (without a sound device, never),
    /// while its length is known from the start.
    /// </summary>
    public AudioClip(string name, int sampleCount, int sampleRate, Func<short[]> make)
    {
        Name = name;
        SampleCount = sampleCount;
        SampleRate = sampleRate;
        this.make = make;
    }

    public string Name { get; }

    public short[] Samples
    {
        get
        {
            if (Volatile.Read(ref samples) is { } ready)
                return ready;
            lock (gate)
            {
                if (samples == null)
                {
                    short[] made = make!();
                    if (made.Length != SampleCount)
                        throw new InvalidOperationException($"Clip '{Name}' was made with {made.Length} samples instead of {SampleCount}.");
                    Volatile.Write(ref samples, made);
                    make = null;
                }
                return samples;
            }
        }
    }

    public int SampleCount { get; }
    public int SampleRate { get; }
    public float Length => SampleCount / (float)SampleRate;

    /// <summary>Device-side handle; the audio layer owns it.</summary>
    public object? DeviceHandle { get; set; }
}

/// <summary>Which volume setting a sound answers to (the master volume scales both).</summary>
public enum AudioChannel
{
    Effects,
    Music,
}

/// <summary>Plays a clip from its object.</summary>
public sealed partial class AudioSource : Behaviour
{
    private float volume = 1f;
    private float pitch = 1f;

    public AudioClip? Clip { get; set; }
    public float Volume { get => volume; set => volume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f); }

    /// <summary>Playback rate: 1 plays the clip as made; kept within 0.25..4.</summary>
    public float Pitch { get => pitch; set => pitch = Math.Clamp(float.IsNaN(value) ? 1f : value, 0.25f, 4f); }

    public bool Loop { get; set; }
    public bool PlayOnEnable { get; set; }
    public AudioChannel Channel { get; set; } = AudioChannel.Effects;

    /// <summary>Heard from its place in the world: quieter with distance from the listener, panned to its side.</summary>
    public bool Spatial { get; set; }

    /// <summary>Within this distance a spatial sound is heard at its full volume.</summary>
    public float MinDistance { get; set; } = 6f;

    /// <summary>Beyond this distance a spatial sound is silent.</summary>
    public float MaxDistance { get; set; } = 90f;

    /// <summary>True from Play until Stop or the end of a clip that does not loop.</summary>
    public bool IsPlaying { get; internal set; }

    /// <summary>Seconds played of the current clip.</summary>
    public float PlaybackTime { get; internal set; }

    public void Play()
    {
        IsPlaying = Clip != null;
        PlaybackTime = 0f;
        PlayCount++;
    }

    public void Stop() => IsPlaying = false;
}

/// <summary>
/// The engine's audio: the global pause, the master, music and effects volumes, the listener, a small pool of
/// one-shot voices, and (on a desktop with a sound device, or with a backend a test gives it) the output.
/// </summary>
public sealed partial class AudioSystem : IDisposable
{
    private float master = 1f, music = 1f, effects = 1f, trim = 1f;

    /// <summary>While set, no game sound is heard.</summary>
    public bool Paused { get; set; }

    public float MasterVolume { get => master; set => master = Clamp01(value); }
    public float MusicVolume { get => music; set => music = Clamp01(value); }
    public float EffectsVolume { get => effects; set => effects = Clamp01(value); }

    /// <summary>Where the player hears from (the active camera); none means every sound is heard as if beside it.</summary>
    public Transform? Listener { get; set; }

    /// <summary>
    /// The mix's own gain over everything heard now, under the player's volumes: how a level is balanced against
    /// the others (<see cref="MixTrim"/>). 1 leaves the sounds as made; kept within 0..4.
    /// </summary>
    public float Trim { get => trim; set => trim = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 4f); }

    public float ChannelVolume(AudioChannel channel) => master * trim * (channel == AudioChannel.Music ? music : effects);

    public void Dispose() => DisposeDevice();

    partial void DisposeDevice();

    private static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
}

/// <summary>Static front of the global audio pause.</summary>
public static class AudioListener
{
    public static bool Pause { get => Engine.Current.Audio.Paused; set => Engine.Current.Audio.Paused = value; }
}

/// <summary>How loud and on which side a sound in the world is heard: the rules in one place.</summary>
public static class AudioMix
{
    /// <summary>
    /// Full volume within <paramref name="minDistance"/>, then falling as min/d (the natural fall of a point
    /// source), eased to exactly 0 at <paramref name="maxDistance"/> so far machines cost no voice at all.
    /// </summary>
    public static float Attenuation(float distance, float minDistance, float maxDistance)
    {
        if (float.IsNaN(distance))
            return 0f;
        minDistance = MathF.Max(minDistance, 0.01f);
        if (maxDistance <= minDistance)
            return distance <= minDistance ? 1f : 0f;
        if (distance <= minDistance)
            return 1f;
        if (distance >= maxDistance)
            return 0f;
        float fall = minDistance / distance;
        float t = (distance - minDistance) / (maxDistance - minDistance);
        float edge = 1f - t * t * (3f - 2f * t);
        return fall * MathF.Min(1f, edge * 1.5f);
    }

    /// <summary>-1 hard left, 0 centre, +1 hard right, from the listener's right axis; centred when on top of it.</summary>
    public static float Pan(Vector3 listenerPosition, Vector3 listenerRight, Vector3 sourcePosition)
    {
        Vector3 d = sourcePosition - listenerPosition;
        float len = d.Length();
        if (!(len > 1e-3f))
            return 0f;
        float p = Vector3.Dot(d / len, Vector3.Normalize(listenerRight));
        return float.IsNaN(p) ? 0f : Math.Clamp(p, -1f, 1f);
    }
}

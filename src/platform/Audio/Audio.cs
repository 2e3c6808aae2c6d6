namespace Groundwork.Platform;

/// <summary>A sound held as mono 16-bit samples.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, short[] samples, int sampleRate = 22050)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public short[] Samples { get; }
    public int SampleRate { get; }
    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>Device-side handle; the audio layer owns it.</summary>
    public object? DeviceHandle { get; set; }
}

/// <summary>Plays a clip from its object.</summary>
public sealed partial class AudioSource : Behaviour
{
    private float volume = 1f;

    public AudioClip? Clip { get; set; }
    public float Volume { get => volume; set => volume = Math.Clamp(value, 0f, 1f); }
    public bool Loop { get; set; }
    public bool PlayOnEnable { get; set; }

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

/// <summary>The engine's audio: the global pause and (on a desktop with a sound device) the output.</summary>
public sealed partial class AudioSystem : IDisposable
{
    /// <summary>While set, no game sound is heard.</summary>
    public bool Paused { get; set; }

    public void Dispose() => DisposeDevice();

    partial void DisposeDevice();
}

/// <summary>Static front of the global audio pause.</summary>
public static class AudioListener
{
    public static bool Pause { get => Engine.Current.Audio.Paused; set => Engine.Current.Audio.Paused = value; }
}

namespace Groundwork.Platform;

/// <summary>
/// One sound as the output sees it: a source's clip or a pooled one-shot, with the gain, pitch and pan the mix
/// worked out for this frame. Backends keep their device handles per voice.
/// </summary>
public sealed class AudioVoice
{
    internal AudioVoice(string name) => Name = name;

    /// <summary>The source object's name, or "one-shot" for pooled sounds (what a recording shows).</summary>
    public string Name { get; internal set; }
    public AudioClip? Clip { get; internal set; }
    public bool Loop { get; internal set; }

    /// <summary>Final volume 0..1: the source's own, its channel's, the master's and the distance fall together.</summary>
    public float Gain { get; internal set; }
    public float Pitch { get; internal set; } = 1f;

    /// <summary>-1 left .. +1 right.</summary>
    public float Pan { get; internal set; }

    // What the output was last told, so a frame sends only changes.
    internal int DevicePlayCount = -1;
    internal VoiceState DeviceState;
    internal float SentGain = -1f, SentPitch = -1f, SentPan = -2f;
}

internal enum VoiceState
{
    Stopped,
    Playing,
    Paused,
}

/// <summary>
/// Where voices are heard. The engine decides what plays; a backend only carries it out, so the same decisions
/// drive the sound device and the recording tests read.
/// </summary>
public interface IAudioBackend : IDisposable
{
    void Start(AudioVoice voice);
    void Stop(AudioVoice voice);
    void Pause(AudioVoice voice);
    void Resume(AudioVoice voice);
    void SetParameters(AudioVoice voice, float gain, float pitch, float pan);

    /// <summary>Whether the device still plays the voice (a clip that does not loop ends by itself).</summary>
    bool IsPlaying(AudioVoice voice);

    /// <summary>The voice is gone for good (its source was switched off); free what belongs to it.</summary>
    void Release(AudioVoice voice);
}

/// <summary>What a backend was told, in order; for tests and for checking a run without a sound device.</summary>
public readonly record struct AudioEvent(AudioEventKind Kind, string Voice, string Clip, float Gain, float Pitch, float Pan, double UnscaledTime);

public enum AudioEventKind
{
    Start,
    Stop,
    Pause,
    Resume,
    Parameters,
}

/// <summary>A backend that plays nothing and writes down every call, with the voice's gain at that moment.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly List<AudioEvent> events = new();
    private readonly HashSet<AudioVoice> playing = new();

    /// <summary>Parameter changes are many; they are kept only when asked for.</summary>
    public bool RecordParameters { get; set; }

    public IReadOnlyList<AudioEvent> Events => events;

    public void Clear() => events.Clear();

    public void Start(AudioVoice voice)
    {
        playing.Add(voice);
        Add(AudioEventKind.Start, voice, voice.Gain, voice.Pitch, voice.Pan);
    }

    public void Stop(AudioVoice voice)
    {
        playing.Remove(voice);
        Add(AudioEventKind.Stop, voice, voice.Gain, voice.Pitch, voice.Pan);
    }

    public void Pause(AudioVoice voice) => Add(AudioEventKind.Pause, voice, voice.Gain, voice.Pitch, voice.Pan);

    public void Resume(AudioVoice voice) => Add(AudioEventKind.Resume, voice, voice.Gain, voice.Pitch, voice.Pan);

    public void SetParameters(AudioVoice voice, float gain, float pitch, float pan)
    {
        if (RecordParameters)
            Add(AudioEventKind.Parameters, voice, gain, pitch, pan);
    }

    public bool IsPlaying(AudioVoice voice) => playing.Contains(voice);

    public void Release(AudioVoice voice) => playing.Remove(voice);

    public void Dispose() => playing.Clear();

    private void Add(AudioEventKind kind, AudioVoice v, float gain, float pitch, float pan) =>
        events.Add(new AudioEvent(kind, v.Name, v.Clip?.Name ?? "", gain, pitch, pan, Engine.HasCurrent ? Engine.Current.Clock.UnscaledTime : 0));
}

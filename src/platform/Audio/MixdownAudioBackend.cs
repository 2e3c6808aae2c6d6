namespace Groundwork.Platform;

/// <summary>
/// Mixes the voices in memory the way the sound device does (the clips resampled by their pitch, scaled by their
/// gain and panned by the device's pan law onto two channels, summed) and measures what comes out: the loudness
/// of a run without a sound card. The host calls <see cref="Render"/> after each frame's
/// <see cref="AudioSystem.SyncDevice"/> with the frame's wall-clock length.
/// </summary>
public sealed class MixdownAudioBackend : IAudioBackend
{
    private readonly Dictionary<AudioVoice, Track> tracks = new();
    private readonly List<Track> active = new();
    private readonly List<float> secondRms = new();
    private double carry;
    private double sumSquares, secondSquares;
    private long frames;
    private int secondFrames;

    public MixdownAudioBackend(int sampleRate = SynthClips.Rate) => SampleRate = sampleRate;

    public int SampleRate { get; }

    /// <summary>Stereo sample frames mixed so far.</summary>
    public long Frames => frames;

    public double Seconds => frames / (double)SampleRate;

    /// <summary>Root mean square of both channels over everything mixed (full scale is 1).</summary>
    public double Rms => frames == 0 ? 0 : Math.Sqrt(sumSquares / (2.0 * frames));

    /// <summary>The largest sample of either channel, before the device's clipping.</summary>
    public double Peak { get; private set; }

    /// <summary>The loudness of each whole second mixed, in order.</summary>
    public IReadOnlyList<float> RmsPerSecond => secondRms;

    public void Start(AudioVoice voice)
    {
        Track t = TrackOf(voice);
        t.Position = 0;
        t.Gain = voice.Gain;
        t.Pitch = voice.Pitch;
        t.Pan = voice.Pan;
        t.Playing = true;
        t.Paused = false;
        if (!active.Contains(t))
            active.Add(t);
    }

    public void Stop(AudioVoice voice)
    {
        if (tracks.TryGetValue(voice, out Track? t))
            t.Playing = false;
    }

    public void Pause(AudioVoice voice)
    {
        if (tracks.TryGetValue(voice, out Track? t))
            t.Paused = true;
    }

    public void Resume(AudioVoice voice)
    {
        if (tracks.TryGetValue(voice, out Track? t))
            t.Paused = false;
    }

    public void SetParameters(AudioVoice voice, float gain, float pitch, float pan)
    {
        Track t = TrackOf(voice);
        t.Gain = gain;
        t.Pitch = pitch;
        t.Pan = pan;
    }

    public bool IsPlaying(AudioVoice voice) => tracks.TryGetValue(voice, out Track? t) && t.Playing && !t.Paused;

    public void Release(AudioVoice voice)
    {
        if (tracks.Remove(voice, out Track? t))
        {
            t.Playing = false;
            active.Remove(t);
        }
    }

    public void Dispose()
    {
        tracks.Clear();
        active.Clear();
    }

    /// <summary>Mixes <paramref name="seconds"/> of sound from where the voices are now.</summary>
    public void Render(double seconds)
    {
        if (!(seconds > 0))
            return;
        carry += seconds * SampleRate;
        int n = (int)carry;
        carry -= n;
        for (int s = 0; s < n; s++)
        {
            float left = 0f, right = 0f;
            for (int i = 0; i < active.Count; i++)
            {
                Track t = active[i];
                if (!t.Playing || t.Paused)
                    continue;
                float v = t.Next(SampleRate);
                if (v == 0f)
                    continue;
                // The device's pan law: a fast sine curve from its balance, 0.5 at the centre.
                float l = Math.Clamp(0.5f - 0.5f * t.Pan, 0f, 1f), r = 1f - l;
                left += v * t.Gain * 0.5f * l * (3f - l * l);
                right += v * t.Gain * 0.5f * r * (3f - r * r);
            }
            double sq = left * (double)left + right * (double)right;
            sumSquares += sq;
            secondSquares += sq;
            float peak = MathF.Max(MathF.Abs(left), MathF.Abs(right));
            if (peak > Peak)
                Peak = peak;
            frames++;
            if (++secondFrames == SampleRate)
            {
                secondRms.Add((float)Math.Sqrt(secondSquares / (2.0 * SampleRate)));
                secondSquares = 0;
                secondFrames = 0;
            }
        }
    }

    private Track TrackOf(AudioVoice voice)
    {
        if (!tracks.TryGetValue(voice, out Track? t))
            tracks[voice] = t = new Track(voice);
        return t;
    }

    private sealed class Track
    {
        public Track(AudioVoice voice) => Voice = voice;

        public readonly AudioVoice Voice;
        public double Position;
        public float Gain, Pitch = 1f, Pan;
        public bool Playing, Paused;

        /// <summary>The clip's next sample at the voice's pitch, linearly between the clip's own; ends a clip that does not loop.</summary>
        public float Next(int outputRate)
        {
            AudioClip? clip = Voice.Clip;
            if (clip == null || clip.SampleCount == 0)
            {
                Playing = false;
                return 0f;
            }
            short[] samples = clip.Samples;
            int count = samples.Length;
            if (Position >= count)
            {
                if (!Voice.Loop)
                {
                    Playing = false;
                    return 0f;
                }
                Position %= count;
            }
            int a = (int)Position;
            int b = a + 1 < count ? a + 1 : Voice.Loop ? 0 : a;
            float f = (float)(Position - a);
            float v = (samples[a] + (samples[b] - samples[a]) * f) / 32768f;
            Position += Pitch * clip.SampleRate / (double)outputRate;
            return v;
        }
    }
}

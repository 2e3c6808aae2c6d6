namespace Groundwork.Platform;

/// <summary>
/// The game's sounds, synthesised in code at 22,050 Hz from fixed seeds (no files, the same samples every run).
/// Each clip is made once. The looping ones (engine hum, hydraulics, pour) start and end on the same phase.
/// </summary>
public static class SynthClips
{
    public const int Rate = 22050;
    private static readonly Dictionary<string, AudioClip> cache = new(StringComparer.Ordinal);

    /// <summary>A diesel idle: a low fundamental with harmonics, pulsing at the firing rate.</summary>
    public static AudioClip EngineHum => Make("engine hum", 1f, static (t, i, r) =>
    {
        const double f = 55;
        double firing = 0.6 + 0.4 * Math.Sin(2 * Math.PI * 4 * f / 4 * t);
        double tone = Math.Sin(2 * Math.PI * f * t) + 0.5 * Math.Sin(2 * Math.PI * 2 * f * t) + 0.25 * Math.Sin(2 * Math.PI * 3 * f * t);
        return 0.3 * firing * tone / 1.75 + 0.04 * r.NextDouble();
    });

    /// <summary>A short click for buttons.</summary>
    public static AudioClip Click => Make("click", 0.05f, static (t, i, r) => Math.Exp(-t * 120) * (Math.Sin(2 * Math.PI * 1800 * t) * 0.6 + (r.NextDouble() * 2 - 1) * 0.3));

    /// <summary>Hydraulic whine: a tone with slow vibrato over filtered noise.</summary>
    public static AudioClip Hydraulics => Make("hydraulics", 1f, static (t, i, r) =>
        0.25 * Math.Sin(2 * Math.PI * (220 * t + 3 * Math.Sin(2 * Math.PI * 2 * t) / (2 * Math.PI * 2)) ) + 0.08 * (r.NextDouble() * 2 - 1));

    /// <summary>Pouring gravel or cement: rumbling noise.</summary>
    public static AudioClip Pour => MakeNoise("pour", 1f, 0.92, 0.5);

    /// <summary>A bell for completion: partials of a struck bell decaying.</summary>
    public static AudioClip Bell => Make("bell", 1.5f, static (t, i, r) =>
    {
        double env = Math.Exp(-t * 3);
        return 0.4 * env * (Math.Sin(2 * Math.PI * 880 * t) + 0.6 * Math.Sin(2 * Math.PI * 880 * 2.76 * t) * Math.Exp(-t * 4) + 0.4 * Math.Sin(2 * Math.PI * 880 * 5.4 * t) * Math.Exp(-t * 6)) / 2.0;
    });

    private static AudioClip Make(string name, float seconds, Func<double, int, Random, double> sample)
    {
        lock (cache)
        {
            if (cache.TryGetValue(name, out AudioClip? c))
                return c;
            int n = (int)(seconds * Rate);
            var s = new short[n];
            var rnd = new Random(name.Length * 7919 + n);
            for (int i = 0; i < n; i++)
                s[i] = ToShort(sample(i / (double)Rate, i, rnd));
            c = new AudioClip(name, s, Rate);
            cache[name] = c;
            return c;
        }
    }

    private static AudioClip MakeNoise(string name, float seconds, double smoothing, double gain)
    {
        lock (cache)
        {
            if (cache.TryGetValue(name, out AudioClip? c))
                return c;
            int n = (int)(seconds * Rate);
            var s = new short[n];
            var rnd = new Random(1234);
            double y = 0;
            for (int i = 0; i < n; i++)
            {
                y = smoothing * y + (1 - smoothing) * (rnd.NextDouble() * 2 - 1) * 4;
                // Fade the first and last few milliseconds so the loop seam does not click.
                double edge = Math.Min(1.0, Math.Min(i, n - 1 - i) / (0.01 * Rate));
                s[i] = ToShort(gain * y * edge);
            }
            c = new AudioClip(name, s, Rate);
            cache[name] = c;
            return c;
        }
    }

    private static short ToShort(double v) => (short)Math.Clamp(Math.Round(v * 32767), -32767, 32767);
}

namespace Groundwork.Platform;

/// <summary>
/// The game's sounds, synthesised in code at 22,050 Hz from fixed seeds (no files, the same samples every run).
/// Each clip is made once, when it is first heard. The looping ones (engine hum, hydraulics, pour) start and end on the same phase.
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

    /// <summary>
    /// A diesel under way, made to be pitched: a low firing pulse with rough harmonics. Every partial is a whole
    /// number of hertz, so the one-second loop joins without a seam.
    /// </summary>
    public static AudioClip DieselLoop => Make("diesel", 1f, static (t, i, r) =>
    {
        const double f = 42;
        double pulse = Math.Pow(0.5 + 0.5 * Math.Sin(2 * Math.PI * f * t), 3);
        double body = Math.Sin(2 * Math.PI * f * t) + 0.6 * Math.Sin(2 * Math.PI * 2 * f * t + 0.4) + 0.35 * Math.Sin(2 * Math.PI * 3 * f * t + 1.1) + 0.2 * Math.Sin(2 * Math.PI * 5 * f * t);
        return 0.22 * body / 2.15 + 0.25 * pulse - 0.12 + 0.05 * (r.NextDouble() * 2 - 1) * (0.4 + pulse);
    });

    /// <summary>An electric drive: a clean motor whine with a faint commutator buzz.</summary>
    public static AudioClip ElectricWhine => Make("electric whine", 1f, static (t, i, r) =>
        0.18 * Math.Sin(2 * Math.PI * 380 * t) + 0.07 * Math.Sin(2 * Math.PI * 760 * t) + 0.04 * Math.Sin(2 * Math.PI * 1140 * t) + 0.02 * (r.NextDouble() * 2 - 1));

    /// <summary>Steel tracks: twelve link knocks a second, each a short burst of noise.</summary>
    public static AudioClip TrackClatter => Make("track clatter", 1f, static (t, i, r) =>
    {
        double phase = t * 12 % 1.0;
        double knock = Math.Exp(-phase * 40);
        return knock * ((r.NextDouble() * 2 - 1) * 0.35 + 0.2 * Math.Sin(2 * Math.PI * 310 * t));
    });

    /// <summary>The reversing alarm: half a second of 1 kHz, half a second of silence.</summary>
    public static AudioClip ReverseBeeper => Make("reverse beeper", 1f, static (t, i, r) =>
        t < 0.5 ? 0.3 * Math.Sin(2 * Math.PI * 1000 * t) * Math.Min(1, Math.Min(t, 0.5 - t) * 200) : 0);

    /// <summary>A starter motor turning over, then the engine catching.</summary>
    public static AudioClip EngineStart => Make("engine start", 1.1f, static (t, i, r) =>
    {
        double crank = t < 0.6 ? 0.25 * Math.Sin(2 * Math.PI * (18 * t + 20 * t * t)) * (0.5 + 0.5 * Math.Sin(2 * Math.PI * 9 * t)) : 0;
        double caught = t >= 0.45 ? Math.Min(1, (t - 0.45) * 6) * Math.Exp(-(t - 0.45) * 1.5) : 0;
        double diesel = 0.3 * Math.Sin(2 * Math.PI * 42 * t) + 0.15 * Math.Sin(2 * Math.PI * 84 * t);
        return crank + caught * diesel + 0.04 * (r.NextDouble() * 2 - 1);
    });

    /// <summary>A joint reaching its end stop: a dull metal knock.</summary>
    public static AudioClip Clunk => Make("clunk", 0.25f, static (t, i, r) =>
        Math.Exp(-t * 28) * (0.5 * Math.Sin(2 * Math.PI * 95 * t) + 0.25 * Math.Sin(2 * Math.PI * 260 * t)) + Math.Exp(-t * 120) * 0.2 * (r.NextDouble() * 2 - 1));

    /// <summary>Something heavy landing: a low thud with a gritty edge.</summary>
    public static AudioClip Impact => Make("impact", 0.3f, static (t, i, r) =>
        Math.Exp(-t * 18) * (0.45 * Math.Sin(2 * Math.PI * (70 - 40 * t) * t)) + Math.Exp(-t * 45) * 0.3 * (r.NextDouble() * 2 - 1));

    /// <summary>Stones knocking together: short and bright.</summary>
    public static AudioClip StoneKnock => Make("stone knock", 0.12f, static (t, i, r) =>
        Math.Exp(-t * 60) * (0.35 * Math.Sin(2 * Math.PI * 900 * t) + 0.3 * (r.NextDouble() * 2 - 1)));

    /// <summary>A coupling or hook snapping shut.</summary>
    public static AudioClip CouplingClick => Make("coupling click", 0.2f, static (t, i, r) =>
        Math.Exp(-t * 70) * (0.4 * Math.Sin(2 * Math.PI * 2400 * t) + 0.3 * Math.Sin(2 * Math.PI * 620 * t)) + Math.Exp(-t * 200) * 0.3 * (r.NextDouble() * 2 - 1));

    /// <summary>A winch paying out or reeling in: ratchet clicks over a motor.</summary>
    public static AudioClip Reel => Make("reel", 1f, static (t, i, r) =>
    {
        double phase = t * 20 % 1.0;
        return Math.Exp(-phase * 30) * 0.25 * (r.NextDouble() * 2 - 1) + 0.12 * Math.Sin(2 * Math.PI * 150 * t) + 0.05 * Math.Sin(2 * Math.PI * 300 * t);
    });

    /// <summary>A lifting magnet's mains hum.</summary>
    public static AudioClip MagnetHum => Make("magnet hum", 1f, static (t, i, r) =>
        0.2 * Math.Sin(2 * Math.PI * 100 * t) + 0.1 * Math.Sin(2 * Math.PI * 200 * t) + 0.05 * Math.Sin(2 * Math.PI * 300 * t));

    /// <summary>Level complete: a rising major arpeggio, over within 1.8 s.</summary>
    public static AudioClip Success => Make("success", 1.8f, static (t, i, r) => Arpeggio(t, 523.25, 659.25, 783.99, 1046.5));

    /// <summary>Game over: a falling minor figure, over within 1.8 s.</summary>
    public static AudioClip Failure => Make("failure", 1.8f, static (t, i, r) => Arpeggio(t, 392.0, 311.13, 261.63, 196.0));

    /// <summary>One second of the last countdown: a short beep, then quiet; looped it ticks each second.</summary>
    public static AudioClip CountdownTick => Make("countdown tick", 1f, static (t, i, r) =>
        t < 0.09 ? 0.35 * Math.Sin(2 * Math.PI * 1500 * t) * Math.Min(1, (0.09 - t) * 100) : 0);

    /// <summary>A building site at a distance: wind and a far-off rumble.</summary>
    public static AudioClip SiteAmbience => MakeNoise("site ambience", 4f, 0.995, 1.6);

    /// <summary>
    /// The menu's tune: eight seconds of a soft four-chord pad under a plucked arpeggio, at 120 bpm. Chord roots
    /// change on whole seconds and every note is a whole number of cycles per bar, so the loop has no seam.
    /// </summary>
    public static AudioClip MenuMusic => Make("menu music", 8f, static (t, i, r) =>
    {
        ReadOnlySpan<double> roots = [130.0, 110.0, 87.0, 98.0];
        int bar = Math.Min(3, (int)(t / 2));
        double root = roots[bar];
        double bt = t - bar * 2;
        double pad = (Math.Sin(2 * Math.PI * root * t) + 0.6 * Math.Sin(2 * Math.PI * root * 1.5 * t) + 0.5 * Math.Sin(2 * Math.PI * root * 2 * t)) * 0.06;
        double barEdge = Math.Min(1, Math.Min(bt, 2 - bt) * 20);
        int step = (int)(bt * 4);
        double noteT = bt - step * 0.25;
        ReadOnlySpan<double> steps = [2.0, 3.0, 4.0, 3.0, 2.0, 4.0, 5.0, 4.0];
        double pluck = Math.Sin(2 * Math.PI * root * steps[step] * noteT) * Math.Exp(-noteT * 14) * 0.12;
        return (pad * barEdge + pluck);
    });

    private static double Arpeggio(double t, double a, double b, double c, double d)
    {
        double sum = 0;
        ReadOnlySpan<double> notes = [a, b, c, d];
        for (int n = 0; n < notes.Length; n++)
        {
            double start = n * 0.18;
            if (t < start)
                continue;
            double nt = t - start;
            double env = Math.Exp(-nt * (n == notes.Length - 1 ? 2.2 : 5)) * Math.Min(1, nt * 300);
            sum += env * (Math.Sin(2 * Math.PI * notes[n] * nt) + 0.3 * Math.Sin(2 * Math.PI * notes[n] * 2 * nt));
        }
        double tail = Math.Min(1, (1.8 - t) * 10);
        return 0.22 * sum * Math.Max(0, tail);
    }

    /// <summary>A rocket motor: a deep roar of filtered noise under a low rumble.</summary>
    public static AudioClip Thruster => MakeNoise("thruster", 2f, 0.85, 1.2);

    private static AudioClip Make(string name, float seconds, Func<double, int, Random, double> sample)
    {
        lock (cache)
        {
            if (cache.TryGetValue(name, out AudioClip? c))
                return c;
            int n = (int)(seconds * Rate);
            c = new AudioClip(name, n, Rate, () =>
            {
                var s = new short[n];
                var rnd = new Random(name.Length * 7919 + n);
                for (int i = 0; i < n; i++)
                    s[i] = ToShort(sample(i / (double)Rate, i, rnd));
                return s;
            });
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
            c = new AudioClip(name, n, Rate, () =>
            {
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
                return s;
            });
            cache[name] = c;
            return c;
        }
    }

    private static short ToShort(double v) => (short)Math.Clamp(Math.Round(v * 32767), -32767, 32767);
}

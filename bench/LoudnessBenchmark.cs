using System.Globalization;
using Groundwork.Content.Autoplay;
using Groundwork.Content.Scenes;

namespace Groundwork.Bench;

/// <summary>
/// "loudness LEVEL" plays the level with its scripted player, headless, through the game's mix into memory and
/// prints its average (rms) and its loudest sample (peak) over the run; "loudness all" does every level and the
/// median.
/// </summary>
public sealed class LoudnessBenchmark : IBenchmark
{
    public string Name => "loudness";

    public void Run(string[] args)
    {
        int count = LevelBuilders.All.Count;
        if (args.Length > 0 && args[0] == "all")
        {
            var all = new List<LoudnessReading>();
            for (int level = 1; level <= count; level++)
            {
                LoudnessReading r = LevelLoudness.Measure(level);
                all.Add(r);
                Print(r);
            }
            double median = all.Select(r => r.RmsDb).Order().ElementAt(all.Count / 2);
            foreach (LoudnessReading r in all)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"level {r.Level}: {Math.Round(r.RmsDb - median, 1) + 0.0:+0.0;-0.0;0.0} dB from the median, peak {r.PeakToAverageDb:0.0} dB over the average, {r.Seconds:0} s"));
            return;
        }
        if (args.Length == 0 || !int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1 || n > count)
            throw new ArgumentException($"usage: loudness LEVEL | loudness all (levels 1 to {count})");
        Print(LevelLoudness.Measure(n));
    }

    private static void Print(LoudnessReading r) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"loudness: level {r.Level}, rms {r.Rms:0.0000}, peak {r.Peak:0.0000}"));
}

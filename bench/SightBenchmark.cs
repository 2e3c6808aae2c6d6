using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Groundwork.Content;
using Groundwork.Content.Autoplay;
using Groundwork.Content.Scenes;
using Groundwork.Platform;

namespace Groundwork.Bench;

/// <summary>
/// What a person sees of the work: "sight LEVEL" plays the level with its scripted player, unchanged, and in every
/// frame of play looks at the level's tool, its load and its goal through the camera of the frame, with the
/// screen's widgets over them (<see cref="SightMeter"/>). The view is 1280x720 (--width/--height for another);
/// --jitter SEED perturbs the player's timing. The scene and the screen are measured as the window would draw them,
/// without drawing; --window plays it in a real window instead (under xvfb-run when there is no display), where
/// --shot FRAME FILE takes a picture of that frame and --trace prints the shares every 50 frames of play.
/// "sight table" runs the whole table (every level at 1280x720, 800x450 and 1920x1080, no jitter and seeds 1-3)
/// in --jobs N processes side by side and prints every row and the rows under 95 %.
/// </summary>
public sealed class SightBenchmark : IBenchmark
{
    public const double Needed = 95.0;

    public string Name => "sight";

    public void Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "table")
        {
            Table(Options.Int(args, "--jobs", 4));
            return;
        }
        if (args.Length == 0 || !int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int level) || level < 1 || level > LevelBuilders.All.Count)
            throw new ArgumentException($"usage: sight LEVEL [--width W --height H] [--jitter SEED] [--three-sizes] [--window [--shot FRAME FILE] [--trace]] | sight table [--jobs N] (levels 1 to {LevelBuilders.All.Count})");
        int width = Options.Int(args, "--width", 1280), height = Options.Int(args, "--height", 720);
        int? jitter = args.Contains("--jitter") ? Options.Int(args, "--jitter", 0) : null;
        bool window = args.Contains("--window");
        if (window && Xvfb.RelaunchIfNoDisplay(Name, args, width, height))
            return;
        var size = new Vector2(width, height);
        Vector2[] sizes = args.Contains("--three-sizes") && !window ? new[] { size, new Vector2(800, 450), new Vector2(1920, 1080) } : new[] { size };

        SightMeter meter;
        if (window)
        {
            using var engine = new Engine(new EngineOptions { EchoLogToConsole = false });
            GameContent.Register(engine.Scenes);
            engine.Scenes.LoadSceneNow(engine.Scenes.BuildOrder[0].Name);
            int shotAt = Options.Int(args, "--shot", -1);
            using var host = new DesktopHost(engine, new DesktopHostOptions
            {
                Width = width, Height = height, FrameSeconds = AutoplayRunner.FrameTime, TargetFps = 0, Audio = false, Title = "sight",
                ScreenshotFrame = shotAt >= 0 ? shotAt : null, ScreenshotPath = shotAt >= 0 ? args[Array.IndexOf(args, "--shot") + 2] : null,
            });
            if (!host.Open())
                throw new InvalidOperationException("no window");
            meter = new SightMeter(engine, sizes) { HomeSize = size };
            int code = AutoplayRunner.Run(engine, level, _ =>
            {
                host.RunFrames(1);
                meter.Frame();
                Trace(args, meter, host.FramesRun);
            }, LevelBuilders.All, jitter);
            Report(engine, code, level);
        }
        else
        {
            using var host = new HeadlessHost(new EngineOptions { EchoLogToConsole = false }, AutoplayRunner.FrameTime);
            GameContent.Register(host.Engine.Scenes);
            meter = new SightMeter(host.Engine, sizes);
            int code = AutoplayRunner.Run(host.Engine, level, _ =>
            {
                host.Frame();
                meter.Frame();
                Trace(args, meter, host.FramesRun);
            }, LevelBuilders.All, jitter);
            Report(host.Engine, code, level);
        }
        for (int i = meter.All.Count - 1; i >= 0; i--)
        {
            SightMeter.Figures f = meter.All[i];
            Console.WriteLine($"{f.Size.X}x{f.Size.Y}: {f.Frames} frames of play; tool {f.ToolSeen}/{f.ToolFrames}, load {f.LoadSeen}/{f.LoadFrames}, goal {f.GoalSeen}/{f.GoalFrames} frames seen");
            Console.WriteLine((meter.All.Count > 1 ? $"{f.Size.X}x{f.Size.Y} " : "") + f.Line(level));
        }
    }

    // --trace: every 50th frame of play, the shares seen (-1: not counted), to find the frames worth a picture.
    private static void Trace(string[] args, SightMeter meter, int frame)
    {
        SightMeter.Figures f = meter.All[0];
        if (args.Contains("--trace") && meter.InPlay() && f.Frames % 50 == 0)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame {frame}: tool {f.LastTool:0.00}, load {f.LastLoad:0.00}, goal {f.LastGoal:0.00}; {meter.Explain()}"));
    }

    private static void Report(Engine engine, int code, int level)
    {
        foreach (string line in engine.Log.Lines)
            if (line.StartsWith("Autoplay level", StringComparison.Ordinal))
                Console.WriteLine(line);
        if (code != 0)
            throw new InvalidOperationException($"the level {level} scripted player did not complete the level");
    }

    private void Table(int jobs)
    {
        string self = Environment.ProcessPath ?? "dotnet";
        var runs = new List<(int Level, int? Seed)>();
        for (int level = 1; level <= LevelBuilders.All.Count; level++)
            foreach (int? seed in new int?[] { null, 1, 2, 3 })
                runs.Add((level, seed));
        var rows = new (int Level, int? Seed, List<string> Lines)[runs.Count];
        var watch = Stopwatch.StartNew();
        Parallel.For(0, runs.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, jobs) }, i =>
        {
            (int level, int? seed) = runs[i];
            var psi = new ProcessStartInfo(self) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            if (Path.GetFileNameWithoutExtension(self) == "dotnet")
                psi.ArgumentList.Add(typeof(SightBenchmark).Assembly.Location);
            foreach (string a in new[] { Name, level.ToString(CultureInfo.InvariantCulture), "--three-sizes" })
                psi.ArgumentList.Add(a);
            if (seed != null)
            {
                psi.ArgumentList.Add("--jitter");
                psi.ArgumentList.Add(seed.Value.ToString(CultureInfo.InvariantCulture));
            }
            using Process p = Process.Start(psi)!;
            string output = p.StandardOutput.ReadToEnd();
            string errors = p.StandardError.ReadToEnd();
            p.WaitForExit();
            var lines = output.Split('\n').Where(l => l.Contains("sight: ", StringComparison.Ordinal)).ToList();
            if (p.ExitCode != 0 || lines.Count == 0)
                lines.Add($"sight: level {level} did not run: {errors.Split('\n').FirstOrDefault(e => e.Length > 0)}");
            rows[i] = (level, seed, lines);
        });
        int under = 0, all = 0;
        var failing = new List<string>();
        foreach ((int level, int? seed, List<string> lines) in rows)
            foreach (string line in lines)
            {
                string row = $"seed {seed?.ToString(CultureInfo.InvariantCulture) ?? "none"} {line}";
                Console.WriteLine(row);
                all++;
                if (Lowest(line) < Needed)
                {
                    under++;
                    failing.Add(row);
                }
            }
        Console.WriteLine($"under {Needed} %:");
        foreach (string f in failing)
            Console.WriteLine("  " + f);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"sight table: {all - under} of {all} rows at {Needed} % or more, {watch.Elapsed.TotalSeconds:0} s with {jobs} jobs"));
    }

    // The lowest of the three figures of a "sight:" line ("n/a" counts as held; a run that failed as 0).
    private static double Lowest(string line)
    {
        double lowest = 100;
        bool any = false;
        foreach (string what in new[] { "tool ", "load ", "goal " })
        {
            int at = line.IndexOf(", " + what, StringComparison.Ordinal);
            if (at < 0)
                continue;
            any = true;
            string rest = line[(at + 2 + what.Length)..];
            int end = rest.IndexOf(' ');
            if (double.TryParse(end < 0 ? rest : rest[..end], NumberStyles.Float, CultureInfo.InvariantCulture, out double v))
                lowest = Math.Min(lowest, v);
        }
        return any ? lowest : 0;
    }
}

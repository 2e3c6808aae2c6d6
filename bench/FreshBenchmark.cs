using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Groundwork.Bench;

/// <summary>
/// What a player's first run costs: builds the game two ways, as everyday Release builds make it and as it is
/// published (`dotnet publish -c Release`, the form players get), then starts "groundwork --autoplay 5
/// --headless" of each as a new process five times, alternating, each with empty save, log and cache folders, and
/// times each from start to exit. Prints the game time the level took per wall second, the median of the runs;
/// the last line is the published game's.
/// </summary>
public sealed partial class FreshBenchmark : IBenchmark
{
    private const int Level = 5, Runs = 5;

    public string Name => "fresh";

    [GeneratedRegex(@"Autoplay level \d+: success, completed after ([0-9.]+) s of game time")]
    private static partial Regex Completed();

    public void Run(string[] args)
    {
        (string label, string exe)[] builds = { ("release build", BuildGame()), ("published", PublishGame()) };
        var ratios = new double[builds.Length][];
        for (int b = 0; b < builds.Length; b++)
            ratios[b] = new double[Runs];
        for (int i = 0; i < Runs; i++)
            for (int b = 0; b < builds.Length; b++)
            {
                (double played, double wall) = Play(builds[b].exe);
                ratios[b][i] = played / wall;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"run {i + 1}, {builds[b].label}: {played:0.0} s of play in {wall:0.000} s, {ratios[b][i]:0.0}x"));
            }
        for (int b = 0; b < builds.Length; b++)
            Array.Sort(ratios[b]);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{builds[0].label}: level {Level} {ratios[0][Runs / 2]:0}x realtime"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"fresh: level {Level} {ratios[1][Runs / 2]:0}x realtime"));
    }

    /// <summary>One fresh process of <paramref name="game"/> playing the level: game seconds played, wall seconds.</summary>
    private static (double Played, double Wall) Play(string game)
    {
        string home = Directory.CreateTempSubdirectory("groundwork-fresh-").FullName;
        try
        {
            var psi = new ProcessStartInfo(game) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add("--autoplay");
            psi.ArgumentList.Add(Level.ToString(CultureInfo.InvariantCulture));
            psi.ArgumentList.Add("--headless");
            foreach (string folder in new[] { "XDG_DATA_HOME", "XDG_STATE_HOME", "XDG_CACHE_HOME", "XDG_CONFIG_HOME" })
                psi.Environment[folder] = Path.Combine(home, folder);
            long start = Stopwatch.GetTimestamp();
            using Process p = Process.Start(psi) ?? throw new InvalidOperationException("the game could not be started");
            Task<string> output = p.StandardOutput.ReadToEndAsync();
            Task<string> errors = p.StandardError.ReadToEndAsync();
            p.WaitForExit();
            double wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
            Match m = Completed().Match(output.Result);
            if (p.ExitCode != 0 || !m.Success)
                throw new InvalidOperationException($"the level {Level} autopilot did not complete the level (exit code {p.ExitCode}): {errors.Result}");
            return (double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), wall);
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    /// <summary>Publishes the desktop app in Release (into bin/Release/published) and returns its executable.</summary>
    private static string PublishGame()
    {
        string root = RepositoryRoot();
        string project = Path.Combine(root, "src", "desktop", "Groundwork.Desktop.csproj");
        string dir = Path.Combine(root, "src", "desktop", "bin", "Release", "published");
        (int code, string output, string errors) = Dotnet("publish", "-c", "Release", "-v", "q", "-nologo", project, "-o", dir);
        string exe = Path.Combine(dir, OperatingSystem.IsWindows() ? "groundwork.exe" : "groundwork");
        if (code != 0 || !File.Exists(exe))
            throw new InvalidOperationException($"the game could not be published (exit code {code}):\n{output}{errors}");
        return exe;
    }

    /// <summary>Builds the desktop app in Release and returns the path of its executable.</summary>
    private static string BuildGame()
    {
        string root = RepositoryRoot();
        string project = Path.Combine(root, "src", "desktop", "Groundwork.Desktop.csproj");
        // Asking the build for a property only evaluates the project and builds nothing, so build first and ask for
        // the output folder afterwards, with the same configuration.
        (int built, string buildOutput, string buildErrors) = Dotnet("build", "-c", "Release", "-v", "q", "-nologo", project);
        if (built != 0)
            throw new InvalidOperationException($"the game did not build (exit code {built}):\n{buildOutput}{buildErrors}");
        (int asked, string dir, _) = Dotnet("msbuild", "-nologo", project, "-p:Configuration=Release", "-getProperty:TargetDir");
        dir = dir.Trim();
        string exe = Path.Combine(dir, OperatingSystem.IsWindows() ? "groundwork.exe" : "groundwork");
        if (asked != 0 || !File.Exists(exe))
            throw new InvalidOperationException($"the built game was not found (exit code {asked}): '{exe}'");
        return exe;
    }

    /// <summary>Runs the dotnet command with the given arguments; its exit code, output and error output.</summary>
    private static (int ExitCode, string Output, string Errors) Dotnet(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in args)
            psi.ArgumentList.Add(a);
        using Process p = Process.Start(psi) ?? throw new InvalidOperationException("dotnet could not be started");
        Task<string> errors = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output, errors.Result);
    }

    /// <summary>
    /// Walks up from the benchmark's own binary folder, not the working directory, until a folder
    /// holds Groundwork.sln; going past the topmost folder makes d null and leads to the throw.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Groundwork.sln")))
                return d.FullName;
        throw new InvalidOperationException("the benchmark does not run from inside the repository");
    }
}

using System.Diagnostics;
using Xunit;

namespace Groundwork.Tests.Game;

/// <summary>
/// Each of the first levels is won by its scripted player with its timing perturbed, for seeds 1 to 10: a level
/// that only a perfect script wins is too tight for a person. The seeds of a level run as parallel child
/// processes of the built game, through its command line as a person would start it.
/// </summary>
// Runs ten game processes at once, each with a wall-clock limit: they need the cores to themselves.
[Collection(ProcessWide.Name)]
public sealed class JitterSweepTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "groundwork-jitter-" + Guid.NewGuid().ToString("N"));

    private static string AppDll => Path.Combine(AppContext.BaseDirectory, "groundwork.dll");

    private async Task<(int seed, int code, string report)> Play(int level, int seed)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { AppDll, "--autoplay", level.ToString(), "--headless", "--jitter", seed.ToString() })
            psi.ArgumentList.Add(a);
        string home = Path.Combine(root, level + "-" + seed);
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
        psi.Environment["XDG_STATE_HOME"] = Path.Combine(home, "state");
        using Process p = Process.Start(psi)!;
        Task<string> output = p.StandardOutput.ReadToEndAsync(), errors = p.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(300));
        try
        {
            await p.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            p.Kill(entireProcessTree: true);
            return (seed, -1, "did not finish within 300 s");
        }
        string text = await output + await errors;
        string report = text.Split('\n').LastOrDefault(l => l.StartsWith("Autoplay level", StringComparison.Ordinal)) ?? text;
        return (seed, p.ExitCode, report.Trim());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    [InlineData(14)]
    public async Task The_level_is_won_with_every_seed_of_perturbed_timing(int level)
    {
        (int seed, int code, string report)[] runs = await Task.WhenAll(Enumerable.Range(1, 10).Select(s => Play(level, s)));
        string failed = string.Join("\n", runs.Where(r => r.code != 0).Select(r => $"seed {r.seed}: {r.report}"));
        Assert.True(failed.Length == 0, failed);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

using System.Diagnostics;
using System.Text.RegularExpressions;
using Groundwork.Tests.Engine;
using Xunit;

namespace Groundwork.Tests.Bench;

/// <summary>The soak benchmark, run as the built benchmark program: it plays, says how much, and tidies up.</summary>
public class SoakBenchTests
{
    // The benchmark program is built with the solution, beside the tests in the same configuration.
    private static string BenchDll
    {
        get
        {
            var tests = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd('/'));
            string framework = tests.Name, configuration = tests.Parent!.Name;
            string repo = tests.Parent.Parent!.Parent!.Parent!.Parent!.FullName;
            return Path.Combine(repo, "bench", "bin", configuration, framework, "Groundwork.Bench.dll");
        }
    }

    [Fact]
    public async Task A_soak_plays_its_minutes_says_so_in_its_last_line_and_leaves_no_folders()
    {
        Assert.True(File.Exists(BenchDll), "the benchmarks are not built (dotnet build Groundwork.sln): " + BenchDll);
        using var tmp = new TempFolder();
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { BenchDll, "soak", "--minutes", "2", "--levels", "1,5", "--seeds", "1" })
            psi.ArgumentList.Add(a);
        psi.Environment["TMPDIR"] = tmp.Path;
        using Process p = Process.Start(psi)!;
        Task<string> err = p.StandardError.ReadToEndAsync(), read = p.StandardOutput.ReadToEndAsync();
        // Its minutes are game minutes: on a busy machine they take longer than on a quiet one. The limit only
        // catches a soak that never ends.
        if (!p.WaitForExit(1_200_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the soak did not finish within 20 minutes");
        }
        p.WaitForExit();
        string output = await read;
        Assert.True(p.ExitCode == 0, await err);

        string[] lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Match last = Regex.Match(lines[^1], @"^soak: 2 levels, (\d+) plays, ([\d.]+) game minutes played,");
        Assert.True(last.Success, lines[^1]);
        int plays = int.Parse(last.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        double minutes = double.Parse(last.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(minutes >= 4.0, lines[^1]);
        // A minute of soak is a minute of play: no random key pauses the game or opens the briefing after seconds.
        Assert.True(plays <= 4, $"{plays} plays in {minutes} game minutes: plays stop early\n{output}");
        foreach (string line in lines)
            if (line.StartsWith("level ", StringComparison.Ordinal))
                Assert.Matches(@", [1-9]\d* pauses,", line);
        Assert.Empty(Directory.GetFileSystemEntries(tmp.Path, "groundwork-soak-*"));
    }
}

using System.Diagnostics;
using System.Globalization;

namespace Groundwork.Bench;

/// <summary>Benchmarks that need a window run themselves again under xvfb-run when there is no display.</summary>
internal static class Xvfb
{
    /// <summary>True when the benchmark was run again under xvfb-run (and has finished there).</summary>
    public static bool RelaunchIfNoDisplay(string benchmark, string[] args, int width, int height)
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || args.Contains("--no-xvfb"))
            return false;
        string self = Environment.ProcessPath ?? "dotnet";
        var psi = new ProcessStartInfo("xvfb-run") { UseShellExecute = false };
        psi.ArgumentList.Add("-a");
        psi.ArgumentList.Add("-s");
        psi.ArgumentList.Add($"-screen 0 {width}x{height}x24");
        psi.ArgumentList.Add(self);
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
            psi.ArgumentList.Add(typeof(Xvfb).Assembly.Location);
        psi.ArgumentList.Add(benchmark);
        foreach (string a in args)
            psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--no-xvfb");
        using Process p = Process.Start(psi) ?? throw new InvalidOperationException("xvfb-run could not be started");
        p.WaitForExit();
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"the benchmark under xvfb-run ended with code {p.ExitCode}");
        return true;
    }
}

/// <summary>Reading the benchmarks' options.</summary>
internal static class Options
{
    /// <summary>The whole number after <paramref name="name"/>, or the fallback when the option is absent.</summary>
    public static int Int(string[] args, string name, int fallback)
    {
        int at = Array.IndexOf(args, name);
        if (at < 0)
            return fallback;
        if (at + 1 >= args.Length || !int.TryParse(args[at + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int v))
            throw new ArgumentException($"{name} needs a whole number of at least 0");
        return v;
    }
}

/*
 * Gives engine tests a second process and a scratch directory. Probe locates the EngineProbe
 * executable beside the test assembly and launches it with all streams redirected; Run builds on
 * Start, waits for the exit and turns a non-zero code into an exception carrying the error text.
 * TempFolder creates a uniquely named directory and deletes it on Dispose, so its scope must
 * outlast the processes and stores that work in it.
 */
using System.Diagnostics;

namespace Groundwork.Tests.Engine;

/// <summary>Starts the engine probe as a real child process.</summary>
internal static class Probe
{
    public static string Program
    {
        get
        {
            string dir = AppContext.BaseDirectory;
            string host = Path.Combine(dir, OperatingSystem.IsWindows() ? "EngineProbe.exe" : "EngineProbe");
            return File.Exists(host) ? host : throw new FileNotFoundException("The engine probe was not built next to the tests.", host);
        }
    }

    /// <summary>
    /// The caller owns the returned process and must dispose it. All three streams are pipes, so a
    /// test can wait for a line from the probe or close its input as a signal.
    /// </summary>
    public static Process Start(params string[] args)
    {
        var psi = new ProcessStartInfo(Program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
        foreach (string a in args)
            psi.ArgumentList.Add(a);
        return Process.Start(psi) ?? throw new InvalidOperationException("probe did not start");
    }

    /// <summary>Runs the probe to its end and returns its output, first line trimmed.</summary>
    public static string Run(params string[] args)
    {
        using Process p = Start(args);
        string output = p.StandardOutput.ReadToEnd();
        string error = p.StandardError.ReadToEnd();
        if (!p.WaitForExit(300_000))
        {
            p.Kill(true);
            throw new TimeoutException("probe hung");
        }
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"probe exited with {p.ExitCode}: {error}");
        return output.Trim();
    }
}

/// <summary>A fresh folder under the temp directory, removed afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "gw-engine-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    /// <summary>
    /// Builds the path only and creates nothing; the name may include subfolders, as in
    /// "data/store.txt".
    /// </summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            foreach (string d in Directory.GetDirectories(Path, "*", SearchOption.AllDirectories))
                new DirectoryInfo(d).Attributes = FileAttributes.Normal;
            // On Unix, removing an entry needs write and execute permission on its parent, so a
            // folder a test left read-only would block the delete. Path is appended because
            // GetDirectories does not return the root itself.
            if (!OperatingSystem.IsWindows())
                foreach (string d in Directory.GetDirectories(Path, "*", SearchOption.AllDirectories).Append(Path))
                    System.IO.File.SetUnixFileMode(d, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(Path, true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}

/*
 * Records events and user attributes as text lines. The public methods format a line and hand it
 * to Write, which adds it to Events before trying the file, so the list has the line even when no
 * file is set or writing fails.
 */
namespace Groundwork.Platform.AdServices;

/// <summary>Analytics kept on this machine: one line per event in a local file, and in memory for tests.</summary>
public sealed class AnalyticsSink
{
    private readonly AdPlatform platform;

    internal AnalyticsSink(AdPlatform platform) => this.platform = platform;

    public List<string> Events { get; } = new();
    public Gender? UserGender { get; private set; }
    public int? UserBirthYear { get; private set; }

    public void CustomEvent(string name)
    {
        Write("event " + name);
    }

    public void SetUserGender(Gender gender)
    {
        UserGender = gender;
        Write("gender " + gender);
    }

    public void SetUserBirthYear(int year)
    {
        UserBirthYear = year;
        Write("birthYear " + year.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private void Write(string line)
    {
        Events.Add(line);
        // Looked up per line, so a path changed during the run applies from the next one.
        string? path = platform.Settings.AnalyticsFile;
        if (path == null)
            return;
        try
        {
            string? dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
            File.AppendAllText(path, line + Environment.NewLine);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A disk or permission error is only logged, so it doesn't reach the game code that
            // reported the event.
            platform.Engine.Log.Write("Analytics could not be written: " + e.Message);
        }
    }
}

using System.Diagnostics;

namespace Groundwork.Platform;

public enum PlatformKind
{
    Android,
    IPhone,
    /// <summary>Desktop, editor, web: everything else.</summary>
    Other,
}

/// <summary>Opens an address that has already been checked to be http or https.</summary>
public interface IUrlOpener
{
    void Open(Uri address);
}

/// <summary>Hands the address to the desktop's opener as one argument; no shell sees it.</summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    public void Open(Uri address)
    {
        string opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var psi = new ProcessStartInfo(opener) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(address.AbsoluteUri);
        using Process? p = Process.Start(psi);
    }
}

/// <summary>Keeps the addresses instead of opening them; for tests and headless runs.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();
    public void Open(Uri address) => Opened.Add(address.AbsoluteUri);
}

/// <summary>Quit, open an address, the app's identity, the platform kind and the screen sleep setting.</summary>
public sealed class AppServices
{
    public const int SleepNever = -1;

    private readonly Engine engine;

    internal AppServices(Engine engine)
    {
        this.engine = engine;
        Identifier = engine.Options.AppIdentifier;
        IsDevelopmentBuild = engine.Options.DevelopmentBuild;
    }

    /// <summary>The running app's identifier (package name), a setting of the build.</summary>
    public string Identifier { get; set; }

    public PlatformKind Platform { get; set; } = PlatformKind.Other;

    public bool IsDevelopmentBuild { get; set; }

    /// <summary>Seconds before the screen sleeps, or <see cref="SleepNever"/>. Desktops ignore it.</summary>
    public int SleepTimeout { get; set; }

    public IUrlOpener UrlOpener { get; set; } = new RecordingUrlOpener();

    /// <summary>Where the game's own bundled files live; file addresses are served only from inside it.</summary>
    public string AssetFolder { get; set; } = System.IO.Path.Combine(AppContext.BaseDirectory, "assets");

    public void Quit()
    {
        engine.Log.Write("Application quit requested");
        engine.QuitRequested = true;
    }

    /// <summary>Opens an http or https address in the browser; anything else is refused with a log line.</summary>
    public bool OpenUrl(string? address)
    {
        if (!IsWebAddress(address, out Uri? uri))
        {
            engine.Log.Write($"Refused to open '{address}': only http and https addresses are opened.");
            return false;
        }
        try
        {
            UrlOpener.Open(uri!);
            return true;
        }
        catch (Exception e)
        {
            engine.Log.Write($"Could not open '{uri}': {e.Message}");
            return false;
        }
    }

    public static bool IsWebAddress(string? address, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(address))
            return false;
        if (!Uri.TryCreate(address.Trim(), UriKind.Absolute, out Uri? parsed))
            return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
            return false;
        if (string.IsNullOrEmpty(parsed.Host))
            return false;
        uri = parsed;
        return true;
    }
}

/// <summary>Static front of the current engine's application services.</summary>
public static class Application
{
    private static AppServices A => Engine.Current.App;
    public static string Identifier => A.Identifier;
    public static PlatformKind Platform => A.Platform;
    public static bool IsDevelopmentBuild => A.IsDevelopmentBuild;
    public static int SleepTimeout { get => A.SleepTimeout; set => A.SleepTimeout = value; }
    public static void Quit() => A.Quit();
    public static bool OpenUrl(string? address) => A.OpenUrl(address);
}

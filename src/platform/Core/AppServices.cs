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

/// <summary>
/// Hands the address to the desktop's opener program as one argument of its own; no shell sees it, so spaces,
/// quotes, semicolons and the like in an address can never turn into further commands or arguments.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    private readonly string program;
    private readonly string[] leadingArguments;

    /// <summary>The platform's usual opener (xdg-open, open, explorer).</summary>
    public SystemUrlOpener()
        : this(OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open")
    {
    }

    /// <summary>A given opener program; <paramref name="leadingArguments"/> go before the address.</summary>
    public SystemUrlOpener(string program, params string[] leadingArguments)
    {
        this.program = program;
        this.leadingArguments = leadingArguments;
    }

    /// <summary>Milliseconds to wait for the opener to finish (0: do not wait).</summary>
    public int WaitMilliseconds { get; init; }

    public void Open(Uri address)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false };
        foreach (string a in leadingArguments)
            psi.ArgumentList.Add(a);
        psi.ArgumentList.Add(AppServices.AddressText(address));
        using Process? p = Process.Start(psi);
        if (p != null && WaitMilliseconds > 0)
            p.WaitForExit(WaitMilliseconds);
    }
}

/// <summary>Keeps the addresses instead of opening them; for tests and headless runs.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();
    public void Open(Uri address) => Opened.Add(AppServices.AddressText(address));
}

/// <summary>Quit, open an address, the app's identity, the platform kind and the screen sleep setting.</summary>
public sealed partial class AppServices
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

    /// <summary>Asks the host to end the application after this frame.</summary>
    public void Quit()
    {
        engine.Log.Write("Application quit requested");
        engine.QuitRequested = true;
    }

    /// <summary>
    /// Opens an http or https address in the browser; anything else is refused with a log line. The address (less
    /// surrounding white space) reaches the opener exactly as given.
    /// </summary>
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
            engine.Log.Write($"Could not open '{address}': {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Whether <paramref name="address"/> is an absolute http or https address with a host. White space around it
    /// is dropped (feeds often wrap links in it); control characters anywhere refuse it.
    /// </summary>
    public static bool IsWebAddress(string? address, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(address))
            return false;
        string text = address.Trim();
        foreach (char c in text)
            if (char.IsControl(c))
                return false;
        if (!text.StartsWith("http://", StringComparison.OrdinalIgnoreCase) && !text.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
            return false;
        if (!Uri.TryCreate(text, UriKind.Absolute, out Uri? parsed))
            return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
            return false;
        if (string.IsNullOrEmpty(parsed.Host))
            return false;
        uri = parsed;
        return true;
    }

    /// <summary>The text an opener is given for a checked address: the address as the game wrote it.</summary>
    public static string AddressText(Uri address) => address.IsAbsoluteUri ? address.OriginalString : address.ToString();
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

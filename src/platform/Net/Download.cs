namespace Groundwork.Platform;

public enum DownloadKind
{
    Text,
    Image,
}

/// <summary>
/// One fetch of an address, awaited by a timed sequence (<c>yield return download;</c>). The work runs off the
/// main thread; every observable change (done, error, body) is applied on the main thread between frames, so
/// a component never sees a half-finished download.
/// </summary>
public sealed class Download : IYieldInstruction
{
    /// <summary>The error of a download stopped by <see cref="Cancel"/>.</summary>
    public const string CancelledError = "Cancelled";

    private double liveProgress;
    private readonly DownloadService service;
    private readonly CancellationTokenSource abort = new();

    internal Download(string address, DownloadKind kind, DownloadService service)
    {
        Address = address;
        Kind = kind;
        this.service = service;
    }

    internal CancellationToken AbortToken => abort.Token;

    internal bool CancelRequested { get; set; }

    /// <summary>
    /// Stops the download if it has not finished: it ends as failed with <see cref="CancelledError"/> at the next
    /// frame boundary, and one that had not started fetching never does. Main thread only.
    /// </summary>
    public void Cancel() => service.Cancel(this);

    internal void Abort() => abort.Cancel();

    public string Address { get; }
    public DownloadKind Kind { get; }

    public bool IsDone { get; private set; }

    /// <summary>Present only when the download failed.</summary>
    public string? Error { get; private set; }

    /// <summary>The body; empty until done, and empty after a failure.</summary>
    public byte[] Bytes { get; private set; } = Array.Empty<byte>();

    /// <summary>The body as UTF-8 text (a byte-order mark is honoured).</summary>
    public string Text { get; private set; } = "";

    /// <summary>The decoded picture of an image download; null until done and after a failure.</summary>
    public Texture? Texture { get; private set; }

    /// <summary>0..1. Exactly 1 only once a complete body has arrived and, for images, decoded.</summary>
    public float Progress => IsDone ? finalProgress : (float)Math.Min(Volatile.Read(ref liveProgress), 0.99);

    private float finalProgress;

    public bool KeepWaiting => !IsDone;

    /// <summary>Starts fetching <paramref name="address"/> as text on the current engine.</summary>
    public static Download FetchText(string? address) => DownloadService.For(Engine.Current).Start(address ?? "", DownloadKind.Text);

    /// <summary>Starts fetching <paramref name="address"/> as an image on the current engine.</summary>
    public static Download FetchImage(string? address) => DownloadService.For(Engine.Current).Start(address ?? "", DownloadKind.Image);

    internal void ReportProgress(long received, long total)
    {
        if (total > 0)
            Volatile.Write(ref liveProgress, (double)received / total);
    }

    internal void CompleteOk(byte[] body, string text, Texture? texture)
    {
        Bytes = body;
        Text = text;
        Texture = texture;
        finalProgress = 1f;
        IsDone = true;
    }

    internal void CompleteFailed(string error)
    {
        Error = error;
        finalProgress = (float)Math.Min(Volatile.Read(ref liveProgress), 0.99);
        IsDone = true;
    }

    public override string ToString() => $"{Kind} download of {Address}";
}

using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Groundwork.Platform;

/// <summary>
/// What the window says about the host itself, above the game: progress that could not be saved (the game's own
/// code is never told, so only the host can say it), and a progress folder that will not outlive a restart.
/// </summary>
public sealed class HostNotices
{
    private readonly KeyValueStore store;
    private string? saveLine;

    public HostNotices(KeyValueStore store, string? startNote)
    {
        this.store = store;
        StartNote = startNote;
    }

    /// <summary>A standing note from the start (where progress is kept), or null.</summary>
    public string? StartNote { get; }

    /// <summary>
    /// The notice of a failed save: made at the first failure and kept as it is through later ones (one notice, not
    /// one per save), gone once a save works again.
    /// </summary>
    public string? SaveLine
    {
        get
        {
            string? problem = store.SaveProblem;
            if (problem == null)
                saveLine = null;
            else
                saveLine ??= "progress could not be saved: " + LogText.Escape(Reason(problem), 200);
            return saveLine;
        }
    }

    // The system's reason without the temporary file's name it ends with ("No space left on device : '...tmp'"):
    // the player wants the why; the log keeps the whole message.
    internal static string Reason(string problem)
    {
        int at = problem.LastIndexOf(" : '", StringComparison.Ordinal);
        return at > 0 && problem.EndsWith('\'') ? problem[..at] : problem;
    }
}

/// <summary>Draws the host's notices as a band across the top of the window.</summary>
internal sealed class NoticeBand
{
    private readonly byte[][] encoded = new byte[2][];
    private readonly string?[] encodedFor = new string?[2];

    public unsafe void Draw(HostNotices notices, Vector2 screen)
    {
        string? first = notices.SaveLine, second = notices.StartNote;
        if (first == null && second == null)
            return;
        int size = Math.Max(16, (int)(screen.Y / 36f));
        int rows = (first != null ? 1 : 0) + (second != null ? 1 : 0);
        int pad = size / 2;
        Raylib.DrawRectangle(0, 0, (int)screen.X, rows * (size + pad) + pad, new Raylib_cs.Color(20, 20, 20, 215));
        Font font = Raylib.GetFontDefault();
        int row = 0;
        for (int i = 0; i < 2; i++)
        {
            string? text = i == 0 ? first : second;
            if (text == null)
                continue;
            if (!ReferenceEquals(text, encodedFor[i]))
            {
                byte[] bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
                Encoding.UTF8.GetBytes(text, bytes);
                encoded[i] = bytes;
                encodedFor[i] = text;
            }
            fixed (byte* p = encoded[i])
            {
                float width = Raylib.MeasureTextEx(font, (sbyte*)p, size, 1f).X;
                var at = new Vector2(MathF.Max(pad, (screen.X - width) / 2f), pad + row * (size + pad));
                Raylib.DrawTextEx(font, (sbyte*)p, at, size, 1f, i == 0 ? new Raylib_cs.Color(255, 170, 60, 255) : new Raylib_cs.Color(235, 235, 235, 255));
            }
            row++;
        }
    }
}

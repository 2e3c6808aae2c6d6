namespace Groundwork.Platform;

/// <summary>
/// Counts what a frame hands to the GPU: vertices and draw calls. A mesh draw is one call. Quads and triangles
/// of the 2D batch are gathered by raylib and drawn one call per run of the same texture and primitive mode, so
/// the tally starts a new call exactly where raylib would: when the texture or the mode changes, or after a mesh
/// draw (3D drawing ends the batch).
/// </summary>
internal struct DrawTally
{
    public const int Quads = 7, Triangles = 4;

    public int DrawCalls;
    public long Vertices;
    private uint batchTexture;
    private int batchMode;
    private bool batchOpen;

    public void Reset() => this = default;

    /// <summary>One mesh draw of <paramref name="instances"/> copies.</summary>
    public void Mesh(int vertices, int instances)
    {
        DrawCalls++;
        Vertices += (long)vertices * instances;
        batchOpen = false;
    }

    /// <summary>Vertices added to the 2D batch with this texture and mode (<see cref="Quads"/> or <see cref="Triangles"/>).</summary>
    public void Batch(uint texture, int mode, int vertices)
    {
        if (vertices <= 0)
            return;
        if (!batchOpen || texture != batchTexture || mode != batchMode)
        {
            DrawCalls++;
            batchTexture = texture;
            batchMode = mode;
            batchOpen = true;
        }
        Vertices += vertices;
    }

    /// <summary>The 2D batch is drawn now (3D mode starts or ends, the frame ends).</summary>
    public void EndBatch() => batchOpen = false;

    /// <summary>The quads raylib draws for a text: one per character other than blanks and line breaks.</summary>
    public static int GlyphQuads(string text) => GlyphQuads(text.AsSpan());

    public static int GlyphQuads(ReadOnlySpan<char> text)
    {
        int n = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (ch != ' ' && ch != '\t' && ch != '\n' && !char.IsLowSurrogate(ch))
                n++;
        }
        return n;
    }
}

namespace Groundwork.Platform;

/// <summary>
/// An RGBA8 picture held in memory. The renderer uploads it to the GPU when first drawn and again after
/// <see cref="MarkChanged"/>. Used for 3D materials, UI images (as sprites) and raw images.
/// </summary>
public sealed class Texture
{
    public Texture(int width, int height, byte[]? rgba = null, string name = "texture")
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width;
        Height = height;
        Pixels = rgba ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4)
            throw new ArgumentException("Pixel data does not match the size.", nameof(rgba));
        Name = name;
        Serial = Interlocked.Increment(ref lastSerial);
        lock (Made)
        {
            if (Made.Count >= pruneAt)
            {
                Made.RemoveAll(static w => !w.TryGetTarget(out _));
                pruneAt = Math.Max(1024, Made.Count * 2);
            }
            Made.Add(new WeakReference<Texture>(this));
        }
    }

    // Every texture still alive, so that the window can upload those a scene may switch to (a compass's other
    // arrows, an image a button swaps in) before play begins, not only those the scene shows at first.
    private static readonly List<WeakReference<Texture>> Made = new();
    private static int pruneAt = 1024;
    private static long lastSerial;

    /// <summary>Textures are numbered as they are made: a higher number was made later.</summary>
    public long Serial { get; }

    /// <summary>The number of the texture made last.</summary>
    public static long LastSerial => Interlocked.Read(ref lastSerial);

    /// <summary>Fills <paramref name="into"/> with every texture still alive.</summary>
    public static void Alive(List<Texture> into)
    {
        into.Clear();
        lock (Made)
        {
            for (int i = Made.Count - 1; i >= 0; i--)
            {
                if (Made[i].TryGetTarget(out Texture? t))
                    into.Add(t);
                else
                    Made.RemoveAt(i);
            }
        }
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Rows top to bottom, 4 bytes per pixel (R, G, B, A).</summary>
    public byte[] Pixels { get; }

    public int Version { get; private set; }

    /// <summary>Repeat (true) or clamp at the edges when sampled outside 0..1.</summary>
    public bool Repeat { get; set; } = true;

    /// <summary>Renderer-side handle; the renderer owns what it stores here.</summary>
    public object? GpuHandle { get; set; }

    public void MarkChanged() => Version++;

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = ToByte(c.R);
        Pixels[i + 1] = ToByte(c.G);
        Pixels[i + 2] = ToByte(c.B);
        Pixels[i + 3] = ToByte(c.A);
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public static Texture Solid(Color c, int size = 4)
    {
        var t = new Texture(size, size, null, "solid");
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t.SetPixel(x, y, c);
        return t;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

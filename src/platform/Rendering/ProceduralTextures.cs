namespace Groundwork.Platform;

/// <summary>
/// Ground and road textures made in code from seeded value noise, so every run and every machine gets the same
/// pixels and nothing is downloaded. Each texture tiles (the noise wraps at the edges) and is made once.
/// </summary>
public static class ProceduralTextures
{
    private const int Size = 128;
    private static readonly Dictionary<string, Texture> cache = new(StringComparer.Ordinal);

    public static Texture Asphalt => Make("asphalt", static (x, y) => Shade(new Color(0.22f, 0.22f, 0.24f), 0.10f * Fbm(x, y, 11) + 0.08f * Speck(x, y, 12)));
    public static Texture Concrete => Make("concrete", static (x, y) => Shade(new Color(0.62f, 0.61f, 0.58f), 0.10f * Fbm(x, y, 21) + 0.04f * Speck(x, y, 22)));
    public static Texture Grass => Make("grass", static (x, y) => Mix(new Color(0.24f, 0.42f, 0.16f), new Color(0.36f, 0.55f, 0.2f), Fbm(x, y, 31), 0.1f * Speck(x, y, 32)));
    public static Texture Dirt => Make("dirt", static (x, y) => Mix(new Color(0.42f, 0.31f, 0.2f), new Color(0.55f, 0.42f, 0.28f), Fbm(x, y, 41), 0.08f * Speck(x, y, 42)));
    public static Texture Gravel => Make("gravel", static (x, y) => Shade(new Color(0.5f, 0.48f, 0.45f), 0.3f * Cells(x, y, 51) + 0.1f * Speck(x, y, 52)));

    /// <summary>Asphalt with dark cracks and patches of the gravel bed showing through.</summary>
    public static Texture BrokenRoad => Make("broken road", static (x, y) =>
    {
        Color road = Shade(new Color(0.25f, 0.25f, 0.26f), 0.1f * Fbm(x, y, 61));
        float crack = Ridge(x, y, 62);
        float hole = Fbm(x, y, 63);
        if (hole > 0.68f)
            return Shade(new Color(0.45f, 0.4f, 0.34f), 0.25f * Cells(x, y, 64));
        return crack > 0.93f ? Shade(road, -0.6f) : road;
    });

    /// <summary>Asphalt with a dashed white centre line along V (the texture's height).</summary>
    public static Texture RoadMarkings => Make("road markings", static (x, y) =>
    {
        Color road = Shade(new Color(0.22f, 0.22f, 0.24f), 0.1f * Fbm(x, y, 71));
        bool line = Math.Abs(x - Size / 2 + 0.5f) < Size / 32f && (y % (Size / 2)) < Size / 4;
        bool edge = x < Size / 32 || x >= Size - Size / 32;
        return line ? new Color(0.92f, 0.92f, 0.88f) : edge ? new Color(0.95f, 0.78f, 0.1f) : road;
    });

    /// <summary>Diagonal warning stripes (yellow and black).</summary>
    public static Texture Stripes => Make("stripes", static (x, y) => ((x + y) / (Size / 8)) % 2 == 0 ? new Color(0.95f, 0.75f, 0.05f) : new Color(0.08f, 0.08f, 0.08f));

    private static Texture Make(string name, Func<int, int, Color> pixel)
    {
        lock (cache)
        {
            if (cache.TryGetValue(name, out Texture? t))
                return t;
            t = new Texture(Size, Size, null, name);
            for (int y = 0; y < Size; y++)
                for (int x = 0; x < Size; x++)
                    t.SetPixel(x, y, pixel(x, y));
            cache[name] = t;
            return t;
        }
    }

    private static Color Shade(Color c, float d) => new(Math.Clamp(c.R * (1 + d), 0, 1), Math.Clamp(c.G * (1 + d), 0, 1), Math.Clamp(c.B * (1 + d), 0, 1));

    private static Color Mix(Color a, Color b, float t, float d) => Shade(Color.Lerp(a, b, Math.Clamp(t, 0, 1)), d);

    private static uint Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)x * 374761393u + (uint)y * 668265263u + (uint)seed * 2246822519u;
            h = (h ^ (h >> 13)) * 1274126177u;
            return h ^ (h >> 16);
        }
    }

    private static float Rand(int x, int y, int seed) => (Hash(x, y, seed) & 0xFFFFFF) / (float)0xFFFFFF;

    // Value noise on a grid that wraps at the texture edge, so the texture tiles.
    private static float Noise(float x, float y, int cells, int seed)
    {
        float fx = x / Size * cells, fy = y / Size * cells;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        tx = tx * tx * (3 - 2 * tx);
        ty = ty * ty * (3 - 2 * ty);
        int Wrap(int v) => ((v % cells) + cells) % cells;
        float a = Rand(Wrap(x0), Wrap(y0), seed), b = Rand(Wrap(x0 + 1), Wrap(y0), seed);
        float c = Rand(Wrap(x0), Wrap(y0 + 1), seed), d = Rand(Wrap(x0 + 1), Wrap(y0 + 1), seed);
        return a + (b - a) * tx + (c - a) * ty + (a - b - c + d) * tx * ty;
    }

    private static float Fbm(int x, int y, int seed) => 0.5f * Noise(x, y, 4, seed) + 0.3f * Noise(x, y, 8, seed + 1) + 0.2f * Noise(x, y, 16, seed + 2);

    private static float Speck(int x, int y, int seed) => Rand(x, y, seed) * 2f - 1f;

    private static float Ridge(int x, int y, int seed) => 1f - MathF.Abs(Noise(x, y, 8, seed) * 2f - 1f);

    // Pebbles: distance to the nearest of a few random points per cell, on a wrapping 16x16 grid.
    private static float Cells(int x, int y, int seed)
    {
        const int n = 16;
        float cs = Size / (float)n;
        int cx = (int)(x / cs), cy = (int)(y / cs);
        float best = float.MaxValue;
        for (int oy = -1; oy <= 1; oy++)
            for (int ox = -1; ox <= 1; ox++)
            {
                int gx = cx + ox, gy = cy + oy;
                int wx = ((gx % n) + n) % n, wy = ((gy % n) + n) % n;
                float px = (gx + Rand(wx, wy, seed)) * cs, py = (gy + Rand(wx, wy, seed + 7)) * cs;
                float d = (px - x) * (px - x) + (py - y) * (py - y);
                best = MathF.Min(best, d);
            }
        return Math.Clamp(1f - MathF.Sqrt(best) / cs, 0f, 1f) - 0.5f;
    }
}

/*
 * Holds the catalogue of promoted games and paints a square picture for each from flat shapes,
 * with no image file as input. A caller takes a record from Games and passes it to Draw, which
 * works back to front: sky gradient, sun, ground, the shape chosen by the record's Motif, then the
 * frame. Later fills land on top of earlier ones, so the order of the calls is part of the
 * picture. Canvas2D turns each shape into pixel writes and clips it to the texture, while Lerp
 * supplies the blended colours.
 */
using Groundwork.Platform;

namespace Groundwork.Content;

/// <summary>One of the studio's other games, as the bundled feeds and house ads present it.</summary>
public sealed record StudioGame(int Id, string Title, string Slug, string StoreLink, Color SkyTop, Color SkyBottom, Color Ground, Color Machine, PromoArt.Motif Motif)
{
    /// <summary>
    /// Derived from the slug, so "harbor-crane" gives "promo-harbor-crane.png"; changing a slug
    /// also changes the file name expected for its picture.
    /// </summary>
    public string ImageFile => $"promo-{Slug}.png";
}

/// <summary>
/// Draws the promotion pictures of the studio's games. The bundled PNGs were written from these drawings, and a
/// content test checks that they still match, so a changed drawing must be written out again.
/// </summary>
public static class PromoArt
{
    /// <summary>
    /// The shapes in Draw use literal coordinates laid out for 256, so changing this resizes the
    /// sky and frame but not the motifs.
    /// </summary>
    public const int Size = 256;

    /// <summary>
    /// A value added here needs its own case in Draw: the switch has no default, so without one the
    /// tile shows only background and frame.
    /// </summary>
    public enum Motif { Crane, Truck, Tower, Digger, Train }

    public static readonly StudioGame[] Games =
    {
        new(1, "Harbor Crane Rush", "harbor-crane", "https://play.google.com/store/apps/details?id=com.groundworkstudio.harborcrane",
            new Color(0.33f, 0.62f, 0.93f), new Color(0.80f, 0.90f, 1.00f), new Color(0.10f, 0.30f, 0.55f), new Color(0.98f, 0.75f, 0.10f), Motif.Crane),
        new(2, "Quarry Truck Driver", "quarry-truck", "https://play.google.com/store/apps/details?id=com.groundworkstudio.quarrytruck",
            new Color(0.95f, 0.55f, 0.25f), new Color(1.00f, 0.85f, 0.60f), new Color(0.55f, 0.40f, 0.25f), new Color(0.85f, 0.15f, 0.12f), Motif.Truck),
        new(3, "Skyline Tower Builder", "skyline-tower", "https://play.google.com/store/apps/details?id=com.groundworkstudio.skylinetower",
            new Color(0.20f, 0.20f, 0.45f), new Color(0.65f, 0.45f, 0.75f), new Color(0.15f, 0.15f, 0.20f), new Color(0.95f, 0.95f, 0.85f), Motif.Tower),
        new(4, "Tunnel Digger 3D", "tunnel-digger", "https://play.google.com/store/apps/details?id=com.groundworkstudio.tunneldigger",
            new Color(0.45f, 0.70f, 0.45f), new Color(0.85f, 0.95f, 0.80f), new Color(0.35f, 0.25f, 0.15f), new Color(1.00f, 0.60f, 0.05f), Motif.Digger),
        new(5, "Rail Yard Shunter", "rail-yard", "https://play.google.com/store/apps/details?id=com.groundworkstudio.railyard",
            new Color(0.55f, 0.75f, 0.85f), new Color(0.95f, 0.95f, 0.90f), new Color(0.40f, 0.40f, 0.42f), new Color(0.10f, 0.45f, 0.25f), Motif.Train),
    };

    /// <summary>
    /// Each call fills a new texture, and the pixels depend only on the record's colours and motif.
    /// </summary>
    public static Texture Draw(StudioGame game)
    {
        var t = new Texture(Size, Size, null, game.Slug);
        var c = new Canvas2D(t);
        for (int y = 0; y < Size; y++)
        {
            // Dividing by Size - 1 makes the last row exactly SkyBottom: row 0 gives 0, row 51
            // gives 0.2, row 255 gives 1. The cast prevents integer division.
            float k = y / (float)(Size - 1);
            c.FillRect(0, y, Size, 1, Lerp(game.SkyTop, game.SkyBottom, k));
        }
        c.FillCircle(200, 52, 22, new Color(1f, 0.95f, 0.7f));
        // Covers rows 196 to 255. It precedes the motif so that wheels can overlap it: the truck's
        // reach down to row 202.
        c.FillRect(0, 196, Size, 60, game.Ground);
        Color dark = new(0.12f, 0.12f, 0.14f);
        switch (game.Motif)
        {
            case Motif.Crane:
                c.FillRect(70, 40, 14, 156, game.Machine);
                c.FillRect(40, 40, 170, 10, game.Machine);
                c.FillRect(180, 50, 3, 80, dark);
                c.FillRect(165, 130, 34, 26, new Color(0.7f, 0.2f, 0.2f));
                c.FillRect(40, 50, 30, 20, dark);
                break;
            case Motif.Truck:
                c.FillRect(40, 130, 120, 50, game.Machine);
                c.FillRect(160, 145, 50, 35, game.Machine);
                c.FillRect(172, 150, 26, 15, new Color(0.75f, 0.9f, 1f));
                c.FillCircle(70, 186, 16, dark);
                c.FillCircle(130, 186, 16, dark);
                c.FillCircle(188, 186, 16, dark);
                break;
            case Motif.Tower:
                // Floors rise from y = 170 to y = 50. A 24 pixel step with 22 pixel floors leaves
                // a 2 pixel gap of sky, and odd floors sit 6 pixels right and darker.
                for (int i = 0; i < 6; i++)
                    c.FillRect(78 + (i % 2) * 6, 170 - i * 24, 100, 22, i % 2 == 0 ? game.Machine : Lerp(game.Machine, dark, 0.3f));
                c.FillRect(180, 20, 6, 176, new Color(0.95f, 0.75f, 0.1f));
                c.FillRect(120, 20, 110, 6, new Color(0.95f, 0.75f, 0.1f));
                break;
            case Motif.Digger:
                c.FillRect(50, 150, 100, 34, game.Machine);
                c.FillRect(100, 122, 46, 30, game.Machine);
                c.FillRect(40, 184, 120, 12, dark);
                // Overlapping squares form a diagonal arm from (146, 124) up to (185, 85).
                for (int i = 0; i < 40; i++)
                    c.FillRect(146 + i, 124 - i, 8, 8, game.Machine);
                // The second arm continues from there down to (200, 142), meeting the dark block
                // below; integer i / 2 moves it right one pixel every second square.
                for (int i = 0; i < 30; i++)
                    c.FillRect(186 + i / 2, 84 + i * 2, 8, 8, game.Machine);
                c.FillRect(190, 140, 30, 20, dark);
                break;
            case Motif.Train:
                c.FillRect(0, 186, Size, 4, dark);
                c.FillRect(30, 130, 90, 50, game.Machine);
                c.FillRect(120, 110, 50, 70, game.Machine);
                c.FillRect(130, 120, 30, 20, new Color(0.75f, 0.9f, 1f));
                c.FillRect(50, 100, 16, 30, dark);
                c.FillCircle(55, 184, 12, dark);
                c.FillCircle(95, 184, 12, dark);
                c.FillCircle(145, 184, 12, dark);
                c.FillRect(178, 140, 60, 40, Lerp(game.Machine, game.SkyBottom, 0.4f));
                break;
        }
        // A frame so the tile reads as a button on any background.
        c.FillRect(0, 0, Size, 6, dark);
        c.FillRect(0, Size - 6, Size, 6, dark);
        c.FillRect(0, 0, 6, Size, dark);
        c.FillRect(Size - 6, 0, 6, Size, dark);
        return t;
    }

    /// <summary>
    /// Blends alpha too and does not clamp k. For example, 0.95 towards 0.12 at 0.3 gives 0.701.
    /// </summary>
    private static Color Lerp(Color a, Color b, float k) =>
        new(a.R + (b.R - a.R) * k, a.G + (b.G - a.G) * k, a.B + (b.B - a.B) * k, a.A + (b.A - a.A) * k);

    private readonly struct Canvas2D
    {
        private readonly Texture t;

        public Canvas2D(Texture t) => this.t = t;

        public void FillRect(int x, int y, int w, int h, Color c)
        {
            // The right and bottom edges are exclusive, so x = 40 with w = 120 ends at 159 and a
            // neighbour at 160 abuts it. A zero or negative size draws nothing.
            for (int j = Math.Max(0, y); j < Math.Min(t.Height, y + h); j++)
                for (int i = Math.Max(0, x); i < Math.Min(t.Width, x + w); i++)
                    t.SetPixel(i, j, c);
        }

        public void FillCircle(int cx, int cy, int r, Color c)
        {
            // Both ends are inclusive, so radius 16 spans 33 pixels. Comparing squared distances
            // avoids a square root.
            for (int j = cy - r; j <= cy + r; j++)
                for (int i = cx - r; i <= cx + r; i++)
                    if (i >= 0 && j >= 0 && i < t.Width && j < t.Height && (i - cx) * (i - cx) + (j - cy) * (j - cy) <= r * r)
                        t.SetPixel(i, j, c);
        }
    }
}

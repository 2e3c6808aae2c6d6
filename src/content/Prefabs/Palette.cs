/*
 * Gives the machine and road builders their named colours and turns a colour into a material they
 * can put on a renderer. A builder picks a Palette field and passes it to MaterialCache.Get, which
 * returns the material already made for that colour or makes and keeps one. The palette is fixed
 * once its static fields have been set, while the cache grows by one entry for each new colour
 * asked for and has no removal. Since callers of Get hold the same object, a change made through
 * one of them shows on every part painted in that colour; Unique is the way round that.
 */
using Groundwork.Platform;

namespace Groundwork.Content.Prefabs;

/// <summary>The colours of the site: machine paints, ground, road, steel and signage.</summary>
public static class Palette
{
    public static readonly Color ExcavatorYellow = Color.FromHex("#F2B705");
    public static readonly Color TrackGrey = Color.FromHex("#2B2B2B");
    public static readonly Color Counterweight = Color.FromHex("#141414");
    /// <summary>
    /// The six hex digits give the colour and WithAlpha then sets the opacity, here 0.45, so the
    /// cab glass can be told from opaque paint by its alpha.
    /// </summary>
    public static readonly Color Glass = Color.FromHex("#9FC7D9").WithAlpha(0.45f);
    public static readonly Color TruckOrange = Color.FromHex("#E8751A");
    public static readonly Color Chassis = Color.FromHex("#262626");
    public static readonly Color Tyre = Color.FromHex("#1A1A1A");
    public static readonly Color Hub = Color.FromHex("#9A9A9A");
    public static readonly Color Steel = Color.FromHex("#8A8F94");
    public static readonly Color DarkSteel = Color.FromHex("#5C6166");
    public static readonly Color Stone = Color.FromHex("#7D7368");
    public static readonly Color StoneLight = Color.FromHex("#978C7F");
    public static readonly Color RollerYellow = Color.FromHex("#F5A300");
    public static readonly Color BusYellow = Color.FromHex("#F7C600");
    public static readonly Color BusStripe = Color.FromHex("#1E4FA3");
    public static readonly Color PalletRed = Color.FromHex("#C62828");
    public static readonly Color Wood = Color.FromHex("#B07A45");
    public static readonly Color Cardboard = Color.FromHex("#C9A26B");
    public static readonly Color TractorGreen = Color.FromHex("#2E7D32");
    public static readonly Color TrailerGrey = Color.FromHex("#7A7F85");
    public static readonly Color Sand = Color.FromHex("#D8B878");
    public static readonly Color HiVisOrange = Color.FromHex("#FF7A00");
    public static readonly Color HiVisYellow = Color.FromHex("#D7F205");
    public static readonly Color HardHat = Color.FromHex("#FFD400");
    public static readonly Color Skin = Color.FromHex("#C8946B");
    public static readonly Color Trousers = Color.FromHex("#2F3B55");
    public static readonly Color Grass = Color.FromHex("#6E8B3D");
    public static readonly Color Dirt = Color.FromHex("#8B6E4E");
    public static readonly Color Asphalt = Color.FromHex("#3A3A3C");
    public static readonly Color LineWhite = Color.FromHex("#F2F2F2");
    public static readonly Color LineYellow = Color.FromHex("#F2C200");
    public static readonly Color Gravel = Color.FromHex("#A39A8C");
    public static readonly Color BrokenAsphalt = Color.FromHex("#4A4745");
    public static readonly Color ZoneGreen = Color.FromHex("#2ECC40").WithAlpha(0.35f);
    public static readonly Color Arrow = Color.FromHex("#FF3B30");
    public static readonly Color Trunk = Color.FromHex("#6B4423");
    public static readonly Color Leaves = Color.FromHex("#3F7F35");
    public static readonly Color ContainerBlue = Color.FromHex("#1F5FA8");
    public static readonly Color ContainerOrange = Color.FromHex("#D9622B");
    public static readonly Color ConeOrange = Color.FromHex("#FF5A1F");
    public static readonly Color BarrierRed = Color.FromHex("#D32F2F");
    public static readonly Color Water = Color.FromHex("#3F7FBF").WithAlpha(0.6f);
    public static readonly Color Belt = Color.FromHex("#202020");
    public static readonly Color FenceWire = Color.FromHex("#B0B5BA");
    public static readonly Color Light = Color.FromHex("#FFE9A8");
    public static readonly Color DrillYellow = Color.FromHex("#F4C20D");
    public static readonly Color DrillRed = Color.FromHex("#C0392B");
    public static readonly Color CraneRed = Color.FromHex("#D0312D");
    public static readonly Color CraneWhite = Color.FromHex("#EDEDED");
    public static readonly Color Concrete = Color.FromHex("#A7A7A2");
}

/// <summary>
/// One material per colour, so a scene of hundreds of stones and parts shares a handful of materials.
/// Parts that the game recolours or scrolls at run time get their own material instead (see <see cref="Unique"/>).
/// </summary>
public static class MaterialCache
{
    /// <summary>
    /// Keyed by the colour value, not the palette name, so two names with equal colours would share
    /// one material. The dictionary is also the lock object for its own access.
    /// </summary>
    private static readonly Dictionary<Color, Material> Cache = new();

    /// <summary>
    /// For example, a gravel grid picks between StoneLight and Gravel for its pieces, so however
    /// many rows it has, those renderers use at most two materials, and the cement slabs reuse the
    /// Gravel one.
    /// </summary>
    public static Material Get(Color color)
    {
        // Lookup and insert stay under one lock: otherwise two threads asking for the same new
        // colour could each make a material, and Dictionary does not support concurrent writes.
        lock (Cache)
        {
            if (!Cache.TryGetValue(color, out Material? m))
            {
                m = new Material(color, null, "paint");
                Cache[color] = m;
            }
            return m;
        }
    }

    /// <summary>
    /// Bypasses the cache, so two calls with the same colour give two separate materials and
    /// recolouring one leaves the shared paint alone. The caller must keep the reference, as Get
    /// will not return it.
    /// </summary>
    public static Material Unique(Color color, string name) => new(color, null, name);
}

/*
 * Holds the surface settings a renderer draws with. Texture offsets live in a dictionary by
 * property name, and MainTextureOffset is only a view of the "_MainTex" entry, so both ways of
 * setting it stay in step.
 */
using System.Numerics;

namespace Groundwork.Platform;

/// <summary>Colour and main texture of a renderer, with texture offsets and tiling by property name.</summary>
public sealed class Material
{
    public const string MainTex = "_MainTex";

    /// <summary>
    /// Names compare by exact characters, so a different case makes a separate entry.
    /// </summary>
    private readonly Dictionary<string, Vector2> offsets = new(StringComparer.Ordinal);

    public Material(Color color, Texture? texture = null, string name = "material")
    {
        Color = color;
        MainTexture = texture;
        Name = name;
    }

    public string Name { get; set; }
    public Color Color { get; set; }
    public Texture? MainTexture { get; set; }
    public Vector2 MainTextureScale { get; set; } = Vector2.One;

    /// <summary>Unlit materials ignore the light (screens, sky, markers).</summary>
    public bool Unlit { get; set; }

    public Vector2 MainTextureOffset
    {
        get => GetTextureOffset(MainTex);
        set => SetTextureOffset(MainTex, value);
    }

    public void SetTextureOffset(string property, Vector2 offset) => offsets[property] = offset;

    /// <summary>
    /// A property that was never set reads as zero and gains no entry.
    /// </summary>
    public Vector2 GetTextureOffset(string property) => offsets.TryGetValue(property, out Vector2 v) ? v : Vector2.Zero;

    /// <summary>
    /// The clone refers to the same Texture object, but setting its own properties leaves the
    /// source material unchanged.
    /// </summary>
    public Material Clone() => new(Color, MainTexture, Name) { MainTextureScale = MainTextureScale, Unlit = Unlit, MainTextureOffset = MainTextureOffset };
}

using StbImageSharp;

namespace Groundwork.Platform;

/// <summary>Turns a downloaded PNG or JPEG body into a texture, refusing pictures larger than the cap.</summary>
public static class ImageDecoder
{
    /// <summary>Null on success; otherwise the reason the body is not a usable picture.</summary>
    public static string? TryDecode(byte[] body, int maxDimension, out Texture? texture)
    {
        texture = null;
        try
        {
            ImageInfo? info;
            using (var probe = new MemoryStream(body, false))
                info = ImageInfo.FromStream(probe);
            if (info == null)
                return "Not a picture";
            if (info.Value.Width <= 0 || info.Value.Height <= 0)
                return "Not a picture";
            if (info.Value.Width > maxDimension || info.Value.Height > maxDimension)
                return $"Picture too large: {info.Value.Width}x{info.Value.Height}, the limit is {maxDimension}";
            ImageResult image = ImageResult.FromMemory(body, ColorComponents.RedGreenBlueAlpha);
            if (image.Data == null || image.Data.Length != image.Width * image.Height * 4)
                return "Not a picture";
            texture = new Texture(image.Width, image.Height, image.Data, "download");
            return null;
        }
        catch (Exception e)
        {
            return "Not a picture: " + e.Message;
        }
    }
}

using Raylib_cs;

namespace Groundwork.Platform;

internal sealed class GpuTexture
{
    public Texture2D Handle;
    public int Version;
    public bool Repeat;
}

/// <summary>Uploads textures once and again only after <see cref="Texture.MarkChanged"/>; shared by the 3D and UI passes.</summary>
internal sealed class GpuTextures : IDisposable
{
    private readonly List<Texture> uploaded = new();

    public static Texture2D White => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    /// <summary>Textures uploaded for the first time since the count was last cleared (the window clears it each frame).</summary>
    public int NewUploads { get; set; }

    public static bool IsUploaded(Texture t) => t.GpuHandle is GpuTexture;

    public unsafe Texture2D Get(Texture t)
    {
        if (t.GpuHandle is GpuTexture g)
        {
            if (g.Version != t.Version)
            {
                fixed (byte* p = t.Pixels)
                    Raylib.UpdateTexture(g.Handle, p);
                if (g.Handle.Mipmaps > 1)
                    Raylib.GenTextureMipmaps(ref g.Handle);
                g.Version = t.Version;
            }
            if (g.Repeat != t.Repeat)
            {
                Raylib.SetTextureWrap(g.Handle, t.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
                g.Repeat = t.Repeat;
            }
            return g.Handle;
        }
        Texture2D tex;
        fixed (byte* p = t.Pixels)
        {
            var img = new Raylib_cs.Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        bool pow2 = (t.Width & (t.Width - 1)) == 0 && (t.Height & (t.Height - 1)) == 0;
        if (pow2 && t.Width >= 8)
        {
            Raylib.GenTextureMipmaps(ref tex);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        }
        else
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, t.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        t.GpuHandle = new GpuTexture { Handle = tex, Version = t.Version, Repeat = t.Repeat };
        uploaded.Add(t);
        NewUploads++;
        return tex;
    }

    /// <summary>
    /// Uploads and drops one small mipmapped texture. The first mipmap build of a GL driver can cost 100 ms (a
    /// software rasteriser compiles its code then); paid here, at start-up, it stays out of the first frame of play.
    /// </summary>
    public void WarmUp()
    {
        var t = new Texture(16, 16, name: "warm-up");
        Get(t);
        if (t.GpuHandle is GpuTexture g)
            Raylib.UnloadTexture(g.Handle);
        t.GpuHandle = null;
        uploaded.Remove(t);
    }

    public void Dispose()
    {
        foreach (Texture t in uploaded)
        {
            if (t.GpuHandle is GpuTexture g)
                Raylib.UnloadTexture(g.Handle);
            t.GpuHandle = null;
        }
        uploaded.Clear();
    }
}

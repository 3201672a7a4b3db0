using System.Runtime.InteropServices;
using PixelFormat = Raylib_cs.PixelFormat;
using Raylib = Raylib_cs.Raylib;
using RlImage = Raylib_cs.Image;
using Texture2D = Raylib_cs.Texture2D;

namespace Stickline.Desktop;

/// <summary>
/// A texture's mipmaps, made once by the driver and then kept: the driver's own levels are read back after
/// it made them, so that a later start can hand them over with the picture and skip making them (on a
/// software GL that is most of the textures' start-up). Where GL's read-back cannot be reached through
/// Raylib's library, textures are mipmapped by the driver every time, as before.
/// </summary>
internal static unsafe class GpuMipmaps
{
    private const uint Texture2DTarget = 0x0DE1;
    private const uint PackAlignment = 0x0D05;
    private const uint UnsignedByte = 0x1401;
    private const uint Rg = 0x8227;
    private const uint Rgba = 0x1908;

    private static readonly delegate* unmanaged<uint, uint, void> BindTexture;
    private static readonly delegate* unmanaged<uint, int, uint, uint, void*, void> GetTexImage;
    private static readonly delegate* unmanaged<uint, int, void> PixelStore;

    static GpuMipmaps()
    {
        // GL's entry points as Raylib's loader found them (glad's pointers, exported by the library).
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library))
            return;
        BindTexture = (delegate* unmanaged<uint, uint, void>)Pointer(library, "glad_glBindTexture");
        GetTexImage = (delegate* unmanaged<uint, int, uint, uint, void*, void>)Pointer(library, "glad_glGetTexImage");
        PixelStore = (delegate* unmanaged<uint, int, void>)Pointer(library, "glad_glPixelStorei");
    }

    private static nint Pointer(nint library, string name) =>
        NativeLibrary.TryGetExport(library, name, out var slot) ? *(nint*)slot : 0;

    public static bool CanReadBack => BindTexture != null && GetTexImage != null && PixelStore != null;

    /// <summary>The levels Raylib makes for a texture of that size (down to 1 × 1).</summary>
    public static int Levels(int width, int height) => 1 + (int)Math.Floor(Math.Log2(Math.Max(width, height)));

    /// <summary>Bytes of all the levels, one after another, as Raylib lays them out for upload.</summary>
    public static int ChainBytes(int width, int height, int bytesPerTexel)
    {
        var total = 0;
        for (var i = 0; i < Levels(width, height); i++)
            total += Math.Max(1, width >> i) * Math.Max(1, height >> i) * bytesPerTexel;
        return total;
    }

    /// <summary>
    /// A texture of <paramref name="level0"/> with its mipmaps: the kept <paramref name="chain"/> when it fits,
    /// else made by the driver and, where it can be, read back into <paramref name="chain"/> for keeping.
    /// </summary>
    public static Texture2D Upload(byte[] level0, int width, int height, PixelFormat format, ref byte[]? chain)
    {
        var bytesPerTexel = format == PixelFormat.UncompressedGrayAlpha ? 2 : 4;
        var levels = Levels(width, height);
        var size = ChainBytes(width, height, bytesPerTexel);
        if (chain is not null && chain.Length == size)
        {
            fixed (byte* data = chain)
                return Raylib.LoadTextureFromImage(new RlImage { Data = data, Width = width, Height = height, Mipmaps = levels, Format = format });
        }
        Texture2D tex;
        fixed (byte* data = level0)
            tex = Raylib.LoadTextureFromImage(new RlImage { Data = data, Width = width, Height = height, Mipmaps = 1, Format = format });
        Raylib.GenTextureMipmaps(ref tex);
        chain = tex.Mipmaps == levels ? ReadBack(tex.Id, width, height, levels, bytesPerTexel == 2 ? Rg : Rgba, size, bytesPerTexel) : null;
        return tex;
    }

    private static byte[]? ReadBack(uint id, int width, int height, int levels, uint glFormat, int size, int bytesPerTexel)
    {
        if (!CanReadBack)
            return null;
        var chain = new byte[size];
        BindTexture(Texture2DTarget, id);
        PixelStore(PackAlignment, 1);
        fixed (byte* data = chain)
        {
            var offset = 0;
            for (var i = 0; i < levels; i++)
            {
                GetTexImage(Texture2DTarget, i, glFormat, UnsignedByte, data + offset);
                offset += Math.Max(1, width >> i) * Math.Max(1, height >> i) * bytesPerTexel;
            }
        }
        PixelStore(PackAlignment, 4);
        BindTexture(Texture2DTarget, 0);
        return chain;
    }
}

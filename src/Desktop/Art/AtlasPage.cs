using Raylib_cs;
using SkiaSharp;

namespace SmileClinic.Desktop.Art;

/// <summary>
/// One square texture that pictures are packed into, premultiplied RGBA, living on the GPU
/// only: each picture goes up as its own sub-rectangle when it is placed, so no CPU copy of
/// the page is ever kept. Every picture is sent with a one-pixel transparent frame, so
/// bilinear filtering at its edges never reads a neighbour (or the page's unset texels).
/// A small opaque white block lets solid rectangles draw with whatever page is bound, so
/// they never cost a texture switch. Needs the window's GL context.
/// </summary>
internal sealed unsafe class AtlasPage : IDisposable
{
    private const int WhiteBlock = 4;
    private const int Padding = 2;
    /// <summary>The transparent frame adds a pixel on each side.</summary>
    private const int Frame = 2;
    private readonly SkylinePacker _packer;
    private bool _loaded;

    public AtlasPage(int size)
    {
        Size = size;
        var id = Rlgl.LoadTexture(null, size, size, PixelFormat.UncompressedR8G8B8A8, 1);
        Texture = new Texture2D { Id = id, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _loaded = id != 0;
        Raylib.SetTextureFilter(Texture, TextureFilter.Bilinear);
        _packer = FreshPacker(size, out var wx, out var wy);
        var white = stackalloc uint[(WhiteBlock + 2) * (WhiteBlock + 2)];
        for (var y = 1; y <= WhiteBlock; y++)
            for (var x = 1; x <= WhiteBlock; x++)
                white[y * (WhiteBlock + 2) + x] = 0xFFFFFFFF;
        Upload(wx, wy, WhiteBlock + 2, WhiteBlock + 2, white);
        WhiteUv = ((wx + 1 + WhiteBlock / 2f) / size, (wy + 1 + WhiteBlock / 2f) / size);
    }

    /// <summary>The packer of a new page, with the white block already in its corner.</summary>
    internal static SkylinePacker FreshPacker(int size, out int whiteX, out int whiteY)
    {
        var packer = new SkylinePacker(size, size, Padding);
        packer.TryPlace(WhiteBlock + Frame, WhiteBlock + Frame, out whiteX, out whiteY);
        return packer;
    }

    /// <summary>
    /// The largest picture side that always fits a new page of <paramref name="size"/>, framed
    /// and padded, once the page holds its white block and a first item of
    /// <paramref name="firstItem"/> pixels (framed) beside it: the picture goes above both.
    /// Larger art is scaled down to this.
    /// </summary>
    public static int MaxPictureSide(int size, int firstItem = 0)
    {
        var top = Padding + Math.Max(WhiteBlock + Frame, firstItem) + Padding;
        return size - top - Frame - Padding;
    }

    public int Size { get; }
    public Texture2D Texture { get; }
    public uint TextureId => Texture.Id;
    public (float U, float V) WhiteUv { get; }
    /// <summary>Bytes the page holds on the GPU (with software GL, in this process).</summary>
    public long Bytes => (long)Size * Size * 4;

    /// <summary>Places a picture and sends it up; false when the page has no room for it.</summary>
    public bool TryPut(SKBitmap bitmap, int page, out AtlasRegion region)
    {
        region = default;
        int w = bitmap.Width, h = bitmap.Height;
        if (!_packer.TryPlace(w + 2, h + 2, out var x, out var y)) return false;
        // The framed copy: the picture at (1, 1) of a transparent rectangle one pixel larger all round.
        var fw = w + 2;
        var framed = new uint[fw * (h + 2)];
        var src = (uint*)bitmap.GetPixels();
        var rowBytes = bitmap.RowBytes / 4;
        fixed (uint* dst = framed)
        {
            for (var row = 0; row < h; row++)
                Buffer.MemoryCopy(src + row * rowBytes, dst + (row + 1) * fw + 1, w * 4, w * 4);
            Upload(x, y, fw, h + 2, dst);
        }
        region = new AtlasRegion(page, (x + 1) / (float)Size, (y + 1) / (float)Size, (x + 1 + w) / (float)Size, (y + 1 + h) / (float)Size);
        return true;
    }

    private void Upload(int x, int y, int w, int h, uint* pixels)
    {
        if (!_loaded) return;
        Raylib.UpdateTextureRec(Texture, new Rectangle(x, y, w, h), pixels);
    }

    public void Dispose()
    {
        if (_loaded) Raylib.UnloadTexture(Texture);
        _loaded = false;
    }
}

using Raylib_cs;

namespace SmileClinic.Desktop.Art;

/// <summary>
/// One texture that pictures are packed into, premultiplied RGBA, living on the GPU only:
/// each picture goes up as its own sub-rectangle, so no CPU copy of the page is kept. Every
/// picture is sent with a one-pixel transparent frame, so bilinear filtering at its edges never
/// reads a neighbour (or the page's unset texels). A small opaque white block lets solid
/// rectangles draw with whatever page is bound, so they never cost a texture switch.
/// A page is either made at its full size at once (glyphs, which come one at a time), or
/// opened for a batch of pictures and sealed once they are placed: its texture is then only
/// as large as what the batch took, so a page half full never holds the other half's memory.
/// Needs the window's GL context.
/// </summary>
internal sealed unsafe class AtlasPage : IDisposable
{
    private const int WhiteBlock = 4;
    private const int Padding = 2;
    /// <summary>The transparent frame adds a pixel on each side.</summary>
    private const int Frame = 2;
    private readonly SkylinePacker _packer;
    /// <summary>Pictures placed on an open page, sent up when it is sealed (their owner keeps them until then).</summary>
    private readonly List<(int X, int Y, Pixels Pixels)> _pending = new();
    /// <summary>Transparent texels for the frames around pictures: a side's worth of zeros.</summary>
    private static readonly uint[] s_clear = new uint[ArtLibrary.LargestPageSize + 2];
    private readonly Pixels _white;
    private readonly (int X, int Y) _whiteAt;
    private bool _loaded;

    /// <summary>A page of the given size, its texture made now.</summary>
    public AtlasPage(int size) : this(size, size) => SealAt(size, size);

    private AtlasPage(int width, int height)
    {
        Width = width;
        Height = height;
        _packer = FreshPacker(width, height, out var wx, out var wy);
        _whiteAt = (wx, wy);
        _white = new Pixels(WhiteBlock, WhiteBlock);
        _white.Span.Fill(0xFFFFFFFF);
        _pending.Add((wx, wy, _white));
    }

    /// <summary>The packer of a new square page, with the white block already in its corner.</summary>
    internal static SkylinePacker FreshPacker(int size, out int whiteX, out int whiteY) => FreshPacker(size, size, out whiteX, out whiteY);

    /// <summary>The packer of a new page, with the white block already in its corner.</summary>
    internal static SkylinePacker FreshPacker(int width, int height, out int whiteX, out int whiteY)
    {
        var packer = new SkylinePacker(width, height, Padding);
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

    /// <summary>A page that takes pictures up to the given size and gets its texture at <see cref="Seal"/>.</summary>
    public static AtlasPage Open(int maxWidth, int maxHeight) => new(maxWidth, maxHeight);

    public int Width { get; private set; }
    public int Height { get; private set; }
    public bool IsSealed { get; private set; }
    public Texture2D Texture { get; private set; }
    public uint TextureId => Texture.Id;
    public (float U, float V) WhiteUv { get; private set; }
    /// <summary>Bytes the page holds on the GPU (with software GL, in this process); an open page holds none yet.</summary>
    public long Bytes => IsSealed ? (long)Width * Height * 4 : 0;

    /// <summary>
    /// Places a picture: sent up now on a sealed page, at <see cref="Seal"/> on an open one.
    /// False when the page has no room for it. Its texture coordinates come from <see cref="RegionAt"/>
    /// once the page is sealed.
    /// </summary>
    public bool TryPut(Pixels pixels, out (int X, int Y) at)
    {
        at = default;
        if (!_packer.TryPlace(pixels.Width + 2, pixels.Height + 2, out var x, out var y)) return false;
        at = (x, y);
        if (IsSealed) Upload(x, y, pixels);
        else _pending.Add((x, y, pixels));
        return true;
    }

    /// <summary>Where a picture of <paramref name="width"/> x <paramref name="height"/> placed at <paramref name="at"/> is, in texture coordinates.</summary>
    public AtlasRegion RegionAt(int page, (int X, int Y) at, int width, int height) =>
        new(page, (at.X + 1) / (float)Width, (at.Y + 1) / (float)Height, (at.X + 1 + width) / (float)Width, (at.Y + 1 + height) / (float)Height);

    /// <summary>
    /// Makes the texture just large enough for what is placed (rounded up to 4 pixels) and sends
    /// the pictures up; later pictures go only where they fit inside it.
    /// </summary>
    public void Seal()
    {
        if (IsSealed) return;
        var (w, h) = _packer.Used;
        SealAt(Math.Min(Width, (w + 3) & ~3), Math.Min(Height, (h + 3) & ~3));
    }

    private void SealAt(int width, int height)
    {
        Width = width;
        Height = height;
        _packer.Shrink(Width, Height);
        var id = Rlgl.LoadTexture(null, Width, Height, PixelFormat.UncompressedR8G8B8A8, 1);
        Texture = new Texture2D { Id = id, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _loaded = id != 0;
        IsSealed = true;
        if (_loaded) Raylib.SetTextureFilter(Texture, TextureFilter.Bilinear);
        foreach (var (x, y, pixels) in _pending) Upload(x, y, pixels);
        _pending.Clear();
        _white.Dispose();
        WhiteUv = ((_whiteAt.X + 1 + WhiteBlock / 2f) / Width, (_whiteAt.Y + 1 + WhiteBlock / 2f) / Height);
    }

    /// <summary>
    /// The picture at (x + 1, y + 1), straight from its own memory, and its one-pixel frame as
    /// four thin strips: a new texture's texels are not defined, so the frame is always sent.
    /// </summary>
    private void Upload(int x, int y, Pixels pixels)
    {
        if (!_loaded) return;
        int w = pixels.Width, h = pixels.Height;
        Raylib.UpdateTextureRec(Texture, new Rectangle(x + 1, y + 1, w, h), pixels.Data);
        fixed (uint* clear = s_clear)
        {
            Raylib.UpdateTextureRec(Texture, new Rectangle(x, y, w + 2, 1), clear);
            Raylib.UpdateTextureRec(Texture, new Rectangle(x, y + h + 1, w + 2, 1), clear);
            Raylib.UpdateTextureRec(Texture, new Rectangle(x, y + 1, 1, h), clear);
            Raylib.UpdateTextureRec(Texture, new Rectangle(x + w + 1, y + 1, 1, h), clear);
        }
    }

    public void Dispose()
    {
        if (_loaded) Raylib.UnloadTexture(Texture);
        _loaded = false;
        _pending.Clear();
        _white.Dispose();
    }
}

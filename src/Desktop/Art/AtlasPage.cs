using Raylib_cs;
using SkiaSharp;

namespace SmileClinic.Desktop.Art;

/// <summary>
/// One 2048 x 2048 texture with its pixels kept on the CPU as premultiplied RGBA.
/// A small opaque white block in the corner lets solid rectangles draw with whatever
/// page is bound, so they never cost a texture switch.
/// </summary>
internal sealed unsafe class AtlasPage : IDisposable
{
    public const int Size = 2048;
    private const int WhiteBlock = 4;
    private const int Padding = 2;
    /// <summary>
    /// The largest picture side that always fits a fresh page: beside the white block on the
    /// first shelf, or on the shelf above it. Larger art is scaled down to this.
    /// </summary>
    public const int MaxPictureSide = Size - 2 * Padding - (WhiteBlock + Padding);

    private readonly ShelfPacker _packer;
    private bool _uploaded;

    public AtlasPage()
    {
        Bitmap = new SKBitmap(new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Premul));
        Bitmap.Erase(SKColors.Transparent);
        _packer = new ShelfPacker(Size, Size, Padding);
        _packer.TryPlace(WhiteBlock, WhiteBlock, out var wx, out var wy);
        using (var canvas = new SKCanvas(Bitmap))
        using (var paint = new SKPaint { Color = SKColors.White })
            canvas.DrawRect(wx, wy, WhiteBlock, WhiteBlock, paint);
        var c = (wx + WhiteBlock / 2f) / Size;
        WhiteUv = (c, (wy + WhiteBlock / 2f) / Size);
    }

    public SKBitmap Bitmap { get; }
    public Texture2D Texture { get; private set; }
    public uint TextureId => Texture.Id;
    public (float U, float V) WhiteUv { get; }

    public bool TryReserve(int w, int h, out int x, out int y) => _packer.TryPlace(w, h, out x, out y);

    public AtlasRegion RegionOf(int page, int x, int y, int w, int h) =>
        new(page, x / (float)Size, y / (float)Size, (x + w) / (float)Size, (y + h) / (float)Size);

    /// <summary>Sends the whole page to the GPU once it is filled (needs a window).</summary>
    public void Upload()
    {
        var image = new Image
        {
            Data = (void*)Bitmap.GetPixels(),
            Width = Size,
            Height = Size,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        // Raylib copies the pixels; the Image must not be unloaded, Skia owns them.
        if (_uploaded) Raylib.UpdateTexture(Texture, image.Data);
        else Texture = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureFilter(Texture, TextureFilter.Bilinear);
        _uploaded = true;
    }

    /// <summary>Re-sends one rectangle after a glyph was added, instead of the whole page.</summary>
    public void UploadRect(int x, int y, int w, int h)
    {
        if (!_uploaded)
        {
            Upload();
            return;
        }
        var rowBytes = w * 4;
        var buffer = new byte[rowBytes * h];
        var src = (byte*)Bitmap.GetPixels();
        fixed (byte* dst = buffer)
            for (var row = 0; row < h; row++)
                Buffer.MemoryCopy(src + ((y + row) * Size + x) * 4, dst + row * rowBytes, rowBytes, rowBytes);
        fixed (byte* p = buffer)
            Raylib.UpdateTextureRec(Texture, new Rectangle(x, y, w, h), p);
    }

    public bool IsUploaded => _uploaded;

    public void Dispose()
    {
        if (_uploaded) Raylib.UnloadTexture(Texture);
        _uploaded = false;
        Bitmap.Dispose();
    }
}

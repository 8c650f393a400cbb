using System.Runtime.InteropServices;

namespace SmileClinic.Desktop.Art;

/// <summary>
/// A picture's RGBA pixels in native memory, rows packed (four bytes a pixel, no gaps), as the
/// atlas pages take them. Native, so that pictures passing through on their way to the GPU never
/// grow the managed heap, which does not give its large blocks back by itself.
/// </summary>
internal sealed unsafe class Pixels : IDisposable
{
    private uint* _data;

    /// <summary>Zeroed (transparent) pixels of the given size.</summary>
    public Pixels(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"{width} x {height} is no picture size");
        Width = width;
        Height = height;
        _data = (uint*)NativeMemory.AllocZeroed((nuint)width * (nuint)height, sizeof(uint));
    }

    public int Width { get; }
    public int Height { get; }
    public long ByteCount => 4L * Width * Height;

    public uint* Data => _data is not null ? _data : throw new ObjectDisposedException(nameof(Pixels));

    public Span<uint> Span => new(Data, checked(Width * Height));

    public Span<byte> Bytes => new(Data, checked(Width * Height * 4));

    /// <summary>The pixel at (x, y), y down, as R, G, B, A bytes.</summary>
    public (byte R, byte G, byte B, byte A) At(int x, int y)
    {
        var p = Data[y * Width + x];
        return ((byte)p, (byte)(p >> 8), (byte)(p >> 16), (byte)(p >> 24));
    }

    public void Dispose()
    {
        if (_data is null) return;
        NativeMemory.Free(_data);
        _data = null;
    }
}

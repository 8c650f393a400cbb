using System.Buffers.Binary;
using System.IO.Compression;
using SmileClinic.Engine.Files;

namespace SmileClinic.Desktop.Art;

/// <summary>
/// The game's own picture files (its caches): the pixels exactly as the atlas pages take them,
/// deflated, behind a small header ("SCP1", width, height). Reading one is a file read and an
/// inflate straight into native memory: no picture library is loaded, no alpha is converted,
/// and the deflate stream's checksum catches a damaged or cut-off file. Written atomically.
/// </summary>
internal static class PixelFile
{
    public const string Extension = ".px";
    /// <summary>The largest file read; a full 2048 px page of noise deflates to well under it.</summary>
    public const long MaxFileBytes = 32L * 1024 * 1024;
    private const int HeaderBytes = 12;
    private static ReadOnlySpan<byte> Magic => "SCP1"u8;

    /// <returns>
    /// The pixels, or null when the file is missing or not a usable picture; then
    /// <paramref name="damage"/> says what was wrong with a file that stood there (null: none did).
    /// Only a plain file is read (a pipe would block, a link to a device stream without end),
    /// and only a picture of at most <paramref name="maxSide"/> pixels a side is unpacked.
    /// </returns>
    public static Pixels? TryLoad(string path, int maxSide, out string? damage)
    {
        damage = null;
        Pixels? pixels = null;
        try
        {
            var kind = RegularFile.KindOf(path);
            if (kind == FileKind.Missing) return null;
            if (kind != FileKind.Regular)
            {
                damage = $"it is {RegularFile.Describe(kind)}, not a plain file";
                return null;
            }
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1 << 16, FileOptions.SequentialScan);
            if (file.Length > MaxFileBytes)
            {
                damage = $"it is larger than {MaxFileBytes} bytes";
                return null;
            }
            Span<byte> header = stackalloc byte[HeaderBytes];
            if (file.ReadAtLeast(header, HeaderBytes, throwOnEndOfStream: false) < HeaderBytes || !header[..4].SequenceEqual(Magic))
            {
                damage = "it is not a picture the game wrote";
                return null;
            }
            var width = BinaryPrimitives.ReadInt32LittleEndian(header[4..]);
            var height = BinaryPrimitives.ReadInt32LittleEndian(header[8..]);
            if (width <= 0 || height <= 0 || width > maxSide || height > maxSide)
            {
                damage = $"it says {width} x {height} px, not a size between 1 and {maxSide} a side";
                return null;
            }
            pixels = new Pixels(width, height);
            using (var inflate = new ZLibStream(file, CompressionMode.Decompress))
            {
                var read = inflate.ReadAtLeast(pixels.Bytes, pixels.Bytes.Length, throwOnEndOfStream: false);
                // Reading on to the stream's end is what checks its checksum.
                Span<byte> more = stackalloc byte[1];
                if (read < pixels.Bytes.Length || inflate.Read(more) != 0)
                {
                    damage = read < pixels.Bytes.Length ? "it is cut short" : "it holds more than its picture";
                    pixels.Dispose();
                    return null;
                }
            }
            var done = pixels;
            pixels = null;
            return done;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            pixels?.Dispose();
            damage = e.Message;
            return null;
        }
    }

    /// <summary>
    /// Writes a temporary file, then renames it over the old one, so a reader never sees half a
    /// picture. Whatever stands at either name (a pipe would block the write, a folder the rename)
    /// makes way.
    /// </summary>
    public static void Save(string path, Pixels pixels)
    {
        RegularFile.WriteReplacing(path, stream =>
        {
            Span<byte> header = stackalloc byte[HeaderBytes];
            Magic.CopyTo(header);
            BinaryPrimitives.WriteInt32LittleEndian(header[4..], pixels.Width);
            BinaryPrimitives.WriteInt32LittleEndian(header[8..], pixels.Height);
            stream.Write(header);
            using var deflate = new ZLibStream(stream, CompressionLevel.Fastest, leaveOpen: true);
            deflate.Write(pixels.Bytes);
        });
    }
}

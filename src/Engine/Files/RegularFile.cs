using System.Runtime.InteropServices;
using System.Text;

namespace SmileClinic.Engine.Files;

/// <summary>
/// Reads the game's own files (settings, scenes, recipes, art) only when they are plain
/// files of a sane size. Opening a named pipe blocks until someone writes to it, and a
/// link to a device can stream without end, so the kind of file is checked before it is
/// opened and the read stops at a limit.
/// </summary>
public static class RegularFile
{
    private const int AtCurrentDirectory = -100;
    private const uint StatxType = 0x1;
    private const int ModeOffset = 28;
    private const int StatxSize = 256;

    private static bool s_noStatx = !OperatingSystem.IsLinux();

    /// <summary>The kind of file at <paramref name="path"/>, following links.</summary>
    public static FileKind KindOf(string path)
    {
        if (Directory.Exists(path)) return FileKind.Directory;
        if (!File.Exists(path)) return FileKind.Missing;
        if (s_noStatx) return OtherSystemKind(path);
        var buffer = new byte[StatxSize];
        try
        {
            if (statx(AtCurrentDirectory, path, 0, StatxType, buffer) != 0) return FileKind.Missing;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            s_noStatx = true;
            return OtherSystemKind(path);
        }
        var mode = BitConverter.ToUInt16(buffer, ModeOffset) & 0xF000;
        return mode switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0x1000 => FileKind.NamedPipe,
            0x2000 or 0x6000 => FileKind.Device,
            0xC000 => FileKind.Socket,
            _ => FileKind.Other,
        };
    }

    /// <summary>A short description for log lines: "a named pipe", "a folder".</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Missing => "missing",
        FileKind.Regular => "a file",
        FileKind.Directory => "a folder",
        FileKind.NamedPipe => "a named pipe",
        FileKind.Device => "a device",
        FileKind.Socket => "a socket",
        _ => "not a plain file",
    };

    /// <summary>
    /// The whole file, if it is a regular file of at most <paramref name="maxBytes"/>.
    /// Anything else is an <see cref="InvalidDataException"/> that says why; a missing
    /// file is a <see cref="FileNotFoundException"/>, other disk trouble an IOException.
    /// </summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        var kind = KindOf(path);
        if (kind == FileKind.Missing) throw new FileNotFoundException("the file does not exist", path);
        if (kind != FileKind.Regular) throw new InvalidDataException($"it is {Describe(kind)}, not a plain file");
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (stream.Length > maxBytes) throw new InvalidDataException($"it is larger than {maxBytes} bytes");
        // The length can change under us; read at most one byte past the limit to tell.
        var buffer = new byte[Math.Min(stream.Length, maxBytes) + 1];
        var total = 0;
        int read;
        while (total < buffer.Length && (read = stream.Read(buffer, total, buffer.Length - total)) > 0) total += read;
        if (total > maxBytes) throw new InvalidDataException($"it is larger than {maxBytes} bytes");
        return buffer.AsSpan(0, total).ToArray();
    }

    /// <summary>
    /// As <see cref="ReadAllBytes"/> for files the game keeps for itself (its caches): null when
    /// nothing is there (<paramref name="damage"/> null) or when what is there cannot be used
    /// (<paramref name="damage"/> says why).
    /// </summary>
    public static byte[]? TryReadAllBytes(string path, long maxBytes, out string? damage)
    {
        damage = null;
        try
        {
            return KindOf(path) == FileKind.Missing ? null : ReadAllBytes(path, maxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            if (e is not FileNotFoundException) damage = e.Message;
            return null;
        }
    }

    /// <summary>As <see cref="ReadAllBytes"/>, as UTF-8 text without a byte-order mark.</summary>
    public static string ReadAllText(string path, long maxBytes) => Utf8Text(ReadAllBytes(path, maxBytes));

    /// <summary>UTF-8 bytes as text; a leading byte-order mark is dropped.</summary>
    public static string Utf8Text(ReadOnlySpan<byte> bytes) => Encoding.UTF8.GetString(WithoutBom(bytes));

    public static ReadOnlySpan<byte> WithoutBom(ReadOnlySpan<byte> bytes) =>
        bytes.StartsWith("\uFEFF"u8) ? bytes[3..] : bytes;

    /// <summary>
    /// Clears a path in one of the game's own folders for a new file: whatever stands there
    /// goes, a link (not what it points at), a pipe, a file, or a folder with its contents.
    /// </summary>
    public static void RemoveEntry(string path)
    {
        var entry = new FileInfo(path);
        if (entry.LinkTarget is null && Directory.Exists(path)) Directory.Delete(path, recursive: true);
        else if (entry.LinkTarget is not null || entry.Exists) entry.Delete();
    }

    /// <summary>
    /// Writes one of the game's own cache files: a temporary file beside it, then a rename over
    /// it, so a reader never sees half of one. Whatever else stands at either name (a pipe would
    /// block the write, a folder the rename) makes way. IO failures go to the caller; the
    /// temporary file does not stay behind.
    /// </summary>
    public static void WriteReplacing(string path, Action<Stream> write)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var temp = path + ".tmp";
        RemoveEntry(temp);
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write)) write(stream);
            if (KindOf(path) is not (FileKind.Regular or FileKind.Missing)) RemoveEntry(path);
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    private static FileKind OtherSystemKind(string path) =>
        (File.GetAttributes(path) & FileAttributes.Device) != 0 ? FileKind.Device : FileKind.Regular;

    // statx has the same layout on every Linux architecture, unlike stat.
    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);
}

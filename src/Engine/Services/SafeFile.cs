using System.Globalization;
using SmileClinic.Engine.Files;

namespace SmileClinic.Engine.Services;

/// <summary>
/// The careful way the game keeps its small files in the player's data directory.
/// A write goes to a temporary file beside the real one, is flushed to the disk and then
/// renamed over the real file in one step, so a crash at any moment leaves either the old
/// file or the new one, never half of either; a crash before the rename leaves only a stale
/// temporary file, which <see cref="RemoveStaleTemporaries"/> clears at the next start.
/// A damaged file is moved aside under a dated name, never silently lost.
/// </summary>
public static class SafeFile
{
    /// <summary>The temporary files a write of <paramref name="fileName"/> makes (and a crash may leave).</summary>
    public static string TemporaryPattern(string fileName) => fileName + ".*.tmp";

    /// <summary>
    /// Replaces <paramref name="path"/> with what <paramref name="write"/> puts in the stream.
    /// IO failures are thrown to the caller, which decides how to report them; the temporary
    /// file is gone either way. <paramref name="beforeRename"/> runs with the flushed temporary
    /// file's path just before the rename: the moment a crash would leave the most behind.
    /// </summary>
    public static void Replace(string path, Action<Stream> write, Action<string>? beforeRename = null)
    {
        var directory = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!;
        var temp = System.IO.Path.Combine(directory, $"{System.IO.Path.GetFileName(path)}.{Guid.NewGuid():N}.tmp");
        try
        {
            Directory.CreateDirectory(directory);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            beforeRename?.Invoke(temp);
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Moves a damaged file aside as "<paramref name="stem"/>.damaged-TIME<paramref name="extension"/>"
    /// and answers the new path. IO failures are thrown to the caller.
    /// </summary>
    public static string MoveAside(string path, string stem, string extension)
    {
        var directory = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!;
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        var aside = System.IO.Path.Combine(directory, $"{stem}.damaged-{stamp}{extension}");
        for (var n = 2; File.Exists(aside) || Directory.Exists(aside); n++)
            aside = System.IO.Path.Combine(directory, $"{stem}.damaged-{stamp}-{n}{extension}");
        // A folder standing where the file belongs is damage too, and moved aside the same way.
        if (RegularFile.KindOf(path) == FileKind.Directory) Directory.Move(path, aside);
        else File.Move(path, aside);
        return aside;
    }

    /// <summary>Deletes what crashed writes of <paramref name="fileName"/> left; <paramref name="removed"/> hears each one.</summary>
    public static void RemoveStaleTemporaries(string directory, string fileName, Action<string> removed)
    {
        // A temporary file is only ever complete once renamed; anything left is from a crashed write.
        if (!Directory.Exists(directory)) return;
        foreach (var stale in Directory.EnumerateFiles(directory, TemporaryPattern(fileName)))
        {
            TryDelete(stale);
            removed(System.IO.Path.GetFileName(stale));
        }
    }

    public static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}

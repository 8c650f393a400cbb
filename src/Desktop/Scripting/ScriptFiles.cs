using SmileClinic.Engine.Files;

namespace SmileClinic.Desktop.Scripting;

/// <summary>
/// Files a script asks for (the tree dump, a screenshot). They are written only as plain
/// files into a folder that exists: a path held by anything else (a folder, a device, a
/// pipe) is refused, the content goes to a temporary file beside the target that is
/// renamed over it when complete, and no temporary file is left behind on any failure.
/// </summary>
internal static class ScriptFiles
{
    /// <summary>The full path, once it is one a script may write; otherwise a script error.</summary>
    public static string Target(string path, string command)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new ScriptException($"{command}: '{path}' is not a usable path");
        }
        var folder = Path.GetDirectoryName(full);
        if (folder is null || Path.GetFileName(full).Length == 0) throw new ScriptException($"{command}: '{path}' names no file");
        if (RegularFile.KindOf(folder) != FileKind.Directory) throw new ScriptException($"{command}: there is no folder {folder}");
        var kind = RegularFile.KindOf(full);
        if (kind is not (FileKind.Missing or FileKind.Regular))
            throw new ScriptException($"{command}: {full} is {RegularFile.Describe(kind)}; only plain files are written");
        return full;
    }

    /// <summary>
    /// Has <paramref name="write"/> fill a temporary file beside <paramref name="full"/> (same
    /// extension, so writers that go by it still work), then puts it in place.
    /// </summary>
    public static void Write(string full, string command, Action<string> write)
    {
        var temp = Path.Combine(Path.GetDirectoryName(full)!, $".{Path.GetFileNameWithoutExtension(full)}.{Guid.NewGuid():N}.tmp{Path.GetExtension(full)}");
        try
        {
            write(temp);
            if (RegularFile.KindOf(temp) != FileKind.Regular) throw new IOException("nothing was written");
            File.Move(temp, full, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ScriptException($"{command}: {full} could not be written: {e.Message}");
        }
        finally
        {
            try { if (File.Exists(temp)) File.Delete(temp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}

using SmileClinic.Engine.Files;

namespace SmileClinic.Desktop.CommandLine;

/// <summary>
/// Checks the options that name files before anything is started, so a script that is a
/// folder or a data folder that is a file ends the run with one clear line instead of
/// failing somewhere inside (or once per picture the art cache tries to write).
/// </summary>
internal static class PathOptions
{
    /// <summary>What is wrong with the paths the command line names, or null when they can be used.</summary>
    public static string? Problem(DesktopOptions options)
    {
        if (options.Script is { } script && script != "-")
        {
            // A pipe (a shell's process substitution) is fine: only what can never be a script is refused.
            var kind = RegularFile.KindOf(script);
            if (kind == FileKind.Missing) return $"--script {script}: there is no such file";
            if (kind == FileKind.Directory) return $"--script {script}: that is a folder, not a script";
        }
        if (options.DataDirectory is { } data)
        {
            if (data.Trim().Length == 0) return "--data-dir needs a folder name, not an empty one";
            var kind = RegularFile.KindOf(data);
            if (kind is not (FileKind.Directory or FileKind.Missing)) return $"--data-dir {data}: that is {RegularFile.Describe(kind)}, not a folder";
            try { Directory.CreateDirectory(data); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return $"--data-dir {data}: the folder cannot be made ({e.Message})";
            }
        }
        return null;
    }
}

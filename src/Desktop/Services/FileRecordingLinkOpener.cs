using SmileClinic.Engine.Services;

namespace SmileClinic.Desktop.Services;

/// <summary>
/// Opens nothing: every address the game asks to open is appended as one line to a file
/// (scripted play and tests check what would have left the game, and when).
/// </summary>
internal sealed class FileRecordingLinkOpener : ILinkOpener
{
    private readonly string _file;
    private readonly Log _log;

    public FileRecordingLinkOpener(string file, Log log)
    {
        _file = Path.GetFullPath(file);
        _log = log;
    }

    public void Open(string url)
    {
        try
        {
            File.AppendAllText(_file, url + "\n");
            _log.Info($"Link recorded, not opened: {url}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Link {url} could not be recorded in {_file}: {e.Message}");
        }
    }
}

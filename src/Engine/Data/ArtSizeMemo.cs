using System.Globalization;
using System.Text;
using SmileClinic.Engine.Files;
using SmileClinic.Engine.Services;

namespace SmileClinic.Engine.Data;

/// <summary>
/// The sizes of the art's SVG files as last read, kept in one small file beside the art cache,
/// so a launch that finds its pictures cached need not open an XML reader to learn how big
/// they are. An entry holds only while its file keeps the length and change time it was read
/// at; anything else is read again. This is a cache: a damaged file is logged and started over.
/// </summary>
public sealed class ArtSizeMemo
{
    private const string Header = "smile-clinic art sizes 1";
    /// <summary>Some hundred pictures take a few kilobytes; far more is not this file.</summary>
    public const long MaxFileBytes = 1 << 20;

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly Lock _lock = new();
    // Saves may be asked for from two workers at once; one writes at a time.
    private readonly Lock _saveLock = new();
    private readonly Log _log;
    private readonly TimeSpan? _saveDelay;
    private bool _changed;
    private bool _saveScheduled;

    private readonly record struct Entry(long Length, long ChangedTicks, float Width, float Height);

    /// <param name="saveDelay">
    /// When given, sizes learned are written out this long after the first of a batch, on a
    /// worker (scenes and their prefabs are looked up ahead in bursts); otherwise only by <see cref="Save"/>.
    /// </param>
    public ArtSizeMemo(string path, Log log, TimeSpan? saveDelay = null)
    {
        FilePath = path;
        _log = log;
        _saveDelay = saveDelay;
        Read();
    }

    public string FilePath { get; }

    public int Count
    {
        get { lock (_lock) return _entries.Count; }
    }

    public bool TryGet(string artName, FileInfo file, out float width, out float height)
    {
        lock (_lock)
        {
            if (_entries.TryGetValue(artName, out var e) && e.Length == file.Length && e.ChangedTicks == file.LastWriteTimeUtc.Ticks)
            {
                (width, height) = (e.Width, e.Height);
                return true;
            }
        }
        (width, height) = (0f, 0f);
        return false;
    }

    public void Remember(string artName, FileInfo file, float width, float height)
    {
        var entry = new Entry(file.Length, file.LastWriteTimeUtc.Ticks, width, height);
        var schedule = false;
        lock (_lock)
        {
            if (_entries.TryGetValue(artName, out var old) && old == entry) return;
            _entries[artName] = entry;
            _changed = true;
            if (_saveDelay is not null && !_saveScheduled) schedule = _saveScheduled = true;
        }
        if (schedule) Task.Delay(_saveDelay!.Value).ContinueWith(_ => SaveScheduled(), TaskScheduler.Default);
    }

    private void SaveScheduled()
    {
        lock (_lock) _saveScheduled = false;
        Save();
    }

    /// <summary>Writes the sizes out when any were learned since the last save; a failed write is logged.</summary>
    public void Save()
    {
        lock (_saveLock) SaveNow();
    }

    private void SaveNow()
    {
        string text;
        lock (_lock)
        {
            if (!_changed) return;
            _changed = false;
            var sb = new StringBuilder(Header).Append('\n');
            foreach (var (name, e) in _entries.OrderBy(p => p.Key, StringComparer.Ordinal))
                sb.Append(CultureInfo.InvariantCulture, $"{name}\t{e.Length}\t{e.ChangedTicks}\t{e.Width:R}\t{e.Height:R}\n");
            text = sb.ToString();
        }
        try
        {
            RegularFile.WriteReplacing(FilePath, stream => stream.Write(Encoding.UTF8.GetBytes(text)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"The art sizes could not be kept in {FilePath} ({e.Message}); they are read from the art next time");
        }
    }

    private void Read()
    {
        var bytes = RegularFile.TryReadAllBytes(FilePath, MaxFileBytes, out var damage);
        if (bytes is null)
        {
            if (damage is not null) StartOver(damage);
            return;
        }
        var lines = RegularFile.Utf8Text(bytes).Split('\n');
        if (lines[0] != Header)
        {
            StartOver("not a file of art sizes");
            return;
        }
        for (var i = 1; i < lines.Length; i++)
        {
            if (lines[i].Length == 0) continue;
            if (!TryParse(lines[i], out var name, out var entry))
            {
                StartOver($"line {i + 1} is damaged");
                return;
            }
            _entries[name] = entry;
        }
    }

    private void StartOver(string why)
    {
        _entries.Clear();
        _changed = true;
        _log.Warning($"{FilePath}: {why}; the art sizes are read from the art again");
    }

    private static bool TryParse(string line, out string name, out Entry entry)
    {
        var f = line.Split('\t');
        name = f[0];
        entry = default;
        if (f.Length != 5 || name.Length == 0) return false;
        var inv = CultureInfo.InvariantCulture;
        if (!long.TryParse(f[1], NumberStyles.None, inv, out var length) || !long.TryParse(f[2], NumberStyles.None, inv, out var ticks)
            || !float.TryParse(f[3], NumberStyles.Float, inv, out var w) || !float.TryParse(f[4], NumberStyles.Float, inv, out var h)
            || !float.IsFinite(w) || !float.IsFinite(h) || w <= 0 || h <= 0)
            return false;
        entry = new Entry(length, ticks, w, h);
        return true;
    }
}

using System.Globalization;
using System.Text.Json;
using SmileClinic.Engine.Services;
using SmileClinic.Game.Level;

namespace SmileClinic.Game.Feel;

/// <summary>
/// The stickers a child has earned: one per treated patient, with how many times. Kept in
/// its own document ("stickers") beside the settings, so the settings hold only their own
/// keys. A board that cannot be read as one is set aside (a log line names it) and the
/// child starts a fresh board; the game goes on either way.
///
/// The file: <c>{ "version": 1, "stickers": { "1": 2, "4": 1 } }</c>, patients by their
/// number in the level definition.
/// </summary>
public sealed class StickerBoard
{
    public const string DocumentName = "stickers";
    public const int FormatVersion = 1;

    private readonly IDocumentStore _store;
    private readonly SortedDictionary<int, int> _stickers = new();

    private StickerBoard(IDocumentStore store) => _store = store;

    /// <summary>Patient numbers (1 for the first patient) with at least one sticker.</summary>
    public IEnumerable<int> Patients => _stickers.Keys;

    public static StickerBoard Load(IDocumentStore store)
    {
        var board = new StickerBoard(store);
        var text = store.Read(DocumentName);
        if (text is null) return board;
        try
        {
            using var doc = JsonDocument.Parse(text);
            board.Read(doc.RootElement);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException)
        {
            board._stickers.Clear();
            store.SetAside(DocumentName, e.Message);
        }
        return board;
    }

    /// <summary>Times the patient at this selection index was treated to the end.</summary>
    public int Count(int selectedCharacterIndex) => _stickers.GetValueOrDefault(selectedCharacterIndex + 1);

    public bool Has(int selectedCharacterIndex) => Count(selectedCharacterIndex) > 0;

    /// <summary>A sticker for the patient at this selection index, saved at once.</summary>
    public void Add(int selectedCharacterIndex)
    {
        var patient = selectedCharacterIndex + 1;
        if (patient < 1) return;
        var count = _stickers.GetValueOrDefault(patient);
        _stickers[patient] = count == int.MaxValue ? count : count + 1;
        _store.Write(DocumentName, ToText());
    }

    private void Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the top level is not an object");
        if (!root.TryGetProperty("version", out var version) || !version.TryGetInt32(out var v))
            throw new InvalidDataException("no format version");
        if (v != FormatVersion) throw new InvalidDataException($"format version {v} is not {FormatVersion}");
        if (!root.TryGetProperty("stickers", out var stickers)) return;
        if (stickers.ValueKind != JsonValueKind.Object) throw new InvalidDataException("'stickers' is not an object");
        foreach (var p in stickers.EnumerateObject())
        {
            if (!int.TryParse(p.Name, NumberStyles.None, CultureInfo.InvariantCulture, out var patient) || patient < 1)
                throw new InvalidDataException($"'stickers.{p.Name}' is not a patient number");
            if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var count) || count < 0)
                throw new InvalidDataException($"'stickers.{p.Name}' is not a count");
            if (count > 0) _stickers[patient] = count;
        }
    }

    private string ToText()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", FormatVersion);
            writer.WriteStartObject("stickers");
            foreach (var (patient, count) in _stickers)
                writer.WriteNumber(LevelDefinition.PatientId(patient - 1), count);
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }
}

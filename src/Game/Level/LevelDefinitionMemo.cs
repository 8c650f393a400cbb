using System.Buffers;
using System.Text;
using System.Text.Json;
using SmileClinic.Engine.Services;

namespace SmileClinic.Game.Level;

/// <summary>
/// The level definition as last read, kept in the cache ("levels"), so a launch whose
/// definition text has not changed sets its levels up without an XML reader (some three
/// megabytes held for the rest of the run). A memo holds only for the very text it was made
/// from, which it keeps; one made from another text, or damaged, is passed over, and the text
/// read again makes it anew. Only a text whose every level reads cleanly is kept, so a fault in
/// it is reported at every launch.
/// </summary>
public static class LevelDefinitionMemo
{
    public const string DocumentName = "levels";
    private const int Version = 1;

    /// <summary>The patient's level as kept for exactly this text, or null (with a warning when the memo is damaged).</summary>
    public static LevelDefinition? TryRead(IDocumentStore cache, string xmlText, string patientId, Log log)
    {
        var kept = cache.Read(DocumentName);
        if (kept is null) return null;
        try
        {
            using var document = JsonDocument.Parse(kept);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number || version.GetInt32() != Version)
                return null;
            var source = root.GetProperty("source");
            if (source.ValueKind != JsonValueKind.String || !source.ValueEquals(xmlText)) return null;
            if (!root.GetProperty("levels").TryGetProperty(patientId, out var level)) return null;
            return LevelDefinition.Checked(level.GetProperty("numberOfPhases").GetInt32(), Texts(level, "itemsPerPhase"),
                Numbers(level, "itemsList"), Numbers(level, "itemDependsOnThisItemList"), Numbers(level, "itemThatNeedsToBeDoneBeforeThisOne"));
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or KeyNotFoundException)
        {
            log.Warning($"The kept level definition (cache document '{DocumentName}') is damaged ({e.Message}); '{LevelDefinition.ResourceName}' is read again");
            return null;
        }
    }

    /// <summary>Keeps every level of <paramref name="xmlText"/>, with the text itself.</summary>
    public static void Write(IDocumentStore cache, string xmlText, IReadOnlyDictionary<string, LevelDefinition> levels)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("version", Version);
            w.WriteString("source", xmlText);
            w.WriteStartObject("levels");
            foreach (var (id, level) in levels.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(id);
                w.WriteNumber("numberOfPhases", level.NumberOfPhases);
                w.WriteStartArray("itemsPerPhase");
                foreach (var entry in level.ItemsPerPhase) w.WriteStringValue(entry);
                w.WriteEndArray();
                WriteNumbers(w, "itemsList", level.ItemsList);
                WriteNumbers(w, "itemDependsOnThisItemList", level.ItemDependsOnThisItemList);
                WriteNumbers(w, "itemThatNeedsToBeDoneBeforeThisOne", level.ItemThatNeedsToBeDoneBeforeThisOne);
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        cache.Write(DocumentName, Encoding.UTF8.GetString(buffer.WrittenSpan));
    }

    private static void WriteNumbers(Utf8JsonWriter w, string name, IReadOnlyList<int> values)
    {
        w.WriteStartArray(name);
        foreach (var v in values) w.WriteNumberValue(v);
        w.WriteEndArray();
    }

    private static string[] Texts(JsonElement level, string name)
    {
        var list = new List<string>();
        foreach (var e in level.GetProperty(name).EnumerateArray())
            list.Add(e.ValueKind == JsonValueKind.String ? e.GetString()! : throw new FormatException($"{name} holds a {e.ValueKind}, not a text"));
        return list.ToArray();
    }

    private static List<int> Numbers(JsonElement level, string name)
    {
        var list = new List<int>();
        foreach (var e in level.GetProperty(name).EnumerateArray()) list.Add(e.GetInt32());
        return list;
    }
}

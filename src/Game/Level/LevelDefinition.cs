using System.Globalization;
using System.Xml;

namespace SmileClinic.Game.Level;

/// <summary>
/// One patient's entry of the level definition ("Levels"): how many phases, how many tools
/// each phase offers (kept as the text the layout is chosen by) and the tool indices with
/// their two parallel lists. Reading is strict: anything the set-up could not use gives the
/// empty level (no phases, no tools) and a log line that names the resource and the reason.
/// </summary>
public sealed class LevelDefinition
{
    public const string ResourceName = "Levels";

    private LevelDefinition(int numberOfPhases, string[] itemsPerPhase, List<int> items, List<int> dependsOn, List<int> needsBefore)
    {
        NumberOfPhases = numberOfPhases;
        ItemsPerPhase = itemsPerPhase;
        ItemsList = items;
        ItemDependsOnThisItemList = dependsOn;
        ItemThatNeedsToBeDoneBeforeThisOne = needsBefore;
    }

    public int NumberOfPhases { get; }

    /// <summary>The entries of itemsPerPhase exactly as written (a layout is chosen by this text).</summary>
    public IReadOnlyList<string> ItemsPerPhase { get; }
    public IReadOnlyList<int> ItemsList { get; }
    public IReadOnlyList<int> ItemDependsOnThisItemList { get; }
    public IReadOnlyList<int> ItemThatNeedsToBeDoneBeforeThisOne { get; }

    public bool IsEmpty => NumberOfPhases == 0 && ItemsList.Count == 0;

    public static LevelDefinition Empty() => new(0, Array.Empty<string>(), new List<int>(), new List<int>(), new List<int>());

    /// <summary>The patient number as the definition writes it: index 0 is "1", no leading zeros.</summary>
    public static string PatientId(int selectedCharacterIndex) => (selectedCharacterIndex + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads the entry whose id equals <paramref name="patientId"/> from the XML text.
    /// <paramref name="report"/> receives a line for every reason the level came out empty.
    /// </summary>
    public static LevelDefinition Parse(string? xmlText, string patientId, Action<string> report, string resourceName = ResourceName) =>
        Parse(xmlText, patientId, report, out _, resourceName);

    /// <summary>
    /// <see cref="Parse(string?, string, Action{string}, string)"/>, reading the text once for
    /// both: <paramref name="all"/> gets every level of it, as <see cref="ParseAll"/> gives them.
    /// </summary>
    public static LevelDefinition Parse(string? xmlText, string patientId, Action<string> report, out Dictionary<string, LevelDefinition>? all, string resourceName = ResourceName)
    {
        all = null;
        if (xmlText is null)
        {
            report($"Level definition '{resourceName}' is missing; the level has no phases.");
            return Empty();
        }

        XmlDocument document;
        try
        {
            document = Load(xmlText);
        }
        catch (XmlException e)
        {
            report($"Level definition '{resourceName}' is not well-formed XML ({e.Message}); the level has no phases.");
            return Empty();
        }

        var levels = Levels(document);
        all = AllClean(levels);
        foreach (var level in levels)
        {
            var id = level.GetAttributeNode("id");
            if (id is null)
            {
                report($"Level definition '{resourceName}': a <level> without an id attribute is skipped.");
                continue;
            }
            if (id.Value != patientId) continue;
            return ReadLevel(level, patientId, report, resourceName);
        }
        report($"Level definition '{resourceName}' has no level with id \"{patientId}\"; the level has no phases.");
        return Empty();
    }

    /// <summary>
    /// Every level of the text by its id (the first of a repeated id, as <see cref="Parse(string?, string, Action{string}, string)"/>
    /// finds it), or null unless all of them read without a single report: what is kept for
    /// the next launch never hides a fault the text has.
    /// </summary>
    public static Dictionary<string, LevelDefinition>? ParseAll(string xmlText)
    {
        try
        {
            return AllClean(Levels(Load(xmlText)));
        }
        catch (XmlException)
        {
            return null;
        }
    }

    private static Dictionary<string, LevelDefinition>? AllClean(List<XmlElement> levels)
    {
        var all = new Dictionary<string, LevelDefinition>(StringComparer.Ordinal);
        var clean = true;
        foreach (var level in levels)
        {
            if (level.GetAttributeNode("id") is not { } id) return null;
            if (!all.ContainsKey(id.Value)) all[id.Value] = ReadLevel(level, id.Value, _ => clean = false, ResourceName);
            if (!clean) return null;
        }
        return all.Count > 0 ? all : null;
    }

    /// <summary>
    /// The <level> children of the <xml> root, walked by hand: a path query would bring in a
    /// whole query engine for one step. A list, not an iterator: an iterator's class would name
    /// the XML types, and listing the game's components would then load the XML reader at start.
    /// </summary>
    private static List<XmlElement> Levels(XmlDocument document)
    {
        var levels = new List<XmlElement>();
        var root = document.DocumentElement;
        for (var node = root?.Name == "xml" ? root.FirstChild : null; node is not null; node = node.NextSibling)
            if (node is XmlElement { Name: "level" } level) levels.Add(level);
        return levels;
    }

    private static XmlDocument Load(string xmlText)
    {
        // The resource is ours, but nothing in it may make the reader fetch anything.
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
        using var reader = XmlReader.Create(new StringReader(xmlText), settings);
        var document = new XmlDocument { XmlResolver = null };
        document.Load(reader);
        return document;
    }

    private static LevelDefinition ReadLevel(XmlElement level, string patientId, Action<string> report, string resourceName)
    {
        var where = $"Level definition '{resourceName}', level \"{patientId}\"";
        try
        {
            var phasesText = Child(level, "numberOfPhases");
            var perPhase = Child(level, "itemsPerPhase").Split(',');
            var items = Child(level, "itemsList").Split(',');
            var dependsOn = Child(level, "itemDependsOnThisItemList").Split(',');
            var needsBefore = Child(level, "itemThatNeedsToBeDoneBeforeThisOne").Split(',');

            var numberOfPhases = ParseInt(phasesText, "numberOfPhases");
            CheckShape(numberOfPhases, perPhase, items.Length, dependsOn.Length, needsBefore.Length);
            var itemList = new List<int>(items.Length);
            var dependsList = new List<int>(items.Length);
            var needsList = new List<int>(items.Length);
            for (var i = 0; i < items.Length; i++)
            {
                itemList.Add(ParseInt(items[i], "itemsList"));
                dependsList.Add(ParseInt(dependsOn[i], "itemDependsOnThisItemList"));
                needsList.Add(ParseInt(needsBefore[i], "itemThatNeedsToBeDoneBeforeThisOne"));
            }
            return new LevelDefinition(numberOfPhases, perPhase, itemList, dependsList, needsList);
        }
        catch (FormatException e)
        {
            report($"{where}: {e.Message}; the level has no phases.");
            return Empty();
        }
    }

    /// <summary>
    /// A level from its parts, held to what the set-up can use (see <see cref="CheckShape"/>);
    /// anything else throws <see cref="FormatException"/> with the reason.
    /// </summary>
    internal static LevelDefinition Checked(int numberOfPhases, string[] itemsPerPhase, List<int> items, List<int> dependsOn, List<int> needsBefore)
    {
        CheckShape(numberOfPhases, itemsPerPhase, items.Count, dependsOn.Count, needsBefore.Count);
        return new LevelDefinition(numberOfPhases, itemsPerPhase, items, dependsOn, needsBefore);
    }

    /// <summary>Phases not negative, a whole number in itemsPerPhase for each, the two lists parallel to itemsList at least as long.</summary>
    private static void CheckShape(int numberOfPhases, string[] itemsPerPhase, int items, int dependsOn, int needsBefore)
    {
        if (numberOfPhases < 0) throw new FormatException($"numberOfPhases is negative ({numberOfPhases})");
        if (itemsPerPhase.Length < numberOfPhases)
            throw new FormatException($"itemsPerPhase has {itemsPerPhase.Length} entries for {numberOfPhases} phases");
        if (dependsOn < items || needsBefore < items)
            throw new FormatException("the two parallel lists are shorter than itemsList");
        foreach (var entry in itemsPerPhase.AsSpan(0, numberOfPhases)) ParseInt(entry, "itemsPerPhase");
    }

    private static string Child(XmlElement level, string name) =>
        level[name]?.InnerText ?? throw new FormatException($"<{name}> is missing");

    /// <summary>Decimal, with optional white space around it and a sign, as the definition allows.</summary>
    internal static int ParseInt(string text, string list)
    {
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)) return value;
        throw new FormatException($"'{text}' in {list} is not a whole number");
    }
}

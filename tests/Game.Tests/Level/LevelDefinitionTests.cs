/*
 * Checks how one patient's level is read from the XML text: the id is matched, the lists are split
 * and converted, and a text that cannot be used gives an empty level plus one log line. Most tests
 * build their XML with the Level helper, changing one part of a valid level, and parse it through
 * the Parse wrapper, which collects the log lines.
 */
using SmileClinic.Game.Level;

namespace SmileClinic.Game.Tests.Level;

public sealed class LevelDefinitionTests
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the list starts empty and Assert.Single
    /// counts the lines of one parse.
    /// </summary>
    private readonly List<string> _log = new();

    private LevelDefinition Parse(string? xml, string id) => LevelDefinition.Parse(xml, id, _log.Add);

    /// <summary>
    /// The defaults form a usable level: one phase of two items, with two entries in each parallel
    /// list. Overriding a single argument therefore changes or breaks just that part.
    /// </summary>
    private static string Level(string id, string phases = "1", string perPhase = "2", string items = "4,7",
        string depends = "0,0", string needs = "0,0") =>
        $"<level id=\"{id}\"><numberOfPhases>{phases}</numberOfPhases><itemsPerPhase>{perPhase}</itemsPerPhase>" +
        $"<itemsList>{items}</itemsList><itemDependsOnThisItemList>{depends}</itemDependsOnThisItemList>" +
        $"<itemThatNeedsToBeDoneBeforeThisOne>{needs}</itemThatNeedsToBeDoneBeforeThisOne></level>";

    [Theory]
    [InlineData(0, "1")]
    [InlineData(1, "2")]
    [InlineData(9, "10")]
    public void Patient_index_is_written_one_based_without_leading_zeros(int index, string id) =>
        Assert.Equal(id, LevelDefinition.PatientId(index));

    [Theory]
    [InlineData("1", true)]
    [InlineData("01", false)]
    [InlineData(" 1", false)]
    public void The_id_is_matched_as_text(string idInFile, bool matches)
    {
        var level = Parse($"<xml>{Level(idInFile)}</xml>", "1");
        Assert.Equal(matches, !level.IsEmpty);
    }

    [Fact]
    public void The_first_matching_level_in_document_order_wins()
    {
        // The level "2" in front is passed by, and of the two with id "1" the earlier one gives 5
        // and 6.
        var level = Parse($"<xml>{Level("2", items: "1,1")}{Level("1", items: "5,6")}{Level("1", items: "8,9")}</xml>", "1");
        Assert.Equal(new[] { 5, 6 }, level.ItemsList);
    }

    [Fact]
    public void Per_phase_entries_keep_their_spaces_and_integers_allow_white_space_and_sign()
    {
        // The phases take 1 and 2 items, which makes the three entries in each list. Per-phase
        // entries stay strings, so " 1" keeps its space, while "+7" and " 12" are converted to 7
        // and 12.
        var level = Parse($"<xml>{Level("1", phases: " 2 ", perPhase: " 1,2", items: " 4,+7, 12", depends: "0, -1,3", needs: "0,0,0")}</xml>", "1");
        Assert.Equal(2, level.NumberOfPhases);
        Assert.Equal(new[] { " 1", "2" }, level.ItemsPerPhase);
        Assert.Equal(new[] { 4, 7, 12 }, level.ItemsList);
        Assert.Equal(new[] { 0, -1, 3 }, level.ItemDependsOnThisItemList);
    }

    /// <summary>
    /// Pairs a text with a fragment of the reason to be logged. For example, a single depends entry
    /// against two items breaks the parallel lists, and three phases with "1,2" leave itemsPerPhase
    /// one short. A text with a DOCTYPE is reported as not well-formed.
    /// </summary>
    public static TheoryData<string?, string> BrokenFiles => new()
    {
        { null, "missing" },
        { "<xml><level id=\"1\">", "not well-formed" },
        { "<!DOCTYPE xml [<!ENTITY e SYSTEM \"http://127.0.0.1/x\">]><xml>&e;</xml>", "not well-formed" },
        { $"<xml>{Level("1", items: "4,x")}</xml>", "'x' in itemsList" },
        { $"<xml>{Level("1", depends: "0")}</xml>", "parallel lists" },
        { $"<xml>{Level("1", phases: "3", perPhase: "1,2")}</xml>", "itemsPerPhase has 2 entries" },
        { "<xml><level id=\"1\"><numberOfPhases>1</numberOfPhases></level></xml>", "<itemsPerPhase> is missing" },
        { $"<xml>{Level("2")}</xml>", "no level with id \"1\"" },
        // Only <level> children of an <xml> root count.
        { $"<levels>{Level("1")}</levels>", "no level with id \"1\"" },
        { $"<xml><group>{Level("1")}</group></xml>", "no level with id \"1\"" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_file_the_level_cannot_use_gives_the_empty_level_and_a_line_naming_the_resource(string? xml, string reason)
    {
        var level = Parse(xml, "1");

        Assert.True(level.IsEmpty);
        Assert.Equal(0, level.NumberOfPhases);
        var line = Assert.Single(_log);
        Assert.Contains("'Levels'", line);
        Assert.Contains(reason, line);
    }

    [Fact]
    public void A_level_without_an_id_before_the_chosen_one_is_skipped_with_a_line()
    {
        // Unlike the broken files above, this fault costs a log line but not the level, because
        // the wanted one can still be found behind it.
        var level = Parse($"<xml><level/>{Level("1")}</xml>", "1");
        Assert.Equal(new[] { 4, 7 }, level.ItemsList);
        Assert.Contains("without an id", Assert.Single(_log));
    }
}

/*
 * Checks the stored form of parsed level definitions, which is keyed to the exact text it was made
 * from. ParseAll turns a clean text into levels, Write keeps them in a document store, and TryRead
 * gives one back by id, or null when the memo is of another text, lacks the id or is damaged. The
 * tests compare memo and text for the real content, feed in hand-made memos, and finally run whole
 * fixture levels over one shared store to see which source sets them up.
 */
using SmileClinic.Engine.Services;
using SmileClinic.Game.Level;
using SmileClinic.Game.Tests.Fixtures;

namespace SmileClinic.Game.Tests.Level;

public sealed class LevelDefinitionMemoTests
{
    private static readonly string s_contentLevels = File.ReadAllText(Path.Combine(ContentRoot(), "Levels.xml"));

    /// <summary>
    /// Climbs from the folder of the test binaries until a parent holds content/Levels.xml. The
    /// loop ends with an exception at the root of the drive, where Parent is null.
    /// </summary>
    private static string ContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "content", "Levels.xml"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("no content/Levels.xml above the test folder");
    }

    [Fact]
    public void EveryPatientOfTheGamesDefinitionComesBackFromTheMemoAsTheTextReadsIt()
    {
        var cache = new MemoryDocumentStore();
        // ParseAll gives null for a text with any fault, so this test also needs the shipped
        // content to be clean throughout.
        LevelDefinitionMemo.Write(cache, s_contentLevels, LevelDefinition.ParseAll(s_contentLevels)!);

        for (var patient = 0; patient < 8; patient++)
        {
            var id = LevelDefinition.PatientId(patient);
            // Any complaint from the parser fails the test at once, with the parser's own line as
            // the message.
            var read = LevelDefinition.Parse(s_contentLevels, id, line => Assert.Fail(line));
            var kept = LevelDefinitionMemo.TryRead(cache, s_contentLevels, id, new Log());
            Assert.NotNull(kept);
            // Without this check two empty levels would agree in every list below and the
            // comparison would prove nothing.
            Assert.False(read.IsEmpty);
            Assert.Equal(read.NumberOfPhases, kept.NumberOfPhases);
            Assert.Equal(read.ItemsPerPhase, kept.ItemsPerPhase);
            Assert.Equal(read.ItemsList, kept.ItemsList);
            Assert.Equal(read.ItemDependsOnThisItemList, kept.ItemDependsOnThisItemList);
            Assert.Equal(read.ItemThatNeedsToBeDoneBeforeThisOne, kept.ItemThatNeedsToBeDoneBeforeThisOne);
        }
    }

    [Fact]
    public void AMemoOfAnotherTextIsPassedOverQuietly()
    {
        var cache = new MemoryDocumentStore();
        var before = LevelFixture.Levels(("1", 1, "2", new[] { 4, 7 }));
        LevelDefinitionMemo.Write(cache, before, LevelDefinition.ParseAll(before)!);
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);

        // One changed digit makes the text differ from the one kept. The replacement relies on the
        // fixture writing the list as "4,7"; with other spacing the text would stay the same and
        // the memo would be returned.
        Assert.Null(LevelDefinitionMemo.TryRead(cache, before.Replace("4,7", "4,8"), "1", log));
        // Here the text matches but holds no level "2", which also gives null without a log line.
        Assert.Null(LevelDefinitionMemo.TryRead(cache, before, "2", log));
        Assert.Empty(sink.Lines);
    }

    private const string Source = "<xml/>";

    /// <summary>
    /// The arguments are put in as raw JSON, so a string must bring its own quotes, as the default
    /// source does, while 42 becomes a number. The double dollar sign lets single braces stand as
    /// JSON and double ones mark the insertions.
    /// </summary>
    private static string Memo(string level, string version = "1", string source = "\"<xml/>\"") =>
        $$"""{ "version": {{version}}, "source": {{source}}, "levels": { "1": {{level}} } }""";

    /// <summary>
    /// The parts fit together: one phase, one per-phase entry of 2, and two entries in each item
    /// list. The broken rows are made by replacing pieces of this exact spelling, so a change here
    /// must be carried over to them.
    /// </summary>
    private const string GoodLevel = """{ "numberOfPhases": 1, "itemsPerPhase": ["2"], "itemsList": [4, 7], "itemDependsOnThisItemList": [0, 0], "itemThatNeedsToBeDoneBeforeThisOne": [0, 0] }""";

    /// <summary>
    /// A memo of another version, with another source or with an array as its root is passed over
    /// silently. One that claims to match but cannot be used is reported as damaged.
    /// </summary>
    public static TheoryData<string, bool> Memos => new()
    {
        // What was kept, and whether reading it says it is damaged.
        { Memo(GoodLevel), false },
        { "not json at all", true },
        { "[1, 2]", false },
        { Memo(GoodLevel, version: "2"), false },
        { Memo(GoodLevel, source: "42"), false },
        { """{ "version": 1, "source": "<xml/>" }""", true },
        { Memo(GoodLevel.Replace("\"numberOfPhases\": 1", "\"numberOfPhases\": \"1\"")), true },
        { Memo(GoodLevel.Replace("[4, 7]", "[4, \"7\"]")), true },
        { Memo(GoodLevel.Replace("[\"2\"]", "[null]")), true },
        { Memo(GoodLevel.Replace("[\"2\"]", "[\"two\"]")), true },
        // Lists that do not fit together would index past their ends when the level is laid out.
        { Memo(GoodLevel.Replace("\"numberOfPhases\": 1", "\"numberOfPhases\": 9")), true },
        { Memo(GoodLevel.Replace("\"numberOfPhases\": 1", "\"numberOfPhases\": -1")), true },
        { Memo(GoodLevel.Replace("\"itemDependsOnThisItemList\": [0, 0]", "\"itemDependsOnThisItemList\": [0]")), true },
        { Memo(GoodLevel.Replace("\"itemsList\": [4, 7], ", "")), true },
        { Memo("[]"), true },
    };

    [Theory]
    [MemberData(nameof(Memos))]
    public void OnlyAWholeMemoOfThisTextIsUsedAndADamagedOneIsSaidSo(string kept, bool damaged)
    {
        var cache = new MemoryDocumentStore();
        cache.Write(LevelDefinitionMemo.DocumentName, kept);
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);

        var level = LevelDefinitionMemo.TryRead(cache, Source, "1", log);

        // Not damaged does not mean usable: four rows expect no report, but three of them still
        // give null. That is why the good row is recognised by its text and not by the flag.
        var good = kept == Memo(GoodLevel);
        Assert.Equal(good, level is not null);
        if (good) Assert.Equal(new[] { 4, 7 }, level!.ItemsList);
        Assert.Equal(damaged, sink.Lines.Any(l => l.Message.Contains("kept level definition") && l.Message.Contains("damaged")));
    }

    /// <summary>
    /// Fits together by itself, with one phase, one item and one entry in each list, so a refusal
    /// below comes from what surrounds it.
    /// </summary>
    private const string CleanLevel = "<level id=\"2\"><numberOfPhases>1</numberOfPhases><itemsPerPhase>1</itemsPerPhase><itemsList>4</itemsList>" +
        "<itemDependsOnThisItemList>0</itemDependsOnThisItemList><itemThatNeedsToBeDoneBeforeThisOne>0</itemThatNeedsToBeDoneBeforeThisOne></level>";

    /// <summary>
    /// The result is null for the whole text, not a set without the bad level. An empty root, a
    /// root of another name and an unclosed root are refused as well.
    /// </summary>
    [Theory]
    // A clean level beside one the set-up could not use, or one without an id.
    [InlineData("<xml>" + CleanLevel + "<level id=\"1\"><numberOfPhases>1</numberOfPhases></level></xml>")]
    [InlineData("<xml>" + CleanLevel + "<level><numberOfPhases>1</numberOfPhases></level></xml>")]
    [InlineData("<xml/>")]
    [InlineData("<levels>" + CleanLevel + "</levels>")]
    [InlineData("<xml>" + CleanLevel)]
    public void ATextWithAnyFaultIsNeverKept(string xml) => Assert.Null(LevelDefinition.ParseAll(xml));

    [Fact]
    public void ACleanTextIsKeptWholeWithTheFirstOfARepeatedId()
    {
        // The copies share the id "2" and differ in their item, 4 against 5. Single proves that
        // they became one entry, and the 4 that the earlier copy stayed.
        var all = LevelDefinition.ParseAll("<xml>" + CleanLevel + CleanLevel.Replace("<itemsList>4", "<itemsList>5") + "</xml>");
        Assert.Equal(new[] { 4 }, Assert.Single(all!).Value.ItemsList);
    }

    [Fact]
    public void TheLevelIsSetUpFromTheMemoWhenItsTextIsUnchangedAndFromTheTextWhenItChanged()
    {
        // The three levels below share this store, and their order matters: the first fills it,
        // the second reads the altered memo and the third replaces it.
        var cache = new MemoryDocumentStore();
        var xml = LevelFixture.Levels(("1", 1, "2", new[] { 0, 1 }));
        ToolSetup[] tools = { new("A"), new("B"), new("C") };

        var first = new LevelFixture(xml, tools, cache: cache);
        Assert.Equal(new[] { 2 }, first.Level.phaseQuests);
        // Setting up the first level has written the memo as a side effect. The edit below leaves
        // the kept source text alone, so the memo still matches, and it relies on the lists being
        // written without spaces.
        var kept = cache.Read(LevelDefinitionMemo.DocumentName);
        Assert.NotNull(kept);

        // The memo, not the text, sets up the next level of the same text.
        cache.Write(LevelDefinitionMemo.DocumentName, kept.Replace("\"itemsList\":[0,1]", "\"itemsList\":[0,2]"));
        // The text lists items 0 and 1, so an index of 2 can have come from nowhere but the
        // altered memo.
        var second = new LevelFixture(xml, tools, cache: cache);
        Assert.Equal(new[] { 0, 2 }, second.Level.thisCharacterItemsIndices);

        // A changed text is read again, and kept in the memo's place.
        var changed = LevelFixture.Levels(("1", 1, "1", new[] { 2 }));
        var third = new LevelFixture(changed, tools, cache: cache);
        Assert.Equal(new[] { 2 }, third.Level.thisCharacterItemsIndices);
        Assert.Contains("\"itemsList\":[2]", cache.Read(LevelDefinitionMemo.DocumentName));
        third.Host.AssertNoFaults();
    }
}

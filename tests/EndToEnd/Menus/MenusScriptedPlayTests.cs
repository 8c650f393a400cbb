/*
 * Plays the menus of the real game by script and checks the daily reward, the rating link behind
 * the grown-up check, and where advertisements show. A test first writes the files the game reads
 * at launch, then Start launches it, and commands go through Ok or Ask one at a time, each waiting
 * for its answer. Quit ends the process, after which the tests read what it left in the data
 * directory. The settings, links and analytics files are the only state that passes between game
 * and test.
 */
using System.Text.Json;
using SmileClinic.EndToEnd.Support;

namespace SmileClinic.EndToEnd.Menus;

/// <summary>
/// The real executable, headless, driven over standard input with a fixed clock (--now), a
/// prepared data directory and the links recorded to a file instead of opened.
/// </summary>
public sealed class MenusScriptedPlayTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random suffix gives each case its own
    /// directory, and no settings or links leak from one to another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "smile-menus-" + Guid.NewGuid().ToString("N")[..8]);

    public MenusScriptedPlayTests() => Directory.CreateDirectory(Data);

    public void Dispose()
    {
        // A failed delete raising IOException is ignored, so a leftover temporary directory does
        // not turn a passing test into a failure.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private string Data => Path.Combine(_dir, "data");
    private string Links => Path.Combine(_dir, "links.txt");
    /// <summary>
    /// Read afresh on each use. A missing file counts as no links, because a game that opened none
    /// need not have created it.
    /// </summary>
    private string[] Recorded => File.Exists(Links) ? File.ReadAllLines(Links) : Array.Empty<string>();

    /// <summary>
    /// Both arguments are the inside of a JSON object, without its braces: "\"LevelReward\": 2"
    /// becomes {"LevelReward": 2}. Call it before Start, so that the game finds the file when it
    /// launches.
    /// </summary>
    private void PrepareSettings(string ints, string strings) =>
        File.WriteAllText(Path.Combine(Data, "settings.json"), "{\"version\": 1, \"ints\": {" + ints + "}, \"strings\": {" + strings + "}}");

    private GameProcess Start(string now) => GameProcess.Start(new[]
    {
        "--headless", "--script", "-", "--seed", "11", "--data-dir", Data, "--now", now, "--record-links", Links,
    });

    /// <summary>
    /// For commands that do something and answer "ok", perhaps with more after it. A "get" answers
    /// with the value itself, so those go through Ask and are compared directly.
    /// </summary>
    private static string Ok(GameProcess game, string command)
    {
        var answer = game.Ask(command);
        Assert.True(answer.StartsWith("ok", StringComparison.Ordinal), $"'{command}' answered '{answer}'\n{game.StandardError}");
        return answer;
    }

    /// <summary>
    /// The exit code can be read only once the process has ended, hence the wait before it. Files
    /// read after this call can no longer change under the test.
    /// </summary>
    private static void Quit(GameProcess game)
    {
        Ok(game, "quit");
        Assert.True(game.WaitForExit(30000));
        Assert.Equal(0, game.ExitCode);
    }

    private JsonElement Settings()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Data, "settings.json")));
        // The clone outlives the document, which is disposed on return; the bare root element
        // would throw when used.
        return doc.RootElement.Clone();
    }

    [Fact]
    public void TheDailyRewardDayAdvancesAcrossTwoRunsADayApart()
    {
        // Each run starts less than 24 hours after the time before it, 13.5 hours and then 23
        // hours 15 minutes, but on the next calendar date. The reward must therefore follow the
        // date and not the elapsed hours.
        PrepareSettings("\"LevelReward\": 2", "\"VremeQuit\": \"2026-03-01T19:30:00\"");
        // Both passes share one data directory, so the second starts from the day and time the
        // first one saved: 2 becomes 3, then 3 becomes 4.
        foreach (var (now, day) in new[] { ("2026-03-02T09:00:00", 3), ("2026-03-03T08:15:00", 4) })
        {
            using var game = Start(now);
            Ok(game, "expect-scene MainScene 10");
            Ok(game, "wait 1");
            Assert.Equal("\"DailyRewardArrival\"", game.Ask("get Canvas/DailyReward Animator CurrentStateName"));
            Ok(game, "tapobj Canvas/DailyReward/AnimationHolder/Body/Collect");
            Ok(game, "wait 2");
            // The coins shown are a hundred times the day, so day 3 reads "300". The inner quotes
            // are there because text values are answered as JSON strings.
            Assert.Equal($"\"{day * 100}\"", game.Ask("get Canvas/DailyReward/AnimationHolder/Body/CoinsHolder/AnimationHolder/Text Text Value"));
            Quit(game);
            Assert.Equal(day, Settings().GetProperty("ints").GetProperty("LevelReward").GetInt32());
            // Only the date is compared, "2026-03-02T" for the first run, since the time of day
            // saved need not equal the starting time.
            Assert.StartsWith(now[..10] + "T", Settings().GetProperty("strings").GetProperty("VremeQuit").GetString());
        }
    }

    [Fact]
    public void FiveStarsLeadToTheGrownUpCheckAndNothingOpensUntilItIsPassed()
    {
        PrepareSettings("\"appStartedNumber\": 5", "");
        using var game = Start("2026-03-02T09:00:00");
        Ok(game, "expect-scene MainScene 10");
        Ok(game, "wait 1");
        Ok(game, "tapobj Canvas/PopUps/PopUpRate/AnimationHolder/Body/ContentHolder/StarsHolder/StarBG5");
        Ok(game, "wait 1.5");
        Assert.Equal("true", game.Ask("get ParentalGate ParentalGate IsOpen"));
        Assert.Empty(Recorded);

        // A child's tap on the hold button does nothing; the number question needs three seconds.
        Ok(game, "tapobj ParentalGate/Panel/Card/Hold");
        // Minus one means no question has been set yet; once there is one, the slot is 0 to 3.
        Assert.Equal("-1", game.Ask("get ParentalGate ParentalGate CorrectSlot"));
        Ok(game, "pressobj ParentalGate/Panel/Card/Hold");
        Ok(game, "wait 3.2");
        Ok(game, "release");
        // The right answer's place is asked of the game instead of assumed; slot 2, for example,
        // leads to the button Number2.
        var slot = int.Parse(game.Ask("get ParentalGate ParentalGate CorrectSlot"));
        Assert.InRange(slot, 0, 3);
        Assert.Empty(Recorded);
        Ok(game, $"tapobj ParentalGate/Panel/Card/Question/Number{slot}");
        Ok(game, "wait 0.2");
        // Comparing the whole list also proves that the link was opened once and that nothing else
        // was.
        Assert.Equal(new[] { "https://store.example.com/apps/details?id=com.example.smileclinic" }, Recorded);
        Quit(game);
        Assert.Equal(1, Settings().GetProperty("ints").GetProperty("alreadyRated").GetInt32());
    }

    /// <summary>Main menu, selection, home, main menu again: where advertisements may and may not show.</summary>
    private (bool FirstVisitBanner, bool SelectionBanner, bool FullScreenOnReturn) PlayTheMenus()
    {
        using var game = Start("2026-03-02T09:00:00");
        Ok(game, "expect-scene MainScene 10");
        var firstVisitBanner = false;
        // Looks once a second for eight seconds and remembers any sighting. A full-screen
        // advertisement counts too, so false means neither kind was seen.
        for (var i = 0; i < 8; i++)
        {
            Ok(game, "wait 1");
            firstVisitBanner |= game.Ask("get AdDisplay AdDisplay BannerShown") == "true" || game.Ask("get AdDisplay AdDisplay Showing") != "null";
        }
        Ok(game, "tapobj Canvas/MainMenu/AnimationHolder/PlayPulse/Play");
        Ok(game, "expect-scene CharacterSelect 5");
        Ok(game, "wait 2");
        var selectionBanner = game.Ask("get AdDisplay AdDisplay BannerShown") == "true";
        Assert.Equal("null", game.Ask("get AdDisplay AdDisplay Showing"));
        Ok(game, "tapobj Canvas/SelectMenu/AnimationHolder/Home");
        Ok(game, "expect-scene MainScene 5");
        Ok(game, "wait 1");
        // Returned and not asserted, because the callers expect different results. When one is up
        // it is closed, which also checks that the close button works.
        var fullScreen = game.Ask("get AdDisplay AdDisplay Showing") != "null";
        if (fullScreen)
        {
            Ok(game, "wait 5"); // the close button is live within 5 s
            Ok(game, "tapobj AdDisplay/FullScreen/Close");
            Ok(game, "wait 0.2");
            Assert.Equal("null", game.Ask("get AdDisplay AdDisplay Showing"));
        }
        Quit(game);
        return (firstVisitBanner, selectionBanner, fullScreen);
    }

    [Fact]
    public void AWholeRunWithAdvertisingShowsNoneOnTheFirstMainMenuVisitThenABannerThenOneFullScreen()
    {
        Assert.Equal((false, true, true), PlayTheMenus());
        var events = File.ReadAllLines(Path.Combine(Data, "analytics.jsonl"))
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()).ToArray();
        Assert.Equal(new[] { "Splash", "MainScene", "CharacterSelect", "MainScene" }, events);
        Assert.Empty(Recorded);
    }

    [Theory]
    [InlineData("{\"isShowAds\": 1}")]
    [InlineData("{\"ReviewGame_02\": true}")]
    public void WithTheRemoteSwitchesSetTheWholeRunShowsNoAdvertisement(string remote)
    {
        // Written before the game starts. Either switch is enough alone; note that isShowAds set
        // to 1 turns advertisements off.
        File.WriteAllText(Path.Combine(Data, "remote-config.json"), remote);
        Assert.Equal((false, false, false), PlayTheMenus());
    }
}

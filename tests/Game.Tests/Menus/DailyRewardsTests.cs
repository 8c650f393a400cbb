/*
 * Checks how the daily reward moves on, how its popup looks and how the coins are counted up.
 * RewardWorld stores a quit time and a reward day, sets the clock and only then loads the main
 * scene, where the reward is decided from those values. BuildPopup supplies the popup hierarchy
 * that DailyRewards works on. The tests read the outcome from the settings, the sprites and texts,
 * and the state of the popup's animator.
 */
using System.Globalization;
using SmileClinic.Engine.Animation;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Scenes;
using SmileClinic.Engine.UI;
using SmileClinic.Game.Menus;
using SmileClinic.Game.Tests.Ads;

namespace SmileClinic.Game.Tests.Menus;

public sealed class DailyRewardsTests
{
    /// <summary>
    /// Full dates are compared, not day numbers: 15 June 2025 to 16 June 2026 looks like the next
    /// day if the year is ignored, yet it is Broken. Month ends follow the calendar, so 27 February
    /// to 1 March 2026 skips the 28th.
    /// </summary>
    [Theory]
    [InlineData("2026-03-01", "2026-03-02", RewardDay.Consecutive)]
    [InlineData("2026-03-01", "2026-03-01", RewardDay.Unchanged)]   // the same day
    [InlineData("2026-03-05", "2026-03-02", RewardDay.Unchanged)]   // the clock went back
    [InlineData("2026-03-01", "2026-03-03", RewardDay.Broken)]      // a skipped day
    [InlineData("2026-02-28", "2026-03-01", RewardDay.Consecutive)] // end of February
    [InlineData("2028-02-29", "2028-03-01", RewardDay.Consecutive)]
    [InlineData("2026-02-27", "2026-03-01", RewardDay.Broken)]
    [InlineData("2026-01-31", "2026-02-01", RewardDay.Consecutive)]
    [InlineData("2026-01-30", "2026-02-01", RewardDay.Broken)]
    [InlineData("2026-04-30", "2026-05-01", RewardDay.Consecutive)]
    [InlineData("2026-04-29", "2026-05-01", RewardDay.Broken)]
    [InlineData("2026-03-31", "2026-04-02", RewardDay.Broken)]
    [InlineData("2025-12-31", "2026-01-01", RewardDay.Consecutive)] // a new year
    [InlineData("2025-12-30", "2026-01-01", RewardDay.Broken)]
    [InlineData("2025-06-15", "2026-06-16", RewardDay.Broken)]
    public void TheDayOfPlayIsClassifiedAgainstTheDayTheGameWasLeft(string quit, string today, RewardDay expected) =>
        Assert.Equal(expected, DailyRewards.Classify(DateTime.Parse(quit, CultureInfo.InvariantCulture), DateTime.Parse(today, CultureInfo.InvariantCulture)));

    /// <summary>
    /// A null argument leaves its setting unwritten, as on a first launch. Settings and clock must
    /// be ready before Load, because the reward is worked out as the scene starts.
    /// </summary>
    private static AdsWorld RewardWorld(string? vremeQuit, int? levelReward, DateTime today)
    {
        var world = AdsWorld.Create(w =>
        {
            if (vremeQuit is not null) w.Services.Settings.SetString("VremeQuit", vremeQuit);
            if (levelReward is { } day) w.Services.Settings.SetInt("LevelReward", day);
            w.Clock.Now = today;
        });
        // Extra is set before Load so that the popup is part of the scene when it starts. Other
        // scenes get none.
        world.Extra = (name, scene) => { if (name == "MainScene") BuildPopup(scene); };
        world.Load("MainScene");
        return world;
    }

    /// <summary>
    /// The tests follow the popup by these state names: DailyRewardArrival means a reward is
    /// offered, DailyRewardDeparting that the count is over.
    /// </summary>
    private static readonly AnimatorController s_popup = new AnimatorController("Reward")
        .AddState("Hidden", new AnimationClip("Hidden", 0f))
        .AddState("DailyRewardArrival", new AnimationClip("Arrival", 0.5f))
        .AddState("DailyRewardDeparting", new AnimationClip("Departing", 0.5f));

    private static readonly AnimatorController s_day = new AnimatorController("Day")
        .AddState("Idle", new AnimationClip("Idle", 0f))
        .AddState("DailyRewardDay", new AnimationClip("Day", 0.5f));

    /// <summary>
    /// Object names and nesting matter here, since the popup's parts are looked up by path.
    /// AnimationHolder appears twice on purpose, once under the popup and once under CoinsHolder.
    /// </summary>
    private static void BuildPopup(Scene scene)
    {
        var popup = scene.CreateObject("DailyReward", scene.FindPath("Canvas"));
        popup.AddComponent<Animator>().Controller = s_popup;
        var holder = scene.CreateObject("AnimationHolder", popup);
        var body = scene.CreateObject("Body", holder);
        var coins = scene.CreateObject("AnimationHolder", scene.CreateObject("CoinsHolder", body));
        scene.CreateObject("Text", coins).AddComponent<Text>();
        var days = scene.CreateObject("Days", body);
        for (var i = 1; i <= 6; i++)
        {
            var day = scene.CreateObject("Day" + i, days);
            // Every day starts with the plain cell and a picture at 0.4 alpha, so a collected
            // sprite or a full alpha can only come from DailyRewards.
            day.AddComponent<Image>().Sprite = s_cell;
            day.AddComponent<Animator>().Controller = s_day;
            scene.CreateObject("Image", day).AddComponent<Image>().Color = new Engine.Mathematics.Color(1, 1, 1, 0.4f);
        }
        // The component goes on last, when the children it works with already exist.
        popup.AddComponent<DailyRewards>().collectedDay = s_collected;
    }

    private static readonly Engine.Rendering.Sprite s_cell = new("cell", 150, 180);
    private static readonly Engine.Rendering.Sprite s_collected = new("collected", 150, 180);

    private static SceneObject Popup(AdsWorld world) => world.Host.Require("Canvas/DailyReward");
    private static bool Arrived(AdsWorld world) => Popup(world).GetComponent<Animator>()!.IsInState("DailyRewardArrival");

    /// <summary>
    /// The stored day moves on by one after a consecutive day, restarts at 1 after a gap and stays
    /// put otherwise: 2 becomes 3, 6 wraps to 1. The slashed text is month first. Read as 3 January
    /// it would count as a gap and give day 1 instead of 3.
    /// </summary>
    [Theory]
    [InlineData(null, null, "2026-03-02 10:00", 0, false)]                   // first launch
    [InlineData("2026-03-01T21:00:00", 2, "2026-03-02 08:00", 3, true)]     // the next day
    [InlineData("2026-03-02T07:00:00", 2, "2026-03-02 08:00", 2, false)]    // the same day: nothing
    [InlineData("2026-02-27T21:00:00", 4, "2026-03-02 08:00", 1, true)]     // skipped days: day 1 again
    [InlineData("2026-03-01T21:00:00", 6, "2026-03-02 08:00", 1, true)]     // day 6 wraps to day 1
    [InlineData("2026-03-01T21:00:00", 5, "2026-03-02 08:00", 6, true)]
    [InlineData("2026-02-28T21:00:00", 1, "2026-03-01 08:00", 2, true)]     // 28 February to 1 March
    [InlineData("not a date", 3, "2026-03-02 08:00", 3, false)]             // unreadable: no reward
    [InlineData("03/01/2026 21:00:00", 2, "2026-03-02 08:00", 3, true)]     // the older device-format text
    public void TheRewardDayFollowsTheStoredQuitTime(string? vremeQuit, int? stored, string today, int day, bool shown)
    {
        var world = RewardWorld(vremeQuit, stored, DateTime.Parse(today, CultureInfo.InvariantCulture));
        Assert.Equal(day, DailyRewards.LevelReward);
        // The new day must also be written back, or the next launch would start from the old one.
        Assert.Equal(day, world.Services.Settings.GetInt("LevelReward"));
        Assert.Equal(shown, Arrived(world));
        // A case without a popup may have day 0, for which there is no cell to look up.
        if (shown)
        {
            // Today's picture is raised from 0.4 to full alpha, which sets it apart from the other
            // days.
            Assert.Equal(1f, Popup(world).FindChild($"AnimationHolder/Body/Days/Day{day}/Image")!.GetComponent<Image>()!.Color.A);
            Assert.True(Popup(world).FindChild($"AnimationHolder/Body/Days/Day{day}")!.GetComponent<Animator>()!.IsInState("DailyRewardDay"));
        }
        world.Host.AssertNoFaults();
    }

    [Theory]
    [InlineData(2, 1, 3)]   // the next day: the days before today show as collected
    [InlineData(5, 1, 6)]
    [InlineData(6, 1, 1)]   // round again: nothing collected yet
    public void TheDaysBeforeTodayShowAsCollected(int stored, int firstDay, int today)
    {
        var world = RewardWorld("2026-03-01T21:00:00", stored, new DateTime(2026, 3, 2, 8, 0, 0));
        Assert.Equal(today, DailyRewards.LevelReward);
        for (var i = firstDay; i <= 6; i++)
        {
            var day = Popup(world).FindChild($"AnimationHolder/Body/Days/Day{i}")!;
            // With 2 stored, today is day 3: days 1 and 2 are collected and 3 to 6 are not. When
            // today is day 1, no day comes before it.
            var collected = i < today;
            Assert.Equal(collected ? "collected" : "cell", day.GetComponent<Image>()!.Sprite!.Name);
            Assert.Equal(!collected, day.FindChild("Image")!.ActiveSelf);
        }
    }

    // Each day's coins count up in tenths; the count ends at the target even when the tenths
    // overshoot it or are too small to reach it.
    [Theory]
    [InlineData(1, 100)]
    [InlineData(5, 500)]
    public void CollectingCountsTheDaysCoinsUpAndStoresTheTime(int day, int coins)
    {
        // Storing the day before makes today the wanted day, because the quit date is yesterday.
        // For day 1 the stored value is 0.
        var world = RewardWorld("2026-03-01T21:00:00", day - 1, new DateTime(2026, 3, 2, 8, 0, 0));
        var rewards = Popup(world).GetComponent<DailyRewards>()!;
        var text = Popup(world).FindChild(DailyRewards.MoneyTextPath)!.GetComponent<Text>()!;
        // The clock moves on half an hour after the load, so the stored 08:30 proves that the time
        // is taken when collecting, not when the scene starts.
        world.Clock.Now = new DateTime(2026, 3, 2, 8, 30, 0);
        rewards.Collect();
        rewards.Collect(); // a second tap while counting adds nothing
        // This lands in the middle of the count, where the text must lie strictly between nothing
        // and the full amount.
        world.Host.StepSeconds(0.35f);
        Assert.InRange(int.Parse(text.Value, CultureInfo.InvariantCulture), 1, coins - 1);
        world.Host.StepSeconds(1.2f);
        Assert.Equal(coins.ToString(CultureInfo.InvariantCulture), text.Value);
        Assert.Equal("2026-03-02T08:30:00", world.Services.Settings.GetString("VremeQuit"));
        Assert.True(Popup(world).GetComponent<Animator>()!.IsInState("DailyRewardDeparting"));
    }

    /// <summary>
    /// A whole tenth of 105 is 10, which reaches 100 and then 110 without ever meeting 105. A whole
    /// tenth of 5 is 0 and would never advance by itself.
    /// </summary>
    [Theory]
    [InlineData(105, 105)]
    [InlineData(5, 5)]
    [InlineData(1000, 1000)]
    public void TheCountUpStopsAtItsTarget(int amount, int shown)
    {
        var world = RewardWorld(null, null, new DateTime(2026, 3, 2));
        var rewards = Popup(world).GetComponent<DailyRewards>()!;
        // The counter is started directly, so the amount does not depend on a reward day and the
        // world can be a first launch.
        rewards.StartCoroutine(rewards.moneyCounter(amount));
        // Allows 0.07 seconds a step for at most ten steps, plus a second of slack: 1.35 seconds
        // for 5 and 1.7 for 105 or 1000.
        world.Host.StepSeconds(0.07f * Math.Min(amount, 10) + 1f);
        Assert.Equal(shown.ToString(CultureInfo.InvariantCulture), rewards.moneyText!.Value);
        Assert.True(Popup(world).GetComponent<Animator>()!.IsInState("DailyRewardDeparting"));
    }

    [Fact]
    public void TheSixthDayPaysNothingThroughCollect()
    {
        var world = RewardWorld("2026-03-01T21:00:00", 5, new DateTime(2026, 3, 2, 8, 0, 0));
        Assert.Equal(6, DailyRewards.LevelReward);
        var rewards = Popup(world).GetComponent<DailyRewards>()!;
        // Both ways of taking the reward are tried, and the wait is longer than a whole count, so
        // a count that started late would still show.
        rewards.Collect();
        rewards.TakeReward();
        world.Host.StepSeconds(2f);
        Assert.Equal("0", rewards.moneyText!.Value);
    }

    [Theory]
    [InlineData("de-DE", "en-US")]
    [InlineData("en-US", "ja-JP")]
    [InlineData("ar-SA", "fr-FR")]
    public void TheQuitTimeReadsBackUnderAnotherLanguageAndRegion(string writtenIn, string readIn)
    {
        var time = new DateTime(2026, 3, 1, 21, 15, 30);
        var saved = CultureInfo.CurrentCulture;
        string text;
        try
        {
            // Arabic (Saudi Arabia) uses another calendar by default, so a text written in the
            // current culture would carry a different year. The reading culture differs from the
            // writing one to catch the same mistake on the way back.
            CultureInfo.CurrentCulture = new CultureInfo(writtenIn);
            text = QuitTime.Write(time);
            CultureInfo.CurrentCulture = new CultureInfo(readIn);
            Assert.True(QuitTime.TryRead(text, out var read));
            Assert.Equal(time, read);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
        // The exact text is checked as well, since a round trip alone would also accept another
        // format.
        Assert.Equal("2026-03-01T21:15:30", text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ThePersistentKeeperWritesTheQuitTimeOnPauseAndQuitInAnyScene(bool pause)
    {
        // Level has no reward popup in this world, so the time has to be written by something that
        // does not depend on one.
        var world = AdsWorld.Create(w => w.Clock.Now = new DateTime(2026, 3, 4, 18, 5, 0));
        world.Load("Level");
        if (pause) world.Runtime.SendApplicationPause(true);
        else world.Runtime.SendApplicationQuit();
        Assert.Equal("2026-03-04T18:05:00", world.Services.Settings.GetString("VremeQuit"));
    }
}

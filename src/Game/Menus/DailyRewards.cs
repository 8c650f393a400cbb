using System.Globalization;
using SmileClinic.Engine.Animation;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Input;
using SmileClinic.Engine.Mathematics;
using SmileClinic.Engine.Scheduling;
using SmileClinic.Engine.UI;

namespace SmileClinic.Game.Menus;

/// <summary>
/// The daily-reward popup "DailyReward": counts consecutive days of play (1 to 6, then round
/// again) from the stored quit time, lights the day and counts coins up when collected. The
/// coins are only shown, never stored.
/// </summary>
public sealed class DailyRewards : Behaviour
{
    public const string MoneyTextPath = "AnimationHolder/Body/CoinsHolder/AnimationHolder/Text";

    public static readonly int[] DailyRewardAmount = { 0, 100, 200, 300, 400, 500, 1000 };
    public static int LevelReward;

    public Text? moneyText;
    public bool rewardCompleted;
    /// <summary>The cell of a day already collected in this round; its coin gives way to a tick.</summary>
    public Engine.Rendering.Sprite? collectedDay;

    [RuntimeState] private bool _counting;
    [RuntimeState] private bool _arrives;
    [RuntimeState] private int _closedFrame = -1;
    private SceneObject? _holder;

    private static DailyRewards? s_instance;

    /// <summary>True while the popup shows and in the frame the back key closed it, so that key opens no panel beneath.</summary>
    public static bool TakesBackKey =>
        s_instance != null && ReferenceEquals(s_instance.Runtime, Runtime.CurrentOrNull)
        && ((s_instance._holder != null && s_instance._holder.ActiveInHierarchy) || s_instance._closedFrame == Engine.Core.Time.FrameCount);

    public static void ResetForNewRun() => s_instance = null;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance, this)) s_instance = null;
    }

    // The back key closes the popup as its close button does; once it is leaving, the key is left alone.
    protected override void Update()
    {
        if (_closedFrame >= 0 || _counting || !Runtime!.Input.GetKeyUp(GameKey.Back)) return;
        if (_holder == null || !_holder.ActiveInHierarchy || Ads.AdDisplay.TakesBackKey || ParentalGate.TakesBackKey) return;
        _closedFrame = Engine.Core.Time.FrameCount;
        HideAfterSixtDay();
    }

    protected override void Awake()
    {
        var runtime = Runtime!;
        s_instance = this;
        _holder = SceneObject.FindChild("AnimationHolder");
        var settings = runtime.Services.Settings;
        moneyText ??= SceneObject.FindChild(MoneyTextPath)?.GetComponent<Text>();
        if (moneyText != null) moneyText.Value = "0";
        var today = runtime.Services.Clock.Now;

        LevelReward = settings.HasKey("LevelReward") ? settings.GetInt("LevelReward") : 0;
        if (!settings.HasKey(QuitTime.Key))
        {
            LevelReward = 0;
            settings.SetInt("LevelReward", 0);
            settings.Flush();
            return;
        }
        var stored = settings.GetString(QuitTime.Key);
        if (!QuitTime.TryRead(stored, out var quit))
        {
            runtime.Log.Warning($"Daily reward: the stored quit time '{stored}' cannot be read; no reward today");
            return;
        }

        switch (Classify(quit, today))
        {
            case RewardDay.Unchanged:
                return;
            case RewardDay.Consecutive:
                LevelReward = LevelReward > 5 ? 1 : LevelReward + 1;
                break;
            default:
                LevelReward = 1;
                break;
        }
        _arrives = true;
        settings.SetInt("LevelReward", LevelReward);
        settings.Flush();
    }

    // The animators of the popup restart their first state when the scene starts, so the popup
    // arrives from here, before the first frame is drawn.
    protected override void Start()
    {
        if (!_arrives) return;
        SceneObject.GetComponent<Animator>()?.Play("DailyRewardArrival");
        SetActiveDay();
    }

    /// <summary>
    /// Compares only the numbers of the two dates, as the reward always has: the next day of the
    /// same month; the 1st after the last day of a month; the 1st of January after a 31st.
    /// </summary>
    public static RewardDay Classify(DateTime quit, DateTime today)
    {
        if (today.Year > quit.Year) return quit.Day == 31 && today.Day == 1 ? RewardDay.Consecutive : RewardDay.Broken;
        if (today.Month == quit.Month)
        {
            var days = today.Day - quit.Day;
            return days == 1 ? RewardDay.Consecutive : days > 1 ? RewardDay.Broken : RewardDay.Unchanged;
        }
        if (today.Day != 1) return RewardDay.Broken;
        var lastDay = quit.Month switch
        {
            1 or 3 or 5 or 7 or 8 or 10 or 12 => quit.Day == 31,
            4 or 6 or 9 or 11 => quit.Day == 30,
            _ => quit.Day >= 28,
        };
        return lastDay ? RewardDay.Consecutive : RewardDay.Broken;
    }

    private void SetActiveDay()
    {
        if (SceneObject.FindDescendant("Day" + LevelReward) is not { } day) return;
        if (day.FindChild("Image")?.GetComponent<Image>() is { } image) image.Color = new Color(1f, 1f, 1f, 1f);
        day.GetComponent<Animator>()?.Play("DailyRewardDay");
        for (var i = 1; i < LevelReward; i++)
        {
            if (SceneObject.FindDescendant("Day" + i) is not { } done) continue;
            if (collectedDay != null && done.GetComponent<Image>() is { } cell) cell.Sprite = collectedDay;
            if (done.FindChild("Image") is { } coin) coin.SetActive(false);
        }
    }

    public void TakeReward()
    {
        if (rewardCompleted || LevelReward == 6 || LevelReward < 0 || LevelReward >= DailyRewardAmount.Length) return;
        if (_counting) return;
        StartCoroutine(moneyCounter(DailyRewardAmount[LevelReward]));
    }

    public void Collect()
    {
        if (LevelReward > 5) return;
        TakeReward();
    }

    public void TakeSixthReward() { }

    public void HideAfterSixtDay() => SceneObject.GetComponent<Animator>()?.Play("DailyRewardDeparting");

    /// <summary>The coin count-up: ten steps of a tenth, stopping at the target even when the steps overshoot it.</summary>
    public IEnumerator<Wait> moneyCounter(int kolicina)
    {
        _counting = true;
        var current = moneyText != null && int.TryParse(moneyText.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var shown) ? shown : 0;
        var target = current + kolicina;
        var step = Math.Max(1, kolicina / 10);
        while (current < target)
        {
            current = Math.Min(target, current + step);
            if (moneyText != null) moneyText.Value = current.ToString(CultureInfo.InvariantCulture);
            yield return Wait.Seconds(0.07f);
        }
        QuitTime.Store(Runtime!.Services.Settings, Runtime.Services.Clock.Now);
        yield return Wait.Seconds(0.2f);
        _counting = false;
        SceneObject.GetComponent<Animator>()?.Play("DailyRewardDeparting");
    }

    protected override void OnDisable() => _counting = false;
}

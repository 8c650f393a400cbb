namespace SmileClinic.Game.Menus;

/// <summary>How a day of play relates to the day the player last left.</summary>
public enum RewardDay
{
    /// <summary>The next calendar day: the streak goes on.</summary>
    Consecutive,
    /// <summary>A day or more was skipped: the streak starts again at day 1.</summary>
    Broken,
    /// <summary>The same day, or the clock went back: nothing changes.</summary>
    Unchanged,
}

using Tinker;

/// <summary>One day of the daily-reward panel: its number, its gift, and whether it is past, today or to come.</summary>
public sealed class DailyRewardNode : Component
{
    public enum States
    {
        Claimed,
        Today,
        Upcoming,
    }

    public const string DayTerm = "DayN";

    public Label? dayText;
    public Label? rewardAmountText;
    public Animator? animator;
    public SceneObject? currentDayGlow;
    public SceneObject? claimedTick;
    public Image? backgroundImage;
    public Sprite? dayPassedSprite;
    public Sprite? upcomingSprite;
    public Sprite? currentSprite;
    public Reward? currentReward;

    public States State { get; private set; }

    /// <summary>Where a day (counted from 1) stands against the next day to claim (counted from 0).</summary>
    public static States StateOf(int day, int currentDay)
    {
        int d = day - currentDay - 1;
        return d < 0 ? States.Claimed : d == 0 ? States.Today : States.Upcoming;
    }

    public void SetReward(Reward reward, int day)
    {
        currentReward = reward;
        if (dayText != null)
            dayText.Text = string.Format(System.Globalization.CultureInfo.CurrentCulture, NewsManager.screens.Localise(DayTerm), day);
        if (rewardAmountText != null) rewardAmountText.Text = reward.GetRewardAmount();
        State = StateOf(day, DailyRewardManager.CurrentDay);
        if (backgroundImage != null)
            backgroundImage.Sprite = State switch
            {
                States.Claimed => dayPassedSprite,
                States.Today => currentSprite,
                _ => upcomingSprite,
            };
        claimedTick?.SetActive(State == States.Claimed);
        currentDayGlow?.SetActive(State == States.Today);
    }
}

using System.Globalization;
using Tinker;

/// <summary>One day's gift of the daily reward.</summary>
public sealed class Reward : DataAsset
{
    public enum RewardTypes
    {
        Studs = 0,
    }

    public const string StudSource = "Reward";

    public RewardTypes rewardType;
    public int rewardAmount;

    /// <summary>Shows the stud reward panel; when it has counted, the wallet earns the studs, then <paramref name="onComplete"/>.</summary>
    public void ApplyReward(Action? onComplete)
    {
        NewsManager.screens.ShowStudReward(rewardAmount, () =>
        {
            PersistentManager.Instance?.EarnCurrency(rewardAmount, StudSource);
            onComplete?.Invoke();
        });
    }

    /// <summary>The amount for display, with the player's thousands separators.</summary>
    public string GetRewardAmount() => rewardAmount.ToString("N0", CultureInfo.CurrentCulture);
}

/// <summary>The five days' gifts, in day order, that the daily-reward panel shows.</summary>
public sealed class DailyRewardSet : DataAsset
{
    public const string PATH = "Data/DailyRewards";

    public Reward[] rewards = [];

    protected override void OnLoaded()
    {
        var kept = new List<Reward>(rewards.Length);
        foreach (var reward in rewards)
        {
            if (reward == null) continue;
            if (reward.rewardAmount < 0) Ospreyvale.OVLog.LogError("DailyRewards: a day gives " + reward.rewardAmount + " studs; it gives none");
            else kept.Add(reward);
        }
        rewards = kept.ToArray();
        if (rewards.Length != DailyRewardManager.MAX_REWARD_DAYS)
            Ospreyvale.OVLog.LogError("DailyRewards: " + rewards.Length + " days of gifts instead of " + DailyRewardManager.MAX_REWARD_DAYS);
    }

    public static DailyRewardSet? Load()
    {
        LaneRacer.ContentJson.Register();
        return Resources.Load<DailyRewardSet>(PATH);
    }
}

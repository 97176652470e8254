using Ospreyvale;
using Tinker;

/// <summary>The five days of the daily reward; claiming (the button or the back key) takes today's and closes.</summary>
public sealed class DailyRewardPanel : Panel
{
    public Reward?[] rewards = [];
    public DailyRewardNode?[] rewardNodes = [];
    bool claimed;

    public override void OnShow()
    {
        claimed = false;
        int count = Math.Min(rewards.Length, rewardNodes.Length);
        for (int i = 0; i < count; i++)
            if (rewards[i] != null && rewardNodes[i] != null) rewardNodes[i]!.SetReward(rewards[i]!, i + 1);
        base.OnShow();
    }

    /// <summary>Claims today's reward once, however often the button is pressed.</summary>
    public void ClaimReward()
    {
        if (claimed) return;
        claimed = true;
        var reward = DailyRewardManager.TodaysReward(rewards);
        Hide();
        if (reward == null) Log.Warning("DailyRewardPanel::ClaimReward - no reward for day " + DailyRewardManager.CurrentDay);
        DailyRewardManager.ClaimDailyReward(reward);
    }

    public override void OnBackPressed() => ClaimReward();
}

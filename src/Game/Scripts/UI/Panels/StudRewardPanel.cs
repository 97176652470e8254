using System.Collections;
using System.Globalization;
using Ospreyvale;
using Tinker;

/// <summary>The stud reward pop-up: shows the amount, opens with a flourish on claim, then hands over.</summary>
public sealed class StudRewardPanel : Panel
{
    public const string OpenTrigger = "Open";
    public const float ClaimSeconds = 2.5f;

    public Label? rewardAmountText;
    public int rewardAmount;
    Routine? claiming;

    /// <summary>Shows the reward; <paramref name="onComplete"/> runs once the panel has closed.</summary>
    public void ShowReward(int amount, Action? onComplete)
    {
        rewardAmount = amount;
        Show(onComplete);
    }

    public override void OnShow()
    {
        claiming = null;
        if (rewardAmountText != null) rewardAmountText.Text = rewardAmount.ToString("N0", CultureInfo.CurrentCulture);
        base.OnShow();
    }

    /// <summary>The claim button; a second press while the reward opens does nothing.</summary>
    public void ClaimReward()
    {
        if (claiming != null || !Owner.ActiveInHierarchy) return;
        if (World.Live(panelAnimator)) panelAnimator!.SetTrigger(OpenTrigger);
        claiming = StartRoutine(ClaimThenHide());
    }

    public override void OnBackPressed() => ClaimReward();

    IEnumerator ClaimThenHide()
    {
        yield return Wait.Seconds(ClaimSeconds);
        Hide();
    }
}

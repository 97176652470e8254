using System.Globalization;
using Ospreyvale;
using Tinker;

/// <summary>
/// The player levelled up: the level left behind and the studs it pays, paid as the panel shows. Closing it
/// brings the end of run back, which then carries on.
/// </summary>
public class LevelUpPanel : Panel
{
    public Label[] levelText = [];
    public Label? rewardAmount;
    public SceneObject? continueButton;

    public override void OnShow()
    {
        int level = PersistentManager.Instance?.totalPlayerLevel.Value ?? 1;
        foreach (var text in levelText) text.Text = level.ToString("0", CultureInfo.InvariantCulture);
        var missions = MissionManager.HasInstance ? MissionManager.Instance : null;
        if (rewardAmount != null) rewardAmount.Text = (missions?.GetRewardForLevel() ?? 0).ToString("N0", Localisation.Culture);
        missions?.LevelUp(1);
        base.OnShow();
        // Reaching level 2 has shown the character's missions: the tutorial moves past that step.
        if (PersistentManager.Instance?.totalPlayerLevel.Value == 2) MenuTutorial.Instance?.OnCharacterMissionSelected(true);
        GameManager.Instance?.OnPlayerLevelUp();
        OVAudioManager.Play(EndGamePanel.LevelUpSound, EndGamePanel.SoundBank);
        EventSystem.Current?.SetSelectedObject(continueButton);
    }

    public void Continue() => Hide();
}

/// <summary>A new best score: a trophy and twinkling stars, then back to the hub.</summary>
public class HighScorePanel : Panel
{
    public ScalePulse[] starAnimators = [];
    public SceneObject? continueButton;

    public override void OnShow()
    {
        base.OnShow();
        EventSystem.Current?.SetSelectedObject(continueButton);
    }

    protected override void OnUpdate()
    {
        // Now and then a star twinkles.
        foreach (var star in starAnimators)
            if (Rng.Range(0, 1000) == 0) star.Play();
    }

    public void Continue() => GameManager.Instance?.ShowCharacterSelect();

    public override void OnBackPressed() => Continue();
}

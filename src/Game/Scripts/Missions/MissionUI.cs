using System.Globalization;
using Ospreyvale;
using Tinker;

/// <summary>One mission on a board: its icon, progress as a number and a bar, whether it must be done in one run, and a tick when done.</summary>
public sealed class MissionUI : Component
{
    public const string AccumulativeTerm = "Missions/Accumulative";
    public const string InARunTerm = "Missions/InARun";
    public const string EmptyTerm = "empty";

    public Image? missionIcon;
    public Label? progressText;
    public Label? accumalativeText;
    public SceneObject? completeTick;
    public SceneObject? inARunIcon;
    public Image? progressBarFill;
    public Mission? mission;

    protected override void OnEnable() => UpdateText();

    public void SetMission(Mission? shown)
    {
        mission = shown;
        UpdateText();
    }

    public void UpdateText()
    {
        if (mission == null || !Owner.ActiveInHierarchy) return;
        if (missionIcon != null)
        {
            var character = CharacterManager.CurrentCharacter;
            bool characterItem = mission.ChallengeType == Missions.MissionTypes.Collect
                && mission.CollectType == Collectable.CollectableTypes.CharacterItem && character?.missionIcon != null;
            missionIcon.Sprite = characterItem ? character!.missionIcon : mission.Icon;
        }
        if (progressText != null)
            progressText.Text = string.Format(CultureInfo.CurrentCulture, "{0}/{1}", mission.Progress, mission.Target);
        if (progressBarFill != null) progressBarFill.FillAmount = mission.Target > 0 ? (float)mission.Progress / mission.Target : 0f;
        inARunIcon?.SetActive(!mission.Accumulative && !mission.IsComplete());
        if (accumalativeText != null)
            accumalativeText.Text = Localisation.Translate(mission.Target == 0 ? EmptyTerm : mission.Accumulative ? AccumulativeTerm : InARunTerm);
        completeTick?.SetActive(mission.IsComplete());
    }

    /// <summary>The tick's sound, from the board's animation.</summary>
    public void PlayTickSound()
    {
        if (completeTick != null && completeTick.ActiveInHierarchy) OVAudioManager.Play("MissionComplete", "Sounds");
    }
}

/// <summary>Tells the race HUD when the mission-complete stinger has played out.</summary>
public sealed class MissionUIStinger : Component
{
    public Panel? inGamePanel;
    /// <summary>Raised at the stinger animation's last frame.</summary>
    public event Action? StingerComplete;

    public void OnStingerComplete() => StingerComplete?.Invoke();
}

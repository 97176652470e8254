using Ospreyvale;
using Tinker;

/// <summary>
/// The mission board on the hub: the player's missions, and the current character's where the board has rows for
/// them (flipped by animation). Before the first race's tutorial is done every row shows a locked mission.
/// </summary>
public class MissionsModule : Component
{
    public const string ShowStandard = "ShowStandard";
    public const string ShowCharacter = "ShowCharacter";
    public const string ShowCharacterLevelUpTrigger = "ShowCharacterLevelUp";
    public const string FlipSound = "MissionModuleFlip";

    public Animator? animator;
    /// <summary>The player mission rows.</summary>
    public MissionUI[] missions = [];
    /// <summary>The character mission rows.</summary>
    public MissionUI[] characterMissions = [];
    public Label[] characterNames = [];
    public Image? characterImage;

    protected override void OnEnable() => UpdateMissions();

    public void UpdateMissions()
    {
        var character = CharacterManager.CurrentCharacter;
        if (characterImage != null && character?.characterIcon != null) characterImage.Sprite = character.characterIcon;
        var board = MissionManager.Instance;
        if (board == null) return;
        bool locked = GameManager.Instance is not { HasShownTutorial: true }
            || (SegmentManager.HasInstance && SegmentManager.Instance!.TutorialSession);
        if (locked)
        {
            SetMissions(board.GetLockedMissions());
            SetCharacterMissions(character, board.GetLockedMissions());
            return;
        }
        SetMissions(board.PlayerMissions);
        SetCharacterMissions(character, board.CharacterMissions);
    }

    public void SetMissions(Mission[] shown)
    {
        for (int i = 0; i < missions.Length && i < shown.Length; i++) missions[i].SetMission(shown[i]);
        HideMissions(shown.Length);
    }

    public virtual void SetCharacterMissions(CharacterInfo? character, Mission[] shown)
    {
        if (characterMissions.Length == 0 || character == null) return;
        string name = CharacterPanel.NameOf(character);
        foreach (var label in characterNames) label.Text = name;
        for (int i = 0; i < characterMissions.Length && i < shown.Length; i++) characterMissions[i].SetMission(shown[i]);
    }

    /// <summary>Player row i shows while there is a mission i.</summary>
    public void HideMissions(int currentMission)
    {
        for (int i = 0; i < missions.Length; i++) missions[i].Owner.SetActive(i < currentMission);
    }

    public void ShowMissions()
    {
        OVAudioManager.Play(FlipSound, "Sounds");
        animator?.SetTrigger(ShowStandard);
        animator?.ResetTrigger(ShowCharacter);
    }

    public void ShowCharacterMissions()
    {
        if (GameManager.Instance?.gameType == GameManager.GameTypes.Starlume) return;
        OVAudioManager.Play(FlipSound, "Sounds");
        animator?.SetTrigger(ShowCharacter);
        animator?.ResetTrigger(ShowStandard);
    }

    public void ShowCharacterLevelUp()
    {
        ShowCharacterMissions();
        animator?.SetTrigger(ShowCharacterLevelUpTrigger);
    }

    public void PlayerMissionCompleteSound1() => TickSound(0);

    public void PlayerMissionCompleteSound2() => TickSound(1);

    public void PlayerMissionCompleteSound3() => TickSound(2);

    void TickSound(int row)
    {
        if (row < missions.Length) missions[row].PlayTickSound();
    }
}

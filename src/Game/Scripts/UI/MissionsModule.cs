using Ospreyvale;
using Tinker;

/// <summary>
/// The mission board on the hub: the missions button opens it on the player's missions, the character button
/// flips it to the current character's (the flip is animated), the close button folds it away. Before the first
/// race's tutorial is done every row shows a locked mission.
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
    /// <summary>The character's rendered portrait, where the board shows one rather than an icon.</summary>
    public CharacterPortrait? characterPortrait;
    /// <summary>The open board; the hub shows only the missions button while it is folded away.</summary>
    public SceneObject? board;
    public SceneObject? missionsButton;
    public SceneObject? characterMissionsButton;

    public bool IsOpen => board is { IsDestroyed: false, ActiveSelf: true };

    /// <summary>The hub comes back with the board folded away, and the missions as they now stand.</summary>
    protected override void OnEnable()
    {
        board?.SetActive(false);
        UpdateMissions();
    }

    /// <summary>The missions button: opens the board on the player's missions (or flips back to them).</summary>
    public void OpenMissions()
    {
        board?.SetActive(true);
        UpdateMissions();
        ShowMissions();
        var tutorial = MenuTutorial.Instance;
        tutorial?.OnMissionPanelShown(true);
        tutorial?.UpdateTutorialState();
        Focus(characterMissionsButton);
    }

    /// <summary>The close button and the back key: folds the board away.</summary>
    public void CloseMissions()
    {
        if (!IsOpen) return;
        board!.SetActive(false);
        OVAudioManager.Play(FlipSound, "Sounds");
        var tutorial = MenuTutorial.Instance;
        tutorial?.OnMissionPanelClosed(true);
        tutorial?.UpdateTutorialState();
        Focus(missionsButton);
    }

    static void Focus(SceneObject? target)
    {
        if (target != null && target.ActiveInHierarchy) EventSystem.Current?.SetSelectedObject(target);
    }

    public void UpdateMissions()
    {
        var character = CharacterManager.CurrentCharacter;
        if (characterImage != null && character?.characterIcon != null) characterImage.Sprite = character.characterIcon;
        if (characterPortrait != null && character != null && characterPortrait.CharacterId != character.characterName)
            characterPortrait.CharacterId = character.characterName;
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
        MenuTutorial.Instance?.OnCharacterMissionSelected(true);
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
